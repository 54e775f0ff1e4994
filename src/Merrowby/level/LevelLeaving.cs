using Merrowby.Platform;
using Merrowby.Platform.Storage;

/// <summary>What the give-up button asks before it acts.</summary>
public enum GiveUpQuestion { None, AreYouSureStreak, AreYouSure }

/// <summary>Where a give-up leads once the life and the retry are counted.</summary>
public enum AfterGiveUp { LevelPanel, BoosterTip, Gift, Cafe }

/// <summary>
/// The bookkeeping of leaving a level and of giving one up: lives, retries, the streak, the level-end report,
/// the refund of boosters and the first-time gift of endless lives. Panels ask it what to show next; it reads
/// only the models and the stored preferences.
/// </summary>
public sealed class LevelLeaving
{
    public const int numRetriesBeforeBoosterTip = 3;
    public const int maxLevelToBeEligibleForInfiniteLifes = 25;
    public const float giftSeconds = 1800f;

    /// <summary>Give-ups counted while the level scene stays (replays from the level panel keep it).</summary>
    public int currentLevelSessionRetries;

    private static PreferenceStore P => Prefs.Store;

    /// <summary>The streak comes first; then a level nearly done asks the plain question.</summary>
    public static GiveUpQuestion Ask(ILevelSession s) =>
        s.StreakState >= 1 ? GiveUpQuestion.AreYouSureStreak
        : s.Progress >= LevelManager.SureToExitPanelThreshold ? GiveUpQuestion.AreYouSure
        : GiveUpQuestion.None;

    /// <summary>Gives up after running out of moves: the streak drops, a life goes (unless endless), a retry is
    /// counted, the report says "0". <paramref name="tipAllowed"/> is false on the are-you-sure path.</summary>
    public AfterGiveUp GiveUp(ILevelSession s, bool tipAllowed)
    {
        s.LowerStreak();
        s.RecordRemainingMoves();
        s.ReportEnd("0");
        currentLevelSessionRetries++;
        if (!s.IsTestLevel)
        {
            string key = ConstantStrings.PlayerPrefs_NumRetries + s.LevelNumber;
            P.SetInt(key, P.GetInt(key, 0) + 1);
            P.Save();
        }
        TakeLifeThenClearPending(s);
        var pm = ProgressManager.manager;
        if (s.IsTestLevel) return AfterGiveUp.Cafe;
        if (pm != null && !pm.infiniteLifes && pm.lifes < 1)
            return CanGiveInfiniteLifesGift(pm.currentLevel) ? AfterGiveUp.Gift : AfterGiveUp.Cafe;
        if (tipAllowed && currentLevelSessionRetries % numRetriesBeforeBoosterTip == 0 && BoostersManager.ThereAreUnlockedBoosters())
            return AfterGiveUp.BoosterTip;
        return AfterGiveUp.LevelPanel;
    }

    /// <summary>Leaves from the exit card. Before the first move it costs nothing and gives back what the attempt
    /// took from stock ("-2"); after it, a life goes and the streak drops ("-1"). No retry either way.</summary>
    public static void Leave(ILevelSession s)
    {
        if (s.MoveMade)
        {
            s.LowerStreak();
            TakeLifeThenClearPending(s);
            s.RecordRemainingMoves();
            s.ReportEnd("-1");
        }
        else
        {
            s.ReportEnd("-2");
            RestoreBoosters(s.Boosters);
        }
    }

    /// <summary>The life goes and the progress is saved before the pending mark is cleared, so a game killed in
    /// between has lost its life already; the saved record says so, and the next start takes no second one.</summary>
    private static void TakeLifeThenClearPending(ILevelSession s)
    {
        var pm = ProgressManager.manager;
        if (pm != null && !s.IsTestLevel)
        {
            if (pm.SpendLife()) UIPanelManager.manager?.SetCountLifesText();
            if (P.GetInt(ConstantStrings.PlayerPrefs_PendingRemovingLife, 0) == 1) pm.progressData.pendingLifeTaken = true;
            pm.SavePlayerProgress();
        }
        P.SetInt(ConstantStrings.PlayerPrefs_PendingRemovingLife, 0);
        P.Save();
    }

    /// <summary>One back in stock for each booster the attempt took from it, whatever its endless state is now.</summary>
    public static void RestoreBoosters(BoosterInfo info)
    {
        var pm = ProgressManager.manager;
        var bank = LevelHooks.Bank();
        if (pm == null || bank == null || info.takenFromStock.Count == 0) return;
        foreach (var type in info.takenFromStock)
        {
            var b = bank.GetBoosterByType(type);
            if (b == null) { Log.Warning($"The catalogue has no {type} booster; the one taken for the level is not given back"); continue; }
            pm.availableBoosters.TryGetValue(b, out int n);
            pm.availableBoosters[b] = n + 1;
            EventsManager.FireBoosterUpdated(type, n + 1, b.IsInfinite());
        }
        // Given back once: a second leave of the same attempt finds nothing to refund.
        info.takenFromStock.Clear();
        pm.SavePlayerProgress();
    }

    public static bool CanGiveInfiniteLifesGift(int currentLevel) =>
        currentLevel <= maxLevelToBeEligibleForInfiniteLifes && P.GetInt(ConstantStrings.PlayerPrefs_ReceivedFirstTimeInfiniteLifes, 0) == 0;

    /// <summary>Half an hour of endless lives and full lives, stored with its "taken" mark at once so a crash
    /// cannot give it twice. False when it was taken already.</summary>
    public static bool TakeInfiniteLifesGift()
    {
        if (P.GetInt(ConstantStrings.PlayerPrefs_ReceivedFirstTimeInfiniteLifes, 0) != 0) return false;
        var pm = ProgressManager.manager;
        if (pm != null)
        {
            pm.AddInfiniteLifesMinutes(giftSeconds / 60f);
        }
        P.SetInt(ConstantStrings.PlayerPrefs_ReceivedFirstTimeInfiniteLifes, 1);
        pm?.SavePlayerProgress();
        P.Save();
        return true;
    }
}
