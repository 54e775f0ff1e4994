/*
 * Scans the whole board for runs of three or more like-coloured pieces and marks which piece turns
 * into a special. GetCombine makes two passes, joining a piece first to its left neighbour's
 * Combine, then to the one above. The second pass overwrites the entries in dic, so dic ends up
 * holding column groups while tempCombines keeps the long runs of both directions; CheckCombines
 * uses that difference to find and merge crossings. ChooseCarrier then writes nextTriggerType on
 * tiles, so a scan changes the board's pieces. The returned lists belong to the manager and are
 * refilled by the next scan.
 */
using System.Numerics;

/// <summary>One group of same-coloured neighbouring pieces and the lengths of its runs.</summary>
public class Combine
{
    private Tile? addingItem;
    public readonly List<Tile> items = new();
    public int vCount;
    public int hCount;
    private Vector2 latestItemPositionH = new(-1, -1);
    private Vector2 latestItemPositionV = new(-1, -1);
    /// <summary>
    /// The starting value carries no decision: a group that reaches the combines list has had it
    /// overwritten with SetNextItemType's answer.
    /// </summary>
    public TriggerType nextTriggerType = TriggerType.BOMB;

    internal void Reset()
    {
        addingItem = null;
        items.Clear();
        vCount = hCount = 0;
        latestItemPositionH = latestItemPositionV = new Vector2(-1, -1);
        nextTriggerType = TriggerType.BOMB;
    }

    /// <summary>
    /// Assigning is how a piece joins the group: the setter compares it with the last item, updates
    /// the run lengths and then appends it. Pieces must therefore arrive left to right or top to
    /// bottom, and have a square.
    /// </summary>
    public Tile? AddingItem
    {
        get => addingItem;
        set
        {
            var t = value!;
            addingItem = t;
            var sq = t.pieceInfo.square!;
            if (items.Count == 0 || CompareColumns(t))
            {
                hCount = latestItemPositionH.X >= 0 && (int)latestItemPositionH.Y != sq.row ? 1 : hCount + 1;
                latestItemPositionH = new Vector2(sq.col, sq.row);
            }
            else if (CompareRows(t))
            {
                vCount = latestItemPositionV.X >= 0 && (int)latestItemPositionV.X != sq.col ? 1 : vCount + 1;
                latestItemPositionV = new Vector2(sq.col, sq.row);
            }
            // The first piece takes the column branch because the group is empty, which sets
            // hCount to 1; this line counts the same piece vertically as well. A row of three ends
            // as h=3, v=1 and a column of three as h=1, v=3, the form MergeCombines expects.
            if (hCount >= 1 && vCount == 0) vCount = 1;
            items.Add(t);
        }
    }

    public Tile? PreviousItem() => items.Count > 0 ? items[^1] : null;

    private bool CompareColumns(Tile t) => PreviousItem() is { } p && t.pieceInfo.square!.col > p.pieceInfo.square!.col;
    private bool CompareRows(Tile t) => PreviousItem() is { } p && t.pieceInfo.square!.row > p.pieceInfo.square!.row;
}

/// <summary>Finds every line match on the board at once, joins crossing lines and decides the special each makes.</summary>
public class CombineManager
{
    public readonly List<Combine> combines = new();
    public readonly List<Combine> tempCombines = new();
    public readonly Dictionary<Tile, Combine> dic = new(ReferenceEqualityComparer.Instance);
    public int maxCols, maxRows;
    public bool vChecking;
    public readonly List<Combine> countedCombines = new();
    public readonly List<List<Tile>> combinedItems = new();

    private readonly LevelManager level;
    // Groups and result lists are reused from scan to scan, so a quiet board scans without allocating.
    private readonly List<Combine> groupPool = new();
    private int groupsUsed;
    private readonly List<List<Tile>> resultPool = new();

    public CombineManager(LevelManager level) { this.level = level; }

    private Combine NewGroup()
    {
        // groupsUsed is a cursor into the pool, set back to 0 by GetCombine, so a Combine kept
        // from an earlier scan is wiped when its slot is handed out again.
        if (groupsUsed == groupPool.Count) groupPool.Add(new Combine());
        var g = groupPool[groupsUsed++];
        g.Reset();
        return g;
    }

