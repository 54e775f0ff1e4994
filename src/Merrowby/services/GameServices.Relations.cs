using Merrowby.Platform.Services;

// The desktop's reminders, store review and address opener.
public static partial class GameServices
{
    /// <summary>The reminder kind the game was opened from (the launch switch), or null.</summary>
    public static string? LaunchNotification;

    static partial void UseLocalRelations()
    {
        Notifications = new LocalNotificationService(LaunchNotification);
        Review = new LocalStoreReview(ReviewCard.Presenter);
        Urls = new LocalUrlOpener { MailKept = ReminderStack.MailKept };
    }
}
