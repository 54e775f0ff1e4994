/// <summary>Progress of colour goals: what is broken, plus credit for specials and for the goal colour on the board.</summary>
public class ComputeLevelProgressColors : LevelProgressEstimator
{
    public float incrementByColorsOnBoard = 4f;

    public float ComputeProgress(Square[] board, int targetProgress, int pending, TileColor goalColor, bool finalBoard)
    {
        float b = Percent(targetProgress, pending);
        if (!finalBoard) return Bound(b, maxProgress);
        bool multicolor = false;
        int count = 0;
        float credit = 0f;
        foreach (var s in board)
        {
            if (s == null || !s.exists || s.tile is not { } t) continue;
            if (t.tileType == TileType.TRIGGER)
            {
                if (t.triggerType == TriggerType.MULTICOLOR && NextToGoalColorOrTrigger(s, goalColor)) multicolor = true;
                else credit += incrementByTrigger;
            }
            else if (t.tileType == TileType.NORMAL && t.color == goalColor) count++;
        }
        // A multicolour that can go off on the goal colour covers the way left in proportion to those pieces.
        float v = b + credit + (multicolor ? (maxProgress - b) * count / pending : incrementByColorsOnBoard * count / pending);
        return Bound(v, maxProgress);
    }

    public static bool NextToGoalColorOrTrigger(Square multicolorSquare, TileColor goalColor)
    {
        var lm = multicolorSquare.board;
        if (lm == null) return false;
        int r = multicolorSquare.row, c = multicolorSquare.col;
        return Serves(lm.GetSquare(c, r + 1, false), goalColor) || Serves(lm.GetSquare(c, r - 1, false), goalColor)
            || Serves(lm.GetSquare(c + 1, r, false), goalColor) || Serves(lm.GetSquare(c - 1, r, false), goalColor);
    }

    private static bool Serves(Square? s, TileColor goalColor) =>
        s != null && s.exists && s.tile is { } t && (t.tileType == TileType.TRIGGER || (t.tileType == TileType.NORMAL && t.color == goalColor));
}
