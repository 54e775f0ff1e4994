/*
 * Keeps reminders in public lists that a test fills and reads directly. Channel, schedule and
 * cancel calls run Check first, so one that throws leaves lists and counters unchanged. Nothing
 * here moves an entry from Scheduled to Due; the test adds due reminders itself.
 */
namespace Merrowby.Platform.Services;

/// <summary>The tests' reminders: records every schedule and cancel, answers any launch data, and can fail.</summary>
public sealed class ScriptedNotificationService : INotificationService
{
    public readonly List<NotificationChannel> Channels = new();
    public readonly List<(LocalNotification notification, string channel)> Scheduled = new();
    public readonly List<DueReminder> Due = new();
    public int ChannelRegistrations, ScheduledCancels, DisplayedCancels;
    /// <summary>Every call throws, as a platform service that broke would.</summary>
    public bool Fail;

    public string? LaunchData { get; set; }

    public NotificationChannel? GetChannel(string id)
    {
        Check();
        return Channels.Find(c => c.Id == id);
    }

    public void RegisterChannel(NotificationChannel channel)
    {
        Check();
        ChannelRegistrations++;
        // Appended without an id check: registering the same id twice leaves two entries, and
        // GetChannel returns the first.
        Channels.Add(channel);
    }

    public void Schedule(LocalNotification notification, string channelId)
    {
        Check();
        Scheduled.Add((notification, channelId));
    }

    public void CancelAllScheduled()
    {
        Check();
        ScheduledCancels++;
        Scheduled.Clear();
    }

    public void CancelAllDisplayed()
    {
        Check();
        DisplayedCancels++;
    }

    /// <summary>
    /// Appends to the caller's list without clearing it, then empties Due, so a second call returns
    /// 0. It skips Check and answers even while Fail is set.
    /// </summary>
    public int TakeUnseenDue(List<DueReminder> into)
    {
        int n = Due.Count;
        into.AddRange(Due);
        Due.Clear();
        return n;
    }

    void Check()
    {
        if (Fail) throw new InvalidOperationException("the notification service failed");
    }
}
