namespace Merrowby.Platform.Services;

/// <summary>The backend's own provider ids. Fixed in-house values, compared ordinally and exactly.</summary>
public static class BackendProviderIds
{
    public const string Facebook = "facebook";
    public const string Google = "google";
    public const string Apple = "apple";
    /// <summary>The record the backend keeps for the account itself.</summary>
    public const string Backend = "backend";
}

public enum BackendErrorKind
{
    None,
    Cancelled,
    Network,
    Timeout,
    Unavailable,
    InvalidCredential,
    CredentialAlreadyInUse,
    EmailAlreadyInUse,
    ProviderAlreadyLinked,
    NoSuchProvider,
    NoUser,
    PermissionDenied,
    InvalidPath,
    TooLarge,
    Other,
}

/// <summary>One provider linked to an account. E-mail and display name stay empty for the local stand-ins.</summary>
public sealed record BackendProviderRecord(string ProviderId, string Uid, string DisplayName = "", string Email = "");

/// <summary>A backend account as the game sees it: its id and the providers linked to it.</summary>
public sealed record BackendAccount(string UserId, IReadOnlyList<BackendProviderRecord> Providers, string DisplayName = "", string Email = "");

/// <summary>
/// What a provider hands the backend to prove a sign-in. The token and nonce are secrets: the text form is "***",
/// so a credential never reaches a log or a file.
/// </summary>
public sealed class BackendCredential
{
    public string ProviderId { get; }
    public Secret IdToken { get; }
    public Secret AccessToken { get; }
    /// <summary>The raw nonce the Apple form was made with; empty for the other providers.</summary>
    public Secret RawNonce { get; }

    public BackendCredential(string providerId, Secret idToken, Secret? accessToken = null, Secret? rawNonce = null)
    {
        ProviderId = providerId;
        IdToken = idToken;
        AccessToken = accessToken ?? Secret.Empty;
        RawNonce = rawNonce ?? Secret.Empty;
    }

    public override string ToString() => $"credential({ProviderId}, ***)";
}

/// <summary>The outcome of an account operation. <see cref="Account"/> is the account after it, when it worked.</summary>
public readonly record struct BackendResult(BackendErrorKind Error, string Message, BackendAccount? Account)
{
    public bool Ok => Error == BackendErrorKind.None;
    public bool Cancelled => Error == BackendErrorKind.Cancelled;
    public static BackendResult Success(BackendAccount? account) => new(BackendErrorKind.None, "", account);
    public static BackendResult Fail(BackendErrorKind kind, string message) => new(kind, message, null);
}

public enum BackendDependencyStatus { Available, UnavailableDisabled, UnavailableMissing, UnavailableOther }

/// <summary>
/// The backend's accounts. Every answer comes once, on the main thread, on a later frame. The account report
/// (<see cref="AccountChanged"/>) comes once on the frame after <see cref="Start"/> and after every change of the
/// current account; the game must not rely on its order against an operation's own answer.
/// </summary>
public interface IBackendAuth
{
    void CheckDependencies(Action<BackendDependencyStatus> done);

    /// <summary>Starts the accounts (restores the data folder's remembered session) once the check answered.</summary>
    void Start();

    BackendAccount? CurrentAccount { get; }
    event Action? AccountChanged;

    void SignInWithCredential(BackendCredential credential, Action<BackendResult> done);
    void LinkWithCredential(BackendCredential credential, Action<BackendResult> done);
    void Unlink(string providerId, Action<BackendResult> done);
    void DeleteAccount(Action<BackendResult> done);
    void SignOut();
}

/// <summary>A read's answer: <see cref="RawJson"/> is the value's JSON text, null when the path holds nothing.</summary>
public readonly record struct TreeResult(BackendErrorKind Error, string Message, string? RawJson)
{
    public bool Ok => Error == BackendErrorKind.None;
    public static TreeResult Value(string? rawJson) => new(BackendErrorKind.None, "", rawJson);
    public static TreeResult Fail(BackendErrorKind kind, string message) => new(kind, message, null);
}

/// <summary>
/// The realtime JSON tree. Paths are "/"-separated segments ("uid", "Requests/123/456"); each segment is checked
/// by the tree. Answers come once, on the main thread, on a later frame. Access follows the signed-in account.
/// </summary>
public interface IRealtimeTree
{
    void Read(string path, Action<TreeResult> done);
    void Write(string path, string rawJson, Action<TreeResult>? done = null);
    void Remove(string path, Action<TreeResult>? done = null);
    /// <summary>Writes what is held now (focus lost, quit); the local tree otherwise writes at most every 250 ms.</summary>
    void Flush();
}
