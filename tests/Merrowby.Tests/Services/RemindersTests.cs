/*
 * Checks how reminders are planned when the player leaves and how they come back on a return or a
 * new start. Most tests build a ReminderWorld, which starts a progress and puts the given service
 * into GameServices.Notifications, then lose focus or call NotificationManager and read what the
 * service holds. A scripted service records calls, while LocalNotificationService brings in the
 * queue file, which the tests read after a Flush. Time moves with the test clock or by stepping
 * frames. The service sits in a static, so a test must install its own before it acts.
 */
using Merrowby.Desktop;
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Core;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Services;

public class RemindersTests
{
    // A started progress with the settings manager, the given reminders service and the fake clock.
    sealed class ReminderWorld : IDisposable
    {
        public readonly CoreWorld Core = new();
        public readonly ProgressManager Pm;
        public readonly SettingsManager Settings;

        /// <summary>
        /// Core.Start supplies the manager that Focus and the tests work on, so it comes first.
        /// Notifications are switched on before the service goes in, since that setting helps
        /// decide whether anything is scheduled.
        /// </summary>
        public ReminderWorld(INotificationService service)
        {
            Pm = Core.Start();
            Core.Play();
            Settings = new SceneObject("Settings").AddComponent<SettingsManager>();
            Settings.notifications = true;
            GameServices.Notifications = service;
        }

        /// <summary>
        /// Local time, to match FireTimeLocal. The life timer is written from Clock.UtcNow instead,
        /// and mixing the two would shift a delay by the zone's offset.
        /// </summary>
        public DateTime Now => Clock.Now;
        public OnFocusController Focus => Pm.GetComponent<OnFocusController>()!;

        public void Dispose()
        {
            SceneObject.DestroyImmediate(Settings.gameObject);
            Core.Dispose();
        }
    }

    /// <summary>
    /// Delays count from the moment of leaving. With 3 of 5 lives and 120 s left, two lives are
    /// missing: 120 + 600 = 720. A reward taken 2 hours ago is due in 22 hours, 79200 s, while one
    /// taken 25 hours ago is already due and gets no entry. With the timer at 0 the expected delay
    /// is 60 s, not 0. Entries stand in ordinal order because the test sorts what it gets.
    /// </summary>
    public static TheoryData<string, int, bool, double, int, int, double, string> Schedules => new()
    {
        // case, level, notifications on, daily reward taken hours ago (-1 never), lives, seconds per life,
        // seconds left of the running life -> kinds with their delay in seconds
        { "above the last level with reminders", 361, true, 2, 3, 600, 120, "" },
        { "notifications switched off", 20, false, 2, 3, 600, 120, "" },
        { "no daily reward yet, lives full", 20, true, -1, 5, 600, 0, "HelpZiza@172800 HelpZiza@259200" },
        { "the daily reward already due", 20, true, 25, 5, 600, 0, "HelpZiza@172800 HelpZiza@259200" },
        { "the daily reward due later today", 20, true, 2, 5, 600, 0, "DailyReward@79200 HelpZiza@172800 HelpZiza@259200" },
        { "3 of 5 lives, 120 s left", 20, true, -1, 3, 600, 120, "HelpZiza@172800 HelpZiza@259200 LivesFull@720" },
        { "the life timer at 0", 20, true, -1, 4, 600, 0, "HelpZiza@172800 HelpZiza@259200 LivesFull@60" },
    };

    [Theory, MemberData(nameof(Schedules))]
    public void Leaving_schedules_what_applies_now(string why, int level, bool on, double dailyHoursAgo, int lives, int perLife, double left, string expected)
    {
        var twin = new ScriptedNotificationService();
        using var w = new ReminderWorld(twin);
        w.Settings.notifications = on;
        w.Pm.currentLevel = level;
        // A negative value leaves both the received-once flag and the time untouched, which makes
        // the never-taken case; 0 would mean taken just now.
        if (dailyHoursAgo >= 0)
        {
            Prefs.SetInt(ConstantStrings.PlayerPrefs_DailyRewardReceivedOnce, 1);
            w.Pm.lastTimeDailyRewardReceived = w.Now.AddHours(-dailyHoursAgo);
        }
        w.Pm.maxLifes = 5;
        w.Pm.lifes = lives;
        w.Pm.totalTimeForRestLife = perLife;
        // The start is set back by the part of the life that has already run: 600 - 120 puts it
        // 480 s ago, and a rest of 0 a whole interval ago.
        w.Pm.lifeRegenStart = ProgressManager.MomentText(Clock.UtcNow.AddSeconds(-(perLife - left)));

        w.Focus.OnApplicationFocus(false);

        var got = string.Join(" ", twin.Scheduled.Select(s => $"{s.notification.Data}@{(s.notification.FireTimeLocal - w.Now).TotalSeconds:0}").Order(StringComparer.Ordinal));
        Assert.True(expected == got, $"{why}: expected \"{expected}\", got \"{got}\"");
        // Assert.All passes on an empty list, so the rows that expect no reminder get through
        // here.
        Assert.All(twin.Scheduled, s => Assert.Equal(NotificationManager.ApplicationIdentifier + ".General", s.channel));
    }

