/// <summary>The level progress estimate. This form keeps the inputs; the per-goal figures come with level support.</summary>
public class ComputePercentageLevelCompleted
{
    public float maxProgressAllowed = 100f;
    internal Square[]? board;
    internal List<WinningCondition>? goals;
    internal bool[]? colHasExit;

    public void Initialize(Square[] board, List<WinningCondition> winningConditions, bool[]? colHasExit)
    {
        this.board = board;
        goals = winningConditions;
        this.colHasExit = colHasExit;
    }

    public float ComputeFinalLevelProgress(Square[] squares, List<WinningCondition> goals) => 0f;
}
