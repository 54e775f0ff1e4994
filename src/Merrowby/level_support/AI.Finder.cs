using System.Numerics;

namespace Merrowby.Level;

// The move finder: every swap that makes a line of three or more or a 2x2 square, the best one kept as the hint.
// Goal colours are searched first so an equal line of another colour never displaces them.
public partial class AI
{
    private readonly struct Cell
    {
        public readonly int dr, dc;
        public Cell(int dr, int dc) { this.dr = dr; this.dc = dc; }
    }

    private enum Cross : byte { Above, Below, Left, Right, AboveBelow, LeftRight, SquareRight, SquareLeft, SquareBelow, SquareAbove }

    private sealed class LinePattern
    {
        public Cell o, a, b;
        /// <summary>Which neighbour the moved piece comes from: above, below, left, right.</summary>
        public int side;
        public Cell[] ext = Array.Empty<Cell>(); // start, step pairs
        public Cross cross;
        public Vector3 dir;
    }

    private sealed class BlockPattern
    {
        public Cell o;
        public Cell[] others = Array.Empty<Cell>();
        public Cell[] ext = Array.Empty<Cell>();
        public Vector3 dir;
    }

    private static readonly Vector3 Up = StaticVectors.upVector, Down = StaticVectors.downVector,
        Left = StaticVectors.leftVector, Right = StaticVectors.rightVector;

    private static Cell C(int dr, int dc) => new(dr, dc);

    private static LinePattern L(Cell o, Cell a, Cell b, Cross cross, Vector3 dir, params Cell[] ext) =>
        new() { o = o, a = a, b = b, ext = ext, cross = cross, dir = dir, side = Side(o) };

    private static int Side(Cell o) => o.dr < 0 ? 0 : o.dr > 0 ? 1 : o.dc < 0 ? 2 : 3;

    // Extensions are written as (start, step) pairs.
    private static readonly LinePattern[] linePatterns =
    {
        L(C(1, 0), C(0, -1), C(0, -2), Cross.Above, Up, C(0, -3), C(0, -1), C(0, 1), C(0, 1)),
        L(C(-1, 0), C(0, -1), C(0, -2), Cross.Below, Down, C(0, -3), C(0, -1), C(0, 1), C(0, 1)),
        L(C(1, 0), C(0, 1), C(0, 2), Cross.Above, Up, C(0, -1), C(0, -1), C(0, 3), C(0, 1)),
        L(C(-1, 0), C(0, 1), C(0, 2), Cross.Below, Down, C(0, -1), C(0, -1), C(0, 3), C(0, 1)),
        L(C(0, 1), C(-1, 0), C(-2, 0), Cross.Left, Left, C(-3, 0), C(-1, 0), C(1, 0), C(1, 0)),
        L(C(0, 1), C(1, 0), C(2, 0), Cross.Left, Left, C(-1, 0), C(-1, 0), C(3, 0), C(1, 0)),
        L(C(0, -1), C(-1, 0), C(-2, 0), Cross.Right, Right, C(-3, 0), C(-1, 0), C(1, 0), C(1, 0)),
        L(C(0, -1), C(1, 0), C(2, 0), Cross.Right, Right, C(-1, 0), C(-1, 0), C(3, 0), C(1, 0)),
        L(C(0, -1), C(0, 1), C(0, 2), Cross.AboveBelow, Right, C(0, 3), C(0, 1)),
        L(C(0, 1), C(0, -1), C(0, -2), Cross.AboveBelow, Left, C(0, -3), C(0, -1)),
        L(C(-1, 0), C(1, 0), C(2, 0), Cross.LeftRight, Down, C(3, 0), C(1, 0)),
        L(C(1, 0), C(-1, 0), C(-2, 0), Cross.LeftRight, Up, C(-3, 0), C(-1, 0)),
        L(C(0, -1), C(-1, 0), C(1, 0), Cross.SquareRight, Right, C(-2, 0), C(-1, 0), C(2, 0), C(1, 0)),
        L(C(0, 1), C(-1, 0), C(1, 0), Cross.SquareLeft, Left, C(-2, 0), C(-1, 0), C(2, 0), C(1, 0)),
        L(C(-1, 0), C(0, -1), C(0, 1), Cross.SquareBelow, Down, C(0, -2), C(0, -1), C(0, 2), C(0, 1)),
        L(C(1, 0), C(0, -1), C(0, 1), Cross.SquareAbove, Up, C(0, -2), C(0, -1), C(0, 2), C(0, 1)),
    };

