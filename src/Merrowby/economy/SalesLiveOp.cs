public partial class SalesLiveOp : LiveOpWithTimer
{
    public SalesLiveOp(LiveOpInfo info) : base(info) { }
}
