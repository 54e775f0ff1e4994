/*
 * Pins down which move the hint search picks, not just whether one exists. Board turns text rows,
 * walls and goals into a level; a detached AI then searches it under a seeded BoardRandom and
 * leaves its choice in lastTipItem, lastDirection and lastTipSaved. The table of cases covers
 * preference between shapes, goal colours and walls, while the later tests cover the colour order
 * in map and the random choice between equally good moves.
 */
using System.Numerics;
using Merrowby.Tests.Board;
using Merrowby.Level;

namespace Merrowby.Tests.LevelSupport;

public class MoveFinderTests
{
    internal static WinningCondition ColourGoal(TileColor c, int n = 10) =>
        new() { goal = GoalType.BREAK, num = n, pieceType = new TypeInfo { tColor = c } };

    /// <summary>
    /// Directions are in world space, where Y grows upward, while row numbers grow downward.
    /// </summary>
    private static readonly Vector3 Up = new(0, 1, 0), Down = new(0, -1, 0), Left = new(-1, 0, 0), Right = new(1, 0, 0);

    /// <summary>A board, its walls (r1, c1, r2, c2) and colour goals; the hint expected: the moved piece, its direction
    /// and every hinted cell, or none when no move exists.</summary>
    public static TheoryData<string, string[], int[][], TileColor[], (int r, int c)?, Vector3, (int r, int c)[]> Cases() => new()
    {
        { "a square beats a line of three", new[] { "RR##", "R.R#", "####" }, new int[0][], new TileColor[0],
            (1, 2), Left, new[] { (1, 2), (1, 0), (0, 0), (0, 1) } },
        { "a lone line", new[] { "R.RR", "####" }, new int[0][], new TileColor[0], (0, 0), Right, new[] { (0, 0), (0, 2), (0, 3) } },
        { "goal red wins the tie", new[] { "R.RR", "####", "B.BB" }, new int[0][], new[] { TileColor.RED }, (0, 0), Right, new[] { (0, 0), (0, 2), (0, 3) } },
        { "goal blue wins the tie", new[] { "R.RR", "####", "B.BB" }, new int[0][], new[] { TileColor.BLUE }, (2, 0), Right, new[] { (2, 0), (2, 2), (2, 3) } },
        { "a non-goal first goal keeps the second goal's preference", new[] { "R.RR", "####", "B.BB" }, new int[0][],
            new[] { TileColor.NONE, TileColor.BLUE }, (2, 0), Right, new[] { (2, 0), (2, 2), (2, 3) } },
        { "equal lines of one colour: the first in column then row order", new[] { "R.RR", "####", "R.RR" }, new int[0][], new TileColor[0],
            (0, 0), Right, new[] { (0, 0), (0, 2), (0, 3) } },
        { "one piece beside the move is no crossing line", new[] { "#R##", "R.RR", "####" }, new[] { new[] { 0, 1, 1, 1 } }, new TileColor[0],
            (1, 0), Right, new[] { (1, 0), (1, 2), (1, 3) } },
        { "two pieces beside the move cross the line", new[] { "#R##", "#R##", "R.RR" }, new[] { new[] { 1, 1, 2, 1 } }, new TileColor[0],
            (2, 0), Right, new[] { (2, 0), (1, 1), (0, 1), (2, 2), (2, 3) } },
        { "a wall across the only swap", new[] { "R.RR", "####" }, new[] { new[] { 0, 0, 0, 1 } }, new TileColor[0], null, default, new (int, int)[0] },
        { "a square into the top row of a walled level", new[] { "RBR", "#RR" }, new[] { new[] { 0, 2, 1, 2 } }, new TileColor[0],
            (0, 0), Right, new[] { (0, 0), (0, 2), (1, 1), (1, 2) } },
        { "a wall above the cell does not hide a square from the side", new[] { "#Y##", "RBR#", "#RR#" }, new[] { new[] { 0, 1, 1, 1 } },
            new TileColor[0], (1, 0), Right, new[] { (1, 0), (1, 2), (2, 1), (2, 2) } },
    };

