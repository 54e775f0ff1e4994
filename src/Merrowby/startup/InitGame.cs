/*
 * Carries a cafe load from Awake to the start of GameEventsAndNarrative. Start wires the managers,
 * runs the Init methods and then picks a route by ProgressManager.justLaunched. On the first load
 * ProcessFirstLaunch waits for playGame, which StartPlaying sets, either from the play button or
 * from TitleMissing when there is no title panel; canPlay opens the button once the zones are
 * drawn. On a return from a level, ProcessComingBackFromTheCore waits for the zones and any cloud
 * conflict. The waits for loading and for the cloud have time limits, so a stuck load cannot hold
 * the player for good.
 */
using Merrowby;
using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;
using Merrowby.Metagame;

/// <summary>
/// The cafe scene's controller. Each time the cafe loads it wires the scene's managers together and
/// initialises lives, tasks, interface, characters, dialogs, stories, ads and live events. On the first
/// cafe load of a run it shows the title screen and waits for play; after a level it runs the return flow.
/// Both end in the cafe's ordered sequence of events and narrative.
/// </summary>
public partial class InitGame : Component
{
    public delegate void FirstTime();
    public delegate void LevelEnded();

    public CanvasMemoryManager? canvasMemoryManager;
    public MetagameMemoryManager? metagameMemoryManager;
    public RewardDisplay? rewardDisplay;
    public RewardDisplayInfoFiller? rewardDisplayInfoFiller;
    public PushRewardNotificationObserver? pushRewardNotificationObserver;
    public ConnectedSignInServices? connectedServices;
    public SceneObject? newLevelsParticleSystem;
    public object? metagameCamera;
    public UIManager? uiManager;
    public UITasksManager? uiTaskManager;
    public TasksManager? tasksManager;
    public MetagameAnimationManager? metagameAnimationManager;
    public UIDialogManager? uiDialogManager;
    public LifesCounter? lifesCounter;
    /// <summary>
    /// Null while nobody listens; StartVeryFirstSession relies on that to tell whether a first
    /// story will take over.
    /// </summary>
    public event FirstTime? OnFirstTime;
    public event LevelEnded? OnLevelEnded;
    /// <summary>
    /// Set by ProcessFirstSession; SequenceSteps then stops after StartVeryFirstSession.
    /// </summary>
    public bool firstTime;
    public SceneObject? facade;
    public List<SceneObject> cornersToInactive = new();
    /// <summary>
    /// Raised by whatever step opens a panel; uiIsInactive reads it, so an opened panel keeps the
    /// idle offer away.
    /// </summary>
    public bool panelOpened;
    /// <summary>
    /// This cafe's own copy of justLaunched. It is needed because ProcessFirstLaunch clears the
    /// manager's flag before the sequence, whose steps still ask for it.
    /// </summary>
    public bool wasFirstLaunched;
    public List<ILiveOp> earlyLiveOps = new();
    public List<ILiveOp> lateLiveOps = new();
    public bool fromCore;
    public object? reviewManager;
    public object? playReviewInfo;
    /// <summary>
    /// Counts the panels opened in this arrival; it is compared with compulsoryPanelThreshold
    /// before an idle offer.
    /// </summary>
    public int numCompulsoryPanelsOpened;
    public int numOptionalPanelsOpened;
    public PanelLoad? settingsPanelLoadingOperation;
    public bool needToLoadSettingsPanel;
    /// <summary>
    /// InitStories only marks the story here; ResumeAbandonedStory plays it when the sequence gets
    /// that far.
    /// </summary>
    public bool storyAbandoned;
    public bool storyTold;
    public ILiveOp? deepLinkLiveOp;
    public bool justWonLevel;
    public RectTransform? ziza, table, logo;
    public Button? playButton;
    public Button? socialConnectionButton;
    public SceneObject? sparks;
    /// <summary>
    /// Ends the title wait in ProcessFirstLaunch and also makes StartPlaying run its body only
    /// once.
    /// </summary>
    public bool playGame;
    /// <summary>
    /// False until the zones are drawn or their time limit has passed; PlayGame ignores taps until
    /// then.
    /// </summary>
    public bool canPlay;

    public float hoursInfiniteLifes = 0.5f;
    public int coinsUpdateReward = 250;
    /// <summary>The day from which general task 0 is restored when the general prerequisites are empty (authored).</summary>
    public int generalTaskZeroRestoreDay = 6;

    /// <summary>The exit date as restored, taken before anything in this run can save over it.</summary>
    public DateTime exitDateAtStart;
    /// <summary>The title panel's load handle while it exists.</summary>
    ContentHandle<SceneObject>? titlePanelHandle;
    /// <summary>
    /// Lets UnsubscribeSignIn be called from both StartPlaying and OnDestroy, the second call doing
    /// nothing.
    /// </summary>
    bool signInSubscribed;

