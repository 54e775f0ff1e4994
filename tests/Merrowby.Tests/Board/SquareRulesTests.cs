/*
 * Checks the rules of a single Square on boards built by TestBoard: line and block searches,
 * neighbour lookup, column ends, frame corners and piece generation. The line search returns its
 * run, or nothing when the run is under the minimum, and it also fills a caller's set with the
 * tiles it counted. Positions are given as column then row, with row 0 at the top.
 */
namespace Merrowby.Tests.Board;

public class SquareRulesTests
{
    public static TheoryData<string[], int, int, int> Runs => new()
    {
        // board, probe col, probe row, expected run length
        { new[] { "RRRB" }, 1, 0, 3 },
        { new[] { "RRBR" }, 0, 0, 0 },
        { new[] { "RRRR" }, 3, 0, 4 },
        { new[] { "R", "R", "R", "B" }, 0, 2, 3 },
        { new[] { "BRB", "RRR", "BRB" }, 1, 1, 3 }, // a cross gives one arm
        { new[] { "RR*R" }, 0, 0, 0 },              // a multicolour ends the run
        { new[] { "RRxR" }, 0, 0, 0 },              // so does any special
        { new[] { "RR.R" }, 0, 0, 0 },              // and a cell without a piece
        { new[] { "RR#R" }, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Line_test_finds_runs_of_three_or_more(string[] rows, int col, int row, int expected)
    {
        var lm = TestBoard.FromRows(rows);
        // NONE lets the search try both axes, and 3 is the shortest run it may return; RRBR probed
        // at column 0 has only two in line, so the result is empty, not two.
        var found = lm.GetSquare(col, row)!.FindMatchesAround(FindSeparating.NONE, 3, new HashSet<Tile>());
        Assert.Equal(expected, found.Count);
        Assert.All(found, t => Assert.Equal(TileColor.RED, t.color));
    }

    [Fact]
    public void A_cross_gives_only_its_vertical_arm()
    {
        var lm = TestBoard.FromRows("BRB", "RRR", "BRB");
        var found = lm.GetSquare(1, 1)!.FindMatchesAround();
        Assert.All(found, t => Assert.Equal(1, t.pieceInfo.square!.col));
    }

    [Theory]
    [InlineData("falling")]
    [InlineData("destroying")]
    public void A_moving_or_dying_piece_breaks_a_run(string state)
    {
        var lm = TestBoard.FromRows("RRRR");
        var t = lm.TileAt(2, 0);
        if (state == "falling") t.falling = true; else t.destroying = true;
        // With column 2 out of play, two pieces remain to its left and one to its right, so
        // neither end reaches three.
        Assert.Empty(lm.GetSquare(0, 0)!.FindMatchesAround());
        Assert.Empty(lm.GetSquare(3, 0)!.FindMatchesAround());
    }

    [Fact]
    public void A_horizontal_search_does_not_count_the_vertical_run()
    {
        var lm = TestBoard.FromRows("R", "R", "R");
        var counted = new HashSet<Tile>();
        Assert.Empty(lm.GetSquare(0, 1)!.FindMatchesAround(FindSeparating.HORIZONTAL, 3, counted));
        // The set records tiles even when the search returns nothing: going sideways it meets only
        // the probed tile, and with both axes open it collects all three.
        Assert.Equal(new[] { lm.TileAt(0, 1) }, counted);

        counted.Clear();
        lm.GetSquare(0, 1)!.FindMatchesAround(FindSeparating.NONE, 3, counted);
        Assert.Equal(3, counted.Count);
    }

    [Fact]
    public void Square_test_finds_a_block_and_refuses_promised_or_special_pieces()
    {
        var lm = TestBoard.FromRows("RRB", "RRB");
        Assert.Equal(4, lm.GetSquare(0, 0)!.GetSquareMatch(lm.TileAt(0, 0)).Count);
        Assert.Equal(4, lm.GetSquare(1, 1)!.GetSquareMatch(lm.TileAt(1, 1)).Count);

        // A neighbour already promised to become a special cannot complete another block.
        lm.TileAt(1, 1).nextTriggerType = TriggerType.BOMB;
        Assert.NotEqual(4, lm.GetSquare(0, 0)!.GetSquareMatch(lm.TileAt(0, 0)).Count);

        var special = TestBoard.FromRows("xR", "RR");
        var tile = special.TileAt(0, 0);
        // TestBoard gives a bomb no colour, so red is set to make sure that the refusal comes from
        // the special and not from a colour mismatch.
        tile.color = TileColor.RED;
        Assert.True(special.GetSquare(0, 0)!.GetSquareMatch(tile).Count <= 3);
    }

    [Fact]
    public void A_promised_tested_piece_still_forms_its_block()
    {
        var lm = TestBoard.FromRows("RR", "RR");
        // Here the promised piece is the one being tested, and its own mark does not count against
        // it.
        lm.TileAt(0, 0).nextTriggerType = TriggerType.BOMB;
        Assert.Equal(4, lm.GetSquare(0, 0)!.GetSquareMatch(lm.TileAt(0, 0)).Count);
    }

    [Fact]
    public void Neighbours_stop_at_the_edge_unless_clamped()
    {
        var lm = TestBoard.FromRows("RB", "GY");
        var corner = lm.GetSquare(1, 1)!;
        Assert.Null(corner.GetNeighborBottom(false));
        Assert.Null(corner.GetNeighborRight(false));
        // With clamping on, the edge answers with the square itself instead of null.
        Assert.Same(corner, corner.GetNeighborBottom(true));
        Assert.Same(corner, corner.GetNeighborRight(true));
        Assert.Same(lm.GetSquare(1, 0), corner.GetNeighborTop(false));
        // Missing neighbours are left out, and the order matters to this comparison: top first,
        // then left.
        Assert.Equal(new[] { lm.GetSquare(1, 0), lm.GetSquare(0, 1) }, corner.GetAllNeghbors());
    }

    [Fact]
    public void Last_square_of_a_column_closes_the_run_from_the_top()
    {
        var lm = TestBoard.FromRows("R", "R", "#", "R");
        Assert.True(lm.GetSquare(0, 1)!.IsLastSquareInCol());
        Assert.False(lm.GetSquare(0, 0)!.IsLastSquareInCol());
        // Row 3 is the bottom of the board, but the hole at row 2 has already ended the run from
        // the top.
        Assert.False(lm.GetSquare(0, 3)!.IsLastSquareInCol());
    }

    [Fact]
    public void Frame_corners_round_where_three_neighbours_are_missing()
    {
        var lm = TestBoard.FromRows("###", "#R#", "###");
        var lone = lm.GetSquare(1, 1)!;
        lone.GenerateBorders();
        // The flags follow SquarePortion: four straight corners, then four rounded ones.
        Assert.Equal(new[] { false, false, false, false, true, true, true, true }, lone.portionShown);

        var full = TestBoard.FromRows("RRR", "RRR", "RRR");
        full.GetSquare(1, 1)!.GenerateBorders();
        Assert.Equal(new[] { true, true, true, true, false, false, false, false }, full.GetSquare(1, 1)!.portionShown);

        var hole = lm.GetSquare(0, 0)!;
        hole.Deactivate();
        Assert.All(hole.portionShown, Assert.False);
    }

    [Fact]
    public void Setting_a_cell_out_of_the_board_clears_its_piece()
    {
        var lm = TestBoard.FromRows("R");
        var sq = lm.GetSquare(0, 0)!;
        sq.exists = false;
        Assert.Null(sq.tile);
    }

    [Fact]
    public void Only_normal_and_special_pieces_are_generated_by_the_general_call()
    {
        var lm = TestBoard.FromRows(".");
        var sq = lm.GetSquare(0, 0)!;
        // Assert.Throws accepts the exact exception type only, so the two refusals cannot be
        // swapped: the wrong tile type gives ArgumentException, the missing kind its out-of-range
        // subclass.
        Assert.Throws<ArgumentException>(() => sq.GenTile(false, TileType.OBSTACLE, TriggerType.NONE, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => sq.GenTrigger(TriggerType.NONE));
        var bomb = sq.GenTile(false, TileType.TRIGGER, TriggerType.BOMB, false);
        Assert.Same(bomb, sq.tile);
        Assert.Equal(TileColor.NONE, bomb.color);
        Assert.True(bomb.IsTrigger());
    }
}
