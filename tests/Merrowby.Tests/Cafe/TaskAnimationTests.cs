/*
 * Runs the director's task animations on small worlds and checks their timing, what they leave on
 * the sprites and that each run reports its end once. Most tests add a task object with Holder,
 * give it sprites, start ProcessAnimation as a routine and step the host at 60 frames a second.
 * The end is watched through the director's event and its counter. One test takes a whole task
 * through the played cafe instead, and a separate class measures what a walk allocates per frame.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Tests.Startup;
using Merrowby.Metagame;

namespace Merrowby.Tests.Cafe;

public class TaskAnimationTests
{
    /// <summary>A zone-1 task object at index 0 of the cast world.</summary>
    static TaskInfo Holder(CastWorld c)
    {
        var ti = new SceneObject("Task", c.W.Zones[1]!.transform).AddComponent<TaskInfo>();
        c.W.Zones[1]!.taskInfos.Add(ti);
        return ti;
    }

    /// <summary>
    /// Converts seconds to whole frames at 60 a second: 0.05 s is 3 frames and 0.7 s is 42.
    /// </summary>
    static void Seconds(CastWorld c, float s) => c.W.Host.Step((int)Math.Round(s * 60));

    [Fact]
    public void A_floor_is_revealed_diagonal_by_diagonal_each_tile_dropping_two_units_for_0_7_s()
    {
        using var c = new CastWorld((3, 5));
        var ti = Holder(c);
        var floor = c.W.Zones[1]!.Floor(0)!;
        ti.isFloorTask = true;
        ti.floorsWithTiles.Add(floor);
        floor.PutNewTiles();
        var cols = new List<string>();
        // A 3 by 5 floor has 3 + 5 - 1 = 7 diagonals, numbered by row plus column.
        for (int col = 0; col < floor.dim1 + floor.dim2 - 1; col++)
        {
            // Activity is noted before each call, so only the tiles this call switched on are
            // listed.
            var before = floor.newTiles.Select(t => t.gameObject.activeSelf).ToArray();
            c.Director.AnimateFloorCol(col, floor);
            // Tiles are stored row by row with five to a row, so index 7 is written as (1,2).
            cols.Add(string.Join(" ", Enumerable.Range(0, floor.newTiles.Count)
                .Where(k => !before[k] && floor.newTiles[k].gameObject.activeSelf).Select(k => $"({k / 5},{k % 5})")));
        }
        Assert.Equal(7, cols.Count);
        Assert.Equal("(0,0)", cols[0]);
        Assert.Equal("(0,2) (1,1) (2,0)", cols[2]);
        Assert.Equal("(2,4)", cols[6]);
        // Each tile is listed only when it turns active, so a total of 15 means the whole floor
        // was revealed with no tile left out.
        Assert.Equal(15, cols.Sum(s => s.Split(' ').Length));

        // Through the routine: one diagonal per 0.05 s, and each tile lands on its place 0.7 s after it starts.
        floor.newTiles.Clear();
        // The old tile's height is the reference for where the new one must land.
        var landed = floor.tiles[0].transform.localPosition.Y;
        c.Director.StartRoutine(c.Director.ProcessAnimation(new AnimationData { animatedObject = AnimatedObject.TaskSprites }, new TaskID(1, 0)));
        // The routine runs up to its first wait inside StartRoutine, so the first tile exists and
        // is raised before any frame passes.
        var first = floor.newTiles[0].transform;
        Assert.Equal(landed + 2, first.localPosition.Y, 3);
        // Tiles 1 and 2 are (0,1) and (0,2), on diagonals 1 and 2, so they appear one interval
        // apart.
        Assert.False(floor.newTiles[1].gameObject.activeSelf);
        Seconds(c, 0.05f);
        Assert.True(floor.newTiles[1].gameObject.activeSelf);
        Assert.False(floor.newTiles[2].gameObject.activeSelf);
        Seconds(c, 0.7f);
        Assert.Equal(landed, first.localPosition.Y, 3);
        // The end is counted by 0.75 s, although the last diagonal sets off at about 0.3 s and its
        // 0.7 s drop runs to about 1 s. The end therefore does not wait for the last tile to land.
        Assert.Equal(1, c.Director.animationsEnded);
    }

    static List<SpriteRenderer> Sprites(TaskInfo ti, int n)
    {
        for (int k = 0; k < n; k++)
        {
            var o = new SceneObject("S" + k, ti.transform);
            var r = o.AddComponent<SpriteRenderer>();
            // Each sprite gets its own order, from 100 upwards, so that a wrongly restored one can
            // be told from its neighbours.
            r.sortingOrder = 100 + k;
        }
        // The sprites are made as children first, because FillFields collects them into the list
        // returned here.
        ti.FillFields();
        return ti.spritesRenderers;
    }

    [Fact]
    public void Furniture_jumps_in_groups_keeps_its_own_scale_and_mirror_and_a_carpet_returns_to_its_order()
    {
        using var c = new CastWorld();
        var ti = Holder(c);
        var s = Sprites(ti, 7);
        ti.isCarpet = true;
        // A negative x scale is how a sprite is mirrored; the jump has to end on this exact scale
        // and not on one.
        s[1].transform.localScale = new Vector3(-2, 2, 1);
        s[2].color = new Color(1, 1, 1, 0.5f);
        c.Director.StartRoutine(c.Director.ProcessAnimation(
            new AnimationData { animatedObject = AnimatedObject.TaskSprites, separateEveryNSprites = 3 }, new TaskID(1, 0)));
        // Three start at once, then a pause after the 3rd and the 6th; the 7th ends the group.
        Assert.Equal(3, s.Count(r => r.gameObject.activeSelf));
        // An opaque sprite starts from alpha 0 and fades in, while the half-transparent one holds
        // its 0.5 from start to finish.
        Assert.Equal(0, s[0].color.a);
        Assert.Equal(0.5f, s[2].color.a);
        // While a carpet is animated its sprites share one temporary order; the check after the
        // run expects 100 + k back on each.
        Assert.All(s.Take(3), r => Assert.Equal(SortingOrderCalculator.sumFactor, r.sortingOrder));
        Seconds(c, 0.05f);
        Assert.Equal(6, s.Count(r => r.gameObject.activeSelf));
        Seconds(c, 0.05f);
        Assert.Equal(7, s.Count(r => r.gameObject.activeSelf));
        // This leaves time for the last sprite, started at about 0.1 s, to finish before the final
        // values are read.
        Seconds(c, 1.3f);
        for (int k = 0; k < 7; k++) Assert.Equal(100 + k, s[k].sortingOrder);
        Assert.Equal(1, c.Director.animationsEnded);
        Assert.Equal(1, s[0].color.a, 3);
        Assert.Equal(0.5f, s[2].color.a);
        Assert.Equal(new Vector3(-2, 2, 1), s[1].transform.localScale);
        Assert.Equal(Vector3.One, s[0].transform.localScale);
    }

    [Fact]
    public void A_multi_step_task_animates_only_the_current_steps_sprites()
    {
        using var c = new CastWorld();
        var ti = Holder(c);
        var s = Sprites(ti, 14);
        var id = new TaskID(1, 0);
        // Two finished steps of four sprites are skipped, so the current step is sprites 8 to 11
        // of the 14.
        c.W.Progress.nStepsDone[id] = 2;
        var picked = MetagameAnimationManager.AnimatedSprites(ti, new Task { id = id, isMultiple = true, spritesPerStep = 4 }, id);
        Assert.Equal(s.Skip(8).Take(4), picked);
        // A task that is not multi-step gets all 14 sprites, whatever step count is recorded for
        // its id.
        Assert.Equal(14, MetagameAnimationManager.AnimatedSprites(ti, new Task { id = id }, id).Count);
    }

    /// <summary>
    /// Pairs animated objects with every animation type and the display state expected afterwards:
    /// false for hidden, true for shown, null where the animation leaves it alone. Only the
    /// viewers' animation hides the display when no object is named. The two cast numbers at the
    /// end check that values outside the named cases still end properly.
    /// </summary>
    public static TheoryData<AnimatedObject, AnimationType, bool?> EndTable()
    {
        var d = new TheoryData<AnimatedObject, AnimationType, bool?>();
        foreach (AnimationType t in Enum.GetValues<AnimationType>())
        {
            d.Add(AnimatedObject.TaskSprites, t, false);
            d.Add(AnimatedObject.MainCharacter, t, true);
            d.Add(AnimatedObject.MomentarySprites, t, false);
            d.Add(AnimatedObject.Letter, t, null);
            d.Add(AnimatedObject.None, t, t == AnimationType.CinemaViewers ? false : null);
        }
        d.Add((AnimatedObject)9, AnimationType.Appear, null);
        d.Add(AnimatedObject.TaskSprites, (AnimationType)40, false);
        return d;
    }

    /// <summary>Every pairing reports its end exactly once, directly and through the event, and leaves the display as the table says.</summary>
    [Theory]
    [MemberData(nameof(EndTable))]
    public void Every_animation_reports_its_end_once_and_sets_the_display(AnimatedObject obj, AnimationType type, bool? shown)
    {
        using var c = new CastWorld();
        var ti = Holder(c);
        Sprites(ti, 2);
        var ui = new SceneObject("UI").AddComponent<UIManager>();
        // The display starts shown, so a null row expects it still shown at the end.
        ui.uiShown = true;
        c.Director.uiManager = ui;
        int raised = 0;
        c.Director.OnAnimationEnded += () => raised++;
        // Cleared first, so that finding it true afterwards proves this run set it.
        c.Tasks.animationEnded = false;
        var run = c.Director.StartRoutine(c.Director.ProcessAnimation(new AnimationData
        {
            animatedObject = obj, animationType = type, endPosition = EndPosition.Random,
            momentarySprites = new() { "a", "b" }, stepDuration = 0.1f,
        }, new TaskID(1, 0)));
        // The limit is 1200 frames, or 20 seconds; an animation that hangs fails here and does not
        // block the test run.
        Assert.True(c.W.Host.StepUntil(() => !run.IsRunning, 60 * 20));
        Assert.Equal(1, raised);
        Assert.Equal(1, c.Director.animationsEnded);
        Assert.True(c.Tasks.animationEnded);
        Assert.Equal(shown ?? true, ui.uiShown);
        // The flip-book's renderer and scale never outlive the run.
        c.W.Host.Step();
        Assert.Null(ti.GetComponent<SpriteRenderer>());
        Assert.Equal(Vector3.One, ti.transform.localScale);
    }

    [Fact]
    public void A_run_stopped_halfway_still_reports_its_end_once_and_a_ziza_walk_stopped_from_outside_does_not_hang()
    {
        using var c = new CastWorld((3, 3));
        var ti = Holder(c);
        Sprites(ti, 3);
        int raised = 0;
        c.Director.OnAnimationEnded += () => raised++;
        var fade = c.Director.StartRoutine(c.Director.ProcessAnimation(new AnimationData { animatedObject = AnimatedObject.TaskSprites, animationType = AnimationType.Fade }, new TaskID(1, 0)));
        Seconds(c, 0.5f);
        Assert.True(fade.IsRunning);
        fade.Stop();
        // The second stop falls on a routine that has already ended and must not raise the event
        // again.
        fade.Stop();
        c.W.Host.Step(5);
        Assert.Equal(1, raised);

        var ziza = c.Person(0, 0, CharacterFactory.Ziza);
        c.Director.mainCharacter = ziza;
        // The task object's cell (2,2) gives the walk a target away from Ziza's start at (0,0), so
        // it is still under way after ten frames.
        ti.zoneIndex = 1; ti.i = 2; ti.j = 2;
        var walk = c.Director.StartRoutine(c.Director.ProcessAnimation(new AnimationData { animatedObject = AnimatedObject.MainCharacter, animationType = AnimationType.Walk }, new TaskID(1, 0)));
        c.W.Host.Step(10);
        // The dialog presenter's stop-all reaches Ziza's walk, not the animation.
        ziza.StopAllRoutines();
        Assert.True(c.W.Host.StepUntil(() => !walk.IsRunning, 10));
        Assert.Equal(2, raised);
        // The interrupted walk must give back the tiles it had reserved, or they would stay closed
        // to others.
        Assert.Equal(0, c.Reserved());
    }

    [Fact]
    public void A_random_walk_target_is_always_free_and_there_is_none_when_every_tile_is_taken()
    {
        // Of four tiles one is occupied and one is only reserved, which leaves (1,0) and (1,1) as
        // the free ones.
        using var c = new CastWorld((2, 2));
        c.Tile(0, 0).isOccupied = true;
        c.Tile(0, 1).isGoingToBeOccupied = true;
        c.W.Progress.openZonesIDs = new() { 1 };
        var seen = new HashSet<Node>();
        // With 200 draws from two free tiles, both are all but certain to turn up. A null draw
        // would enter the set as well and break the equality below.
        for (int k = 0; k < 200; k++) seen.Add(c.Director.RandomFreeNode()!);
        Assert.Equal(new HashSet<Node> { c.Node(1, 0), c.Node(1, 1) }, seen);
        c.Tile(1, 0).isOccupied = c.Tile(1, 1).isOccupied = true;
        Assert.Null(c.Director.RandomFreeNode());
        // The target outside the shop is a fixed node, so it is found even with the whole floor
        // taken and needs no task object.
        Assert.Same(c.Director.navMap!.NodeAt(0, 0, 20, 2), c.Director.WalkTarget(EndPosition.OutsideShop, null));
    }

    [Fact]
    public void Executing_a_task_takes_its_tokens_saves_plays_its_animation_and_leaves_the_object_in_place()
    {
        using var w = new StartupWorld();
        w.BootToPlayedCafe();
        var tm = SceneObject.FindObjectOfType<TasksManager>()!;
        var pm = ProgressManager.manager!;
        // Picks the first unexecuted zone-1 task that has its own object and is neither floor nor
        // wall. First throws if the shipped data holds none among numbers 0 to 39.
        var id = Enumerable.Range(0, 40).Select(n => new TaskID(1, n))
            .First(t => !pm.tasksExecuted.Contains(t) && AssetLoader.LoadTask(t) is { isGeneral: false } r && tm.ZoneManager(1)!.taskInfos.Count > t.nTask
                && tm.ZoneManager(1)!.taskInfos[t.nTask] is { isFloorTask: false, isWallTask: false });
        var task = AssetLoader.LoadTask(id)!;
        task.animationData = new AnimationData { animatedObject = AnimatedObject.TaskSprites };
        // The balance equals the price exactly, so a balance of 0 afterwards shows that the full
        // price was taken.
        pm.SetTokensForTests(task.nTokens);
        // The type is set before the task is listed, because the pending lists are keyed by it and
        // the index passed on is looked up there.
        task.taskType = TaskType.Product;
        task.product = new Product { benefitsPerDay = 30 };
        pm.productEarnings.Clear();
        int ended = 0;
        void OnEnd() => ended++;
        // The event is static, so the handler is removed in the finally block even when an
        // assertion fails.
        EventsManager.OnTaskEnded += OnEnd;
        try
        {
            pm.uiPendingTasksByType[task.taskType].Add(task);
            pm.pendingTasksByZone[1].Add(task);
            task.isOnTask = true;
            tm.PreExecuteTask(task.taskType, pm.uiPendingTasksByType[task.taskType].IndexOf(task));
            Assert.Equal(0, pm.tokens);
            Assert.True(pm.productInProgress);
            // A second tap on the same task while it is in production starts nothing.
            tm.PreExecuteTask(task.taskType, pm.uiPendingTasksByType[task.taskType].IndexOf(task));
            // Production is ended directly, without waiting it out; this routine then records the
            // task, adds the earnings and plays the animation.
            var end = tm.StartRoutine(tm.EndProductTask(false));
            Assert.True(w.StepUntil(() => !end.IsRunning, 600));
            Assert.Contains(id, pm.tasksExecuted);
            Assert.Equal(id, pm.lastCompletedTaskID);
            // The earnings were cleared beforehand, so the single 30 comes from this task and was
            // added once.
            Assert.Equal(new[] { 30 }, pm.productEarnings);
            Assert.Equal(1, ended);
            var ti = tm.ZoneManager(1)!.taskInfos[id.nTask];
            Assert.True(ti.isExecuted && ti.gameObject.activeSelf);
            Assert.True(w.ProgressFileExists);
        }
        finally { EventsManager.OnTaskEnded -= OnEnd; }
    }
}

public class WalkAllocationTests
{
    [Fact]
    public void A_walk_under_way_allocates_nothing_per_frame_across_tiles()
    {
        // A single row of twelve tiles leaves one straight route, long enough to be still in
        // progress when measuring ends.
        using var c = new CastWorld((1, 12));
        var walker = c.Person(0, 0);
        walker.StartRoutine(walker.Walk(c.Map, c.Node(0, 11)));
        // The first frames run unmeasured, so that the path search and other one-time allocations
        // are over before counting starts.
        c.W.Host.Step(70);
        Assert.True(walker.isMoving || walker.walkSuccess);
        var from = walker.charPosInfo!.currentNode;
        c.W.Host.Step(5);
        // The counter covers this thread alone, so the host's steps have to run on the test's own
        // thread to be measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        c.W.Host.Step(60);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // A changed node shows that the walker crossed tiles, and the next check that it had not
        // arrived; otherwise zero bytes could come from a walker standing still.
        Assert.NotSame(from, walker.charPosInfo.currentNode);
        Assert.NotSame(c.Node(0, 11), walker.charPosInfo.currentNode);
        Assert.Equal(0, bytes);
    }
}
