/*
 * Drives the shop panels through a BankFixture: a scene with a bank, a progress and the shared
 * canvas. A typical run sets up deals, progress or a scripted store, then calls LoadBank, then
 * opens the bank, and reads the result from the row fields, the progress and the receipt folder.
 * Setup comes before LoadBank because rows and titles are read with no refresh in between. The
 * small bank is there at once, while the complete bank arrives some steps later, so code that
 * touches its rows waits for it first. Purchases end in ClaimThanks where the thanks popup would
 * otherwise keep the blocker up.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;

namespace Merrowby.Tests.Economy;

public class BankPanelTests
{
    /// <summary>
    /// Coin amounts double as labels: pack i holds 100 * (i + 1) and coin deal i holds 1000 * (i +
    /// 1), so a row's coin text tells which deal landed in it. Packs come first, then the three
    /// coin deals, the order the real catalogue keeps too.
    /// </summary>
    static List<Deal> Packs(int n)
    {
        var list = new List<Deal>();
        for (int i = 0; i < n; i++) list.Add(new Deal { isPack = true, isBankDeal = true, packID = "pack" + i, packName = "Metagame/Pack_Big", coins = 100 * (i + 1) });
        for (int i = 0; i < 3; i++) list.Add(new Deal { isBankDeal = true, packID = "coins" + i, coins = 1000 * (i + 1), price = "$" + i });
        return list;
    }

    // Bought flags as a string of 0/1 (shorter than the catalogue: the rest are packs the save never knew).
    [Theory]
    [InlineData(6, "000000", 0, 1)]
    [InlineData(6, "111111", 3, 4)]
    [InlineData(6, "111110", 3, 4)]
    [InlineData(6, "110111", 2, 4)]
    [InlineData(6, "011111", 0, 4)]
    [InlineData(6, "11", 2, 3)]
    [InlineData(6, "", 0, 1)]
    [InlineData(3, "000", 0, 1)]
    [InlineData(3, "111", 0, 1)]
    public void The_small_bank_shows_the_first_packs_not_bought_and_never_the_last(int packs, string bought, int first, int second)
    {
        using var f = new BankFixture();
        f.Bank.SetBankDeals(Packs(packs));
        // An empty string gives an empty list, and "11" gives flags for packs 0 and 1 alone; packs
        // 2 to 5 then count as not bought, hence the expected (2, 3).
        f.Pm.packsPurchased = bought.Select(c => c == '1').ToList();
        // With "110111" pack 2 is the one not bought, so it comes first and the second place falls
        // back to pack 4, the last but one. With "111110" pack 5 is free but is the last, so both
        // places fall back, to 3 and 4.
        Assert.Equal((first, second), f.Ui.SmallBankPacks());

        f.LoadBank();
        var rows = f.Ui.dealFields!;
        Assert.Equal(BankPanelTemplate.SmallRows, rows.Count);
        // Turns the expected pack index back into its coins: index 2 must read "300". This ties
        // the rows on screen to the pair that SmallBankPacks answered.
        Assert.Equal((first + 1) * 100 + "", rows[0].textCoins!.text);
        Assert.Equal((second + 1) * 100 + "", rows[1].textCoins!.text);
        // The two pack rows are followed by the coin deals in catalogue order, whatever was
        // bought, with a comma between thousands.
        Assert.Equal(new[] { "1,000", "2,000", "3,000" }, rows.Skip(2).Select(r => r.textCoins!.text));
    }

    /// <summary>
    /// 90 minutes is one hour and 30 left over, "1h30m"; a remainder of zero drops the minutes, so
    /// 120 reads "2h". Below an hour the text is the minutes with an apostrophe, and 60 already
    /// counts as an hour.
    /// </summary>
    [Theory]
    [InlineData(90, "1h30m")]
    [InlineData(120, "2h")]
    [InlineData(60, "1h")]
    [InlineData(45, "45'")]
    [InlineData(61, "1h1m")]
    public void Infinite_lives_read_in_hours_and_minutes(int minutes, string text) => Assert.Equal(text, DealFields.LifesText(minutes));

    [Fact]
    public void A_row_shows_what_the_deal_holds_and_a_hidden_content_deal_shows_neither_coins_nor_contents()
    {
        using var f = new BankFixture();
        f.LoadBank();
        var row = f.Ui.dealFields![0];
        var deal = new Deal
        {
            isPack = true, isBankDeal = true, coins = 2500, packName = "Metagame/Pack_Cafe", nBombs = 3, minutesInfiniteBombs = 30,
            nHammers = 2, minutesInfiniteLifes = 90, isMostPopular = true, price = "$6.99", thumbnail = BankArt.Chest,
        };
        // Fills the row straight from a deal made here, so the outcome does not depend on what the
        // catalogue holds.
        f.Ui.InitDealFields(row, deal);
        Assert.True(row.coins!.activeSelf);
        Assert.Equal("2,500", row.textCoins!.text);
        Assert.Equal("$6.99", row.textPrice!.text);
        Assert.Equal("Metagame/Pack_Cafe", row.packNameTerm!.term);
        Assert.Equal(("x3", "30'", "x2", "1h30m"), (row.nBombs!.text, row.minInfBombs!.text, row.nHammers!.text, row.nInfiniteLife!.text));
        Assert.True(row.bombs!.activeSelf && row.infBombs!.activeSelf && row.hammers!.activeSelf && row.infiniteLife!.activeSelf);
        // The deal names no straws, hands or bees, so their groups must be off rather than read
        // "x0".
        Assert.False(row.straws!.activeSelf || row.hands!.activeSelf || row.bees!.activeSelf);
        Assert.True(row.mostPopular!.activeSelf && row.priceShine!.activeSelf);
        Assert.False(row.bestValue!.activeSelf);
        Assert.False(row.discountImage!.activeSelf);

        deal.hideContent = true;
        // The same row is filled a second time, so the filling has to switch off what the first
        // pass switched on; setting just the visible parts would leave old contents showing.
        f.Ui.InitDealFields(row, deal);
        Assert.False(row.coins.activeSelf || row.packName!.gameObject.activeSelf || row.infoBox!.activeSelf);
    }

    [Fact]
    public void A_sale_switch_shows_the_sale_title_and_the_discount_badge()
    {
        using var f = new BankFixture();
        RemoteConfigManager.SetDefaults(new Dictionary<string, object> { ["sale_on"] = true, [ConstantStrings.discountSalesEventKey] = 30 });
        // The sale is active through its key: "sale_on" is the default set to true just above.
        // Both must be in place before the bank loads and picks its title.
        LiveOpsLocator.liveOps.Add(new SalesLiveOp(new LiveOpInfo { liveOpName = "TestSale", liveOpType = LiveOpType.Sales, activationKey = "sale_on", always = true }));
        f.LoadBank();
        f.OpenFromPill();
        Assert.False(f.Ui.NormalBankTitle!.activeSelf);
        // Single also fails if a second special title or decoration is present, so exactly one
        // sale look is expected.
        Assert.True(f.Ui.SpecialBankTitles!.Single().go!.activeSelf && f.Ui.SpecialBankDecorations!.Single().go!.activeSelf);
        f.Ui.ShowCompleteBankPanel();
        var row = f.Ui.completeDealFields![0];
        Assert.True(row.discountImage!.activeInHierarchy);
        Assert.Equal("30%", row.discountParamsManager!.target!.text);
    }

    [Fact]
    public void More_offers_waits_for_the_complete_bank_and_lists_every_deal_from_the_top()
    {
        using var f = new BankFixture();
        f.LoadBank();
        f.Ui.OpenBankPanel(true);
        Assert.True(f.BankOnTop);
        // The small bank can be used at once, but its button to the full list stays off until the
        // complete bank has arrived; a tap before that would have no list to show.
        Assert.False(f.Ui.showMoreButton!.interactable);
        Assert.True(f.W.World.StepUntil(() => f.Ui.showMoreButton.interactable, 300));
        // Scrolls to the bottom (0) first, so that the 1 read after the tap proves the list was
        // sent back to the top and was not just there already.
        f.Ui.dealsScroll!.verticalNormalizedPosition = 0f;
        f.W.World.Tap(f.Ui.showMoreButton);
        Assert.False(f.Ui.smallBankPanel!.activeSelf);
        Assert.True(f.Ui.completeBankPanel!.gameObject.activeInHierarchy);
        Assert.Equal(1f, f.Ui.dealsScroll.verticalNormalizedPosition, 3);
        Assert.Equal(f.Bank.bankDeals.Count, f.Ui.completeDealFields!.Count);
        // Compares the prices as sequences, so a row out of catalogue order fails even when the
        // count is right.
        Assert.Equal(f.Bank.bankDeals.Select(d => d.price), f.Ui.completeDealFields.Select(r => r.textPrice!.text));

        // Closing lets the complete bank go; the next opening shows the small bank again.
        f.Ui.CloseBankPanel(true);
        // One step passes before the references are read, so the closing can take effect.
        f.W.Step();
        Assert.Null(f.Ui.completeBankPanel);
        Assert.Null(f.Ui.completeDealFields);
        f.Ui.OpenBankPanel(true);
        Assert.True(f.Ui.smallBankPanel.activeSelf);
    }

    [Fact]
    public void The_bank_opened_over_a_panel_gives_it_back_on_top_with_the_screen_still_dark()
    {
        using var f = new BankFixture();
        var lives = f.W.Panel("LivesCard");
        f.Ui.OpenPanel(lives, false);
        f.W.Seconds(1.2f);
        // The bank is not loaded yet (it goes with every level): it is built on demand.
        LevelEndHooks.OpenBankFromPanel(lives);
        Assert.True(f.W.World.StepUntil(() => f.BankOnTop, 120), "the bank never opened");
        // While the bank stands over it, the panel is both hidden and off the opened list; closing
        // the bank has to undo both.
        Assert.False(lives.gameObject.activeSelf);
        Assert.False(f.Ui.IsOpened(lives));

        f.Ui.CloseBankPanel(true);
        f.W.Seconds(1.5f);
        Assert.Same(lives, f.Ui.LastOpenedPanel());
        Assert.True(lives.gameObject.activeInHierarchy);
        Assert.True(f.Ui.darkLayerImage!.gameObject.activeSelf, "the screen was lightened under the panel");
        // The dark layer is showing while this flag is false, so the flag cannot be used to tell
        // whether the layer is up.
        Assert.False(f.Ui.screenIsDarkened);
        Assert.True(f.Ui.lifesStatus!.activeSelf);
        // The remembered panel is cleared once given back, so a later closing has nothing stale to
        // reopen.
        Assert.Null(f.Ui.panelToOpenAfterClosingBankPanel);
    }

    static string ReceiptsDir(BankFixture f) => Path.Combine(f.W.World.DataDir, LocalStore.ReceiptsFolder);

    [Fact]
    public void Buying_through_the_local_store_writes_one_receipt_grants_once_and_leaves_no_blocker()
    {
        using var f = new BankFixture();
        f.LoadBank();
        f.OpenFromPill();
        int coins = f.Pm.coins;
        // A fresh progress has bought nothing, so the first row shows pack 0, the same deal as
        // packDeals[0] below.
        var row = f.Ui.dealFields![0];
        var pack = f.Bank.packDeals[0];
        f.W.World.Tap(row.buyButton!);
        f.W.Step(2);

        // An exact sum, so a second grant of the same pack would fail here as surely as a missing
        // one.
        Assert.Equal(coins + pack.coins, f.Pm.coins);
        Assert.True(f.Pm.packsPurchased[0]);
        Assert.True(f.Pm.purchaseMade);
        var receipt = Assert.Single(Directory.GetFiles(ReceiptsDir(f), "*.json"));
        var text = File.ReadAllText(receipt);
        Assert.Contains(BankManager.DealId(pack), text);
        Assert.Contains(pack.price, text);
        ClaimThanks(f);
        Assert.False(f.Ui.purchaseBlockingPanel!.activeSelf);
        Assert.False(f.Ui.IsBankOpen);
        // Saved with the grant.
        Assert.True(File.Exists(Path.Combine(f.W.World.DataDir, SaveProgress.filePath)));

    }

    [Theory]
    [InlineData(PurchaseOutcome.Refused)]
    [InlineData(PurchaseOutcome.Failed)]
    public void A_refused_or_failed_purchase_grants_nothing_and_keeps_the_bank_open_with_a_note(PurchaseOutcome outcome)
    {
        var store = new ScriptedStore(outcome);
        using var f = new BankFixture(store);
        f.LoadBank();
        f.OpenFromPill();
        int coins = f.Pm.coins;
        // Row 2 is the first coin deal, after the two pack rows.
        f.W.World.Tap(f.Ui.dealFields![2].buyButton!);
        f.W.Step();

        // The store was asked once, so the missing coins come from its answer and not from a tap
        // that went nowhere.
        Assert.Single(store.asked);
        Assert.Equal(coins, f.Pm.coins);
        Assert.False(f.Pm.purchaseMade);
        Assert.False(f.Ui.purchaseBlockingPanel!.activeSelf);
        Assert.True(f.BankOnTop);
        Assert.True(f.Ui.purchaseFailedNote!.gameObject.activeInHierarchy);
        // GetFiles throws on a missing folder, so existence is checked first; no folder and an
        // empty one both count as no receipt.
        Assert.False(Directory.Exists(ReceiptsDir(f)) && Directory.GetFiles(ReceiptsDir(f)).Length > 0);
        f.W.Seconds(UIPanelManager.PurchaseFailedNoteSeconds + 0.2f);
        Assert.False(f.Ui.purchaseFailedNote.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_blocker_covers_the_bank_while_the_store_answers_and_a_second_tap_buys_nothing_more()
    {
        var store = new ScriptedStore { Hold = true };
        using var f = new BankFixture(store);
        f.LoadBank();
        f.OpenFromPill();
        int coins = f.Pm.coins;
        f.Ui.BuyBankDeal(5);
        // Called directly instead of tapped: the blocker over the row would stop a tap, and the
        // buying code itself must turn down a second request while one is pending.
        f.Ui.BuyBankDeal(5);
        Assert.True(f.Ui.purchaseBlockingPanel!.activeInHierarchy);
        Assert.Single(store.asked);
        Assert.True(store.Answer());
        f.W.Step();
        // Index 5 counts through the whole deal list, packs first, and the coins arrive once
        // although two requests were made.
        Assert.Equal(coins + f.Bank.bankDeals[5].coins, f.Pm.coins);
        ClaimThanks(f);
        Assert.False(f.Ui.purchaseBlockingPanel.activeSelf);
    }

    /// <summary>The blocker stays under the thanks that follow a purchase; the claim and its flights take it away.</summary>
    static void ClaimThanks(BankFixture f)
    {
        var popup = f.Ui.thanksForPurchasePopup;
        // Returns quietly when no thanks are showing, so the blocker checks after this call must
        // hold in that case too.
        if (popup == null || !popup.gameObject.activeSelf) return;
        f.Ui.CloseThanksForPurchasePopUp();
        f.W.Step(300);
        Assert.False(f.Ui.thanksForPurchaseAnimationsInProcess);
    }
}
