/*
 * Checks the rules of the coffee pass without its panel: how won levels turn into tokens and
 * levels, which rewards can be claimed, what owning the pass adds, and how a season is saved,
 * restored and ended. Tests fire the level-won event or call the pass directly, then read the pass
 * and the world's Progress. The clock and the configuration keys belong to the LiveOpWorld, so a
 * test can end the season or switch the pass off in the middle of a run.
 */
using Merrowby.Platform.Host;

namespace Merrowby.Tests.LiveOps;

public sealed class CoffeePassTests : IDisposable
{
    // 10 January 2025, inside a season running until 1 February.
    static readonly DateTime Now = new(2025, 1, 10, 12, 0, 0);
    const string SeasonEnd = "1,2,2025,0,0,0";

    /// <summary>
    /// Field initialisers run before the constructor body, which already needs w.Progress. xUnit
    /// builds a new instance, and so a new world, for each test case.
    /// </summary>
    readonly LiveOpWorld w = new(Now);
    readonly BankManager bank;

    public CoffeePassTests()
    {
        var o = new SceneObject("Bank");
        bank = o.AddComponent<BankManager>();
        w.Progress.InitCollections();
        w.Progress.progressInitialized = true;
    }

    public void Dispose() => w.Dispose();

    static Deal Coins(int n) => new() { coins = n };
    static Deal Upgrade(int moves) => new() { offerType = OfferType.CoffeePassUpgrade, coffeePassUpgrade = moves };

    /// <summary>
    /// Builds a three-level season unless levels are passed in. A normal win gives 120 tokens by
    /// default against steps of 100 and 150, so wins leave a surplus to check. Level 0 costs
    /// nothing and has no paid reward. normalTokens does not touch the hard and super hard counts.
    /// </summary>
    static LiveOpInfo Info(int normalTokens = 120, params CoffeePassReward[] levels)
    {
        var info = new LiveOpInfo
        {
            liveOpName = "Pass", liveOpType = LiveOpType.CoffeePass,
            playerPrefActivationTime = "Pass_act", playerPrefActiveInLastSession = "Pass_last",
            activationKey = "pass_on", startDateKey = "pass_start", startDateDefault = "1,1,2025,0,0,0",
            endDateKey = "pass_end", endDateDefault = SeasonEnd,
            levelCoffeePassTokens = normalTokens, hardLevelCoffeePassTokens = 20, superHardLevelCoffeePassTokens = 30, maxLifes = 8,
        };
        info.coffeePassRewards = levels.Length > 0 ? levels.ToList() : new List<CoffeePassReward>
        {
            new() { tokensNeeded = 0, standardReward = Coins(10) },
            new() { tokensNeeded = 100, standardReward = Coins(100), paidReward = Coins(1000) },
            new() { tokensNeeded = 150, standardReward = Coins(200), paidReward = Upgrade(3) },
        };
        info.deals.Add(new OfferTypeDeal { offerType = OfferType.CoffeePass, deal = new Deal { offerType = OfferType.CoffeePass, uniquePackID = "test_pass", price = "$4.99" } });
        return info;
    }

    /// <summary>
    /// Registers the pass as the sole live op before activating it, so code that looks it up
    /// through LiveOpsLocator finds it. Tests of a restored save repeat these steps by hand, since
    /// they need the restore to run on a pass that has not been launched.
    /// </summary>
    CoffeePassLiveOp Launch(LiveOpInfo info, bool activate = true)
    {
        w.Configure(info);
        var pass = new CoffeePassLiveOp(info);
        LiveOpsLocator.liveOps = new List<ILiveOp> { pass };
        if (activate) pass.SetPlayerPrefs(true);
        return pass;
    }

    static void Win(int times = 1, AnnouncedDifficulty d = AnnouncedDifficulty.NORMAL)
    {
        for (int i = 0; i < times; i++) EventsManager.FireOnLevelWon(d);
    }

    /// <summary>
    /// Win 1 has 120, pays 100 and keeps 20. Win 2 makes 140, short of 150. Win 3 makes 260, pays
    /// 150 and keeps 110.
    /// </summary>
    [Fact]
    public void Tokens_climb_one_level_per_win_and_keep_the_surplus()
    {
        var pass = Launch(Info());
        var seen = new List<(int, int)>();
        Win(); seen.Add((pass.CurrentLevel, pass.AvailableTokens));
        Win(); seen.Add((pass.CurrentLevel, pass.AvailableTokens));
        Win(); seen.Add((pass.CurrentLevel, pass.AvailableTokens));
        Assert.Equal(new[] { (1, 20), (1, 140), (2, 110) }, seen);
        // At the top nothing more is counted.
        Win();
        Assert.Equal((2, 110), (pass.CurrentLevel, pass.AvailableTokens));
        Assert.Equal(0, pass.TokensNeededForNextLevel);
    }

