/*
 * Checks that the map's GetPath returns exactly the node sequence of a slow reference search,
 * including which of several equally cheap routes wins. Each seed builds one zone of four floors
 * with random furniture and twelve random links, then 300 random pairs go through both searches.
 * Reference reads the same nodes, neighbours and occupancy as the map holds, so a difference comes
 * from the search order and not from the data.
 */
namespace Merrowby.Tests.Cafe;

/// <summary>The walk graph's search against a plain sorted map of first-in-first-out queues, on random floors.</summary>
public class PathSearchOrderTests
{
    /// <summary>The slow, obvious form: every route queued, the first one taken out for a node wins.</summary>
    static List<Node> Reference(Node start, Node goal)
    {
        // Routes of equal cost share one queue under the same float key, so ties leave in the
        // order they were added, and the sorted keys bring the cheapest cost out first.
        var open = new SortedDictionary<float, Queue<(Node node, List<Node> path, float cost)>>();
        void Add(Node n, List<Node> p, float c)
        {
            if (!open.TryGetValue(c, out var q)) open[c] = q = new Queue<(Node, List<Node>, float)>();
            q.Enqueue((n, p, c));
        }
        var closed = new HashSet<Node>(ReferenceEqualityComparer.Instance);
        Add(start, new List<Node> { start }, 0);
        while (open.Count > 0)
        {
            var first = open.First();
            var (node, path, cost) = first.Value.Dequeue();
            if (first.Value.Count == 0) open.Remove(first.Key);
            // A node may be queued along several routes, since it is closed only when taken out;
            // later copies are dropped here.
            if (closed.Contains(node)) continue;
            if (ReferenceEquals(node, goal)) return path;
            closed.Add(node);
            foreach (var next in node.neighbors)
            {
                // Only neighbours are tested for occupancy, so an occupied start still searches,
                // while an occupied goal other than the start is never queued and the result is
                // the empty list.
                if (closed.Contains(next) || next.IsOccuppied) continue;
                Add(next, new List<Node>(path) { next }, cost + NavigationMap.Distance(node, next));
            }
        }
        return new List<Node>();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Routes_and_their_ties_match_the_sorted_queues_exactly(int seed)
    {
        var rng = new Random(seed);
        using var w = new CafeTestWorld(0);
        var zone = w.Zone(0, (7, 9), (5, 5), (1, 1), (4, 6));
        // Furniture before the build cuts grid links; links between floors, some between equal cells (cost 0).
        foreach (var f in zone.Floors)
            foreach (var t in f.tiles) t.isOccupied = rng.NextDouble() < 0.15;
        var rels = new List<NeighborRel>();
        for (int k = 0; k < 12; k++)
        {
            int f1 = rng.Next(4), f2 = rng.Next(4);
            var a = zone.Floors[f1]; var b = zone.Floors[f2];
            int i1 = rng.Next(a.dim1), j1 = rng.Next(a.dim2);
            // Every third link tries to join equal row and column on both floors; it falls back to
            // a random cell when the second floor is too small for them.
            bool same = k % 3 == 0 && i1 < b.dim1 && j1 < b.dim2;
            rels.Add(new NeighborRel(0, f1, i1, j1, 0, f2, same ? i1 : rng.Next(b.dim1), same ? j1 : rng.Next(b.dim2)));
        }
        var links = new Merrowby.Platform.Host.SceneObject("Links").AddComponent<NeighborRelationships>();
        links.neighbors = rels;
        // The map must be built after the furniture flags and the link list are set, and before
        // the flags are rolled again below.
        var map = new NavigationMap(w.Zones, links);
        // Then characters standing about and reservations, which only the search sees.
        foreach (var f in zone.Floors)
            foreach (var t in f.tiles)
            {
                // About 30% of the furnished tiles are freed again here, although the build has
                // already cut their grid links.
                if (t.isOccupied) t.isOccupied = rng.NextDouble() < 0.7;
                else t.isGoingToBeOccupied = rng.NextDouble() < 0.05;
            }
        var route = new List<Node>();
        int found = 0;
        for (int k = 0; k < 300; k++)
        {
            var from = map.Nodes[rng.Next(map.Nodes.Count)];
            var to = map.Nodes[rng.Next(map.Nodes.Count)];
            var expected = Reference(from, to);
            map.GetPath(from, to, route);
            Assert.True(expected.SequenceEqual(route), $"{from} -> {to}: {route.Count} nodes, expected {expected.Count}");
            // Empty routes and one-node routes, where both ends are the same node, do not count
            // towards the 50 needed.
            if (route.Count > 1) found++;
        }
        Assert.True(found > 50, "the random floors gave too few routes to compare");
    }
}
