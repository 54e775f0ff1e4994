/// <summary>The move finder and the hint. The finder comes with level support; until then it knows no move,
/// and the level asks it again only after the board has changed.</summary>
public static class AI
{
    /// <summary>True when a move is known (kept as the hint).</summary>
    public static Func<LevelManager, bool> CheckPossibleCombinesHook = static _ => false;

    public static bool CheckPossibleCombines(LevelManager level) => CheckPossibleCombinesHook(level);

    public static void ShowTip() { }

    /// <summary>Safe to call when no hint shows.</summary>
    public static void StopShowTip() { }
}
