/*
 * Checks which moments fall inside an event's window, whether it is set by weekdays, by start and
 * end dates, or by a number of days from a stored activation. Info builds a plain record, Op
 * registers it and applies remote values, and the tests move the clock and ask IsAvailable again
 * on the same object, so a changed value or time must show in the next answer. RelativeDateTests
 * needs no world and calls the date parser with fixed install and current days.
 */
using Merrowby.Platform.Storage;

namespace Merrowby.Tests.LiveOps;

/// <summary>Whether a timed event is inside its window, by the clock the test moves.</summary>
public sealed class LiveOpWindowTests : IDisposable
{
    static readonly DateTime Monday = new(2023, 11, 6, 12, 0, 0);
    readonly LiveOpWorld w = new(Monday);
    public void Dispose() => w.Dispose();

    /// <summary>
    /// ResetState only raises a counter here, so a test can tell whether, and how often, the event
    /// was reset.
    /// </summary>
    public sealed class Counting : LiveOpWithTimer
    {
        public int resets;
        public Counting(LiveOpInfo info) : base(info) { }
        public override void ResetState() => resets++;
    }

    static LiveOpInfo Info(Action<LiveOpInfo>? set = null)
    {
        var i = new LiveOpInfo
        {
            liveOpName = "Ev", liveOpType = LiveOpType.Offer,
            playerPrefActivationTime = "Ev_act", playerPrefActiveInLastSession = "Ev_last",
        };
        // Runs after the defaults are filled in, so a test can replace them as well as add window
        // fields.
        set?.Invoke(i);
        return i;
    }

    Counting Op(LiveOpInfo info, params (string key, string value)[] remote)
    {
        // Defaults are registered first, then each remote value is fetched on top of them.
        w.Configure(info);
        foreach (var (k, v) in remote) w.Set(k, v);
        return new Counting(info);
    }

    /// <summary>
    /// Listed days count from Sunday as 0, so 1,3,5 matches Monday and Friday but not Tuesday. One
    /// bad entry turns the whole list off: "1,x" is refused on a Monday although 1 alone would
    /// match.
    /// </summary>
    public static TheoryData<string, int, bool> Shapes => new()
    {
        // shape, day of the week from Monday (4 = Friday), expected
        { "always", 0, true },
        { "weekend", 4, false }, { "weekend", 5, true }, { "weekend", 6, true }, { "weekend", 0, false },
        { "long", 4, true }, { "long", 3, false }, { "long", 6, true },
        { "days:1,3,5", 0, true }, { "days:1,3,5", 1, false }, { "days:1,3,5", 4, true },
        { "days:", 0, false },
        { "days:1,x", 0, false }, { "days:7", 0, false }, { "days:-1", 0, false },
    };

    [Theory, MemberData(nameof(Shapes))]
    public void Window_shapes_by_day_of_the_week(string shape, int dayFromMonday, bool expected)
    {
        w.SetNow(Monday.AddDays(dayFromMonday));
        var info = Info(i =>
        {
            i.always = shape == "always";
            i.inWeekends = shape == "weekend";
            i.inLongWeekends = shape == "long";
            // Cuts off the five characters of the prefix, so "days:1,3,5" becomes "1,3,5".
            if (shape.StartsWith("days:")) { i.daysActiveKey = "ev_days"; i.daysActiveDefault = shape[5..]; }
        });
        Assert.Equal(expected, Op(info).IsAvailable());
    }

    [Fact]
    public void A_weekday_window_ends_at_the_last_second_of_the_day_and_development_lifts_the_weekday_check()
    {
        var op = Op(Info(i => { i.daysActiveKey = "ev_days"; i.daysActiveDefault = "1"; }));
        w.SetNow(Monday.Date.AddHours(23).AddMinutes(59).AddSeconds(58));
        Assert.True(op.IsAvailable());
        Assert.Equal(Monday.Date.AddHours(23).AddMinutes(59).AddSeconds(59), op.endDate);
        // One second takes the clock from 23:59:58 to 23:59:59, which is the end itself and no
        // longer inside.
        w.Advance(TimeSpan.FromSeconds(1));
        Assert.False(op.IsAvailable());
        w.SetNow(Monday.AddDays(1));
        Assert.False(op.IsAvailable());
        // It is Tuesday and only Monday is listed, so the availability that follows comes from the
        // switch alone.
        LiveOpsLocator.UseSwitches(true, null);
        Assert.True(op.IsAvailable());
    }

