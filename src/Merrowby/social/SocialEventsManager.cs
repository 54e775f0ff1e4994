using Merrowby.Platform.Host;

/// <summary>
/// The hub of the social area: providers, the backend manager, the sign-in panels and the friends classes talk
/// through these events. Firing one with no handler does nothing. Handlers run synchronously, in subscription order.
/// </summary>
public static class SocialEventsManager
{
    public static event Action? OnSocialLoginPanelButtonTapped;
    public static event Action<SocialSignInService>? OnSocialSignInRequested;
    public static event Action<ISocialSignInInfo>? OnConnectedSignInService;
    public static event Action<ISocialSignInInfo>? OnDisconnectedSignInService;
    public static event Action<ISocialSignInInfo>? OnSocialSignIn;
    public static event Action<ISocialSignInInfo>? OnSocialSignOut;
    public static event Action<ISocialSignInInfo>? OnSocialSignInTriedByPlayer;
    public static event Action<ISocialSignInInfo>? OnSocialSignOutTriedByPlayer;
    public static event Action<ISocialSignInInfo, string?>? OnSocialConnectionError;
    public static event Action<ISocialSignInInfo, ISocialFriendsData<FriendData>>? OnFriendsLoaded;
    public static event Action<FacebookRequestsManager, FacebookAvailableFriendsForRequests>? OnFacebookDataInitialized;
    public static event Action<ISocialSignInInfo>? OnBackendAuthenticationError;
    /// <summary>userID, automaticSignIn, the account's provider records, the service of the last player-driven sign-in.</summary>
    public static event Action<string, bool, IEnumerable<object>, SocialSignInService?>? OnBackendAuthentication;
    public static event Action? OnStartSignInWorkflow;
    public static event Action? OnFinishSignInWorkflow;
    public static event Action? OnSignInServicesDisconnected;
    public static event Action? OnProgressConflict;
    public static event Action? OnNeedToReloadGame;
    public static event Action? OnLivesPanelOpened;
    public static event Action? OnLifeRequestsTabOpened;
    public static event Action? OnAskForLivesButtonPressed;
    public static event Action? OnSendLivesButtonPressed;
    public static event Action? OnSendLifeReceived;
    public static event Action? OnAskLifeReceived;
    static Action? onRestartAfterConflictOrReload;

    /// <summary>A provider's account already belongs to another save: the player is asked before switching to it.</summary>
    public static event Action<ISocialSignInInfo>? OnAccountSwitchConfirmationNeeded;

    public static void SuscribeOnRestartAfterConflictOrReload(Action handler) => onRestartAfterConflictOrReload += handler;
    public static void UnsuscribeOnRestartAfterConflictOrReload(Action handler) => onRestartAfterConflictOrReload -= handler;

    public static void FireSocialLoginPanelButtonTapped() => OnSocialLoginPanelButtonTapped?.Invoke();
    public static void FireSocialSignInRequested(SocialSignInService service) => OnSocialSignInRequested?.Invoke(service);

    /// <summary>The service is connected, then signed in.</summary>
    public static void FireSocialSignIn(ISocialSignInInfo info)
    {
        OnConnectedSignInService?.Invoke(info);
        OnSocialSignIn?.Invoke(info);
    }

    /// <summary>The service is disconnected, then signed out.</summary>
    public static void FireSocialSignOut(ISocialSignInInfo info)
    {
        OnDisconnectedSignInService?.Invoke(info);
        OnSocialSignOut?.Invoke(info);
    }

    public static void FireSocialSignInTriedByPlayer(ISocialSignInInfo info) => OnSocialSignInTriedByPlayer?.Invoke(info);
    /// <summary>Whether a sign-in tried now reaches anyone (the backend manager listens only from its own start).</summary>
    public static bool SignInTriedByPlayerHeard => OnSocialSignInTriedByPlayer != null;
    public static void FireSocialSignOutTriedByPlayer(ISocialSignInInfo info) => OnSocialSignOutTriedByPlayer?.Invoke(info);
    public static void FireSocialError(ISocialSignInInfo info, string? errorMsg = null) => OnSocialConnectionError?.Invoke(info, errorMsg);
    public static void FireFriendsDataLoaded(ISocialSignInInfo info, ISocialFriendsData<FriendData> data) => OnFriendsLoaded?.Invoke(info, data);
    public static void FireFacebookDataInitialized(FacebookRequestsManager requests, FacebookAvailableFriendsForRequests friends) =>
        OnFacebookDataInitialized?.Invoke(requests, friends);
    public static void FireBackendAuthenticationError(ISocialSignInInfo info) => OnBackendAuthenticationError?.Invoke(info);

    public static void FireBackendAuthentication<T>(string userID, bool automaticSignIn, IEnumerable<T> providers, SocialSignInService? lastServiceConnected)
        where T : class =>
        OnBackendAuthentication?.Invoke(userID, automaticSignIn, providers, lastServiceConnected);

    public static void FireStartSignInWorkflow() => OnStartSignInWorkflow?.Invoke();
    public static void FireFinishSignInWorkflow() => OnFinishSignInWorkflow?.Invoke();
    public static void FireSignInServicesDisconnected() => OnSignInServicesDisconnected?.Invoke();
    public static void FireProgressConflict() => OnProgressConflict?.Invoke();
    public static void FireNeedToReloadGame() => OnNeedToReloadGame?.Invoke();
    public static void FireLivesPanelOpened() => OnLivesPanelOpened?.Invoke();
    public static void FireLifeRequestsTabOpened() => OnLifeRequestsTabOpened?.Invoke();
    public static void FireAskForLivesButtonPressed() => OnAskForLivesButtonPressed?.Invoke();
    public static void FireSendLivesButtonPressed() => OnSendLivesButtonPressed?.Invoke();
    public static void FireSendLifeReceived() => OnSendLifeReceived?.Invoke();
    public static void FireAskLifeReceived() => OnAskLifeReceived?.Invoke();
    public static void FireRestartAfterConflictOrReload() => onRestartAfterConflictOrReload?.Invoke();
    public static void FireAccountSwitchConfirmationNeeded(ISocialSignInInfo info) => OnAccountSwitchConfirmationNeeded?.Invoke(info);
}
