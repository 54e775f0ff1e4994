/*
 * Checks the navigation map's routes and links on small hand-made zones. A test builds a world
 * with the ids of its open zones, adds zones as lists of floor sizes, and makes the map from them
 * plus explicit links between cells. Later changes reach the map's links through its event
 * methods, which read the progress model, so the model has to be changed before the event method
 * is called.
 */
namespace Merrowby.Tests.Cafe;

public class WalkGraphTests
{
    /// <summary>
    /// A link is written as zone, floor, row, column of one end, then the same four of the other.
    /// With no arguments the list is empty and the map has grid steps alone.
    /// </summary>
    static NeighborRelationships Rels(params NeighborRel[] rels)
    {
        var o = new Merrowby.Platform.Host.SceneObject("Links");
        var r = o.AddComponent<NeighborRelationships>();
        r.neighbors = rels.ToList();
        return r;
    }

    /// <summary>
    /// Writes a node as zone and floor, colon, row and column, so "00:12" is zone 0, floor 0, row
    /// 1, column 2. Nothing separates the digits, so it reads clearly just for indexes below 10.
    /// </summary>
    static string Route(List<Node> path) => string.Join(" ", path.Select(n => $"{n.idZone}{n.idFloor}:{n.row}{n.col}"));

    [Fact]
    public void Equal_cost_routes_follow_up_down_left_right_and_a_free_link_beats_a_longer_walk()
    {
        using var w = new CafeTestWorld(0);
        w.Zone(0, (3, 3), (1, 1));
        // (0,0) to (1,1): up/down before left/right, so the route goes down first.
        var map = new NavigationMap(w.Zones, Rels());
        Assert.Equal("00:00 00:10 00:11", Route(map.GetPath(map.NodeAt(0, 0, 0, 0)!, map.NodeAt(0, 0, 1, 1)!)));
        Assert.Equal("00:22 00:12 00:11", Route(map.GetPath(map.NodeAt(0, 0, 2, 2)!, map.NodeAt(0, 0, 1, 1)!)));

        // Links between equal cells of two floors cost nothing: the one reached first wins the tie of equal totals.
        using var w2 = new CafeTestWorld(0);
        w2.Zone(0, (3, 3), (3, 3));
        var linked = new NavigationMap(w2.Zones, Rels(new NeighborRel(0, 0, 0, 1, 0, 1, 0, 1), new NeighborRel(0, 0, 0, 0, 0, 1, 0, 0)));
        // Both ways cost 1: cross at (0,0) and step right, or step right and cross at (0,1). The
        // link at (0,0) is reached at cost 0, so it wins.
        Assert.Equal("00:00 01:00 01:01", Route(linked.GetPath(linked.NodeAt(0, 0, 0, 0)!, linked.NodeAt(0, 1, 0, 1)!)));
        // Crossing at (0,0) and stepping down costs 1; going by the link at (0,1) would cost 3.
        Assert.Equal("00:00 01:00 01:10", Route(linked.GetPath(linked.NodeAt(0, 0, 0, 0)!, linked.NodeAt(0, 1, 1, 0)!)));
    }

    [Fact]
    public void Self_reserved_and_unreachable_goals()
    {
        using var w = new CafeTestWorld(0);
        w.Zone(0, (3, 3), (1, 1));
        var map = new NavigationMap(w.Zones, Rels());
        var a = map.NodeAt(0, 0, 0, 0)!;
        a.tileInfo!.isOccupied = true; // the start's own flags do not matter
        Assert.Equal(new[] { a }, map.GetPath(a, a));
        var goal = map.NodeAt(0, 0, 2, 2)!;
        goal.tileInfo!.isGoingToBeOccupied = true;
        Assert.Empty(map.GetPath(a, goal));
        // A reserved goal is turned down before the search expands a single node.
        Assert.Equal(0, map.Search.LastExpanded);
        goal.tileInfo.isGoingToBeOccupied = false;
        Assert.Equal(5, map.GetPath(a, goal).Count);
        // Floor 1 has no link to floor 0, and an unreachable goal gives an empty route, not null.
        Assert.Empty(map.GetPath(a, map.NodeAt(0, 1, 0, 0)!));
    }

