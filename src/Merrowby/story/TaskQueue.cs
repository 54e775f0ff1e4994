using Merrowby.Platform.Host;
using Merrowby.Platform;
using System.Collections;
using System.Numerics;

namespace Merrowby.Metagame;

/// <summary>
/// Which task comes next: the pending tasks of each zone checked in order against their prerequisites, each
/// offered with its dialog and its sign.
/// </summary>
sealed class TaskQueue
{
    readonly TasksManager m;

    internal TaskQueue(TasksManager owner) { m = owner; }

    // The partners subscribed to, kept so the same ones are left even if the references change meanwhile.
    internal MetagameAnimationManager? subscribedDirector;

    internal UIDialogManager? subscribedPresenter;

    // ---- the candidate window ------------------------------------------------------------------------

    /// <summary>Appends the first task number after the last candidate that is neither executed nor pending.</summary>
    public void AddNextTask(int zone)
    {
        var pm = ProgressManager.manager;
        if (pm == null || !pm.nextTasksByZone.TryGetValue(zone, out var next) || next.Count == 0) return;
        int n = next[^1].id.nTask + 1;
        pm.DumpCollections();
        pm.prerequisitesIDsByZone.TryGetValue(zone, out var done);
        while (TasksManager.IsIn(done, zone, n) || TasksManager.IsIn(pm.pendingTasksIDs, zone, n)) n++;
        var t = AssetLoader.LoadTask(new TaskID(zone, n));
        if (t != null) next.Add(t);
    }

    /// <summary>Pending tasks of the zone that still count against the cap (executed ones wait for their panel's removal).</summary>
    public int PendingCount(int zone)
    {
        var pm = ProgressManager.manager;
        if (pm == null || !pm.pendingTasksByZone.TryGetValue(zone, out var pending)) return 0;
        pm.nPanelsToRemoveByZone.TryGetValue(zone, out int removing);
        return pending.Count - removing;
    }

    // ---- checks --------------------------------------------------------------------------------------

    /// <summary>Offers the next task of the zone, or (zone 0 or less) of the first open zone from zone 1 on that has one.</summary>
    public IEnumerator CheckNextTask(bool hideDialog, int zone)
    {
        m.taskAddedToPending = false;
        var pm = ProgressManager.manager;
        Task? offered = null;
        if (pm != null && zone <= 0)
        {
            // Zone 0 is the street: it never offers a task.
            for (int z = 1; z < pm.openZonesIDs.Count && !m.taskAddedToPending; z++)
                yield return CheckNextTask(hideDialog, z);
        }
        else if (pm != null && pm.nextTasksByZone.TryGetValue(zone, out var next) && PendingCount(zone) < m.maxPendingTaskByZone)
        {
            // A zone without collections is not open: it offers nothing.
            int p = -1;
            for (int k = 0; k < next.Count; k++)
                if (TasksManager.PrerequisitesMet(pm, next[k])) { p = k; break; }
            if (p >= 0)
            {
                var c = next[p];
                AddNextTask(zone);
                next.RemoveAt(p);
                offered = c;
                yield return AddNextTaskToTaskList(c, hideDialog);
            }
        }
        m.RaiseCheckNextTaskEnded();
        if (offered != null) AfterCheck(offered);
    }

    /// <summary>After an offer: the task list opens when the task asks for it, otherwise the cafe is the player's again.</summary>
    void AfterCheck(Task t)
    {
        var panels = UIPanelManager.manager;
        if (t.openTaskListAfterCheck && m.uiTasksManager != null)
        {
            m.uiTasksManager.closeTaskListButtonPresent = t.taskListAfterCheckCanBeClosed;
            panels?.DarkenScreen(null);
            m.uiTasksManager.OpenTaskList(false);
        }
        else if (panels != null) panels.metagameUIBlocked = false;
    }

