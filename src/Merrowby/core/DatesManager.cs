using System.Globalization;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

/// <summary>
/// The single place that turns moments into stored date text and back. The culture is built by hand so
/// the text is the same on every machine and under invariant globalization.
/// </summary>
public class DatesManager
{
    public const string dateFormat = "M/d/yyyy HH:mm:ss tt";
    public const string altDateFormat = "yyyy-MM-dd HH:mm:ss";

    public static readonly CultureInfo cultureInfo = BuildCulture();

    static readonly string[] readFormats = { dateFormat, altDateFormat };

    static CultureInfo BuildCulture()
    {
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        var f = c.DateTimeFormat;
        f.AMDesignator = "AM";
        f.PMDesignator = "PM";
        f.DateSeparator = "/";
        f.TimeSeparator = ":";
        f.Calendar = new GregorianCalendar();
        return CultureInfo.ReadOnly(c);
    }

    public static string GetStringFromCurrentDateTime() => GetStringFromDateTime(Clock.Now);

    public static string GetStringFromDateTime(DateTime datetime) => datetime.ToString(dateFormat, cultureInfo);

    static bool TryRead(string? text, out DateTime value)
    {
        value = default;
        if (string.IsNullOrEmpty(text)) return false;
        return DateTime.TryParseExact(text, readFormats, cultureInfo, DateTimeStyles.None, out value);
    }

    /// <summary>The moment of a stored date text; the current time when it does not parse.</summary>
    public static DateTime ParseDateTimeFromString(string? dateTimeString) =>
        TryRead(dateTimeString, out var v) ? v : Clock.Now;

    public static bool TryParseDateTimeFromString(string? dateTimeString) => TryRead(dateTimeString, out _);

    /// <summary>A stored date text read once, with its moment.</summary>
    public static bool TryReadStoredDate(string? dateTimeString, out DateTime value) => TryRead(dateTimeString, out value);

