/*
 * Drives the cafe's arrival sequence piece by piece: which event panels open, how pop-ups use up
 * the budget, how an opening link is read and when rewards are due. Most tests add a disabled
 * InitGame to a bare scene object, set its fields directly and let Run step one of its coroutines
 * to the end. The fakes replace the panels and reward cards, so that counters and flags alone show
 * the decisions. Turn order and preferences are held outside the cafe, so they carry over from one
 * cafe object to the next within a test.
 */
using System.Collections;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

namespace Merrowby.Tests.Startup;

public class CafeSequenceTests
{
    /// <summary>
    /// Available, loaded and with a panel at all times, so whether it opens depends on the
    /// sequence's own rules, and opened counts how often it did.
    /// </summary>
    sealed class PanelOp : ILiveOp
    {
        readonly LiveOpInfo info;
        public int opened;
        public PanelOp(string name, string url = "", LiveOpType type = LiveOpType.Offer) { info = new LiveOpInfo { liveOpName = name, eventURL = url, liveOpType = type }; }
        public bool IsAvailable() => true;
        public string GetLiveOpName() => info.liveOpName;
        public LiveOpType GetLiveOpType() => info.liveOpType;
        public LiveOpInfo GetLiveOpInfo() => info;
        public bool HasPanel() => true;
        public bool AreBasicResourcesLoaded() => true;
        public void OpenPanel() => opened++;
    }

    /// <summary>
    /// Its answers are set by the test, and its card routines end at once, so the sequence runs
    /// through without any taps while still counting the pop-ups.
    /// </summary>
    class ScriptedCafe : InitGame
    {
        public bool updated, daily;
        public override bool GameUpdated() => updated;
        public override bool DailyRewardNeeded() => daily;
        // The budget is counted here; the cards themselves are tested with their flows.
        public override IEnumerator ShowUpdateReward() { yield break; }
        public override IEnumerator ShowDailyReward() { yield break; }
    }

    sealed class CountingDisplay : RewardDisplay
    {
        public int left;
        /// <summary>
        /// Yields true as many times as left says and false from then on: with 1 it gives true,
        /// then false; with 0 it gives false at once.
        /// </summary>
        public override bool DisplayReward(bool showPanel) => left-- > 0;
    }

    static T Cafe<T>() where T : InitGame, new()
    {
        var o = new SceneObject("CafeWorld");
        var c = o.AddComponent<T>();
        c.enabled = false; // no scene start-up: the tests drive the sequence themselves
        return c;
    }

    /// <summary>
    /// A routine that never finishes fails the test after 600 frames instead of hanging it.
    /// </summary>
    static void Run(StartupWorld w, Component host, IEnumerator routine)
    {
        var r = host.StartRoutine(routine);
        Assert.True(w.StepUntil(() => !r.IsRunning, 600));
    }

    [Fact]
    public void One_event_panel_opens_per_arrival_and_the_others_take_their_turns_at_the_next()
    {
        using var w = new StartupWorld();
        var ops = new[] { new PanelOp("A"), new PanelOp("B"), new PanelOp("C"), new PanelOp("D") };
        var shown = new List<string>();
        // Four panels need five arrivals to show that the turn comes round to A again.
        for (int sequence = 0; sequence < 5; sequence++)
        {
            var cafe = Cafe<InitGame>();
            cafe.wasFirstLaunched = true;
            // The counters run on across arrivals, so comparing them with this copy finds the
            // panel opened in this one.
            var before = ops.Select(o => o.opened).ToArray();
            Run(w, cafe, LaunchAll(cafe, ops));
            Assert.Equal(1, cafe.numOptionalPanelsOpened);
            shown.Add(string.Concat(ops.Where((o, i) => o.opened > before[i]).Select(o => o.GetLiveOpName())));
            // The next arrival gets a new cafe object, so the turns cannot depend on anything this
            // one remembers.
            SceneObject.DestroyImmediate(cafe.gameObject);
        }
        // The one that waited longest goes first; the one just shown sits the next arrival out.
        Assert.Equal(new[] { "A", "B", "C", "D", "A" }, shown);
    }

