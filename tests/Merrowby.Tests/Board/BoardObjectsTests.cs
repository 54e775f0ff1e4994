/*
 * Checks the rules of single board objects: walls, covered objects, goals, piece kinds and
 * blockers. Most tests build an object directly, with a tiny board from TestBoard.FromRows where
 * neighbours or tiles matter, and ask it questions without running a game. BlockerBreakTests
 * breaks blockers layer by layer and follows what happens through the sounds played, which it
 * catches in a list.
 */
namespace Merrowby.Tests.Board;

public class BoardObjectsTests
{
    [Fact]
    public void A_wall_separates_its_two_cells_either_way_and_nothing_else()
    {
        var lm = TestBoard.FromRows("RRR", "RRR");
        // Barrier and Coord take the row first, while GetSquare takes the column first. This wall
        // therefore stands between columns 0 and 1 of row 0, the squares a and b.
        var wall = new Barrier(0, 0, 0, 1);
        Square a = lm.GetSquare(0, 0)!, b = lm.GetSquare(1, 0)!, c = lm.GetSquare(2, 0)!, below = lm.GetSquare(0, 1)!;
        Assert.True(wall.Separates(a, b));
        Assert.True(wall.Separates(b, a));
        Assert.False(wall.Separates(b, c));
        Assert.False(wall.Separates(a, below));
        // A missing square, as beyond the board's edge, counts as separated.
        Assert.True(wall.Separates(a, null));
        Assert.False(new Barrier(0, 0, 0, 2).Separates(a, c)); // not neighbours
        Assert.True(wall.IsVertical());
        Assert.True(wall.ToTheRight(a) && wall.ToTheLeft(b) && wall.InSquare(a) && !wall.InSquare(c));
    }

    /// <summary>
    /// The anchor is the top or left cell at every angle: 180 covers the same cells as 0, and 270
    /// the same as 90. From (3, 2) the second cell is (4, 2) upright or (3, 3) sideways.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 2, 4, 2)]
    [InlineData(180, 3, 2, 4, 2)]
    [InlineData(90, 3, 2, 3, 3)]
    [InlineData(270, 3, 2, 3, 3)]
    public void A_long_object_covers_its_anchor_and_the_cell_below_or_right(int orientation, int row, int col, int row2, int col2)
    {
        var o = new CoveredObject(new ObjectInfo(DimensionType.D2x1, ObjectType.CHILLI), new Coord(row, col)) { orientation = orientation };
        Assert.Equal(new[] { new Coord(row, col), new Coord(row2, col2) }, o.GetCoords());
        bool sideways = orientation is 90 or 270;
        Assert.Equal(sideways ? 2 : 1, o.NumCols(true));
        Assert.Equal(sideways ? 1 : 2, o.NumRows(true));
        Assert.Equal(new[] { new Coord(row, col) }, new CoveredObject(new ObjectInfo(DimensionType.D1x1, ObjectType.CHILLI), new Coord(row, col)) { orientation = orientation }.GetCoords());
    }

    [Fact]
    public void A_covered_object_shows_once_no_board_piece_is_over_it()
    {
        var lm = TestBoard.FromRows("RR", "RR");
        var o = new CoveredObject(new ObjectInfo(DimensionType.D2x1, ObjectType.CHILLI), new Coord(0, 0)) { level = lm };
        // The object lies on rows 0 and 1 of column 0. Covering just its second cell is enough to
        // hide it.
        lm.GetSquare(0, 1)!.boardPiece = new BoardPiece();
        Assert.False(o.IsVisible());
        lm.GetSquare(0, 1)!.boardPiece = null;
        Assert.True(o.IsVisible());
    }

    [Fact]
    public void Goal_count_stops_at_zero_and_a_new_target_resets_it()
    {
        var wc = new WinningCondition { goal = GoalType.BREAK, num = 5 };
        wc.UpdateWC(3);
        Assert.Equal(2, wc.pending);
        Assert.False(wc.isCompleted);
        // Only 2 are left, so taking off 7 stops at 0 and does not go to -5.
        wc.UpdateWC(7);
        Assert.Equal(0, wc.pending);
        Assert.True(wc.isCompleted);
        wc.num = 9;
        Assert.Equal(9, wc.pending);

        var copy = new WinningCondition(wc);
        Assert.Equal(9, copy.pending);
        Assert.False(copy.isCompleted);
    }

