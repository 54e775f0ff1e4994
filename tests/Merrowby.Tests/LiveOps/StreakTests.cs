/*
 * Follows a win streak from its first win through a loss, the six-hour wait and the paid way out
 * of it. Streak sets the player's level, builds the op and switches it on; LostStreak goes on to a
 * streak that has just been lost, with a given number of coins. The clock moves only when a test
 * moves it, so limits are checked to the second. Results are read both from the op and from the
 * stored preferences, as a restart has only what was saved to go by.
 */
using Merrowby.Platform.Storage;

namespace Merrowby.Tests.LiveOps;

/// <summary>The win streak's states, tiers, the wait after a loss and the paid re-activation, on the fake clock.</summary>
public sealed class StreakTests : IDisposable
{
    static readonly DateTime TenAm = new(2024, 3, 4, 10, 0, 0);
    readonly LiveOpWorld w = new(TenAm);
    public void Dispose() => w.Dispose();

    const string State = "S_state", Lost = "S_lost", Bought = "S_bought";

    /// <summary>
    /// Four states, 0 to 3, with one gift for each state above 0. The tiers are the player levels
    /// at which states 1, 2 and 3 come within reach.
    /// </summary>
    static LiveOpInfo Info(params int[] tiers) => new()
    {
        liveOpName = ConstantStrings.BoosterOpenBarStreakLiveOpName, liveOpType = LiveOpType.Streak,
        playerPrefActiveInLastSession = "S_last", playerPrefActivationTime = "S_act",
        playerPrefStreakState = State, playerPrefLostLevelDate = Lost, playerPrefBoughtStreak = Bought,
        nStates = 4, levelTiers = tiers.ToList(), nHoursToWait = 6, coinsToActive = 500,
        giftPerStatus = new()
        {
            new() { triggerType = TriggerType.BOMB }, new() { triggerType = TriggerType.BEE }, new() { triggerType = TriggerType.MULTICOLOR },
        },
    };

    /// <summary>
    /// The level goes in before the op is built and switched on, as it limits the state. Without
    /// tiers of its own a test gets 10, 30 and 60.
    /// </summary>
    StreakLiveOp Streak(int level = 35, params int[] tiers)
    {
        w.Progress.currentLevel = level;
        var info = Info(tiers.Length > 0 ? tiers : new[] { 10, 30, 60 });
        w.Configure(info);
        var op = new StreakLiveOp(info);
        LiveOpsLocator.liveOps = new List<ILiveOp> { op };
        op.SetPlayerPrefs(true);
        return op;
    }