    /// <summary>
    /// 1000 tokens pay the 100 for level 1 and leave 900. That would cover the 150 of level 2 as
    /// well, yet a single win does not take the second step.
    /// </summary>
    [Fact]
    public void A_huge_win_rises_one_level_only()
    {
        var pass = Launch(Info(normalTokens: 1000));
        Win();
        Assert.Equal((1, 900), (pass.CurrentLevel, pass.AvailableTokens));
        Assert.Equal(30, pass.GetTokensPerLevel(AnnouncedDifficulty.SUPERHARD));
    }

    [Theory]
    [InlineData("never activated")]
    [InlineData("switched off")]
    [InlineData("season over")]
    public void No_tokens_when_the_pass_does_not_run(string why)
    {
        var pass = Launch(Info(), activate: why != "never activated");
        if (why == "switched off") w.Set("pass_on", "false");
        if (why == "season over") w.SetNow(new DateTime(2025, 2, 2));
        Win();
        Assert.Equal((0, 0), (pass.CurrentLevel, pass.AvailableTokens));
    }

    [Fact]
    public void Owning_the_pass_opens_the_premium_row_adds_moves_and_raises_the_lives_cap()
    {
        var pass = Launch(Info());
        Assert.True(bank.purchaseManager.GrantDeal(pass.coffeePassDeal!));
        Assert.True(pass.CoffeePassPurchased);
        // Level 0 has no paid reward, so ownership marks its slot claimed and CanClaimPaidReward
        // refuses it.
        Assert.True(pass.paidRewardsClaimed[0]);
        Assert.False(pass.CanClaimPaidReward(0));
        Assert.Equal(1, LiveOpsLocator.GetSeasonPassExtraMoves());
        Assert.Equal(8, w.Progress.maxLifes);

        // A second grant (a receipt granted again) changes nothing, not even an upgraded move count.
        Win(3);
        // The upgrade raises the moves from 1 to 3; a second grant that set the count afresh would
        // bring it back to 1.
        Assert.True(pass.ClaimPaidReward(2));
        Assert.Equal(3, pass.ExtraMoves);
        pass.ReceiveCoffeePass();
        Assert.Equal(3, pass.ExtraMoves);
    }

    /// <summary>
    /// An upgrade gives max(current + 1, its own count). Ownership starts at 1, the first upgrade
    /// gives max(2, 3) = 3 and the second max(4, 3) = 4. Both steps cost 100 and a win pays 100, so
    /// two wins reach the top.
    /// </summary>
    [Fact]
    public void Upgrades_take_the_larger_of_one_more_and_their_own_count()
    {
        var pass = Launch(Info(100,
            new CoffeePassReward { tokensNeeded = 0 },
            new CoffeePassReward { tokensNeeded = 100, paidReward = Upgrade(3) },
            new CoffeePassReward { tokensNeeded = 100, paidReward = Upgrade(3) }));
        pass.ReceiveCoffeePass();
        Win(2);
        Assert.True(pass.ClaimPaidReward(1));
        Assert.Equal(3, pass.ExtraMoves);
        Assert.True(pass.ClaimPaidReward(2));
        Assert.Equal(4, pass.ExtraMoves);
    }

    [Fact]
    public void Every_prize_is_granted_once_whatever_is_tapped_twice()
    {
        var pass = Launch(Info());
        w.Progress.SetCoinsForTests(0);
        Assert.False(pass.ClaimStandardReward(1));   // level not reached
        Win();
        Assert.False(pass.ClaimPaidReward(1));       // not owned
        Assert.True(pass.ClaimStandardReward(1));
        Assert.False(pass.ClaimStandardReward(1));
        pass.ReceiveCoffeePass();
        Assert.True(pass.ClaimPaidReward(1));
        Assert.False(pass.ClaimPaidReward(1));
        Assert.Equal(1100, w.Progress.coins);
        Assert.True(pass.standardRewardsClaimed[1] && pass.paidRewardsClaimed[1]);
        // The marks are the pass's own: the authored records carry none.
        Assert.Equal(new[] { false, true, false }, pass.standardRewardsClaimed);
    }

