/*
 * Boots the game inside a StartupWorld and checks two sides of its start: the order in which the
 * managers report, and what happens when something the start waits for stays silent. Both tests
 * prepare their hooks first, call Boot, then drive the game with StepUntil until a condition
 * holds. The second test runs once per name in Waits, and that name picks the limit to set, the
 * twin or sabotage to plant, the route through the game and the closing checks. The nested
 * components at the end are those twins and saboteurs.
 */
using Merrowby.Platform.Audio;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Tests.Startup;
using Merrowby.Metagame;

namespace Merrowby.Tests.Core;

public class StartupOrderTests
{
    /// <summary>The managers come up in one fixed order: each report names who loaded or initialised.</summary>
    [Fact]
    public void The_managers_report_their_load_and_init_in_the_start_up_order()
    {
        using var w = new StartupWorld();
        var reports = new List<string>();
        var measured = new List<int>();
        // The ok flag is left out of the record, so the lists compare names and order only.
        void Load(string name, bool ok) => reports.Add("load " + name);
        void Init(string name, bool ok) => reports.Add("init " + name);
        void Step(int number, int ms) => measured.Add(number);
        // Subscribed before Boot, so that the very first reports are caught too.
        EventsManager.OnScriptLoadDone += Load;
        EventsManager.OnScriptInitDone += Init;
        EventsManager.OnInitialLoadingStep += Step;
        try
        {
            w.Boot();
            // The last report comes from the attribution step; the cafe's own reports come later.
            Assert.True(w.StepUntil(() => StartMenu.instance!.currentStep >= 17, 600));
        }
        finally
        {
            // The events are static and would otherwise keep calling into this test's lists.
            // Converting the same local function again gives an equal delegate, which is how -=
            // finds what += added.
            EventsManager.OnScriptLoadDone -= Load;
            EventsManager.OnScriptInitDone -= Init;
            EventsManager.OnInitialLoadingStep -= Step;
        }

        // Compared element by element, so a missing, extra or swapped report fails the test.
        Assert.Equal(new[]
        {
            "load AnalyticsManager", "init AnalyticsManager",
            "load LiveOpsLocator", "init LiveOpsLocator",
            "init RemoteConfig",
            "init " + StartMenu.SoundEngineReportName, "load SoundManager", "init SoundManager",
            "load SettingsManager", "init SettingsManager",
            "load SaveProgress", "init SaveProgress",
            "load ProgressManager", "init ProgressManager",
            "load BankManager", "init BankManager",
            "load ScenesTransitionManager", "init ScenesTransitionManager",
            "load AdsManager", "init AdsManager",
            "load GlobalParameters", "init GlobalParameters",
            "load StoryManager", "init StoryManager",
            "init " + AdjustManager.ReportName,
        }, reports);
        // The analytics figures are held back and sent right after the first other load and init.
        Assert.Equal(new[] { 3, 1, 4, 2 }, measured.Take(4));
        // One step number is expected per report. With the 25 reports above, the first four
        // numbers are 3, 1, 4, 2 and the rest must run from 5 to 25, which is Range(5, 21).
        Assert.Equal(Enumerable.Range(5, reports.Count - 4), measured.Skip(4));
    }

    /// <summary>
    /// Each name needs its own arm in the first switch, and in the last one too when no log line
    /// proves the wait. A name without an arm would only run an ordinary start.
    /// </summary>
    public static TheoryData<string> Waits => new() { "backend", "sound engine", "title", "zones", "cloud conflict", "consent" };

