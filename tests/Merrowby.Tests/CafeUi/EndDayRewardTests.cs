/*
 * Checks how the reward for a finished day is worked out, granted once and shown. The first tests
 * call the calculations of EndDayRewardPanel directly. The others build a RewardWorld, run
 * ShowReward as a routine, step until Collect is shown and then press it through CloseRewardPanel.
 * The rule they guard is that the grant is saved together with lastRewardedDayID before Collect
 * appears, so Collect only settles the counters and the infinite lives. Tests that expect a grant
 * first set currentDayID to the day after the rewarded one.
 */
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Tests.Core;

namespace Merrowby.Tests.CafeUi;

public class EndDayRewardTests
{
    // Tiers [1, 2, 4] products, [1, 2, 3] furniture, [2, 4, 6] management; the middle gift has an empty first slot.
    static Reward Fixture(int minimumCoins = 100, int minutes = 30) => new()
    {
        minimumCoins = minimumCoins, minimumTips = 10, infiniteLifes = minutes,
        productTasksTiers = new() { 1, 2, 4 }, furnitureTasksTiers = new() { 1, 2, 3 }, managementTasksTiers = new() { 2, 4, 6 },
        giftPerTier = new()
        {
            new Gift { gift1 = BoosterType.BHV, gift1Quantity = 1, coins = 10 },
            new Gift { gift1 = BoosterType.NONE, gift1Quantity = 2, gift2 = BoosterType.MULTICOLOR, gift2Quantity = 2, gift3 = PowerUpType.HAMMER, gift3Quantity = 1, coins = 20 },
            new Gift { gift1 = BoosterType.BHV, gift1Quantity = 1, gift2 = BoosterType.DOUBLEBEE, gift2Quantity = 1, gift3 = PowerUpType.STRAW, gift3Quantity = 3, coins = 30 },
        },
    };

    [Theory]
    // products, furniture, management -> stars p/f/m, coins, gifts
    [InlineData(0, 0, 1, 1, 0, 1, 110, "BHV")]
    [InlineData(2, 1, 3, 2, 1, 1, 120, "BHV")]
    [InlineData(2, 1, 4, 2, 1, 2, 120, "MULTICOLOR,HAMMER")]
    [InlineData(4, 3, 6, 3, 3, 3, 130, "BHV,DOUBLEBEE,STRAW")]
    [InlineData(3, 2, 5, 2, 2, 2, 120, "MULTICOLOR,HAMMER")]
    public void The_stars_coins_and_gifts_follow_the_days_counts(int np, int nf, int nm, int ps, int fs, int ms, int coins, string gifts)
    {
        // Stars count the tiers reached, so 3 products against 1, 2, 4 give two. Management has a
        // floor of one star and selects the gifts. Coins do not follow it: for 2, 1, 3 the gifts
        // are those of the first tier, while the coins are 100 + 20, in step with the two product
        // stars.
        var plan = EndDayRewardPanel.Compute(Fixture(), np, nf, nm, tipsOn: true);
        Assert.Equal((ps, fs, ms, coins, 10, 30), (plan.productStars, plan.furnitureStars, plan.managementStars, plan.coins, plan.tipCoins, plan.minutes));
        // Only the first giftCount entries are meant to be read; an empty slot such as the middle
        // gift's first one is skipped, not counted.
        var names = plan.gifts.Take(plan.giftCount).Select(g => g.powerUp ? g.power.ToString() : g.booster.ToString());
        Assert.Equal(gifts, string.Join(",", names));
        Assert.Equal(plan.giftCount, EndDayRewardPanel.NumberOfDifferentGifts(Fixture(), plan.managementTier));
        Assert.Equal(0, EndDayRewardPanel.Compute(Fixture(), np, nf, nm, tipsOn: false).tipCoins);
    }

    [Fact]
    public void Twenty_three_coins_fly_as_four_four_four_four_and_seven()
    {
        var shares = new int[5];
        // 23 / 5 rounds down to 4 for the first four shares, and the last takes the rest, 23 - 16
        // = 7, so the shares add up to the whole.
        EndDayRewardPanel.SplitInFive(23, shares);
        Assert.Equal(new[] { 4, 4, 4, 4, 7 }, shares);
    }

