/*
 * Follows a receipt from the store's answer to its finish and checks that the deal is paid once on
 * every path. The safe order is grant, save with the receipt's id in grantedReceipts, then finish
 * the receipt, so a cut at any point leaves either an unfinished receipt or a recorded grant. The
 * restart tests run several StartupWorlds one after another over one data folder, while the others
 * use a BankFixture with a store that is scripted or throws. PurchaseManager.store is static and
 * has to be replaced before the boot that should use it.
 */
using Merrowby.Platform.Services;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Economy;

/// <summary>A paid purchase is granted exactly once, whatever moment the game dies at.</summary>
public class DealsReceiptTests
{
    [Fact]
    public void A_purchase_cut_off_before_its_grant_is_granted_at_the_next_start_and_never_again()
    {
        string dir;
        int coins;
        Deal chef;
        // The folder must outlive this world, because the next start reads the receipt and the
        // progress from it.
        using (var w = new StartupWorld(keepDataDir: true))
        {
            dir = w.DataDir;
            w.BootToPlayedCafe();
            coins = ProgressManager.manager!.coins;
            chef = BankManager.manager!.packDeals[1];
            // The store answers and the game dies before anything is granted or saved.
            PurchaseManager.Store.Purchase(new StoreProduct(BankManager.DealId(chef), chef.price, chef.uniquePackID), (_, _) => { });
            // The empty callback grants nothing, so the receipt must still be open here; without
            // it the restarts would prove nothing.
            Assert.Single(PurchaseManager.Store.UnfinishedReceipts());
        }
        // The first start makes the grant and the second must not repeat it, so both passes expect
        // the same balance: the coins before the purchase plus one pack.
        for (int start = 0; start < 2; start++)
        {
            // The folder is kept for the second pass only.
            using var w = new StartupWorld(keepDataDir: start == 0, dataDir: dir);
            // The owed thanks pop-up then waits for the player in the cafe; the grant is made before it.
            w.Boot();
            Assert.True(w.StepUntil(() => w.Cafe?.canPlay == true), "the title screen never became playable");
            w.Tap(w.FindButton("PlayButton"));
            var pm = ProgressManager.manager!;
            Assert.Equal(coins + chef.coins, pm.coins);
            Assert.True(pm.packsPurchased[1]);
            Assert.True(pm.purchaseMade);
            // After the second start there is still one id, so the receipt was not recorded twice.
            Assert.Single(pm.grantedReceipts);
            Assert.Empty(PurchaseManager.Store.UnfinishedReceipts());
        }
    }

    /// <summary>The desktop's store, noting at each finish whether the grant of that receipt is on disk: in the
    /// progress file, or in the copy a failed write leaves in the preferences file.</summary>
    sealed class WatchedStore : IStore
    {
        readonly LocalStore inner = new();
        public readonly List<(string id, bool grantOnDisk)> finished = new();

        public void Purchase(StoreProduct product, Action<PurchaseOutcome, StoreReceipt?> completed) => inner.Purchase(product, completed);
        public IReadOnlyList<StoreReceipt> UnfinishedReceipts() => inner.UnfinishedReceipts();

        /// <summary>
        /// Looks at the disk before passing the call on, because the question is what was saved at
        /// the moment the receipt is given up.
        /// </summary>
        public void FinishReceipt(string receiptId)
        {
            var dir = Merrowby.Platform.Storage.DataFolder.Path;
            // The progress copy is looked up under "string" in prefs.json and may be missing,
            // which gives null. The file itself must exist, as must the progress file below, or
            // the read throws.
            var prefs = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")))!["string"]?[ConstantStrings.PlayerPrefs_Progress];
            bool onDisk = false;
            // One of the two copies naming the receipt is enough. A text that is missing or does
            // not parse counts as no grant.
            foreach (var text in new[] { File.ReadAllText(Path.Combine(dir, SaveProgress.filePath)), prefs?.GetValue<string>() })
                onDisk |= text != null && SaveProgress.ParseText(text, "test")?.grantedReceipts?.Contains(receiptId) == true;
            finished.Add((receiptId, onDisk));
            inner.FinishReceipt(receiptId);
        }
    }

    [Fact]
    public void A_purchase_whose_grant_could_not_be_saved_keeps_its_receipt_and_is_granted_once_after_a_restart()
    {
        string dir, receipt;
        int coins;
        Deal chef;
        using (var w = new StartupWorld(keepDataDir: true))
        {
            dir = w.DataDir;
            var store = new WatchedStore();
            // Set before the boot, so the start-up check for open receipts goes through the
            // watched store too.
            PurchaseManager.store = store;
            w.BootToPlayedCafe();
            var pm = ProgressManager.manager!;
            coins = pm.coins;
            chef = BankManager.manager!.packDeals[1];
            // The save's temporary file cannot be written: a folder stands in its place.
            Directory.CreateDirectory(Path.Combine(dir, SaveProgress.filePathTemp));
            var outcomes = new List<PurchaseOutcome>();
            Assert.True(BankManager.manager.purchaseManager.Buy(chef, outcomes.Add));
            // The buyer is told of success although the save failed, since the coins are already
            // in the running game.
            Assert.Equal(new[] { PurchaseOutcome.Success }, outcomes);
            // The player has what was paid for in this run; the store still holds the receipt.
            Assert.Equal(coins + chef.coins, pm.coins);
            receipt = Assert.Single(PurchaseManager.Store.UnfinishedReceipts()).Id;
            // Finishing now would lose the purchase if the game died, because no file holds the
            // grant yet.
            Assert.Empty(store.finished);
            Assert.Contains(w.LogLines, l => l.Contains($"receipt {receipt} is not saved yet", StringComparison.Ordinal));
        }
        // With the folder gone, saves work again from the next start on.
        Directory.Delete(Path.Combine(dir, SaveProgress.filePathTemp));
        for (int start = 0; start < 2; start++)
        {
            using var w = new StartupWorld(keepDataDir: start == 0, dataDir: dir);
            var store = new WatchedStore();
            PurchaseManager.store = store;
            w.Boot();
            Assert.True(w.StepUntil(() => w.Cafe?.canPlay == true), "the title screen never became playable");
            w.Tap(w.FindButton("PlayButton"));
            var pm = ProgressManager.manager!;
            // The failed save kept the first run's coins off the disk, so granting again at the
            // restart still adds one pack in total.
            Assert.Equal(coins + chef.coins, pm.coins);
            Assert.Equal(receipt, Assert.Single(pm.grantedReceipts));
            Assert.Empty(PurchaseManager.Store.UnfinishedReceipts());
            // Finished at the first restart, with its grant already written; after that there is nothing to finish.
            Assert.Equal(start == 0 ? new[] { (receipt, true) } : Array.Empty<(string, bool)>(), store.finished);
        }
    }

