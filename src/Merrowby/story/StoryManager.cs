using System.Collections;
using Merrowby.Platform.Host;

/// <summary>
/// The stories and their steps. Until the story flow exists it keeps the references the cafe hands it,
/// answers the start-up protocol, and starts no story.
/// </summary>
public partial class StoryManager : Component
{
    public static StoryManager? instance;

    public InitGame? initGame;
    public TasksManager? tasksManager;
    public UITasksManager? uiTasksManager;
    public UIManager? uiManager;
    public MetagameAnimationManager? metagameAnimationManager;
    public UIDialogManager? uiDialogManager;
    public CanvasMemoryManager? canvasMemoryManager;
    public List<Story> untoldStories = new();
    public Story? currentStory;
    /// <summary>Scene points handed over when zones 4 and 8 arrive.</summary>
    public Transform? partyConversation1, partyConversation2, partyConversation3;
    public List<Transform> greetViewersConversations = new();
    public int currentEventIndex;
    readonly HashSet<Story> subscribed = new();

    public override void Awake()
    {
        if (!PersistentSingleton.Claim(this, ref instance)) return;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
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
    }

    public void SuscribeUntoldStoriesToTriggerEvents()
    {
        foreach (var s in untoldStories) subscribed.Add(s);
    }

    public void UnsuscribeStoryFromTriggerEvents(Story story) => subscribed.Remove(story);

    public bool IsSubscribed(Story story) => subscribed.Contains(story);

    /// <summary>Leaving the cafe: nothing may trigger a story while a level runs.</summary>
    public void OnToLevel() => subscribed.Clear();

    public void PlayNextStoryStep(bool abandoned) { }

    public const int StepOpenTaskList = 1, StepTutorial = 6;

    /// <summary>The type of the running story's current step; -1 while no step runs.</summary>
    public virtual int CurrentStepType() => -1;

    /// <summary>Whether the current tutorial step waits for its OK button.</summary>
    public virtual bool CurrentTutorialHasOKButton() => false;

    /// <summary>Ends the current tutorial step.</summary>
    public virtual void EndCurrentTutorial() { }
}
