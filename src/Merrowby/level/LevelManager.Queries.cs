/*
 * Answers board questions from squaresArray, a row-major array whose row 0 is the top, often by
 * drawing one match at random. Coordinate lookups go through GetSquare, while whole-board searches
 * walk the array and skip cells whose exists flag is off. Some searches refill the shared lists
 * triggers, obstacles, tiles and normalTilesColor, so a later call overwrites an earlier result.
 * The wall methods work on barriers, and the two destroying ones shorten that list.
 */
using Merrowby.Level;

// Looking cells up and picking cells and pieces on the board.
public partial class LevelManager
{
    /// <summary>
    /// With safe set, coordinates off the board are pulled to the nearest edge; without it they
    /// give null. The cell returned may still have exists off.
    /// </summary>
    public Square? GetSquare(int col, int row, bool safe = false)
    {
        // Has to come before the clamp: on an unsized board maxCols - 1 is below 0, and Math.Clamp
        // throws when its limits cross.
        if (maxCols <= 0 || maxRows <= 0 || squaresArray.Length < maxCols * maxRows) return null;
        if (safe)
        {
            col = Math.Clamp(col, 0, maxCols - 1);
            row = Math.Clamp(row, 0, maxRows - 1);
        }
        else if (col < 0 || col >= maxCols || row < 0 || row >= maxRows) return null;
        // Cells lie row after row: with maxCols 9, column 3 of row 2 is at index 3 + 2 * 9 = 21.
        return squaresArray[col + row * maxCols];
    }

    /// <summary>
    /// The row is clamped too, so an index off the board yields the nearest edge row. Cells that do
    /// not exist are included.
    /// </summary>
    public List<Square> GetRow(int row)
    {
        var list = new List<Square>(maxCols);
        for (int c = 0; c < maxCols; c++) { var s = GetSquare(c, row, true); if (s != null) list.Add(s); }
        return list;
    }

    public List<Square> GetColumn(int col)
    {
        var list = new List<Square>(maxRows);
        for (int r = 0; r < maxRows; r++) { var s = GetSquare(col, r, true); if (s != null) list.Add(s); }
        return list;
    }

    /// <summary>Existing edge neighbours in the order left, up, right, down.</summary>
    public List<Square> GetAdjacentSquares(Square square)
    {
        var list = new List<Square>(4);
        AddExisting(list, GetSquare(square.col - 1, square.row, false));
        AddExisting(list, GetSquare(square.col, square.row - 1, false));
        AddExisting(list, GetSquare(square.col + 1, square.row, false));
        AddExisting(list, GetSquare(square.col, square.row + 1, false));
        return list;
    }

    private static void AddExisting(List<Square> list, Square? s) { if (s != null && s.exists) list.Add(s); }

    /// <summary>
    /// Takes the three by three box around receivingBee, centre included, cut off at the edges: a
    /// centre in a board corner gives at most 4 cells.
    /// </summary>
    public List<Square> GetSquaresBeeBee(Tile movedBee, Tile receivingBee)
    {
        var list = new List<Square>(9);
        var centre = receivingBee.pieceInfo.square;
        if (centre == null) return list;
        for (int r = centre.row - 1; r <= centre.row + 1; r++)
            for (int c = centre.col - 1; c <= centre.col + 1; c++)
                AddExisting(list, GetSquare(c, r, false));
        return list;
    }

    /// <summary>The box of the given radius around the cell without its four corners, clamped at the edges, each cell once.</summary>
    public List<Square> GetSquaresAround(Square square, int radius)
    {
        var list = new List<Square>();
        for (int r = -radius; r <= radius; r++)
            for (int c = -radius; c <= radius; c++)
            {
                // Radius 2 thus gives 25 - 4 = 21 cells away from the edges. Without the radius >
                // 0 test, radius 0 would treat its single offset as a corner and return nothing.
                if (Math.Abs(r) == radius && Math.Abs(c) == radius && radius > 0) continue;
                var s = GetSquare(square.col + c, square.row + r, true);
                // Clamping folds offsets beyond an edge onto cells already taken. Radius 1 around
                // column 0, row 0 tries five offsets but finds three cells.
                if (s != null && !list.Contains(s)) list.Add(s);
            }
        return list;
    }

    // ---- pieces of a kind ----------------------------------------------------------------------

    public List<Tile> GetAllBlockers(BlockerType bt)
    {
        var list = new List<Tile>();
        foreach (var s in squaresArray)
            if (s.exists && s.tile != null && s.tile.blockers.Count > 0 && s.tile.HasBlocker(bt)) list.Add(s.tile);
        return list;
    }

    /// <summary>
    /// Gives null for an empty list. Indexing relies on Range never returning its upper bound, the
    /// count itself.
    /// </summary>
    private Tile? RandomOf(List<Tile> list) => list.Count == 0 ? null : list[BoardRandom.Range(0, list.Count)];
    private Square? RandomOf(List<Square> list) => list.Count == 0 ? null : list[BoardRandom.Range(0, list.Count)];