    private static BlockPattern B(Cell o, Cell x, Cell y, Cell z, Vector3 dir, params Cell[] ext) =>
        new() { o = o, others = new[] { x, y, z }, ext = ext, dir = dir };

    private static readonly BlockPattern[] blockPatterns =
    {
        B(C(-1, 0), C(0, 1), C(1, 0), C(1, 1), Down, C(0, -1), C(0, -1), C(0, 2), C(0, 1), C(2, 0), C(1, 0)),
        B(C(0, -1), C(0, 1), C(1, 0), C(1, 1), Right, C(0, 2), C(0, 1), C(-1, 0), C(-1, 0), C(2, 0), C(1, 0)),
        B(C(-1, 0), C(0, -1), C(1, 0), C(1, -1), Down, C(0, -2), C(0, -1), C(0, 1), C(0, 1), C(2, 0), C(1, 0)),
        B(C(0, 1), C(0, -1), C(1, 0), C(1, -1), Left, C(0, -2), C(0, -1), C(-1, 0), C(-1, 0), C(2, 0), C(1, 0)),
        B(C(1, 0), C(0, 1), C(-1, 0), C(-1, 1), Up, C(0, -1), C(0, -1), C(0, 2), C(0, 1), C(-2, 0), C(-1, 0)),
        B(C(0, -1), C(0, 1), C(-1, 0), C(-1, 1), Right, C(0, 2), C(0, 1), C(-2, 0), C(-1, 0), C(1, 0), C(1, 0)),
        B(C(1, 0), C(0, -1), C(-1, -1), C(-1, 0), Up, C(0, -2), C(0, -1), C(0, 1), C(0, 1), C(-2, 0), C(-1, 0)),
        B(C(0, 1), C(0, -1), C(-1, -1), C(-1, 0), Left, C(0, -2), C(0, -1), C(-2, 0), C(-1, 0), C(1, 0), C(1, 0)),
    };

    /// <summary>The colour search order of the current search; <see cref="mapCount"/> entries are in use.</summary>
    internal TileColor[] map = new TileColor[8];
    internal int mapCount;
    internal TileColor goalColor1 = TileColor.NONE, goalColor2 = TileColor.NONE;
    private readonly List<TileColor> allowedColors = new();
    private bool stopAtFirst;

    // What each cell offers for this search, read once: its matchable colour (-1 for none), whether its piece may be
    // dragged, and whether a piece may be moved into it.
    private int[] cellColour = Array.Empty<int>();
    private bool[] cellDrag = Array.Empty<bool>(), cellTarget = Array.Empty<bool>();
    /// <summary>Per cell, one bit per colour that a draggable neighbour could bring in.</summary>
    private int[] neighbourColours = Array.Empty<int>();
    private int rows, cols;

    private void ReadBoard(LevelManager lm)
    {
        rows = lm.maxRows;
        cols = lm.maxCols;
        int n = rows * cols;
        if (cellColour.Length < n)
        {
            cellColour = new int[n];
            cellDrag = new bool[n];
            cellTarget = new bool[n];
            neighbourColours = new int[n];
        }
        for (int i = 0; i < n; i++)
        {
            var sq = i < lm.squaresArray.Length ? lm.squaresArray[i] : null;
            var t = sq != null && sq.exists ? sq.tile : null;
            cellColour[i] = t != null && t.tileType == TileType.NORMAL && t.CanMatch() ? (int)t.color : -1;
            cellDrag[i] = t != null && t.CanBeDragged();
            cellTarget[i] = sq != null && sq.exists && (t == null || cellDrag[i]);
        }
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                neighbourColours[c + r * cols] = Brought(r - 1, c) | Brought(r + 1, c) | Brought(r, c - 1) | Brought(r, c + 1);
    }

    private int Brought(int r, int c)
    {
        if (r < 0 || c < 0 || r >= rows || c >= cols) return 0;
        int i = c + r * cols;
        return cellColour[i] >= 0 && cellDrag[i] ? 1 << cellColour[i] : 0;
    }

