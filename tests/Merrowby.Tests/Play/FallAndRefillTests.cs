/*
 * Pins down how pieces fall, how empty cells are refilled and when refilling is held back. Most of
 * these scenes are built with start false, so nothing moves until the test either sets the state
 * to Playing and steps the host, or calls RefillStep by hand for a single pass. Tests set the
 * manager's counters directly to reach a rule without playing up to it. Columns without an entry
 * get no new pieces, which keeps a fall separate from the refill.
 */
using Merrowby.Platform.Host;

namespace Merrowby.Tests.Play;

public class FallAndRefillTests
{
    [Fact]
    public void A_falling_piece_accelerates_from_7_by_12_a_second_up_to_17_runs_through_empty_cells_and_lands_once()
    {
        // Built without starting so that the piece is in hand before it leaves row 0; the closed
        // entry keeps the column to this one piece.
        using var b = new BoardScene(new[] { "R", ".", ".", ".", ".", ".", ".", ".", "." }, entries: new[] { false }, start: false);
        var t = b.At(0, 0);
        b.lm.gameState = GameState.Playing;
        b.host.StepUntil(() => t.falling, 10);
        float fallen = 0f;
        var speeds = new List<float>();
        // The limit of three seconds ends the loop if the piece never lands, and the assertion
        // after it then fails.
        while (t.falling && fallen < 3f)
        {
            speeds.Add(t.Speed);
            b.host.Step();
            fallen += HeadlessHost.FrameDelta;
        }
        Assert.False(t.falling);
        Assert.Same(t, b.lm.GetSquare(0, 8)!.tile);
        Assert.Equal(b.lm.GetSquare(0, 8)!.localPosition.Y, t.Pos.Y, 1); // the landing punch is still settling
        Assert.Equal(Tile.initialSpeed, speeds[0], 3);
        // Each speed is the last one plus a frame's acceleration, capped at the final speed, to
        // three decimals.
        for (int i = 1; i < speeds.Count; i++)
            Assert.Equal(Math.Min(Tile.finalSpeed, speeds[i - 1] + Tile.accel * HeadlessHost.FrameDelta), speeds[i], 3);
        // Passing through the empty cells on the way makes no landing sound; only the last cell
        // does.
        Assert.Equal(1, b.sounds.Count(s => s == nameof(SOUND_EVENT.Tile_Fall)));
        Assert.Equal(Tile.initialSpeed, t.Speed);

        // from far above, the speed stops at 17
        t.Pos += new System.Numerics.Vector3(0, 30, 0);
        // By the figures in the test's name, going from 7 to 17 takes about 0.83 seconds and 10
        // units of travel, so 30 units leave room to reach the cap. The speed has to be read while
        // the piece is still in the air, because landing sets it back to the initial one.
        Assert.True(t.FallNow(b.lm.GetSquare(0, 8)!));
        b.host.Step(90);
        Assert.Equal(Tile.finalSpeed, t.Speed);
    }

    [Fact]
    public void A_deep_gap_closes_one_cell_a_frame_from_the_top_while_the_pieces_already_move()
    {
        using var b = new BoardScene(new[] { "R", "O", ".", ".", "." }, entries: new[] { false }, start: false);
        var r = b.At(0, 0);
        var o = b.At(0, 1);
        // The first pass sends O from row 1 to row 2 and leaves R alone; only the second lets R
        // into the row O has given up.
        b.lm.RefillStep(HeadlessHost.FrameDelta);
        Assert.Equal(2, o.pieceInfo.square!.row);
        Assert.Equal(0, r.pieceInfo.square!.row);
        b.lm.RefillStep(HeadlessHost.FrameDelta);
        Assert.Equal(1, r.pieceInfo.square!.row);
        Assert.Equal(2, o.pieceInfo.square!.row); // still on its way to the cell it was given
        b.lm.gameState = GameState.Playing;
        // Played normally, the two end up stacked at the bottom in the same order.
        Assert.True(b.host.StepUntil(() => !r.falling && !o.falling && r.pieceInfo.square!.row == 3 && o.pieceInfo.square!.row == 4, 120));
    }

    /// <summary>
    /// Runs one refill pass and returns the piece it put in the top cell. The cell is emptied
    /// before the piece is recycled, so the next call finds room again; dt is also the time the
    /// column's clock moves on, which decides whether a third equal colour is allowed.
    /// </summary>
    private static Tile Spawned(BoardScene b, float dt)
    {
        b.lm.RefillStep(dt);
        var t = b.At(0, 0);
        b.lm.GetSquare(0, 0)!.tile = null;
        b.lm.Recycle(t);
        return t;
    }