    [Theory]
    // owned, at the top, tips on => claimable
    [InlineData(true, true, true, true)]
    [InlineData(true, true, false, false)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, true, false)]
    public void The_final_prize_is_for_owners_at_the_top_with_the_tip_jar_on(bool owned, bool top, bool tips, bool claimable)
    {
        var pass = Launch(Info());
        if (owned) pass.ReceiveCoffeePass();
        if (top) Win(3);
        w.Progress.tipsOn = tips;
        w.Progress.tipCoins = 70;
        // Coins are zeroed after the purchase and the wins, so the final balance is the tip jar's
        // 70 or nothing. The second claim fails in each row: the prize is either taken already or
        // still refused.
        w.Progress.SetCoinsForTests(0);
        Assert.Equal(claimable, pass.ClaimFinalPrize());
        Assert.False(pass.ClaimFinalPrize());
        Assert.Equal(claimable ? 70 : 0, w.Progress.coins);
        Assert.Equal(claimable, pass.FinalPrizeClaimed);
    }

    /// <summary>
    /// A save taken in mid-season, at level 1 with 40 tokens. The end date string is the part that
    /// decides whether the rest still counts.
    /// </summary>
    static SaveProgressData Saved(string end, bool owned = true) => new()
    {
        coffeePassAvailableTokens = 40, coffeePassCurrentLevel = 1, coffeePassPurchased = owned, coffeePassExtraMoves = 3,
        coffeePassStoredEndDateString = end,
        coffeePassStandardRewardsClaimed = new() { true, true, false }, coffeePassPaidRewardsClaimed = new() { true, false, false },
    };

    [Theory]
    [InlineData(SeasonEnd, true)]
    [InlineData("9,1,2025,0,0,0", false)]     // ended yesterday: a new season
    [InlineData("", false)]
    [InlineData("not a date", true)]           // unreadable: the paid season is kept, with a log
    public void The_saved_season_is_restored_while_its_end_is_ahead(string end, bool restored)
    {
        var info = Info();
        w.Configure(info);
        var pass = new CoffeePassLiveOp(info);
        LiveOpsLocator.liveOps = new List<ILiveOp> { pass };
        w.Progress.RestoreCoffeePass(Saved(end));
        // A restored season also brings the lives cap of 8 from the LiveOpInfo. A dropped one
        // leaves the cap at 5, hands over no tokens, moves or ownership, and stores the configured
        // season's end in place of the saved one.
        Assert.Equal(restored ? (1, 40, true, 3, 8) : (0, 0, false, 0, 5),
            (pass.CurrentLevel, pass.AvailableTokens, pass.CoffeePassPurchased, pass.ExtraMoves, w.Progress.maxLifes));
        Assert.Equal(restored ? new[] { true, true, false } : new[] { false, false, false }, pass.standardRewardsClaimed);
        if (!restored) Assert.Equal(SeasonEnd, pass.StoredEndDateString);
        Assert.Equal(end == "not a date" ? 1 : 0, w.LogCount("cannot be read; the saved season is kept"));
    }

    /// <summary>
    /// A pass that is off does not apply the save but holds it: writes hand it back, and a later
    /// launch with the pass running takes it. Dropping it at load would lose a paid season to a
    /// temporary switch-off.
    /// </summary>
    [Fact]
    public void A_pass_off_at_load_keeps_the_saved_state_through_saves_and_takes_it_when_it_runs()
    {
        var info = Info();
        w.Configure(info);
        w.Set("pass_on", "false");
        var pass = new CoffeePassLiveOp(info);
        LiveOpsLocator.liveOps = new List<ILiveOp> { pass };
        w.Progress.RestoreCoffeePass(Saved(SeasonEnd));
        Assert.False(pass.CoffeePassPurchased);

        // Launched while off, then saved: the kept state goes back unchanged.
        pass.SetPlayerPrefs(false);
        var written = new SaveProgressData();
        w.Progress.WriteCoffeePass(written);
        Assert.Equal((1, 40, true, 3, SeasonEnd), (written.coffeePassCurrentLevel, written.coffeePassAvailableTokens, written.coffeePassPurchased, written.coffeePassExtraMoves, written.coffeePassStoredEndDateString));

        // Switched on later in the same run: the launch takes the saved season, with its lives cap.
        w.Set("pass_on", "true");
        pass.SetPlayerPrefs(true);
        Assert.Equal((1, 40, true, 3, 8), (pass.CurrentLevel, pass.AvailableTokens, pass.CoffeePassPurchased, pass.ExtraMoves, w.Progress.maxLifes));
        // 40 kept plus 120 won is 160; 150 pays for level 2 and 10 remain, so the next write
        // carries the live state and no longer the held one.
        Win();
        w.Progress.WriteCoffeePass(written);
        Assert.Equal((2, 10), (written.coffeePassCurrentLevel, written.coffeePassAvailableTokens));
    }

    [Fact]
    public void The_season_ending_in_a_running_game_takes_the_moves_and_the_lives_cap_but_not_the_lives()
    {
        var pass = Launch(Info());
        pass.ReceiveCoffeePass();
        w.Progress.lifes = 8;
        Assert.Equal(8, w.Progress.maxLifes);
        // One second past the end. TimerEnded lowers the cap from 8 to 5 and takes the extra
        // moves, while the 8 lives in hand stay above the new cap.
        w.SetNow(new DateTime(2025, 2, 1, 0, 0, 1));
        pass.TimerEnded();
        Assert.Equal(5, w.Progress.maxLifes);
        Assert.Equal(0, LiveOpsLocator.GetSeasonPassExtraMoves());
        Assert.Equal(8, w.Progress.lifes);
    }

    [Fact]
    public void Buying_a_pass_that_no_longer_runs_is_refused()
    {
        var pass = Launch(Info());
        // The pass was launched while its season ran, so the refusal has to come from a check made
        // at the time of buying.
        w.SetNow(new DateTime(2025, 3, 1));
        Assert.False(bank.purchaseManager.Buy(pass.coffeePassDeal!, null));
        Assert.False(pass.CoffeePassPurchased);
    }
}
