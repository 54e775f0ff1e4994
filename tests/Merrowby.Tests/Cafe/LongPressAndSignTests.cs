/*
 * Plays long presses on a chair and taps on signs by calling their handlers directly and stepping
 * the host to let time pass. Press builds the scene the tests share: a CastWorld, the panel and
 * task UI managers, and an OnHoldChangeSprite wired to them. It also sets the static
 * UIPanelManager.manager, which Dispose clears again, so each test holds its Press in a using.
 */
using System.Numerics;
using Merrowby.Platform.Host;

namespace Merrowby.Tests.Cafe;

public class LongPressAndSignTests
{
    sealed class Press : IDisposable
    {
        public readonly CastWorld C = new();
        public readonly UIPanelManager Panels;
        public readonly UITasksManager UiTasks;
        public readonly OnHoldChangeSprite Hold;

        public Press(TaskID id)
        {
            Panels = new SceneObject("Panels").AddComponent<UIPanelManager>();
            UIPanelManager.manager = Panels;
            UiTasks = new SceneObject("UI").AddComponent<UITasksManager>();
            // Presses are accepted by default; the locked-tasks test turns this off before it
            // presses.
            C.Tasks.canChangeTask = true;
            Hold = new SceneObject("Chair").AddComponent<OnHoldChangeSprite>();
            Hold.tasksManager = C.Tasks;
            Hold.uiTasksManager = UiTasks;
            Hold.id = id;
            // The pointer's resting place. The timeline test later moves it 30 units to the right,
            // which is enough to break off a hold.
            C.W.Host.PointerMove(new Vector2(400, 300));
        }

        public void NoNextZone() => C.W.Progress.nextZone = null;
        /// <summary>
        /// Counts 60 frames to the second, so 1.1 seconds is 66 steps.
        /// </summary>
        public void Seconds(float s) => C.W.Host.Step((int)Math.Round(s * 60));
        public void Dispose() { UIPanelManager.manager = null; C.Dispose(); }
    }

    /// <summary>
    /// A time of -1 means the event never happens. Released at 0.45 s, nothing has been fetched; at
    /// 0.6 s the task is fetched but no text follows. A move at 0.7 s still cancels the text, while
    /// one at 0.85 s comes too late to stop it.
    /// </summary>
    [Theory]
    // release at, move at, arrows at the end, fetched, still holding, text shown
    [InlineData(0.45f, -1f, 0, false, false, false)]
    [InlineData(0.6f, -1f, 0, true, false, false)]
    [InlineData(-1f, 0.7f, 0, true, false, false)]
    [InlineData(-1f, 0.85f, 0, true, false, true)]
    [InlineData(-1f, -1f, 0, true, false, true)]
    public void The_long_press_timeline(float releaseAt, float moveAt, int arrowsAfter, bool fetched, bool holding, bool text)
    {
        // The menu board has no design options, so a long hold ends in the "cannot be changed" text.
        using var p = new Press(new TaskID(1, 11));
        p.Hold.OnPointerPress();
        int arrowsBeforeRelease = 0;
        for (int f = 1; f <= 90; f++)
        {
            p.C.W.Host.Step();
            float t = f / 60f;
            // Half a frame of tolerance makes the event fall on exactly one frame: 0.7 s is frame
            // 42 and 0.85 s is frame 51.
            if (moveAt > 0 && Math.Abs(t - moveAt) < 0.5f / 60) p.C.W.Host.PointerMove(new Vector2(430, 300));
            if (releaseAt > 0 && Math.Abs(t - releaseAt) < 0.5f / 60)
            {
                // Read before the release, because the arrows are gone again by the end of the
                // run.
                arrowsBeforeRelease = p.UiTasks.ArrowsShown;
                p.Hold.OnPointerRelease();
            }
        }
        if (releaseAt is > 0.4f and < 0.5f) Assert.Equal(2, arrowsBeforeRelease);
        Assert.Equal(arrowsAfter, p.UiTasks.ArrowsShown);
        Assert.Equal(fetched, p.Hold.taskLoaded);
        Assert.Equal(holding, p.Hold.holding);
        Assert.Equal(text, p.UiTasks.cannotBeChangedText != null);
    }

