using System.Collections;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

// The update reward, the product's end and the passing of days, as the cafe's sequence calls them.
public partial class InitGame
{
    public const string UpdateRewardSource = "UPDATE";
    public const int UpdateCoinsAboveLevel = 180;
    /// <summary>Where older builds kept the day whose end-of-day reward was granted; read once from their saves.</summary>
    public const string DayRewardGrantedPref = "DayRewardGrantedFor";

    public bool continueAfterUpdateReward;
    public bool dayTransitionShown;
    public UpdateRewardPanel? updateRewardPanel;
    /// <summary>The end-of-day reward on screen, if any.</summary>
    public EndDayRewardPanel? endDayReward;
    bool updateRewardAccepted;

    /// <summary>The stored version ("0" when absent) differs from this build's.</summary>
    public virtual bool GameUpdated() =>
        !string.Equals(Prefs.GetString(ConstantStrings.PlayerPrefs_LastVersionPlayed, "0"), Application.version, StringComparison.OrdinalIgnoreCase);

    // ---- the update reward ------------------------------------------------------------------------

    public virtual IEnumerator ShowUpdateReward()
    {
        var pm = ProgressManager.manager;
        var ui = UIPanelManager.manager;
        if (pm == null) yield break;
        updateRewardAccepted = false;
        continueAfterUpdateReward = false;
        if (ui == null || !ui.IsAlive)
        {
            // No card to show it on: the player still gets it.
            Log.Warning("Update reward: no shared canvas; granted without its card");
            AcceptUpdateReward();
            yield break;
        }
        var panel = updateRewardPanel = new UpdateRewardPanel(ui.transform);
        panel.Show(pm.currentLevel > UpdateCoinsAboveLevel, coinsUpdateReward, hoursInfiniteLifes);
        panel.acceptButton.onClick.AddListener(AcceptUpdateReward);
        ui.RegisterClose(panel.root, AcceptUpdateReward);
        uiManager?.HideAllUI(true);
        ui.OpenPanel(panel.root, false);
        while (!continueAfterUpdateReward && panel.root.IsAlive) yield return null;
        if (!continueAfterUpdateReward) AcceptUpdateReward();
        updateRewardPanel = null;
    }

    /// <summary>Grants the update reward once, from Accept or from Escape, closes its card and saves.</summary>
    public void AcceptUpdateReward()
    {
        if (updateRewardAccepted) return;
        updateRewardAccepted = true;
        var pm = ProgressManager.manager;
        if (pm != null)
        {
            if (pm.currentLevel <= UpdateCoinsAboveLevel) pm.AddInfiniteLifesMinutes(hoursInfiniteLifes * 60.0);
            else
                pm.Grant(Currency.Coins, coinsUpdateReward, string.Format("{0}_{1}", UpdateRewardSource, Application.version), save: false);
        }
        var panel = updateRewardPanel;
        var ui = UIPanelManager.manager;
        if (panel != null && panel.root.IsAlive && ui != null)
        {
            ui.ForgetClose(panel.root);
            ui.ClosePanelTween(panel.root, false, false, false);
            if (ui.LastOpenedPanel() == null) ui.LightenScreen(null);
            SceneObject.Destroy(panel.root.gameObject);
        }
        continueAfterUpdateReward = true;
        pm?.SavePlayerProgress();
    }

    // ---- the product ------------------------------------------------------------------------------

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

    // ---- days -------------------------------------------------------------------------------------

    // A player moves on after an update that added days: above the level, while the day is at most the day.
    static readonly (int level, int day)[] dayRule =
    {
        (100, 5), (130, 6), (160, 7), (190, 8), (220, 9), (270, 11), (300, 12), (330, 13),
    };

    /// <summary>The update's day rule: a pair holds for the level and day (there is none for day 10).</summary>
    public static bool DayRuleHolds(int level, int dayID)
    {
        foreach (var (l, d) in dayRule)
            if (level > l && dayID <= d) return true;
        return false;
    }