    static IEnumerator LaunchAll(InitGame cafe, IEnumerable<ILiveOp> ops)
    {
        var list = ops.ToList();
        // Sorting has to come before launching, since the panels are offered in list order and the
        // first suitable one takes the turn.
        InitGame.PutWaitingFirst(list);
        foreach (var op in list) yield return cafe.LaunchLiveOp(op, 3, 2, false);
    }

    [Fact]
    public void A_forced_launch_from_the_link_opens_even_with_the_budget_used()
    {
        using var w = new StartupWorld();
        var op = new PanelOp("Summer");
        // Everything speaks against opening: the panel was just shown, both counters stand at 5
        // and both numbers passed are 0. The forced flag alone must get it through.
        OptionalPanelController.OptionalPanelOpened("Summer");
        var cafe = Cafe<InitGame>();
        cafe.numCompulsoryPanelsOpened = 5;
        cafe.numOptionalPanelsOpened = 5;
        Run(w, cafe, cafe.LaunchLiveOp(op, 0, 0, true));
        Assert.Equal(1, op.opened);
    }

    /// <summary>
    /// The name is the text after the first equals sign, up to a second one if there is one, so
    /// a=b=c gives b. Nothing after the sign, no sign at all, or the none marker in either case
    /// gives null.
    /// </summary>
    [Theory]
    [InlineData("app://x?e=summer", "summer")]
    [InlineData("a=b=c", "b")]
    [InlineData("[none]", null)]
    [InlineData("[NONE]", null)]
    [InlineData("no-equals", null)]
    [InlineData("x=", null)]
    [InlineData("", null)]
    public void Link_parsing(string url, string? expected) => Assert.Equal(expected, InitGame.ParseDeepLinkEventName(url));

    [Fact]
    public void The_opening_link_launches_its_event_by_name_ignoring_case_but_not_a_decoration_event()
    {
        using var w = new StartupWorld();
        // The link's text matches the event's URL field, not its name: summer finds SUMMER, while
        // the live op is called SummerOffer.
        var summer = new PanelOp("SummerOffer", "SUMMER");
        var deco = new PanelOp("Deco", "DECO", LiveOpType.Decoration);
        LiveOpsLocator.liveOps = new List<ILiveOp> { summer, deco };
        foreach (var (url, opened) in new[] { ("app://x?e=summer", 1), ("app://x?e=deco", 0) })
        {
            Prefs.SetString(ConstantStrings.PlayerPrefs_DeepLinkURL, url);
            var cafe = Cafe<InitGame>();
            cafe.wasFirstLaunched = true;
            // With both lists empty, the link is the one way left for an event to open.
            cafe.earlyLiveOps = new List<ILiveOp>();
            cafe.lateLiveOps = new List<ILiveOp>();
            summer.opened = 0;
            Run(w, cafe, cafe.GameEventsAndNarrative());
            Assert.Equal(opened, summer.opened);
            Assert.Equal(0, deco.opened);
            SceneObject.DestroyImmediate(cafe.gameObject);
        }
    }

