/*
 * Checks the remaining-time texts of a timed event, which has a days label and an hours label with
 * one of them active at a time. Pill builds both labels and registers them with a LiveOpWithTimer.
 * The tests then pass time spans straight to SetTimeLeftTexts, so no real countdown has to run,
 * and each creates its StartupWorld before its Pill.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Economy;

public class LiveOpCountdownTextTests
{
    sealed class Pill
    {
        public readonly LiveOpWithTimer op = new(new LiveOpInfo { liveOpName = "Timed" });
        public readonly LocalizedText days;
        public readonly TextLabel hours;

        public Pill()
        {
            var parent = new SceneObject("Pill").AddComponent<RectTransform>().transform;
            days = global::Ui.Label("Days", parent, default, new(300, 50), LiveOpWithTimer.DaysLeftTerm, 30, Merrowby.Platform.Color.white).GetComponent<LocalizedText>()!;
            // Not translated, unlike the days label, because the countdown writes finished text
            // into it.
            hours = global::Ui.Label("Hours", parent, default, new(300, 50), "", 30, Merrowby.Platform.Color.white, translate: false);
            op.AddDaysLeftParamManager(days);
            op.AddHoursLeftText(hours);
        }

        /// <summary>
        /// The active days label decides which text counts; otherwise the hours label is read,
        /// which also carries "Last chance!".
        /// </summary>
        public string Shown => days.gameObject.activeSelf ? days.GetComponent<TextLabel>()!.text : hours.text;
    }

    [Theory]
    [InlineData(100 * 3600.0, "4 days")]
    [InlineData(49 * 3600.0, "2 days")]
    [InlineData(48 * 3600.0, "2 days")]
    [InlineData(48 * 3600.0 - 1, "47:59:59")]
    [InlineData(47 * 3600.0, "47:00:00")]
    [InlineData(24 * 3600.0 + 1, "24:00:01")]
    [InlineData(59.0, "00:00:59")]
    [InlineData(0.4, "00:00:01")]
    [InlineData(0.0, "Last chance!")]
    [InlineData(-10.0, "Last chance!")]
    public void The_pill_shows_days_from_two_whole_days_then_every_hour_counted_then_last_chance(double seconds, string expected)
    {
        using var w = new StartupWorld();
        var p = new Pill();
        // Days are whole days, so 100 hours read "4 days", and they stop below 48 hours. From
        // there the hours run past 24, as in "47:59:59". Part seconds round up, so 0.4 seconds
        // still shows "00:00:01" and "Last chance!" waits for zero.
        p.op.SetTimeLeftTexts(TimeSpan.FromSeconds(seconds));
        Assert.Equal(expected, p.Shown);
        Assert.NotEqual(p.days.gameObject.activeSelf, p.hours.gameObject.activeSelf);
    }

    [Fact]
    public void The_seconds_change_every_second_and_a_second_shown_again_rewrites_and_allocates_nothing()
    {
        using var w = new StartupWorld();
        var p = new Pill();
        var left = TimeSpan.FromHours(47);
        p.op.SetTimeLeftTexts(left);
        var first = p.hours.text;
        p.op.SetTimeLeftTexts(left - TimeSpan.FromMilliseconds(300));
        // 47 hours less 0.3 seconds rounds up to the same second. Assert.Same asks for the very
        // same string object, so an equal text built afresh would fail.
        Assert.Same(first, p.hours.text);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 0.4 seconds less is still that second, so all the measured calls repeat a text already
        // shown.
        for (int i = 0; i < 100; i++) p.op.SetTimeLeftTexts(left - TimeSpan.FromMilliseconds(400));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        p.op.SetTimeLeftTexts(left - TimeSpan.FromSeconds(1));
        Assert.Equal("46:59:59", p.hours.text);
    }

    [Fact]
    public void A_widget_added_after_the_countdown_ended_shows_last_chance_at_once_and_the_days_come_back_translated()
    {
        using var w = new StartupWorld();
        var p = new Pill();
        // Three and a half days count as three whole days.
        p.op.SetTimeLeftTexts(TimeSpan.FromDays(3.5));
        Assert.Equal("3 days", p.Shown);
        // The countdown's end, as its timer reports it.
        p.op.Click(TimeSpan.Zero);
        Assert.True(p.op.windowEnded);
        var late = global::Ui.Label("Late", new SceneObject("Panel").AddComponent<RectTransform>().transform, default, new(300, 50), "", 30, Merrowby.Platform.Color.white, translate: false);
        // This label joins after the end was reported, so adding it has to fill in the text at
        // once, without another call to SetTimeLeftTexts.
        p.op.AddHoursLeftText(late);
        Assert.Equal("Last chance!", late.text);
        Assert.False(p.days.gameObject.activeSelf);
    }
}
