using System.Collections;

public partial class StreakLiveOp : LiveOp
{
    public StreakLiveOp(LiveOpInfo info) : base(info) { }

    /// <summary>Lowers the win streak by one step.</summary>
    public virtual void DecreaseState() { }

    /// <summary>A won level raises the streak by one step.</summary>
    public virtual void IncreaseState() { }

    /// <summary>The streak's step; below 0 when there is none to show.</summary>
    public virtual int GetState() => -1;
    public virtual bool IsActive() => false;
    /// <summary>Loads the event's panel and opens it over the level.</summary>
    public virtual IEnumerator LoadAndOpenPanelFromLevelPanel() { yield break; }
}