    [Fact]
    public void The_channel_is_registered_once_and_a_failing_or_unready_service_never_stops_the_departure()
    {
        var twin = new ScriptedNotificationService();
        using var w = new ReminderWorld(twin);
        NotificationManager.ScheduleNotifications();
        NotificationManager.ScheduleNotifications();
        Assert.Equal(1, twin.ChannelRegistrations);
        // Every departure replaces the whole set.
        Assert.Equal(2, twin.Scheduled.Count);

        // The failure must end as a log line, while the departure goes on and still records the
        // exit time.
        twin.Fail = true;
        w.Focus.OnApplicationFocus(false);
        Assert.True(w.Core.LogCount("Reminders: scheduling failed") >= 1);
        Assert.NotEqual(default, w.Pm.dateTimeOfExit);

        twin.Fail = false;
        twin.Scheduled.Clear();
        w.Pm.progressInitialized = false;
        NotificationManager.ScheduleNotifications();
        Assert.Empty(twin.Scheduled);
        Assert.Equal(1, w.Core.LogCount("the progress is not ready"));
    }

    [Fact]
    public void Reminders_that_fall_due_while_away_show_once_and_a_return_keeps_them_but_drops_the_pending()
    {
        var local = new LocalNotificationService(null);
        using var w = new ReminderWorld(local);
        w.Pm.lifes = 4;
        // With lifes at 4 and the timer started now, LivesFull falls due after a single interval;
        // the gifts lie days ahead and are still pending then.
        w.Pm.lifeRegenStart = ProgressManager.MomentText(Clock.UtcNow);
        w.Focus.OnApplicationFocus(false);
        // Still running in the background when the lives fill up: marked displayed and logged at that moment.
        w.Core.Clock.Advance(TimeSpan.FromSeconds(w.Pm.LifeIntervalSeconds + 1));
        local.Tick();
        Assert.Equal(1, w.Core.LogCount("Reminder due: LivesFull: "));
        local.Tick();
        Assert.Equal(1, w.Core.LogCount("Reminder due: LivesFull"));

        // Back: the pending gifts go, the displayed one is shown once.
        w.Focus.OnApplicationFocus(true);
        var seen = new List<DueReminder>();
        Assert.Equal(1, local.TakeUnseenDue(seen));
        Assert.Equal("LivesFull", seen[0].Kind);
        Assert.Equal(0, local.TakeUnseenDue(seen));
        // Four days pass both gift times, 2 and 3 days after leaving, so a gift left in the queue
        // would be logged by the next tick.
        w.Core.Clock.Advance(TimeSpan.FromDays(4));
        local.Tick();
        Assert.Equal(0, w.Core.LogCount("Reminder due: HelpZiza"));
        local.Flush();
        Assert.Contains("LivesFull", w.Core.FileText(LocalNotificationService.QueueFile));
        Assert.DoesNotContain("HelpZiza", w.Core.FileText(LocalNotificationService.QueueFile));

        // The cafe's start clears the displayed ones too.
        NotificationManager.CancelNotifications(true);
        local.Flush();
        Assert.DoesNotContain("LivesFull", w.Core.FileText(LocalNotificationService.QueueFile));
    }

    [Fact]
    public void A_start_after_the_reminders_fell_due_shows_them_even_though_the_cafe_clears_them_first()
    {
        var first = new LocalNotificationService(null);
        using var w = new ReminderWorld(first);
        w.Focus.OnApplicationFocus(false);
        first.Flush();
        // After 2.5 days the 2-day gift has fallen due and the 3-day gift has not, hence the
        // single entry below.
        w.Core.Clock.Advance(TimeSpan.FromDays(2.5));

        // The next process: the service is made at start-up, then the cafe cancels everything.
        var next = new LocalNotificationService(null);
        GameServices.Notifications = next;
        // The new service must have picked up the due gift while it was constructed, or this
        // cancel would remove it before TakeUnseenDue asks.
        NotificationManager.CancelNotifications(true);
        var seen = new List<DueReminder>();
        Assert.Equal(1, next.TakeUnseenDue(seen));
        Assert.Equal(("HelpZiza", "icon_heart"), (seen[0].Kind, seen[0].Icon));
        // Flushing stores that the gift was shown, which the third service then reads from the
        // file.
        next.Flush();

        // And a third start shows nothing again.
        var third = new LocalNotificationService(null);
        Assert.Equal(0, third.TakeUnseenDue(seen));
    }

