/*
 * Tests the thanks pop-up and the icons that fly from it to the counters. The first tests check
 * the pure arithmetic in RewardFlightPlan: how an amount is split into coins, icons and angles.
 * The rest run in a booted cafe or level: CafeWithThanks loads the pop-up, Grant changes the model
 * and opens the thanks, and a tap on the claim button starts the flights. The model is ahead from
 * the start and the counters catch up as icons land, so a counter shows the model less what is
 * still in the air. Thanks that can't be shown at once are owed and come later, with no flights.
 */
using System.Globalization;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Merrowby.Platform.Storage;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Ui;

public class ThanksAndFlightsTests
{
    // ---- the arithmetic of what flies ------------------------------------------------------------------

    [Theory]
    [InlineData(1003, new[] { 200, 200, 200, 200, 203 })]
    [InlineData(5, new[] { 1, 1, 1, 1, 1 })]
    [InlineData(3, new[] { 1, 1, 1 })]
    [InlineData(0, new int[0])]
    public void Thanks_coins_share_the_amount_and_the_last_carries_the_rest(int coins, int[] expected)
    {
        var shares = new int[RewardFlightPlan.ThanksCoins];
        // Fills the buffer from the front and returns how many slots it used. 1003 coins over five
        // flights give 200 each, and the last takes the 3 left over; with 3 coins only three
        // flights of 1 are made.
        int n = RewardFlightPlan.ThanksCoinShares(coins, shares);
        // Compares only the slots in use, since the buffer is longer than the result for small
        // amounts.
        Assert.Equal(expected, shares[..n]);
    }

    [Theory]
    [InlineData(45, new[] { 20, 20, 5 }, new[] { 0, 1, 1 })]
    [InlineData(7, new[] { 7 }, new[] { 0 })]
    [InlineData(60, new[] { 20, 20, 20 }, new[] { 0, 1, 2 })]
    [InlineData(0, new int[0], new int[0])]
    public void A_single_coin_flight_sends_coins_of_twenty_and_the_rest_with_the_last(int amount, int[] shares, int[] steps)
    {
        var s = new List<int>();
        var t = new List<int>();
        // 45 splits into 20, 20 and 5. The remainder doesn't get a step of its own but shares that
        // of the coin before it, hence 0, 1, 1, while 60 divides evenly and gives 0, 1, 2.
        RewardFlightPlan.SingleCoinShares(amount, s, t);
        Assert.Equal(shares, s);
        Assert.Equal(steps, t);
    }

    [Fact]
    public void Icons_are_capped_per_kind_an_infinite_window_is_one_icon_and_a_lone_booster_flies_mid_fan()
    {
        var icons = new List<FlightIcon>();
        RewardFlightPlan.Icons(new Deal { nStraws = 10 }, icons);
        Assert.Equal(Enumerable.Repeat(FlightIcon.Straw, 6), icons);
        // Ten straws fly as six icons, so some icons stand for more than one. The shares must
        // still add up to 10, or the counter would end short of the stock.
        Assert.Equal(10, Enumerable.Range(0, 6).Sum(k => RewardFlightPlan.IconShare(10, 6, k)));

        // The list still holds six straws from the call above. They must be gone afterwards, so
        // Icons replaces the contents and does not append.
        RewardFlightPlan.Icons(new Deal { nBombs = 2, minutesInfiniteBombs = 30 }, icons);
        Assert.Equal(new[] { FlightIcon.Bomb, FlightIcon.Bomb, FlightIcon.BombInfinite }, icons);

        // Three icons spread from -60 to 80 degrees, and the middle of that range is (-60 + 80) /
        // 2 = 10, where a single icon goes.
        Assert.Equal(10f, RewardFlightPlan.FanAngleDegrees(0, 1));
        Assert.Equal(-60f, RewardFlightPlan.FanAngleDegrees(0, 3));
        Assert.Equal(80f, RewardFlightPlan.FanAngleDegrees(2, 3));
        // With -1 as the last argument the result is the first number less the second, 5 - 3 = 2.
        // With 4 there, that value is returned and the 9 is ignored.
        Assert.Equal(2, UIPanelManager.SidePanelCoins(5, 3, -1));
        Assert.Equal(4, UIPanelManager.SidePanelCoins(9, 0, 4));
    }

