using Merrowby.Tests.Board;

namespace Merrowby.Tests.Specials;

public class SpecialEffectsTests
{
    /// <summary>Sets the special off as its destruction would, and plays its effect through.</summary>
    private static void GoOff(LevelManager lm, int c, int r)
    {
        var t = lm.TileAt(c, r);
        t.destroying = true;
        var cell = t.pieceInfo.square!;
        var body = t.triggerType switch
        {
            TriggerType.BOMB => t.DestroyBomb(false),
            TriggerType.HORIZONTAL => t.DestroyHorizontal(cell.col, false),
            _ => t.DestroyVertical(cell.row, false),
        };
        LevelManager.RunNow(body);
    }

    public static TheoryData<string[], int, int, string[]> Areas => new()
    {
        // a bomb in the middle: the 5x5 block without its corners
        { new[] { "RRRRRRR", "RRRRRRR", "RRRRRRR", "RRRxRRR", "RRRRRRR", "RRRRRRR" }, 3, 3,
          new[] { "ooooooo", "ooxxxoo", "oxxxxxo", "oxxxxxo", "oxxxxxo", "ooxxxoo" } },
        // a bomb in a corner: clipped to the board
        { new[] { "xRRR", "RRRR", "RRRR", "RRRR" }, 0, 0, new[] { "xxxo", "xxxo", "xxoo", "oooo" } },
        // a line stopper two cells right: hit (it can be destroyed), nothing beyond it
        { new[] { "RRhRSRR", "RRRRRRR" }, 2, 0, new[] { "xxxxxoo", "ooooooo" } },
        // a vertical clear over a hole: every piece of its column
        { new[] { "RRR", "R#R", "RvR", "RRR" }, 1, 2, new[] { "oxo", "o#o", "oxo", "oxo" } },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void Each_special_clears_its_area_and_leaves_nothing_raised_or_claimed(string[] rows, int c, int r, string[] expected)
    {
        var lm = SpecialBoard.Rows(rows);
        GoOff(lm, c, r);
        Assert.Equal(expected, lm.Hits());
        lm.AssertCalm();
        Assert.All(lm.squaresArray, s => Assert.False(s.tile?.IsPaused ?? false));
    }

    [Fact]
    public void A_stopper_that_cannot_be_destroyed_ends_the_line_unhit_and_unclaimed()
    {
        var lm = SpecialBoard.Rows("RhRSR");
        lm.TileAt(3, 0).pieceInfo.canBeDestroyed = false;
        GoOff(lm, 1, 0);
        Assert.Equal(new[] { "xxxoo" }, lm.Hits());
        lm.AssertCalm();
    }

    [Fact]
    public void Only_a_special_just_formed_next_to_the_clearer_is_spared_and_it_stays_playable()
    {
        var lm = SpecialBoard.Rows("RRhvR", "RRRRR");
        lm.TileAt(3, 0).timeSinceCreation = 0.1f; // a special formed in the same move
        lm.TileAt(1, 0).timeSinceCreation = 0.1f; // a plain piece that has just fallen there
        GoOff(lm, 2, 0);
        Assert.Equal(new[] { "xxxox", "ooooo" }, lm.Hits());
        lm.AssertCalm(); // the spared special is not left claimed (it could never move again)
    }

    [Fact]
    public void A_bee_crossed_by_a_line_goes_off_itself()
    {
        var lm = SpecialBoard.Rows("RehRR");
        GoOff(lm, 2, 0);
        Assert.True(lm.TileAt(1, 0).destroying);
        lm.AssertCalm();
    }

    [Fact]
    public void A_line_scan_claims_only_what_it_will_hit()
    {
        var lm = SpecialBoard.Rows("RRhRR");
        var t = lm.TileAt(2, 0);
        var line = lm.GetRow(0);
        var into = new List<Square>();
        int limit = Tile.ScanSide(line, 3, 4, false, into);
        Assert.Equal(-1, limit);
        Assert.Equal(2, into.Count);
        Assert.True(lm.TileAt(3, 0).isGoingToBeDestroyed);
        Assert.False(lm.TileAt(1, 0).isGoingToBeDestroyed);
        Assert.False(t.isGoingToBeDestroyed);
    }
}