    /// <summary>Offers up to n tasks of the zone, one after another; the thumbnails come together at the end.</summary>
    public IEnumerator CheckNTasks(int n, int zone)
    {
        var added = new List<Task>();
        var ui = m.uiTasksManager;
        bool thumbnailsHeld = n > 1 && ui != null && ui.showTaskThumbnail;
        if (n > 1 && ui != null) ui.showTaskThumbnail = false;
        int count = 0;
        m.taskAddedToPending = true;
        while (count < n && m.taskAddedToPending)
        {
            yield return CheckNextTask(false, zone);
            if (m.taskAddedToPending && m.lastTaskChecked != null)
            {
                added.Add(m.lastTaskChecked);
                count++;
            }
        }
        var panels = UIPanelManager.manager;
        if (count == 0)
        {
            // Nothing came: thumbnails must not stay off for the next offer.
            if (thumbnailsHeld && ui != null) ui.showTaskThumbnail = true;
            if (panels != null) panels.metagameUIBlocked = false;
            m.uiManager?.ShowAllUI();
            yield break;
        }
        m.tasksAddedToPending = true;
        if (ui != null && !ui.showTaskThumbnail)
        {
            ui.showTaskThumbnail = true;
            foreach (var t in added) if (t.showTaskThumbnail) ui.ShowTaskThumbnail(t);
        }
        var last = m.lastTaskChecked!;
        if (last.showUIAfterCheck)
        {
            if (panels != null) panels.metagameUIBlocked = false;
            m.uiManager?.ShowAllUI();
        }
        else if (!last.openTaskListAfterCheck) panels?.ShowStatusPanelTween();
        var presenter = m.dialogManager;
        if (presenter != null && presenter.IsAlive) presenter.StartRoutine(presenter.HideDialog());
    }

    /// <summary>Offers the first general task not yet executed nor pending, from its day on; no other is tried in its place.</summary>
    public IEnumerator CheckNextGeneralTask()
    {
        m.generalTaskAddedToPending = false;
        var pm = ProgressManager.manager;
        Task? candidate = null;
        if (pm != null)
        {
            pm.DumpCollections();
            pm.prerequisitesIDsByZone.TryGetValue(-1, out var done);
            foreach (var g in pm.pendingGeneralTasks)
            {
                if (g == null) continue;
                if ((done != null && done.Contains(g.id)) || pm.pendingTasksIDs.Contains(g.id)) continue;
                candidate = g;
                break;
            }
        }
        if (pm != null && candidate != null)
        {
            candidate.PopulateTextures();
            bool ready = pm.currentDayID >= candidate.neededDayID;
            foreach (var p in candidate.prerequisitesTasks) if (p != null && !pm.tasksExecuted.Contains(p)) ready = false;
            if (ready)
            {
                m.generalTaskAddedToPending = true;
                yield return AddNextTaskToTaskList(candidate, false);
                AfterGeneralOffer(pm, candidate);
            }
        }
        m.RaiseCheckNextTaskEnded();
    }

    void AfterGeneralOffer(ProgressManager pm, Task t)
    {
        var panels = UIPanelManager.manager;
        if (t.id.nTask == 0)
        {
            // The first general task opens its own panel, but only where the Management list really holds it.
            int index = pm.uiPendingTasksByType.TryGetValue(TaskType.Management, out var list) ? list.IndexOf(t) : -1;
            if (index >= 0 && m.uiManager != null) { m.uiManager.OpenTaskPanel(TaskType.Management, index, false); return; }
            Log.Error($"Cafe: general task {t.id} is not among the pending Management tasks; its panel is not opened.");
        }
        if (t.showUIAfterCheck)
        {
            if (panels != null) panels.metagameUIBlocked = false;
            m.uiManager?.ShowAllUI();
        }
        else panels?.ShowStatusPanelTween();
    }