    // ---- in the game ---------------------------------------------------------------------------------

    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Boots to the cafe and loads the purchase resources, which arrive some frames after the
    /// request. The pop-up has to exist before Grant can show it.
    /// </summary>
    static UIPanelManager CafeWithThanks(StartupWorld w)
    {
        w.BootToPlayedCafe();
        var ui = UIPanelManager.manager!;
        SharedCanvasMemoryManager.LoadPurchaseResources();
        Assert.True(w.StepUntil(() => ui.thanksForPurchasePopup != null, 120), "the thanks pop-up never loaded");
        w.Step(40);
        return ui;
    }

    /// <summary>
    /// One press takes two frames, which callers that count frames have to add themselves.
    /// </summary>
    static void Escape(StartupWorld w)
    {
        w.Engine.Input.SetKey(KeyCode.Escape, true);
        w.Step();
        w.Engine.Input.SetKey(KeyCode.Escape, false);
        w.Step();
    }

    /// <summary>The grant changes the progress first, as the bank does, then the thanks show.</summary>
    static void Grant(UIPanelManager ui, Deal deal)
    {
        var pm = ProgressManager.manager!;
        pm.SetCoinsForTests(pm.coins + deal.coins);
        // Only coins and endless lives reach the model here. Boosters in the deal appear in the
        // thanks but are not added to the stock, so a test that checks the stock grants them
        // itself.
        if (deal.minutesInfiniteLifes > 0) pm.AddInfiniteLifesMinutes(deal.minutesInfiniteLifes);
        ui.ProcessUIAfterSuccessfulPurchase(false);
        ui.ShowThanksForPurchasePopUp(deal, false);
    }

    /// <summary>
    /// Chosen to fill the air: 1003 coins don't divide evenly by five, and each of the three
    /// boosters comes in six, the most icons one kind may send.
    /// </summary>
    static readonly Deal BiggestPack = new()
    {
        packID = "TestBiggestPack", packInfo = "Bank/Pack/Info", coins = 1003, minutesInfiniteLifes = 90,
        nBees = 6, nBombs = 6, nMulticolors = 6,
    };

    [Fact]
    public void Claimed_flights_roll_the_counters_up_to_the_model_with_escape_dead_only_meanwhile_and_the_pool_restored()
    {
        using var w = new StartupWorld();
        var ui = CafeWithThanks(w);
        var pm = ProgressManager.manager!;
        int before = pm.coins;
        Grant(ui, BiggestPack);
        w.Step();
        Assert.True(ui.thanksForPurchasePopup!.gameObject.activeInHierarchy);
        Assert.Equal("Metagame/Thanks", ui.thanksForPurchasePopUpTitle!.term);
        Assert.Equal("Metagame/Claim", ui.claimPurchaseText!.term);
        Assert.True(ui.thanksLifesStatus!.activeSelf);
        // Nothing has landed: the counters show what the player had.
        Assert.Equal(Num(before), ui.countCoinsText!.text);
        Assert.True(ui.countLifesText!.gameObject.activeSelf, "endless lives showed before the heart landed");

        w.Tap(ui.claimPurchaseButton!);
        Assert.True(ui.thanksForPurchaseAnimationsInProcess);
        // Five coins, one heart for the endless lives and three kinds of booster with six icons
        // each make 24 flights.
        Assert.Equal(5 + 1 + 18, ui.FlightsInTheAir);
        int last = before, frames = 0, escapes = 0;
        // The cap of 400 ends the loop if the flights hang, and the check against FlightBound
        // below then fails with a message.
        while (ui.thanksForPurchaseAnimationsInProcess && frames < 400)
        {
            int shown = int.Parse(ui.countCoinsText.text, CultureInfo.InvariantCulture);
            // Checked in each pass, not just at the end: the text and the coins in flight must add
            // up to the model all the way.
            Assert.Equal(pm.coins - ui.CoinsInFlight, shown);
            // The counter may stand still or rise, but must not drop back or overshoot the model.
            Assert.True(shown >= last && shown <= pm.coins, $"the counter went {last} -> {shown} (model {pm.coins})");
            last = shown;
            // Presses the back key at frames 10, 40, 70 and so on, spread over the flights. A
            // press costs two frames, so the count goes up by two.
            if (frames % 30 == 10) { Escape(w); escapes++; frames += 2; }
            else { w.Step(); frames++; }
        }
        Assert.True(escapes > 0);
        // The back key may be dead only for the bounded flight time, turned into frames at 60 a
        // second with five to spare.
        Assert.True(frames <= UIPanelManager.FlightBound * 60 + 5, $"the flights kept escape dead for {frames} frames");
        Assert.Null(w.Cafe!.uiManager!.exitPanel);
        Assert.Equal(Num(pm.coins), ui.countCoinsText.text);
        Assert.True(ui.infiniteLifes!.activeSelf);
        Assert.False(ui.thanksForPurchasePopup.gameObject.activeSelf);

        w.Step(90);
        Assert.Equal(0, ui.FlightsInTheAir);
        Assert.NotEmpty(ui.PooledFlights);
        foreach (var f in ui.PooledFlights)
        {
            // A flight shrinks, tints or switches parts of its object. Each one in the pool must
            // be back in its resting state, or the next claim would show the leftovers.
            Assert.Equal(System.Numerics.Vector3.One, f.transform.localScale);
            Assert.Equal(Color.white, f.color);
            Assert.True(f.enabled);
            Assert.False(f.gameObject.activeSelf);
            Assert.False(f.transform.GetChild(0).gameObject.activeSelf);
        }

        // A second claim takes objects from the pool and the back key works again afterwards.
        Grant(ui, new Deal { packID = "TestCoins", coins = 45 });
        w.Tap(ui.claimPurchaseButton!);
        Assert.True(w.StepUntil(() => !ui.thanksForPurchaseAnimationsInProcess, 200));
        Assert.Equal(Num(pm.coins), ui.countCoinsText.text);
        // The same key that did nothing during the flights now opens the exit panel, so the block
        // was lifted and not just ignored.
        Escape(w);
        Assert.NotNull(w.Cafe!.uiManager!.exitPanel);
        Assert.True(ui.IsOpened(w.Cafe.uiManager.exitPanel));
    }

