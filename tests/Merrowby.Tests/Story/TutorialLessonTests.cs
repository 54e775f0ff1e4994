/*
 * Runs lessons in a booted cafe and checks what they show, what ends them and what they put back.
 * A test takes its world from Cafe(), builds a lesson with Lesson() and starts it through the
 * director with Run(), which hands back a live count of endings. It then steps frames until the
 * lesson runs or has its target, and ends it by a tap, an event or a direct call. The panels, HUD
 * and director are reached through static instances that the boot fills, so Cafe() must come
 * before any helper that reads them. The last two tables check the box and arrow placement without
 * a cafe.
 */
using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Story;

/// <summary>The cafe lessons on a booted cafe: widgets, targets, endings, and everything put back.</summary>
public class TutorialLessonTests
{
    static UIPanelManager Panels => UIPanelManager.manager!;
    static UIManager Hud => Panels.uiManager!;
    static UITasksManager List => Hud.GetComponent<UITasksManager>()!;
    static StoryManager Director => StoryManager.instance!;

    internal static StartupWorld Cafe()
    {
        var w = new StartupWorld();
        w.BootToPlayedCafe();
        // Lessons start from a known state, with the HUD shown and no panel open; later checks on
        // the open panels rely on it. The limit of 600 frames turns a stuck boot into a failure
        // instead of a hang.
        Assert.True(w.StepUntil(() => Hud.buttonsShown && Panels.LastOpenedPanel() == null, 600), "the cafe never gave the HUD back");
        var cafe = w.Cafe!;
        // The director gets the same live objects that the asserts read, so a lesson's changes can
        // be seen through Hud and List.
        Director.uiManager = Hud;
        Director.uiTasksManager = List;
        Director.canvasMemoryManager = cafe.canvasMemoryManager;
        return w;
    }

    /// <summary>
    /// The author callback runs last, so it can override the defaults set here, the text included.
    /// </summary>
    internal static MetagameTutorial Lesson(TutorialTarget target, Action<MetagameTutorial>? author = null)
    {
        var t = new MetagameTutorial { name = "Fixture" + target, text = "Tutorial/TaskListButton", tutorialTarget = target };
        author?.Invoke(t);
        return t;
    }

    /// <summary>Runs the lesson as a story step would and counts its endings.</summary>
    internal static Func<int> Run(StartupWorld w, MetagameTutorial t, bool abandoned = false)
    {
        // The handler and the returned delegate share this variable, so ended() gives the current
        // count whenever it is called. Subscribing before the step starts means that an ending
        // raised during the start is counted too.
        int ended = 0;
        t.OnTutorialEnded += () => ended++;
        Director.RunTutorialStep(new StoryStep { stepType = StoryStepType.Tutorial, tutorial = t }, abandoned);
        return () => ended;
    }

    internal static void TapAt(StartupWorld w, RectTransform rt) => TapAt(w, new Vector2(rt.worldCenter.X, rt.worldCenter.Y));

    /// <summary>A tap at a window point, well away from the box in the middle.</summary>
    internal static void TapAt(StartupWorld w, Vector2 at)
    {
        // Move, press and release each get a frame of their own, so the input code sees the
        // pointer arrive before it goes down, and go down before it comes up.
        w.Host.PointerMove(at); w.Step();
        w.Host.PointerPress(at); w.Step();
        w.Host.PointerRelease(at); w.Step();
    }

    /// <summary>
    /// True only for a target that has its own enabled Canvas with its own sorting, which is how a
    /// lesson lifts it above the layers. A missing Canvas gives false, so the check after an ending
    /// passes whether the Canvas was removed or only switched off.
    /// </summary>
    static bool Overrides(RectTransform rt) => rt.gameObject.GetComponent<Canvas>() is { enabled: true, overrideSorting: true };

