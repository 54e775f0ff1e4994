/*
 * Tells short authored stories in a StoryWorld and checks how the director carries each step from
 * its action to its end. The main theory takes kinds 0 to 18 through one path: tell a two-step
 * story, bring about the ending that belongs to the kind, then check that the second step is
 * current. Further tests cover a step that ends inside its own action, what a story's end leaves
 * blocked, the characters listed from dialogs, and the back key. Tests that build a world call
 * GameStatics.Reset first, because the managers and EventsManager hold static state that would
 * otherwise carry over.
 */
using Merrowby.Platform.Host;
using static Merrowby.Tests.Story.StoryWorld;

namespace Merrowby.Tests.Story;

/// <summary>Every step kind: its action, the event that ends it and the epilogue its end runs.</summary>
public class StoryStepTests
{
    /// <summary>
    /// Records what the name steps ask of the settings UI, so the theory can check which input was
    /// opened and how often it was closed without a real panel.
    /// </summary>
    sealed class FakeSettings : UISettingsManager
    {
        public bool Available = true;
        public readonly List<string> Opened = new();
        public int Closed;
        public override bool OpenNameInput(bool user, bool pig)
        {
            // The user flag alone decides the entry: "pig" is recorded whenever it is false,
            // whatever the second argument says.
            Opened.Add(user ? "user" : "pig");
            return Available;
        }
        public override void CloseNameInput() => Closed++;
    }

    /// <summary>
    /// Puts the fake in the static manager slot, which is how a name step reaches it; it has to be
    /// in place before the story is told.
    /// </summary>
    static FakeSettings Settings()
    {
        var s = new SceneObject("Settings").AddComponent<FakeSettings>();
        UISettingsManager.manager = s;
        return s;
    }

    /// <summary>
    /// Indexed by the number of the step kind: the director event that ends it, so kind 8 reads
    /// OnRingEnded and kind 18 OnGreetViewersEnded. Only the default case of the theory's switch
    /// reads it; kinds with a case of their own never look here.
    /// </summary>
    static readonly string[] SceneEvents =
    {
        "", "", "", "", "", "", "", "", "OnRingEnded", "OnCallEnded", "", "OnZorirRunsErrandEnded", "OnOpenZoneReminderEnded",
        "OnPiggyChosen", "OnZorirBringsPiggyEnded", "", "OnZorirPartyEnded", "", "OnGreetViewersEnded",
    };

    public static TheoryData<int> Kinds()
    {
        var d = new TheoryData<int>();
        // The bound equals the last index of SceneEvents. A new kind needs both extended, or one
        // handled by the default case would index past the array.
        for (int k = 0; k <= 18; k++) d.Add(k);
        return d;
    }

