using Merrowby.Platform;
using Merrowby.Platform.Services;

// Reading the account's cloud copy and acting on the one comparison.
public partial class FirebaseManager
{
    /// <summary>The checked record of <see cref="ProgressInCloudJSON"/>, so a comparison never parses it again.</summary>
    SaveProgressData? cloudRecord;
    /// <summary>The checked record of the cloud copy last read, or none.</summary>
    public SaveProgressData? CloudRecord => cloudRecord;
    /// <summary>The account whose copy this run has read and reconciled with the local progress; uploads go only to it.</summary>
    string? reconciledFor;
    bool readInFlight;
    bool lastReadOk;
    int readSeq;
    /// <summary>The last unusable cloud text seen, so it is backed up and logged once.</summary>
    string? malformedSeen;
    /// <summary>A cloud document chosen before the restart (cloud-choice.json), loaded instead of a new read.</summary>
    public string? ChosenCloudJSON;
    bool choiceToDelete;

    void ManageJustSignedIn()
    {
        if (!justSignedIn) return;
        justSignedIn = false;
        if (user != null) StartRead(user.UserId);
    }

    void StartRead(string userId)
    {
        int seq = ++readSeq;
        readInFlight = true;
        CheckedCloudProgress = false;
        if (cloudSaver == null) { ReadUserProgress(seq, userId, TreeResult.Fail(BackendErrorKind.Unavailable, "no tree")); return; }
        cloudSaver.GetUserData(userId, r => ReadUserProgress(seq, userId, r));
    }

    void ReadUserProgress(int seq, string userId, TreeResult r)
    {
        if (!Live || seq != readSeq || user?.UserId != userId) return;
        readInFlight = false;
        CheckedCloudProgress = true;
        lastReadOk = r.Ok;
        if (!r.Ok)
        {
            Log.Warning($"Cloud: reading the copy of account {Hash(userId)} failed ({r.Error}); the comparison stays owed");
            PendingCheckIfThereIsConflict = true;
            return;
        }
        if (r.RawJson == null)
        {
            ProgressInCloudJSON = null;
            cloudRecord = null;
            Reconciled(userId);
            if (playerLoggedInFromButton)
            {
                playerLoggedInFromButton = false;
                comingFromDeletingUser = false;
                Log.Info($"Cloud: account {Hash(userId)} has no cloud copy; this device's progress goes up");
                var (json, record) = LocalUpload();
                UploadNow(json, record);
            }
            return;
        }
        var checkedRecord = CloudDecision.CheckCloud(r.RawJson, out string problem);
        // A record that names another account was put under this node by someone else: it is never taken as this account's.
        if (checkedRecord != null && !string.IsNullOrEmpty(checkedRecord.lastConnectedUserID) && checkedRecord.lastConnectedUserID != userId)
        {
            problem = $"it is the record of account {Hash(checkedRecord.lastConnectedUserID)}";
            checkedRecord = null;
        }
        if (checkedRecord == null)
        {
            ProgressInCloudJSON = null;
            cloudRecord = null;
            playerLoggedInFromButton = false;
            comingFromDeletingUser = false;
            KeepLocalOverMalformed(userId, r.RawJson, problem);
            return;
        }
        ProgressInCloudJSON = r.RawJson;
        cloudRecord = checkedRecord;
        if (playerLoggedInFromButton)
        {
            playerLoggedInFromButton = false;
            comingFromDeletingUser = false;
            CheckActionsNeeded(false);
        }
    }

    /// <summary>A cloud value that is no usable progress never wins: it is kept once in backups/, then the local progress replaces it.</summary>
    void KeepLocalOverMalformed(string userId, string raw, string problem)
    {
        if (string.Equals(malformedSeen, raw, StringComparison.Ordinal) && reconciledFor == userId) return;
        if (!string.Equals(malformedSeen, raw, StringComparison.Ordinal))
            Log.Error($"Cloud: the copy of account {Hash(userId)} is not usable progress ({problem}); this device's progress is kept");
        malformedSeen = raw;
        if (CloudBackups.BackUpCloud(userId, raw) == null)
        {
            PendingCheckIfThereIsConflict = true;
            return;
        }
        Reconciled(userId);
    }

    void Reconciled(string userId)
    {
        reconciledFor = userId;
        PendingCheckIfThereIsConflict = false;
        var pm = ProgressManager.manager;
        if (pm == null) return;
        pm.LastConnectedUserID = userId;
        pm.progressData.lastConnectedUserID = userId;
    }

    /// <summary>This device's progress as last saved or loaded; read from the file before the progress exists. Null when unreadable.</summary>
    static SaveProgressData? LocalRecord()
    {
        var pm = ProgressManager.manager;
        if (pm != null && pm.progressInitialized)
        {
            // The record lags until the next save; the account it belongs to is the one known now.
            pm.progressData.lastConnectedUserID = pm.LastConnectedUserID;
            return pm.progressData;
        }
        var d = new SaveProgressData();
        return SaveProgress.ReadProgress(ref d) ? d : null;
    }

