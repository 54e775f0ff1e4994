/*
 * Checks how floors and wall strips lay their tiles, outlines and sorting orders, and how a zone
 * draws them over several frames. The tests build floors through CafeTestWorld and walls through
 * the Strip helper, change fields, and then draw; a strip reads its settings when DrawWallTiles
 * runs, so they must be set before it. Several cases turn on whether the neighbouring zone is
 * open, which comes from the ids given to the world. The last test counts frame ends with a static
 * pacing switch turned on.
 */
using System.Collections;
using System.Numerics;
using Merrowby.Platform.Host;

namespace Merrowby.Tests.Cafe;

public class FloorAndWallTests
{
    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_floor_lays_its_tiles_row_by_row_and_outlines_itself()
    {
        using var w = new CafeTestWorld();
        var root = new SceneObject("Root").transform;
        var f = w.Floor(root, 3, 5, new Vector3(1, 2, 0));
        f.DrawFloorTiles();
        var size = f.TileSize;
        Assert.Equal(15, f.tiles.Count);
        // Tiles are stored row by row, so tile (i, j) is at j + 5 * i. Both indices move right by
        // half a tile, while j climbs and i descends: tile 7 is (1, 2), 1.5 widths right of the
        // origin and half a height up.
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 5; j++)
                Near(new Vector3(1 + size.X * (i + j) * 0.5f, 2 + size.Y * (j - i) * 0.5f, 0), f.tiles[j + 5 * i].Position);
        // The outline runs left, top, right, bottom, taken from the corner tiles: 0 is (0, 0), 4
        // is (0, 4), 14 is (2, 4) and 10 is (2, 0).
        Near(new Vector3(1 - size.X / 2, 2, 0), f.colliderPoints[0]);
        Near(f.tiles[4].Position + new Vector3(0, size.Y / 2, 0), f.colliderPoints[1]);
        Near(f.tiles[14].Position + new Vector3(size.X / 2, 0, 0), f.colliderPoints[2]);
        Near(f.tiles[10].Position - new Vector3(0, size.Y / 2, 0), f.colliderPoints[3]);

