/*
 * Runs account operations against the backend: sign-in, linking and unlinking providers, sign-out
 * and the move to another account. An asynchronous operation starts with Begin, and its callback
 * needs a true from Finish before it touches state; CheckTimeouts closes the ones that ran too
 * long, so each operation ends once. AuthenticateUser links when a user exists and signs in
 * otherwise; a link refused because the credential is owned elsewhere can fill pendingSwitch,
 * which AnswerAccountSwitch consumes. AuthStateChanged handles the backend's own report and shares
 * user, announcedFor and abandonedSignIn with the sign-in callback, so the two can arrive in
 * either order.
 */
using Merrowby.Platform;
using Merrowby.Platform.Services;
using Merrowby.Social.Util;

// Sign-in, link, unlink, sign-out and the account switch, each bounded in time.
public partial class FirebaseManager
{
    /// <summary>An account operation that takes longer than this counts as failed; a later answer is ignored.</summary>
    public const double OperationTimeoutSeconds = 30;

    sealed class PendingOp
    {
        /// <summary>
        /// Not only log text: CheckTimeouts compares it with "sign-in" and "account switch", so
        /// those strings must match the ones passed to Begin.
        /// </summary>
        public string what = "";
        public ISocialSignInInfo? provider;
        public double started;
        /// <summary>
        /// Set by whichever comes first, the answer or the timeout. The callback holds this same
        /// object, so a late answer sees the mark even though the entry has left the list.
        /// </summary>
        public bool over;
    }

    /// <summary>
    /// Holds an operation exactly as long as its over mark is false; the mark and the removal go
    /// together.
    /// </summary>
    readonly List<PendingOp> ops = new();
    /// <summary>The account whose sign-in was announced; the report and the sign-in's own result may come in either order.</summary>
    string? announcedFor;
    (ISocialSignInInfo provider, BackendCredential credential)? pendingSwitch;
    /// <summary>A sign-in counted as failed: should the backend still complete it, the account is signed out again.</summary>
    bool abandonedSignIn;

    /// <summary>
    /// Call it before the backend call, so that the clock is running and the callback has an
    /// operation to finish even if the answer comes at once.
    /// </summary>
    PendingOp Begin(string what, ISocialSignInInfo? provider)
    {
        var op = new PendingOp { what = what, provider = provider, started = RealTime.Seconds };
        ops.Add(op);
        return op;
    }

    /// <summary>False when the answer must be ignored: it came after the timeout, or this run is gone.</summary>
    bool Finish(PendingOp op)
    {
        if (op.over)
        {
            Log.Warning($"Backend: the {op.what} answered after it had timed out; ignored");
            return false;
        }
        // The operation is closed even when this run is no longer live; only the return value then
        // tells the callback to stop.
        op.over = true;
        ops.Remove(op);
        return Live;
    }

    void CheckTimeouts()
    {
        if (ops.Count == 0) return;
        double now = RealTime.Seconds;
        // Runs backwards so that RemoveAt does not shift an entry that is still to be checked.
        for (int i = ops.Count - 1; i >= 0; i--)
        {
            var op = ops[i];
            // An operation started at 100 s survives a check at 129.9 s and is closed by one at
            // 130 s.
            if (now - op.started < OperationTimeoutSeconds) continue;
            op.over = true;
            ops.RemoveAt(i);
            Log.Error($"Backend: the {op.what} got no answer in {OperationTimeoutSeconds:0} s; counted as failed");
            if (op.what == "account switch") pendingSwitch = null;
            // A timeout cannot call the sign-in back, so the flag lets AuthStateChanged recognise
            // an account that turns up later.
            if (op.what == "sign-in") abandonedSignIn = true;
            if (op.provider != null) ReportFailure(op.provider);
        }
    }

    static void ReportFailure(ISocialSignInInfo provider)
    {
        SocialEventsManager.FireSocialError(provider, null);
        SocialEventsManager.FireBackendAuthenticationError(provider);
    }

    // ---- the account report ---------------------------------------------------------------------

