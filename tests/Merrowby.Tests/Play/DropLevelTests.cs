/*
 * Plays level 5 from start to finish with a simple greedy player and expects it to win by bringing
 * the drops out. PlayHarness lists the ordinary swaps, SpecialSwaps adds those that set off a
 * special, and UnderDrops scores both kinds and picks one. The test drags that swap, lets the
 * board settle and repeats until the moves run out or play ends.
 */
namespace Merrowby.Tests.Play;

public class DropLevelTests
{
    /// <summary>Swaps of a ready special with a neighbouring normal piece, with the cells its effect takes where it lands.</summary>
    private static IEnumerable<(int, int, int, int, List<Square>)> SpecialSwaps(PlayHarness h)
    {
        var lm = h.lm;
        foreach (var s in lm.squaresArray)
        {
            // Pieces that are covered or not yet at rest are passed over, here and for the
            // neighbour, since dragging them could not be relied on to swap.
            if (s?.tile is not { } t || !t.IsTrigger() || t.blockers.Count > 0 || !Tile.IsReadyForSwitching(t)) continue;
            foreach (var (dc, dr) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                var n = lm.GetSquare(s.col + dc, s.row + dr, false);
                if (n?.tile is not { tileType: TileType.NORMAL } o || o.blockers.Count > 0 || !Tile.IsReadyForSwitching(o) || !lm.CanSwap(s, n)) continue;
                var cells = new List<Square>();
                foreach (var q in lm.squaresArray)
                {
                    if (q == null || !q.exists) continue;
                    // The effect is measured from the neighbour's cell, where the special lands.
                    // The bomb's reach is a diamond of up to 13 cells; a kind not listed counts
                    // only its landing cell.
                    bool hit = t.triggerType switch
                    {
                        TriggerType.VERTICAL => q.col == n.col,
                        TriggerType.HORIZONTAL => q.row == n.row,
                        TriggerType.BOMB => Math.Abs(q.col - n.col) + Math.Abs(q.row - n.row) <= 2,
                        _ => q == n,
                    };
                    if (hit) cells.Add(q);
                }
                yield return (s.col, s.row, dc, dr, cells);
            }
        }
    }

    /// <summary>A player who keeps clearing cells under the drops: the move that takes the most cells below a
    /// drop in its column; any line when none does.</summary>
    private static (int, int, int, int)? UnderDrops(PlayHarness h)
    {
        var drops = h.lm.GetAllDrops();
        (int, int, int, int)? best = null;
        // Starts below zero so that even a line scoring 0, one lying wholly in row 0 with no drop
        // above it, is accepted.
        float bestScore = -1f;
        foreach (var (c, r, dc, dr, line) in h.Swaps().Concat(SpecialSwaps(h)))
        {
            float score = 0f;
            foreach (var cell in line)
            {
                // Three cells in rows 4, 5 and 6 below one drop score 3 + 0.15 = 3.15, while a
                // flat line in row 8 under no drop scores 0.24.
                score += cell.row * 0.01f; // otherwise low lines, which stir the pieces near the drops
                foreach (var d in drops)
                    if (cell.col == d.col && cell.row > d.row) score += 1f;
            }
            // The strict comparison keeps the first of equal moves, so a given seed and board lead
            // to the same choice.
            if (score > bestScore) { bestScore = score; best = (c, r, dc, dr); }
        }
        return best;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Level_5_is_won_by_bringing_its_drops_down_to_the_exits(int seed)
    {
        using var h = new PlayHarness(5, seed);
        Assert.True(h.StepUntilCalm(), "the start board never settled");
        var goal = h.lm.winningConditions[0];
        Assert.Equal(GoalType.DROP, goal.goal);
        while (h.lm.gameState == GameState.Playing && h.lm.remainingMovs > 0)
        {
            var swap = UnderDrops(h);
            // Null means that neither kind of swap exists on the settled board.
            Assert.NotNull(swap);
            var (c, r, dc, dr) = swap!.Value;
            h.Drag(c, r, dc, dr);
            h.StepUntilCalm(1200);
        }
        // The last move may leave drops still falling, so the result is read only once the level
        // has declared it.
        Assert.True(h.host.StepUntil(() => h.lm.win || h.lm.lose, 600), "the level never ended");
        Assert.True(h.lm.win, $"{goal.num - goal.pending} of {goal.num} drops out with {h.lm.remainingMovs} moves left");
        Assert.Equal(0, goal.pending);
    }
}
