using System.Collections;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>The task list: every pending task by type, with its price and Execute, and the open-zone entry.</summary>
public partial class UITasksManager
{
    public RectTransform? taskListRectTransform;
    public bool closeTaskListButtonPresent = true;
    public bool showTaskThumbnail = true;
    /// <summary>The list opens on its first page next time.</summary>
    public bool toPrincipal;

    public event Action? OnTaskListOpened, OnTaskListClosed, OnOpenZoneButtonPressed;
    public void RaiseTaskListOpened() => OnTaskListOpened?.Invoke();
    public void RaiseTaskListClosed() => OnTaskListClosed?.Invoke();
    public void RaiseOpenZoneButtonPressed() => OnOpenZoneButtonPressed?.Invoke();

    public void StartUITasks() { }
    public void OpenTaskList(bool fromButton) { }
    public void CloseTaskList(bool fromButton) { }
    public void UpdateMultipleTaskPanel(int index, TaskType type) { }
    public void ShowTaskThumbnail(Task task) { }
    public void HideZoneThumbnail(bool hide) { }
    public void CreateOpenZoneButtons() { }
    public void DestroyOpenZoneButtons() { }
    public void OpenNextZone() { }

    /// <summary>Takes an executed task out of both pending lists (and its sign and entry).</summary>
    public void RemovePendingTask(TaskType type, int index)
    {
        var pm = ProgressManager.manager;
        if (pm == null || !pm.uiPendingTasksByType.TryGetValue(type, out var list) || index < 0 || index >= list.Count) return;
        var task = list[index];
        list.RemoveAt(index);
        if (pm.pendingTasksByZone.TryGetValue(task.id.zone, out var byZone)) byZone.Remove(task);
    }
}
