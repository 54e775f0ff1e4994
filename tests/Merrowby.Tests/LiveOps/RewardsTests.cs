/*
 * Exercises reward live ops and sales at two depths: small fixtures for flags, addresses and the
 * bank's badge, and a booted cafe for the taps a player makes. Info and Sale build the
 * configurations, Run drives a routine by hand, and Cafe boots the game and swaps in the rewards
 * under test. The tests work through shared static state: stored preferences,
 * LiveOpsLocator.liveOps, ServiceSettings.Current and GameServices.Urls. A test that replaces the
 * settings or the opener puts a neutral value back in its finally block, so that the next test
 * doesn't inherit it.
 */
using System.Collections;
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Economy;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.LiveOps;

public sealed class RewardsTests
{
    /// <summary>
    /// Serves both as the configured address and as the exact text the opener must receive, so a
    /// visit that altered the address on its way would fail.
    /// </summary>
    const string Page = "https://merrowby.example/quenfield";

    /// <summary>
    /// Stands in for the browser: it records each address and answers true. Nothing takes the
    /// window's focus, so the visit test goes through the wait for a focus loss that doesn't come.
    /// </summary>
    sealed class Opener : IUrlOpener
    {
        public readonly List<string> opened = new();
        public bool Open(string url) { opened.Add(url); return true; }
    }

    /// <summary>
    /// Derives the preference keys from the name, so "Gift" gives "Gift_pending" and
    /// "Gift_received", which tests may write directly. The single deal counts as a pack only when
    /// it carries infinite-life minutes, and as a first-purchase reward only for the boost type.
    /// </summary>
    static LiveOpInfo Info(string name, RewardLiveOpType type, int coins = 300, int minutes = 0) => new()
    {
        liveOpName = name, liveOpType = LiveOpType.Reward, rewardLiveOpType = type, always = true, hasPanel = true,
        playerPrefActiveInLastSession = name + "_last", playerPrefPanelShown = name + "_shown",
        playerPrefRewardPending = name + "_pending", playerPrefRewardReceived = name + "_received",
        liveOpArtLocation = "LiveOps/Art/DownloadQuenfieldReward",
        titleLocalizationKey = "LiveOps/DownloadQuenfieldReward/Title", descriptionLocalizationKey = "Rewards/BuyAnyPack",
        deals = new() { new OfferTypeDeal { offerType = OfferType.Reward, deal = new Deal
        {
            coins = coins, minutesInfiniteLifes = minutes, isFree = true, isPack = minutes > 0, packID = name + "_gift", uniquePackID = name + "_gift",
            isFirstPurchaseReward = type == RewardLiveOpType.FirstPurchaseBoost,
        } } },
    };

    /// <summary>
    /// Advances the routine by hand and ignores what it yields, calling step after each MoveNext
    /// that returns true, so the world moves on only between two parts of the routine.
    /// </summary>
    static void Run(IEnumerator routine, Action step)
    {
        // The cap of 2000 rounds keeps a routine that never ends from hanging the test. Reaching
        // it raises no error, so the caller's assertions have to show whether the work was done.
        for (int i = 0; i < 2000 && routine.MoveNext(); i++) step();
    }

