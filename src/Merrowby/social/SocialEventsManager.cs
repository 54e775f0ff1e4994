/*
 * Carries social events between classes that hold no reference to one another. Each event keeps
 * its handlers in a private EngineSlot, and its add and remove accessors read and rewrite that
 * slot's Value. Since code outside the class can only subscribe, raising goes through the Fire
 * methods, which invoke whatever the slot holds at that moment. A sign-in typically leads from a
 * provider's events to OnBackendAuthentication, which starts the panel workflow, and
 * OnFinishSignInWorkflow then unlocks the cafe. Nothing is queued or replayed, so a listener has
 * to subscribe before the event it needs is fired.
 */
using Merrowby.Platform.Host;

/// <summary>
/// The hub of the social area: providers, the backend manager, the sign-in panels and the friends classes talk
/// through these events. Firing one with no handler does nothing. Handlers run synchronously, in subscription order.
/// </summary>
public static class SocialEventsManager
{
    /// <summary>
    /// The pattern for the events below: the slot starts with no handlers, and += or -= on its
    /// Value is a plain read followed by a write. It has none of the interlocking of a field-like
    /// event, so subscriptions must not race across threads.
    /// </summary>
    static readonly EngineSlot<Action?> OnSocialLoginPanelButtonTappedHub = new();
    public static event Action? OnSocialLoginPanelButtonTapped { add => OnSocialLoginPanelButtonTappedHub.Value += value; remove => OnSocialLoginPanelButtonTappedHub.Value -= value; }
    static readonly EngineSlot<Action<SocialSignInService>?> OnSocialSignInRequestedHub = new();
    public static event Action<SocialSignInService>? OnSocialSignInRequested { add => OnSocialSignInRequestedHub.Value += value; remove => OnSocialSignInRequestedHub.Value -= value; }
    static readonly EngineSlot<Action<ISocialSignInInfo>?> OnConnectedSignInServiceHub = new();
    /// <summary>
    /// Raised only by FireSocialSignIn, ahead of OnSocialSignIn, so a handler here can update state
    /// that the later event's handlers read.
    /// </summary>
    public static event Action<ISocialSignInInfo>? OnConnectedSignInService { add => OnConnectedSignInServiceHub.Value += value; remove => OnConnectedSignInServiceHub.Value -= value; }
    static readonly EngineSlot<Action<ISocialSignInInfo>?> OnDisconnectedSignInServiceHub = new();
    /// <summary>
    /// Raised only by FireSocialSignOut, ahead of OnSocialSignOut, as the counterpart of the
    /// connected event.
    /// </summary>
    public static event Action<ISocialSignInInfo>? OnDisconnectedSignInService { add => OnDisconnectedSignInServiceHub.Value += value; remove => OnDisconnectedSignInServiceHub.Value -= value; }
    static readonly EngineSlot<Action<ISocialSignInInfo>?> OnSocialSignInHub = new();
    public static event Action<ISocialSignInInfo>? OnSocialSignIn { add => OnSocialSignInHub.Value += value; remove => OnSocialSignInHub.Value -= value; }
    static readonly EngineSlot<Action<ISocialSignInInfo>?> OnSocialSignOutHub = new();
    public static event Action<ISocialSignInInfo>? OnSocialSignOut { add => OnSocialSignOutHub.Value += value; remove => OnSocialSignOutHub.Value -= value; }
    static readonly EngineSlot<Action<ISocialSignInInfo>?> OnSocialSignInTriedByPlayerHub = new();
    public static event Action<ISocialSignInInfo>? OnSocialSignInTriedByPlayer { add => OnSocialSignInTriedByPlayerHub.Value += value; remove => OnSocialSignInTriedByPlayerHub.Value -= value; }
    static readonly EngineSlot<Action<ISocialSignInInfo>?> OnSocialSignOutTriedByPlayerHub = new();
    public static event Action<ISocialSignInInfo>? OnSocialSignOutTriedByPlayer { add => OnSocialSignOutTriedByPlayerHub.Value += value; remove => OnSocialSignOutTriedByPlayerHub.Value -= value; }
    static readonly EngineSlot<Action<ISocialSignInInfo, string?>?> OnSocialConnectionErrorHub = new();
    /// <summary>
    /// The text may be null. SocialLoginPanelsController answers with its error panel and does not
    /// display the text.
    /// </summary>
    public static event Action<ISocialSignInInfo, string?>? OnSocialConnectionError { add => OnSocialConnectionErrorHub.Value += value; remove => OnSocialConnectionErrorHub.Value -= value; }
    static readonly EngineSlot<Action<ISocialSignInInfo, ISocialFriendsData<FriendData>>?> OnFriendsLoadedHub = new();
    public static event Action<ISocialSignInInfo, ISocialFriendsData<FriendData>>? OnFriendsLoaded { add => OnFriendsLoadedHub.Value += value; remove => OnFriendsLoadedHub.Value -= value; }
    static readonly EngineSlot<Action<FacebookRequestsManager, FacebookAvailableFriendsForRequests>?> OnFacebookDataInitializedHub = new();
    public static event Action<FacebookRequestsManager, FacebookAvailableFriendsForRequests>? OnFacebookDataInitialized { add => OnFacebookDataInitializedHub.Value += value; remove => OnFacebookDataInitializedHub.Value -= value; }
    static readonly EngineSlot<Action<ISocialSignInInfo>?> OnBackendAuthenticationErrorHub = new();
    /// <summary>
    /// SocialLoginPanelsController listens to OnSocialConnectionError and not to this event, so
    /// firing this one does not by itself make it open the error panel.
    /// </summary>
    public static event Action<ISocialSignInInfo>? OnBackendAuthenticationError { add => OnBackendAuthenticationErrorHub.Value += value; remove => OnBackendAuthenticationErrorHub.Value -= value; }
    /// <summary>userID, automaticSignIn, the account's provider records, the service of the last player-driven sign-in.</summary>
    static readonly EngineSlot<Action<string, bool, IEnumerable<object>, SocialSignInService?>?> OnBackendAuthenticationHub = new();
    public static event Action<string, bool, IEnumerable<object>, SocialSignInService?>? OnBackendAuthentication { add => OnBackendAuthenticationHub.Value += value; remove => OnBackendAuthenticationHub.Value -= value; }
    static readonly EngineSlot<Action?> OnStartSignInWorkflowHub = new();
    /// <summary>
    /// ReloadProgressFromCloudLocker locks the cafe on this event, so a workflow that starts must
    /// end in OnFinishSignInWorkflow or another unlock.
    /// </summary>
    public static event Action? OnStartSignInWorkflow { add => OnStartSignInWorkflowHub.Value += value; remove => OnStartSignInWorkflowHub.Value -= value; }
    static readonly EngineSlot<Action?> OnFinishSignInWorkflowHub = new();
    /// <summary>
    /// Unlocks the cafe through ReloadProgressFromCloudLocker. The panels controller fires it when
    /// the connected or error panel closes, and on the paths that end without a panel to close.
    /// </summary>
    public static event Action? OnFinishSignInWorkflow { add => OnFinishSignInWorkflowHub.Value += value; remove => OnFinishSignInWorkflowHub.Value -= value; }
    static readonly EngineSlot<Action?> OnSignInServicesDisconnectedHub = new();
    public static event Action? OnSignInServicesDisconnected { add => OnSignInServicesDisconnectedHub.Value += value; remove => OnSignInServicesDisconnectedHub.Value -= value; }
    static readonly EngineSlot<Action?> OnProgressConflictHub = new();
    /// <summary>
    /// SocialLoginPanelsController does not wait for this event: it polls FirebaseManager's
    /// NeedToSolveConflict in its Update.
    /// </summary>
    public static event Action? OnProgressConflict { add => OnProgressConflictHub.Value += value; remove => OnProgressConflictHub.Value -= value; }
    static readonly EngineSlot<Action?> OnNeedToReloadGameHub = new();
    /// <summary>
    /// As with the conflict, the panels controller polls NeedToReload and does not subscribe here.
    /// </summary>
    public static event Action? OnNeedToReloadGame { add => OnNeedToReloadGameHub.Value += value; remove => OnNeedToReloadGameHub.Value -= value; }
    static readonly EngineSlot<Action?> OnLivesPanelOpenedHub = new();
    /// <summary>
    /// This event and the lives events after it carry no data, so a handler learns only that the
    /// moment has come and must fetch what it needs elsewhere.
    /// </summary>
    public static event Action? OnLivesPanelOpened { add => OnLivesPanelOpenedHub.Value += value; remove => OnLivesPanelOpenedHub.Value -= value; }
    static readonly EngineSlot<Action?> OnLifeRequestsTabOpenedHub = new();
    public static event Action? OnLifeRequestsTabOpened { add => OnLifeRequestsTabOpenedHub.Value += value; remove => OnLifeRequestsTabOpenedHub.Value -= value; }
    static readonly EngineSlot<Action?> OnAskForLivesButtonPressedHub = new();
    public static event Action? OnAskForLivesButtonPressed { add => OnAskForLivesButtonPressedHub.Value += value; remove => OnAskForLivesButtonPressedHub.Value -= value; }
    static readonly EngineSlot<Action?> OnSendLivesButtonPressedHub = new();
    public static event Action? OnSendLivesButtonPressed { add => OnSendLivesButtonPressedHub.Value += value; remove => OnSendLivesButtonPressedHub.Value -= value; }
    static readonly EngineSlot<Action?> OnSendLifeReceivedHub = new();
    public static event Action? OnSendLifeReceived { add => OnSendLifeReceivedHub.Value += value; remove => OnSendLifeReceivedHub.Value -= value; }
    static readonly EngineSlot<Action?> OnAskLifeReceivedHub = new();
    public static event Action? OnAskLifeReceived { add => OnAskLifeReceivedHub.Value += value; remove => OnAskLifeReceivedHub.Value -= value; }
    /// <summary>
    /// This one has no public event: handlers come and go through the two methods below, which work
    /// on the private property.
    /// </summary>
    static readonly EngineSlot<Action?> onRestartAfterConflictOrReloadSlot = new();
    static Action? onRestartAfterConflictOrReload { get => onRestartAfterConflictOrReloadSlot.Value; set => onRestartAfterConflictOrReloadSlot.Value = value; }