    /// <summary>The cell holds a matchable normal piece of the colour (and a draggable one when asked).</summary>
    private bool Match(int r, int c, int colour, bool drag) =>
        r >= 0 && c >= 0 && r < rows && c < cols && cellColour[c + r * cols] == colour && (!drag || cellDrag[c + r * cols]);

    private void Add(LevelManager lm, int r, int c, bool bee) => (bee ? beeTiles : nextMoveItems).Add(lm.GetSquare(c, r, false)!.tile!);

    /// <summary>The whole search; the best move is left in <see cref="lastTipSaved"/>, <see cref="lastTipItem"/> and
    /// <see cref="lastDirection"/>. False when no swap makes a match.</summary>
    public bool CheckPossibleCombines() => Search(false);

    /// <summary>Whether a swap makes a match, stopping at the first one found; the stored hint is not kept.</summary>
    public bool AnyMove() => Search(true);

    private bool Search(bool existsOnly)
    {
        var lm = Level;
        nextMoveItems.Clear();
        beeTiles.Clear();
        lastTipSaved.Clear();
        lastTipItem = null;
        lastDirection = Vector3.Zero;
        if (lm == null || lm.squaresArray == null) return false;
        stopAtFirst = existsOnly;
        ReadBoard(lm);
        GoalColors(lm, out var g1, out var g2);
        // A yes/no check draws nothing, so it never shifts the board's random sequence.
        ChangeMapping(lm, existsOnly ? 0 : BoardRandom.Range(0, Math.Max(1, DistinctAllowed(lm))), g1, g2, !existsOnly);

        bool squareFound = false;
        for (int m = 0; m < mapCount; m++)
        {
            var colour = map[m];
            for (int col = 0; col < lm.maxCols; col++)
                for (int row = 0; row < lm.maxRows; row++)
                {
                    // No neighbour can bring this colour in: neither a line nor a square can be made here.
                    if ((neighbourColours[col + row * cols] & (1 << (int)colour)) == 0) continue;
                    var d = lm.GetSquare(col, row, false);
                    if (!squareFound && CheckBees(row, col, d, colour))
                    {
                        squareFound = true;
                        if (existsOnly) { beeTiles.Clear(); return true; }
                    }
                    vDirection = Vector3.Zero;
                    nextMoveItems.Clear();
                    if (d == null || !cellTarget[col + row * cols]) continue;
                    int k = (int)colour;
                    int from = (Match(row - 1, col, k, true) ? 1 : 0) | (Match(row + 1, col, k, true) ? 2 : 0)
                        | (Match(row, col - 1, k, true) ? 4 : 0) | (Match(row, col + 1, k, true) ? 8 : 0);
                    for (int p = 0; p < linePatterns.Length; p++)
                    {
                        if ((from & (1 << linePatterns[p].side)) == 0) continue;
                        if (TryLine(lm, linePatterns[p], row, col, d, colour) && existsOnly)
                        {
                            nextMoveItems.Clear();
                            lastTipSaved.Clear();
                            return true;
                        }
                        nextMoveItems.Clear();
                    }
                }
        }

        int l = lastTipSaved.Count, b = beeTiles.Count;
        if (l >= 3 && b < 4) return true;
        if (b >= 4 && (l < 3 || b > l || BoardRandom.Value() <= 0.5f))
        {
            CopyToLastSavedTip(beeTiles, tipItemBee, vDirectionBee);
            return true;
        }
        return l >= 3;
    }

