using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TavrinAStar;

/// <summary>
/// Cheapest-route search over the walk graph. Routes are pooled records (node, previous route) and the per-node
/// state is a stamp per node ordinal, so a search allocates nothing once its arrays have grown.
/// </summary>
public sealed class PathSearch
{
    // The open set: one key per route, the cost's bits above the route's index. Costs are never negative, so their
    // bits order as the costs do, and routes are numbered in the order they are queued: one compare gives
    // (cost, insertion order), the tie order of a sorted map of first-in-first-out queues.
    ulong[] heap = new ulong[256];
    int heapCount;
    int[] routeNode = new int[256];
    int[] routePrev = new int[256];
    int routeCount;

    struct NodeState
    {
        public int stamp;
        /// <summary>Cheapest cost queued so far in this search; below zero once the node is closed.</summary>
        public float best;
    }

    NodeState[] state = Array.Empty<NodeState>();
    int stamp;
    const float Closed = float.NegativeInfinity;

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
        if (state.Length < n) state = new NodeState[Math.Max(n, state.Length * 2)];
        if (++stamp == int.MaxValue) { Array.Clear(state); stamp = 1; }
        heapCount = 0;
        routeCount = 0;
        LastExpanded = 0;
        // One node per tile: a destination of this graph is found by its ordinal, any other by value.
        int goal = destination.ordinal < n && ReferenceEquals(nodesByOrdinal[destination.ordinal], destination) ? destination.ordinal : -1;
        var list = nodesByOrdinal as List<Node>;
        var states = state;
        int s = stamp;
        Push(0f, NewRoute(start.ordinal, -1));
        states[start.ordinal] = new NodeState { stamp = s, best = 0 };
        while (heapCount > 0)
        {
            ulong key = Pop();
            int route = (int)(uint)key;
            int at = routeNode[route];
            ref var here = ref states[at];
            if (here.best == Closed) continue;
            var node = list != null ? list[at] : nodesByOrdinal[at];
            if (goal >= 0 ? at == goal : node.Equals(destination))
            {
                for (int r = route; r >= 0; r = routePrev[r]) result.Add(nodesByOrdinal[routeNode[r]]);
                result.Reverse();
                return true;
            }
            here.best = Closed;
            LastExpanded++;
            float cost = BitConverter.UInt32BitsToSingle((uint)(key >> 32));
            int row = node.row, col = node.col;
            var neighbours = CollectionsMarshal.AsSpan(node.neighbors);
            for (int k = 0; k < neighbours.Length; k++)
            {
                var next = neighbours[k];
                ref var there = ref states[next.ordinal];
                bool seen = there.stamp == s;
                if (seen && there.best == Closed) continue;
                if (next.IsOccuppied) continue;
                float total = cost + Math.Abs(row - next.row) + Math.Abs(col - next.col);
                // A route no cheaper than one already queued would only be dropped when taken out, after that one:
                // leaving it out keeps the order of the rest.
                if (seen && there.best <= total) continue;
                there.stamp = s;
                there.best = total;
                Push(total, NewRoute(next.ordinal, route));
            }
        }
        return false;
    }

    int NewRoute(int node, int prev)
    {
        if (routeCount == routeNode.Length)
        {
            int size = routeNode.Length * 2;
            Array.Resize(ref routeNode, size);
            Array.Resize(ref routePrev, size);
        }
        routeNode[routeCount] = node;
        routePrev[routeCount] = prev;
        return routeCount++;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Push(float cost, int route)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        ulong key = ((ulong)BitConverter.SingleToUInt32Bits(cost) << 32) | (uint)route;
        var h = heap;
        int k = heapCount++;
        while (k > 0)
        {
            int parent = (k - 1) >> 1;
            ulong p = h[parent];
            if (p <= key) break;
            h[k] = p;
            k = parent;
        }
        h[k] = key;
    }

    ulong Pop()
    {
        var h = heap;
        ulong top = h[0];
        ulong last = h[--heapCount];
        int count = heapCount;
        int k = 0;
        while (true)
        {
            int child = 2 * k + 1;
            if (child >= count) break;
            ulong c = h[child];
            if (child + 1 < count && h[child + 1] < c) c = h[++child];
            if (c >= last) break;
            h[k] = c;
            k = child;
        }
        if (count > 0) h[k] = last;
        return top;
    }
}
