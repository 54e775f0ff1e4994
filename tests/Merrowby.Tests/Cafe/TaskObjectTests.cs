/*
 * Checks the objects that tasks reveal in the cafe: their sprites, the cells they occupy, where
 * the camera looks and how their parts are collected. The design table feeds a theory that loads
 * the zone layouts directly, after resetting the shared statics. The street test needs a fully
 * booted cafe, because it follows objects of zone 1 onto the floor and walk graph of zone 0. The
 * remaining tests build small TaskInfo objects by hand in a bare world, so each rule can be seen
 * alone.
 */
using System.Numerics;
using Merrowby.Platform.Content;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Tests.Startup;
using Merrowby.Metagame;

namespace Merrowby.Tests.Cafe;

public class TaskObjectTests
{
    /// <summary>
    /// Searches the scene at each read and expects a manager to be there, so it is of use only
    /// after the boot.
    /// </summary>
    static TasksManager Tasks => SceneObject.FindObjectOfType<TasksManager>()!;

    // The design options the task records list for each object: renderer k shows option[k].
    public static TheoryData<int, int, string[][]> Designs => new()
    {
        { 1, 0, new[] { new[] { "floorOak" }, new[] { "floorChecker" }, new[] { "floorTerracotta" } } },
        { 1, 1, new[] { new[] { "wallpaperStripes" }, new[] { "wallpaperFlowers" } } },
        { 1, 2, new[] { new[] { "spr_cash_desk" }, new[] { "spr_cash_desk_marble" } } },
        { 1, 3, new[] { new[] { "spr_table", "spr_chair", "spr_table", "spr_chair", "spr_sofa", "spr_sofa_end" },
                        new[] { "spr_table_dark", "spr_chair_dark", "spr_table_dark", "spr_chair_dark", "spr_sofa_dark", "spr_sofa_end_dark" } } },
        { 1, 4, new[] { new[] { "spr_showcase_lemonade" } } },
        { 1, 5, new[] { Array.Empty<string>() } },
        { 1, 6, new[] { new[] { "spr_rug_red" }, new[] { "spr_rug_blue" } } },
        { 1, 7, new[] { new[] { "cafe_dust_sheet", "cafe_dust_sheet" } } },
        { 1, 8, new[] { Array.Empty<string>() } },
        { 1, 9, new[] { Array.Empty<string>() } },
        { 1, 10, new[] { new[] { "spr_showcase_rolls" } } },
        { 1, 11, new[] { new[] { "spr_menu_board" } } },
        { 1, 12, new[] { new[] { "floorDeckOak" }, new[] { "floorDeckGrey" } } },
        { 1, 13, new[] { new[] { "spr_counter" }, new[] { "spr_counter_blue" } } },
        { 1, 14, new[] { new[] { "spr_lamp" }, new[] { "spr_lamp_green" } } },
        { 2, 0, new[] { new[] { "floorTerraceStone" }, new[] { "floorTerraceWood" } } },
        { 2, 1, new[] { Array.Empty<string>() } },
        { 2, 2, new[] { Array.Empty<string>() } },
        { 2, 3, new[] { new[] { "spr_plant_stand" }, new[] { "spr_plant_stand_white" } } },
        { 2, 4, new[] { new[] { "spr_showcase_iced_coffee" } } },
    };

    [Theory]
    [MemberData(nameof(Designs))]
    public void Every_task_object_has_a_renderer_per_sprite_of_its_designs_and_every_design_is_drawn(int zone, int nTask, string[][] designs)
    {
        // The order matters: the statics are cleared first, then the content folder is set and the
        // art registered, so that the layout and the catalogue are read from a known state.
        GameStatics.Reset();
        ContentRoot.Path = Path.Combine(AppContext.BaseDirectory, "content");
        CafeArt.RegisterAll();
        var t = Resources.Load<ZoneLayout>(ZoneLayout.PathOf(zone))!.taskObjects[nTask];
        Assert.Equal(nTask, t.nTask);
        // Floors and walls take one sprite for the whole surface.
        int renderers = t.isFloorTask || t.isWallTask ? 1 : t.sprites.Count;
        // Object 3 of zone 1 lists six names and needs six renderers. An empty design stands for
        // an object without sprites, which must have none.
        Assert.Equal(designs[0].Length, renderers);
        foreach (var design in designs)
            foreach (var name in design) Assert.True(ArtCatalogue.Has(name), $"{name} is not drawn");
        Assert.Equal(designs[0], t.isFloorTask || t.isWallTask ? designs[0] : t.sprites.Select(s => s.sprite).ToArray());
    }

