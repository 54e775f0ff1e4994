using System.Collections;
using Merrowby.Platform;
using Merrowby.Platform.Device;
using Merrowby.Platform.Storage;

// The settings panel's reminders switch, store review, support mail, the other game and the festive decoration.
public partial class UISettingsManager
{
    public const string MoreGamesSeenKey = "MoreGamesSeen";
    /// <summary>Where the support mail goes: fixed here, never from content or remote data.</summary>
    public const string SupportAddress = "help@merrowby.example";

    /// <summary>Switching reminders off removes the pending ones before the choice is stored.</summary>
    public void NotificationsOff()
    {
        NotificationManager.CancelNotifications(false);
        SettingsManager.manager?.SetNotifications(false);
    }

    // The review information asked for at this opening; dropped at the close.
    StoreReviewStep.Request? playReviewInfo;
    bool rating;

    public bool IsRating => rating;

    void PreparePlayReviewInfo()
    {
        if (playReviewInfo != null || StoreReviewStep.Rated) return;
        playReviewInfo = StoreReviewStep.Prepare();
    }

    /// <summary>The first tap asks for an in-app review; once rated, every tap opens the store page. One routine at a time.</summary>
    public void Rate()
    {
        if (rating) return;
        var request = playReviewInfo is { failed: false } r ? r : StoreReviewStep.Rated ? new StoreReviewStep.Request() : StoreReviewStep.Prepare();
        playReviewInfo = null;
        StartRoutine(RateInStore(request));
    }

    IEnumerator RateInStore(StoreReviewStep.Request request)
    {
        rating = true;
        try { yield return StoreReviewStep.Run(request); }
        finally { rating = false; }
    }

    void SendSupportEmailFromButton() => SendSupportEmail();

    public bool SendSupportEmail() => SupportMail.SendTo(SupportAddress, SupportMail.SettingsBody(DeviceInfo.UniqueId));

    /// <summary>The other game's reward event: the settings close, the "new" dot goes for good, and its card opens once loaded.</summary>
    public void OpenMoreGamesPanel()
    {
        CloseSettingsPanel(false);
        if (Prefs.GetInt(MoreGamesSeenKey, 0) == 0)
        {
            Prefs.SetInt(MoreGamesSeenKey, 1);
            Prefs.Save();
        }
        UpdatePanelWithSettingsValues();
        if (LiveOpsLocator.GetLiveOpByName(ConstantStrings.DownloadQuenfieldRewardLiveOpName) is not RewardLiveOp other)
        {
            Log.Info("Settings: the other game's event is not here; nothing opens");
            return;
        }
        StartRoutine(other.OpenPanelFromSettings());
    }

    /// <summary>What the festive row shows: hidden without the offer, locked until owned, then on or off.</summary>
    public enum FestiveRow { Hidden, Locked, On, Off }

    public static FestiveRow FestiveState()
    {
        var festive = OfferLiveOp.Festive();
        if (festive == null) return FestiveRow.Hidden;
        if (!festive.IsDecorationOwned()) return FestiveRow.Locked;
        return festive.IsDecoActivated() ? FestiveRow.On : FestiveRow.Off;
    }

    static void RefreshFestive(SettingsPanelAccessor h)
    {
        var state = FestiveState();
        SetActive(h.festiveRow, state != FestiveRow.Hidden);
        if (h.festivePill != null)
        {
            SetActive(h.festivePill.gameObject, state is FestiveRow.On or FestiveRow.Off);
            SetPill(h.festivePill, state == FestiveRow.On);
        }
        if (h.festiveLock != null) SetActive(h.festiveLock.gameObject, state == FestiveRow.Locked);
    }

    /// <summary>The festive switch: the settings close and the cafe shows or hides the decoration.</summary>
    public void SwitchFestive()
    {
        var state = FestiveState();
        if (state is not (FestiveRow.On or FestiveRow.Off)) return;
        CloseSettingsPanel(false);
        OfferLiveOp.SwitchFestiveDecoration(state == FestiveRow.Off);
        UpdatePanelWithSettingsValues();
    }
}
