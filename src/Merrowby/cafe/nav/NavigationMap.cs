using Merrowby.Platform;
using Merrowby.Platform.Host;
using TavrinAStar;

/// <summary>
/// The walk graph of the open zones: a node per floor tile, grid links between free neighbours and the authored
/// cross-floor links. Maps are kept by zone id; nodes live as long as the graph and follow their floor when it is
/// laid again.
/// </summary>
public class NavigationMap
{
    /// <summary>Indexed by zone id; an empty slot is a zone not in the graph.</summary>
    public ZoneMap?[] zoneMaps;
    public NeighborRelationships? neighborRels;
    public IReadOnlyList<ZoneManager?> zoneManagers;

    readonly List<Node> nodes = new();
    readonly PathSearch search = new();
    readonly Dictionary<(int zone, int floor, int i, int j), List<int>> relsByEnd = new();
    List<NeighborRel>? indexedRels;
    [Merrowby.Platform.Host.ProcessWide("an empty list the map reads when no links are authored; nothing adds to it")]
    static readonly List<NeighborRel> noRels = new();

    public IReadOnlyList<Node> Nodes => nodes;
    public PathSearch Search => search;

    List<NeighborRel> Rels => neighborRels?.neighbors ?? noRels;

    public NavigationMap(IReadOnlyList<ZoneManager?> zoneManagers, NeighborRelationships? rels = null)
    {
        this.zoneManagers = zoneManagers;
        zoneMaps = new ZoneMap?[Math.Max(1, zoneManagers.Count)];
        var open = ProgressManager.manager?.openZonesIDs;
        for (int z = 0; z < zoneManagers.Count; z++)
            if (zoneManagers[z] is { } zm && open != null && open.Contains(z)) zoneMaps[z] = new ZoneMap(z, zm.Floors, this);
        neighborRels = rels ?? SceneObject.Find("Tasks")?.GetComponent<NeighborRelationships>();
        SetNeighbors(this, Rels);
    }

    internal Node NewNode(int i, int j, int f, int z, TileFields tile)
    {
        var n = new Node(i, j, f, z, tile) { ordinal = nodes.Count };
        nodes.Add(n);
        return n;
    }

    public ZoneMap? Zone(int id) => id >= 0 && id < zoneMaps.Length ? zoneMaps[id] : null;

    public Node? NodeAt(int zone, int floor, int i, int j) => Zone(zone)?.Floor(floor)?.NodeAt(i, j);

    public void SetNeighbors(NavigationMap navMap, List<NeighborRel> rels)
    {
        IndexRels(rels);
        foreach (var zm in zoneMaps) zm?.SetNeighbors(navMap, rels);
    }

    void IndexRels(List<NeighborRel> rels)
    {
        if (ReferenceEquals(indexedRels, rels) && relsCount == rels.Count) return;
        relsByEnd.Clear();
        for (int k = 0; k < rels.Count; k++)
        {
            var r = rels[k];
            AddEnd((r.zone1, r.floor1, r.i1, r.j1), k);
            AddEnd((r.zone2, r.floor2, r.i2, r.j2), k);
        }
        indexedRels = rels;
        relsCount = rels.Count;
    }
    int relsCount;

    void AddEnd((int, int, int, int) key, int rel)
    {
        if (!relsByEnd.TryGetValue(key, out var list)) relsByEnd[key] = list = new List<int>();
        if (list.Count == 0 || list[^1] != rel) list.Add(rel);
    }