    [Fact]
    public void Single_coin_and_heart_flights_land_exactly_on_the_model()
    {
        using var w = new StartupWorld();
        var ui = CafeWithThanks(w);
        var pm = ProgressManager.manager!;
        // Endless lives would replace the number, so they are switched off to make the lives count
        // readable.
        pm.infiniteLifes = false;
        pm.lifes = 2;
        w.Step();
        // The model gets its 45 coins and one life before the animations start. The counters must
        // step back to the old values and return to the model on landing.
        pm.SetCoinsForTests(pm.coins + 45);
        pm.lifes += 1;
        ui.AddCoinsAnimation(new System.Numerics.Vector3(600, 400, 0), 45);
        ui.AddLifeAnimation(new System.Numerics.Vector3(600, 400, 0));
        w.Step();
        Assert.Equal(Num(pm.coins - 45), ui.countCoinsText!.text);
        Assert.Equal("2", ui.countLifesText!.text);
        Assert.True(w.StepUntil(() => ui.FlightsInTheAir == 0, 200), "the single flights never came home");
        Assert.Equal(Num(pm.coins), ui.countCoinsText.text);
        Assert.Equal("3", ui.countLifesText.text);
    }

    [Fact]
    public void Owed_thanks_show_once_each_with_Accept_and_no_flights_however_often_the_checker_runs()
    {
        using var w = new StartupWorld();
        var ui = CafeWithThanks(w);
        var bank = BankManager.manager!;
        var a = new Deal { packID = "TestOwedA", coins = 100 };
        var b = new Deal { packID = "TestOwedB", coins = 200 };
        bank.bankDeals.Add(a);
        bank.bankDeals.Add(b);
        // Marks both deals as owed, as if their thanks had been missed. They are in the bank's
        // list, and nothing is granted here.
        a.SetThankYouFeedbackPending(true);
        b.SetThankYouFeedbackPending(true);
        Assert.True(ui.IsThanksForPurchaseFeedbackPending());
        ui.thanksForPurchaseFeedbackPending = true;
        int coins = ProgressManager.manager!.coins;
        Assert.True(ui.CanOpenPurchaseFeedbackPopUp());

        var checker = ui.GetComponent<CheckIfPurchaseFeedbackCanBeShown>()!;
        // The checker runs twice and the routine is also started directly. However many triggers
        // overlap, one pop-up may be on the stack.
        checker.Check();
        w.Step();
        checker.Check();
        ui.StartRoutine(ui.ShowThanksForPurchaseFeedback());
        w.Step(150);
        Assert.Single(ui.PanelStack, p => p == ui.thanksForPurchasePopup);
        Assert.Same(a, ui.dealToThank);
        Assert.Equal("Metagame/Accept", ui.claimPurchaseText!.term);
        // The debt is cleared when the thanks are shown, before Accept is tapped, so a deal can't
        // be thanked twice.
        Assert.False(a.IsThankYouFeedbackPending());

        w.Tap(ui.claimPurchaseButton!);
        // Owed coins were already counted when the deal was granted, so accepting sends nothing to
        // the counters.
        Assert.Equal(0, ui.FlightsInTheAir);
        Assert.True(w.StepUntil(() => ui.dealToThank == b, 30), "the second owed thanks never showed");
        checker.Check();
        w.Step(10);
        Assert.Single(ui.PanelStack, p => p == ui.thanksForPurchasePopup);
        w.Tap(ui.claimPurchaseButton!);
        w.Step(150);
        Assert.Equal(0, ui.FlightsInTheAir);
        Assert.Null(ui.dealToThank);
        Assert.DoesNotContain(ui.thanksForPurchasePopup!, ui.PanelStack);
        Assert.False(a.IsThankYouFeedbackPending() || b.IsThankYouFeedbackPending());
        Assert.False(ui.thanksForPurchaseFeedbackPending);
        Assert.False(ui.thanksForPurchaseAnimationsInProcess);
        // The deals name 100 and 200 coins, but showing thanks pays nothing: the balance is the
        // one from before.
        Assert.Equal(coins, ProgressManager.manager.coins);
        Assert.Equal(Num(coins), ui.countCoinsText!.text);
    }

