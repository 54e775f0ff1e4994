using Merrowby.Platform.Host;

/// <summary>The hub of the social area: the events the game core listens to.</summary>
public static class SocialEventsManager
{
    public static event Action? OnAskLifeReceived;
    public static event Action? OnSendLifeReceived;

    public static event Action<ISocialSignInInfo>? OnSocialSignIn;
    public static event Action<ISocialSignInInfo>? OnSocialSignOut;
    public static event Action? OnSocialLoginPanelButtonTapped;

    public static void FireSocialSignIn(ISocialSignInInfo info) => OnSocialSignIn?.Invoke(info);
    public static void FireSocialSignOut(ISocialSignInInfo info) => OnSocialSignOut?.Invoke(info);
    public static void FireSocialLoginPanelButtonTapped() => OnSocialLoginPanelButtonTapped?.Invoke();

    /// <summary>The lives card opened; the ask-for-lives panels load on it.</summary>
    public static event Action? OnLivesPanelOpened;
    public static event Action? OnAskForLivesButtonPressed;
    public static void FireLivesPanelOpened() => OnLivesPanelOpened?.Invoke();
    public static void FireAskForLivesButtonPressed() => OnAskForLivesButtonPressed?.Invoke();

    public static void FireAskLifeReceived() => OnAskLifeReceived?.Invoke();
    public static void FireSendLifeReceived() => OnSendLifeReceived?.Invoke();
}
