using Merrowby.Platform;
using Merrowby.Platform.Services;

// The upload after a save: a hand-off of the text already written to the progress file.
public partial class FirebaseManager
{
    bool backupCloudBeforeUpload;
    int uploadsMade;
    Action<TreeResult>? onUploaded;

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
        UploadNow(LocalJson());
    }

    /// <summary>The save's own text: nothing is serialised twice.</summary>
    public void UploadProgress(string progressJson)
    {
        if (!UploadAllowed) return;
        UploadNow(progressJson);
    }

    void UploadNow(string progressJson)
    {
        if (cloudSaver == null || user == null) return;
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
