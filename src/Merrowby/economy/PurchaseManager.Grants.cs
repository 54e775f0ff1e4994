/*
 * Turns a deal into changes of the player's progress and saves them. GrantDeal, Buy and
 * GrantUnfinishedReceipts all meet in Grant, which checks, picks one branch by the deal's kind,
 * records the receipt and writes once; gifts take the shorter ProcessFreePurchase. The helpers
 * that add coins, boosters, power-ups and tips leave saving to their caller. Grant leaves its
 * save's result in lastSaveOk, which FinishIfSaved reads, so the two must run back to back.
 */
using Merrowby.Platform;

// The grant of a deal: the dispatch by kind, a deal's contents, and the tip jar.
public partial class PurchaseManager
{
    /// <summary>
    /// True after a Grant that saved, or that met a receipt already recorded. Another Grant in
    /// between would overwrite it before FinishIfSaved looks.
    /// </summary>
    bool lastSaveOk;

    /// <summary>Grants a deal that is not free; false when it was refused (nothing set then).</summary>
    public bool GrantDeal(Deal deal) => Grant(deal, null, paid: false);

    /// <summary>
    /// The dispatch. Everything it changes, the receipt's id included, is saved in one write. A paid deal is granted
    /// even when its event ended while the store answered: the player paid for it.
    /// </summary>
    bool Grant(Deal deal, string? receiptId, bool paid)
    {
        var pm = Progress;
        var bank = Bank;
        lastSaveOk = false;
        if (pm == null || bank == null)
        {
            Log.Error($"Error: a purchase of \"{BankManager.DealId(deal)}\" reached no progress; nothing is granted");
            return false;
        }
        // A repeated receipt changes nothing, yet counts as success, so that FinishIfSaved goes on
        // to close it with the store.
        if (receiptId != null && pm.grantedReceipts.Contains(receiptId))
        {
            Log.Warning($"Store: receipt {receiptId} is granted already; not again");
            lastSaveOk = true;
            return true;
        }
        var owner = LiveOpsLocator.GetOwnerOfDeal(deal);
        if (!paid && !OwnerAvailable(deal, out var why))
        {
            RefuseEnded(deal, why);
            return false;
        }

        pm.purchaseMade = true;
        if (deal.isRoadmapDeal) AdvanceRoadmap(deal, owner);

        // thanks asks for the thank-you pop-up, granted arms the first-purchase boost. A festive
        // offer whose christmasDecorationJustBought is false ends with both false, yet it is
        // marked purchased, its receipt is kept and the method returns true.
        bool thanks = true, granted = true;
        if (deal.offerType == OfferType.CoffeePass)
        {
            if (owner is CoffeePassLiveOp pass) pass.ReceiveCoffeePass();
            else Log.Error($"Error: the season-pass deal \"{BankManager.DealId(deal)}\" has no pass to open; it is recorded as paid");
        }
        else if (IsTipDeal(bank, deal))
        {
            GetTipCoins("");
        }
        else if (IsOfferDeal(bank, deal, owner, ConstantStrings.OldChristmasOfferLiveOpName, out var festive))
        {
            festive!.SetPurchased(true);
            thanks = false;
            // The flag is used up here: read once, then cleared below, so a second grant does not
            // load the decoration again unless it is set anew.
            granted = pm.christmasDecorationJustBought;
            if (granted)
            {
                festive.SetDecoActivated(true);
                EventsManager.FireOnChristmasDecorationBought();
                if (Panels?.metagame == true)
                {
                    pm.christmasDecorationAnimationNeeded = true;
                    StoryManager.instance?.tasksManager?.LoadChristmasController(true);
                }
                pm.christmasDecorationJustBought = false;
            }
        }
        else
        {
            if (deal.isPack && !deal.specialEventOffer) MarkPackBought(pm, bank, deal);
            if (IsOfferDeal(bank, deal, owner, ConstantStrings.NiceToMeetYouOfferLiveOpName, out var welcome))
            {
                welcome!.SetPurchased(true);
                // Also a one-time flag. Set, it gives the contents; clear, only the pet is brought
                // in, with no contents, no thanks and no boost.
                if (pm.niceToMeetYouOfferJustBought)
                {
                    EventsManager.FireOnNiceToMeetYouOfferBought();
                    pm.niceToMeetYouOfferJustBought = false;
                    ReceiveConsumables(deal, "");
                }
                else
                {
                    thanks = granted = false;
                    BringPurchasedPet();
                }
            }
            else ReceiveConsumables(deal, "");
            if (!deal.specialEventOffer) Panels?.CloseBankPanel(false);
        }
        // A one-time offer is taken once, whichever branch granted it.
        if (owner is OfferLiveOp once && once.GetLiveOpInfo().isNonConsumable && !once.IsPurchased()) once.SetPurchased(true);
        if (granted) ArmFirstPurchaseBoost();
        // Added after the branches and before the save, since FinishIfSaved closes a receipt only
        // when it finds the id here.
        if (receiptId != null) pm.grantedReceipts.Add(receiptId);

        // Waits for the write because FinishIfSaved needs the result at once. A failed save still
        // goes on to the panels and returns true; the receipt then stays open for the next start.
        lastSaveOk = pm.SavePlayerProgressAndWait();
        var ui = Panels;
        if (ui != null)
        {
            ui.ProcessUIAfterSuccessfulPurchase(false);
            if (thanks) ui.ShowThanksForPurchasePopUp(deal, false);
            else ui.ResetAfterClosingPanel();
        }
        else if (thanks) deal.SetThankYouFeedbackPending(true);
        EventsManager.FireOnNonFreePackPurchased();
        return true;
    }

