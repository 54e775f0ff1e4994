/// <summary>Where a bee flies: a cell that serves a goal still open when one is found in a few tries, else the
/// cell of a random piece. Cells other bees aim at and the bee's own cell are avoided while the board allows.</summary>
public static class BeeTargets
{
    private const int Tries = 5;

    /// <summary>Replaceable by the move finder of the hints once it exists; none only on a board without pieces.</summary>
    public static Func<LevelManager, Square, List<Square>, Square?> Override = (_, _, _) => null;

    public static Square? GetBeeTarget(LevelManager lm, Square beeSquare, List<Square> avoid)
    {
        var chosen = Override(lm, beeSquare, avoid);
        if (chosen != null) return chosen;
        for (int i = 0; i < Tries; i++)
        {
            var open = OpenGoal(lm);
            if (open == null) break;
            var s = GoalCell(lm, open);
            if (s != null && s != beeSquare && s.exists && !avoid.Contains(s)) return s;
        }
        Square? last = null;
        for (int i = 0; i < Tries; i++)
        {
            var t = lm.GetRandomTile(TileColor.NONE);
            if (t?.pieceInfo.square == null) break;
            last = t.pieceInfo.square;
            if (last != beeSquare && !avoid.Contains(last) && !t.destroying) return last;
        }
        return last;
    }

    private static WinningCondition? OpenGoal(LevelManager lm)
    {
        int open = 0;
        foreach (var wc in lm.winningConditions) if (!wc.isCompleted && wc.pending > 0) open++;
        if (open == 0) return null;
        int k = BoardRandom.Range(0, open);
        foreach (var wc in lm.winningConditions)
            if (!wc.isCompleted && wc.pending > 0 && k-- == 0) return wc;
        return null;
    }

    private static Square? GoalCell(LevelManager lm, WinningCondition wc)
    {
        switch (wc.goal)
        {
            case GoalType.REVEAL: return lm.GetRandomSquareCoveringObject(wc.pieceType.objectType);
            case GoalType.DROP: return lm.GetRandomSquareForDropGoal();
            case GoalType.COVER: return lm.GetSquareWithoutCloth();
            case GoalType.HONEY: return lm.GetSquareWithHoneyObstacle();
            case GoalType.SUGAR: return lm.GetSquareWithSugarBoardPiece();
            case GoalType.BREAK:
                var p = wc.pieceType;
                if (p.isBlocker)
                {
                    var list = lm.GetAllBlockers(p.bType);
                    return list.Count == 0 ? null : list[BoardRandom.Range(0, list.Count)].pieceInfo.square;
                }
                if (p.tType == TileType.OBSTACLE) return lm.GetRandomObstacle(p.oType, p.tColor)?.pieceInfo.square;
                if (p.tType == TileType.NORMAL) return lm.GetRandomTileColor(p.tColor, false)?.pieceInfo.square;
                return null;
            default: return null;
        }
    }
}
