using Merrowby.Platform;
using Merrowby.Platform.Services;
using Merrowby.Platform.Host;

/// <summary>
/// Turns a deal into the player's progress: what a purchase, a gift or the tip jar gives. A paid deal is granted
/// exactly once per store receipt: the grant, its marks and the receipt's id are saved together, and only then is
/// the receipt finished.
/// </summary>
public partial class PurchaseManager
{
    /// <summary>The store purchases go through; the desktop's own local store unless a test sets another.</summary>
    static readonly EngineSlot<IStore?> storeSlot = new();
    public static IStore? store { get => storeSlot.Value; set => storeSlot.Value = value; }

    public static IStore Store => store ??= new LocalStore();

    static ProgressManager? Progress => ProgressManager.manager;
    static BankManager? Bank => BankManager.manager;
    static UIPanelManager? Panels => UIPanelManager.manager is { IsAlive: true } m ? m : null;

    /// <summary>How long a purchase may wait for the store before another one is allowed; a late answer still counts.</summary>
    public const double StoreAnswerSeconds = 30;

    bool inFlight;
    double inFlightSince;

    /// <summary>A purchase waits for the store's answer.</summary>
    public bool PurchaseInFlight
    {
        get
        {
            if (inFlight && RealTime.Seconds - inFlightSince > StoreAnswerSeconds)
            {
                Log.Error($"Store: no answer within {StoreAnswerSeconds} s; purchases are open again");
                inFlight = false;
            }
            return inFlight;
        }
    }

    /// <summary>
    /// Buys the deal through the store and grants it only when the store says it was paid; <paramref name="done"/>
    /// hears the store's answer once the grant (if any) is made. False, with nothing asked and nothing set, when a
    /// purchase is already in flight or the deal's live event has ended.
    /// </summary>
    public bool Buy(Deal deal, Action<PurchaseOutcome>? done)
    {
        string id = BankManager.DealId(deal);
        if (PurchaseInFlight)
        {
            Log.Warning($"Store: \"{id}\" asked for while another purchase waits; refused");
            return false;
        }
        if (!OwnerAvailable(deal, out var why))
        {
            RefuseEnded(deal, why);
            return false;
        }
        inFlight = true;
        inFlightSince = RealTime.Seconds;
        bool answered = false;
        void Answered(PurchaseOutcome outcome, StoreReceipt? receipt)
        {
            if (answered) { Log.Warning($"Store: a second answer for \"{id}\" is ignored"); return; }
            answered = true;
            inFlight = false;
            if (outcome == PurchaseOutcome.Success)
            {
                if (receipt == null) Log.Error($"Store: \"{id}\" was paid without a receipt; granted once now");
                Grant(deal, receipt?.Id, paid: true);
                if (receipt != null) FinishIfSaved(receipt.Id);
            }
            else Log.Info($"Store: \"{id}\" was not bought ({outcome}); nothing is granted");
            done?.Invoke(outcome);
        }
        try { Store.Purchase(new StoreProduct(id, deal.price, deal.uniquePackID), Answered); }
        catch (Exception e)
        {
            // A store that throws before answering has taken nothing; the purchase fails and the next may go.
            Log.Exception(e, $"Store: buying \"{id}\"");
            if (!answered) Answered(PurchaseOutcome.Failed, null);
        }
        return true;
    }

    /// <summary>
    /// At start-up: a receipt the store still holds was paid but its grant may not have been saved (the game died in
    /// between). Granted once now, or only finished when the progress already records it.
    /// </summary>
    public void GrantUnfinishedReceipts()
    {
        var pm = Progress;
        var bank = Bank;
        if (pm == null || bank == null) return;
        IReadOnlyList<StoreReceipt> receipts;
        try { receipts = Store.UnfinishedReceipts(); }
        catch (Exception e)
        {
            Log.Exception(e, "Store: listing unfinished receipts");
            return;
        }
        foreach (var r in receipts)
        {
            if (pm.grantedReceipts.Contains(r.Id))
            {
                Log.Info($"Store: receipt {r.Id} was granted before; finished");
                Store.FinishReceipt(r.Id);
                continue;
            }
            var deal = FindDeal(bank, r.Product);
            if (deal == null)
            {
                // Kept: a later catalogue may know the deal again; nothing paid is thrown away.
                Log.Error($"Error: receipt {r.Id} names \"{r.Product.DealId}\", which no deal is; it stays unfinished");
                continue;
            }
            Log.Info($"Store: receipt {r.Id} for \"{r.Product.DealId}\" was paid but not granted; granting it now");
            Grant(deal, r.Id, paid: true);
            FinishIfSaved(r.Id);
        }
    }

    static Deal? FindDeal(BankManager bank, StoreProduct p)
    {
        var all = bank.AllDeals();
        if (p.Identity.Length > 0)
            foreach (var d in all) if (d.uniquePackID == p.Identity) return d;
        foreach (var d in all) if (BankManager.DealId(d) == p.DealId) return d;
        return null;
    }

    // A receipt is finished only once the progress holding its id is on disk.
    void FinishIfSaved(string receiptId)
    {
        var pm = Progress;
        if (pm == null || !pm.grantedReceipts.Contains(receiptId)) return;
        if (!lastSaveOk)
        {
            Log.Error($"Store: the grant of receipt {receiptId} is not saved yet; the receipt stays for the next start");
            return;
        }
        Store.FinishReceipt(receiptId);
    }

    /// <summary>The deal's live event, when it has one, runs now. A season-pass, roadmap or live-offer deal needs one.</summary>
    public static bool OwnerAvailable(Deal deal, out string why)
    {
        var owner = LiveOpsLocator.GetOwnerOfDeal(deal);
        if (owner != null)
        {
            why = $"its event {owner.GetLiveOpName()} is not running";
            return owner.IsAvailable();
        }
        bool needsOwner = deal.offerType == OfferType.CoffeePass || deal.isRoadmapDeal || deal.specialEventOffer;
        why = "no running event holds it";
        return !needsOwner;
    }

    static void RefuseEnded(Deal deal, string why)
    {
        Log.Warning($"Purchases: \"{BankManager.DealId(deal)}\" is refused, {why}; nothing is asked or set");
        Panels?.ShowOfferEndedNote();
    }
}
