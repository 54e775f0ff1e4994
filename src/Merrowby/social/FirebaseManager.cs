/*
 * Holds the account, the cloud services and the flags that decide when progress may be uploaded.
 * Init subscribes to the social events and asks the backend for its dependencies; only a good
 * answer leads to InitializeFirebase, which opens the gate for Update. Update then starts the read
 * owed after a sign-in and drives the focus check and the timeouts. Reads fill ProgressInCloudJSON
 * and cloudRecord together, and a comparison ends in reconciliation, a reload or a conflict, each
 * recorded in flags that UploadAllowed tests.
 */
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;

/// <summary>
/// The backend account and the cloud copy of the progress. Nothing is uploaded until this run has read the
/// account's copy and compared it with the local progress; whichever copy is replaced is backed up first.
/// </summary>
public partial class FirebaseManager : Component
{
    static readonly EngineSlot<FirebaseManager?> instanceSlot = new();
    public static ref FirebaseManager? instance => ref instanceSlot.Ref;

    public bool firebaseInitialized;
    /// <summary>
    /// True once a read has ended, even in failure, so callers that need a result also test
    /// lastReadOk.
    /// </summary>
    public bool CheckedCloudProgress;
    /// <summary>
    /// Blocks uploads while true; Reconciled or a verdict clears it.
    /// </summary>
    public bool PendingCheckIfThereIsConflict;
    public bool NeedToSolveConflict;
    public bool NeedToReload;
    /// <summary>The JSON text of the signed-in account's cloud copy, as last read and checked; none without one.</summary>
    public string? ProgressInCloudJSON;
    /// <summary>The signed-in backend account, or none.</summary>
    public BackendAccount? user;
    /// <summary>The pending conflict is between two accounts' progress (this device's was saved under another).</summary>
    public bool ConflictAccountsDiffer;
    /// <summary>The backend service is missing or said it cannot run: the start-up need not wait for it.</summary>
    public bool backendAbsent;

    /// <summary>
    /// Null until InitializeFirebase has run; ResetState leaves it in place.
    /// </summary>
    public CloudSaver? cloudSaver;
    public FriendRequestsProcessor? friendRequestsProcessor;
    public bool justSignedIn;
    public float timeTryingToCheckProgress;
    public bool justReceivedFocusInMetagame;
    public bool playerLoggedInFromButton;
    public bool automaticAuthentication = true;
    public ISocialSignInInfo? lastServiceConnected;
    public bool comingFromDeletingUser;
    public ISocialSignInInfo? facebookSignInInfo;

    IBackendAuth? backend;
    IRealtimeTree? tree;
    bool subscribed;

    public override void Awake()
    {
        // An object that fails to claim the slot stops here, so it never becomes Live and ignores
        // service answers.
        if (!PersistentSingleton.Claim(this, ref instance)) return;
        onUploaded = OnUploaded;
    }

    public override void OnDestroy()
    {
        Unsubscribe();
        // Only the holder clears the slot, so destroying a duplicate leaves the running instance
        // registered.
        if (instance == this) instance = null;
    }

    /// <summary>Whether this object still takes the services' answers (a torn-down run ignores them).</summary>
    bool Live => IsAlive && instance == this;

    public void Load() { }

    public virtual void Init()
    {
        backend = GameServices.Backend;
        tree = GameServices.Tree;
        // Init may run again: the flag keeps a second call from adding the handlers twice, which
        // would run each one twice per event.
        if (!subscribed)
        {
            subscribed = true;
            SocialEventsManager.OnSocialSignInTriedByPlayer += AuthenticateUser;
            SocialEventsManager.OnSocialSignOutTriedByPlayer += SignOutFromProvider;
            SocialEventsManager.OnSignInServicesDisconnected += SignOutUser;
            SocialEventsManager.OnNeedToReloadGame += GameReloadNeeded;
            SocialEventsManager.OnProgressConflict += ConflictResolvedNeeded;
        }
        if (backend == null || tree == null)
        {
            // firebaseInitialized stays false on this path, so Update, focus handling and uploads
            // all do nothing.
            backendAbsent = true;
            Log.Warning("Backend: no backend service in this run; accounts and cloud save are off");
            return;
        }
        backend.CheckDependencies(OnDependencies);
    }