    /// <summary>
    /// The cap is the number of tiers the level has reached: 35 is past 10 and 30 but not 60, so
    /// five wins end at 2.
    /// </summary>
    [Theory]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(35, 2)]
    [InlineData(60, 3)]
    [InlineData(200, 3)]
    public void Wins_climb_as_far_as_the_level_allows(int level, int cap)
    {
        var s = Streak(level);
        Assert.Equal(0, s.GetState());
        for (int i = 0; i < 5; i++) s.IncreaseState();
        Assert.Equal(cap, s.GetState());
        // The fallback of -9 is no state at all, so a value that was never stored can't pass for a
        // real 0 or -1.
        Assert.Equal(cap, Prefs.GetInt(State, -9));
    }

    [Fact]
    public void A_stored_state_above_the_tier_is_lowered_and_stored_and_not_running_is_minus_one()
    {
        var s = Streak(35);
        // Level 35 allows 2 at most, so reading the state must both answer 2 and write it back.
        Prefs.SetInt(State, 3);
        Assert.Equal(2, s.GetState());
        Assert.Equal(2, Prefs.GetInt(State, -9));
        s.SetPlayerPrefs(false);
        Assert.Equal(-1, Prefs.GetInt(State, -9));
        // Available again: the streak starts at 0.
        s.SetPlayerPrefs(true);
        Assert.Equal(0, s.GetState());
    }

    [Fact]
    public void A_loss_at_0_changes_nothing_and_a_loss_on_a_streak_waits_six_hours_to_the_second()
    {
        var s = Streak();
        s.DecreaseState();
        // With no streak to lose there is no loss date, and so no wait.
        Assert.Equal("", Prefs.GetString(Lost, ""));
        Assert.True(s.IsActive());

        s.IncreaseState(); s.IncreaseState();
        Assert.True(s.IsOnStreak());
        Assert.True(LiveOpsLocator.IsAnyStreakLiveOpOnStreak());
        s.DecreaseState();
        Assert.Equal(0, Prefs.GetInt(State, -9));
        Assert.NotEqual("", Prefs.GetString(Lost, ""));
        Assert.False(LiveOpsLocator.IsAnyStreakLiveOpOnStreak());

        // One second short of six hours is still waiting; the full six hours, checked further
        // down, is not.
        w.SetNow(TenAm.AddHours(6).AddSeconds(-1));
        Assert.False(s.IsActive());
        Assert.Equal(0, s.GetState());
        // Wins during the wait do not count.
        s.IncreaseState();
        Assert.Equal(0, Prefs.GetInt(State, -9));
        // A launch during the wait must keep the loss date, or restarting the game would end the
        // wait early.
        s.SetPlayerPrefs(true);
        Assert.NotEqual("", Prefs.GetString(Lost, ""));

        w.SetNow(TenAm.AddHours(6));
        Assert.True(s.IsActive());
        // The next launch ends the wait for good.
        s.SetPlayerPrefs(true);
        Assert.Equal("", Prefs.GetString(Lost, ""));
        s.IncreaseState();
        Assert.Equal(1, s.GetState());
    }

    [Fact]
    public void The_countdown_shows_every_hour_and_switches_the_streak_on_when_the_clock_says_so()
    {
        var s = Streak();
        s.IncreaseState();
        s.LoadTimer();
        s.DecreaseState();
        w.Advance(TimeSpan.FromSeconds(1));
        // One second into the six hours leaves 05:59:59. The next advance stops a second before
        // the end, to show the last value without ending the wait.
        s.inactiveTimer!.Click();
        Assert.Equal("05:59:59", s.hoursLeftText);
        w.Advance(TimeSpan.FromHours(6) - TimeSpan.FromSeconds(2));
        s.inactiveTimer.Click();
        Assert.Equal("00:00:01", s.hoursLeftText);
        Assert.NotEqual("", Prefs.GetString(Lost, ""));
        w.Advance(TimeSpan.FromSeconds(1));
        // Here the timer's own update ends the wait and clears the loss date, with no new launch
        // needed.
        s.inactiveTimer.Update();
        Assert.Equal("", Prefs.GetString(Lost, ""));
        Assert.True(s.IsActive());
    }

    [Fact]
    public void An_unreadable_loss_date_ends_the_wait_with_one_log()
    {
        var s = Streak();
        // A date that can't be read must not lock the streak, so it counts as active. The text
        // stays stored until the next launch clears it, yet two checks log only once.
        Prefs.SetString(Lost, "not a date");
        Assert.True(s.IsActive());
        Assert.True(s.IsActive());
        Assert.Equal(1, w.LogCount("unreadable loss date"));
        s.SetPlayerPrefs(true);
        Assert.Equal("", Prefs.GetString(Lost, ""));
    }

    /// <summary>
    /// Bought and available at any time, which is what the discount needs to apply.
    /// </summary>
    sealed class OwnedPass : CoffeePassLiveOp
    {
        public OwnedPass() : base(new LiveOpInfo { liveOpName = "Pass", liveOpType = LiveOpType.CoffeePass }) { CoffeePassPurchased = true; }
        public override bool IsAvailable() => true;
    }

    /// <summary>
    /// The fraction is the share of the price a pass owner still pays, held between 0 and 1. So 501
    /// at 0.5 gives 250, not 251, and a fraction of 2 leaves 500. Without a pass the price stays
    /// whole and the percentage is 0.
    /// </summary>
    [Theory]
    [InlineData(500, false, 1f, 500)]
    [InlineData(501, true, 0.5f, 250)]
    [InlineData(500, true, 0.7f, 350)]
    [InlineData(500, true, 2f, 500)]
    public void The_price_of_switching_on_again(int price, bool owner, float fraction, int expected)
    {
        var s = Streak();
        s.liveOpInfo.coinsToActive = price;
        StreakLiveOp.PassActivationDiscountFraction = _ => fraction;
        if (owner) LiveOpsLocator.liveOps.Add(new OwnedPass());
        Assert.Equal(expected, s.GetCoinsToActive());
        Assert.Equal(owner ? Math.Max(0, (int)Math.Round((1 - Math.Clamp(fraction, 0, 1)) * 100)) : 0, s.GetPassDiscountPercent());
    }

    StreakLiveOp LostStreak(int coins)
    {
        var s = Streak();
        // One win first, because a loss at state 0 would start no wait.
        s.IncreaseState();
        s.DecreaseState();
        w.Progress.SetCoinsForTests(coins);
        return s;
    }

    [Fact]
    public void Paying_takes_the_price_once_marks_it_bought_and_switches_on_at_state_0()
    {
        StreakLiveOp.PassActivationDiscountFraction = _ => 0.5f;
        var s = LostStreak(501);
        s.liveOpInfo.coinsToActive = 501;
        LiveOpsLocator.liveOps.Add(new OwnedPass());
        var spent = new List<(int total, int spent, string item)>();
        void Spent(int t, int c, string i) => spent.Add((t, c, i));
        EventsManager.OnVirtualCurrencySpent += Spent;
        try
        {
            Assert.True(s.PayToActive());
            // The streak is already running again, so a second payment is refused and takes
            // nothing.
            Assert.False(s.PayToActive());
        }
        finally { EventsManager.OnVirtualCurrencySpent -= Spent; }
        // Half of 501 comes to 250, which leaves 251. The event reports the total left, then the
        // amount spent.
        Assert.Equal(251, w.Progress.coins);
        Assert.Equal(new[] { (251, 250, "TIER_ON_FIRE") }, spent);
        Assert.True(s.IsActive());
        Assert.True(s.GetBoughtStreak());
        Assert.Equal(0, s.GetState());
        Assert.Equal("", w.Progress.streakActivationPaidFor);
        // The next loss clears the bought mark.
        s.IncreaseState();
        s.DecreaseState();
        Assert.False(s.GetBoughtStreak());
    }

    [Fact]
    public void Short_of_coins_nothing_changes()
    {
        // One coin below the price of 500.
        var s = LostStreak(499);
        string loss = Prefs.GetString(Lost, "");
        Assert.False(s.PayToActive());
        Assert.Equal(499, w.Progress.coins);
        Assert.False(s.IsActive());
        Assert.False(s.GetBoughtStreak());
        Assert.Equal(loss, Prefs.GetString(Lost, ""));
    }

    [Fact]
    public void Coins_saved_as_paid_before_a_crash_finish_the_activation_once_and_take_nothing_more()
    {
        var s = LostStreak(1000);
        string loss = Prefs.GetString(Lost, "");
        // What the progress file held when the game died between the save and the preferences.
        w.Progress.SetCoinsForTests(500);
        w.Progress.streakActivationPaidFor = loss;
        var restarted = new StreakLiveOp(s.liveOpInfo);
        Assert.True(restarted.IsActive());
        Assert.True(restarted.GetBoughtStreak());
        Assert.Equal("", Prefs.GetString(Lost, ""));
        Assert.Equal(500, w.Progress.coins);
        Assert.False(restarted.PayToActive());
        Assert.Equal(500, w.Progress.coins);

        // A mark left over from an older loss pays for nothing new.
        restarted.IncreaseState();
        w.Progress.streakActivationPaidFor = loss;
        // Moves the clock so that the new loss gets a different date from the one in the mark. The
        // mark pays only for the loss it names, so this wait has to run.
        w.Advance(TimeSpan.FromMinutes(1));
        restarted.DecreaseState();
        Assert.False(restarted.IsActive());
    }

    [Fact]
    public void The_gifts_of_a_streak_are_those_of_the_states_reached()
    {
        var s = Streak(60);
        var pieces = new List<TriggerType>();
        // State 2 brings the first two gifts in order, and state 0 brings none. The list is
        // emptied in between so that the last check judges the second call alone.
        LevelManager.StreakGifts(s.liveOpInfo, 2, pieces);
        Assert.Equal(new[] { TriggerType.BOMB, TriggerType.BEE }, pieces);
        pieces.Clear();
        LevelManager.StreakGifts(s.liveOpInfo, 0, pieces);
        Assert.Empty(pieces);
    }
}