    // Pending and received as stored (restored from a save, say), then the focus return and the cafe's sequence
    // both run the grant in one visit.
    [Theory]
    [InlineData(true, false, 300)]
    [InlineData(true, true, 0)]
    [InlineData(false, true, 0)]
    public void A_pending_gift_is_granted_once_and_a_received_one_only_clears_its_flag(bool pending, bool received, int granted)
    {
        using var f = new BankFixture();
        var op = new RewardLiveOp(Info("Gift", RewardLiveOpType.LongTimeNoSee));
        LiveOpsLocator.liveOps.Add(op);
        // Written straight to the stored keys, so that a row can hold both flags at once, as the
        // second one does: still pending although already received.
        Prefs.SetInt("Gift_pending", pending ? 1 : 0);
        Prefs.SetInt("Gift_received", received ? 1 : 0);
        int coins = f.Pm.coins;

        Run(op.ReceiveReward(), () => f.W.Step());
        // The second run must add nothing. In the first row the coins rise by 300 and not 600; in
        // the other two the received flag keeps them as they were.
        Run(op.ReceiveReward(), () => f.W.Step());

        Assert.Equal(coins + granted, f.Pm.coins);
        // The end state is the same for the three rows: not pending, received, and no longer
        // offered, whether or not coins were given.
        Assert.False(op.GetRewardPending());
        Assert.True(op.GetRewardReceived());
        Assert.Null(LiveOpsLocator.GetPendingRewardLiveOp());
        Assert.False(op.AreAdHocAvailabilityConditionsMet());
    }

    [Theory]
    [InlineData(false, RewardLiveOp.BeforePurchaseTerm)]
    [InlineData(true, "LiveOps/FirstPurchaseBoostReward/Subtitle")]
    public void The_first_purchase_card_thanks_for_support_only_after_a_purchase(bool paid, string subtitle)
    {
        using var f = new BankFixture();
        f.Pm.purchaseMade = paid;
        var info = Info("Boost", RewardLiveOpType.FirstPurchaseBoost);
        info.beneathTitleLocalizationKey = "LiveOps/FirstPurchaseBoostReward/Subtitle";
        var op = new RewardLiveOp(info);
        var holder = new SceneObject("Card").AddComponent<LiveOpPanelAccessor>();
        // Inside this class the plain name Ui means the property that returns the panel manager,
        // so global:: is needed to reach the type that builds labels.
        holder.beneathTitle = global::Ui.Label("Beneath", new SceneObject("Panel").AddComponent<RectTransform>().transform, default, new(400, 60), "", 30, Merrowby.Platform.Color.white);
        // PreparePanelBeforeOpening takes no panel, so the op must already hold the accessor when
        // it is called. It runs after the translations, and the term it leaves on the label is the
        // one checked.
        op.panelAccessor = holder;
        op.ProcessPanelTranslations(holder);
        op.PreparePanelBeforeOpening();
        // Compares the localization term and not the displayed text, so the result doesn't depend
        // on a language or its wording.
        Assert.Equal(subtitle, holder.beneathTitle.GetComponent<LocalizedText>()!.term);
    }

    [Fact]
    public void A_gift_with_no_progress_to_go_to_stays_pending()
    {
        using var w = new LiveOpWorld();
        var op = new RewardLiveOp(Info("Gift", RewardLiveOpType.LongTimeNoSee));
        op.SetRewardPending(true);
        // Nothing is stepped here. The gift can't be handed over, so the flag has to survive the
        // run; clearing it would lose the gift for a later attempt.
        Run(op.ReceiveReward(), () => { });
        Assert.True(op.GetRewardPending());
        Assert.False(op.GetRewardReceived());
    }

    /// <summary>
    /// The accepted rows show that the host is compared without regard to case, that a leading www
    /// is allowed and that a query may follow. The refused rows each break one thing: no address,
    /// plain http, the host as the start of a longer one, the host only in the query, a user name,
    /// a port of its own, or another scheme.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData(Page, true)]
    [InlineData("https://WWW.merrowby.example/quenfield?from=game", true)]
    [InlineData("http://merrowby.example/quenfield", false)]
    [InlineData("https://merrowby.example.evil.test/quenfield", false)]
    [InlineData("https://evil.test/?merrowby.example", false)]
    [InlineData("https://player@merrowby.example/quenfield", false)]
    [InlineData("https://merrowby.example:8443/quenfield", false)]
    [InlineData("javascript:alert(1)", false)]
    public void The_download_reward_runs_only_with_an_https_address_on_the_game_s_own_pages(string address, bool available)
    {
        using var w = new LiveOpWorld();
        try
        {
            ServiceSettings.Current = new ServiceSettings { DownloadRewardAddress = address };
            var op = new RewardLiveOp(Info("Download", RewardLiveOpType.DownloadNewGame));
            // Checked three times because the log count below must stay at one for a refused
            // value. The empty address counts as refused too and logs its line.
            for (int i = 0; i < 3; i++) Assert.Equal(available, op.IsAvailable());
            // One line for a refused value, however often it is checked.
            Assert.Equal(available ? 0 : 1, w.LogCount("Live events: ") );
        }
        finally { ServiceSettings.Current = new ServiceSettings(); }
    }

