using System.Collections;

public partial class RewardLiveOp : LiveOpWithTimer
{
    public RewardLiveOp(LiveOpInfo info) : base(info) { }

    /// <summary>Inside its window until the reward has been received.</summary>
    public override bool AreAdHocAvailabilityConditionsMet() => base.AreAdHocAvailabilityConditionsMet() && !IsRewardReceived();

    public virtual void SetRewardPending(bool pending)
    {
        if (liveOpInfo.playerPrefRewardPending.Length == 0) return;
        Merrowby.Platform.Storage.Prefs.SetInt(liveOpInfo.playerPrefRewardPending, pending ? 1 : 0);
        Merrowby.Platform.Storage.Prefs.Save();
    }

    public bool IsRewardReceived() =>
        liveOpInfo.playerPrefRewardReceived.Length > 0 && Merrowby.Platform.Storage.Prefs.GetInt(liveOpInfo.playerPrefRewardReceived, 0) == 1;

    public bool GetRewardPending() =>
        liveOpInfo.playerPrefRewardPending.Length > 0 && Merrowby.Platform.Storage.Prefs.GetInt(liveOpInfo.playerPrefRewardPending, 0) == 1;

    /// <summary>Hands the pending reward to the player; the caller runs it on its own component.</summary>
    public virtual IEnumerator ReceiveReward() { yield break; }
}