    private bool TryLine(LevelManager lm, LinePattern p, int r, int c, Square d, TileColor colour)
    {
        // Cells off the board never match, so a pattern leaving the board is never tried.
        int k = (int)colour;
        if (!Match(r + p.a.dr, c + p.a.dc, k, false) || !Match(r + p.b.dr, c + p.b.dc, k, false)
            || !Match(r + p.o.dr, c + p.o.dc, k, true)) return false;
        var o = lm.GetSquare(c + p.o.dc, r + p.o.dr, false)!;
        if (!Swappable(lm, d, o)) return false;
        nextMoveItems.Add(o.tile!);
        Add(lm, r + p.a.dr, c + p.a.dc, false);
        Add(lm, r + p.b.dr, c + p.b.dc, false);
        if (stopAtFirst) return true;
        for (int i = 0; i + 1 < p.ext.Length; i += 2)
            Extend(lm, r + p.ext[i].dr, c + p.ext[i].dc, p.ext[i + 1].dr, p.ext[i + 1].dc, false, colour);
        switch (p.cross)
        {
            case Cross.Above: Walk(lm, r - 1, c, -1, 0, colour); break;
            case Cross.Below: Walk(lm, r + 1, c, 1, 0, colour); break;
            case Cross.Left: Walk(lm, r, c - 1, 0, -1, colour); break;
            case Cross.Right: Walk(lm, r, c + 1, 0, 1, colour); break;
            case Cross.AboveBelow: Walk(lm, r - 1, c, -1, 0, colour); Walk(lm, r + 1, c, 1, 0, colour); break;
            case Cross.LeftRight: Walk(lm, r, c - 1, 0, -1, colour); Walk(lm, r, c + 1, 0, 1, colour); break;
            case Cross.SquareRight: SquareRule(lm, r, c, 0, 1, colour); break;
            case Cross.SquareLeft: SquareRule(lm, r, c, 0, -1, colour); break;
            case Cross.SquareBelow: SquareRule(lm, r, c, 1, 0, colour); break;
            case Cross.SquareAbove: SquareRule(lm, r, c, -1, 0, colour); break;
        }
        if (lastTipSaved.Count < nextMoveItems.Count
            || (lastTipSaved.Count == nextMoveItems.Count && (colour == goalColor1 || colour == goalColor2)))
        {
            tipItem = nextMoveItems[0];
            vDirection = p.dir;
            CopyToLastSavedTip(nextMoveItems, tipItem, vDirection);
        }
        return true;
    }

    /// <summary>A line with D in its middle may also close a 2x2 on one side; else that side is a crossing run.</summary>
    private void SquareRule(LevelManager lm, int r, int c, int sr, int sc, TileColor colour)
    {
        int pr = Math.Abs(sc), pc = Math.Abs(sr);
        int k = (int)colour;
        bool m1 = Match(r + sr - pr, c + sc - pc, k, false), m2 = Match(r + sr + pr, c + sc + pc, k, false);
        if ((m1 || m2) && Match(r + sr, c + sc, k, false))
        {
            Add(lm, r + sr, c + sc, false);
            if (m1) Add(lm, r + sr - pr, c + sc - pc, false); else Add(lm, r + sr + pr, c + sc + pc, false);
            Extend(lm, r + 2 * sr, c + 2 * sc, sr, sc, false, colour);
        }
        else Walk(lm, r + sr, c + sc, sr, sc, colour);
    }

    /// <summary>The square-move test for one destination cell: a piece brought in from a neighbour closes a 2x2.</summary>
    internal bool CheckBees(int row, int col, Square? square, TileColor colorTocheck)
    {
        var lm = Level;
        if (lm == null || square == null || !cellTarget[col + row * cols]) return false;
        int k = (int)colorTocheck;
        // No pre-check of the cell above: a wall there must not hide squares made from the side or from below.
        foreach (var p in blockPatterns)
        {
            beeTiles.Clear();
            if (!Match(row + p.o.dr, col + p.o.dc, k, true)) continue;
            bool all = true;
            foreach (var x in p.others) all &= Match(row + x.dr, col + x.dc, k, false);
            if (!all || !Swappable(lm, square, GetSquare(lm, row + p.o.dr, col + p.o.dc)!)) continue;
            Add(lm, row + p.o.dr, col + p.o.dc, true);
            foreach (var x in p.others) Add(lm, row + x.dr, col + x.dc, true);
            if (!stopAtFirst)
                for (int i = 0; i + 1 < p.ext.Length; i += 2)
                    Extend(lm, row + p.ext[i].dr, col + p.ext[i].dc, p.ext[i + 1].dr, p.ext[i + 1].dc, true, colorTocheck);
            tipItemBee = beeTiles[0];
            vDirectionBee = p.dir;
            return true;
        }
        beeTiles.Clear();
        return false;
    }

