using System.Collections;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

// The cafe's ordered sequence of events and narrative: the player meets its pop-ups one at a time.
public partial class InitGame
{
    /// <summary>Longest event name a link may carry; links are outside input.</summary>
    public const int MaxDeepLinkEventName = 64;

    public int compulsoryPanelThreshold;
    public int optionalPanelThreshold;
    public bool welcomePanelShown;
    public bool rewardAvailable;
    public bool tipsPanelBeingShown;
    /// <summary>The sequence has run to its end (or its very-first-session end) for this cafe load.</summary>
    public bool sequenceEnded;

    // Tasks to check after a product or a passed day, set by those flows.
    public bool checkNextGeneralTaskAfterPassedDay;
    public bool checkNextGeneralTaskAfterProduct;
    public bool checkNextTaskAfterProduct;
    public int zoneToCheckNextTask = -1;
    public bool showRateApp;

    public IEnumerator GameEventsAndNarrative()
    {
        try
        {
            yield return Sequence();
        }
        finally
        {
            // Whatever way the sequence ends, the panel manager must not think it still runs.
            if (UIPanelManager.manager != null) UIPanelManager.manager.initMetagameFlowInCourse = false;
            if (pushRewardNotificationObserver != null && pushRewardNotificationObserver.IsAlive) pushRewardNotificationObserver.enabled = true;
            sequenceEnded = true;
            // How long the player waited from the title's Play to a cafe that answers: support reads it in the log.
            if (playPressedAt >= 0) Log.Info($"Cafe: the start sequence ended {RealTime.Seconds - playPressedAt:0.00} s after Play");
        }
    }

    double playPressedAt = -1;

    IEnumerator Sequence()
    {
        // The steps run inside this routine, not as routines of their own, so a step with nothing to do takes no frame.
        foreach (var step in SequenceSteps(ProgressManager.manager, UIPanelManager.manager, AdsManager.instance))
            for (var run = step; run.MoveNext();) yield return run.Current;
    }

    /// <summary>
    /// The sequence's steps in order; each is asked for only once the one before it has ended. A step's own waits and
    /// the flows it starts still run as routines, so a flow that fails ends alone and the sequence goes on.
    /// </summary>
    IEnumerable<IEnumerator> SequenceSteps(ProgressManager? pm, UIPanelManager? ui, AdsManager? ads)
    {
        yield return ShowInterstitialAfterWonLevel(pm, ads);
        yield return PauseBeforeTheFlow();
        BeginTheFlow(ui);
        if (firstTime)
        {
            // The very first session is the first story's: nothing else opens.
            yield return StartVeryFirstSession(pm);
            yield break;
        }
        yield return OpenDeepLinkLiveOp();
        yield return ReceivePendingLiveOpRewards();
        yield return ThankForGrantedDeal(ui);
        if (wasFirstLaunched)
        {
            yield return GiveUpdateReward();
            yield return GiveComebackReward();
        }
        yield return GiveDailyReward();
        yield return LaunchLiveOps(earlyLiveOps);
        yield return EndProductOrDay();
        yield return AskToRateUs();
        yield return ContinueStoryOrDialog(pm);
        yield return ContinueTasks(pm);
        if (WelcomeZorirTaskPanelNeeded()) OpenWelcomeZorirTaskPanel();
        yield return LaunchLiveOps(lateLiveOps);
        if (ui != null) ui.initMetagameFlowInCourse = false;
        OfferOneIdlePanel(ads);
        if (!tipsPanelBeingShown && ui?.tipsRectTransform == null) SharedCanvasMemoryManager.LoadTipsPanel();
        LetCharactersIdle(pm);
    }


    bool AnyTaskPending()
    {
        var pm = ProgressManager.manager;
        if (pm == null) return false;
        foreach (var list in pm.pendingTasksByZone.Values) if (list.Count > 0) return true;
        return false;
    }

