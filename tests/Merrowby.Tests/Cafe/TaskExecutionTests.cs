/*
 * Runs cafe tasks from request to saved record and checks the tokens, the progress records, the
 * events and the file on disk. ExecutionWorld boots a cafe, builds objects and tasks in zone 1,
 * and counts what the flow raises. A typical test adds a task with Furniture or Pend, sets the
 * token balance, calls Execute and then steps frames until executingTask drops. Where a task has
 * two options, the run halts at the options panel until the test accepts or cancels. The booted
 * world and the static events outlive a single call, so each ExecutionWorld must be disposed
 * before another one starts.
 */
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Tests.Startup;
using Merrowby.Metagame;

namespace Merrowby.Tests.Cafe;

/// <summary>A booted cafe with pending tasks made to measure on objects of zone 1, and the flow's events counted.</summary>
sealed class ExecutionWorld : IDisposable
{
    public readonly StartupWorld W = new();
    public readonly TasksManager Tm;
    public readonly ProgressManager Pm;
    public readonly UITasksManager Tui;
    /// <summary>
    /// One entry per token event, holding the balance left after the payment and then the text.
    /// Paying 2 out of 3 for the sofa in option 1 gives "1 FURNITURE_sofa_2".
    /// </summary>
    public readonly List<string> Spent = new();
    /// <summary>
    /// Ended follows the manager's own event and TasksEnded the static one. They can differ: a
    /// replayed post dialog raises the first and not the second.
    /// </summary>
    public int Ended, ProductsStarted, TasksEnded;

    public ExecutionWorld()
    {
        // The boot has to come first, because the lookups below find the managers only once the
        // scene exists, and the null-forgiving marks would let a missing one through to a later
        // line.
        W.BootToPlayedCafe();
        Tm = SceneObject.FindObjectOfType<TasksManager>()!;
        Tui = SceneObject.FindObjectOfType<UITasksManager>()!;
        Pm = ProgressManager.manager!;
        Tm.OnExecuteTaskEnded += OnEnded;
        Tm.OnProductTaskInitiated += OnProduct;
        // These two events are static, so the handlers stay attached after the world is gone
        // unless Dispose takes them off.
        EventsManager.OnTokenSpent += OnSpent;
        EventsManager.OnTaskEnded += OnTask;
    }

    void OnEnded() => Ended++;
    void OnProduct() => ProductsStarted++;
    void OnTask() => TasksEnded++;
    void OnSpent(int tokens, string text) => Spent.Add(tokens + " " + text);

    /// <summary>A new object of zone 1 with the given number of sprites; its index is the task number.</summary>
    public TaskInfo NewObject(int sprites)
    {
        // Appending to taskInfos leaves the existing indexes alone, so the ids of the authored
        // tasks still point at their own objects.
        var zm = Tm.ZoneManager(1)!;
        var ti = new SceneObject("TestObject", zm.transform).AddComponent<TaskInfo>();
        for (int k = 0; k < sprites; k++)
        {
            var r = new SceneObject("S" + k, ti.transform).AddComponent<SpriteRenderer>();
            r.spriteName = "spr_table";
        }
        // Collects the renderers, so it must come after the loop has added them; called earlier,
        // the object would have no sprites to dress.
        ti.FillFields();
        ti.zoneIndex = 1;
        // Objects wait hidden until their task is executed, which lets a test read activeSelf as
        // proof that the execution showed them.
        ti.gameObject.SetActive(false);
        zm.taskInfos.Add(ti);
        return ti;
    }

    /// <summary>A furniture task on a new object, with one design option per list of sprites given.</summary>
    public Task Furniture(string name, int tokens, params string[][] options)
    {
        // Renderer k shows sprite k of the chosen option, so the object gets as many renderers as
        // the first option has names. Six names make six renderers, and no option at all makes
        // one.
        var ti = NewObject(options.Length > 0 ? options[0].Length : 1);
        var t = new Task
        {
            id = new TaskID(1, Tm.ZoneManager(1)!.taskInfos.IndexOf(ti)), taskType = TaskType.Furniture, nTokens = tokens,
            analyticsName = name, isOnTask = true, checkTasksAfterExecution = false,
        };
        if (options.Length > 0) t.sprites = options[0].ToList();
        // Only a second list turns the options flag on. With a single list the execution runs
        // through without stopping at the panel, and lists after the second are not read.
        if (options.Length > 1) { t.option2 = options[1].ToList(); t.options = true; }
        t.PopulateTextures();
        return Pend(t);
    }

