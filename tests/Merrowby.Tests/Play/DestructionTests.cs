/*
 * Checks what destroying a piece does to the piece, to its cell and to whatever stands there next.
 * Each test builds its own BoardScene, calls DestroyItem directly instead of making a match, and
 * steps the host to see the delayed effects. Pieces are pooled and reused, so the tests compare
 * generation as well as the reference to tell one life of a Tile from the next.
 */
using Merrowby.Platform.Host;

namespace Merrowby.Tests.Play;

public class DestructionTests
{
    /// <summary>
    /// No row or column holds three alike, so nothing clears until a test acts.
    /// </summary>
    private static readonly string[] Board = { "GBOY", "BOYP", "BPOY", "OYPO" };

    [Fact]
    public void A_piece_that_becomes_a_special_leaves_its_cell_to_the_special_at_once()
    {
        using var b = new BoardScene(Board);
        var cell = b.lm.GetSquare(1, 1)!;
        var piece = cell.tile!;
        // DestroyItem reads this to put a special in the cell instead of leaving it empty.
        piece.nextTriggerType = TriggerType.BOMB;
        piece.DestroyItem(false, TriggerType.NONE, false, true);
        var bomb = cell.tile!;
        Assert.NotSame(piece, bomb);
        Assert.Equal(TriggerType.BOMB, bomb.triggerType);
        // Time passes here to show that the old piece's own removal, which ends in the pool, does
        // not take the bomb with it.
        b.host.Step(30);
        Assert.Same(bomb, cell.tile);
        Assert.True(piece.recycled);
    }

    [Fact]
    public void A_piece_counted_for_a_goal_vanishes_at_once_and_frees_its_cell_a_fifth_of_a_second_later()
    {
        using var b = new BoardScene(Board, goals: new List<WinningCondition> { new() { goal = GoalType.BREAK, num = 5, pieceType = new TypeInfo { tColor = TileColor.BLUE } } });
        var cell = b.lm.GetSquare(1, 0)!;
        var piece = cell.tile!;
        // Kept because the refill may take the piece out of the pool again before the check, which
        // would make recycled false once more.
        int generation = piece.generation;
        piece.isGoingToWinningCondition = b.lm.UpdateBreakTileWC(piece, true, 0f);
        piece.DestroyItem(false, TriggerType.NONE, false, true);
        Assert.False(piece.sprRenderer.enabled);
        // Six frames fall inside the fifth of a second and the cell is still held; fourteen in all
        // fall past it.
        b.host.Step(6);
        Assert.Same(piece, cell.tile);
        Assert.False(piece.recycled);
        b.host.Step(8);
        Assert.True(piece.recycled || piece.generation != generation); // back in the pool (and maybe out again)
        Assert.False(cell.allowsTile); // nothing is swapped into a cell just freed
    }

    [Fact]
    public void A_popcorn_whose_animation_never_reports_still_leaves_after_two_seconds()
    {
        using var b = new BoardScene(new[] { "nBOY", "BOYP", "BPOY", "OYPO" });
        var cell = b.lm.GetSquare(0, 0)!;
        var popcorn = cell.tile!;
        // With the flag down, only Tile.PopcornWaitLimit can release the popcorn. The wait below
        // converts that time into frames by dividing by FrameDelta.
        popcorn.popcornAnimationFinished = false;
        popcorn.DestroyItem(false, TriggerType.NONE, false, true);
        b.host.Step(60);
        Assert.Same(popcorn, cell.tile);
        Assert.True(b.host.StepUntil(() => cell.tile != popcorn, (int)(Tile.PopcornWaitLimit / HeadlessHost.FrameDelta)));
        Assert.True(popcorn.recycled);
    }

    [Fact]
    public void A_drop_is_never_destroyed_by_a_plain_call()
    {
        using var b = new BoardScene(new[] { "dBOY", "BOYP", "BPOY", "OYPO" }, goals: new List<WinningCondition> { new() { goal = GoalType.DROP, num = 1 } });
        var drop = b.At(0, 0);
        // The current generation is passed, so the manager cannot turn the call down as stale; the
        // drop itself has to resist it.
        TileUpdateManager.Instance!.DestroyItem(drop, drop.generation);
        drop.DestroyItem(false, TriggerType.NONE, false, false);
        Assert.False(drop.destroying);
        Assert.Equal(1, b.lm.currentDropsOnBoard);
    }

    [Fact]
    public void A_delayed_hit_meant_for_a_piece_that_has_left_spares_what_now_stands_on_its_cell()
    {
        using var b = new BoardScene(Board);
        var cell = b.lm.GetSquare(2, 2)!;
        var first = cell.tile!;
        int generation = first.generation;
        first.DestroyItem(false, TriggerType.NONE, false, true);
        // Waits for a different piece at rest, so the stale hit has a real candidate to strike by
        // mistake.
        Assert.True(b.host.StepUntil(() => cell.tile != null && cell.tile != first && !cell.tile.falling, 120));
        var next = cell.tile!;
        TileUpdateManager.Instance!.DestroyItem(first, generation);
        Assert.False(next.destroying);
    }
}
