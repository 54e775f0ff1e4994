namespace Merrowby.Platform.Host;

/// <summary>
/// A wall clock that never reads earlier than the latest time it has given or been told of. A clock set back
/// (by the player, or between two runs) reads as that latest time, moving on from it as time really passes (by
/// the steady tick counter), until the wall clock passes it again: no countdown lengthens, none stands still, and
/// nothing dated by the clock comes round twice. The time the game was closed is not credited while the clock is
/// behind. Frame timestamps are the inner clock's own.
/// </summary>
public sealed class LatestTimeClock : TimeProvider
{
    private readonly TimeProvider inner;
    private readonly object gate = new();
    private long latestTicks = DateTime.MinValue.Ticks;
    // While the wall clock is behind: the time and the tick count this stretch of held time counts from.
    private bool behind;
    private long heldFromTicks;
    private long heldFromTimestamp;

    public LatestTimeClock(TimeProvider inner)
    {
        ArgumentNullException.ThrowIfNull(inner);
        this.inner = inner;
    }

    public TimeProvider Inner => inner;

    /// <summary>The latest time seen, as a UTC instant; the earliest moment before any.</summary>
    public DateTime Latest
    {
        get { lock (gate) return new DateTime(latestTicks, DateTimeKind.Utc); }
    }

    /// <summary>A time seen before (kept by an earlier run): the clock reads no earlier than it from now on.</summary>
    public void Hold(DateTime utc)
    {
        if (utc.Kind != DateTimeKind.Utc) throw new ArgumentException("a UTC instant is needed", nameof(utc));
        lock (gate)
        {
            if (utc.Ticks <= latestTicks) return;
            latestTicks = utc.Ticks;
            if (behind) { heldFromTicks = latestTicks; heldFromTimestamp = inner.GetTimestamp(); }
        }
    }

    public override DateTimeOffset GetUtcNow()
    {
        var wall = inner.GetUtcNow();
        long w = wall.UtcTicks;
        long held, fellFrom = 0;
        lock (gate)
        {
            if (w >= latestTicks)
            {
                latestTicks = w;
                behind = false;
                return wall;
            }
            long now = inner.GetTimestamp();
            if (!behind)
            {
                behind = true;
                heldFromTicks = fellFrom = latestTicks;
                heldFromTimestamp = now;
            }
            var passed = inner.GetElapsedTime(heldFromTimestamp, now);
            if (passed > TimeSpan.Zero && DateTime.MaxValue.Ticks - passed.Ticks > heldFromTicks && heldFromTicks + passed.Ticks > latestTicks)
                latestTicks = heldFromTicks + passed.Ticks;
            held = latestTicks;
        }
        // One line each time the clock falls behind, not one per reading.
        if (fellFrom != 0)
            Log.Warning($"Clock: the clock reads {wall.UtcDateTime:o}, earlier than the latest time seen {new DateTime(fellFrom, DateTimeKind.Utc):o}; " +
                        "the game's time goes on from that time until the clock passes it");
        return new DateTimeOffset(held, TimeSpan.Zero);
    }

    public override TimeZoneInfo LocalTimeZone => inner.LocalTimeZone;
    public override long GetTimestamp() => inner.GetTimestamp();
    public override long TimestampFrequency => inner.TimestampFrequency;
    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
        inner.CreateTimer(callback, state, dueTime, period);
}
