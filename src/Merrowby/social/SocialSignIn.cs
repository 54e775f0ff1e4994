using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Social.Util;

/// <summary>The provider hub: owns the three providers, the login panel and the automatic reconnection.</summary>
public partial class SocialSignIn : Component
{
    static readonly EngineSlot<SocialSignIn?> instanceSlot = new();
    public static ref SocialSignIn? instance => ref instanceSlot.Ref;

    public ISocialSignIn? facebookSignIn, appleSignIn, googleSignIn;
    /// <summary>The friends list of the current Facebook connection; a new connection brings a new one.</summary>
    public FacebookFriendsDataAccessor? fbFriendsDataAccessor;
    public ConnectedSignInServices connectedServices = ConnectedSignInServices.Shared;

    // The silent Google sign-in at start answers before the backend manager listens; it is announced again then.
    const float BackendSettleSeconds = 0.5f;
    bool silentSignInOwed = true;
    double backendUpSince = -1;

    public override void Awake()
    {
        if (!PersistentSingleton.Claim(this, ref instance)) return;
        facebookSignIn ??= GetComponent<FacebookSignIn>();
        appleSignIn ??= GetComponent<AppleSignIn>();
        googleSignIn ??= GetComponent<GoogleSignIn>();
        BuildLoginPanel();
    }

    public override void OnEnable()
    {
        SocialEventsManager.OnSocialSignInRequested += SocialLoginRequested;
        SocialEventsManager.OnSocialLoginPanelButtonTapped += OpenSocialLoginPanel;
        SocialEventsManager.OnConnectedSignInService += SignInServiceConnected;
        SocialEventsManager.OnDisconnectedSignInService += SignInServiceDisconnected;
        SocialEventsManager.OnBackendAuthentication += BackendAuthentication;
        SocialEventsManager.OnBackendAuthenticationError += BackendAuthError;
        SocialEventsManager.SuscribeOnRestartAfterConflictOrReload(DeleteInstance);
    }

