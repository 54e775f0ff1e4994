using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;

namespace Merrowby.Metagame;

/// <summary>
/// The task queue: a sliding window of candidates per open zone, at most a few pending tasks per zone, the
/// offers (camera, pre-animation, pre dialog, announcement), general tasks, and the replay of an offer cut short.
/// </summary>
public partial class TasksManager
{
    Merrowby.Metagame.TaskQueue? queuePart;
    internal Merrowby.Metagame.TaskQueue queue => queuePart ??= new(this);

    public int maxPendingTaskByZone = 4;
    public bool dialogEnded;
    public bool taskAddedToPending, generalTaskAddedToPending, tasksAddedToPending;
    public string playerInCashierKey1 = ConstantStrings.MetagameTranslationsPrefix + "player_in_cashier_1";
    public string playerInCashierKey2 = ConstantStrings.MetagameTranslationsPrefix + "player_in_cashier_2";
    public string playerInCashierKey3 = ConstantStrings.MetagameTranslationsPrefix + "player_in_cashier_3";

    /// <summary>Longest wait for the task list's announcement of a new task.</summary>
    public const float AnnounceWaitLimit = 10;

    public event Action? OnCheckNextTaskEnded, OnExecuteTaskEnded, OnProductTaskInitiated, OnPreExecuteTaskEnded;

    public void RaiseCheckNextTaskEnded() => OnCheckNextTaskEnded?.Invoke();
    public void RaiseExecuteTaskEnded() => OnExecuteTaskEnded?.Invoke();
    public void RaiseProductTaskInitiated() => OnProductTaskInitiated?.Invoke();
    public void RaisePreExecuteTaskEnded() => OnPreExecuteTaskEnded?.Invoke();

    public void OnDialogEnded() => dialogEnded = true;

    public void SuscribeToEvents()
    {
        UnSuscribeFromEvents();
        queue.subscribedDirector = metagameAnimationManager;
        queue.subscribedPresenter = dialogManager;
        if (queue.subscribedDirector != null) queue.subscribedDirector.OnAnimationEnded += OnAnimationEnded;
        if (queue.subscribedPresenter != null) queue.subscribedPresenter.OnDialogEnded += OnDialogEnded;
    }

    public void UnSuscribeFromEvents()
    {
        if (queue.subscribedDirector != null) queue.subscribedDirector.OnAnimationEnded -= OnAnimationEnded;
        if (queue.subscribedPresenter != null) queue.subscribedPresenter.OnDialogEnded -= OnDialogEnded;
        queue.subscribedDirector = null;
        queue.subscribedPresenter = null;
    }

    public void AddNextTask(int zone) => queue.AddNextTask(zone);

    internal static bool IsIn(List<TaskID>? ids, int zone, int n)
    {
        if (ids == null) return false;
        foreach (var id in ids) if (id != null && id.zone == zone && id.nTask == n) return true;
        return false;
    }

    /// <summary>Every prerequisite is executed, each looked up in its own zone's list.</summary>
    internal static bool PrerequisitesMet(ProgressManager pm, Task t)
    {
        foreach (var p in t.prerequisitesTasks)
        {
            if (p == null) continue;
            if (!pm.prerequisitesIDsByZone.TryGetValue(p.zone, out var done) || !done.Contains(p)) return false;
        }
        return true;
    }

    public int PendingCount(int zone) => queue.PendingCount(zone);

    public IEnumerator CheckNextTask(bool hideDialog, int zone) => queue.CheckNextTask(hideDialog, zone);

    public IEnumerator CheckNTasks(int n, int zone) => queue.CheckNTasks(n, zone);

    public IEnumerator CheckNextGeneralTask() => queue.CheckNextGeneralTask();

    public IEnumerator CheckTaskOnlyPreDialog(TaskID id) => queue.CheckTaskOnlyPreDialog(id);

    public IEnumerator AddNextTaskToTaskList(Task t, bool hideDialog) => queue.AddNextTaskToTaskList(t, hideDialog);

    /// <summary>The announcement of a new pending task; the task list's own when none is given.</summary>
    public Func<Task, IEnumerator?>? newPendingTaskAvailable;

}
