/*
 * Runs the cafe's LaunchLiveOp routine frame by frame against fake events and checks which panels
 * it opens, what it counts and how long it waits. A test makes a StartupWorld first, then a player
 * with Progress where one is needed and a host with Cafe, and hands the routine to Run, which
 * steps the world until the routine ends and returns the frames used. Results are read from the
 * fakes' counters, the cafe's panel counts, the mark kept by OptionalPanelController and the log
 * lines.
 */
using System.Collections;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Economy;

public class LiveOpLaunchTests
{
    /// <summary>An event whose availability, activation and resources the test sets; its panel opens unless refused.</summary>
    sealed class FakeOp : LiveOpWithTimer, ILiveOp
    {
        /// <summary>
        /// The defaults describe a loaded, available event with a panel not yet shown, so a test
        /// sets only the answers that differ.
        /// </summary>
        public bool available = true, loaded = true, first, lastChance, shown, hasPanel = true, refuse, leaveFlowSet;
        public int opened;
        /// <summary>
        /// Holds each value the launch stores, in order, so a test can check the number of writes
        /// as well as their value.
        /// </summary>
        public readonly List<bool> prefs = new();

        public FakeOp(string name, LiveOpType type = LiveOpType.Offer) : base(new LiveOpInfo { liveOpName = name, liveOpType = type }) { }

        public override bool IsAvailable() => available;
        /// <summary>
        /// Marks the loading as begun and nothing more; readiness is answered by loaded, which lets
        /// a test hold it back or deliver it in a later frame.
        /// </summary>
        public override bool LoadResources() { resourcesBeingLoaded = true; return true; }
        /// <summary>
        /// Because the class names ILiveOp again, calls through the interface land on these
        /// explicit members instead of the base class's. The launch must therefore receive the
        /// event as an ILiveOp for the fields above to take effect.
        /// </summary>
        bool ILiveOp.AreBasicResourcesLoaded() => loaded;
        bool ILiveOp.IsFirstActivation() => first;
        void ILiveOp.SetPlayerPrefs(bool active) => prefs.Add(active);
        bool ILiveOp.LastOpportunity() => lastChance;
        bool ILiveOp.HasPanel() => hasPanel;
        bool ILiveOp.HasPanelBeenShown() => shown;

        public override void OpenPanel()
        {
            // Written before the refusal returns, so a refused request leaves false here and not a
            // true from an earlier opening.
            panelOpenedAtLastRequest = !refuse;
            if (refuse) return;
            opened++;
            // Nothing in this class clears the flow again, so the launch is left waiting on it.
            if (leaveFlowSet) SetFlowInCourse(true);
        }
    }

    /// <summary>The first-purchase gift, loaded and available; its card opens unless the launch holds it back.</summary>
    sealed class FakeGift : RewardLiveOp, ILiveOp
    {
        public int opened;
        /// <summary>
        /// Every other answer in this class is fixed to let the card open, which leaves the
        /// player's purchaseMade as the only condition that varies.
        /// </summary>
        public FakeGift() : base(new LiveOpInfo
        {
            liveOpName = "Gift", liveOpType = LiveOpType.Reward, rewardLiveOpType = RewardLiveOpType.FirstPurchaseBoost, always = true, hasPanel = true,
            deals = new() { new OfferTypeDeal { offerType = OfferType.Reward, deal = new Deal { coins = 500, isFree = true, isFirstPurchaseReward = true, packID = "gift" } } },
        }) { }
        public override bool IsAvailable() => true;
        public override bool LoadResources() { resourcesBeingLoaded = true; return true; }
        bool ILiveOp.AreBasicResourcesLoaded() => true;
        bool ILiveOp.IsFirstActivation() => false;
        void ILiveOp.SetPlayerPrefs(bool active) { }
        bool ILiveOp.HasPanel() => true;
        bool ILiveOp.HasPanelBeenShown() => false;
        public override void OpenPanel() { panelOpenedAtLastRequest = true; opened++; }
    }

    /// <summary>
    /// The expected number of openings is also the expected optional count, so a gift that is held
    /// back must not use up any of the panel budget.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void The_first_purchase_gifts_thanks_open_by_themselves_only_for_a_player_who_has_paid(bool paid, int opened)
    {
        using var w = new StartupWorld();
        Progress(50).purchaseMade = paid;
        var gift = new FakeGift();
        var cafe = Cafe();
        Run(w, cafe, cafe.LaunchLiveOp(gift, 3, 2, false));
        Assert.Equal(opened, gift.opened);
        Assert.Equal(opened, cafe.numOptionalPanelsOpened);
    }

