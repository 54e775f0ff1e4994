/*
 * Checks how LevelManager builds the board's frame, tablecloth and honey out of named pieces.
 * Tests write small boards as rows of characters, call a draw method and compare sorted piece
 * names, which for the frame include the cell worked out from each piece's position. Local redraws
 * are compared with a fresh board drawn in full, so a neighbour left stale makes them fail. The
 * last test draws inside a scene, where pieces become objects under the game field and a redraw
 * reuses them.
 */
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Tests.Board;

namespace Merrowby.Tests.LevelEnd;

// The scene test builds a level controller, which reads the shared preferences on start.
public class BoardDrawingTests
{
    // '.' a cell, '#' a hole, 'c' a cell under tablecloth, 'h' a honey cell.
    private static LevelManager Board(params string[] rows)
    {
        // Cloth and honey letters become plain cells first, so FromRows sees only cells and holes.
        // The loops below then go back to the untouched rows and lay cloth or honey at the same
        // column and row.
        var lm = TestBoard.FromRows(rows.Select(r => r.Replace('c', '.').Replace('h', '.')).ToArray());
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < rows[r].Length; c++)
            {
                var sq = lm.GetSquare(c, r)!;
                if (rows[r][c] == 'c') sq.boardPiece = new BoardPiece { bpType = BoardPieceType.EXTENDABLE, square = sq };
                if (rows[r][c] == 'h') SetHoney(sq, true);
            }
        return lm;
    }

    /// <summary>
    /// Honey fills the square's tile slot, so taking it away leaves the square with no tile. Cloth
    /// sits in boardPiece instead, and neither overwrites the other.
    /// </summary>
    private static void SetHoney(Square sq, bool honey) =>
        sq.tile = honey ? new Tile { tileType = TileType.OBSTACLE, obstacleType = ObstacleType.HONEY, pieceInfo = { square = sq } } : null;

    /// <summary>
    /// Turns a position back into a cell. Y grows upwards while rows count downwards, so the row is
    /// the first square's Y minus the piece's: a piece two square heights below the first square is
    /// in row 2. Rounding absorbs float error. placedAt does not include the template's offset,
    /// which would otherwise shift the result.
    /// </summary>
    private static (int col, int row) CellOf(LevelManager lm, DrawnBoardPiece d) =>
        ((int)MathF.Round((d.placedAt.X - lm.firstSquarePosition.X) / lm.squareWidth), (int)MathF.Round((lm.firstSquarePosition.Y - d.placedAt.Y) / lm.squareHeight));

    /// <summary>
    /// Sorting makes the comparison independent of drawing order, while repeats stay in the list,
    /// so a piece drawn twice in one cell still fails an equality check.
    /// </summary>
    private static List<string> Outline(LevelManager lm) => lm.outlinePieces.Select(d => $"{d.name}@{CellOf(lm, d)}").OrderBy(s => s).ToList();

    private static List<string> Names(IEnumerable<DrawnBoardPiece> pieces) => pieces.Select(d => d.name).OrderBy(s => s).ToList();

    [Fact]
    public void An_isolated_cell_gets_four_borders_four_outer_corners_and_eight_shadows()
    {
        var lm = Board("#####", "##.##", "#####");
        lm.GenerateOutline();
        // The only cell is at column 2, row 1, with holes on all eight sides, so the 8 frame
        // pieces and 8 shadows all belong to that one cell.
        var expected = new[]
        {
            "outTopMediumBorder", "outTopLeftBorder", "outTopRightBorder", "outLeftBorder", "outBottomLeftBorder",
            "outBottomMediumBorder", "outBottomRightBorder", "outRightBorder",
            "shadowLC", "shadowTL", "shadowTC", "shadowTR", "shadowRC", "shadowBR", "shadowBC", "shadowBL",
        }.Select(n => $"{n}@(2, 1)").OrderBy(s => s).ToList();
        Assert.Equal(expected, Outline(lm));
    }

    [Fact]
    public void An_open_left_below_a_present_corner_puts_the_inner_corner_in_the_missing_cell()
    {
        // Only (0, 1) is a hole. The inner corner is placed in that hole and not in (1, 1), the
        // cell whose left side is open.
        var lm = Board("..", "#.");
        lm.GenerateOutline();
        var outline = Outline(lm);
        Assert.Contains("inTopRightBorder@(0, 1)", outline);
        Assert.DoesNotContain(outline, p => p.StartsWith("inTopRightBorder@(1, 1)", StringComparison.Ordinal));
    }

    // Outer corners counted by the frame's convex corners, inner corners by its concave ones; where two cells
    // only touch at a corner the frame crosses itself and that corner takes two inner pieces.
    [Theory]
    [InlineData(4, 0, ".")]
    [InlineData(4, 0, "...", "...", "...")]
    [InlineData(5, 1, "..", ".#")]
    [InlineData(4, 4, "...", ".#.", "...")]
    [InlineData(8, 4, "#.#", "...", "#.#")]
    [InlineData(6, 2, ".#.", "...")]
    [InlineData(6, 2, ".#", "#.")]
    [InlineData(6, 2, "...", ".#.", ".#.")]
    public void The_frame_follows_the_outline_around_holes(int outer, int inner, params string[] rows)
    {
        // Two cells touching at a corner (".#", "#.") show the count: each keeps three free convex
        // corners, giving 6 outer pieces, and the shared point takes 2 inner ones. A single hole
        // in a 3 by 3 block gives 4 outer corners around the block and 4 inner ones around the
        // hole.
        var lm = Board(rows);
        lm.GenerateOutline();
        var pieces = lm.outlinePieces.Select(d => (d.name, cell: CellOf(lm, d))).ToList();
        // Coordinates outside the board must count as absent just as holes do, since the side
        // count below looks one step past each edge.
        bool Present((int c, int r) p) => Square.Exist(lm.GetSquare(p.c, p.r));

        Assert.Equal(outer, pieces.Count(p => p.name is "outTopLeftBorder" or "outTopRightBorder" or "outBottomLeftBorder" or "outBottomRightBorder"));
        Assert.Equal(inner, pieces.Count(p => p.name.StartsWith("in", StringComparison.Ordinal)));
        // No name may appear twice in the same cell. Where the frame crosses itself, the two inner
        // pieces therefore have to differ in name or in cell.
        Assert.Equal(pieces.Count, pieces.Distinct().Count());
        foreach (var p in pieces)
            Assert.True(p.name.StartsWith("in", StringComparison.Ordinal) ? !Present(p.cell) : Present(p.cell), $"{p.name} at {p.cell}");
        // Each open side of each cell has exactly one straight border.
        int openSides = 0;
        // Counts the sides from the board itself, independently of the drawing. For the 3 by 3
        // block with a hole in the middle that is 12 outer sides plus 4 around the hole, so 16
        // straight borders.
        foreach (var sq in lm.squaresArray.Where(s => s.exists))
            foreach (var (dc, dr) in new[] { (0, -1), (-1, 0), (0, 1), (1, 0) })
                if (!Present((sq.col + dc, sq.row + dr))) openSides++;
        Assert.Equal(openSides, pieces.Count(p => p.name is "outTopMediumBorder" or "outBottomMediumBorder" or "outLeftBorder" or "outRightBorder"));
    }

    [Fact]
    public void A_covered_block_gets_its_inside_borders_ends_and_concave_corners()
    {
        var lm = Board(".....", ".ccc.", ".ccc.", ".ccc.", ".....");
        lm.DrawTablecloth(lm.squaresArray);

        // The centre has cloth on all eight sides, so it takes the nine inner pieces and no
        // border.
        var centre = Names(lm.TableclothPieces(lm.GetSquare(2, 2)!));
        Assert.Equal(new[] { "innerTC_BL", "innerTC_BM", "innerTC_BR", "innerTC_ML", "innerTC_MM", "innerTC_MR", "innerTC_TL", "innerTC_TM", "innerTC_TR" }, centre);

        // This corner has cloth only to its right, below it and diagonally between them. Four
        // inner pieces cover that part, and the other five are borders.
        var topLeft = Names(lm.TableclothPieces(lm.GetSquare(1, 1)!));
        Assert.Equal(new[] { "innerTC_MM", "innerTC_BM", "innerTC_BR", "innerTC_MR", "TCOutBorder_TM", "TCOutBorder_ML", "TCOutBorder_TL",
            "TCOutBorderStraight_TRUP", "TCOutBorderStraight_BLLEFT" }.OrderBy(s => s), topLeft);

        // Around a convex block no uncovered cell sits between two covered sides.
        Assert.All(lm.squaresArray.Where(s => !s.HasExtendableBoardPiece()), s => Assert.Empty(lm.TableclothPieces(s)));
    }

    [Fact]
    public void An_uncovered_cell_between_cloth_above_and_to_its_left_gets_the_concave_corner()
    {
        var lm = Board(".c", "c.");
        lm.DrawTablecloth(lm.squaresArray);
        // Cloth lies at (1, 0) and (0, 1). Cell (1, 1) therefore has it above and to the left, and
        // (0, 0) has it to the right and below, so each gets the opposite corner piece.
        Assert.Equal(new[] { "TCInBorder_TL" }, Names(lm.TableclothPieces(lm.GetSquare(1, 1)!)));
        Assert.Equal(new[] { "TCInBorder_BR" }, Names(lm.TableclothPieces(lm.GetSquare(0, 0)!)));
    }

    /// <summary>
    /// Keyed by column and row because the two boards being compared hold different Square objects.
    /// </summary>
    private static Dictionary<(int, int), List<string>> Drawn(LevelManager lm, Func<Square, IReadOnlyList<DrawnBoardPiece>> of) =>
        lm.squaresArray.ToDictionary(s => (s.col, s.row), s => Names(of(s)));

    [Fact]
    public void Cloth_spread_redrawn_locally_looks_as_a_full_redraw_would()
    {
        string[] rows = { "#....", ".cc..", ".c...", "..c.#", "....." };
        var local = Board(rows);
        local.DrawTablecloth(local.squaresArray);
        // The cloth builds up on the same local board from step to step, so an error left by one
        // redraw would carry into the later comparisons. Each new piece is put on its square
        // before the redraw is called.
        foreach (var (c, r) in new[] { (3, 1), (2, 2), (0, 3), (1, 3), (3, 3) })
        {
            var sq = local.GetSquare(c, r)!;
            sq.boardPiece = new BoardPiece { bpType = BoardPieceType.EXTENDABLE, square = sq };
            local.RedrawTableclothAround(sq);

            var full = Board(rows);
            foreach (var s in local.squaresArray.Where(s => s.HasExtendableBoardPiece()))
                full.GetSquare(s.col, s.row)!.boardPiece = new BoardPiece { bpType = BoardPieceType.EXTENDABLE };
            full.DrawTablecloth(full.squaresArray);
            // Compares the whole board, so a stale piece outside the redrawn area fails as well.
            Assert.Equal(Drawn(full, full.TableclothPieces), Drawn(local, local.TableclothPieces));
        }
    }

    [Fact]
    public void Removing_the_corner_of_a_honey_block_redraws_its_neighbours_and_leaves_a_concave_corner()
    {
        var lm = Board("hh.", "hh.", "...");
        lm.DrawHoney(lm.squaresArray);
        var first = lm.GetSquare(0, 0)!;
        // Names copies the names into new lists, so the redraw below cannot change this snapshot.
        var before = lm.squaresArray.ToDictionary(s => s, s => Names(lm.HoneyPieces(s)));

        SetHoney(first, false);
        lm.UpdateHoney(first);

        // The emptied corner still has honey to its right and below it, which leaves it a single
        // inner corner piece.
        Assert.Equal(new[] { "bottomRightInnerHoney" }, Names(lm.HoneyPieces(first)));
        // The first two cells share a side with the removed one and their column and row add up to
        // 1. The last, (1, 1), touches it only diagonally.
        foreach (var (c, r) in new[] { (1, 0), (0, 1), (1, 1) })
        {
            var sq = lm.GetSquare(c, r)!;
            Assert.NotEmpty(lm.HoneyPieces(sq));
            // The diagonal cell keeps its look: its sides still have honey.
            if (c + r == 1) Assert.NotEqual(before[sq], Names(lm.HoneyPieces(sq)));
            else Assert.Equal(before[sq], Names(lm.HoneyPieces(sq)));
        }

        // These rows are the starting block without its top left cell, so a full draw of them
        // shows what the local update must have produced.
        var full = Board(".h.", "hh.", "...");
        full.DrawHoney(full.squaresArray);
        Assert.Equal(Drawn(full, full.HoneyPieces), Drawn(lm, lm.HoneyPieces));
    }

    [Fact]
    public void Honey_spread_and_removal_redrawn_locally_look_as_a_full_redraw_would()
    {
        string[] rows = { "h....", ".hh..", "..h..", "....." };
        var local = Board(rows);
        local.DrawHoney(local.squaresArray);
        // Each step is column, row and whether honey is added or removed. Growth and removal are
        // mixed on one board: (2, 1) goes after (3, 2) has been added, and (0, 0) goes while its
        // neighbour (1, 0) keeps its honey.
        var steps = new[] { (1, 0, true), (3, 2, true), (2, 1, false), (0, 0, false), (2, 3, true), (1, 2, true) };
        foreach (var (c, r, grow) in steps)
        {
            var sq = local.GetSquare(c, r)!;
            SetHoney(sq, grow);
            local.UpdateHoney(sq);

            // The starting honey is wiped from the rows because a step may have removed some of
            // it. What the local board holds now is then copied over.
            var full = Board(rows.Select(x => x.Replace('h', '.')).ToArray());
            foreach (var s in local.squaresArray.Where(local.HasHoney)) SetHoney(full.GetSquare(s.col, s.row)!, true);
            full.DrawHoney(full.squaresArray);
            Assert.Equal(Drawn(full, full.HoneyPieces), Drawn(local, local.HoneyPieces));
        }
    }

    [Fact]
    public void Every_template_draws_a_sprite_of_its_own()
    {
        foreach (var t in BoardDrawingArt.All)
        {
            var sprite = ArtCatalogue.Get(t.sprite);
            Assert.NotNull(sprite);
            // A non-null result is not enough, as a sprite carrying the missing name would pass
            // the check above.
            Assert.NotEqual(ArtCatalogue.MissingName, sprite!.name);
        }
    }

    [Fact]
    public void In_a_scene_pieces_are_objects_under_the_board_and_redraws_reuse_pooled_ones()
    {
        GameStatics.Own();
        Merrowby.Platform.Storage.Prefs.Use(new Merrowby.Platform.Storage.PreferenceStore()); // no test level left set by another test
        var host = HeadlessHost.Create();
        var root = new SceneObject("LevelManager");
        var field = new SceneObject("GameField", root.transform);
        var lm = root.AddComponent<LevelManager>();
        lm.GameField = field.transform;
        // The squares are prepared on a board without a scene and then handed to the scene's
        // controller. Their board reference has to move too, or they would still point at the
        // model.
        var model = Board("....", ".cc.", ".hh.", "....");
        lm.maxCols = model.maxCols;
        lm.maxRows = model.maxRows;
        lm.squaresArray = model.squaresArray;
        foreach (var s in lm.squaresArray) s.board = lm;
        // Needs the columns, rows and squares set above, and has to run before the drawing, since
        // cell positions are measured from the first square.
        lm.ComputeFirstSquarePosition();
        host.Step();

        lm.GenerateOutline();
        lm.DrawTablecloth(lm.squaresArray);
        lm.DrawHoney(lm.squaresArray);
        Assert.All(lm.outlinePieces, d => Assert.Equal(field.transform, d.obj!.transform.parent));
        var cell = lm.GetSquare(1, 1)!;
        Assert.Equal(lm.TableclothPieces(cell).Count, cell.tableCloth.Count);
        var first = lm.TableclothPieces(cell)[0];
        // The object stands at the cell position plus the template's own offset, while placedAt
        // keeps the bare cell position.
        Assert.Equal(first.placedAt + first.template.offset, first.obj!.transform.localPosition);
        Assert.Equal(first.template.sprite, first.obj.GetComponent<SpriteRenderer>()!.spriteName);

        // A redraw of the same cloth takes the very objects it gave back.
        var objectsBefore = lm.squaresArray.SelectMany(s => s.tableCloth).ToHashSet();
        // The set above was collected before this call because the redraw refills the tableCloth
        // lists. Reused objects must also be active again, which the check on activeSelf covers.
        lm.RedrawTableclothAround(cell);
        var objectsAfter = lm.squaresArray.SelectMany(s => s.tableCloth).ToList();
        Assert.Equal(objectsBefore.Count, objectsAfter.Count);
        Assert.All(objectsAfter, o => { Assert.Contains(o, objectsBefore); Assert.True(o.activeSelf); });
        Assert.Equal(lm.HoneyPieces(lm.GetSquare(1, 2)!).Count, lm.GetSquare(1, 2)!.honeyTiles.Count);
    }
}