    /// <summary>Appends the authored links of a node, in list order; links into closed zones or undrawn floors are skipped.</summary>
    internal void AddAuthoredLinks(Node node, List<Node> list, List<NeighborRel> rels)
    {
        IndexRels(rels);
        if (!relsByEnd.TryGetValue((node.idZone, node.idFloor, node.row, node.col), out var touching)) return;
        var open = ProgressManager.manager?.openZonesIDs;
        foreach (int k in touching)
        {
            var r = rels[k];
            if (open == null || !open.Contains(r.zone1) || !open.Contains(r.zone2)) continue;
            Node? other = null;
            if (node.row == r.i1 && node.col == r.j1 && node.idFloor == r.floor1 && node.idZone == r.zone1)
                other = NodeAt(r.zone2, r.floor2, r.i2, r.j2);
            else if (node.row == r.i2 && node.col == r.j2 && node.idFloor == r.floor2 && node.idZone == r.zone2)
                other = NodeAt(r.zone1, r.floor1, r.i1, r.j1);
            if (other != null) list.Add(other);
        }
    }

    public static float Distance(Node a, Node b) => Math.Abs(a.row - b.row) + Math.Abs(a.col - b.col);
    public static float Estimate(Node a) => 0;

    /// <summary>The cheapest route, origin first; empty when there is none.</summary>
    public List<Node> GetPath(Node origin, Node destination)
    {
        var result = new List<Node>();
        GetPath(origin, destination, result);
        return result;
    }

    /// <summary>The same into a caller's list, without allocating.</summary>
    public bool GetPath(Node origin, Node destination, List<Node> result)
    {
        result.Clear();
        // A goal someone holds or has reserved can never be entered: no search is needed to say so.
        if (!ReferenceEquals(origin, destination) && !origin.Equals(destination) && destination.IsOccuppied) return false;
        return search.FindPath(origin, destination, nodes, result);
    }

    public void OnZoneOpened()
    {
        var open = ProgressManager.manager?.openZonesIDs;
        if (open == null || open.Count == 0) return;
        // The zone just opened is the last one recorded, whatever the count of open zones says.
        int id = open[^1];
        if (id >= 0 && id < zoneManagers.Count && zoneManagers[id] is { } zm)
        {
            if (id >= zoneMaps.Length) Array.Resize(ref zoneMaps, id + 1);
            zoneMaps[id] ??= new ZoneMap(id, zm.Floors, this);
        }
        SetNeighbors(this, Rels);
    }

    public void OnTaskEnded() => UpdateFloors();

    public void UpdateFloors()
    {
        var id = ProgressManager.manager?.lastCompletedTaskID;
        if (id == null || id.zone == -1) return;
        if (id.zone < 0 || id.zone >= zoneManagers.Count || zoneManagers[id.zone] is not { } zm) return;
        if (id.nTask < 0 || id.nTask >= zm.taskInfos.Count) return;
        var info = zm.taskInfos[id.nTask];
        if (info == null) return;
        // A footprint lies in its own zone, which for the street's objects is not the task's zone.
        var grids = info.spritesGridInfos;
        for (int k = 0; k < grids.Count; k++)
        {
            int z = grids[k].zoneIndex, f = grids[k].floorGeneratorIndex;
            bool seen = false;
            for (int m = 0; m < k && !seen; m++) seen = grids[m].zoneIndex == z && grids[m].floorGeneratorIndex == f;
            if (seen) continue;
            var floor = z >= 0 && z < zoneManagers.Count ? zoneManagers[z]?.Floor(f) : null;
            if (floor != null) Zone(z)?.UpdateFloor(f, floor, this, Rels);
        }
    }

    /// <summary>
    /// A floor was laid again: its nodes follow the new tiles. When it stopped (or started) being drawn every link
    /// is recomputed, so nothing leads into a floor that is gone.
    /// </summary>
    public void FloorRelaid(int zone, int floor)
    {
        var fm = Zone(zone)?.Floor(floor);
        var fg = zone < zoneManagers.Count ? zoneManagers[zone]?.Floor(floor) : null;
        if (fm == null || fg == null) return;
        bool was = fm.drawn;
        fm.Rebind(fg.tiles, this);
        if (was != fm.drawn) SetNeighbors(this, Rels);
        else fm.SetNeighbors(this, Rels);
    }

    public int OpenZoneCount
    {
        get { int n = 0; foreach (var z in zoneMaps) if (z != null) n++; return n; }
    }
}
