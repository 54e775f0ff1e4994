/*
 * Checks the progress percentage estimated for a level, goal by goal and as a mean, along with the
 * choice of exit for a drop and the counting in the level statistics. The table cases set a goal's
 * starting cost by hand through Goal, while a separate test lets Initialize work it out from the
 * board. A single goal is held to 99 at most and the mean to 99.9.
 */
using Merrowby.Tests.Board;
using Merrowby.Tests.Specials;

namespace Merrowby.Tests.LevelSupport;

public class ProgressEstimateTests
{
    /// <summary>
    /// The target is the starting cost the estimate is measured against. Progress already made goes
    /// through UpdateWC, so num 20 with done 15 leaves 5 pending.
    /// </summary>
    private static WinningCondition Goal(GoalType g, TypeInfo piece, int num, int target, int done = 0)
    {
        var wc = new WinningCondition { goal = g, num = num, pieceType = piece, numForProgress = target };
        if (done > 0) wc.UpdateWC(done);
        return wc;
    }

    /// <summary>A board, one goal and the estimate expected (within 0.5), every one finite and within its ceiling.</summary>
    public static TheoryData<string, string[], Func<LevelManager, WinningCondition>, float> Cases() => new()
    {
        { "colour goal of 20 with 5 pending and 10 on the board", new[] { "RRRRR", "RRRRR", "GBGBG" },
            _ => Goal(GoalType.BREAK, new TypeInfo { tColor = TileColor.RED }, 20, 20, 15), 75f + 4f * 2f },
        { "a multicolour beside the goal colour lifts it to its ceiling", new[] { "R*RGG", "RRBGB" },
            _ => Goal(GoalType.BREAK, new TypeInfo { tColor = TileColor.RED }, 20, 20, 16), 99f },
        { "an obstacle goal with nothing left", new[] { "RGB", "GBR" },
            _ => Goal(GoalType.BREAK, new TypeInfo { oType = ObstacleType.COFFEE }, 3, 3), 99f },
        { "a growing cost never goes below 0", new[] { "CCC", "GBR" },
            _ => Goal(GoalType.BREAK, new TypeInfo { oType = ObstacleType.COFFEE }, 1, 1), 0f },
        { "target 0", new[] { "RGB" }, _ => Goal(GoalType.BREAK, new TypeInfo { tColor = TileColor.RED }, 0, 0), 99f },
        { "pending 0", new[] { "RGB" }, _ => Goal(GoalType.BREAK, new TypeInfo { tColor = TileColor.RED }, 5, 5, 5), 99f },
        { "honey with none left", new[] { "RGB" }, _ => Goal(GoalType.HONEY, default, 4, 4), 99f },
        { "no existing cells", new[] { "###" }, _ => Goal(GoalType.HONEY, default, 4, 4), 99f },
        { "a drop goal of 3 with none on the board yet", new[] { "RGB", "GBR" }, lm =>
            { var wc = Goal(GoalType.DROP, new TypeInfo { isDrop = true }, 3, 30); return wc; }, (30f - 15f) / 30f * 100f },
    };

