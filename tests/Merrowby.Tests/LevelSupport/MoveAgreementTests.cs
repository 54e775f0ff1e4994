/*
 * Compares MoveFinder.HasSwap with a brute-force answer on generated starter boards and on random
 * small ones; the starter boards also go through the AI's hint search. Oracle walks the
 * neighbouring pairs, Try makes one swap on the model and takes it back, and Forms looks for a
 * line or a square through a swapped cell. The board must come out of Oracle unchanged, because
 * the finder then reads the same one.
 */
using Merrowby.Level;
using Merrowby.Tests.Board;
using Merrowby.Tests.Level;

namespace Merrowby.Tests.LevelSupport;

/// <summary>The finder against a plain oracle that makes every swap and looks for a line or a 2x2: if the two ever
/// drift apart, the reshuffle, the level check and the hint would disagree about a dead board.</summary>
public class MoveAgreementTests
{
    [Fact]
    public void The_finder_and_a_swap_everything_oracle_agree_on_start_boards_of_every_starter_level()
    {
        int boards = 0;
        foreach (int n in LevelContent.StarterLevels())
        {
            var li = LevelContent.Starter(n);
            for (int v = 0; v < 3; v++)
                for (int seed = 1; seed <= 80; seed++)
                {
                    // A seed that yields no board is skipped, so the count at the end guards
                    // against passing with hardly anything compared.
                    if (!BoardBuild.BuildDetached(li, (DifficultyLevel)v, seed, out var lm)) continue;
                    boards++;
                    Assert.True(Oracle(lm) == MoveFinder.HasSwap(lm), $"level {n} variant {v} seed {seed}\n{string.Join("\n", lm.Rows())}");
                    using (BoardRandom.Use(seed)) Assert.Equal(Oracle(lm), AI.Detached(lm).CheckPossibleCombines());
                }
        }
        Assert.True(boards > 1000, $"only {boards} boards were built");
    }

    [Fact]
    public void They_agree_on_random_small_boards_with_holes_walls_and_empty_cells()
    {
        // The fixed seed makes a failing board repeatable.
        var rng = new Random(11);
        int dead = 0, live = 0;
        for (int i = 0; i < 4000; i++)
        {
            int rows = rng.Next(3, 7), cols = rng.Next(3, 7);
            var cells = new string[rows];
            for (int r = 0; r < rows; r++)
                cells[r] = new string(Enumerable.Range(0, cols).Select(_ => "RGBRGBRGB#."[rng.Next(11)]).ToArray());
            var lm = TestBoard.FromRows(cells);
            // Boards that already hold a match are left out, so both sides judge a settled board.
            if (HasMatch(lm)) continue;
            // Up to three walls are drawn. A side wall drawn in the last column falls through to a
            // wall below the cell, and in the last row that one is dropped too.
            for (int w = rng.Next(0, 4); w > 0; w--)
            {
                int r = rng.Next(rows), c = rng.Next(cols);
                if (rng.Next(2) == 0 && c + 1 < cols) lm.barriers.Add(new Barrier(r, r, c, c + 1));
                else if (r + 1 < rows) lm.barriers.Add(new Barrier(r, r + 1, c, c));
            }
            bool expected = Oracle(lm);
            if (expected) live++; else dead++;
            Assert.True(expected == MoveFinder.HasSwap(lm), string.Join("\n", lm.Rows()));
        }
        // Agreement means little if nearly all boards give one answer, so both kinds must be well
        // represented.
        Assert.True(dead > 100 && live > 100, $"{dead} dead and {live} live boards");
    }

    /// <summary>Every swap of two neighbours a player could make, tried on the model.</summary>
    internal static bool Oracle(LevelManager lm)
    {
        for (int r = 0; r < lm.maxRows; r++)
            for (int c = 0; c < lm.maxCols; c++)
            {
                // Looking only right and down tries each neighbouring pair once.
                var a = lm.GetSquare(c, r, false)!;
                if (Try(lm, a, lm.GetSquare(c + 1, r, false)) || Try(lm, a, lm.GetSquare(c, r + 1, false))) return true;
            }
        return false;
    }

    private static bool Try(LevelManager lm, Square a, Square? b)
    {
        // A wall between the cells is left to CanSwap; the checks after it allow one empty cell
        // but not two, and refuse equal plain colours, whose swap changes nothing.
        if (b == null || !a.exists || !b.exists || a.dragBlocked || b.dragBlocked || !lm.CanSwap(a, b)) return false;
        Tile? ta = a.tile, tb = b.tile;
        if (ta == null && tb == null) return false;
        if ((ta != null && !ta.CanBeDragged()) || (tb != null && !tb.CanBeDragged())) return false;
        if (ta != null && tb != null && ta.tileType == TileType.NORMAL && tb.tileType == TileType.NORMAL && ta.color == tb.color) return false;
        a.tile = tb; b.tile = ta;
        bool made = Forms(lm, a) || Forms(lm, b);
        // Put back before returning, whether or not a match was made.
        a.tile = ta; b.tile = tb;
        return made;
    }

    private static bool Same(LevelManager lm, int c, int r, TileColor colour) =>
        lm.GetSquare(c, r, false) is { exists: true, tile: { tileType: TileType.NORMAL } t } && t.CanMatch() && t.color == colour;

    private static bool Forms(LevelManager lm, Square s)
    {
        if (s.tile is not { tileType: TileType.NORMAL } t || !t.CanMatch()) return false;
        var k = t.color;
        int c = s.col, r = s.row;
        int Run(int dc, int dr) { int n = 0; while (Same(lm, c + dc * (n + 1), r + dr * (n + 1), k)) n++; return n; }
        // Run leaves out the cell itself, so two neighbours make a line of three: in R.RR, the
        // first R moved to column 1 counts 0 left and 2 right.
        if (Run(-1, 0) + Run(1, 0) >= 2 || Run(0, -1) + Run(0, 1) >= 2) return true;
        // Each diagonal picks one of the four 2x2 squares that contain the cell.
        foreach (var (dc, dr) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            if (Same(lm, c + dc, r, k) && Same(lm, c, r + dr, k) && Same(lm, c + dc, r + dr, k)) return true;
        return false;
    }

    private static bool HasMatch(LevelManager lm)
    {
        foreach (var s in lm.squaresArray) if (Forms(lm, s)) return true;
        return false;
    }
}
