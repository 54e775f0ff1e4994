using Merrowby.Platform.Services;
using Merrowby.Platform.Host;

// The desktop's reminders, store review and address opener.
public static partial class GameServices
{
    /// <summary>The reminder kind the game was opened from (the launch switch), or null.</summary>
    static readonly EngineSlot<string?> LaunchNotificationSlot = new();
    public static string? LaunchNotification { get => LaunchNotificationSlot.Value; set => LaunchNotificationSlot.Value = value; }

    static partial void UseLocalRelations()
    {
        Notifications = new LocalNotificationService(LaunchNotification);
        Review = new LocalStoreReview(ReviewCard.Presenter);
        Urls = new LocalUrlOpener { MailKept = ReminderStack.MailKept };
    }
}
