/*
 * Checks how ProgressManager builds its state on a first launch, from a saved game and after a
 * restart, and how TaskID compares. world.Start() runs a start and returns the manager,
 * SavePlayerProgress writes the record, and world.Restart() returns the manager of the next start.
 * A test that restarts must therefore read from the newly returned manager. Some tests fill the
 * manager's collections by hand to reach states that a new player does not have.
 */
using Merrowby.Platform.Storage;

namespace Merrowby.Tests.Core;

public sealed class ProgressModelTests : IDisposable
{
    readonly CoreWorld world = new();
    public void Dispose() => world.Dispose();

    /// <summary>
    /// Describes the whole starting state in one place, so a change to the starting values belongs
    /// here. It compares dateTimeOfExit with the world's clock at the moment of the check, so call
    /// it right after a start, before the clock moves.
    /// </summary>
    void AssertNewPlayer(ProgressManager pm)
    {
        Assert.Equal(2000, pm.coins);
        Assert.Equal(5, pm.lifes);
        Assert.Equal(1, pm.currentLevel);
        Assert.Equal(0, pm.currentDayID);
        Assert.Equal(0, pm.tokens);
        Assert.Equal(new[] { 0, 1 }, pm.openZonesIDs);
        Assert.Equal(new[] { 0, 1 }, pm.openZones.Select(z => z.id));
        Assert.Equal(2, pm.nextZone?.id);
        foreach (var z in new[] { 0, 1 })
            Assert.Equal(Enumerable.Range(0, 15).Select(n => new TaskID(z, n)), pm.nextTasksIDsByZone[z]);
        // Key -1 holds the general tasks, which belong to no zone; their ids have the form (-1,
        // n).
        Assert.Equal(new[] { -1, 0, 1 }, pm.pendingTasksByZone.Keys.OrderBy(k => k));
        // Task (0,0) counts as executed from the start, so its sprite and its chosen option 0 must
        // be present as well.
        Assert.Equal(new[] { new TaskID(0, 0) }, pm.tasksExecuted);
        Assert.Equal(new[] { "spr_stairs" }, pm.taskSpritesPaths[new TaskID(0, 0)]);
        Assert.Equal(0, pm.chosenOptions[new TaskID(0, 0)]);
        Assert.Equal(1800f, pm.totalTimeForRestLife);
        Assert.Equal(world.Clock.GetLocalNow().DateTime, pm.dateTimeOfExit);
        Assert.Equal(0, pm.currentDay?.id);
        Assert.Equal(3, pm.availableBoosters.Count);
        Assert.Equal(3, pm.availablePowerUps.Count);
        Assert.True(pm.progressInitialized);
        Assert.True(pm.InInitialScreen);
    }

    [Fact]
    public void A_first_launch_gives_the_new_player_and_says_so_once()
    {
        // A list is used rather than a flag, so that a second raise would show as a second
        // element. The handler is added before the start because the event is raised during it,
        // and it is removed in the finally block so that a failed assertion does not leave it
        // subscribed.
        var raised = new List<bool>();
        Action<bool> h = raised.Add;
        EventsManager.OnProgressInitialized += h;
        try
        {
            var pm = world.Start();
            AssertNewPlayer(pm);
            Assert.Equal(new[] { true }, raised);
            Assert.True(pm.IsReady());
            // The first tasks of each zone are there; ids past a zone's last task are kept in the queue only,
            // and the executed entrance (0,0) is no candidate.
            Assert.Empty(pm.nextTasksByZone[0]);
            Assert.Equal(Enumerable.Range(0, 15), pm.nextTasksByZone[1].Select(t => t.id.nTask));
            // The authored general tasks are there for a new player, numbered by their place.
            Assert.Equal(new[] { new TaskID(-1, 0), new TaskID(-1, 1) }, pm.pendingGeneralTasks.Select(t => t.id));
            Assert.All(pm.pendingGeneralTasks, t => Assert.True(t.isGeneral));
        }
        finally { EventsManager.OnProgressInitialized -= h; }
    }

    [Fact]
    public void The_test_level_switch_gives_the_new_player_even_over_a_saved_game()
    {
        var pm = world.Start();
        world.Play();
        // Five coins differ from a new player's 2000, so the final check would fail if the restart
        // used the saved record.
        pm.SetCoinsForTests(5);
        pm.SavePlayerProgress();
        Prefs.SetInt(ConstantStrings.PlayerPrefs_TestLevel, 1);
        Prefs.SetInt(ConstantStrings.PlayerPrefs_Launched, 1);
        Prefs.Save();
        AssertNewPlayer(world.Restart());
    }

    [Fact]
    public void A_pre_registered_new_player_gets_the_bonus_on_top_once()
    {
        // The bonus is 1000 on top of the starting 2000. The second preference records that it has
        // been given.
        Prefs.SetInt(ConstantStrings.PlayerPrefs_PreRegistrationRewardObtained, 1);
        Assert.Equal(3000, world.Start().coins);
        Assert.Equal(1, Prefs.GetInt(ConstantStrings.PlayerPrefs_RewardAccountedFor));
    }