    /// <summary>
    /// Passing false makes the arrival a return from a level instead of the first one of the run.
    /// The component is disabled before a frame is stepped, so the routine given to Run is what
    /// drives the launch.
    /// </summary>
    static InitGame Cafe(bool firstLaunched = true)
    {
        var c = new SceneObject("CafeWorld").AddComponent<InitGame>();
        c.enabled = false;
        c.wasFirstLaunched = firstLaunched;
        return c;
    }

    /// <summary>
    /// Level 1 puts the player in the tutorial and level 50 is past it; the launch applies
    /// different rules to the two.
    /// </summary>
    static ProgressManager Progress(int level)
    {
        var pm = new SceneObject("ProgressManager").AddComponent<ProgressManager>();
        pm.currentLevel = level;
        return pm;
    }

    /// <summary>
    /// Returns how many steps the routine needed: 0 when it finished inside StartRoutine, before
    /// any step. The frame limit turns a launch that hangs into a failed assertion; a routine that
    /// ends on the very last allowed step still passes, since IsRunning is checked and not the
    /// count.
    /// </summary>
    static int Run(StartupWorld w, Component host, IEnumerator routine, int maxFrames = 600)
    {
        var r = host.StartRoutine(routine);
        int frames = 0;
        while (r.IsRunning && frames < maxFrames) { w.Step(); frames++; }
        Assert.False(r.IsRunning, "the launch never ended");
        return frames;
    }

    /// <summary>
    /// The first row opens, and each later row changes one or two of its conditions. The unloaded
    /// row ends at once because an ordinary event isn't waited for, unlike the linked event and the
    /// first-time decoration event in the tests below.
    /// </summary>
    public static IEnumerable<object[]> Decisions() => new[]
    {
        // case, available, loaded, first launch of the run, shown before, in the tutorial, opened at the last pass, budget used, has panel, refused -> opened, optional count, mark after
        new object[] { "opens on the run's first arrival", true, true, true, false, false, false, false, true, false, true, 1, true },
        new object[] { "not available: nothing, stored inactive", false, true, true, false, false, false, false, true, false, false, 0, false },
        new object[] { "opened at the last pass: skipped, mark cleared", true, true, true, false, false, true, false, true, false, false, 0, false },
        new object[] { "budget used: skipped", true, true, true, false, false, false, true, true, false, false, 0, false },
        new object[] { "back from a level, shown before: skipped", true, true, false, true, false, false, false, true, false, false, 0, false },
        new object[] { "back from a level, never shown: opens", true, true, false, false, false, false, false, true, false, true, 1, true },
        new object[] { "back from a level in the tutorial: skipped", true, true, false, false, true, false, false, true, false, false, 0, false },
        new object[] { "resources not loaded: skipped", true, false, true, false, false, false, false, true, false, false, 0, false },
        new object[] { "no panel: never opened", true, true, true, false, false, false, false, false, false, false, 0, false },
        new object[] { "refused by an open panel: not counted", true, true, true, false, false, false, false, true, true, false, 0, false },
    };

    /// <summary>
    /// Checks four results of one launch together: the opening, the optional count, the mark for
    /// the next pass and the stored activity.
    /// </summary>
    [Theory]
    [MemberData(nameof(Decisions))]
    public void The_launch_opens_a_panel_only_when_every_rule_allows_and_counts_only_what_opened(
        string @case, bool available, bool loaded, bool firstLaunched, bool shown, bool tutorial, bool markedLastPass, bool budgetUsed,
        bool hasPanel, bool refused, bool opened, int optionalCount, bool markAfter)
    {
        using var w = new StartupWorld();
        Progress(tutorial ? 1 : 50);
        var op = new FakeOp("Fair") { available = available, loaded = loaded, shown = shown, hasPanel = hasPanel, refuse = refused };
        // Set before the launch, which must skip the event and also clear the mark, so that the
        // event may open again at the following pass.
        if (markedLastPass) OptionalPanelController.OptionalPanelOpened("Fair");
        var cafe = Cafe(firstLaunched);
        // Three compulsory panels reach the limit of 3 passed below, so no optional panel may
        // follow.
        if (budgetUsed) cafe.numCompulsoryPanelsOpened = 3;
        int frames = Run(w, cafe, cafe.LaunchLiveOp(op, 3, 2, false));

        // The case text is the failure message. Two openings would fail a row that expects one.
        Assert.True(opened == (op.opened == 1), @case);
        Assert.Equal(optionalCount, cafe.numOptionalPanelsOpened);
        Assert.Equal(markAfter, OptionalPanelController.IsPanelOpenedLastTime("Fair"));
        // Exactly one write is expected, equal to the availability, even when the panel was
        // skipped or refused.
        Assert.Equal(new[] { available }, op.prefs);
        // An event that opens nothing ends its launch in the frame it began.
        if (!opened) Assert.Equal(0, frames);
    }

