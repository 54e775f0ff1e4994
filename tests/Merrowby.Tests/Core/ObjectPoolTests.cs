/*
 * Exercises ObjectPool through its static calls: the order in which parked copies come back, what
 * happens to copies that cannot be parked, and the waits that Yielders shares. The test runner
 * builds a new instance of the class for each test, so each gets its own CoreWorld and disposes it
 * at the end. Template makes the source objects, which each test then pools or spawns from
 * directly.
 */
using System.Numerics;
using Merrowby.Platform.Host;

namespace Merrowby.Tests.Core;

public sealed class ObjectPoolTests : IDisposable
{
    readonly CoreWorld world = new();
    public void Dispose() => world.Dispose();

    static SceneObject Template(string name, bool active = true)
    {
        var t = SceneObject.CreateTemplate(name);
        t.SetActive(active);
        return t;
    }

    [Fact]
    public void Parked_copies_are_reused_first_in_first_out()
    {
        var t = Template("piece");
        ObjectPool.CreatePool(t, 3);
        var pool = ObjectPool.instance;
        // The order of the children is noted before any spawn, because spawning moves copies to
        // another parent. The later comparison is by order, so a last-in first-out pool would fail
        // it.
        var parked = pool.transform.Children.Select(c => c.gameObject).ToList();
        Assert.Equal(3, parked.Count);
        Assert.All(parked, p => Assert.False(p.activeSelf));
        Assert.True(t.activeSelf);

        var parent = new SceneObject("board");
        var spawned = Enumerable.Range(0, 3).Select(i => ObjectPool.Spawn(t, parent.transform, new Vector3(i, 0, 0))).ToList();
        Assert.Equal(parked, spawned);
        Assert.All(spawned, s => Assert.True(s.activeInHierarchy));
        Assert.Equal(new Vector3(2, 0, 0), spawned[2].transform.localPosition);
        var fourth = ObjectPool.Spawn(t, parent.transform);
        Assert.DoesNotContain(fourth, parked);

        ObjectPool.Recycle(spawned[0]);
        Assert.False(spawned[0].activeSelf);
        Assert.Same(pool.transform, spawned[0].transform.parent);
        ObjectPool.Recycle(fourth);
        // The queue now holds spawned[0] and then the fourth copy, so two spawns must return them
        // in that order.
        Assert.Same(spawned[0], ObjectPool.Spawn(t));
        Assert.Same(fourth, ObjectPool.Spawn(t));
    }

    [Fact]
    public void Odd_recycles_and_inactive_templates_are_handled()
    {
        var loose = Template("effect");
        var a = ObjectPool.Spawn(loose);
        var b = ObjectPool.Spawn(loose);
        Assert.NotSame(a, b);
        // No pool was created for this template, so recycling destroys the copy; the check comes
        // after one host step.
        ObjectPool.Recycle(a);
        world.Host.Step();
        Assert.False(a.IsAlive);

        var hidden = Template("coin", active: false);
        ObjectPool.CreatePool(hidden, 0);
        var c = ObjectPool.Spawn(hidden);
        Assert.True(c.activeSelf); // fresh copies are active too
        ObjectPool.Recycle(c);
        ObjectPool.Recycle(c);     // twice: the second is ignored
        Assert.Equal(1, ObjectPool.CountParked(hidden));
        Assert.Equal(1, world.LogCount("already parked"));

        // The pool's queue still refers to the dead copy, so the next spawn has to pass over it
        // and make a new one.
        SceneObject.DestroyImmediate(c);       // destroyed while parked
        var d = ObjectPool.Spawn(hidden);
        Assert.NotSame(c, d);
        Assert.True(d.IsAlive && d.activeSelf);
    }

    [Fact]
    public void Waits_are_shared_per_duration()
    {
        Assert.Same(Yielders.WaitFor(0.5f), Yielders.WaitFor(0.5f));
        Assert.NotSame(Yielders.WaitFor(0.5f), Yielders.WaitFor(0.25f));
        Assert.Same(Yielders.EndOfFrame, Yielders.endOfFrame);
    }
}
