using TavrinAStar;

/// <summary>One walkable cell of the cafe: tile (row, col) of floor idFloor of zone idZone.</summary>
public class Node : IHasNeighbours<Node>
{
    public int row, col, idFloor, idZone;
    public TileFields? tileInfo;
    public List<Node> neighbors = new();
    /// <summary>Position in the graph's node table, fixed for the node's life; the search indexes its flags by it.</summary>
    public int ordinal;

    public Node(int r, int c, int f, int z, TileFields? tile)
    {
        row = r; col = c; idFloor = f; idZone = z; tileInfo = tile;
    }

    public IEnumerable<Node> Neighbours => neighbors;
    public bool IsOccuppied => tileInfo != null && (tileInfo.isOccupied || tileInfo.isGoingToBeOccupied);

    public void SetNeighbors(List<Node> list) => neighbors = list;

    public bool Equals(Node? other) => other is not null && row == other.row && col == other.col && idFloor == other.idFloor && idZone == other.idZone;
    public override bool Equals(object? obj) => obj?.GetType() == typeof(Node) && Equals((Node)obj);
    // Identity: there is exactly one node per tile (nodes are rebound, never replaced), so identity and value agree.
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => "Node " + row + " " + col + " in floor " + idFloor + " in zone " + idZone;
}