    [Fact]
    public void Zone_one_objects_on_the_street_stand_on_zone_zero_cells_and_the_deck_lays_the_plaza()
    {
        using var w = new StartupWorld();
        w.BootToPlayedCafe();
        var tm = Tasks;
        var z0 = tm.ZoneManager(0)!; var z1 = tm.ZoneManager(1)!;
        var plaza = z0.Floor(2)!;

        // The deck belongs to zone 1, yet the floor it lays is floor 2 of zone 0, the very same
        // instance and not a copy.
        var deck = z1.taskInfos[12];
        Assert.Same(plaza, Assert.Single(deck.floorsWithTiles));

        // The streetlight's cell is on the plaza, not on the room's cell of the same number.
        var lamp = Assert.Single(z1.taskInfos[14].spritesGridInfos);
        Assert.Equal(0, lamp.zoneIndex);
        // The footprint names its own zone, and Occupy must go by that. Both floors have a cell
        // (3, 1), so a mix-up would show as the room's cell being taken.
        tm.Occupy(lamp, true);
        Assert.True(plaza.Tile(3, 1)!.isOccupied);
        Assert.False(z1.Floor(0)!.Tile(3, 1)!.isOccupied);
        // Once it is done, the street's walk graph stops leading into it.
        var map = tm.navMap!;
        var lampNode = map.NodeAt(0, 2, 3, 1)!;
        // The link is checked before it is cut; without this the later absence would prove
        // nothing.
        Assert.Contains(lampNode, map.NodeAt(0, 2, 2, 1)!.neighbors);
        // Set before the call, as a completed task would have left it, so the graph knows which
        // object now stands in the way.
        ProgressManager.manager!.lastCompletedTaskID = new TaskID(1, 14);
        map.OnTaskEnded();
        Assert.DoesNotContain(lampNode, map.NodeAt(0, 2, 2, 1)!.neighbors);
        // The kiosk covers columns 12-13 of the 16-wide plaza, which zone 1's 10-wide room could not hold.
        var kiosk = z1.taskInfos[13];
        var g = Assert.Single(kiosk.spritesGridInfos);
        // Freed and then taken, so the cells checked below come from this footprint. It spans rows
        // 1 and 2 of columns 12 and 13, and row 0 stays free.
        tm.Occupy(g, false);
        tm.Occupy(g, true);
        Assert.All(new[] { (1, 12), (1, 13), (2, 12), (2, 13) }, c => Assert.True(plaza.Tile(c.Item1, c.Item2)!.isOccupied));
        Assert.False(plaza.Tile(0, 12)!.isOccupied);
        // It is drawn where those cells are, at the footprint's bottom corner.
        var corner = plaza.TilePosition(2, 12);
        // The Y is the lower edge of cell (2, 12): its centre less half a tile's height. The X
        // lies midway between the left and right cells of the footprint.
        Assert.Equal(corner.Y - plaza.TileSize.Y / 2, kiosk.transforms[0].position.Y, 3);
        Assert.Equal((plaza.TilePosition(1, 12).X + plaza.TilePosition(2, 13).X) / 2, kiosk.transforms[0].position.X, 3);

        // The dust sheets are in the room before anything is done; the other objects wait for their execution.
        Assert.True(z1.taskInfos[7].gameObject.activeInHierarchy);
        Assert.False(z1.taskInfos[3].gameObject.activeSelf);
        Assert.All(z1.taskInfos[1].emptyWallDetails, d => Assert.True(d.gameObject.activeInHierarchy));
        Assert.Equal(2, z1.taskInfos[1].wallsWithPaper.Count);
        Assert.True(z1.taskInfos[5].isTipTask);
        // A tip task has nothing to draw, so an empty renderer list is right for it and not a
        // loading failure.
        Assert.Empty(z1.taskInfos[5].spritesRenderers);
        // Every object a player can long-press carries a handler per renderer.
        Assert.All(z1.taskInfos, ti => Assert.All(ti.onHoldChangeSprites, h => Assert.NotNull(h)));
        // Equal counts let one index serve both lists, from a renderer to its long-press handler.
        Assert.All(z1.taskInfos, ti => Assert.Equal(ti.spritesRenderers.Count, ti.onHoldChangeSprites.Count));
    }