        // One tile that is not a task floor still gets all four corners when asked.
        var one = w.Floor(root, 1, 1);
        one.isFloorOfTask = false;
        one.generateCollider = true;
        one.DrawFloorTiles();
        var p = one.tiles[0].Position;
        Assert.Equal(new[] { p.X - size.X / 2, p.X, p.X + size.X / 2, p.X }, one.colliderPoints.Select(c => c.X));
        Assert.Equal(new[] { p.Y, p.Y + size.Y / 2, p.Y, p.Y - size.Y / 2 }, one.colliderPoints.Select(c => c.Y));
    }

    [Fact]
    public void A_floor_that_disappears_with_its_open_neighbour_lays_nothing_and_keeps_its_outline()
    {
        using var w = new CafeTestWorld(0, 1);
        var f = w.Floor(new SceneObject("Root").transform, 2, 2);
        f.adjZoneOpenBehaviour = AdjacentZoneOpenBehaviour.Dissapear;
        f.adjacentZone = 2;
        f.DrawFloorTiles();
        Assert.Equal(4, f.tiles.Count);
        // A copy is taken because the floor may refill the same list, and comparing that list with
        // itself would prove nothing.
        var outline = f.colliderPoints.ToArray();

        w.Progress.openZonesIDs.Add(2);
        f.RemoveTiles();
        f.DrawFloorTiles();
        Assert.Empty(f.tiles);
        Assert.Equal(outline, f.colliderPoints);
        // The step gives destruction that is put off to the end of a frame time to happen before
        // the children are counted.
        w.Host.Step();
        Assert.Equal(0, f.transform.childCount);
    }

    /// <summary>
    /// Builds a strip without drawing it, so that callers can still change its neighbour settings
    /// first.
    /// </summary>
    static WallGenerator Strip(CafeTestWorld w, WallType kind, WallDirection dir, int size, bool start = false, bool end = false)
    {
        var o = new SceneObject("Strip");
        o.transform.position = new Vector3(1, 1, 0);
        var g = o.AddComponent<WallGenerator>();
        var t = CafeWorldBuilder.Templates;
        g.thisTransform = o.transform;
        g.floorTile = w.Tile;
        // Each pair names a public field of WallGenerator and the template to put in it. Outside
        // pieces come second and win where both sets name one field; a name without a matching
        // field would throw here.
        foreach (var (field, name) in t.pieceSets["interior"].Concat(t.pieceSets["outside"]))
            typeof(WallGenerator).GetField(field)!.SetValue(g, t.Get(name));
        g.wallType = kind; g.wallDirection = dir; g.size = size; g.startCorner = start; g.endCorner = end;
        g.orderInLayer = 5;
        return g;
    }

    /// <summary>
    /// The last column counts papers plus corner and end pieces. Up with both corners adds five to
    /// its size: 6 for size 1, and still 5 for size 0.
    /// </summary>
    [Theory]
    [InlineData(WallDirection.Down, false, false, 3, 3 + 1)]
    [InlineData(WallDirection.Down, true, true, 3, 3 + 2 + 3)]
    [InlineData(WallDirection.Up, false, false, 3, 1 + 3)]
    [InlineData(WallDirection.Up, true, true, 1, 3 + 1 + 2)]
    [InlineData(WallDirection.Straight, true, false, 3, 2 + 3)]
    [InlineData(WallDirection.Up, true, true, 0, 3 + 2)]
    public void A_wall_lists_its_paper_and_corners_but_not_its_caps(WallDirection dir, bool start, bool end, int size, int listed)
    {
        using var w = new CafeTestWorld();
        var g = Strip(w, WallType.Wall, dir, size, start, end);
        g.DrawWallTiles();
        Assert.Equal(listed, g.numberOfTiles);
        Assert.Equal(size, g.sprRenderersList.Count);
        // Sloping walls carry one cap per paper, present as children but not in numberOfTiles. Up
        // with size 3 and no corners lists 4 and has 4 + 3 = 7 children; a straight wall has no
        // caps.
        int caps = dir == WallDirection.Straight ? 0 : size;
        Assert.Equal(listed + caps, g.transform.childCount);
        var papers = g.sprRenderersList;
        float grey = dir == WallDirection.Down ? 0.8f : 1f;
        Assert.All(papers, r => { Assert.Equal(grey, r.color.r, 3); Assert.Equal(5, r.sortingOrder); });
        // A straight or empty strip leaves its collider points at zero, so zero here means that no
        // outline was made.
        if (dir == WallDirection.Straight || size == 0) Assert.All(g.colliderPoints, p => Assert.Equal(Vector3.Zero, p));
        else Assert.All(g.colliderPoints, p => Assert.NotEqual(Vector3.Zero, p));
    }

    [Fact]
    public void Self_sorting_kinds_sort_by_height_and_carry_segments()
    {
        using var w = new CafeTestWorld();
        var low = Strip(w, WallType.WallLow, WallDirection.Up, 3);
        low.DrawWallTiles();
        // A low wall ignores orderInLayer and takes its order from its height, measured one tile
        // height above the piece's own position.
        foreach (var r in low.sprRenderersList)
            Assert.Equal(SortingOrderCalculator.GetSortingOrder(r.transform.position.Y + low.floorTile!.SpriteSize.Y * 4 / 4), r.sortingOrder);

        var gap = Strip(w, WallType.SideWalkGap, WallDirection.Up, 3);
        gap.DrawWallTiles();
        // A gap starts from orderInLayer and drops by one per piece, so later pieces draw behind
        // earlier ones.
        Assert.Equal(new[] { 5, 4, 3 }, gap.tiles.Select(t => t.sprRenderer!.sortingOrder));

        var gate = Strip(w, WallType.FenceEntrance, WallDirection.Up, 2);
        gate.DrawWallTiles();
        Assert.True(gate.tiles[1].Position.Y < gate.tiles[0].Position.Y, "a gate always descends to the right");

        var fence = Strip(w, WallType.Fence, WallDirection.Down, 2);
        fence.DrawWallTiles();
        Assert.All(fence.tiles, t => Assert.NotEqual(0, t.spriteFloor.width));
    }

    [Fact]
    public void A_border_stays_a_border_and_a_vanishing_strip_lays_nothing_once_the_neighbour_is_open()
    {
        using var w = new CafeTestWorld(0, 1, 2);
        var border = Strip(w, WallType.Wall, WallDirection.Up, 4);
        border.adjZoneOpenBehaviour = AdjacentZoneOpenBehaviour.Border; border.adjacentZone = 2;
        border.DrawWallTiles();
        Assert.Equal(WallType.Border, border.wallType);
        // Drawing with the neighbour open has rewritten wallType itself, so clearing the tiles and
        // going back to Same does not bring the Wall back.
        border.RemoveTiles();
        Assert.Empty(border.sprRenderersList);
        border.adjZoneOpenBehaviour = AdjacentZoneOpenBehaviour.Same;
        border.DrawWallTiles();
        Assert.Equal(WallType.Border, border.wallType);
        // As a plain Wall going up without corners this strip would list 1 + 4 = 5; a border lists
        // just its four pieces.
        Assert.Equal(4, border.numberOfTiles);

        var gone = Strip(w, WallType.Wall, WallDirection.Down, 4);
        gone.adjZoneOpenBehaviour = AdjacentZoneOpenBehaviour.Dissapear; gone.adjacentZone = 2;
        gone.DrawWallTiles();
        Assert.Equal(0, gone.numberOfTiles);
    }

    [Fact]
    public void A_zone_with_three_floors_and_five_strips_shows_its_columns_after_nine_frame_ends_and_ends_after_ten()
    {
        // The even pacing, a floor or strip per frame end; by default a frame draws on while it has time.
        GameStatics.Own();
        // The switch is static, so it is put back in finally; left on, it would slow the drawing
        // in later tests.
        StartupPacing.OneStepPerFrame = true;
        try { ThreeFloorsAndFiveStrips(); }
        finally { StartupPacing.OneStepPerFrame = false; }
    }

    private static void ThreeFloorsAndFiveStrips()
    {
        using var w = new CafeTestWorld();
        var zone = new SceneObject("Zone");
        var drawer = zone.AddComponent<ZoneDrawer>();
        for (int k = 0; k < 3; k++) drawer.floors.Add(w.Floor(zone.transform, 1, 1));
        for (int k = 0; k < 5; k++) { var s = Strip(w, WallType.Wall, WallDirection.Up, 1); s.transform.SetParent(zone.transform); drawer.walls.Add(s); }
        var column = new SceneObject("Column", zone.transform);
        column.SetActive(false);
        drawer.columns.Add(column);
        var log = new List<bool>();
        IEnumerator Run()
        {
            var body = drawer.Draw();
            // The body is driven by hand to note the column's state at each yield before passing
            // the yield on to the host.
            while (body.MoveNext()) { log.Add(column.activeSelf); yield return body.Current; }
        }
        var routine = drawer.StartRoutine(Run());
        int frames = 0;
        while (routine.IsRunning && frames < 30) { w.Host.Step(); frames++; }
        Assert.Equal(10, log.Count);
        // Three floors and five strips take eight frame ends and one more follows; the column is
        // switched on before the tenth.
        Assert.Equal(Enumerable.Repeat(false, 9).Append(true), log);
        // Starting the routine already runs it to its first yield, so ten steps are enough to
        // resume from all ten.
        Assert.Equal(10, frames);
    }
}
