/*
 * Plays the Facebook login with local profiles. Init must finish first; it restores a remembered
 * login that is still valid. LogInWithReadPermissions then hides the game and opens the picker,
 * whose reply is queued to Picked; Take turns it into a login, and the game is shown again before
 * the result is given. SignIn sets the token and its expiry together for both routes, and the
 * session object remembers only the id and expiry.
 */
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Services;

/// <summary>
/// The desktop's Facebook: local profiles picked on the game's own sheet, each login handing out a token signed with
/// the store's key. The device remembers which profile is signed in and until when, never the token. Every answer
/// arrives on a later frame.
/// </summary>
public sealed partial class LocalFacebookSdk : IFacebookSdk
{
    public const string SessionFile = "social/facebook-session.json";
    public const string SheetTitle = "Facebook — local profiles";
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromDays(60);

    readonly LocalProfiles profiles;
    readonly ProviderTokens tokens;
    readonly IProfilePicker? picker;
    readonly bool initFails;
    readonly LocalSignInSession session;
    Action<bool>? visibility;
    FacebookAccessToken? token;
    DateTime expiresUtc;
    bool initialising, picking;

    /// <param name="initFails">The setting that plays the game without Facebook: initialisation never succeeds.</param>
    public LocalFacebookSdk(LocalProfiles profiles, ProviderTokens tokens, IProfilePicker? picker, bool initFails)
    {
        this.profiles = profiles;
        this.tokens = tokens;
        this.picker = picker;
        session = new LocalSignInSession(SessionFile, "Facebook", BackendProviderIds.Facebook, tokens, profiles);
        this.initFails = initFails;
    }

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Checked against the clock at each read, so a login lapses by itself while the game runs,
    /// without an event.
    /// </summary>
    public bool IsLoggedIn => token != null && Clock.UtcNow < expiresUtc;

    public FacebookAccessToken? CurrentAccessToken => IsLoggedIn ? token : null;

    public void Init(Action done, Action<bool> visibility)
    {
        this.visibility = visibility;
        // A repeated call does not restore the login again, but it has already replaced the
        // visibility handler and still gets its done.
        if (IsInitialized || initialising) { MainThreadQueue.Post(done); return; }
        initialising = true;
        MainThreadQueue.Post(() =>
        {
            initialising = false;
            // IsInitialized stays false but done is still called, so the caller must check the
            // property. As initialising is cleared, a later Init goes through the same steps.
            if (initFails)
                Log.Once("facebook:init-off", LogLevel.Warning, "Facebook: initialisation fails (turned off by the settings)");
            else
            {
                IsInitialized = true;
                Restore();
            }
            done();
        });
    }

    void Restore()
    {
        if (!session.Load(out string id, out DateTime? expires)) return;
        // A session without an expiry counts as lapsed.
        if (expires == null || Clock.UtcNow >= expires.Value)
        {
            Log.Info("Facebook: the remembered login has lapsed; logged out");
            session.Forget();
            return;
        }
        // Issues a fresh token for the time left: a 60-day login restored after 10 days gets about
        // 50. The expiry does not move, so nothing is saved.
        SignIn(id, expires.Value);
        Log.Info($"Facebook: the remembered login was restored ({LocalProfiles.Short(id)})");
    }

    public void ActivateApp() => Log.Info("Facebook: app activated");

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<FacebookLoginResult> done)
    {
        // Refused before the sheet: the game is never hidden, so it is not shown again either.
        string refused = !IsInitialized ? "Facebook is not initialised"
            : picking ? "A Facebook login is already in progress"
            : picker == null ? "There is no profile sheet to log in on"
            : "";
        if (refused.Length > 0)
        {
            Log.Warning($"Facebook: login refused ({refused})");
            MainThreadQueue.Post(() => done(new FacebookLoginResult(false, refused)));
            return;
        }
        // Set before the game's handler and the picker run, so a login started from either is
        // refused.
        picking = true;
        Tell(false);
        // The reply is queued even if the picker answers inside Pick, so Picked does not run
        // within this call.
        try { picker!.Pick(SheetTitle, profiles.Of(BackendProviderIds.Facebook), pick => MainThreadQueue.Post(() => Picked(pick, done))); }
        catch (Exception e)
        {
            Log.Exception(e, "Facebook: the profile sheet");
            MainThreadQueue.Post(() => Picked(ProfilePick.Cancel, done, "The profile sheet could not be shown"));
        }
    }

    void Picked(ProfilePick pick, Action<FacebookLoginResult> done, string failed = "")
    {
        // Only the first reply counts. If the picker answers and then throws, the second queued
        // call stops here, and done runs once.
        if (!picking) return;
        picking = false;
        var result = failed.Length > 0 ? new FacebookLoginResult(false, failed) : Take(pick);
        Tell(true);
        done(result);
    }

    FacebookLoginResult Take(ProfilePick pick)
    {
        if (pick.Cancelled) return new FacebookLoginResult(true, "");
        string id;
        if (pick.ProfileId != null)
        {
            // An id that is not among the local profiles is refused before SignIn, so an existing
            // login stays as it was.
            if (profiles.Find(BackendProviderIds.Facebook, pick.ProfileId) == null)
                return new FacebookLoginResult(false, "That profile is not on this machine");
            id = pick.ProfileId;
        }
        else
        {
            var added = profiles.Add(BackendProviderIds.Facebook, pick.NewName!, out string error);
            if (added == null) return new FacebookLoginResult(false, error);
            id = added.Id;
        }
        // Computed once, so the token in memory and the saved session end at the same moment.
        var expires = Clock.UtcNow + TokenLifetime;
        SignIn(id, expires);
        session.Save(id, expires);
        Log.Info($"Facebook: logged in ({LocalProfiles.Short(id)})");
        return FacebookLoginResult.Done;
    }

    void SignIn(string id, DateTime expires)
    {
        expiresUtc = expires;
        token = new FacebookAccessToken(id, tokens.Issue(BackendProviderIds.Facebook, id, expires - Clock.UtcNow));
    }

    void Tell(bool shown)
    {
        // An exception from the game's handler is logged and goes no further, so the picker still
        // opens and done is still called.
        try { visibility?.Invoke(shown); }
        catch (Exception e) { Log.Exception(e, "Facebook: the game-visibility handler"); }
    }

    public void LogOut()
    {
        // Clearing the token is enough, since IsLoggedIn tests it before the old expiry.
        token = null;
        session.Forget();
        Log.Info("Facebook: logged out");
    }
}
