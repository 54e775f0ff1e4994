/*
 * Boots a cafe from a copy of the GardenCafe fixture and looks at task 4 of zone 2 from two sides.
 * One test leaves the save as it is and waits for the task to become pending while its sprite
 * stays hidden. The other writes the task into the save before the world starts, then checks the
 * drawn stand and searches walks around its cell on the navigation map.
 */
using Merrowby.Platform.Host;
using Newtonsoft.Json.Linq;
using Merrowby.Tests.Startup;
using Merrowby.Metagame;

namespace Merrowby.Tests.Cafe;

/// <summary>The terrace's iced coffee stand: offered to a cafe saved before it existed, and standing clear of the walks once made.</summary>
public class TerraceTests
{
    static readonly TaskID IcedCoffee = new(2, 4);

    [Fact]
    public void A_finished_terrace_saved_without_the_stand_is_offered_its_iced_coffee()
    {
        var dir = CafeSceneTests.CopyFixture("GardenCafe");
        using var w = new StartupWorld(dataDir: dir);
        w.BootToPlayedCafe();
        var pm = ProgressManager.manager!;
        Assert.True(w.StepUntil(() => pm.pendingTasksIDs.Contains(IcedCoffee), 1200), "the iced coffee was never offered");
        var stand = SceneObject.FindObjectOfType<TasksManager>()!.ZoneManager(2)!.taskInfos[4];
        Assert.False(stand.spritesRenderers[0].gameObject.activeInHierarchy, "the stand shows before it was made");
        // Error lines that mention a level file are let through; another line starting with
        // "Error" fails the test.
        Assert.DoesNotContain(w.LogLines, l => l.StartsWith("Error") && !l.Contains("level file"));
    }

    [Fact]
    public void A_made_stand_is_drawn_in_the_terrace_corner_and_every_walk_on_the_terrace_still_goes_through()
    {
        var dir = CafeSceneTests.CopyFixture("GardenCafe");
        var file = Path.Combine(dir, "ProgressInfo.pso");
        // The save holds this table as key/value entries, so the entry with key 2 is looked up and
        // the task appended to its list. The edit must be on disk before the world below boots
        // from this folder.
        var save = JObject.Parse(File.ReadAllText(file));
        ((JArray)save["prerequisitesIDsByZone"]!.First(e => (int)e["key"]! == 2)["value"]!).Add(JObject.FromObject(new { zone = 2, nTask = 4 }));
        File.WriteAllText(file, save.ToString());

        using var w = new StartupWorld(dataDir: dir);
        w.BootToPlayedCafe();
        var tm = SceneObject.FindObjectOfType<TasksManager>()!;
        var stand = tm.ZoneManager(2)!.taskInfos[4];
        Assert.True(stand.gameObject.activeInHierarchy);
        Assert.Equal("spr_showcase_iced_coffee", stand.spritesRenderers[0].spriteName);
        Assert.DoesNotContain(IcedCoffee, ProgressManager.manager!.pendingTasksIDs);

        // From the way in from the cafe: the safe nodes, the garden gate and the tile customers buy from.
        var map = tm.navMap!;
        var from = map.NodeAt(2, 0, 3, 4)!;
        var route = new List<Node>();
        var (ziza, zorir) = CafeNodes.Safe[2];
        var foot = stand.spritesGridInfos[0];
        // Pins the stand to row 0, column 8, the cell the routes below must miss; the last goal,
        // column 7, is right beside it.
        Assert.Equal((2, 0, 0, 8), (foot.zoneIndex, foot.floorGeneratorIndex, foot.i, foot.j));
        foreach (var to in new[] { ziza, zorir, new NodeRef(2, 0, 0, 5), new NodeRef(2, 0, 0, 7) })
        {
            Assert.True(map.GetPath(from, map.NodeAt(to.zone, to.floor, to.i, to.j)!, route), $"no walk to {to}");
            Assert.DoesNotContain(route, n => n.idZone == foot.zoneIndex && n.idFloor == foot.floorGeneratorIndex && n.row == foot.i && n.col == foot.j);
        }
        Assert.DoesNotContain(w.LogLines, l => l.StartsWith("Error") && !l.Contains("level file"));
    }
}