    [Fact]
    public void A_receipt_already_granted_is_only_finished_and_one_naming_no_deal_is_kept()
    {
        var store = new ScriptedStore();
        using var f = new BankFixture(store);
        f.Pm.SetCoinsForTests(10);
        // This receipt names a product but its id is already in grantedReceipts, so it must be
        // finished without paying; r2 has a product id that no deal carries.
        store.unfinished.Add(new StoreReceipt("r1", new StoreProduct("merrowby.coins.1", "$0.99", "iap_coins_1")));
        store.unfinished.Add(new StoreReceipt("r2", new StoreProduct("gone", "$1", "gone")));
        f.Pm.grantedReceipts.Add("r1");

        f.Bank.purchaseManager.GrantUnfinishedReceipts();

        // Neither receipt may pay, for opposite reasons: one was paid before, the other cannot be
        // matched.
        Assert.Equal(10, f.Pm.coins);
        Assert.Equal(new[] { "r1" }, store.finished);
        Assert.Equal("r2", Assert.Single(store.unfinished).Id);
    }

    [Fact]
    public void A_second_buy_while_the_store_answers_is_refused_and_one_purchase_is_granted()
    {
        // With Hold set the store keeps its answer until Answer is called, which leaves the
        // purchase in flight in between.
        var store = new ScriptedStore { Hold = true };
        using var f = new BankFixture(store);
        f.Pm.SetCoinsForTests(0);
        f.Pm.tipCoins = 900;
        var jar = f.Bank.GetNonBankDealByType(NonBankDealType.MiddleTips)!;

        f.Bank.PayNonBankDeal(jar);
        Assert.False(f.Bank.purchaseManager.Buy(jar, null));
        Assert.True(store.Answer());
        // Answer returns false when nothing is waiting, so the refused second buy never reached
        // the store.
        Assert.False(store.Answer());

        Assert.Single(store.asked);
        // The jar's 900 tips became coins once and the jar is empty.
        Assert.Equal((900, 0), (f.Pm.coins, f.Pm.tipCoins));
        Assert.Single(f.Pm.grantedReceipts);
        Assert.Empty(store.unfinished);
        Assert.False(f.Bank.purchaseManager.PurchaseInFlight);
    }

    /// <summary>
    /// Throws from inside Purchase, before the callback can run, so Buy has to produce the outcome
    /// itself.
    /// </summary>
    sealed class ThrowingStore : IStore
    {
        public void Purchase(StoreProduct product, Action<PurchaseOutcome, StoreReceipt?> completed) => throw new IOException("store gone");
        public IReadOnlyList<StoreReceipt> UnfinishedReceipts() => Array.Empty<StoreReceipt>();
        public void FinishReceipt(string receiptId) { }
    }

    [Fact]
    public void A_store_that_throws_or_never_answers_does_not_lock_purchases_for_good()
    {
        using (var f = new BankFixture(new ThrowingStore()))
        {
            var outcomes = new List<PurchaseOutcome>();
            f.Bank.purchaseManager.Buy(f.Bank.coinDeals[0], outcomes.Add);
            // The exception must come out as one Failed outcome and must also release the purchase
            // lock.
            Assert.Equal(new[] { PurchaseOutcome.Failed }, outcomes);
            Assert.False(f.Bank.purchaseManager.PurchaseInFlight);
            Assert.False(f.Pm.purchaseMade);
        }
        var store = new ScriptedStore { Hold = true };
        using (var f = new BankFixture(store))
        {
            var deal = f.Bank.coinDeals[0];
            Assert.True(f.Bank.purchaseManager.Buy(deal, null));
            // Moves the test clock one second past the limit, after which the unanswered purchase
            // no longer blocks a new one.
            f.W.World.Clock.Advance(TimeSpan.FromSeconds(PurchaseManager.StoreAnswerSeconds + 1));
            Assert.True(f.Bank.purchaseManager.Buy(deal, null));
            // The late answer was paid for all the same.
            int coins = f.Pm.coins;
            // Delivers both held answers, the timed-out one included. Each has its own receipt, so
            // the deal is paid twice and two ids are recorded.
            while (store.Answer()) { }
            Assert.Equal(coins + 2 * deal.coins, f.Pm.coins);
            Assert.Equal(2, f.Pm.grantedReceipts.Count);
        }
    }
}
