/// <summary>Turns a deal into the player's progress: what a purchase, a gift or the tip jar gives.</summary>
public class PurchaseManager
{
    public void GrantDeal(Deal deal) { }
    public void ProcessFreePurchase(Deal purchasedDeal) { }
    public void ReceiveConsumables(Deal purchasedDeal, string productTitle) { }
    public void GetTipCoins(string productTitle) { }
}
