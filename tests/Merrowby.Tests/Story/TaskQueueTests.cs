using Merrowby.Platform.Host;
using Xunit;

namespace Merrowby.Tests.Story;

public class TaskQueueTests
{
    static Action<Dictionary<TaskID, Task>> Needs(TaskID task, TaskID prerequisite) =>
        tasks => tasks[task].prerequisitesTasks.Add(prerequisite);

    // Candidates [(2,3) waiting for (1,7), (2,4) free]: (2,4) is offered, (2,3) keeps its place, and the appended
    // candidate is the first number after the window that is neither executed nor pending.
    [Theory]
    [InlineData(new int[0], new int[0], new[] { 3, 5 })]
    [InlineData(new int[0], new[] { 5 }, new[] { 3, 6 })]
    [InlineData(new[] { 5 }, new[] { 6 }, new[] { 3, 7 })]
    [InlineData(new[] { 5 }, new[] { 6, 7 }, new[] { 3 })]
    public void An_offer_slides_the_window_past_executed_and_pending_numbers(int[] executed, int[] pending, int[] window)
    {
        using var w = new QueueWorld(Needs(new TaskID(2, 3), new TaskID(1, 7)));
        w.Zone(1, new int[0]);
        w.Zone(2, new[] { 3, 4 }, executed, pending);
        w.Run(w.Tasks.CheckNextTask(true, 2));
        Assert.True(w.Tasks.taskAddedToPending);
        Assert.Equal(new TaskID(2, 4), w.Tasks.lastTaskChecked!.id);
        Assert.Equal(window, w.Window(2));
        Assert.Contains(new TaskID(2, 4), w.Pending(2));
        Assert.Equal(new[] { new TaskID(2, 4) }, w.Announced);
        Assert.False(w.Progress.dialogAbandoned);
    }

    [Theory]
    [InlineData(4, 0, false)]
    [InlineData(4, 1, true)]
    [InlineData(3, 0, true)]
    public void A_zone_takes_at_most_four_pending_tasks_less_those_whose_panels_are_leaving(int pending, int leaving, bool offered)
    {
        using var w = new QueueWorld();
        w.Zone(2, new[] { 5, 6 }, pending: Enumerable.Range(0, pending).ToArray());
        if (leaving > 0) w.Progress.nPanelsToRemoveByZone[2] = leaving;
        w.Run(w.Tasks.CheckNextTask(true, 2));
        Assert.Equal(offered, w.Tasks.taskAddedToPending);
        Assert.Equal(offered ? pending + 1 : pending, w.Pending(2).Count);
        Assert.Equal(1, w.ChecksEnded);
    }

    // The all-zones check starts at zone 1, goes on only while nothing is offered, and ends once per zone checked and once itself.
    [Theory]
    [InlineData(true, 1, 2)]
    [InlineData(false, 2, 3)]
    public void The_all_zones_check_never_offers_from_zone_0_and_stops_at_the_first_offer(bool zone1Free, int offeredZone, int checksEnded)
    {
        using var w = new QueueWorld(zone1Free ? null : Needs(new TaskID(1, 0), new TaskID(2, 7)));
        // A candidate in zone 0 would be offered first if zone 0 were checked.
        w.Progress.nextTasksByZone[0] = new List<Task> { new() { id = new TaskID(0, 1) } };
        w.Progress.pendingTasksByZone[0] = new List<Task>();
        w.Zone(1, new[] { 0 });
        w.Zone(2, new[] { 0 });
        w.Run(w.Tasks.CheckNextTask(true, -1));
        Assert.Equal(new[] { new TaskID(offeredZone, 0) }, w.Announced);
        Assert.Equal(checksEnded, w.ChecksEnded);
        Assert.Empty(w.Pending(0));
    }

    [Fact]
    public void A_zone_that_is_not_open_offers_nothing()
    {
        using var w = new QueueWorld(null, 0, 1);
        w.Zone(1, new int[0]);
        w.Run(w.Tasks.CheckNextTask(true, 2));
        Assert.False(w.Tasks.taskAddedToPending);
        Assert.Empty(w.Announced);
        Assert.Equal(1, w.ChecksEnded);
    }

