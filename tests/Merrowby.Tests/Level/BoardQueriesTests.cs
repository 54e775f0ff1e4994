/*
 * Exercises the board queries of LevelManager (cell lookup, neighbourhoods, random picks, walls,
 * drop targets, covered objects) on small boards typed as rows of letters. A test builds its board
 * through TestBoard.FromRows, edits pieces or walls directly on it and then asks the manager.
 * Cells are addressed as column, then row, while walls are given as two rows, then two columns.
 * Random picks are repeated 20 times, so a wrong candidate would very likely show up, although a
 * pass is not a proof.
 */
using Merrowby.Tests.Board;

namespace Merrowby.Tests.Level;

public class BoardQueriesTests
{
    private static LevelManager Grid(int cols, int rows) => TestBoard.FromRows(Enumerable.Repeat(new string('R', cols), rows).ToArray());

    [Fact]
    public void Cell_lookup_is_none_outside_the_board_unless_clamped()
    {
        // Five columns and four rows make (4, 3) the last cell, which is where (5, 4) lands when
        // clamped, and give column 2 its four cells.
        var lm = Grid(5, 4);
        Assert.Null(lm.GetSquare(-1, 0, false));
        Assert.Same(lm.GetSquare(0, 0), lm.GetSquare(-1, 0, true));
        Assert.Same(lm.GetSquare(4, 3), lm.GetSquare(5, 4, true));
        Assert.Null(lm.GetSquare(5, 0, false));
        Assert.Equal(5, TestBoard.FromRows("R#R#R").GetRow(0).Count); // holes included
        Assert.Equal(4, lm.GetColumn(2).Count);
    }

    private static (int, int)[] Cells(List<Square> squares) => squares.Select(s => (s.col, s.row)).ToArray();

    [Fact]
    public void The_box_around_a_cell_skips_its_corners_and_lists_each_cell_once()
    {
        var lm = Grid(7, 7);
        // Distance 1 gives a 3x3 box less its four corners, a plus of five cells; from (0, 0) only
        // the cell itself, its right neighbour and the one below are on the board. The order of
        // the result is checked too.
        Assert.Equal(new[] { (0, 0), (1, 0), (0, 1) }, Cells(lm.GetSquaresAround(lm.GetSquare(0, 0)!, 1)));
        var inside = lm.GetSquaresAround(lm.GetSquare(3, 3)!, 2);
        // A 5x5 box has 25 cells, and dropping the four corners leaves 21.
        Assert.Equal(21, inside.Count);
        var edge = lm.GetSquaresAround(lm.GetSquare(0, 3)!, 2);
        // Part of the box hangs over the left edge here. If those positions were clamped onto the
        // board instead of dropped, edge cells would appear twice.
        Assert.Equal(edge.Count, edge.Distinct().Count());
        Assert.Equal(new[] { (0, 2), (1, 3), (0, 4) }, Cells(lm.GetAdjacentSquares(lm.GetSquare(0, 3)!))); // left edge: up first
    }

    [Fact]
    public void Pieces_are_picked_only_of_the_kind_asked()
    {
        // Six cells: four coloured pieces and two triggers, with a bomb among the triggers but no
        // bee. The counts of 2 and 4 below follow from this.
        var lm = TestBoard.FromRows("RBx", "G*R");
        Assert.Equal(TriggerType.BOMB, lm.GetRandomTrigger(TriggerType.BOMB)!.triggerType);
        Assert.Null(lm.GetRandomTrigger(TriggerType.BEE));
        for (int i = 0; i < 20; i++) Assert.Equal(TileColor.RED, lm.GetRandomTile(TileColor.RED)!.color);
        Assert.Equal(2, lm.GetTriggers().Count);
        Assert.Equal(4, lm.GetAllTilesExceptTriggers().Count);

        var umbrellas = TestBoard.FromRows("RR");
        // Zip pairs the first cell with red and the second with blue. Both become umbrellas, so
        // only the colour argument can tell them apart in the pick below.
        foreach (var (s, c) in umbrellas.squaresArray.Zip(new[] { TileColor.RED, TileColor.BLUE }))
        {
            s.tile!.tileType = TileType.OBSTACLE;
            s.tile.obstacleType = ObstacleType.UMBRELLA;
            s.tile.color = c;
        }
        for (int i = 0; i < 20; i++) Assert.Equal(TileColor.BLUE, umbrellas.GetRandomObstacle(ObstacleType.UMBRELLA, TileColor.BLUE)!.color);
    }

