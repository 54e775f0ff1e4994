/*
 * Checks what leaving or giving up a level costs in lives, streak, retries and boosters, and which
 * screen comes next. FakeLevel records what LevelLeaving asks of a session, while lives, stock and
 * preferences are the real ones, read back after the call. World prepares these with a given
 * number of lives and raises the pending-life flag, as if a level were under way.
 */
using Merrowby.Platform.Storage;
using Merrowby.Tests.Economy;

namespace Merrowby.Tests.LevelEnd;

/// <summary>Leaving and giving up, on a fake level and the real progress, bank and preferences.</summary>
public class GiveUpAndLeaveTests
{
    /// <summary>
    /// The defaults describe level 7 with a move already made, so a plain new FakeLevel is the case
    /// that costs a life.
    /// </summary>
    private sealed class FakeLevel : ILevelSession
    {
        public int LevelNumber { get; set; } = 7;
        public bool MoveMade { get; set; } = true;
        public bool IsTestLevel => false;
        public float Progress { get; set; }
        public BoosterInfo Boosters { get; } = new();
        public int StreakState { get; set; }
        public int streakLowered;
        public readonly List<string> reports = new();
        public void LowerStreak() => streakLowered++;
        public void RecordRemainingMoves() { }
        public void ReportEnd(string result) => reports.Add(result);
    }

    private static int Retries(int level) => Prefs.GetInt(ConstantStrings.PlayerPrefs_NumRetries + level, 0);
    /// <summary>
    /// The default of -1 tells a missing key from a stored 0, so a check for 0 passes only if the
    /// flag is there and cleared.
    /// </summary>
    private static int Pending => Prefs.GetInt(ConstantStrings.PlayerPrefs_PendingRemovingLife, -1);

    /// <summary>
    /// The fixture is handed to the caller, who disposes it with using.
    /// </summary>
    private static BankFixture World(int lifes, int level = 7)
    {
        var f = new BankFixture();
        f.Pm.lifes = lifes;
        f.Pm.currentLevel = level;
        Prefs.SetInt(ConstantStrings.PlayerPrefs_PendingRemovingLife, 1);
        return f;
    }

    [Fact]
    public void Leaving_before_the_first_move_costs_nothing_and_gives_back_exactly_the_boosters_taken()
    {
        using var f = World(lifes: 3);
        var bomb = f.Bank.GetBoosterByType(BoosterType.BHV)!;
        var multi = f.Bank.GetBoosterByType(BoosterType.MULTICOLOR)!;
        f.Pm.availableBoosters[bomb] = 0;
        f.Pm.availableBoosters[multi] = 2;
        // World raised the flag, but before the first move no life is pending, so it is lowered
        // again here.
        Prefs.SetInt(ConstantStrings.PlayerPrefs_PendingRemovingLife, 0);
        // The bomb came out of stock; the multicolour applied as endless and was not taken.
        var s = new FakeLevel { MoveMade = false };
        // The refund follows takenFromStock and not activated: the bomb goes from 0 to 1, while
        // the multicolour stays at 2 although it was active.
        s.Boosters.takenFromStock.Add(BoosterType.BHV);
        s.Boosters.activated.AddRange(new[] { BoosterType.BHV, BoosterType.MULTICOLOR });

        LevelLeaving.Leave(s);

        Assert.Equal(new[] { "-2" }, s.reports);
        Assert.Equal(3, f.Pm.lifes);
        Assert.Equal(1, f.Pm.availableBoosters[bomb]);
        Assert.Equal(2, f.Pm.availableBoosters[multi]);
        Assert.Equal(0, s.streakLowered);
        Assert.Equal(0, Retries(7));
        // Leaving twice refunds once.
        LevelLeaving.Leave(s);
        Assert.Equal(1, f.Pm.availableBoosters[bomb]);
    }

    [Fact]
    public void Leaving_after_a_move_takes_a_life_lowers_the_streak_and_clears_the_pending_life_once_saved()
    {
        using var f = World(lifes: 3);
        var s = new FakeLevel();
        LevelLeaving.Leave(s);
        Assert.Equal(new[] { "-1" }, s.reports);
        Assert.Equal(2, f.Pm.lifes);
        Assert.Equal(1, s.streakLowered);
        // Leaving does not count as a retry, unlike GiveUp, which adds one each time.
        Assert.Equal(0, Retries(7));
        Assert.Equal(0, Pending);
        // The saved record says the life is taken, so a game killed before the flag cleared takes no second one.
        Assert.True(f.Pm.progressData.pendingLifeTaken);
        Assert.False(f.Pm.CatchUpPendingLife());
        Assert.Equal(2, f.Pm.lifes);
    }