    /// <summary>
    /// The step under test comes first in story 40 and a step that ends by itself comes second, so
    /// the end of the first shows as currentEventIndex going from 0 to 1 while the story is still
    /// being told.
    /// </summary>
    [Theory, MemberData(nameof(Kinds))]
    public void Each_step_kind_runs_its_action_ends_on_its_event_and_runs_its_epilogue(int kind)
    {
        GameStatics.Reset();
        using var w = new StoryWorld();
        var settings = Settings();
        var ftue = new List<FTUE_STEP_NAME>();
        void OnFtue(FTUE_STEP_NAME n) => ftue.Add(n);
        // The event is static, so the finally block has to remove this handler even when an assert
        // throws; otherwise it would go on collecting during later tests.
        EventsManager.OnFTUEStep += OnFtue;
        try
        {
            // One step carries the data for every kind (zone, dialog, sentence, lesson,
            // animation), so the same setup serves all 19 runs and each action picks what it
            // needs.
            var step = Step((StoryStepType)kind);
            var lesson = new WaitingLesson();
            var line = new Dialog { name = "d", dialogLines = { new DialogLine { character = Character.Ziza, sentence = "Stories_List/Story3_1" } } };
            step.zone = 1;
            step.dialog = line;
            step.sentence = "Stories_List/Story3_1";
            step.tutorial = lesson;
            // Set for Dialog alone, because only a dialog's end lifts the block again.
            step.blockTogglesOfTaskList = kind == (int)StoryStepType.Dialog;
            step.animationData = new AnimationData();
            w.Pm.currentLevel = 2;
            // Starts hidden so that the CheckTask case can tell that the check's end really showed
            // the HUD.
            w.Hud.uiShown = false;
            var story = NewStory(40, StoryTriggerType.FirstTime, step, Step(StoryStepType.OpenChristmasEventPanel));
            w.Tell(story);
            // These three kinds have already ended when Tell returns, so the index may have moved
            // on. Every other kind must still be at 0, which shows that it waits for its ending.
            bool endsInAction = kind is (int)StoryStepType.CheckTask or (int)StoryStepType.Animation or (int)StoryStepType.OpenTaskListProductToggle;
            if (!endsInAction) Assert.Equal(0, w.Pm.currentEventIndex);

            switch ((StoryStepType)kind)
            {
                case StoryStepType.Level:
                case StoryStepType.OpenChristmasEventPanel:
                    // No trip can happen here and kind 17 has no end: both end on the next frame, with a log.
                    w.Step();
                    Assert.Contains(w.Log, l => l.Contains("ends by itself"));
                    break;
                case StoryStepType.OpenTaskList:
                    // The action itself reports this FTUE step; the list's closing, raised next,
                    // is what ends the step.
                    Assert.Contains(FTUE_STEP_NAME.Screen_Bloc_1, ftue);
                    w.Q.TaskUi.RaiseTaskListClosed();
                    break;
                case StoryStepType.CheckTask:
                    Assert.True(w.Hud.uiShown, "the check's end showed no HUD");
                    break;
                case StoryStepType.Animation:
                    Assert.True(w.Q.Panels.Ui.metagameUIBlocked);
                    break;
                case StoryStepType.Sentence:
                case StoryStepType.Dialog:
                    if (step.blockTogglesOfTaskList) Assert.True(w.Q.TaskUi.togglesBlocked);
                    // Plays up to 1999 frames and asks the presenter to continue on every 20th,
                    // leaving as soon as the index moves. A dialog that never ends drops out of
                    // the loop and fails on the index check after the switch.
                    for (int k = 1; k < 2000 && w.Pm.currentEventIndex == 0; k++)
                    {
                        w.Step();
                        if (k % 20 == 0) w.Q.Presenter.ContinueTextDialog();
                    }
                    if (step.blockTogglesOfTaskList) Assert.False(w.Q.TaskUi.togglesBlocked, "the dialog's end left the toggles blocked");
                    break;
                case StoryStepType.Tutorial:
                    Assert.Equal(1, lesson.Inits);
                    Assert.True(w.Director.CurrentTutorialHasOKButton() == lesson.hasOKButton);
                    // Nothing else in this run ends the lesson, so the advance checked below comes
                    // from this call.
                    lesson.End();
                    break;
                case StoryStepType.OpenNameInput:
                case StoryStepType.OpenPiggyNameInput:
                    // Single also fails if the input was opened twice or not at all. Of the two
                    // kinds that share this case, 7 asks for the user's name and the other for the
                    // pig's.
                    Assert.Equal(kind == 7 ? "user" : "pig", settings.Opened.Single());
                    if (kind == 7) settings.RaiseUserNameChanged(); else settings.RaiseGuineaPigNameChanged();
                    Assert.Equal(1, settings.Closed);
                    // The name-OK FTUE step belongs to the user's name only; naming the pig must
                    // not report it.
                    Assert.Equal(kind == 7, ftue.Contains(FTUE_STEP_NAME.Tutorial_Name_OK));
                    break;
                case StoryStepType.OpenTaskListProductToggle:
                    // The list reports itself opened from inside the action.
                    Assert.Equal(TaskType.Product, w.Pm.lastTaskAddedType);
                    break;
                default:
                    Assert.Equal(((StoryStepType)kind).ToString(), w.Director.Ran.Single());
                    // The ring and the call keep the metagame UI blocked while they play, so this
                    // has to be checked before their ending is raised.
                    if (kind is 8 or 9) Assert.True(w.Q.Panels.Ui.metagameUIBlocked);
                    Raise(w.Director, SceneEvents[kind]);
                    break;
            }
            // Every case arrives here with its first step ended, whether by an event, a frame or
            // its own action.
            Assert.Equal(1, w.Pm.currentEventIndex);
            Assert.Same(story.sequence[1], w.Pm.currentStep);
            Assert.False(w.Director.IsStepSubscribed(step), "the ended step still listens");
            // The second step ends by itself on the next frame, so two frames are enough for the
            // story to be told.
            w.Step(2);
            Assert.True(w.Told(40));
        }
        finally { EventsManager.OnFTUEStep -= OnFtue; }
    }