    [Fact]
    public void The_settings_file_key_carries_the_download_address()
    {
        // The spaces around the value must be trimmed on loading; otherwise the comparison with
        // Page fails.
        var s = ServiceSettings.Load(new Dictionary<string, string> { ["MERROWBY_DOWNLOAD_REWARD_ADDRESS"] = " " + Page + " " });
        Assert.Equal(Page, s.DownloadRewardAddress);
    }

    // ---- in the cafe -------------------------------------------------------------------------------

    static UIPanelManager Ui => UIPanelManager.manager!;

    /// <summary>
    /// Brings the game to a quiet cafe whose only reward live ops are the given ones. The order
    /// matters: Ui has a manager only after the boot, and the buttons and cards must be loaded
    /// before a test taps them.
    /// </summary>
    static UIPanelManager Cafe(StartupWorld w, params RewardLiveOp[] ops)
    {
        w.BootToPlayedCafe();
        Assert.True(w.StepUntil(() => Ui.uiManager!.buttonsShown && Ui.LastOpenedPanel() == null, 600), "the cafe never gave the HUD back");
        // A grant shows its thanks in this pop-up, so it is loaded here and waited for before a
        // test grants anything.
        SharedCanvasMemoryManager.LoadPurchaseResources();
        Assert.True(w.StepUntil(() => Ui.thanksForPurchasePopup != null, 120), "the thanks pop-up never loaded");
        // Takes out the game's own rewards but leaves other kinds of event, so a pending reward
        // found later can only be one of the test's.
        LiveOpsLocator.liveOps.RemoveAll(o => o is RewardLiveOp);
        LiveOpsLocator.liveOps.AddRange(ops);
        foreach (var op in ops) op.LoadResources();
        Assert.True(w.StepUntil(() => ops.All(o => o.AreBasicResourcesLoaded()), 120), "the reward's button and card never loaded");
        w.Step(90);
        return Ui;
    }