    public Tile? GetRandomTrigger(TriggerType tt)
    {
        triggers.Clear();
        foreach (var s in squaresArray)
            if (s.exists && s.tile != null && s.tile.tileType == TileType.TRIGGER && s.tile.triggerType == tt) triggers.Add(s.tile);
        return RandomOf(triggers);
    }

    public Tile? GetRandomObstacle(ObstacleType ot, TileColor color)
    {
        obstacles.Clear();
        foreach (var s in squaresArray)
        {
            var t = s.tile;
            if (!s.exists || t == null || t.tileType != TileType.OBSTACLE || t.obstacleType != ot) continue;
            // Colour narrows the choice for umbrellas only; for other obstacle types the argument
            // has no effect.
            if (ot == ObstacleType.UMBRELLA && t.color != color) continue;
            obstacles.Add(t);
        }
        return RandomOf(obstacles);
    }

    /// <summary>
    /// Builds a fresh list on each call, so a caller may change the result, as
    /// GetSquareWithoutCloth does.
    /// </summary>
    private List<Square> Cells(Func<Square, bool> keep)
    {
        var list = new List<Square>();
        foreach (var s in squaresArray) if (s.exists && keep(s)) list.Add(s);
        return list;
    }

    public List<Square> GetAllSquaresWithHayCarrot() => Cells(s => s.tile != null && s.tile.tileType == TileType.OBSTACLE && s.tile.obstacleType == ObstacleType.HAY_CARROT);
    public Square? GetSquareWithHayCarrot() => RandomOf(GetAllSquaresWithHayCarrot());
    public List<Square> GetAllSquaresWithHoney() => Cells(s => s.tile != null && s.tile.tileType == TileType.OBSTACLE && s.tile.obstacleType == ObstacleType.HONEY);
    public Square? GetSquareWithHoneyObstacle() => RandomOf(GetAllSquaresWithHoney());
    public List<Square> GetAllSquaresWithSugar() => Cells(s => s.boardPiece != null && s.boardPiece.bpType == BoardPieceType.THRIVING);
    public Square? GetSquareWithSugarBoardPiece() => RandomOf(GetAllSquaresWithSugar());
    public List<Square> GetAllSquaresWithoutCloth() => Cells(s => !s.HasExtendableBoardPiece());
    public List<Square> GetAllDrops() => Cells(s => s.tile != null && s.tile.tileType == TileType.DROP);

    /// <summary>
    /// Draws without replacement until a cell is empty or its piece has neither blockers nor
    /// layers. If none qualifies, the last cell drawn is returned anyway, so null means there were
    /// no candidates.
    /// </summary>
    public Square? GetSquareWithoutCloth()
    {
        var list = GetAllSquaresWithoutCloth();
        Square? drawn = null;
        while (list.Count > 0)
        {
            int i = BoardRandom.Range(0, list.Count);
            drawn = list[i];
            list.RemoveAt(i);
            var t = drawn.tile;
            if (t == null || (t.blockers.Count == 0 && t.layersInfo.Count == 0)) break;
        }
        return drawn;
    }

    /// <summary>
    /// Walks down until the bottom, a hole or an empty cell. Drops are left out of the result but
    /// do not end the walk, so pieces under a second drop still count.
    /// </summary>
    public List<Square> GetSquaresWithTilesBelow(Square square)
    {
        var list = new List<Square>();
        for (int r = square.row + 1; r < maxRows; r++)
        {
            var s = GetSquare(square.col, r, false);
            if (s == null || !s.exists || s.tile == null) break;
            if (s.tile.tileType != TileType.DROP) list.Add(s);
        }
        return list;
    }

    /// <summary>
    /// Cells in beesTarget are left out even when they hold an obstacle or a blocked piece.
    /// </summary>
    public List<Square> GetObstaclesOrTilesWithBlockersNotBeeGoal(List<Square> squares)
    {
        var list = new List<Square>();
        foreach (var s in squares)
            if (s.tile != null && (s.tile.blockers.Count > 0 || s.tile.tileType == TileType.OBSTACLE) && !beesTarget.Contains(s)) list.Add(s);
        return list;
    }

    /// <summary>
    /// Returns the drop's own cell when its piece has blockers, otherwise a cell beneath it, with
    /// obstacles and blocked pieces preferred. Drops with no such cells beneath are passed over;
    /// null means none offered a cell.
    /// </summary>
    public Square? GetDropWithTilesBelowOrWithBlockers(List<Square> squaresWithDrop)
    {
        int n = squaresWithDrop.Count;
        if (n == 0) return null;
        int s = BoardRandom.Range(0, n);
        for (int k = 1; k <= n; k++)
        {
            // Goes once round the list from a random start: with n = 3 and s = 1 the order is 2,
            // 0, 1.
            var drop = squaresWithDrop[(s + k) % n];
            if (drop.tile != null && drop.tile.blockers.Count > 0) return drop;
            var below = GetSquaresWithTilesBelow(drop);
            if (below.Count > 0)
            {
                var hard = GetObstaclesOrTilesWithBlockersNotBeeGoal(below);
                return hard.Count > 0 ? RandomOf(hard) : RandomOf(below);
            }
        }
        return null;
    }

