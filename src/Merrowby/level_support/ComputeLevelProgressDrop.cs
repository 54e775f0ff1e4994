/// <summary>Progress of drop goals: the hits and steps between each drop and its nearest exit.</summary>
public class ComputeLevelProgressDrop : LevelProgressEstimator
{
    /// <summary>Cost of a drop not yet on the board.</summary>
    public const int CostOfDropToCome = 5;

    public bool[]? colHasExit;

    public void Initialize(bool[]? exitInfo) => colHasExit = exitInfo;

    public float ComputeProgress(Square[] board, int targetProgress, int numDropsPending, bool finalBoard)
    {
        float b = Percent(targetProgress, ComputeCost(board, numDropsPending));
        return Bound(finalBoard ? b + incrementByTrigger * Specials(board) : b, maxProgress);
    }

    public int ComputeCost(Square[] board, int numDrops)
    {
        int counted = 0, cost = 0;
        foreach (var s in board)
        {
            if (s == null || s.tile is not { tileType: TileType.DROP }) continue;
            counted++;
            var exit = GetClosestExit(s, board);
            cost += ComputeCost(board, s, exit.row, exit.col);
        }
        return cost + CostOfDropToCome * Math.Max(numDrops - counted, 0);
    }

    /// <summary>Steps (sideways ones twice) and the hits of what stands on the drop's way to the exit.</summary>
    public int ComputeCost(Square[] board, Square origin, int finalRow, int finalCol)
    {
        int or = origin.row, oc = origin.col;
        int cost = 2 * Math.Abs(oc - finalCol) + Math.Abs(or - finalRow);
        if (origin.tile is { } drop) cost += FullCost(drop) - drop.layersInfo.Count;
        var lm = Owner(board);
        if (lm == null) return cost;
        int step = Math.Sign(finalCol - oc);
        if (step != 0)
            for (int c = oc + step; ; c += step)
            {
                cost += CellCost(lm, or, c);
                if (c == finalCol) break;
            }
        for (int r = or + 1; r <= finalRow - 1; r++) cost += CellCost(lm, r, finalCol);
        return cost;
    }

    private static int CellCost(LevelManager lm, int row, int col)
    {
        var s = lm.GetSquare(col, row, false);
        if (s == null) return 0;
        if (!s.exists) return 1;
        return s.tile != null ? InTheWayCost(s.tile) : 0;
    }

    /// <summary>The nearest exit, columns searched outward from the drop's (left first, so a tie goes left); one past the
    /// bottom-right corner when no exit is nearer.</summary>
    public Coord GetClosestExit(Square originSq, Square[] board)
    {
        var lm = Owner(board);
        int rows = lm?.maxRows ?? 0, cols = lm?.maxCols ?? 0;
        int or = originSq.row, oc = originSq.col;
        var best = new Coord(rows, cols);
        int bestDist = Math.Abs(cols - oc) + Math.Abs(rows - or);
        if (lm == null) return best;
        bool leftPassed = false, rightPassed = false;
        int col = oc;
        for (int k = 0; !(leftPassed && rightPassed); k++)
        {
            if (k > 0) col += (k % 2 == 0 ? 1 : -1) * k;
            if (col < 0) { leftPassed = true; continue; }
            if (col > cols) { rightPassed = true; continue; }
            if (col >= cols || colHasExit == null || col >= colHasExit.Length || !colHasExit[col]) continue;
            for (int r = or; r < rows; r++)
            {
                if (!IsLastRowInCol(board, r, col)) continue;
                int d = Math.Abs(col - oc) + Math.Abs(r - or);
                if (d < bestDist) { bestDist = d; best = new Coord(r, col); }
                break;
            }
        }
        return best;
    }

    /// <summary>No existing cell follows below this row in the column.</summary>
    public bool IsLastRowInCol(Square[] board, int row, int col)
    {
        var lm = Owner(board);
        if (lm == null) return true;
        for (int r = row + 1; r < lm.maxRows; r++)
            if (lm.GetSquare(col, r, false) is { exists: true }) return false;
        return true;
    }
}
