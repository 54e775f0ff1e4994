namespace Merrowby.Platform.Services;

/// <summary>
/// The backend's accounts for tests: an in-memory set of accounts, each with its provider records and the
/// backend's own, plus scripted failures, cancels, late or missing answers, and the account report delivered
/// before or after an operation's result. Every answer is posted to the next frame (or later), never given at once.
/// </summary>
public sealed class ScriptedBackendAuth : IBackendAuth
{
    /// <summary>How one kind of operation answers.</summary>
    public sealed class Script
    {
        /// <summary>None answers normally; any other kind fails with it (Cancelled is a cancel).</summary>
        public BackendErrorKind FailWith = BackendErrorKind.None;
        /// <summary>Extra frames before the answer.</summary>
        public int LateFrames;
        /// <summary>The answer never comes.</summary>
        public bool Never;
        /// <summary>Only the next call follows the script; the ones after answer normally.</summary>
        public bool Once;
    }

    readonly Dictionary<string, List<BackendProviderRecord>> accounts = new(StringComparer.Ordinal);
    int nextId = 1;

    public BackendDependencyStatus DependencyStatus = BackendDependencyStatus.Available;
    public int DependencyLateFrames;
    public bool DependencySilent;

    public readonly Script SignInScript = new(), LinkScript = new(), UnlinkScript = new(), DeleteScript = new();
    /// <summary>The account report comes on the frame after the result instead of just before it.</summary>
    public bool ReportAfterResult;
    /// <summary>The account restored by <see cref="Start"/>, by id; none signs nobody in.</summary>
    public string? RememberedAccountId;

    /// <summary>What the game asked for, in order ("signin:google", "link:facebook", "unlink:facebook", "delete:ID", "signout").</summary>
    public readonly List<string> Calls = new();

    public BackendAccount? CurrentAccount { get; private set; }
    public event Action? AccountChanged;

    public IReadOnlyCollection<string> AccountIds => accounts.Keys;

    /// <summary>Adds an account holding the given provider user ids, with the backend's own record.</summary>
    public string AddAccount(string? id = null, params (string providerId, string uid)[] providers) => AddAccount(id, true, providers);

    /// <summary>The same, optionally without the backend's own record (as some backends keep accounts).</summary>
    public string AddAccount(string? id, bool backendRecord, params (string providerId, string uid)[] providers)
    {
        id ??= NewId();
        var list = new List<BackendProviderRecord>();
        if (backendRecord) list.Add(new BackendProviderRecord(BackendProviderIds.Backend, id));
        foreach (var (p, u) in providers) list.Add(new BackendProviderRecord(p, u));
        accounts[id] = list;
        return id;
    }

    /// <summary>Personal data every account carries, so tests can see it never reaches a log.</summary>
    public string DisplayName = "", Email = "";

    public BackendAccount? Account(string id) => accounts.TryGetValue(id, out var l) ? new BackendAccount(id, l.ToArray(), DisplayName, Email) : null;

    /// <summary>The twin's credentials carry the provider's user id as their id token.</summary>
    public static BackendCredential Credential(string providerId, string uid) => new(providerId, new Secret(uid));

    string NewId() => "acct" + (nextId++).ToString("D24");

    public void CheckDependencies(Action<BackendDependencyStatus> done)
    {
        if (DependencySilent) return;
        var status = DependencyStatus;
        Later(DependencyLateFrames, () => done(status));
    }

    public void Start()
    {
        Later(0, () =>
        {
            CurrentAccount = RememberedAccountId != null ? Account(RememberedAccountId) : null;
            AccountChanged?.Invoke();
        });
    }