    public override void OnDisable()
    {
        SocialEventsManager.OnSocialSignInRequested -= SocialLoginRequested;
        SocialEventsManager.OnSocialLoginPanelButtonTapped -= OpenSocialLoginPanel;
        SocialEventsManager.OnConnectedSignInService -= SignInServiceConnected;
        SocialEventsManager.OnDisconnectedSignInService -= SignInServiceDisconnected;
        SocialEventsManager.OnBackendAuthentication -= BackendAuthentication;
        SocialEventsManager.OnBackendAuthenticationError -= BackendAuthError;
        SocialEventsManager.UnsuscribeOnRestartAfterConflictOrReload(DeleteInstance);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public virtual void Initialize()
    {
        connectedServices.Initialize();
        facebookSignIn?.Initialize();
        SetActive(appleLoginButtonObject, false);
        SetActive(googleLoginButtonObject, true);
        googleSignIn?.Initialize();
    }

    /// <summary>
    /// Both providers are ready. A Facebook that has answered it cannot start (or is not there) counts as settled, so
    /// the start-up does not sit out its whole wait for it; its login then ends on the error panel.
    /// </summary>
    public virtual bool IsInitialized()
    {
        bool facebookReady = facebookSignIn == null || facebookSignIn.IsInitialized() || facebookSignIn is FacebookSignIn { initFailed: true };
        bool googleReady = googleSignIn == null || googleSignIn.IsInitialized();
        return facebookReady && googleReady;
    }

    public override void Update()
    {
        if (silentSignInOwed) AnnounceSilentSignInOnceBackendListens();
    }

    void AnnounceSilentSignInOnceBackendListens()
    {
        if (googleSignIn is not GoogleSignIn { silentSignInUnheard: true } google) return;
        var backend = FirebaseManager.instance;
        if (backend == null || !backend.firebaseInitialized || !SocialEventsManager.SignInTriedByPlayerHeard) return;
        // The backend's first account report comes just after it is up; give it that moment.
        if (backendUpSince < 0) { backendUpSince = RealTime.Seconds; return; }
        if (RealTime.Seconds - backendUpSince < BackendSettleSeconds) return;
        silentSignInOwed = false;
        google.silentSignInUnheard = false;
        // A restored account brought the provider back through the reconnection already.
        if (backend.user != null || connectedServices.IsGoogleConnected() || !google.IsLoggedIn()) return;
        Log.Info("Google: the silent sign-in at start goes to the backend now that it is up");
        SocialEventsManager.FireSocialSignInTriedByPlayer(google);
    }

    public void SocialLoginRequested(SocialSignInService service)
    {
        if (service == SocialSignInService.Apple) appleSignIn?.Login();
    }

    /// <summary>The restart after a cloud reload builds a new hub from the loading scene.</summary>
    public void DeleteInstance()
    {
        if (instance == this) instance = null;
        SceneObject.DestroyImmediate(gameObject);
    }

    public void SignInServiceConnected(ISocialSignInInfo info)
    {
        var service = info.GetSocialLoginService();
        connectedServices.AddConnectedService(service);
        if (service == SocialSignInService.Facebook) StartFriendsDownload(info);
    }

    /// <summary>Where the friends list of the Facebook identity starts loading.</summary>
    protected virtual void StartFriendsDownload(ISocialSignInInfo info)
    {
        fbFriendsDataAccessor = new FacebookFriendsDataAccessor(info);
        fbFriendsDataAccessor.PopulateFriendsDataForUser(info.GetUserID() ?? "");
    }

    public void SignInServiceDisconnected(ISocialSignInInfo info)
    {
        var service = info.GetSocialLoginService();
        if (!connectedServices.IsServiceConnected(service)) return;
        connectedServices.RemoveConnectedService(service);
        if (connectedServices.IsAllServicesDisconnected()) SocialEventsManager.FireSignInServicesDisconnected();
    }

    /// <summary>
    /// The backend refused the provider: it is signed out here so both agree. Only locally: an unlink would answer
    /// with another refusal, and the account's links are the player's to change.
    /// </summary>
    public void BackendAuthError(ISocialSignInInfo info)
    {
        var provider = ProviderOf(info.GetSocialLoginService());
        if (provider is ILocalSignOut local) local.LogoutLocally();
        else provider?.Logout();
    }

    ISocialSignIn? ProviderOf(SocialSignInService service) => service switch
    {
        SocialSignInService.Facebook => facebookSignIn,
        SocialSignInService.Apple => appleSignIn,
        SocialSignInService.Google => googleSignIn,
        _ => null,
    };

    /// <summary>
    /// An account the backend restored by itself: each provider signed in here is announced; one whose session has
    /// lapsed is only marked disconnected on this device, and stays linked to the account.
    /// </summary>
    public void BackendAuthentication(string userID, bool automaticSignIn, IEnumerable<object> providers, SocialSignInService? lastServiceConnected)
    {
        silentSignInOwed = false;
        if (!automaticSignIn || providers == null) return;
        ISocialSignIn? facebookLapsed = null, googleLapsed = null;
        bool anyLive = false, facebookSeen = false, googleSeen = false;
        foreach (var record in providers)
        {
            var id = (record as BackendProviderRecord)?.ProviderId;
            var service = SignInServicesNamesMapping.GetSignInServiceFromProviderID(id);
            ISocialSignIn? provider;
            if (service == SocialSignInService.Facebook && !facebookSeen) { facebookSeen = true; provider = facebookSignIn; }
            else if (service == SocialSignInService.Google && !googleSeen) { googleSeen = true; provider = googleSignIn; }
            else continue;
            if (provider is not ISocialSignInInfo info) continue;
            if (provider.IsLoggedIn())
            {
                anyLive = true;
                SocialEventsManager.FireSocialSignIn(info);
            }
            else if (service == SocialSignInService.Facebook) facebookLapsed = provider;
            else googleLapsed = provider;
        }
        // The lapsed ones after the live ones, so a live provider later in the list is not caught by a sign-out.
        bool anyLapsed = facebookLapsed != null || googleLapsed != null;
        MarkLapsed(facebookLapsed);
        MarkLapsed(googleLapsed);
        // Nothing of the account is signed in here: this device lets go of the session, the account keeps its links.
        if (anyLapsed && !anyLive && connectedServices.IsAllServicesDisconnected()) SocialEventsManager.FireSignInServicesDisconnected();
    }

    static void MarkLapsed(ISocialSignIn? provider)
    {
        if (provider is not ISocialSignInInfo info) return;
        Log.Info($"{info.GetSocialLoginService()}: the session on this device has lapsed; marked disconnected here only");
        SocialEventsManager.FireSocialSignOut(info);
    }

    static void SetActive(SceneObject? o, bool active)
    {
        if (SceneObject.Alive(o)) o!.SetActive(active);
    }
}