    [Fact]
    public void A_hold_lasts_its_second_of_time_at_slow_frames_too()
    {
        using var p = new Press(new TaskID(1, 11));
        p.Hold.OnPointerPress();
        // Eight frames of 0.05 s make 0.4 s, too short for the text. Fourteen more make 1.1 s,
        // which is enough, though only 22 frames have run: a hold counted in frames would fail
        // here.
        for (int f = 0; f < 8; f++) p.C.W.Host.Engine.Frame(0.05f); // 20 frames a second
        Assert.Null(p.UiTasks.cannotBeChangedText);
        for (int f = 0; f < 14; f++) p.C.W.Host.Engine.Frame(0.05f);
        Assert.NotNull(p.UiTasks.cannotBeChangedText);
    }

    [Fact]
    public void A_second_hold_while_the_text_is_up_shows_nothing_more_and_a_decoration_opens_its_slot()
    {
        // The menu board has no design options, so a long hold ends in the "cannot be changed" text.
        using var p = new Press(new TaskID(1, 11));
        p.Hold.OnPointerPress();
        p.Seconds(1.1f);
        var first = p.UiTasks.cannotBeChangedText;
        Assert.NotNull(first);
        // Pressed while the first text is still up: the same object must remain, and it must go on
        // its own schedule, not be renewed by the second hold.
        p.Hold.OnPointerPress();
        p.Seconds(1.1f);
        Assert.Same(first, p.UiTasks.cannotBeChangedText);
        p.Seconds(1);
        Assert.Null(p.UiTasks.cannotBeChangedText);

        // -1 shows that the callback has not run; afterwards it must hold the chair's
        // decoratedObjectType, 3.
        int opened = -1;
        p.Hold.isDecoration = true;
        p.Hold.decoratedObjectType = 3;
        p.Hold.openDecorationOptions = t => opened = t;
        p.Hold.OnPointerPress();
        p.Seconds(1.1f);
        Assert.Equal(3, opened);
        Assert.Null(p.UiTasks.cannotBeChangedText);
    }

    /// <summary>
    /// With canChangeTask off, a press is taken only if onlyCounterCanBeChanged is set and the task
    /// is 1-2. Task 1-3 is refused under the same flags.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1, 0, true)]
    [InlineData(false, false, 1, 2, false)]
    [InlineData(false, true, 1, 2, true)]
    [InlineData(false, true, 1, 3, false)]
    public void Only_the_counter_reacts_while_tasks_are_locked_for_the_counter_step(bool canChange, bool onlyCounter, int zone, int task, bool accepted)
    {
        using var p = new Press(new TaskID(zone, task));
        p.C.Tasks.canChangeTask = canChange;
        p.Panels.onlyCounterCanBeChanged = onlyCounter;
        p.Hold.OnPointerPress();
        Assert.Equal(accepted, p.Hold.holding);
    }

    [Fact]
    public void A_sign_tap_while_a_panel_blocks_the_world_changes_nothing_and_one_that_cannot_open_leaves_the_block_as_it_was()
    {
        using var p = new Press(new TaskID(1, 0));
        var ui = new SceneObject("UIManager").AddComponent<UIManager>();
        ui.tasksManager = p.C.Tasks;
        var sign = new SceneObject("Sign").AddComponent<OnClickOpenTaskPanel>();
        sign.uiManager = ui;
        sign.uiTasksManager = p.UiTasks;
        sign.taskID = new TaskID(1, 0);
        sign.taskType = TaskType.Furniture;
        sign.taskIndex = 0;
        p.Panels.metagameUIBlocked = true;
        sign.MouseDown();
        // The thumbnails staying up shows that the refused tap did not even begin to open a panel.
        Assert.True(p.UiTasks.taskThumbnailsShown);
        Assert.Null(ui.taskPanel);
        p.Panels.metagameUIBlocked = false;
        // No pending task at the sign's index: no panel, and the world is not left blocked.
        sign.MouseDown();
        Assert.False(p.Panels.metagameUIBlocked);
        var zone = new SceneObject("ZoneSign").AddComponent<OpenZoneSign>();
        zone.uiManager = ui;
        // With no next zone the zone sign has nothing to open, so its tap must not leave the world
        // blocked either.
        p.NoNextZone();
        zone.MouseDown();
        Assert.False(p.Panels.metagameUIBlocked);
        // A pending task opens its panel, and only then blocks the world.
        p.C.W.Progress.uiPendingTasksByType[TaskType.Furniture].Add(new Task { id = new TaskID(1, 0), nTokens = 1 });
        sign.MouseDown();
        Assert.True(p.Panels.metagameUIBlocked);
        Assert.True(p.Panels.IsOpened(ui.taskPanel));
    }
}
