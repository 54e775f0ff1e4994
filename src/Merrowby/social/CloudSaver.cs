using Merrowby.Platform;
using Merrowby.Platform.Services;

/// <summary>Reads and writes the account's cloud copy and holds the rule that compares it with the local progress.</summary>
public class CloudSaver
{
    public readonly IRealtimeTree databaseReference;
    /// <summary>A local copy saved this long after the cloud one, right after a video, is the same session's.</summary>
    public float safetyMinutesForConflictDetection = 3f;

    public CloudSaver(IRealtimeTree root) { databaseReference = root; }

    /// <summary>One read of the account's node; the answer comes on a later frame.</summary>
    public void GetUserData(string userId, Action<TreeResult> done) => databaseReference.Read(userId, done);

    /// <summary>Writes the already serialised progress as the node's whole value; the tree stores it off the frame.</summary>
    public void UploadLocalProgress(string userId, string progressJson, Action<TreeResult>? done) =>
        databaseReference.Write(userId, progressJson, done);

    public void RemoveUserData(string userId, Action<TreeResult>? done) => databaseReference.Remove(userId, done);

    public CloudVerdict CheckActionsNeeded(SaveProgressData? local, string? progressInCloud, string? userID, bool safetyMarginForConflictDetection) =>
        CloudDecision.Decide(local, progressInCloud, userID, safetyMarginForConflictDetection, safetyMinutesForConflictDetection);

    public bool ShouldLoadCloudProgress(SaveProgressData? localProgress, string? progressInCloudJSON, string? userID) =>
        CloudDecision.Decide(localProgress, progressInCloudJSON, userID, false, safetyMinutesForConflictDetection).Action == CloudAction.Reload;
}
