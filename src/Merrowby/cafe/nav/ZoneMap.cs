/// <summary>The floor maps of one zone, list index = floor index.</summary>
public class ZoneMap
{
    public int zoneIdentifier;
    public List<FloorMap> floorMaps = new();

    public ZoneMap(int id, IReadOnlyList<FloorGenerator> floors, NavigationMap owner)
    {
        zoneIdentifier = id;
        // Floors are added in list order, so floorMaps[f] is the map built with floor index f,
        // which Floor relies on.
        for (int f = 0; f < floors.Count; f++)
            floorMaps.Add(new FloorMap(id, f, floors[f].dim1, floors[f].dim2, floors[f].tiles, owner));
    }

    public FloorMap? Floor(int f) => f >= 0 && f < floorMaps.Count ? floorMaps[f] : null;

    public void SetNeighbors(NavigationMap navMap, List<NeighborRel> rels)
    {
        foreach (var fm in floorMaps) fm.SetNeighbors(navMap, rels);
    }

    /// <summary>
    /// An index outside the list makes Floor return null, and the update is then dropped without an
    /// error.
    /// </summary>
    public void UpdateFloor(int idFloor, FloorGenerator floor, NavigationMap navMap, List<NeighborRel> rels) =>
        Floor(idFloor)?.UpdateNodes(floor, navMap, rels);
}
