using System.Numerics;

namespace Merrowby.Tests.Play;

/// <summary>What a pointer does on the board beyond a plain swap: the hand power-up's drag, and which
/// releases count as a tap on a special.</summary>
public class PointerTests
{
    private static readonly string[] NoLines = { "GOBY", "OBYP", "BYPG", "YPGO" };

    /// <summary>Press on a cell, move towards a neighbour in even steps (one frame each), release there.</summary>
    private static void SmoothDrag(BoardScene b, int col, int row, int dc, int dr, int steps)
    {
        var from = b.Screen(col, row);
        var to = b.Screen(col + dc, row + dr);
        b.host.PointerPress(from);
        b.host.Step();
        for (int i = 1; i <= steps; i++)
        {
            b.host.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            b.host.Step();
        }
        b.host.PointerRelease(to);
        b.host.Step();
    }

    // The same drags that swap two pieces in ordinary play: smooth ones of several steps, any direction, and a
    // pointer that jumps straight to the neighbour.
    [Theory]
    [InlineData(1, 1, 1, 0, 6)]
    [InlineData(1, 1, 0, 1, 6)]
    [InlineData(2, 2, -1, 0, 4)]
    [InlineData(2, 2, 0, -1, 8)]
    [InlineData(1, 1, 1, 0, 2)]
    [InlineData(1, 1, 0, 1, 1)]
    public void The_hand_swaps_on_a_drag_onto_a_neighbour(int col, int row, int dc, int dr, int steps)
    {
        using var b = new BoardScene(NoLines);
        var a = b.At(col, row);
        var other = b.At(col + dc, row + dr);
        int moves = b.lm.remainingMovs, swapped = 0;
        bool traded = false;
        b.lm.onHandDragged += () => { swapped++; traded = b.At(col, row) == other && b.At(col + dc, row + dr) == a; };
        Assert.True(b.lm.HandSelected());

        SmoothDrag(b, col, row, dc, dr, steps);
        b.host.Step(90);

        Assert.Equal(1, swapped);
        Assert.True(traded, "the two pieces did not trade cells");
        Assert.False(b.lm.handSelected);
        Assert.Equal(moves, b.lm.remainingMovs);
    }

    [Fact]
    public void The_hand_swaps_on_a_flick_that_no_frame_saw_between_its_press_and_release()
    {
        using var b = new BoardScene(NoLines);
        var a = b.At(1, 1);
        var other = b.At(2, 1);
        int swapped = 0;
        b.lm.onHandDragged += () => swapped++;
        Assert.True(b.lm.HandSelected());
        b.host.Queue(Merrowby.Platform.Input.InputEventKind.PointerDown, b.Screen(1, 1));
        b.host.Queue(Merrowby.Platform.Input.InputEventKind.PointerUp, b.Screen(2, 1));
        for (int i = 0; i < 20; i++) b.host.Engine.Frame(0.1f);
        Assert.Equal(1, swapped);
        Assert.Same(other, b.At(1, 1));
        Assert.Same(a, b.At(2, 1));
    }

    [Fact]
    public void The_hand_still_goes_by_two_taps_and_a_drag_off_the_board_puts_it_away()
    {
        using var b = new BoardScene(NoLines);
        int swapped = 0;
        b.lm.onHandDragged += () => swapped++;
        Assert.True(b.lm.HandSelected());
        foreach (var (c, r) in new[] { (1, 1), (2, 1) })
        {
            b.host.PointerPress(b.Screen(c, r));
            b.host.Step();
            b.host.PointerRelease(b.Screen(c, r));
            b.host.Step();
        }
        b.host.Step(90);
        Assert.Equal(1, swapped);

        // a drag off the board's edge names no neighbour: the hand is put away unused
        Assert.True(b.lm.HandSelected());
        var from = b.Screen(0, 0);
        var up = from + (b.Screen(0, 0) - b.Screen(0, 1));
        b.host.PointerPress(from);
        b.host.Step();
        for (int i = 1; i <= 4; i++) { b.host.PointerMove(Vector2.Lerp(from, up, i / 4f)); b.host.Step(); }
        b.host.PointerRelease(up);
        b.host.Step(90);
        Assert.False(b.lm.handSelected);
        Assert.Equal(1, swapped);
    }

    // (1,1) B dragged up makes BBBB along the top row: a special forms on (1,0), under the held pointer.
    private static readonly string[] FourInRow = { "BOBBY", "YBPGR", "GPOYB", "OYGRP" };

    [Fact]
    public void A_release_that_ends_a_drag_is_never_a_tap_on_the_special_made_there()
    {
        using var b = new BoardScene(FourInRow);
        int moves = b.lm.remainingMovs;
        b.Drag(1, 1, 0, -1, release: false);
        Assert.True(b.host.StepUntil(() => b.lm.GetSquare(1, 0)!.tile is { tileType: TileType.TRIGGER, falling: false } t && Tile.IsReadyForSwitching(t), 120),
            "no special formed where the drag ended");
        b.host.Step(10);
        var special = b.At(1, 0);
        b.host.PointerRelease(b.Screen(1, 0));
        b.host.Step(5);
        Assert.Same(special, b.At(1, 0));
        Assert.False(special.destroying, "the release set the new special off");
        Assert.Equal(moves - 1, b.lm.remainingMovs);

        // a press and release on it is a tap, and sets it off for a move
        b.host.Step(60);
        b.host.PointerPress(b.Screen(1, 0));
        b.host.Step();
        b.host.PointerRelease(b.Screen(1, 0));
        b.host.Step();
        Assert.True(special.destroying || !special.IsSame(special.generation) || b.lm.GetSquare(1, 0)!.tile != special, "a tap did not set the special off");
        Assert.Equal(moves - 2, b.lm.remainingMovs);
    }
}
