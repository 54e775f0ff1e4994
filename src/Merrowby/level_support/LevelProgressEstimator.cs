/// <summary>What the progress estimators share: hits still needed by a piece, the specials on the board, and the
/// bound every estimate is kept within.</summary>
public abstract class LevelProgressEstimator
{
    public float incrementByTrigger = 3f;
    public float maxProgress = 99f;

    /// <summary>Hits to destroy the piece itself: blockers, layers, and the blockers' extra layers.</summary>
    public static int FullCost(Tile t)
    {
        int s = 0;
        foreach (var b in t.blockers) s += b.layersInfo.Count - 1;
        return t.blockers.Count + t.layersInfo.Count + s;
    }

    /// <summary>Hits to clear a piece that only stands in the way: its last layer does not count.</summary>
    public static int InTheWayCost(Tile t) => FullCost(t) - 1;

    /// <summary>Special pieces on the board by kind (bomb to multicolour).</summary>
    public static int[] GetTriggersCount(Square[] board)
    {
        var n = new int[5];
        foreach (var s in board)
            if (s != null && s.exists && s.tile is { tileType: TileType.TRIGGER } t && (int)t.triggerType < 5) n[(int)t.triggerType]++;
        return n;
    }

    public static int Specials(Square[] board)
    {
        int n = 0;
        foreach (var s in board) if (s != null && s.exists && s.tile is { tileType: TileType.TRIGGER }) n++;
        return n;
    }

    public static int NumExistingSquares(Square[] board)
    {
        int n = 0;
        foreach (var s in board) if (s != null && s.exists) n++;
        return n;
    }

    /// <summary>The board's controller (size, covered objects), found through its cells.</summary>
    internal static LevelManager? Owner(Square[] board)
    {
        foreach (var s in board) if (s?.board != null) return s.board;
        return null;
    }

    /// <summary>A figure that is not a finite number (a division by zero) becomes the ceiling, then [0, ceiling].</summary>
    public static float Bound(float v, float ceiling)
    {
        if (!float.IsFinite(v)) return ceiling;
        return Math.Clamp(v, 0f, ceiling);
    }

    protected static float Percent(int target, int costNow) => (target - costNow) / (float)target * 100f;
}