    /// <summary>A provider's account already belongs to another save: the player is asked before switching to it.</summary>
    static readonly EngineSlot<Action<ISocialSignInInfo>?> OnAccountSwitchConfirmationNeededHub = new();
    /// <summary>
    /// The answer does not come back through an event: the switch panel hands it to
    /// FirebaseManager.AnswerAccountSwitch.
    /// </summary>
    public static event Action<ISocialSignInInfo>? OnAccountSwitchConfirmationNeeded { add => OnAccountSwitchConfirmationNeededHub.Value += value; remove => OnAccountSwitchConfirmationNeededHub.Value -= value; }

    /// <summary>
    /// Adding the same handler twice makes it run twice, so each call needs its own unsubscribe.
    /// </summary>
    public static void SuscribeOnRestartAfterConflictOrReload(Action handler) => onRestartAfterConflictOrReload += handler;
    /// <summary>
    /// Removes one matching entry; a handler that was not added is ignored.
    /// </summary>
    public static void UnsuscribeOnRestartAfterConflictOrReload(Action handler) => onRestartAfterConflictOrReload -= handler;

    /// <summary>
    /// Names no provider; FireSocialSignInRequested is the one that carries the service.
    /// </summary>
    public static void FireSocialLoginPanelButtonTapped() => OnSocialLoginPanelButtonTappedHub.Value?.Invoke();
    public static void FireSocialSignInRequested(SocialSignInService service) => OnSocialSignInRequestedHub.Value?.Invoke(service);

