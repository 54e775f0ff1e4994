namespace Merrowby.Level;

// Where a bee flies: a cell that serves a goal of the level, flowers first while more are pending than bees fly to
// them; else a random piece. Never the bee's own cell nor a cell another bee aims at.
public partial class AI
{
    private readonly List<GoalType> beeKinds = new();
    private readonly List<WinningCondition> breakGoals = new();
    private readonly List<WinningCondition> revealGoals = new();
    private readonly List<Square> fallbackCells = new();

    public Square? GetBeeTarget(Square beeSquare, List<Square> excludingSquares)
    {
        var lm = Level;
        if (lm == null) return null;
        beeKinds.Clear();
        if (lm.breakWinningConditions.Count > 0) beeKinds.Add(GoalType.BREAK);
        if (lm.revealWinningConditions.Count > 0) beeKinds.Add(GoalType.REVEAL);
        if (lm.dropWinningCondition != null) beeKinds.Add(GoalType.DROP);
        if (lm.coverWinningCondition != null) beeKinds.Add(GoalType.COVER);
        if (lm.honeyWinningCondition != null) beeKinds.Add(GoalType.HONEY);
        if (lm.sugarWinningCondition != null) beeKinds.Add(GoalType.SUGAR);

        Square? candidate = null;
        if (beeKinds.Count == 0) candidate = GetRandomTile(TileColor.NONE)?.pieceInfo.square;
        else
        {
            // The candidate carries over from one try to the next, and the last one stands even if it failed its rule.
            for (int attempt = 0; attempt < numRetriesForFindingBeeTarget; attempt++)
            {
                GoalType kind;
                Tile? found = null;
                int flowers = BreakFlowersIsPossibleGoal(beeKinds, excludingSquares);
                if (flowers != -1)
                {
                    kind = GoalType.BREAK;
                    found = GetBreakWCTile(flowers);
                    if (found?.pieceInfo.square != null) candidate = found.pieceInfo.square;
                }
                else
                {
                    kind = beeKinds[BoardRandom.Range(0, beeKinds.Count)];
                    Square? cell = null;
                    switch (kind)
                    {
                        case GoalType.BREAK: found = GetBreakWCTile(-1); cell = found?.pieceInfo.square; break;
                        case GoalType.REVEAL: cell = GetRevealWCSquare(); break;
                        case GoalType.DROP: cell = GetDropWCSquare(); break;
                        case GoalType.COVER: if (beeSquare.HasExtendableBoardPiece()) cell = GetCoverWCSquare(); break;
                        case GoalType.HONEY: cell = GetHoneyWCSquare(); break;
                        case GoalType.SUGAR: cell = GetSugarWCSquare(); break;
                    }
                    if (cell != null) candidate = cell;
                }
                bool passes = true;
                if (candidate == null) beeKinds.Remove(kind);
                else
                {
                    bool strict = kind == GoalType.DROP || (kind == GoalType.BREAK && candidate.tile is { } ct && ct.pieceInfo.canFall);
                    passes = strict ? AllowedDestSquare(candidate, beeSquare) : AllowedDestSquareSoft(candidate, beeSquare);
                }
                if (attempt == numRetriesForFindingBeeTarget - 1) break;
                if (candidate == null) { if (beeKinds.Count > 0) continue; break; }
                if (!passes || excludingSquares.Contains(candidate)) continue;
                break;
            }
        }
        if (candidate != null && candidate != beeSquare && !excludingSquares.Contains(candidate)) return candidate;

        for (int i = 0; i < numRetriesForFindingBeeTarget - 1; i++)
        {
            var cell = GetRandomTile(TileColor.NONE)?.pieceInfo.square;
            if (cell == null) return null;
            if (cell != beeSquare && !excludingSquares.Contains(cell) && AllowedDestSquare(cell, beeSquare)) return cell;
        }
        // The last draw skips the strict rule but never lands on the bee's own cell or one another bee aims at.
        fallbackCells.Clear();
        foreach (var s in lm.squaresArray)
            if (s != null && s.exists && s.tile != null && s != beeSquare && !excludingSquares.Contains(s)) fallbackCells.Add(s);
        return fallbackCells.Count == 0 ? null : fallbackCells[BoardRandom.Range(0, fallbackCells.Count)];
    }

