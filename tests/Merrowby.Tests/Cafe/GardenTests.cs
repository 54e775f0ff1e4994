/*
 * Runs the whole cafe from saved fixtures to check the garden, which is zone 3. One test loads a
 * restored cafe and checks the designs shown and a walking route from the terrace, zone 2. The
 * other loads a finished terrace and follows the opening in order: zone ready, template loaded,
 * sign and thumbnail shown, opening coroutine run, first task offered. Loading and animation
 * spread over frames, so the second test waits with StepUntil and a frame limit before each check
 * that depends on them.
 */
using Merrowby.Platform.Host;
using Merrowby.Tests.Startup;
using Merrowby.Metagame;

namespace Merrowby.Tests.Cafe;

/// <summary>The shipped back garden: restored with its tasks done, and offered then opened from a finished terrace.</summary>
public class GardenTests
{
    /// <summary>
    /// Searches the scene on every use, so it needs a booted cafe; the tests keep the result in a
    /// local.
    /// </summary>
    static TasksManager Tasks => SceneObject.FindObjectOfType<TasksManager>()!;

    [Fact]
    public void A_restored_cafe_draws_the_garden_with_the_designs_chosen_and_walks_into_it_from_the_terrace()
    {
        var dir = CafeSceneTests.CopyFixture("GardenCafe");
        using var w = new StartupWorld(dataDir: dir);
        w.BootToPlayedCafe();
        var tm = Tasks;
        Assert.Equal(new[] { 0, 1, 2, 3 }, tm.drawnZones.OrderBy(z => z));
        var garden = tm.ZoneManager(3)!;
        Assert.Equal(4, garden.taskInfos.Count);
        Assert.Equal("spr_garden_bench_white", garden.taskInfos[1].spritesRenderers[0].spriteName);
        Assert.Equal("spr_showcase_tea", garden.taskInfos[2].spritesRenderers[0].spriteName);
        Assert.Equal("spr_flower_bed_blue", garden.taskInfos[3].spritesRenderers[0].spriteName);
        Assert.All(garden.taskInfos.Skip(1), t => Assert.True(t.gameObject.activeInHierarchy, t.name));
        // The lawn is laid in the meadow design and the weeds it cleared are gone.
        Assert.All(garden.Floors[1].tiles, t => Assert.Equal("floorGardenMeadow", t.sprRenderer!.sprite?.name));
        Assert.All(garden.emptyZoneElements, e => Assert.False(e.gameObject.activeInHierarchy, e.name));

        var map = tm.navMap!;
        var route = new List<Node>();
        // The one-element array is there to take the pair of safe nodes apart into two names.
        foreach (var (ziza, zorir) in new[] { CafeNodes.Safe[3] })
        {
            var from = map.NodeAt(2, 0, 2, 5)!;
            Assert.True(map.GetPath(from, map.NodeAt(ziza.zone, ziza.floor, ziza.i, ziza.j)!, route), "no walk from the terrace into the garden");
            // Reaching the target is not enough: the route must also cross the garden's floor 0.
            Assert.Contains(route, n => n.idZone == 3 && n.idFloor == 0);
            Assert.NotNull(map.NodeAt(zorir.zone, zorir.floor, zorir.i, zorir.j));
        }
        // Errors that mention a level file are let through; any other error in the log fails the
        // test.
        Assert.DoesNotContain(w.LogLines, l => l.StartsWith("Error") && !l.Contains("level file"));
    }

    [Fact]
    public void From_a_finished_terrace_the_garden_is_offered_and_opening_it_offers_its_first_task()
    {
        var dir = CafeSceneTests.CopyFixture("GardenReady");
        using var w = new StartupWorld(dataDir: dir);
        w.BootToPlayedCafe();
        var tm = Tasks;
        var pm = ProgressManager.manager!;
        var next = pm.nextZone!;
        Assert.Equal(3, next.id);
        Assert.True(next.RequisitesMet(), "the garden is not ready on day 6 at level 50 with the plant stand up");
        // ZoneManager(3) stays null until the zone's template has arrived, and the sign and
        // thumbnail are checked after that.
        Assert.True(w.StepUntil(() => tm.ZoneManager(3) != null), "the garden's template never came");

        var list = tm.uiTasksManager!;
        Assert.Same(next, list.NextZoneReady());
        Assert.True(w.StepUntil(() => list.openZoneSign is { } s && s.gameObject.activeInHierarchy, 240), "no key sign for the garden");
        Assert.Equal(3, list.openZoneSign!.taskIndex);
        Assert.True(w.StepUntil(() => list.ZoneThumbnailShown, 240), "no thumbnail for the garden");

        var run = tm.StartRoutine(tm.OpenZoneCoroutine(3));
        Assert.True(w.StepUntil(() => !run.IsRunning, 1200), "the opening never ended");
        // On failure the last 25 log lines become the message, since the coroutine can end without
        // having opened the zone.
        Assert.True(pm.openZonesIDs.Contains(3), string.Join("\n", w.LogLines.TakeLast(25)));
        Assert.Equal(0, pm.tokens);
        // With the garden open no further zone is left to offer, so nextZone must be null.
        Assert.Null(pm.nextZone);
        // The first task is offered some frames after the opening coroutine ends, so it needs a
        // wait of its own.
        Assert.True(w.StepUntil(() => pm.pendingTasksIDs.Contains(new TaskID(3, 0)), 1200), "task 3-0 was never offered");
        Assert.Equal(20, tm.ZoneManager(3)!.Floors[1].tiles.Count);
        Assert.DoesNotContain(w.LogLines, l => l.StartsWith("Error") && !l.Contains("level file"));
    }
}
