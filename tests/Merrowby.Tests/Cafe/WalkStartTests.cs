/*
 * Checks that a character's walk objects are reused and that their goals are released. A walk
 * reserves its goal tile on the first MoveNext and gives it up on Dispose, which also frees the
 * object for the next call to Walk. A call made while an earlier walk is still held gets a
 * separate object.
 */
namespace Merrowby.Tests.Cafe;

public class WalkStartTests
{
    [Fact]
    public void Starting_a_walk_again_reuses_the_walk_and_allocates_nothing()
    {
        using var c = new CastWorld((4, 4));
        var a = c.Person(0, 0);
        var goals = new[] { c.Node(3, 3), c.Node(2, 1) };
        // Warm: the first walk makes the character's walk object and the search's buffers.
        foreach (var g in goals) { var w = a.Walk(c.Map, g); w.MoveNext(); ((IDisposable)w).Dispose(); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 20; k++)
        {
            // Alternating the goals makes consecutive starts search different routes, so the zero
            // below does not rest on repeating one search.
            var w = a.Walk(c.Map, goals[k % 2]);
            w.MoveNext(); // the route is searched and the goal reserved
            ((IDisposable)w).Dispose();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, c.Reserved());
    }

    [Fact]
    public void A_walk_asked_for_while_another_is_held_gets_its_own_and_both_release_their_goals()
    {
        using var c = new CastWorld((4, 4));
        var a = c.Person(0, 0);
        var first = a.Walk(c.Map, c.Node(3, 3));
        first.MoveNext();
        var second = a.Walk(c.Map, c.Node(2, 1));
        Assert.NotSame(first, second);
        second.MoveNext();
        Assert.Equal(2, c.Reserved());
        ((IDisposable)first).Dispose();
        // Disposing one walk must release its own goal and leave the other's reservation standing.
        Assert.False(c.Tile(3, 3).isGoingToBeOccupied);
        Assert.True(c.Tile(2, 1).isGoingToBeOccupied);
        ((IDisposable)second).Dispose();
        Assert.Equal(0, c.Reserved());
        // A finished walk is handed out again.
        Assert.Same(first, a.Walk(c.Map, c.Node(3, 3)));
    }
}