    [Fact]
    public void An_offer_that_ended_since_the_last_launch_shows_once_with_last_chance_then_is_stored_inactive()
    {
        using var w = new StartupWorld();
        // Unavailable, yet with a last opportunity: the one combination here in which an event
        // that has ended still opens.
        var op = new FakeOp("Spring") { available = false, lastChance = true };
        // The label starts empty, so the text checked below can only have been put there during
        // the launch.
        var hours = global::Ui.Label("Hours", new SceneObject("Pill").AddComponent<RectTransform>().transform, default, new(200, 50), "", 30, Merrowby.Platform.Color.white, translate: false);
        op.AddHoursLeftText(hours);
        var cafe = Cafe();
        Run(w, cafe, cafe.LaunchLiveOp(op, 3, 2, false));
        Assert.Equal(1, op.opened);
        Assert.Equal("Last chance!", hours.text);
        Assert.True(hours.gameObject.activeSelf);
        Assert.Equal(new[] { false }, op.prefs);
        Assert.Equal(1, cafe.numOptionalPanelsOpened);
    }

    /// <summary>
    /// Three things would normally hold this event back: the mark from the last pass, nine optional
    /// panels already opened and limits of 0. The final argument, true, takes it past them all.
    /// </summary>
    [Fact]
    public void A_linked_event_waits_for_its_panel_on_a_cold_start_and_opens_past_every_budget()
    {
        using var w = new StartupWorld();
        var op = new FakeOp("Linked") { loaded = false };
        OptionalPanelController.OptionalPanelOpened("Linked");
        var cafe = Cafe();
        cafe.numOptionalPanelsOpened = 9;
        int frame = 0;
        // The resources arrive at the 30th step, so the panel opens only if the launch keeps
        // waiting until then.
        w.AfterStep = () => { if (++frame == 30) op.loaded = true; };
        Run(w, cafe, cafe.LaunchLiveOp(op, 0, 0, true));
        Assert.Equal(1, op.opened);
    }

    /// <summary>
    /// Each launch must end by itself, leave a log line naming its event, and take the number of
    /// frames its kind of wait allows.
    /// </summary>
    [Fact]
    public void A_missing_template_a_story_that_never_starts_and_a_flow_left_set_each_end_the_launch_with_a_log()
    {
        using var w = new StartupWorld();
        var pm = Progress(50);
        // Shortened to one second before the first launch, which makes the expected wait about 60
        // frames.
        WaitLimits.LiveOpResources = 1f;

        var missing = new FakeOp("NoTemplate", LiveOpType.Decoration) { first = true, loaded = false };
        var cafe = Cafe();
        int frames = Run(w, cafe, cafe.LaunchLiveOp(missing, 3, 2, false));
        Assert.InRange(frames, 55, 70);
        Assert.Contains(w.LogLines, l => l.Contains("NoTemplate did not load within"));

        // Nothing registers a story here, so the launch must notice that storyLoaded stayed false
        // and give up within three frames.
        var untold = new FakeOp("Untold", LiveOpType.Decoration) { first = true };
        frames = Run(w, cafe, cafe.LaunchLiveOp(untold, 3, 2, false));
        Assert.False(pm.storyLoaded);
        Assert.InRange(frames, 1, 3);
        Assert.Contains(w.LogLines, l => l.Contains("no story introduced Untold"));

        // The panel opens but its flow flag stays set. The launch waits about 120 frames, then
        // clears the flag itself, which the check on liveOpFlowInCourse proves.
        var stuck = new FakeOp("Stuck") { leaveFlowSet = true };
        frames = Run(w, cafe, cafe.LaunchLiveOp(stuck, 3, 2, false));
        Assert.Equal(1, stuck.opened);
        Assert.False(pm.liveOpFlowInCourse);
        Assert.InRange(frames, 115, 135);
        Assert.Contains(w.LogLines, l => l.Contains("the flow of Stuck stayed set"));
    }

    [Fact]
    public void A_story_that_takes_over_the_decoration_event_is_waited_for_until_it_ends()
    {
        using var w = new StartupWorld();
        var pm = Progress(50);
        var sm = new SceneObject("StoryManager").AddComponent<StoryManager>();
        var op = new FakeOp("Deco", LiveOpType.Decoration) { first = true };
        // A named local function, so that the same handler can be removed again below.
        void Start() => sm.RegisterCurrentStory(new global::Story(), 0);
        EventsManager.OnDecorationLiveOpFirstTimeAvailable += Start;
        try
        {
            int frame = 0;
            // Ends the story at the 90th step; a launch that ended in far fewer frames would not
            // have waited for it.
            w.AfterStep = () => { if (++frame == 90) pm.storyLoaded = false; };
            var cafe = Cafe();
            int frames = Run(w, cafe, cafe.LaunchLiveOp(op, 3, 2, false));
            Assert.InRange(frames, 89, 92);
        }
        finally { EventsManager.OnDecorationLiveOpFirstTimeAvailable -= Start; }
    }
}
