/*
 * Checks how CombineManager gathers matching tiles into groups and picks the special piece a group
 * will leave. Boards come from TestBoard rows; GetCombine returns the groups, while the manager's
 * combines list holds the chosen kinds, and the chosen piece carries its kind in nextTriggerType.
 * Anything that steers a scan, such as the dragged piece, a blocker or a falling flag, has to be
 * set before GetCombine runs.
 */
namespace Merrowby.Tests.Board;

public class LineGroupingTests
{
    private static (LevelManager lm, CombineManager cm, List<List<Tile>> groups) Scan(params string[] rows)
    {
        var lm = TestBoard.FromRows(rows);
        var cm = new CombineManager(lm);
        return (lm, cm, cm.GetCombine());
    }

    /// <summary>
    /// Each row gives a board, the kinds expected in combines and the tile count of each group. A
    /// tile where two lines cross counts once: a column of five and a row of three sharing a corner
    /// make 5 + 3 - 1 = 7.
    /// </summary>
    public static TheoryData<string[], TriggerType[], int[]> Shapes => new()
    {
        { new[] { "RRR" }, new[] { TriggerType.NONE }, new[] { 3 } },
        { new[] { "RRRR" }, new[] { TriggerType.VERTICAL }, new[] { 4 } },
        { new[] { "R", "R", "R", "R" }, new[] { TriggerType.HORIZONTAL }, new[] { 4 } },
        { new[] { "RRRRR" }, new[] { TriggerType.MULTICOLOR }, new[] { 5 } },
        { new[] { "R..", "R..", "RRR" }, new[] { TriggerType.BOMB }, new[] { 5 } },
        { new[] { ".R.", ".R.", "RRR" }, new[] { TriggerType.BOMB }, new[] { 5 } },
        { new[] { "R..", "R..", "R..", "RRR" }, new[] { TriggerType.BOMB }, new[] { 6 } },
        { new[] { "R..", "R..", "R..", "R..", "RRR" }, new[] { TriggerType.MULTICOLOR }, new[] { 7 } },
        // a line crossed twice: the second merge takes the first one's group, so two groups share tiles
        { new[] { "R.R", "RRR", "R.R" }, new[] { TriggerType.BOMB, TriggerType.MULTICOLOR }, new[] { 5, 7 } },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_make_their_special(string[] rows, TriggerType[] kinds, int[] sizes)
    {
        var (_, cm, groups) = Scan(rows);
        Assert.Equal(kinds, cm.combines.Select(g => g.nextTriggerType).ToArray());
        Assert.Equal(sizes, groups.Select(g => g.Count).ToArray());
        foreach (var g in groups) Assert.Equal(g.Count, g.Distinct().Count());
        // one piece carries the special of a lone group; none when the group makes nothing
        if (groups.Count == 1) Assert.Equal(kinds[0] == TriggerType.NONE ? 0 : 1, groups[0].Count(t => t.nextTriggerType == kinds[0] && kinds[0] != TriggerType.NONE));
        else Assert.Contains(groups[1], t => t.nextTriggerType == kinds[1]);
    }

    [Fact]
    public void Different_colours_specials_and_holes_break_lines_but_walls_do_not()
    {
        Assert.Empty(Scan("RRGRR").groups);
        Assert.Empty(Scan("RR*RR").groups);
        Assert.Empty(Scan("RR#RR").groups);
        var lm = TestBoard.FromRows("RRR");
        lm.barriers.Add(new Barrier(0, 0, 0, 1));
        Assert.Single(new CombineManager(lm).GetCombine());
    }

    [Fact]
    public void The_dragged_piece_carries_the_special_unless_it_is_covered()
    {
        // The choice must hold on all eight repeats, so one that fell on the dragged piece only by
        // chance is likely to be caught.
        for (int seed = 0; seed < 8; seed++)
        {
            var lm = TestBoard.FromRows("RRRR");
            lm.lastDraggedItem = lm.TileAt(2, 0);
            new CombineManager(lm).GetCombine();
            Assert.Equal(TriggerType.VERTICAL, lm.TileAt(2, 0).nextTriggerType);
        }
        var covered = TestBoard.FromRows("RRRR");
        // With all four pieces roped there is none left to carry a special, so the group is still
        // found but its kind falls to NONE.
        for (int c = 0; c < 4; c++) covered.TileAt(c, 0).blockers.Add(Rope());
        var cm = new CombineManager(covered);
        Assert.Single(cm.GetCombine());
        Assert.Equal(TriggerType.NONE, cm.combines[0].nextTriggerType);
        Assert.All(Enumerable.Range(0, 4), c => Assert.Equal(TriggerType.NONE, covered.TileAt(c, 0).nextTriggerType));
    }

    [Fact]
    public void A_line_through_a_square_makes_a_bee_instead_of_a_line_clearer()
    {
        var lm = TestBoard.FromRows("RRRR");
        // The BEE mark stands for a square already found; a plain RRRR would give VERTICAL. The
        // scan clears the mark and moves the bee to the dragged piece.
        lm.TileAt(0, 0).nextTriggerType = TriggerType.BEE;
        lm.lastDraggedItem = lm.TileAt(3, 0);
        new CombineManager(lm).GetCombine();
        Assert.Equal(TriggerType.NONE, lm.TileAt(0, 0).nextTriggerType);
        Assert.Equal(TriggerType.BEE, lm.TileAt(3, 0).nextTriggerType);
    }

    [Fact]
    public void A_falling_piece_of_the_colour_above_holds_the_column_back_until_it_lands()
    {
        var lm = TestBoard.FromRows("R", "R", "R", "R", "R");
        // Row 0 is the top. The four pieces below it would make a line of their own, yet none is
        // reported while the top one falls, which leaves all five to match together after landing.
        lm.TileAt(0, 0).falling = true;
        Assert.Empty(new CombineManager(lm).GetCombine());
        lm.TileAt(0, 0).falling = false;
        var cm = new CombineManager(lm);
        Assert.Single(cm.GetCombine());
        Assert.Equal(TriggerType.MULTICOLOR, cm.combines[0].nextTriggerType);
    }

    private static Blocker Rope()
    {
        var b = new Blocker();
        BoardTemplates.DressBlocker(b, BlockerType.ROPE);
        return b;
    }
}
