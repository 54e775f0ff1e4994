/*
 * Signs the player in through Play Games and announces the outcome as social events. Initialize
 * tries a silent sign-in only if the last session ended signed in, while Login may always prompt.
 * Both go through LoginInternal, whose answer arrives in Authenticated; that stores the token and
 * player id before firing the event, so listeners can ask for GetCredential straight away.
 */
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;

/// <summary>The Google sign-in provider: obtains a credential and reports it on the social hub.</summary>
public class GoogleSignIn : Component, ISocialSignIn, ISocialSignInInfo, ILocalSignOut
{
    /// <summary>
    /// Means the start-up attempt is over, not that it succeeded.
    /// </summary>
    public bool isInitialized;
    public Secret googleIdToken = Secret.Empty;
    public string userID = "";
    /// <summary>The silent sign-in at start succeeded before anyone listened: the hub announces it once the backend does.</summary>
    public bool silentSignInUnheard;

    static IPlayGamesPlatform? Platform => GameServices.PlayGames;

    public virtual void Initialize()
    {
        var platform = Platform;
        if (platform == null)
        {
            isInitialized = true;
            Log.Info("Google: no sign-in on this device");
            return;
        }
        // No e-mail: the game has no use for it.
        platform.Configure(requestEmail: false, requestIdToken: true);
        platform.Activate();
        // With no remembered session, or one already authenticated, there is nothing to wait for;
        // otherwise Authenticated sets the flag when the answer comes.
        if (Prefs.GetInt(ConstantStrings.PlayerPrefs_LastSessionSignedInGoogle, 0) == 0 || platform.IsAuthenticated)
            isInitialized = true;
        else LoginInternal(SignInInteractivity.CanPromptOnce);
    }

    public virtual void Login() => LoginInternal(SignInInteractivity.CanPromptAlways);

    void LoginInternal(SignInInteractivity option)
    {
        var platform = Platform;
        // An already authenticated player causes no event at all, neither start nor success.
        if (platform != null && platform.IsAuthenticated) return;
        SocialEventsManager.FireStartSignInWorkflow();
        if (platform == null)
        {
            Log.Warning("Google: sign-in is not available");
            SocialEventsManager.FireSocialError(this);
            return;
        }
        bool silent = option == SignInInteractivity.CanPromptOnce;
        platform.Authenticate(option, status => Authenticated(status, silent));
    }

    void Authenticated(PlayGamesStatus status, bool silent)
    {
        // Set before the checks below, so a failed attempt or a destroyed component still counts
        // as initialised.
        isInitialized = true;
        if (!IsAlive) return;
        var platform = Platform;
        if (status == PlayGamesStatus.Success && platform != null)
        {
            googleIdToken = platform.IdToken;
            userID = platform.PlayerId;
            // Remembered so that the next Initialize tries the silent sign-in; LogoutLocally sets
            // it back to 0.
            Prefs.SetInt(ConstantStrings.PlayerPrefs_LastSessionSignedInGoogle, 1);
            Prefs.Save();
            // Worked out before the event is fired. A sign-in the player asked for leaves it false
            // even when nobody is listening.
            silentSignInUnheard = silent && !SocialEventsManager.SignInTriedByPlayerHeard;
            SocialEventsManager.FireSocialSignInTriedByPlayer(this);
            return;
        }
        Log.Info($"Google: sign-in ended with {status}");
        SocialEventsManager.FireSocialError(this);
    }

    public virtual void Logout()
    {
        LogoutLocally();
        SocialEventsManager.FireSocialSignOutTriedByPlayer(this);
    }

    /// <summary>
    /// Ends the Google session without raising an event; Logout adds the event that tells the rest
    /// of the game.
    /// </summary>
    public void LogoutLocally()
    {
        Prefs.SetInt(ConstantStrings.PlayerPrefs_LastSessionSignedInGoogle, 0);
        Prefs.Save();
        Platform?.SignOut();
        googleIdToken = Secret.Empty;
        userID = "";
    }

    public virtual bool IsLoggedIn() => Platform?.IsAuthenticated == true;
    public virtual bool IsInitialized() => isInitialized;
    public SocialSignInService GetSocialLoginService() => SocialSignInService.Google;
    public virtual string? GetUserID() => string.IsNullOrEmpty(userID) ? null : userID;

    /// <summary>
    /// Null until a sign-in has supplied a token, and again after a logout.
    /// </summary>
    public virtual BackendCredential? GetCredential() =>
        googleIdToken.IsEmpty ? null : new BackendCredential(BackendProviderIds.Google, googleIdToken);
}
