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
        var pm = ProgressManager.manager;
        var ui = UIPanelManager.manager;
        var ads = AdsManager.instance;

        // 1. interstitial after a won level
        if (fromCore && pm != null && pm.justWonLevel && ads != null && ads.CanShowInsterstitial())
        {
            ads.RequestConsent();
            double start = RealTime.Seconds;
            while (!ads.consentRequested && !ads.consentError)
            {
                if (ads.ConsentWaitRanOut(ref start, null)) break;
                yield return null;
            }
            if (ads.consentRequested) RealTime.Guard(ads.ShowInterstitialVideo, "Interstitial");
        }

        // 2.
        yield return Waits.Seconds(0.1f);

        // 3.
        if (ui != null) ui.initMetagameFlowInCourse = true;
        // Remote values are outside input: a negative budget means none.
        compulsoryPanelThreshold = (int)Math.Clamp(RemoteConfigManager.GetLongValue(ConstantStrings.Compulsory_Init_Game_Panel_Threshold), 0, 100);
        optionalPanelThreshold = (int)Math.Clamp(RemoteConfigManager.GetLongValue(ConstantStrings.Optional_Init_Game_Panel_Threshold), 0, 100);
        storyTold = false;

        // 4. very first session
        if (firstTime)
        {
            if (pm != null && pm.ignoreStories)
            {
                metagameAnimationManager?.mainCharacter?.SetCanIdle(true);
                metagameAnimationManager?.PutCharacterInProgressNode(metagameAnimationManager.mainCharacter);
                if (!AnyTaskPending() && tasksManager != null) yield return tasksManager.CheckNextTask(true, -1);
            }
            else if (OnFirstTime != null) RealTime.Guard(() => OnFirstTime?.Invoke(), "First story");
            // With no first story to take over, the cafe must not stay blocked for a new player.
            else ShowInterface();
            yield break;
        }

        // 5. the opening link
        if (wasFirstLaunched)
        {
            string? eventName = ParseDeepLinkEventName(Prefs.GetString(ConstantStrings.PlayerPrefs_DeepLinkURL, ConstantStrings.NotOpenedFromURLValue));
            if (eventName != null)
            {
                ILiveOp? found = null;
                foreach (var op in LiveOpsLocator.liveOps)
                    if (string.Equals(op.GetURL(), eventName, StringComparison.OrdinalIgnoreCase)) { found = op; break; }
                if (found != null && found.GetLiveOpType() != LiveOpType.Decoration && found.IsAvailable())
                {
                    deepLinkLiveOp = found;
                    yield return LaunchLiveOp(found, 0, 0, true);
                    earlyLiveOps.Remove(found);
                }
            }
        }

        // 6. pending live-event rewards
        foreach (var op in LiveOpsLocator.liveOps.ToArray())
            if (op is RewardLiveOp r && r.GetRewardPending()) yield return r.ReceiveReward();

        // 7. thank-you for a granted deal
        if (ui != null && ui.thanksForPurchaseFeedbackPending) yield return ui.ShowThanksForPurchaseFeedback();

        // 8. update and comeback rewards
        if (wasFirstLaunched)
        {
            if (GameUpdated())
            {
                numCompulsoryPanelsOpened++;
                Prefs.SetString(ConstantStrings.PlayerPrefs_LastVersionPlayed, Application.version);
                Prefs.Save();
                yield return ShowUpdateReward();
                if (DayTransitionNeeded()) yield return ShowDayTransitionAfterUpdate();
            }
            bool comeback = ComebackRewardDue(exitDateAtStart, Clock.Now);
            if (comeback) EventsManager.FireRewardReceived("InfiniteLives", 60);
            // The fill also brings back a gift the last run left unclaimed.
            rewardDisplayInfoFiller?.FillRewardData();
            if (comeback || rewardDisplay?.IsRewardWaiting() == true)
            {
                uiManager?.ShowAllUI();
                rewardAvailable = false;
                while (rewardDisplay != null && rewardDisplay.IsAlive && rewardDisplay.DisplayReward(true))
                {
                    rewardAvailable = true;
                    yield return null;
                }
                if (rewardAvailable) numCompulsoryPanelsOpened++;
                uiManager?.HideAllUI(true);
                if (pushRewardNotificationObserver != null) pushRewardNotificationObserver.enabled = true;
            }
        }

        // 9. daily reward
        if (DailyRewardNeeded())
        {
            numCompulsoryPanelsOpened++;
            yield return ShowDailyReward();
        }

        // 10. early live events
        ShuffleLiveOpList(earlyLiveOps);
        PutWaitingFirst(earlyLiveOps);
        foreach (var op in earlyLiveOps.ToArray()) yield return LaunchLiveOp(op, compulsoryPanelThreshold, optionalPanelThreshold, false);

        // 11.-12. product end, day transition
        if (ProductEnded()) yield return EndProduct();
        if (DayPassed()) yield return ShowDayTransition();
        else yield return CheckGameClosedDuringDayReward();

        // 13. rate us
        if (RateUsDue())
        {
            StartRoutine(PreparePlayReviewInfo());
            yield return ShowRateApp();
        }

        // 14. story
        if (fromCore)
        {
            CheckWonLevel();
            // A story due while another was told gets its turn back in the cafe.
            StoryManager.instance?.StartQueuedStory();
            if (pm != null && pm.storyInitiated)
            {
                storyTold = true;
                while (pm.storyLoaded) yield return Waits.EndOfFrame;
            }
        }
        else if (wasFirstLaunched && storyAbandoned)
        {
            var sm = StoryManager.instance;
            var story = sm?.currentStory;
            if (sm != null && story != null)
            {
                ProcessStory1();
                sm.UnsuscribeStoryFromTriggerEvents(story);
                sm.untoldStories.Remove(story);
                sm.PlayNextStoryStep(true);
                storyTold = true;
                while (pm != null && pm.storyLoaded) yield return Waits.EndOfFrame;
            }
        }
        else if (pm != null && pm.dialogAbandoned && pm.dialogAbandonedTask != null && tasksManager != null)
        {
            yield return pm.predialog
                ? tasksManager.CheckTaskOnlyPreDialog(pm.dialogAbandonedTask)
                : tasksManager.ExecuteTaskOnlyPostDialog(pm.dialogAbandonedTask);
            pm.RegisterAbandonedTask(false, false, false, null);
        }

        // 15. task continuation
        welcomePanelShown = false;
        if (tasksManager != null && tasksManager.lastTaskChecked == null && pm != null)
        {
            if (checkNextGeneralTaskAfterPassedDay || checkNextGeneralTaskAfterProduct)
            {
                yield return tasksManager.CheckNextGeneralTask();
                if (tasksManager.lastTaskChecked != null && tasksManager.lastTaskChecked.id.Equals(new TaskID(-1, 0)))
                {
                    welcomePanelShown = true;
                    panelOpened = true;
                }
            }
            if (tasksManager.lastTaskChecked == null && pm.checkNextTaskNewContent)
            {
                pm.checkNextTaskNewContent = false;
                yield return tasksManager.CheckNextTask(true, pm.checkNextTaskNewContentZone);
            }
            if (tasksManager.lastTaskChecked == null && checkNextTaskAfterProduct)
                yield return tasksManager.CheckNextTask(true, zoneToCheckNextTask);
            if (tasksManager.lastTaskChecked == null && pm.currentLevel >= 2 && !AnyTaskPending())
                yield return tasksManager.CheckNextTask(true, -1);
        }

        // 16. welcome Zorir
        if (!welcomePanelShown && pm != null && (pm.currentLevel == 101 || pm.currentLevel == 102) && !pm.isZorirInShop)
        {
            var management = pm.uiPendingTasksByType.TryGetValue(TaskType.Management, out var list) ? list : null;
            if (management != null && management.Count > 0)
            {
                uiManager?.OpenTaskPanel(TaskType.Management, management.Count - 1, false);
                panelOpened = true;
            }
        }

        // 17. late live events
        ShuffleLiveOpList(lateLiveOps);
        PutWaitingFirst(lateLiveOps);
        foreach (var op in lateLiveOps.ToArray()) yield return LaunchLiveOp(op, compulsoryPanelThreshold, optionalPanelThreshold, false);

        // 18.
        if (ui != null) ui.initMetagameFlowInCourse = false;

        // 19. at most one idle offer
        if (uiIsInactive())
        {
            ads?.LoadAdsResources(AdType.Character);
            // One offer an arrival: after an event's offer, neither the publicist nor the lives offer comes.
            bool offerLeft = numCompulsoryPanelsOpened < compulsoryPanelThreshold && numOptionalPanelsOpened < MaxOfferPanelsPerArrival;
            if (offerLeft && ads != null && ads.ShowAdButton(AdType.Character) && metagameAnimationManager != null)
                StartRoutine(metagameAnimationManager.PerformPublicistArrival());
            else if (offerLeft && CanShowLifesPanel())
                ShowLifesPanel();
            else if (numCompulsoryPanelsOpened < compulsoryPanelThreshold && CanShowTipsPanel())
                StartRoutine(ShowTipsPanel());
            else
                ShowInterface();
        }
        else if (!storyTold && !panelOpened && tasksManager?.lastTaskChecked?.showUIAfterCheck == true)
        {
            ShowInterface();
        }

        // 20.
        if (!tipsPanelBeingShown && ui?.tipsRectTransform == null) SharedCanvasMemoryManager.LoadTipsPanel();

        // 21.
        metagameAnimationManager?.mainCharacter?.SetCanIdle(true);
        if (pm != null && pm.isZorirInShop) metagameAnimationManager?.SetCanIdleZorir(true);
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
