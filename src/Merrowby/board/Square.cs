/*
 * Holds one cell's state and does the work that starts from a cell: generating pieces, testing for
 * matches and choosing the frame's corners. Neighbours are reached through the owning board, so
 * Level must be set before pieces are generated, and most queries give an empty or false answer
 * without it. The Gen methods spawn a tile from the level and tie it to the cell through Link and
 * PlaceNew. The match tests come in list-building and counting forms that must agree. Corner
 * visibility is decided in portionShown and only then copied to scene objects.
 */
using System.Numerics;
using Merrowby.Platform.Host;

/// <summary>One board cell: whether it is part of the field, the piece on it and the board piece under it.</summary>
public class Square : Component
{
    private bool _exists;
    public bool isGenerator;
    private Tile? _tile;
    private BoardPiece? _boardPiece;
    private bool _isEmpty;
    public int row;
    public int col;
    private Direction _dir;
    public bool mustGenerateTableclothOnDestruction;
    public TriggerType nextTriggerType = TriggerType.NONE;
    public bool dragBlocked;
    public MatchDirectionAllowed directionAllowed = MatchDirectionAllowed.All;
    public SceneObject?[] portions = new SceneObject?[8];
    public List<SceneObject> tableCloth = new();
    public List<SceneObject> honeyTiles = new();
    /// <summary>A freed cell takes no swapped-in piece for a moment (real time, so a paused level keeps it).</summary>
    public bool allowsTile
    {
        // Negative infinity means open, positive infinity closed until someone opens it, and any
        // other value is the unscaled time at which the cell opens by itself.
        get => reopensAt == double.NegativeInfinity || (!double.IsPositiveInfinity(reopensAt) && Time.unscaledTime >= reopensAt);
        set => reopensAt = value ? double.NegativeInfinity : double.PositiveInfinity;
    }

    // A time stamp rather than a routine per freed cell, which would be garbage in every cascade.
    private double reopensAt = double.NegativeInfinity;

    /// <summary>The cell's own sprite (light or dark), shown only for cells on the board.</summary>
    public SpriteHandle cellRenderer = new();

    /// <summary>Which corner pieces show; kept even without scene objects so the frame can be drawn and checked.</summary>
    internal readonly bool[] portionShown = new bool[8];

    /// <summary>The board this cell belongs to, set when the board makes the cell.</summary>
    internal LevelManager? board;

    /// <summary>The cell's place inside the board's field (board units, y up).</summary>
    internal Vector3 localPosition;

    public LevelManager? Level => board;

    public bool exists
    {
        get => _exists;
        // Taking a cell off the field also drops its reference to the piece. The piece itself is
        // not recycled here, so a caller that still needs it must take it first.
        set { _exists = value; if (!value) _tile = null; }
    }

    public Tile? tile { get => _tile; set => _tile = value; }
    public BoardPiece? boardPiece { get => _boardPiece; set => _boardPiece = value; }
    public bool isEmpty { get => _isEmpty; set => _isEmpty = value; }
    public Direction dir { get => _dir; set => _dir = value; }

    public override void Start()
    {
        allowsTile = true;
        nextTriggerType = TriggerType.NONE;
        // Children are taken by position, so their order must follow the SquarePortion values that
        // index this array. It has to be filled before the frame is worked out, because
        // ApplyPortions switches these objects.
        int n = Math.Min(8, transform.childCount);
        for (int i = 0; i < n; i++) portions[i] = transform.GetChild(i).gameObject;
        if (exists) GenerateBorders(); else Deactivate();
    }

    // ---- neighbours --------------------------------------------------------------------------

    private Square? At(int c, int r, bool safe) => Level?.GetSquare(c, r, safe);

    public Square? GetNeighborBottom(bool safe = false) => At(col, row + 1, safe);
    public Square? GetNeighborTop(bool safe = false) => At(col, row - 1, safe);
    public Square? GetNeighborRight(bool safe = false) => At(col + 1, row, safe);
    public Square? GetNeighborLeft(bool safe = false) => At(col - 1, row, safe);