    [Fact]
    public void Visit_opens_the_page_hides_the_button_grants_the_gift_once_and_the_card_then_shows_it_received()
    {
        using var w = new StartupWorld();
        var opener = new Opener();
        try
        {
            ServiceSettings.Current = new ServiceSettings { DownloadRewardAddress = Page };
            var op = new RewardLiveOp(Info("Download", RewardLiveOpType.DownloadNewGame));
            var ui = Cafe(w, op);
            GameServices.Urls = opener;
            var pm = ProgressManager.manager!;
            int coins = pm.coins;
            Assert.True(op.ButtonContainer!.gameObject.activeSelf);

            w.Tap(op.button!);
            Assert.True(op.IsPanelOpen());
            Assert.True(op.rewardNotReceivedGO!.activeSelf);
            Assert.False(op.rewardReceivedGO!.activeSelf);
            Assert.Equal("300", op.dealFields!.textCoins!.text);
            Assert.Equal("Visit", op.actionButton!.GetComponentInChildren<TextLabel>()!.text);

            w.Tap(op.actionButton);
            // Comparing the whole list proves that the page was opened exactly once, and with the
            // address unaltered.
            Assert.Equal(new[] { Page }, opener.opened);
            Assert.False(op.IsPanelOpen());
            Assert.False(op.ButtonContainer.gameObject.activeSelf);
            // The gift is only marked pending at the tap; the coins follow when the grant runs, so
            // a gift interrupted in between is still recorded.
            Assert.True(op.GetRewardPending());
            // The window kept its focus (no browser took it): the gift comes within the wait, with its thanks.
            Assert.True(w.StepUntil(() => ui.dealToThank == op.deal, (int)(RewardLiveOp.FocusLossWaitSeconds * 60) + 30), "the gift's thanks never showed");
            // The limit above counts 60 steps to a second and adds 30, so the thanks may come up
            // to half a second after the wait ends. The coins are already in by then, before the
            // claim button is tapped.
            Assert.Equal(coins + 300, pm.coins);
            Assert.True(op.GetRewardReceived());

            // The focus return arriving now finds nothing pending and leaves the screen as it is.
            Assert.Null(LiveOpsLocator.GetPendingRewardLiveOp());
            w.Tap(ui.claimPurchaseButton!);
            Assert.True(w.StepUntil(() => !ui.thanksForPurchaseAnimationsInProcess && ui.LastOpenedPanel() == null, 400));
            w.Step(60);
            Assert.Equal(coins + 300, pm.coins);
            Assert.False(ui.metagameUIBlocked);
            Assert.True(ui.uiManager!.uiShown);
            // Asks for the buttons to be shown again, which would bring this one back if the
            // received gift didn't keep it hidden.
            LiveOpsLocator.RenderAllButtons(true);
            Assert.False(op.ButtonContainer.gameObject.activeSelf);

            // From the settings the card opens again, showing the gift as received.
            var again = op.OpenPanelFromSettings();
            // The card is opened by a routine, so the world is stepped along with it until the
            // routine ends.
            Run(again, () => w.Step());
            Assert.True(op.IsPanelOpen());
            Assert.True(op.rewardReceivedGO.activeSelf);
            Assert.False(op.rewardNotReceivedGO.activeSelf);
            Assert.Equal("Received", op.rewardReceivedGO.GetComponentInChildren<TextLabel>()!.text);
        }
        finally
        {
            ServiceSettings.Current = new ServiceSettings();
            GameServices.Urls = null;
        }
    }

    [Fact]
    public void A_second_grant_in_one_visit_changes_nothing_on_screen_while_the_first_thanks_runs()
    {
        using var w = new StartupWorld();
        var op = new RewardLiveOp(Info("Gift", RewardLiveOpType.LongTimeNoSee));
        var ui = Cafe(w, op);
        var pm = ProgressManager.manager!;
        int coins = pm.coins;
        // Set twice on purpose: pending is a flag and not a count, so one gift comes of it.
        op.SetRewardPending(true);
        op.SetRewardPending(true);
        // Started on the panel manager, so the world's own steps carry it forward while the second
        // grant is driven by Run. That lets the two overlap.
        var first = ui.StartRoutine(op.ReceiveReward());
        w.Step(5);
        Assert.True(ui.IsOpened(ui.thanksForPurchasePopup));
        // Sets the block to a known value and notes the rest of the screen, so that a second grant
        // which unblocked the interface or redrew the HUD or dark layer on its way out would be
        // noticed.
        ui.metagameUIBlocked = true;
        bool shown = ui.uiManager!.uiShown, dark = ui.darkLayerImage!.gameObject.activeSelf;

        // The cafe's sequence (or the focus return) finds it again: its flag is set once more by a stale read.
        op.SetRewardPending(true);
        Run(op.ReceiveReward(), () => w.Step());
        Assert.True(ui.metagameUIBlocked);
        Assert.Equal(shown, ui.uiManager.uiShown);
        Assert.Equal(dark, ui.darkLayerImage.gameObject.activeSelf);
        Assert.True(ui.IsOpened(ui.thanksForPurchasePopup));
        // The second grant saw a pending flag, yet the total is up by 300 only, because the gift
        // was already received.
        Assert.Equal(coins + 300, pm.coins);

        w.Tap(ui.claimPurchaseButton!);
        Assert.True(w.StepUntil(() => !first.IsRunning, 600), "the first grant never ended");
        Assert.Equal(coins + 300, pm.coins);
        // The release of the interface belongs to the first grant and happens when it ends, after
        // the claim.
        Assert.False(ui.metagameUIBlocked);
    }

