/*
 * Keeps the desktop's account records and signed-in session, and answers the game's sign-in, link,
 * unlink and delete calls. These four run inside Operate, which takes gate, refreshes the
 * accounts, runs the operation and hands its result to Publish. They edit the records in a
 * ChangeAccounts callback, and sign-in and delete move sessionId only once that edit is saved.
 * Publish queues the account report and the answer on MainThreadQueue, so the game's handlers do
 * not run inside the call. Start restores the remembered session and SignOut drops it; both lock
 * and publish for themselves.
 */
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Merrowby.Platform.Crypto;

namespace Merrowby.Platform.Services;

/// <summary>
/// The desktop's own backend accounts: kept in the store folder's accounts file, so two data folders on one store
/// see the same accounts, while the signed-in session belongs to the data folder. Credentials are the local
/// sign-in stand-ins' signed tokens; the provider's user id is taken from the token, never from the caller.
/// The work is small and done at the call; every answer reaches the game on a later frame.
/// </summary>
public sealed partial class LocalBackendAuth : IBackendAuth
{
    readonly StoreFolder store;
    readonly ProviderTokens tokens;
    /// <summary>
    /// Held for a whole operation, file work included, so that two calls cannot interleave their
    /// changes to sessionId and the accounts. CurrentAccount is set outside it, by the actions
    /// Publish queues.
    /// </summary>
    readonly object gate = new();
    // The operations' own view of the session; CurrentAccount is what the game has been told so far.
    string? sessionId;
    // A start whose report is still queued; a restarted game starts again and is told again.
    bool startQueued;

    public LocalBackendAuth(StoreFolder store, ProviderTokens? tokens = null)
    {
        this.store = store;
        this.tokens = tokens ?? new ProviderTokens(store);
    }

    /// <summary>
    /// Set by Publish's queued actions just before AccountChanged or the answer, so a handler that
    /// reads it sees the account it is being told about.
    /// </summary>
    public BackendAccount? CurrentAccount { get; private set; }
    public event Action? AccountChanged;

    public void CheckDependencies(Action<BackendDependencyStatus> done) =>
        MainThreadQueue.Post(() => done(BackendDependencyStatus.Available));

    public void Start()
    {
        lock (gate)
        {
            if (startQueued) return;
            startQueued = true;
            string? before = null;
            try
            {
                string? remembered = ReadSession();
                // An id missing from the accounts proves a deletion only if they could be read.
                // Unreadable accounts therefore leave the session file alone, while readable ones
                // without the id clear it.
                bool readable = RefreshAccounts();
                if (remembered != null && !readable)
                    // Kept for a start that can read the accounts again.
                    Log.Error($"Backend: the remembered account {Short(remembered)} cannot be looked up; signed out for now");
                else if (remembered != null && accounts.ById(remembered) == null)
                {
                    Log.Info($"Backend: the remembered account {Short(remembered)} no longer exists; signed out");
                    WriteSession(null);
                }
                else sessionId = remembered;
            }
            catch (Exception e) when (IsStoreFault(e)) { Log.Error($"Backend: the session could not be restored ({e.GetType().Name})"); }
            if (sessionId != null) Log.Info($"Backend: account {Short(sessionId)} restored");
            // The first report comes whether or not an account was restored.
            Publish(before, report: true, default, null);
            // Posted after the report, so the flag stays up until the report has had its place in
            // the queue. The action runs after Start has left the lock and must take it again.
            MainThreadQueue.Post(() => { lock (gate) startQueued = false; });
        }
    }

    public void SignInWithCredential(BackendCredential credential, Action<BackendResult> done) => Operate(done, () =>
    {
        if (!Accept(credential, out string uid, out var nonce, out var refused)) return refused;
        AccountEntry? owner = null;
        bool reused = false, created = false;
        // The nonce is looked up and recorded in the same callback, so both act on one state of
        // the accounts. The outcome leaves through the captured variables, because the returned
        // bool only says whether anything was altered.
        bool saved = ChangeAccounts(a =>
        {
            if (nonce != null && a.UsedNonces.Exists(n => n.Hash == nonce.Hash)) { reused = true; return false; }
            owner = a.Owner(credential.ProviderId, uid);
            if (owner == null)
            {
                owner = new AccountEntry { Id = NewAccountId() };
                owner.Providers.Add(new LinkEntry { Provider = credential.ProviderId, Uid = uid });
                a.List.Add(owner);
                created = true;
            }
            // Recorded for an existing owner too: a sign-in that creates no account must still use
            // up its nonce.
            if (nonce != null) a.UsedNonces.Add(nonce);
            return created || nonce != null;
        });
        if (reused) return Refused("Backend: a sign-in offered a nonce already used; refused");
        if (!saved || owner == null) return BackendResult.Fail(BackendErrorKind.Unavailable, "The accounts could not be saved");
        // Set only after the save succeeded, so the session cannot point at a new account that was
        // not kept.
        sessionId = owner.Id;
        WriteSession(sessionId);
        Log.Info($"Backend: signed in with {credential.ProviderId} to {(created ? "the new" : "the")} account {Short(sessionId)}");
        return BackendResult.Success(null);
    });

