/*
 * Builds the small cafe that the task UI tests share, and checks the world signs, the task list,
 * the product line and the screen effects. TaskUIWorld wires the HUD, the list and the panel stack
 * to one another; Offer puts a task in the pending lists and runs its announcement to the end, and
 * Executed records what the buttons ask of the flow. Much here rests on one rule: the sign at a
 * position in its list stands for the pending task at that same position, so an index taken from
 * either fits the other. One test leaves the small world and goes through the booted game and its
 * input layer.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;
using Merrowby.Metagame;

namespace Merrowby.Tests.Cafe;

/// <summary>The task UI over a small cafe: zone 1 with a few task objects, the HUD and the panel stack.</summary>
sealed class TaskUIWorld : IDisposable
{
    public readonly CastWorld C = new((4, 4));
    public readonly UIPanelManager Panels;
    public readonly UIManager Hud;
    public readonly UITasksManager List;
    /// <summary>
    /// The requests in the order they were pressed. Each index is the place in that type's pending
    /// list at the moment of the press.
    /// </summary>
    public readonly List<(TaskType type, int index)> Executed = new();

    public TaskUIWorld(int objects = 4)
    {
        Panels = new SceneObject("Panels").AddComponent<UIPanelManager>();
        // Code that reaches the panel stack through this static must find this world's manager, so
        // it is set before the HUD and the list are created. Dispose clears it again.
        UIPanelManager.manager = Panels;
        var root = new SceneObject("CafeCanvas");
        global::Ui.Canvas(root, 10);
        Hud = root.AddComponent<UIManager>();
        List = root.AddComponent<UITasksManager>();
        // The managers refer to each other in both directions, so all the links are made here,
        // before a test can offer a task or open a panel.
        Hud.tasksManager = C.Tasks;
        C.Tasks.uiManager = Hud;
        C.Tasks.uiTasksManager = List;
        Panels.uiManager = Hud;
        Panels.uiTasksManager = List;
        // This records the request next to whatever else listens to the event, so a test sees a
        // press even when the flow is busy and ignores it.
        List.OnExecuteTaskPressed += (t, i) => Executed.Add((t, i));
        var zone = C.W.Zones[1]!;
        for (int n = 0; n < objects; n++)
        {
            var ti = new SceneObject("Task" + n, zone.transform).AddComponent<TaskInfo>();
            var sprite = new SceneObject("Sprite", ti.transform);
            // Spreads the objects out so that no two share a place: object 3 stands at (3, 1.5).
            sprite.transform.position = new Vector3(n, n * 0.5f, 0);
            ti.spritesRenderers.Add(sprite.AddComponent<SpriteRenderer>());
            zone.taskInfos.Add(ti);
        }
    }

    public ProgressManager Pm => C.W.Progress;

    /// <summary>
    /// The description is built from the id, "task 1-0" for the first task of zone 1, so a test can
    /// tell from a label which task is shown.
    /// </summary>
    public static Task Task(int zone, int n, TaskType type = TaskType.Furniture, int tokens = 1) =>
        new() { id = new TaskID(zone, n), taskType = type, nTokens = tokens, description = $"task {zone}-{n}" };

    /// <summary>What the queue does: the task joins the pending lists, then the UI announces it.</summary>
    public void Offer(Task t)
    {
        Pm.uiPendingTasksByType[t.taskType].Add(t);
        // A zone's list is made at its first task. This also serves general tasks, which the tests
        // give zone -1.
        if (!Pm.pendingTasksByZone.TryGetValue(t.id.zone, out var z)) Pm.pendingTasksByZone[t.id.zone] = z = new();
        z.Add(t);
        Run(List.NewPendingTaskAvailable(t));
    }

    /// <summary>
    /// Steps the host until the routine ends, so its effects are in place when this returns. A
    /// routine still running after 600 frames fails the test instead of hanging it.
    /// </summary>
    public void Run(System.Collections.IEnumerator routine)
    {
        var r = List.StartRoutine(routine);
        Assert.True(C.W.Host.StepUntil(() => !r.IsRunning, 600), "the routine never ended");
    }

    /// <summary>Each sign stands for the pending task at its own position, and only real objects show one.</summary>
    public void AssertAligned(TaskType type)
    {
        // Compares ids in order and then the indexes, which must run from 0 without gaps. After a
        // leaves a, b, c, the signs must be b with 0 and c with 1. Whether a sign is showing is
        // not compared here, because hidden ones keep their place too.
        var pending = Pm.uiPendingTasksByType[type];
        var signs = List.pendingTaskSignsByType[type];
        Assert.Equal(pending.Select(t => t.id), signs.Select(s => s.taskID!));
        Assert.Equal(Enumerable.Range(0, signs.Count), signs.Select(s => s.taskIndex));
    }

    public static string LabelText(RectTransform row, string name) => row.transform.Find(name)!.gameObject.GetComponent<TextLabel>()!.text;

    public void Dispose()
    {
        // The static would otherwise hand this world's panel manager to the next test.
        UIPanelManager.manager = null;
        C.Dispose();
    }
}

public class TaskSignTests
{
    /// <summary>
    /// Follows the signs through offers, a replay, removals and a list changed directly. The tap
    /// comes after the removals on purpose: a sign still carrying its old index would open or
    /// execute the wrong task.
    /// </summary>
    [Fact]
    public void Signs_stay_aligned_with_the_pending_lists_through_offers_replays_and_removals_and_a_tap_opens_the_right_task()
    {
        using var w = new TaskUIWorld();
        var a = TaskUIWorld.Task(1, 0);
        var b = TaskUIWorld.Task(1, 1);
        var c = TaskUIWorld.Task(1, 2);
        var general = TaskUIWorld.Task(-1, 0, TaskType.Management);
        general.isGeneral = true;
        var cashier = TaskUIWorld.Task(1, 3, TaskType.Management);
        // The two types are offered in mixed order, which shows that each type numbers its own
        // signs. Furniture becomes a, b, c and management becomes the general task, then the
        // cashier.
        foreach (var t in new[] { a, b, general, c, cashier }) w.Offer(t);
        // A replayed offer of a task already announced adds nothing.
        w.Run(w.List.NewPendingTaskAvailable(b));
        w.AssertAligned(TaskType.Furniture);
        w.AssertAligned(TaskType.Management);
        // The general task keeps a sign object at index 0, merely switched off. Leaving it out
        // would move the cashier's sign to 0 while its task stays at 1.
        var management = w.List.pendingTaskSignsByType[TaskType.Management];
        Assert.False(management[0].gameObject.activeSelf, "a general task has no sign in the world");
        Assert.True(management[1].gameObject.activeSelf);

        w.List.RemovePendingTask(TaskType.Furniture, 0);
        w.List.RemovePendingTask(TaskType.Management, 0);
        w.AssertAligned(TaskType.Furniture);
        w.AssertAligned(TaskType.Management);
        // Removing a task by type and index must also take it out of its zone's list, or the two
        // lists would disagree.
        Assert.DoesNotContain(a, w.Pm.pendingTasksByZone[1]);

        // The last furniture sign now answers for index 1, the task (1,2); the player can pay for it.
        w.Pm.SetTokensForTests(5);
        var sign = w.List.pendingTaskSignsByType[TaskType.Furniture][1];
        sign.MouseDown();
        Assert.True(w.Panels.metagameUIBlocked);
        Assert.True(w.Panels.IsOpened(w.Hud.taskPanel));
        Assert.Equal("task 1-2", w.Hud.taskPanelName!.text);
        w.C.W.Host.Step(20); // past the panel's opening swell
        w.Hud.taskPanelExecute!.onClick.Invoke();
        Assert.Equal(new[] { (TaskType.Furniture, 1) }, w.Executed);
        Assert.False(w.Panels.IsOpened(w.Hud.taskPanel));

        // A task taken out of the list behind the signs' back: the next announcement lays them again.
        w.Pm.uiPendingTasksByType[TaskType.Furniture].RemoveAt(0);
        w.Offer(a);
        w.AssertAligned(TaskType.Furniture);
    }

    /// <summary>
    /// A sign is up when nothing holds it down: the block on the world, the HUD's own switch, or
    /// the product now being made. Each is applied and lifted here while the other signs are
    /// watched.
    /// </summary>
    [Fact]
    public void Signs_hide_while_the_world_is_blocked_or_hidden_and_the_product_being_made_keeps_its_sign_down()
    {
        using var w = new TaskUIWorld();
        var chair = TaskUIWorld.Task(1, 0);
        var lemonade = TaskUIWorld.Task(1, 1, TaskType.Product);
        lemonade.product = new Product { name = "Lemonade", levels = 2, taskID = lemonade.id };
        w.Offer(chair);
        w.Offer(lemonade);
        var chairSign = w.List.pendingTaskSignsByType[TaskType.Furniture][0];
        var productSign = w.List.pendingTaskSignsByType[TaskType.Product][0];
        Assert.True(chairSign.gameObject.activeSelf && productSign.gameObject.activeSelf);

        w.Panels.metagameUIBlocked = true;
        // The blocked flag is read once a frame, so a step must pass before the signs follow it.
        // HideTaskSigns and ShowTaskSigns below act at once and need none.
        w.C.W.Host.Step();
        Assert.False(chairSign.gameObject.activeSelf, "a sign showed while the flow had the screen");
        // The task the flow announces pops up all the same; the others wait for the flow to end.
        w.Offer(TaskUIWorld.Task(1, 2));
        var announced = w.List.pendingTaskSignsByType[TaskType.Furniture][1];
        Assert.True(announced.gameObject.activeSelf, "the announced task's sign stayed hidden");
        Assert.False(chairSign.gameObject.activeSelf);
        w.Panels.metagameUIBlocked = false;
        w.C.W.Host.Step();
        Assert.True(chairSign.gameObject.activeSelf && announced.gameObject.activeSelf);
        w.Hud.HideTaskSigns();
        Assert.False(chairSign.gameObject.activeSelf);
        w.Hud.ShowTaskSigns();
        Assert.True(chairSign.gameObject.activeSelf);

        // ProductInProgress works from the progress model, so the flag, the task and its index are
        // set before the call.
        w.Pm.productInProgress = true;
        w.Pm.currentProductTask = lemonade;
        w.Pm.currentProductTaskIndex = 0;
        w.List.ProductInProgress(0);
        Assert.False(productSign.gameObject.activeSelf);
        Assert.True(chairSign.gameObject.activeSelf);
        // A restart rebuilds the same: the chair's sign up, the product's down, the line in the HUD.
        w.List.StartUITasks();
        // The signs are fetched from the lists again, since the restart may have replaced the
        // objects held in the variables above.
        Assert.True(w.List.pendingTaskSignsByType[TaskType.Furniture][0].gameObject.activeSelf);
        Assert.False(w.List.pendingTaskSignsByType[TaskType.Product][0].gameObject.activeSelf);
        w.AssertAligned(TaskType.Product);
        Assert.True(w.List.productLine!.gameObject.activeSelf);
    }

    /// <summary>
    /// The line reads the progress model each frame and is not told of changes, so these steps set
    /// just the model and let a frame pass. Reading that often is why it must not allocate when
    /// nothing has changed.
    /// </summary>
    [Fact]
    public void The_product_line_counts_from_the_model_and_an_idle_frame_allocates_nothing()
    {
        using var w = new TaskUIWorld();
        var lemonade = TaskUIWorld.Task(1, 1, TaskType.Product);
        lemonade.product = new Product { name = "Lemonade", levels = 2, taskID = lemonade.id };
        w.Offer(lemonade);
        w.Offer(TaskUIWorld.Task(1, 0));
        w.Pm.productInProgress = true;
        w.Pm.currentProductTask = lemonade;
        w.Pm.productProgress = 0;
        w.List.ProductInProgress(0);
        Assert.Equal("Lemonade", w.List.productNameText!.text);
        Assert.Equal("0/2", w.List.progressText!.text);
        w.Pm.productProgress = 1;
        w.C.W.Host.Step();
        Assert.Equal("1/2", w.List.progressText.text);
        // More won levels than the product needs never show more than its count.
        w.Pm.productProgress = 5;
        w.C.W.Host.Step();
        // The count is capped at the product's levels: 5 won of 2 needed shows 2/2.
        Assert.Equal("2/2", w.List.progressText.text);

        w.C.W.Host.Step(120); // the "New task" notice has gone
        // One call before the measurement takes up first-time work, such as compiling the method,
        // so that it is not counted as the cost of an idle frame.
        w.List.LateUpdate();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // LateUpdate is called directly and not through the host, so the count holds just the
        // list's own allocations on this thread.
        for (int f = 0; f < 200; f++) w.List.LateUpdate();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Clearing the flag in the model is enough, and the next frame takes the line down.
        w.Pm.productInProgress = false;
        w.C.W.Host.Step();
        Assert.False(w.List.productLine!.gameObject.activeSelf);
    }
}

public class TaskListTests
{
    /// <summary>
    /// Single fails the test when the row is missing and also when two rows share a name, so a
    /// duplicated card cannot pass.
    /// </summary>
    static RectTransform Row(TaskUIWorld w, string name) =>
        w.List.taskListRows.Single(r => r.name == name);

    [Fact]
    public void The_list_shows_every_pending_task_with_its_price_per_step_and_Execute_runs_the_entry_at_its_index()
    {
        using var w = new TaskUIWorld();
        var tables = TaskUIWorld.Task(1, 0, tokens: 4);
        tables.isMultiple = true;
        tables.nSteps = 3;
        // Offered before the tables, this task takes furniture index 0 although its id is the
        // higher one. Rows follow the order of the pending list, not the ids.
        w.Offer(TaskUIWorld.Task(1, 1, tokens: 2));
        w.Offer(tables);
        w.Offer(TaskUIWorld.Task(1, 2, TaskType.Management));
        w.Pm.nStepsDone[tables.id] = 1;
        w.List.OpenTaskList(true);
        Assert.True(w.List.TaskListOpen);
        Assert.Equal(new[] { "TaskEntry Furniture 0", "TaskEntry Furniture 1", "TaskEntry Management 0" }, w.List.taskListRows.Select(r => r.name));
        Assert.Equal("2", TaskUIWorld.LabelText(Row(w, "TaskEntry Furniture 0"), "Price"));
        // 4 tokens over 3 steps: 1 a step; one step done, so Start pays for the second.
        Assert.Equal("1", TaskUIWorld.LabelText(Row(w, "TaskEntry Furniture 1"), "Price"));
        Assert.Equal("task 1-0 (2/3)", TaskUIWorld.LabelText(Row(w, "TaskEntry Furniture 1"), "Name"));

        // The flow itself is not under test here: busy with another execution, it ignores the press.
        w.C.Tasks.executingTask = true;
        Row(w, "TaskEntry Furniture 1").transform.Find("Execute")!.gameObject.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(new[] { (TaskType.Furniture, 1) }, w.Executed);
        Assert.False(w.List.TaskListOpen);
        // The list blocks the world while it is open, so closing it for an execution must lift
        // that block even though the flow did not take the request.
        Assert.False(w.Panels.metagameUIBlocked, "closing the list for the flow left the world blocked");
    }

    /// <summary>
    /// Uses 12 objects because its ten tasks go beyond the default four. Nine furniture tasks fill
    /// one page, and the tenth is the product, on a card of its own.
    /// </summary>
    [Fact]
    public void A_long_page_scrolls_and_the_product_being_made_has_no_Start()
    {
        using var w = new TaskUIWorld(12);
        for (int n = 0; n < 9; n++) w.Offer(TaskUIWorld.Task(1, n));
        var lemonade = TaskUIWorld.Task(1, 9, TaskType.Product);
        lemonade.product = new Product { name = "Lemonade", levels = 2 };
        w.Offer(lemonade);
        w.Pm.productInProgress = true;
        w.Pm.currentProductTask = lemonade;
        w.Pm.currentProductTaskIndex = 0;
        w.Pm.productProgress = 1;
        w.List.OpenTaskList(true);
        Assert.Equal(10, w.List.taskListRows.Count);
        var content = w.List.pages[0]!.transform.Find("Content")!.gameObject.GetComponent<RectTransform>()!;
        Assert.True(content.sizeDelta.Y > UITasksManager.PageHeight, "nine cards fit a page that cannot scroll");
        var product = Row(w, "TaskEntry Product 0");
        // The product being made has already been started, so its card has no button and shows its
        // progress, 1 of 2 levels, at the end of the name.
        Assert.Null(product.transform.Find("Execute"));
        Assert.EndsWith("1/2", TaskUIWorld.LabelText(product, "Name"));
    }

    /// <summary>
    /// The template and the level are each withheld once, so neither is enough alone. Levels 3 and
    /// 4 lie on either side of the needed 4, which shows that reaching it exactly counts.
    /// </summary>
    [Theory]
    // template loaded, level reached, entry shown
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void The_open_zone_entry_needs_the_template_and_the_requisites_and_opens_without_charging(bool template, bool level, bool shown)
    {
        using var w = new TaskUIWorld();
        w.Pm.nextZone = new Zone { id = 2, name = "Terrace", tokens = 4, neededLevel = 4 };
        w.Pm.currentLevel = level ? 4 : 3;
        w.Pm.SetTokensForTests(10);
        if (template) w.C.W.Zone(2, (2, 2));
        w.C.Tasks.zoneManagers = w.C.W.Zones;
        int pressed = 0;
        w.List.OnOpenZoneButtonPressed += () => pressed++;
        w.List.OpenTaskList(true);
        var entry = w.List.taskListRows.SingleOrDefault(r => r.name == "OpenZoneEntry");
        Assert.Equal(shown, entry != null);
        // The panel must agree with the list on whether the zone can be opened, so both are held
        // to the same expected value.
        Assert.Equal(shown, w.Hud.OpenZonePanel());
        if (!shown) return;
        // The panel takes no close during its swell, so the frames are stepped first. The list's
        // own entry is pressed after that.
        w.C.W.Host.Step(20);
        w.Hud.CloseTaskPanel();
        Assert.Equal("4", TaskUIWorld.LabelText(entry!, "Price"));
        entry!.transform.Find("Open")!.gameObject.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(1, pressed);
        Assert.False(w.List.TaskListOpen);
        // The press raises the event and closes the list but charges nothing: the price of 4 is
        // not taken at this point.
        Assert.Equal(10, w.Pm.tokens);
    }

    [Fact]
    public void A_list_opened_by_the_flow_without_a_close_stays_through_the_back_key_and_the_button_waits_for_the_flow()
    {
        using var w = new TaskUIWorld();
        w.Offer(TaskUIWorld.Task(1, 0));
        // Set before the opening, because the list decides as it opens whether to show its close.
        // OpenTaskList(false) is the flow's way in and OpenTaskList(true) the HUD button's.
        w.List.closeTaskListButtonPresent = false;
        w.List.OpenTaskList(false);
        Assert.False(w.List.taskListCloseButton!.gameObject.activeSelf);
        w.Panels.ClosePanelInMetagame(w.List.taskListRectTransform!);
        Assert.True(w.List.TaskListOpen, "the back key closed a list that has no close");
        w.List.CloseTaskList(false);
        // The HUD's button does nothing while the flow has the screen.
        w.Panels.metagameUIBlocked = true;
        w.List.OpenTaskList(true);
        Assert.False(w.List.TaskListOpen);
        w.Panels.metagameUIBlocked = false;
        w.List.OpenTaskList(true);
        // The test never sets the flag back, yet the close is there again: one opening without a
        // close must not carry over to the next.
        Assert.True(w.List.taskListCloseButton.gameObject.activeSelf);
        w.Panels.ClosePanelInMetagame(w.List.taskListRectTransform!);
        Assert.False(w.List.TaskListOpen);
    }
}

/// <summary>
/// Runs the same UI in the booted game, where taps go through pointer input and buttons instead of
/// direct calls, so that layers or blocks lying over a control would show up.
/// </summary>
public class TaskUIInCafeTests
{
    /// <summary>
    /// Move, press and release each get a frame of their own, so the input layer sees them as
    /// separate events and in order.
    /// </summary>
    static void PressAt(Merrowby.Tests.Startup.StartupWorld w, Vector2 at)
    {
        w.Host.PointerMove(at);
        w.Step();
        w.Host.PointerPress(at);
        w.Step();
        w.Host.PointerRelease(at);
        w.Step(40); // a button takes no second tap for half a second
    }

    [Fact]
    public void In_the_cafe_a_new_task_gets_its_sign_and_thumbnail_the_notices_buttons_work_and_a_tapped_sign_executes_its_own_task()
    {
        using var w = new Merrowby.Tests.Startup.StartupWorld();
        w.BootToPlayedCafe();
        var ui = UIPanelManager.manager!;
        Assert.True(w.StepUntil(() => !ui.metagameUIBlocked, 600), "a new player's cafe stayed blocked");
        var tm = SceneObject.FindObjectOfType<TasksManager>()!;
        var list = tm.uiTasksManager!;
        var pm = ProgressManager.manager!;
        var task = AssetLoader.LoadTask(new TaskID(1, 0))!;
        var pending = pm.uiPendingTasksByType[task.taskType];
        // The task joins the list before the announcement, as in TaskUIWorld.Offer, because the
        // sign is looked up by its place in that list.
        pending.Add(task);
        var announce = list.StartRoutine(list.NewPendingTaskAvailable(task));
        Assert.True(w.StepUntil(() => !announce.IsRunning, 300));
        // The thumbnail announces it; no notice line comes with it any more.
        Assert.True(list.taskThumbnail!.gameObject.activeSelf);
        Assert.False(list.NoticeShown);
        // The index is looked up and not assumed to be 0, since the booted cafe may already hold
        // pending tasks of this type.
        var sign = list.pendingTaskSignsByType[task.taskType][pending.IndexOf(task)];
        Assert.True(sign.gameObject.activeSelf);

        // The HUD's button opens the list; its × closes it.
        w.Tap(w.FindButton(UITasksManager.TaskListButtonName));
        Assert.True(list.TaskListOpen);
        Assert.Contains(list.taskListRows, r => r.name == $"TaskEntry {task.taskType} {pending.IndexOf(task)}");
        // Lets the pause between taps run out, or the close would not take the next one.
        w.Step(40);
        w.Tap(list.taskListCloseButton!);
        Assert.False(list.TaskListOpen);
        Assert.False(ui.metagameUIBlocked);

        // Another product: OK closes it and gives the world back.
        list.ShowAnotherProductBeingCreatedPanel();
        Assert.True(ui.IsOpened(list.anotherProductPanel) && ui.metagameUIBlocked);
        w.Step(40);
        w.Tap(list.anotherProductPanel!.transform.Find("OkButton")!.gameObject.GetComponent<Button>()!);
        Assert.False(ui.IsOpened(list.anotherProductPanel));
        Assert.False(ui.metagameUIBlocked);

        // Not enough tokens: Play goes to the level panel.
        list.ShowNotEnoughTokens();
        w.Step(40);
        w.Tap(list.notEnoughTokensPlayButton!);
        Assert.False(ui.IsOpened(list.notEnoughTokensPanel));
        // The level panel is not up at once after Play, so the test waits up to 300 frames for it.
        Assert.True(w.StepUntil(() => ui.onlyLevelPanel?.activeInHierarchy == true, 300), "Play did not open the level panel");
        ui.GenericClosePanel(ui.onlyLevelPanel!.GetComponent<RectTransform>()!);
        // Both the block and the dark layer have to be gone before the sign is pressed, as either
        // could keep the press from reaching the world.
        Assert.True(w.StepUntil(() => !ui.metagameUIBlocked && ui.darkLayerImage?.gameObject.activeInHierarchy != true, 300));

        // A press on the sign, through the input layer, opens its task; Execute asks the flow for that task
        // (with the stars to pay: short of them, the button plays a level instead).
        ProgressManager.manager!.SetTokensForTests(TasksManager.TaskCost(task));
        var executed = new List<(TaskType, int)>();
        list.OnExecuteTaskPressed += (t, i) => executed.Add((t, i));
        var cam = tm.cameraManager!.myCamera!;
        // Aims 0.8 units above the sign's position, then turns that point into the screen position
        // the pointer needs.
        var s = cam.WorldToScreenPoint(sign.transform.position + new Vector3(0, 0.8f, 0));
        PressAt(w, new Vector2(s.X, s.Y));
        var hud = sign.uiManager!;
        Assert.True(ui.IsOpened(hud.taskPanel), "the sign's panel did not open");
        Assert.Contains(TasksManager.TaskCost(task).ToString(), hud.taskPanelPrice!.text);
        w.Tap(hud.taskPanelExecute!);
        Assert.Equal(new[] { (task.taskType, pending.IndexOf(task)) }, executed);
    }
}

public class TaskUIEffectsTests
{
    [Fact]
    public void The_dark_layer_covers_the_screen_for_its_time_and_a_second_coin_pop_keeps_its_own_second()
    {
        using var w = new TaskUIWorld(0);
        var dark = w.List.StartRoutine(w.Hud.ShowDarkLayerAllScreen(1f, true));
        // Looks halfway through the one second asked for, when the layer must still cover the
        // screen. The routine then has 90 more frames to end and take it down.
        w.C.W.Host.Step(30);
        Assert.True(w.Hud.darkLayerAllScreen!.gameObject.activeInHierarchy);
        Assert.True(w.C.W.Host.StepUntil(() => !dark.IsRunning, 90));
        Assert.False(w.Hud.darkLayerAllScreen.gameObject.activeInHierarchy);

        w.Hud.SpendCoinsAnimation(50);
        Assert.Equal("-50", w.Hud.spendCoinsText!.text);
        w.C.W.Host.Step(45);
        w.Hud.SpendCoinsAnimation(50);
        // The first pop is 45 + 30 = 75 frames old here and the second just 30, so the second must
        // still be up whatever has become of the first.
        w.C.W.Host.Step(30);
        Assert.True(w.Hud.spendCoinsText.gameObject.activeSelf, "the first pop's end took the second one down");
        w.C.W.Host.Step(100);
        // Passes whether the finished pop was destroyed or merely switched off. Alive is asked
        // first, so a destroyed label is not touched.
        Assert.False(SceneObject.Alive(w.Hud.spendCoinsText) && w.Hud.spendCoinsText.gameObject.activeInHierarchy);
    }
}
