using System.Reflection;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

namespace Merrowby.Tests.Story;

/// <summary>
/// The story director alone over the task queue's small world: the scenes and the lesson loads are left to the
/// test (a scene only records that it ran), so each step's ending event is raised by the test as its source would.
/// Use <see cref="Tell"/> to run one story, or a single step wrapped in a story, in isolation.
/// </summary>
internal sealed class StoryWorld : IDisposable
{
    public readonly QueueWorld Q;
    public readonly FakeDirector Director;
    public readonly InitGame Cafe;
    public readonly UIManager Hud;
    public readonly MetagameAnimationManager Animations;
    public readonly List<string> Log = new();

    public ProgressManager Pm => Q.Progress;

    /// <summary>A director whose scenes and lesson loads do nothing but note that they ran.</summary>
    internal sealed class FakeDirector : StoryManager
    {
        public readonly List<string> Ran = new();
        public override void Ring() => Ran.Add("Ring");
        public override void Call() => Ran.Add("Call");
        public override void ZorirRunsErrand() => Ran.Add("ZorirRunsErrand");
        public override void OpenZoneReminder(Dialog? dialog) => Ran.Add("OpenZoneReminder");
        public override void ChoosePiggy() => Ran.Add("ChoosePiggy");
        public override void ZorirBringsPiggy() => Ran.Add("ZorirBringsPiggy");
        public override void EnjoyZorirParty() => Ran.Add("EnjoyZorirParty");
        public override void GreetViewers() => Ran.Add("GreetViewers");
        public override void RunTutorialStep(StoryStep step, bool abandoned)
        {
            Ran.Add("Tutorial" + (abandoned ? " abandoned" : ""));
            step.tutorial?.Init(abandoned);
        }
    }

    /// <summary>A real lesson on the task-list button, which the world provides, so it waits until it is ended.</summary>
    internal sealed class WaitingLesson : MetagameTutorial
    {
        public int Inits;
        public WaitingLesson() { name = "Waiting"; tutorialTarget = TutorialTarget.TaskListButton; }
        public override void Init(bool abandoned)
        {
            Inits++;
            base.Init(abandoned);
        }
    }

    public StoryWorld()
    {
        Q = new QueueWorld();
        Merrowby.Platform.Log.Written += OnLog;
        StoryManager.instance = null;
        var hold = new SceneObject("StoryManager");
        Director = hold.AddComponent<FakeDirector>();
        StoryManager.instance = Director;
        // The cafe controller is only a source of its two events here: it never starts.
        var cafeObject = new SceneObject("Cafe");
        cafeObject.SetActive(false);
        Cafe = cafeObject.AddComponent<InitGame>();
        Hud = new SceneObject("Hud").AddComponent<UIManager>();
        Hud.taskListButtonRectTransform = new SceneObject("TaskListButton").AddComponent<RectTransform>();
        Animations = new SceneObject("Animations").AddComponent<MetagameAnimationManager>();
        Director.initGame = Cafe;
        Director.tasksManager = Q.Tasks;
        Director.uiTasksManager = Q.TaskUi;
        Director.uiManager = Hud;
        Director.uiDialogManager = Q.Presenter;
        Director.metagameAnimationManager = Animations;
        Pm.currentStoryIndex = -1;
        Pm.currentEventIndex = 0;
    }

    void OnLog(Merrowby.Platform.LogLevel level, string line) { lock (Log) Log.Add(line); }

    public static global::Story NewStory(int id, StoryTriggerType trigger, params StoryStep[] steps)
    {
        var s = new global::Story { id = id, triggerType = trigger, needsToBeInmediatlySaved = false };
        s.sequence.AddRange(steps);
        return s;
    }

    public static StoryStep Step(StoryStepType kind) => new() { stepType = kind };

    /// <summary>Adds the stories as untold and subscribes them, as the cafe does when it starts.</summary>
    public void Author(params global::Story[] stories)
    {
        Director.untoldStories.AddRange(stories);
        Director.SuscribeUntoldStoriesToTriggerEvents();
    }

    /// <summary>Starts a story at once, as its trigger would.</summary>
    public void Tell(global::Story s)
    {
        Director.untoldStories.Add(s);
        Director.StartStory(s);
    }

    public bool Told(int id) => Pm.toldStoriesIDs.Contains(id);

    public void Step(int frames = 1) => Q.Panels.Step(frames);

    /// <summary>Raises an event declared as a field-like event on the object (or its base types).</summary>
    public static void Raise(object owner, string eventName, params object?[] args)
    {
        for (var t = owner.GetType(); t != null; t = t.BaseType)
        {
            var f = t.GetField(eventName, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            if (f == null) continue;
            (f.GetValue(owner) as Delegate)?.DynamicInvoke(args);
            return;
        }
        throw new InvalidOperationException($"{owner.GetType().Name} has no event {eventName}");
    }

    public void Dispose()
    {
        Merrowby.Platform.Log.Written -= OnLog;
        Director.UnsuscribeUntoldStoriesFromTriggerEvents();
        StoryManager.instance = null;
        Q.Dispose();
    }
}
