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
        pm.openZonesIDs = new List<int> { 0, 1 };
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
        var z1 = world.tasks.ZoneManager(1)!;
        z1.isWalkable = true;
        var floor = z1.Floor(0)!;
        var walkers = new List<AnimatedCharacter>();
        for (int k = 0; k < characters; k++)
        {
            var node = director.navMap!.NodeAt(1, 0, k % floor.dim1, (k / floor.dim1) % floor.dim2);
            if (node == null || node.IsOccuppied) continue;
            var c = director.InstantiateClient(1000, node);
            node.tileInfo!.isOccupied = true;
            walkers.Add(c);
        }
        if (walkers.Count == 0) throw new InvalidOperationException("Cafe characters bench: no free tile for the walkers.");
        // Every walker keeps walking: a random walk, then another.
        foreach (var c in walkers) c.StartRoutine(Forever(c));
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 3) host.Step();
        var stats = new FrameStats();
        for (int k = 0; k < 1200; k++) stats.Time(() => host.Step());
        Console.WriteLine($"cafe frame with Ziza and {walkers.Count} walking customers: {stats}");
        return 0;
    }

    static System.Collections.IEnumerator Forever(AnimatedCharacter c)
    {
        while (true)
        {
            yield return c.RandomWalk(false);
            yield return Yielders.WaitFor(0.5f);
        }
    }
}
