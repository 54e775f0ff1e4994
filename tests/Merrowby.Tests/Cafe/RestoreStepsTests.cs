/*
 * Restores a task's furniture from hand-set progress and checks the sprites shown, the cells
 * taken, the chairs registered and the progress record left behind. The constructor builds the
 * zone, its floor and a hidden six-sprite task object; each test then writes a saved state into pm
 * and calls RestoreTask, RestoreSteps or both. Shown and Taken read the outcome back per sprite
 * index, which is also the cell's row. The managers are reached through static state, so the
 * constructor resets it and Dispose clears what it set.
 */
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Metagame;

namespace Merrowby.Tests.Cafe;

/// <summary>
/// The restore of single objects and stepping furniture on a tiny hand-built zone: one 6 x 6 floor and a task
/// object of six sprites, each standing on its own chair cell.
/// </summary>
public class RestoreStepsTests : IDisposable
{
    readonly HeadlessHost host;
    readonly ProgressManager pm;
    readonly TasksManager tm;
    readonly ZoneManager zm;
    readonly TaskInfo info;
    readonly List<string> log = new();

    public RestoreStepsTests()
    {
        GameStatics.Reset();
        host = HeadlessHost.Create();
        CafeArt.RegisterAll();
        ProgressManager.manager = null;
        pm = new SceneObject("ProgressManager").AddComponent<ProgressManager>();
        tm = new SceneObject("Tasks").AddComponent<TasksManager>();
        var root = new SceneObject("Zone1");
        zm = root.AddComponent<ZoneManager>();
        zm.zoneID = 1;
        zm.zoneEditor = root.AddComponent<ZoneDrawer>();
        var fo = new SceneObject("Floor", root.transform);
        var floor = fo.AddComponent<FloorGenerator>();
        floor.thisTransform = fo.transform;
        floor.floorTile = TileFields.Template("floor", "cafe_floor_cement", Color.white);
        floor.dim1 = 6; floor.dim2 = 6;
        floor.DrawFloorTiles();
        zm.zoneEditor.floors.Add(floor);
        tm.SetZoneManager(new SceneObject("Zone0").AddComponent<ZoneManager>());
        tm.SetZoneManager(zm);
        var obj = new SceneObject("Seats", root.transform);
        info = obj.AddComponent<TaskInfo>();
        for (int k = 0; k < 6; k++)
        {
            var c = new SceneObject("Seat" + k, obj.transform);
            c.AddComponent<SpriteRenderer>().spriteName = "spr_box";
            var g = c.AddComponent<TaskSpriteGridInfo>();
            // Sprite k stands on cell (k, 0), so the same index serves for the renderer and for
            // the tile in the checks.
            g.onGrid = true; g.zoneIndex = 1; g.i = k; g.j = 0;
            g.clientInteractionType = ClientInteractionType.Chair;
        }
        // The renderers are gathered while the object is still active; it is then hidden, so a
        // sprite seen later was shown by the restore.
        info.FillFields();
        obj.SetActive(false);
        // The empty entry pushes the task object to index 1, the task number in TaskID(1, 1).
        zm.taskInfos.Add(null!);
        zm.taskInfos.Add(info);
        Log.Written += OnLog;
    }

    void OnLog(LogLevel level, string message) { lock (log) log.Add(message); }

    public void Dispose()
    {
        // The event is static, so a handler left on it would keep this instance alive and go on
        // collecting other tests' messages.
        Log.Written -= OnLog;
        ProgressManager.manager = null;
    }

    /// <summary>
    /// With steps, 3 steps of 2 sprites cover all six names; without them both counts stay 0 and
    /// the six sprites form a single build. Either way there are two designs, recorded as option 0
    /// and option 1.
    /// </summary>
    static Task Seats(bool multiple) => Populated(new Task
    {
        id = new TaskID(1, 1),
        isMultiple = multiple,
        nSteps = multiple ? 3 : 0,
        spritesPerStep = multiple ? 2 : 0,
        options = true,
        sprites = Names("spr_table", "spr_chair"),
        option2 = Names("spr_table_dark", "spr_chair_blue"),
    });

    /// <summary>Six sprites: a table and a chair, three times over.</summary>
    static List<string> Names(string table, string chair) => new() { table, chair, table, chair, table, chair };