    /// <summary>This device's progress as an upload takes it: the record in memory and its text; no record before it is loaded.</summary>
    static (string json, SaveProgressData? record) LocalUpload()
    {
        var pm = ProgressManager.manager;
        return pm != null && pm.progressInitialized ? (pm.GetProgressJSON(), pm.progressData) : ("", null);
    }

    /// <summary>With a signed-in account and a cloud copy, compares the two.</summary>
    public virtual void ActDependingOnDate()
    {
        if (user != null && cloudRecord != null) CheckActionsNeeded(false);
    }

    /// <summary>Runs the comparison; true when it asks for a reload or a choice.</summary>
    public bool CheckActionsNeeded(bool margin)
    {
        PendingCheckIfThereIsConflict = false;
        if (user == null || cloudSaver == null) return false;
        if (cloudRecord == null)
        {
            if (lastReadOk) Reconciled(user.UserId);
            else PendingCheckIfThereIsConflict = true;
            return false;
        }
        var v = CloudDecision.Decide(LocalRecord(), cloudRecord, user.UserId, margin, cloudSaver.safetyMinutesForConflictDetection);
        return Apply(v);
    }

    bool Apply(CloudVerdict v)
    {
        if (user == null) return false;
        Log.Info($"Cloud: compared with the copy of account {Hash(user.UserId)}: {v.Action} ({v.Reason})");
        switch (v.Action)
        {
            case CloudAction.Nothing:
                Reconciled(user.UserId);
                // Inside the margin the cloud copy differs: the upload that replaces it keeps it first.
                backupCloudBeforeUpload = v.Reason != "same date";
                return false;
            case CloudAction.Reload:
                ConflictAccountsDiffer = false;
                GameReloadNeeded();
                SocialEventsManager.FireNeedToReloadGame();
                return true;
            case CloudAction.Conflict:
                ConflictAccountsDiffer = v.AccountsDiffer;
                ConflictResolvedNeeded();
                SocialEventsManager.FireProgressConflict();
                return true;
            default:
                return false;
        }
    }

    // ---- the start-up's choice ---------------------------------------------------------------------

    /// <summary>True when the cloud copy must replace the local progress; a conflict is left for the panels.</summary>
    public virtual bool ShouldLoadCloudProgress(SaveProgressData? localProgressData)
    {
        if (user == null || cloudRecord == null || cloudSaver == null) return false;
        var v = CloudDecision.Decide(localProgressData, cloudRecord, user.UserId, false, cloudSaver.safetyMinutesForConflictDetection);
        if (v.Action == CloudAction.Reload) return true;
        if (v.Action == CloudAction.Conflict) Apply(v);
        return false;
    }

    /// <summary>The document kept before a restart, when it is still usable; remembered for the loader.</summary>
    public bool TakeCloudChoice()
    {
        var text = CloudChoiceFile.Read();
        if (text == null) return false;
        choiceToDelete = true;
        if (CloudDecision.CheckCloud(text, out string problem) == null)
        {
            Log.Error($"Cloud: the kept cloud choice is not usable progress ({problem}); the local progress is kept");
            return false;
        }
        ChosenCloudJSON = text;
        return true;
    }

    /// <summary>The text the progress loader takes when the cloud copy is chosen.</summary>
    public string? ProgressToLoadJSON => ChosenCloudJSON ?? ProgressInCloudJSON;

    /// <summary>After the start-up loaded a cloud copy: compares it with the copy read, when there is one.</summary>
    public void CloudCopyLoaded()
    {
        if (user != null && CheckedCloudProgress && lastReadOk) CheckActionsNeeded(false);
    }

    /// <summary>Called after every successful save: the kept choice has done its work.</summary>
    public void ProgressSaved()
    {
        if (!choiceToDelete) return;
        choiceToDelete = false;
        ChosenCloudJSON = null;
        CloudChoiceFile.Delete();
    }

    // ---- the panels' calls ---------------------------------------------------------------------------

    /// <summary>Keeps the cloud document already read in the data folder before a restart takes it; false when none could be kept.</summary>
    public virtual bool SaveCloudChoice() => ProgressInCloudJSON != null && CloudChoiceFile.Write(ProgressInCloudJSON);

    /// <summary>The conflict panel's "keep this device's": backs up the cloud copy, uploads the local one once, clears the conflict.</summary>
    public virtual void KeepLocalAfterConflict()
    {
        NeedToSolveConflict = false;
        ConflictAccountsDiffer = false;
        PendingCheckIfThereIsConflict = false;
        if (user == null) return;
        string id = user.UserId;
        if (ProgressInCloudJSON != null && CloudBackups.BackUpCloud(id, ProgressInCloudJSON) == null)
        {
            PendingCheckIfThereIsConflict = true;
            return;
        }
        Reconciled(id);
        backupCloudBeforeUpload = false;
        int before = uploadsMade;
        ProgressManager.manager?.SavePlayerProgress();
        if (uploadsMade == before) UploadProgress();
    }
}