    static void AdvanceRoadmap(Deal deal, ILiveOp? owner)
    {
        if (owner is RoadmapLiveOp roadmap) roadmap.IncreaseState();
        else Log.Error($"Error: the roadmap deal \"{BankManager.DealId(deal)}\" belongs to no roadmap; no step is advanced");
    }

    static bool IsTipDeal(BankManager bank, Deal deal) =>
        Deal.Same(deal, bank.GetNonBankDealByType(NonBankDealType.Tips)) || Deal.Same(deal, bank.GetNonBankDealByType(NonBankDealType.MiddleTips));

    /// <summary>The deal is that named offer's, and that offer is the deal's own event.</summary>
    static bool IsOfferDeal(BankManager bank, Deal deal, ILiveOp? owner, string offerName, out OfferLiveOp? offer)
    {
        // offer is filled for any OfferLiveOp owner, even when the answer is false, so callers may
        // rely on it only after true.
        offer = owner as OfferLiveOp;
        return offer != null && offer.GetLiveOpName() == offerName && Deal.Same(deal, bank.GetLiveOpDeal(offerName, OfferType.Offer, 0));
    }

    static void BringPurchasedPet()
    {
        var cafe = StoryManager.instance?.metagameAnimationManager;
        // Without a living cafe on the metagame screen nothing is loaded and
        // purchasedGuineaPigAnimationNeeded keeps its value.
        if (Panels?.metagame != true || cafe == null || !cafe.IsAlive || cafe.metagameMemoryManager == null) return;
        cafe.purchasedGuineaPigAnimationNeeded = false;
        cafe.metagameMemoryManager.LoadPurchasedGuineaPig(cafe.PurchasedGuineaPigLoaded);
    }

    /// <summary>
    /// Runs on each granted purchase and sets the reward pending again until IsRewardReceived
    /// answers true; when the lookup finds no RewardLiveOp it does nothing.
    /// </summary>
    static void ArmFirstPurchaseBoost()
    {
        if (LiveOpsLocator.GetLiveOpByName(ConstantStrings.FirstPurchaseBoostRewardLiveOpName) is RewardLiveOp boost && !boost.IsRewardReceived())
            boost.SetRewardPending(true);
    }

    /// <summary>Marked by its place in the bank's list, never by its remote name, which may be empty offline.</summary>
    static void MarkPackBought(ProgressManager pm, BankManager bank, Deal deal)
    {
        int i = -1;
        for (int k = 0; k < bank.packDeals.Count; k++)
            if (Deal.Same(bank.packDeals[k], deal)) { i = k; break; }
        if (i < 0)
        {
            Log.Warning($"Purchases: \"{BankManager.DealId(deal)}\" is no pack of the bank; no pack is marked");
            return;
        }
        // The list is grown to reach the pack's place: with 2 entries after the fitting and i = 4,
        // three false ones are added, making 5, and entry 4 becomes true.
        BankManager.FitPacksPurchased(pm.packsPurchased);
        while (pm.packsPurchased.Count <= i) pm.packsPurchased.Add(false);
        pm.packsPurchased[i] = true;
        if (Panels != null) Panels.dealsNeedToBeUpdated = true;
    }

