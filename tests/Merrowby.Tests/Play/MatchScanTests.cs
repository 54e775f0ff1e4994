/*
 * Plays level 12 through PlayHarness and compares the matchScans counter across idle frames and
 * one swap: idle frames must leave it unchanged, and the swap must raise it.
 */
using Merrowby.Platform.Content;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Play;

public class MatchScanTests
{
    [Fact]
    public void A_board_at_rest_is_not_scanned_again_until_a_swap_changes_it_and_the_swap_still_matches()
    {
        GameStatics.Reset();
        ContentRoot.Path = Path.Combine(AppContext.BaseDirectory, "content");
        using var h = new PlayHarness(12);
        Assert.True(h.StepUntilCalm());
        // StepUntilCalm has already seen 20 calm frames in a row; these 30 let a late scan finish
        // before the baseline is read.
        h.host.Step(30);
        int scans = h.lm.matchScans;
        h.host.Step(120);
        Assert.Equal(scans, h.lm.matchScans);

        var swap = h.FindSwap();
        Assert.NotNull(swap);
        var (col, row, dc, dr) = swap!.Value;
        int moves = h.lm.remainingMovs;
        h.Drag(col, row, dc, dr);
        Assert.True(h.StepUntilCalm());
        Assert.True(h.lm.matchScans > scans);
        // The swap was kept (a move spent), so its match was found although the board had been skipped.
        Assert.Equal(moves - 1, h.lm.remainingMovs);
        h.host.Step(30);
        scans = h.lm.matchScans;
        h.host.Step(60);
        Assert.Equal(scans, h.lm.matchScans);
    }
}
