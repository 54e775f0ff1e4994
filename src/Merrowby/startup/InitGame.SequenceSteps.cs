/*
 * Runs the cafe's start sequence as small iterators that SequenceSteps asks for one after another,
 * so each decides whether it has work only when its turn comes and ends at once if it has none.
 * The steps talk through shared fields: panelOpened, storyTold, the panel counters and
 * tasksManager.lastTaskChecked record what the player has already met. BeginTheFlow has to run
 * before the live events and the idle offer, because it sets the budgets they use.
 * OfferOneIdlePanel comes near the end and opens something of its own only if the earlier steps
 * left the cafe quiet.
 */
using System.Collections;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

// The steps of the cafe's start sequence, in the order it takes them.
public partial class InitGame
{
    /// <summary>
    /// This step reads pm.justWonLevel, which CheckWonLevel clears later in TellStoryAfterLevel, so
    /// it has to stay ahead of the story step.
    /// </summary>
    IEnumerator ShowInterstitialAfterWonLevel(ProgressManager? pm, AdsManager? ads)
    {
        if (!fromCore || pm == null || !pm.justWonLevel || ads == null || !ads.CanShowInsterstitial()) yield break;
        ads.RequestConsent();
        double start = RealTime.Seconds;
        // The wait ends on an answer, on an error or when ConsentWaitRanOut says so; start goes by
        // reference, so that call can move the beginning of the wait. After an error or a timeout
        // without consentRequested, no ad is shown and the sequence goes on.
        while (!ads.consentRequested && !ads.consentError)
        {
            if (ads.ConsentWaitRanOut(ref start, null)) break;
            yield return null;
        }
        if (ads.consentRequested) RealTime.Guard(ads.ShowInterstitialVideo, "Interstitial");
    }

    static IEnumerator PauseBeforeTheFlow()
    {
        yield return Waits.Seconds(0.1f);
    }

    /// <summary>
    /// The flag raised here is lowered again in SequenceSteps or, if the sequence stops early, in
    /// the finally block of GameEventsAndNarrative. The clamp comes before the cast to int, so -3
    /// becomes 0 and 250 becomes 100, and a huge value cannot wrap. With a compulsory budget of 0
    /// the comparisons in OfferOneIdlePanel fail and it falls through to ShowInterface.
    /// </summary>
    void BeginTheFlow(UIPanelManager? ui)
    {
        if (ui != null) ui.initMetagameFlowInCourse = true;
        // Remote values are outside input: a negative budget means none.
        compulsoryPanelThreshold = (int)Math.Clamp(RemoteConfigManager.GetLongValue(ConstantStrings.Compulsory_Init_Game_Panel_Threshold), 0, 100);
        optionalPanelThreshold = (int)Math.Clamp(RemoteConfigManager.GetLongValue(ConstantStrings.Optional_Init_Game_Panel_Threshold), 0, 100);
        storyTold = false;
    }