    /// <summary>
    /// The start belongs to the window: the first two rows are one second apart, and only midnight
    /// itself is inside.
    /// </summary>
    [Theory]
    [InlineData("2023-11-30 23:59:59", true, false)]
    [InlineData("2023-12-01 00:00:00", true, true)]
    [InlineData("2023-12-31 23:59:58", true, true)]
    [InlineData("2023-12-31 23:59:59", true, false)]   // the end is excluded
    [InlineData("2023-12-15 12:00:00", false, false)]  // no end key: the window is empty
    [InlineData("2024-01-01 00:00:00", true, false)]
    public void Remote_start_and_end(string now, bool withEnd, bool expected)
    {
        w.SetNow(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture));
        var op = Op(Info(i =>
        {
            i.startDateKey = "ev_start"; i.startDateDefault = "1,12,2023,0,0,0";
            if (withEnd) { i.endDateKey = "ev_end"; i.endDateDefault = "31,12,2023,23,59,59"; }
        }));
        Assert.Equal(expected, op.IsAvailable());
        // The start is read in every row, including those where the event is closed or has no end.
        Assert.Equal(new DateTime(2023, 12, 1), op.startDate);
    }

    /// <summary>
    /// In turn: too few fields, a day that does not exist, too many fields, the wrong separator, a
    /// letter for a number, and a relative date without its "d".
    /// </summary>
    [Theory]
    [InlineData("1,12,2023")]
    [InlineData("32,12,2023,0,0,0")]
    [InlineData("1,12,2023,0,0,0,0")]
    [InlineData("1;12;2023;0;0;0")]
    [InlineData("a,12,2023,0,0,0")]
    [InlineData("@install+3")]
    public void An_unreadable_end_turns_the_event_off_with_one_log_line_and_keeps_its_stored_state(string end)
    {
        // Both dates are readable at first, so the event is seen open before the end is spoiled.
        // That way the later false can only come from the new text.
        var op = Op(Info(i => { i.startDateKey = "ev_start"; i.startDateDefault = "1,1,2023,0,0,0"; i.endDateKey = "ev_end"; i.endDateDefault = "31,12,2024,0,0,0"; }));
        Prefs.SetInt("Ev_last", 1);
        Assert.True(op.IsAvailable());
        w.Set("ev_end", end);
        Assert.False(op.IsAvailable());
        Assert.False(op.IsAvailable());
        // Two checks against the same bad text leave a single line, so asking every frame would
        // not flood the log.
        Assert.Equal(1, w.LogCount($"unreadable end date \"{end}\""));
        // A countdown towards an unreadable end never resets the event.
        op.LoadTimer();
        // The window is marked as ended, yet no reset runs and the stored flag keeps its 1. A bad
        // remote value therefore costs the player no progress.
        Assert.True(op.windowEnded);
        Assert.Equal(0, op.resets);
        Assert.Equal(1, Prefs.GetInt("Ev_last", 0));
    }

    [Fact]
    public void After_level_opens_when_first_met_and_lasts_n_days_from_the_stored_activation()
    {
        var op = Op(Info(i => { i.afterLevel = true; i.nDaysActive = 3; i.levelRequiredKey = "ev_level"; i.levelRequiredDefault = 8; }));
        w.Progress.currentLevel = 7;
        Assert.False(op.IsAvailable());
        w.Progress.currentLevel = 8;
        Assert.True(op.IsAvailable());
        // Stores the activation from which the three days are counted. One second short of three
        // days is inside, and exactly three days is outside.
        op.SetPlayerPrefs(true);
        w.Advance(TimeSpan.FromDays(3) - TimeSpan.FromSeconds(1));
        Assert.True(op.IsAvailable());
        w.Advance(TimeSpan.FromSeconds(1));
        Assert.False(op.IsAvailable());
        // The level is still met a month later, but the stored activation keeps the window from
        // opening a second time.
        w.Advance(TimeSpan.FromDays(30));
        Assert.False(op.IsAvailable());
    }

    [Fact]
    public void An_unreadable_activation_date_ends_an_after_level_window_instead_of_opening_a_new_one()
    {
        var op = Op(Info(i => { i.afterLevel = true; i.nDaysActive = 3; }));
        // Text that cannot be read must not count as a missing date, since that would start a
        // fresh three-day window.
        Prefs.SetString("Ev_act", "yesterday-ish");
        Assert.False(op.IsAvailable());
        Assert.False(op.IsAvailable());
        Assert.Equal(1, w.LogCount("unreadable activation date"));
        // The unreadable text stays in storage as it was and is not overwritten.
        Assert.Equal("yesterday-ish", LiveOpWorld.Pref("Ev_act"));
    }

    [Fact]
    public void Relative_calendar_defaults_and_data_folder_values_read_in_the_comma_form()
    {
        // Installed on the first start, a week before the days below.
        RemoteConfigManager.Init(false);
        // The install day stays 6 November although Op initialises the config again. So +2d gives
        // 8 November and +7d gives 13 November, and noon on the 13th is still inside.
        w.SetNow(Monday.AddDays(7));
        var op = Op(Info(i =>
        {
            i.startDateKey = "ev_start"; i.startDateDefault = "@install+2d";
            i.endDateKey = "ev_end"; i.endDateDefault = "@install+7d 23:59:59";
        }));
        Assert.Equal("8,11,2023,0,0,0", RemoteConfigManager.GetStringValue("ev_start"));
        Assert.Equal("13,11,2023,23,59,59", RemoteConfigManager.GetStringValue("ev_end"));
        Assert.True(op.IsAvailable());
        // Today is 13 November, so this resolves to noon on the 12th, a day before the current
        // time.
        w.Set("ev_end", "@today-1d 12:00:00");
        Assert.Equal("12,11,2023,12,0,0", RemoteConfigManager.GetStringValue("ev_end"));
        Assert.False(op.IsAvailable());
    }
}