    public List<List<Tile>> GetCombine()
    {
        combinedItems.Clear();
        maxCols = level.maxCols;
        maxRows = level.maxRows;
        combines.Clear();
        tempCombines.Clear();
        dic.Clear();
        groupsUsed = 0;

        vChecking = false;
        for (int r = 0; r < maxRows; r++)
            for (int c = 0; c < maxCols; c++) Visit(level.GetSquare(c, r, false));
        // The top piece of a vertical run finds no partner above and gets a new group, so the
        // columns start clean and are not added to the row groups from the first pass.
        vChecking = true;
        for (int c = 0; c < maxCols; c++)
            for (int r = 0; r < maxRows; r++) Visit(level.GetSquare(c, r, false));

        CheckCombines();

        for (int i = 0; i < combines.Count; i++)
        {
            var g = combines[i];
            if (g.nextTriggerType != TriggerType.NONE) ChooseCarrier(g);
            if (resultPool.Count <= i) resultPool.Add(new List<Tile>());
            var list = resultPool[i];
            list.Clear();
            list.AddRange(g.items);
            combinedItems.Add(list);
        }
        return combinedItems;
    }

    private void Visit(Square? sq)
    {
        if (!IsSquareNotNull(sq)) return;
        var t = sq!.tile!;
        if (t.CanMatch()) AddItemToCombine(FindCombine(t), t);
    }

    private static bool IsSquareNotNull(Square? s) => s != null && s.tile != null;

    private Combine FindCombine(Tile item)
    {
        if (!vChecking)
        {
            var left = item.GetLeftItem();
            if (CheckColor(item, left) && TilesAreStable(item, left!) && left!.CanMatch()) return FindCombineInDic(left);
        }
        else
        {
            var top = item.GetTopItem();
            // The piece above was visited just before in this pass, so its dic entry is already
            // its column group.
            if (CheckColor(item, top) && TilesAreStable(item, top!) && top!.CanMatch() && UpperStable(item)) return FindCombineInDic(top);
        }
        return NewGroup();
    }

    private Combine FindCombineInDic(Tile t) => dic.TryGetValue(t, out var g) ? g : NewGroup();

    private static bool CheckColor(Tile item, Tile? next) =>
        next != null && item.tileType == TileType.NORMAL && next.tileType == TileType.NORMAL && next.color != TileColor.NONE
        && next.color == item.color && next.triggerType != TriggerType.MULTICOLOR;

    private static bool TilesAreStable(Tile a, Tile b) => !a.falling && !b.falling;

    /// <summary>A falling piece of the same colour above holds the column's group back until it lands.</summary>
    private bool UpperStable(Tile tile)
    {
        var sq = tile.pieceInfo.square!;
        // Walks up from the cell above, skipping empty cells, until a piece of another colour or
        // the top ends the search. With red at rows 3 and 4 and a falling red at row 1, the answer
        // is false, and the piece at row 4 starts a new group instead of joining row 3.
        for (int r = sq.row - 1; r >= 0; r--)
        {
            var s = level.GetSquare(sq.col, r, false);
            var t = s?.tile;
            if (t == null) continue;
            if (t.color != tile.color) return true;
            if (t.falling) return false;
        }
        return true;
    }

    private void AddItemToCombine(Combine g, Tile t)
    {
        g.AddingItem = t;
        dic[t] = g;
        // A run is recorded when it reaches three; the Contains test stops a fourth or fifth piece
        // from listing the same group again.
        if ((g.hCount > 2 || g.vCount > 2) && !tempCombines.Contains(g)) tempCombines.Add(g);
    }

    private void CheckCombines()
    {
        countedCombines.Clear();
        if (tempCombines.Count >= 2)
        {
            foreach (var g in tempCombines)
            {
                for (int i = 0; i < g.items.Count; i++)
                {
                    // For a row group, dic gives the column group through this cell, so a
                    // different group that is also longer than two means two lines cross here. A
                    // column group normally finds itself and moves on.
                    var o = FindCombineInDic(g.items[i]);
                    if (o == g || countedCombines.Contains(o) || countedCombines.Contains(g) || !(o.hCount > 2 || o.vCount > 2)) continue;
                    countedCombines.Add(o);
                    countedCombines.Add(g);
                    var m = MergeCombines(g, o);
                    combines.Add(m);
                    // Both lines' pieces now point to the merged group, so later lookups in this
                    // loop see the merge and not its halves.
                    foreach (var t in g.items) dic[t] = m;
                    foreach (var t in o.items) dic[t] = m;
                    break;
                }
            }
        }
        // Long runs that took part in no merge become results as they are; countedCombines keeps
        // the halves of merged crossings out.
        foreach (var g in tempCombines)
        {
            if (combines.Contains(g) || !(g.hCount > 2 || g.vCount > 2) || countedCombines.Contains(g)) continue;
            combines.Add(g);
            g.nextTriggerType = SetNextItemType(g);
        }
    }

