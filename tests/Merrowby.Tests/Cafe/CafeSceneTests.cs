/*
 * Boots the whole game in a StartupWorld, for a new player or from a copied save directory, and
 * checks the cafe scene it reaches: what is drawn, which objects are active and how the walk graph
 * links the tiles. TasksManager holds the zones and the graph, ProgressManager holds what the
 * player has done, and several checks compare the two. Snapshot and Model flatten this state into
 * lines of text so that two starts of the same save can be compared.
 */
using Merrowby.Platform.Host;
using Merrowby.Tests.Startup;
using Merrowby.Metagame;

namespace Merrowby.Tests.Cafe;

public class CafeSceneTests
{
    /// <summary>
    /// Looked up afresh on each use, so after a second boot it gives the new world's manager.
    /// </summary>
    static TasksManager Tasks => SceneObject.FindObjectOfType<TasksManager>()!;

    internal static string CopyFixture(string name = "RestoredCafe")
    {
        // A fresh directory for each call keeps tests apart and leaves the fixture itself
        // unchanged by a running game.
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-cafe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Cafe", "Fixtures", name)))
            File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        return dir;
    }

    /// <summary>Everything a player could tell apart: tiles, sprites, orders, occupancy, active objects, links.</summary>
    static List<string> Snapshot(TasksManager tm)
    {
        var lines = new List<string>();
        foreach (var zm in tm.zoneManagers)
        {
            if (zm == null) { lines.Add("empty slot"); continue; }
            for (int f = 0; f < zm.Floors.Count; f++)
                foreach (var t in zm.Floors[f].tiles)
                    lines.Add($"z{zm.zoneID} f{f} {t.Position} {t.sprRenderer!.sprite?.name} {t.sprRenderer.sortingOrder} {t.isOccupied} {t.orderInLayerOfObstacle}");
            foreach (var w in zm.Walls)
                foreach (var t in w.tiles) lines.Add($"z{zm.zoneID} {w.name} {w.wallType} {t.Position} {t.sprRenderer!.sprite?.name} {t.sprRenderer.sortingOrder}");
            foreach (var ti in zm.taskInfos.Concat(zm.emptyZoneElements))
                foreach (var r in ti.spritesRenderers) lines.Add($"z{zm.zoneID} {ti.name} {ti.gameObject.activeSelf} {r.spriteName} {r.sortingOrder}");
        }
        // Neighbours are written in stored order, so a start that builds the same links in another
        // order counts as different.
        foreach (var n in tm.navMap!.Nodes)
            lines.Add($"{n} -> {string.Join(";", n.neighbors)}");
        return lines;
    }

    [Fact]
    public void A_new_player_sees_the_bare_cafe_drawn_from_its_layouts_with_the_walk_graph_built()
    {
        using var w = new StartupWorld();
        var cafe = w.BootToPlayedCafe();
        var tm = Tasks;
        Assert.True(tm.allZonesDrawn);
        Assert.Equal(new[] { 0, 1 }, tm.drawnZones.OrderBy(z => z));
        Assert.Null(tm.ZoneManager(2)); // zone 2 is not offered to a new player
        var z0 = tm.ZoneManager(0)!; var z1 = tm.ZoneManager(1)!;
        Assert.Equal(17, z0.Floors.Count);
        Assert.All(z1.Floors[0].tiles, t => Assert.Equal("cafe_floor_cement", t.sprRenderer!.sprite!.name));
        Assert.True(z0.taskInfos[0].gameObject.activeSelf, "the entrance stairs are the new player's executed task");
        Assert.All(z1.emptyZoneElements, e => Assert.True(e.gameObject.activeSelf));
        Assert.True(z1.Floor(0)!.Tile(3, 2)!.isOccupied, "the boxes stand on their cells");
        Assert.True(cafe.facade!.activeSelf);
        Assert.All(cafe.cornersToInactive, c => Assert.False(c.activeSelf));
        Assert.Null(SceneObject.Find("Floor"));

        var map = tm.navMap!;
        var entrance = map.NodeAt(1, 0, 5, 4)!;
        var route = map.GetPath(map.NodeAt(0, 2, 3, 15)!, map.NodeAt(1, 0, 2, 7)!);
        Assert.Contains(entrance, route);
        // The boxes occupy tile 3, 2, and an occupied node cannot be reached, so the path comes
        // back empty, not null.
        Assert.Empty(map.GetPath(entrance, map.NodeAt(1, 0, 3, 2)!));
        Assert.Null(map.Zone(2));
    }

