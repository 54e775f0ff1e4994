/// <summary>Progress of break goals of blockers and obstacles, and of cover, honey and sugar goals.</summary>
public class ComputeLevelProgressBreak : LevelProgressEstimator
{
    /// <summary>
    /// The cost still on the board is set against the target by Percent; WithCredit then adds the
    /// specials and applies the limit.
    /// </summary>
    public float ComputeProgress(Square[] board, int targetProgress, BlockerType blockerType, bool finalBoard) =>
        WithCredit(board, Percent(targetProgress, ComputeCost(board, blockerType)), finalBoard);

    /// <summary>
    /// Honey is judged by how densely it covers the board, the other obstacles by Percent against
    /// the target. Flowers get credit for bees only, in place of the general credit for specials.
    /// </summary>
    public float ComputeProgress(Square[] board, int targetProgress, ObstacleType obstacleType, bool finalBoard)
    {
        if (obstacleType == ObstacleType.HONEY)
            return WithCredit(board, Falloff(ComputeCost(board, ObstacleType.HONEY), NumExistingSquares(board)), finalBoard);
        int now = ComputeCost(board, obstacleType);
        float b = Percent(targetProgress, now);
        if (obstacleType != ObstacleType.FLOWER) return WithCredit(board, b, finalBoard);
        // Bees on the board will take flowers: they cover that share of the way left.
        if (finalBoard) b += (100f - b) * (GetTriggersCount(board)[(int)TriggerType.BEE] / (float)now);
        // Skips WithCredit so that bees are not counted twice. With b at 40, 2 bees and 8 flowers'
        // cost left, b becomes 40 + 60 x 0.25 = 55.
        return Bound(b, maxProgress);
    }

    public float ComputeProgress(Square[] board, int targetProgress, BoardPieceType boardPieceType, bool finalBoard)
    {
        float b;
        if (boardPieceType == BoardPieceType.EXTENDABLE)
        {
            int covered = NumTablecloth(board);
            // The covered share of all the work: 30 covered squares and a remaining cost of 20
            // give 60.
            b = covered / (float)(covered + ComputeCostExtendable(board)) * 100f;
        }
        else b = Falloff(ComputeCostThriving(board), NumExistingSquares(board));
        return WithCredit(board, b, finalBoard);
    }

    private float WithCredit(Square[] board, float b, bool finalBoard) =>
        Bound(finalBoard ? b + incrementByTrigger * Specials(board) : b, maxProgress);

    /// <summary>100 with nothing left, falling off with the square of the cost per cell.</summary>
    private static float Falloff(int cost, int cells)
    {
        // Cost 10 on 50 cells gives x = 0.2 and a result of about 67; a cost equal to the cell
        // count gives nearly 0.
        float x = cost / (float)cells;
        return MathF.Exp(-10f * x * x) * 100f;
    }

    /// <summary>
    /// Each matching blocker counts its layers but at least 1, so one with 3 layers and one with
    /// none cost 4.
    /// </summary>
    public static int ComputeCost(Square[] board, BlockerType bType)
    {
        int n = 0;
        foreach (var s in board)
        {
            if (s == null || !s.exists || s.tile == null) continue;
            foreach (var b in s.tile.blockers) if (b.bType == bType) n += Math.Max(1, b.layersInfo.Count);
        }
        return n;
    }

    public static int ComputeCost(Square[] board, ObstacleType obstacleType)
    {
        int n = 0;
        foreach (var s in board)
            if (s != null && s.exists && s.tile is { tileType: TileType.OBSTACLE } t && t.obstacleType == obstacleType) n += FullCost(t);
        return n;
    }

    public static int ComputeCost(Square[] board, BoardPieceType boardPieceType) =>
        boardPieceType == BoardPieceType.EXTENDABLE ? ComputeCostExtendable(board) : ComputeCostThriving(board);

    public static int ComputeCostThriving(Square[] board)
    {
        int n = 0;
        foreach (var s in board)
        {
            if (s == null || !s.exists || s.boardPiece is not { bpType: BoardPieceType.THRIVING } bp) continue;
            n += (s.tile != null ? InTheWayCost(s.tile) : 0) + bp.layersSprite.Count;
        }
        return n;
    }

    /// <summary>
    /// A bare uncovered square costs 1, since it must still be covered; a tile costs its FullCost
    /// instead, and the layers of another board piece come on top.
    /// </summary>
    public static int ComputeCostExtendable(Square[] board)
    {
        int n = 0;
        foreach (var s in board)
        {
            if (s == null || !s.exists || s.HasExtendableBoardPiece()) continue;
            n += s.tile != null ? FullCost(s.tile) : 1;
            if (s.boardPiece != null) n += s.boardPiece.layersSprite.Count;
        }
        return n;
    }

    /// <summary>
    /// Counts just the existing squares that ComputeCostExtendable skips, so no square falls in
    /// both.
    /// </summary>
    public static int NumTablecloth(Square[] board)
    {
        int n = 0;
        foreach (var s in board) if (s != null && s.exists && s.HasExtendableBoardPiece()) n++;
        return n;
    }
}