    /// <summary>
    /// Follows one lesson from the first load of the widgets to its ending by a real tap. It has no
    /// OK button, so opening the list is what has to finish it.
    /// </summary>
    [Fact]
    public void The_first_lesson_loads_its_four_widgets_points_at_the_notebook_and_ends_on_opening_it_with_everything_back()
    {
        using var w = Cafe();
        // Nothing may be loaded yet, or the wait below would not exercise the loading path.
        Assert.False(Hud.TutorialWidgetsPresent);
        // Recorded before the run because the ending has to restore the earlier value, not simply
        // clear the block.
        bool movementBefore = Panels.movementBlocked;
        var t = Lesson(TutorialTarget.TaskListButton, l => l.hasDarkLayer = true);
        var ended = Run(w, t);
        // The widgets arrive in later frames, so the lesson cannot be running when Run returns.
        Assert.False(t.IsRunning);
        Assert.True(w.StepUntil(() => t.IsRunning, 120), "the lesson never started after its widgets loaded");
        Assert.Equal(4, Director.numTutorialAssetsLoaded);
        Assert.True(Hud.tutorialBox!.gameObject.activeInHierarchy);
        Assert.Equal("The notebook holds everything the cafe needs. Tap it!", Hud.tutorialText!.text);
        Assert.True(Hud.darkLayerTutorial!.activeSelf);
        Assert.False(Hud.tutorialOkButtonRectTransform!.gameObject.activeSelf);
        Assert.False(Hud.transparentLayerTutorial!.activeSelf);
        var target = Hud.taskListButtonRectTransform!;
        Assert.Same(target, t.tutorialTargetRectTransform);
        Assert.True(target.gameObject.activeInHierarchy);
        Assert.Equal(Hud.shownAnchoredPositionTaskListButton, target.anchoredPosition);
        Assert.False(Hud.playRectTransform!.gameObject.activeSelf);
        Assert.True(Overrides(target));
        Assert.True(t.metagameTutorialInfo!.arrow!.gameObject.activeSelf);
        Assert.True(Panels.movementBlocked);
        Assert.False(List.closeTaskListButtonPresent);
        Assert.Null(Panels.LastOpenedPanel());

        // The tap goes through the host's pointer and not through the button's handler, so it also
        // proves that the raised target takes input while the dark layer is up.
        TapAt(w, target);
        Assert.True(List.TaskListOpen);
        Assert.Equal(1, ended());
        Assert.Equal(movementBefore, Panels.movementBlocked);
        Assert.True(List.closeTaskListButtonPresent);
        Assert.False(Overrides(target));
        Assert.Null(t.metagameTutorialInfo);
        Assert.False(Hud.tutorialBox.gameObject.activeSelf);
        Assert.False(Hud.darkLayerTutorial.activeSelf);

        // A second ending event for the same lesson does nothing.
        List.RaiseTaskListOpened();
        t.End();
        Assert.Equal(1, ended());
    }

    /// <summary>
    /// Takes the widget loading through its outcomes in turn: already present, loaded anew after a
    /// release, one widget missing, and no answer at all. Each release forces the next lesson to
    /// ask for its widgets again.
    /// </summary>
    [Fact]
    public void Present_widgets_run_the_lesson_at_once_released_ones_load_again_and_one_failing_ends_the_step_with_a_log()
    {
        using var w = Cafe();
        var first = Lesson(TutorialTarget.TaskListButton);
        Run(w, first);
        Assert.True(w.StepUntil(() => first.IsRunning, 120));
        first.End();

        var second = Lesson(TutorialTarget.TaskListButton);
        Run(w, second);
        Assert.True(second.IsRunning, "with its widgets here the lesson waits for nothing");
        second.End();

        Director.UnloadTutorialAssets();
        Assert.False(Hud.TutorialWidgetsPresent);
        var third = Lesson(TutorialTarget.TaskListButton);
        Run(w, third);
        Assert.True(w.StepUntil(() => third.IsRunning, 120));
        // Four again and not eight: the count does not carry over from the first load.
        Assert.Equal(4, Director.numTutorialAssetsLoaded);
        third.End();
        Director.UnloadTutorialAssets();

        // The box never comes: the step is skipped a frame later, not left waiting.
        Director.tutorialAssetLoader = (address, parent, answer) =>
        {
            // Each widget is really created, but the box is answered with null, so the lesson gets
            // the others and has to notice the one that failed.
            var h = Merrowby.Platform.Content.Templates.Instantiate(address, parent);
            answer(address == TutorialWidgets.BoxAddress ? null : h.Result);
            return null;
        };
        var broken = Lesson(TutorialTarget.TaskListButton);
        var ended = Run(w, broken);
        // The failure must not end the step inside the call that starts it; the ending is expected
        // within the next two frames.
        Assert.Equal(0, ended());
        w.Step(2);
        Assert.Equal(1, ended());
        Assert.False(broken.IsRunning);
        Assert.Contains(w.LogLines, l => l.Contains("did not load"));

        // A loader that never answers is bounded too.
        Director.UnloadTutorialAssets();
        Director.tutorialAssetLoader = (_, _, _) => null;
        var silent = Lesson(TutorialTarget.TaskListButton);
        var silentEnded = Run(w, silent);
        // The clock jumps past the limit at once. The frame budget below also covers the limit by
        // itself at 60 frames a second, with 60 frames to spare.
        w.Clock.Advance(TimeSpan.FromSeconds(StoryManager.TutorialAssetsWaitSeconds + 1));
        Assert.True(w.StepUntil(() => silentEnded() == 1, (int)(StoryManager.TutorialAssetsWaitSeconds * 60) + 60));
        Director.tutorialAssetLoader = null;
    }

