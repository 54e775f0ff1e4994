using Merrowby.Platform.Host;
using Merrowby.Platform.Services;

/// <summary>
/// The backend account and the cloud copy of the progress.
/// </summary>
public class FirebaseManager : Component
{
    public static FirebaseManager? instance;

    public bool firebaseInitialized;
    public bool CheckedCloudProgress;
    public bool PendingCheckIfThereIsConflict;
    public bool NeedToSolveConflict;
    public bool NeedToReload;
    /// <summary>The JSON text of the signed-in account's cloud copy, as last read; none without one.</summary>
    public string? ProgressInCloudJSON;
    /// <summary>The signed-in backend account, or none.</summary>
    public BackendAccount? user;
    /// <summary>The pending conflict is between two accounts' progress (this device's was saved under another).</summary>
    public bool ConflictAccountsDiffer;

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

    public string? GetUserID() => user?.UserId;

    public bool PlayerHasProgressInCloud() => !string.IsNullOrEmpty(ProgressInCloudJSON);

    public virtual bool ShouldLoadCloudProgress(SaveProgressData localProgressData) => false;

    public virtual void UploadProgress() { }

    /// <summary>With a signed-in account and a cloud copy, compares the two.</summary>
    public virtual void ActDependingOnDate() { }

    /// <summary>Applies the cloud rule when a comparison is owed and the cloud copy was read.</summary>
    public virtual void CheckConnectionsErrorsAndSolveConflicts() { }

    public virtual bool IsConnectedToSignInService(SocialSignInService service) => false;

    /// <summary>The conflict panel's "keep this device's": backs up the cloud copy, uploads the local one, clears the conflict.</summary>
    public virtual void KeepLocalAfterConflict() { NeedToSolveConflict = false; }

    /// <summary>Keeps the cloud document already read in the data folder before a restart takes it; false when none could be kept.</summary>
    public virtual bool SaveCloudChoice() => false;

    /// <summary>The player's answer to the switch question (the provider's account belongs to another save).</summary>
    public virtual void AnswerAccountSwitch(bool doSwitch) { }
}
