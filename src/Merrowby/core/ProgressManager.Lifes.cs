using System.Globalization;
using Merrowby.Platform;
using Merrowby.Platform.Host;

/// <summary>
/// The one way lives change, and the regeneration clock. Lives are a function of two stored moments and now:
/// when the running regeneration period began (below the maximum, not infinite) and when infinite lives end.
/// The once-a-second display, a focus return and a cold start all ask the same question of the clock, so a
/// window that kept running while unfocused is never credited twice. Moments are UTC instants, so daylight
/// saving and time-zone changes move nothing.
/// </summary>
public partial class ProgressManager
{
    const double DefaultLifeIntervalSeconds = 1800;

    /// <summary>A stored moment as parsed, kept with the text it came from so a frame never parses again.</summary>
    struct ParsedMoment
    {
        string? from;
        DateTime utc;
        bool readable;

        public bool Read(string text, out DateTime at)
        {
            if (!ReferenceEquals(from, text)) { from = text; readable = TryReadMoment(text, out utc); }
            at = utc;
            return readable;
        }

        public string Set(DateTime at)
        {
            utc = at;
            readable = true;
            return from = MomentText(at);
        }
    }

    ParsedMoment regenStartParsed, infiniteEndParsed;
    // The clock as last read here, to see it set back while the game runs.
    DateTime lastLifeClockUtc = DateTime.MinValue;

    /// <summary>Seconds of one life. Read from the authored minutes and seconds before the progress has worked it out.</summary>
    public double LifeIntervalSeconds
    {
        get
        {
            double s = totalTimeForRestLife > 0 ? totalTimeForRestLife : totalTimeForRestLifeMin * 60.0 + totalTimeForRestLifeSec;
            return s > 0 && double.IsFinite(s) ? s : DefaultLifeIntervalSeconds;
        }
    }

    public static string MomentText(DateTime utc) => DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToString("o", CultureInfo.InvariantCulture);