public class RelativeDateTests
{
    static readonly DateTime Install = new(2024, 3, 7), Today = new(2024, 6, 10);

    /// <summary>
    /// A missing offset means zero days and a missing time means midnight. 34 days from 7 March are
    /// 24 to the end of March and 10 into April. Text already in the comma form passes through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("@install+0d", "7,3,2024,0,0,0")]
    [InlineData("@install", "7,3,2024,0,0,0")]
    [InlineData("@install+34d 23:59:59", "10,4,2024,23,59,59")]
    [InlineData("@today-1d", "9,6,2024,0,0,0")]
    [InlineData("@today+3d 23:59:59", "13,6,2024,23,59,59")]
    [InlineData("@12-01 00:00:00", "1,12,2024,0,0,0")]
    [InlineData("@02-29", "29,2,2024,0,0,0")]
    [InlineData("1,12,2023,0,0,0", "1,12,2023,0,0,0")]
    public void Relative_dates_become_the_comma_form(string text, string expected)
    {
        Assert.True(DatesManager.TryResolveRelativeDate(text, Install, Today, out var comma));
        Assert.Equal(expected, comma);
    }

    /// <summary>
    /// Refusal means returning false, not throwing, even for the last row, whose day count runs
    /// past the range of DateTime. 24:00:00 is refused because hours end at 23.
    /// </summary>
    [Theory]
    [InlineData("@install+3")]
    [InlineData("@install3d")]
    [InlineData("@today+1d 24:00:00")]
    [InlineData("@today+1d noon")]
    [InlineData("@02-30")]
    [InlineData("@tomorrow")]
    [InlineData("@install+99999999d")]
    public void Unreadable_relative_dates_are_refused(string text) =>
        Assert.False(DatesManager.TryResolveRelativeDate(text, Install, Today, out _));
}
