using Merrowby.Platform;
using Merrowby.Platform.Services;

/// <summary>Turns a deal into the player's progress: what a purchase, a gift or the tip jar gives.</summary>
public class PurchaseManager
{
    /// <summary>The store purchases go through; the desktop's own local store unless a test sets another.</summary>
    public static IStore? store;

    public static IStore Store => store ??= new LocalStore();

    static ProgressManager? Progress => ProgressManager.manager;
    static BankManager? Bank => BankManager.manager;
    static UIPanelManager? Panels => UIPanelManager.manager is { IsAlive: true } m ? m : null;

    /// <summary>
    /// Buys the deal through the store and grants it only when the store says it was paid; <paramref name="done"/>
    /// hears the store's answer once the grant (if any) is made.
    /// </summary>
    public void Buy(Deal deal, Action<PurchaseOutcome>? done)
    {
        bool answered = false;
        Store.Purchase(new StoreProduct(BankManager.DealId(deal), deal.price), outcome =>
        {
            if (answered) { Log.Warning($"Store: a second answer for \"{BankManager.DealId(deal)}\" is ignored"); return; }
            answered = true;
            if (outcome == PurchaseOutcome.Success) GrantDeal(deal);
            else Log.Info($"Store: \"{BankManager.DealId(deal)}\" was not bought ({outcome}); nothing is granted");
            done?.Invoke(outcome);
        });
    }

    public void GrantDeal(Deal deal)
    {
        var pm = Progress;
        var bank = Bank;
        if (pm == null || bank == null)
        {
            Log.Error($"Error: a purchase of \"{BankManager.DealId(deal)}\" reached no progress; nothing is granted");
            return;
        }
        pm.purchaseMade = true;
        if (deal.isRoadmapDeal) Log.Info("Purchases: roadmap events are not available; no step is advanced");

        bool thanks = true;
        if (deal.offerType == OfferType.CoffeePass)
        {
            // The season pass is a live event, and those are offline here.
            Log.Warning("Purchases: the season pass is not available; nothing is granted");
            thanks = false;
        }
        else if (IsTipDeal(bank, deal))
        {
            GetTipCoins("");
        }
        else
        {
            if (deal.isPack && !deal.specialEventOffer) MarkPackBought(pm, bank, deal);
            ReceiveConsumables(deal, "");
            if (!deal.specialEventOffer) Panels?.CloseBankPanel(false);
        }

        pm.SavePlayerProgress();
        var ui = Panels;
        if (ui != null)
        {
            ui.ProcessUIAfterSuccessfulPurchase(false);
            if (thanks) ui.ShowThanksForPurchasePopUp(deal, false);
            else ui.ResetAfterClosingPanel();
        }
        else if (thanks) deal.SetThankYouFeedbackPending(true);
        EventsManager.FireOnNonFreePackPurchased();
    }

    static bool IsTipDeal(BankManager bank, Deal deal) =>
        Same(deal, bank.GetNonBankDealByType(NonBankDealType.Tips)) || Same(deal, bank.GetNonBankDealByType(NonBankDealType.MiddleTips));

    /// <summary>The same deal: the same record, or both with the same non-empty identity.</summary>
    static bool Same(Deal a, Deal? b) =>
        b != null && (ReferenceEquals(a, b) || a.uniquePackID.Length > 0 && a.uniquePackID == b.uniquePackID);

    static void MarkPackBought(ProgressManager pm, BankManager bank, Deal deal)
    {
        int i = bank.packDeals.IndexOf(deal);
        if (i < 0) i = bank.GetDealIndexById(BankManager.DealId(deal));
        if (i >= bank.packDeals.Count)
        {
            Log.Warning($"Purchases: \"{BankManager.DealId(deal)}\" is no pack of the bank; no pack is marked");
            return;
        }
        BankManager.FitPacksPurchased(pm.packsPurchased);
        while (pm.packsPurchased.Count <= i) pm.packsPurchased.Add(false);
        pm.packsPurchased[i] = true;
        if (Panels != null) Panels.dealsNeedToBeUpdated = true;
    }

