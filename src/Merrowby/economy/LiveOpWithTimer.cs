/// <summary>
/// A live event that runs inside a date window and shows the time left on its button and panel. Every kind but
/// the win streak is one.
/// </summary>
public partial class LiveOpWithTimer : LiveOp
{
    public LiveOpWithTimer(LiveOpInfo info) : base(info) { }

    public DateTime startDate, endDate;
    public LiveOpTimer? timer;
}