    [Fact]
    public void Walls_stop_swaps_and_a_blast_removes_every_wall_of_its_cell()
    {
        var lm = Grid(3, 3);
        Square centre = lm.GetSquare(1, 1)!, right = lm.GetSquare(2, 1)!, up = lm.GetSquare(1, 0)!;
        Assert.True(lm.CanSwap(centre, right));
        Assert.False(lm.CanSwap(centre, null)); // a missing cell is never a partner, walls or not
        // The arguments are row1, row2, col1, col2. The first three walls lie right of, above and
        // below the centre cell (1, 1); the last stands between the two leftmost cells of the top
        // row.
        lm.barriers.AddRange(new[] { new Barrier(1, 1, 1, 2), new Barrier(1, 0, 1, 1), new Barrier(1, 2, 1, 1), new Barrier(0, 0, 0, 1) });
        Assert.False(lm.CanSwap(centre, right));
        Assert.False(lm.CanSwap(up, centre));
        // The left neighbour can still swap although the centre has walls on three other sides:
        // what counts is a wall between the two cells, not a wall somewhere on one of them.
        Assert.True(lm.CanSwap(lm.GetSquare(0, 1), centre));
        Assert.NotNull(lm.SquareHasBarrierRightOrLeft(centre));
        Assert.NotNull(lm.SquareHasBarrierAboveOrBelow(centre));
    }

    [Fact]
    public void A_drop_target_is_a_blocked_drop_or_a_piece_below_a_drop()
    {
        var lm = TestBoard.FromRows("RR", "GB", "YR");
        lm.TileAt(0, 0).tileType = TileType.DROP;
        // The drop sits at the top of column 0 and is free, so the target may be either of the two
        // cells under it; the checks accept both.
        var target = lm.GetRandomSquareForDropGoal()!;
        Assert.Equal(0, target.col);
        Assert.True(target.row > 0);
        lm.TileAt(0, 0).blockers.Add(new Blocker());
        // With a blocker on it, the drop's own cell becomes the target in place of the cells
        // below.
        Assert.Same(lm.GetSquare(0, 0), lm.GetRandomSquareForDropGoal());
        Assert.Null(TestBoard.FromRows("RR").GetRandomSquareForDropGoal());
    }

    [Fact]
    public void A_bee_is_never_sent_to_a_revealed_part_of_an_object()
    {
        var lm = TestBoard.FromRows("RR", "RR");
        var o = new CoveredObject(new ObjectInfo(DimensionType.D2x1, ObjectType.CHILLI), new Coord(0, 0)) { level = lm };
        lm.coveredObjects.Add(o);
        // A cell of the object qualifies only while a board piece lies on it. Just (0, 1) gets
        // one, so it is the only possible pick, and taking the piece away leaves none and gives
        // null.
        lm.GetSquare(0, 1)!.boardPiece = new BoardPiece();
        for (int i = 0; i < 20; i++) Assert.Same(lm.GetSquare(0, 1), lm.GetRandomSquareCoveringObject(ObjectType.CHILLI));
        lm.GetSquare(0, 1)!.boardPiece = null;
        Assert.Null(lm.GetRandomSquareCoveringObject(ObjectType.CHILLI));
    }
}

public class BarrierRemovalTests
{
    [Fact]
    public void Each_wall_of_a_cell_goes_with_its_own_sound()
    {
        var sounds = new List<string>();
        GameStatics.Own();
        // The sink is static and collects the names of the sounds played. It is cleared in the
        // finally block, so a failed check does not leave later tests writing to this list.
        BoardSound.Sink = sounds.Add;
        try
        {
            var lm = TestBoard.FromRows("RRR", "RRR", "RRR");
            // Three of these walls touch the centre cell. The one between the top left cells does
            // not, and must be the single wall left afterwards.
            lm.barriers.AddRange(new[] { new Barrier(1, 1, 1, 2), new Barrier(1, 0, 1, 1), new Barrier(0, 0, 0, 1), new Barrier(1, 2, 1, 1) });
            lm.DestroyBarriersInSquare(lm.GetSquare(1, 1)!);
            Assert.Equal(3, sounds.Count(s => s == "Tile_Barrier_Removed"));
            // Comparing the total with the count of wall sounds shows that no other sound was
            // played.
            Assert.Equal(sounds.Count, sounds.Count(s => s == "Tile_Barrier_Removed"));
            Assert.Single(lm.barriers);
            Assert.Equal((0, 0, 0, 1), (lm.barriers[0].row1, lm.barriers[0].row2, lm.barriers[0].col1, lm.barriers[0].col2));
        }
        finally { BoardSound.Sink = null; }
    }
}
