/// <summary>How close the board is to meeting every goal, in per cent below 100: the mean of one estimate per goal,
/// each comparing a cost measured now with the cost measured when the board was built.</summary>
public class ComputePercentageLevelCompleted
{
    /// <summary>
    /// Serves three times: handed to Bound for each goal, handed to it again for the mean, and
    /// returned as it stands when there are no goals.
    /// </summary>
    public float maxProgressAllowed = 99.9f;
    public ComputeLevelProgressColors levelProgressColors = new();
    public ComputeLevelProgressBreak levelProgress = new();
    /// <summary>
    /// Keeps the exit columns between Initialize and the later estimates, so the same instance must
    /// serve both.
    /// </summary>
    public ComputeLevelProgressDrop levelProgressDrop = new();
    public ComputeLevelProgressReveal levelProgressReveal = new();

    /// <summary>
    /// Must run before ComputeFinalLevelProgress, which reads the numForProgress written here as
    /// each goal's target. A later call on a changed board would overwrite those targets and shift
    /// every estimate.
    /// </summary>
    public void Initialize(Square[] board, List<WinningCondition> winningConditions, bool[]? colHasExit)
    {
        foreach (var wc in winningConditions) Initialize(board, wc, colHasExit);
    }

    /// <summary>Writes the goal's starting cost, the target of its estimate.</summary>
    public void Initialize(Square[] board, WinningCondition wc, bool[]? colHasExit)
    {
        var p = wc.pieceType;
        switch (wc.goal)
        {
            case GoalType.BREAK:
                // isBlocker outranks tType: a piece marked as a blocker is costed by bType even
                // when its tType is NORMAL. A plain colour goal needs no look at the board, so num
                // 20 with 2 tiles moving gives 22.
                wc.numForProgress = p.tType == TileType.NORMAL && !p.isBlocker ? wc.num + wc.numTilesMoving
                    : p.isBlocker ? ComputeLevelProgressBreak.ComputeCost(board, p.bType)
                    : ComputeLevelProgressBreak.ComputeCost(board, p.oType);
                break;
            case GoalType.REVEAL:
                // A missing owner or list counts as no covered objects, which gives a starting
                // cost of 0.
                wc.numForProgress = ComputeLevelProgressReveal.ComputeCost(board, LevelProgressEstimator.Owner(board)?.coveredObjects ?? new List<CoveredObject>());
                break;
            case GoalType.DROP:
                // The exits must be stored before the cost is taken, because GetClosestExit reads
                // them. With null, no column qualifies and each drop is costed to the point past
                // the bottom-right corner.
                levelProgressDrop.Initialize(colHasExit);
                // Drops not yet on the board count too: num 3 with one drop present adds 2 * 5 =
                // 10 to that drop's own cost.
                wc.numForProgress = levelProgressDrop.ComputeCost(board, wc.num);
                break;
            case GoalType.COVER: wc.numForProgress = ComputeLevelProgressBreak.ComputeCostExtendable(board); break;
            case GoalType.HONEY: wc.numForProgress = ComputeLevelProgressBreak.ComputeCost(board, ObstacleType.HONEY); break;
            case GoalType.SUGAR: wc.numForProgress = ComputeLevelProgressBreak.ComputeCostThriving(board); break;
        }
    }

    public float ComputeFinalLevelProgress(Square[] squares, List<WinningCondition> goals)
    {
        // Returning here also keeps the mean below from dividing zero by zero.
        if (goals == null || goals.Count == 0) return maxProgressAllowed;
        float sum = 0f;
        // Goals weigh the same whatever their size: estimates of 50 and 80 give 65, even if one
        // asks for 3 drops and the other for 40 pieces.
        foreach (var wc in goals) sum += ComputeLevelProgressWC(squares, wc.numForProgress, wc);
        return LevelProgressEstimator.Bound(sum / goals.Count, maxProgressAllowed);
    }

    public float ComputeLevelProgressWC(Square[] board, int targetProgress, WinningCondition wc)
    {
        var p = wc.pieceType;
        // The first matching arm wins, so the plain BREAK arm catches only pieces that are neither
        // normal, blocker nor obstacle. Passing true as finalBoard makes the colour, drop and
        // reveal estimates add credit for specials still on the board.
        float v = wc.goal switch
        {
            GoalType.BREAK when p.tType == TileType.NORMAL && !p.isBlocker =>
                levelProgressColors.ComputeProgress(board, targetProgress, wc.pending, p.tColor, true),
            GoalType.BREAK when p.isBlocker => levelProgress.ComputeProgress(board, targetProgress, p.bType, true),
            GoalType.BREAK when p.tType == TileType.OBSTACLE => levelProgress.ComputeProgress(board, targetProgress, p.oType, true),
            GoalType.BREAK => 0f,
            GoalType.REVEAL => levelProgressReveal.ComputeProgress(board, targetProgress,
                LevelProgressEstimator.Owner(board)?.coveredObjects ?? new List<CoveredObject>(), true),
            GoalType.DROP => levelProgressDrop.ComputeProgress(board, targetProgress, wc.pending - wc.numTilesMoving, true),
            GoalType.COVER => levelProgress.ComputeProgress(board, targetProgress, BoardPieceType.EXTENDABLE, true),
            GoalType.HONEY => levelProgress.ComputeProgress(board, targetProgress, ObstacleType.HONEY, true),
            GoalType.SUGAR => levelProgress.ComputeProgress(board, targetProgress, BoardPieceType.THRIVING, true),
            _ => 0f,
        };
        return LevelProgressEstimator.Bound(v, maxProgressAllowed);
    }
}
