/*
 * Checks how a level record becomes a starting board: the content of each cell, layers already
 * removed, colour groups, the absence of ready-made matches and the starting cost. Most tests go
 * through BoardBuild.BuildDetached, which reports success and hands out the LevelManager whose
 * squares are then inspected. One sweeps the starter levels over variants and seeds, several build
 * a single-row level with Row, and the rest call AvoidMatches or GenColor directly on a hand-made
 * board. The seed fixes the random picks, so a failing board can be built again.
 */
using Merrowby.Level;
using Merrowby.Tests.Board;

namespace Merrowby.Tests.Level;

public class BoardBuildTests
{
    [Theory]
    [MemberData(nameof(LevelContent.Levels), MemberType = typeof(LevelContent))]
    public void No_starter_board_starts_with_a_match_and_groups_share_one_distinct_colour(int n)
    {
        var li = LevelContent.Starter(n);
        // Four variants with 60 seeds give 240 boards per level. The variant number serves both as
        // the difficulty and as the index into gameBoard.
        for (int v = 0; v < 4; v++)
            for (int seed = 0; seed < 60; seed++)
            {
                Assert.True(BoardBuild.BuildDetached(li, (DifficultyLevel)v, seed, out var lm), $"level {n} variant {v} seed {seed}");
                // Two separate searches: lines of at least three, then squares. A board has to
                // pass both.
                Assert.Empty(lm.GetMatches(FindSeparating.NONE, 3));
                Assert.Empty(lm.CheckTilesInSquares(false));

                // Remembers the first colour seen for each group id; later cells of that group
                // must match it.
                var groupColours = new Dictionary<int, TileColor>();
                var cells = li.gameBoard![v];
                for (int i = 0; i < cells.Length; i++)
                {
                    var t = lm.squaresArray[i].tile;
                    // Obstacles, drops and triggers are skipped, as the colour rules below concern
                    // normal pieces only.
                    if (t == null || t.tileType != TileType.NORMAL) continue;
                    Assert.Contains(t.color, lm.colorsAllowed);
                    // An id of -1 means the cell is in no group. Only then does its own fixed
                    // colour have to hold, because a group's colour takes precedence.
                    if (cells[i].tileColor != TileColor.NONE && cells[i].tileId == -1) Assert.Equal(cells[i].tileColor, t.color);
                    if (cells[i].tileId < 0) continue;
                    if (groupColours.TryGetValue(cells[i].tileId, out var c)) Assert.Equal(c, t.color);
                    else groupColours[cells[i].tileId] = t.color;
                }
                // As many distinct colours as groups means that no two groups ended up with the
                // same one.
                Assert.Equal(groupColours.Count, groupColours.Values.Distinct().Count());
            }
    }

    /// <summary>
    /// Makes a one-row level out of the given cells. All four difficulty variants get the same
    /// layout but new cell objects, and the column count and entry flags are sized to match.
    /// </summary>
    private static LevelInfo Row(params SquareBlocks[] cells)
    {
        var li = LevelContent.Fixture("minimal.json");
        li.maxCols = cells.Length;
        li.colIsEntry = Enumerable.Repeat(true, cells.Length).ToArray();
        li.gameBoard = Enumerable.Range(0, 4).Select(_ => cells.Select(c => new SquareBlocks(c)).ToArray()).ToArray();
        return li;
    }

