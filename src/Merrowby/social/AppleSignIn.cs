/*
 * Signs the player in with Apple through a chain of asynchronous steps: the stored user id's
 * credential state, a quick login, then the full Apple ID login if the quick one fails. Login
 * starts the chain and each callback can start the next step; CredentialObtained and
 * EndAttemptWithError end it and report through SocialEventsManager. The steps share attempt,
 * raised at each request so that late answers are dropped, and attemptRunning, which turns away a
 * second login. Load or Initialize must run first, since without the plugin a login only reports
 * an error.
 */
using System.Text;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;

/// <summary>
/// The Apple sign-in provider: obtains a credential and reports it on the social hub. One login attempt at a time;
/// the credential is kept with the raw nonce of the attempt that produced it.
/// </summary>
public class AppleSignIn : Component, ISocialSignIn, ISocialSignInInfo, ILocalSignOut
{
    public const int NonceLength = 32;
    // Nothing personal is asked for: neither the full name (1) nor the e-mail (2).
    public const int LoginOptions = 0;

    public IAppleAuthPlugin? appleAuthManager;
    public RandomNonceGenerator? randomNonceGenerator;
    public bool isInitialized, isLoggedIn;
    public AppleIdCredential? obtainedCredential;
    /// <summary>The raw nonce <see cref="obtainedCredential"/> was made with.</summary>
    string obtainedRawNonce = "";
    /// <summary>The attempt running now; an answer of any other attempt is stale and dropped.</summary>
    int attempt;
    /// <summary>
    /// Holds off a second login while the chain runs; a state check without login neither tests nor
    /// sets it.
    /// </summary>
    bool attemptRunning;

    public override void Update() => appleAuthManager?.Update();

    public virtual void Initialize()
    {
        Load();
        isInitialized = true;
        isLoggedIn = false;
    }

    public void Load() => appleAuthManager = GameServices.Apple;

    public void Init()
    {
        isInitialized = true;
        isLoggedIn = false;
    }

    public virtual void Login() => InitSigninFlow(Prefs.GetString(ConstantStrings.PlayerPrefs_AppleUserID, ""), true);

    /// <summary>
    /// With performLogin false this fires no event and asks for no credential: it only takes
    /// isLoggedIn from the state Apple reports, and a failed check leaves that flag as it was.
    /// </summary>
    public void InitSigninFlow(string appleUserID, bool performLogin)
    {
        var plugin = appleAuthManager;
        if (plugin == null)
        {
            if (performLogin)
            {
                Log.Warning("Apple: sign-in is not available");
                SocialEventsManager.FireSocialError(this);
            }
            return;
        }
        if (performLogin)
        {
            if (attemptRunning)
            {
                Log.Info("Apple: a login is already running");
                return;
            }
            attemptRunning = true;
        }
        // From attempt 0, the state check takes 1, the quick login 2 and the full login 3; an
        // answer carrying 2 that comes once 3 is out no longer matches and does nothing.
        int mine = ++attempt;
        plugin.GetCredentialState(appleUserID, state =>
        {
            if (mine != attempt) return;
            if (state == AppleCredentialState.Transferred)
            {
                isInitialized = true;
                attemptRunning = false;
                return;
            }
            isLoggedIn = state == AppleCredentialState.Authorized;
            // Even an Authorized state brings no credential for GetCredential, so the login still
            // goes on to ask for one.
            if (performLogin) PerformQuickLogin();
            isInitialized = true;
        }, _ =>
        {
            if (mine != attempt) return;
            isInitialized = true;
            if (performLogin) PerformQuickLogin();
        });
    }

    void PerformQuickLogin()
    {
        var plugin = appleAuthManager;
        if (plugin == null) { EndAttemptWithError(); return; }
        SocialEventsManager.FireStartSignInWorkflow();
        var nonce = NewNonce();
        int mine = ++attempt;
        // The plugin gets only the nonce's hash. The raw nonce stays in the closure, so a
        // credential is paired with its own request's nonce even after NewNonce has replaced
        // randomNonceGenerator.
        plugin.QuickLogin(RandomNonceGenerator.GenerateSHA256NonceFromRawNonce(nonce), credential =>
        {
            if (mine == attempt) CredentialObtained(credential, nonce);
        }, _ =>
        {
            if (mine == attempt) PerformSignInWithApple();
        });
    }

    void PerformSignInWithApple()
    {
        var plugin = appleAuthManager;
        if (plugin == null) { EndAttemptWithError(); return; }
        var nonce = NewNonce();
        int mine = ++attempt;
        plugin.LoginWithAppleId(LoginOptions, RandomNonceGenerator.GenerateSHA256NonceFromRawNonce(nonce), credential =>
        {
            if (mine == attempt) CredentialObtained(credential, nonce);
        }, _ =>
        {
            if (mine == attempt) EndAttemptWithError();
        });
    }

    string NewNonce()
    {
        randomNonceGenerator = new RandomNonceGenerator(NonceLength);
        return randomNonceGenerator.RawNonce;
    }

    void EndAttemptWithError()
    {
        attemptRunning = false;
        SocialEventsManager.FireSocialError(this);
    }

    /// <summary>The provider's own sign-in: the credential is kept with the nonce it was asked with.</summary>
    void CredentialObtained(object credential, string rawNonce)
    {
        // Cleared before an event fires, so a listener may start a new login from its handler.
        attemptRunning = false;
        if (credential is not AppleIdCredential apple)
        {
            Log.Warning("Apple: the login gave no Apple ID credential");
            SocialEventsManager.FireSocialError(this);
            return;
        }
        obtainedCredential = apple;
        obtainedRawNonce = rawNonce;
        Prefs.SetString(ConstantStrings.PlayerPrefs_AppleUserID, apple.User);
        Prefs.Save();
        isLoggedIn = true;
        // Fired last, so listeners that call GetCredential or GetUserID already find the new
        // credential.
        SocialEventsManager.FireSocialSignInTriedByPlayer(this);
    }

    public virtual void Logout()
    {
        LogoutLocally();
        SocialEventsManager.FireSocialSignOutTriedByPlayer(this);
    }

    /// <summary>
    /// Only the flag changes: the credential and the stored user id stay, so GetUserID still
    /// answers after a logout.
    /// </summary>
    public void LogoutLocally() => isLoggedIn = false;

    public virtual bool IsLoggedIn() => isLoggedIn;
    public virtual bool IsInitialized() => isInitialized;
    public SocialSignInService GetSocialLoginService() => SocialSignInService.Apple;
    public virtual string? GetUserID() => obtainedCredential?.User;

    public virtual BackendCredential? GetCredential()
    {
        var c = obtainedCredential;
        if (c == null) return null;
        return new BackendCredential(BackendProviderIds.Apple,
            new Secret(Encoding.UTF8.GetString(c.IdentityToken)),
            new Secret(Encoding.UTF8.GetString(c.AuthorizationCode)),
            new Secret(obtainedRawNonce));
    }
}
