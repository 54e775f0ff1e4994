using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;

/// <summary>
/// The bank's catalogue of boosters, power-ups and deals. The catalogue is read when the component is
/// created, because the progress needs it before the bank's own start-up step runs.
/// </summary>
public class BankManager : Component, ILevelBank
{
    public const string CatalogueResource = "Bank/BankCatalogue";

    static readonly EngineSlot<BankManager?> managerSlot = new();
    public static ref BankManager? manager => ref managerSlot.Ref;

    public List<Booster> boosters = new();
    public List<PowerUp> powerUps = new();
    public PurchaseManager purchaseManager = new();
    /// <summary>The bank's list in display order; split into packs and coin deals, order kept.</summary>
    public List<Deal> bankDeals = new();
    public List<Deal> packDeals = new();
    public List<Deal> coinDeals = new();
    public List<NonBankDealTypeSO> nonBankDeals = new();
    public int lifesSetPrice = 1000;
    public List<MoveDeal> moveDeals = new();
    public int tipCoinsToBuy;
    public int middleTipCoinsToBuy;
    public int nBoughtPowerUps;
    public int nBoughtBoosters;

    // What the level reads of the catalogue, through its port.
    List<Booster> ILevelBank.boosters => boosters;
    List<PowerUp> ILevelBank.powerUps => powerUps;
    int ILevelBank.tipCoinsToBuy => tipCoinsToBuy;
    int ILevelBank.middleTipCoinsToBuy => middleTipCoinsToBuy;
    int ILevelBank.nBoughtPowerUps => nBoughtPowerUps;
    int ILevelBank.nBoughtBoosters => nBoughtBoosters;

    public override void Awake()
    {
        if (!PersistentSingleton.Claim(this, ref manager)) return;
        var catalogue = Resources.Load<BankCatalogue>(CatalogueResource);
        if (catalogue == null) Log.Error("Error: bank catalogue missing; the bank is empty");
        else Apply(catalogue);
    }

    public override void OnDestroy()
    {
        if (manager == this) manager = null;
    }

    public void Apply(BankCatalogue c)
    {
        boosters = c.boosters ?? new();
        powerUps = c.powerUps ?? new();
        var deals = c.bankDeals ?? new();
        if (deals.Count == 0 && c.packDeals is { Count: > 0 } old)
        {
            // An older catalogue listed only its packs.
            foreach (var d in old) { d.isPack = true; d.isBankDeal = true; }
            deals = old;
        }
        SetBankDeals(deals);
        nonBankDeals = Present(c.nonBankDeals, n => n.deal != null, "tip-jar deal");
        moveDeals = Present(c.moveDeals, m => true, "move deal");
        lifesSetPrice = c.lifesSetPrice;
        tipCoinsToBuy = c.tipCoinsToBuy;
        middleTipCoinsToBuy = c.middleTipCoinsToBuy;
        nBoughtPowerUps = c.nBoughtPowerUps;
        nBoughtBoosters = c.nBoughtBoosters;
    }

    // A broken entry of the catalogue is dropped with a log rather than crash every look-up after it.
    static List<T> Present<T>(List<T>? list, Func<T, bool> whole, string what) where T : class
    {
        var kept = new List<T>();
        if (list == null) return kept;
        foreach (var e in list)
            if (e != null && whole(e)) kept.Add(e);
            else Log.Error($"Error: the bank catalogue has an empty {what}; it is left out");
        return kept;
    }

    /// <summary>
    /// Splits the list into packs and coin deals, order kept. The buy buttons count coin deals after the packs, so a
    /// pack authored after a coin deal is moved up to the packs, with a logged error.
    /// </summary>
    public void SetBankDeals(List<Deal> deals)
    {
        packDeals = new();
        coinDeals = new();
        foreach (var d in deals)
        {
            if (d == null) continue;
            (d.isPack ? packDeals : coinDeals).Add(d);
        }
        bankDeals = new List<Deal>(packDeals);
        bankDeals.AddRange(coinDeals);
        for (int i = 0; i < deals.Count && i < bankDeals.Count; i++)
            if (!ReferenceEquals(deals[i], bankDeals[i]))
            {
                Log.Error("Error: the bank catalogue lists a pack after a coin deal; the packs are shown first");
                break;
            }
    }

    /// <summary>Brings a saved list of bought packs to the catalogue's size: packs it does not know are not bought.</summary>
    public static void FitPacksPurchased(List<bool> packsPurchased)
    {
        int n = manager?.packDeals.Count ?? 0;
        while (packsPurchased.Count < n) packsPurchased.Add(false);
    }

    public void Load() => EventsManager.FireScriptLoadDone(name, true);
    public void Init() => EventsManager.FireScriptInitDone(name, true);

