using Merrowby.Platform.Storage;
using Merrowby.Tests.Core;

namespace Merrowby.Tests.Economy;

public class LifesClockTests : IDisposable
{
    const double Interval = 1800;
    const string Pso = "ProgressInfo.pso";
    CoreWorld world = new();

    public void Dispose() => world.Dispose();

    DateTime Now => world.Clock.GetUtcNow().UtcDateTime;

    ProgressManager Start()
    {
        Prefs.SetInt(ConstantStrings.PlayerPrefs_Launched, 1);
        var pm = world.Start();
        world.Play();
        return pm;
    }

    static LifesCounter Counter(ProgressManager pm) => pm.GetComponent<LifesCounter>()!;

    /// <summary>Lives as the clock keeps them: below the maximum with <paramref name="left"/> seconds to the next life,
    /// or infinite with that much of the window left.</summary>
    void Set(ProgressManager pm, int lifes, double left, bool infinite = false)
    {
        pm.lifes = infinite ? pm.maxLifes : lifes;
        pm.infiniteLifes = infinite;
        pm.infiniteLifesEnd = infinite ? ProgressManager.MomentText(Now.AddSeconds(left)) : "";
        pm.lifeRegenStart = !infinite && lifes < pm.maxLifes ? ProgressManager.MomentText(Now.AddSeconds(left - Interval)) : "";
    }

    static (int lifes, bool infinite, long shown) Read(ProgressManager pm)
    {
        Counter(pm).TryGetShownCountdown(out long s, out _);
        return (pm.lifes, pm.infiniteLifes, s);
    }

    public enum Away { Closed, Running, Refocused }

    // The time away ends on the same count whether the game was closed, kept running, or left unfocused.
    [Theory]
    [InlineData(3, 600, false, 1000, 4, false, 1400)]
    [InlineData(3, 600, false, 4000, 5, false, 0)]
    [InlineData(0, 100, false, 10_000, 5, false, 0)]
    [InlineData(2, 600, false, 2400, 4, false, 1800)]   // ends exactly on a boundary: a full interval
    [InlineData(4, 1.5, false, 1.5, 5, false, 0)]        // the life comes at zero by the clock, not a second early
    [InlineData(0, 600, true, 1000, 5, false, 0)]        // infinite lives ran out while away
    [InlineData(0, 600, true, 500, 5, true, 100)]
    public void Time_away_credits_the_same_lives_however_it_was_spent(int lifes, double left, bool infinite, double away,
        int expLifes, bool expInfinite, long expShown)
    {
        foreach (var how in Enum.GetValues<Away>())
        {
            var pm = Start();
            Counter(pm).StartLifesCounter();
            Set(pm, lifes, left, infinite);
            pm.SavePlayerProgress();
            if (how == Away.Closed)
            {
                world.Clock.Advance(TimeSpan.FromSeconds(away));
                pm = world.Restart();
                Counter(pm).UpdateLifes(true);
            }
            else if (how == Away.Running)
            {
                // A tick each half second, as slow frames would give; the clock decides, not the ticks.
                for (double t = 0; t < away; t += 0.5)
                {
                    world.Clock.Advance(TimeSpan.FromSeconds(Math.Min(0.5, away - t)));
                    Counter(pm).Update();
                }
            }
            else
            {
                pm.GetComponent<OnFocusController>()!.OnApplicationFocus(false);
                world.Clock.Advance(TimeSpan.FromSeconds(away));
                pm.GetComponent<OnFocusController>()!.OnApplicationFocus(true);
            }
            Assert.True((expLifes, expInfinite, expShown) == Read(pm), $"{how}: {Read(pm)}");
            world.Dispose();
            world = new CoreWorld();
        }
    }