    [Fact]
    public void The_camera_looks_at_the_camera_point_else_at_the_sign_and_every_task_has_a_sign_point()
    {
        using var w = new CafeTestWorld();
        var ti = new SceneObject("Task").AddComponent<TaskInfo>();
        // The three sources are added one at a time, weakest first: the object's own position,
        // then the sign, then the camera point. Each new one must win over those before it.
        ti.transform.position = new Vector3(9, 9, 0);
        Assert.Equal(new Vector3(9, 9, 0), ti.GetCameraPoint());
        var sign = new SceneObject("Sign", ti.transform).transform;
        sign.position = new Vector3(1, 2, 0);
        ti.pendingSignPoint = sign;
        Assert.Equal(new Vector3(1, 2, 0), ti.GetCameraPoint());
        var cam = new SceneObject("Camera", ti.transform).transform;
        cam.position = new Vector3(-3, 4, 0);
        ti.cameraPoint = cam;
        Assert.Equal(new Vector3(-3, 4, 0), ti.GetCameraPoint());

        // Unauthored sign points fall over the object, its floor or its work tile, never at the world's origin.
        ContentRoot.Path = Path.Combine(AppContext.BaseDirectory, "content");
        var templates = TileTemplateCatalog.Load();
        for (int z = 0; z <= 2; z++)
        {
            // Built straight from the layout without booting a cafe, for zones 0 to 2.
            var zm = ZoneBuilder.Build(Resources.Load<ZoneLayout>(ZoneLayout.PathOf(z))!, templates, null);
            Assert.All(zm.taskInfos, t => Assert.NotEqual(Vector3.Zero, t.GetCameraPoint()));
        }
    }

    [Fact]
    public void Filling_the_fields_keeps_renderers_transforms_handlers_and_footprints_aligned()
    {
        using var w = new CafeTestWorld();
        var ti = new SceneObject("Task").AddComponent<TaskInfo>();
        ti.gameObject.SetActive(false); // hidden until executed, still collected
        SceneObject Child(string name, Transform parent, bool grid, bool hold)
        {
            var o = new SceneObject(name, parent);
            o.AddComponent<SpriteRenderer>();
            if (grid) o.AddComponent<TaskSpriteGridInfo>();
            if (hold) o.AddComponent<OnHoldChangeSprite>();
            return o;
        }
        var a = Child("A", ti.transform, true, true);
        var b = Child("B", a.transform, true, false); // nested under A: after A, before C
        new SceneObject("Point", ti.transform); // no renderer: not a sprite of the task
        // Switched off itself, so it is left out although it has all the parts. The root is
        // inactive as well, but that does not hide its children from the collection.
        var hidden = Child("Hidden", ti.transform, true, true);
        hidden.SetActive(false);
        var c = Child("C", ti.transform, true, true);
        ti.FillFields();
        // Depth first, parent before child: B sits under A and so comes before C. Sprites are
        // matched to renderers by this order.
        Assert.Equal(new[] { "A", "B", "C" }, ti.spritesRenderers.Select(r => r.gameObject.name));
        Assert.Equal(new[] { a.transform, b.transform, c.transform }, ti.transforms);
        Assert.Equal(new[] { "A", "B", "C" }, ti.spritesGridInfos.Select(g => g.gameObject.name));
        // B has no handler and keeps a null in its place. Were the gap closed, C's handler would
        // move to index 1 and answer for B's renderer.
        Assert.Equal(3, ti.onHoldChangeSprites.Count);
        Assert.Null(ti.onHoldChangeSprites[1]);
        Assert.Same(c.GetComponent<OnHoldChangeSprite>(), ti.onHoldChangeSprites[2]);
    }
}
