/*
 * Starts a fresh cloud read when the application regains focus and holds uploads back until it has
 * been compared. Clearing reconciledFor closes UploadAllowed at once. In the metagame,
 * justReceivedFocusInMetagame makes each Update poll for the answer, for up to FocusCheckSeconds.
 * Elsewhere the comparison is only marked as owed and is settled on the return from a level.
 */
using Merrowby.Platform.Host;

// Regaining focus reads the cloud copy again; nothing goes up until it has been compared.
public partial class FirebaseManager
{
    /// <summary>The focus check in the cafe gives up after this long.</summary>
    public const float FocusCheckSeconds = 5f;

    public override void OnApplicationFocus(bool hasFocus)
    {
        // A second focus event during a running metagame check is dropped, so it neither restarts
        // the read nor resets the timer.
        if (!hasFocus || !firebaseInitialized || user == null || justReceivedFocusInMetagame) return;
        reconciledFor = null;
        StartRead(user.UserId);
        timeTryingToCheckProgress = 0;
        if (ScenesTransitionManager.instance?.inMetagame == true)
        {
            justReceivedFocusInMetagame = true;
            SocialEventsManager.FireStartSignInWorkflow();
        }
        else
        {
            var pm = ProgressManager.manager;
            if (pm != null) pm.PotentialSaveOnFocusRecovery = false;
            PendingCheckIfThereIsConflict = true;
        }
    }

    void ManageFocusReceived()
    {
        if (!justReceivedFocusInMetagame) return;
        var pm = ProgressManager.manager;
        if (!CheckedCloudProgress)
        {
            if (timeTryingToCheckProgress <= FocusCheckSeconds)
            {
                timeTryingToCheckProgress += Time.deltaTime;
                // The timer is tested again after adding the frame time: 4.99 plus 0.02 gives
                // 5.01, so the check ends in this same frame.
                if (timeTryingToCheckProgress <= FocusCheckSeconds) return;
            }
            EndFocusCheck(pm);
            // The read is not cancelled. A late answer is still taken in, while this flag keeps
            // uploads blocked until a comparison runs.
            PendingCheckIfThereIsConflict = true;
            return;
        }
        if (!lastReadOk)
        {
            EndFocusCheck(pm);
            PendingCheckIfThereIsConflict = true;
            return;
        }
        if (cloudRecord != null)
        {
            justReceivedFocusInMetagame = false;
            bool margin = pm != null && pm.PotentialSaveOnFocusRecovery;
            // True means a reload or a choice is now pending, so the sign-in workflow is not
            // reported as finished here.
            if (!CheckActionsNeeded(margin)) SocialEventsManager.FireFinishSignInWorkflow();
            if (pm != null) pm.PotentialSaveOnFocusRecovery = false;
            return;
        }
        EndFocusCheck(pm);
    }

    void EndFocusCheck(ProgressManager? pm)
    {
        justReceivedFocusInMetagame = false;
        if (pm != null) pm.PotentialSaveOnFocusRecovery = false;
        SocialEventsManager.FireFinishSignInWorkflow();
    }

    /// <summary>On the return from a level: the comparison owed since focus came back there, once the copy was read.</summary>
    public virtual void CheckConnectionsErrorsAndSolveConflicts()
    {
        if (firebaseInitialized && PendingCheckIfThereIsConflict && CheckedCloudProgress && lastReadOk && cloudRecord != null)
            CheckActionsNeeded(false);
    }
}