    /// <summary>
    /// A pending task lives in two places: the list of its type, whose index an execution is asked
    /// by, and the list of its zone. The zone list is made on demand, while the type's list must
    /// already be there.
    /// </summary>
    public Task Pend(Task t)
    {
        Pm.uiPendingTasksByType[t.taskType].Add(t);
        if (!Pm.pendingTasksByZone.TryGetValue(t.id.zone, out var z)) Pm.pendingTasksByZone[t.id.zone] = z = new();
        z.Add(t);
        return t;
    }

    /// <summary>The progress as the file on disk holds it.</summary>
    public SaveProgressData Saved()
    {
        var d = new SaveProgressData();
        Assert.True(SaveProgress.ReadProgress(ref d));
        return d;
    }

    /// <summary>
    /// Looked up afresh at each call, because completing a task takes it out of the list and shifts
    /// the ones behind it. The result is -1 once the task is no longer pending.
    /// </summary>
    public int Index(Task t) => Pm.uiPendingTasksByType[t.taskType].IndexOf(t);
    public void Execute(Task t) => Tm.PreExecuteTask(t.taskType, Index(t));
    /// <summary>
    /// True while either list still holds the task, so a false answer proves that it has left both.
    /// </summary>
    public bool Pending(Task t) => Pm.uiPendingTasksByType[t.taskType].Contains(t) || Pm.pendingTasksByZone[t.id.zone].Contains(t);
    public bool WaitingForOption => Tm.executingTask && !Tm.optionChosen && SceneObject.Alive(Tui.taskOptionsPanel);
    /// <summary>
    /// The price sits here while an execution runs, and the token balance itself stays whole until
    /// the payment. A cancel brings it back to 0.
    /// </summary>
    public int PriceShown => UIPanelManager.manager!.TokensPriceInFlight;

    /// <summary>Executes and, when the options panel asks, picks the option; true when the execution ended.</summary>
    public bool ExecuteInOption(Task t, int option, int maxFrames = 900)
    {
        // The condition is asked frame after frame, and picked makes sure the option is accepted
        // once only. True means that nothing is executing any more, which also holds for a refused
        // task, so callers check the tokens and records as well. False means maxFrames ran out.
        Execute(t);
        bool picked = false;
        return W.StepUntil(() =>
        {
            if (!picked && WaitingForOption) { Tm.ChooseOption(option, true); Tm.AcceptOption(); picked = true; }
            return !Tm.executingTask;
        }, maxFrames);
    }

    public void Dispose()
    {
        // Handlers come off before the world is torn down, so that nothing raised during the
        // teardown or by a later world is counted here.
        Tm.OnExecuteTaskEnded -= OnEnded;
        Tm.OnProductTaskInitiated -= OnProduct;
        EventsManager.OnTokenSpent -= OnSpent;
        EventsManager.OnTaskEnded -= OnTask;
        W.Dispose();
    }
}

public class TaskExecutionTests
{
    /// <summary>
    /// Both sets have the same length, so they can be two options of one object. Joined to
    /// themselves they give four sprites, enough for two steps of two.
    /// </summary>
    static readonly string[] Oak = { "spr_table", "spr_chair" }, Dark = { "spr_table_dark", "spr_chair_blue" };

    /// <summary>
    /// Integer division drops the remainder: 10 tokens in 3 steps cost 3 a step, and 4 in 3 cost 1.
    /// The step count matters only when isMultiple is set, so the first row pays its full 2.
    /// </summary>
    [Theory]
    [InlineData(false, 2, 0, 2)]
    [InlineData(true, 4, 3, 1)]
    [InlineData(true, 10, 3, 3)]
    // No steps, or a negative count, is one step: the whole price, never a free task nor a division by zero.
    [InlineData(true, 5, 0, 5)]
    [InlineData(true, 5, -3, 5)]
    public void One_execution_costs_the_whole_price_or_a_truncated_share_per_step(bool multiple, int tokens, int steps, int cost) =>
        Assert.Equal(cost, TasksManager.TaskCost(new Task { isMultiple = multiple, nTokens = tokens, nSteps = steps }));

