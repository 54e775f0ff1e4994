/*
 * Register ties each scene number to a build callback on the given engine and fills the services
 * and templates the scenes draw on; the level number goes to LevelSceneBuilder. The builders
 * create their objects in code and set the references between components by hand, so the order of
 * creation, wiring and activation matters. The loading scene comes first: its managers are later
 * reached through static instances, as when the cafe takes its lives counter from ProgressManager.
 * The tellStories slot carries the stories option from Register to BuildLoadingScene.
 */
using System.Runtime.CompilerServices;
using System.Numerics;
using Merrowby;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Text;
using Merrowby.Platform.Ui;

/// <summary>
/// Builds the game's three scenes: the loading scene with the persistent managers and the loading screen,
/// the cafe with its controller, and the level scene. Until the cafe's heads-up display and the level's
/// screens exist, each of the two playing scenes carries a small stand-in button for the round trip.
/// </summary>
public static class StartupScenes
{
    // Weakly keyed: every test world registers an engine of its own, and a finished one must be collectable.
    static readonly ConditionalWeakTable<Engine, object> hooked = new();
    /// <summary>
    /// Starts as true, so stories are told unless Register stores something else.
    /// </summary>
    static readonly EngineSlot<bool> tellStoriesSlot = new(() => true);
    /// <summary>
    /// Returned by reference, so a plain assignment to tellStories writes into the slot.
    /// </summary>
    static ref bool tellStories => ref tellStoriesSlot.Ref;

    /// <summary>Registers the scenes and the title panel, and applies the developer switches.</summary>
    public static void Register(Engine engine, GameBootOptions options)
    {
        ApplyDeveloperSwitches(options);
        // First, so that nothing in the start reads a clock set back since the last run.
        DatesManager.HoldClockAtLatestSeen(engine);
        tellStories = options.Stories;
        // TryAdd fails for an engine already in the table, so registering twice still leaves one
        // PumpCallbacks hook per engine. The stored value is only a filler; the key is what
        // counts. The lock guards the table, which all engines share.
        lock (hooked)
            if (hooked.TryAdd(engine, hooked)) engine.AddFrameStartHook(Content.PumpCallbacks);
        engine.Scenes.Register(GameBoot.LoadingScene, "Loading", BuildLoadingScene);
        engine.Scenes.Register(GameBoot.CafeScene, "Cafe", BuildCafeScene);
        engine.Scenes.Register(GameBoot.LevelScene, "Level", Merrowby.Level.LevelSceneBuilder.Build);
        Merrowby.Level.LevelSceneBuilder.WireSceneFlow();
        LevelServices.Fill();
        CoreServices.Fill();
        Templates.Register(CanvasMemoryManager.FirstLoadingPanelAddress, TitleScreen.Build);
        TutorialWidgets.Register();
    }

    /// <summary>
    /// "--level N" starts level N as the developer test level. Without it the switch is cleared, so a run
    /// with the switch never leaves the next ordinary run stuck in test mode.
    /// </summary>
    public static void ApplyDeveloperSwitches(GameBootOptions options)
    {
        // A missing number, zero or a negative one does not match and takes the clearing branch,
        // so "--level 0" behaves like no switch.
        if (options.TestLevel is int n && n >= 1)
        {
            Prefs.SetInt(ConstantStrings.PlayerPrefs_TestLevel, 1);
            Prefs.SetInt(ConstantStrings.PlayerPrefs_TestLevelNumber, n);
        }
        else if (Prefs.HasKey(ConstantStrings.PlayerPrefs_TestLevel))
        {
            // Only the on/off key is removed; the stored level number stays.
            Prefs.DeleteKey(ConstantStrings.PlayerPrefs_TestLevel);
        }
    }

    // ---- scene 0 -------------------------------------------------------------------------------

    static SceneObject Manager(string name) => new(name);

