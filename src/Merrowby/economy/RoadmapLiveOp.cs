public partial class RoadmapLiveOp : LiveOpWithTimer
{
    public RoadmapLiveOp(LiveOpInfo info) : base(info) { }

    /// <summary>One step on: the deal of the current step was taken.</summary>
    public virtual void IncreaseState() { }
}

