/*
 * Checks what happens when a special is dragged onto another special or onto an ordinary piece.
 * Swap exchanges the two tiles and hands them to SwapWithSpecial, whose result tells whether the
 * swap stood; effects play through at once, so the board can be read straight afterwards. An
 * accepted swap is judged by the specials and hit pieces it leaves, a refused one by the unchanged
 * move number and, for a multicolour, by both pieces being back in place.
 */
using Merrowby.Tests.Board;

namespace Merrowby.Tests.Specials;

public class SpecialPairsTests
{
    /// <summary>
    /// An empty cell reads as NONE, so a missing piece fails a comparison instead of throwing.
    /// </summary>
    private static TriggerType KindAt(LevelManager lm, int c, int r) => lm.GetSquare(c, r)!.tile?.triggerType ?? TriggerType.NONE;

    [Theory]
    [InlineData(2, 1, 0, 1)]  // the bomb dragged down onto the vertical
    [InlineData(2, 2, 0, -1)] // the vertical dragged up onto the bomb
    public void Bomb_and_vertical_make_three_columns_then_three_rows_around_the_destination(int c, int r, int dc, int dr)
    {
        var lm = SpecialBoard.Rows("RRRRR", "RRxRR", "RRvRR", "RRRRR", "RRRRR");
        Assert.True(lm.Swap(c, r, dc, dr));
        // The effect centres on the cell dragged to: (2,1) moved by (0,1) gives (2,2), with
        // verticals expected at (1,2) and (3,2) and horizontals at (2,1) and (2,3).
        int dx = c + dc, dy = r + dr;
        Assert.Equal(1, lm.switchID);
        Assert.Equal(TriggerType.VERTICAL, KindAt(lm, dx - 1, dy));
        Assert.Equal(TriggerType.VERTICAL, KindAt(lm, dx + 1, dy));
        Assert.Equal(TriggerType.HORIZONTAL, KindAt(lm, dx, dy - 1));
        Assert.Equal(TriggerType.HORIZONTAL, KindAt(lm, dx, dy + 1));
        Assert.Equal(TriggerType.HORIZONTAL, KindAt(lm, dx, dy)); // the second wave's own line
        // The pattern yields the tile only if a live bomb or vertical stayed at the start cell; an
        // empty cell, another kind or a piece on its way out gives null.
        Assert.Null(lm.GetSquare(c, r)!.tile is { triggerType: TriggerType.VERTICAL or TriggerType.BOMB } left && !left.destroying ? left : null);
        lm.AssertCalm();
    }

    [Theory]
    [InlineData("RhvR")]
    [InlineData("RhhR")]
    [InlineData("RvvR")]
    public void Two_lines_make_the_same_cross_whatever_their_kinds(string row)
    {
        var lm = SpecialBoard.Rows("RRRR", row, "RRRR");
        Assert.True(lm.Swap(1, 1, 1, 0));
        // Horizontal at the destination even for two verticals.
        Assert.Equal(TriggerType.HORIZONTAL, KindAt(lm, 2, 1));
        Assert.True(lm.TileAt(2, 1).destroying);
        Assert.Null(lm.GetSquare(1, 1)!.tile is { destroying: false, triggerType: not TriggerType.NONE } t ? t : null);
    }

    [Theory]
    [InlineData('C')] // coffee
    [InlineData('U')] // umbrella
    [InlineData('D')] // drop
    [InlineData('F')] // a flower has no colour: a multicolour never reads that as every colour
    public void A_multicolour_with_a_piece_it_may_not_take_goes_back_for_free(char partner)
    {
        var lm = SpecialBoard.Rows("R*" + partner + "B", "BRGY");
        var mc = lm.TileAt(1, 0);
        var other = lm.TileAt(2, 0);
        lm.remainingMovs = 10;
        Assert.False(lm.Swap(1, 0, 1, 0));
        // Swap had already exchanged the tiles, so finding both in their old cells proves the
        // refusal put them back.
        Assert.Same(mc, lm.TileAt(1, 0));
        Assert.Same(other, lm.TileAt(2, 0));
        Assert.Equal(0, lm.switchID);
        Assert.Equal(10, lm.remainingMovs);
        Assert.False(mc.destroying);
    }

    [Fact]
    public void A_covered_special_with_a_special_goes_back_for_free()
    {
        var lm = SpecialBoard.Rows("RhvR");
        lm.TileAt(2, 0).blockers.Add(new Blocker());
        Assert.False(lm.Swap(1, 0, 1, 0));
        Assert.Equal(0, lm.switchID);
    }

    [Fact]
    public void A_multicolour_with_a_plain_piece_strikes_that_colour_only_and_the_board_calms()
    {
        var lm = SpecialBoard.Rows("R*BG", "BRGB", "GBRY");
        Assert.True(lm.Swap(1, 0, 1, 0)); // onto the blue
        // Equality checks both directions: the four blues, including the one dragged to column 1,
        // must be hit and other plain pieces must not.
        foreach (var s in lm.squaresArray)
            if (s.tile is { tileType: TileType.NORMAL } t) Assert.Equal(t.color == TileColor.BLUE, t.destroying);
        Assert.Null(lm.GetSquare(2, 0)!.tile is { triggerType: TriggerType.MULTICOLOR, destroying: false } m ? m : null);
        Assert.Empty(lm.activeMulticolorsInfo);
        lm.AssertCalm();
    }

    [Fact]
    public void Two_multicolours_hit_every_piece_on_the_board()
    {
        var lm = SpecialBoard.Rows("R**G", "BRGB", "GxRY");
        Assert.True(lm.Swap(1, 0, 1, 0));
        // Cells left empty are skipped; the bomb in the last row gets no exemption.
        foreach (var s in lm.squaresArray)
            if (s.tile != null) Assert.True(s.tile.destroying, $"{s} was not hit");
        lm.AssertCalm();
    }

    [Fact]
    public void A_special_swapped_with_a_plain_piece_goes_off_where_it_lands_and_costs_a_move()
    {
        var lm = SpecialBoard.Rows("RRRRR", "RRxGR", "RRRRR", "RRRRR");
        lm.limitType = LIMIT.MOVES;
        lm.remainingMovs = 5;
        Assert.True(lm.Swap(2, 1, 1, 0));
        Assert.Equal(4, lm.remainingMovs);
        Assert.Equal(TriggerType.BOMB, lm.TileAt(3, 1).triggerType);
        Assert.True(lm.TileAt(3, 1).destroying);
        // The green piece took the bomb's old cell; its colour is still readable there although
        // the blast reaches that cell.
        Assert.Equal(TileColor.GREEN, lm.TileAt(2, 1).color);
    }
}