    public static void BuildLoadingScene(Scene scene)
    {
        // Managers wake in creation order; none reads another at creation.
        // The hub takes its providers from its own object when it wakes.
        var signIn = Manager("SocialSignIn");
        signIn.AddComponent<FacebookSignIn>();
        signIn.AddComponent<AppleSignIn>();
        signIn.AddComponent<GoogleSignIn>();
        // Has to remain the last component added here: woken earlier, the hub would miss the
        // providers added after it.
        signIn.AddComponent<SocialSignIn>();
        Manager("FirebaseManager").AddComponent<FirebaseManager>();
        Manager("FacebookDataInitializer").AddComponent<FacebookDataInitializer>();
        Manager("AnalyticsManager").AddComponent<AnalyticsManager>();
        Manager("AdsManager").AddComponent<AdsManager>();
        Manager("BankManager").AddComponent<BankManager>();
        Manager("SoundManager").AddComponent<SoundManager>();
        var settings = Manager("SettingsManager").AddComponent<SettingsManager>();
        settings.languages = new List<string>();
        // The list holds display names, not codes, in the order of Localization.Languages.
        foreach (var code in Localization.Languages) settings.languages.Add(Localization.LanguageName(code));
        // Keeps the list from being empty when no language is found.
        if (settings.languages.Count == 0) settings.languages.Add(SettingsManager.DefaultLanguage);

        var progressObject = Manager("ProgressManager");
        // One counter is shared by the focus controller and the progress manager, and
        // BuildCafeScene hands the same one to InitGame, so they all work on the same lives.
        var lives = progressObject.AddComponent<LifesCounter>();
        progressObject.AddComponent<OnFocusController>().lifesCounter = lives;
        var progress = progressObject.AddComponent<ProgressManager>();
        progress.lifesCounter = lives;
        progress.dailyRewardWeeks = DailyRewardWeeks.Load();

        Manager("ScenesTransitionManager").AddComponent<ScenesTransitionManager>();
        Manager("GlobalParameters").AddComponent<GlobalParameters>();
        var stories = Manager("StoryManager").AddComponent<StoryManager>();
        // With stories switched off the manager still exists; it just gets no authored stories.
        if (tellStories) stories.LoadAuthoredStories();
        Manager("DeepLinkManager").AddComponent<DeepLinkManager>();
        Manager("UISettingsManager").AddComponent<UISettingsManager>();
        BuildPanelManager();
        // Comes after the managers, because the screen picks up SocialSignIn.instance while it is
        // being built.
        BuildLoadingScreen();
    }

    static void BuildPanelManager()
    {
        SharedCanvasBuilder.Build();
        ReminderStack.Build();
    }

    static void BuildLoadingScreen()
    {
        var root = LoadingSceneBuilder.Build();
        var menu = root.AddComponent<StartMenu>();
        // loadingBar is not set here, and without it StartMenu.SetBar shows progress through this
        // screen alone.
        menu.screen = root.GetComponent<LoadingScreen>();
        // The bar is drawn by the screen; its container and the ready mark are the screen's parts.
        menu.loadingBarContainer = root.transform.Find("BarBack")?.gameObject;
        var ready = new SceneObject("Message", root.transform);
        ready.transform.localPosition = new Vector3(4.9f, -1.6f, 0);
        var mark = ready.AddComponent<Merrowby.Platform.Drawing.SpriteRenderer>();
        mark.spriteName = "star";
        mark.color = new Color(1f, 0.85f, 0.3f);
        mark.sortingOrder = 2;
        ready.transform.localScale = new Vector3(0.6f, 0.6f, 1);
        // The ready mark starts hidden and is handed to StartMenu as its message.
        ready.SetActive(false);
        menu.message = ready;
        menu.socialSignIn = SocialSignIn.instance;
        // Switched on once the fields are filled, since StartMenu.Awake already reads
        // loadingBarContainer.
        root.SetActive(true);
    }

    // ---- scene 1 -------------------------------------------------------------------------------