    /// <summary>
    /// The option is counted from 0 but written from 1, so option 1 ends in "_2". The step is
    /// written as given, and only for a task of several steps. A management task carries no option,
    /// and a zone task shares the furniture prefix.
    /// </summary>
    [Theory]
    [InlineData(TaskType.Furniture, "sofa", false, 1, 0, "FURNITURE_sofa_2")]
    [InlineData(TaskType.Management, "cleaner", false, 0, 0, "SERVICE_cleaner")]
    [InlineData(TaskType.Furniture, "tables", true, 0, 2, "FURNITURE_tables_1:2")]
    [InlineData(TaskType.Zone, "terrace", false, 0, 0, "FURNITURE_terrace_1")]
    public void The_token_spent_text_names_the_kind_the_option_and_the_step(TaskType type, string name, bool multiple, int option, int steps, string text) =>
        Assert.Equal(text, TasksManager.TokenSpentText(new Task { taskType = type, analyticsName = name, isMultiple = multiple }, option, steps));

    [Fact]
    public void Refusals_change_nothing_too_few_tokens_zorir_away_and_a_second_product()
    {
        using var x = new ExecutionWorld();
        var pm = x.Pm;
        var table = x.Furniture("table", 3, Oak);
        var service = x.Pend(new Task { id = new TaskID(1, 40), taskType = TaskType.Management, nTokens = 1, needsZorir = true });
        var product = x.Pend(new Task { id = new TaskID(1, 41), taskType = TaskType.Product, nTokens = 1, product = new Product { levels = 2 } });
        // Two tokens cover the service and the product at 1 each but not the table at 3. Only the
        // table can fail on its price; the other two must be stopped by the absent zorir and by
        // the product in progress.
        pm.SetTokensForTests(2);
        pm.productInProgress = true;
        pm.isZorirInShop = false;
        int preEnded = 0;
        // This event fires for a refusal too, so three refused requests must bring the count to
        // exactly 3.
        x.Tm.OnPreExecuteTaskEnded += () => preEnded++;
        foreach (var t in new[] { table, service, product })
        {
            x.Execute(t);
            x.W.Step(5);
            Assert.False(x.Tm.executingTask);
            Assert.True(x.Pending(t));
        }
        Assert.Equal(3, preEnded);
        Assert.Equal(2, pm.tokens);
        Assert.Equal(0, x.PriceShown);
        Assert.DoesNotContain(table.id, pm.tasksExecuted);
        Assert.Empty(x.Spent);
        // Each refusal leaves its notice on the stack, and only the notices hold the screen.
        var ui = UIPanelManager.manager!;
        var notices = x.Tm.uiTasksManager!;
        // Closes just the notices that are really open, then gives the panels 60 frames to go. A
        // screen still blocked after that would be held by something other than a notice.
        foreach (var n in new[] { notices.notEnoughTokensPanel, notices.waitForZorirPanel, notices.anotherProductPanel })
            if (SceneObject.Alive(n) && ui.IsOpened(n)) ui.GenericClosePanel(n!);
        x.W.Step(60);
        Assert.False(ui.metagameUIBlocked);

        // Blocked by the tutorial or a tween: nothing at all, not even the event.
        x.Tm.preExecuteTaskBlocked = true;
        // Five tokens would pay for the table, so the price cannot be what stops it this time.
        pm.SetTokensForTests(5);
        x.Execute(table);
        Assert.False(x.Tm.executingTask);
        Assert.Equal(3, preEnded);
    }

