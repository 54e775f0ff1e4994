namespace Merrowby.Platform.Services;

/// <summary>
/// The desktop's Google Play Games: its own local profiles on the game's sheet. The device remembers the profile
/// signed in, so a can-prompt-once sign-in is silent then; the signed id token lasts an hour and is issued again on
/// every authentication. No e-mail is ever issued. Every answer arrives on a later frame.
/// </summary>
public sealed class LocalPlayGames : IPlayGamesPlatform
{
    public const string SessionFile = "social/google-session.json";
    public const string SheetTitle = "Google Play Games — local profiles";
    public static readonly TimeSpan IdTokenLifetime = TimeSpan.FromHours(1);

    readonly LocalProfiles profiles;
    readonly ProviderTokens tokens;
    readonly IProfilePicker? picker;
    readonly LocalSignInSession session;
    Secret idToken = Secret.Empty;
    bool picking, promptedOnce;

    public LocalPlayGames(LocalProfiles profiles, ProviderTokens tokens, IProfilePicker? picker)
    {
        this.profiles = profiles;
        this.tokens = tokens;
        this.picker = picker;
        session = new LocalSignInSession(SessionFile, "Google", BackendProviderIds.Google, tokens, profiles);
    }

    public bool IsAuthenticated => PlayerId.Length > 0;

    /// <summary>Stops verifying an hour after it was issued; the next authentication issues a new one.</summary>
    public Secret IdToken => idToken;

    public string PlayerId { get; private set; } = "";

    public void Configure(bool requestEmail, bool requestIdToken)
    {
        // Asked or not, no e-mail leaves this stand-in; the id token is always issued.
    }

    public void Activate() { }

    public void Authenticate(SignInInteractivity interactivity, Action<PlayGamesStatus> done)
    {
        if (picking)
        {
            Log.Warning("Google: an authentication is already in progress");
            MainThreadQueue.Post(() => done(PlayGamesStatus.Failed));
            return;
        }
        if (interactivity == SignInInteractivity.CanPromptOnce)
        {
            if (session.Load(out string remembered, out _))
            {
                MainThreadQueue.Post(() =>
                {
                    SignIn(remembered);
                    Log.Info($"Google: signed in silently ({LocalProfiles.Short(remembered)})");
                    done(PlayGamesStatus.Success);
                });
                return;
            }
            // The one prompt this run allows has been shown already.
            if (promptedOnce)
            {
                MainThreadQueue.Post(() => done(PlayGamesStatus.NotAuthenticated));
                return;
            }
            promptedOnce = true;
        }
        if (picker == null)
        {
            Log.Warning("Google: there is no profile sheet to sign in on");
            MainThreadQueue.Post(() => done(PlayGamesStatus.InternalError));
            return;
        }
        picking = true;
        try { picker.Pick(SheetTitle, profiles.Of(BackendProviderIds.Google), pick => MainThreadQueue.Post(() => Picked(pick, done))); }
        catch (Exception e)
        {
            Log.Exception(e, "Google: the profile sheet");
            picking = false;
            MainThreadQueue.Post(() => done(PlayGamesStatus.InternalError));
        }
    }

    void Picked(ProfilePick pick, Action<PlayGamesStatus> done)
    {
        if (!picking) return;
        picking = false;
        done(Take(pick));
    }

    PlayGamesStatus Take(ProfilePick pick)
    {
        if (pick.Cancelled) return PlayGamesStatus.Canceled;
        string id;
        if (pick.ProfileId != null)
        {
            if (profiles.Find(BackendProviderIds.Google, pick.ProfileId) == null)
            {
                Log.Warning("Google: the profile picked is not on this machine");
                return PlayGamesStatus.Failed;
            }
            id = pick.ProfileId;
        }
        else
        {
            var added = profiles.Add(BackendProviderIds.Google, pick.NewName!, out string error);
            if (added == null) { Log.Warning($"Google: {error}"); return PlayGamesStatus.Failed; }
            id = added.Id;
        }
        SignIn(id);
        session.Save(id, null);
        Log.Info($"Google: signed in ({LocalProfiles.Short(id)})");
        return PlayGamesStatus.Success;
    }

    void SignIn(string id)
    {
        PlayerId = id;
        idToken = tokens.Issue(BackendProviderIds.Google, id, IdTokenLifetime);
    }

    public void SignOut()
    {
        PlayerId = "";
        idToken = Secret.Empty;
        session.Forget();
        Log.Info("Google: signed out");
    }
}