    /// <summary>A data folder, the progress and the shared canvas, a frame at a time.</summary>
    sealed class RewardWorld : IDisposable
    {
        public readonly CoreWorld Core;
        /// <summary>
        /// Boot replaces this and the two fields below, so a test that kept its own reference must
        /// read it again after Kill.
        /// </summary>
        public ProgressManager Pm = null!;
        public UIPanelManager Ui = null!;
        public SceneObject Host = null!;
        public EndDayRewardPanel? Panel;

        public RewardWorld(CoreWorld? core = null)
        {
            Core = core ?? new CoreWorld();
            Boot(false);
        }

        /// <summary>
        /// A restart goes through Core.Restart, so progress comes back from the data folder; the
        /// canvas and the routine host are built anew either way.
        /// </summary>
        public void Boot(bool restart)
        {
            Pm = restart ? Core.Restart() : Core.Start();
            Core.Play();
            Ui = SharedCanvasBuilder.Build();
            Ui.gameObject.SetActive(true);
            Ui.ShowStatusPanel();
            Host = new SceneObject("RewardHost");
            Host.AddComponent<RoutineHost>();
            Step();
        }

        /// <summary>
        /// The callback keeps the last panel when it is handed null, so a test can still read the
        /// panel after it closes. Without a day, ShowReward has to find the record itself.
        /// </summary>
        public Routine Run(int passedDay, Day? day = null) =>
            Host.GetComponent<RoutineHost>()!.StartRoutine(EndDayRewardPanel.ShowReward(passedDay, p => Panel = p ?? Panel, day));

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                // The clock moves by one frame before the host steps, so waits measured in time
                // and waits measured in frames advance together.
                Core.Clock.Advance(TimeSpan.FromSeconds(HeadlessHost.FrameDelta));
                Core.Host.Step();
            }
        }

        public bool StepUntil(Func<bool> done, int max = 1200)
        {
            for (int i = 0; i < max && !done(); i++) Step();
            return done();
        }

        /// <summary>
        /// Nothing is saved here, so only what already reached the disk survives. Panel is cleared
        /// so that a wait for Collect cannot be satisfied by the dead panel.
        /// </summary>
        public void Kill()
        {
            SceneObject.DestroyImmediate(Host);
            SceneObject.DestroyImmediate(Ui.gameObject);
            Panel = null;
            Boot(true);
        }

        public void Dispose() => Core.Dispose();
    }

    /// <summary>
    /// Has no behaviour of its own; it only gives the routine a component to run on.
    /// </summary>
    sealed class RoutineHost : Component { }

    static Day DayOf(int id, Reward r) => new() { id = id, name = "Metagame/Day_" + id, reward = r };

    [Fact]
    public void The_grant_is_made_and_saved_with_the_days_mark_before_collect_and_collect_lands_the_counters_exactly()
    {
        using var w = new RewardWorld();
        var pm = w.Pm;
        var bank = BankManager.manager!;
        pm.SetCoinsForTests(500);
        pm.tipsOn = true;
        // Five short of the middle mark, so the 10 tip coins of the fixture carry it across and
        // middleTipsReached must turn true.
        pm.tipCoins = bank.middleTipCoinsToBuy - 5;
        pm.lifes = 2;
        pm.nProductTasks = 4; pm.nFurnitureTasks = 0; pm.nManagementTasks = 4;
        // These ten minutes are running when the reward arrives; they must be kept while the panel
        // waits and added to the reward's 30.
        pm.AddInfiniteLifesMinutes(10);
        pm.currentDayID = 4;
        // Four management tasks reach the second tier, whose gift holds two of these, hence the +
        // 2 expected below.
        int bombs = pm.availableBoosters.GetValueOrDefault(bank.GetBoosterByType(BoosterType.MULTICOLOR)!);
        var run = w.Run(3, DayOf(3, Fixture(minimumCoins: -7)));
        Assert.True(w.StepUntil(() => w.Panel?.CollectShown == true));

        // 23 coins = -7 + 30; granted and saved while the panel waits, the pills still show what was.
        var saved = JsonRecords.FromJson<SaveProgressData>(File.ReadAllText(Path.Combine(w.Core.DataDir, SaveProgress.filePath)))!;
        // Coins, the day's mark and the emptied task counts are read from one save: a file with
        // only some of them could pay the day twice or count its tasks again.
        Assert.Equal((523, 3, 0, 0, 0), (saved.coins, saved.lastRewardedDayID, saved.nProductTasks, saved.nFurnitureTasks, saved.nManagementTasks));
        Assert.Equal(bombs + 2, pm.availableBoosters[bank.GetBoosterByType(BoosterType.MULTICOLOR)!]);
        Assert.Equal(pm.maxLifes, pm.lifes);
        Assert.True(pm.middleTipsReached);
        Assert.Equal("500", w.Ui.countCoinsText!.text);
        Assert.Equal((3, 0, 2), (w.Panel!.plan.productStars, w.Panel.plan.furnitureStars, w.Panel.plan.managementStars));

        // Ten minutes pass on the panel: Collect gives the kept 10 back with the 30.
        w.Core.Clock.Advance(TimeSpan.FromMinutes(10));
        w.Panel.CloseRewardPanel();
        // The second press must add nothing: the minutes, the coins and the panel stack are all
        // checked after it.
        w.Panel.CloseRewardPanel();
        Assert.True(pm.TryGetLifeCountdown(Clock.UtcNow, out var left, out bool infinite) && infinite);
        // 30 + 10 minutes are 2400 s; the range leaves a second for the time that passes around
        // the press.
        Assert.InRange(left.TotalSeconds, 2399, 2400.5);
        Assert.True(w.StepUntil(() => !run.IsRunning, 200), "the reward did not end 1.5 s after Collect");
        Assert.Equal("523", w.Ui.countCoinsText.text);
        Assert.Equal(0, w.Ui.CoinsInFlight + w.Ui.TipsInFlight);
        Assert.Equal(0, w.Ui.CountOpenedPanels());
        Assert.Equal(523, pm.coins);
    }

    [Fact]
    public void A_reward_without_coins_and_a_missing_day_record_both_end()
    {
        using var w = new RewardWorld();
        w.Pm.currentDayID = 4;
        // -10 plus the first tier's 10 gives 0 coins, so no coin ever lands and the panel has to
        // end without waiting for one.
        var run = w.Run(3, DayOf(3, Fixture(minimumCoins: -10, minutes: 0)));
        Assert.True(w.StepUntil(() => w.Panel?.CollectShown == true));
        Assert.Equal(0, w.Panel!.plan.coins);
        w.Panel.CloseRewardPanel();
        Assert.True(w.StepUntil(() => !run.IsRunning, 120), "a reward of 0 coins waited for a coin");

        int coins = w.Pm.coins;
        run = w.Run(99);
        // Day 99 has no record, so the routine is over as soon as it starts, with a log line that
        // counts days from one.
        Assert.False(run.IsRunning);
        Assert.Equal(coins, w.Pm.coins);
        Assert.Equal(1, w.Core.LogCount("day 100 has no record"));
    }

    [Fact]
    public void The_first_reward_of_the_game_takes_two_presses_and_the_first_lets_the_story_explain()
    {
        using var w = new RewardWorld();
        var hud = new SceneObject("CafeUi").AddComponent<UIManager>();
        w.Ui.uiManager = hud;
        int explained = 0;
        hud.OnFirstRewardAccepted += () => explained++;
        w.Pm.currentDayID = 1;
        var run = w.Run(0, DayOf(0, Fixture()));
        Assert.True(w.StepUntil(() => w.Panel?.CollectShown == true));
        var panel = w.Panel!;
        // On the first day this press only raises OnFirstRewardAccepted; the panel stays up and
        // uncollected until the second.
        panel.CloseRewardPanel();
        w.Step(5);
        Assert.Equal(1, explained);
        Assert.False(panel.collected);
        Assert.True(panel.root.gameObject.activeSelf);
        panel.CloseRewardPanel();
        Assert.True(panel.collected);
        Assert.True(w.StepUntil(() => !run.IsRunning, 200));
        Assert.Equal(1, explained);
    }

    // Where a run is killed: before the panel (the day moved on, nothing granted), before Collect, after it.
    [Theory]
    [InlineData("before the panel")]
    [InlineData("before Collect")]
    [InlineData("after Collect")]
    public void A_kill_at_any_moment_neither_loses_the_reward_nor_grants_it_twice(string when)
    {
        using var w = new RewardWorld();
        var pm = w.Pm;
        pm.SetCoinsForTests(1000);
        pm.currentDayID = 3;
        // Days up to 1 are paid and the current day is 3, so the reward of day 2 is owed. The save
        // that follows puts this on disk for the kill that comes before the panel.
        pm.lastRewardedDayID = 1;
        pm.SavePlayerProgress();
        var day = AssetLoader.LoadDay(2)!;
        // No tasks were done and tips are off, so the expected amount is computed from the same
        // zeros.
        int reward = EndDayRewardPanel.Compute(day.reward!, 0, 0, 0, false).coins;
        Assert.True(reward > 0);
        if (when != "before the panel")
        {
            w.Run(2);
            Assert.True(w.StepUntil(() => w.Panel?.CollectShown == true));
            // Twenty frames after Collect the routine is still closing, so this kill falls in the
            // middle of the counters' flight.
            if (when == "after Collect") { w.Panel!.CloseRewardPanel(); w.Step(20); }
        }
        w.Kill();

        pm = w.Pm;
        // Only the kill before the panel leaves the reward owed; once Collect has been shown, the
        // grant is already in the save.
        Assert.Equal(when == "before the panel", pm.DayRewardOwed());
        if (pm.DayRewardOwed())
        {
            var run = w.Run(pm.currentDayID - 1);
            Assert.True(w.StepUntil(() => w.Panel?.CollectShown == true));
            w.Panel!.CloseRewardPanel();
            Assert.True(w.StepUntil(() => !run.IsRunning, 200));
        }
        Assert.Equal(1000 + reward, pm.coins);

        // A second kill shows that the reward paid after the first one was saved as well.
        w.Kill();
        Assert.False(w.Pm.DayRewardOwed());
        Assert.Equal(1000 + reward, w.Pm.coins);
        // Asked again anyway, a marked day gives nothing.
        w.Run(2);
        w.Step(5);
        Assert.Equal(1000 + reward, w.Pm.coins);
    }

    [Fact]
    public void The_panel_lights_no_star_for_a_kind_of_task_not_done_and_says_what_the_stars_mean()
    {
        using var w = new RewardWorld();
        // The texts and the language are static and shared with other tests, which is why the
        // finally block puts both back.
        Localization.Use(Merrowby.Tests.Screen.PanelLayout.LoadTexts());
        try
        {
            var pm = w.Pm;
            pm.nProductTasks = 2; pm.nFurnitureTasks = 0; pm.nManagementTasks = 0;
            pm.currentDayID = 4;
            w.Run(3, DayOf(3, Fixture()));
            Assert.True(w.StepUntil(() => w.Panel?.CollectShown == true));
            var panel = w.Panel!;
            // The reward keeps its floor (one management star's gifts), the panel shows only what was done.
            Assert.Equal((2, 0, 1), (panel.plan.productStars, panel.plan.furnitureStars, panel.plan.managementStars));
            // Counts the stars visible in one row; rows 0, 1 and 2 are products, furniture and
            // management.
            int Lit(int row) => Enumerable.Range(0, 3).Count(s => panel.stars[row, s].gameObject.activeInHierarchy);
            Assert.Equal((2, 0, 0), (Lit(0), Lit(1), Lit(2)));
            Assert.True(panel.starsMeaning.gameObject.activeInHierarchy);
            foreach (var language in Merrowby.Tests.Screen.PanelLayout.Languages())
            {
                Localization.CurrentLanguage = language;
                Localization.LocalizeAll();
                // The texts have just changed length, so two frames pass before the layout is
                // measured.
                w.Step(2);
                Assert.DoesNotContain("/", panel.starsMeaning.text);
                Merrowby.Tests.Screen.PanelLayout.Check(panel.root.transform, $"end-of-day reward ({language})", minFontSize: 20f);
            }
        }
        finally
        {
            Localization.CurrentLanguage = "en";
            Localization.Use(new LocalizationService());
        }
    }
}
