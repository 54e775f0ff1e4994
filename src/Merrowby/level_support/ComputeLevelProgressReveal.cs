/// <summary>Progress of reveal goals: what still lies over the hidden objects.</summary>
public class ComputeLevelProgressReveal : LevelProgressEstimator
{
    public float ComputeProgress(Square[] board, int targetProgress, List<CoveredObject> coveredObjects, bool finalBoard)
    {
        float b = Percent(targetProgress, ComputeCost(board, coveredObjects));
        return Bound(finalBoard ? b + incrementByTrigger * Specials(board) : b, maxProgress);
    }

    /// <summary>One per object, uncovered or not, then the hits over each of its cells.</summary>
    public static int ComputeCost(Square[] board, List<CoveredObject> coveredObjects)
    {
        int n = coveredObjects.Count;
        var lm = Owner(board);
        if (lm == null) return n;
        foreach (var o in coveredObjects)
            foreach (var c in o.GetCoords())
            {
                var s = lm.GetSquare(c.col, c.row, false);
                if (s == null || !s.exists) continue;
                if (s.boardPiece is { bpType: BoardPieceType.DESTRUCTIBLE } bp) n += bp.layersSprite.Count;
                if (s.tile != null) n += InTheWayCost(s.tile);
            }
        return n;
    }
}
