using System.Collections;
using Merrowby.Platform;
using Merrowby.Platform.Host;

/// <summary>
/// Untold stories wait on the event of their trigger. Each subscription remembers the object it was made to, so
/// it is removed exactly once from that same object whatever the director's references say by then.
/// </summary>
public partial class StoryManager
{
    readonly Dictionary<Story, Action> triggerUnsubscribe = new();
    readonly List<Story> dueQueue = new();
    bool cafePresent;
    /// <summary>A story due while the task flow still plays its offer or execution; it starts once the flow is done.</summary>
    Story? waitingForFlow;
    Routine? flowWait;
    public const float FlowWaitSeconds = 30f;

    public bool IsSubscribed(Story story) => triggerUnsubscribe.ContainsKey(story);
    public int SubscribedCount => triggerUnsubscribe.Count;
    /// <summary>Stories due while another was told, in the order they became due.</summary>
    public IReadOnlyList<Story> QueuedStories => dueQueue;
    /// <summary>A story is told, or due and about to be.</summary>
    public bool StoryBusy => currentStory != null || waitingForFlow != null || (dueQueue.Count > 0 && cafePresent);

    public void SuscribeUntoldStoriesToTriggerEvents()
    {
        cafePresent = true;
        foreach (var s in untoldStories.ToArray())
        {
            s.tasksManager = tasksManager;
            SuscribeStoryToTriggerEvents(s);
        }
    }

    public void UnsuscribeUntoldStoriesFromTriggerEvents()
    {
        foreach (var s in triggerUnsubscribe.Keys.ToArray()) UnsuscribeStoryFromTriggerEvents(s);
    }

    public void UnsuscribeStoryFromTriggerEvents(Story story)
    {
        if (triggerUnsubscribe.Remove(story, out var off)) off();
    }

    public void SuscribeStoryToTriggerEvents(Story s)
    {
        if (triggerUnsubscribe.ContainsKey(s)) return;
        Action start = () => StartStory(s);
        Action check = () => { if (CheckTrigger(s)) StartStory(s); };
        switch (s.triggerType)
        {
            case StoryTriggerType.FirstTime:
                if (initGame is { } ig)
                {
                    InitGame.FirstTime h = () => start();
                    ig.OnFirstTime += h;
                    triggerUnsubscribe[s] = () => ig.OnFirstTime -= h;
                }
                break;
            case StoryTriggerType.LevelWon:
                if (initGame is { } ig2)
                {
                    InitGame.LevelEnded h = () => check();
                    ig2.OnLevelEnded += h;
                    triggerUnsubscribe[s] = () => ig2.OnLevelEnded -= h;
                }
                break;
            case StoryTriggerType.TaskExecuted:
                if (tasksManager is { } t1) { t1.OnExecuteTaskEnded += check; triggerUnsubscribe[s] = () => t1.OnExecuteTaskEnded -= check; }
                break;
            case StoryTriggerType.ProductTaskInitiated:
                if (tasksManager is { } t2) { t2.OnProductTaskInitiated += check; triggerUnsubscribe[s] = () => t2.OnProductTaskInitiated -= check; }
                break;
            case StoryTriggerType.TaskChecked:
                if (tasksManager is { } t3) { t3.OnCheckNextTaskEnded += check; triggerUnsubscribe[s] = () => t3.OnCheckNextTaskEnded -= check; }
                break;
            case StoryTriggerType.ZoneOpened:
                EventsManager.OnZoneOpened += check;
                triggerUnsubscribe[s] = () => EventsManager.OnZoneOpened -= check;
                break;
            case StoryTriggerType.DayStarted:
                EventsManager.OnDayStarted += check;
                triggerUnsubscribe[s] = () => EventsManager.OnDayStarted -= check;
                break;
            case StoryTriggerType.LevelPanelOpened:
                if (UIPanelManager.manager is { } ui)
                {
                    UIPanelManager.LevelPanelOpened h = () => check();
                    ui.OnLevelPanelOpened += h;
                    triggerUnsubscribe[s] = () => ui.OnLevelPanelOpened -= h;
                }
                break;
            case StoryTriggerType.FirstRewardAccepted:
                if (uiManager is { } hud) { hud.OnFirstRewardAccepted += start; triggerUnsubscribe[s] = () => hud.OnFirstRewardAccepted -= start; }
                break;
            case StoryTriggerType.DecorationLiveOpFirstTimeAvailable:
                EventsManager.OnDecorationLiveOpFirstTimeAvailable += start;
                triggerUnsubscribe[s] = () => EventsManager.OnDecorationLiveOpFirstTimeAvailable -= start;
                break;
            case StoryTriggerType.DecorationLiveOpPanelFirstTimeOpened:
                Action<LiveOpType> opened = type => { if (type == LiveOpType.Decoration) StartStory(s); };
                EventsManager.OnLiveOpPanelFirstTimeOpened += opened;
                triggerUnsubscribe[s] = () => EventsManager.OnLiveOpPanelFirstTimeOpened -= opened;
                break;
            default:
                Log.Error($"Story {s.id}: trigger {(int)s.triggerType} is unknown; the story never starts");
                break;
        }
    }

