using System.Collections;
using System.Globalization;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;

/// <summary>Where the level's end reaches services that are not built yet: the bank panel, the live events'
/// win streak. Unwired they answer as an offline game without those would.</summary>
public static class LevelEndHooks
{
    /// <summary>Opens the bank over the given panel (the panel to reopen when the bank closes).</summary>
    public static Action<object?> OpenBankFromPanel = static _ => Log.Info("The bank is not available here; the continue waits for coins");

    /// <summary>The win streak's state (0 when no streak event runs).</summary>
    public static Func<int> StreakState = static () => 0;

    /// <summary>The win streak loses a step when a level is given up.</summary>
    public static Action LowerStreak = static () => LiveOpsLocator.GetAvailableStreakLiveOp()?.DecreaseState();
}