    [Fact]
    public void A_column_gives_one_colour_three_times_running_only_after_half_a_second()
    {
        using (var b = new BoardScene(new[] { "." }, colours: new[] { TileColor.RED, TileColor.BLUE }, start: false))
        {
            // Red has all the weight, so blue can come only from the rule against a third in a
            // row. At 0.1 seconds apart the third piece is turned to blue; at 0.6 apart three reds
            // follow each other.
            b.lm.probabilities = new[] { 1f, 0f };
            Assert.Equal(TileColor.RED, Spawned(b, 0.1f).color);
            Assert.Equal(TileColor.RED, Spawned(b, 0.1f).color);
            Assert.Equal(TileColor.BLUE, Spawned(b, 0.1f).color);
            Assert.Equal(TileColor.RED, Spawned(b, 0.6f).color);
            Assert.Equal(TileColor.RED, Spawned(b, 0.6f).color);
            Assert.Equal(TileColor.RED, Spawned(b, 0.6f).color);
        }
        // With a single colour there is nothing to change to, so the rule has to give way and
        // still deliver a piece.
        using var one = new BoardScene(new[] { "." }, colours: new[] { TileColor.GREEN }, start: false);
        for (int i = 0; i < 4; i++) Assert.Equal(TileColor.GREEN, Spawned(one, 0.1f).color);
    }

    [Fact]
    public void A_running_vertical_clear_holds_its_column_and_a_multicolour_holds_the_whole_board()
    {
        using var b = new BoardScene(new[] { "..", "RO" }, start: false);
        // A count above zero marks a clear still running in column 0. Column 1 fills in the same
        // pass, which shows that only the one column is held.
        b.lm.numVerticalInCol[0] = 1;
        b.lm.RefillStep(0.1f);
        Assert.Null(b.lm.GetSquare(0, 0)!.tile);
        Assert.NotNull(b.lm.GetSquare(1, 0)!.tile);
        b.lm.numVerticalInCol[0] = 0;
        b.lm.GetSquare(1, 0)!.tile = null;
        b.lm.numMulticolorsActive = 1;
        // The hold stops the column's clock too, so waiting for a multicolour does not count
        // towards the half second.
        float clock = b.lm.colInfo.timeSinceLastGeneration[0];
        b.lm.RefillStep(0.1f);
        Assert.Null(b.lm.GetSquare(0, 0)!.tile);
        Assert.Null(b.lm.GetSquare(1, 0)!.tile);
        Assert.Equal(clock, b.lm.colInfo.timeSinceLastGeneration[0]);
        b.lm.numMulticolorsActive = 0;
    }

    [Fact]
    public void An_empty_cell_under_a_piece_that_cannot_fall_takes_a_piece_sliding_from_beside_it()
    {
        // No column feeds, so the gap at (1,1) can be filled only from the board: with the piece
        // above it pinned, R slides in diagonally from (0,0).
        using var b = new BoardScene(new[] { "RO", "G.", "BY" }, entries: new[] { false, false }, start: false);
        b.At(1, 0).pieceInfo.canFall = false; // stands in for an obstacle that stays put
        b.lm.RefillStep(0.1f);
        Assert.Equal(b.lm.GetSquare(1, 1), b.At(1, 1).pieceInfo.square);
        Assert.Equal(TileColor.RED, b.At(1, 1).color);
    }

    [Fact]
    public void Owed_drops_never_come_twice_running_from_one_column_nor_from_the_last_exit_unless_too_few_columns_feed()
    {
        var drop = new List<WinningCondition> { new() { goal = GoalType.DROP, num = 2 } };
        var exits = new bool[12]; exits[0] = exits[1] = exits[2] = true;
        using (var b = new BoardScene(new[] { "...", "ROB" }, goals: drop, exits: exits, start: false))
        {
            // Two drops are owed and column 0 was the last exit used, so it gets a normal piece,
            // and columns 1 and 2 get one drop each.
            b.lm.numDropsToCreateNext = 2;
            b.lm.lastExitColDrop = 0;
            b.lm.feedingColumns = 3;
            b.lm.RefillStep(0.1f);
            Assert.Equal(new[] { TileType.NORMAL, TileType.DROP, TileType.DROP }, Enumerable.Range(0, 3).Select(c => b.At(c, 0).tileType).ToArray());
        }

        using var narrow = new BoardScene(new[] { ".", "R" }, goals: new List<WinningCondition> { new() { goal = GoalType.DROP, num = 2 } }, exits: exits, start: false);
        narrow.lm.numDropsToCreateNext = 1;
        // Column 0 is barred on both counts here, yet as the only feeding column it still has to
        // deliver, or the drop could never arrive.
        narrow.lm.lastColDrop = narrow.lm.lastExitColDrop = 0;
        narrow.lm.feedingColumns = 1;
        narrow.lm.RefillStep(0.1f);
        Assert.Equal(TileType.DROP, narrow.At(0, 0).tileType);
    }

    [Fact]
    public void A_drop_level_without_a_drop_on_the_board_still_owes_every_drop()
    {
        // The rows hold no 'd', so all three drops of the goal remain to be created.
        var exits = new bool[12]; exits[0] = exits[1] = exits[2] = true;
        using var b = new BoardScene(new[] { "ROB", "BRO" }, goals: new List<WinningCondition> { new() { goal = GoalType.DROP, num = 3 } }, exits: exits);
        Assert.Equal(0, b.lm.currentDropsOnBoard);
        Assert.Equal(3, b.lm.numDropsToCreateNext);
    }
}
