using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

// The end-of-day reward's record in the progress: which day was last rewarded, saved with the grant itself, so
// a restart offers an unrewarded finished day again and never a rewarded one.
public partial class ProgressManager
{
    /// <summary>The day whose end-of-day reward was last granted; -1 for none.</summary>
    public int lastRewardedDayID = -1;

    /// <summary>The day just finished (the day cycle has moved on) still waits for its reward.</summary>
    public bool DayRewardOwed() => currentDayID >= 1 && lastRewardedDayID < currentDayID - 1;

    /// <summary>
    /// The time left of infinite lives, set from now: the reward gives back what ran down while its panel waited.
    /// </summary>
    public void SetInfiniteLifesLeft(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds <= 0) return;
        var now = Clock.UtcNow;
        UpdateLifeClock(now);
        SetInfiniteEnd(now.AddTicks((long)(seconds * TimeSpan.TicksPerSecond)));
        infiniteLifes = true;
        ClearRegenStart();
        restLifeTimer = LifeTimerSeconds(now);
        EventsManager.FireLifesUpdated(-1);
    }

    // Saves from before the record: the old preference said which day was rewarded while a reward was pending;
    // otherwise every finished day counts as rewarded.
    static int RewardedDayOfOlderSave(SaveProgressData d)
    {
        int passed = d.currentDayID - 1;
        if (d.closedDuringDayReward == 1) return Math.Min(passed, Prefs.GetInt(InitGame.DayRewardGrantedPref, passed));
        return passed;
    }
}
