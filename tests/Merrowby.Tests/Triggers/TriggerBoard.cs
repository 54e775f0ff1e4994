using Merrowby.Tests.Board;

namespace Merrowby.Tests.Specials;

/// <summary>Model boards for the special pieces: rows of characters as in <see cref="TestBoard"/>, plus
/// 'h'/'v' line specials, 'e' a bee, 'F' a flower, 'C' coffee, 'U' a red umbrella, 'D' a drop, 'S' a line stopper
/// that can be destroyed. Effects on such a board play through at once.</summary>
internal static class SpecialBoard
{
    public static LevelManager Rows(params string[] rows)
    {
        var lm = TestBoard.FromRows(rows.Select(r => new string(r.Select(c => "hveFCUDS".Contains(c) ? '.' : c).ToArray())).ToArray());
        lm.numVerticalInCol = new int[lm.maxCols];
        for (int r = 0; r < lm.maxRows; r++)
            for (int c = 0; c < lm.maxCols; c++)
            {
                var sq = lm.GetSquare(c, r)!;
                switch (rows[r][c])
                {
                    case 'h': Put(sq, TileType.TRIGGER, TriggerType.HORIZONTAL); break;
                    case 'v': Put(sq, TileType.TRIGGER, TriggerType.VERTICAL); break;
                    case 'e': Put(sq, TileType.TRIGGER, TriggerType.BEE); break;
                    case 'F': Obstacle(sq, ObstacleType.FLOWER, TileColor.NONE, false); break;
                    case 'C': Obstacle(sq, ObstacleType.COFFEE, TileColor.NONE, true); break;
                    case 'U': Obstacle(sq, ObstacleType.UMBRELLA, TileColor.RED, false); break;
                    case 'S': Obstacle(sq, ObstacleType.HAY, TileColor.NONE, true); break;
                    case 'D': Put(sq, TileType.DROP, TriggerType.NONE); break;
                }
                // Settled pieces: nothing counts as just formed.
                if (sq.tile != null) sq.tile.timeSinceCreation = 1f;
            }
        return lm;
    }

    private static Tile Put(Square sq, TileType type, TriggerType trigger)
    {
        var t = new Tile { tileType = type, triggerType = trigger, color = TileColor.NONE };
        t.layersInfo.Add(new LayerInfo(null, HowDestroyed.MATCH));
        t.pieceInfo.square = sq;
        sq.tile = t;
        return t;
    }

    private static void Obstacle(Square sq, ObstacleType kind, TileColor colour, bool stopsLines)
    {
        var t = Put(sq, TileType.OBSTACLE, TriggerType.NONE);
        t.obstacleType = kind;
        t.color = colour;
        t.blockHVBombs = stopsLines;
        t.layersInfo[0] = new LayerInfo(null, HowDestroyed.CONTACT);
    }

    /// <summary>Drags the piece at (c, r) onto its neighbour as the swap routine leaves it: each cell names its new piece.</summary>
    public static bool Swap(this LevelManager lm, int c, int r, int dc, int dr)
    {
        Square o = lm.GetSquare(c, r)!, d = lm.GetSquare(c + dc, r + dr)!;
        Tile t = o.tile!, s = d.tile!;
        d.tile = t;
        o.tile = s;
        return lm.SwapWithSpecial(t, s, o, d);
    }

    /// <summary>'x' for a piece that was hit (on its way out), the board's own letters otherwise.</summary>
    public static string[] Hits(this LevelManager lm)
    {
        var rows = new string[lm.maxRows];
        for (int r = 0; r < lm.maxRows; r++)
        {
            var chars = new char[lm.maxCols];
            for (int c = 0; c < lm.maxCols; c++)
            {
                var s = lm.GetSquare(c, r)!;
                chars[c] = !s.exists ? '#' : s.tile == null ? '.' : s.tile.destroying ? 'x' : 'o';
            }
            rows[r] = new string(chars);
        }
        return rows;
    }

    /// <summary>Everything an effect raised is down again and no live piece stays claimed.</summary>
    public static void AssertCalm(this LevelManager lm)
    {
        Assert.Equal(0, lm.numVHActive);
        Assert.Equal(0, lm.numBombsActive);
        Assert.Equal(0, lm.numMulticolorsActive);
        Assert.All(lm.numVerticalInCol, n => Assert.Equal(0, n));
        foreach (var s in lm.squaresArray)
            if (s.tile is { destroying: false } t) Assert.False(t.isGoingToBeDestroyed, $"a claim stayed on {t} at {s}");
    }
}