    /// <summary>
    /// Elapsed hours do not count. The first row spans 26 hours but moves two dates on, so the
    /// reward is due; the second spans almost 48 hours but moves one date on, so it is not.
    /// </summary>
    [Theory]
    [InlineData("2024-03-05 23:00:00", "2024-03-07 01:00:00", true)]
    [InlineData("2024-03-05 00:10:00", "2024-03-06 23:59:00", false)]
    [InlineData("2024-03-01 12:00:00", "2024-03-07 12:00:00", true)]
    [InlineData("2024-03-07 12:00:00", "2024-03-07 13:00:00", false)]
    public void Comeback_reward_is_judged_by_calendar_dates(string exit, string now, bool due) =>
        Assert.Equal(due, InitGame.ComebackRewardDue(DateTime.Parse(exit, System.Globalization.CultureInfo.InvariantCulture),
            DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture)));

    [Theory]
    [InlineData(true, true, 1, false)]  // three compulsory pop-ups: no idle offer
    [InlineData(true, true, 0, true)]   // two: the lives panel still opens
    public void Compulsory_pop_ups_count_against_the_budget(bool updated, bool daily, int comebackRewards, bool livesPanelOpened)
    {
        using var w = new StartupWorld();
        RemoteConfigManager.Init(false);
        var pmObject = new SceneObject("ProgressManager");
        var pm = pmObject.AddComponent<ProgressManager>();
        // Having no lives gives the lives panel its reason to open, so the budget is what decides
        // between the two rows.
        pm.lifes = 0;
        var ui = new SceneObject("UIPanelManager").AddComponent<UIPanelManager>();
        var cafe = Cafe<ScriptedCafe>();
        cafe.updated = updated;
        cafe.daily = daily;
        cafe.wasFirstLaunched = true;
        // Three days away makes the comeback reward due in both rows, so the number set on the
        // display decides how many are counted.
        cafe.exitDateAtStart = w.Clock.GetLocalNow().DateTime.AddDays(-3);
        cafe.rewardDisplay = cafe.gameObject.AddComponent<CountingDisplay>();
        ((CountingDisplay)cafe.rewardDisplay).left = comebackRewards;
        Run(w, cafe, cafe.GameEventsAndNarrative());
        // The update and daily rewards make 2. One comeback reward brings it to 3 and keeps the
        // lives panel shut; with none it stays at 2 and the panel opens.
        Assert.Equal(2 + comebackRewards, cafe.numCompulsoryPanelsOpened);
        Assert.Equal(livesPanelOpened, cafe.panelOpened);
        Assert.False(ui.initMetagameFlowInCourse);
        Assert.Equal(Application.version, Prefs.GetString(ConstantStrings.PlayerPrefs_LastVersionPlayed, ""));
    }

    [Fact]
    public void Won_level_raises_level_ended_once_and_a_lost_one_does_not()
    {
        using var w = new StartupWorld();
        var pm = new SceneObject("ProgressManager").AddComponent<ProgressManager>();
        foreach (var won in new[] { true, false })
        {
            pm.justWonLevel = won;
            var cafe = Cafe<InitGame>();
            cafe.fromCore = true;
            int raised = 0;
            cafe.OnLevelEnded += () => raised++;
            Run(w, cafe, cafe.GameEventsAndNarrative());
            Assert.Equal(won ? 1 : 0, raised);
            // The flag moves from the progress manager to the cafe: it is cleared at the source,
            // so a later arrival cannot raise the same win again, while the cafe keeps its own
            // copy.
            Assert.False(pm.justWonLevel);
            Assert.Equal(won, cafe.justWonLevel);
            SceneObject.DestroyImmediate(cafe.gameObject);
        }
    }

    [Fact]
    public void A_live_event_name_may_not_stand_for_a_core_preference()
    {
        Assert.True(LiveOpNames.CollidesWithCoreKey("DownloadFromCloud"));
        Assert.True(LiveOpNames.CollidesWithCoreKey("ComingFromRestart"));
        Assert.False(LiveOpNames.CollidesWithCoreKey("SummerOffer"));
        using var w = new StartupWorld();
        // The name is also passed as the message, so a failure tells which event collides.
        foreach (var info in AssetLoader.LoadLiveOpInfos()) Assert.False(LiveOpNames.CollidesWithCoreKey(info.liveOpName), info.liveOpName);
        // Recording a panel as opened writes under its name, so a colliding name must leave the
        // real preference at its default of 0.
        OptionalPanelController.OptionalPanelOpened("DownloadFromCloud");
        Assert.Equal(0, Prefs.GetInt(ConstantStrings.PlayerPrefs_DownloadFromCloud, 0));
    }
}