    void AuthStateChanged()
    {
        if (!Live || backend == null) return;
        Log.Info("** In AuthStateChanged **");
        var current = backend.CurrentAccount;
        if (current == null)
        {
            // Either field is enough to count as signed in before. With neither set there is no
            // account whose cloud copy could be read, so the check counts as done.
            if (announcedFor != null || user != null)
            {
                Log.Info("Signed out " + Hash(announcedFor ?? user?.UserId));
                ForgetAccount();
            }
            else CheckedCloudProgress = true;
        }
        else if (announcedFor == current.UserId) user = current;
        else if (abandonedSignIn && announcedFor == null)
        {
            // Reached only while no account is announced, so an account in use is not signed out
            // here. The flag is cleared before SignOut, so it applies to one late completion.
            abandonedSignIn = false;
            Log.Warning("Backend: a sign-in that had timed out completed late; signed out again");
            backend.SignOut();
        }
        else AccountSignedIn(current);
        Log.Info("** End of AuthStateChanged **");
    }

    /// <summary>A new account: announced once, and its cloud copy read before anything is uploaded to it.</summary>
    void AccountSignedIn(BackendAccount account)
    {
        user = account;
        // Set before the events below: a report for the same account that arrives meanwhile only
        // refreshes user and does not announce it twice.
        announcedFor = account.UserId;
        reconciledFor = null;
        CheckedCloudProgress = false;
        justSignedIn = true;
        Log.Info("Signed in " + Hash(account.UserId));
        InitializeFriendRequestProcessor();
        SocialEventsManager.FireBackendAuthentication(account.UserId, automaticAuthentication, account.Providers,
            lastServiceConnected?.GetSocialLoginService());
        // Reset only after the event has passed the value on; it describes this one announcement.
        automaticAuthentication = false;
    }

    /// <summary>
    /// Clears local state only and does not sign out at the backend; SignOutUser does both.
    /// </summary>
    void ForgetAccount()
    {
        ResetState();
        user = null;
        announcedFor = null;
        friendRequestsProcessor = null;
    }

    // ---- player-driven sign-in and link -----------------------------------------------------------

    public void AuthenticateUser(ISocialSignInInfo provider)
    {
        if (provider.GetSocialLoginService() == SocialSignInService.Facebook) facebookSignInInfo = provider;
        if (!firebaseInitialized || backend == null)
        {
            Log.Error("Backend: a sign-in arrived while the backend is absent");
            ReportFailure(provider);
            return;
        }
        automaticAuthentication = false;
        lastServiceConnected = provider;
        var credential = provider.GetCredential();
        if (credential == null)
        {
            Log.Error($"Backend: the {provider.GetSocialLoginService()} sign-in handed over no credential");
            ReportFailure(provider);
            return;
        }
        // With an account present the provider is added to it, so the player keeps the same
        // account; only without one does the credential choose the account.
        if (user != null) LinkCredentials(credential, provider);
        else SignInWithCredential(credential, provider);
    }

    public void SignInWithCredential(BackendCredential credential, ISocialSignInInfo provider)
    {
        if (backend == null) return;
        // A fresh attempt cancels the mark of an earlier timeout; otherwise the account it brings
        // could be signed out as a late one.
        abandonedSignIn = false;
        var op = Begin("sign-in", provider);
        backend.SignInWithCredential(credential, r =>
        {
            if (!Finish(op)) return;
            if (!r.Ok || r.Account == null)
            {
                Log.Error(r.Cancelled ? "Backend: the sign-in was cancelled" : $"Backend: the sign-in failed ({r.Error})");
                // After a failed sign-in, a later unrelated one must not take the Facebook relink
                // step below.
                comingFromDeletingUser = false;
                ReportFailure(provider);
                return;
            }
            playerLoggedInFromButton = true;
            // If the backend's report came first, the account is already announced and only the
            // reference is refreshed; otherwise it is announced here.
            if (announcedFor != r.Account.UserId) AccountSignedIn(r.Account);
            else user = r.Account;
            Log.Info("User signed in successfully: " + Hash(r.Account.UserId));
            SocialEventsManager.FireSocialSignIn(provider);
            // After a switch the deleted account's Facebook link is gone. If the new account has
            // none and Facebook is still logged in with a credential, it is linked to the new
            // account as a second operation.
            if (comingFromDeletingUser && facebookSignInInfo != null && !HasProvider(r.Account, BackendProviderIds.Facebook) &&
                GameServices.Facebook?.IsLoggedIn == true && facebookSignInInfo.GetCredential() is { } fb)
                LinkCredentials(fb, facebookSignInInfo);
        });
    }

