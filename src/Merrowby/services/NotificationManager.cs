using Merrowby.Platform.Host;

/// <summary>Local notifications. The desktop has no scheduler yet, so both calls do nothing.</summary>
public static class NotificationManager
{
    public static void ScheduleNotifications() { }
    public static void CancelNotifications(bool cancelDisplayed) { }
    /// <summary>The data of the notification that opened the application; none on the desktop.</summary>
    public static string? CheckComingFromNotification() => null;
}
