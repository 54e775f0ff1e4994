using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Newtonsoft.Json;

namespace Merrowby.Tests.Cafe;

/// <summary>The test layout of nine zones: the shipped zones 0-2 and tiny zones 3-8 from the fixture folder.</summary>
public class NineZoneCafeTests
{
    static string FixtureDir => Path.Combine(AppContext.BaseDirectory, "Cafe", "Fixtures", "NineZones");

    static ZoneLayout Fixture(int z) =>
        JsonConvert.DeserializeObject<ZoneLayout>(File.ReadAllText(Path.Combine(FixtureDir, $"zone{z}.json")))!;

    static void UseContent()
    {
        GameStatics.Reset();
        ContentRoot.Path = Path.Combine(AppContext.BaseDirectory, "content");
        CafeArt.RegisterAll();
    }

    [Fact]
    public void The_nine_zone_layout_holds_together_and_meets_every_safe_and_party_node()
    {
        UseContent();
        var zones = new Dictionary<int, ZoneLayout>();
        var records = new Dictionary<int, Zone>();
        for (int z = 0; z < 9; z++)
        {
            zones[z] = z <= 2 ? Resources.Load<ZoneLayout>(ZoneLayout.PathOf(z))! : Fixture(z);
            // The fixture's zone 3 stands in for the shipped one, whose record counts the shipped tasks.
            if (z != 3 && AssetLoader.LoadZone(z) is { } r) records[z] = r;
        }
        Assert.Empty(CafeLayoutValidator.Validate(zones, CafeSceneRecord.Load()!, CafeWorldBuilder.Templates, records));
        // Without the fixture's zone 4 the party nodes stand nowhere.
        zones[4].floors[4].dim2 = 23;
        Assert.Contains(CafeLayoutValidator.Validate(zones, CafeSceneRecord.Load()!, CafeWorldBuilder.Templates, records), p => p.Contains("party node"));
    }

    [Fact]
    public void Nine_open_zones_arrive_as_templates_draw_and_join_the_walk_graph_by_id()
    {
        UseContent();
        var host = HeadlessHost.Create();
        var pm = new SceneObject("ProgressManager").AddComponent<ProgressManager>();
        try
        {
            pm.openZonesIDs = Enumerable.Range(0, 9).ToList();
            pm.tasksExecuted = new List<TaskID> { new(0, 0) };
            var director = new SceneObject("Director").AddComponent<MetagameAnimationManager>();
            var memory = director.gameObject.AddComponent<MetagameMemoryManager>();
            var world = CafeWorldBuilder.Build(director, memory);
            // Zones 3-8 come as templates, loaded as zone 2 is.
            for (int z = 3; z < 9; z++)
            {
                int zone = z;
                Templates.Register("NineZones/Zone" + zone, () => ZoneBuilder.Build(Fixture(zone), CafeWorldBuilder.Templates, null, asTemplate: true).gameObject);
            }
            // The fixture's zones 3-8 stand in for the shipped ones from zone 3 on.
            memory.zonePrefabs.RemoveRange(1, memory.zonePrefabs.Count - 1);
            memory.zonePrefabs.AddRange(Enumerable.Range(3, 6).Select(z => "NineZones/Zone" + z));
            world.tasks.StartTasks();
            for (int k = 0; k < 900 && !world.tasks.allZonesDrawn; k++) host.Step();

            Assert.True(world.tasks.allZonesDrawn);
            Assert.Empty(world.tasks.unrestoredZones);
            Assert.Equal(Enumerable.Range(0, 9), world.tasks.drawnZones.OrderBy(z => z));
            for (int z = 0; z < 9; z++) Assert.Equal(z, world.tasks.ZoneManager(z)!.zoneID);
            var map = world.tasks.navMap!;
            Assert.Equal(9, map.OpenZoneCount);
            foreach (var (name, n) in CafeNodes.All())
                Assert.True(map.NodeAt(n.zone, n.floor, n.i, n.j) != null, $"{name} {n} is no node of the graph");
            // Each zone holder knows its lower neighbour and is known by it.
            for (int z = 3; z < 9; z++) Assert.Contains(world.tasks.ZoneManager(z - 1), world.tasks.ZoneManager(z)!.adjacentZones);
        }
        finally { ProgressManager.manager = null; }
    }
}