    public Booster? GetBoosterByID(int boosterID)
    {
        foreach (var b in boosters) if (b.id == boosterID) return b;
        return null;
    }

    public PowerUp? GetPowerUpByID(int powerUpID)
    {
        foreach (var p in powerUps) if (p.id == powerUpID) return p;
        return null;
    }

    public Booster? GetBoosterByType(BoosterType type)
    {
        foreach (var b in boosters) if (b.boosterType == type) return b;
        return null;
    }

    public PowerUp? GetPowerUpByType(PowerUpType type)
    {
        foreach (var p in powerUps) if (p.type == type) return p;
        return null;
    }

    public Booster? GetBooster(int nBooster) => At(boosters, nBooster, "booster");
    public PowerUp? GetPowerUp(int nPowerUp) => At(powerUps, nPowerUp, "power-up");
    public int GetLifesCoinsPrice() => lifesSetPrice;
    public Deal? GetBankPackDealByIndex(int nDeal) => At(packDeals, nDeal, "pack");
    public Deal? GetBankCoinsDealByIndex(int nDeal) => At(coinDeals, nDeal, "coin deal");

    static T? At<T>(List<T> list, int i, string what) where T : class
    {
        if (i >= 0 && i < list.Count) return list[i];
        Log.Error($"Error: the bank has no {what} {i} (it has {list.Count}); none is given");
        return null;
    }

    /// <summary>A new list: the bank's deals, the tip-jar deals, then the deals of the offer, roadmap and season-pass
    /// events in the registry's order.</summary>
    public List<Deal> AllDeals()
    {
        var all = new List<Deal>(bankDeals);
        foreach (var d in nonBankDeals) all.Add(d.deal);
        foreach (var info in LiveOpsLocator.liveOpInfos)
            if (SellsDeals(info.liveOpType) && info.deals != null)
                foreach (var e in info.deals) if (e?.deal != null) all.Add(e.deal);
        return all;
    }

    static bool SellsDeals(LiveOpType t) => t is LiveOpType.Offer or LiveOpType.Roadmap or LiveOpType.CoffeePass;

    /// <summary>The first deal that answers to that identifier; none when no deal does.</summary>
    public Deal? GetDealByID(string dealID)
    {
        foreach (var d in AllDeals()) if (d.possibleIDs != null && d.possibleIDs.Contains(dealID)) return d;
        return null;
    }

    /// <summary>A deal of a live event's list: the weekend offer's by position, the others' by role.</summary>
    public Deal? GetLiveOpDeal(string liveOpName, OfferType offerType, int nDeal)
    {
        foreach (var info in LiveOpsLocator.liveOpInfos)
        {
            if (!SellsDeals(info.liveOpType) || info.liveOpName != liveOpName) continue;
            var deals = info.deals;
            if (deals == null) return null;
            if (liveOpName == ConstantStrings.WeekendOfferLiveOpName)
                return nDeal >= 0 && nDeal < deals.Count ? deals[nDeal]?.deal : null;
            foreach (var e in deals) if (e != null && e.offerType == offerType) return e.deal;
            return null;
        }
        return null;
    }

    public Deal? GetNonBankDealByType(NonBankDealType type)
    {
        foreach (var d in nonBankDeals) if (d.iapDealType == type) return d.deal;
        return null;
    }

    /// <summary>The index in the bank's list of the first deal with that identifier; the list's size when none has it.</summary>
    public int GetDealIndexById(string dealID)
    {
        if (string.IsNullOrEmpty(dealID)) return bankDeals.Count;
        for (int i = 0; i < bankDeals.Count; i++) if (DealId(bankDeals[i]) == dealID) return i;
        return bankDeals.Count;
    }

    /// <summary>The deal's identifier: its remote-configuration text, or its key while the configuration has none.</summary>
    public static string DealId(Deal deal)
    {
        var id = deal.PackID;
        return id.Length > 0 ? id : deal.packID;
    }

    /// <summary>A sale runs: some sales event is available (its window, level, production flag and switch), not
    /// merely switched on remotely, which every switch is by default.</summary>
    public bool StoreDiscountActive()
    {
        foreach (var op in LiveOpsLocator.liveOps) if (op is SalesLiveOp s && s.IsAvailable()) return true;
        return false;
    }

    /// <summary>A tip-jar or offer deal: free ones are granted as gifts, the others bought through the store.</summary>
    public void PayNonBankDeal(Deal deal)
    {
        if (deal.isFree) purchaseManager.ProcessFreePurchase(deal);
        else purchaseManager.Buy(deal, null);
    }

    /// <summary>Move deal n, or the last one past the end; none when there are no deals.</summary>
    public MoveDeal? GetMoveDeal(int n)
    {
        if (moveDeals.Count == 0) return null;
        return moveDeals[Math.Clamp(n, 0, moveDeals.Count - 1)];
    }
}
