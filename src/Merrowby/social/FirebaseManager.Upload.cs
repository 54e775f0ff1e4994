using Merrowby.Platform;
using Merrowby.Platform.Services;

// The upload after a save: a hand-off of the text already written to the progress file.
public partial class FirebaseManager
{
    bool backupCloudBeforeUpload;
    int uploadsMade;
    Action<TreeResult>? onUploaded;
    /// <summary>Why the last upload was held back, so it is logged once.</summary>
    string? refusedUpload;

    /// <summary>Uploads made in this run (tests and the keep-local button count them).</summary>
    public int UploadsMade => uploadsMade;

    /// <summary>
    /// Only to a signed-in account whose copy this run has read and compared, with no comparison, choice or reload
    /// pending and no read running.
    /// </summary>
    public bool UploadAllowed =>
        firebaseInitialized && cloudSaver != null && user != null && reconciledFor == user.UserId && !readInFlight &&
        !PendingCheckIfThereIsConflict && !NeedToSolveConflict && !NeedToReload && !justReceivedFocusInMetagame && pendingSwitch == null;

    public virtual void UploadProgress()
    {
        if (!UploadAllowed) return;
        var (json, record) = LocalUpload();
        UploadNow(json, record);
    }

    /// <summary>The save's own text and the record it was written from: nothing is serialised or parsed again.</summary>
    public void UploadProgress(string progressJson, SaveProgressData record)
    {
        if (!UploadAllowed) return;
        UploadNow(progressJson, record);
    }

    /// <summary>A record the cloud check would refuse (a new player's, never saved) stays here; the first real save goes up.</summary>
    void UploadNow(string progressJson, SaveProgressData? record)
    {
        if (cloudSaver == null || user == null) return;
        string? problem = record == null ? "not loaded" : CloudDecision.UploadProblem(progressJson, record);
        if (problem != null)
        {
            if (!string.Equals(problem, refusedUpload, StringComparison.Ordinal))
            {
                // A new player's record before its first save has no level and no date yet.
                if (record == null || record.currentLevel < 1)
                    Log.Info("Cloud: nothing has been saved on this device yet; the first save goes up");
                else Log.Error($"Cloud: this device's progress was not uploaded ({problem})");
            }
            refusedUpload = problem;
            return;
        }
        refusedUpload = null;
        if (backupCloudBeforeUpload && ProgressInCloudJSON != null)
        {
            if (CloudBackups.BackUpCloud(user.UserId, ProgressInCloudJSON) == null) return;
            backupCloudBeforeUpload = false;
        }
        uploadsMade++;
        cloudSaver.UploadLocalProgress(user.UserId, progressJson, onUploaded);
    }

    void OnUploaded(TreeResult r)
    {
        if (!r.Ok) Log.Warning($"Cloud: an upload failed ({r.Error}); the next save tries again");
    }
}
