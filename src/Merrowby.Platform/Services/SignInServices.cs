namespace Merrowby.Platform.Services;

/// <summary>The Facebook access token: the provider's user id and the signed token itself (a secret).</summary>
public sealed record FacebookAccessToken(string UserId, Secret TokenString);

public readonly record struct FacebookLoginResult(bool Cancelled, string Error)
{
    public static readonly FacebookLoginResult Done = new(false, "");
}

/// <summary>The Facebook sign-in: initialisation, login with read permissions and the token. Answers on the main thread.</summary>
public interface IFacebookSdk
{
    bool IsInitialized { get; }
    /// <summary><paramref name="visibility"/> is told false when the provider's own screen hides the game, true when it gives it back.</summary>
    void Init(Action done, Action<bool> visibility);
    void ActivateApp();
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<FacebookLoginResult> done);
    bool IsLoggedIn { get; }
    FacebookAccessToken? CurrentAccessToken { get; }
    void LogOut();
    /// <summary>A Graph GET ("/&lt;id&gt;/friends", "/&lt;id&gt;?fields=picture"); answered once, on the main thread.</summary>
    void GraphGet(string query, Action<GraphResult> done);
}

/// <summary>A Graph answer: the raw JSON text, or an error.</summary>
public readonly record struct GraphResult(string Error, string? RawJson)
{
    public bool Ok => Error.Length == 0 && RawJson != null;
    public static GraphResult Answer(string rawJson) => new("", rawJson);
    public static GraphResult Fail(string error) => new(error, null);
}

public enum SignInInteractivity { CanPromptOnce, CanPromptAlways }

public enum PlayGamesStatus { Success, Canceled, Failed, NotAuthenticated, InternalError }

/// <summary>Google Play Games sign-in. The stand-in issues no e-mail, even when asked.</summary>
public interface IPlayGamesPlatform
{
    void Configure(bool requestEmail, bool requestIdToken);
    void Activate();
    void Authenticate(SignInInteractivity interactivity, Action<PlayGamesStatus> done);
    bool IsAuthenticated { get; }
    /// <summary>The signed id token of the authenticated player (expires after an hour); empty when none.</summary>
    Secret IdToken { get; }
    string PlayerId { get; }
    void SignOut();
}

public enum AppleCredentialState { Revoked, Authorized, NotFound, Transferred }

/// <summary>An Apple-ID credential as the plug-in gives it.</summary>
public sealed record AppleIdCredential(string User, byte[] IdentityToken, byte[] AuthorizationCode)
{
    public override string ToString() => $"apple credential ({User.Length} chars, ***)";
}

/// <summary>The Apple sign-in plug-in. Not supported on the desktop; tests script it.</summary>
public interface IAppleAuthPlugin
{
    /// <summary>Lets the plug-in deliver its pending callbacks (once per frame).</summary>
    void Update();
    void GetCredentialState(string userId, Action<AppleCredentialState> done, Action<string> failed);
    void QuickLogin(string hashedNonce, Action<object> done, Action<string> failed);
    /// <summary><paramref name="options"/>: full name 1, e-mail 2.</summary>
    void LoginWithAppleId(int options, string hashedNonce, Action<object> done, Action<string> failed);
}

/// <summary>A profile kept on this machine by a local sign-in stand-in: a name and a stable id.</summary>
public sealed record LocalProfile(string Id, string Name);

/// <summary>The player's answer on the profile sheet: a profile kept already, a new one by name, or cancel.</summary>
public readonly record struct ProfilePick(string? ProfileId, string? NewName)
{
    public static readonly ProfilePick Cancel = new(null, null);
    public bool Cancelled => ProfileId == null && NewName == null;
}

/// <summary>Draws the local providers' own screen; the game's UI implements it.</summary>
public interface IProfilePicker
{
    /// <summary>Shows the sheet titled <paramref name="title"/>; <paramref name="done"/> is called once, on the main thread.</summary>
    void Pick(string title, IReadOnlyList<LocalProfile> profiles, Action<ProfilePick> done);
}