    [Fact]
    public void Each_cell_gets_the_content_its_record_asks_for_in_order_of_precedence()
    {
        // The first cell asks for everything at once, and the following ones drop the strongest
        // request in turn. What each receives shows the order: obstacle, drop, trigger, colour
        // group, fixed colour, then a free draw.
        var everything = new SquareBlocks { exists = true, obstacleId = 2, isDrop = true, triggerId = 0, tileId = 0, tileColor = TileColor.BLUE };
        var li = Row(
            everything,
            new SquareBlocks { exists = true, isDrop = true, triggerId = 0, tileId = 0, tileColor = TileColor.BLUE },
            new SquareBlocks { exists = true, triggerId = 3, tileId = 0, tileColor = TileColor.BLUE },
            new SquareBlocks { exists = true, tileId = 1, tileColor = TileColor.BLUE },
            new SquareBlocks { exists = true, tileColor = TileColor.BLUE },
            new SquareBlocks { exists = true },
            new SquareBlocks { exists = true, isEmpty = true, boardPieceId = 0 },
            new SquareBlocks { exists = false, boardPieceId = 3 });
        li.colorsAllowed = new List<TileColor> { TileColor.RED, TileColor.BLUE, TileColor.GREEN, TileColor.YELLOW };
        Assert.True(BoardBuild.BuildDetached(li, DifficultyLevel.NORMAL, 7, out var lm));
        var s = lm.squaresArray;
        Assert.Equal((TileType.OBSTACLE, ObstacleType.COFFEE), (s[0].tile!.tileType, s[0].tile!.obstacleType));
        Assert.Equal(TileType.DROP, s[1].tile!.tileType);
        Assert.Equal((TileType.TRIGGER, TriggerType.BEE), (s[2].tile!.tileType, s[2].tile!.triggerType));
        Assert.True(s[3].tile!.lockedColor);
        // The cell also asks for blue, but its group decides the colour, and that colour is
        // locked.
        Assert.Equal(lm.tileIdColors[1], s[3].tile!.color);
        Assert.Equal(TileColor.BLUE, s[4].tile!.color);
        Assert.False(s[5].tile!.lockedColor);
        // An empty cell gets no piece but keeps its board piece. The next assertions show that
        // even a cell that does not exist can carry a decorative one.
        Assert.Null(s[6].tile);
        Assert.Equal(BoardPieceType.DESTRUCTIBLE, s[6].boardPiece!.bpType);
        Assert.Null(s[7].tile);
        Assert.Equal(BoardPieceType.DECORATIVE, s[7].boardPiece!.bpType);
        // Cells 0 and 1 are both marked as drops, but cell 0 became an obstacle, so only one drop
        // is counted.
        Assert.Equal(1, lm.currentDropsOnBoard);
    }

    [Fact]
    public void Layers_already_removed_at_start_are_taken_off()
    {
        // The layer values count what is already gone, not what is left: 1 turns the obstacle into
        // its half sprite and takes one layer off the blocker and off the board piece.
        var li = Row(
            new SquareBlocks { exists = true, obstacleId = 4, obstacleLayer = 1 },
            new SquareBlocks { exists = true, blockersIds = { BlockerType.PALE }, blockersLayers = { 1 } },
            new SquareBlocks { exists = true, boardPieceId = 0, boardPieceLayer = 1 });
        Assert.True(BoardBuild.BuildDetached(li, DifficultyLevel.NORMAL, 1, out var lm));
        Assert.Equal(BoardSprites.HalfAvocado, lm.squaresArray[0].tile!.sprRenderer.sprite);
        Assert.Equal(2, lm.squaresArray[1].tile!.blockers[0].layersInfo.Count);
        Assert.Single(lm.squaresArray[2].boardPiece!.layersSprite);
    }

    [Fact]
    public void Two_ropes_on_one_piece_cross()
    {
        var li = Row(new SquareBlocks { exists = true, blockersIds = { BlockerType.ROPE, BlockerType.ROPE }, blockersLayers = { 0, 0 } },
            new SquareBlocks { exists = true }, new SquareBlocks { exists = true });
        Assert.True(BoardBuild.BuildDetached(li, DifficultyLevel.NORMAL, 1, out var lm));
        var tile = lm.squaresArray[0].tile!;
        var (first, second) = (tile.blockers[0], tile.blockers[1]);
        Assert.False(first.sprRenderer.flipX);
        Assert.True(second.sprRenderer.flipX);
        // The ropes are shifted 0.06 to either side of the piece and the second is mirrored, which
        // makes them cross. The second is also 0.06 lower and sorted one below the first, so the
        // first is drawn over it.
        Assert.Equal(tile.localPosition.X - 0.06f, first.localPosition.X, 4);
        Assert.Equal(tile.localPosition.X + 0.06f, second.localPosition.X, 4);
        Assert.Equal(tile.localPosition.Y - 0.06f, second.localPosition.Y, 4);
        Assert.Equal((10, 9), (first.sprRenderer.sortingOrder, second.sprRenderer.sortingOrder));
    }

