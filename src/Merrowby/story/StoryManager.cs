using System.Collections;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Metagame;

/// <summary>
/// The story director: untold stories wait on their triggers, one story is told at a time (a story due while
/// another is told waits its turn), each step runs and ends on its own event, and a story cut short by a kill
/// resumes at the step it was on. It lives in the loading scene and survives scene loads.
/// </summary>
public partial class StoryManager : Component
{
    static readonly EngineSlot<StoryManager?> instanceSlot = new();
    public static ref StoryManager? instance => ref instanceSlot.Ref;

    public InitGame? initGame;
    public TasksManager? tasksManager;
    public UITasksManager? uiTasksManager;
    public UIManager? uiManager;
    public MetagameAnimationManager? metagameAnimationManager;
    public UIDialogManager? uiDialogManager;
    public CanvasMemoryManager? canvasMemoryManager;
    public List<Story> untoldStories = new();
    /// <summary>Scene points handed over when zones 4 and 8 arrive.</summary>
    public Transform? partyConversation1, partyConversation2, partyConversation3;
    public List<Transform> greetViewersConversations = new();

    // Kept here only when no progress manager exists (isolated tests); the progress holds the real state.
    Story? ownStory;
    int ownEventIndex;

    public Story? currentStory
    {
        get => ProgressManager.manager is { } pm ? pm.currentStory : ownStory;
        set { if (ProgressManager.manager is { } pm) pm.currentStory = value; else ownStory = value; }
    }

    public int currentEventIndex
    {
        get => ProgressManager.manager is { } pm ? pm.currentEventIndex : ownEventIndex;
        set { if (ProgressManager.manager is { } pm) pm.currentEventIndex = value; else ownEventIndex = value; }
    }

    public StoryStep? currentStep => ProgressManager.manager?.currentStep ?? ownStep;
    StoryStep? ownStep;

    public override void Awake()
    {
        if (!PersistentSingleton.Claim(this, ref instance)) return;
    }

    public override void OnDestroy()
    {
        if (instance != this) return;
        UnsuscribeUntoldStoriesFromTriggerEvents();
        if (currentStep != null) UnSuscribeStep(currentStep);
        instance = null;
    }

    public void Load() => EventsManager.FireScriptLoadDone(name, true);
    public void Init() => EventsManager.FireScriptInitDone(name, true);

    public bool IsReady()
    {
        bool r = SceneObject.Alive(instance);
        EventsManager.FireScriptReadyDone(SceneObject.Alive(this) ? name : nameof(StoryManager), r);
        return r;
    }

    public void RegisterCurrentStory(Story story, int eventIndex)
    {
        currentStory = story;
        currentEventIndex = eventIndex;
        var pm = ProgressManager.manager;
        if (pm == null) return;
        pm.storyLoaded = true;
        pm.currentStoryIndex = story.id;
        pm.storyInitiated = true;
    }

    /// <summary>Leaving the cafe for a level: the step stops listening and no trigger can fire while a level runs.</summary>
    public void OnToLevel()
    {
        var step = currentStep;
        if (step != null) UnSuscribeStep(step);
        UnsuscribeUntoldStoriesFromTriggerEvents();
        cafePresent = false;
        SetAsideWaitingStory();
    }

    /// <summary>The cafe scene is going away by any path: nothing may stay subscribed to its objects.</summary>
    public void OnCafeLeft(InitGame cafe)
    {
        if (initGame != cafe) return;
        OnToLevel();
    }

    public const int StepOpenTaskList = 1, StepTutorial = 6;

    /// <summary>The type of the running story's current step; -1 while no step runs.</summary>
    public virtual int CurrentStepType() =>
        ProgressManager.manager is { storyInitiated: true } pm && pm.currentStep != null ? (int)pm.currentStep.stepType : -1;

    /// <summary>Whether the current tutorial step waits for its OK button.</summary>
    public virtual bool CurrentTutorialHasOKButton() =>
        currentStep is { stepType: StoryStepType.Tutorial, tutorial: { hasOKButton: true } };

    /// <summary>Ends the current tutorial step.</summary>
    public virtual void EndCurrentTutorial()
    {
        if (currentStep is { stepType: StoryStepType.Tutorial, tutorial: { } t }) t.End();
    }

    /// <summary>Runs a body one frame later on the director, which outlives the cafe scene.</summary>
    Routine NextFrame(Action body) => StartRoutine(NextFrameBody(body));

    static IEnumerator NextFrameBody(Action body)
    {
        yield return null;
        body();
    }
}
