public partial class OfferLiveOp : LiveOpWithTimer
{
    public OfferLiveOp(LiveOpInfo info) : base(info) { }

    public bool IsPurchased() =>
        liveOpInfo.playerPrefPurchased.Length > 0 && Merrowby.Platform.Storage.Prefs.GetInt(liveOpInfo.playerPrefPurchased, 0) == 1;

    /// <summary>A taken offer is no longer running, so it is marked inactive before the purchase is stored.</summary>
    public virtual void SetPurchased(bool purchased)
    {
        if (liveOpInfo.playerPrefPurchased.Length == 0)
        {
            Merrowby.Platform.Log.Error($"Live events: {liveOpInfo.liveOpName} has no key to keep its purchase under.");
            return;
        }
        if (purchased) ((ILiveOp)this).SetPlayerPrefs(false);
        Merrowby.Platform.Storage.Prefs.SetInt(liveOpInfo.playerPrefPurchased, purchased ? 1 : 0);
        Merrowby.Platform.Storage.Prefs.Save();
    }

    /// <summary>The festive decoration is switched on in the cafe.</summary>
    public virtual void SetDecoActivated(bool activated) { }

    public void SetDecoCanBePlaced(bool canBePlaced)
    {
        if (liveOpInfo.playerPrefDecorationCanBePlaced.Length == 0) return;
        Merrowby.Platform.Storage.Prefs.SetInt(liveOpInfo.playerPrefDecorationCanBePlaced, canBePlaced ? 1 : 0);
        Merrowby.Platform.Storage.Prefs.Save();
    }
}