    public void ProcessFreePurchase(Deal purchasedDeal)
    {
        ReceiveConsumables(purchasedDeal, purchasedDeal.packID);
        Progress?.SavePlayerProgress();
        if (purchasedDeal.isRoadmapDeal) Log.Info("Purchases: roadmap events are not available; no step is advanced");
        var ui = Panels;
        if (ui != null) ui.ShowThanksForPurchasePopUp(purchasedDeal, false);
        else purchasedDeal.SetThankYouFeedbackPending(true);
    }

    /// <summary>Adds the deal's contents to the progress; the caller saves.</summary>
    public void ReceiveConsumables(Deal purchasedDeal, string productTitle)
    {
        var pm = Progress;
        var bank = Bank;
        if (pm == null || bank == null) return;
        var d = purchasedDeal;
        if (d.coins > 0)
        {
            pm.coins += d.coins;
            EventsManager.FireVirtualCurrencyEarned(pm.coins, d.coins, productTitle);
        }
        AddBooster(pm, bank, BoosterType.BHV, d.nBombs, d.minutesInfiniteBombs);
        AddBooster(pm, bank, BoosterType.DOUBLEBEE, d.nBees, d.minutesInfiniteBees);
        AddBooster(pm, bank, BoosterType.MULTICOLOR, d.nMulticolors, d.minutesInfiniteMulticolors);
        AddPowerUp(pm, bank, PowerUpType.STRAW, d.nStraws);
        AddPowerUp(pm, bank, PowerUpType.HAND, d.nHands);
        AddPowerUp(pm, bank, PowerUpType.HAMMER, d.nHammers);
        if (d.minutesInfiniteLifes > 0)
        {
            pm.AddInfiniteLifesMinutes(d.minutesInfiniteLifes);
            UIPanelManager.restLifeTimerAfterAnimation = pm.restLifeTimer;
        }
    }

    static void AddBooster(ProgressManager pm, BankManager bank, BoosterType type, int count, int minutes)
    {
        if (count <= 0 && minutes <= 0) return;
        var b = bank.GetBoosterByType(type);
        if (b == null)
        {
            Log.Error($"Error: the catalogue has no {type} booster; {count} and {minutes} minutes of it are not granted");
            return;
        }
        pm.availableBoosters.TryGetValue(b, out int stock);
        if (count > 0)
        {
            stock += count;
            pm.availableBoosters[b] = stock;
            EventsManager.FireBoosterUpdated(type, stock, b.IsInfinite());
        }
        if (minutes > 0)
        {
            b.AddMinutesToEndDate(minutes);
            EventsManager.FireBoosterUpdated(type, stock, true);
        }
    }

    static void AddPowerUp(ProgressManager pm, BankManager bank, PowerUpType type, int count)
    {
        if (count <= 0) return;
        var p = bank.GetPowerUpByType(type);
        if (p == null)
        {
            Log.Error($"Error: the catalogue has no {type} power-up; {count} are not granted");
            return;
        }
        pm.availablePowerUps.TryGetValue(p, out int stock);
        stock += count;
        pm.availablePowerUps[p] = stock;
        EventsManager.FirePowerUpUpdated(type, stock);
    }

    /// <summary>Empties the tip jar into the coins; the caller saves.</summary>
    public void GetTipCoins(string productTitle)
    {
        var pm = Progress;
        if (pm == null) return;
        int tips = pm.tipCoins;
        pm.coins += tips;
        EventsManager.FireTipsUpdated(0);
        EventsManager.FireVirtualCurrencyEarned(pm.coins, tips, productTitle);
        pm.tipCoins = 0;
        var ui = Panels;
        if (ui == null) return;
        ui.SetCountCoinsText();
        ui.SetCountTipsText();
        ui.CloseTipsPanel(false);
    }
}
