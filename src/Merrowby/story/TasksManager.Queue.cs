using System.Collections;

/// <summary>The task queue: candidates per zone, offers, general tasks and the replay of an offer cut short.</summary>
public partial class TasksManager
{
    public int maxPendingTaskByZone = 4;
    public bool dialogEnded;
    public bool taskAddedToPending, generalTaskAddedToPending, tasksAddedToPending;
    public string playerInCashierKey1 = ConstantStrings.MetagameTranslationsPrefix + "player_in_cashier_1";
    public string playerInCashierKey2 = ConstantStrings.MetagameTranslationsPrefix + "player_in_cashier_2";
    public string playerInCashierKey3 = ConstantStrings.MetagameTranslationsPrefix + "player_in_cashier_3";

    public event Action? OnCheckNextTaskEnded, OnExecuteTaskEnded, OnProductTaskInitiated, OnPreExecuteTaskEnded;

    public void RaiseCheckNextTaskEnded() => OnCheckNextTaskEnded?.Invoke();
    public void RaiseExecuteTaskEnded() => OnExecuteTaskEnded?.Invoke();
    public void RaiseProductTaskInitiated() => OnProductTaskInitiated?.Invoke();
    public void RaisePreExecuteTaskEnded() => OnPreExecuteTaskEnded?.Invoke();

    public void OnDialogEnded() => dialogEnded = true;

    public void SuscribeToEvents() { }
    public void UnSuscribeFromEvents() { }

    public IEnumerator CheckNextTask(bool hideDialog, int zone) { yield break; }
    public IEnumerator CheckNTasks(int n, int zone) { yield break; }
    public IEnumerator CheckNextGeneralTask() { yield break; }
    public IEnumerator CheckTaskOnlyPreDialog(TaskID id) { yield break; }
    public void AddNextTask(int zone) { }
}