    public static TheoryData<string> OkPaths() => new() { "ok", "transparent", "dark" };

    /// <summary>
    /// Each path starts the same lesson and differs only in what is pressed and in which layer lies
    /// behind the box. The dark layer is asked for only on the "dark" path.
    /// </summary>
    [Theory]
    [MemberData(nameof(OkPaths))]
    public void A_lesson_with_OK_ends_by_the_button_and_by_either_layer_and_its_pulse_gives_the_scale_back(string path)
    {
        using var w = Cafe();
        var t = Lesson(TutorialTarget.TaskTypesToggles, l => { l.hasOKButton = true; l.hasDarkLayer = path == "dark"; });
        // Started as a resumed lesson, so it opens the task list by itself and no tap is needed to
        // get there.
        var ended = Run(w, t, abandoned: true);
        Assert.True(w.StepUntil(() => t.IsRunning, 120));
        var ok = Hud.tutorialOkButtonRectTransform!;
        // This is the scale the lesson recorded before pulsing. The check 30 frames later shows
        // that the pulse has moved away from it, without which the equality after the ending would
        // prove nothing.
        var scale = t.okButtonOriginalScale;
        w.Step(30);
        Assert.NotEqual(scale, ok.transform.localScale);
        Assert.True(List.TaskListOpen, "the resumed lesson opens the list it teaches");
        Assert.True(List.furnitureAndProductTogglesBlocked);
        Assert.False(List.taskListCloseButton!.interactable);
        // The taught tab is the only one left: another tab does not turn the page.
        var shown = List.ShownTab;
        List.ShowTab(TaskType.Product, true);
        Assert.Equal(shown, List.ShownTab);

        // The point (40, 40) lies away from the box and the OK button, so the dark layer is what
        // receives that tap.
        if (path == "ok") TapAt(w, ok);
        else if (path == "transparent") Hud.transparentLayerTutorial!.GetComponent<Button>()!.onClick.Invoke();
        else TapAt(w, new Vector2(40, 40));
        Assert.Equal(1, ended());
        Assert.Equal(scale, ok.transform.localScale);
        Assert.False(Hud.transparentLayerTutorial!.activeSelf);
        Assert.False(List.furnitureAndProductTogglesBlocked);
        Assert.True(List.taskListCloseButton.interactable);
        Assert.False(Hud.tasksManager!.preExecuteTaskBlocked);
    }

