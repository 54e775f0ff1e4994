/*
 * Drags pieces on small hand-written boards and checks whether the swap is kept or undone, through
 * the move count, switchID, the recorded sounds and the pieces themselves. Each test builds its
 * own BoardScene and drives it by the pointer, then steps enough frames for the swap to finish
 * before asserting.
 */
using System.Numerics;

namespace Merrowby.Tests.Play;

public class SwapTests
{
    // (0,0) G dragged right onto (1,0) B: the B makes the column of three at the dragged piece's old cell.
    private static readonly string[] LineForOther = { "GBOY", "BOYP", "BPOY", "OYPO" };
    // (0,0) G dragged right into (1,0): it closes a 2x2 block of G and nothing else.
    private static readonly string[] SquareOnly = { "GOGY", "BGGP", "BPOY", "OYPO" };

    /// <summary>
    /// Each row gives the board, the dragged cell, the direction and whether the swap stands. In
    /// the last, O goes from (3,3) to (2,3) and has only one O above it, at (2,2), so no line
    /// forms.
    /// </summary>
    public static TheoryData<string[], int, int, int, int, bool> Outcomes => new()
    {
        { LineForOther, 0, 0, 1, 0, true },
        { SquareOnly, 0, 0, 1, 0, true },
        { LineForOther, 3, 3, -1, 0, false },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_swap_stands_when_it_makes_a_line_or_a_square_and_goes_back_otherwise(string[] rows, int c, int r, int dc, int dr, bool stands)
    {
        using var b = new BoardScene(rows);
        var before = b.Colors();
        b.Drag(c, r, dc, dr);
        b.host.Step(15);
        // A kept swap costs one of the 20 moves and raises switchID to 1; an undone one changes
        // neither.
        Assert.Equal(stands ? 19 : 20, b.lm.remainingMovs);
        Assert.Equal(stands ? 1 : 0, b.lm.switchID);
        Assert.Equal(!stands, b.sounds.Contains(nameof(SOUND_EVENT.Tile_Switch_Fail)));
        Assert.Contains(nameof(SOUND_EVENT.Tile_Switch), b.sounds);
        if (!stands)
        {
            Assert.Equal(before, b.Colors());
            // Equal colours alone would pass while the piece is still travelling, so its position
            // must be back on the cell too.
            Assert.Equal(b.lm.GetSquare(c, r)!.localPosition, b.At(c, r).Pos);
        }
        else Assert.Contains(nameof(SOUND_EVENT.Tile_Match), b.sounds);
    }

    // A quick swipe at slow frames: its press, moves and release all come between two frames, ten frames a second.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_swipe_that_came_whole_between_two_slow_frames_swaps_by_where_it_started_and_ended(bool withMoves)
    {
        using var b = new BoardScene(LineForOther);
        var from = b.Screen(0, 0);
        var to = b.Screen(1, 0);
        b.host.Queue(Merrowby.Platform.Input.InputEventKind.PointerDown, from);
        if (withMoves) b.host.Queue(Merrowby.Platform.Input.InputEventKind.PointerMove, Vector2.Lerp(from, to, 0.5f));
        b.host.Queue(Merrowby.Platform.Input.InputEventKind.PointerUp, to);
        // All the events are queued before the first frame, so that frame receives the whole
        // swipe; the ten frames cover one second.
        for (int i = 0; i < 10; i++) b.host.Engine.Frame(0.1f);
        Assert.Equal(1, b.lm.switchID);
        Assert.Equal(19, b.lm.remainingMovs);
    }

    [Fact]
    public void With_no_moves_left_a_drag_does_nothing_at_all()
    {
        using var b = new BoardScene(LineForOther);
        // The same drag is kept in Outcomes, so only the spent moves can explain an unchanged
        // board.
        b.lm.remainingMovs = 0;
        var before = b.Colors();
        b.Drag(0, 0, 1, 0);
        b.host.Step(10);
        Assert.Equal(before, b.Colors());
        Assert.DoesNotContain(nameof(SOUND_EVENT.Tile_Switch), b.sounds);
    }

    [Fact]
    public void A_short_drag_keeps_being_measured_until_it_is_long_enough()
    {
        using var b = new BoardScene(LineForOther);
        b.Drag(0, 0, 1, 0, cells: 0.3f, release: false);
        b.host.Step(5);
        Assert.Equal(0, b.lm.switchID);
        Assert.True(b.At(0, 0).dragThis);
        // No new press is sent: the drag still held at 0.3 of a cell must grow into a swap by
        // itself.
        b.host.PointerMove(b.Screen(1, 0));
        b.host.Step(15);
        Assert.Equal(1, b.lm.switchID);
    }

    [Fact]
    public void A_move_into_an_empty_cell_without_a_match_goes_back_and_lets_the_held_pieces_go()
    {
        // column 1 drains (no entry), so (1,1) stays empty while (1,0) falls towards it
        using var b = new BoardScene(new[] { "GR.Y", "B.OP", "BPOY", "OYPO" }, entries: new[] { true, false, true, true });
        // Lets column 1 drain first, so the piece and the move count are read from a settled
        // board.
        b.host.Step(30);
        var moving = b.At(0, 0);
        int moves = b.lm.remainingMovs;
        b.Drag(0, 0, 1, 0);
        b.host.Step(30);
        Assert.Equal(moves, b.lm.remainingMovs);
        Assert.Same(moving, b.At(0, 0));
        foreach (var s in b.lm.squaresArray) if (s.tile is { } t) { Assert.False(t.IsPaused, $"{s} paused"); Assert.Equal(-1, t.RowLimit); }
    }
}