    /// <summary>
    /// OnFirstTime is null when nobody has subscribed, which is how the last branch knows that no
    /// story will unblock the interface. With stories ignored, a task is looked for only if no zone
    /// has one pending.
    /// </summary>
    IEnumerator StartVeryFirstSession(ProgressManager? pm)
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
    }

    /// <summary>The live event the game was opened for by a link, on the first cafe load of a run.</summary>
    IEnumerator OpenDeepLinkLiveOp()
    {
        if (!wasFirstLaunched) yield break;
        // The name is what follows the link's first "=", so a link ending in "event=Spring" looks
        // for "Spring", whatever its case. Without a link the default value parses to null and the
        // step ends.
        string? eventName = ParseDeepLinkEventName(Prefs.GetString(ConstantStrings.PlayerPrefs_DeepLinkURL, ConstantStrings.NotOpenedFromURLValue));
        if (eventName == null) yield break;
        ILiveOp? found = null;
        foreach (var op in LiveOpsLocator.liveOps)
            if (string.Equals(op.GetURL(), eventName, StringComparison.OrdinalIgnoreCase)) { found = op; break; }
        if (found != null && found.GetLiveOpType() != LiveOpType.Decoration && found.IsAvailable())
        {
            deepLinkLiveOp = found;
            // The event is taken out of the early list afterwards, so the later pass over
            // earlyLiveOps does not launch it a second time.
            yield return LaunchLiveOp(found, 0, 0, true);
            earlyLiveOps.Remove(found);
        }
    }

    static IEnumerator ReceivePendingLiveOpRewards()
    {
        // Receiving a reward can take many frames, so the loop walks a copy and the collection may
        // change meanwhile.
        foreach (var op in LiveOpsLocator.liveOps.ToArray())
            if (op is RewardLiveOp r && r.GetRewardPending()) yield return r.ReceiveReward();
    }

    static IEnumerator ThankForGrantedDeal(UIPanelManager? ui)
    {
        if (ui != null && ui.thanksForPurchaseFeedbackPending) yield return ui.ShowThanksForPurchaseFeedback();
    }

    IEnumerator GiveUpdateReward()
    {
        if (!GameUpdated()) yield break;
        numCompulsoryPanelsOpened++;
        // The version is stored before the reward is shown, so the record does not depend on the
        // player seeing the panel through.
        Prefs.SetString(ConstantStrings.PlayerPrefs_LastVersionPlayed, Application.version);
        Prefs.Save();
        yield return ShowUpdateReward();
        if (DayTransitionNeeded()) yield return ShowDayTransitionAfterUpdate();
    }

    IEnumerator GiveComebackReward()
    {
        // Dates count, not hours: leaving on day 3 at 23:50 and returning on day 5 at 00:10 gives
        // 2 and is due, while day 3 at 00:10 to day 4 at 23:50 gives 1 and is not.
        bool comeback = ComebackRewardDue(exitDateAtStart, Clock.Now);
        if (comeback) EventsManager.FireRewardReceived("InfiniteLives", 60);
        // The fill also brings back a gift the last run left unclaimed.
        rewardDisplayInfoFiller?.FillRewardData();
        // Without a comeback the step goes on only for a waiting gift; a missing display counts as
        // none.
        if (!comeback && rewardDisplay?.IsRewardWaiting() != true) yield break;
        uiManager?.ShowAllUI();
        rewardAvailable = false;
        // DisplayReward is asked again each frame until it returns false or the display is gone.
        // However many frames that takes, the counter below rises by one.
        while (rewardDisplay != null && rewardDisplay.IsAlive && rewardDisplay.DisplayReward(true))
        {
            rewardAvailable = true;
            yield return null;
        }
        if (rewardAvailable) numCompulsoryPanelsOpened++;
        uiManager?.HideAllUI(true);
        if (pushRewardNotificationObserver != null) pushRewardNotificationObserver.enabled = true;
    }

    IEnumerator GiveDailyReward()
    {
        if (!DailyRewardNeeded()) yield break;
        numCompulsoryPanelsOpened++;
        yield return ShowDailyReward();
    }

    IEnumerator LaunchLiveOps(List<ILiveOp> liveOps)
    {
        // Shuffling has to come before PutWaitingFirst, or it would scatter the events just moved
        // to the front. Both work on the list passed in, and the loop then walks a copy of the
        // result.
        ShuffleLiveOpList(liveOps);
        PutWaitingFirst(liveOps);
        foreach (var op in liveOps.ToArray()) yield return LaunchLiveOp(op, compulsoryPanelThreshold, optionalPanelThreshold, false);
    }

    IEnumerator EndProductOrDay()
    {
        // DayPassed is asked only after EndProduct has finished, so it sees whatever that changed.
        if (ProductEnded()) yield return EndProduct();
        if (DayPassed()) yield return ShowDayTransition();
        else yield return CheckGameClosedDuringDayReward();
    }

    IEnumerator AskToRateUs()
    {
        if (!RateUsDue()) yield break;
        // The review preparation runs alongside the panel, which does not wait for it.
        StartRoutine(PreparePlayReviewInfo());
        yield return ShowRateApp();
    }

    /// <summary>Back from a level the won level's story; else a story or a task dialog the last run left half told.</summary>
    IEnumerator ContinueStoryOrDialog(ProgressManager? pm)
    {
        // There is no yield here, so the choice is made at the call, when the sequence reaches
        // this step, and just one of the three iterators runs.
        if (fromCore) return TellStoryAfterLevel(pm);
        if (wasFirstLaunched && storyAbandoned) return ResumeAbandonedStory(pm);
        return AbandonedTaskDialogOrAnimation();
    }

    IEnumerator TellStoryAfterLevel(ProgressManager? pm)
    {
        // CheckWonLevel raises OnLevelEnded, whose listeners may start a story, so it must precede
        // the storyInitiated test. Start cleared that flag, so a true value belongs to this cafe
        // load.
        CheckWonLevel();
        // A story due while another was told gets its turn back in the cafe.
        StoryManager.instance?.StartQueuedStory();
        if (pm != null && pm.storyInitiated)
        {
            storyTold = true;
            while (pm.storyLoaded) yield return Waits.EndOfFrame;
        }
    }

    IEnumerator ResumeAbandonedStory(ProgressManager? pm)
    {
        var sm = StoryManager.instance;
        var story = sm?.currentStory;
        if (sm == null || story == null) yield break;
        // The event index has to be put back before PlayNextStoryStep uses it: story 1 left at
        // event 4 goes on from 1. The story also leaves the triggers and the untold list first, so
        // a trigger cannot start it again while it is being resumed.
        ProcessStory1();
        sm.UnsuscribeStoryFromTriggerEvents(story);
        sm.untoldStories.Remove(story);
        sm.PlayNextStoryStep(true);
        storyTold = true;
        while (pm != null && pm.storyLoaded) yield return Waits.EndOfFrame;
    }

    /// <summary>A task's dialog or animation cut off at the last exit is played again from where it belongs.</summary>
    public IEnumerator AbandonedTaskDialogOrAnimation()
    {
        var pm = ProgressManager.manager;
        if (pm == null || !pm.dialogAbandoned || pm.dialogAbandonedTask == null || tasksManager == null) yield break;
        yield return pm.predialog
            ? tasksManager.CheckTaskOnlyPreDialog(pm.dialogAbandonedTask)
            : tasksManager.ExecuteTaskOnlyPostDialog(pm.dialogAbandonedTask);
        // The record is cleared only once the replay has run to its end.
        pm.RegisterAbandonedTask(false, false, false, null);
    }

    /// <summary>
    /// The checks run from the most specific request to the most general. Each one tests
    /// lastTaskChecked again, so as soon as a call has left a task there the rest are skipped.
    /// </summary>
    IEnumerator ContinueTasks(ProgressManager? pm)
    {
        welcomePanelShown = false;
        if (tasksManager == null || tasksManager.lastTaskChecked != null || pm == null) yield break;
        if (checkNextGeneralTaskAfterPassedDay || checkNextGeneralTaskAfterProduct)
        {
            yield return tasksManager.CheckNextGeneralTask();
            // Zone -1 holds the general tasks, so this is general task 0. Marking its panel as
            // shown keeps WelcomeZorirTaskPanelNeeded false.
            if (tasksManager.lastTaskChecked != null && tasksManager.lastTaskChecked.id.Equals(new TaskID(-1, 0)))
            {
                welcomePanelShown = true;
                panelOpened = true;
            }
        }
        if (tasksManager.lastTaskChecked == null && pm.checkNextTaskNewContent)
        {
            // The request is lowered before the check starts, so it is served once even if the
            // check is cut short.
            pm.checkNextTaskNewContent = false;
            yield return tasksManager.CheckNextTask(true, pm.checkNextTaskNewContentZone);
        }
        if (tasksManager.lastTaskChecked == null && checkNextTaskAfterProduct)
            yield return tasksManager.CheckNextTask(true, zoneToCheckNextTask);
        if (tasksManager.lastTaskChecked == null && pm.currentLevel >= 2 && !AnyTaskPending())
            yield return tasksManager.CheckNextTask(true, -1);
    }

    /// <summary>Zorir's welcome task waits on levels 101 and 102 until he is in the shop.</summary>
    public bool WelcomeZorirTaskPanelNeeded()
    {
        var pm = ProgressManager.manager;
        return !welcomePanelShown && pm != null && (pm.currentLevel == 101 || pm.currentLevel == 102) && !pm.isZorirInShop;
    }

    public void OpenWelcomeZorirTaskPanel()
    {
        var pm = ProgressManager.manager;
        var management = pm != null && pm.uiPendingTasksByType.TryGetValue(TaskType.Management, out var list) ? list : null;
        if (management == null || management.Count == 0) return;
        // The last management task is opened: with 3 in the list, index 2. An empty list returned
        // above without setting panelOpened, so an idle offer can still follow.
        uiManager?.OpenTaskPanel(TaskType.Management, management.Count - 1, false);
        panelOpened = true;
    }

    /// <summary>
    /// The first branch that fits wins: the publicist, then lives, then tips, else the bare
    /// interface. The tips test leaves out the optional count, so tips can still come when
    /// offerLeft is false because of that count alone. The routines started here are not waited
    /// for.
    /// </summary>
    void OfferOneIdlePanel(AdsManager? ads)
    {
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
            // A task was checked, which made uiIsInactive false, but it asks for the interface
            // back and no story or panel holds the screen.
            ShowInterface();
        }
    }

    void LetCharactersIdle(ProgressManager? pm)
    {
        metagameAnimationManager?.mainCharacter?.SetCanIdle(true);
        if (pm != null && pm.isZorirInShop) metagameAnimationManager?.SetCanIdleZorir(true);
    }
}
