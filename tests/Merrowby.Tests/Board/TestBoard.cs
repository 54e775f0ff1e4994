namespace Merrowby.Tests.Board;

/// <summary>A board written as rows of characters, built as model objects (no scene).
/// R O P B G Y: normal pieces of that colour; '.': an existing cell without a piece; '#': a hole;
/// '*': a multicolour special; 'x': a bomb.</summary>
internal static class TestBoard
{
    private const string Colours = "ROPBGY";

    public static LevelManager FromRows(params string[] rows)
    {
        GameStatics.Own();
        var lm = new LevelManager
        {
            maxRows = rows.Length,
            maxCols = rows[0].Length,
            colorsAllowed = new List<TileColor> { TileColor.RED, TileColor.ORANGE, TileColor.PURPLE, TileColor.BLUE, TileColor.GREEN, TileColor.YELLOW },
        };
        lm.squaresArray = new Square[lm.maxCols * lm.maxRows];
        for (int r = 0; r < lm.maxRows; r++)
            for (int c = 0; c < lm.maxCols; c++)
            {
                char ch = rows[r][c];
                var sq = new Square { row = r, col = c, board = lm, exists = ch != '#' };
                lm.squaresArray[c + r * lm.maxCols] = sq;
                int colour = Colours.IndexOf(ch);
                if (colour >= 0) Put(sq, TileType.NORMAL, (TileColor)colour, TriggerType.NONE);
                else if (ch == '*') Put(sq, TileType.TRIGGER, TileColor.NONE, TriggerType.MULTICOLOR);
                else if (ch == 'x') Put(sq, TileType.TRIGGER, TileColor.NONE, TriggerType.BOMB);
            }
        return lm;
    }

    private static void Put(Square sq, TileType type, TileColor colour, TriggerType trigger)
    {
        var t = new Tile { tileType = type, color = colour, triggerType = trigger };
        t.layersInfo.Add(new LayerInfo(null, HowDestroyed.MATCH));
        t.pieceInfo.square = sq;
        sq.tile = t;
    }

    public static Tile TileAt(this LevelManager lm, int col, int row) => lm.GetSquare(col, row, false)!.tile!;

    /// <summary>The board's colours as rows of characters, for comparing whole boards.</summary>
    public static string[] Rows(this LevelManager lm)
    {
        var rows = new string[lm.maxRows];
        for (int r = 0; r < lm.maxRows; r++)
        {
            var chars = new char[lm.maxCols];
            for (int c = 0; c < lm.maxCols; c++)
            {
                var s = lm.GetSquare(c, r, false)!;
                chars[c] = !s.exists ? '#' : s.tile == null ? '.' : s.tile.tileType == TileType.NORMAL ? Colours[(int)s.tile.color] : 's';
            }
            rows[r] = new string(chars);
        }
        return rows;
    }
}