    [Fact]
    public void A_damaged_queue_file_is_logged_and_the_game_goes_on()
    {
        // The world is built with a scripted service so that the local one is created after the
        // damaged file is in place and has to cope with it.
        using var w = new ReminderWorld(new ScriptedNotificationService());
        Directory.CreateDirectory(Path.Combine(w.Core.DataDir, "notifications"));
        w.Core.WriteFile(LocalNotificationService.QueueFile, "{ not json");
        var local = new LocalNotificationService(null);
        Assert.Equal(0, local.TakeUnseenDue(new List<DueReminder>()));
        Assert.Equal(1, w.Core.LogCount("cannot be read"));
        GameServices.Notifications = local;
        NotificationManager.ScheduleNotifications();
        local.Flush();
        Assert.Contains("HelpZiza", w.Core.FileText(LocalNotificationService.QueueFile));
    }

    /// <summary>
    /// The match is exact, case included: livesfull is refused although LivesFull passes. Launch
    /// data and command line must agree, so a refused kind gives null from both, with an error text
    /// from the parser.
    /// </summary>
    [Theory]
    [InlineData("LivesFull", "LivesFull")]
    [InlineData("DailyReward", "DailyReward")]
    [InlineData("livesfull", null)]
    [InlineData("../../etc", null)]
    public void Only_the_five_kinds_count_as_opened_from_a_reminder(string data, string? expected)
    {
        GameStatics.Reset();
        GameServices.Notifications = new ScriptedNotificationService { LaunchData = data };
        Assert.Equal(expected, NotificationManager.CheckComingFromNotification());
        var cl = CommandLine.Parse(new[] { "--from-notification", data }, out var error);
        Assert.Equal(expected == null, cl == null);
        if (cl == null) Assert.Contains("reminder kind", error);
        else Assert.Equal(data, cl.FromNotification);
    }

    [Fact]
    public void A_launch_from_the_lives_reminder_is_reported_on_the_first_cafe_load()
    {
        using var w = new StartupWorld();
        GameServices.Notifications = new ScriptedNotificationService { LaunchData = "LivesFull" };
        var got = new List<string>();
        void On(string id) => got.Add(id);
        // Attached before the boot, since the report comes during the first cafe load. The finally
        // block detaches it, as a static event would keep the handler after this test.
        EventsManager.OnStartingFromNotification += On;
        try
        {
            w.BootToPlayedCafe();
            w.Step(5);
        }
        finally { EventsManager.OnStartingFromNotification -= On; }
        Assert.Equal(new[] { "LivesFull" }, got);
    }

    [Fact]
    public void The_reminders_list_takes_no_tap_and_fades_after_eight_seconds_or_on_a_click()
    {
        using var w = new StartupWorld();
        w.Engine.MakeCurrent();
        var twin = new ScriptedNotificationService();
        GameServices.Notifications = twin;
        var stack = ReminderStack.Build();
        var due = Clock.Now.AddHours(-1);
        twin.Due.Add(new DueReminder("LivesFull", "Your lives are full", "Time to play", "icon_heart", due));
        twin.Due.Add(new DueReminder("HelpZiza", "Infinite lives", "A gift waits", "icon_heart", due.AddMinutes(-5)));
        w.Step();
        Assert.Equal(2, stack.Shown);
        foreach (var g in stack.GetComponentsInChildren<Graphic>(true)) Assert.False(g.raycastTarget, g.name + " would take taps");
        // Frames count as 1/60 s. Eight seconds make 480 frames, so this step of 470 stops just
        // short of the fade; the next adds 18 frames to the fade's own length, enough for the 10
        // held back.
        w.Step((int)(ReminderStack.ShowSeconds * 60) - 10);
        Assert.Equal(2, stack.Shown);
        w.Step((int)((ReminderStack.FadeSeconds + 0.3f) * 60));
        Assert.Equal(0, stack.Shown);
        // Nothing new comes until the window is left and regained.
        twin.Due.Add(new DueReminder("DailyReward", "Daily", "Come back", "icon_star", Clock.Now));
        w.Step(3);
        Assert.Equal(0, stack.Shown);
        stack.OnApplicationFocus(true);
        w.Step();
        Assert.Equal(1, stack.Shown);
        // A click over it starts the fade at once.
        var card = stack.GetComponentsInChildren<RectTransform>(true).First(r => r.name == "Reminder0").worldCenter;
        var at = new System.Numerics.Vector2(card.X, card.Y);
        // A frame runs between press and release so that the list can see the pointer down. It has
        // to notice the click by itself, because its graphics take no raycast.
        w.Host.PointerMove(at);
        w.Host.PointerPress(at);
        w.Step();
        w.Host.PointerRelease(at);
        Assert.True(stack.Fading);
        w.Step((int)((ReminderStack.FadeSeconds + 0.1f) * 60));
        Assert.Equal(0, stack.Shown);
        stack.ShowNotice("Support mail saved", "support/mail-20240307T150405Z.txt");
        Assert.Equal(1, stack.Shown);
    }
}