    internal bool CheckSquare(Square? square, TileColor colorToCheck, bool checkingBee, bool add, bool needsToBeDraggable)
    {
        if (square == null || !square.exists || square.tile is not { } t) return false;
        if (t.tileType != TileType.NORMAL || !t.CanMatch() || (needsToBeDraggable && !t.CanBeDragged()) || t.color != colorToCheck) return false;
        if (add) (checkingBee ? beeTiles : nextMoveItems).Add(t);
        return true;
    }

    /// <summary>A crossing run: kept only with two or more pieces, since one beside the moved piece makes no line.</summary>
    private void Walk(LevelManager lm, int r, int c, int dr, int dc, TileColor colour)
    {
        int before = nextMoveItems.Count;
        Extend(lm, r, c, dr, dc, false, colour);
        if (nextMoveItems.Count - before == 1) nextMoveItems.RemoveAt(before);
    }

    private void Extend(LevelManager lm, int r, int c, int dr, int dc, bool bee, TileColor colour)
    {
        int k = (int)colour;
        while (Match(r, c, k, false))
        {
            Add(lm, r, c, bee);
            r += dr;
            c += dc;
        }
    }


    private static Square? GetSquare(LevelManager lm, int row, int col) =>
        row < 0 || col < 0 || row >= lm.maxRows || col >= lm.maxCols ? null : lm.GetSquare(col, row, false);

    /// <summary>Walls and the tutorial's locked cells both forbid a swap.</summary>
    private static bool Swappable(LevelManager lm, Square a, Square b) => !a.dragBlocked && !b.dragBlocked && lm.CanSwap(a, b);

    public void CopyToLastSavedTip(List<Tile> tiles, Tile? tip, Vector3 dir)
    {
        if (!ReferenceEquals(tiles, lastTipSaved))
        {
            lastTipSaved.Clear();
            lastTipSaved.AddRange(tiles);
        }
        lastTipItem = tip;
        lastDirection = dir;
    }

    // ---- the colour order ----------------------------------------------------------------------------

    /// <summary>The colours of the colour goals, with non-colour goals compacted out first.</summary>
    internal static void GoalColors(LevelManager lm, out TileColor g1, out TileColor g2)
    {
        g1 = g2 = TileColor.NONE;
        var goals = lm.breakWinningConditions;
        if (goals == null || goals.Count == 0 || goals.Count > 2) return;
        foreach (var wc in goals)
        {
            var p = wc.pieceType;
            if (p.tType != TileType.NORMAL || p.isBlocker || p.tColor == TileColor.NONE) continue;
            if (g1 == TileColor.NONE) g1 = p.tColor;
            else if (g2 == TileColor.NONE) g2 = p.tColor;
        }
    }

    private int DistinctAllowed(LevelManager lm)
    {
        allowedColors.Clear();
        if (lm.colorsAllowed != null)
            foreach (var c in lm.colorsAllowed)
                if (c != TileColor.NONE && !allowedColors.Contains(c)) allowedColors.Add(c);
        return allowedColors.Count;
    }

    /// <summary>Builds the colour order for one search: allowed goal colours first (in a fair random order when there are
    /// two), then the other allowed colours in level order; without goal colours the level order from a random start.
    /// Goal colours the level does not allow are skipped and a repeated one counts once, so the map never overflows.</summary>
    internal void ChangeMapping(LevelManager lm, int offset, TileColor goalColor1In, TileColor goalColor2In, bool fairOrder = true)
    {
        int n = DistinctAllowed(lm);
        if (map.Length < n) map = new TileColor[n];
        var a = allowedColors.Contains(goalColor1In) ? goalColor1In : TileColor.NONE;
        var b = allowedColors.Contains(goalColor2In) && goalColor2In != a ? goalColor2In : TileColor.NONE;
        if (a == TileColor.NONE) (a, b) = (b, TileColor.NONE);
        goalColor1 = a;
        goalColor2 = b;
        mapCount = 0;
        if (a == TileColor.NONE)
        {
            for (int i = 0; i < n; i++) map[mapCount++] = allowedColors[(offset % n + i) % n];
            return;
        }
        if (b != TileColor.NONE && fairOrder && BoardRandom.Value() > 0.5f) (a, b) = (b, a);
        map[mapCount++] = a;
        if (b != TileColor.NONE) map[mapCount++] = b;
        foreach (var c in allowedColors)
            if (c != a && c != b) map[mapCount++] = c;
    }
}