    /// <summary>Reads the comma form d,M,yyyy,H,m,s that remote configuration uses.</summary>
    public static bool TryGetDateTimeFromString(string? dateTimeString, out DateTime value)
    {
        value = default;
        if (dateTimeString == null) return false;
        if (dateTimeString.Length == 0) { value = Clock.Now; return true; }
        var parts = dateTimeString.Split(',', 6, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 6) return false;
        var n = new int[6];
        for (int i = 0; i < 6; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                    CultureInfo.InvariantCulture, out n[i])) return false;
        }
        try
        {
            value = new DateTime(n[2], n[1], n[0], n[3], n[4], n[5], DateTimeKind.Unspecified);
            return true;
        }
        catch (ArgumentOutOfRangeException) { return false; }
    }

    /// <summary>
    /// The comma form; the empty text gives now. A malformed text is logged and gives the earliest moment,
    /// so an end date read from it has already passed and the event stays unavailable.
    /// </summary>
    public static DateTime GetDateTimeFromString(string? dateTimeString)
    {
        if (TryGetDateTimeFromString(dateTimeString, out var v)) return v;
        Log.Warning($"Error: unreadable comma date \"{dateTimeString}\"");
        return DateTime.MinValue;
    }

    public static DateTime OneDayAgo() => Clock.Now.AddDays(-1);

    public static bool IsWeekend()
    {
        var d = Clock.Now.DayOfWeek;
        return d == DayOfWeek.Saturday || d == DayOfWeek.Sunday;
    }

    public static bool IsLongWeekend() => IsWeekend() || Clock.Now.DayOfWeek == DayOfWeek.Friday;

    /// <summary>A weekend now, and fewer than three whole days since the moment (a future moment counts).</summary>
    public static bool IsCurrentWeekend(DateTime dateTime) => IsWeekend() && (Clock.Now - dateTime).TotalDays < 3;

    public static DateTime GetLastMomentOfToday() => Clock.Now.Date.AddHours(23).AddMinutes(59).AddSeconds(59);

    public static DateTime GetLastMomentOfNextSunday()
    {
        int dow = (int)Clock.Now.DayOfWeek;
        return GetLastMomentOfToday().AddDays(dow == 0 ? 0 : 7 - dow);
    }

    /// <summary>A local wall-clock moment as a UTC instant by the clock's zone, so a daylight-saving change moves
    /// no difference by an hour. The ends of the calendar stay the ends.</summary>
    public static DateTime ToUtc(DateTime local)
    {
        if (local.Kind == DateTimeKind.Utc) return local;
        if (local == DateTime.MinValue || local == DateTime.MaxValue) return DateTime.SpecifyKind(local, DateTimeKind.Utc);
        var zone = Clock.Provider.LocalTimeZone;
        var plain = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        try
        {
            // A time inside a spring-forward gap does not exist; the zone's standard offset places it.
            if (zone.IsInvalidTime(plain)) return DateTime.SpecifyKind(plain - zone.BaseUtcOffset, DateTimeKind.Utc);
            return TimeZoneInfo.ConvertTimeToUtc(plain, zone);
        }
        catch (ArgumentException)
        {
            return DateTime.SpecifyKind(local.Ticks < DateTime.MaxValue.Ticks / 2 ? DateTime.MinValue : DateTime.MaxValue, DateTimeKind.Utc);
        }
    }

    /// <summary>The time from now to a local moment, measured between instants.</summary>
    public static TimeSpan TimeUntil(DateTime local)
    {
        var end = ToUtc(local);
        var now = Clock.UtcNow;
        if (end == DateTime.MaxValue) return TimeSpan.MaxValue;
        if (end == DateTime.MinValue) return TimeSpan.MinValue;
        return end - now;
    }

    /// <summary>
    /// Makes the engine's wall clock read no earlier than the latest time this device has seen: the time kept in
    /// the preferences and, when given, the one a progress record of this device kept. A clock set back between
    /// runs then gives no reward twice and lengthens no countdown. The clock is wrapped once per engine.
    /// </summary>
    public static void HoldClockAtLatestSeen(Engine? engine, string? recordText = null)
    {
        if (engine == null) return;
        if (engine.Clock is not LatestTimeClock held) engine.Clock = held = new LatestTimeClock(engine.Clock);
        HoldAt(held, Prefs.GetString(ConstantStrings.PlayerPrefs_LatestTimeSeen, ""), "the preferences");
        HoldAt(held, recordText, "the progress");
    }

    static void HoldAt(LatestTimeClock clock, string? text, string where)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (text.Length > 64 || !ProgressManager.TryReadMoment(text, out var utc) || utc > SaveProgress.LatestStoredDate)
        {
            Log.Warning($"Clock: the latest time seen kept in {where} cannot be read (\"{(text.Length > 64 ? text[..64] + "…" : text)}\"); it is not used");
            return;
        }
        clock.Hold(utc);
    }

    /// <summary>The latest time seen, as stored text. Reading the clock moves it on.</summary>
    public static string LatestTimeSeenText() => ProgressManager.MomentText(Clock.UtcNow);

    public const string InstallDateKey = "InstallDate";

    /// <summary>The local calendar day of the first start, stored the first time it is asked for.</summary>
    public static DateTime GetInstallDate()
    {
        var stored = Prefs.GetString(InstallDateKey, "");
        if (TryRead(stored, out var d)) return d.Date;
        if (stored.Length > 0) Log.Error($"Error: stored install date \"{stored}\" unreadable; today stands in and is stored");
        var today = Clock.Now.Date;
        Prefs.SetString(InstallDateKey, GetStringFromDateTime(today));
        Prefs.Save();
        return today;
    }

    /// <summary>
    /// Turns a relative date ("@install+3d", "@today-1d 23:59:59", "@12-01 00:00:00") into the comma form. A text
    /// that does not start with "@" is returned as it is; a relative text that cannot be read gives false.
    /// </summary>
    public static bool TryResolveRelativeDate(string text, DateTime installDate, DateTime today, out string commaForm)
    {
        commaForm = text;
        var t = text.Trim();
        if (!t.StartsWith('@')) return true;
        string head = t, time = "";
        int space = t.IndexOf(' ');
        if (space > 0) { head = t[..space]; time = t[(space + 1)..].Trim(); }
        var tod = TimeSpan.Zero;
        if (time.Length > 0 && !TimeSpan.TryParseExact(time, @"h\:m\:s", CultureInfo.InvariantCulture, out tod)) return false;
        if (tod < TimeSpan.Zero || tod >= TimeSpan.FromDays(1)) return false;
        DateTime day;
        if (head.StartsWith("@install", StringComparison.Ordinal) || head.StartsWith("@today", StringComparison.Ordinal))
        {
            var baseDay = head.StartsWith("@install", StringComparison.Ordinal) ? installDate.Date : today.Date;
            var rest = head[(head.StartsWith("@install", StringComparison.Ordinal) ? 8 : 6)..];
            int n = 0;
            if (rest.Length > 0)
            {
                if (rest[^1] != 'd' || !int.TryParse(rest[..^1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n)) return false;
                if (rest[0] != '+' && rest[0] != '-') return false;
            }
            if (n < -36500 || n > 36500) return false;
            day = baseDay.AddDays(n);
        }
        else
        {
            if (!DateTime.TryParseExact(today.Year.ToString("0000", CultureInfo.InvariantCulture) + "-" + head[1..], "yyyy-MM-dd",
                    CultureInfo.InvariantCulture, DateTimeStyles.None, out day)) return false;
        }
        var m = day + tod;
        commaForm = string.Create(CultureInfo.InvariantCulture, $"{m.Day},{m.Month},{m.Year},{m.Hour},{m.Minute},{m.Second}");
        return true;
    }

    /// <summary>The comma form of a relative date against the stored install date and today; other texts unchanged.
    /// An unreadable relative text is logged and kept, so reading it later fails and its event stays off.</summary>
    public static string ResolveRelativeDate(string text)
    {
        if (!text.TrimStart().StartsWith('@')) return text;
        if (TryResolveRelativeDate(text, GetInstallDate(), Clock.Now.Date, out var comma)) return comma;
        Log.Error($"Error: unreadable relative date \"{text}\"");
        return text;
    }
}
