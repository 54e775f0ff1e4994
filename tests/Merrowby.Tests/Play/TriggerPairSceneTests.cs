namespace Merrowby.Tests.Play;

/// <summary>Pairs of specials swapped through the pointer in the real level scene, where hits take time.</summary>
public class TriggerPairSceneTests
{
    private const string Colours = "ROPBGY";

    /// <summary>A 9x9 board without a line anywhere, with two specials stacked in the middle column.</summary>
    private static string[] Board(char upper, char lower)
    {
        var rows = new string[9];
        for (int r = 0; r < 9; r++)
        {
            var chars = new char[9];
            for (int c = 0; c < 9; c++) chars[c] = Colours[(c + 2 * r) % 6];
            rows[r] = new string(chars);
        }
        rows[4] = rows[4][..4] + upper + rows[4][5..];
        rows[5] = rows[5][..4] + lower + rows[5][5..];
        return rows;
    }

    // The bomb and a line clearer, dragged either way: three rows and three columns around where the drag ends.
    [Theory]
    [InlineData('x', 'h', 4, 4, 0, 1)]  // bomb dragged down onto the horizontal
    [InlineData('x', 'h', 4, 5, 0, -1)] // horizontal dragged up onto the bomb
    [InlineData('x', 'v', 4, 4, 0, 1)]
    [InlineData('x', 'v', 4, 5, 0, -1)]
    [InlineData('x', 'x', 4, 4, 0, 1)]  // bomb + bomb: the 7x7 block without its corners
    public void A_pair_hits_every_piece_of_its_area(char upper, char lower, int col, int row, int dc, int dr)
    {
        using var b = new BoardScene(Board(upper, lower), seed: 3);
        int dx = col + dc, dy = row + dr;
        bool bombs = upper == 'x' && lower == 'x';
        var area = new List<(int c, int r, Tile t, int gen)>();
        for (int r = 0; r < 9; r++)
            for (int c = 0; c < 9; c++)
            {
                bool inside = bombs
                    ? Math.Abs(c - dx) <= 3 && Math.Abs(r - dy) <= 3 && Math.Abs(c - dx) + Math.Abs(r - dy) <= 4
                    : Math.Abs(c - dx) <= 1 || Math.Abs(r - dy) <= 1;
                if (!inside) continue;
                var t = b.At(c, r);
                area.Add((c, r, t, t.generation));
            }
        var hit = new bool[area.Count];
        void Watch()
        {
            for (int i = 0; i < area.Count; i++)
            {
                var (_, _, t, gen) = area[i];
                if (!t.IsSame(gen) || t.destroying) hit[i] = true;
            }
        }

        b.Drag(col, row, dc, dr);
        for (int i = 0; i < 240; i++) { b.host.Step(); Watch(); }
        Assert.Equal(1, b.lm.switchID);

        var missed = area.Where((a, i) => !hit[i]).Select(a => $"({a.c},{a.r})").ToList();
        Assert.True(missed.Count == 0, $"{missed.Count} of {area.Count} cells kept their piece: {string.Join(" ", missed)}");
        // and the board comes back to rest, every cell naming a live piece
        var lm = b.lm;
        Assert.True(b.host.StepUntil(() => lm.IsBoardQuiet(), 600), "the board never came to rest");
        Assert.Equal(0, lm.numVHActive + lm.numBombsActive + lm.numMulticolorsActive);
        foreach (var s in lm.squaresArray)
            if (s.tile is { } t) { Assert.False(t.recycled, $"{s} names a pooled piece"); Assert.Same(s, t.pieceInfo.square); }
    }
}
