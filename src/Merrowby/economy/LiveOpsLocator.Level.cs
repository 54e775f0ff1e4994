/// <summary>What a level asks of the live events: the win streak and the season pass's extra moves.</summary>
public static partial class LiveOpsLocator
{
    public static bool IsAnyStreakLiveOpOnStreak()
    {
        foreach (var op in liveOps) if (op is StreakLiveOp s && s.IsAvailable() && s.GetState() > 0) return true;
        return false;
    }

    /// <summary>The booster streak's step, 0 when that event is not running.</summary>
    public static int GetBoosterStreakState() =>
        GetLiveOpByName(ConstantStrings.BoosterOpenBarStreakLiveOpName) is StreakLiveOp s && s.IsAvailable() ? Math.Max(0, s.GetState()) : 0;

    public static int GetSeasonPassExtraMoves()
    {
        var pass = GetAvailableCoffeePassLiveOp();
        pass?.EnsureSeasonResolved();
        return Math.Max(0, pass?.ExtraMoves ?? 0);
    }
}