    public void LinkCredentials(BackendCredential credential, ISocialSignInInfo provider)
    {
        if (backend == null) return;
        var op = Begin("link", provider);
        backend.LinkWithCredential(credential, r =>
        {
            if (!Finish(op)) return;
            if (r.Ok && r.Account != null)
            {
                user = r.Account;
                // Must follow the assignment of user, because the Facebook id is looked up in its
                // providers.
                InitializeFriendRequestProcessor();
                Log.Info("Backend: credentials linked to " + Hash(r.Account.UserId));
                SocialEventsManager.FireSocialSignIn(provider);
                SocialEventsManager.FireFinishSignInWorkflow();
                return;
            }
            Log.Error(r.Cancelled ? "Backend: the link was cancelled" : $"Backend: the link failed ({r.Error})");
            var service = provider.GetSocialLoginService();
            bool ownedElsewhere = r.Error is BackendErrorKind.CredentialAlreadyInUse or BackendErrorKind.EmailAlreadyInUse;
            // Facebook's account cannot be signed into in its place: the player keeps this account.
            if (ownedElsewhere && service != SocialSignInService.Facebook)
            {
                // The credential is kept because the switch signs in with it later. The link
                // operation is already finished, so the wait for the player's answer has no time
                // limit.
                pendingSwitch = (provider, credential);
                SocialEventsManager.FireAccountSwitchConfirmationNeeded(provider);
                return;
            }
            ReportFailure(provider);
        });
    }

    /// <summary>
    /// The player's answer to "this provider's account already has a save". Switching backs the current account's
    /// cloud copy up, removes it, deletes the account, then signs into the owner; cancelling keeps everything.
    /// </summary>
    public virtual void AnswerAccountSwitch(bool doSwitch)
    {
        if (pendingSwitch is not { } s) return;
        // Emptied before anything else, so a second answer to the same question does nothing.
        pendingSwitch = null;
        if (!doSwitch || user == null || backend == null || cloudSaver == null)
        {
            Log.Info("Backend: the account switch was declined; the account stays");
            SocialEventsManager.FireFinishSignInWorkflow();
            return;
        }
        // Taken now because user can change or become null before the callbacks below run.
        string oldId = user.UserId;
        // Nothing may write the node again while it is being taken away.
        reconciledFor = null;
        // One operation spans all the steps, which share the 30 s: if the read takes 12 s and the
        // removal 10 s, 8 s remain for the deletion.
        var op = Begin("account switch", s.provider);
        cloudSaver.GetUserData(oldId, read =>
        {
            // Looks at the mark without calling Finish, since the operation must stay open for the
            // next step; only Abort or the deletion's answer closes it.
            if (op.over || !Live) return;
            if (!read.Ok) { Abort("its cloud copy could not be read"); return; }
            // The order protects the save: nothing is removed until the backup has succeeded. A
            // null RawJson means there is nothing to back up, and the switch goes on.
            if (read.RawJson != null && CloudBackups.BackUpCloud(oldId, read.RawJson) == null) { Abort("its cloud copy could not be backed up"); return; }
            cloudSaver.RemoveUserData(oldId, removed =>
            {
                if (op.over || !Live) return;
                if (!removed.Ok) { Abort($"its cloud copy could not be removed ({removed.Error})"); return; }
                backend.DeleteAccount(deleted =>
                {
                    if (!Finish(op)) return;
                    if (!deleted.Ok)
                    {
                        Log.Error($"Backend: the account could not be deleted ({deleted.Error})");
                        ReportFailure(s.provider);
                        return;
                    }
                    Log.Info("User deleted successfully.");
                    // The backend's report of the deletion may have cleared the account already,
                    // or another may have been announced; the comparison keeps this from clearing
                    // twice or clearing the wrong one.
                    if (announcedFor == oldId) ForgetAccount();
                    comingFromDeletingUser = true;
                    automaticAuthentication = false;
                    lastServiceConnected = s.provider;
                    // For Apple a new sign-in is requested and the kept credential is not used;
                    // other providers sign in with it directly.
                    if (s.provider.GetSocialLoginService() == SocialSignInService.Apple)
                        SocialEventsManager.FireSocialSignInRequested(SocialSignInService.Apple);
                    else SignInWithCredential(s.credential, s.provider);
                });
            });
        });

        void Abort(string why)
        {
            if (!Finish(op)) return;
            Log.Error($"Backend: the account switch stopped: {why}; the account stays");
            // reconciledFor was cleared when the switch began, so the account that stays is marked
            // for another conflict check.
            PendingCheckIfThereIsConflict = true;
            ReportFailure(s.provider);
        }
    }

