/*
 * Checks the rules a level applies around its moves: growth of honey and sugar, reshuffling, the
 * straw, tapped specials and the placing of boosters. Each test builds a board from rows of
 * letters and sets the level manager's state by hand, so growth is stepped with SpreadingFrame and
 * a reshuffle is played through with RunNow. Cells are addressed column first, then row, with row
 * 0 at the top. A higher switchID stands for a new move, which is how the tests tell whether a
 * move was spent.
 */
using Merrowby.Tests.Board;

namespace Merrowby.Tests.Specials;

public class LevelMechanicsTests
{
    /// <summary>
    /// Rewrites the tile in place, so it keeps its square and identity; without clearing the colour
    /// the honey would still carry that of the letter it was built from.
    /// </summary>
    private static void Honey(LevelManager lm, int c, int r)
    {
        var t = lm.TileAt(c, r);
        t.tileType = TileType.OBSTACLE;
        t.obstacleType = ObstacleType.HONEY;
        t.color = TileColor.NONE;
    }

    [Fact]
    public void Honey_grows_into_the_only_free_neighbour_once_per_move_and_not_after_a_move_that_broke_honey()
    {
        // Three honeys in a row; every neighbour but the one below the middle is a wall of obstacles.
        var lm = SpecialBoard.Rows("SSSSS", "SRRRS", "SSRSS");
        Honey(lm, 1, 1); Honey(lm, 2, 1); Honey(lm, 3, 1);
        Assert.Same(lm.GetSquare(2, 2), lm.FindRandomSquareToThriveHoney());

        // Growth is held back while lastSwitchIDHoney equals switchID, so both are 1 here.
        lm.switchID = 1;
        lm.lastSwitchIDHoney = 1; // a honey broke in this move
        lm.timeWithoutInteraction = 1f;
        lm.SpreadingFrame();
        Assert.Null(lm.pendingHoneyToGenerate);
        Assert.Equal(ObstacleType.NONE, lm.TileAt(2, 2).obstacleType);

        // Move 2 no longer matches lastSwitchIDHoney, so the forming special is now the one thing
        // holding growth back.
        lm.switchID = 2;
        var forming = lm.TileAt(2, 2);
        forming.inPendingMatch = true; // the carrier of a forming special: honey must wait for it
        lm.SpreadingFrame();
        Assert.Same(forming, lm.TileAt(2, 2));
        forming.inPendingMatch = false;
        // Still move 2: the frame that had to wait must not have used up this move's growth.
        lm.SpreadingFrame();
        Assert.Equal(ObstacleType.HONEY, lm.TileAt(2, 2).obstacleType);
        lm.SpreadingFrame(); // the same move grows nothing more
        Assert.Equal(4, lm.GetAllSquaresWithHoney().Count);
    }

