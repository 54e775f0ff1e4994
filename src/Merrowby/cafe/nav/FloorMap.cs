/// <summary>The nodes of one floor of one zone; nodes[i][j] stands for tile (i, j).</summary>
public class FloorMap
{
    public int idZone, idFloor, numRows, numCols;
    public Node[][]? nodes;
    /// <summary>The floor has exactly its rows × columns of tiles; otherwise it takes part in nothing.</summary>
    public bool drawn;

    public FloorMap(int idZone, int idFloor, int rows, int cols, List<TileFields> tiles, NavigationMap owner)
    {
        this.idZone = idZone; this.idFloor = idFloor; numRows = rows; numCols = cols;
        Rebind(tiles, owner);
    }

    /// <summary>
    /// Points every node at the floor's current tile of the same index, creating the nodes the first time.
    /// A floor emptied or laid with a different count of tiles is no longer drawn.
    /// </summary>
    public void Rebind(List<TileFields> tiles, NavigationMap owner)
    {
        drawn = numRows > 0 && numCols > 0 && tiles.Count == numRows * numCols;
        if (!drawn) return;
        if (nodes == null)
        {
            nodes = new Node[numRows][];
            for (int i = 0; i < numRows; i++)
            {
                nodes[i] = new Node[numCols];
                for (int j = 0; j < numCols; j++) nodes[i][j] = owner.NewNode(i, j, idFloor, idZone, tiles[j + numCols * i]);
            }
            return;
        }
        for (int i = 0; i < numRows; i++)
            for (int j = 0; j < numCols; j++) nodes[i][j].tileInfo = tiles[j + numCols * i];
    }

    public Node? NodeAt(int i, int j) => drawn && i >= 0 && j >= 0 && i < numRows && j < numCols ? nodes![i][j] : null;

    public bool IsValid(int i, int j) => NodeAt(i, j) is { } n && n.tileInfo is { isOccupied: false };

    public void SetNeighbors(NavigationMap navMap, List<NeighborRel> rels)
    {
        if (!drawn) return;
        for (int i = 0; i < numRows; i++)
            for (int j = 0; j < numCols; j++) SetNeighbors(i, j, navMap, rels);
    }

    public void SetNeighbors(int i, int j, NavigationMap navMap, List<NeighborRel> rels)
    {
        if (!drawn) return;
        var node = nodes![i][j];
        var list = node.neighbors;
        // The list is refilled rather than replaced: nodes are long-lived and the refresh must not churn memory.
        list.Clear();
        if (IsValid(i - 1, j)) list.Add(nodes[i - 1][j]);
        if (IsValid(i + 1, j)) list.Add(nodes[i + 1][j]);
        if (IsValid(i, j - 1)) list.Add(nodes[i][j - 1]);
        if (IsValid(i, j + 1)) list.Add(nodes[i][j + 1]);
        navMap.AddAuthoredLinks(node, list, rels);
    }

    public void UpdateNodes(FloorGenerator floor, NavigationMap navMap, List<NeighborRel> rels)
    {
        Rebind(floor.tiles, navMap);
        if (!drawn) return;
        SetNeighbors(navMap, rels);
    }
}
