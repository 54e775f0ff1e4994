using System.Diagnostics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Metagame;

namespace Merrowby.Bench;

/// <summary>
/// Zorir's party on the nine-zone cafe, headless with the draw list built each frame: the guests, the talks and
/// about thirty people in the cafe, from the party's start to its end, after seconds of warm-up parties.
/// </summary>
public static class PartyBench
{
    const int Crowd = 30;

    public static int Run()
    {
        CafeBench.FindContent();
        var host = HeadlessHost.Create();
        var render = RenderWorld.Of(host.Engine);
        host.Engine.Render = () => render.Build(1280, 720);
        var sm = new SceneObject("StoryManager").AddComponent<StoryManager>();
        var world = CafeBench.StartCafe(9, (pm, d) =>
        {
            pm.isZorirInShop = true;
            pm.currentLevel = 104;
        });
        if (!host.StepUntil(() => world.tasks.allZonesDrawn, 900) || world.tasks.drawnZones.Count != 9)
            throw new InvalidOperationException("Party bench: the nine-zone cafe never finished drawing.");
        host.Step(10);
        var director = world.tasks.metagameAnimationManager
            ?? throw new InvalidOperationException("Party bench: the cafe has no director.");
        director.cameraManager ??= world.tasks.cameraManager;
        director.clientsCanBeCreated = false;
        sm.metagameAnimationManager = director;
        sm.tasksManager = world.tasks;
        sm.sceneRandom = new Random(1);
        if (sm.partyConversation1 == null) throw new InvalidOperationException("Party bench: zone 4 handed over no party points.");

        int ended = 0;
        sm.OnZorirPartyEnded += () => ended++;
        int people = 0;
        long talkBytes = 0;
        int talkFrames = 0;
        // One whole party: set-up, lines, and the guests going off to shop; then everyone made is cleared away.
        List<double> Party(bool timed)
        {
            var us = new List<double>();
            int before = ended;
            long t0 = Stopwatch.GetTimestamp();
            sm.EnjoyZorirParty();
            Extras(director, Crowd - 2 - sm.partyGuests.Count);
            us.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000);
            people = 1 + (director.friendCharacter is { IsAlive: true } z && z.gameObject.activeInHierarchy ? 1 : 0) + director.clientsInShop.Count;
            long mark = 0;
            for (int k = 0; k < 3000 && ended == before; k++)
            {
                // The talks, after the set-up's first second and before the guests go shopping.
                if (timed && k == 60) mark = GC.GetAllocatedBytesForCurrentThread();
                if (timed && k == 840) { talkBytes = GC.GetAllocatedBytesForCurrentThread() - mark; talkFrames = 780; }
                t0 = Stopwatch.GetTimestamp();
                host.Step();
                us.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000);
            }
            if (ended == before) throw new InvalidOperationException("Party bench: the party never ended.");
            // The guests walk off for a second more before the next party clears them.
            for (int k = 0; k < 60; k++)
            {
                t0 = Stopwatch.GetTimestamp();
                host.Step();
                us.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000);
            }
            return us;
        }

        var warm = Stopwatch.StartNew();
        int warmParties = 0;
        while (warm.Elapsed.TotalSeconds < 3 || warmParties < 1) { Party(false); warmParties++; }
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var frames = Party(true);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        var sorted = frames.OrderBy(x => x).ToList();
        double p99 = sorted[Math.Max(0, (int)Math.Ceiling(0.99 * sorted.Count) - 1)];
        Console.WriteLine($"party on the nine-zone cafe, {people} people, {frames.Count} frames after {warmParties} warm-up parties: " +
            $"mean {frames.Average() / 1000:0.000} ms, p99 {p99 / 1000:0.000} ms, worst {frames.Max() / 1000:0.000} ms " +
            $"(the set-up call {frames[0] / 1000:0.000} ms); {bytes / (double)frames.Count:0} bytes per frame on average with the set-up, " +
            $"{(talkFrames > 0 ? talkBytes / (double)talkFrames : double.NaN):0.#} during the talks; {render.List.Count} draw items");
        return 0;
    }

    /// <summary>Customers wandering the cafe beside the party, so about thirty people are on screen.</summary>
    static void Extras(MetagameAnimationManager d, int n)
    {
        var map = d.navMap!;
        for (int k = 0, made = 0; made < n && k < 400; k++)
        {
            var node = map.NodeAt(1, 0, k % 5, (k / 5) % 14);
            if (node == null || node.IsOccuppied) continue;
            var c = d.InstantiateClient(1000 + k, node);
            node.tileInfo!.isOccupied = true;
            c.StartRoutine(Wander(c));
            made++;
        }
    }

    static System.Collections.IEnumerator Wander(AnimatedCharacter c)
    {
        while (true)
        {
            yield return c.RandomWalk(false);
            yield return Yielders.WaitFor(0.5f);
        }
    }
}
