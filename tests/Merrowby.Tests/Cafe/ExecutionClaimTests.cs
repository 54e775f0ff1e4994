/*
 * Checks that starting a task is refused while any holder claims the execution block, and that
 * removing an executed card gives its claim back. Each test builds a notebook world whose task
 * flow is marked busy, so an accepted Start shows up in Executed and goes no further. The removal
 * takes its claim, drops the task from the pending list at once, slides the card away over many
 * frames, then renumbers the rows and releases. The last test stops game time or shuts the
 * notebook to end a removal early.
 */
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

namespace Merrowby.Tests.Cafe;

/// <summary>Starting a task is held back per holder, and the notebook's removal of executed cards always ends.</summary>
public class ExecutionClaimTests
{
    static TaskUIWorld World(int tasks)
    {
        GameStatics.Reset();
        var w = new TaskUIWorld(8);
        for (int i = 0; i < tasks; i++) w.Offer(TaskUIWorld.Task(1, i));
        // The flow is busy elsewhere: a start that gets through is recorded and then ignored.
        w.C.Tasks.executingTask = true;
        return w;
    }

    /// <summary>
    /// Finds a row by its place in the pending list, which is part of its name, and not by task id.
    /// Single throws when no row or more than one has the name, so callers must know the row is
    /// there.
    /// </summary>
    static Button Start(TaskUIWorld w, int index) =>
        w.List.taskListRows.Single(r => r.name == $"TaskEntry Furniture {index}").transform.Find("Execute")!.gameObject.GetComponent<Button>()!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void One_holders_release_never_lifts_anothers_claim(bool panelFirst)
    {
        using var w = World(1);
        var tm = w.C.Tasks;
        var panel = w.Hud.taskPanelOpeningClaim;
        var removal = w.List.removalClaim;
        tm.ClaimExecutionBlock(panel);
        tm.ClaimExecutionBlock(removal);
        // A second claim by the same holder does not stack: the single release of the panel, here
        // or at the end, is enough to clear it.
        tm.ClaimExecutionBlock(panel);
        tm.ReleaseExecutionBlock(panelFirst ? panel : removal);
        Assert.True(tm.ExecutionBlocked && tm.preExecuteTaskBlocked);
        Assert.True(tm.IsClaimedBy(panelFirst ? removal : panel));
        w.List.OpenTaskList(true);
        Start(w, 0).onClick.Invoke();
        Assert.Empty(w.Executed);
        Assert.True(w.List.TaskListOpen, "a refused Start shut the notebook");
        // The old flag is one more holder: clearing it lifts nobody else's claim.
        tm.preExecuteTaskBlocked = false;
        Assert.True(tm.ExecutionBlocked);

        tm.ReleaseExecutionBlock(panelFirst ? removal : panel);
        Assert.False(tm.ExecutionBlocked);
        Start(w, 0).onClick.Invoke();
        Assert.Equal(new[] { (TaskType.Furniture, 0) }, w.Executed);
    }

    [Fact]
    public void A_card_executed_under_the_open_notebook_slides_away_with_Start_refused_throughout_and_the_rest_close_up()
    {
        using var w = World(3);
        var pending = w.Pm.uiPendingTasksByType[TaskType.Furniture];
        var (b, c) = (pending[1], pending[2]);
        w.List.OpenTaskList(true);
        w.List.RemovePendingTask(TaskType.Furniture, 0);
        // The list shrinks before the animation ends. The row numbered 1 was b's, yet pending[1]
        // is already c, so a Start on a row still carrying its old number would run the wrong
        // task.
        Assert.Equal(new[] { b, c }, pending);
        Assert.True(w.List.removingPanels);
        Assert.True(w.C.Tasks.IsClaimedBy(w.List.removalClaim));
        var leaving = w.List.taskListRows.Single(r => r.name.EndsWith(" leaving"));
        float x0 = leaving.anchoredPosition.X;

        // A second switch meanwhile starts no second removal, and no Start gets through with its stale index.
        w.List.ShowManagementTasks(true);
        w.List.ShowFurnitureTasks(true);
        int frames = 0;
        float furthest = x0;
        while (w.List.removingPanels && frames++ < 120)
        {
            // The card is destroyed during the removal, so its position is read while it lives and
            // the furthest point is kept for the check after the loop.
            if (leaving.IsAlive) furthest = Math.Max(furthest, leaving.anchoredPosition.X);
            // The row is looked for first because Start throws when it is missing, as it may be
            // while rows are being rebuilt.
            if (frames % 10 == 0 && w.List.taskListRows.Any(r => r.IsAlive && r.name == "TaskEntry Furniture 1"))
                Start(w, 1).onClick.Invoke();
            w.C.W.Host.Step();
        }
        Assert.False(w.List.removingPanels, "the removal never ended");
        // At sixty frames a second this is about 0.7 to 1.5 seconds. The loop's own limit of 120
        // lets a stuck removal fail above instead of hanging.
        Assert.InRange(frames, 40, 90);
        Assert.Empty(w.Executed);
        Assert.False(w.C.Tasks.ExecutionBlocked);
        Assert.True(furthest > x0 + UITasksManager.CardWidth / 2, "the card never slid off");
        Assert.False(leaving.IsAlive);

        Assert.Equal(new[] { "TaskEntry Furniture 0", "TaskEntry Furniture 1" }, w.List.taskListRows.Select(r => r.name));
        Start(w, 1).onClick.Invoke();
        Assert.Equal(new[] { (TaskType.Furniture, 1) }, w.Executed);
        Assert.Same(c, pending[1]);
    }

    [Fact]
    public void The_removal_ends_with_a_log_when_its_slides_never_finish_and_shutting_the_notebook_lifts_its_claim()
    {
        using var w = World(2);
        var errors = new List<string>();
        void OnLog(LogLevel level, string m) { if (level == LogLevel.Error) errors.Add(m); }
        // Log.Written and Time.timeScale are static and outlive the test, so the finally block
        // must restore both even when an assertion throws.
        Log.Written += OnLog;
        try
        {
            w.List.OpenTaskList(true);
            // Game time stands still: the slides and the swell would wait for ever.
            Time.timeScale = 0;
            w.List.RemovePendingTask(TaskType.Furniture, 0);
            // The limit is counted in real frames with half a second to spare, since game time is
            // at zero and cannot end the wait.
            Assert.True(w.C.W.Host.StepUntil(() => !w.List.removingPanels, (int)(UITasksManager.RemovalWaitLimit * 60) + 30), "the removal never ended");
            Assert.False(w.C.Tasks.ExecutionBlocked);
            Assert.Contains(errors, e => e.Contains("did not finish leaving"));
            Assert.Equal(new[] { "TaskEntry Furniture 0" }, w.List.taskListRows.Select(r => r.name));
            Time.timeScale = 1;

            // Shut mid-removal: the claim goes with it.
            w.Offer(TaskUIWorld.Task(1, 5));
            w.List.RemovePendingTask(TaskType.Furniture, 0);
            Assert.True(w.C.Tasks.ExecutionBlocked);
            w.List.CloseTaskList(true);
            // No frame is stepped between closing and this check, so the release must happen
            // within CloseTaskList itself.
            Assert.False(w.C.Tasks.ExecutionBlocked);
            Assert.False(w.List.removingPanels);
        }
        finally
        {
            Time.timeScale = 1;
            Log.Written -= OnLog;
        }
    }
}
