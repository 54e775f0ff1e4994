namespace Merrowby.Platform.Host;

/// <summary>
/// A wall clock that never reads earlier than the latest time it has given or been told of. A clock set back
/// (by the player, or between two runs) reads as that latest time until it passes it again, so no countdown
/// lengthens and nothing dated by the clock comes round twice. Frame timestamps are the inner clock's own.
/// </summary>
public sealed class LatestTimeClock : TimeProvider
{
    private readonly TimeProvider inner;
    private long latestTicks;
    private int behind;

    public LatestTimeClock(TimeProvider inner)
    {
        ArgumentNullException.ThrowIfNull(inner);
        this.inner = inner;
        latestTicks = DateTime.MinValue.Ticks;
    }

    public TimeProvider Inner => inner;

    /// <summary>The latest time seen, as a UTC instant; the earliest moment before any.</summary>
    public DateTime Latest => new(Volatile.Read(ref latestTicks), DateTimeKind.Utc);

    /// <summary>A time seen before (stored by an earlier run): the clock reads no earlier than it from now on.</summary>
    public void Hold(DateTime utc)
    {
        if (utc.Kind != DateTimeKind.Utc) throw new ArgumentException("a UTC instant is needed", nameof(utc));
        Raise(utc.Ticks);
    }

    public override DateTimeOffset GetUtcNow()
    {
        var now = inner.GetUtcNow();
        long t = now.UtcTicks;
        if (Raise(t))
        {
            Volatile.Write(ref behind, 0);
            return now;
        }
        long latest = Volatile.Read(ref latestTicks);
        if (t >= latest) return now;
        // One line each time the clock falls behind, not one per reading.
        if (Interlocked.Exchange(ref behind, 1) == 0)
            Log.Warning($"Clock: the clock reads {now.UtcDateTime:o}, earlier than the latest time seen {new DateTime(latest, DateTimeKind.Utc):o}; " +
                        "that time stands for now until the clock passes it");
        return new DateTimeOffset(latest, TimeSpan.Zero);
    }

    // True when the ticks became the latest.
    private bool Raise(long ticks)
    {
        long seen = Volatile.Read(ref latestTicks);
        while (ticks > seen)
        {
            long was = Interlocked.CompareExchange(ref latestTicks, ticks, seen);
            if (was == seen) return true;
            seen = was;
        }
        return false;
    }

    public override TimeZoneInfo LocalTimeZone => inner.LocalTimeZone;
    public override long GetTimestamp() => inner.GetTimestamp();
    public override long TimestampFrequency => inner.TimestampFrequency;
    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
        inner.CreateTimer(callback, state, dueTime, period);
}