    /// <summary>Replays the pre dialog of a task already pending whose offer was cut short; it is announced only if its sign is missing.</summary>
    public IEnumerator CheckTaskOnlyPreDialog(TaskID id)
    {
        var pm = ProgressManager.manager;
        var t = AssetLoader.LoadTask(id);
        if (pm == null || t == null)
        {
            Log.Error($"Cafe: the offer of task {id} cannot be replayed; its record does not load.");
            m.RaiseCheckNextTaskEnded();
            if (UIPanelManager.manager != null) UIPanelManager.manager.metagameUIBlocked = false;
            yield break;
        }
        int pendingOfType = pm.uiPendingTasksByType.TryGetValue(t.taskType, out var list) ? list.Count : 0;
        pm.RegisterAbandonedTask(true, true, false, id);
        if (id.zone != -1) MoveCameraToTask(t);
        var ui = m.uiTasksManager;
        int signs = ui != null && ui.pendingTaskSignsByType.TryGetValue(t.taskType, out var s) ? s.Count : -1;
        // Its sign not made yet means the offer was cut before the announcement.
        bool announce = ui != null && pendingOfType == signs + 1;
        if (TasksManager.HasDialog(t, false) && m.dialogManager != null && m.dialogManager.IsAlive)
            yield return m.PlayDialog(t, false, true, announce ? t : null);
        else if (announce)
            yield return Announce(t);
        pm.RegisterAbandonedTask(false, false, false, null);
        m.lastTaskChecked = t;
        m.RaiseCheckNextTaskEnded();
        AfterCheck(t);
    }

    // ---- the offer -----------------------------------------------------------------------------------

    /// <summary>Makes the task pending and plays its offer: camera, pre-animation, pre dialog or announcement.</summary>
    public IEnumerator AddNextTaskToTaskList(Task t, bool hideDialog)
    {
        var pm = ProgressManager.manager;
        if (pm == null) yield break;
        m.lastTaskChecked = t;
        pm.lastTaskCheckedID = t.id;
        m.uiManager?.HideAllUI(true);
        if (!pm.uiPendingTasksByType.TryGetValue(t.taskType, out var byType))
        {
            Log.Warning($"Cafe: task {t.id} is of kind {t.taskType}, which the task list does not show.");
            pm.uiPendingTasksByType[t.taskType] = byType = new List<Task>();
        }
        byType.Add(t);
        if (!pm.pendingTasksByZone.TryGetValue(t.id.zone, out var byZone)) pm.pendingTasksByZone[t.id.zone] = byZone = new List<Task>();
        byZone.Add(t);
        m.taskAddedToPending = true;
        if (UIPanelManager.manager != null) UIPanelManager.manager.metagameUIBlocked = true;
        pm.RegisterAbandonedTask(true, true, false, t.id);
        if (t.id.zone != -1) MoveCameraToTask(t);
        yield return m.RunAnimation(t.preAnimationData, t.id);
        pm.lastTaskAddedType = t.taskType;
        // Without a presenter the task is still announced, or it would be pending without a sign.
        if (TasksManager.HasDialog(t, false) && m.dialogManager != null && m.dialogManager.IsAlive) yield return m.PlayDialog(t, false, hideDialog, t);
        else yield return Announce(t);
        pm.RegisterAbandonedTask(false, false, false, null);
    }

    /// <summary>The task list's announcement of a new pending task, waited for within a limit.</summary>
    IEnumerator Announce(Task t)
    {
        var ui = m.uiTasksManager;
        var body = m.newPendingTaskAvailable != null ? m.newPendingTaskAvailable(t) : ui != null && ui.IsAlive ? ui.NewPendingTaskAvailable(t) : null;
        if (body == null) yield break;
        var run = m.StartRoutine(body);
        yield return TasksManager.Bounded(run, TasksManager.AnnounceWaitLimit, $"the announcement of task {t.id}");
    }

    void MoveCameraToTask(Task t)
    {
        var zm = m.ZoneManager(t.id.zone);
        if (m.cameraManager == null || zm == null || t.id.nTask < 0 || t.id.nTask >= zm.taskInfos.Count) return;
        var ti = zm.taskInfos[t.id.nTask];
        if (ti == null || !ti.IsAlive) return;
        m.cameraManager.MoveCamera(ti.GetCameraPoint(), 0);
    }
}
