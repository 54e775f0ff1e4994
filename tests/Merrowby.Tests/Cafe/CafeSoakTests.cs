/*
 * Runs the cafe headlessly on a fake clock and checks after each second of game time that reserved
 * tiles, occupied tiles and claimed objects still have a figure behind them. Soak builds the
 * world, adds twelve wanderers, notes which tiles were taken without a figure at the start, then
 * alternates sixty frames with a sweep over nodes and objects. That note has to be made before the
 * first frame, because it is what excuses an occupied tile with nobody on it.
 */
using Merrowby.Platform.Host;
using Microsoft.Extensions.Time.Testing;
using Merrowby.Metagame;

namespace Merrowby.Tests.Cafe;

/// <summary>
/// The nine-zone cafe left running with its whole cast, customers coming and going and scene animations played and
/// cut short, its bookkeeping checked every second of game time.
/// </summary>
public class CafeSoakTests
{
    /// <summary>
    /// Read from the environment on each access; any value but exactly "1", or none, leaves the
    /// long run skipped.
    /// </summary>
    static bool LongSoak => Environment.GetEnvironmentVariable("MERROWBY_LONG_SOAK") == "1";

    [Fact]
    public void Two_minutes_of_a_busy_cafe_leave_no_tile_or_seat_claimed_by_nobody() => Soak(minutes: 2);

    [SkippableFact]
    public void Ten_minutes_of_a_busy_cafe_leave_no_tile_or_seat_claimed_by_nobody()
    {
        Skip.IfNot(LongSoak, "set MERROWBY_LONG_SOAK=1 to run the long soak");
        Soak(minutes: 10);
    }

    static void Soak(int minutes)
    {
        GameStatics.Reset();
        var clock = new FakeTimeProvider(new DateTimeOffset(2024, 3, 7, 15, 4, 5, TimeSpan.Zero));
        using var w = new NineZoneWorld("Zone4Done", pm => pm.productEarnings = new List<int> { 30 }, HeadlessHost.Create(clock));
        var d = w.Director;
        var map = d.navMap!;
        var tasks = w.World.tasks;
        int open = w.Progress.openZonesIDs.Count;
        void Step()
        {
            // The clock moves by one frame before the host runs it, so code reading the clock
            // inside the frame already sees the new time.
            clock.Advance(TimeSpan.FromSeconds(HeadlessHost.FrameDelta));
            w.Host.Step();
        }

        // Wanderers besides the cast and the customers, so the cafe holds about 30 figures at its busiest.
        for (int k = 0; k < 12; k++)
        {
            // k from 0 to 11 gives the tiles (2, 4) to (13, 15), a diagonal, so no two wanderers
            // start on the same tile.
            var node = map.NodeAt(4, 4, 2 + k, 4 + k)!;
            var walker = d.InstantiateClient(1000, node);
            // Taken off the list so that wanderers count neither towards the customer peak nor
            // against the limit per zone checked below.
            d.clientsInShop.Remove(walker);
            node.tileInfo!.isOccupied = true;
            walker.StartRoutine(Wander(walker));
        }
        var people = new List<AnimatedCharacter>();
        void People()
        {
            people.Clear();
            foreach (var c in SceneObject.FindObjectsOfType<AnimatedCharacter>()) if (c.IsAlive) people.Add(c);
        }
        People();
        var furniture = new HashSet<TileFields>();
        // A tile under a figure is not added, so it must be freed once that figure walks off,
        // while a tile added here is exempt for the whole run.
        foreach (var n in map.Nodes)
            if (n.tileInfo is { isOccupied: true } t && !people.Any(c => c.charPosInfo?.currentNode?.tileInfo == t)) furniture.Add(t);
        var objects = tasks.chairs.Concat(tasks.showCases).Concat(tasks.cashiers).ToList();
        Assert.NotEmpty(objects);

        int ended = 0, runs = 0, most = 0, customers = 0, claims = 0;
        void Ended() => ended++;
        d.OnAnimationEnded += Ended;
        Routine? run = null;
        try
        {
            for (int second = 0; second < minutes * 60; second++)
            {
                // A scene walk every 20 s; every other one is cut short after a second.
                if (second % 20 == 0)
                {
                    // Twenty seconds is all a scene walk gets: one still running when the next is
                    // due fails the test.
                    Assert.True(run == null || !run.IsRunning, $"second {second}: the previous animation is still running");
                    Assert.True(ended == runs, $"second {second}: {runs} animations ran, {ended} ends were reported");
                    runs++;
                    run = d.StartRoutine(d.ProcessAnimation(new AnimationData { animatedObject = AnimatedObject.MainCharacter, animationType = AnimationType.Walk, endPosition = EndPosition.Random }, null));
                }
                // Walks start at seconds 0, 20, 40 and 60; this stops those of 0 and 40 at seconds
                // 1 and 41 and lets those of 20 and 60 run out. A stopped walk must report its end
                // too, or the counts drift apart.
                if (second % 40 == 1 && run != null && run.IsRunning) run.Stop();
                for (int f = 0; f < 60; f++) Step();

                string at = $"second {second}";
                People();
                most = Math.Max(most, people.Count);
                customers = Math.Max(customers, d.clientsInShop.Count - d.cinemaViewers.Count);
                claims += objects.Count(o => o.isOccupied);
                foreach (var n in map.Nodes)
                {
                    var t = n.tileInfo;
                    if (t == null) continue;
                    if (t.isGoingToBeOccupied)
                        Assert.True(people.Any(c => c.desiredDestination == t), $"{at}: {n} is reserved with no walker heading to it");
                    if (t.isOccupied && !furniture.Contains(t))
                        Assert.True(people.Any(c => c.charPosInfo?.currentNode?.tileInfo == t), $"{at}: {n} is occupied by nobody");
                }
                foreach (var o in objects)
                    if (o.isOccupied) Assert.True(people.Any(c => c.currentOccupation == o), $"{at}: the {o.clientInteractionType} '{o.name}' is claimed by nobody");
                // Cinema viewers come on top of the limit for the open zones, so they are added
                // back here.
                Assert.True(d.clientsInShop.Count <= open * d.maxClientsPerZone + d.cinemaViewers.Count, $"{at}: {d.clientsInShop.Count} customers");
            }
        }
        finally { d.OnAnimationEnded -= Ended; }
        Assert.True(w.Host.StepUntil(() => run == null || !run.IsRunning, 60 * 70));
        Assert.Equal(runs, ended);
        // Without these minimums an almost empty cafe would pass, since the checks above hold
        // trivially when nobody claims anything.
        Assert.True(most >= 28, $"the busiest moment held only {most} figures");
        Assert.True(customers >= 6 && claims > 0, $"at most {customers} customers came, {claims} uses of a seat, showcase or cash desk were seen");
    }

    static System.Collections.IEnumerator Wander(AnimatedCharacter c)
    {
        while (true)
        {
            // A walk that finds no goal can end at once, so the pause after it keeps this endless
            // loop waiting between tries.
            yield return c.RandomWalk(false);
            yield return Yielders.WaitFor(0.5f);
        }
    }
}