    /// <summary>The service is connected, then signed in.</summary>
    public static void FireSocialSignIn(ISocialSignInInfo info)
    {
        // Both events pass the same info. The second slot is read after the first event's handlers
        // return, so a handler subscribed to OnSocialSignIn during the first call is already
        // heard, while an exception from the first call keeps the second from firing.
        OnConnectedSignInServiceHub.Value?.Invoke(info);
        OnSocialSignInHub.Value?.Invoke(info);
    }

    /// <summary>The service is disconnected, then signed out.</summary>
    public static void FireSocialSignOut(ISocialSignInInfo info)
    {
        // The same two-step order as for signing in: handlers of the disconnected event have
        // finished before OnSocialSignOut starts.
        OnDisconnectedSignInServiceHub.Value?.Invoke(info);
        OnSocialSignOutHub.Value?.Invoke(info);
    }

    /// <summary>
    /// With no listener the attempt is lost without a sign, so a caller that depends on an answer
    /// can check SignInTriedByPlayerHeard first.
    /// </summary>
    public static void FireSocialSignInTriedByPlayer(ISocialSignInInfo info) => OnSocialSignInTriedByPlayerHub.Value?.Invoke(info);
    /// <summary>Whether a sign-in tried now reaches anyone (the backend manager listens only from its own start).</summary>
    public static bool SignInTriedByPlayerHeard => OnSocialSignInTriedByPlayerHub.Value != null;
    public static void FireSocialSignOutTriedByPlayer(ISocialSignInInfo info) => OnSocialSignOutTriedByPlayerHub.Value?.Invoke(info);
    /// <summary>
    /// Leaving out the message passes null to the handlers.
    /// </summary>
    public static void FireSocialError(ISocialSignInInfo info, string? errorMsg = null) => OnSocialConnectionErrorHub.Value?.Invoke(info, errorMsg);
    public static void FireFriendsDataLoaded(ISocialSignInInfo info, ISocialFriendsData<FriendData> data) => OnFriendsLoadedHub.Value?.Invoke(info, data);
    public static void FireFacebookDataInitialized(FacebookRequestsManager requests, FacebookAvailableFriendsForRequests friends) =>
        OnFacebookDataInitializedHub.Value?.Invoke(requests, friends);
    public static void FireBackendAuthenticationError(ISocialSignInInfo info) => OnBackendAuthenticationErrorHub.Value?.Invoke(info);

