/*
 * Covers cases that show up under repeated or nested use: ended routine handles while later
 * routines run, a destroy set off from inside OnDestroy, and the seed of the engine's random
 * numbers. The routine and destroy tests step a headless host and count results in a list or in
 * small components. The seed test builds engines directly over fake clocks and compares what they
 * draw.
 */
using System.Collections;
using Merrowby.Platform.Host;
using Microsoft.Extensions.Time.Testing;

namespace Merrowby.Platform.Tests.Host;

public class ReuseAndSeedTests
{
    private sealed class Owner : Component { }

    private sealed class DestroysOther : Component
    {
        public SceneObject? other;
        public int endings;
        public override void OnDestroy()
        {
            endings++;
            // The test has also queued this object, so the immediate destroy overtakes a deferred
            // one for the same target.
            SceneObject.DestroyImmediate(other);
        }
    }

    private sealed class Counts : Component
    {
        public int endings;
        public override void OnDestroy() => endings++;
    }

    [Fact]
    public void Nested_bodies_reuse_routines_and_a_held_handle_stays_ended()
    {
        var host = HeadlessHost.Create();
        var owner = new SceneObject("o").AddComponent<Owner>();
        var log = new List<int>();
        IEnumerator Step(int i) { yield return null; log.Add(i); }
        // Yielding an enumerator runs it as a nested routine, and the loop goes on only when that
        // body has ended.
        IEnumerator Chain(int n) { for (int i = 0; i < n; i++) yield return Step(i); }

        var first = owner.StartRoutine(Chain(1));
        host.Step(3);
        Assert.Equal(RoutineState.Finished, first.State);
        // Many nested routines start and end after it; the handle the caller kept must not come back to life.
        var second = owner.StartRoutine(Chain(20));
        // The step counts leave at least two frames for each nested body: 3 for 1, 45 for 20 and
        // 12 for 5.
        host.Step(45);
        Assert.Equal(Enumerable.Range(0, 1).Concat(Enumerable.Range(0, 20)), log);
        Assert.Equal(RoutineState.Finished, first.State);
        Assert.False(first.keepWaiting);
        Assert.Equal(RoutineState.Finished, second.State);

        // Stopping an old handle leaves a running routine alone.
        var third = owner.StartRoutine(Chain(5));
        first.Stop();
        host.Step(12);
        Assert.Equal(RoutineState.Finished, third.State);
        // 1 + 20 + 5 entries, so the third chain ran all its bodies despite the Stop on the old
        // handle.
        Assert.Equal(26, log.Count);
    }

    [Fact]
    public void A_destroy_started_from_inside_a_destroy_takes_both_subtrees_once()
    {
        var host = HeadlessHost.Create();
        var a = new SceneObject("a");
        var aChild = new SceneObject("a1", a.transform).AddComponent<Counts>();
        var b = new SceneObject("b");
        var bChild = new SceneObject("b1", b.transform).AddComponent<Counts>();
        var trigger = a.AddComponent<DestroysOther>();
        trigger.other = b;
        SceneObject.Destroy(a);
        SceneObject.Destroy(b);
        host.Step();
        Assert.False(a.IsAlive);
        Assert.False(b.IsAlive);
        Assert.Equal(1, trigger.endings);
        Assert.Equal(1, aChild.endings);
        Assert.Equal(1, bChild.endings);
    }

    [Fact]
    public void An_unseeded_engine_takes_its_seed_from_the_clock_it_was_given()
    {
        static int[] Draws(TimeProvider clock)
        {
            var e = new Engine(clock);
            // The fake clock stands still unless told to move, so equal start times give equal
            // seeds. Eight draws below 1000 make a chance match between different seeds very
            // unlikely.
            return Enumerable.Range(0, 8).Select(_ => e.Random.Next(1000)).ToArray();
        }
        var start = new DateTimeOffset(2030, 1, 2, 3, 4, 5, TimeSpan.Zero);
        Assert.Equal(Draws(new FakeTimeProvider(start)), Draws(new FakeTimeProvider(start)));
        Assert.NotEqual(Draws(new FakeTimeProvider(start)), Draws(new FakeTimeProvider(start.AddSeconds(1))));
        // A given seed still wins over the clock.
        Assert.Equal(new Engine(seed: 7).Random.Next(), new Engine(new FakeTimeProvider(start), 7).Random.Next());
    }
}