    [Fact]
    public void Cancelling_the_options_puts_everything_back_and_nothing_in_flight_was_saved()
    {
        using var x = new ExecutionWorld();
        var pm = x.Pm;
        var t = x.Furniture("tables", 6, Oak.Concat(Oak).ToArray(), Dark.Concat(Dark).ToArray());
        // Four sprites in two steps of two make each step cost 6 / 2 = 3. The 5 tokens set below
        // cover one step but not the whole price.
        t.isMultiple = true;
        t.nSteps = 2;
        t.spritesPerStep = 2;
        var info = x.Tm.ZoneManager(1)!.taskInfos[t.id.nTask];
        // The object that fills the place until the task is done. It starts visible, the execution
        // hides it, and the cancel must show it again.
        var empty = new SceneObject("Boxes", info.transform.parent).AddComponent<TaskInfo>();
        info.hasEmptyZoneTask = true;
        info.emptyZoneTI = empty;
        pm.SetTokensForTests(5);
        x.Execute(t);
        Assert.True(x.W.StepUntil(() => x.WaitingForOption, 120));
        Assert.Equal(3, x.PriceShown);
        Assert.False(empty.gameObject.activeSelf);
        // A focus-loss save now must not hold a first step or a previewed option.
        x.Tm.ChooseOption(1, true);
        pm.SavePlayerProgress();
        Assert.False(pm.nStepsDone.ContainsKey(t.id));
        Assert.False(pm.chosenOptions.ContainsKey(t.id));
        x.Tm.CancelOption();
        Assert.True(x.W.StepUntil(() => !x.Tm.executingTask, 120));
        Assert.Equal(5, pm.tokens);
        Assert.Equal(0, x.PriceShown);
        Assert.True(empty.gameObject.activeSelf);
        Assert.False(info.gameObject.activeSelf);
        Assert.True(x.Pending(t));
        // No trace may remain in any of the three records; a leftover step would make the next try
        // count as step two.
        Assert.False(pm.nStepsDone.ContainsKey(t.id) || pm.chosenOptions.ContainsKey(t.id) || pm.tasksExecuted.Contains(t.id));
        Assert.Equal(0, x.Ended);
        Assert.Empty(x.Spent);
        // A cancel must also release what the execution had taken hold of: the blocked screen and
        // the stop on new clients.
        Assert.False(UIPanelManager.manager!.metagameUIBlocked);
        Assert.True(x.Tm.metagameAnimationManager!.clientsCanBeCreated);
    }

    [Fact]
    public void A_two_option_task_completed_in_option_1_records_it_and_charges_once()
    {
        using var x = new ExecutionWorld();
        var pm = x.Pm;
        var t = x.Furniture("sofa", 2, Oak, Dark);
        // One token more than the price, so a second charge would show in the balance.
        pm.SetTokensForTests(3);
        Assert.True(x.ExecuteInOption(t, 1));
        Assert.Equal(1, pm.tokens);
        Assert.Equal(1, pm.chosenOptions[t.id]);
        Assert.Equal(new[] { 1 }, pm.boughtOptions[t.id]);
        Assert.Equal(Dark, pm.taskSpritesPaths[t.id]);
        Assert.Contains(t.id, pm.tasksExecuted);
        // A completed task is recorded twice, in the flat list and under its zone. The save test
        // below reads completions back from the zone record.
        Assert.Contains(t.id, pm.prerequisitesIDsByZone[1]);
        Assert.False(x.Pending(t));
        Assert.Equal(new[] { "1 FURNITURE_sofa_2" }, x.Spent);
        Assert.Equal(1, x.Ended);
        Assert.Equal(1, x.TasksEnded);
        Assert.False(pm.dialogAbandoned);
        var info = x.Tm.ZoneManager(1)!.taskInfos[t.id.nTask];
        Assert.True(info.isExecuted && info.gameObject.activeSelf);
        // Renderer by renderer, the object shows the second option's list in its own order.
        Assert.Equal(Dark, info.spritesRenderers.Select(r => r.spriteName));
        Assert.Equal(0, x.PriceShown);

        // What was saved is what the model says.
        var saved = x.Saved();
        Assert.Equal(1, saved.tokens);
        Assert.DoesNotContain(t.id, saved.pendingTasksIDs);
    }