    public static bool AdjacentUpRightOrLeft(Square destSquare, Square beeSquare) =>
        Math.Abs(destSquare.col - beeSquare.col) == 1 && destSquare.row <= beeSquare.row;

    /// <summary>Not in the bee's column, and in the two neighbouring columns only below the bee.</summary>
    public static bool AllowedDestSquare(Square destSquare, Square beeSquare) =>
        destSquare != beeSquare && destSquare.col != beeSquare.col && !AdjacentUpRightOrLeft(destSquare, beeSquare);

    /// <summary>Anything but the bee's cell and its four direct neighbours.</summary>
    public static bool AllowedDestSquareSoft(Square destSquare, Square beeSquare) =>
        Math.Abs(destSquare.col - beeSquare.col) + Math.Abs(destSquare.row - beeSquare.row) > 1;

    /// <summary>The first flower goal with more flowers pending than bees already flying to flowers, or -1.</summary>
    public int BreakFlowersIsPossibleGoal(List<GoalType> possibleGoals, List<Square> excludingSquares)
    {
        var lm = Level;
        if (lm == null || !possibleGoals.Contains(GoalType.BREAK)) return -1;
        int flying = 0;
        foreach (var s in excludingSquares) if (s.tile is { } t && t.IsFlower()) flying++;
        var goals = lm.breakWinningConditions;
        for (int i = 0; i < goals.Count; i++)
        {
            var p = goals[i].pieceType;
            if (p.tType == TileType.OBSTACLE && p.oType == ObstacleType.FLOWER && goals[i].pending > flying) return i;
        }
        return -1;
    }

    /// <summary>A piece a break goal counts. Each goal tried leaves the working list, found or not, so a goal no
    /// branch can serve (a drop) cannot loop.</summary>
    public Tile? GetBreakWCTile(int indexOfBreakFlowers)
    {
        var lm = Level;
        if (lm == null) return null;
        breakGoals.Clear();
        breakGoals.AddRange(lm.breakWinningConditions);
        Tile? found = null;
        while (found == null && breakGoals.Count > 0)
        {
            int i = indexOfBreakFlowers >= 0 && indexOfBreakFlowers < breakGoals.Count ? indexOfBreakFlowers : BoardRandom.Range(0, breakGoals.Count);
            var p = breakGoals[i].pieceType;
            breakGoals.RemoveAt(i);
            if (p.isBlocker)
            {
                var list = lm.GetAllBlockers(p.bType);
                found = list.Count == 0 ? null : list[BoardRandom.Range(0, list.Count)];
            }
            else if (p.tType == TileType.TRIGGER) found = lm.GetRandomTrigger(p.triggerType);
            else if (p.tType == TileType.OBSTACLE) found = lm.GetRandomObstacle(p.oType, p.tColor);
            else if (p.tType == TileType.NORMAL) found = lm.GetRandomTile(p.tColor);
        }
        return found;
    }

    public Square? GetRevealWCSquare()
    {
        var lm = Level;
        if (lm == null) return null;
        revealGoals.Clear();
        revealGoals.AddRange(lm.revealWinningConditions);
        while (revealGoals.Count > 0)
        {
            int i = BoardRandom.Range(0, revealGoals.Count);
            var s = lm.GetRandomSquareCoveringObject(revealGoals[i].pieceType.objectType);
            revealGoals.RemoveAt(i);
            if (s != null) return s;
        }
        return null;
    }

    public Square? GetDropWCSquare() => Level?.GetRandomSquareForDropGoal();
    public Square? GetCoverWCSquare() => Level?.GetSquareWithoutCloth();
    public Square? GetHoneyWCSquare() => Level?.GetSquareWithHoneyObstacle();
    public Square? GetSugarWCSquare() => Level?.GetSquareWithSugarBoardPiece();
    public Tile? GetRandomTile(TileColor tc) => Level?.GetRandomTile(tc);
}
