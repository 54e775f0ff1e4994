/*
 * Checks when the director starts an untold story. An authored story listens to its trigger's
 * event, starts if the model matches at the moment the event is raised, and queues if another
 * story is being told. Stories built with a WaitingLesson stay current until the test ends the
 * lesson, which leaves time to inspect the queue and the subscriptions; those with an
 * OpenChristmasEventPanel step end by themselves on the next frame. The last test counts the
 * handlers left on the events themselves, to show that trips to a level and back leave none
 * behind.
 */
using static Merrowby.Tests.Story.StoryWorld;

namespace Merrowby.Tests.Story;

/// <summary>Untold stories start on their trigger only when the model matches, one at a time.</summary>
public class StoryTriggerTests
{
    /// <summary>Each trigger: how the story is keyed, the model that matches, the one that does not, and its event.</summary>
    public static TheoryData<string> Triggers() => new()
    {
        "FirstTime", "LevelWon", "TaskExecuted", "ProductTaskInitiated", "TaskChecked", "ZoneOpened", "DayStarted",
        "LevelPanelOpened", "FirstRewardAccepted", "DecorationLiveOpFirstTimeAvailable", "DecorationLiveOpPanelFirstTimeOpened",
    };

    /// <summary>
    /// Gives a trigger's parts by name: key sets what the story waits for, model puts the world in
    /// a matching (true) or other (false) state, and raise fires the event. For LevelWon the story
    /// waits for level 3, and the model sets the last won level to 3 or 2. Triggers whose model
    /// does nothing start on the event alone. A name listed in Triggers without an arm here throws,
    /// so its test fails instead of passing unchecked.
    /// </summary>
    static (StoryTriggerType type, Action<global::Story> key, Action<StoryWorld, bool> model, Action<StoryWorld> raise) Case(string name) => name switch
    {
        "FirstTime" => (StoryTriggerType.FirstTime, _ => { }, (_, _) => { }, w => Raise(w.Cafe, "OnFirstTime")),
        "LevelWon" => (StoryTriggerType.LevelWon, s => s.nLevel = 3, (w, m) => w.Pm.lastWonLevelId = m ? 3 : 2, w => Raise(w.Cafe, "OnLevelEnded")),
        "TaskExecuted" => (StoryTriggerType.TaskExecuted, s => s.taskID = new TaskID(1, 2),
            (w, m) => w.Pm.lastCompletedTaskID = m ? new TaskID(1, 2) : new TaskID(1, 3), w => Raise(w.Q.Tasks, "OnExecuteTaskEnded")),
        "ProductTaskInitiated" => (StoryTriggerType.ProductTaskInitiated, s => s.taskID = new TaskID(1, 4),
            (w, m) => w.Pm.lastInitiatedProductTaskID = m ? new TaskID(1, 4) : null, w => Raise(w.Q.Tasks, "OnProductTaskInitiated")),
        "TaskChecked" => (StoryTriggerType.TaskChecked, s => s.taskID = new TaskID(1, 5),
            (w, m) => w.Q.Tasks.lastTaskChecked = m ? AssetLoader.LoadTask(new TaskID(1, 5)) : null, w => Raise(w.Q.Tasks, "OnCheckNextTaskEnded")),
        // Only the zone opened last counts, even when the story's zone is open already.
        "ZoneOpened" => (StoryTriggerType.ZoneOpened, s => s.zoneID = 2,
            (w, m) => w.Pm.openZonesIDs = m ? new List<int> { 0, 1, 2 } : new List<int> { 0, 2, 1 }, _ => EventsManager.FireZoneOpened()),
        "DayStarted" => (StoryTriggerType.DayStarted, s => s.dayID = 1, (w, m) => w.Pm.currentDayID = m ? 1 : 0, _ => EventsManager.FireDayStarted()),
        "LevelPanelOpened" => (StoryTriggerType.LevelPanelOpened, s => s.nLevel = 8, (w, m) => w.Pm.currentLevel = m ? 8 : 9,
            w => Raise(w.Q.Panels.Ui, "OnLevelPanelOpened")),
        "FirstRewardAccepted" => (StoryTriggerType.FirstRewardAccepted, _ => { }, (_, _) => { }, w => w.Hud.RaiseFirstRewardAccepted()),
        "DecorationLiveOpFirstTimeAvailable" => (StoryTriggerType.DecorationLiveOpFirstTimeAvailable, _ => { }, (_, _) => { },
            _ => EventsManager.FireOnDecorationLiveOpFirstTimeAvailable()),
        "DecorationLiveOpPanelFirstTimeOpened" => (StoryTriggerType.DecorationLiveOpPanelFirstTimeOpened, _ => { }, (_, _) => { },
            _ => EventsManager.FireOnLiveOpPanelFirstTimeOpened(LiveOpType.Decoration)),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// A story with one lesson step, which stays current until the test ends the lesson.
    /// </summary>
    static global::Story Waiting(int id, StoryTriggerType type) => NewStory(id, type, WithLesson(Step(StoryStepType.Tutorial)));

    /// <summary>
    /// Returns the step it was given, so it can be used inline. Each step gets a lesson of its own,
    /// so ending one or counting its Inits concerns one story only.
    /// </summary>
    static StoryStep WithLesson(StoryStep s) { s.tutorial = new WaitingLesson(); return s; }

    /// <summary>
    /// Raises the event first with a model that does not match and then with one that does, in the
    /// same world, so the second raise also proves that the first left the story listening.
    /// </summary>
    [Theory, MemberData(nameof(Triggers))]
    public void A_trigger_starts_its_story_only_when_the_model_matches(string trigger)
    {
        GameStatics.Reset();
        using var w = new StoryWorld();
        var (type, key, model, raise) = Case(trigger);
        var s = Waiting(7, type);
        // The key is set before Author hands the story to the world, so the story is complete by
        // the time it listens for its trigger.
        key(s);
        w.Author(s);
        // These four triggers have no model to mismatch: a first raise would start the story at
        // once, so the negative half is skipped for them. A new trigger with an empty model in
        // Case has to be added here too.
        bool conditional = type is not (StoryTriggerType.FirstTime or StoryTriggerType.FirstRewardAccepted
            or StoryTriggerType.DecorationLiveOpFirstTimeAvailable or StoryTriggerType.DecorationLiveOpPanelFirstTimeOpened);
        if (conditional)
        {
            model(w, false);
            raise(w);
            Assert.Null(w.Pm.currentStory);
            Assert.True(w.Director.IsSubscribed(s), "a trigger that did not match unsubscribed its story");
        }
        model(w, true);
        raise(w);
        Assert.Same(s, w.Pm.currentStory);
        Assert.True(w.Pm.storyLoaded && w.Pm.storyInitiated);
        // A started story gives up its trigger and leaves the untold list, so the same event
        // cannot start it twice.
        Assert.False(w.Director.IsSubscribed(s));
        Assert.DoesNotContain(s, w.Director.untoldStories);
        // A second raise of the same event does not start it again.
        raise(w);
        // The lesson is still up, so a story triggered again would have to wait in the queue; an
        // empty queue shows it was not.
        Assert.Empty(w.Director.QueuedStories);
    }

    /// <summary>
    /// Both stories wait in one world, and neither may start: the panel event carries the live
    /// event's type, which has to be Decoration, and the task check may end with no task at all.
    /// </summary>
    [Fact]
    public void Other_live_event_panels_and_a_missing_checked_task_start_nothing()
    {
        GameStatics.Reset();
        using var w = new StoryWorld();
        var panel = Waiting(9, StoryTriggerType.DecorationLiveOpPanelFirstTimeOpened);
        var checkedTask = Waiting(10, StoryTriggerType.TaskChecked);
        checkedTask.taskID = new TaskID(1, 5);
        w.Author(panel, checkedTask);
        foreach (LiveOpType t in Enum.GetValues<LiveOpType>())
            if (t != LiveOpType.Decoration) EventsManager.FireOnLiveOpPanelFirstTimeOpened(t);
        // The story is keyed to task (1, 5). With no last checked task the comparison must simply
        // fail to match, without throwing.
        w.Q.Tasks.lastTaskChecked = null;
        Raise(w.Q.Tasks, "OnCheckNextTaskEnded");
        Assert.Null(w.Pm.currentStory);
    }

    [Fact]
    public void A_told_story_plays_again_only_when_forced_and_is_then_told_twice()
    {
        GameStatics.Reset();
        using var w = new StoryWorld();
        var once = NewStory(3, StoryTriggerType.DayStarted, Step(StoryStepType.OpenChristmasEventPanel));
        var forced = NewStory(4, StoryTriggerType.DayStarted, Step(StoryStepType.OpenChristmasEventPanel));
        forced.dayID = 2;
        forced.force = true;
        // Both stories count as told before they are authored; only the force flag sets them
        // apart.
        w.Pm.toldStoriesIDs.AddRange(new[] { 3, 4 });
        w.Author(once, forced);
        w.Pm.currentDayID = 0;
        EventsManager.FireDayStarted();
        Assert.Null(w.Pm.currentStory);
        Assert.True(w.Director.IsSubscribed(once), "a told story stays waiting on its trigger");
        // Day 2 is the day the forced story is keyed to, so this raise starts it although its id
        // is already in the told list.
        w.Pm.currentDayID = 2;
        EventsManager.FireDayStarted();
        Assert.Same(forced, w.Pm.currentStory);
        // Its only step ends by itself on the next frame. The end appends the id again without
        // looking for a duplicate, so 4 appears twice.
        w.Step(2);
        Assert.Equal(new[] { 3, 4, 4 }, w.Pm.toldStoriesIDs);
    }

    /// <summary>
    /// Three lesson stories hold the director in turn, so the order of starting can be followed
    /// from the queue to the told list. No frame is stepped: each End has to finish one story and
    /// start the next within the same call.
    /// </summary>
    [Fact]
    public void Stories_due_together_or_while_another_is_told_wait_their_turn_in_order()
    {
        GameStatics.Reset();
        using var w = new StoryWorld();
        var first = NewStory(20, StoryTriggerType.ZoneOpened, WithLesson(Step(StoryStepType.Tutorial)));
        var second = NewStory(21, StoryTriggerType.DayStarted, WithLesson(Step(StoryStepType.Tutorial)));
        var third = NewStory(22, StoryTriggerType.ZoneOpened, WithLesson(Step(StoryStepType.Tutorial)));
        // Both zone stories wait for zone 2, which must stand last in openZonesIDs to count as
        // just opened.
        first.zoneID = third.zoneID = 2;
        w.Author(first, second, third);
        w.Pm.openZonesIDs = new List<int> { 0, 1, 2 };
        w.Pm.currentDayID = 0;
        // Both zone stories are due on one raise: the earlier in the list starts, the later queues, and the
        // day story due during the first queues behind it.
        EventsManager.FireZoneOpened();
        EventsManager.FireDayStarted();
        Assert.Same(first, w.Pm.currentStory);
        Assert.Equal(new[] { 22, 21 }, w.Director.QueuedStories.Select(s => s.id));
        // The first step keeps its own subscription only.
        Assert.True(w.Director.IsStepSubscribed(first.sequence[0]));
        // Queued stories have given up their triggers as well as the running one, so a repeated
        // event cannot queue them twice. This count leaves out the running step's own
        // subscription, which the line above shows is still there.
        Assert.Equal(0, w.Director.SubscribedCount);

        first.sequence[0].tutorial!.End();
        // Story 22 comes before 21 although it stands later in the authored list, because the
        // queue keeps the order in which stories fell due.
        Assert.Same(third, w.Pm.currentStory);
        // The lesson is set up once, when its story leaves the queue; waiting there must not start
        // it.
        Assert.Equal(1, ((WaitingLesson)third.sequence[0].tutorial!).Inits);
        third.sequence[0].tutorial!.End();
        second.sequence[0].tutorial!.End();
        Assert.Equal(new[] { 20, 22, 21 }, w.Pm.toldStoriesIDs);
        Assert.Null(w.Pm.currentStory);
        Assert.False(w.Pm.storyLoaded);
        // A lesson ended a second time does not end the next story's step.
        first.sequence[0].tutorial!.End();
        // Still three: the late ending adds no id to the told list.
        Assert.Equal(3, w.Pm.toldStoriesIDs.Count);
    }

    /// <summary>
    /// Story 30 is held on its open task list while 31 and 32 wait on their triggers, so leaving
    /// has to drop both sorts of subscription: the running step's and the untold stories'.
    /// </summary>
    [Fact]
    public void Leaving_for_a_level_removes_every_subscription_with_no_leak_over_round_trips()
    {
        GameStatics.Reset();
        using var w = new StoryWorld();
        var running = NewStory(30, StoryTriggerType.FirstTime, Step(StoryStepType.OpenTaskList), Step(StoryStepType.Dialog));
        var waiting = NewStory(31, StoryTriggerType.TaskExecuted, Step(StoryStepType.OpenChristmasEventPanel));
        waiting.taskID = new TaskID(1, 1);
        var zone = NewStory(32, StoryTriggerType.ZoneOpened, Step(StoryStepType.OpenChristmasEventPanel));
        zone.zoneID = 2;
        w.Author(running, waiting, zone);
        Raise(w.Cafe, "OnFirstTime");
        // The baseline is taken with both waiting stories subscribed. It may include handlers of
        // other listeners, so the later checks compare against it and not against a fixed number.
        int zoneHandlers = StaticHandlers("OnZoneOpened"), taskHandlers = Handlers(w.Q.Tasks, "OnExecuteTaskEnded");
        for (int trip = 0; trip < 10; trip++)
        {
            // Each trip must remove everything, and the call at the end of the loop puts back the
            // untold stories' triggers only. One handler left behind per trip would show as ten
            // extra after the loop.
            w.Director.OnToLevel();
            Assert.False(w.Director.IsStepSubscribed(running.sequence[0]));
            Assert.Equal(0, w.Director.SubscribedCount);
            w.Director.SuscribeUntoldStoriesToTriggerEvents();
        }
        Assert.Equal(zoneHandlers, StaticHandlers("OnZoneOpened"));
        Assert.Equal(taskHandlers, Handlers(w.Q.Tasks, "OnExecuteTaskEnded"));
        w.Director.OnToLevel();
        // Leaving without subscribing again takes away exactly one handler from each event, since
        // one story waits on each.
        Assert.Equal(zoneHandlers - 1, StaticHandlers("OnZoneOpened"));
        Assert.Equal(taskHandlers - 1, Handlers(w.Q.Tasks, "OnExecuteTaskEnded"));
        // The list closing in the level (or after) does not advance the story.
        w.Q.TaskUi.RaiseTaskListClosed();
        // The list's closing would normally end the OpenTaskList step and move the index to 1; it
        // stays at 0 because leaving removed the step's listener.
        Assert.Equal(0, w.Pm.currentEventIndex);
    }

    /// <summary>
    /// C# keeps the delegate of a field-like event in a private field of the same name, read here
    /// by reflection. An event without handlers holds null and counts as 0. GetField does not
    /// return private fields of a base class, so the owner's own type has to declare the event;
    /// with a wrong or renamed event the lookup gives null and the call throws.
    /// </summary>
    static int Handlers(object owner, string name) =>
        (owner.GetType().GetField(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(owner) as Delegate)?.GetInvocationList().Length ?? 0;

    /// <summary>
    /// The same count for a static event of EventsManager, where null again means no handlers.
    /// </summary>
    static int StaticHandlers(string name) =>
        GameStatics.Handlers(typeof(EventsManager), name)?.GetInvocationList().Length ?? 0;
}
