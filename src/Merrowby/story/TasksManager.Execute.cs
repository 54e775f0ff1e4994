using System.Collections;
using Merrowby.Platform;
using Merrowby.Platform.Host;

/// <summary>Executing a task: the model first and saved once, then its animations, then the object takes its place.</summary>
public partial class TasksManager
{
    public bool animationEnded;

    /// <summary>Longest wait for one animation step before the flow goes on without it.</summary>
    public const float AnimationWaitLimit = 90;

    public void OnAnimationEnded() => animationEnded = true;

    public bool preExecuteTaskBlocked;

    /// <summary>Tokens of one execution: the whole price, or one step's share of it (truncated; no steps, nothing).</summary>
    public static int TaskCost(Task t) => t.isMultiple ? (t.nSteps == 0 ? 0 : t.nTokens / t.nSteps) : t.nTokens;

    public void PreExecuteTask(TaskType taskType, int nTask) { }
    public IEnumerator ExecuteTask(TaskType taskType, int taskIndex) { yield break; }
    public IEnumerator ExecuteTaskOnlyPostDialog(TaskID taskID) { yield break; }
    public IEnumerator EndProductTask(bool checkNextTasks) { yield break; }
    public void TaskCompleted(Task task, int option) { }
    public void InitProductCreation(Task productTask, int productTaskIndex) { }
    public void EndProductCreation() { }

    /// <summary>Takes the price, records and saves the task, and plays it. False when it cannot be executed now.</summary>
    public bool ExecuteTask(TaskID id)
    {
        var pm = ProgressManager.manager;
        var task = AssetLoader.LoadTask(id);
        if (pm == null || task == null || executingTask) return false;
        if (pm.tasksExecuted.Contains(id)) { Log.Warning($"Cafe: task {id} is already executed."); return false; }
        if (pm.tokens < task.nTokens) return false;
        var zm = ZoneManager(id.zone);
        if (zm == null || id.nTask < 0 || id.nTask >= zm.taskInfos.Count || zm.taskInfos[id.nTask] == null)
        {
            Log.Error($"Cafe: zone {id.zone} has no object for task {id}; it is not executed.");
            return false;
        }
        pm.tokens -= task.nTokens;
        pm.tasksExecuted.Add(id);
        pm.chosenOptions[id] = 0;
        pm.taskSpritesPaths[id] = new List<string>(SpritesOf(task));
        // A finished product earns, and its earnings are what bring customers in.
        if (task.taskType == TaskType.Product && task.product != null) pm.productEarnings.Add(task.product.benefitsPerDay);
        pm.lastCompletedTaskID = id;
        pm.SavePlayerProgress();
        executingTask = true;
        RefreshSigns();
        taskAtHand = task;
        chosenOption = 0;
        StartRoutine(ExecuteTaskRoutine(task, zm)).Finally(() => executingTask = false);
        return true;
    }

    IEnumerator ExecuteTaskRoutine(Task task, ZoneManager zm)
    {
        yield return PlayAnimation(task.animationData, task.id);
        yield return PlayAnimation(task.postAnimationData, task.id);
        RestoreTask(task, zm);
        metagameAnimationManager?.UpdateAllCharactersFloors(zm);
        EventsManager.FireTaskEnded();
        executingTask = false;
        RefreshSigns();
    }

    /// <summary>Runs one step and waits for its end report, bounded so a lost report cannot hold the cafe.</summary>
    public IEnumerator PlayAnimation(AnimationData? data, TaskID id)
    {
        var director = metagameAnimationManager;
        if (data == null || director == null) yield break;
        animationEnded = false;
        var run = director.StartRoutine(director.ProcessAnimation(data, id));
        float start = Time.time;
        while (!animationEnded)
        {
            if (Time.time - start > AnimationWaitLimit)
            {
                Log.Error($"Cafe: the animation of task {id} did not end; the task goes on.");
                run.Stop();
                break;
            }
            yield return null;
        }
    }
}