    /// <summary>
    /// The class constraint lets a sequence of T pass as IEnumerable&lt;object&gt;: covariance
    /// works for reference types only, so the sequence goes through uncopied and a list of structs
    /// would not compile.
    /// </summary>
    public static void FireBackendAuthentication<T>(string userID, bool automaticSignIn, IEnumerable<T> providers, SocialSignInService? lastServiceConnected)
        where T : class =>
        OnBackendAuthenticationHub.Value?.Invoke(userID, automaticSignIn, providers, lastServiceConnected);

    public static void FireStartSignInWorkflow() => OnStartSignInWorkflowHub.Value?.Invoke();
    public static void FireFinishSignInWorkflow() => OnFinishSignInWorkflowHub.Value?.Invoke();
    public static void FireSignInServicesDisconnected() => OnSignInServicesDisconnectedHub.Value?.Invoke();
    public static void FireProgressConflict() => OnProgressConflictHub.Value?.Invoke();
    public static void FireNeedToReloadGame() => OnNeedToReloadGameHub.Value?.Invoke();
    public static void FireLivesPanelOpened() => OnLivesPanelOpenedHub.Value?.Invoke();
    public static void FireLifeRequestsTabOpened() => OnLifeRequestsTabOpenedHub.Value?.Invoke();
    public static void FireAskForLivesButtonPressed() => OnAskForLivesButtonPressedHub.Value?.Invoke();
    public static void FireSendLivesButtonPressed() => OnSendLivesButtonPressedHub.Value?.Invoke();
    public static void FireSendLifeReceived() => OnSendLifeReceivedHub.Value?.Invoke();
    public static void FireAskLifeReceived() => OnAskLifeReceivedHub.Value?.Invoke();
    /// <summary>
    /// LocalCloudProgress.RestartGame fires this just before it reloads the game, so a handler must
    /// finish its work within the call.
    /// </summary>
    public static void FireRestartAfterConflictOrReload() => onRestartAfterConflictOrReload?.Invoke();
    public static void FireAccountSwitchConfirmationNeeded(ISocialSignInInfo info) => OnAccountSwitchConfirmationNeededHub.Value?.Invoke(info);
}