    /// <summary>Each outside thing the start waits for is given a twin that never answers: the wait gives up at
    /// its limit, says so, and the game goes on to a working cafe.</summary>
    [Theory]
    [MemberData(nameof(Waits))]
    public void A_wait_for_something_that_never_answers_ends_at_its_limit_and_the_game_goes_on(string wait)
    {
        using var w = new StartupWorld();
        // Stays null for the backend and the sound engine, which are proved through menu.absent
        // instead of a log line.
        string? expectedLog = null;
        // Limits and twins are set before Boot, so the start already meets them on its first step.
        switch (wait)
        {
            case "backend":
                WaitLimits.Backend = 1f;
                new SceneObject("SilentBackend").AddComponent<SilentBackend>();
                break;
            case "sound engine":
                WaitLimits.SoundEngine = 1f;
                Sound.Use(new SoundEngine());
                break;
            case "title": WaitLimits.TitlePanel = 1f; expectedLog = "the title panel did not load in time"; break;
            case "zones": WaitLimits.ZonesDrawn = 1f; expectedLog = "zones did not finish drawing in time"; break;
            case "cloud conflict":
                WaitLimits.ConflictSolving = 1f;
                new SceneObject("SilentBackend").AddComponent<ConflictNeverSolved>();
                expectedLog = "cloud conflict was not solved in time";
                break;
            case "consent":
                WaitLimits.Consent = 1f;
                new SceneObject("SilentAds").AddComponent<ConsentNeverAnswers>();
                expectedLog = "Ad consent did not answer in time";
                break;
        }

        w.Boot();
        if (wait == "title")
            // Registered after the game's own title: a panel that is gone before it can be shown.
            Templates.Register(CanvasMemoryManager.FirstLoadingPanelAddress, VanishingPanel);
        if (wait == "zones")
        {
            // The saboteur needs a living TasksManager to act on, so it can only be planted once
            // the booted game has made one.
            Assert.True(w.StepUntil(() => SceneObject.FindObjectOfType<TasksManager>() != null, 1200));
            var tasks = SceneObject.FindObjectOfType<TasksManager>()!;
            tasks.gameObject.AddComponent<ZonesNeverDrawn>().tasks = tasks;
        }
        // Held from here on, so the closing check of absent reads this same menu whatever
        // StartMenu.instance points to by then.
        var menu = StartMenu.instance!;
        if (wait == "title")
            // Without a title the game starts by itself once the limit is over.
            Assert.True(w.StepUntil(() => w.Cafe?.playGame == true, 1200), "the game never started without its title");
        else
        {
            Assert.True(w.StepUntil(() => w.Cafe?.canPlay == true, 1200), "the title screen never became playable");
            w.Tap(w.FindButton("PlayButton"));
        }
        Assert.True(w.StepUntil(() => w.Cafe!.sequenceEnded, 1200), "the cafe's sequence never ended");

        if (wait is "cloud conflict" or "consent")
        {
            w.TapPlayThroughLevelPanel();
            Assert.True(w.StepUntil(() => LevelManager.Instance is { gameState: GameState.Playing }, 1200), "the level never started");
            // A won level is what asks for the interstitial; the consent it needs never comes.
            ProgressManager.manager!.justWonLevel = wait == "consent";
            w.Tap(w.FindButton("BackButton"));
            // The cafe had already ended its sequence before the level, so sequenceEnded alone
            // could not tell the return from the first visit; fromCore does.
            Assert.True(w.StepUntil(() => w.Cafe is { fromCore: true, sequenceEnded: true }, 1200), "the cafe never came back");
        }

        switch (wait)
        {
            case "backend": Assert.Contains("backend", menu.absent); break;
            case "sound engine": Assert.Contains("sound engine", menu.absent); Assert.True(Sound.IsInitialized); break;
            // The cast also proves that the twin was the ads manager in use, since it throws for
            // any other type.
            case "consent": Assert.False(((ConsentNeverAnswers)AdsManager.instance!).interstitialShown); break;
        }
        if (expectedLog != null) Assert.Contains(w.LogLines, l => l.Contains(expectedLog, StringComparison.Ordinal));
        // Whichever wait was cut short, the progress must be initialised and the end of the
        // initial load announced.
        Assert.True(ProgressManager.manager!.progressInitialized);
        Assert.Contains("InitialLoadEnded", w.Hub);
    }

    private static SceneObject VanishingPanel()
    {
        var root = SceneObject.CreateTemplate("FirstLoading");
        root.AddComponent<Vanish>();
        return root;
    }

    sealed class Vanish : Component
    {
        public override void Awake() => SceneObject.Destroy(gameObject);
    }

    sealed class SilentBackend : FirebaseManager
    {
        /// <summary>
        /// The base Init is not called, so the start-up work it holds never begins.
        /// </summary>
        public override void Init() { }
    }

    sealed class ConflictNeverSolved : FirebaseManager
    {
        /// <summary>
        /// Raises the flag and does nothing to solve the conflict, so the wait can only end by its
        /// limit.
        /// </summary>
        public override void CheckConnectionsErrorsAndSolveConflicts() => NeedToSolveConflict = true;
    }

    // Stops the zone drawing every frame, so the cafe's zones never finish.
    sealed class ZonesNeverDrawn : Component
    {
        public TasksManager? tasks;
        /// <summary>
        /// The field is assigned just after AddComponent returns, so the null check covers the time
        /// before that.
        /// </summary>
        public override void Update() => tasks?.StopAllRoutines();
    }

    sealed class ConsentNeverAnswers : AdsManager
    {
        public bool interstitialShown;
        /// <summary>
        /// Says yes every time, so this check is not what holds the interstitial back in the
        /// consent case.
        /// </summary>
        public override bool CanShowInsterstitial() => true;
        public override void RequestConsent() { }
        public override void ShowInterstitialVideo() => interstitialShown = true;
    }
}
