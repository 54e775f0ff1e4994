using System.Collections;
using Merrowby.Platform.Device;

// The settings panel's reminders switch, store review and support mail; the panel's buttons call these.
public partial class UISettingsManager
{
    /// <summary>Switching reminders off removes the pending ones at once.</summary>
    public void NotificationsOff()
    {
        SettingsManager.manager?.SetNotifications(false);
        NotificationManager.CancelNotifications(false);
    }

    bool rating;

    /// <summary>The first tap asks for an in-app review; once rated, every tap opens the store page.</summary>
    public void Rate()
    {
        if (rating) return;
        UIPanelManager.TapAcknowledgement();
        if (SettingsManager.manager != null) SettingsManager.manager.rated = true;
        StartRoutine(RateInStore());
    }

    public IEnumerator RateInStore()
    {
        rating = true;
        try { yield return StoreReviewStep.Run(StoreReviewStep.Prepare()); }
        finally { rating = false; }
    }

    public void SendSupportEmail() => SupportMail.Send(SupportMail.SettingsBody(DeviceInfo.UniqueId));
}
