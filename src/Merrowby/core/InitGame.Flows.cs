using System.Collections;
using Merrowby.Platform;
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
    /// <summary>The finished product's end, its follow-up checks left to the sequence.</summary>
    public virtual IEnumerator EndProduct()
    {
        var pm = ProgressManager.manager;
        var p = pm?.currentProductTask;
        if (pm == null) yield break;
        if (p == null)
        {
            Log.Error("Cafe: a product is marked finished but none is in production; the mark is cleared.");
            pm.productEnded = false;
            yield break;
        }
        zoneToCheckNextTask = p.id.zone;
        checkNextTaskAfterProduct = p.checkTasksAfterExecution;
        checkNextGeneralTaskAfterProduct = p.checkGeneralTasksAfterExecution;
        if (tasksManager != null) yield return tasksManager.EndProductTask(false);
        uiManager?.productProgressRectTransform?.gameObject.SetActive(false);
    }

    public virtual bool DayPassed() => ProgressManager.manager?.justPassedDay == true;

    /// <summary>The next day's data without its screens: the day, the next zone's template when due, the day's start.</summary>
    public virtual IEnumerator ShowDayTransition()
    {
        var pm = ProgressManager.manager;
        if (pm == null) yield break;
        pm.justPassedDay = false;
        if (pm.currentDayID >= ProgressManager.lastDayIDAvailable)
        {
            pm.SavePlayerProgress();
            UIPanelManager.manager?.LightenScreen(null);
            yield break;
        }
        NextDay();
        var next = pm.nextZone;
        var tm = tasksManager;
        if (tm != null && next != null && next.RequisitesMet() && tm.ZoneManager(next.id) == null)
        {
            tm.LoadNextZoneIfNeeded();
            double start = RealTime.Seconds;
            while (tm.ZoneManager(next.id) == null)
            {
                if (RealTime.Seconds - start >= WaitLimits.ZoneTemplate)
                {
                    Log.Error($"Cafe: zone {next.id}'s template did not arrive for the new day; the day starts without it.");
                    break;
                }
                yield return null;
            }
        }
        EventsManager.FireDayStarted();
        checkNextGeneralTaskAfterPassedDay = pm.currentDay?.checkNextGeneralTask == true;
    }

    /// <summary>Moves to the next day when its record exists; the day is saved either way.</summary>
    public bool NextDay()
    {
        var pm = ProgressManager.manager;
        if (pm == null) return false;
        var day = AssetLoader.LoadDay(pm.currentDayID + 1);
        if (day != null)
        {
            pm.currentDay = day;
            pm.currentDayID += 1;
        }
        pm.SavePlayerProgress();
        return day != null;
    }

    public virtual void CheckGameClosedDuringDayReward()
    {
        if (Prefs.GetInt(ConstantStrings.PlayerPrefs_ClosedDuringDayReward, 0) != 1) return;
        Prefs.SetInt(ConstantStrings.PlayerPrefs_ClosedDuringDayReward, 0);
        Prefs.Save();
        EventsManager.FireDayStarted();
        checkNextGeneralTaskAfterPassedDay = ProgressManager.manager?.currentDay?.checkNextGeneralTask == true;
    }
    public virtual IEnumerator PreparePlayReviewInfo() { yield break; }
    public virtual IEnumerator ShowRateApp()
    {
        showRateApp = false;
        yield break;
    }
}