    /// <summary>
    /// With a single step, raising the ring's end finishes the step and the story in the same call,
    /// so all the end-of-story effects can be checked without stepping a frame.
    /// </summary>
    [Fact]
    public void A_toggle_block_outlives_every_step_but_a_dialog_and_a_one_step_story_ends_at_once()
    {
        GameStatics.Reset();
        using var w = new StoryWorld();
        var blocking = Step(StoryStepType.Ring);
        blocking.blockTogglesOfTaskList = true;
        var s = NewStory(41, StoryTriggerType.FirstTime, blocking);
        // The ring blocks the metagame UI; with this flag the story's end has to release it, while
        // the task list's toggles stay blocked.
        s.unlockUIAfterEnd = true;
        s.showNewZoneAttentionSignAtEnd = true;
        s.needsToBeInmediatlySaved = true;
        w.Tell(s);
        Raise(w.Director, "OnRingEnded");
        Assert.True(w.Told(41));
        Assert.True(w.Q.TaskUi.togglesBlocked, "only a dialog's end unblocks the toggles");
        Assert.False(w.Q.Panels.Ui.metagameUIBlocked);
        Assert.True(w.Pm.unseenTasksByType[TaskType.Furniture]);
        Assert.Equal(-1, w.Pm.currentStoryIndex);
        Assert.False(w.Pm.storyLoaded || w.Pm.storyInitiated);
    }

    /// <summary>
    /// No event is raised and no frame is stepped after Tell, so both checks must start and end
    /// within that one call. The director therefore has to be ready for a step's ending before it
    /// runs the step's action.
    /// </summary>
    [Fact]
    public void An_ending_raised_inside_the_action_still_advances()
    {
        GameStatics.Reset();
        using var w = new StoryWorld();
        // A zone with nothing to offer ends its check inside the action: each step starts the next from there.
        var s = NewStory(42, StoryTriggerType.FirstTime, Step(StoryStepType.CheckTask), Step(StoryStepType.CheckTask));
        s.sequence[0].zone = s.sequence[1].zone = 1;
        w.Tell(s);
        Assert.True(w.Told(42));
        Assert.Null(w.Pm.currentStep);
    }

    [Fact]
    public void The_characters_of_later_dialogs_are_listed_once_without_Ziza()
    {
        // Builds a dialog step with one line for each character given, in that order.
        static StoryStep D(params Character[] who)
        {
            var d = new Dialog();
            foreach (var c in who) d.dialogLines.Add(new DialogLine { character = c, sentence = "x" });
            return new StoryStep { stepType = StoryStepType.Dialog, dialog = d };
        }
        // The second argument is the index to start from, and that step is included: from 0 Father
        // is listed, from 1 he is not. Ziza and None are dropped, Mother's second dialog adds
        // nothing, the ring step has no dialog to read, and index 4, one past the end, gives an
        // empty list.
        var steps = new List<StoryStep> { D(Character.Father), D(Character.Ziza, Character.Mother, Character.None), new() { stepType = StoryStepType.Ring }, D(Character.Mother, Character.Friend) };
        Assert.Equal(new[] { Character.Father, Character.Mother, Character.Friend }, StoryManager.OtherCharactersInStoryDialogs(steps, 0));
        Assert.Equal(new[] { Character.Mother, Character.Friend }, StoryManager.OtherCharactersInStoryDialogs(steps, 1));
        Assert.Empty(StoryManager.OtherCharactersInStoryDialogs(steps, 4));
    }

    [Theory]
    [InlineData("list", true)]
    [InlineData("lesson with OK", true)]
    [InlineData("lesson without OK", false)]
    [InlineData("other step", false)]
    public void The_back_key_in_a_story_closes_its_list_or_ends_a_lesson_with_OK_and_does_nothing_else(string current, bool ends)
    {
        GameStatics.Reset();
        using var w = new StoryWorld();
        var ui = w.Q.Panels.Ui;
        ui.metagame = true;
        ui.uiManager = w.Hud;
        ui.uiTasksManager = w.Q.TaskUi;
        var lesson = new WaitingLesson { hasOKButton = current == "lesson with OK" };
        // Both lesson rows fall to the last arm and differ only in hasOKButton, set above.
        var step = current switch
        {
            "list" => Step(StoryStepType.OpenTaskList),
            "other step" => Step(StoryStepType.Ring),
            _ => new StoryStep { stepType = StoryStepType.Tutorial, tutorial = lesson },
        };
        // The story has one step, so Told(43) answers directly whether the back key ended that
        // step.
        var s = NewStory(43, StoryTriggerType.FirstTime, step);
        w.Tell(s);
        int closes = 0;
        void Count() => closes++;
        w.Q.TaskUi.OnTaskListClosed += Count;
        ui.ProcessBackButton();
        w.Q.TaskUi.OnTaskListClosed -= Count;
        // The list's close is the list step's end.
        Assert.Equal(ends, w.Told(43));
        // Exactly one closing must be raised: none would leave the step waiting, and a second
        // could reach listeners twice.
        if (current == "list") Assert.Equal(1, closes);
    }
}