    [Fact]
    public void A_link_into_a_closed_zone_appears_when_it_opens_and_every_route_crosses_it()
    {
        using var w = new CafeTestWorld(0);
        w.Zone(0, (3, 3));
        w.Zone(1, (3, 3));
        var map = new NavigationMap(w.Zones, Rels(new NeighborRel(0, 0, 2, 2, 1, 0, 0, 0)));
        Assert.Null(map.Zone(1));
        // The corner of a 3 by 3 floor has two grid neighbours, so a third would be the link into
        // the closed zone.
        Assert.Equal(2, map.NodeAt(0, 0, 2, 2)!.neighbors.Count);

        // The opened id is the last one recorded, not the count of open zones.
        w.Progress.openZonesIDs.Add(1);
        map.OnZoneOpened();
        var path = map.GetPath(map.NodeAt(0, 0, 0, 2)!, map.NodeAt(1, 0, 2, 0)!);
        Assert.Contains("00:22 10:00", Route(path));
        // Two steps down to (2,2), the link, then two steps down in zone 1: five moves, six nodes.
        Assert.Equal(6, path.Count);
    }

    [Fact]
    public void A_finished_task_cuts_the_grid_links_into_its_furniture_on_that_floor_only()
    {
        using var w = new CafeTestWorld(0, 1);
        var zone = w.Zone(1, (3, 3), (3, 3));
        w.Zone(0, (1, 1));
        var task = new Merrowby.Platform.Host.SceneObject("Task", zone.transform).AddComponent<TaskInfo>();
        var tableObject = new Merrowby.Platform.Host.SceneObject("Table", task.transform);
        tableObject.AddComponent<Merrowby.Platform.Drawing.SpriteRenderer>();
        var grid = tableObject.AddComponent<TaskSpriteGridInfo>();
        grid.onGrid = true; grid.i = 1; grid.j = 1; grid.floorGeneratorIndex = 0; grid.zoneIndex = 1;
        task.FillFields();
        zone.taskInfos.Add(task);
        var map = new NavigationMap(w.Zones, Rels(new NeighborRel(1, 1, 1, 1, 1, 0, 1, 1)));
        var table = map.NodeAt(1, 0, 1, 1)!;
        zone.Floor(0)!.Tile(1, 1)!.isOccupied = true;

        // No zone has id -1, so this event must cut nothing, even though the table's tile is
        // already occupied.
        w.Progress.lastCompletedTaskID = new TaskID(-1, 0);
        map.OnTaskEnded();
        Assert.Contains(table, map.NodeAt(1, 0, 0, 1)!.neighbors);

        w.Progress.lastCompletedTaskID = new TaskID(1, 0);
        map.OnTaskEnded();
        Assert.DoesNotContain(table, map.NodeAt(1, 0, 0, 1)!.neighbors);
        // The explicit link from floor 1 into the same cell survives; just the grid step from
        // (0,1) is gone.
        Assert.Contains(table, map.NodeAt(1, 1, 1, 1)!.neighbors);
    }

    [Fact]
    public void A_search_allocates_nothing_once_warm()
    {
        using var w = new CafeTestWorld(0);
        w.Zone(0, (30, 30));
        var map = new NavigationMap(w.Zones, Rels());
        // Room for 128 nodes keeps the list from growing during the measured searches.
        var route = new List<Node>(128);
        var from = map.NodeAt(0, 0, 0, 0)!; var to = map.NodeAt(0, 0, 29, 29)!;
        for (int k = 0; k < 3; k++) map.GetPath(from, to, route);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 10; k++) map.GetPath(from, to, route);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 29 steps down and 29 right, plus the start. The list holds one route after 13 searches,
        // so a search replaces its contents.
        Assert.Equal(59, route.Count);
    }
}