    [Fact]
    public void A_free_line_at_start_is_recoloured_one_two_and_three_colours_on()
    {
        var lm = TestBoard.FromRows("RRR");
        // The order of this list matters: from red, one step on is blue, two is green and three is
        // yellow, hence BGY.
        lm.colorsAllowed = new List<TileColor> { TileColor.RED, TileColor.BLUE, TileColor.GREEN, TileColor.YELLOW };
        Assert.True(lm.AvoidMatches());
        Assert.Equal(new[] { "BGY" }, lm.Rows());
        Assert.Equal(0.2f, lm.delayToDetectMatch);
    }

    [Fact]
    public void A_match_of_locked_colours_ends_in_a_refusal_not_a_hang()
    {
        var lm = TestBoard.FromRows("RRR");
        // With each piece locked to red nothing may be recoloured, so AvoidMatches has to give up
        // and return false.
        foreach (var s in lm.squaresArray) { s.tile!.lockedColor = true; s.tile.desiredColor = TileColor.RED; }
        Assert.False(lm.AvoidMatches());

        // The same dead end reached from a level record: three fixed reds in a row match whatever
        // the seed, so the build is refused.
        var li = Row(new SquareBlocks { exists = true, tileColor = TileColor.RED }, new SquareBlocks { exists = true, tileColor = TileColor.RED },
            new SquareBlocks { exists = true, tileColor = TileColor.RED });
        Assert.False(BoardBuild.TryBuildDetached(li, DifficultyLevel.NORMAL, 3));
    }

    [Fact]
    public void Colour_groups_never_share_a_colour_and_the_walk_is_bounded()
    {
        var lm = new LevelManager { colorsAllowed = new List<TileColor> { TileColor.RED, TileColor.BLUE, TileColor.GREEN, TileColor.YELLOW } };
        for (int seed = 0; seed < 40; seed++)
            using (BoardRandom.Use(seed))
            {
                // NONE marks a group without a colour yet. Each pick is stored before the next
                // one, because GenColor avoids the colours already in this array; with four
                // colours for three groups one is left each time.
                lm.tileIdColors = new[] { TileColor.NONE, TileColor.NONE, TileColor.NONE };
                for (int g = 0; g < 3; g++) lm.tileIdColors[g] = lm.GenColor();
                Assert.Equal(3, lm.tileIdColors.Distinct().Count());
                Assert.DoesNotContain(TileColor.NONE, lm.tileIdColors);
            }
        lm.colorsAllowed = new List<TileColor> { TileColor.RED, TileColor.BLUE };
        // Both allowed colours are taken, so the third group has to repeat one.
        lm.tileIdColors = new[] { TileColor.RED, TileColor.BLUE, TileColor.NONE };
        Assert.Contains(lm.GenColor(), lm.colorsAllowed); // no colour left: an answer, not an endless walk
    }

    [Fact]
    public void The_board_start_cost_counts_cells_extra_layers_and_covers()
    {
        // The third cell does not exist and adds nothing, which leaves 2 + 1 + 2 = 5.
        var li = Row(new SquareBlocks { exists = true, obstacleId = 4 }, new SquareBlocks { exists = true, blockersIds = { BlockerType.JAR }, blockersLayers = { 0 } },
            new SquareBlocks { exists = false });
        Assert.True(BoardBuild.BuildDetached(li, DifficultyLevel.NORMAL, 1, out var lm));
        // cells 2; avocado 2 layers -> +1; normal piece 1 layer -> +0, its jar +2
        Assert.Equal(5, lm.initialTilesCost);
    }
}