    private Combine MergeCombines(Combine a, Combine b)
    {
        var m = NewGroup();
        // The crossing cell is counted in both lines, hence the minus one. A row of four (h=4,
        // v=1) crossing a column of three (h=1, v=3) gives h=4, v=3, and SetNextItemType answers
        // BOMB.
        m.hCount = a.hCount + b.hCount - 1;
        m.vCount = a.vCount + b.vCount - 1;
        m.items.AddRange(a.items);
        m.items.AddRange(b.items);
        RemoveDuplicate(m);
        m.nextTriggerType = SetNextItemType(m);
        return m;
    }

    /// <summary>Drops at most one repeated entry: the shared cell of two crossing lines.</summary>
    private static void RemoveDuplicate(Combine g)
    {
        int found = -1;
        for (int i = 0; i < g.items.Count; i++)
            for (int j = i + 1; j < g.items.Count; j++)
                if (g.items[i].pieceInfo.square == g.items[j].pieceInfo.square) found = j;
        if (found >= 0) g.items.RemoveAt(found);
    }

    public static TriggerType SetNextItemType(Combine g)
    {
        int h = g.hCount, v = g.vCount;
        // The order decides: five in a line beats a crossing, and a crossing beats a line of four.
        // So h=5, v=3 gives MULTICOLOR, h=4, v=3 gives BOMB, h=4, v=1 gives VERTICAL, and a plain
        // three gives NONE.
        if (h > 4 || v > 4) return TriggerType.MULTICOLOR;
        if (h >= 3 && v >= 3) return TriggerType.BOMB;
        if (h == 4) return TriggerType.VERTICAL;
        if (v == 4) return TriggerType.HORIZONTAL;
        return TriggerType.NONE;
    }

    private static Tile? FindItemWithNoBlockers(List<Tile> items)
    {
        int n = items.Count;
        if (n == 0) return null;
        // Starts at a random index and wraps round, so each item is tried once: with n=3 and s=1
        // the order is 2, 0, 1. Null means that all of them have blockers.
        int s = BoardRandom.Range(0, n);
        for (int k = 1; k <= n; k++)
        {
            var t = items[(s + k) % n];
            if (t.blockers.Count == 0) return t;
        }
        return null;
    }

    private static Tile? ThereIsBee(Combine g)
    {
        foreach (var t in g.items) if (t.nextTriggerType == TriggerType.BEE) return t;
        return null;
    }

    /// <summary>The dragged piece carries the special when it belongs to the group; else the piece it swapped with.</summary>
    private void ChooseCarrier(Combine g)
    {
        var c = FindItemWithNoBlockers(g.items);
        if (c == null) { g.nextTriggerType = TriggerType.NONE; return; }
        var d = level.lastDraggedItem;
        if (d != null && !d.recycled)
        {
            // The swapped piece is considered only when the dragged one has another colour. If the
            // candidate is outside this group or has blockers, the random pick stays.
            if (d.color != c.color) d = level.lastSwitchedItem;
            if (d != null && g.items.Contains(d) && d.blockers.Count == 0) c = d;
        }
        var bee = ThereIsBee(g);
        if (g.nextTriggerType is TriggerType.BOMB or TriggerType.MULTICOLOR)
        {
            // The bee mark is cleared before the carrier is set because both may be the same
            // piece; the reverse order would erase the new special.
            if (bee != null) bee.nextTriggerType = TriggerType.NONE;
            c.nextTriggerType = g.nextTriggerType;
        }
        else if (g.nextTriggerType is TriggerType.HORIZONTAL or TriggerType.VERTICAL)
        {
            // A group that makes only a line special keeps its bee: the mark moves to the carrier
            // and replaces the line special.
            if (bee != null) { bee.nextTriggerType = TriggerType.NONE; c.nextTriggerType = TriggerType.BEE; }
            else c.nextTriggerType = g.nextTriggerType;
        }
    }
}