    /// <summary>
    /// Each case names cells as (row, column). In the lone line R.RR, the piece at (0, 0) moves
    /// right into the gap at column 1, so the hint holds it and the pieces at columns 2 and 3, but
    /// not the gap itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_finder_keeps_the_expected_hint(string name, string[] rows, int[][] walls, TileColor[] goals,
        (int r, int c)? moved, Vector3 direction, (int r, int c)[] hinted)
    {
        var lm = Board(rows, walls, goals);
        var ai = AI.Detached(lm);
        bool found;
        // The seed fixes the random choices, so a case gives the same hint on every run.
        using (BoardRandom.Use(7)) found = ai.CheckPossibleCombines();
        Assert.True(found == (moved != null), name);
        Assert.Equal(found, MoveFinder.HasSwap(lm));
        // Without a move there is no expected piece to read, so the check ends at the empty hint.
        if (moved == null) { Assert.Empty(ai.lastTipSaved); return; }
        Assert.Same(lm.TileAt(moved.Value.c, moved.Value.r), ai.lastTipItem);
        // The moved piece comes first in the saved hint; the order of the others is left open.
        Assert.Same(ai.lastTipItem, ai.lastTipSaved[0]);
        Assert.Equal(direction, ai.lastDirection);
        // Both sides are sorted by the same key, which compares the pieces regardless of order
        // while still catching a missing, extra or repeated one.
        Assert.Equal(hinted.Select(h => lm.TileAt(h.c, h.r)).OrderBy(t => t.GetHashCode()), ai.lastTipSaved.OrderBy(t => t.GetHashCode()));
    }

    [Fact]
    public void Equal_lines_of_colours_without_goals_give_the_first_colour_searched()
    {
        foreach (int seed in new[] { 1, 2, 3, 4, 5, 6 })
        {
            var lm = Board(new[] { "R.RR", "####", "B.BB" }, new int[0][], new TileColor[0]);
            lm.colorsAllowed = new List<TileColor> { TileColor.RED, TileColor.BLUE };
            var ai = AI.Detached(lm);
            using (BoardRandom.Use(seed)) Assert.True(ai.CheckPossibleCombines());
            // The expected colour is read from the search order itself, so the check holds
            // whichever colour a seed puts first.
            Assert.Equal(ai.map[0], ai.lastTipItem!.color);
        }
    }

    /// <summary>
    /// Yellow is not among the allowed colours, so it must not enter the order even as a goal.
    /// Green given twice as a goal must still appear once.
    /// </summary>
    [Theory]
    [InlineData(new[] { TileColor.YELLOW }, new[] { TileColor.RED, TileColor.BLUE, TileColor.GREEN })]
    [InlineData(new[] { TileColor.GREEN, TileColor.GREEN }, new[] { TileColor.GREEN, TileColor.RED, TileColor.BLUE })]
    [InlineData(new[] { TileColor.YELLOW, TileColor.BLUE }, new[] { TileColor.BLUE, TileColor.RED, TileColor.GREEN })]
    public void The_colour_order_holds_each_allowed_colour_once_goal_colours_first(TileColor[] goals, TileColor[] expected)
    {
        var lm = Board(new[] { "R.RR" }, new int[0][], goals);
        lm.colorsAllowed = new List<TileColor> { TileColor.RED, TileColor.BLUE, TileColor.GREEN };
        var ai = AI.Detached(lm);
        using (BoardRandom.Use(3)) ai.CheckPossibleCombines();
        // Only the first mapCount entries are compared, as the array may be longer than the
        // colours in use.
        var map = ai.map.Take(ai.mapCount).ToArray();
        Assert.Equal(expected.Length, map.Length);
        // With yellow as the only goal no allowed colour is preferred, so just the set of colours
        // is compared, not their order.
        if (goals.Contains(TileColor.YELLOW) && goals.Length == 1) Assert.Equal(expected.OrderBy(c => c), map.OrderBy(c => c));
        else Assert.Equal(expected, map);
    }

    [Fact]
    public void A_square_and_an_equal_line_are_each_chosen_about_half_the_time()
    {
        // A line of four (moved piece from above) and a square of four on one board.
        var rows = new[] { "##R###", "RR.R##", "######", "##GG##", "##G.G#" };
        // Red drops from row 0 into the gap of RR.R for a line of four; the green at row 4, column
        // 4 moves left to close a square. Both hints hold four pieces.
        int squares = 0, runs = 200;
        for (int seed = 0; seed < runs; seed++)
        {
            var lm = Board(rows, new int[0][], new TileColor[0]);
            var ai = AI.Detached(lm);
            using (BoardRandom.Use(seed)) Assert.True(ai.CheckPossibleCombines());
            Assert.Equal(4, ai.lastTipSaved.Count);
            if (ai.lastTipItem!.color == TileColor.GREEN) squares++;
        }
        // The bounds are 50 and 150 of 200, wide enough for chance yet failing if one shape is
        // nearly always preferred. Seeds 0 to 199 make the count repeatable.
        Assert.InRange(squares, runs / 4, runs * 3 / 4);
    }

    internal static LevelManager Board(string[] rows, int[][] walls, TileColor[] goals)
    {
        var lm = TestBoard.FromRows(rows);
        // Walls are written as r1, c1, r2, c2, but Barrier takes both rows first and then both
        // columns, hence the swapped middle indexes.
        foreach (var w in walls) lm.barriers.Add(new Barrier(w[0], w[2], w[1], w[3]));
        // NONE stands for a goal without a colour, a flower goal here, to check that such a goal
        // does not disturb the preference of the colour goals after it.
        foreach (var g in goals) lm.breakWinningConditions.Add(g == TileColor.NONE
            ? new WinningCondition { goal = GoalType.BREAK, num = 5, pieceType = new TypeInfo { oType = ObstacleType.FLOWER } }
            : ColourGoal(g));
        return lm;
    }
}
