/*
 * Checks how AssetLoader finds, caches and releases levels, tasks, products, days and the default
 * decoration, using small records written to a temporary content folder. The constructor writes
 * the common files and builds a CoreWorld on that folder; a test that needs more files writes them
 * before it starts the world. Caching is measured by reading a running counter before and after
 * the calls, AssetLoader.loadsStarted or Content.ReadCount, and comparing the difference.
 */
using Merrowby.Platform.Content;

namespace Merrowby.Tests.Core;

public sealed class AssetLoaderTests : IDisposable
{
    readonly TempContent content = new();
    readonly CoreWorld world;

    public AssetLoaderTests()
    {
        content.Write("Assets/Hollowmere/Levels/5.bytes", "five")
               .Write("Assets/Hollowmere/Levels/6.bytes", "six")
               .Write("Resources/Zones/zone2.json", "{\"id\":2,\"lastTask\":8}")
               .Write("Assets/Hollowmere/Tasks/task2-3.asset", "{\"id\":{\"zone\":2,\"nTask\":3},\"prerequisitesTasks\":[{\"zone\":2,\"nTask\":1}]}")
               .Write("Assets/Hollowmere/Days/day4.asset", "{\"id\":4,\"firstLevel\":20}")
               .Write("Assets/Hollowmere/LiveOps/DefaultDecorationInfo.asset", "{\"decorations\":[]}");
        world = new CoreWorld(content.Root);
    }

