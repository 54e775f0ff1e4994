using Merrowby.Platform.Host;

/// <summary>
/// The backend manager. Until accounts exist nobody is signed in: there is no cloud copy, no conflict and
/// uploads do nothing.
/// </summary>
public class FirebaseManager : Component
{
    public static FirebaseManager? instance;

    public bool firebaseInitialized;
    public bool CheckedCloudProgress;
    public bool PendingCheckIfThereIsConflict;
    public bool NeedToSolveConflict;
    public bool NeedToReload;
    /// <summary>The JSON text of the signed-in user's cloud copy, as last read; none without one.</summary>
    public string? ProgressInCloudJSON;

    public override void Awake()
    {
        if (!PersistentSingleton.Claim(this, ref instance)) return;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Load() { }

    public virtual void Init()
    {
        firebaseInitialized = true;
        CheckedCloudProgress = true;
    }

    public bool PlayerHasProgressInCloud() => !string.IsNullOrEmpty(ProgressInCloudJSON);

    public virtual bool ShouldLoadCloudProgress(SaveProgressData localProgressData) => false;

    public virtual void UploadProgress() { }

    /// <summary>With a signed-in user and a cloud copy, compares the two by date; nobody signs in yet.</summary>
    public virtual void ActDependingOnDate() { }

    /// <summary>Applies the cloud conflict rule when a check is pending and the cloud copy was read.</summary>
    public virtual void CheckConnectionsErrorsAndSolveConflicts() { }
}