    [Theory]
    [InlineData(new[] { 6, 7 }, 1)]
    [InlineData(new int[0], 0)]
    public void Several_offers_in_a_row_stop_when_the_zone_has_no_more_and_give_the_thumbnails_back(int[] candidates, int offers)
    {
        using var w = new QueueWorld(Needs(new TaskID(2, 6), new TaskID(1, 7)));
        w.Zone(2, candidates);
        w.Run(w.Tasks.CheckNTasks(2, 2));
        Assert.Equal(offers, w.Announced.Count);
        Assert.Equal(offers > 0, w.Tasks.tasksAddedToPending);
        Assert.True(w.TaskUi.showTaskThumbnail);
        Assert.False(UIPanelManager.manager!.metagameUIBlocked);
    }

    // General task 0 waits for day 6; while it waits, general task 1 (due at once) is not tried in its place.
    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void A_general_task_waits_for_its_day_and_none_is_tried_in_its_place(int day, bool offered)
    {
        using var w = new QueueWorld();
        w.Progress.currentDayID = day;
        w.Progress.pendingGeneralTasks.Add(new Task { id = new TaskID(-1, 0), taskType = TaskType.Management, isGeneral = true, neededDayID = 6 });
        w.Progress.pendingGeneralTasks.Add(new Task { id = new TaskID(-1, 1), taskType = TaskType.Management, isGeneral = true });
        w.Run(w.Tasks.CheckNextGeneralTask());
        Assert.Equal(offered, w.Tasks.generalTaskAddedToPending);
        Assert.Equal(offered ? new[] { new TaskID(-1, 0) } : Array.Empty<TaskID>(), w.Announced);
        Assert.Equal(offered ? 1 : 0, w.Progress.uiPendingTasksByType[TaskType.Management].Count);
        Assert.Equal(1, w.ChecksEnded);
    }

    // The start's repair brings back a general task that was lost, never one still waiting for its day.
    [Theory]
    [InlineData(6, false)]
    [InlineData(7, true)]
    public void The_repair_at_start_restores_the_next_general_task_only_once_its_day_has_come(int day, bool restored)
    {
        using var w = new QueueWorld();
        w.Progress.currentDayID = day;
        w.Progress.pendingGeneralTasks.Add(new Task { id = new TaskID(-1, 0), taskType = TaskType.Management, isGeneral = true, neededDayID = 6 });
        w.Progress.pendingGeneralTasks.Add(new Task { id = new TaskID(-1, 1), taskType = TaskType.Management, isGeneral = true, neededDayID = 7 });
        w.Progress.prerequisitesIDsByZone[-1] = new List<TaskID> { new(-1, 0) };
        new SceneObject("Init").AddComponent<InitGame>().CheckLostPendingGeneralTasks();
        Assert.Equal(restored ? new[] { new TaskID(-1, 1) } : Array.Empty<TaskID>(), w.Progress.uiPendingTasksByType[TaskType.Management].Select(t => t.id));
    }

    // An offer with a sentence is announced by the presenter, once; the replay after a kill announces it only when its sign is missing.
    [Fact]
    public void A_task_is_announced_once_by_its_offer_and_again_only_by_a_replay_that_finds_no_sign()
    {
        using var w = new QueueWorld(t => t[new TaskID(2, 0)].preText = "Hello there");
        w.Zone(2, new[] { 0 });
        var offer = w.Tasks.StartRoutine(w.Tasks.CheckNextTask(true, 2));
        w.Panels.Step(5);
        // Mid-offer the record says an offer may be cut short, and that record is what was saved.
        Assert.True(w.Progress.progressData.dialogAbandoned && w.Progress.progressData.predialog);
        Assert.Equal(new TaskID(2, 0), w.Progress.progressData.dialogAbandonedTask);
        Assert.Equal(new[] { new TaskID(2, 0) }, w.Announced);
        w.Presenter.ContinueTextDialog();
        for (int k = 0; k < 200 && offer.IsRunning; k++) w.Panels.Step();
        Assert.False(offer.IsRunning);
        Assert.False(w.Progress.progressData.dialogAbandoned);
        Assert.Single(w.Announced);

        // The sign exists: the replay only plays the sentence.
        var sign = new SceneObject("Sign").AddComponent<OnClickOpenTaskPanel>();
        w.TaskUi.pendingTaskSignsByType[TaskType.Furniture].Add(sign);
        ReplayAndContinue(w);
        Assert.Single(w.Announced);

        // No sign: the offer was cut before its announcement, so the replay makes it.
        w.TaskUi.pendingTaskSignsByType[TaskType.Furniture].Clear();
        ReplayAndContinue(w);
        Assert.Equal(2, w.Announced.Count);
        Assert.Single(w.Progress.uiPendingTasksByType[TaskType.Furniture]);
    }

