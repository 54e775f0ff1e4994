/*
 * Tests the move from one day to the next, its recovery after an interrupted run, and the one-time
 * update reward. CafeWorld sets up the cafe's controller over a panel world and counts earnings
 * and day starts. Its Run method starts a routine, lets DayCards press through the screens, and
 * returns their titles, so a test can compare what the player saw with what was stored. The tests
 * set the day, level and flags by hand before each routine, because the routines read them from
 * the shared ProgressManager and preferences.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Tests.Ui;

namespace Merrowby.Tests.Days;

public class DayCycleTests
{
    sealed class CafeWorld : IDisposable
    {
        public readonly PanelWorld Panels = new();
        public readonly ProgressManager Pm;
        public readonly InitGame Cafe;
        public readonly List<(int gained, string source)> earned = new();
        public int daysStarted;

        public CafeWorld()
        {
            var managers = new SceneObject("Managers");
            managers.AddComponent<BankManager>();
            Pm = ProgressManager.manager ?? managers.AddComponent<ProgressManager>();
            Cafe = new SceneObject("CafeWorld").AddComponent<InitGame>();
            Cafe.enabled = false;
            Cafe.uiManager = Panels.Ui.uiManager = new SceneObject("CafeUi").AddComponent<UIManager>();
            Panels.Ui.ShowStatusPanel();
            EventsManager.OnVirtualCurrencyEarned += OnEarned;
            EventsManager.OnDayStarted += OnDay;
            Panels.Step();
        }

        void OnEarned(int total, int gained, string source) => earned.Add((gained, source));
        void OnDay() => daysStarted++;

        /// <summary>
        /// The id and the loaded record are set together so that they describe the same day.
        /// </summary>
        public void Day(int id)
        {
            Pm.currentDayID = id;
            Pm.currentDay = AssetLoader.LoadDay(id);
        }

        public List<string> Run(System.Collections.IEnumerator routine)
        {
            var titles = new List<string>();
            var r = Cafe.StartRoutine(routine);
            // Fails if the routine is still running when PassAll gives up, so a stuck screen
            // cannot pass as a short list of titles.
            Assert.True(DayCards.PassAll(Panels.World, () => !r.IsRunning, titles));
            return titles;
        }

        public void Dispose()
        {
            EventsManager.OnVirtualCurrencyEarned -= OnEarned;
            EventsManager.OnDayStarted -= OnDay;
            Panels.Dispose();
        }
    }

    /// <summary>
    /// The level and the day must match as a pair: 101 moves day 5 on, but neither 100 on day 5 nor
    /// 101 on day 6 does.
    /// </summary>
    [Theory]
    [InlineData(100, 5, false)]
    [InlineData(101, 5, true)]
    [InlineData(101, 6, false)]
    [InlineData(260, 10, false)] // day 10 has no pair of its own
    [InlineData(271, 10, true)]
    [InlineData(331, 13, true)]
    [InlineData(400, 14, false)]
    public void The_update_moves_a_player_on_by_the_level_table(int level, int day, bool moves) =>
        Assert.Equal(moves, InitGame.DayRuleHolds(level, day));

    [Fact]
    public void A_transition_needs_the_next_days_record()
    {
        using var w = new CafeWorld();
        // Level 331 satisfies the rule for day 13, and the record of day 14 exists, so both
        // conditions hold.
        w.Pm.currentLevel = 331;
        w.Day(13);
        Assert.True(w.Cafe.DayTransitionNeeded());
        // A shortened content: day 14 is the last record, so 14 never moves on.
        w.Pm.currentLevel = 400;
        w.Day(ProgressManager.lastDayIDAvailable);
        Assert.False(w.Cafe.DayTransitionNeeded());
        Assert.False(w.Cafe.NextDay());
        Assert.Equal(ProgressManager.lastDayIDAvailable, w.Pm.currentDayID);
    }

    [Fact]
    public void A_passed_day_plays_its_three_screens_and_the_last_day_only_its_end()
    {
        using var w = new CafeWorld();
        w.Day(13);
        w.Pm.justPassedDay = true;
        var titles = w.Run(w.Cafe.ShowDayTransition());
        Assert.Equal(new[] { DayCards.Completed, DayCards.Reward, DayCards.NewDay }, titles);
        Assert.Equal(14, w.Pm.currentDayID);
        Assert.False(w.Pm.justPassedDay);
        Assert.Equal(1, w.daysStarted);
        Assert.Equal(0, Prefs.GetInt(ConstantStrings.PlayerPrefs_ClosedDuringDayReward, 0));
        // The reward belongs to the day just left, 13, not to day 14, which has begun.
        Assert.Equal(13, w.Pm.lastRewardedDayID);
        Assert.Equal(0, w.Panels.Ui.CountOpenedPanels());

        // The first transition cleared the flag, so it is raised again. With no day after 14, the
        // id and the count of started days must stay as they were.
        w.Pm.justPassedDay = true;
        titles = w.Run(w.Cafe.ShowDayTransition());
        Assert.Equal(new[] { DayCards.Completed }, titles);
        Assert.Equal(14, w.Pm.currentDayID);
        Assert.Equal(1, w.daysStarted);
    }

    [Fact]
    public void A_run_closed_during_the_end_of_day_reward_is_offered_it_again_once()
    {
        using var w = new CafeWorld();
        // The day had moved on to 5 when the run closed on day 4's reward, before its grant.
        w.Day(5);
        // The preference says that a day start was cut short, and this id says whether its reward
        // was granted. On day 5 the reward owed is that of day 4, so 3 means it is still due.
        w.Pm.lastRewardedDayID = 3;
        Prefs.SetInt(ConstantStrings.PlayerPrefs_ClosedDuringDayReward, 1);
        Assert.Equal(new[] { DayCards.Reward }, w.Run(w.Cafe.CheckGameClosedDuringDayReward()));
        Assert.Equal(4, w.Pm.lastRewardedDayID);
        Assert.Equal(1, w.daysStarted);
        Assert.Empty(w.Run(w.Cafe.CheckGameClosedDuringDayReward()));
        Assert.Equal(1, w.daysStarted);

        // Closed after the grant: the day start is finished without the reward again.
        Prefs.SetInt(ConstantStrings.PlayerPrefs_ClosedDuringDayReward, 1);
        // lastRewardedDayID is now 4, so no card appears, but the day start is still counted.
        Assert.Empty(w.Run(w.Cafe.CheckGameClosedDuringDayReward()));
        Assert.Equal(2, w.daysStarted);
        Assert.Equal(5, w.Pm.currentDayID);
        // Across the three checks, day 4 must have paid exactly once.
        Assert.Single(w.earned, e => e.source == "ENDDAY_4");
    }

    [Fact]
    public void A_day_whose_reward_has_no_screen_still_grants_it_and_starts()
    {
        using var w = new CafeWorld();
        w.Day(5);
        w.Pm.lastRewardedDayID = 4;
        int coins = w.Pm.coins;
        var ui = UIPanelManager.manager;
        // The manager is static, so the finally block puts it back even if the run fails; the
        // world's later steps and other tests use it.
        UIPanelManager.manager = null;
        try { Assert.Empty(w.Run(w.Cafe.NewDayEvents())); }
        finally { UIPanelManager.manager = ui; }
        Assert.Equal(6, w.Pm.currentDayID);
        Assert.Equal(1, w.daysStarted);
        // The message names the day entered, 6, while lastRewardedDayID below names the day left,
        // 5.
        Assert.Contains(w.Panels.World.LogLines, l => l.Contains("reward of day 6 had no screen; it was granted", StringComparison.Ordinal));
        Assert.Equal(5, w.Pm.lastRewardedDayID);
        Assert.True(w.Pm.coins > coins);
        // The default is 1, so this passes only if a 0 was really stored.
        Assert.Equal(0, Prefs.GetInt(ConstantStrings.PlayerPrefs_ClosedDuringDayReward, 1));
        Assert.Empty(w.Run(w.Cafe.CheckGameClosedDuringDayReward()));
    }

    [Theory]
    [InlineData(180, false, false)]
    [InlineData(181, true, true)]
    public void The_update_reward_is_lives_up_to_level_180_then_coins_and_is_taken_once(int level, bool coins, bool byEscape)
    {
        using var w = new CafeWorld();
        w.Pm.currentLevel = level;
        w.Pm.SetCoinsForTests(10);
        // Cleared first, so that endless lives found later can only come from this reward.
        w.Pm.infiniteLifes = false;
        var r = w.Cafe.StartRoutine(w.Cafe.ShowUpdateReward());
        // Gives the routine a few steps to build its panel, which is read straight after.
        w.Panels.Step(3);
        var panel = w.Cafe.updateRewardPanel!;
        Assert.Equal(coins, panel.coins.activeSelf);
        Assert.Equal(!coins, panel.infiniteLifes.activeSelf);
        Assert.Equal(coins ? "250" : "30m", coins ? panel.coinsText.text : panel.minutesText.text);
        if (byEscape) w.Panels.Escape();
        else w.Panels.World.Tap(panel.acceptButton);
        // A second press of the card's button after it went.
        w.Cafe.AcceptUpdateReward();
        Assert.True(w.Panels.World.StepUntil(() => !r.IsRunning, 30));
        if (coins)
        {
            // 10 + 250 = 260; if the second press paid too, the balance would be 510.
            Assert.Equal(260, w.Pm.coins);
            Assert.Equal(new[] { (250, "UPDATE_" + Application.version) }, w.earned);
        }
        else
        {
            Assert.Equal(10, w.Pm.coins);
            Assert.True(w.Pm.TryGetLifeCountdown(Clock.UtcNow, out var left, out bool infinite) && infinite);
            Assert.InRange(left.TotalMinutes, 29.9, 30.01);
        }
        Assert.Equal(0, w.Panels.Ui.CountOpenedPanels());
    }
}