    /// <summary>The check of a trigger against the model; a missing identity matches nothing.</summary>
    public static bool CheckTrigger(Story s)
    {
        var pm = ProgressManager.manager;
        if (pm == null) return false;
        switch (s.triggerType)
        {
            case StoryTriggerType.LevelWon: return pm.lastWonLevelId == s.nLevel;
            case StoryTriggerType.TaskExecuted: return pm.lastCompletedTaskID != null && pm.lastCompletedTaskID.Equals(s.taskID);
            case StoryTriggerType.ProductTaskInitiated: return pm.lastInitiatedProductTaskID != null && pm.lastInitiatedProductTaskID.Equals(s.taskID);
            case StoryTriggerType.TaskChecked:
                var last = s.tasksManager?.lastTaskChecked ?? instance?.tasksManager?.lastTaskChecked;
                return last?.id != null && last.id.Equals(s.taskID);
            case StoryTriggerType.ZoneOpened: return pm.openZonesIDs.Count > 0 && pm.openZonesIDs[^1] == s.zoneID;
            case StoryTriggerType.DayStarted: return pm.currentDayID == s.dayID;
            case StoryTriggerType.LevelPanelOpened: return pm.currentLevel == s.nLevel;
            default: return true;
        }
    }

    /// <summary>
    /// Starts a story whose trigger came. A told story does nothing unless forced; while another story is told
    /// the new one waits once in the queue and starts when the current one ends.
    /// </summary>
    public void StartStory(Story story)
    {
        var pm = ProgressManager.manager;
        if (!story.force && pm != null && pm.toldStoriesIDs.Contains(story.id)) return;
        UnsuscribeStoryFromTriggerEvents(story);
        untoldStories.Remove(story);
        var busy = currentStory ?? waitingForFlow;
        if (busy != null)
        {
            if (!busy.Equals(story) && !dueQueue.Contains(story))
            {
                Log.Info($"Story {story.id} is due while story {busy.id} is told; it waits its turn");
                dueQueue.Add(story);
            }
            return;
        }
        if (FlowBusy())
        {
            // The flow that raised the trigger still has its own dialog and panels to finish; a story started
            // now would have its dialog hidden under it and wait for ever.
            waitingForFlow = story;
            flowWait = StartRoutine(StartWhenFlowDone(story));
            return;
        }
        BeginStory(story);
    }

    bool FlowBusy()
    {
        var tm = tasksManager;
        if (tm != null && tm.IsAlive && (tm.executingTask || tm.openingZone)) return true;
        return uiDialogManager != null && uiDialogManager.IsAlive && uiDialogManager.IsDialogShown();
    }

    IEnumerator StartWhenFlowDone(Story story)
    {
        float start = Time.time;
        while (FlowBusy() && cafePresent)
        {
            if (Time.time - start > FlowWaitSeconds)
            {
                Log.Warning($"Story {story.id}: the task flow did not finish within {FlowWaitSeconds} s; the story starts anyway");
                break;
            }
            yield return null;
        }
        flowWait = null;
        if (waitingForFlow != story) yield break;
        waitingForFlow = null;
        if (!cafePresent) { dueQueue.Insert(0, story); yield break; }
        BeginStory(story);
    }

    /// <summary>Leaving the cafe: a story still waiting on the flow keeps its turn, first in the queue.</summary>
    void SetAsideWaitingStory()
    {
        if (waitingForFlow == null) return;
        StopRoutine(flowWait);
        flowWait = null;
        dueQueue.Insert(0, waitingForFlow);
        waitingForFlow = null;
    }

    void BeginStory(Story story)
    {
        metagameAnimationManager?.mainCharacter?.SetCanIdle(false);
        metagameAnimationManager?.SetCanIdleZorir(false);
        uiTasksManager?.HideTaskThumbnails();
        RegisterCurrentStory(story, 0);
        PlayNextStoryStep(false);
    }

    /// <summary>Starts the first queued story when none is told and the cafe is there to tell it in.</summary>
    public bool StartQueuedStory()
    {
        if (currentStory != null || waitingForFlow != null || dueQueue.Count == 0 || !cafePresent) return false;
        var next = dueQueue[0];
        dueQueue.RemoveAt(0);
        BeginStory(next);
        return true;
    }
}