    public void Dispose()
    {
        // The world is built on the content folder, so it is closed before the folder goes.
        world.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Only the latest level is held. For 5, 6, 5 the 6 displaces the 5, so the last ask loads
    /// again and makes three; for 5, 5 the second ask is served from memory.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 5 }, 1, 5)]
    [InlineData(new[] { 5, 6, 5 }, 3, 5)]
    [InlineData(new[] { 9, 9 }, 2, -1)] // a missing level is not remembered, so it is tried again
    public void One_level_file_is_kept(int[] asks, int loads, int heldAtEnd)
    {
        int before = AssetLoader.loadsStarted;
        foreach (var n in asks) AssetLoader.LoadLevel(n);
        Assert.Equal(loads, AssetLoader.loadsStarted - before);
        Assert.Equal(heldAtEnd, AssetLoader.loadedLevelNumber);
        if (heldAtEnd == 5) Assert.Equal("five", AssetLoader.loadedLevel!.text);
    }

    [Fact]
    public void Tasks_are_looked_up_safely_and_cached()
    {
        // The general task is put in the list by the before callback, so that it is there when the
        // world starts; the lookup of (-1, 0) must return this very object.
        world.Start(before: pm => pm.pendingGeneralTasks.Add(new Task { id = new TaskID(-1, 0), isGeneral = true }));
        int before = AssetLoader.loadsStarted;
        Assert.Null(AssetLoader.LoadTask(new TaskID(2, 9))); // past the zone's last task
        Assert.Equal(0, AssetLoader.loadsStarted - before);  // zone 2 is cached (the next zone); the task is never asked for
        Assert.Same(ProgressManager.manager!.pendingGeneralTasks[0], AssetLoader.LoadTask(new TaskID(-1, 0)));
        Assert.Null(AssetLoader.LoadTask(new TaskID(-1, 3)));  // a general task number from a file, out of range
        Assert.Null(AssetLoader.LoadTask(new TaskID(7, 0)));   // a zone that does not exist
        // This first request for 2-3 does load. The count is taken again afterwards, so the repeat
        // has to return the same instance with no further load.
        var t = AssetLoader.LoadTask(new TaskID(2, 3))!;
        Assert.Contains(new TaskID(2, 1), t.prerequisites);
        before = AssetLoader.loadsStarted;
        Assert.Same(t, AssetLoader.LoadTask(new TaskID(2, 3)));
        Assert.Equal(0, AssetLoader.loadsStarted - before);
    }

    [Fact]
    public void Records_name_their_dialogs_and_products_and_general_tasks_take_their_number_from_their_place()
    {
        content.Write("Assets/Hollowmere/Dialogs/hello.asset", "{\"dialogLines\":[{\"character\":0,\"sentence\":\"Dialogs/Hi\"}]}")
               .Write("Assets/Hollowmere/Products/product2-0.asset", "{\"name\":\"P\",\"taskID\":{\"zone\":2,\"nTask\":4},\"levels\":2}")
               .Write("Assets/Hollowmere/Tasks/task2-4.asset",
                   "{\"id\":{\"zone\":2,\"nTask\":4},\"taskType\":2,\"preDialog\":\"hello\",\"postDialog\":\"gone\",\"product\":\"product2-0\"}")
               .Write("Assets/Hollowmere/Tasks/generalTasks.asset",
                   "{\"tasks\":[{\"id\":{\"zone\":-1,\"nTask\":5},\"taskType\":1},{\"taskType\":1,\"neededDayID\":7}]}");
        var pm = world.Start();
        world.Play();
        // The file gives the first task number 5 and the second no id at all, yet they come out as
        // 0 and 1: position in the list decides, not the stored id.
        Assert.Equal(new[] { new TaskID(-1, 0), new TaskID(-1, 1) }, pm.pendingGeneralTasks.Select(t => t.id));
        Assert.All(pm.pendingGeneralTasks, t => Assert.True(t.isGeneral));

        var t = AssetLoader.LoadTask(new TaskID(2, 4))!;
        Assert.Equal("Dialogs/Hi", t.preDialog!.dialogLines[0].sentence);
        Assert.Null(t.postDialog);  // a missing dialog is logged and left empty, the task still loads
        Assert.Equal(1, world.LogCount("Dialog gone"));
        // The product is the same instance a direct lookup returns, so task and loader share one
        // object rather than two copies.
        Assert.Same(AssetLoader.LoadProduct(2, 0), t.product);
        // Written back, the record names what it refers to instead of copying it.
        var json = Merrowby.Platform.Content.JsonRecords.ToJson(t);
        Assert.Contains("\"preDialog\":\"hello\"", json);
        Assert.Contains("\"product\":\"product2-0\"", json);

        // A saved pending general task is read after the list is filled, so it comes back.
        pm.pendingTasksByZone[-1].Add(pm.pendingGeneralTasks[1]);
        pm.SavePlayerProgress();
        // The restart has to rebuild the pending task from the save alone. It must turn up both
        // among the pending ids and in the Management list, where the file's taskType 1 puts it.
        pm = world.Restart();
        Assert.Contains(new TaskID(-1, 1), pm.pendingTasksIDs);
        Assert.Contains(pm.uiPendingTasksByType[TaskType.Management], x => x.id.Equals(new TaskID(-1, 1)));
    }

    [Fact]
    public void Days_and_the_default_decoration_hold_one_handle_until_released()
    {
        int reads = Content.ReadCount;
        var a = AssetLoader.LoadDay(4);
        Assert.Same(a, AssetLoader.LoadDay(4));
        Assert.Equal(1, Content.ReadCount - reads);
        Assert.Equal(1, AssetLoader.HeldDayHandles);
        // Two requests for day 4 share one handle, so a single unload brings the count to zero.
        AssetLoader.UnloadDayResources();
        Assert.Equal(0, AssetLoader.HeldDayHandles);
        // There is no file for day 5: the result is null and no handle is left behind.
        Assert.Null(AssetLoader.LoadDay(5));
        Assert.Equal(0, AssetLoader.HeldDayHandles);

        reads = Content.ReadCount;
        Assert.NotNull(AssetLoader.LoadDefaultDecorationInfo());
        AssetLoader.LoadDefaultDecorationInfo();
        AssetLoader.UnloadTasksResources();
        AssetLoader.LoadDefaultDecorationInfo();
        // The first request reads the file, the second is served from the held handle, and the
        // third reads again because UnloadTasksResources released it: two reads for three
        // requests.
        Assert.Equal(2, Content.ReadCount - reads);
    }
}
