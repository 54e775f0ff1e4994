using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;

/// <summary>The authored catalogue the bank is built from.</summary>
public class BankCatalogue
{
    public List<Booster> boosters = new();
    public List<PowerUp> powerUps = new();
    /// <summary>The bank's list in display order, every pack before the first coin deal.</summary>
    public List<Deal> bankDeals = new();
    /// <summary>Older catalogues listed their packs here; read as bank packs when <see cref="bankDeals"/> is empty.</summary>
    public List<Deal> packDeals = new();
    public List<NonBankDealTypeSO> nonBankDeals = new();
    public List<MoveDeal> moveDeals = new();
    public int lifesSetPrice = 1000;
    public int tipCoinsToBuy;
    public int middleTipCoinsToBuy;
    public int nBoughtPowerUps;
    public int nBoughtBoosters;
}