    [Fact]
    public void A_multi_step_task_pays_and_records_each_step_and_keeps_its_first_option()
    {
        using var x = new ExecutionWorld();
        var pm = x.Pm;
        var t = x.Furniture("tables", 4,
            new[] { "spr_table", "spr_chair", "spr_table", "spr_chair", "spr_counter", "spr_lamp" },
            new[] { "spr_table_dark", "spr_chair_blue", "spr_table_dark", "spr_chair_blue", "spr_cash_desk", "spr_menu_board" });
        // Six sprites in three steps of two, at 4 / 3 = 1 token a step. The 3 tokens set below pay
        // for exactly three steps, and the fourth token of the price is never asked for.
        t.isMultiple = true;
        t.nSteps = 3;
        t.spritesPerStep = 2;
        pm.SetTokensForTests(3);
        Assert.True(x.ExecuteInOption(t, 1));
        Assert.Equal(1, pm.nStepsDone[t.id]);
        Assert.Equal(1, pm.chosenOptions[t.id]);
        Assert.True(x.Pending(t));
        var info = x.Tm.ZoneManager(1)!.taskInfos[t.id.nTask];
        // Step one dresses renderers 0 and 1 only. Renderer 2 belongs to the second step, so it
        // must not have turned dark yet.
        Assert.Equal("spr_chair_blue", info.spritesRenderers[1].spriteName);
        Assert.Equal("spr_table", info.spritesRenderers[2].spriteName);
        Assert.False(info.isExecuted);

        // Later steps open no options and use the recorded one.
        Assert.True(x.ExecuteInOption(t, 0));
        Assert.True(x.ExecuteInOption(t, 0));
        Assert.Equal(0, pm.tokens);
        Assert.Equal(3, pm.nStepsDone[t.id]);
        // The two later runs were told to pick option 0 if the panel opened. The record still says
        // 1, so the panel did not open.
        Assert.Equal(1, pm.chosenOptions[t.id]);
        Assert.Contains(t.id, pm.tasksExecuted);
        Assert.Equal(new[] { "2 FURNITURE_tables_2:1", "1 FURNITURE_tables_2:2", "0 FURNITURE_tables_2:3" }, x.Spent);
        Assert.Equal("spr_menu_board", info.spritesRenderers[5].spriteName);
        Assert.Equal(3, x.Ended);

        // Too few tokens for a step is a refusal like any other.
        var more = x.Furniture("more", 10, Oak);
        more.isMultiple = true;
        more.nSteps = 3;
        // A step of this task costs 10 / 3 = 3, one more than the balance.
        pm.SetTokensForTests(2);
        x.Execute(more);
        x.W.Step(3);
        Assert.False(pm.nStepsDone.ContainsKey(more.id));
        Assert.Equal(2, pm.tokens);
    }

    /// <summary>
    /// A product has two halves. Starting it takes the tokens and leaves the task pending;
    /// EndProductTask records it later, and only then does the execution count as ended.
    /// </summary>
    [Fact]
    public void A_product_is_paid_when_it_starts_and_its_end_records_it_without_charging()
    {
        using var x = new ExecutionWorld();
        var pm = x.Pm;
        var showcase = x.NewObject(1);
        var t = x.Pend(new Task
        {
            id = new TaskID(1, x.Tm.ZoneManager(1)!.taskInfos.IndexOf(showcase)), taskType = TaskType.Product, nTokens = 1,
            analyticsName = "lemonade", isOnTask = true, checkTasksAfterExecution = false, sprites = new() { "spr_counter" },
            product = new Product { name = "Metagame/Product_lemonade", levels = 2, benefitsPerDay = 20 },
        });
        t.PopulateTextures();
        pm.SetTokensForTests(3);
        x.Execute(t);
        // Two frames are enough, as starting a product does not keep executingTask set the way a
        // furniture task does.
        x.W.Step(2);
        Assert.False(x.Tm.executingTask);
        Assert.Equal(2, pm.tokens);
        Assert.True(pm.productInProgress);
        Assert.Same(t, pm.currentProductTask);
        // The index stays valid because the task remains in its pending list while the product is
        // being made.
        Assert.Equal(x.Index(t), pm.currentProductTaskIndex);
        Assert.Equal(t.id, pm.lastInitiatedProductTaskID);
        Assert.Equal(1, x.ProductsStarted);
        Assert.Equal(0, x.Ended);
        Assert.Equal(new[] { "2 PRODUCT_lemonade" }, x.Spent);
        Assert.True(x.Pending(t));
        // The start is saved with its payment, so a restart finds the product running and the
        // token gone.
        var saved = x.Saved();
        Assert.True(saved.productInProgress);
        Assert.Equal(2, saved.tokens);

        // Progress is brought up to the product's 2 levels and marked as ended by hand, which is
        // the state EndProductTask is run in here.
        pm.productProgress = 2;
        pm.productEnded = true;
        var end = x.Tm.StartRoutine(x.Tm.EndProductTask(false));
        Assert.True(x.W.StepUntil(() => !end.IsRunning, 600));
        Assert.Equal(2, pm.tokens);
        Assert.False(pm.productInProgress || pm.productEnded);
        Assert.Null(pm.currentProductTask);
        Assert.Contains(t.id, pm.tasksExecuted);
        // The earnings take the product's benefitsPerDay, 20, as a new entry.
        Assert.Equal(new[] { 20 }, pm.productEarnings);
        Assert.Equal(1, pm.nProductTasks);
        Assert.False(x.Pending(t));
        Assert.Equal(1, x.Ended);
        Assert.Single(x.Spent);
        Assert.True(showcase.isExecuted && showcase.gameObject.activeSelf);
    }

