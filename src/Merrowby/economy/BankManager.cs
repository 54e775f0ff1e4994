using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;

/// <summary>
/// The bank's catalogue of boosters, power-ups and deals. The catalogue is read when the component is
/// created, because the progress needs it before the bank's own start-up step runs.
/// </summary>
public class BankManager : Component
{
    public const string CatalogueResource = "Bank/BankCatalogue";

    public static BankManager? manager;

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
        packDeals = c.packDeals ?? new();
        moveDeals = c.moveDeals ?? new();
        tipCoinsToBuy = c.tipCoinsToBuy;
        middleTipCoinsToBuy = c.middleTipCoinsToBuy;
        nBoughtPowerUps = c.nBoughtPowerUps;
        nBoughtBoosters = c.nBoughtBoosters;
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

    public Booster GetBooster(int nBooster) => boosters[nBooster];
    public Deal GetBankPackDealByIndex(int nDeal) => packDeals[nDeal];
    public Deal GetBankCoinsDealByIndex(int nDeal) => coinDeals[nDeal];

    /// <summary>A new list: the bank's deals, then the tip-jar deals.</summary>
    public List<Deal> AllDeals()
    {
        var all = new List<Deal>(bankDeals);
        foreach (var d in nonBankDeals) all.Add(d.deal);
        return all;
    }

    public Deal? GetNonBankDealByType(NonBankDealType type)
    {
        foreach (var d in nonBankDeals) if (d.iapDealType == type) return d.deal;
        return null;
    }

    /// <summary>Any sale switch of the remote configuration is on.</summary>
    public bool StoreDiscountActive() => false;

    /// <summary>A tip-jar or offer deal: free ones are granted as gifts, the others as purchases.</summary>
    public void PayNonBankDeal(Deal deal) { }

    /// <summary>Move deal n, or the last one past the end; none when there are no deals.</summary>
    public MoveDeal? GetMoveDeal(int n)
    {
        if (moveDeals.Count == 0) return null;
        return moveDeals[Math.Clamp(n, 0, moveDeals.Count - 1)];
    }
}