    /// <summary>Every flag a lesson may touch, read from the model.</summary>
    static (bool, bool, bool, bool, bool, bool, bool, bool, bool, bool, bool) Flags()
    {
        var tm = Hud.tasksManager!;
        // A missing transitions manager counts as able to go to a level, and a missing ads manager
        // as not in the furniture tutorial, so the snapshot can be taken without them. Tuples
        // compare by value, so one assert covers all eleven flags, and the position of a mismatch
        // tells which flag was left changed. A flag newly touched by a lesson has to be added here
        // to be covered.
        return (Panels.movementBlocked, List.closeTaskListButtonPresent, List.togglesBlocked, List.furnitureAndProductTogglesBlocked,
            tm.preExecuteTaskBlocked, List.canAcceptOption, Panels.levelPanelCanBeClosed, ScenesTransitionManager.instance?.canGoToLevel ?? true,
            Panels.onlyCounterCanBeChanged, tm.canChangeTask, AdsManager.instance?.isChangeFurnitureTutorial ?? false);
    }

    /// <summary>
    /// The second value starts the lesson as a resumed one, which for the task list lessons means
    /// that they open the list themselves.
    /// </summary>
    public static TheoryData<TutorialTarget, bool> Targets() => new()
    {
        { TutorialTarget.TaskListButton, false },
        { TutorialTarget.PreExecuteTaskButton, true },
        { TutorialTarget.TaskTypesToggles, true },
        { TutorialTarget.ProductProgressBar, false },
        { TutorialTarget.OpenProductCatalogButton, true },
        { TutorialTarget.UnlockedProduct, false },
        { TutorialTarget.OpenZoneButton, true },
        { TutorialTarget.DayProgressBar, true },
        { TutorialTarget.Booster2, true },
        { TutorialTarget.ChangeObject, false },
        { TutorialTarget.DecorationLiveOpButton, false },
        { TutorialTarget.DecorationLiveOpPanel, true },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void Every_lesson_ends_at_last_and_puts_back_each_flag_and_canvas_it_changed(TutorialTarget target, bool abandoned)
    {
        using var w = Cafe();
        var before = Flags();
        var t = Lesson(target, l => { l.hasOKButton = true; l.hasDarkLayer = true; });
        var ended = Run(w, t, abandoned);
        // The result is deliberately not asserted: a lesson may end without ever running, and the
        // branches below take either outcome.
        w.StepUntil(() => t.IsRunning || ended() > 0, 300);
        if (t.IsRunning)
        {
            // Some targets turn up only after the lesson has started. The wait allows 720 frames,
            // twelve seconds at 60 a second, and stops early if the lesson ends by itself.
            if (t.tutorialTargetRectTransform == null) w.StepUntil(() => t.tutorialTargetRectTransform != null || ended() > 0, 60 * 12);
            // Kept in a local so that the check after the ending looks at the same object,
            // whatever the lesson does with its own field.
            var raised = t.tutorialTargetRectTransform;
            if (raised != null) Assert.True(Overrides(raised), "the target is not above the layers");
            if (target == TutorialTarget.ChangeObject)
            {
                Assert.True(Panels.onlyCounterCanBeChanged);
                Assert.True(Hud.skipTutorialButton!.gameObject.activeInHierarchy);
                Assert.True(Hud.changeAspectTutorialArrow!.gameObject.activeSelf);
            }
            // The pattern covers both targets before && applies, so the test for a raised target
            // holds for the two alike.
            if (target is TutorialTarget.DayProgressBar or TutorialTarget.Booster2 && raised != null)
                Assert.False(Panels.levelPanelCanBeClosed);
            // The lesson may have ended during the wait above, in which case there is no OK button
            // left to tap.
            if (t.IsRunning) TapAt(w, Hud.tutorialOkButtonRectTransform!);
            if (raised != null) Assert.False(Overrides(raised), "the target still draws above everything");
        }
        else w.Step(2);
        // Both branches must arrive at exactly one ending; a lesson that never ran has had two
        // more frames to report its own.
        Assert.Equal(1, ended());
        Assert.Equal(before, Flags());
        if (target == TutorialTarget.ChangeObject)
        {
            Assert.False(Hud.skipTutorialButton!.gameObject.activeSelf);
            Assert.False(Hud.changeAspectTutorialArrow!.gameObject.activeSelf);
        }
        // One panel stays open after this lesson: it is neither closed by the ending nor opened
        // twice.
        if (target == TutorialTarget.OpenZoneButton) Assert.Equal(1, Panels.CountOpenedPanels());
    }

    [Fact]
    public void The_counter_lesson_ends_on_skip_and_a_booster_that_is_infinite_shows_nothing_and_ends_a_frame_later()
    {
        using var w = Cafe();
        // Problems() reports an arrow on this target because there is nothing for it to point at,
        // so the arrow is switched off.
        var skip = Lesson(TutorialTarget.ChangeObject, l => { l.hasArrow = false; l.arrowTargetPosition = ArrowTargetPosition.None; });
        var skipped = Run(w, skip);
        Assert.True(w.StepUntil(() => skip.IsRunning, 120));
        TapAt(w, Hud.skipTutorialButton!.GetComponent<RectTransform>()!);
        Assert.Equal(1, skipped());
        // In a story the back key skips it too.
        var again = Lesson(TutorialTarget.ChangeObject, l => { l.hasArrow = false; l.arrowTargetPosition = ArrowTargetPosition.None; });
        var skippedByKey = Run(w, again);
        // Run starts a bare step with no story around it, so the flag is set by hand for the back
        // key and cleared again before the booster part.
        ProgressManager.manager!.storyInitiated = true;
        w.Host.PressKey(Merrowby.Platform.Input.KeyCode.Escape);
        Assert.Equal(1, skippedByKey());
        Assert.False(Panels.onlyCounterCanBeChanged);
        ProgressManager.manager.storyInitiated = false;

        var booster = BankManager.manager!.GetBoosterByID(0)!;
        booster.AddMinutesToEndDate(30);
        // Asserted as a precondition: with an ordinary booster the lesson would be free to run,
        // and the checks below would fail for an unrelated reason.
        Assert.True(booster.IsInfinite());
        var t = Lesson(TutorialTarget.Booster1);
        var ended = Run(w, t);
        Assert.False(t.IsRunning);
        Assert.False(Hud.tutorialBox!.gameObject.activeSelf);
        // As with a failed load, the ending comes in a later frame and not inside the call that
        // starts the step.
        Assert.Equal(0, ended());
        w.Step(2);
        Assert.Equal(1, ended());
        Assert.True(Panels.levelPanelCanBeClosed);
    }

    /// <summary>
    /// Picking a design ends the lesson in both rows. With nOption 2 the Accept button then comes
    /// back and the test goes on into the Accept lesson; with 0 it stays hidden and the test stops
    /// there.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(0, false)]
    public void The_options_lesson_marks_three_designs_holds_Accept_and_gives_it_back_only_to_hand_over_to_the_Accept_lesson(int nOption, bool acceptShownAfter)
    {
        using var w = Cafe();
        var tm = Hud.tasksManager!;
        // No card has been tapped to choose a task, so one is loaded and the options panel is
        // opened on it by hand. The three markers need designs 0, 1 and 2 to exist.
        tm.taskAtHand = AssetLoader.LoadTask(new TaskID(1, 0));
        Assert.True(tm.taskAtHand!.optionsSprites.Count >= 3, "the floor has fewer than three designs");
        List.optionsTasksManager = tm;
        List.OpenTaskOptionsPanel(false);
        var t = Lesson(TutorialTarget.ChooseOptionButton, l => l.nOption = nOption);
        var ended = Run(w, t);
        Assert.True(w.StepUntil(() => t.tutorialTargetRectTransform != null, 120));
        // Copied now because an ending clears the lesson's marker reference, while the check below
        // needs the objects themselves to see that they are gone.
        var markers = new[] { t.metagameTutorialInfo, t.metagameTutorialInfo2, t.metagameTutorialInfo3 };
        for (int k = 0; k < 3; k++)
        {
            Assert.NotNull(markers[k]);
            Assert.Same(List.TaskOptionRectTransform(k)!.transform, markers[k]!.transform.parent);
            Assert.True(markers[k]!.arrow!.gameObject.activeSelf);
        }
        Assert.False(List.acceptOptionButton!.gameObject.activeSelf);
        // The handler is called directly although the button is hidden, which shows that the hold
        // does not depend on visibility alone.
        List.AcceptOptionPressed();
        Assert.True(List.taskOptionsPanel!.gameObject.activeSelf, "Accept went through while the lesson holds it");

        List.PickOption(1);
        Assert.Equal(1, ended());
        // The markers are checked a frame later, which gives their removal time to take effect.
        w.Step();
        Assert.All(markers, m => Assert.False(m!.IsAlive));
        // Accepting is allowed again in both rows; only the button's visibility depends on
        // nOption.
        Assert.True(List.canAcceptOption);
        Assert.Equal(acceptShownAfter, List.acceptOptionButton.gameObject.activeSelf);
        if (!acceptShownAfter) return;

        // The Accept lesson that follows points at the button and ends on the accept, reporting it.
        var accept = Lesson(TutorialTarget.AcceptTaskOptionButton);
        var accepted = Run(w, accept);
        Assert.Same(List.acceptOptionButton.GetComponent<RectTransform>(), accept.tutorialTargetRectTransform);
        // A re-decoration's accept goes through the shop; the execution's accept raises the same event.
        List.RaiseOptionAccepted();
        Assert.Equal(1, accepted());
        Assert.Contains("FTUE:" + FTUE_STEP_NAME.Tutorial_Choose_Floor_OK, w.Hub);
    }

    [Fact]
    public void The_execute_lesson_points_at_the_first_furniture_card_and_holds_the_tabs_until_the_execution_starts()
    {
        using var w = Cafe();
        var pm = ProgressManager.manager!;
        var floor = AssetLoader.LoadTask(new TaskID(1, 0))!;
        // Inserted at the front so that the floor is the first furniture card, whatever tasks the
        // boot left in the list.
        pm.uiPendingTasksByType[TaskType.Furniture].Insert(0, floor);
        var t = Lesson(TutorialTarget.PreExecuteTaskButton);
        var ended = Run(w, t, abandoned: true);
        Assert.True(w.StepUntil(() => t.IsRunning, 120));
        Assert.True(List.TaskListOpen, "the resumed lesson opens the list");
        Assert.Equal(1, Panels.CountOpenedPanels());
        Assert.Same(List.FirstPendingTaskButton(TaskType.Furniture), t.tutorialTargetRectTransform);
        Assert.True(Overrides(t.tutorialTargetRectTransform!));
        Assert.True(List.togglesBlocked);
        // The event is raised by hand, so the lesson's reaction is tested without running an
        // execution.
        Hud.tasksManager!.RaisePreExecuteTaskEnded();
        Assert.Equal(1, ended());
        Assert.False(List.togglesBlocked);
        Assert.Contains("FTUE:" + FTUE_STEP_NAME.Tutorial_Renove_Floor, w.Hub);
    }

    /// <summary>
    /// The day lesson counts one ending when the level starts, while the notebook lesson is dropped
    /// with none. Both must stop running and release the cafe.
    /// </summary>
    [Theory]
    [InlineData(TutorialTarget.TaskListButton, 0)]
    [InlineData(TutorialTarget.DayProgressBar, 1)]
    public void Going_to_a_level_ends_the_day_lesson_and_drops_any_other_without_ending_it_both_lifting_their_blocks(TutorialTarget target, int endings)
    {
        using var w = Cafe();
        var t = Lesson(target, l => l.hasOKButton = true);
        var ended = Run(w, t, abandoned: target == TutorialTarget.DayProgressBar);
        Assert.True(w.StepUntil(() => t.tutorialTargetRectTransform != null, 600), "the lesson never pointed at its target");
        // The two targets need not hold the same block, so either will do. Without this check, the
        // asserts that the blocks are lifted could pass on a lesson that had set none.
        bool blocked = Panels.movementBlocked || !Panels.levelPanelCanBeClosed;
        Assert.True(blocked);
        EventsManager.FireToCore();
        Assert.False(t.IsRunning);
        Assert.Equal(endings, ended());
        Assert.False(Panels.movementBlocked);
        Assert.True(Panels.levelPanelCanBeClosed);
        // Events arriving late must not reach the stopped lesson: the count stays at 1 for the day
        // lesson and at 0 for the other.
        List.RaiseTaskListOpened();
        Hud.AcceptTutorial();
        Assert.Equal(endings, ended());
    }

    [Fact]
    public void The_unlocked_product_lesson_waits_for_the_catalogue_to_build_its_cards()
    {
        using var w = Cafe();
        var t = Lesson(TutorialTarget.UnlockedProduct, l => l.hasOKButton = true);
        var ended = Run(w, t);
        // The tap that answered the previous lesson opens the catalogue a moment after this one starts.
        w.Step(5);
        // With no catalogue open there is no card to point at yet, and the lesson has to keep
        // waiting instead of giving up.
        Assert.Equal(0, ended());
        // The list is opened first because the catalogue is shown inside it.
        List.OpenTaskList(false);
        List.ShowProductCatalog();
        Assert.True(w.StepUntil(() => t.tutorialTargetRectTransform != null, 120), "the lesson never pointed at the first card");
        Assert.Same(List.firstProductCatalogItemRectTransform, t.tutorialTargetRectTransform);
    }

    [Fact]
    public void A_cafe_frame_with_a_lesson_up_allocates_nothing()
    {
        using var w = Cafe();
        var t = Lesson(TutorialTarget.TaskListButton, l => { l.hasOKButton = true; l.hasDarkLayer = true; });
        Run(w, t);
        Assert.True(w.StepUntil(() => t.IsRunning, 120));
        // These frames let first-use work, such as compiling methods and filling caches, finish
        // before the measurement begins.
        w.Step(120);
        // The counter covers the current thread only, so it measures the frames because w.Step
        // runs them on the test's own thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Confirms that the lesson was still up during the measured frames; an idle cafe would not
        // prove the point.
        Assert.True(t.IsRunning);
    }

    /// <summary>
    /// Positive x is right and positive y is up. The short steps are 50, the plain ones 150 and the
    /// long ones 225; Bottom is as far down as LongLeft is to the left.
    /// </summary>
    public static TheoryData<BoxOffset, float, float> Boxes() => new()
    {
        { BoxOffset.None, 0, 0 }, { BoxOffset.Up, 0, 150 }, { BoxOffset.Right, 150, 0 }, { BoxOffset.Down, 0, -150 },
        { BoxOffset.Left, -150, 0 }, { BoxOffset.LongRight, 225, 0 }, { BoxOffset.LongLeft, -225, 0 },
        { BoxOffset.ShortRight, 50, 0 }, { BoxOffset.ShortLeft, -50, 0 }, { BoxOffset.Bottom, 0, -225 },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void The_box_sits_at_its_offset(BoxOffset offset, float x, float y) =>
        Assert.Equal(new Vector2(x, y), new MetagameTutorial().BoxPosition(offset));

    /// <summary>
    /// The side names the way the arrow points, so Down stands above its target and bobs downward.
    /// Its y is half the target's height, half the arrow's height, the gap and the bob: 50 + 30 + 5
    /// + 10 = 95. For Left, x is built from the widths: 100 + 20 + 5 + 10 = 135. Up and Right
    /// mirror these with the signs turned.
    /// </summary>
    public static TheoryData<ArrowTargetPosition, float, float, float, float, float> Arrows() => new()
    {
        // target 200x100, arrow 40x60, gap 5; a bob (10) further off, so the bob ends at the gap and never covers the target
        { ArrowTargetPosition.Down, 0, 95, 0, 0, -10 },
        { ArrowTargetPosition.Left, 135, 0, -90, -10, 0 },
        { ArrowTargetPosition.Up, 0, -95, 180, 0, 10 },
        { ArrowTargetPosition.Right, -135, 0, 90, 10, 0 },
    };

    [Theory]
    [MemberData(nameof(Arrows))]
    public void The_arrow_stands_off_the_side_it_points_from_and_bobs_toward_the_target(ArrowTargetPosition side, float x, float y, float rot, float bx, float by)
    {
        var (pos, rotation, bob) = MetagameTutorial.ArrowPlacement(side, new Vector2(200, 100), new Vector2(40, 60), 5);
        Assert.Equal(new Vector2(x, y), pos);
        Assert.Equal(rot, rotation);
        Assert.Equal(new Vector2(bx, by), bob);
    }
}