    static Task Populated(Task t) { t.PopulateTextures(); return t; }

    bool Taken(int k) => zm.Floor(0)!.Tile(k, 0)!.isOccupied;
    /// <summary>
    /// Gives "-" for an inactive sprite, otherwise the design letter and the index: spr_chair_blue
    /// on sprite 3 reads "b3". An unexpected sprite name reads "?", which fails the comparison
    /// instead of passing unnoticed.
    /// </summary>
    string Shown(int k)
    {
        var r = info.spritesRenderers[k];
        if (!r.gameObject.activeSelf) return "-";
        return r.spriteName switch { "spr_table" => "a", "spr_chair" => "a", "spr_table_dark" => "b", "spr_chair_blue" => "b", _ => "?" } + k;
    }

    [Theory]
    // steps recorded (none: a finished task saved without its step record), the sprites shown, the cells taken
    [InlineData(2, "b0 b1 b2 b3 - -", 4)]
    [InlineData(1, "b0 b1 - - - -", 2)]
    [InlineData(null, "b0 b1 b2 b3 b4 b5", 6)]
    public void A_stepping_task_shows_and_takes_only_its_built_steps(int? steps, string shown, int taken)
    {
        var task = Seats(multiple: true);
        // Option 1 is the second design, so the built sprites must read "b"; an "a" would mean the
        // recorded choice was ignored.
        pm.chosenOptions[task.id] = 1;
        if (steps is int s) pm.nStepsDone[task.id] = s;
        else
        {
            // With no step count, the task is only marked as executed. RestoreTask has to fill in
            // the full count of 3 before RestoreSteps can build from it.
            pm.tasksExecuted.Add(task.id);
            tm.RestoreTask(task, zm);
            Assert.Equal(3, pm.nStepsDone[task.id]);
        }
        tm.RestoreSteps(task, zm);

        Assert.Equal(shown, string.Join(" ", Enumerable.Range(0, 6).Select(Shown)));
        // Two steps of two sprites take cells 0 to 3, so the expected flags are four true and then
        // two false.
        Assert.Equal(Enumerable.Range(0, 6).Select(k => k < taken), Enumerable.Range(0, 6).Select(Taken));
        Assert.Equal(taken, tm.chairs.Count);
        // A second pass (another zone's restore, a re-laid floor) adds nothing twice.
        tm.RestoreSteps(task, zm);
        Assert.Equal(taken, tm.chairs.Count);
    }

    [Theory]
    // what the save holds for the design; every case is drawn in option 0, with a log, and never throws
    [InlineData(null)]
    [InlineData(7)]
    [InlineData(-1)]
    public void An_executed_task_without_a_usable_recorded_option_is_drawn_in_the_first(int? recorded)
    {
        var task = Seats(multiple: false);
        // Only two designs exist, so 7 and -1 are both out of range, while null leaves the key
        // absent altogether.
        if (recorded is int o) pm.chosenOptions[task.id] = o;
        pm.tasksExecuted.Add(task.id);
        tm.RestoreTask(task, zm);

        Assert.Equal("a0 a1 a2 a3 a4 a5", string.Join(" ", Enumerable.Range(0, 6).Select(Shown)));
        // The fallback is also written to the progress, replacing the unusable value or adding the
        // missing one.
        Assert.Equal(0, pm.chosenOptions[task.id]);
        Assert.Contains(log, l => l.Contains("option 0"));
        Assert.Equal(6, tm.chairs.Count);
    }

    [Fact]
    public void A_first_step_marker_saved_mid_execution_leaves_the_task_pending_and_unbuilt()
    {
        var task = Seats(multiple: true);
        // A count of 0 means a step was begun but none completed, which differs from having no
        // entry; the restore must remove the entry and build nothing.
        pm.nStepsDone[task.id] = 0;
        tm.RestoreSteps(task, zm);

        Assert.False(pm.nStepsDone.ContainsKey(task.id), "the next execution must start from its first step");
        Assert.False(info.gameObject.activeSelf);
        Assert.DoesNotContain(Enumerable.Range(0, 6), Taken);
        Assert.Empty(tm.chairs);
    }
}