    public void LinkWithCredential(BackendCredential credential, Action<BackendResult> done) => Operate(done, () =>
    {
        if (sessionId == null) return BackendResult.Fail(BackendErrorKind.NoUser, "Nobody is signed in");
        if (!Accept(credential, out string uid, out var nonce, out var refused)) return refused;
        var failure = BackendErrorKind.None;
        bool saved = ChangeAccounts(a =>
        {
            var me = a.ById(sessionId);
            // The order decides which error is given. If this credential is already linked to the
            // same account, Owner would find that account as well, so the ProviderAlreadyLinked
            // test must come before CredentialAlreadyInUse.
            if (me == null) failure = BackendErrorKind.NoUser;
            else if (nonce != null && a.UsedNonces.Exists(n => n.Hash == nonce.Hash)) failure = BackendErrorKind.InvalidCredential;
            else if (me.Providers.Exists(p => p.Provider == credential.ProviderId)) failure = BackendErrorKind.ProviderAlreadyLinked;
            else if (a.Owner(credential.ProviderId, uid) != null) failure = BackendErrorKind.CredentialAlreadyInUse;
            // Leaving here records no nonce. After CredentialAlreadyInUse the same credential can
            // still be passed to SignInWithCredential to enter the account that owns it.
            if (failure != BackendErrorKind.None) return false;
            me!.Providers.Add(new LinkEntry { Provider = credential.ProviderId, Uid = uid });
            if (nonce != null) a.UsedNonces.Add(nonce);
            return true;
        });
        switch (failure)
        {
            case BackendErrorKind.NoUser: return BackendResult.Fail(failure, "The account no longer exists");
            case BackendErrorKind.InvalidCredential: return Refused("Backend: a link offered a nonce already used; refused");
            case BackendErrorKind.ProviderAlreadyLinked: return BackendResult.Fail(failure, "The provider is already linked to this account");
            case BackendErrorKind.CredentialAlreadyInUse:
                Log.Info($"Backend: the {credential.ProviderId} account belongs to another account; not linked to {Short(sessionId)}");
                return BackendResult.Fail(failure, "The credential already belongs to another account");
        }
        if (!saved) return BackendResult.Fail(BackendErrorKind.Unavailable, "The accounts could not be saved");
        Log.Info($"Backend: {credential.ProviderId} linked to account {Short(sessionId)}");
        return BackendResult.Success(null);
    });

    public void Unlink(string providerId, Action<BackendResult> done) => Operate(done, () =>
    {
        if (sessionId == null) return BackendResult.Fail(BackendErrorKind.NoUser, "Nobody is signed in");
        var failure = BackendErrorKind.None;
        bool saved = ChangeAccounts(a =>
        {
            var me = a.ById(sessionId);
            // Both failures return false with the records untouched. Asking for
            // BackendProviderIds.Backend matches no entry in the test below, so it ends as
            // NoSuchProvider, like a provider that was not linked.
            if (me == null) { failure = BackendErrorKind.NoUser; return false; }
            // The backend's own record is the account itself and cannot be unlinked.
            if (me.Providers.RemoveAll(p => p.Provider == providerId && providerId != BackendProviderIds.Backend) == 0)
            { failure = BackendErrorKind.NoSuchProvider; return false; }
            return true;
        });
        if (failure == BackendErrorKind.NoUser) return BackendResult.Fail(failure, "The account no longer exists");
        if (failure == BackendErrorKind.NoSuchProvider) return BackendResult.Fail(failure, "The provider is not linked to this account");
        if (!saved) return BackendResult.Fail(BackendErrorKind.Unavailable, "The accounts could not be saved");
        Log.Info($"Backend: {providerId} unlinked from account {Short(sessionId)}");
        return BackendResult.Success(null);
    });

    public void DeleteAccount(Action<BackendResult> done) => Operate(done, () =>
    {
        if (sessionId == null) return BackendResult.Fail(BackendErrorKind.NoUser, "Nobody is signed in");
        // Copied because sessionId is cleared before the id is logged.
        string id = sessionId;
        bool saved = ChangeAccounts(a =>
        {
            if (a.List.RemoveAll(e => e.Id == id) == 0) return false;
            // Removing first keeps the id in Deleted once, even if it was already there.
            a.Deleted.Remove(id);
            a.Deleted.Add(id);
            return true;
        });
        if (!saved) return BackendResult.Fail(BackendErrorKind.Unavailable, "The accounts could not be saved");
        sessionId = null;
        WriteSession(null);
        Log.Info($"Backend: account {Short(id)} deleted");
        return BackendResult.Success(null);
    });

    /// <summary>
    /// Has no answer to give, so it bypasses Operate and passes Publish no callback; the default
    /// result is then not looked at. With nobody signed in it does nothing and raises no event.
    /// </summary>
    public void SignOut()
    {
        lock (gate)
        {
            string? before = sessionId;
            if (before == null) return;
            sessionId = null;
            WriteSession(null);
            Log.Info($"Backend: signed out of account {Short(before)}");
            Publish(before, report: true, default, null);
        }
    }