    /// <summary>What the restore owns besides the drawing: designs, steps, registries and the tasks customers use.</summary>
    static List<string> Model(TasksManager tm)
    {
        var pm = ProgressManager.manager!;
        var lines = new List<string>();
        // Dictionaries promise no order, so entries are sorted by the key's text; the lists below
        // keep their own order, which is thereby compared too.
        foreach (var p in pm.chosenOptions.OrderBy(p => p.Key.ToString())) lines.Add($"option {p.Key} {p.Value}");
        foreach (var p in pm.nStepsDone.OrderBy(p => p.Key.ToString())) lines.Add($"steps {p.Key} {p.Value}");
        foreach (var (name, list) in new[] { ("chair", tm.chairs), ("showcase", tm.showCases), ("cashier", tm.cashiers) })
            foreach (var g in list) lines.Add($"{name} {g.name} z{g.zoneIndex} f{g.floorGeneratorIndex} {g.i},{g.j}");
        foreach (var id in tm.interactableTasks) lines.Add($"interactable {id}");
        return lines;
    }

    [Fact]
    public void The_restored_cafe_starts_again_exactly_as_it_was()
    {
        var dir = CopyFixture();
        List<string> first, model;
        try
        {
            // The data directory outlives the first world so that the second one starts from what
            // it left; the finally block removes it.
            using (var w = new StartupWorld(dataDir: dir, keepDataDir: true))
            {
                w.BootToPlayedCafe();
                var tm = Tasks;
                var pm = ProgressManager.manager!;
                Assert.Equal(new[] { 0, 1, 2 }, tm.drawnZones.OrderBy(z => z));
                // Every executed object with a design shows the recorded one; stepping ones only their built steps.
                var expectedSeats = new HashSet<TaskSpriteGridInfo>();
                foreach (var id in pm.tasksExecuted.Concat(pm.nStepsDone.Keys).Distinct())
                {
                    var task = AssetLoader.LoadTask(id);
                    var zm = tm.ZoneManager(id.zone);
                    // The count is tested before the index is used, so a task with no object in
                    // the scene is passed over.
                    if (task == null || zm == null || id.nTask >= zm.taskInfos.Count || zm.taskInfos[id.nTask] == null) continue;
                    var info = zm.taskInfos[id.nTask];
                    if (info.isFloorTask || info.isWallTask || task.isOffTask || task.optionsSprites.Count == 0) continue;
                    // A task with no recorded choice counts as option 0, and a choice past the
                    // last design falls back to design 0.
                    int o = pm.chosenOptions.GetValueOrDefault(id);
                    var design = task.optionsSprites[o < task.optionsSprites.Count ? o : 0];
                    // Sprites appear step by step: with 6 renderers, 3 steps and 2 sprites per
                    // step, one step done gives 1 * 2 = 2 built. No entry in nStepsDone counts as
                    // all steps done, which gives 6.
                    int built = task.isMultiple && task.nSteps > 0
                        ? Math.Min(info.spritesRenderers.Count, pm.nStepsDone.GetValueOrDefault(id, task.nSteps) * task.spritesPerStep)
                        : info.spritesRenderers.Count;
                    for (int k = 0; k < info.spritesRenderers.Count; k++)
                    {
                        var r = info.spritesRenderers[k];
                        // The less-than comparison binds first, so this asks that renderers below
                        // built are active and those from built on are not.
                        Assert.True(k < built == r.gameObject.activeSelf, $"{id} renderer {k}");
                        if (k < built && k < design.Count) Assert.Equal(design[k], r.spriteName);
                    }
                    // A chair counts as a seat only once the step that brings it is built.
                    for (int k = 0; k < info.spritesGridInfos.Count && k < built; k++)
                        if (info.spritesGridInfos[k].clientInteractionType == ClientInteractionType.Chair) expectedSeats.Add(info.spritesGridInfos[k]);
                }
                // Both sides are sorted by the same key because the order of registration does not
                // matter.
                Assert.Equal(expectedSeats.OrderBy(g => g.GetHashCode()), tm.chairs.Distinct().OrderBy(g => g.GetHashCode()));
                // Distinct above would hide a chair registered twice, so duplicates are tested
                // separately.
                Assert.Equal(tm.chairs.Count, tm.chairs.Distinct().Count());
                Assert.DoesNotContain(w.LogLines, l => l.Contains("Exception"));
                var z1 = tm.ZoneManager(1)!;
                foreach (var id in pm.tasksExecuted.Where(t => t.zone == 1))
                {
                    var ti = z1.taskInfos[id.nTask];
                    Assert.True(ti.isExecuted, $"{id} is executed in the progress");
                    if (ti.isFloorTask || ti.isWallTask || !pm.taskSpritesPaths.TryGetValue(id, out var paths)) continue;
                    for (int k = 0; k < Math.Min(paths.Count, ti.spritesRenderers.Count); k++) Assert.Equal(paths[k], ti.spritesRenderers[k].spriteName);
                }
                // The first built step already replaces the empty-zone element.
                for (int n = 0; n < z1.taskInfos.Count; n++)
                {
                    var ti = z1.taskInfos[n];
                    bool built = ti.isExecuted || pm.nStepsDone.GetValueOrDefault(new TaskID(1, n)) > 0;
                    if (ti.emptyZoneTI != null) Assert.Equal(!built, ti.emptyZoneTI.gameObject.activeSelf);
                }
                // The deck is a task of zone 1 laid on zone 0's plaza.
                var deck = new TaskID(1, 12);
                var deckTask = AssetLoader.LoadTask(deck)!;
                // Until the deck task is executed the plaza keeps its cement; afterwards it shows
                // the first sprite of the chosen design.
                string plaza = pm.tasksExecuted.Contains(deck) ? deckTask.optionsSprites[pm.chosenOptions.GetValueOrDefault(deck)][0] : "cafe_floor_cement";
                Assert.Equal(plaza, tm.ZoneManager(0)!.Floors[2].tiles[0].sprRenderer!.sprite!.name);
                Assert.Equal(WallType.Border, z1.Walls[0].wallType);
                Assert.Empty(z1.Floors[1].tiles); // the rubble has gone with zone 2 open
                Assert.False(tm.navMap!.Zone(1)!.Floor(1)!.drawn);
                // Text outlives the world, which is disposed at the end of this block, so it can
                // be compared with the second start.
                first = Snapshot(tm);
                model = Model(tm);
            }
            using (var w = new StartupWorld(dataDir: dir, keepDataDir: true))
            {
                w.BootToPlayedCafe();
                Assert.Equal(first, Snapshot(Tasks));
                Assert.Equal(model, Model(Tasks));
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Customers_come_into_a_cafe_which_has_a_finished_product()
    {
        var dir = CopyFixture("DaySix");
        using var w = new StartupWorld(dataDir: dir);
        w.BootToPlayedCafe();
        var director = SceneObject.FindObjectOfType<MetagameAnimationManager>()!;
        Assert.NotEmpty(ProgressManager.manager!.productEarnings);
        // The condition also moves the clock, by a sixtieth of a second per test, so 480 tests
        // cover eight seconds.
        Assert.True(w.StepUntil(() => { w.Clock.Advance(TimeSpan.FromSeconds(1 / 60.0)); return director.clientsInShop.Count > 0; }, 60 * 8));
    }

    [Fact]
    public void Opening_zone_two_keeps_the_furniture_of_the_relaid_room_and_the_nodes_characters_hold()
    {
        using var w = new StartupWorld();
        w.BootToPlayedCafe();
        var tm = Tasks;
        var pm = ProgressManager.manager!;
        var z1 = tm.ZoneManager(1)!;
        var counter = AssetLoader.LoadTask(new TaskID(1, 2))!;
        // The counter is made a finished task step by step: recorded in the progress, restored in
        // the scene, named as the last completed one and announced by the event.
        pm.tasksExecuted.Add(counter.id);
        tm.RestoreTask(counter, z1);
        pm.lastCompletedTaskID = counter.id;
        EventsManager.FireTaskEnded();
        // Level, day and tokens are set before the call, as the next zone is loaded only if
        // needed; the tokens equal that zone's own figure.
        pm.currentLevel = 9; pm.currentDayID = 1;
        pm.SetTokensForTests(pm.nextZone!.tokens);
        tm.LoadNextZoneIfNeeded();
        Assert.True(w.StepUntil(() => tm.ZoneManager(2) != null));
        var map = tm.navMap!;
        // Node and tile are kept from before the opening because the checks below tell them apart:
        // the room gets new tile objects, but the node stays the same and points to the new tile.
        var held = map.NodeAt(1, 0, 2, 7)!;
        var oldTile = held.tileInfo;

        var opening = tm.StartRoutine(tm.OpenZoneCoroutine(2));
        Assert.True(w.StepUntil(() => !opening.IsRunning, 600));
        w.Step();

        Assert.Contains(2, pm.openZonesIDs);
        Assert.Equal(3, pm.nextZone?.id);
        var room = z1.Floor(0)!;
        Assert.NotSame(oldTile, room.Tile(2, 7));
        Assert.Same(held, map.NodeAt(1, 0, 2, 7));
        Assert.Same(room.Tile(2, 7), held.tileInfo);
        // Occupancy belongs to the tiles, so the new ones must carry it again, and the graph must
        // still refuse paths and links to the counter's node.
        Assert.True(room.Tile(1, 2)!.isOccupied && room.Tile(1, 3)!.isOccupied, "the counter still stands on the new tiles");
        Assert.Empty(map.GetPath(map.NodeAt(1, 0, 5, 4)!, map.NodeAt(1, 0, 1, 2)!));
        Assert.DoesNotContain(map.NodeAt(1, 0, 1, 2), map.NodeAt(1, 0, 0, 2)!.neighbors);
        Assert.Null(map.NodeAt(1, 1, 0, 0));
        var into = map.GetPath(held, map.NodeAt(2, 0, 1, 7)!);
        Assert.Contains(map.NodeAt(2, 0, 3, 4), into);
    }
}
