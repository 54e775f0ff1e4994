/*
 * Checks that values kept per world stay apart. A slot is a static key with a function for its
 * first value, while the value itself lives in the EngineState that is current. The tests enter a
 * world with EngineState.Enter, use the slots through it, and dispose the scope to put back the
 * world that was current before. As the slots are static and shared by the tests, each test makes
 * new worlds so that the first values, 7 and an empty list, hold.
 */
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Tests.Host;

public class EngineStateTests
{
    private static readonly EngineSlot<int> counter = new(() => 7);
    private static readonly EngineSlot<List<string>> names = new(() => new());

    [Fact]
    public void Each_world_starts_from_the_first_value_and_keeps_its_own()
    {
        var a = new EngineState();
        var b = new EngineState();
        using (EngineState.Enter(a))
        {
            Assert.Equal(7, counter.Value);
            counter.Value = 1;
            // Ref reaches the stored value in place, so 1 + 10 leaves the 11 that is read below.
            counter.Ref += 10;
            names.Value.Add("a");
        }
        using (EngineState.Enter(b))
        {
            Assert.Equal(7, counter.Value);
            Assert.Empty(names.Value);
        }
        // Both scopes are closed here, so In reads each value from the world it is handed, not
        // from the current one.
        Assert.Equal(11, counter.In(a));
        Assert.Equal(new[] { "a" }, names.In(a));
    }

    [Fact]
    public void A_scope_gives_back_the_world_it_replaced()
    {
        var outer = new EngineState();
        var inner = new EngineState();
        using (EngineState.Enter(outer))
        {
            using (EngineState.Enter(inner)) Assert.Same(inner, EngineState.Current);
            Assert.Same(outer, EngineState.Current);
        }
        Assert.NotSame(outer, EngineState.Current);
    }

    [Fact]
    public async Task The_world_follows_awaits_and_tasks()
    {
        var mine = new EngineState();
        using var scope = EngineState.Enter(mine);
        counter.Value = 42;
        // Yield makes the rest run as a continuation, perhaps on another thread, where a world
        // tied to one thread would be lost.
        await Task.Yield();
        Assert.Same(mine, EngineState.Current);
        Assert.Equal(42, await Task.Run(() => counter.Value));
    }

    [Fact]
    public void Worlds_on_many_threads_at_once_never_see_each_other()
    {
        // Each thread writes and reads its own world many times; any crossing shows as a foreign value.
        var failures = 0;
        Parallel.For(0, 16, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            using var scope = EngineState.Enter(new EngineState());
            for (int n = 0; n < 2000; n++)
            {
                // Values of different worlds cannot collide because n stays below 10000: i = 3, n
                // = 5 gives 30005.
                counter.Value = i * 10000 + n;
                names.Value.Add("x");
                if (counter.Value != i * 10000 + n || names.Value.Count != n + 1) Interlocked.Increment(ref failures);
            }
        });
        Assert.Equal(0, failures);
    }

    [Fact]
    public void A_slot_made_after_a_world_grew_is_still_found_there()
    {
        var world = new EngineState();
        using var scope = EngineState.Enter(world);
        // More slots than a new world reserves, created after the world: it must grow to hold them.
        var late = Enumerable.Range(0, 200).Select(i => new EngineSlot<int>(() => i)).ToList();
        for (int i = 0; i < late.Count; i++) Assert.Equal(i, late[i].Value);
        late[150].Value = -1;
        Assert.Equal(-1, late[150].Value);
        Assert.Equal(7, counter.Value);
    }
}