    /// <summary>The unclamped neighbours on the board, existing or not: bottom, top, left, right.</summary>
    public List<Square> GetAllNeghbors()
    {
        var list = new List<Square>(4);
        var b = GetNeighborBottom(false); if (b != null) list.Add(b);
        var t = GetNeighborTop(false); if (t != null) list.Add(t);
        var l = GetNeighborLeft(false); if (l != null) list.Add(l);
        var r = GetNeighborRight(false); if (r != null) list.Add(r);
        return list;
    }

    // ---- queries -----------------------------------------------------------------------------

    public static bool Exist(Square? square) => square != null && square.exists;

    /// <summary>True when this cell closes the unbroken run of existing cells that starts at the top row.</summary>
    public bool IsLastSquareInCol()
    {
        var lm = Level;
        if (lm == null) return false;
        int r = 0;
        // Counts existing cells from row 0 down to the first gap. With rows 0 to 4 present and row
        // 5 missing, r ends at 5 and only the cell in row 4 answers true; cells below the gap
        // answer false, as does a whole column whose top cell is missing.
        while (r < lm.maxRows)
        {
            var s = lm.GetSquare(col, r, false);
            if (s == null || !s.exists) break;
            r++;
        }
        return r == row + 1;
    }

    /// <summary>
    /// Looks only at the piece's canBeDestroyed rule, so an ordinary piece with that rule passes
    /// too, not just obstacles.
    /// </summary>
    public bool IsHaveDestroybleObstacle() => _tile != null && _tile.pieceInfo.canBeDestroyed;
    public bool HasExtendableBoardPiece() => _boardPiece != null && _boardPiece.bpType == BoardPieceType.EXTENDABLE;

    public bool HasNormalTileWithColor(TileColor color) =>
        exists && _tile != null && _tile.blockers.Count == 0 && _tile.tileType == TileType.NORMAL && _tile.color == color;

    // ---- piece generation --------------------------------------------------------------------

    public Tile GenNormalTile(TileColor color, bool falling)
    {
        // Level must not be null here or in the other Gen methods. The new piece replaces whatever
        // _tile held without recycling it, so callers clear and recycle an old piece first, as
        // BoosterPlacement.AddTrigger does.
        var t = Level!.SpawnTile(this, BoardTemplates.Normal);
        t.SetType(TileType.NORMAL, TriggerType.NONE);
        Link(t);
        t.falling = falling;
        PlaceNew(t, falling, 0.9f);
        t.GenNormalTile(color);
        return t;
    }

    public Tile GenDropTile()
    {
        var t = Level!.SpawnTile(this, BoardTemplates.Normal);
        t.SetType(TileType.DROP, TriggerType.NONE);
        Link(t);
        // A drop piece has no resting variant: it starts falling, transparent and above its cell.
        t.falling = true;
        PlaceNew(t, true, 0.9f);
        t.GenDrop();
        return t;
    }

    public Tile GenObstacle(bool falling, ObstacleType kind)
    {
        // No SetType call is made here, unlike in the other generators, so the type stays as
        // SpawnTile delivers it from the obstacle's template.
        var t = Level!.SpawnTile(this, BoardTemplates.ForObstacle(kind));
        Link(t);
        t.falling = falling;
        PlaceNew(t, falling, 1.1f);
        return t;
    }

    public Tile GenTrigger(TriggerType kind)
    {
        // Kinds below NONE are the special pieces, the same test as BoosterPlacement.IsTrigger, so
        // the order of the enum matters. This method only spawns and dresses the piece; GenTile
        // goes on to set its type, link it and place it.
        if (kind >= TriggerType.NONE) throw new ArgumentOutOfRangeException(nameof(kind), kind, "No special piece of this kind.");
        var t = Level!.SpawnTile(this, BoardTemplates.ForTrigger(kind));
        t.rotation = kind switch { TriggerType.HORIZONTAL => BoardRotations.quaternionHVBomb, TriggerType.BEE => BoardRotations.quaternionBee, _ => 0f };
        SpineAnimManager.Instance.DressTrigger(t, kind);
        SpineAnimManager.Instance.SetTriggerIdle(t.skAnimation, kind);
        return t;
    }