    /// <summary>
    /// A streak decides before progress is looked at, so a streak of 2 at 95 still gets the streak
    /// question. Without one, 90 is enough to ask and 89.9 is not.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, GiveUpQuestion.AreYouSureStreak)]
    [InlineData(2, 95f, GiveUpQuestion.AreYouSureStreak)]
    [InlineData(0, 90f, GiveUpQuestion.AreYouSure)]
    [InlineData(0, 89.9f, GiveUpQuestion.None)]
    public void The_streak_asks_first_then_a_level_nearly_done(int streak, float progress, GiveUpQuestion asked) =>
        Assert.Equal(asked, LevelLeaving.Ask(new FakeLevel { StreakState = streak, Progress = progress }));

    [Fact]
    public void Each_give_up_costs_a_life_and_a_retry_and_the_third_offers_the_booster_tip()
    {
        using var f = World(lifes: 5);
        f.Pm.currentLevel = 40; // every booster unlocked
        // One instance serves the four calls because it holds the count of retries in this
        // session. A new one for each call would never reach the third.
        var leaving = new LevelLeaving();
        var s = new FakeLevel();
        var steps = new List<AfterGiveUp>();
        // Five lives leave one after four give-ups, so the path for running out of lives stays out
        // of this test.
        for (int i = 0; i < 4; i++) steps.Add(leaving.GiveUp(s, tipAllowed: true));
        Assert.Equal(new[] { AfterGiveUp.LevelPanel, AfterGiveUp.LevelPanel, AfterGiveUp.BoosterTip, AfterGiveUp.LevelPanel }, steps);
        Assert.Equal(1, f.Pm.lifes);
        Assert.Equal(4, Retries(7));
        Assert.Equal(new[] { "0", "0", "0", "0" }, s.reports);
        Assert.Equal(4, s.streakLowered);
        Assert.Equal(0, Pending);
        // From the are-you-sure cards the third give-up never shows the tip.
        f.Pm.lifes = 3;
        // Starting at 2 makes the next give-up the third, the one that would otherwise offer the
        // tip.
        var sure = new LevelLeaving { currentLevelSessionRetries = 2 };
        Assert.Equal(AfterGiveUp.LevelPanel, sure.GiveUp(s, tipAllowed: false));
    }

    /// <summary>
    /// Giving up the only life leads to the gift if the level is at most 25 and the gift is
    /// untaken, and otherwise to the cafe. With endless lives none is lost, so the count stays at 1
    /// and the level panel follows.
    /// </summary>
    [Theory]
    [InlineData(25, false, false, AfterGiveUp.Gift)]
    [InlineData(25, true, false, AfterGiveUp.Cafe)]
    [InlineData(26, false, false, AfterGiveUp.Cafe)]
    [InlineData(26, false, true, AfterGiveUp.LevelPanel)]
    public void The_last_life_leads_to_the_gift_once_up_to_level_25(int level, bool giftTaken, bool endless, AfterGiveUp next)
    {
        using var f = World(lifes: 1, level: level);
        f.Pm.infiniteLifes = endless;
        // The endless period needs an end that is still ahead, so it is set one hour from the host
        // clock's present time.
        if (endless) f.Pm.infiniteLifesEnd = ProgressManager.MomentText(Merrowby.Platform.Host.Clock.UtcNow.AddHours(1));
        if (giftTaken) Prefs.SetInt(ConstantStrings.PlayerPrefs_ReceivedFirstTimeInfiniteLifes, 1);
        Assert.Equal(next, new LevelLeaving().GiveUp(new FakeLevel { LevelNumber = level }, tipAllowed: true));
        Assert.Equal(endless ? 1 : 0, f.Pm.lifes);
    }

    [Fact]
    public void The_gift_gives_half_an_hour_of_endless_full_lives_stored_at_once_and_only_once()
    {
        using var f = World(lifes: 0, level: 3);
        Assert.True(LevelLeaving.TakeInfiniteLifesGift());
        Assert.True(f.Pm.infiniteLifes);
        Assert.Equal(LevelLeaving.giftSeconds, f.Pm.restLifeTimer);
        Assert.Equal(f.Pm.maxLifes, f.Pm.lifes);
        // The mark is in the store on disk, not only in memory.
        Assert.Equal(1, Prefs.Store.GetInt(ConstantStrings.PlayerPrefs_ReceivedFirstTimeInfiniteLifes, 0));
        // Level 3 is within the limit of 25, so the refusal here comes from the stored mark and
        // not from the level.
        Assert.False(LevelLeaving.CanGiveInfiniteLifesGift(3));
        Assert.False(LevelLeaving.TakeInfiniteLifesGift());
    }
}
