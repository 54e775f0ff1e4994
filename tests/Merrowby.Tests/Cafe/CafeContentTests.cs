/*
 * Loads the shipped cafe content and runs CafeLayoutValidator over it, first whole and then with
 * one breakage at a time. Shipped gathers layouts, scene and zone records into a Content3, and
 * Check hands them to the validator, which returns its problems as text. Each pair in Breakages
 * names a case of the switch in the last test and a fragment of the report it must cause. A
 * separate test checks that the idle lines have texts in both languages.
 */
using Merrowby.Platform.Content;
using Merrowby.Tests.Startup;
using Newtonsoft.Json;

namespace Merrowby.Tests.Cafe;

public class CafeContentTests
{
    sealed class Content3
    {
        public Dictionary<int, ZoneLayout> zones = new();
        public CafeSceneRecord scene = null!;
        public Dictionary<int, Zone> records = new();
    }

    static Content3 Shipped()
    {
        // Order matters: the static state is reset before the content path is set, and the path
        // must be in place before any file is looked up or loaded.
        GameStatics.Reset();
        ContentRoot.Path = Path.Combine(AppContext.BaseDirectory, "content");
        // The validator reports sprites the art catalogue lacks, so the cafe art is registered
        // before anything is checked.
        CafeArt.RegisterAll();
        var c = new Content3 { scene = CafeSceneRecord.Load()! };
        // Zone numbers 0 to 8 are probed and those with no layout file are skipped, so the
        // dictionary's keys show which zones ship.
        for (int z = 0; z < 9; z++)
        {
            if (!Content.Exists($"Resources/{ZoneLayout.PathOf(z)}.json")) continue;
            c.zones[z] = Resources.Load<ZoneLayout>(ZoneLayout.PathOf(z))!;
            if (AssetLoader.LoadZone(z) is { } r) c.records[z] = r;
        }
        return c;
    }

    static List<string> Check(Content3 c) => CafeLayoutValidator.Validate(c.zones, c.scene, CafeWorldBuilder.Templates, c.records);