    [Fact]
    public void Piece_kind_setters_set_the_tile_type_and_umbrellas_stay_obstacles()
    {
        var p = new TypeInfo { oType = ObstacleType.UMBRELLA };
        // Setting a colour normally makes a piece NORMAL, as with the blue one below, but an
        // umbrella carries a colour and must remain an obstacle.
        p.tColor = TileColor.GREEN;
        Assert.Equal(TileType.OBSTACLE, p.tType);
        var q = new TypeInfo { tColor = TileColor.BLUE };
        Assert.Equal(TileType.NORMAL, q.tType);
        var r = new TypeInfo { triggerType = TriggerType.BEE };
        Assert.Equal(TileType.TRIGGER, r.tType);
        var s = new TypeInfo { bType = BlockerType.JAR };
        Assert.True(s.isBlocker);

        Assert.Equal("WinningCondition: BREAK 4 BEE", new WinningCondition { goal = GoalType.BREAK, num = 4, pieceType = r }.ToString());
        Assert.Equal("WinningCondition: BREAK 4 JAR", new WinningCondition { goal = GoalType.BREAK, num = 4, pieceType = s }.ToString());
        // The text ends in a space because a drop piece adds no kind name after the number.
        Assert.Equal("WinningCondition: DROP 2 ", new WinningCondition { goal = GoalType.DROP, num = 2, pieceType = new TypeInfo { isDrop = true } }.ToString());
    }

    [Fact]
    public void Blocker_rules_follow_its_top_layer()
    {
        var rope = new Blocker();
        BoardTemplates.DressBlocker(rope, BlockerType.ROPE);
        Assert.True(rope.AllowMatch());
        var box = new Blocker();
        BoardTemplates.DressBlocker(box, BlockerType.PALE);
        Assert.False(box.AllowMatch());
        Assert.True(box.DestroyedByContact());
        // A freshly dressed box still has more than one layer to lose.
        Assert.False(box.HasLastLayer());

        var lm = TestBoard.FromRows("R");
        var t = lm.TileAt(0, 0);
        t.blockers.Add(box);
        Assert.False(t.CanMatch());
        Assert.False(t.CanBeDragged());
        // The tile takes its answer from the blockers it holds at that moment, so swapping the box
        // for a rope makes it matchable again.
        t.blockers[0] = rope;
        Assert.True(t.CanMatch());
    }
}

public class BlockerBreakTests : IDisposable
{
    private readonly List<string> sounds = new();

    public BlockerBreakTests()
    {
        // xUnit creates a new instance for each test, so the sound list starts empty. The sink is
        // static, however, and has to be released in Dispose.
        GameStatics.Own();
        BoardSound.Sink = sounds.Add;
    }
    public void Dispose() { BoardSound.Sink = null; }

    private static (LevelManager lm, Blocker box) BoxOnLastLayer(bool countedByGoal)
    {
        var lm = TestBoard.FromRows("R");
        var box = new Blocker { tile = lm.TileAt(0, 0) };
        BoardTemplates.DressBlocker(box, BlockerType.PALE);
        // Keeps only the layer at index 0, so that the next hit is the one that finishes the box.
        box.layersInfo.RemoveRange(1, box.layersInfo.Count - 1);
        lm.TileAt(0, 0).blockers.Add(box);
        // The goal has to name the same blocker type; this is what decides between the two
        // outcomes tested below.
        if (countedByGoal)
            lm.breakWinningConditions.Add(new WinningCondition { goal = GoalType.BREAK, num = 3, pieceType = new TypeInfo { bType = BlockerType.PALE } });
        return (lm, box);
    }

    [Fact]
    public void A_box_counted_by_a_goal_goes_at_once_without_its_effect()
    {
        var (_, box) = BoxOnLastLayer(true);
        box.DestroyLayer(true);
        Assert.Equal(new[] { "Tile_Pale_Hit" }, sounds);
        Assert.True(box.removed);
        Assert.False(box.HasMoreLayers());
    }

    [Fact]
    public void A_box_no_goal_counts_plays_its_break_effect()
    {
        var (lm, box) = BoxOnLastLayer(false);
        box.DestroyLayer(true);
        Assert.Equal(new[] { "Tile_Pale_Remove" }, sounds);
        // No frame is stepped here, so the effect must already have reported its end when
        // DestroyLayer returns.
        Assert.True(lm.TileAt(0, 0).blockerAnimationFinished);
    }

    [Fact]
    public void A_jar_loses_its_cap_first_and_the_piece_waits_for_the_animation()
    {
        var lm = TestBoard.FromRows("R");
        var jar = new Blocker { tile = lm.TileAt(0, 0) };
        BoardTemplates.DressBlocker(jar, BlockerType.JAR);
        // The first hit takes only the cap: the jar stays on the tile and shows its plain sprite.
        // The second hit removes it, and its sound is read from the end because the list still
        // holds the first.
        jar.DestroyLayer(true);
        Assert.Equal(new[] { "Tile_Jar_Cap_Remove" }, sounds);
        Assert.False(jar.removed);
        Assert.Equal(BoardSprites.Jar, jar.sprRenderer.sprite);
        jar.DestroyLayer(true);
        Assert.Equal("Tile_Jar_Remove", sounds[^1]);
        Assert.True(jar.removed);
    }
}