    /// <summary>A stored moment as a UTC instant; a text without an offset is read as UTC.</summary>
    public static bool TryReadMoment(string? text, out DateTime utc)
    {
        utc = default;
        if (string.IsNullOrEmpty(text)) return false;
        if (!DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at)) return false;
        utc = at.UtcDateTime;
        return true;
    }

    bool RegenStart(out DateTime utc) => regenStartParsed.Read(lifeRegenStart, out utc);

    bool InfiniteEnd(out DateTime utc) => infiniteEndParsed.Read(infiniteLifesEnd, out utc);

    void SetRegenStart(DateTime utc) => lifeRegenStart = regenStartParsed.Set(utc);

    void ClearRegenStart() { if (lifeRegenStart.Length > 0) lifeRegenStart = ""; }

    void SetInfiniteEnd(DateTime utc) => infiniteLifesEnd = infiniteEndParsed.Set(utc);

    /// <summary>
    /// Brings lives in line with the clock: the lives due since the period began are credited (capped at the
    /// maximum) and the period moves on by whole intervals; infinite lives end once their end has come. No loop
    /// over intervals, so a year away costs what a minute does. Raises LifesUpdated only when something changed.
    /// True when it did.
    /// </summary>
    public bool UpdateLifeClock(DateTime nowUtc)
    {
        double interval = LifeIntervalSeconds;
        var seenBefore = lastLifeClockUtc;
        lastLifeClockUtc = nowUtc;
        if (infiniteLifes)
        {
            if (!InfiniteEnd(out var end))
            {
                // Every grant writes the end; without one the timer is the best word on the time left.
                end = nowUtc.AddSeconds(float.IsFinite(restLifeTimer) ? Math.Max(0, restLifeTimer) : 0);
                Log.Warning($"Lives: infinite lives had no readable end (\"{infiniteLifesEnd}\"); they end at {end:o}");
                SetInfiniteEnd(end);
            }
            // A clock set back while the window runs would lengthen it: the end moves back with the clock.
            if (seenBefore - nowUtc > TimeSpan.FromSeconds(1) && end > nowUtc)
            {
                end -= seenBefore - nowUtc;
                SetInfiniteEnd(end);
                Log.Warning($"Lives: the clock went back to {nowUtc:o}; infinite lives now end at {end:o}");
            }
            if (end > nowUtc)
            {
                restLifeTimer = (float)(end - nowUtc).TotalSeconds;
                return false;
            }
            infiniteLifes = false;
            infiniteLifesEnd = "";
            lifes = Math.Max(maxLifes, lifes);
            ClearRegenStart();
            restLifeTimer = (float)interval;
            EventsManager.FireLifesUpdated(lifes);
            return true;
        }
        if (lifes >= maxLifes)
        {
            ClearRegenStart();
            restLifeTimer = (float)interval;
            return false;
        }
        if (!RegenStart(out var start))
        {
            if (lifeRegenStart.Length > 0) Log.Error($"Error: the life clock's start \"{lifeRegenStart}\" cannot be read; the next life is a full interval away");
            SetRegenStart(nowUtc);
            start = nowUtc;
        }
        else if (start > nowUtc)
        {
            Log.Warning($"Lives: the clock went back ({start:o} is after {nowUtc:o}); no life is given and the period starts again now");
            SetRegenStart(nowUtc);
            start = nowUtc;
        }
        long intervalTicks = Math.Max(1, (long)(interval * TimeSpan.TicksPerSecond));
        long elapsed = (nowUtc - start).Ticks;
        long due = elapsed / intervalTicks;
        if (due <= 0)
        {
            restLifeTimer = (float)((intervalTicks - elapsed) / (double)TimeSpan.TicksPerSecond);
            return false;
        }
        lifes = (int)Math.Min(maxLifes, lifes + Math.Min(due, maxLifes));
        if (lifes >= maxLifes)
        {
            ClearRegenStart();
            restLifeTimer = (float)interval;
        }
        else
        {
            var moved = start.AddTicks(due * intervalTicks);
            SetRegenStart(moved);
            restLifeTimer = (float)((intervalTicks - (nowUtc - moved).Ticks) / (double)TimeSpan.TicksPerSecond);
        }
        EventsManager.FireLifesUpdated(lifes);
        return true;
    }

    /// <summary>Time left of what the lives countdown shows: the infinite window, or the next life. False when
    /// lives are full. Reads the clock without changing anything.</summary>
    public bool TryGetLifeCountdown(DateTime nowUtc, out TimeSpan left, out bool infinite)
    {
        infinite = infiniteLifes;
        left = TimeSpan.Zero;
        if (infiniteLifes)
        {
            // Without a readable end (not yet repaired by the clock) the timer is the best word on the time left.
            if (InfiniteEnd(out var end)) left = end > nowUtc ? end - nowUtc : TimeSpan.Zero;
            else if (float.IsFinite(restLifeTimer) && restLifeTimer > 0) left = TimeSpan.FromSeconds(restLifeTimer);
            return true;
        }
        if (lifes >= maxLifes) return false;
        var interval = TimeSpan.FromSeconds(LifeIntervalSeconds);
        if (!RegenStart(out var start) || start > nowUtc) { left = interval; return true; }
        var into = nowUtc - start;
        left = into >= interval ? TimeSpan.Zero : interval - into;
        return true;
    }

    /// <summary>What the saved life timer says now: time left of the infinite window or of the running period,
    /// a whole interval when full. Derived from the moments, never counted down on its own.</summary>
    public float LifeTimerSeconds(DateTime nowUtc)
    {
        if (!TryGetLifeCountdown(nowUtc, out var left, out _)) return (float)LifeIntervalSeconds;
        return (float)left.TotalSeconds;
    }

    /// <summary>One life spent (a level lost or left). Nothing while lives are infinite or none are left; a life
    /// spent from full starts a full interval. True when a life was taken.</summary>
    public bool SpendLife()
    {
        var now = Clock.UtcNow;
        UpdateLifeClock(now);
        if (infiniteLifes || lifes <= 0) return false;
        lifes--;
        if (lifes < maxLifes && !RegenStart(out _)) SetRegenStart(now);
        restLifeTimer = LifeTimerSeconds(now);
        EventsManager.FireLifesUpdated(lifes);
        return true;
    }

    /// <summary>Lives given back, never above the maximum (lives above it, from a higher maximum, stay).</summary>
    public void AddLifes(int count)
    {
        if (count <= 0) return;
        var now = Clock.UtcNow;
        UpdateLifeClock(now);
        lifes = Math.Max(lifes, Math.Min(maxLifes, lifes + count));
        if (lifes >= maxLifes) ClearRegenStart();
        restLifeTimer = LifeTimerSeconds(now);
        EventsManager.FireLifesUpdated(lifes);
    }

    /// <summary>Lives refilled to the maximum; the clock stops until a life is spent.</summary>
    public void RefillLifes()
    {
        var now = Clock.UtcNow;
        UpdateLifeClock(now);
        lifes = Math.Max(maxLifes, lifes);
        ClearRegenStart();
        restLifeTimer = LifeTimerSeconds(now);
        EventsManager.FireLifesUpdated(lifes);
    }

    /// <summary>Minutes of infinite lives: added to the end of a running window, otherwise from now; lives
    /// are raised to the maximum. The caller saves.</summary>
    public void AddInfiniteLifesMinutes(double minutes)
    {
        if (minutes <= 0 || !double.IsFinite(minutes)) return;
        var now = Clock.UtcNow;
        UpdateLifeClock(now);
        var from = infiniteLifes && InfiniteEnd(out var end) && end > now ? end : now;
        SetInfiniteEnd(from.AddTicks((long)(minutes * TimeSpan.TicksPerMinute)));
        lifes = Math.Max(maxLifes, lifes);
        infiniteLifes = true;
        ClearRegenStart();
        restLifeTimer = LifeTimerSeconds(now);
        EventsManager.FireLifesUpdated(-1);
    }

    /// <summary>
    /// At load: the moments a save must have for its lives. A save from before they were kept has them derived
    /// once from its exit date and life timer, as the time away would have been credited; an unreadable one is
    /// logged and replaced (a start by now, so it gives nothing; an end by the exit date plus the timer).
    /// </summary>
    void RestoreLifeMoments()
    {
        var exitUtc = LocalToUtc(dateTimeOfExit);
        double interval = LifeIntervalSeconds;
        double timer = float.IsFinite(restLifeTimer) ? restLifeTimer : 0;
        if (infiniteLifes)
        {
            if (infiniteLifesEnd.Length == 0)
            {
                SetInfiniteEnd(exitUtc.AddSeconds(Math.Max(0, timer)));
                Log.Info($"Lives: infinite lives of an older save end at {infiniteLifesEnd}");
            }
            else if (!TryReadMoment(infiniteLifesEnd, out _))
            {
                Log.Error($"Error: the saved end of infinite lives \"{infiniteLifesEnd}\" cannot be read; it is taken as the exit date plus the saved timer");
                SetInfiniteEnd(exitUtc.AddSeconds(Math.Max(0, timer)));
            }
            ClearRegenStart();
            return;
        }
        if (infiniteLifesEnd.Length > 0) infiniteLifesEnd = "";
        if (lifes >= maxLifes)
        {
            ClearRegenStart();
            return;
        }
        if (lifeRegenStart.Length == 0)
        {
            // The timer held the time left of the period at exit; one that says nothing (0, or past a whole
            // interval) counts as a period that just began, so it never gives a life at once.
            double left = timer > 0 && timer <= interval ? timer : interval;
            SetRegenStart(exitUtc.AddSeconds(left - interval));
            Log.Info($"Lives: the life clock of an older save starts at {lifeRegenStart}");
        }
        else if (!TryReadMoment(lifeRegenStart, out _))
        {
            Log.Error($"Error: the saved start of the life clock \"{lifeRegenStart}\" cannot be read; it starts again now");
            SetRegenStart(Clock.UtcNow);
        }
    }

    /// <summary>A local wall-clock date (the saved exit date) as a UTC instant, in the clock's own time zone.</summary>
    static DateTime LocalToUtc(DateTime local)
    {
        if (local.Kind == DateTimeKind.Utc) return local;
        var zone = Clock.Provider.LocalTimeZone;
        var plain = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        // A time inside a spring-forward gap does not exist; the zone's standard offset places it.
        if (zone.IsInvalidTime(plain)) return DateTime.SpecifyKind(plain - zone.BaseUtcOffset, DateTimeKind.Utc);
        return TimeZoneInfo.ConvertTimeToUtc(plain, zone);
    }
}
