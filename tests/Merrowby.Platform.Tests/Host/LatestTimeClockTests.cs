using Merrowby.Platform.Host;
using Merrowby.Platform.Tests.Storage;

namespace Merrowby.Platform.Tests.Host;

public class LatestTimeClockTests
{
    static readonly DateTimeOffset Noon = new(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>A wall clock that can be set back, as a player can, over a steady tick counter.</summary>
    sealed class SettableClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now = now;
        long ticks;
        public override DateTimeOffset GetUtcNow() => Now;
        public override long GetTimestamp() => ticks;
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        /// <summary>Real time passing: both the wall clock and the counter move on.</summary>
        public void Pass(TimeSpan t) { Now += t; ticks += t.Ticks; }
    }

    [Fact]
    public void A_clock_set_back_goes_on_from_the_latest_time_until_it_passes_it_and_each_fall_is_told_once()
    {
        var inner = new SettableClock(Noon);
        var clock = new LatestTimeClock(inner);
        using var log = new LogCapture();
        Assert.Equal(Noon, clock.GetUtcNow());

        inner.Now = Noon.AddDays(-3);
        Assert.Equal(Noon, clock.GetUtcNow());
        // Time held does not stand still: a countdown read against it still runs down.
        for (int i = 1; i <= 5; i++) { inner.Pass(TimeSpan.FromMinutes(1)); Assert.Equal(Noon.AddMinutes(i), clock.GetUtcNow()); }
        Assert.Equal(1, log.Count("earlier than the latest time seen"));

        // The clock put right: it is read as it stands again, and a second fall is told again.
        inner.Now = Noon.AddMinutes(10);
        Assert.Equal(Noon.AddMinutes(10), clock.GetUtcNow());
        inner.Now = Noon;
        Assert.Equal(Noon.AddMinutes(10), clock.GetUtcNow());
        Assert.Equal(2, log.Count("earlier than the latest time seen"));

        // A time kept by an earlier run holds too; one already passed changes nothing.
        clock.Hold(Noon.AddHours(1).UtcDateTime);
        clock.Hold(Noon.AddDays(-9).UtcDateTime);
        Assert.Equal(Noon.AddHours(1), clock.GetUtcNow());
        inner.Pass(TimeSpan.FromSeconds(30));
        Assert.Equal(Noon.AddHours(1).AddSeconds(30), clock.GetUtcNow());
        Assert.Equal(Noon.AddHours(1).AddSeconds(30).UtcDateTime, clock.Latest);
        Assert.Equal(2, log.Count("earlier than the latest time seen"));
        Assert.Equal(inner.GetTimestamp(), clock.GetTimestamp());
    }
}