    public void SignInWithCredential(BackendCredential credential, Action<BackendResult> done)
    {
        Calls.Add("signin:" + credential.ProviderId);
        Answer(SignInScript, done, () =>
        {
            string uid = credential.IdToken.Reveal();
            if (uid.Length == 0) return (BackendResult.Fail(BackendErrorKind.InvalidCredential, "empty credential"), false);
            string? id = Owner(credential.ProviderId, uid);
            id ??= AddAccount(null, (credential.ProviderId, uid));
            bool changed = CurrentAccount?.UserId != id;
            CurrentAccount = Account(id);
            return (BackendResult.Success(CurrentAccount), changed);
        });
    }

    public void LinkWithCredential(BackendCredential credential, Action<BackendResult> done)
    {
        Calls.Add("link:" + credential.ProviderId);
        Answer(LinkScript, done, () =>
        {
            if (CurrentAccount == null) return (BackendResult.Fail(BackendErrorKind.NoUser, "nobody signed in"), false);
            string uid = credential.IdToken.Reveal();
            string? owner = Owner(credential.ProviderId, uid);
            if (owner != null && owner != CurrentAccount.UserId)
                return (BackendResult.Fail(BackendErrorKind.CredentialAlreadyInUse, "credential already in use"), false);
            var list = accounts[CurrentAccount.UserId];
            if (list.Exists(r => r.ProviderId == credential.ProviderId))
                return (BackendResult.Fail(BackendErrorKind.ProviderAlreadyLinked, "provider already linked"), false);
            list.Add(new BackendProviderRecord(credential.ProviderId, uid));
            CurrentAccount = Account(CurrentAccount.UserId);
            return (BackendResult.Success(CurrentAccount), false);
        });
    }

    public void Unlink(string providerId, Action<BackendResult> done)
    {
        Calls.Add("unlink:" + providerId);
        Answer(UnlinkScript, done, () =>
        {
            if (CurrentAccount == null) return (BackendResult.Fail(BackendErrorKind.NoUser, "nobody signed in"), false);
            var list = accounts[CurrentAccount.UserId];
            if (list.RemoveAll(r => r.ProviderId == providerId) == 0)
                return (BackendResult.Fail(BackendErrorKind.NoSuchProvider, "provider not linked"), false);
            CurrentAccount = Account(CurrentAccount.UserId);
            return (BackendResult.Success(CurrentAccount), false);
        });
    }

    public void DeleteAccount(Action<BackendResult> done)
    {
        Calls.Add("delete:" + (CurrentAccount?.UserId ?? "-"));
        Answer(DeleteScript, done, () =>
        {
            if (CurrentAccount == null) return (BackendResult.Fail(BackendErrorKind.NoUser, "nobody signed in"), false);
            accounts.Remove(CurrentAccount.UserId);
            CurrentAccount = null;
            return (BackendResult.Success(null), true);
        });
    }

    public void SignOut()
    {
        Calls.Add("signout");
        if (CurrentAccount == null) return;
        CurrentAccount = null;
        Later(0, () => AccountChanged?.Invoke());
    }

    string? Owner(string providerId, string uid)
    {
        foreach (var (id, list) in accounts)
            foreach (var r in list)
                if (r.ProviderId == providerId && r.Uid == uid) return id;
        return null;
    }

    void Answer(Script s, Action<BackendResult> done, Func<(BackendResult result, bool accountChanged)> apply)
    {
        var fail = s.FailWith;
        bool never = s.Never;
        int late = s.LateFrames;
        if (s.Once) { s.FailWith = BackendErrorKind.None; s.Never = false; s.LateFrames = 0; s.Once = false; }
        if (never) return;
        Later(late, () =>
        {
            if (fail != BackendErrorKind.None)
            {
                done(BackendResult.Fail(fail, fail == BackendErrorKind.Cancelled ? "cancelled" : "scripted failure"));
                return;
            }
            var (result, changed) = apply();
            if (changed && !ReportAfterResult) AccountChanged?.Invoke();
            done(result);
            if (changed && ReportAfterResult) Later(1, () => AccountChanged?.Invoke());
        });
    }

    readonly ScriptedDelays delays = new();

    void Later(int frames, Action work) => delays.Later(frames, work);
}