    // ---- log-out ----------------------------------------------------------------------------------

    public void SignOutFromProvider(ISocialSignInInfo provider)
    {
        if (user == null || user.Providers.Count == 0 || backend == null) return;
        var service = provider.GetSocialLoginService();
        if (!IsConnectedToSignInService(service)) return;
        // The last provider is kept linked: the hub then signs the account out.
        if (IsLastProvider(SignInServicesNamesMapping.GetProviderIDFromSignInService(service), service))
        {
            SocialEventsManager.FireSocialSignOut(provider);
            return;
        }
        var op = Begin("unlink", provider);
        backend.Unlink(SignInServicesNamesMapping.GetProviderIDFromSignInService(service), r =>
        {
            if (!Finish(op)) return;
            if (!r.Ok)
            {
                Log.Error(r.Cancelled ? "Backend: the unlink was cancelled" : $"Backend: the unlink failed ({r.Error})");
                return;
            }
            if (r.Account != null) user = r.Account;
            // Once Facebook is no longer among the providers, this drops the request storage.
            InitializeFriendRequestProcessor();
            SocialEventsManager.FireSocialSignOut(provider);
            Log.Info("Credentials successfully unlinked from user: " + Hash(user?.UserId));
        });
    }

    public void SignOutUser()
    {
        // Cleared first, so the report that SignOut causes finds no account left to forget.
        ForgetAccount();
        backend?.SignOut();
    }

    // ---- queries ----------------------------------------------------------------------------------

    public virtual bool IsConnectedToSignInService(SocialSignInService service) =>
        user != null && HasProvider(user, SignInServicesNamesMapping.GetProviderIDFromSignInService(service));

    public BackendProviderRecord? GetUserInfoForService(SocialSignInService service)
    {
        if (user == null) return null;
        string id = SignInServicesNamesMapping.GetProviderIDFromSignInService(service);
        foreach (var r in user.Providers) if (r.ProviderId == id) return r;
        return null;
    }

    public bool IsLastProvider(string providerID, SocialSignInService service)
    {
        if (user == null || !IsConnectedToSignInService(service)) return false;
        int n = user.Providers.Count;
        // The backend's own record does not count as a way to sign in: Apple alone, or Apple plus
        // the backend record, gives true; Apple plus Facebook gives false.
        return n == 1 || (n == 2 && IsProviderIDInCollectionOfProviders(BackendProviderIds.Backend, user.Providers));
    }

    public static bool IsProviderIDInCollectionOfProviders(string providerID, IEnumerable<BackendProviderRecord> records)
    {
        foreach (var r in records) if (r.ProviderId == providerID) return true;
        return false;
    }

    static bool HasProvider(BackendAccount account, string providerId) => IsProviderIDInCollectionOfProviders(providerId, account.Providers);

    /// <summary>
    /// False when nobody is signed in, even for a null id; the comparison is case-sensitive.
    /// </summary>
    public bool IsUser(string? userID) => user != null && string.Equals(user.UserId, userID, StringComparison.Ordinal);

    /// <summary>The request storage belongs to one Facebook id: gone without one, rebuilt when it changes.</summary>
    public void InitializeFriendRequestProcessor()
    {
        // The linked record's id comes first. If it is empty although Facebook is linked, the id
        // is taken from the provider, provided Facebook was the last service connected.
        string? fbId = GetUserInfoForService(SocialSignInService.Facebook)?.Uid;
        if (string.IsNullOrEmpty(fbId) && user != null && HasProvider(user, BackendProviderIds.Facebook) &&
            lastServiceConnected?.GetSocialLoginService() == SocialSignInService.Facebook)
            fbId = lastServiceConnected.GetUserID();
        if (string.IsNullOrEmpty(fbId)) { friendRequestsProcessor = null; return; }
        // The same id keeps the existing object, so repeated calls after sign-in, link or unlink
        // do not replace it.
        if (friendRequestsProcessor?.facebookUserID == fbId) return;
        friendRequestsProcessor = new FriendRequestsProcessor(tree, fbId);
    }
}
