using Merrowby.Platform.Host;

/// <summary>The countdown towards a live event's end; it hands its callback the time left.</summary>
public class LiveOpTimer : Component
{
    public DateTime finalDate;
    public TimeSpan lastDiff;
    public bool endedTimer;
    public Action<TimeSpan>? callback;

    public virtual void Init(DateTime finalDate, Action<TimeSpan> callback)
    {
        this.finalDate = finalDate;
        this.callback = callback;
    }
}