    void ShowInterface()
    {
        UIPanelManager.manager?.LightenScreen(null);
        uiManager?.ShowAllUI();
        if (UIPanelManager.manager != null) UIPanelManager.manager.metagameUIBlocked = false;
    }

    /// <summary>The event name a link carries: the text between its first "=" and the next one (or its end).</summary>
    public static string? ParseDeepLinkEventName(string? url)
    {
        if (string.IsNullOrEmpty(url) || string.Equals(url, ConstantStrings.NotOpenedFromURLValue, StringComparison.OrdinalIgnoreCase)) return null;
        int first = url.IndexOf('=');
        if (first < 0) return null;
        int second = url.IndexOf('=', first + 1);
        string name = second < 0 ? url[(first + 1)..] : url[(first + 1)..second];
        // An empty name would match every event authored without a link.
        if (name.Length == 0 || name.Length > MaxDeepLinkEventName) return null;
        return name;
    }

    /// <summary>Away for two calendar days or more: judged by dates, not by hours.</summary>
    public static bool ComebackRewardDue(DateTime exit, DateTime now) => (now.Date - exit.Date).TotalDays >= 2; // no date can overflow a subtraction

    bool RateUsDue()
    {
        var pm = ProgressManager.manager;
        if (showRateApp) return true;
        if (pm == null || Prefs.GetInt(ConstantStrings.PlayerPrefs_Rated, 0) != 0 || pm.currentDayID != 2) return false;
        return pm.currentDay != null && pm.currentLevel == pm.currentDay.firstLevel + 1;
    }

    public bool uiIsInactive() => !panelOpened && !storyTold && (tasksManager == null || tasksManager.lastTaskChecked == null);

    public void CheckWonLevel()
    {
        var pm = ProgressManager.manager;
        if (pm == null || !pm.justWonLevel) return;
        pm.justWonLevel = false;
        RealTime.Guard(() => OnLevelEnded?.Invoke(), "Level-ended stories");
        justWonLevel = true;
    }

    /// <summary>Story 1 abandoned part-way restarts at its first event.</summary>
    public void ProcessStory1()
    {
        var pm = ProgressManager.manager;
        var sm = StoryManager.instance;
        if (pm == null || sm?.currentStory == null || sm.currentStory.id != 1) return;
        if (pm.currentEventIndex > 0 && pm.currentEventIndex < sm.currentStory.sequence.Count)
        {
            pm.currentEventIndex = 1;
            sm.RegisterCurrentStory(sm.currentStory, 1);
        }
    }

    public bool CanShowLifesPanel()
    {
        var pm = ProgressManager.manager;
        return pm != null && pm.lifes <= 0 && !pm.infiniteLifes;
    }

    public void ShowLifesPanel()
    {
        var ui = UIPanelManager.manager;
        if (ui == null) return;
        ui.metagameUIBlocked = false;
        ui.OpenLifesPanel();
        panelOpened = true;
    }

    public bool CanShowTipsPanel()
    {
        var pm = ProgressManager.manager;
        var bank = BankManager.manager;
        return wasFirstLaunched && pm != null && bank != null && bank.middleTipCoinsToBuy > 0 && pm.tipCoins >= bank.middleTipCoinsToBuy;
    }

    public IEnumerator ShowTipsPanel()
    {
        tipsPanelBeingShown = true;
        var ui = UIPanelManager.manager;
        if (ui != null && ui.tipsRectTransform == null)
        {
            var load = SharedCanvasMemoryManager.LoadTipsPanel();
            double start = RealTime.Seconds;
            while (!load.IsDone && RealTime.Seconds - start < WaitLimits.TitlePanel) yield return null;
        }
        uiManager?.HideAllUI(true);
        if (ui != null)
        {
            ui.metagameUIBlocked = false;
            ui.OpenTipsPanel();
        }
        panelOpened = true;
    }

    /// <summary>A Fisher-Yates shuffle from the game's one seedable random source.</summary>
    public static void ShuffleLiveOpList(List<ILiveOp> list) => GameRandom.Shuffle(list);
}
