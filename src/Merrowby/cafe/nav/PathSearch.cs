namespace TavrinAStar;

/// <summary>
/// Cheapest-route search over the walk graph. Routes are pooled records (node, previous route, cost) and the
/// closed set is a stamp per node ordinal, so a search allocates nothing once its arrays have grown.
/// </summary>
public sealed class PathSearch
{
    readonly StableHeap open = new();
    int[] routeNode = new int[256];
    int[] routePrev = new int[256];
    float[] routeCost = new float[256];
    int routeCount;
    int[] closedStamp = Array.Empty<int>();
    int stamp;

    /// <summary>Routes expanded by the last search, for the benchmarks.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// Fills <paramref name="result"/> with the route from start to destination, start first; false and an empty
    /// list when there is none. Occupied or reserved neighbours are never entered, the start's own flags do not matter.
    /// </summary>
    public bool FindPath(Node start, Node destination, IReadOnlyList<Node> nodesByOrdinal, List<Node> result)
    {
        result.Clear();
        int n = nodesByOrdinal.Count;
        if (closedStamp.Length < n) closedStamp = new int[Math.Max(n, closedStamp.Length * 2)];
        if (++stamp == int.MaxValue) { Array.Clear(closedStamp); stamp = 1; }
        open.Clear();
        routeCount = 0;
        LastExpanded = 0;
        // One node per tile: a destination of this graph is found by its ordinal, any other by value.
        int goal = destination.ordinal < n && ReferenceEquals(nodesByOrdinal[destination.ordinal], destination) ? destination.ordinal : -1;
        open.Enqueue(0, NewRoute(start.ordinal, -1, 0));
        while (!open.IsEmpty)
        {
            int route = open.Dequeue();
            int at = routeNode[route];
            if (closedStamp[at] == stamp) continue;
            var node = nodesByOrdinal[at];
            if (goal >= 0 ? at == goal : node.Equals(destination))
            {
                for (int r = route; r >= 0; r = routePrev[r]) result.Add(nodesByOrdinal[routeNode[r]]);
                result.Reverse();
                return true;
            }
            closedStamp[at] = stamp;
            LastExpanded++;
            float cost = routeCost[route];
            var neighbours = node.neighbors;
            for (int k = 0; k < neighbours.Count; k++)
            {
                var next = neighbours[k];
                // A closed node would be dropped when taken out; leaving it out keeps the order of the rest.
                if (closedStamp[next.ordinal] == stamp || next.IsOccuppied) continue;
                float total = cost + Math.Abs(node.row - next.row) + Math.Abs(node.col - next.col);
                open.Enqueue(total, NewRoute(next.ordinal, route, total));
            }
        }
        return false;
    }

    int NewRoute(int node, int prev, float cost)
    {
        if (routeCount == routeNode.Length)
        {
            int size = routeNode.Length * 2;
            Array.Resize(ref routeNode, size);
            Array.Resize(ref routePrev, size);
            Array.Resize(ref routeCost, size);
        }
        routeNode[routeCount] = node;
        routePrev[routeCount] = prev;
        routeCost[routeCount] = cost;
        return routeCount++;
    }
}
