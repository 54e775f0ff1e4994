using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

/// <summary>
/// Saves when the application loses focus (a window close delivers focus loss before quitting) and lets the
/// time-dependent state catch up when focus returns.
/// </summary>
public class OnFocusController : Component
{
    public LifesCounter? lifesCounter;
    bool savedSinceFocusLost;

    public override void Start()
    {
        lifesCounter ??= GetComponent<LifesCounter>();
    }

    public override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            savedSinceFocusLost = false;
            NotificationManager.CancelNotifications(false);
            (lifesCounter ??= GetComponent<LifesCounter>())?.UpdateLifes(false);
            var reward = LiveOpsLocator.GetPendingRewardLiveOp();
            if (reward != null) StartRoutine(reward.ReceiveReward());
        }
        else
        {
            OnLeaving();
            GameServices.Analytics?.Flush();
            GameServices.Tree?.Flush();
        }
    }

    public override void OnApplicationQuit()
    {
        // Quit normally follows a focus loss that already saved.
        if (!savedSinceFocusLost) OnLeaving();
        // The last save must be on disk before the process goes.
        SaveProgress.FlushWrites();
        GameServices.Analytics?.Flush();
        GameServices.Tree?.Flush();
    }

    void OnLeaving()
    {
        var level = RunningLevel.current;
        if (level != null && !level.IsFinished())
            level.StoreLevelDataForSendingEndGameEventInNextRun(Prefs.GetString(ConstantStrings.PlayerPrefs_SuccessLastPlayedLevel, ""));
        if (level != null && level.isTestLevel) return;
        var pm = ProgressManager.manager;
        // Before the progress exists there is nothing to save from.
        if (pm == null || !pm.progressInitialized) return;
        NotificationManager.ScheduleNotifications();
        pm.dateTimeOfExit = Clock.Now;
        var cloud = FirebaseManager.instance;
        if (cloud == null || (!cloud.NeedToSolveConflict && !cloud.NeedToReload))
        {
            pm.SavePlayerProgress();
            Prefs.SetInt(ConstantStrings.PlayerPrefs_DownloadFromCloud, 0);
            Prefs.Save();
        }
        savedSinceFocusLost = true;
    }
}