    /// <summary>
    /// The edge cases are a zero target, nothing pending, no cells and a cost that has grown past
    /// its start, which must give 0 and not a negative value. For the drop goal, a remaining cost
    /// of 15 out of 30 gives (30 - 15) / 30 * 100 = 50.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_goal_estimate_is_finite_and_within_its_ceiling(string name, string[] rows, Func<LevelManager, WinningCondition> goal, float expected)
    {
        // A star marks a multicolour special; its cell is first laid out empty, then filled by
        // hand below.
        var lm = SpecialBoard.Rows(rows.Select(r => r.Replace('*', '.')).ToArray());
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < rows[r].Length; c++)
                if (rows[r][c] == '*') lm.GetSquare(c, r)!.tile = new Tile { tileType = TileType.TRIGGER, triggerType = TriggerType.MULTICOLOR, pieceInfo = { square = lm.GetSquare(c, r) } };
        // The goal is built once the board is complete, since a case may use the level to make it.
        var wc = goal(lm);
        var est = new ComputePercentageLevelCompleted();
        float v = est.ComputeLevelProgressWC(lm.squaresArray, wc.numForProgress, wc);
        Assert.True(float.IsFinite(v) && v >= 0f && v <= 99f, $"{name}: {v}");
        Assert.True(Math.Abs(expected - v) < 0.5f, $"{name}: {v}, expected {expected}");
        // The same goal is passed twice, which checks that averaging keeps the value finite and in
        // range.
        float mean = est.ComputeFinalLevelProgress(lm.squaresArray, new List<WinningCondition> { wc, wc });
        Assert.True(float.IsFinite(mean) && mean >= 0f && mean <= 99.9f);
    }

    [Fact]
    public void Starting_costs_are_written_once_and_an_untouched_board_estimates_low()
    {
        var lm = SpecialBoard.Rows("CCR", "GBR", "RGB");
        var wc = new WinningCondition { goal = GoalType.BREAK, num = 2, pieceType = new TypeInfo { oType = ObstacleType.COFFEE } };
        var est = new ComputePercentageLevelCompleted();
        est.Initialize(lm.squaresArray, new List<WinningCondition> { wc }, null);
        // Two coffee obstacles on the board give a starting cost of 2.
        Assert.Equal(2, wc.numForProgress);
        // Nothing has been cleared since that cost was taken, so the estimate is exactly 0; with
        // no goals at all, the next check expects the ceiling.
        Assert.Equal(0f, est.ComputeFinalLevelProgress(lm.squaresArray, new List<WinningCondition> { wc }));
        Assert.Equal(99.9f, est.ComputeFinalLevelProgress(lm.squaresArray, new List<WinningCondition>()));
    }

    [Fact]
    public void A_drop_is_costed_toward_the_nearer_exit_and_a_tie_goes_left()
    {
        var lm = SpecialBoard.Rows("..D..", ".....", ".....");
        // Indexed by column: the exits at 0 and 4 are both two columns from the drop in column 2,
        // so the left one must win.
        var drop = new ComputeLevelProgressDrop { colHasExit = new[] { true, false, false, false, true } };
        var exit = drop.GetClosestExit(lm.GetSquare(2, 0)!, lm.squaresArray);
        Assert.Equal((2, 0), (exit.row, exit.col));
        // With the left exit gone the right one is taken. The exit comes back as a cell of the
        // bottom row, row 2.
        drop.colHasExit = new[] { false, false, false, false, true };
        exit = drop.GetClosestExit(lm.GetSquare(2, 0)!, lm.squaresArray);
        Assert.Equal((2, 4), (exit.row, exit.col));
    }

    [Fact]
    public void Statistics_count_specials_by_kind_and_boosters_once()
    {
        var st = new LevelStatistics();
        st.TriggerCreated(TriggerType.HORIZONTAL);
        st.TriggerCreated(TriggerType.VERTICAL);
        st.TriggerCreated(TriggerType.NONE);
        st.BoosterActivated(BoosterType.BHV);
        st.BoosterActivated(BoosterType.BHV);
        st.PowerUpUsed(PowerUpType.NONE);
        st.PowerUpUsed(PowerUpType.HAMMER);
        // Horizontal and vertical specials share one counter, so two were created. The booster
        // used twice still reads 1, being a flag and not a count, and NONE adds nothing to the
        // specials or the power-ups.
        Assert.Equal((2, 2, 1, 0, 1, 0), (st.bhvCreated, st.GetTriggersCreated(), st.IsBoosterActivated(BoosterType.BHV),
            st.GetPowerUpsUsed(PowerUpType.NONE), st.GetPowerUpsUsed(), st.IsBoosterActivated(BoosterType.NONE)));
    }
}