    static void ReplayAndContinue(QueueWorld w)
    {
        var replay = w.Tasks.StartRoutine(w.Tasks.CheckTaskOnlyPreDialog(new TaskID(2, 0)));
        w.Panels.Step(5);
        w.Presenter.ContinueTextDialog();
        for (int k = 0; k < 200 && replay.IsRunning; k++) w.Panels.Step();
        Assert.False(replay.IsRunning);
    }

    // The offer waits for its own pre-animation run: another animation ending meanwhile does not move it on.
    [Fact]
    public void An_unrelated_animation_ending_mid_offer_does_not_advance_it()
    {
        using var w = new QueueWorld(t => t[new TaskID(2, 0)].preAnimationData = new AnimationData
        {
            animatedObject = AnimatedObject.MomentarySprites,
            animationType = AnimationType.Sequence,
            momentarySprites = new List<string> { "star", "star", "star" },
            stepDuration = 0.5f,
        });
        var director = new SceneObject("Director").AddComponent<MetagameAnimationManager>();
        director.tasksManager = w.Tasks;
        w.Tasks.metagameAnimationManager = director;
        w.Tasks.SuscribeToEvents();
        var zone = new SceneObject("Zone2").AddComponent<ZoneManager>();
        zone.zoneID = 2;
        zone.taskInfos.Add(new SceneObject("Task2-0").AddComponent<TaskInfo>());
        w.Tasks.SetZoneManager(zone);
        w.Zone(2, new[] { 0 });

        var offer = w.Tasks.StartRoutine(w.Tasks.CheckNextTask(true, 2));
        w.Panels.Seconds(0.3f);
        director.StartRoutine(director.ProcessAnimation(new AnimationData(), null));
        w.Panels.Step(3);
        Assert.True(w.Tasks.animationEnded);
        Assert.Empty(w.Announced);
        w.Panels.Seconds(2.5f);
        Assert.Equal(new[] { new TaskID(2, 0) }, w.Announced);
        Assert.False(offer.IsRunning);

        // Left once, even after a second subscription.
        w.Tasks.SuscribeToEvents();
        w.Tasks.UnSuscribeFromEvents();
        w.Tasks.dialogEnded = w.Tasks.animationEnded = false;
        director.RaiseAnimationEnded();
        Assert.False(w.Tasks.animationEnded);
    }

    // A saved window that lists an executed or a pending task (a damaged file) must not offer it again, and a
    // second opening of the same zone adds no candidate twice.
    [Fact]
    public void Opening_a_zone_twice_or_from_a_damaged_window_keeps_each_candidate_once()
    {
        using var w = new QueueWorld();
        w.Progress.nextTasksIDsByZone[2] = new List<TaskID> { new(2, 0), new(2, 1), new(2, 2), new(2, 3) };
        w.Progress.prerequisitesIDsByZone[2] = new List<TaskID> { new(2, 0) };
        w.Progress.pendingTasksIDs.Add(new TaskID(2, 1));
        w.Progress.InitZoneCollections(2);
        w.Progress.InitZoneCollections(2);
        Assert.Equal(new[] { 2, 3 }, w.Window(2));

        w.Progress.nextTasksIDsByZone.Remove(3);
        w.Progress.InitZoneCollections(3);
        Assert.Empty(w.Progress.nextTasksByZone[3]);
        Assert.Empty(w.Progress.pendingTasksByZone[3]);
    }
}
