using Merrowby.Platform;

/// <summary>
/// The notebook's Friends tab and its life requests. The page comes with the next cafe screens and the friends
/// sign-in with the accounts work; until both land the tab does not show and opening it answers "not available".
/// What arrives meanwhile is still marked unseen, so the notebook button's dot tells the player.
/// </summary>
public partial class UITasksManager
{
    public ConnectedSignInServices? connectedServices;
    Action? lifeRequestReceived;

    /// <summary>The tab shows only for a player signed in with the friends provider, and only once its page exists.</summary>
    public bool FriendsTabAvailable => LifeRequestsPageAvailable && connectedServices?.IsFacebookConnected() == true;

    /// <summary>The life-requests page is not built yet.</summary>
    public static bool LifeRequestsPageAvailable => false;

    /// <summary>The Friends tab; false (nothing shown, the page as it was) while it is not available.</summary>
    public bool ShowLifeRequests(bool fromButton)
    {
        // Until the page exists there is nothing to switch to, signed in or not.
        Log.Once("Cafe.FriendsTab", LogLevel.Info, "Cafe: the notebook's Friends tab is not available yet.");
        // The send-lives panels load on this in every case.
        SocialEventsManager.FireLifeRequestsTabOpened();
        return false;
    }

    /// <summary>A friend asked for or sent lives: the tab's dot and the HUD's dot light.</summary>
    public void EnableUnseenLifeRequests()
    {
        ProgressManager.manager?.UpdateUnseenLivesFlags();
        UpdateUnseenAlertNotebook();
    }

    public override void OnEnable()
    {
        lifeRequestReceived ??= EnableUnseenLifeRequests;
        SocialEventsManager.OnAskLifeReceived += lifeRequestReceived;
        SocialEventsManager.OnSendLifeReceived += lifeRequestReceived;
        SubscribeLifeRequests();
    }

    public override void OnDisable()
    {
        SocialEventsManager.OnAskLifeReceived -= lifeRequestReceived;
        SocialEventsManager.OnSendLifeReceived -= lifeRequestReceived;
        UnsubscribeLifeRequests();
    }
}
