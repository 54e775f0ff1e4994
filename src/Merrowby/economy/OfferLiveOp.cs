using Merrowby.Platform;
using Merrowby.Platform.Storage;

/// <summary>
/// A timed card that sells one deal, or two side by side, from its record's deals. The weekend offer rotates its
/// pack; the festive and welcome offers, and any one-time offer, are taken once.
/// </summary>
public partial class OfferLiveOp : LiveOpWithTimer
{
    public Deal? deal, deal2;
    bool missingDealLogged;

    public OfferLiveOp(LiveOpInfo info) : base(info) => ChooseDeals();

    /// <summary>The deals shown. The weekend pack is chosen again at every launch, so a game running into the
    /// weekend offers the new pack.</summary>
    public void ChooseDeals()
    {
        deal = deal2 = null;
        var info = liveOpInfo;
        if (info.inWeekends)
        {
            int n = GetCurrentWeekendOfferPackOffered();
            if (n >= 0) deal = NthOfType(OfferType.Offer, n);
            return;
        }
        var deals = info.deals;
        if (deals == null || deals.Count == 0) return;
        deal = deals[0]?.deal;
        if (!info.isDouble) return;
        if (deals.Count > 1) deal2 = deals[1]?.deal;
        else Log.Error($"Live events: the double offer {info.liveOpName} has one deal; it shows that one alone");
    }

    /// <summary>Something to sell; an offer without it shows no button and no card.</summary>
    public bool HasDeal()
    {
        bool has = liveOpInfo.inWeekends ? CountDealsWithOfferType(OfferType.Offer) > 0 : deal != null;
        if (!has && !missingDealLogged)
        {
            missingDealLogged = true;
            Log.Error($"Live events: the offer {liveOpInfo.liveOpName} has no deal to sell; it shows no card");
        }
        return has;
    }

    public override bool AreAdHocAvailabilityConditionsMet()
    {
        if (!base.AreAdHocAvailabilityConditionsMet()) return false;
        if (liveOpInfo.isNonConsumable && IsPurchased()) return false;
        return HasDeal();
    }

    public int CountDealsWithOfferType(OfferType t)
    {
        int n = 0;
        var deals = liveOpInfo.deals;
        if (deals == null) return 0;
        foreach (var e in deals) if (e?.deal != null && e.offerType == t) n++;
        return n;
    }

    Deal? NthOfType(OfferType t, int n)
    {
        foreach (var e in liveOpInfo.deals)
            if (e?.deal != null && e.offerType == t && n-- == 0) return e.deal;
        return null;
    }

    public bool IsPurchased() =>
        liveOpInfo.playerPrefPurchased.Length > 0 && Prefs.GetInt(liveOpInfo.playerPrefPurchased, 0) == 1;

    /// <summary>A taken offer is no longer running, so it is marked inactive before the purchase is stored.</summary>
    public virtual void SetPurchased(bool purchased)
    {
        if (liveOpInfo.playerPrefPurchased.Length == 0)
        {
            Log.Error($"Live events: {liveOpInfo.liveOpName} has no key to keep its purchase under.");
            return;
        }
        if (purchased) ((ILiveOp)this).SetPlayerPrefs(false);
        Prefs.SetInt(liveOpInfo.playerPrefPurchased, purchased ? 1 : 0);
        Prefs.Save();
    }

    public void SetDecoCanBePlaced(bool canBePlaced)
    {
        if (liveOpInfo.playerPrefDecorationCanBePlaced.Length == 0) return;
        Prefs.SetInt(liveOpInfo.playerPrefDecorationCanBePlaced, canBePlaced ? 1 : 0);
        Prefs.Save();
    }

    /// <summary>The buy buttons' action: the festive and welcome offers raise their flags for the grant, the card
    /// closes, and the deal goes through the store (or is given, when free).</summary>
    public void BuyFestivityOffer(int nDeal)
    {
        var info = liveOpInfo;
        var d = nDeal != 0 ? deal2 : deal;
        if (d == null)
        {
            Log.Error($"Live events: {info.liveOpName} has no deal {nDeal} to buy");
            return;
        }
        // A second tap, or a card left over from before the purchase, takes nothing twice.
        if (info.isNonConsumable && IsPurchased())
        {
            Log.Warning($"Live events: {info.liveOpName} is taken already; not again");
            CloseEventPanelFromButton();
            return;
        }
        var bank = BankManager.manager;
        if (bank == null)
        {
            Log.Error($"Live events: no bank to take {info.liveOpName} through; nothing is bought");
            return;
        }
        var pm = ProgressManager.manager;
        if (pm != null)
        {
            if (info.liveOpName == ConstantStrings.OldChristmasOfferLiveOpName) pm.christmasDecorationJustBought = true;
            else if (info.liveOpName == ConstantStrings.NiceToMeetYouOfferLiveOpName) pm.niceToMeetYouOfferJustBought = true;
        }
        SetBuyButtonsInteractable(false);
        CloseEventPanel();
        bank.PayNonBankDeal(d);
    }

    /// <summary>After a flow, a taken one-time offer's button goes.</summary>
    public void DisableButtonIfDecorationPurchased()
    {
        var container = ButtonContainer;
        if (container == null || !liveOpInfo.isNonConsumable || !IsPurchased() || !container.gameObject.activeSelf) return;
        container.gameObject.SetActive(false);
        LiveOpsLocator.LayoutButtons();
    }
}