    /// <summary>
    /// Runs one operation under the lock and publishes its result. A store fault becomes an
    /// Unavailable answer; other exceptions go on to the caller, and done is then not called.
    /// </summary>
    void Operate(Action<BackendResult> done, Func<BackendResult> operation)
    {
        lock (gate)
        {
            string? before = sessionId;
            BackendResult result;
            try
            {
                RefreshAccounts();
                result = operation();
            }
            catch (Exception e) when (IsStoreFault(e))
            {
                Log.Error($"Backend: the store folder could not be used ({e.GetType().Name})");
                result = BackendResult.Fail(BackendErrorKind.Unavailable, "The store folder could not be used");
            }
            // Comparing ids means that signing in again to the current account gives an answer but
            // no AccountChanged. The comparison also follows a store fault, so a session that
            // moved before the fault is still reported.
            Publish(before, before != sessionId, result, done);
        }
    }

    /// <summary>
    /// Queues what the game is told: the account report first when the current account changed, then the
    /// operation's own answer with the account as it is now (re-read when another device changed it).
    /// </summary>
    void Publish(string? before, bool report, BackendResult result, Action<BackendResult>? done)
    {
        var entry = accounts.ById(sessionId);
        // The session names an account the records no longer hold, so it ends here. A report is
        // added only if the game had an account before the call; otherwise nothing changed from
        // its side.
        if (sessionId != null && entry == null)
        {
            Log.Info($"Backend: account {Short(sessionId)} was deleted elsewhere; signed out");
            sessionId = null;
            WriteSession(null);
            report |= before != null;
        }
        var account = entry == null ? null : ToAccount(entry);
        // The account is built before queuing and captured, so each report carries the state of
        // its own operation even if another one runs before the queue is emptied.
        if (report) MainThreadQueue.Post(() => { CurrentAccount = account; AccountChanged?.Invoke(); });
        if (done == null) return;
        // Operations succeed with a null account, which is filled in here from the final records;
        // failures pass through unchanged.
        var answer = result.Ok ? BackendResult.Success(account) : result;
        MainThreadQueue.Post(() =>
        {
            // Without a report the account can still have new details. After a link, for example,
            // the id is the same but the providers differ, so CurrentAccount is refreshed with no
            // event.
            if (!report) CurrentAccount = account;
            done(answer);
        });
    }

    /// <summary>Checks the credential: one of its tokens is ours, of its provider and not expired; Apple's also
    /// carries the hash of the nonce it was made with.</summary>
    bool Accept(BackendCredential c, out string uid, out UsedNonce? nonce, out BackendResult refused)
    {
        uid = ""; nonce = null; refused = default;
        // Credentials come only from these three providers; the backend's own id is refused here
        // like an unknown one.
        if (c.ProviderId is not (BackendProviderIds.Facebook or BackendProviderIds.Google or BackendProviderIds.Apple))
        {
            refused = Refused($"Backend: a credential of an unknown provider was refused");
            return false;
        }
        string hash = "";
        DateTime expires = default;
        bool ok = false;
        // The first token that verifies for the claimed provider supplies uid, hash and expires,
        // and the ID token is tried first. An empty ID token is skipped, so an access token alone
        // can be enough.
        foreach (var token in new[] { c.IdToken, c.AccessToken })
            if (!token.IsEmpty && tokens.Verify(token, c.ProviderId, out uid, out hash, out expires)) { ok = true; break; }
        if (!ok)
        {
            refused = Refused($"Backend: a {c.ProviderId} credential was refused (not signed here, expired or of another provider)");
            return false;
        }
        if (c.ProviderId == BackendProviderIds.Apple)
        {
            string raw = c.RawNonce.Reveal();
            // The token holds the nonce's hash and the caller holds the raw nonce, so the raw one
            // is hashed and compared. An empty value on either side is refused before comparing,
            // and hashes of different lengths do not match.
            if (raw.Length == 0 || hash.Length == 0
                || !CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(CryptoHelpers.Sha256Hex(raw)), Encoding.ASCII.GetBytes(hash.ToLowerInvariant())))
            {
                refused = Refused("Backend: an apple credential did not match its nonce; refused");
                return false;
            }
            // Lower case gives one hash a single spelling, which the plain string comparison with
            // UsedNonces relies on. UntilUnix is the token's expiry in seconds. Other providers
            // leave nonce null, and the callers then skip the replay check.
            nonce = new UsedNonce { Hash = hash.ToLowerInvariant(), UntilUnix = new DateTimeOffset(expires).ToUnixTimeSeconds() };
        }
        return true;
    }

    /// <summary>
    /// The game gets the same text for each refusal made through here, while the particular reason
    /// goes to the log.
    /// </summary>
    static BackendResult Refused(string logLine)
    {
        Log.Warning(logLine);
        return BackendResult.Fail(BackendErrorKind.InvalidCredential, "The credential was refused");
    }

    /// <summary>
    /// Lists the exceptions that Operate and Start absorb as trouble with the store; JsonException
    /// covers content that does not parse.
    /// </summary>
    static bool IsStoreFault(Exception e) =>
        e is IOException or UnauthorizedAccessException or TimeoutException or JsonException;
}