    [Fact]
    public void An_unfocused_window_that_kept_running_is_credited_its_time_once()
    {
        var pm = Start();
        Counter(pm).StartLifesCounter();
        Set(pm, 3, 90);
        var focus = pm.GetComponent<OnFocusController>()!;
        focus.OnApplicationFocus(false);
        for (int i = 0; i < 50 * 60; i++)
        {
            world.Clock.Advance(TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 50));
            world.Host.Step();
        }
        focus.OnApplicationFocus(true);
        Assert.Equal((3, false, 30L), Read(pm));
        world.Clock.Advance(TimeSpan.FromSeconds(30));
        world.Host.Step();
        Assert.Equal((4, false, 1800L), Read(pm));
    }

    /// <summary>A wall clock that can be set back, as a player can.</summary>
    sealed class SettableClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now = now;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    [Fact]
    public void A_clock_set_back_gives_nothing_says_so_once_and_keeps_the_next_life_within_an_interval()
    {
        var pm = Start();
        var clock = new SettableClock(world.Clock.GetUtcNow());
        Merrowby.Platform.Host.Clock.Provider = clock;
        Counter(pm).StartLifesCounter();
        pm.lifes = 3;
        pm.lifeRegenStart = ProgressManager.MomentText(clock.Now.UtcDateTime.AddSeconds(-600));
        clock.Now = clock.Now.AddHours(-5);
        for (int i = 0; i < 10; i++) { clock.Now = clock.Now.AddSeconds(1); Counter(pm).Update(); }
        Counter(pm).UpdateLifes(false);
        Assert.Equal(1, world.LogCount("the clock went back"));
        // The period began again at the first tick after the change, nine seconds ago.
        Assert.Equal((3, false, 1791L), Read(pm));
        clock.Now = clock.Now.AddSeconds(1791);
        Counter(pm).Update();
        Assert.Equal(4, pm.lifes);

        // Infinite lives keep their time left: a clock set back does not lengthen the window.
        pm.AddInfiniteLifesMinutes(30);
        Counter(pm).Update();
        clock.Now = clock.Now.AddHours(-3);
        Counter(pm).Update();
        Assert.Equal((5, true, 1800L), Read(pm));
    }

    [Fact]
    public void A_life_spent_from_full_starts_a_whole_interval_even_when_the_game_is_killed_at_once()
    {
        var pm = Start();
        Counter(pm).StartLifesCounter();
        Assert.Equal(5, pm.lifes);
        Assert.True(pm.SpendLife());
        pm.SavePlayerProgress();
        world.Clock.Advance(TimeSpan.FromSeconds(1));
        pm = world.Restart();
        Counter(pm).UpdateLifes(true);
        Assert.Equal((4, false, 1799L), Read(pm));
    }

    [Fact]
    public void Infinite_minutes_add_to_a_running_window_and_otherwise_start_now_with_full_lives()
    {
        var pm = Start();
        Set(pm, 2, 300);
        int raised = 0;
        EventsManager.OnLifesUpdated += Count;
        try
        {
            pm.AddInfiniteLifesMinutes(30);
            Assert.Equal((5, true, 1800L), Read(pm));
            world.Clock.Advance(TimeSpan.FromSeconds(1200));
            pm.AddInfiniteLifesMinutes(30);
            Assert.Equal((5, true, 2400L), Read(pm));
            Assert.Equal(2, raised);
        }
        finally { EventsManager.OnLifesUpdated -= Count; }
        Assert.Equal("", pm.lifeRegenStart);
        void Count(int n) { if (n == -1) raised++; }
    }

    // pending mark x first start of the process x lives infinite => lives after, mark after.
    [Theory]
    [InlineData(1, true, "", 4, 0)]
    [InlineData(1, true, "running", 5, 0)]
    [InlineData(1, true, "ran out while away", 5, 0)]   // the level was played with infinite lives: no late charge
    [InlineData(1, false, "", 5, 1)]                      // a focus return charges nothing
    [InlineData(0, true, "", 5, 0)]
    public void The_life_of_a_killed_level_is_charged_once_at_the_first_start_and_never_for_infinite_lives(
        int pending, bool firstStart, string infinite, int expLifes, int expMark)
    {
        var pm = Start();
        Set(pm, 5, 3600, infinite.Length > 0);
        pm.SavePlayerProgress();
        Prefs.SetInt(ConstantStrings.PlayerPrefs_PendingRemovingLife, pending);
        Prefs.Save();
        world.Clock.Advance(TimeSpan.FromSeconds(infinite == "ran out while away" ? 7200 : 60));
        pm = world.Restart();
        if (firstStart)
        {
            pm.CatchUpPendingLife();
            Counter(pm).UpdateLifes(true);
            Counter(pm).StartLifesCounter();
        }
        else Counter(pm).UpdateLifes(false);
        Assert.Equal(expLifes, pm.lifes);
        Assert.Equal(expMark, Prefs.GetInt(ConstantStrings.PlayerPrefs_PendingRemovingLife, 0));
        if (!firstStart) return;
        pm = world.Restart();
        pm.CatchUpPendingLife();
        Assert.Equal(expLifes, pm.lifes);
    }

    static string OldRecord(int lifes, float timer, string exitLocal, bool infinite = false, string extra = "") =>
        "{\"coins\":10,\"openZonesIDs\":[0,1],\"currentLevel\":4,\"dateOfExit\":\"" + exitLocal + "\",\"lifes\":" + lifes +
        ",\"restLifeTimer\":" + timer.ToString(System.Globalization.CultureInfo.InvariantCulture) +
        ",\"infiniteLifes\":" + (infinite ? "true" : "false") + extra + "}";

    string LocalText(double secondsAgo) =>
        DatesManager.GetStringFromDateTime(TimeZoneInfo.ConvertTimeFromUtc(Now.AddSeconds(-secondsAgo), world.Clock.LocalTimeZone));

    [Fact]
    public void A_save_from_before_the_clock_has_its_moments_derived_once()
    {
        world.WriteFile(Pso, OldRecord(3, 600, LocalText(1000)));
        var pm = Start();
        Counter(pm).UpdateLifes(true);
        Assert.Equal((4, false, 1400L), Read(pm));
        pm.SavePlayerProgress();
        var saved = SaveProgress.ParseText(world.FileText(Pso), "test")!;
        Assert.True(ProgressManager.TryReadMoment(saved.lifeRegenStart, out _), saved.lifeRegenStart);
        Assert.Equal(1400f, saved.restLifeTimer, 0.01f);

        // A start later that day: the exit date has moved on, the moments have not, so nothing is credited twice.
        world.Clock.Advance(TimeSpan.FromSeconds(100));
        pm = world.Restart();
        Counter(pm).UpdateLifes(true);
        Assert.Equal((4, false, 1300L), Read(pm));
    }

    // Unreadable moments: a regeneration start counts from now, an infinite end from the exit date plus the timer.
    [Theory]
    [InlineData(false, ",\"lifeRegenStart\":\"not a moment\"", 3, false, 1800)]
    [InlineData(true, ",\"infiniteLifesEnd\":\"31/31/31\"", 5, true, 500)]
    public void An_unreadable_moment_is_logged_and_gives_nothing(bool infinite, string extra, int expLifes, bool expInfinite, long expShown)
    {
        world.WriteFile(Pso, OldRecord(infinite ? 5 : 3, 600, LocalText(100), infinite, extra));
        var pm = Start();
        Counter(pm).UpdateLifes(true);
        Assert.Equal((expLifes, expInfinite, expShown), Read(pm));
        Assert.Equal(1, world.LogCount("cannot be read"));
    }

    [Fact]
    public void A_daylight_saving_change_while_away_adds_no_hour()
    {
        // Madrid springs forward at 01:00 UTC on the last Sunday of March: 02:00 local becomes 03:00.
        world.Clock.SetLocalTimeZone(TimeZoneInfo.FindSystemTimeZoneById("Europe/Madrid"));
        world.Clock.SetUtcNow(new DateTimeOffset(2024, 3, 31, 0, 55, 0, TimeSpan.Zero));
        string exit = LocalText(0);   // 01:55 local, winter time
        world.WriteFile(Pso, OldRecord(3, 1790, exit));
        world.Clock.Advance(TimeSpan.FromMinutes(30));   // 03:25 local, summer time: 90 minutes on the wall clock
        var pm = Start();
        Counter(pm).UpdateLifes(true);
        // 30 minutes by the clock: one life (a count by the wall clock would fill all five).
        Assert.Equal((4, false, 1790L), Read(pm));
        // And a running period across the next autumn change keeps its 30 minutes too.
        world.Clock.SetUtcNow(new DateTimeOffset(2024, 10, 27, 0, 45, 0, TimeSpan.Zero));
        Set(pm, 3, 1800);
        world.Clock.Advance(TimeSpan.FromMinutes(30));
        Counter(pm).UpdateLifes(true);
        Assert.Equal((4, false, 1800L), Read(pm));
    }

    [Theory]
    [InlineData(1509, "25:09", "25:09")]
    [InlineData(7509, "2:05:09", "02:05:09")]
    [InlineData(26 * 3600, "26:00:00", "26:00:00")]
    [InlineData(59, "00:59", "00:59")]
    [InlineData(0, "00:00", "00:00")]
    public void The_countdown_shows_every_hour_and_minutes_under_one(long seconds, string lives, string booster)
    {
        Assert.Equal(lives, CountdownText.Format(seconds));
        Assert.Equal(booster, CountdownText.Format(seconds, twoDigitHours: true));
    }

    [Fact]
    public void The_countdown_rounds_up_so_it_never_holds_at_one_second()
    {
        Assert.Equal("00:01", CountdownText.Format(TimeSpan.FromMilliseconds(200)));
        Assert.Equal("00:01", CountdownText.Format(TimeSpan.FromSeconds(1)));
        Assert.Equal("00:02", CountdownText.Format(TimeSpan.FromSeconds(1.5)));
        Assert.Equal("00:00", CountdownText.Format(TimeSpan.FromSeconds(-3)));
    }
}
