/*
 * Checks the panel that opens for a pending task or for the next zone, along with the coin pop and
 * the sign and banner that lead to a new zone. A test builds a TaskUIWorld, offers tasks or sets
 * the next zone, opens the panel, steps the host and presses buttons, then reads labels, opened
 * panels, tokens and the recorded Executed requests. The panel ignores Start and close until its
 * opening swell is over, so a press meant to count comes after a step of the host. The statics are
 * reset before a world is built, because its constructor puts its own panel manager into one.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;
using Merrowby.Metagame;

namespace Merrowby.Tests.Cafe;

public class TaskPanelTests
{
    const int Swell = 20; // frames past the panel's opening swell

    /// <summary>
    /// The reset has to come before the constructor: the constructor fills UIPanelManager.manager,
    /// and a reset after it could wipe what the new world relies on.
    /// </summary>
    static TaskUIWorld World()
    {
        GameStatics.Reset();
        return new TaskUIWorld();
    }

    /// <summary>
    /// A multiple task costs its tokens divided by its steps, rounded down: 10 over 3 is 3, 12 over
    /// 5 is 2. The label names the step about to be paid, one more than those done, so 1 done of 3
    /// reads (2/3). Zero or negative steps count as one, which gives the full 7 and (1/1). A task
    /// that is not multiple keeps its whole price and gets no suffix.
    /// </summary>
    [Theory]
    // tokens, multiple, steps, steps done (-1: no entry), cost shown, description's end
    [InlineData(50, false, 0, -1, 50, "task 1-0")]
    [InlineData(10, true, 3, 1, 3, "(2/3)")]
    [InlineData(12, true, 5, -1, 2, "(1/5)")]
    [InlineData(12, true, 5, 2, 2, "(3/5)")]
    [InlineData(7, true, 0, -1, 7, "(1/1)")]
    [InlineData(7, true, -2, -1, 7, "(1/1)")]
    public void The_panel_shows_the_step_to_pay_and_the_cost_the_flow_charges(int tokens, bool multiple, int steps, int done, int cost, string end)
    {
        using var w = World();
        var t = TaskUIWorld.Task(1, 0, tokens: tokens);
        t.isMultiple = multiple;
        t.nSteps = steps;
        // With -1 the dictionary keeps no entry for the task, so those rows check that a missing
        // count is taken as no steps done.
        if (done >= 0) w.Pm.nStepsDone[t.id] = done;
        w.Offer(t);
        Assert.True(w.Hud.OpenTaskPanel(TaskType.Furniture, 0, true));
        // The flow's own cost and the printed price are held to one expected number, so the panel
        // cannot show one price while the flow charges another.
        Assert.Equal(cost, TasksManager.TaskCost(t));
        Assert.Equal(cost.ToString(), w.Hud.taskPanelPrice!.text);
        Assert.EndsWith(end, w.Hud.taskPanelName!.text);
        // The notebook's card names the same step.
        w.List.OpenTaskList(false);
        Assert.EndsWith(end, TaskUIWorld.LabelText(w.List.taskListRows.Single(r => r.name == "TaskEntry Furniture 0"), "Name"));
    }

    /// <summary>
    /// Each row drops the first source of the row above it, so the next in line must win: the
    /// product's sprite, the first option thumbnail, the task's own thumbnail, then the first
    /// option sprite. The last two rows have no source at all and a name that leads to no picture.
    /// </summary>
    public static TheoryData<string, string?> Pictures() => new()
    {
        { "product alts thumb options", PanelArt.Coin },
        { "alts thumb options", PanelArt.Token },
        { "thumb options", PanelArt.Jar },
        { "options", PanelArt.Gear },
        { "", null },
        { "missing", null },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_picture_is_the_first_the_task_has_and_none_when_it_cannot_be_found(string has, string? shown)
    {
        using var w = World();
        PanelArt.RegisterAll();
        var t = TaskUIWorld.Task(1, 0);
        if (has.Contains("product")) t.product = new Product { name = "p", createdSprite = PanelArt.Coin };
        if (has.Contains("alts")) t.optionsAltThumbnails.Add(PanelArt.Token);
        if (has.Contains("thumb")) t.altThumbnail = PanelArt.Jar;
        if (has.Contains("options")) t.optionsSprites.Add(new List<string> { PanelArt.Gear });
        if (has == "missing") t.altThumbnail = "no_such_picture";
        w.Offer(t);
        w.Hud.OpenTaskPanel(TaskType.Furniture, 0, true);
        // Without a picture the image object itself is switched off, so the sprite name is
        // compared just for the rows that show one.
        Assert.Equal(shown != null, w.Hud.taskPanelImage!.gameObject.activeSelf);
        if (shown != null) Assert.Equal(shown, w.Hud.taskPanelImage.spriteName);
    }

    /// <summary>
    /// Walks one panel through the reasons Start can be refused, first the swell and then a claim
    /// on the flow, before letting it through. Nothing is lost by a refused press: the panel stays
    /// up and the next press still works.
    /// </summary>
    [Fact]
    public void Start_and_close_wait_for_the_swell_then_Start_hands_over_once_and_leaves_the_stack_empty()
    {
        using var w = World();
        w.Pm.SetTokensForTests(100);
        w.Offer(TaskUIWorld.Task(1, 0));
        w.Offer(TaskUIWorld.Task(1, 1));
        Assert.True(w.Hud.OpenTaskPanel(TaskType.Furniture, 1, true));
        // Both calls come with no frame stepped since the opening, so the swell has not moved on
        // and neither may take effect.
        w.Hud.taskPanelExecute!.onClick.Invoke();
        w.Hud.CloseTaskPanel();
        Assert.Empty(w.Executed);
        Assert.True(w.Panels.IsOpened(w.Hud.taskPanel), "the panel closed during its swell");

        // Another holder's claim refuses Start after the swell too, and the panel stays.
        w.C.W.Host.Step(Swell);
        w.C.Tasks.preExecuteTaskBlocked = true;
        w.Hud.taskPanelExecute.onClick.Invoke();
        Assert.Empty(w.Executed);
        Assert.True(w.Panels.IsOpened(w.Hud.taskPanel));
        w.C.Tasks.preExecuteTaskBlocked = false;

        // No frame passes between these two presses, so the panel itself has to refuse the second.
        // The refused press just above shows that an invoked click is not held back by the pause
        // between taps.
        w.Hud.taskPanelExecute.onClick.Invoke();
        w.Hud.taskPanelExecute.onClick.Invoke();
        // The second of two tasks was opened, so index 1 here shows that the panel passes on its
        // own task's index and not simply the first.
        Assert.Equal(new[] { (TaskType.Furniture, 1) }, w.Executed);
        Assert.Equal(0, w.Panels.CountOpenedPanels());
        Assert.False(w.Hud.taskPanel!.gameObject.activeSelf);
    }

    /// <summary>
    /// The last argument of OpenTaskPanel decides whether the panel has a close. The first half
    /// opens it without one, as the flow does, and the second half with one.
    /// </summary>
    [Fact]
    public void The_close_gives_the_cafe_back_and_the_flows_panel_has_no_close()
    {
        using var w = World();
        w.Pm.SetTokensForTests(100);
        w.Offer(TaskUIWorld.Task(1, 0));
        w.Hud.OpenTaskPanel(TaskType.Furniture, 0, false);
        Assert.False(w.Hud.taskPanelClose!.gameObject.activeSelf);
        // The swell is stepped through before the back key is tried, so the refusal that follows
        // comes from the missing close and not from the swell.
        w.C.W.Host.Step(Swell);
        w.Panels.ClosePanelInMetagame(w.Hud.taskPanel!);
        Assert.True(w.Panels.IsOpened(w.Hud.taskPanel), "the back key closed a panel with no close");
        w.Hud.taskPanelExecute!.onClick.Invoke();
        Assert.Single(w.Executed);
        // The first execution has to end before the second half starts, or the flow would still be
        // busy when the next task is offered and opened.
        Assert.True(w.C.W.Host.StepUntil(() => !w.C.Tasks.executingTask, 900), "the execution never ended");

        w.Offer(TaskUIWorld.Task(1, 1));
        w.Hud.OpenTaskPanel(TaskType.Furniture, 0, true);
        // Opening the panel takes the task signs down. The close further on must undo all of it:
        // the panel leaves the stack, the block on the cafe is lifted and the signs return.
        Assert.False(w.Hud.taskSignsShown);
        w.C.W.Host.Step(Swell);
        w.Hud.CloseTaskPanel();
        Assert.False(w.Panels.IsOpened(w.Hud.taskPanel));
        Assert.False(w.Panels.metagameUIBlocked);
        Assert.True(w.Hud.taskSignsShown);
    }

    /// <summary>
    /// The panel holds on to the task it shows and finds its index when Start is pressed, because
    /// the list can change while the panel is up.
    /// </summary>
    [Fact]
    public void A_list_that_shifts_under_the_panel_starts_the_task_shown_and_one_gone_starts_nothing()
    {
        using var w = World();
        var a = TaskUIWorld.Task(1, 0);
        var b = TaskUIWorld.Task(1, 1);
        var c = TaskUIWorld.Task(1, 2);
        w.Pm.SetTokensForTests(100);
        w.Offer(a); w.Offer(b); w.Offer(c);
        w.Hud.OpenTaskPanel(TaskType.Furniture, 2, true);
        // The panel shows c, at index 2 of a, b, c. Taking a out leaves b, c, so Start must ask
        // for index 1; the old index 2 would now be past the end.
        w.List.RemovePendingTask(TaskType.Furniture, 0);
        w.C.W.Host.Step(Swell);
        w.Hud.taskPanelExecute!.onClick.Invoke();
        Assert.Equal(new[] { (TaskType.Furniture, 1) }, w.Executed);
        Assert.True(w.C.W.Host.StepUntil(() => !w.C.Tasks.executingTask, 900), "the execution never ended");

        w.Executed.Clear();
        w.Hud.OpenTaskPanel(TaskType.Furniture, 0, true);
        // This time the shown task itself is removed. Start then finds no index for it, so it must
        // request nothing, yet still close the panel and unblock the cafe.
        w.List.RemovePendingTask(TaskType.Furniture, 0);
        w.C.W.Host.Step(Swell);
        w.Hud.taskPanelExecute.onClick.Invoke();
        Assert.Empty(w.Executed);
        Assert.Equal(0, w.Panels.CountOpenedPanels());
        Assert.False(w.Panels.metagameUIBlocked, "a start that found no task left the cafe blocked");
    }

    [Fact]
    public void A_name_with_markup_in_the_description_shows_as_plain_text_on_the_panel()
    {
        using var w = World();
        var t = TaskUIWorld.Task(1, 0);
        t.description = "<color=red>Rex</color>'s bowl";
        w.Offer(t);
        Assert.True(w.Hud.OpenTaskPanel(TaskType.Furniture, 0, true));
        Assert.Equal("<color=red>Rex</color>'s bowl", w.Hud.taskPanelName!.text);
        // The text comparison alone would not settle it, since the label's text keeps the tags
        // either way. The richText flag decides whether they are drawn as characters or read as
        // markup.
        Assert.False(w.Hud.taskPanelName.richText);
    }

    /// <summary>
    /// The number is the cost less the stars held: 4 - 3 gives 1 and the singular sentence, 5 - 0
    /// gives 5 and the plural one.
    /// </summary>
    [Theory]
    // stars held, task cost, the line the panel shows
    [InlineData(3, 4, "You need 1 more star: win a level to earn it")]
    [InlineData(0, 5, "You need 5 more stars: win levels to earn them")]
    public void Short_of_stars_the_panel_says_how_many_and_its_Play_opens_the_level_panel_taking_nothing(int stars, int cost, string need)
    {
        using var w = World();
        // Its own texts: run alone it must not lean on a test before it having loaded them.
        Merrowby.Platform.Localisation.Localization.Use(Merrowby.Platform.Localisation.LocalizationService.LoadFromFolder(Path.Combine(AppContext.BaseDirectory, "content", "texts")));
        var logs = new List<string>();
        // The list is locked here and again where the wait below reads it, so a line logged from
        // another thread cannot change it in the middle of the search.
        void OnLog(LogLevel level, string m) { lock (logs) logs.Add(m); }
        Log.Written += OnLog;
        try
        {
            w.Panels.metagame = true;
            w.Pm.lifes = 5;
            w.Pm.SetTokensForTests(stars);
            // The button's label takes its number from the current level, so 5 here becomes "Play
            // level 5" below.
            w.Pm.currentLevel = 5;
            w.Offer(TaskUIWorld.Task(1, 0, tokens: cost));
            w.Hud.OpenTaskPanel(TaskType.Furniture, 0, true);
            // coinsToSpend stays null while the task cannot be paid for; a task within the
            // player's means sets it.
            Assert.Null(w.Hud.coinsToSpend);
            Assert.True(w.Hud.taskPanelNeed!.gameObject.activeSelf);
            Assert.Equal(need, w.Hud.taskPanelNeed.text);
            Assert.Equal("Play level 5", w.Hud.taskPanelExecuteLabel!.text);
            w.C.W.Host.Step(Swell);
            w.Hud.taskPanelExecute!.onClick.Invoke();
            Assert.Equal(stars, w.Pm.tokens);
            Assert.Empty(w.Executed);
            Assert.False(w.Panels.IsOpened(w.Hud.taskPanel));
            Assert.False(w.Panels.IsOpened(w.List.notEnoughTokensPanel));
            // This world has no shared panels: asking for the level panel's load is what shows Play went there.
            Assert.True(w.C.W.Host.StepUntil(() => { lock (logs) return logs.Any(l => l.Contains(SharedCanvasMemoryManager.LevelPanelAddress) || l.Contains("level panel could not be loaded")); }, 600),
                "Play did not ask for the level panel");
            Assert.False(w.C.Tasks.executingTask);

            // Enough stars again: the line goes and the button starts the task.
            w.Pm.SetTokensForTests(cost);
            // The stars now equal the cost exactly, the smallest amount that pays. The refresh
            // works on the panel's labels even though Play has already closed it.
            w.Hud.RefreshTaskPanel();
            Assert.False(w.Hud.taskPanelNeed.gameObject.activeSelf);
            Assert.Equal("Start", w.Hud.taskPanelExecuteLabel.text);
        }
        finally
        {
            // The log event and the texts are static, so both are put back even when an assertion
            // fails. Otherwise later tests would log into this list and read these texts.
            Log.Written -= OnLog;
            Merrowby.Platform.Localisation.Localization.Use(new Merrowby.Platform.Localisation.LocalizationService());
        }
    }

    /// <summary>
    /// The same shortfall met from a card in the list, not from the panel: with 3 stars against a
    /// cost of 5 the flow refuses and a separate panel reports 2 missing.
    /// </summary>
    [Fact]
    public void Start_on_a_card_short_of_stars_shows_the_refusal_with_the_stars_missing_and_takes_nothing()
    {
        using var w = World();
        Merrowby.Platform.Localisation.Localization.Use(Merrowby.Platform.Localisation.LocalizationService.LoadFromFolder(Path.Combine(AppContext.BaseDirectory, "content", "texts")));
        try
        {
            w.Pm.SetTokensForTests(3);
            w.Pm.currentLevel = 7;
            w.Offer(TaskUIWorld.Task(1, 0, tokens: 5));
            w.List.OpenTaskList(true);
            w.List.taskListRows.Single(r => r.name == "TaskEntry Furniture 0").transform.Find("Execute")!.gameObject.GetComponent<Button>()!.onClick.Invoke();
            Assert.True(w.C.W.Host.StepUntil(() => w.Panels.IsOpened(w.List.notEnoughTokensPanel), 60), "the refusal did not show");
            Assert.Equal(3, w.Pm.tokens);
            // A count of one means the list has closed and left the refusal alone on the stack.
            Assert.Equal(1, w.Panels.CountOpenedPanels());
            var texts = w.List.notEnoughTokensPanel!.GetComponentsInChildren<TextLabel>().Select(l => l.text).ToList();
            Assert.Contains("You need 2 more stars: win levels to earn them", texts);
            Assert.Contains("Play level 7", texts);
        }
        finally { Merrowby.Platform.Localisation.Localization.Use(new Merrowby.Platform.Localisation.LocalizationService()); }
    }

    [Fact]
    public void The_coin_pop_stands_just_right_of_the_object_it_paid_for_and_rises_from_there()
    {
        using var w = World();
        // The object's screen position depends on a camera, so one is added when the scene has no
        // main camera yet.
        var cam = Camera.main ?? new SceneObject("Cam").AddComponent<Camera>();
        var world = new Vector3(3, -2, 0);
        var at = cam.WorldToScreenPoint(world);
        w.Hud.SpendCoinsAnimation(50, world);
        var pop = w.Hud.spendCoinsText!.transform.parent!.gameObject.GetComponent<RectTransform>()!;
        var r = pop.WorldRect();
        // The pop's left edge may lie from the object's own x up to half the pop's width further
        // right. With an object at x 100 and a pop 80 wide, that allows 100 to 140.
        Assert.InRange(r.xMin, at.X, at.X + r.width * 0.5f);
        Assert.InRange(r.center.Y, at.Y - 1, at.Y + 1);
        w.C.W.Host.Step(70);
        Assert.True(pop.IsAlive && pop.WorldRect().center.Y > at.Y + 10, "the pop did not rise from the object");
    }

    [Fact]
    public void A_payable_task_preloads_the_design_options_once_and_a_failed_load_only_logs()
    {
        using var w = World();
        w.Pm.SetTokensForTests(10);
        var t = TaskUIWorld.Task(1, 0, tokens: 5);
        // Design options together with 10 tokens against a cost of 5 are what make opening the
        // panel load the options canvas ahead of need.
        t.optionsSprites.Add(new List<string> { "white" });
        w.Offer(t);
        int loads = 0;
        // Replaces the real loader with one that counts its calls and builds an empty canvas, so
        // the second opening can be seen to reuse the first one's.
        w.List.optionsCanvasLoader = parent => { loads++; return new SceneObject("Options", parent); };
        Assert.True(w.Hud.OpenTaskPanel(TaskType.Furniture, 0, true));
        Assert.True(w.List.TaskOptionsPanelLoaded);
        Assert.NotNull(w.Hud.coinsToSpend);
        w.C.W.Host.Step(Swell);
        w.Hud.CloseTaskPanel();
        Assert.True(w.Hud.OpenTaskPanel(TaskType.Furniture, 0, true));
        Assert.Equal(1, loads);
        w.C.W.Host.Step(Swell);
        w.Hud.CloseTaskPanel();
        Assert.False(w.Panels.metagameUIBlocked);

        // A load that fails: logged and skipped, the panel works, and the cafe comes back on its ×.
        SceneObject.Destroy(w.List.transform.Find("Options")!.gameObject);
        w.C.W.Host.Step();
        var errors = new List<string>();
        void OnLog(LogLevel level, string m) { if (level == LogLevel.Error) errors.Add(m); }
        Log.Written += OnLog;
        try
        {
            w.List.optionsCanvasLoader = _ => throw new InvalidOperationException("no template");
            // The loader's exception must stay inside the opening: the call still returns true, an
            // error is logged and the panel can be closed as usual.
            Assert.True(w.Hud.OpenTaskPanel(TaskType.Furniture, 0, true));
            Assert.False(w.List.TaskOptionsPanelLoaded);
            Assert.Contains(errors, e => e.Contains("design-options panel"));
            w.C.W.Host.Step(Swell);
            w.Hud.CloseTaskPanel();
            Assert.False(w.Panels.metagameUIBlocked);
        }
        finally { Log.Written -= OnLog; }
    }

    /// <summary>
    /// Two pops overlap here, so each has to own its objects: spendCoinsText points at the newest
    /// one, and a pop that ended by releasing whatever that field holds would take down its
    /// successor.
    /// </summary>
    [Fact]
    public void A_coin_pop_shows_the_amount_rises_fades_and_each_pop_releases_only_its_own()
    {
        using var w = World();
        w.Hud.SpendCoinsAnimation(50);
        var first = w.Hud.spendCoinsText!;
        Assert.Equal("-50", first.text);
        var firstPop = first.transform.parent!.gameObject;
        var firstRt = firstPop.GetComponent<RectTransform>()!;
        float y0 = firstRt.anchoredPosition.Y;
        w.C.W.Host.Step(45);
        w.Hud.SpendCoinsAnimation(20);
        var second = w.Hud.spendCoinsText!;
        Assert.NotSame(first, second);
        Assert.True(firstRt.anchoredPosition.Y > y0, "the pop did not rise");
        // The first pop is now 45 + 60 = 105 frames old and must be gone, while the second is 60
        // frames old and must still be up.
        w.C.W.Host.Step(60);
        Assert.False(SceneObject.Alive(firstPop), "the first pop was not released after its fade");
        Assert.True(SceneObject.Alive(second) && second.gameObject.activeInHierarchy, "the first pop's end took the second one down");
        Assert.Equal("-20", second.text);
        w.C.W.Host.Step(60);
        Assert.False(SceneObject.Alive(second.transform.parent!.gameObject));
        w.Hud.SpendCoinsAnimation(0);
        Assert.Null(w.Hud.coinsToSpend);
    }
}

/// <summary>
/// Covers the ways into the next zone: the sign in the world, the banner in the HUD and the panel
/// the sign opens. They lead to one opening, which must charge once and then clear the entries
/// away.
/// </summary>
public class OpenZoneEntryTests
{
    /// <summary>Zones 2 and 3 templates loaded; the next zone is <paramref name="next"/>, its requisites met.</summary>
    static TaskUIWorld World(int next, int tokens = 10)
    {
        GameStatics.Reset();
        var w = new TaskUIWorld(0);
        w.C.W.Zone(2, (2, 2));
        w.C.W.Zone(3, (2, 2));
        w.C.Tasks.zoneManagers = w.C.W.Zones;
        if (next == 3) w.Pm.openZonesIDs.Add(2);
        // Level 2 meets the needed level of 1, and the default 10 tokens cover the price of 4,
        // which leaves 6 once the zone is paid for.
        w.Pm.nextZone = new Zone { id = next, name = "Zone " + next, tokens = 4, neededLevel = 1 };
        w.Pm.currentLevel = 2;
        w.Pm.SetTokensForTests(tokens);
        return w;
    }

    /// <summary>
    /// Counts over the whole scene and not through openZoneSign, since a duplicate would overwrite
    /// that field and go unseen.
    /// </summary>
    static int Signs() => SceneObject.FindObjectsOfType<OpenZoneSign>().Length;

    /// <summary>
    /// Zone 2 gets no sign in the world and zone 3 gets one, but both must light the furniture tab.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    public void The_entries_are_made_once_per_zone_and_light_the_furniture_tab_every_time(int zone, int signs)
    {
        using var w = World(zone);
        var point = new SceneObject("CameraPoint", w.C.W.Zones[3]!.transform);
        point.transform.position = new Vector3(7, 3, 0);
        w.C.W.Zones[3]!.cameraPoint = point.transform;
        for (int run = 0; run < 2; run++)
        {
            // The flag is cleared before each run, so the second run has to light the tab again by
            // itself while the number of signs stays the same.
            w.Pm.unseenTasksByType[TaskType.Furniture] = false;
            w.List.CreateOpenZoneButtons();
            Assert.True(w.Pm.unseenTasksByType[TaskType.Furniture], $"run {run} did not light the tab");
            Assert.Equal(signs, Signs());
        }
        if (signs == 0) return;
        var sign = w.List.openZoneSign!;
        Assert.Equal(new Vector2(7, 3), new Vector2(sign.transform.position.X, sign.transform.position.Y));
        Assert.Equal(SortingOrderCalculator.GetSortingOrderOfTaskSigns(3), sign.signRenderer!.sortingOrder);
        // The icon is ordered one above its sign so that it is drawn on top of it.
        Assert.Equal(sign.signRenderer.sortingOrder + 1, sign.iconRenderer!.sortingOrder);
        // For this sign taskIndex holds the id of the zone, not a place in a pending list.
        Assert.Equal(3, sign.taskIndex);
    }

    [Fact]
    public void The_sign_stands_at_the_zone_holder_without_a_camera_point_and_a_tap_while_blocked_opens_nothing()
    {
        using var w = World(3);
        w.C.W.Zones[3]!.transform.position = new Vector3(-4, 5, 0);
        w.List.CreateOpenZoneButtons();
        var sign = w.List.openZoneSign!;
        Assert.Equal(new Vector2(-4, 5), new Vector2(sign.transform.position.X, sign.transform.position.Y));
        w.Panels.metagameUIBlocked = true;
        sign.MouseDown();
        // A null panel shows that the blocked tap stopped before anything was built, and the same
        // sign must work once the block is lifted.
        Assert.Null(w.Hud.taskPanel);
        w.Panels.metagameUIBlocked = false;
        sign.MouseDown();
        Assert.True(w.Panels.IsOpened(w.Hud.taskPanel));
        Assert.True(w.Hud.taskPanelOpenZoneForm);
        Assert.Equal("Open zone 3", w.Hud.taskPanelName!.text);
        Assert.Equal("4", w.Hud.taskPanelPrice!.text);
        Assert.Equal(UIManager.OpenZoneDoor, w.Hud.taskPanelImage!.spriteName);
        Assert.True(w.Hud.taskPanelClose!.gameObject.activeSelf);
        Assert.False(sign.gameObject.activeSelf, "the sign stayed up over its own panel");
    }

    /// <summary>
    /// Only the first and last rows show the banner. The others fail one condition each: zone 2 is
    /// not a later zone, a product is being made, or the level is too low. The last row calls again
    /// on a banner already in, which must leave it there.
    /// </summary>
    [Theory]
    // next zone, product being made, requisites met, already shown → shown after
    [InlineData(3, false, true, false, true)]
    [InlineData(2, false, true, false, false)]
    [InlineData(3, true, true, false, false)]
    [InlineData(3, false, false, false, false)]
    [InlineData(3, false, true, true, true)]
    public void The_thumbnail_comes_in_only_for_a_later_zone_ready_with_no_product_being_made(int zone, bool product, bool met, bool already, bool shown)
    {
        using var w = World(zone);
        w.Pm.productInProgress = product;
        if (!met) w.Pm.currentLevel = 0;
        if (already) { w.List.ShowNewZoneThumbnail(false); Assert.True(w.List.ZoneThumbnailShown); }
        w.List.ShowNewZoneThumbnail(false);
        Assert.Equal(shown, w.List.ZoneThumbnailShown);
        Assert.Equal(shown, SceneObject.Alive(w.List.zoneThumbnail) && w.List.zoneThumbnail!.gameObject.activeSelf);
        if (!shown) return;
        var rt = w.List.zoneThumbnail!;
        Assert.Equal("Open zone 3", w.List.zoneThumbnailText!.text);
        // At rest the banner sits its own width plus the offset to the left of its anchor; a width
        // of 200 and an offset of 10 would give -210. Passing false skips the slide, so this holds
        // without stepping a frame.
        Assert.Equal(-rt.sizeDelta.X - w.List.zoneThumbnailXOffset, rt.anchoredPosition.X, 3);
        w.List.HideZoneThumbnail(false);
        Assert.False(w.List.ZoneThumbnailShown);
        Assert.False(rt.gameObject.activeSelf);
        Assert.Equal(UITasksManager.ZoneThumbnailHiddenX, rt.anchoredPosition.X, 3);
        // The HUD coming back brings it in again, sliding.
        w.Hud.ShowAllUI();
        Assert.True(w.List.ZoneThumbnailShown);
        // ShowAllUI slides the banner in, so frames must pass before it reaches the same place,
        // and the comparison is looser than the one above.
        w.C.W.Host.Step(70);
        Assert.Equal(-rt.sizeDelta.X - w.List.zoneThumbnailXOffset, rt.anchoredPosition.X, 1);
    }

    [Fact]
    public void Open_twice_from_the_banner_and_the_panel_pays_once_and_the_entries_go()
    {
        using var w = World(3);
        w.List.CreateOpenZoneButtons();
        w.List.ShowNewZoneThumbnail(false);
        int pressed = 0;
        w.List.OnOpenZoneButtonPressed += () => pressed++;
        w.List.openZoneSign!.MouseDown();
        w.C.W.Host.Step(20);
        w.Hud.taskPanelExecute!.onClick.Invoke();
        // Both calls follow the panel's button with no frame between, while the opening it began
        // is still under way, so neither may raise the event or charge again.
        w.List.OpenNextZone();
        w.List.OpenNextZone();
        Assert.Equal(1, pressed);
        Assert.False(w.List.ZoneThumbnailShown);
        Assert.True(w.C.W.Host.StepUntil(() => !w.C.Tasks.openingZone, 600), "the opening never ended");
        Assert.Contains(3, w.Pm.openZonesIDs);
        Assert.Equal(6, w.Pm.tokens);
        Assert.False(SceneObject.Alive(w.List.openZoneSign));
        Assert.Equal(0, Signs());
        // The zone is open by now, so a late call must find nothing to pay for and the tokens stay
        // at 10 - 4 = 6.
        w.List.OpenNextZone();
        Assert.Equal(6, w.Pm.tokens);
    }
}
