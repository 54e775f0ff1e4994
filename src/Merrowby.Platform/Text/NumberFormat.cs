using System.Globalization;

namespace Merrowby.Platform.Text;

/// <summary>The number shapes the game shows. Invariant culture, so a player's locale never changes a counter.</summary>
public static class NumberFormat
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string Plain(long value) => value.ToString(Inv);

    /// <summary>"x3".</summary>
    public static string Times(long value) => "x" + value.ToString(Inv);

    /// <summary>"+25"; a negative value keeps its minus sign.</summary>
    public static string Plus(long value) => value < 0 ? value.ToString(Inv) : "+" + value.ToString(Inv);

    /// <summary>"12%".</summary>
    public static string Percent(long value) => value.ToString(Inv) + "%";

    /// <summary>Two digits, "05".</summary>
    public static string Two(long value) => Math.Max(0, value).ToString("00", Inv);

    /// <summary>"00:05:09": whole hours (more than 24 when the span is longer), minutes, seconds; negative spans show zero.</summary>
    public static string HoursMinutesSeconds(TimeSpan span)
    {
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        long total = (long)span.TotalSeconds;
        return string.Create(Inv, $"{total / 3600:00}:{total / 60 % 60:00}:{total % 60:00}");
    }

    /// <summary>"05:09": minutes (all of them, hours folded in) and seconds.</summary>
    public static string MinutesSeconds(TimeSpan span)
    {
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        long total = (long)span.TotalSeconds;
        return string.Create(Inv, $"{total / 60:00}:{total % 60:00}");
    }

    /// <summary>Writes "00:05:09" into a buffer without allocating; returns the characters written.</summary>
    public static int WriteHoursMinutesSeconds(TimeSpan span, Span<char> dest)
    {
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        long total = (long)span.TotalSeconds;
        int n = 0;
        Write2(total / 3600, dest, ref n);
        dest[n++] = ':';
        Write2(total / 60 % 60, dest, ref n);
        dest[n++] = ':';
        Write2(total % 60, dest, ref n);
        return n;
    }

    private static void Write2(long v, Span<char> dest, ref int n)
    {
        if (v >= 100) { v.TryFormat(dest[n..], out int w, default, Inv); n += w; return; }
        dest[n++] = (char)('0' + v / 10);
        dest[n++] = (char)('0' + v % 10);
    }
}