    [Fact]
    public void An_unrelated_animation_ending_does_not_move_an_execution_on()
    {
        using var x = new ExecutionWorld();
        var pm = x.Pm;
        var t = x.Furniture("lamp", 1, new[] { "spr_lamp" });
        // The fade keeps the execution busy long enough for another animation to finish while it
        // is still waiting for its own.
        t.animationData = new AnimationData { animatedObject = AnimatedObject.TaskSprites, animationType = AnimationType.Fade };
        pm.SetTokensForTests(1);
        x.Execute(t);
        x.W.Step(10);
        var director = x.Tm.metagameAnimationManager!;
        // A second animation on the same director, with no tie to the task. If the execution
        // listened for just any ending, this one would complete it early.
        director.StartRoutine(director.ProcessAnimation(new AnimationData(), null));
        x.W.Step(10);
        Assert.True(x.Tm.executingTask);
        Assert.DoesNotContain(t.id, pm.tasksExecuted);
        // The token is still there halfway through, since furniture is paid on completion and not
        // at the start.
        Assert.Equal(1, pm.tokens);
        Assert.True(x.W.StepUntil(() => !x.Tm.executingTask, 600));
        Assert.Contains(t.id, pm.tasksExecuted);
        Assert.Equal(0, pm.tokens);
    }

    [Fact]
    public void Resuming_an_execution_cut_short_in_its_post_dialog_replays_the_dialog_and_charges_nothing()
    {
        using var x = new ExecutionWorld();
        var pm = x.Pm;
        var id = new TaskID(1, 2);
        var t = AssetLoader.LoadTask(id)!;
        t.postText = "Metagame/player_in_cashier_1";
        t.postDialog = null;
        t.checkTasksAfterExecution = false;
        // An execution cut short after its record was made: the task already counts as executed
        // and only the dialog is still owed. The count taken below would reveal a second entry.
        if (!pm.tasksExecuted.Contains(id)) pm.tasksExecuted.Add(id);
        pm.SetTokensForTests(4);
        int executed = pm.tasksExecuted.Count;
        pm.RegisterAbandonedTask(true, false, true, id);
        var presenter = SceneObject.FindObjectOfType<UIDialogManager>()!;
        x.Tm.dialogManager = presenter;
        var replay = x.Tm.StartRoutine(x.Tm.ExecuteTaskOnlyPostDialog(id));
        // After 30 frames the replay is still waiting on the presenter, and the abandoned marks
        // must stay until the dialog is over, so that another interruption could be resumed too.
        x.W.Step(30);
        Assert.True(replay.IsRunning);
        Assert.True(pm.dialogAbandoned && pm.postDialog);
        // The presenter's run stopped counts as its end.
        presenter.StopAllRoutines();
        Assert.True(x.W.StepUntil(() => !replay.IsRunning, 60));
        Assert.False(pm.dialogAbandoned || pm.postDialog);
        Assert.Equal(4, pm.tokens);
        Assert.Equal(executed, pm.tasksExecuted.Count);
        Assert.Equal(1, x.Ended);
        Assert.Empty(x.Spent);
        // The replay ends the execution but does not announce the task as ended again, nor does it
        // spend anything.
        Assert.Equal(0, x.TasksEnded);
    }

    [Fact]
    public void Executing_the_counter_at_level_5_on_day_1_loads_zone_2_at_once()
    {
        using var x = new ExecutionWorld();
        var pm = x.Pm;
        var id = new TaskID(1, 2);
        var t = AssetLoader.LoadTask(id)!;
        Assert.Null(x.Tm.ZoneManager(2));
        // The level is above the 4 that the next zone is told to need, and the prerequisites are
        // filled in by hand, so that completing the counter is the last thing zone 2 waits for.
        pm.currentLevel = 5;
        pm.currentDayID = 1;
        pm.nextZone!.neededLevel = 4;
        foreach (var p in t.prerequisitesTasks) if (!pm.tasksExecuted.Contains(p)) pm.tasksExecuted.Add(p);
        x.Pend(t);
        pm.SetTokensForTests(TasksManager.TaskCost(t));
        x.Execute(t);
        bool picked = false;
        // Stops at the moment the task is recorded rather than at the end of the execution.
        // ExecuteInOption would wait too long to see that zone 2 arrives while the execution is
        // still running.
        Assert.True(x.W.StepUntil(() =>
        {
            if (!picked && x.WaitingForOption) { x.Tm.ChooseOption(0, true); x.Tm.AcceptOption(); picked = true; }
            return pm.tasksExecuted.Contains(id);
        }, 900));
        // Recorded first, then the template is asked for while the execution still runs its end.
        Assert.True(x.Tm.executingTask);
        Assert.True(x.W.StepUntil(() => x.Tm.ZoneManager(2) != null, 60));
        Assert.True(x.Tm.executingTask);
    }