    /// <summary>A free deal (a gift, a free step): granted and saved at once, never through the store.</summary>
    public bool ProcessFreePurchase(Deal purchasedDeal)
    {
        // A gift has no payment to honour, so an ended event refuses it before anything changes.
        if (!OwnerAvailable(purchasedDeal, out var why))
        {
            RefuseEnded(purchasedDeal, why);
            return false;
        }
        var owner = LiveOpsLocator.GetOwnerOfDeal(purchasedDeal);
        ReceiveConsumables(purchasedDeal, purchasedDeal.packID);
        if (owner is OfferLiveOp once && once.GetLiveOpInfo().isNonConsumable && !once.IsPurchased()) once.SetPurchased(true);
        // The step is marked before the save, so the gift and its mark are written together.
        if (purchasedDeal.isRoadmapDeal) AdvanceRoadmap(purchasedDeal, owner);
        Progress?.SavePlayerProgressAndWait();
        var ui = Panels;
        if (ui != null) ui.ShowThanksForPurchasePopUp(purchasedDeal, false);
        else purchasedDeal.SetThankYouFeedbackPending(true);
        return true;
    }

    /// <summary>Adds the deal's contents to the progress; the caller saves.</summary>
    public void ReceiveConsumables(Deal purchasedDeal, string productTitle)
    {
        // Adds nothing when the progress or the catalogue is missing. Fields at zero are skipped,
        // here for coins and lives and inside the helpers for the rest.
        var pm = Progress;
        var bank = Bank;
        if (pm == null || bank == null) return;
        var d = purchasedDeal;
        if (d.coins > 0) pm.Grant(Currency.Coins, d.coins, productTitle, save: false);
        AddBooster(pm, bank, BoosterType.BHV, d.nBombs, d.minutesInfiniteBombs);
        AddBooster(pm, bank, BoosterType.DOUBLEBEE, d.nBees, d.minutesInfiniteBees);
        AddBooster(pm, bank, BoosterType.MULTICOLOR, d.nMulticolors, d.minutesInfiniteMulticolors);
        AddPowerUp(pm, bank, PowerUpType.STRAW, d.nStraws);
        AddPowerUp(pm, bank, PowerUpType.HAND, d.nHands);
        AddPowerUp(pm, bank, PowerUpType.HAMMER, d.nHammers);
        if (d.minutesInfiniteLifes > 0)
        {
            pm.AddInfiniteLifesMinutes(d.minutesInfiniteLifes);
            // Read after the minutes are added, so the display gets the timer as it stands with
            // them.
            UIPanelManager.restLifeTimerAfterAnimation = pm.restLifeTimer;
        }
    }

    /// <summary>
    /// Count and minutes are separate gifts; either alone is enough. With 2 in stock, a count of 3
    /// stores 5. Minutes alone push the booster's end date and leave the stock entry unwritten.
    /// </summary>
    internal static void AddBooster(ProgressManager pm, BankManager bank, BoosterType type, int count, int minutes)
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
            // Sent before the minutes are added, so a deal with both fires twice: first with the
            // state until now, then with true.
            EventsManager.FireBoosterUpdated(type, stock, b.IsInfinite());
        }
        if (minutes > 0)
        {
            b.AddMinutesToEndDate(minutes);
            EventsManager.FireBoosterUpdated(type, stock, true);
        }
    }

    internal static void AddPowerUp(ProgressManager pm, BankManager bank, PowerUpType type, int count)
    {
        // Nothing to add must return before the lookup, or a deal without this power-up could log
        // a missing one.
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
        // Read before the grant, because the callback handed to Grant is what zeroes the jar.
        int tips = pm.tipCoins;
        pm.Grant(Currency.Coins, tips, productTitle, () => pm.tipCoins = 0, save: false);
        EventsManager.FireTipsUpdated(0);
        var ui = Panels;
        if (ui == null) return;
        ui.SetCountCoinsText();
        ui.SetCountTipsText();
        ui.CloseTipsPanel(false);
    }
}