    public static void BuildCafeScene(Scene scene)
    {
        var uiRoot = new SceneObject("CafeCanvas");
        // Kept inactive while it is wired, so its components do not wake with references still
        // unset. The world object below is treated the same way.
        uiRoot.SetActive(false);
        var canvas = Ui.Canvas(uiRoot, 10);
        var uiManager = uiRoot.AddComponent<UIManager>();
        var uiTasks = uiRoot.AddComponent<UITasksManager>();
        var dialogs = uiRoot.AddComponent<UIDialogManager>();
        dialogs.ftueKeys = AssetLoader.LoadFTUEKeys();
        var panels = uiRoot.AddComponent<CanvasMemoryManager>();
        uiManager.mainCanvas = canvas;

        var play = Ui.Button("CafePlayButton", uiRoot.transform, new Vector2(0, -380), new Vector2(360, 130), new Color(0.35f, 0.72f, 0.4f), "Core/Play");
        play.onClick.AddListener(uiManager.ShowLevelPanel);

        var postLoading = Ui.Image("PostLoading", uiRoot.transform, Vector2.Zero, Vector2.Zero, new Color(0.98f, 0.86f, 0.7f));
        // The image is created with zero size and takes its real size from the parent here,
        // covering the whole canvas.
        postLoading.rectTransform.StretchToParent();
        postLoading.gameObject.SetActive(false);
        uiManager.postLoading = postLoading.gameObject;

        var panelsParent = new SceneObject("Panels", uiRoot.transform);
        panelsParent.AddComponent<RectTransform>().StretchToParent();
        panels.panelsParent = panelsParent.transform;
        uiRoot.AddComponent<UILifeRequestsManager>().memoryManager = panels;

        var world = new SceneObject("CafeWorld");
        world.SetActive(false);
        var memory = world.AddComponent<MetagameMemoryManager>();
        var director = world.AddComponent<MetagameAnimationManager>();
        director.mainCharacter = CharacterFactory.Create(CharacterFactory.Ziza, world.transform);
        director.metaGame = world.transform;
        director.publicistZizaDialogMan = Dialog.Load("publicist_man");
        director.publicistZizaDialogWoman = Dialog.Load("publicist_woman");
        memory.charactersParent = world.transform;
        // Called after the main character and the characters' parent are set, as it receives both
        // director and memory. The tasks, facade and corners it returns feed the wiring below.
        var cafe = CafeWorldBuilder.Build(director, memory);
        var tasks = cafe.tasks;
        director.uiManager = uiManager;
        director.dialogManager = dialogs;
        director.cameraManager = tasks.cameraManager;
        tasks.uiManager = uiManager;
        tasks.uiTasksManager = uiTasks;
        tasks.dialogManager = dialogs;
        dialogs.uiManager = uiManager;
        dialogs.mainAnimatedCharacter = director.mainCharacter;
        // Read only after CafeWorldBuilder.Build has had the director; this method does not assign
        // friendCharacter itself.
        dialogs.friendAnimatedCharacter = director.friendCharacter;
        dialogs.newPendingTaskAvailable = uiTasks.NewPendingTaskAvailable;
        uiManager.tasksManager = tasks;
        var rewards = RewardDisplay.Attach(world, out var filler, out var push);
        // Gathers the references from both the canvas and the world, so it is added once the tasks
        // and the reward display exist.
        var init = world.AddComponent<InitGame>();
        init.uiManager = uiManager;
        init.uiTaskManager = uiTasks;
        init.uiDialogManager = dialogs;
        init.canvasMemoryManager = panels;
        init.tasksManager = tasks;
        init.metagameAnimationManager = director;
        init.rewardDisplay = rewards;
        init.rewardDisplayInfoFiller = filler;
        init.pushRewardNotificationObserver = push;
        // Stays null when no progress manager exists, for example if the cafe is built without the
        // loading scene before it.
        init.lifesCounter = ProgressManager.manager?.lifesCounter;
        init.facade = cafe.facade;
        init.cornersToInactive.AddRange(cafe.corners);
        CafeSideButtons.Attach(uiManager);
        SocialPanelsTemplate.Build();
        // The canvas is activated before the world, so the UI managers are awake by the time
        // InitGame, which holds references to them, wakes.
        uiRoot.SetActive(true);
        world.SetActive(true);
    }

    // ---- scene 2 -------------------------------------------------------------------------------

    public static void BuildLevelScene(Scene scene)
    {
        var levelObject = new SceneObject("LevelManager");
        // Inactive until GameField is set, so LevelManager does not wake without its field.
        levelObject.SetActive(false);
        var field = new SceneObject("GameField", levelObject.transform);
        var lm = levelObject.AddComponent<LevelManager>();
        lm.GameField = field.transform;
        levelObject.SetActive(true);

        var uiRoot = new SceneObject("LevelCanvas");
        Ui.Canvas(uiRoot, 10);
        var bg = Ui.Image("Background", uiRoot.transform, Vector2.Zero, Vector2.Zero, new Color(0.55f, 0.78f, 0.86f));
        bg.rectTransform.StretchToParent();
        Ui.Image("BoardArea", uiRoot.transform, new Vector2(0, 20), new Vector2(900, 720), new Color(0.3f, 0.45f, 0.6f, 0.6f), "rounded");
        var back = Ui.Button("BackButton", uiRoot.transform, new Vector2(-760, -420), new Vector2(300, 110), new Color(0.85f, 0.45f, 0.35f), "Common/Close", closing: true);
        back.onClick.AddListener(() =>
        {
            // Looked up at the click rather than at build time; without a manager the click does
            // nothing. The routine is started on the manager, so it does not belong to an object
            // of the level being left.
            var stm = ScenesTransitionManager.instance;
            if (stm != null) stm.StartRoutine(stm.ToMetagameFromLevel());
        });
    }
}