    void OnDependencies(BackendDependencyStatus status)
    {
        if (!Live) return;
        if (status == BackendDependencyStatus.Available) InitializeFirebase();
        else
        {
            backendAbsent = true;
            Log.Error($"Backend: its dependencies are not available ({status}); accounts and cloud save are off for this run");
        }
    }

    public void InitializeFirebase()
    {
        // The flag also stops a repeated dependency answer from replacing cloudSaver or
        // subscribing to AccountChanged twice.
        if (backend == null || tree == null || firebaseInitialized) return;
        firebaseInitialized = true;
        cloudSaver = new CloudSaver(tree);
        // Subscribed before Start, so an account change raised while the backend starts is not
        // missed.
        backend.AccountChanged += AuthStateChanged;
        backend.Start();
    }

    void Unsubscribe()
    {
        if (subscribed)
        {
            subscribed = false;
            SocialEventsManager.OnSocialSignInTriedByPlayer -= AuthenticateUser;
            SocialEventsManager.OnSocialSignOutTriedByPlayer -= SignOutFromProvider;
            SocialEventsManager.OnSignInServicesDisconnected -= SignOutUser;
            SocialEventsManager.OnNeedToReloadGame -= GameReloadNeeded;
            SocialEventsManager.OnProgressConflict -= ConflictResolvedNeeded;
        }
        // Outside the flag's block because this handler is added separately; removing one that was
        // never added has no effect.
        if (backend != null) backend.AccountChanged -= AuthStateChanged;
    }

    public override void Update()
    {
        if (!firebaseInitialized) return;
        // Runs before the focus check: StartRead clears CheckedCloudProgress, so the focus check
        // waits for the new read and does not act on the previous account's result.
        ManageJustSignedIn();
        ManageFocusReceived();
        CheckTimeouts();
    }

    public string? GetUserID() => user?.UserId;
    public string? GetUserName() => user?.DisplayName;

    public bool PlayerHasProgressInCloud() => !string.IsNullOrEmpty(ProgressInCloudJSON);

    public bool IsVerifiedProvider(SocialSignInService service) => service is SocialSignInService.Apple or SocialSignInService.Google;

    /// <summary>
    /// Uses the record already parsed by the last read; false unless both records exist.
    /// </summary>
    public bool SameDeviceInLocalAndCloudProgress(SaveProgressData? local) =>
        local != null && cloudRecord != null && string.Equals(cloudRecord.deviceUID, local.deviceUID, StringComparison.Ordinal);

    /// <summary>
    /// Apply calls this directly and then fires the event that calls it again, which is harmless
    /// because it only sets flags. The comparison is no longer owed, but NeedToReload now blocks
    /// uploads.
    /// </summary>
    public void GameReloadNeeded()
    {
        PendingCheckIfThereIsConflict = false;
        NeedToReload = true;
    }

    public void ConflictResolvedNeeded()
    {
        PendingCheckIfThereIsConflict = false;
        NeedToSolveConflict = true;
    }

    /// <summary>
    /// Forgets what was learned about the account's copy while keeping the services, subscriptions
    /// and user. With reconciledFor null, no upload passes until a new read has been reconciled.
    /// </summary>
    public void ResetState()
    {
        NeedToReload = false;
        NeedToSolveConflict = false;
        ConflictAccountsDiffer = false;
        justReceivedFocusInMetagame = false;
        playerLoggedInFromButton = false;
        CheckedCloudProgress = false;
        PendingCheckIfThereIsConflict = false;
        justSignedIn = false;
        timeTryingToCheckProgress = 0;
        ProgressInCloudJSON = null;
        cloudRecord = null;
        lastServiceConnected = null;
        automaticAuthentication = true;
        reconciledFor = null;
        readInFlight = false;
        lastReadOk = false;
        // Makes a read still under way stale: if it started as number 3, the counter is now 4 and
        // ReadUserProgress drops its answer.
        readSeq++;
        backupCloudBeforeUpload = false;
        pendingSwitch = null;
    }

    static string Hash(string? id) => CloudBackups.ShortHash(id);
}