    [Fact]
    public void The_cashier_task_seats_the_player_at_the_desk_and_ziza_says_the_third_line_and_the_festive_decoration_may_be_placed()
    {
        using var x = new ExecutionWorld();
        // The task names object 5 of the zone, so the list is topped up until that index exists.
        var zm = x.Tm.ZoneManager(1)!;
        while (zm.taskInfos.Count <= 5) x.NewObject(0);
        var t = x.Pend(new Task
        {
            id = new TaskID(1, 5), taskType = TaskType.Management, nTokens = 1, analyticsName = "cashier", checkTasksAfterExecution = false,
        });
        x.Pm.SetTokensForTests(1);
        var director = x.Tm.metagameAnimationManager!;
        // Kept to compare by reference: seating the player at the desk must leave a different
        // object as the director's player.
        var before = director.player;
        var ziza = director.mainCharacter!;
        x.Execute(t);
        // The line is read while the balloon is up, in the middle of the execution. The expected
        // text falls back to the key itself when there is no translation.
        Assert.True(x.W.StepUntil(() => ziza.BalloonShown, 600));
        Assert.Equal(Merrowby.Platform.Localisation.Localization.Translate(x.Tm.playerInCashierKey3) ?? x.Tm.playerInCashierKey3, ziza.talkBalloonText!.text);
        Assert.True(x.Tm.executingTask);
        Assert.True(x.W.StepUntil(() => !x.Tm.executingTask, 900));
        Assert.NotNull(director.player);
        Assert.NotSame(before, director.player);
        Assert.Equal(1, Merrowby.Platform.Storage.Prefs.GetInt("LiveOp_OldChristmasOffer_DecorationCanBePlaced", 0));
        Assert.Equal(new[] { "0 SERVICE_cashier" }, x.Spent);
        Assert.Contains(t.id, x.Pm.tasksExecuted);
        Assert.Equal(1, x.Pm.nManagementTasks);
    }

    [Fact]
    public void Every_save_during_executions_holds_the_price_with_its_record_and_no_step_without_its_option()
    {
        using var x = new ExecutionWorld();
        var pm = x.Pm;
        var sofa = x.Furniture("sofa", 2, Oak, Dark);
        var tables = x.Furniture("tables", 3, Oak.Concat(Oak).ToArray(), Dark.Concat(Dark).ToArray());
        tables.isMultiple = true;
        tables.nSteps = 2;
        tables.spritesPerStep = 2;
        pm.SetTokensForTests(10);
        var files = new List<string>();
        // Keeps a copy of each saved text and still writes it to disk, so the saving runs its
        // normal course. The override is static, hence the finally that clears it.
        SaveProgress.writeOverride = (rel, text) => { files.Add(text); return Merrowby.Platform.Storage.DataFiles.WriteAllText(rel, text); };
        try
        {
            // A focus-loss save at every frame, through a cancel, two steps and a completion.
            void Run(Task t, int? option)
            {
                // A null option cancels at the panel and a number accepts that option. Saving
                // comes before the choice in each frame, so the moment the panel waits is also
                // caught.
                x.Execute(t);
                bool picked = false;
                Assert.True(x.W.StepUntil(() =>
                {
                    pm.SavePlayerProgress();
                    if (!picked && x.WaitingForOption)
                    {
                        picked = true;
                        if (option is int o) { x.Tm.ChooseOption(o, true); x.Tm.AcceptOption(); }
                        else x.Tm.CancelOption();
                    }
                    return !x.Tm.executingTask;
                }, 900));
            }
            Run(tables, null);
            Run(tables, 1);
            Run(sofa, 1);
            // The second step opens no panel, so the 0 is never used and the recorded option 1
            // stands.
            Run(tables, 0);
        }
        finally { SaveProgress.writeOverride = null; }
        Assert.Equal(10 - 1 - 2 - 1, pm.tokens);
        // Guards against an empty pass: with hardly any saves, the checks in the loop would prove
        // nothing.
        Assert.True(files.Count > 100);
        foreach (var text in files)
        {
            var d = Merrowby.Platform.Content.JsonRecords.FromJson<SaveProgressData>(text)!;
            var executed = d.prerequisitesIDsByZone.SelectMany(e => e.value ?? new()).ToHashSet();
            var steps = d.nStepsDone.ToDictionary(e => e.key!, e => e.value);
            var options = d.chosenOptions.Select(e => e.key!).ToHashSet();
            // What the file claims was done, priced: 2 for the sofa and 3 / 2 = 1 for each step of
            // the tables. With one step and the sofa recorded, paid is 3 and the file must hold 7
            // tokens.
            int paid = (executed.Contains(sofa.id) ? 2 : 0) + steps.GetValueOrDefault(tables.id) * 1;
            Assert.Equal(10, d.tokens + paid);
            Assert.DoesNotContain(d.pendingTasksIDs, executed.Contains);
            // A step count is written only once it is above 0, and never without the option it was
            // made in; otherwise a resumed task would not know which sprites to go on with.
            Assert.All(steps, e => Assert.True(e.Value > 0 && options.Contains(e.Key)));
            if (executed.Contains(sofa.id)) Assert.Contains(sofa.id, options);
        }
    }