    [Theory]
    [InlineData("en")]
    [InlineData("es")]
    public void Every_idle_line_the_cafe_people_say_has_its_text(string language)
    {
        var texts = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "texts", language + ".json")));
        var missing = CharacterFactory.zizaLines.Concat(CharacterFactory.zorirLines).Where(k => texts[k] == null).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void The_shipped_cafe_holds_together_and_meets_the_hard_coded_nodes()
    {
        var c = Shipped();
        Assert.Equal(new[] { 0, 1, 2, 3 }, c.zones.Keys.OrderBy(k => k));
        Assert.Empty(Check(c));
        Assert.False(c.zones[0].isWalkable);
        Assert.False(Content.Exists("Resources/Zones/zone4.json"));
        Assert.Contains(c.scene.neighbors, r => r.i1 == r.i2 && r.j1 == r.j2);
    }

    /// <summary>
    /// The first string must match a case label below exactly; the second is a piece of the
    /// expected message.
    /// </summary>
    public static TheoryData<string, string> Breakages => new()
    {
        { "floor0.dim2=0", "needs at least one tile" },
        { "street-too-short", "OutsideShop" },
        { "link-to-nowhere", "names a tile that does not exist" },
        { "forbidden-off-floor", "forbidden node" },
        { "footprint-off-floor", "footprint outside" },
        { "footprint-missing-zone", "missing zone" },
        { "too-many-task-objects", "lastTask" },
        { "adjacent-not-lower", "not lower" },
        { "wall-kind-13", "outside 0-12" },
        { "wall-direction-3", "outside 0-2" },
        { "camera-too-small", "smaller than the widest view" },
        { "camera-misses-a-zone", "do not enclose" },
        { "unknown-sprite", "art catalogue lacks" },
        { "entrance-off-floor", "entrance cell" },
        { "work-tile-off-floor", "work tile" },
        { "floor-task-missing-floor", "missing floor 5" },
        { "wall-task-missing-strip", "missing strip 40" },
        { "safe-node-off-floor", "safe node of Zorir in zone 1" },
        { "too-few-task-objects", "lastTask" },
        { "unknown-tile-template", "no known tile template" },
        { "zone-id-differs", "differs from the file's zone" },
        { "street-footprint-off-its-floor", "footprint outside floor 2 of zone 0" },
        { "deck-floor-missing", "missing floor 30 of zone 0" },
        { "floors-of-a-missing-zone", "floors of the missing zone 7" },
        { "empty-element-missing", "empty-zone element 5" },
        { "task-out-of-place", "stands at position" },
        { "wall-detail-undrawn", "wall detail" },
        { "floor-task-without-floor", "names no floor" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void Broken_content_is_refused_with_the_file_and_item_named(string breakage, string message)
    {
        var c = Shipped();
        // A copy, so the cached records stay as shipped.
        c.zones = c.zones.ToDictionary(p => p.Key, p => JsonConvert.DeserializeObject<ZoneLayout>(JsonConvert.SerializeObject(p.Value))!);
        // The scene is copied too because several cases change it; records stay as loaded, since
        // no case touches them.
        c.scene = JsonConvert.DeserializeObject<CafeSceneRecord>(JsonConvert.SerializeObject(c.scene))!;
        var z1 = c.zones[1];
        // A name without a case would leave the content whole, and the last assertion would then
        // fail for want of a problem.
        switch (breakage)
        {
            case "floor0.dim2=0": z1.floors[0].dim2 = 0; break;
            case "street-too-short": c.zones[0].floors[0].dim1 = 20; break;
            case "link-to-nowhere": c.scene.neighbors.Add(new NeighborRel(0, 2, 0, 0, 1, 0, 9, 9)); break;
            case "forbidden-off-floor": z1.forbiddenNodes.Add(new ForbiddenNode(6, 0, 0, 1)); break;
            case "footprint-off-floor": z1.taskObjects[3].sprites[0].grid!.j = 10; break;
            case "footprint-missing-zone": z1.taskObjects[3].sprites[0].grid!.zoneIndex = 7; break;
            // One object beyond the zone's lastTask; the case that removes one, further down,
            // tests the other side of the same count.
            case "too-many-task-objects": z1.taskObjects.Add(new TaskObjectLayout { nTask = 4, name = "Extra" }); break;
            // Zone 1 may only list zones with a lower number, so 2 is refused.
            case "adjacent-not-lower": z1.adjacentZonesInt.Add(2); break;
            // 13 is the first value past the allowed 0 to 12, as 3 is for the direction range of 0
            // to 2.
            case "wall-kind-13": z1.walls[0].wallType = 13; break;
            case "wall-direction-3": z1.walls[0].wallDirection = 3; break;
            case "camera-too-small": c.scene.camera.limits[2][1] = 10; break;
            case "camera-misses-a-zone": c.zones[0].floors[16].origin[0] = 40; break;
            case "unknown-sprite": z1.props[0].sprite = "cafe_no_such_thing"; break;
            case "entrance-off-floor": c.scene.iEntrance = 6; break;
            case "work-tile-off-floor": z1.taskObjects[13].j = 16; break;
            case "floor-task-missing-floor": c.zones[2].taskObjects[0].floorsWithTiles.Add(5); break;
            case "wall-task-missing-strip": z1.taskObjects[3].isWallTask = true; z1.taskObjects[3].wallsWithPaper.Add(40); break;
            case "safe-node-off-floor": z1.floors[0].dim2 = 8; break;
            case "too-few-task-objects": z1.taskObjects.RemoveAt(3); break;
            case "unknown-tile-template": z1.floors[1].floorTile = "floorMarble"; break;
            case "zone-id-differs": c.zones[2].zoneID = 3; break;
            // This object belongs to zone 1 but its footprint lies on floor 2 of zone 0, so the
            // limit that counts is that floor's.
            case "street-footprint-off-its-floor": z1.taskObjects[13].sprites[0].grid!.j = 15; break;
            case "deck-floor-missing": z1.taskObjects[12].floorsWithTiles[0] = 30; break;
            case "floors-of-a-missing-zone": z1.taskObjects[12].floorsZone = 7; break;
            case "empty-element-missing": z1.taskObjects[6].emptyZoneTI = 5; break;
            // The swap keeps the number of objects the same, so only a check of each object's
            // position can notice it.
            case "task-out-of-place": (z1.taskObjects[4], z1.taskObjects[10]) = (z1.taskObjects[10], z1.taskObjects[4]); break;
            case "wall-detail-undrawn": z1.taskObjects[1].emptyWallDetails[0].sprite = "cafe_no_such_crack"; break;
            case "floor-task-without-floor": c.zones[2].taskObjects[0].floorsWithTiles.Clear(); break;
        }
        var problems = Check(c);
        // One change may cause several reports, so a single matching one is enough, but it has to
        // name the file too.
        Assert.Contains(problems, p => p.Contains(message) && (p.Contains("ZoneTemplates/zone") || p.Contains("Cafe/CafeScene")));
    }
}
