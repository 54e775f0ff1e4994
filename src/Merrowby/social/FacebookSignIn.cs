using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;

/// <summary>The Facebook sign-in provider: obtains a credential and reports it on the social hub.</summary>
public class FacebookSignIn : Component, ISocialSignIn, ISocialSignInInfo, ILocalSignOut
{
    public const string publicProfilePerm = "public_profile";
    public const string friendsPerm = "user_friends";
    static readonly string[] readPermissions = { publicProfilePerm, friendsPerm };

    public bool isInitialized;
    /// <summary>The SDK answered that it could not start, or there is none: nothing more will come of it this run.</summary>
    public bool initFailed;

    // Set while the SDK's own screen has hidden the game; static because the SDK keeps the handler of the first run.
    static readonly EngineSlot<bool> gamePausedBySdkSlot = new();
    static ref bool gamePausedBySdk => ref gamePausedBySdkSlot.Ref;

    static IFacebookSdk? Sdk => GameServices.Facebook;

    public virtual void Initialize() => Init();

    public void Load() { }

    public void Init()
    {
        var sdk = Sdk;
        if (sdk == null)
        {
            initFailed = true;
            Log.Info("Facebook: no sign-in on this device");
            return;
        }
        if (sdk.IsInitialized)
        {
            isInitialized = true;
            sdk.ActivateApp();
            return;
        }
        sdk.Init(InitCallback, OnGameVisibility);
    }

    void InitCallback()
    {
        var sdk = Sdk;
        if (sdk != null && sdk.IsInitialized)
        {
            sdk.ActivateApp();
            isInitialized = true;
            return;
        }
        initFailed = true;
        Log.Warning("Failed to Initialize the Facebook SDK");
    }

    public virtual void Login()
    {
        SocialEventsManager.FireStartSignInWorkflow();
        var sdk = Sdk;
        if (sdk == null || !isInitialized)
        {
            // Without Facebook the login fails like any other, so the workflow ends on the error panel.
            Log.Warning("Facebook: sign-in is not available");
            SocialEventsManager.FireSocialError(this);
            return;
        }
        sdk.LogInWithReadPermissions(readPermissions, AuthCallback);
    }

    void AuthCallback(FacebookLoginResult result)
    {
        // Whatever the SDK said about showing the game, an answer means its screen is gone.
        LiftPause();
        if (!IsAlive) return;
        if (Sdk?.IsLoggedIn == true) SocialEventsManager.FireSocialSignInTriedByPlayer(this);
        else
        {
            Log.Info("User cancelled login");
            SocialEventsManager.FireSocialError(this);
        }
    }

    public virtual void Logout()
    {
        LogoutLocally();
        SocialEventsManager.FireSocialSignOutTriedByPlayer(this);
    }

    public void LogoutLocally() => Sdk?.LogOut();

    public virtual bool IsLoggedIn() => Sdk?.IsLoggedIn == true;
    public virtual bool IsInitialized() => isInitialized;
    public SocialSignInService GetSocialLoginService() => SocialSignInService.Facebook;
    public virtual string? GetUserID() => IsLoggedIn() ? Sdk?.CurrentAccessToken?.UserId : null;

    public virtual BackendCredential? GetCredential()
    {
        var token = Sdk?.CurrentAccessToken?.TokenString;
        return token == null || token.IsEmpty ? null : new BackendCredential(BackendProviderIds.Facebook, token);
    }

    public override void OnApplicationPause(bool paused)
    {
        if (!paused && isInitialized) Sdk?.ActivateApp();
    }

    public override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) LiftPause();
    }

    public override void OnDestroy() => LiftPause();

    /// <summary>The SDK hides the game while its own screens are up: the game stands still meanwhile.</summary>
    static void OnGameVisibility(bool isGameShown)
    {
        gamePausedBySdk = !isGameShown;
        Time.timeScale = isGameShown ? 1f : 0f;
    }

    static void LiftPause()
    {
        if (!gamePausedBySdk) return;
        gamePausedBySdk = false;
        Time.timeScale = 1f;
    }
}