    public override void Awake()
    {
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Music_Home);
        NotificationManager.CancelNotifications(true);
        if (uiManager != null) canvasMemoryManager ??= uiManager.GetComponent<CanvasMemoryManager>();
        metagameMemoryManager ??= GetComponent<MetagameMemoryManager>();
        if (ScenesTransitionManager.instance != null) ScenesTransitionManager.instance.inMetagame = true;
        earlyLiveOps = LiveOpsLocator.GetEarlyLiveOps();
        lateLiveOps = LiveOpsLocator.GetLateLiveOps();
        reviewManager = new object();
        playReviewInfo = null;
        // With no progress manager the present moment stands in, so ComebackRewardDue counts from
        // this load and finds no absence.
        exitDateAtStart = ProgressManager.manager?.dateTimeOfExit ?? Clock.Now;
    }

    public override void OnDestroy()
    {
        UnsubscribeSignIn();
        StoryManager.instance?.OnCafeLeft(this);
    }

    /// <summary>
    /// The sign-in events are static, so a handler left on them would keep this component reachable
    /// and be called after the cafe has gone.
    /// </summary>
    void UnsubscribeSignIn()
    {
        if (!signInSubscribed) return;
        SocialEventsManager.OnSocialSignIn -= SocialLogin;
        SocialEventsManager.OnSocialSignOut -= SocialLogout;
        signInSubscribed = false;
    }

    public override void Start()
    {
        var pm = ProgressManager.manager;
        var ui = UIPanelManager.manager;

        // A test level leaves before anything is wired. The load-ended event is fired here because
        // WaitForAllZonesToBeDrawn, which fires it on a normal first load, is not reached.
        if (Prefs.GetInt(ConstantStrings.PlayerPrefs_TestLevel, 0) == 1)
        {
            SceneManager.LoadSceneAsync(GameBoot.LevelScene);
            EventsManager.FireInitialLoadEnded();
            return;
        }

        // The observer stays off until GiveComebackReward or the end of the sequence turns it on
        // again, so it does not act during the start flow.
        if (pushRewardNotificationObserver != null) pushRewardNotificationObserver.enabled = false;
        // Read once and kept for the whole method. With no progress manager it is false, and the
        // cafe takes the route of a return from a level.
        bool firstLoad = pm != null && pm.justLaunched;
        if (firstLoad) EventsManager.FireScriptLoadDone("InitGame", true);

        // Cleared before any story can start, so that TellStoryAfterLevel sees only one begun in
        // this load.
        if (pm != null) pm.storyInitiated = false;
        if (ui != null)
        {
            ui.metagameCamera = metagameCamera;
            ui.uiManager = uiManager;
            ui.uiTasksManager = uiTaskManager;
            ui.initGame = this;
        }
        if (UISettingsManager.manager != null) UISettingsManager.manager.uiManager = uiManager;

        // A panel that survived from an earlier cafe is kept. The load is awaited only in
        // ProcessFirstLaunch; on a return it goes on in the background.
        if (UISettingsManager.manager?.rectTransform == null)
        {
            needToLoadSettingsPanel = true;
            settingsPanelLoadingOperation = SharedCanvasMemoryManager.LoadSettingsPanel();
        }
        if (ui?.lifesPanelRectTransform == null) SharedCanvasMemoryManager.LoadLifesPanel();

        if (firstLoad)
        {
            wasFirstLaunched = true;
            CheckReadiness();
            RealTime.Guard(InitLifesAndEvents, "Lives");
        }

        RealTime.Guard(InitTasks, "Tasks");
        RealTime.Guard(() => InitUI(firstLoad), "Cafe interface");
        RealTime.Guard(InitCharacters, "Characters");
        RealTime.Guard(() => uiDialogManager?.InitDialogs(), "Dialogs");
        RealTime.Guard(() => InitStories(firstLoad), "Stories");
        if (AdsManager.instance != null) AdsManager.instance.initGame = this;
        RealTime.Guard(InitLiveOps, "Live events");

        if (firstLoad)
        {
            // The handlers are added before the routine starts, because ProcessFirstLaunch can
            // reach StartPlaying without a title panel, and that is where they are removed. Added
            // afterwards, they could outlive the title screen.
            SocialEventsManager.OnSocialSignIn += SocialLogin;
            SocialEventsManager.OnSocialSignOut += SocialLogout;
            signInSubscribed = true;
            StartRoutine(ProcessFirstLaunch());
        }
        else
        {
            RealTime.Guard(() => RemoteConfigManager.FetchData(RemoteConfigManager.FetchInterval), "Remote configuration");
            StartRoutine(ProcessComingBackFromTheCore());
        }
    }

    /// <summary>
    /// Each check is announced before it runs, and what IsReady returns is not used here, so
    /// nothing is held back by a manager that is not ready. The bank and the ads have no IsReady
    /// call in this list; their done events are fired directly.
    /// </summary>
    void CheckReadiness()
    {
        void Check(Action a, string what)
        {
            EventsManager.FireScriptAboutToStart();
            RealTime.Guard(a, what);
        }
        Check(() => AnalyticsManager.instance?.IsReady(), "Analytics readiness");
        Check(() => SettingsManager.manager?.IsReady(), "Settings readiness");
        Check(() => SaveProgress.IsReady(), "Progress file readiness");
        Check(() => ProgressManager.manager?.IsReady(), "Progress readiness");
        Check(() =>
        {
            var bank = BankManager.manager;
            EventsManager.FireScriptReadyDone(bank != null ? bank.name : nameof(BankManager), SceneObject.Alive(bank));
        }, "Bank readiness");
        Check(() => GlobalParameters.instance?.IsReady(), "Text parameters readiness");
        Check(() => ScenesTransitionManager.instance?.IsReady(), "Scene transitions readiness");
        Check(() => EventsManager.FireScriptReadyDone("AdsMediation", true), "Ads readiness");
        Check(() => StoryManager.instance?.IsReady(), "Story readiness");
        Check(() => SoundManager.Instance?.IsReady(), "Sound readiness");
    }

    void InitLifesAndEvents()
    {
        var pm = ProgressManager.manager;
        // With a progress manager its catch-up decides whether a life was taken; without one the
        // stored flag does. A taken life also sets back the available streak event, and all this
        // is settled before the lives counter is updated and started.
        bool lifeTaken = pm != null ? pm.CatchUpPendingLife() : Prefs.GetInt(ConstantStrings.PlayerPrefs_PendingRemovingLife, 0) == 1;
        if (lifeTaken) LiveOpsLocator.GetAvailableStreakLiveOp()?.DecreaseState();
        var lives = lifesCounter ?? ProgressManager.manager?.lifesCounter;
        lives?.UpdateLifes(true);
        lives?.StartLifesCounter();
    }

    public void InitTasks()
    {
        tasksManager?.StartTasks();
        CheckLostPendingTasks();
        tasksManager?.LoadChristmasControllerIfPurchased();
    }

    void InitUI(bool firstLoad)
    {
        var ui = UIPanelManager.manager;
        var pm = ProgressManager.manager;
        if (uiManager?.mainCanvas != null && !uiManager.mainCanvas.gameObject.activeSelf) uiManager.mainCanvas.gameObject.SetActive(true);
        // This cover is shown on the first load only. FirstLoadingPanelLoaded hides it once the
        // title panel is there, and WaitForAllZonesToBeDrawn destroys it.
        if (firstLoad && SceneObject.Alive(uiManager?.postLoading)) uiManager!.postLoading!.SetActive(true);
        uiManager?.StartUI();
        // The interface stays blocked from here through the start sequence, until ShowInterface or
        // a lives or tips panel releases it.
        if (ui != null) ui.metagameUIBlocked = true;
        if (pm != null && UIPanelManager.IsPastLastLevel(pm.currentLevel) && ui?.endPanelRectTransform == null)
            SharedCanvasMemoryManager.LoadEndGamePanel();
        // The toggle is set without raising its change event, so showing the stored choice is not
        // taken for a tap by the player.
        if (pm != null && !pm.enableTaskSigns && uiManager?.taskSignsToggle != null) uiManager.taskSignsToggle.SetIsOnWithoutNotify(false);
    }

    public void InitCharacters()
    {
        var director = metagameAnimationManager;
        if (director == null) return;
        // In the very first session this still reads 0, because ProcessFirstSession writes the 1
        // only after the title screen. Clients, pedestrians and idling therefore stay off until
        // something later in the flow turns them on.
        if (Prefs.GetInt(ConstantStrings.PlayerPrefs_Launched, 0) != 1)
        {
            director.clientsCanBeCreated = false;
            director.pedestriansCanBeCreated = false;
            director.mainCharacter?.SetCanIdle(false);
        }
        else
        {
            director.gameLaunched = true;
            director.mainCharacter?.SetCanIdle(true);
            if (ProgressManager.manager?.isZorirInShop == true) director.SetCanIdleZorir(true);
        }
    }

    public void InitStories(bool firstLoad)
    {
        var sm = StoryManager.instance;
        var pm = ProgressManager.manager;
        if (sm == null) return;
        // The references are handed over before the ignoreStories return, so the story manager
        // points at this cafe's objects even when no story may run.
        sm.initGame = this;
        sm.tasksManager = tasksManager;
        sm.uiTasksManager = uiTaskManager;
        sm.uiManager = uiManager;
        sm.metagameAnimationManager = metagameAnimationManager;
        sm.uiDialogManager = uiDialogManager;
        sm.canvasMemoryManager = canvasMemoryManager;
        if (pm == null || pm.ignoreStories) return;
        // An index other than -1 on the first load means the last run ended inside a story. It is
        // registered again at its stored event if it may be resumed; otherwise the stored record
        // is cleared, so the next start does not try it again.
        if (firstLoad && pm.currentStoryIndex != -1)
        {
            var story = AssetLoader.LoadStory(pm.currentStoryIndex, sm.untoldStories);
            if (story != null && story.resumeIfAbandoned)
            {
                storyAbandoned = true;
                sm.RegisterCurrentStory(story, pm.currentEventIndex);
            }
            else StoryManager.ClearStoredStory(story == null ? "no authored story has that id" : "it does not resume after a kill");
        }
        sm.SuscribeUntoldStoriesToTriggerEvents();
    }

    public void InitLiveOps()
    {
        foreach (var op in LiveOpsLocator.liveOps)
        {
            // The loading mark is cleared on unavailable events too; only then do the available
            // ones begin to load.
            op.SetResourcesBeingLoaded(false);
            if (op.IsAvailable()) op.LoadResources();
        }
    }

    // ---- repair of pending tasks a crash may have lost ----------------------------------------

    public void CheckLostPendingTasks()
    {
        var pm = ProgressManager.manager;
        if (pm == null) return;
        foreach (int z in pm.openZonesIDs.ToArray()) CheckLostPendingTasksOfZone(z);
        // General tasks belong to no shop zone and are kept under zone -1, so they have a check of
        // their own.
        CheckLostPendingGeneralTasks();
    }

    /// <summary>
    /// A missing key gets an empty list that is stored in the map, so what a caller adds to the
    /// result is kept. Even a mere check can therefore leave an empty list behind, which is why
    /// AnyTaskPending looks at counts and not at keys.
    /// </summary>
    static List<Task> ListOf<TKey>(Dictionary<TKey, List<Task>> map, TKey key) where TKey : notnull
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Task>();
        return list;
    }

    /// <summary>
    /// A pending task lives in two places, the list by type that the panels use and the list by
    /// zone, and both must be filled. The type list is used only if it exists, while the zone list
    /// is made when missing. Nothing here looks for duplicates; the callers do that first.
    /// </summary>
    static void Restore(ProgressManager pm, Task task, int zone)
    {
        if (pm.uiPendingTasksByType.TryGetValue(task.taskType, out var byType)) byType.Add(task);
        ListOf(pm.pendingTasksByZone, zone).Add(task);
        Log.Info($"Restored lost pending task {task.id}");
    }

    /// <summary>
    /// A task counts as lost when it is neither next, pending nor executed. Say zone 3 has task 2
    /// as its prerequisite and tasks 3 and 5 follow from it: if 3 is in next and 5 is nowhere and
    /// not executed, only 5 is restored.
    /// </summary>
    public void CheckLostPendingTasksOfZone(int z)
    {
        var pm = ProgressManager.manager;
        if (pm == null) return;
        var next = ListOf(pm.nextTasksByZone, z);
        // This is the very list Restore adds to, so a Contains test later in the loop sees what
        // was restored earlier in it.
        var pending = ListOf(pm.pendingTasksByZone, z);
        pm.prerequisitesIDsByZone.TryGetValue(z, out var prerequisites);
        if (prerequisites != null && prerequisites.Count > 0)
        {
            foreach (var id in prerequisites.ToArray())
            {
                var task = AssetLoader.LoadTask(id);
                if (task == null) continue;
                foreach (var post in GetPostTasks(task))
                    if (!next.Contains(post) && !pending.Contains(post) && !pm.IsTaskExecuted(post.id)) Restore(pm, post, z);
            }
        }
        else if (pending.Count == 0)
        {
            // With neither prerequisites nor pending tasks, the zone has not got past its
            // beginning, so its task 0 is the one to look for.
            var first = AssetLoader.LoadTask(new TaskID(z, 0));
            if (first != null && !next.Contains(first) && !pm.IsTaskExecuted(first.id)) Restore(pm, first, z);
        }
    }

    public void CheckLostPendingGeneralTasks()
    {
        var pm = ProgressManager.manager;
        if (pm == null) return;
        var pending = ListOf(pm.pendingTasksByZone, -1);
        pm.prerequisitesIDsByZone.TryGetValue(-1, out var prerequisites);
        if (prerequisites != null && prerequisites.Count > 0)
        {
            foreach (var id in prerequisites.ToArray())
            {
                // The task after the prerequisite is looked up by position, so pendingGeneralTasks
                // has to be in task-number order. With 6 tasks, prerequisite 4 leads to index 5,
                // while prerequisite 5 leads to 6 and is skipped.
                int n = id.nTask + 1;
                if (n < 0 || n >= pm.pendingGeneralTasks.Count) continue;
                var task = pm.pendingGeneralTasks[n];
                // The textures are filled in before the task can be handed to the lists that the
                // interface reads.
                task.PopulateTextures();
                // Only a task whose day has come can have been lost: one still waiting for its day is offered then.
                bool ready = pm.currentDayID >= task.neededDayID;
                // One prerequisite not yet executed is enough to leave the task out.
                foreach (var p in task.prerequisites) if (!pm.IsTaskExecuted(p)) { ready = false; break; }
                if (ready && !pending.Contains(task) && !pm.IsTaskExecuted(task.id)) Restore(pm, task, -1);
            }
        }
        else if (pm.currentDayID == generalTaskZeroRestoreDay && pm.pendingGeneralTasks.Count > 0)
        {
            // This applies on the one day only: with the default of 6, neither day 5 nor day 7
            // restores task 0.
            var task = pm.pendingGeneralTasks[0];
            if (!pending.Contains(task) && !pm.IsTaskExecuted(task.id)) Restore(pm, task, -1);
        }
    }

    /// <summary>The later tasks of the same zone that list this one among their prerequisites.</summary>
    public List<Task> GetPostTasks(Task task)
    {
        var list = new List<Task>();
        // The scan stops at the first number with no asset, so a zone's tasks must be numbered
        // without gaps. With tasks 0 to 4 and 6, asking for task 1 tries 2, 3 and 4, ends at 5 and
        // does not reach 6.
        for (int n = task.id.nTask + 1; ; n++)
        {
            var t = AssetLoader.LoadTask(new TaskID(task.id.zone, n));
            if (t == null) break;
            if (t.prerequisites.Contains(task.id)) list.Add(t);
        }
        return list;
    }

    // ---- first cafe load: the title screen ------------------------------------------------------

    IEnumerator ProcessFirstLaunch()
    {
        var pm = ProgressManager.manager;
        SharedCanvasMemoryManager.LoadPurchaseResources();
        // In a very first session the camera flag is left alone, unless ignorePlayerPrefs makes
        // the run count as a later one.
        if ((Prefs.GetInt(ConstantStrings.PlayerPrefs_Launched, 0) != 0 || pm?.ignorePlayerPrefs == true) && tasksManager != null)
            tasksManager.putCameraOverLastZoneOpened = true;

        if (needToLoadSettingsPanel)
        {
            // If the settings panel is not loaded when the limit passes, the title screen goes
            // ahead without waiting further.
            double s = RealTime.Seconds;
            while (settingsPanelLoadingOperation != null && !settingsPanelLoadingOperation.IsDone && RealTime.Seconds - s < WaitLimits.TitlePanel)
                yield return null;
            needToLoadSettingsPanel = false;
        }

        // The reset must come before the panel is asked for, because TitleMissing sets the flag at
        // once when there is no loader, and a later reset would throw that away.
        playGame = false;
        if (canvasMemoryManager != null)
            titlePanelHandle = canvasMemoryManager.LoadFirstLoadingPanel(FirstLoadingPanelLoaded);
        else
            TitleMissing("there is no panel loader");

        // The panel must arrive in time; once it is up, the player takes as long as they like.
        double start = RealTime.Seconds;
        while (!playGame)
        {
            // The limit applies only while no title panel is alive. Once FirstLoadingPanelLoaded
            // has stored one in firstLoading, this test stays false for as long as that panel
            // lives.
            if (!SceneObject.Alive(uiManager?.firstLoading) && RealTime.Seconds - start >= WaitLimits.TitlePanel)
            {
                TitleMissing("the title panel did not load in time");
                break;
            }
            yield return null;
        }

        // The panel is let go only after the wait, and the references are cleared with it so that
        // nothing later takes the title for still being open.
        titlePanelHandle?.Release();
        titlePanelHandle = null;
        if (uiManager != null) uiManager.firstLoading = null;
        // From here on the next cafe load takes the route back from a level; wasFirstLaunched
        // still tells this one apart.
        if (pm != null) pm.justLaunched = false;

        string? notification = NotificationManager.CheckComingFromNotification();
        if (notification != null) EventsManager.FireStartFromNotification(notification);

        if (Prefs.GetInt(ConstantStrings.PlayerPrefs_PendingEndLevelEvent, 0) == 1) RealTime.Guard(SendLevelEndEvent, "Deferred level-end report");

        SaveNewSession();
        // The flag is read before ProcessFirstSession sets it, so the first-session branch is
        // taken once per stored profile. The sequence must follow, since it depends on firstTime.
        if (Prefs.GetInt(ConstantStrings.PlayerPrefs_Launched, 0) != 0 || pm?.ignorePlayerPrefs == true) ProcessNthSession();
        else ProcessFirstSession();

        yield return GameEventsAndNarrative();
    }

    /// <summary>
    /// StartPlaying is called directly because PlayGame would refuse while canPlay is false, and
    /// with no panel there is no button to press.
    /// </summary>
    void TitleMissing(string why)
    {
        Log.Error($"Error: {why}; the game starts without the title screen");
        StartPlaying();
    }

    public void SaveNewSession()
    {
        Prefs.SetInt(ConstantStrings.PlayerPrefs_NumberOfSessions, Prefs.GetInt(ConstantStrings.PlayerPrefs_NumberOfSessions, 0) + 1);
        Prefs.Save();
    }

    public void ProcessNthSession()
    {
        SharedCanvasMemoryManager.LoadLevelPanel();
        SharedCanvasMemoryManager.LoadBankPanel();
    }

    public void ProcessFirstSession()
    {
        firstTime = true;
        // Stored at once, so a player who quits during the first story comes back to a later
        // session and not to a second first one.
        Prefs.SetInt(ConstantStrings.PlayerPrefs_Launched, 1);
        Prefs.SetString(ConstantStrings.PlayerPrefs_LastVersionPlayed, Application.version);
        Prefs.Save();
        foreach (var o in cornersToInactive) if (SceneObject.Alive(o)) o.SetActive(false);
        if (SceneObject.Alive(facade)) facade!.SetActive(true);
        EventsManager.FireFTUEStep(FTUE_STEP_NAME.Tap_Play_1);
    }

    /// <summary>
    /// The loader calls this when the title panel is ready. An empty result starts the game without
    /// a title. Otherwise the widgets are copied from the accessor and FirstScreenAnimation takes
    /// over; a panel without an accessor is still shown, only with nothing wired.
    /// </summary>
    public void FirstLoadingPanelLoaded(ContentHandle<SceneObject> handle)
    {
        var panel = handle.Result;
        if (panel == null) { TitleMissing("the title panel could not be made"); return; }
        // Storing the panel also stops the time limit in ProcessFirstLaunch.
        if (uiManager != null) uiManager.firstLoading = panel;
        var accessor = panel.GetComponent<FirstLoadingAccessor>();
        if (accessor != null)
        {
            ziza = accessor.ziza;
            table = accessor.table;
            logo = accessor.logo;
            playButton = accessor.playButton;
            socialConnectionButton = accessor.socialConnectionButton;
            sparks = accessor.sparks;
            socialConnectionButton?.onClick.AddListener(SocialEventsManager.FireSocialLoginPanelButtonTapped);
            ShowSignInButton();
            if (accessor.termsPrivacyAcceptance != null) StartRoutine(ShowTermsLater(accessor.termsPrivacyAcceptance));
            TitleScreen.ShowSaveNotice(accessor.saveNotice);
            playButton?.onClick.AddListener(PlayGame);
            // The button is hidden until FirstScreenAnimation shows it, so the player cannot press
            // play over a cafe that is still being drawn.
            if (playButton != null) playButton.gameObject.SetActive(false);
        }
        if (SceneObject.Alive(uiManager?.postLoading)) uiManager!.postLoading!.SetActive(false);
        StartRoutine(FirstScreenAnimation());
    }

    IEnumerator ShowTermsLater(SceneObject terms)
    {
        yield return Waits.RealSeconds(1f);
        // The player may have started the game during that second and the panel may be gone, hence
        // the check after the wait.
        if (SceneObject.Alive(terms)) terms.SetActive(true);
    }

    IEnumerator FirstScreenAnimation()
    {
        // The order matters: the zones are drawn and the warm-up is run before the button appears
        // and canPlay is set, so the heavy work is done by the time the player can tap.
        yield return WaitForAllZonesToBeDrawn();
        SceneWarmup.AfterCafeBuild();
        if (playButton != null && playButton.IsAlive) playButton.gameObject.SetActive(true);
        canPlay = true;
        Log.Info("Title screen ready");
        // Each piece travels by its own size from where it was authored: a logo 300 high at local
        // y 900 ends at 600. A missing piece measures 0 and Slide skips it.
        Slide(ziza, new Vector3(Width(ziza), 0, 0));
        Slide(table, new Vector3(0, Height(table), 0));
        Slide(logo, new Vector3(0, -Height(logo), 0));
        if (SceneObject.Alive(sparks)) sparks!.SetActive(true);
    }

    static float Width(RectTransform? r) => r != null ? r.sizeDelta.X : 0f;
    static float Height(RectTransform? r) => r != null ? r.sizeDelta.Y : 0f;

    static void Slide(RectTransform? r, Vector3 by)
    {
        if (r == null || !r.IsAlive) return;
        // The target is worked out once, from the position at this moment, and OutBack overshoots
        // it slightly before settling. Calling Slide twice would add the two distances together.
        RealTime.Guard(() => r.transform.DOLocalMove(r.transform.localPosition + by, 1f).SetEase(Ease.OutBack), "Title animation");
    }

    public void PlayGame()
    {
        // Taps are ignored while the settings panel lies over the title.
        if (!canPlay || UIPanelManager.manager?.settingsPanelOpened == true) return;
        StartPlaying();
    }

    /// <summary>
    /// Both the button and TitleMissing end here, and a second call returns at once, so the start
    /// time, the receipts and the unsubscribing are handled once. playPressedAt feeds the waiting
    /// time logged when the sequence ends.
    /// </summary>
    void StartPlaying()
    {
        if (playGame) return;
        playGame = true;
        playPressedAt = RealTime.Seconds;
        if (ProgressManager.manager != null) ProgressManager.manager.InInitialScreen = false;
        Prefs.SetInt(ConstantStrings.PlayerPrefs_DownloadFromCloud, 0);
        Prefs.Save();
        // Only now is the progress the one played on and saved, so a purchase the last run left ungranted lands here.
        RealTime.Guard(() => BankManager.manager?.purchaseManager.GrantUnfinishedReceipts(), "Unfinished purchases");
        // The sign-in button leaves with the title, so there is nothing left for the handlers to
        // refresh.
        UnsubscribeSignIn();
    }

    /// <summary>
    /// The button shows when no service is connected, and also when no service list can be found.
    /// SocialLogin and SocialLogout both come here and ignore which provider changed, since the
    /// state is read afresh.
    /// </summary>
    void ShowSignInButton()
    {
        if (socialConnectionButton == null || !socialConnectionButton.IsAlive) return;
        var services = connectedServices ?? SocialSignIn.instance?.connectedServices;
        socialConnectionButton.gameObject.SetActive(services == null || services.IsAllServicesDisconnected());
    }

    public void SocialLogin(ISocialSignInInfo provider) => ShowSignInButton();
    public void SocialLogout(ISocialSignInInfo service) => ShowSignInButton();

    /// <summary>
    /// Both routes use this wait. Without a tasks manager it does not wait for zones at all, and
    /// after the limit it goes on with the cafe as drawn so far.
    /// </summary>
    IEnumerator WaitForAllZonesToBeDrawn()
    {
        double start = RealTime.Seconds;
        while (tasksManager != null && !tasksManager.allZonesDrawn)
        {
            if (RealTime.Seconds - start >= WaitLimits.ZonesDrawn)
            {
                Log.Error("Error: the cafe's zones did not finish drawing in time; going on with what is drawn");
                break;
            }
            yield return null;
        }
        if (SceneObject.Alive(uiManager?.postLoading))
        {
            uiManager!.postLoading!.SetActive(false);
            SceneObject.Destroy(uiManager.postLoading);
            uiManager.postLoading = null;
        }
        UIPanelManager.manager?.ShowLoadingImage(false);
        // One more frame passes with the covers gone before the load is reported as ended, and
        // only the first load of a run reports it.
        yield return null;
        if (wasFirstLaunched) EventsManager.FireInitialLoadEnded();
    }

    // ---- back from a level ---------------------------------------------------------------------

    IEnumerator ProcessComingBackFromTheCore()
    {
        var ui = UIPanelManager.manager;
        // Panels that outlived the level scene are reused, and only missing ones are loaded.
        if (ui?.levelPanelRectTransform == null) SharedCanvasMemoryManager.LoadLevelPanel();
        if (ui?.bankPanelRectTransform == null) SharedCanvasMemoryManager.LoadBankPanel();
        if (ui != null) ui.canvasWorldCamera = uiTaskManager?.uiCamera;
        if (tasksManager != null)
        {
            // A task left over from an earlier visit would make ContinueTasks return at once and
            // keep uiIsInactive false, so no idle offer could come.
            tasksManager.lastTaskChecked = null;
            tasksManager.putCameraOverLastZoneOpened = true;
        }
        // Must be set before the sequence starts: it allows the interstitial step and sends
        // ContinueStoryOrDialog to the won level's story.
        fromCore = true;

        yield return WaitForAllZonesToBeDrawn();

        var cloud = FirebaseManager.instance;
        if (cloud != null)
        {
            RealTime.Guard(cloud.CheckConnectionsErrorsAndSolveConflicts, "Cloud conflict check");
            double start = RealTime.Seconds;
            // The sequence is held until the conflict is settled, the cloud object is gone or the
            // limit passes, so that stories and rewards do not normally start on progress still in
            // dispute.
            while (cloud.IsAlive && cloud.NeedToSolveConflict)
            {
                if (RealTime.Seconds - start >= WaitLimits.ConflictSolving)
                {
                    Log.Error("Error: the cloud conflict was not solved in time; the cafe goes on");
                    break;
                }
                yield return null;
            }
        }

        yield return GameEventsAndNarrative();
    }

    // ---- the deferred level-end report --------------------------------------------------------

    public void SendLevelEndEvent()
    {
        string missionId = Prefs.GetString(ConstantStrings.PlayerPrefs_LastMissionID, "");
        // Without stored statistics there is nothing true to report.
        if (missionId.Length > 0)
        {
            var pm = ProgressManager.manager;
            // The report uses the level before the current one: with currentLevel at 13, the coins
            // of a success are booked under "LEVEL_12".
            int current = pm?.currentLevel ?? 1;
            string success = Prefs.GetString(ConstantStrings.PlayerPrefs_SuccessLastPlayedLevel, "");
            static int I(string key) => Prefs.GetInt(key, 0);
            // The invariant culture keeps the numbers in the same form whatever the device's
            // language.
            string S(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (success == "1")
                EventsManager.FireVirtualCurrencyEarned(pm?.coins ?? 0, I(ConstantStrings.PlayerPrefs_CoinsGainedBeforeSendingLevelEndEvent),
                    string.Format("{0}_{1}", "LEVEL", S(current - 1)));
            string initials = string.Format("{0}_{1}", S(I(ConstantStrings.PlayerPrefs_NumMovsLastPlayedLevel)), S(I(ConstantStrings.PlayerPrefs_InitialTilesCostLastPlayedLevel)));
            // A success reports progress as 100 in place of the stored figure: 5 moves left, 2
            // triggers and no reshuffles give "5_2_0_100".
            string results = string.Format("{0}_{1}_{2}_{3}", S(I(ConstantStrings.PlayerPrefs_RemainingMovsLastPlayedLevel)),
                S(I(ConstantStrings.PlayerPrefs_TriggersCreatedLastPlayedLevel)), S(I(ConstantStrings.PlayePrefs_ReshufflesLastPlayedLevel)),
                success == "1" ? "100" : S(I(ConstantStrings.PlayerPrefs_LastStoredProgressLevelCompleted)));
            // The seven counts are told apart by position alone, so their order is part of the
            // format; a key that was never stored counts as 0.
            string help = string.Format("{0}_{1}_{2}_{3}_{4}_{5}_{6}", S(I(ConstantStrings.PlayerPrefs_DoubleBeeUsedLastPlayedLevel)),
                S(I(ConstantStrings.PlayerPrefs_BHVUsedLastPlayedLevel)), S(I(ConstantStrings.PlayerPrefs_MulticolorUsedLastPlayedLevel)),
                S(I(ConstantStrings.PlayerPrefs_StrawUsedLastPlayedLevel)), S(I(ConstantStrings.PlayerPrefs_HandUsedLastPlayedLevel)),
                S(I(ConstantStrings.PlayerPrefs_HammerUsedLastPlayedLevel)), S(I(ConstantStrings.PlayerPrefs_ContinuesUsedLastPlayedLevel)));
            EventsManager.FireLevelCompleted(current - 1, missionId, Prefs.GetString(ConstantStrings.PlayerPrefs_LevelNameLastPlayedLevel, ""),
                success, initials, results, help);
        }
        else Log.Warning("A level-end report was pending but no statistics were stored; nothing is sent");
        // Sent once: a later start must not report the same attempt again.
        Prefs.SetInt(ConstantStrings.PlayerPrefs_PendingEndLevelEvent, 0);
        Prefs.Save();
    }
}

/// <summary>The widgets of the title panel, filled in by its builder.</summary>
public class FirstLoadingAccessor : Component
{
    /// <summary>
    /// FirstLoadingPanelLoaded copies what it needs from here into InitGame and tests for null, so
    /// a title panel may lack some of these widgets.
    /// </summary>
    public RectTransform? ziza, table, logo, playButtonRectTransform, socialConnectionRectTransform;
    /// <summary>
    /// Turned on by ShowTermsLater a second after the panel arrives.
    /// </summary>
    public SceneObject? termsPrivacyAcceptance;
    public LocalizedText? saveNotice;
    public Button? playButton, socialConnectionButton;
    public SceneObject? sparks;
}