    [Fact]
    public void A_grant_while_another_thanks_flies_is_owed_not_lost_and_shows_later_with_Accept()
    {
        using var w = new StartupWorld();
        var ui = CafeWithThanks(w);
        var pm = ProgressManager.manager!;
        Grant(ui, new Deal { packID = "TestFirst", coins = 500 });
        w.Tap(ui.claimPurchaseButton!);
        // Stops 40 frames in, while the first claim is still flying, so the next grant finds the
        // pop-up busy.
        w.Step(40);
        var second = new Deal { packID = "TestSecond", coins = 70 };
        // The second deal has to be in the bank's list for its owed thanks to be found later.
        BankManager.manager!.bankDeals.Add(second);
        Grant(ui, second);
        Assert.True(second.IsThankYouFeedbackPending());
        Assert.True(ui.thanksForPurchaseFeedbackPending);
        Assert.True(w.StepUntil(() => !ui.thanksForPurchaseAnimationsInProcess, 200));
        w.Step();
        // The counter already includes the 70 coins of the second deal, although its thanks
        // haven't been shown. Since owed thanks send no flights, nothing will be added later.
        Assert.Equal(Num(pm.coins), ui.countCoinsText!.text);
        Assert.True(w.StepUntil(() => ui.dealToThank == second, 200), "the owed thanks never showed");
        Assert.Equal("Metagame/Accept", ui.claimPurchaseText!.term);
    }