    public Tile GenTile(bool falling, TileType type, TriggerType triggerType, bool triggerFromJoined)
    {
        // The switch comes first so that an unsupported type throws before anything is spawned or
        // the cell is changed.
        Tile t = type switch
        {
            TileType.NORMAL => Level!.SpawnTile(this, BoardTemplates.Normal),
            TileType.TRIGGER => GenTrigger(triggerType),
            _ => throw new ArgumentException($"Only normal and special pieces are generated here, not {type}.", nameof(type)),
        };
        t.SetType(type, triggerType);
        Link(t);
        // The falling argument is ignored for special pieces, which appear at rest in their cell.
        if (type != TileType.TRIGGER && falling)
        {
            t.falling = true;
            PlaceNew(t, true, 1.1f);
        }
        else
        {
            t.falling = false;
            PlaceNew(t, false, 0f);
            if (triggerFromJoined) t.scale = 0f; // grows in; the tween comes with tile motion
        }
        t.GenTile();
        return t;
    }

    private void Link(Tile t)
    {
        // Piece and cell must point at each other, since match code goes from tile to square and
        // back. The blocker list is emptied because a reused piece could bring old entries along.
        t.pieceInfo.square = this;
        t.blockers ??= new List<Blocker>();
        t.blockers.Clear();
        _tile = t;
    }

    private void PlaceNew(Tile t, bool falling, float above)
    {
        // A falling piece starts transparent and the given number of board units above the cell;
        // one at rest is opaque and exactly on it.
        t.sprRenderer.color = falling ? Tile.transparent : Tile.nonTransparent;
        t.SetLocalPosition(falling ? localPosition + new Vector3(0, above, 0) : localPosition);
    }

    // ---- match tests -------------------------------------------------------------------------

    public List<Tile> FindMatchesAround(FindSeparating separating = FindSeparating.NONE, int matches = 3, HashSet<Tile>? counted = null)
    {
        var result = new List<Tile>();
        FindMatchesAroundInto(result, separating, matches, counted);
        return result;
    }

    /// <summary>The line test into a caller's list (emptied first), so board-wide searches need no new lists.</summary>
    internal void FindMatchesAroundInto(List<Tile> table, FindSeparating separating, int matches, HashSet<Tile>? counted)
    {
        table.Clear();
        if (_tile == null) return;
        // Without a set from the caller, the level's own countedSquares is filled, so even a plain
        // query leaves marks there.
        counted ??= Level?.countedSquares;

        // The separating value names the one direction to search, and NONE searches both, vertical
        // first.
        if (separating != FindSeparating.HORIZONTAL)
            FindMoreMatches(_tile.color, table, FindSeparating.VERTICAL);
        // Pieces are marked as counted before the length test, so runs that are too short are
        // marked as well.
        if (counted != null) foreach (var t in table) counted.Add(t);
        // A vertical run of two is dropped here and the horizontal search starts from an empty
        // list. A vertical run that is long enough stays, and since it contains this cell's piece
        // the horizontal walk stops at once: the result is then the vertical line alone.
        if (table.Count < matches) table.Clear();

        if (separating != FindSeparating.VERTICAL)
            FindMoreMatches(_tile.color, table, FindSeparating.HORIZONTAL);
        if (counted != null) foreach (var t in table) counted.Add(t);
        if (table.Count < matches) table.Clear();
    }

    public List<Tile> FindMoreMatches(TileColor color, List<Tile> table, FindSeparating separating)
    {
        var t = _tile;
        // These tests end the recursion. The Contains check matters most: two neighbours call each
        // other in turn, and without it they would do so forever.
        if (t == null || t.tileType != TileType.NORMAL || !t.CanMatch() || t.falling || t.destroying
            || t.color == TileColor.NONE || t.color != color || table.Contains(t) || t.triggerType == TriggerType.MULTICOLOR)
            return table;
        table.Add(t);
        // Each matching cell passes the call on to both sides along one axis, so the run grows in
        // both directions from the starting cell. The list is in walking order, not board order.
        if (separating == FindSeparating.HORIZONTAL)
        {
            GetNeighborLeft(false)?.FindMoreMatches(color, table, separating);
            GetNeighborRight(false)?.FindMoreMatches(color, table, separating);
        }
        else if (separating == FindSeparating.VERTICAL)
        {
            GetNeighborTop(false)?.FindMoreMatches(color, table, separating);
            GetNeighborBottom(false)?.FindMoreMatches(color, table, separating);
        }
        return table;
    }