    [Fact]
    public void The_boost_card_leads_to_the_bank_and_the_first_pack_bought_brings_its_gift_once()
    {
        using var w = new StartupWorld();
        // With 500 coins and 60 minutes the deal counts as a pack, and the card must read "500"
        // and "1h".
        var op = new RewardLiveOp(Info(ConstantStrings.FirstPurchaseBoostRewardLiveOpName, RewardLiveOpType.FirstPurchaseBoost, 500, 60));
        var ui = Cafe(w, op);
        var pm = ProgressManager.manager!;
        var purchases = BankManager.manager!.purchaseManager;

        w.Tap(op.button!);
        Assert.True(op.IsPanelOpen());
        Assert.Equal(("500", "1h"), (op.dealFields!.textCoins!.text, op.dealFields.nInfiniteLife!.text));
        Assert.Equal("Buy any pack and get a gift", op.panelAccessor!.description!.text);
        w.Tap(op.actionButton!);
        Assert.False(op.IsPanelOpen());
        // The flow mark has to be down again once the card gives way to the bank.
        Assert.False(pm.liveOpFlowInCourse);
        Assert.True(w.StepUntil(() => ui.IsBankOpen && ui.IsOpened(ui.bankPanelRectTransform), 120), "the bank never opened");
        ui.CloseBankPanel(true);
        w.Step(90);

        // Noted only now, so the sum further down covers just the pack and its gift.
        int coins = pm.coins;
        var pack = BankManager.manager.packDeals[0];
        Assert.True(purchases.GrantDeal(pack));
        Assert.True(op.GetRewardPending());
        Assert.False(op.ButtonContainer!.gameObject.activeSelf);
        // Two thanks follow each other: this tap claims the pack's, and only then does the gift's
        // appear with its own claim button.
        w.Tap(ui.claimPurchaseButton!);
        Assert.True(w.StepUntil(() => ui.dealToThank == op.deal, 400), "the gift's thanks never showed");
        Assert.True(op.GetRewardReceived());
        Assert.False(op.GetRewardPending());
        Assert.Equal(coins + pack.coins + 500, pm.coins);
        Assert.True(pm.infiniteLifes);
        w.Tap(ui.claimPurchaseButton!);
        Assert.True(w.StepUntil(() => !ui.thanksForPurchaseAnimationsInProcess, 400));

        // A second pack gives its own contents only.
        coins = pm.coins;
        Assert.True(purchases.GrantDeal(pack));
        Assert.False(op.GetRewardPending());
        Assert.Equal(coins + pack.coins, pm.coins);
    }

    // ---- sales ----------------------------------------------------------------------------------

    static LiveOpInfo Sale(string name, string key, bool always = true) => new()
    {
        liveOpName = name, liveOpType = LiveOpType.Sales, activationKey = key, always = always,
        levelRequiredDefault = 4, startDateKey = always ? "" : name + "_start", endDateKey = always ? "" : name + "_end",
        startDateDefault = "1,3,2024,0,0,0", endDateDefault = "4,3,2024,23,59,59",
    };