    [Fact]
    public void A_pending_first_purchase_boost_opens_its_reward_thanks_before_the_bank_is_reset()
    {
        using var w = new StartupWorld();
        var ui = CafeWithThanks(w);
        var pm = ProgressManager.manager!;
        var info = new LiveOpInfo
        {
            liveOpName = ConstantStrings.FirstPurchaseBoostRewardLiveOpName, liveOpType = LiveOpType.Reward,
            playerPrefRewardPending = "TestBoostPending", playerPrefRewardReceived = "TestBoostReceived",
        };
        var boost = new RewardLiveOp(info);
        // Stands in for the shipped record of the same name.
        LiveOpsLocator.liveOps.RemoveAll(o => o.GetLiveOpName() == info.liveOpName);
        LiveOpsLocator.liveOps.Add(boost);
        Prefs.SetInt("TestBoostPending", 1);
        var reward = new Deal { packID = "TestBoostReward", coins = 300, isFree = true, isFirstPurchaseReward = true };
        // Only this live op yields a reward; any other gets null. The free deal then goes through
        // the same Grant as a paid one, so its coins are in the model before its thanks open.
        UIPanelManager.RewardDealOf = op => op == boost ? reward : null;
        UIPanelManager.GrantFreeDeal = d => Grant(UIPanelManager.manager!, d);
        var order = new List<string>();
        Action ended = () => order.Add("flow ended");
        // Records when the flow ends, so that it can be compared with the moment the reward's
        // thanks are seen.
        EventsManager.OnLiveOpFlowEnded += ended;
        try
        {
            Grant(ui, new Deal { packID = "TestPaid", coins = 100 });
            w.Tap(ui.claimPurchaseButton!);
            Assert.True(w.StepUntil(() => ui.dealToThank == reward && ui.IsOpened(ui.thanksForPurchasePopup), 300), "the reward's thanks never opened");
            // Added only once the pop-up is open. A flow that ended too early would already be in
            // the list, and the order check below would fail.
            order.Add("reward shown");
            Assert.Equal("Core/WellDone", ui.thanksForPurchasePopUpTitle!.term);
            Assert.True(ui.thanksForPurchaseAnimationsInProcess);
            // The reward moves from pending to received as its thanks open. The defaults, 1 here
            // and 0 on the next line, are the wrong answers, so a missing key fails too.
            Assert.Equal(0, Prefs.GetInt("TestBoostPending", 1));
            Assert.Equal(1, Prefs.GetInt("TestBoostReceived", 0));
            // Four seconds without a tap: the back key must stay blocked for as long as the reward
            // waits to be claimed, not just for a fixed time.
            w.Step(240);
            Assert.True(ui.thanksForPurchaseAnimationsInProcess, "the reward's wait for its claim let the back key go");

            w.Tap(ui.claimPurchaseButton!);
            Assert.True(w.StepUntil(() => !ui.thanksForPurchaseAnimationsInProcess, 300));
            Assert.Equal(new[] { "reward shown", "flow ended" }, order);
            Assert.Null(ui.dealToThank);
            w.Step(90);
            Assert.Equal(Num(pm.coins), ui.countCoinsText!.text);
        }
        finally
        {
            // The event is static and would keep calling this handler after the test, so it is
            // removed even when an assertion fails.
            EventsManager.OnLiveOpFlowEnded -= ended;
        }
    }

    [Fact]
    public void In_a_level_power_up_counts_show_the_stock_minus_icons_in_the_air_and_end_on_the_stock()
    {
        using var w = new StartupWorld();
        var ui = CafeWithThanks(w);
        w.TapPlayThroughLevelPanel();
        Assert.True(w.StepUntil(() => LevelManager.Instance is { gameState: GameState.Playing }, 1200), "the level never started");
        w.Step(5);
        var pu = LevelManager.Instance!.powerUpsManager!;
        // Read before the grant; the shown count has to start from this value and end ten above
        // it.
        int stock = PowerUpsManager.Stock(PowerUpType.STRAW);
        PowerUpsManager.Grant(PowerUpType.STRAW, 10);
        var deal = new Deal { packID = "TestStraws", nStraws = 10, nBombs = 1 };
        Grant(ui, deal);
        w.Step();
        // The ten straws are in the stock, but their icons haven't landed, so the old count shows.
        // An empty stock is shown as -1, not 0.
        Assert.Equal(stock == 0 ? -1 : stock, pu.Shown(0).count);
        w.Tap(ui.claimPurchaseButton!);
        int last = stock;
        for (int f = 0; f < 200 && ui.thanksForPurchaseAnimationsInProcess; f++)
        {
            // Turns the -1 of an empty stock into 0, so the comparison with the last value works
            // from the first frame.
            int shown = Math.Max(0, pu.Shown(0).count);
            Assert.True(shown >= last && shown <= stock + 10, $"the straw count went {last} -> {shown}");
            last = shown;
            w.Step();
        }
        Assert.False(ui.thanksForPurchaseAnimationsInProcess);
        Assert.Equal(stock + 10, pu.Shown(0).count);
    }
}
