/*
 * Plays the starter levels with seeded random input and checks the board's bookkeeping as it goes.
 * Soak opens one fresh board after another until enough swaps are made; after each drag Settle
 * steps the host and runs Invariants, which must hold on any frame. CalmInvariants is stricter and
 * holds only on a settled board still in play, so callers test gameState first. A second test
 * mixes swaps with straw and hammer taps. Harness and random seeds derive from the level and
 * attempt, so a failing run's input can be repeated.
 */
namespace Merrowby.Tests.Play;

/// <summary>Random legal swaps on every starter level, with the board's invariants checked every frame.</summary>
public class SoakTests
{
    public static IEnumerable<object[]> Levels() => Enumerable.Range(1, 12).Select(n => new object[] { n });

    /// <summary>Ten times the usual soak, run only with MERROWBY_LONG_SOAK=1 (it takes minutes).</summary>
    private static bool LongSoak => Environment.GetEnvironmentVariable("MERROWBY_LONG_SOAK") == "1";

    [Theory]
    [MemberData(nameof(Levels))]
    public void Random_swaps_keep_the_board_whole(int level) => Soak(level, moveTarget: 250, attempts: 60);

    [SkippableTheory]
    [MemberData(nameof(Levels))]
    public void Random_swaps_keep_the_board_whole_over_a_long_soak(int level)
    {
        Skip.IfNot(LongSoak, "set MERROWBY_LONG_SOAK=1 to run the long soak");
        Soak(level, moveTarget: 2500, attempts: 600);
    }

    private static void Soak(int level, int moveTarget, int attempts)
    {
        int moves = 0;
        // The move count carries over from board to board, since a board ends on a win, a loss or
        // when no swap is found. 250 moves in 60 attempts needs a little over four moves a board;
        // the attempt cap ends the loop when boards give fewer.
        for (int attempt = 0; moves < moveTarget && attempt < attempts; attempt++)
        {
            // Multiplying by 100 keeps seeds distinct for levels 1 to 12: level 3, attempt 2 gives
            // 203 here and 65 for the random source below.
            using var h = new PlayHarness(level, seed: 100 * attempt + level);
            var rng = new System.Random(attempt * 31 + level);
            Assert.True(h.StepUntilCalm(), "the start board never settled");
            while (h.lm.gameState == GameState.Playing)
            {
                // The predicate says yes about one time in three, which varies the swap chosen. A
                // null ends this board only; a shortfall in moves is caught after the loop.
                var swap = h.FindSwap(_ => rng.Next(3) == 0);
                if (swap == null) break;
                var (c, r, dc, dr) = swap.Value;
                h.Drag(c, r, dc, dr);
                moves++;
                string at = $"level {level}, seed {100 * attempt + level}, move {moves}";
                Assert.True(Settle(h), $"{at}: the board did not settle");
                Invariants(h);
                if (h.lm.gameState == GameState.Playing) CalmInvariants(h);
            }
        }
        Assert.True(moves >= moveTarget, $"level {level}: only {moves} swaps were possible");
    }

    /// <summary>Steps until the board is calm; a move that ends the level instead hands the board to the win or
    /// loss flow, which hides the board (its pieces stop where they are) and must reach its end in bounded time.</summary>
    private static bool Settle(PlayHarness h)
    {
        int calm = 0;
        for (int i = 0; i < 1200; i++)
        {
            h.host.Step();
            Invariants(h);
            if (h.lm.gameState != GameState.Playing)
                return h.host.StepUntil(() => h.lm.gameState == GameState.Win || h.lm.lose, 60 * 40);
            // Calm must last 20 frames in a row: 19 calm frames and then one moving piece start
            // the count again from zero.
            calm = h.Calm() ? calm + 1 : 0;
            if (calm >= 20) return true;
        }
        return false;
    }

    public static IEnumerable<object[]> PowerUpLevels() => Levels();

    [Theory]
    [MemberData(nameof(PowerUpLevels))]
    public void Swaps_mixed_with_straws_and_hammers_keep_the_board_whole(int level)
    {
        using var h = new PlayHarness(level, seed: 7 * level);
        var rng = new System.Random(level);
        Assert.True(h.StepUntilCalm(), "the start board never settled");
        for (int step = 0; step < 60 && h.lm.gameState == GameState.Playing; step++)
        {
            // Steps 2, 5, 8 and so on use a power-up, so a full run of 60 steps has 20 taps and 40
            // swaps.
            if (step % 3 == 2)
            {
                // A power-up chosen, then a tap on a random cell through the pointer.
                if (rng.Next(2) == 0) h.lm.StrawSelected(); else h.lm.HammerSelected();
                var cells = h.lm.squaresArray.Where(q => q != null && q.exists && q.tile != null).ToList();
                var cell = cells[rng.Next(cells.Count)];
                var at = h.Screen(cell.col, cell.row);
                h.host.PointerPress(at);
                // The step between press and release puts them in different frames, as a real tap
                // would be.
                h.host.Step();
                h.host.PointerRelease(at);
                h.host.Step();
            }
            else
            {
                var swap = h.FindSwap();
                if (swap == null) break;
                var (c, r, dc, dr) = swap.Value;
                h.Drag(c, r, dc, dr);
            }
            // A step that ends the level hands the board to the win or loss flow, which is not a calm board.
            bool settled = h.StepUntilCalm(1200, () => Invariants(h));
            Assert.True(settled || h.lm.gameState != GameState.Playing, $"level {level}: the board did not settle after step {step}");
            Invariants(h);
            // A tap can leave the straw or hammer selected, and the calm checks are then skipped
            // for this step.
            if (h.lm.gameState == GameState.Playing && !h.lm.strawSelected && !h.lm.hammerSelected) CalmInvariants(h);
        }
    }

    private static void Invariants(PlayHarness h)
    {
        var lm = h.lm;
        Assert.True(lm.numVHActive >= 0 && lm.numBombsActive >= 0 && lm.numMulticolorsActive >= 0 && lm.numBeesFlying >= 0);
        foreach (var wc in lm.winningConditions) Assert.True(wc.pending >= 0);
        Assert.True(lm.currentDropsOnBoard >= 0);
        foreach (var s in lm.squaresArray)
        {
            if (s.tile is not { } t) continue;
            Assert.False(t.recycled, $"cell {s} names a piece back in the pool");
            // The link must agree in both directions. If two squares held the same piece, its
            // pieceInfo could name only one of them and the other would fail here.
            Assert.Same(s, t.pieceInfo.square);
        }
    }

    private static void CalmInvariants(PlayHarness h)
    {
        var lm = h.lm;
        // One sum is enough because Invariants, run before this, has shown that no counter is
        // negative; otherwise 2 and -2 would cancel out.
        Assert.Equal(0, lm.numVHActive + lm.numBombsActive + lm.numMulticolorsActive + lm.numBeesFlying);
        var fed = h.Fillable();
        foreach (var s in lm.squaresArray)
        {
            // An empty square is allowed only where Fillable does not list it.
            if (s.tile == null) { Assert.False(fed.Contains(s), $"{s} stays empty"); continue; }
            var t = s.tile;
            Assert.False(t.inPendingMatch || t.isGoingToBeDestroyed || t.destroying || t.IsPaused || t.falling, $"{s}: {t} is stuck");
            Assert.Equal(-1, t.RowLimit);
        }
        Assert.Empty(lm.GetMatches(FindSeparating.NONE, 3));
    }
}
