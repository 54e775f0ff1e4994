/*
 * Pins the date texts that DatesManager writes and reads, and its Sunday and weekend rules. Each
 * test calls Engine first, which sets up a headless host on a fake clock, so answers that depend
 * on the present moment are exact. The expected fallbacks differ by form: unreadable stored text
 * gives the clock's time, while unreadable comma text gives DateTime.MinValue.
 */
using System.Globalization;
using Merrowby.Platform.Host;
using Microsoft.Extensions.Time.Testing;

namespace Merrowby.Tests.Core;

public sealed class DatesManagerTests
{
    static readonly DateTimeOffset now = new(2024, 5, 15, 10, 0, 0, TimeSpan.Zero); // a Wednesday

    /// <summary>
    /// Call this before DatesManager is used, and again to move to another moment. The fake clock
    /// stands still unless it is advanced, so now.DateTime can be compared for equality.
    /// </summary>
    static FakeTimeProvider Engine(DateTimeOffset at)
    {
        GameStatics.Own();
        var clock = new FakeTimeProvider(at);
        HeadlessHost.Create(clock);
        return clock;
    }

    /// <summary>A culture that writes dates differently, to show the stored text does not follow the machine's.</summary>
    static CultureInfo Foreign()
    {
        // The invariant culture is read-only, so setting separators on it directly would throw;
        // the clone can be changed.
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        c.DateTimeFormat.DateSeparator = ".";
        c.DateTimeFormat.AMDesignator = "vorm.";
        c.DateTimeFormat.PMDesignator = "nachm.";
        c.NumberFormat.NumberDecimalSeparator = ",";
        return c;
    }

    /// <summary>
    /// The hour is on the 24-hour clock and still carries AM or PM. Month and day have no leading
    /// zero but the time does, so five past nine reads 09:05:00 AM and midnight 00:00:00 AM.
    /// </summary>
    [Theory]
    [InlineData(2024, 3, 7, 15, 4, 5, "3/7/2024 15:04:05 PM")]
    [InlineData(2023, 12, 25, 9, 5, 0, "12/25/2023 09:05:00 AM")]
    [InlineData(2025, 1, 1, 0, 0, 0, "1/1/2025 00:00:00 AM")]
    [InlineData(2025, 6, 1, 12, 0, 0, "6/1/2025 12:00:00 PM")]
    public void Stored_text_round_trips_whatever_the_machine_culture(int y, int mo, int d, int h, int mi, int s, string text)
    {
        Engine(now);
        var moment = new DateTime(y, mo, d, h, mi, s);
        var saved = CultureInfo.CurrentCulture;
        foreach (var culture in new[] { CultureInfo.InvariantCulture, Foreign() })
        {
            CultureInfo.CurrentCulture = culture;
            try
            {
                Assert.Equal(text, DatesManager.GetStringFromDateTime(moment));
                Assert.True(DatesManager.TryParseDateTimeFromString(text));
                Assert.Equal(moment, DatesManager.ParseDateTimeFromString(text));
            }
            finally { CultureInfo.CurrentCulture = saved; }
        }
    }

    /// <summary>
    /// The rejected cases include a leading space and an hour that contradicts its designator, 15
    /// with AM.
    /// </summary>
    [Theory]
    [InlineData("2024-03-07 15:04:05", true)]
    [InlineData("7 March 2024", false)]
    [InlineData(" 3/7/2024 15:04:05 PM", false)]
    [InlineData("3/7/2024 15:00:00 AM", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_the_two_stored_forms_read_and_anything_else_gives_now(string? text, bool reads)
    {
        Engine(now);
        Assert.Equal(reads, DatesManager.TryParseDateTimeFromString(text));
        var got = DatesManager.ParseDateTimeFromString(text);
        // The fallback is an ordinary date, so only the Try method tells a caller that the text
        // was not read.
        Assert.Equal(reads ? new DateTime(2024, 3, 7, 15, 4, 5) : now.DateTime, got);
    }

    /// <summary>
    /// The order is day, month, year, hour, minute, second. Empty pieces are dropped, and spaces or
    /// a plus sign are accepted, but five numbers, a letter or 31 February fail.
    /// </summary>
    [Theory]
    [InlineData("7,3,2024,15,4,5", true)]
    [InlineData("7,,3,2024,15,4,5", true)]
    [InlineData(" 7, 3,2024,15,4,+5", true)]
    [InlineData("7,3,2024,15,4", false)]
    [InlineData("x,3,2024,15,4,5", false)]
    [InlineData("31,2,2024,15,4,5", false)]
    public void The_comma_form_is_read_with_a_try_and_a_bad_text_never_throws(string text, bool reads)
    {
        Engine(now);
        Assert.Equal(reads, DatesManager.TryGetDateTimeFromString(text, out var v));
        var got = DatesManager.GetDateTimeFromString(text);
        if (reads)
        {
            Assert.Equal(new DateTime(2024, 3, 7, 15, 4, 5), v);
            Assert.Equal(v, got);
        }
        else Assert.Equal(DateTime.MinValue, got); // an end date that has passed: the event stays closed
        // Empty text is a case of its own: it gives the clock's time, not DateTime.MinValue.
        Assert.Equal(now.DateTime, DatesManager.GetDateTimeFromString(""));
    }

    [Theory]
    [InlineData(12, 12)] // Sunday: the same day
    [InlineData(13, 19)]
    [InlineData(14, 19)]
    [InlineData(15, 19)]
    [InlineData(16, 19)]
    [InlineData(17, 19)]
    [InlineData(18, 19)] // Saturday: the next day
    public void The_last_moment_of_next_sunday(int dayOfMay, int sundayOfMay)
    {
        Engine(new DateTimeOffset(2024, 5, dayOfMay, 8, 30, 0, TimeSpan.Zero));
        // The 8:30 of the clock must not carry over; the result ends on the whole second 23:59:59.
        Assert.Equal(new DateTime(2024, 5, sundayOfMay, 23, 59, 59), DatesManager.GetLastMomentOfNextSunday());
    }

    [Fact]
    public void The_current_weekend_lasts_less_than_three_days_from_the_moment()
    {
        var saturday = new DateTime(2024, 5, 18, 12, 0, 0);
        Engine(new DateTimeOffset(saturday, TimeSpan.Zero));
        Assert.True(DatesManager.IsWeekend());
        // An age of 2 days 23 hours still counts and exactly 3 days does not, so the limit is
        // exclusive. A moment one day ahead counts too.
        Assert.True(DatesManager.IsCurrentWeekend(saturday - new TimeSpan(2, 23, 0, 0)));
        Assert.False(DatesManager.IsCurrentWeekend(saturday - TimeSpan.FromDays(3)));
        Assert.True(DatesManager.IsCurrentWeekend(saturday.AddDays(1)));

        Engine(now);
        // The moment is the clock's own time, so its age is zero and the false answer comes from
        // the day being a Wednesday.
        Assert.False(DatesManager.IsCurrentWeekend(now.DateTime));
        Assert.False(DatesManager.IsLongWeekend());
    }
}
