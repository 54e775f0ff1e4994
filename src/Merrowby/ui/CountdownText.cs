using System.Globalization;

/// <summary>
/// The game's one countdown shape. A countdown shows whole seconds rounded up, so it reads "00:01" until the
/// moment itself and the event (a life, the end of a window) happens at zero by the clock, never a second
/// early. Under an hour it is "mm:ss"; from an hour on, the total hours come first ("26:00:00", not a day and
/// "02:00:00"). Every "mm:ss" text comes from a table, so a ticking countdown under an hour builds no string.
/// </summary>
public static class CountdownText
{
    static readonly CultureInfo inv = CultureInfo.InvariantCulture;
    static readonly string[] minutesSeconds = BuildMinutesSeconds();
    static readonly string[] twoDigits = Build(60, "00");
    static readonly string[] whole = Build(100, "0");

    static string[] Build(int n, string format)
    {
        var t = new string[n];
        for (int i = 0; i < n; i++) t[i] = i.ToString(format, inv);
        return t;
    }

    static string[] BuildMinutesSeconds()
    {
        var t = new string[3600];
        for (int i = 0; i < t.Length; i++) t[i] = string.Create(inv, $"{i / 60:00}:{i % 60:00}");
        return t;
    }

    /// <summary>The whole seconds a countdown shows for the time left: rounded up, 0 once the time has come.</summary>
    public static long SecondsShown(TimeSpan left) =>
        left <= TimeSpan.Zero ? 0 : (left.Ticks + TimeSpan.TicksPerSecond - 1) / TimeSpan.TicksPerSecond;

    public static string Format(TimeSpan left, bool twoDigitHours = false) => Format(SecondsShown(left), twoDigitHours);

    /// <summary>"mm:ss" under an hour, else "h:mm:ss" with every hour counted (two-digit hours when asked).</summary>
    public static string Format(long seconds, bool twoDigitHours = false)
    {
        if (seconds <= 0) return minutesSeconds[0];
        if (seconds < 3600) return minutesSeconds[seconds];
        long h = seconds / 3600;
        string mmss = minutesSeconds[seconds % 3600];
        return twoDigitHours && h < 10 ? "0" + Whole(h) + ":" + mmss : Whole(h) + ":" + mmss;
    }

    /// <summary>"00" to "59".</summary>
    public static string TwoDigits(long v) => twoDigits[Math.Clamp(v, 0, 59)];

    /// <summary>A whole number, from a table under 100.</summary>
    public static string Whole(long v) => v >= 0 && v < whole.Length ? whole[v] : v.ToString(inv);
}
