/*
 * Tests the daily gift from its rules up to its card. The first tests call the static rules
 * directly with fixed times: which day and week come next, when the sequence asks, and how coins
 * split into flying shares. The later ones build a DailyWorld, run ShowDailyReward as a routine,
 * step the world until the claim button shows, press, and then read the grant from
 * ProgressManager, the preferences and the earned events. The managers, preferences and events are
 * reached through statics, so each world is disposed before another is built.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Tests.Ui;

namespace Merrowby.Tests.Days;

public class DailyRewardTests
{
    /// <summary>
    /// A fixed afternoon, so that the rows count hours back from 15:00 and do not depend on the
    /// real clock.
    /// </summary>
    static readonly DateTime Now = new(2024, 3, 7, 15, 0, 0);

    /// <summary>
    /// Last index 2 leads to day 3 of the same week. Last index 6 leads to day 0 of the next week,
    /// so week 2 of 3 gives week 0. Out-of-range values are wrapped first: index 9 counts as 2 and
    /// gives day 3, and week 5 of 2 counts as week 1.
    /// </summary>
    public static TheoryData<bool, double, int, int, int, bool, int, int> Choices => new()
    {
        // received, hours since, last index, week index, weeks -> shown, day, week
        { false, 0, 0, -1, 2, true, 0, 0 },            // the first ever
        { true, 48, 6, 0, 3, true, 0, 1 },              // after the seventh, two days ago: the next week
        { true, 48, 6, 2, 3, true, 0, 0 },              // from the third week back to the first
        { true, 30, 3, 1, 2, true, 4, 1 },              // the next day of the same week
        { true, 24 * 9, 2, 0, 2, true, 3, 0 },          // missed days never reset the week
        { true, 9, 2, 0, 2, false, 0, 0 },              // taken yesterday at 23:00, now 08:00: the 24-hour rule
        { true, 24 + 1 / 60.0, 2, 0, 2, true, 3, 0 },   // ... and at 23:01
        { true, 48, 9, 5, 2, true, 3, 1 },              // stored indexes beyond the content wrap into it
        { true, 48, 6, -1, 2, true, 0, 0 },             // no week stored yet
        { false, 0, 0, 0, 0, false, 0, 0 },             // no weeks at all
    };

    [Theory, MemberData(nameof(Choices))]
    public void Todays_gift_follows_the_week_and_the_24_hour_rule(bool received, double hours, int lastIndex, int weekIndex, int weeks,
        bool shown, int day, int week)
    {
        // The hours are fractional: 24 + 1/60 puts the last gift one minute beyond the 24-hour
        // limit.
        Assert.Equal(shown, InitGame.ChooseDailyReward(received, Now.AddHours(-hours), Now, lastIndex, weekIndex, weeks, out int d, out int w));
        // Day and week are compared only when a gift is due, so the zeros in the refused rows
        // assert nothing.
        if (shown) Assert.Equal((day, week), (d, w));
    }

    [Fact]
    public void The_sequence_asks_from_level_21_once_per_calendar_day()
    {
        var yesterday2300 = new DateTime(2024, 3, 6, 23, 0, 0);
        Assert.False(InitGame.DailyRewardDue(20, false, default, Now));
        Assert.True(InitGame.DailyRewardDue(21, false, default, Now));
        // Only the date counts here: 23:00 to 08:00 is nine hours but a new day, so the sequence
        // asks, although ChooseDailyReward refuses a gap of nine hours.
        Assert.True(InitGame.DailyRewardDue(21, true, yesterday2300, new DateTime(2024, 3, 7, 8, 0, 0)));
        // From 00:05 to 15:00 is almost fifteen hours, yet the date is the same and nothing is
        // due.
        Assert.False(InitGame.DailyRewardDue(21, true, new DateTime(2024, 3, 7, 0, 5, 0), Now));
    }

    [Theory]
    [InlineData(103, new[] { 20, 20, 20, 20, 23 })]
    [InlineData(206, new[] { 41, 41, 41, 41, 42 })]
    [InlineData(3, new[] { 0, 0, 0, 0, 3 })]
    public void Coins_fly_in_five_shares_with_the_remainder_last(int amount, int[] expected)
    {
        var shares = new int[DailyReward.FlyingCoins];
        // Whole division sets the first four shares and the last takes what is left: 103 / 5 is
        // 20, and 103 - 80 is 23. An amount below five leaves four empty shares.
        DailyReward.CoinShares(amount, shares);
        Assert.Equal(expected, shares);
    }

    // The shared canvas with its pills, a catalogue and a progress at level 21, and the cafe's controller.
    sealed class DailyWorld : IDisposable
    {
        public readonly PanelWorld Panels = new();
        public readonly ProgressManager Pm;
        public readonly BankManager Bank;
        public readonly InitGame Cafe;
        public readonly List<(int gained, string source)> earned = new();

        public DailyWorld(DailyRewardWeek week)
        {
            var managers = new SceneObject("Managers");
            Bank = managers.AddComponent<BankManager>();
            // A manager that already exists is reused and may carry earlier values, so the level,
            // coins and weeks are set explicitly below.
            Pm = ProgressManager.manager ?? managers.AddComponent<ProgressManager>();
            Pm.currentLevel = 21;
            Pm.SetCoinsForTests(1000);
            Pm.dailyRewardWeeks = new List<DailyRewardWeek> { week };
            Cafe = new SceneObject("CafeWorld").AddComponent<InitGame>();
            // The component is disabled, but its routines must still run: Start launches
            // ShowDailyReward on it.
            Cafe.enabled = false;
            // The back key works in the cafe only.
            Cafe.uiManager = Panels.Ui.uiManager = new SceneObject("CafeUi").AddComponent<UIManager>();
            Panels.Ui.ShowStatusPanel();
            EventsManager.OnVirtualCurrencyEarned += OnEarned;
            Panels.Step();
        }

        void OnEarned(int total, int gained, string source) => earned.Add((gained, source));

        public Routine Start() => Cafe.StartRoutine(Cafe.ShowDailyReward());

        /// <summary>
        /// A panel that does not exist yet makes the chain null, which compares as false, so this
        /// can be polled from the first step.
        /// </summary>
        public bool ClaimShown => Cafe.dailyRewardPanel?.claimButton.gameObject.activeInHierarchy == true;

        public void Dispose()
        {
            // The event is static: without this the handler would keep collecting what later
            // worlds earn.
            EventsManager.OnVirtualCurrencyEarned -= OnEarned;
            Panels.Dispose();
        }
    }

    /// <summary>
    /// Puts the tested gift at the zero-based index day and one coin on the other days, so a
    /// wrongly chosen day shows up in the amount.
    /// </summary>
    static DailyRewardWeek Week(DailyReward today, int day = 0, int multiplier = 2)
    {
        var w = new DailyRewardWeek { finalMultiplier = multiplier };
        for (int i = 0; i < DailyRewardWeek.Days; i++) w.dailyRewards.Add(i == day ? today : new DailyReward { type = DailyRewardType.Coins, coins = 1 });
        return w;
    }

    public static TheoryData<string, int> Accepts => new()
    {
        // the presses, in order -> coins given
        { "claim,escape,ad", 103 },
        { "escape,claim", 103 },
        { "ad,claim,escape,ad", 206 },
    };

    [Theory, MemberData(nameof(Accepts))]
    public void Claim_Escape_and_the_video_give_the_gift_once_or_twice_with_the_video(string presses, int coins)
    {
        // The gift sits at index 0, where the week's multiplier of 2 must not apply: 103 stays
        // 103, and only the video makes it 206.
        using var g = new DailyWorld(Week(new DailyReward { type = DailyRewardType.Coins, coins = 103 }));
        var run = g.Start();
        Assert.True(g.Panels.World.StepUntil(() => g.ClaimShown, 300), "Claim never appeared");
        foreach (var p in presses.Split(','))
        {
            if (p == "claim") g.Panels.World.Tap(g.Cafe.dailyRewardPanel!.claimButton);
            else if (p == "escape") g.Panels.Escape();
            else g.Cafe.OnDailyRewardAdWatched();
        }
        Assert.Equal(1000 + coins, g.Pm.coins);
        // One event must carry the whole amount. Two events of 103 would reach the same balance
        // but fail here.
        Assert.Equal(new[] { (coins, InitGame.DailyRewardSource) }, g.earned);
        Assert.Equal(1, Prefs.GetInt(ConstantStrings.PlayerPrefs_DailyRewardReceivedOnce, 0));
        Assert.Equal(0, g.Pm.lastDailyRewardIndex);
        Assert.Equal(Clock.Now.Date, g.Pm.lastTimeDailyRewardReceived.Date);
        // The cafe goes on within its bound, the card gone and the pill showing the model.
        Assert.True(g.Panels.World.StepUntil(() => !run.IsRunning, (int)(InitGame.DailyRewardAfterClaimBound * 60) + 30));
        Assert.True(g.Pm.dailyRewardAccepted);
        Assert.Equal(0, g.Panels.Ui.CountOpenedPanels());
        // The pill rolls toward the model as coins land, never past it, and ends on it.
        var ui = g.Panels.Ui;
        // Carries the previous reading into the next step, so a pill that rolls backwards fails
        // the range check.
        int last = 0;
        Assert.True(g.Panels.World.StepUntil(() =>
        {
            int shown = int.Parse(ui.countCoinsText!.text, System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(shown, last, g.Pm.coins);
            last = shown;
            return ui.CoinsInFlight == 0;
        }, 120));
        Assert.Equal(g.Pm.coins.ToString(System.Globalization.CultureInfo.InvariantCulture), ui.countCoinsText!.text);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 4)]
    public void The_seventh_booster_is_multiplied_and_doubled_by_the_video(bool video, int expected)
    {
        using var g = new DailyWorld(Week(new DailyReward { type = DailyRewardType.Booster, boosterType = BoosterType.DOUBLEBEE }, day: 6));
        // Index 5 taken a day ago makes index 6 next, the seventh day, which is the one the
        // multiplier applies to.
        g.Pm.lastDailyRewardIndex = 5;
        g.Pm.currentDailyRewardWeekIndex = 0;
        g.Pm.lastTimeDailyRewardReceived = Clock.Now.AddDays(-1);
        Prefs.SetInt(ConstantStrings.PlayerPrefs_DailyRewardReceivedOnce, 1);
        var run = g.Start();
        Assert.True(g.Panels.World.StepUntil(() => g.ClaimShown, 300));
        Assert.True(g.Cafe.dailyRewardPanel!.extraShown);
        if (video) g.Cafe.OnDailyRewardAdWatched();
        g.Panels.Escape();
        var bee = g.Bank.GetBoosterByType(BoosterType.DOUBLEBEE)!;
        // One booster times the multiplier 2 gives 2, and the video doubles that to 4.
        Assert.Equal(expected, g.Pm.availableBoosters[bee]);
        Assert.Equal(6, g.Pm.lastDailyRewardIndex);
        Assert.True(g.Panels.World.StepUntil(() => !run.IsRunning, 300));
    }

    [Fact]
    public void Endless_lives_go_through_the_lives_rule_and_no_weeks_means_no_card()
    {
        using (var g = new DailyWorld(Week(new DailyReward { type = DailyRewardType.InfiniteLifes, minutesInfiniteLifes = 30 })))
        {
            var run = g.Start();
            Assert.True(g.Panels.World.StepUntil(() => g.ClaimShown, 300));
            g.Panels.Escape();
            Assert.True(g.Pm.infiniteLifes);
            Assert.True(g.Pm.TryGetLifeCountdown(Clock.UtcNow, out var left, out bool infinite) && infinite);
            // The steps since the grant may have used a little of the 30 minutes, hence the wider
            // margin below.
            Assert.InRange(left.TotalMinutes, 29.9, 30.01);
            Assert.True(g.Panels.World.StepUntil(() => !run.IsRunning, 300));
        }
        using (var g = new DailyWorld(Week(new DailyReward())))
        {
            // The constructor puts a week in, so the list is emptied before the routine starts.
            g.Pm.dailyRewardWeeks.Clear();
            var run = g.Start();
            g.Panels.Step(2);
            Assert.False(run.IsRunning);
            Assert.Null(g.Cafe.dailyRewardPanel);
            Assert.Contains(g.Panels.World.LogLines, l => l.Contains("no weeks are authored", StringComparison.Ordinal));
        }
    }
}
