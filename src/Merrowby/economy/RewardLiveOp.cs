using System.Collections;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

/// <summary>
/// A gift given once per player: pending when its condition is met, then received when the cafe's sequence or the
/// return to the game finds it pending. Received is stored before the gift is handed over, so it is given at most once.
/// </summary>
public partial class RewardLiveOp : LiveOpWithTimer
{
    /// <summary>How long a grant waits for its thanks pop-up to be claimed before the caller goes on.</summary>
    public const double ThanksWaitSeconds = 120;

    public Deal? deal;
    double receivingUntil;

    public RewardLiveOp(LiveOpInfo info) : base(info)
    {
        foreach (var e in info.deals)
            if (e?.deal != null && e.offerType == OfferType.Reward) { deal = e.deal; break; }
        if (deal == null) Log.Error($"Error: the reward event {info.liveOpName} has no deal of type Reward; it has nothing to give");
    }

    /// <summary>Inside its window until the reward has been received; a download reward also needs an address it may open.</summary>
    public override bool AreAdHocAvailabilityConditionsMet() =>
        base.AreAdHocAvailabilityConditionsMet() && !GetRewardReceived()
        && (GetRewardType() != RewardLiveOpType.DownloadNewGame || DownloadAddress() != null);

    public RewardLiveOpType GetRewardType() => liveOpInfo.rewardLiveOpType;
    public Deal? GetRewardDeal() => deal;

    public bool GetRewardReceived() =>
        liveOpInfo.playerPrefRewardReceived.Length > 0 && Prefs.GetInt(liveOpInfo.playerPrefRewardReceived, 0) == 1;

    public bool IsRewardReceived() => GetRewardReceived();

    public void SetRewardReceived()
    {
        if (liveOpInfo.playerPrefRewardReceived.Length == 0) return;
        Prefs.SetInt(liveOpInfo.playerPrefRewardReceived, 1);
        Prefs.Save();
    }

    public bool GetRewardPending() =>
        liveOpInfo.playerPrefRewardPending.Length > 0 && Prefs.GetInt(liveOpInfo.playerPrefRewardPending, 0) == 1;

    public virtual void SetRewardPending(bool pending)
    {
        if (liveOpInfo.playerPrefRewardPending.Length == 0) return;
        Prefs.SetInt(liveOpInfo.playerPrefRewardPending, pending ? 1 : 0);
        Prefs.Save();
    }

    /// <summary>A grant of this event waits for its thanks.</summary>
    public bool Receiving => RealTime.Seconds < receivingUntil;

    /// <summary>Hands the pending reward to the player; the caller runs it on its own component.</summary>
    public virtual IEnumerator ReceiveReward()
    {
        SetRewardPending(false);
        var ui = UIPanelManager.manager is { IsAlive: true } m ? m : null;
        if (GetRewardReceived())
        {
            // A second call in the same visit leaves the screen to the thanks the first one opened.
            if (!Receiving && !ThanksShowing(ui)) GiveScreenBack(ui);
            yield break;
        }
        var purchases = BankManager.manager?.purchaseManager;
        if (deal == null || purchases == null || ProgressManager.manager == null)
        {
            if (deal != null)
            {
                // Nothing could take the gift now: it stays pending for the next visit.
                Log.Warning($"Live events: the gift of {liveOpInfo.liveOpName} found no progress to go to; it stays pending");
                SetRewardPending(true);
            }
            GiveScreenBack(ui);
            yield break;
        }
        receivingUntil = RealTime.Seconds + ThanksWaitSeconds;
        SetRewardReceived();
        purchases.ProcessFreePurchase(deal);
        while (ThanksShowing(ui) && RealTime.Seconds < receivingUntil) yield return null;
        if (ThanksShowing(ui)) Log.Warning($"Live events: the thanks for {liveOpInfo.liveOpName}'s gift is still up after {ThanksWaitSeconds} s; going on");
        receivingUntil = 0;
        HideButtonNow();
        if (!ThanksShowing(ui)) GiveScreenBack(ui);
    }

    bool ThanksShowing(UIPanelManager? ui)
    {
        if (ui == null || !ui.IsAlive) return false;
        if (ui.thanksForPurchaseAnimationsInProcess || (deal != null && ui.dealToThank == deal)) return true;
        var popup = ui.thanksForPurchasePopup;
        return SceneObject.Alive(popup) && ui.IsOpened(popup);
    }

    /// <summary>The cafe takes taps again and shows its display, unless some panel still stands.</summary>
    static void GiveScreenBack(UIPanelManager? ui)
    {
        if (ui == null || !ui.IsAlive || !ui.metagame || ui.CountOpenedPanels() != 0) return;
        SetFlowInCourse(false);
        ui.LightenScreen(null);
        // The cafe's arrival sequence gives the display back itself when it ends.
        if (ui.initMetagameFlowInCourse) return;
        ui.uiManager?.ShowAllUI();
        ui.metagameUIBlocked = false;
    }
}