    [Theory]
    [InlineData(1, false, 0, false, 1)]  // a valid index is taken as it is
    [InlineData(7, true, 3, true, 0)]    // out of range, ended: the product whose level count equals the progress
    [InlineData(7, false, 3, false, 1)]  // out of range, running: the first whose count is above it
    [InlineData(7, false, 9, false, -1)] // nothing fits: no product is running
    public void The_running_product_is_found_again(int storedIndex, bool storedEnded, int progress, bool expectEnded, int expectIndex)
    {
        // The level counts 3 and 5 decide the rows. With progress 3, an ended product matches the
        // count 3 exactly (index 0), while a running one needs a count above 3, which is 5 (index
        // 1). Progress 9 is above both counts, so nothing is found.
        var a = new Task { id = new TaskID(0, 1), taskType = TaskType.Product, product = new Product { levels = 3 } };
        var b = new Task { id = new TaskID(0, 2), taskType = TaskType.Product, product = new Product { levels = 5 } };
        var pm = world.Start(before: p => p.ignoreProgress = true);
        // Rebuild the product step on a progress that has two pending product tasks.
        pm.uiPendingTasksByType[TaskType.Product].AddRange(new[] { a, b });
        pm.progressData.currentProductTaskIndex = storedIndex;
        pm.progressData.productEnded = storedEnded;
        pm.productProgress = progress;
        pm.productInProgress = true;
        // Cleared so that only the recovery step can set the task checked below.
        pm.currentProductTask = null;
        // The method is private and found by its name, so renaming it breaks this test at run time
        // and not at compile time.
        typeof(ProgressManager).GetMethod("RecoverRunningProduct", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .Invoke(pm, null);
        if (expectIndex < 0)
        {
            Assert.False(pm.productInProgress);
            return;
        }
        Assert.True(pm.productInProgress);
        Assert.Same(new[] { a, b }[expectIndex], pm.currentProductTask);
        Assert.Equal(expectEnded, pm.productEnded);
    }

    [Fact]
    public void Task_ids_are_equal_by_value()
    {
        Assert.Equal("0-0", new TaskID(0, 0).ToString());
        Assert.Equal("1-5", new TaskID(1, 5).ToString());
        Assert.Equal("-1-3", new TaskID(-1, 3).ToString());
        Assert.Equal(new TaskID(1, 5), new TaskID(1, 5));
        Assert.NotEqual(new TaskID(1, 5), new TaskID(5, 1));
        Assert.False(new TaskID(1, 5).Equals(null));
        Assert.False(new TaskID(1, 5).Equals("1-5"));
        // The lookup uses a newly made key, so it succeeds only if GetHashCode agrees with Equals.
        var map = new Dictionary<TaskID, int> { [new TaskID(2, 3)] = 7 };
        Assert.Equal(7, map[new TaskID(2, 3)]);
    }

    [Fact]
    public void An_executed_task_is_never_saved_as_pending()
    {
        var pm = world.Start();
        var done = AssetLoader.LoadTask(new TaskID(1, 0))!;
        var open = AssetLoader.LoadTask(new TaskID(1, 1))!;
        // The same task is put among zone 1's prerequisites and left in its pending list, so the
        // two collections disagree. DumpCollections must drop it from the ids to save and keep
        // only (1,1).
        pm.prerequisitesIDsByZone[1].Add(done.id);
        pm.pendingTasksByZone[1].AddRange(new[] { done, open });
        pm.DumpCollections();
        Assert.Equal(new[] { new TaskID(1, 1) }, pm.pendingTasksIDs);
    }

    // The saved order rebuilds the product list the running product's index points into: zone by zone would put
    // the rolls first and, after a restart, make the coffee instead.
    [Fact]
    public void A_restart_makes_the_same_product_when_a_later_zone_offered_its_product_first()
    {
        world.Start();
        var pm = world.Play();
        pm.openZonesIDs.Add(2);
        pm.InitZoneCollections(2);
        var coffee = AssetLoader.LoadTask(new TaskID(2, 4))!;
        var rolls = AssetLoader.LoadTask(new TaskID(1, 10))!;
        var floor = AssetLoader.LoadTask(new TaskID(2, 0))!;
        // Each task goes both into its zone's list and into the list of its type. The product list
        // becomes coffee, rolls, since the floor task is of another type.
        foreach (var t in new[] { floor, coffee, rolls })
        {
            pm.pendingTasksByZone[t.id.zone].Add(t);
            pm.uiPendingTasksByType[t.taskType].Add(t);
        }
        pm.productInProgress = true;
        pm.currentProductTask = rolls;
        // Index 1 is the place of the rolls in that product list. A list rebuilt as rolls, coffee
        // would turn the same index into the coffee.
        pm.currentProductTaskIndex = 1;
        pm.productProgress = 1;
        pm.SavePlayerProgress();

        var again = world.Restart();
        Assert.Equal(new[] { coffee.id, rolls.id }, again.uiPendingTasksByType[TaskType.Product].Select(t => t.id));
        Assert.Equal(rolls.id, again.currentProductTask?.id);
        Assert.Equal(new[] { floor.id, coffee.id }, again.pendingTasksByZone[2].Select(t => t.id));
    }
}