    /// <summary>The tile plus the three that complete a 2x2 block of its colour with this cell; four entries mean a square.</summary>
    public List<Tile> GetSquareMatch(Tile tile)
    {
        var result = new List<Tile>(4);
        // The piece need not stand on this cell: only its colour and CanMatch are used, so a move
        // can be tried before it is made. The count is 4 for a square, 1 for a matchable piece
        // without a block, and 3 or 0 when the piece can't match.
        if (tile.CanMatch()) result.Add(tile);
        var c = tile.color;
        var lm = Level;
        if (lm == null) return result;
        // The first complete block wins, in the order bottom right, top right, bottom left, top
        // left, so no more than three neighbours are added.
        if (TryBlock(lm, c, GetNeighborBottom(false), GetNeighborRight(false), lm.GetSquare(col + 1, row + 1, false), result)) return result;
        if (TryBlock(lm, c, GetNeighborTop(false), GetNeighborRight(false), lm.GetSquare(col + 1, row - 1, false), result)) return result;
        if (TryBlock(lm, c, GetNeighborBottom(false), GetNeighborLeft(false), lm.GetSquare(col - 1, row + 1, false), result)) return result;
        TryBlock(lm, c, GetNeighborTop(false), GetNeighborLeft(false), lm.GetSquare(col - 1, row - 1, false), result);
        return result;
    }

    // One pair per thread: boards built side by side (tools, checks) never share them.
    [ThreadStatic] private static List<Tile>? lineScratch;
    [ThreadStatic] private static HashSet<Tile>? lineCounted;

    /// <summary>Size of the line test around this cell's piece, without a new list.</summary>
    internal int LineCount()
    {
        // Created on first use because an initialiser on a thread-static field runs for one thread
        // only and would leave the others with null.
        lineScratch ??= new List<Tile>();
        lineCounted ??= new HashSet<Tile>();
        lineCounted.Clear();
        // Passing its own set keeps this count from marking pieces in the level's countedSquares.
        // The result is 0 or at least 3, as shorter runs are dropped.
        FindMatchesAroundInto(lineScratch, FindSeparating.NONE, 3, lineCounted);
        int n = lineScratch.Count;
        lineScratch.Clear();
        return n;
    }

    /// <summary>Size of <see cref="GetSquareMatch"/> for the piece, without a new list.</summary>
    internal int SquareCount(Tile tile)
    {
        int n = tile.CanMatch() ? 1 : 0;
        // A block adds three or nothing, which gives the same 4, 3, 1 or 0 as the list form. A
        // change to the blocks tested in TryBlock's calls must be repeated in FormsBlock and
        // FormsSquare.
        return FormsBlock(tile) ? n + 3 : n;
    }

    private bool FormsBlock(Tile tile)
    {
        var c = tile.color;
        var lm = Level;
        if (lm == null) return false;
        return (Joins(GetNeighborBottom(false), c) && Joins(GetNeighborRight(false), c) && Joins(lm.GetSquare(col + 1, row + 1, false), c))
            || (Joins(GetNeighborTop(false), c) && Joins(GetNeighborRight(false), c) && Joins(lm.GetSquare(col + 1, row - 1, false), c))
            || (Joins(GetNeighborBottom(false), c) && Joins(GetNeighborLeft(false), c) && Joins(lm.GetSquare(col - 1, row + 1, false), c))
            || (Joins(GetNeighborTop(false), c) && Joins(GetNeighborLeft(false), c) && Joins(lm.GetSquare(col - 1, row - 1, false), c));
    }

