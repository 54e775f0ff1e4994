namespace Merrowby.Platform.Services;

public sealed record NotificationChannel(string Id, string Name, string Description, bool HighImportance);

/// <summary>One reminder handed to the platform.</summary>
public sealed record LocalNotification(string Title, string Text, string SmallIcon, string LargeIcon, DateTime FireTimeLocal, string Data);

/// <summary>A reminder that fell due, as the desktop's reminders list shows it.</summary>
public sealed record DueReminder(string Kind, string Title, string Text, string Icon, DateTime DueLocal);

/// <summary>The local notifications of the platform.</summary>
public interface INotificationService
{
    /// <summary>The channel of that id, or null when none is registered.</summary>
    NotificationChannel? GetChannel(string id);
    void RegisterChannel(NotificationChannel channel);
    void Schedule(LocalNotification notification, string channelId);
    void CancelAllScheduled();
    void CancelAllDisplayed();
    /// <summary>The data of the notification whose tap opened the application, or null.</summary>
    string? LaunchData { get; }
    /// <summary>Once a frame: reminders that fall due now are marked displayed.</summary>
    void Tick() { }
    /// <summary>Adds the reminders that fell due and were not shown yet, each handed out once; the count added.</summary>
    int TakeUnseenDue(List<DueReminder> into) => 0;
}

/// <summary>The store's in-app review. Each callback comes once, on the main thread.</summary>
public interface IStoreReview
{
    /// <summary>Review information, or null with an error text.</summary>
    void RequestReviewInfo(Action<object?, string?> done);
    /// <summary>Whether the flow completed, or an error text.</summary>
    void LaunchReview(object reviewInfo, Action<bool, string?> done);
}

/// <summary>Opens addresses with the operating system. Only https, http and mailto are ever opened.</summary>
public interface IUrlOpener
{
    /// <summary>False when the address was refused or nothing took it.</summary>
    bool Open(string url);
}
