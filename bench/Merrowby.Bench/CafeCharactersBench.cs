using System.Diagnostics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Metagame;

namespace Merrowby.Bench;

/// <summary>
/// The starter cafe headless with Ziza and 30 customers walking random routes on zones 0 and 1, the draw list
/// built each frame: time and bytes per frame in steady state.
/// </summary>
public static class CafeCharactersBench
{
    public static int Run(int characters)
    {
        bool found = false;
        foreach (var c in new[] { "content", "../../content", "../../../../../content", Path.Combine(AppContext.BaseDirectory, "content") })
            if (Directory.Exists(Path.Combine(c, "Resources", "ZoneTemplates"))) { ContentRoot.Path = c; found = true; break; }
        if (!found)
            throw new InvalidOperationException("Cafe characters bench: no content folder with the zone layouts was found.");
        var host = HeadlessHost.Create();
        var pm = new SceneObject("ProgressManager").AddComponent<ProgressManager>();
        pm.openZonesIDs = new List<int> { 0, 1, 2 };
        pm.tasksExecuted = new List<TaskID> { new(0, 0) };
        var world0 = new SceneObject("CafeWorld");
        var director = world0.AddComponent<MetagameAnimationManager>();
        var memory = world0.AddComponent<MetagameMemoryManager>();
        director.mainCharacter = CharacterFactory.Create(CharacterFactory.Ziza, world0.transform);
        var world = CafeWorldBuilder.Build(director, memory);
        var render = RenderWorld.Of(host.Engine);
        host.Engine.Render = () => render.Build(1280, 720);
        world.tasks.StartTasks();
        if (!host.StepUntil(() => world.tasks.allZonesDrawn, 900)) throw new InvalidOperationException("Cafe characters bench: the cafe never finished drawing.");
        director.clientsCanBeCreated = false;
        // The hall and the room beside it, so 30 walkers each have a free tile to head for.
        for (int z = 1; z <= 2; z++)
            if (world.tasks.ZoneManager(z) is { } zm) zm.isWalkable = true;
        var map = director.navMap!;
        var walkers = new List<AnimatedCharacter>();
        // Every third tile, so nobody is boxed in while the routes are searched.
        int seen = 0;
        foreach (var node in FreeNodes(world.tasks, map))
        {
            if (walkers.Count == characters) break;
            if (seen++ % 3 != 0) continue;
            var c = director.InstantiateClient(1000, node);
            node.tileInfo!.isOccupied = true;
            walkers.Add(c);
        }
        if (walkers.Count < characters)
            throw new InvalidOperationException($"Cafe characters bench: only {walkers.Count} free tiles for {characters} walkers.");
        // The walkers are sent off together, each to the far side of its room, round after round.
        var stats = new FrameStats();
        var walkingCounts = new List<int>();
        int rounds = 0;
        var taken = new HashSet<Node>();
        var sent = new List<Routine>();
        int most = 0;
        var clock = Stopwatch.StartNew();
        bool warm = false;
        while (stats.Frames < 1200)
        {
            if (clock.Elapsed.TotalSeconds > 120)
                throw new InvalidOperationException($"Cafe characters bench: after {rounds} rounds only {stats.Frames} frames were measured.");
            taken.Clear();
            sent.Clear();
            foreach (var c in walkers) sent.Add(SendFar(c, world.tasks, map, taken));
            rounds++;
            // Every frame of the round is measured, the second before the walkers set off included, so the counts say
            // how many really walked; a walker whose routes were all blocked rests instead.
            int waited = 0;
            do
            {
                if (warm)
                {
                    stats.Time(() => host.Step());
                    walkingCounts.Add(Walking(walkers));
                }
                else host.Step();
                most = Math.Max(most, Walking(walkers));
            } while ((Walking(walkers) > 0 || Busy(sent)) && ++waited < 1200);
            // The first rounds run the code in, the rest are measured.
            if (!warm && clock.Elapsed.TotalSeconds > 3) warm = true;
        }
        Console.WriteLine($"cafe frame with Ziza and {walkers.Count} customers, walking in each measured frame min {walkingCounts.Min()} mean {walkingCounts.Average():0.0} max {walkingCounts.Max()} over {rounds} rounds: {stats}");
        if (walkingCounts.Min() < characters)
        {
            Console.WriteLine($"Cafe characters bench: FAILED, fewer than {characters} walked in some measured frames (at most {most} at once).");
            return 1;
        }
        return 0;
    }

    static bool Busy(List<Routine> walks)
    {
        foreach (var r in walks) if (r.IsRunning) return true;
        return false;
    }

    static int Walking(List<AnimatedCharacter> walkers)
    {
        int n = 0;
        foreach (var c in walkers) if (c.IsWalking) n++;
        return n;
    }

    /// <summary>The free tiles of the walkable zones, the sidewalk left out.</summary>
    static IEnumerable<Node> FreeNodes(TasksManager world, NavigationMap map)
    {
        for (int z = 1; z < world.zoneManagers.Count; z++)
        {
            var zm = world.ZoneManager(z);
            if (zm == null || !zm.isWalkable) continue;
            for (int f = 0; f < zm.Floors.Count; f++)
            {
                var fg = zm.Floors[f];
                if (!fg.isFloorOfTask || fg.tiles.Count == 0) continue;
                for (int i = 0; i < fg.dim1; i++)
                    for (int j = 0; j < fg.dim2; j++)
                    {
                        var t = fg.Tile(i, j);
                        if (t == null || t.isOccupied || t.isGoingToBeOccupied) continue;
                        var node = map.NodeAt(z, f, i, j);
                        if (node != null && !node.IsOccuppied) yield return node;
                    }
            }
        }
    }

    /// <summary>A walk to the free tile of its zone farthest from where the character stands.</summary>
    static Routine SendFar(AnimatedCharacter c, TasksManager world, NavigationMap map, HashSet<Node> taken)
    {
        var from = c.FigurePosition;
        Node? best = null;
        float bestD = -1;
        foreach (var node in FreeNodes(world, map))
        {
            var p = c.GetPosFromNode(node);
            if (p == null || taken.Contains(node) || node.idZone != c.charPosInfo?.currentNode?.idZone) continue;
            float d = System.Numerics.Vector2.Distance(new(p.Value.X, p.Value.Y), new(from.X, from.Y));
            if (d > bestD) { bestD = d; best = node; }
        }
        if (best == null) throw new InvalidOperationException("Cafe characters bench: nowhere left to walk to.");
        taken.Add(best);
        return c.StartRoutine(c.Walk(map, best));
    }
}