    /// <summary>Whether <see cref="GetSquareMatch"/> would report a square, without building the list.</summary>
    internal bool FormsSquare(Tile tile)
    {
        // Equals SquareCount being 4: a piece that can't match is ruled out before any neighbour
        // is read.
        if (!tile.CanMatch()) return false;
        var c = tile.color;
        var lm = Level;
        if (lm == null) return false;
        return (Joins(GetNeighborBottom(false), c) && Joins(GetNeighborRight(false), c) && Joins(lm.GetSquare(col + 1, row + 1, false), c))
            || (Joins(GetNeighborTop(false), c) && Joins(GetNeighborRight(false), c) && Joins(lm.GetSquare(col + 1, row - 1, false), c))
            || (Joins(GetNeighborBottom(false), c) && Joins(GetNeighborLeft(false), c) && Joins(lm.GetSquare(col - 1, row + 1, false), c))
            || (Joins(GetNeighborTop(false), c) && Joins(GetNeighborLeft(false), c) && Joins(lm.GetSquare(col - 1, row - 1, false), c));
    }

    private static bool TryBlock(LevelManager lm, TileColor c, Square? v, Square? h, Square? d, List<Tile> result)
    {
        // All three cells are tested before any is added, so a failed block leaves the list
        // untouched for the next try.
        if (!Joins(v, c) || !Joins(h, c) || !Joins(d, c)) return false;
        result.Add(v!.tile!); result.Add(h!.tile!); result.Add(d!.tile!);
        return true;
    }

    /// <summary>
    /// A piece already marked to become a special is left out, so it can't be used again for a
    /// square.
    /// </summary>
    private static bool Joins(Square? s, TileColor c) =>
        s != null && s.exists && s.tile != null && s.tile.color == c && s.tile.CanMatch() && s.tile.nextTriggerType == TriggerType.NONE;

    // ---- frame -------------------------------------------------------------------------------

    public void GenerateBorders()
    {
        // Starts with entries 0 to 3 shown and 4 to 7 hidden; Corner then swaps single pairs by
        // enum value. The numbering of SquarePortion must stay in step with this loop.
        for (int i = 0; i < 4; i++) { portionShown[i] = true; portionShown[i + 4] = false; }
        Corner(SquarePortion.StraightTL, SquarePortion.RoundedTL, -1, -1);
        Corner(SquarePortion.StraightTR, SquarePortion.RoundedTR, 1, -1);
        Corner(SquarePortion.StraightBR, SquarePortion.RoundedBR, 1, 1);
        Corner(SquarePortion.StraightBL, SquarePortion.RoundedBL, -1, 1);
        ApplyPortions();
    }

    private void Corner(SquarePortion straight, SquarePortion rounded, int dc, int dr)
    {
        var lm = Level;
        if (lm == null) return;
        // A corner is rounded only if both side cells and the diagonal one are absent, and a null
        // cell counts as absent. On a full board the top left cell rounds just its top left
        // corner, while a lone cell rounds all four.
        if (!Exist(lm.GetSquare(col + dc, row, false)) && !Exist(lm.GetSquare(col, row + dr, false)) && !Exist(lm.GetSquare(col + dc, row + dr, false)))
        {
            portionShown[(int)straight] = false;
            portionShown[(int)rounded] = true;
        }
    }

    public void Deactivate()
    {
        // Hides all eight corner pieces but leaves exists as it is; Start calls this for cells
        // that are not on the field.
        Array.Clear(portionShown);
        ApplyPortions();
    }

    private void ApplyPortions()
    {
        // Scene objects may be missing, so portionShown stays the record of the frame and this
        // only copies it to those present.
        for (int i = 0; i < 8; i++) portions[i]?.SetActive(portionShown[i]);
    }

    public void TileWasJustDestroyed()
    {
        // An attached cell stays closed for half a second of unscaled time and then opens without
        // a further call. A cell that is not attached opens at once, so a board without a scene
        // never waits.
        if (BoardObjects.IsAttached(this)) reopensAt = Time.unscaledTime + 0.5;
        else allowsTile = true;
    }

    /// <summary>
    /// Ends a running wait early, because the setter overwrites the time stamp.
    /// </summary>
    public void EnableAllowsTile() => allowsTile = true;

    public override string ToString() => $"[Square: row={row}, col={col}]";
}