    [Fact]
    public void The_day_seam_moves_to_the_next_day_and_a_finished_product_ends_at_the_next_arrival()
    {
        using var x = new ExecutionWorld();
        var pm = x.Pm;
        var cafe = x.W.Cafe!;
        int started = 0;
        void OnDay() => started++;
        EventsManager.OnDayStarted += OnDay;
        try
        {
            // The raised flag is the request to move on. The transition takes day 0 to day 1,
            // lowers the flag and announces the new day once.
            pm.justPassedDay = true;
            pm.currentDayID = 0;
            var run = cafe.StartRoutine(cafe.ShowDayTransition());
            Assert.True(Merrowby.Tests.Days.DayCards.PassAll(x.W, () => !run.IsRunning));
            Assert.False(pm.justPassedDay);
            Assert.Equal(1, pm.currentDayID);
            Assert.Equal(1, pm.currentDay!.id);
            Assert.Equal(1, started);
            Assert.Equal(pm.currentDay.checkNextGeneralTask, cafe.checkNextGeneralTaskAfterPassedDay);

            // The last day stays the last.
            pm.justPassedDay = true;
            // On the last day the transition still runs and lowers the flag, but the id stays and
            // no new day is announced, so started remains 1.
            pm.currentDayID = ProgressManager.lastDayIDAvailable;
            run = cafe.StartRoutine(cafe.ShowDayTransition());
            Assert.True(Merrowby.Tests.Days.DayCards.PassAll(x.W, () => !run.IsRunning));
            Assert.Equal(ProgressManager.lastDayIDAvailable, pm.currentDayID);
            Assert.False(pm.justPassedDay);
            Assert.Equal(1, started);
        }
        finally { EventsManager.OnDayStarted -= OnDay; }

        var showcase = x.NewObject(1);
        var t = x.Pend(new Task
        {
            id = new TaskID(1, x.Tm.ZoneManager(1)!.taskInfos.IndexOf(showcase)), taskType = TaskType.Product,
            checkTasksAfterExecution = true, checkGeneralTasksAfterExecution = true, product = new Product { levels = 1 },
        });
        // Starts the product directly, without the checks of PreExecuteTask, because only its
        // ending matters here.
        x.Tm.InitProductCreation(t, x.Index(t));
        pm.productEnded = true;
        var end = cafe.StartRoutine(cafe.EndProduct());
        Assert.True(x.W.StepUntil(() => !end.IsRunning, 600));
        // The task's two check flags and its zone are handed to the cafe, which holds them for the
        // search for the next task.
        Assert.True(cafe.checkNextTaskAfterProduct && cafe.checkNextGeneralTaskAfterProduct);
        Assert.Equal(1, cafe.zoneToCheckNextTask);
        Assert.Contains(t.id, pm.tasksExecuted);
        Assert.False(pm.productInProgress || pm.productEnded);
    }
}