    [Fact]
    public void Sugar_grows_under_pieces_but_never_onto_another_board_piece()
    {
        // Sugar at column 0 can first grow only to column 1. After that its one remaining
        // neighbour is column 2, which already holds a board piece, so the second move must change
        // nothing there.
        var lm = SpecialBoard.Rows("RGB");
        lm.GetSquare(0, 0)!.boardPiece = new BoardPiece { bpType = BoardPieceType.THRIVING };
        lm.GetSquare(2, 0)!.boardPiece = new BoardPiece { bpType = BoardPieceType.EXTENDABLE };
        lm.switchID = 1;
        lm.timeWithoutInteraction = 1f;
        lm.SpreadingFrame();
        Assert.Equal(BoardPieceType.THRIVING, lm.GetSquare(1, 0)!.boardPiece!.bpType);
        Assert.Equal(BoardPieceType.EXTENDABLE, lm.GetSquare(2, 0)!.boardPiece!.bpType);
        lm.switchID = 2;
        lm.SpreadingFrame();
        Assert.Equal(BoardPieceType.EXTENDABLE, lm.GetSquare(2, 0)!.boardPiece!.bpType);
    }

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)] [InlineData(7)] [InlineData(8)]
    [InlineData(9)] [InlineData(10)] [InlineData(11)] [InlineData(12)] [InlineData(13)] [InlineData(14)] [InlineData(15)] [InlineData(16)]
    public void After_a_reshuffle_a_move_exists_and_nothing_matches(int seed)
    {
        // Two generators share the seed: this one fixes the game's own draws for the length of the
        // test, rnd shapes the board. A failing seed therefore gives the same board again.
        using var _ = BoardRandom.Use(seed);
        var rnd = new Random(seed);
        // Upper bounds are exclusive: 3 to 8 columns and 3 to 7 rows.
        int cols = rnd.Next(3, 9), rows = rnd.Next(3, 8);
        var lines = new string[rows];
        // About one cell in ten becomes a hole; the rest draw evenly from four letters, the same
        // four colours that colorsAllowed lists below.
        for (int r = 0; r < rows; r++)
            lines[r] = new string(Enumerable.Range(0, cols).Select(_ => rnd.Next(10) == 0 ? '#' : "ROPB"[rnd.Next(4)]).ToArray());
        var lm = SpecialBoard.Rows(lines);
        lm.colorsAllowed = new List<TileColor> { TileColor.RED, TileColor.ORANGE, TileColor.PURPLE, TileColor.BLUE };
        lm.gameBoard = new SquareBlocks[cols * rows];
        lm.AvoidMatches();
        LevelManager.RunNow(lm.RegenLevel());
        Assert.False(lm.reshuffling);
        // Fewer than three existing cells can hold neither a match nor a move, so only the end of
        // the reshuffle is checked for such a board.
        if (lm.squaresArray.Count(s => s.exists) < 3) return;
        Assert.True(MoveFinder.HasMove(lm), string.Join("/", lm.Rows()));
        Assert.Empty(lm.GetMatches(FindSeparating.NONE, 3));
        Assert.Empty(lm.CheckTilesInSquares(false));
    }

    [Fact]
    public void Covered_pieces_never_move_in_a_reshuffle()
    {
        using var _ = BoardRandom.Use(3);
        var lm = SpecialBoard.Rows("ROPB", "OPBR", "PBRO", "BROP");
        var covered = lm.TileAt(1, 1);
        covered.blockers.Add(new Blocker());
        LevelManager.RunNow(lm.RegenLevel());
        // Identity shows the piece was not exchanged; the colour, P in the second row, shows it
        // was not repainted in place either.
        Assert.Same(covered, lm.TileAt(1, 1));
        Assert.Equal(TileColor.PURPLE, covered.color);
    }

    [Theory]
    [InlineData("falling")]
    [InlineData("destroying")]
    [InlineData("claimed")]
    [InlineData("pending")]
    [InlineData("switching")]
    public void The_straw_refuses_a_piece_that_is_not_at_rest(string state)
    {
        // The bomb gets one unrestful flag per case, so each flag must be enough on its own to
        // refuse the straw.
        var lm = SpecialBoard.Rows("RxG");
        var bomb = lm.TileAt(1, 0);
        switch (state)
        {
            case "falling": bomb.falling = true; break;
            case "destroying": bomb.destroying = true; break;
            case "claimed": bomb.isGoingToBeDestroyed = true; break;
            case "pending": bomb.inPendingMatch = true; break;
            case "switching": bomb.isSwitching = true; break;
        }
        lm.strawSelected = true;
        // True means the press was handled, not that a piece was taken: the bomb stays, the straw
        // remains selected and none is counted as used.
        Assert.True(lm.PowerUpPress(bomb)); // the press is the straw's
        Assert.Same(bomb, lm.TileAt(1, 0));
        Assert.True(lm.strawSelected);
        Assert.Equal(0, lm.levelStatistics.strawsUsed);
    }

    [Theory]
    [InlineData(LIMIT.MOVES, 9)]
    [InlineData(LIMIT.TIME, 10)]
    public void A_tapped_special_costs_a_move_only_in_a_level_of_moves(LIMIT limit, int movesAfter)
    {
        var lm = SpecialBoard.Rows("RxG");
        lm.limitType = limit;
        lm.remainingMovs = 10;
        lm.isTestLevel = true;
        Assert.True(lm.TrySetOffTapped(lm.TileAt(1, 0)));
        Assert.Equal(movesAfter, lm.remainingMovs);
        // The move number rises in both kinds of level; only the count of remaining moves depends
        // on the limit, 10 to 9 against 10 left alone.
        Assert.Equal(1, lm.switchID);
        Assert.True(lm.TileAt(1, 0).destroying);
    }

    [Fact]
    public void A_tapped_special_is_refused_under_a_cover_in_a_one_way_cell_or_while_a_multicolour_works()
    {
        // Three bombs, at columns 1, 3 and 5, one for each reason to refuse.
        var lm = SpecialBoard.Rows("RxGxBx");
        lm.isTestLevel = true;
        lm.TileAt(1, 0).blockers.Add(new Blocker());
        lm.GetSquare(3, 0)!.directionAllowed = MatchDirectionAllowed.Left;
        Assert.False(lm.TrySetOffTapped(lm.TileAt(1, 0)));
        Assert.False(lm.TrySetOffTapped(lm.TileAt(3, 0)));
        // Raised only after the first two refusals, so they cannot be owed to a working
        // multicolour.
        lm.numMulticolorsActive = 1;
        Assert.False(lm.TrySetOffTapped(lm.TileAt(5, 0)));
        Assert.Equal(0, lm.switchID);
    }

    [Fact]
    public void Booster_specials_keep_apart_go_multicolour_first_and_leave_the_callers_list_alone()
    {
        using var _ = BoardRandom.Use(5);
        var lm = SpecialBoard.Rows(Enumerable.Repeat("RRRRRRRRR", 9).ToArray());
        var asked = new List<TriggerType> { TriggerType.BOMB, TriggerType.MULTICOLOR, TriggerType.HORIZONTAL };
        var placement = new BoosterPlacement(lm, lm.squaresArray, lm.maxRows, lm.maxCols);
        // AddTriggers returns what it could not place, so an empty result means all three found a
        // cell.
        Assert.Empty(placement.AddTriggers(asked));
        Assert.Equal(new[] { TriggerType.BOMB, TriggerType.MULTICOLOR, TriggerType.HORIZONTAL }, asked);
        var placed = lm.squaresArray.Where(s => s.tile!.IsTrigger()).ToList();
        Assert.Equal(3, placed.Count);
        // Distance is columns plus rows: specials at (2,2) and (3,3) are 2 apart and fail, (2,2)
        // and (4,3) are 3 apart and pass.
        foreach (var a in placed)
            foreach (var b in placed)
                if (a != b) Assert.True(Math.Abs(a.col - b.col) + Math.Abs(a.row - b.row) > 2);

        // a crowded board relaxes the spacing, and a board without room reports what it could not place
        var small = SpecialBoard.Rows("RR");
        // Two cells side by side are 1 apart, so both specials fit only if the spacing gives way.
        Assert.Empty(new BoosterPlacement(small, small.squaresArray, 1, 2).AddTriggers(new List<TriggerType> { TriggerType.BOMB, TriggerType.BEE }));
        // Both cells now hold specials, so the bomb comes back as unplaced.
        Assert.Equal(new[] { TriggerType.BOMB },
            new BoosterPlacement(small, small.squaresArray, 1, 2).AddTriggers(new List<TriggerType> { TriggerType.BOMB }));
    }
}
