using Merrowby.Platform.Host;

/// <summary>
/// The countdown towards a live event's end. It hands its callback the true time left, measured between instants,
/// so a late tick (a long frame, a minimised window, a clock moved on) still reports the end rather than the last
/// positive value. Ticks come every second while under two days are left, and once a minute before that.
/// </summary>
public class LiveOpTimer : Component
{
    public static readonly TimeSpan HoursTextUnder = TimeSpan.FromDays(2);

    public DateTime finalDate;
    public TimeSpan lastDiff;
    public bool endedTimer;
    public float checkEverySeconds = 60f;
    public Action<TimeSpan>? callback;

    DateTime nextTickUtc;

    public virtual void Init(DateTime finalDate, Action<TimeSpan> callback)
    {
        this.finalDate = finalDate;
        this.callback = callback;
        endedTimer = false;
        Click();
    }

    public override void Update()
    {
        if (endedTimer || callback == null) return;
        var now = Clock.UtcNow;
        // A clock moved back would otherwise hold the next tick far off.
        if (now >= nextTickUtc || nextTickUtc - now > TimeSpan.FromSeconds(checkEverySeconds)) Click();
    }

    /// <summary>One tick: the time left by the clock, the end at zero or below, the next tick's spacing.</summary>
    public void Click()
    {
        var diff = DatesManager.TimeUntil(finalDate);
        lastDiff = diff;
        if (diff <= TimeSpan.Zero) endedTimer = true;
        else
        {
            // Minute ticks only while the days text shows, and never past the moment the hours text takes over.
            double wait = 1;
            if (diff >= HoursTextUnder) wait = Math.Clamp(Math.Ceiling((diff - HoursTextUnder).TotalSeconds), 1, 60);
            checkEverySeconds = (float)wait;
            // On the second boundary, so the shown second changes with the clock's.
            long ticksIntoSecond = diff.Ticks % TimeSpan.TicksPerSecond;
            nextTickUtc = Clock.UtcNow + TimeSpan.FromSeconds(wait - 1) + TimeSpan.FromTicks(ticksIntoSecond == 0 ? TimeSpan.TicksPerSecond : ticksIntoSecond);
        }
        callback?.Invoke(diff);
    }
}
