/// <summary>A live event built on its record; what it shows and when it runs is in its partial files.</summary>
public partial class LiveOp : ILiveOp
{
    public LiveOpInfo liveOpInfo;

    public LiveOp(LiveOpInfo info) { liveOpInfo = info; }

    /// <summary>Whether the player has been shown the event's start: its activation time is stored.</summary>
    public virtual bool HasBeenActivated() =>
        liveOpInfo.playerPrefActivationTime.Length > 0 && Merrowby.Platform.Storage.Prefs.GetString(liveOpInfo.playerPrefActivationTime, "").Length > 0;
    public string GetLiveOpName() => liveOpInfo.liveOpName;
    public LiveOpType GetLiveOpType() => liveOpInfo.liveOpType;
    public LiveOpInfo GetLiveOpInfo() => liveOpInfo;
}
