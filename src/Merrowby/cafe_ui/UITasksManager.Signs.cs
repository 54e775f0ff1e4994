using System.Collections;

/// <summary>Signs over pending tasks, index-aligned with the pending lists by type, and the "New task" notice.</summary>
public partial class UITasksManager
{
    public readonly Dictionary<TaskType, List<OnClickOpenTaskPanel>> pendingTaskSignsByType = new()
    {
        [TaskType.Furniture] = new(), [TaskType.Management] = new(), [TaskType.Product] = new(),
        [TaskType.Zone] = new(), [TaskType.None] = new(),
    };

    /// <summary>Adds the task's sign and entry and announces it; the flow waits for it.</summary>
    public IEnumerator NewPendingTaskAvailable(Task task) { yield break; }
}
