/*
 * Sets up a player with two lives missing and a daily reward taken two hours ago, then times
 * ScheduleNotifications 5000 times and an idle host frame 3000 times. Both measurements share one
 * host and one LocalNotificationService, which the scheduling calls reach through GameServices.
 * The queue file is read back only after Flush returns, so the check sees the finished write. A
 * wrong queue or a tray that shows early throws, while slow scheduling only prints a warning.
 */
using System.Diagnostics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;

namespace Merrowby.Bench;

/// <summary>
/// Scheduling the reminders when the window loses focus, on the main thread (the queue file is written off it),
/// and idle frames with the reminders tray checking for due reminders.
/// </summary>
public static class RemindersBench
{
    public static int RunQuick()
    {
        var host = BenchContent.PanelHost();
        var managers = new SceneObject("Managers");
        new SceneObject("Bank").AddComponent<BankManager>();
        var pm = managers.AddComponent<ProgressManager>();
        var settings = managers.AddComponent<SettingsManager>();
        settings.notifications = true;
        pm.progressInitialized = true;
        pm.currentLevel = 50;
        pm.maxLifes = 5;
        pm.lifes = 3;
        // Three of five lives with regeneration begun ten minutes ago leaves the lives short of
        // full, which the LivesFull check on the queue relies on.
        pm.lifeRegenStart = ProgressManager.MomentText(Clock.UtcNow.AddMinutes(-10));
        Prefs.SetInt(ConstantStrings.PlayerPrefs_DailyRewardReceivedOnce, 1);
        pm.lastTimeDailyRewardReceived = Clock.Now.AddHours(-2);
        var service = new LocalNotificationService(null);
        GameServices.Notifications = service;
        var stack = ReminderStack.Build();

        FrameStats.WarmUp(2.0, NotificationManager.ScheduleNotifications);
        var stats = new FrameStats();
        for (int i = 0; i < 5000; i++) stats.Time(NotificationManager.ScheduleNotifications);
        var flush = Stopwatch.StartNew();
        service.Flush();
        flush.Stop();
        SafeFile.Read(LocalNotificationService.QueueFile, out var queue);
        // One "kind" key is expected per reminder, so 5000 calls must still leave four entries: a
        // count of 8 would mean that a call added to the queue instead of replacing it.
        int kinds = CountOf(queue, "\"kind\"");
        if (kinds != 4 || !queue.Contains("LivesFull") || !queue.Contains("DailyReward"))
            throw new InvalidOperationException($"Reminders bench: the queue file holds {kinds} reminders, not the 4 scheduled.");
        Console.WriteLine($"scheduling on focus loss (cancel, channel, 4 reminders, queue handed to the writer): {stats.Times()}; {stats.BytesPerFrame:0.#} bytes per call");
        Console.WriteLine($"the last queue write finished {flush.Elapsed.TotalMilliseconds:0.000} ms after the calls ended (off the frame)");
        // Times are in microseconds, so 2000 is 2 ms.
        if (stats.P99 > 2000) Console.WriteLine("WARNING: the 99th percentile is above 2 ms");

        FrameStats.WarmUp(2.0, () => host.Step());
        var frames = new FrameStats();
        for (int i = 0; i < 3000; i++) frames.Time(() => host.Step());
        // With a reminder on screen the frames would not be idle ones, so the figures are thrown
        // away.
        if (stack.Shown != 0) throw new InvalidOperationException("Reminders bench: the tray showed with nothing due.");
        Console.WriteLine($"idle frames with the tray checking for due reminders: {frames}");
        try { Directory.Delete(DataFolder.Path, true); } catch (IOException) { }
        return 0;
    }

    static int CountOf(string text, string part)
    {
        int n = 0;
        // Each search resumes one character past the last hit, and IndexOf's -1 ends the loop; an
        // absent part gives 0.
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
