using System.Collections;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

// The reward, day and rate-us flows the cafe's sequence calls. Their panels belong to the economy and the
// player-relations code; until those exist the flows show nothing, and the ones that would only count a
// pop-up nobody sees report that they are not needed.
public partial class InitGame
{
    /// <summary>The stored version ("0" when absent) differs from this build's.</summary>
    public virtual bool GameUpdated() =>
        !string.Equals(Prefs.GetString(ConstantStrings.PlayerPrefs_LastVersionPlayed, "0"), Application.version, StringComparison.OrdinalIgnoreCase);

    public virtual IEnumerator ShowUpdateReward() { yield break; }
    public virtual bool DayTransitionNeeded() => false;
    public virtual IEnumerator ShowDayTransitionAfterUpdate() { yield break; }
    public virtual bool DailyRewardNeeded() => false;
    public virtual IEnumerator ShowDailyReward() { yield break; }
    public virtual bool ProductEnded() => ProgressManager.manager?.productEnded == true;
    public virtual IEnumerator EndProduct()
    {
        if (ProgressManager.manager != null) ProgressManager.manager.productEnded = false;
        yield break;
    }
    public virtual bool DayPassed() => ProgressManager.manager?.justPassedDay == true;
    public virtual IEnumerator ShowDayTransition()
    {
        if (ProgressManager.manager != null) ProgressManager.manager.justPassedDay = false;
        yield break;
    }
    public virtual void CheckGameClosedDuringDayReward()
    {
        if (Prefs.GetInt(ConstantStrings.PlayerPrefs_ClosedDuringDayReward, 0) != 1) return;
        Prefs.SetInt(ConstantStrings.PlayerPrefs_ClosedDuringDayReward, 0);
        Prefs.Save();
        EventsManager.FireDayStarted();
        checkNextGeneralTaskAfterPassedDay = true;
    }
    public virtual IEnumerator PreparePlayReviewInfo() { yield break; }
    public virtual IEnumerator ShowRateApp()
    {
        showRateApp = false;
        yield break;
    }
}
