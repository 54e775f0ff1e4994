using Merrowby.Platform.Host;
using Merrowby.Platform.Tests.Storage;

namespace Merrowby.Platform.Tests.Host;

public class LatestTimeClockTests
{
    static readonly DateTimeOffset Noon = new(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>A wall clock that can be set back, as a player can.</summary>
    sealed class SettableClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now = now;
        public override DateTimeOffset GetUtcNow() => Now;
        public override long GetTimestamp() => 42;
    }

    [Fact]
    public void A_clock_set_back_reads_as_the_latest_time_until_it_passes_it_and_each_fall_is_told_once()
    {
        var inner = new SettableClock(Noon);
        var clock = new LatestTimeClock(inner);
        using var log = new LogCapture();
        Assert.Equal(Noon, clock.GetUtcNow());

        inner.Now = Noon.AddDays(-3);
        for (int i = 0; i < 5; i++) { inner.Now += TimeSpan.FromMinutes(1); Assert.Equal(Noon, clock.GetUtcNow()); }
        Assert.Equal(1, log.Count("earlier than the latest time seen"));

        inner.Now = Noon.AddSeconds(5);
        Assert.Equal(Noon.AddSeconds(5), clock.GetUtcNow());
        inner.Now = Noon;
        Assert.Equal(Noon.AddSeconds(5), clock.GetUtcNow());
        Assert.Equal(2, log.Count("earlier than the latest time seen"));

        // A time kept by an earlier run holds too; one already passed changes nothing.
        clock.Hold(Noon.AddHours(1).UtcDateTime);
        clock.Hold(Noon.AddDays(-9).UtcDateTime);
        Assert.Equal(Noon.AddHours(1), clock.GetUtcNow());
        Assert.Equal(Noon.AddHours(1).UtcDateTime, clock.Latest);
        Assert.Equal(42, clock.GetTimestamp());
        Assert.Equal(inner.LocalTimeZone, clock.LocalTimeZone);
    }
}