    public Square? GetRandomSquareForDropGoal()
    {
        var drops = GetAllDrops();
        return drops.Count == 0 ? null : GetDropWithTilesBelowOrWithBlockers(drops);
    }

    /// <summary>A cell still hiding part of an object of the kind, or none: a cell whose board piece is gone
    /// would send a bee to a cell where it does nothing for the goal.</summary>
    public Square? GetRandomSquareCoveringObject(ObjectType objectType)
    {
        int n = coveredObjects.Count;
        if (n == 0) return null;
        int a = BoardRandom.Range(0, n);
        for (int k = 1; k <= n; k++)
        {
            var obj = coveredObjects[(a + k) % n];
            if (obj.infoPublic.objType != objectType || obj.IsVisible()) continue;
            var coords = obj.GetCoords();
            int m = coords.Count;
            if (m == 0) continue;
            int b = BoardRandom.Range(0, m);
            for (int j = 1; j <= m; j++)
            {
                // The same circular walk within one object; if none of its cells qualifies, the
                // outer loop moves on to the next object.
                var c = coords[(b + j) % m];
                var sq = GetSquare(c.col, c.row, false);
                if (sq != null && sq.exists && sq.boardPiece != null) return sq;
            }
        }
        return null;
    }

    public Tile? GetRandomTileColor(TileColor tc, bool withoutBlockers)
    {
        normalTilesColor.Clear();
        foreach (var s in squaresArray)
        {
            var t = s.tile;
            if (s.exists && t != null && t.tileType == TileType.NORMAL && t.color == tc && (!withoutBlockers || t.blockers.Count == 0)) normalTilesColor.Add(t);
        }
        return RandomOf(normalTilesColor);
    }

    /// <summary>
    /// NONE draws from pieces of all types, triggers and obstacles included; a colour limits the
    /// draw to normal pieces, blocked ones among them.
    /// </summary>
    public Tile? GetRandomTile(TileColor tc)
    {
        if (tc != TileColor.NONE) return GetRandomTileColor(tc, false);
        tiles.Clear();
        foreach (var s in squaresArray) if (s.exists && s.tile != null) tiles.Add(s.tile);
        return RandomOf(tiles);
    }

    /// <summary>
    /// Returns the shared list itself, which the next call here or to GetRandomTrigger refills, so
    /// copy it to keep the result.
    /// </summary>
    public List<Tile> GetTriggers()
    {
        triggers.Clear();
        foreach (var s in squaresArray)
            if (s.exists && s.tile != null && s.tile.tileType == TileType.TRIGGER && !s.tile.destroying) triggers.Add(s.tile);
        return triggers;
    }

    public List<Tile> GetAllTilesExceptTriggers()
    {
        tiles.Clear();
        foreach (var s in squaresArray)
            if (s.exists && s.tile != null && s.tile.tileType != TileType.TRIGGER && !s.tile.destroying) tiles.Add(s.tile);
        return tiles;
    }

    // ---- walls ---------------------------------------------------------------------------------

    public Barrier? SquareHasBarrierRightOrLeft(Square sq)
    {
        foreach (var b in barriers) if (b.ToTheRight(sq) || b.ToTheLeft(sq)) return b;
        return null;
    }

    public Barrier? SquareHasBarrierAboveOrBelow(Square sq)
    {
        foreach (var b in barriers) if (b.Above(sq) || b.Below(sq)) return b;
        return null;
    }

    /// <summary>False when a wall separates the two cells. A missing cell is never swapped with,
    /// whether or not the board has walls.</summary>
    public bool CanSwap(Square? sq1, Square? sq2)
    {
        if (sq1 == null || sq2 == null) return false;
        foreach (var b in barriers) if (b.Separates(sq1, sq2)) return false;
        return true;
    }

    /// <summary>
    /// Shortens barriers, so it must not be called inside a foreach over that list, which would
    /// throw on its next step.
    /// </summary>
    public void DestroyBarrier(Barrier barrier)
    {
        BoardSound.Post("Tile_Barrier_Removed");
        if (barrier.barrierObject != null) Merrowby.Platform.Host.SceneObject.Destroy(barrier.barrierObject);
        barrier.barrierObject = null;
        barriers.Remove(barrier);
    }

    public void DestroyBarriersInSquare(Square sq)
    {
        // Runs from the end because DestroyBarrier removes entries: taking out index 4 leaves 0 to
        // 3 in place.
        for (int i = barriers.Count - 1; i >= 0; i--)
        {
            // Guards the index in case the list loses more than the current entry during one pass.
            if (i >= barriers.Count) continue;
            var b = barriers[i];
            if (!b.InSquare(sq)) continue;
            EffectsManager.Instance.BarrierParticleEffect(sq);
            DestroyBarrier(b);
        }
    }
}
