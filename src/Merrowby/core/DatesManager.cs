using System.Globalization;
using Merrowby.Platform;
using Merrowby.Platform.Host;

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
}
