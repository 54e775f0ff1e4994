/*
 * Checks the countdown of a timed event: its text, how often it ticks and how it ends, against a
 * clock that the test moves. Timed registers an event with an end date, stores its state and loads
 * its timer. Each test then advances the world's clock, runs single frames through Frame and reads
 * the fields of the event and its timer. xUnit builds a new instance for each case, so every case
 * starts at noon with its own world.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

namespace Merrowby.Tests.LiveOps;

/// <summary>The countdown on an event's button and panel, ticked frame by frame against the fake clock.</summary>
public sealed class LiveOpCountdownTests : IDisposable
{
    static readonly DateTime Monday = new(2024, 3, 4, 12, 0, 0);
    readonly LiveOpWorld w = new(Monday);
    public void Dispose() => w.Dispose();

    /// <summary>
    /// The end is written in the comma form down to whole seconds, so a fraction of a second in end
    /// would be lost. Configure registers that text under its key before the timer is loaded.
    /// </summary>
    LiveOpWindowTests.Counting Timed(DateTime end)
    {
        var info = new LiveOpInfo
        {
            liveOpName = "Ev", liveOpType = LiveOpType.Offer, playerPrefActiveInLastSession = "Ev_last",
            endDateKey = "ev_end", endDateDefault = $"{end.Day},{end.Month},{end.Year},{end.Hour},{end.Minute},{end.Second}",
        };
        w.Configure(info);
        var op = new LiveOpWindowTests.Counting(info);
        op.SetPlayerPrefs(true);
        op.LoadTimer();
        return op;
    }

    /// <summary>One frame of the timer, the way the engine would run it.</summary>
    static void Frame(LiveOpWithTimer op) => op.timer!.Update();

    /// <summary>
    /// Exactly 48 hours still reads as days, and 49 hours also gives 2. Below that the text counts
    /// hours past 24, as in 26:01:01. Part of a second rounds up, so 0.2 s left shows 00:00:01.
    /// </summary>
    [Theory]
    [InlineData(49 * 3600.0, "days", 2, "")]
    [InlineData(48 * 3600.0, "days", 2, "")]
    [InlineData(47 * 3600.0, "hours", 0, "47:00:00")]
    [InlineData(26 * 3600.0 + 61, "hours", 0, "26:01:01")]
    [InlineData(3599.2, "hours", 0, "01:00:00")]
    [InlineData(3598.2, "hours", 0, "00:59:59")]
    [InlineData(1.5, "hours", 0, "00:00:02")]
    [InlineData(0.2, "hours", 0, "00:00:01")]
    public void Countdown_texts(double secondsLeft, string shown, int days, string hours)
    {
        // Rounds the end up to a whole second, then moves the clock by the excess. For 3598.2 the
        // end is set 3599 s ahead and the clock moves 0.8 s, which leaves 3598.2 s.
        var op = Timed(Monday.AddSeconds(Math.Ceiling(secondsLeft)));
        w.Advance(TimeSpan.FromSeconds(Math.Ceiling(secondsLeft) - secondsLeft));
        // The clock has moved by less than a second, so the tick is called directly instead of
        // counting on a frame to be due one.
        op.timer!.Click();
        Assert.Equal(shown == "days" ? LiveOpWithTimer.TimeLeftShown.Days : LiveOpWithTimer.TimeLeftShown.Hours, op.timeLeftShown);
        if (shown == "days") Assert.Equal(days, op.daysLeftShown);
        else Assert.Equal(hours, op.hoursLeftText);
    }

    [Fact]
    public void A_late_tick_past_the_end_still_ends_the_event_once_and_a_repeat_is_harmless()
    {
        var op = Timed(Monday.AddSeconds(5));
        Assert.Equal("00:00:05", op.hoursLeftText);
        // Ten seconds beyond the end, so a single frame meets a negative difference, as after a
        // long stall.
        w.Advance(TimeSpan.FromSeconds(15));
        Frame(op);
        Assert.True(op.timer!.endedTimer);
        Assert.True(op.timer.lastDiff < TimeSpan.Zero);
        Assert.True(op.windowEnded);
        Assert.Equal(LiveOpWithTimer.TimeLeftShown.LastChance, op.timeLeftShown);
        // The -1 default tells a written 0 from a key that was never stored.
        Assert.Equal(0, Prefs.GetInt("Ev_last", -1));
        Assert.Equal(1, op.resets);
        Frame(op);
        op.TimerEnded();
        Assert.Equal(0, Prefs.GetInt("Ev_last", -1));
    }

    [Fact]
    public void Under_two_days_the_seconds_change_every_second_and_a_far_end_ticks_by_the_minute()
    {
        var op = Timed(Monday.AddHours(47));
        Assert.Equal("47:00:00", op.hoursLeftText);
        w.Advance(TimeSpan.FromSeconds(1));
        Frame(op);
        Assert.Equal("46:59:59", op.hoursLeftText);

        var far = Timed(Monday.AddDays(5));
        Assert.Equal(60f, far.timer!.checkEverySeconds);
        // The last slow tick lands on the change to the hours text, not up to a minute after it.
        var near = Timed(w.Now.AddHours(48).AddSeconds(30));
        Assert.Equal(30f, near.timer!.checkEverySeconds);
        w.Advance(TimeSpan.FromSeconds(30));
        Frame(near);
        // Exactly 48 hours are left here, which still counts as days. The hours text is due one
        // second later, so the next frame must already tick again.
        Assert.Equal(LiveOpWithTimer.TimeLeftShown.Days, near.timeLeftShown);
        w.Advance(TimeSpan.FromSeconds(1));
        Frame(near);
        Assert.Equal("47:59:59", near.hoursLeftText);
    }

    [Fact]
    public void Running_across_midnight_ends_a_weekday_event_at_the_last_second_and_the_next_load_restarts_its_timer()
    {
        // There is no end key and all seven weekdays are listed, so the countdown runs to 23:59:59
        // of the current day. Starting at 23:59:57 leaves two seconds.
        var info = new LiveOpInfo { liveOpName = "Road", liveOpType = LiveOpType.Roadmap, daysActiveKey = "road_days", daysActiveDefault = "0,1,2,3,4,5,6" };
        w.Configure(info);
        var op = new LiveOpWindowTests.Counting(info);
        w.SetNow(Monday.Date.AddHours(23).AddMinutes(59).AddSeconds(57));
        Assert.True(op.IsAvailable());
        op.LoadTimer();
        Assert.Equal("00:00:02", op.hoursLeftText);
        // 150 frames of 1/60 s make 2.5 s, which is half a second past the end but still before
        // midnight.
        for (int f = 0; f < 150; f++) { w.Advance(TimeSpan.FromSeconds(1 / 60.0)); Frame(op); }
        Assert.True(op.windowEnded);
        var ended = op.timer;

        w.SetNow(Monday.AddDays(1).Date.AddHours(8));
        Assert.True(op.IsAvailable());
        op.LoadTimer();
        // The same timer object is reused, so its ended state has to be cleared along with the
        // event's.
        Assert.Same(ended, op.timer);
        Assert.False(op.timer!.endedTimer);
        Assert.False(op.windowEnded);
        Assert.Equal("15:59:59", op.hoursLeftText);
    }

    [Fact]
    public void A_daylight_saving_change_moves_no_countdown_by_an_hour()
    {
        // A zone that moves on an hour at 02:00 on 31 March.
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(new DateTime(2024, 1, 1), new DateTime(2024, 12, 31), TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 31),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 27));
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test/Summer", TimeSpan.FromHours(1), "Summer", "Std", "Dst", new[] { rule });
        w.World.Clock.SetLocalTimeZone(zone);
        w.World.Clock.SetUtcNow(new DateTimeOffset(2024, 3, 30, 11, 0, 0, TimeSpan.Zero)); // 12:00 local
        // The clocks skip an hour overnight, so noon the next day is 10:00 UTC. From 11:00 UTC
        // that is 23 hours of real time, though the local times lie 24 apart.
        var op = Timed(new DateTime(2024, 3, 31, 12, 0, 0));
        Assert.Equal("23:00:00", op.hoursLeftText);
    }

    [Fact]
    public void A_frame_between_ticks_allocates_nothing()
    {
        var op = Timed(Monday.AddHours(30));
        // The first frames absorb one-time allocations before counting starts. The clock then
        // stands still, so the thousand measured frames are all between ticks.
        for (int i = 0; i < 10; i++) Frame(op);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Frame(op);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
