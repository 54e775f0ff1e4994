using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;

/// <summary>The authored catalogue the bank is built from.</summary>
public class BankCatalogue
{
    public List<Booster> boosters = new();
    public List<PowerUp> powerUps = new();
    public List<Deal> packDeals = new();
    public List<MoveDeal> moveDeals = new();
    public int tipCoinsToBuy;
    public int middleTipCoinsToBuy;
    public int nBoughtPowerUps;
    public int nBoughtBoosters;
}