    public virtual bool DayTransitionNeeded()
    {
        var pm = ProgressManager.manager;
        return pm != null && DayRuleHolds(pm.currentLevel, pm.currentDayID) && AssetLoader.LoadDay(pm.currentDayID + 1) != null;
    }

    public virtual IEnumerator ShowDayTransitionAfterUpdate()
    {
        var pm = ProgressManager.manager;
        if (pm == null) yield break;
        if (pm.justPassedDay)
        {
            yield return DayScreens.ShowDayCompleted(pm.currentDayID + 1);
            pm.justPassedDay = false;
        }
        yield return NewDayEvents();
        if (newLevelsParticleSystem != null && newLevelsParticleSystem.IsAlive) newLevelsParticleSystem.SetActive(true);
    }

    public virtual bool DayPassed() => ProgressManager.manager?.justPassedDay == true;

    /// <summary>The day's end: the day-completed screen, then the new day unless the last day is done.</summary>
    public virtual IEnumerator ShowDayTransition()
    {
        var pm = ProgressManager.manager;
        if (pm == null) yield break;
        uiManager?.HideAllUI(true);
        yield return DayScreens.ShowDayCompleted(pm.currentDayID + 1);
        pm.justPassedDay = false;
        if (pm.currentDayID < ProgressManager.lastDayIDAvailable) yield return NewDayEvents();
        else
        {
            pm.SavePlayerProgress();
            UIPanelManager.manager?.LightenScreen(null);
        }
    }

    /// <summary>The new day: the next day's record, its zone when due, the end-of-day reward and the new-day screen.</summary>
    public virtual IEnumerator NewDayEvents()
    {
        var pm = ProgressManager.manager;
        if (pm == null) yield break;
        int passedDay = pm.currentDayID;
        dayTransitionShown = true;
        // Marked before the day moves on, so the save of the new day carries it: a kill from here on finishes
        // the day start at the next run.
        Prefs.SetInt(ConstantStrings.PlayerPrefs_ClosedDuringDayReward, 1);
        bool moved = NextDay();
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
        if (moved) yield return ShowEndDayReward(passedDay);
        yield return DayScreens.ShowNewDay();
        if (Prefs.GetInt(ConstantStrings.PlayerPrefs_Rated, 0) == 0 && pm.currentDayID != 2) showRateApp = true;
        FinishDayStart(pm);
    }

    void FinishDayStart(ProgressManager pm)
    {
        // A reward that was never granted stays owed: the next start offers it again.
        Prefs.SetInt(ConstantStrings.PlayerPrefs_ClosedDuringDayReward, pm.DayRewardOwed() ? 1 : 0);
        Prefs.Save();
        EventsManager.FireDayStarted();
        checkNextGeneralTaskAfterPassedDay = pm.currentDay?.checkNextGeneralTask == true;
    }

    /// <summary>The reward of the day just passed: granted and saved with its mark as its panel shows.</summary>
    IEnumerator ShowEndDayReward(int passedDay)
    {
        yield return EndDayRewardPanel.ShowReward(passedDay, p => endDayReward = p);
        endDayReward = null;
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

    /// <summary>
    /// A run closed during the end-of-day reward: the day had already moved on, so the day start is finished,
    /// and the reward of the day just passed is offered again when the progress has no mark of its grant.
    /// </summary>
    public virtual IEnumerator CheckGameClosedDuringDayReward()
    {
        var pm = ProgressManager.manager;
        if (pm == null) yield break;
        bool owed = pm.DayRewardOwed();
        if (!owed && Prefs.GetInt(ConstantStrings.PlayerPrefs_ClosedDuringDayReward, 0) != 1) yield break;
        if (owed)
        {
            int passedDay = pm.currentDayID - 1;
            Log.Info($"Days: day {passedDay + 1}'s reward was never granted; it is offered again");
            yield return ShowEndDayReward(passedDay);
            var ui = UIPanelManager.manager;
            if (ui != null && ui.IsAlive && ui.LastOpenedPanel() == null) ui.LightenScreen(null);
        }
        FinishDayStart(pm);
    }
}