    // The badge follows the events' availability, not the remote switches alone.
    [Theory]
    [InlineData("on,off", 30, true, true)]
    [InlineData("off,off", 30, true, false)]
    [InlineData("on,off", 3, true, false)]       // below the sale's level
    [InlineData("on,on", 30, false, false)]      // switched on, outside the window
    public void Any_running_sale_puts_the_badge_on_the_bank(string switches, int level, bool inWindow, bool badge)
    {
        // The sales run from 1 to 4 March 2024, written as day, month, year. The clock stands at
        // noon on the 3rd for a row inside the window and on the 10th for one outside.
        using var w = new LiveOpWorld(new DateTime(2024, 3, inWindow ? 3 : 10, 12, 0, 0));
        var s = switches.Split(',');
        // Both sales use dates. No value is set under their date keys, so the defaults given in
        // Sale apply.
        var a = Sale("SaleA", "sale_a_on", always: false);
        var b = Sale("SaleB", "sale_b_on", always: false);
        w.Configure(a, b);
        w.Set("sale_a_on", s[0] == "on" ? "true" : "false");
        w.Set("sale_b_on", s[1] == "on" ? "true" : "false");
        // The sales require level 4, so level 3 turns the badge off although a switch is on and
        // the date is right.
        w.Progress.currentLevel = level;
        LiveOpsLocator.liveOps = new List<ILiveOp> { new SalesLiveOp(a), new SalesLiveOp(b) };
        var bank = new SceneObject("Bank").AddComponent<BankManager>();
        Assert.Equal(badge, bank.StoreDiscountActive());
    }

    [Fact]
    public void Not_in_production_a_switched_on_sale_shows_no_badge()
    {
        using var w = new LiveOpWorld();
        var info = Sale("Sale", "sale_on");
        // The switch is on and the sale has no dates to miss, so this is the setting under test.
        info.inProduction = false;
        w.Configure(info);
        w.Set("sale_on", "true");
        LiveOpsLocator.liveOps = new List<ILiveOp> { new SalesLiveOp(info) };
        Assert.False(new SceneObject("Bank").AddComponent<BankManager>().StoreDiscountActive());
    }

    [Fact]
    public void The_sale_button_wears_the_remote_percentage_and_opens_the_bank_and_a_sale_card_leads_there_too()
    {
        using var w = new StartupWorld();
        w.BootToPlayedCafe();
        Assert.True(w.StepUntil(() => Ui.uiManager!.buttonsShown && Ui.LastOpenedPanel() == null, 600));
        // The one remote value that both the button and the card must show as "30%".
        RemoteConfigManager.SetDefaults(new Dictionary<string, object> { [ConstantStrings.discountSalesEventKey] = 30 });
        ProgressManager.manager!.currentLevel = 10;
        // Without a panel the button leads straight to the bank; the second sale has one, so its
        // button opens the card first.
        var plain = Sale("TestSale", "");
        plain.liveOpArtLocation = "LiveOps/Art/GenericSales";
        var carded = Sale("TestSaleCard", "");
        carded.liveOpArtLocation = "LiveOps/Art/GenericSales";
        carded.hasPanel = true;
        carded.titleLocalizationKey = "LiveOps/GenericSales/Title";
        var a = new SalesLiveOp(plain);
        var b = new SalesLiveOp(carded);
        LiveOpsLocator.liveOps = new List<ILiveOp> { a, b };
        a.LoadResources();
        b.LoadResources();
        Assert.True(w.StepUntil(() => a.AreBasicResourcesLoaded() && b.AreBasicResourcesLoaded(), 120));
        w.Step(90);

        Assert.Equal("30%", a.buttonDiscount!.GetComponentInChildren<TextLabel>()!.text);
        w.Tap(b.button!);
        Assert.True(b.IsPanelOpen());
        Assert.False(Ui.IsBankOpen);
        Assert.Equal("30%", b.discountText!.target!.text);
        w.Tap(b.openBankButton!);
        Assert.False(b.IsPanelOpen());
        Assert.True(w.StepUntil(() => Ui.IsOpened(Ui.bankPanelRectTransform), 120), "the card's button never opened the bank");
        Assert.True(Ui.SpecialBankTitles!.Single().go!.activeSelf);
        // The bank must be closed before the other button is tried, or the last wait would be met
        // by the panel still open from this one.
        Ui.CloseBankPanel(true);
        w.Step(90);

        w.Tap(a.button!);
        Assert.True(w.StepUntil(() => Ui.IsOpened(Ui.bankPanelRectTransform), 120), "the sale's button never opened the bank");
    }
}
