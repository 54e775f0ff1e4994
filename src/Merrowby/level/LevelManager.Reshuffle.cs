/*
 * Rearranges or replaces pieces until the board offers a swap. StartReshuffle leads to RegenLevel,
 * which holds back refill and piece updates, renews the pieces where needed and asks TryPlaceMove
 * for a jump. MatchPossible and SchemeExists look for a landing cell, and GivesMove tries it out
 * before the board is changed for good. Pieces trade cells in the model first; JumpTo then
 * animates each one to the cell it already owns. The list fields are scratch space that each
 * search refills, so a result must be used before the next search starts.
 */
using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Level;

// A board without a move is given one: a piece jumps to a cell where one swap completes a line, and the other free
// pieces trade places pairwise without forming a match. The run is bounded: past a few attempts the board is
// built again from its level document, so a board that cannot host a move never loops.
public partial class LevelManager
{
    public const int MaxReshuffleAttempts = 5;

    /// <summary>
    /// Holds the cells that had no piece before DestroyMatchableTiles cleared the board;
    /// GenerateNewTiles leaves these empty.
    /// </summary>
    public readonly List<Square> emptySquares = new();
    /// <summary>
    /// Refilled for each piece TryPlaceMove considers. After a success it still holds the partners
    /// of the moved piece, which the pairwise trades must leave in place.
    /// </summary>
    public readonly List<Tile> tilesSameColor = new();
    public readonly List<Square> squaresCanChange = new();
    /// <summary>
    /// For each candidate, x is the cell the piece jumps to and s is the gap in the line, which a
    /// later swap can fill.
    /// </summary>
    private readonly List<(Square x, Square s)> schemeCandidates = new();
    /// <summary>The "no more matches" notice; shown by the level screens when they have one.</summary>
    public SceneObject? noMoreMatches;

    /// <summary>The shuffles' shared generator.</summary>
    public static System.Random rng => sharedRng ??= new System.Random(Merrowby.Platform.Host.GameRandom.Range(0, int.MaxValue));
    static readonly EngineSlot<System.Random?> sharedRngSlot = new();
    /// <summary>
    /// Keeps the generator in the slot, so rng creates one just while the slot is null and later
    /// shuffles continue the same sequence.
    /// </summary>
    private static System.Random? sharedRng { get => sharedRngSlot.Value; set => sharedRngSlot.Value = value; }

    public static void Shuffle<T>(IList<T> list)
    {
        // The first n items are still unshuffled. One of them, possibly the last itself, is
        // swapped to position n - 1, which is then final. Lists of zero or one item draw no random
        // number.
        for (int n = list.Count; n >= 2; n--)
        {
            int k = rng.Next(0, n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }

    public void StartReshuffle()
    {
        // RegenLevel raises this flag and lowers it in its finally block, so a request during a
        // run is dropped, sound included.
        if (reshuffling) return;
        BoardSound.Post(nameof(SOUND_EVENT.Game_Reshuffle));
        RunLevelRoutine(NoMatchesCor());
    }

    private IEnumerator NoMatchesCor()
    {
        noMoreMatches?.SetActive(true);
        yield return RegenLevel();
    }

    public IEnumerator RegenLevel()
    {
        timeWithoutInteraction = 0f;
        AI.Instance?.StopShowTip();
        disableShowTip = disableShowPowerUpTip = true;
        reshuffling = true;
        KillAllTileTweens();
        // Kept in a local so that the finally block releases the same manager that was paused
        // here.
        var tum = TileUpdateManager.Instance;
        if (tum != null) tum.paused = true;
        StopRefill();
        // The finally block also runs on the yield break after a successful jump, so refill, tips
        // and input come back on each way out.
        try
        {
            // The first attempt keeps the present pieces if some colour has three of them. After a
            // failed attempt, force makes the next one start from fresh pieces.
            bool force = false;
            for (int attempt = 0; attempt < MaxReshuffleAttempts; attempt++)
            {
                levelStatistics.Reshuffle();
                if (force || !ThreePiecesOfAnyColor())
                {
                    DestroyMatchableTiles();
                    yield return Waits.Seconds(0.5f);
                    // The list passed in names the cells that were empty beforehand, so the
                    // reshuffle does not fill gaps the board had.
                    GenerateNewTiles(emptySquares);
                    AvoidMatches();
                    foreach (var c in colorsAllowed)
                    {
                        int n = GetTiles(c, true).Count;
                        // One or two pieces of a colour cannot make a line, so the count is raised
                        // towards 3: with n = 1 two more are asked for. A colour with no pieces is
                        // left out.
                        if (n > 0 && n < 3) GenerateNewTiles(c, 3 - n);
                    }
                    yield return Waits.Seconds(0.5f);
                }
                if (TryPlaceMove(out var mover))
                {
                    // Waits as long as the jump tweens last, so the flag and the paused updates
                    // are released after the pieces land.
                    if (mover != null && BoardObjects.IsAttached(mover)) yield return Waits.Seconds(0.5f);
                    yield break;
                }
                force = true;
            }
            // Not even fresh pieces give a move: the board is built again from its level document.
            Log.Error($"Level {levelNumber}: no move after {MaxReshuffleAttempts} reshuffles; the board is built again");
            DestroyBoard();
            BuildBoard();
            // The rebuilt board is tested just for the log; the run ends here whatever the answer.
            if (!MoveFinder.HasMove(this)) Log.Error($"Level {levelNumber}: this board can never offer a move");
        }
        finally
        {
            StartRefill();
            timeWithoutInteraction = 0f;
            EnableTips();
            if (tum != null && tum.IsAlive) tum.paused = false;
            reshuffling = false;
            // A new version makes the frame loop search this board again, even if the last search
            // already covered the previous version.
            boardVersion++;
        }
    }

    public bool ThreePiecesOfAnyColor()
    {
        // Three of a colour is the least a line needs, but it does not prove a move exists;
        // TryPlaceMove decides that.
        foreach (var c in colorsAllowed) if (GetTiles(c, true).Count >= 3) return true;
        return false;
    }

    public List<Square> DestroyMatchableTiles()
    {
        emptySquares.Clear();
        foreach (var s in squaresArray)
        {
            if (s == null || !s.exists) continue;
            var t = s.tile;
            if (t == null) { emptySquares.Add(s); continue; }
            // Blocked pieces, specials and pieces that cannot match keep their cells, and the new
            // pieces are made around them.
            if (t.blockers.Count > 0 || t.tileType != TileType.NORMAL || !t.CanMatch()) continue;
            t.DestroyItem(false, TriggerType.NONE, false, true);
            // A piece without a scene object is taken off and recycled at once. The comparison
            // leaves the cell alone if DestroyItem has already changed it.
            if (!BoardObjects.IsAttached(t)) { if (s.tile == t) s.tile = null; Recycle(t); }
        }
        return emptySquares;
    }

    public void GenerateNewTiles(List<Square> keepEmpty)
    {
        for (int c = 0; c < maxCols; c++)
            for (int r = 0; r < maxRows; r++)
            {
                var s = GetSquare(c, r, false);
                if (s == null || !s.exists || keepEmpty.Contains(s)) continue;
                // A piece that is still being destroyed counts as gone, so its cell gets a new
                // one.
                if (s.tile != null && !s.tile.destroying) continue;
                s.GenNormalTile(TileColor.NONE, false);
            }
    }

    /// <summary>Recolours up to <paramref name="num"/> free pieces of other colours that would not make a line.</summary>
    public void GenerateNewTiles(TileColor tColor, int num)
    {
        int total = maxCols * maxRows;
        int start = BoardRandom.Range(0, total);
        for (int k = 1; k <= total && num > 0; k++)
        {
            // Starts one past a random cell and wraps round, so each cell is visited once. With 81
            // cells and start 80, the first index is 0 and the last is 80.
            int i = (start + k) % total;
            var s = squaresArray[i];
            if (s == null || !s.exists || s.tile is not { } t || t.blockers.Count > 0 || t.tileType != TileType.NORMAL || t.color == tColor) continue;
            if (MatchAround(s, tColor)) continue;
            // The old piece leaves the cell and is marked as destroying before it is recycled, and
            // the cell is empty when the new piece is made.
            s.tile = null;
            t.destroying = true;
            Recycle(t);
            s.GenNormalTile(tColor, false);
            num--;
        }
    }

    public bool MatchAround(Square sq, TileColor c)
    {
        // A cell off the board or without a normal piece of the colour counts as no match. The six
        // tests below cover the square as either end or the middle of a line; 2x2 blocks are not
        // tested.
        bool H(int dc, int dr) => GetSquare(sq.col + dc, sq.row + dr, false) is { } s && s.HasNormalTileWithColor(c);
        return (H(-1, 0) && H(-2, 0)) || (H(1, 0) && H(2, 0)) || (H(-1, 0) && H(1, 0))
            || (H(0, -1) && H(0, -2)) || (H(0, 1) && H(0, 2)) || (H(0, -1) && H(0, 1));
    }

    /// <summary>
    /// With several blockers, the first in the list alone decides whether the piece can match.
    /// </summary>
    public static bool SquareHasTileCanMatch(Square? s) =>
        s != null && s.exists && s.tile is { tileType: TileType.NORMAL } t && (t.blockers.Count == 0 || t.blockers[0].AllowMatch());

    /// <summary>
    /// Stricter than SquareHasTileCanMatch: a single blocker rules the piece out, even one that
    /// allows matching. Landing cells and trades use this test.
    /// </summary>
    public static bool SquareHasNormalTileWithoutBlockers(Square? s) =>
        s != null && s.exists && s.tile is { tileType: TileType.NORMAL } t && t.blockers.Count == 0;

    /// <summary>A piece of <paramref name="tile"/>'s colour in the cell would make a line or a 2x2 on the board as it is.</summary>
    public bool WouldFormMatch(Tile? tile, Square square)
    {
        if (tile == null) return false;
        var c = tile.color;
        bool Has(int dc, int dr)
        {
            var s = GetSquare(square.col + dc, square.row + dr, false);
            // The piece itself is left out because it would leave its present cell. Moving from
            // column 3 to column 4, it must not count as its own left neighbour.
            return SquareHasTileCanMatch(s) && s!.tile != tile && s.tile!.color == c;
        }
        bool line = (Has(-1, 0) && Has(-2, 0)) || (Has(1, 0) && Has(2, 0)) || (Has(-1, 0) && Has(1, 0))
                 || (Has(0, -1) && Has(0, -2)) || (Has(0, 1) && Has(0, 2)) || (Has(0, -1) && Has(0, 1));
        // Each group is the other three cells of one of the four 2x2 blocks that contain the
        // square.
        bool block = (Has(-1, 0) && Has(0, -1) && Has(-1, -1)) || (Has(1, 0) && Has(0, -1) && Has(1, -1))
                  || (Has(-1, 0) && Has(0, 1) && Has(-1, 1)) || (Has(1, 0) && Has(0, 1) && Has(1, 1));
        return line || block;
    }

    // ---- the search -------------------------------------------------------------------------------------

    private static readonly (int qx, int qy, (int x, int y, int sx, int sy)[] c)[] schemes =
    {
        (2, 0, new[] { (-1, 0, 1, 0), (3, 0, 1, 0), (1, -1, 1, 0), (1, 1, 1, 0) }),
        (0, 2, new[] { (-1, 1, 0, 1), (1, 1, 0, 1), (0, -1, 0, 1), (0, 3, 0, 1) }),
        (1, 0, new[] { (-1, -1, -1, 0), (-1, 1, -1, 0), (-2, 0, -1, 0), (2, -1, 2, 0), (2, 1, 2, 0), (3, 0, 2, 0) }),
        (0, 1, new[] { (-1, -1, 0, -1), (1, -1, 0, -1), (0, -2, 0, -1), (-1, 2, 0, 2), (1, 2, 0, 2), (0, 3, 0, 2) }),
        (3, 0, new[] { (1, 0, 2, 0), (2, 0, 1, 0) }),
        (0, 3, new[] { (0, 1, 0, 2), (0, 2, 0, 1) }),
        (1, 1, new[] { (0, -1, 0, 1), (2, 1, 0, 1), (0, 2, 0, 1), (-1, 1, 0, 1), (1, -1, 1, 0), (2, 0, 1, 0), (1, 2, 1, 0), (-1, 0, 1, 0) }),
        (-1, 1, new[] { (-1, -1, -1, 0), (1, 0, -1, 0), (-1, 2, -1, 0), (-2, 0, -1, 0), (0, -1, 0, 1), (1, 1, 0, 1), (0, 2, 0, 1), (-2, 1, 0, 1) }),
        (2, 1, new[] { (1, 0, 2, 0), (1, 1, 0, 1) }),
        (-2, 1, new[] { (-1, 0, -2, 0), (-1, 1, 0, 1) }),
        (1, 2, new[] { (0, 1, 0, 2), (1, 1, 1, 0) }),
        (-1, 2, new[] { (-1, 1, -1, 0), (0, 1, 0, 2) }),
    };

    /// <summary>Scans the board from a random cell for a piece to move; true with the move made.</summary>
    private bool TryPlaceMove(out Tile? mover)
    {
        mover = null;
        int total = maxCols * maxRows;
        if (total == 0) return false;
        int start = BoardRandom.Range(0, total);
        for (int k = 1; k <= total; k++)
        {
            var h = squaresArray[(start + k) % total];
            if (h == null || !h.exists || h.tile is not { } piece || piece.tileType != TileType.NORMAL || piece.blockers.Count > 0 || !piece.CanMatch()) continue;
            TilesWithSameColor(piece, piece.color, tilesSameColor);
            // The piece needs two partners of its colour to complete a line of three.
            if (tilesSameColor.Count < 2) continue;
            var target = MatchPossible(tilesSameColor, piece);
            if (target == null) continue;
            ChangeTileSquare(h, target);
            JumpTo(piece, target, -1f);
            // The model has already been traded, so h.tile is now the piece that came from the
            // target cell. It jumps with the opposite power.
            if (h.tile != null) JumpTo(h.tile, h, 1f);
            ExchangeTilesExceptFor(h, target, tilesSameColor);
            mover = piece;
            return true;
        }
        return false;
    }

    public List<Tile> TilesWithSameColor(Tile tile, TileColor color, List<Tile> into)
    {
        into.Clear();
        foreach (var s in squaresArray)
            if (s != null && SquareHasTileCanMatch(s) && s.tile != tile && s.tile!.color == color) into.Add(s.tile);
        return into;
    }

    /// <summary>The cell for <paramref name="tileToMove"/>: the first scheme of the first pair of its colour that has
    /// a cell where, once moved there, the board holds no match and does offer a move.</summary>
    public Square? MatchPossible(List<Tile> tiles, Tile tileToMove)
    {
        // Pairs are tried in list order, which is the order of squaresArray. This matters because
        // the scheme offsets point to a higher row, or to a higher column in the same row; a pair
        // listed the other way round matches none.
        for (int i = 0; i < tiles.Count; i++)
            for (int j = i + 1; j < tiles.Count; j++)
                for (int k = 0; k < schemes.Length; k++)
                {
                    var found = SchemeExists(k, tiles[i], tiles[j], tileToMove);
                    if (found != null) return found;
                }
        return null;
    }

    private Square? SchemeExists(int k, Tile t1, Tile t2, Tile tileToMove)
    {
        Square? p = t1.pieceInfo.square, q = t2.pieceInfo.square, h = tileToMove.pieceInfo.square;
        if (p == null || q == null || h == null) return null;
        var sc = schemes[k];
        // For example, partners at columns 3 and 5 of row 4 differ by (2, 0) and fit the first
        // scheme. The gap is column 4, and the landing cells are (2, 4), (6, 4), (4, 3) and (4,
        // 5).
        if (q.col - p.col != sc.qx || q.row - p.row != sc.qy) return null;
        schemeCandidates.Clear();
        foreach (var (x, y, sx, sy) in sc.c)
        {
            var xs = GetSquare(p.col + x, p.row + y, false);
            var ss = GetSquare(p.col + sx, p.row + sy, false);
            // The landing cell must hold a free normal piece, since that piece trades places with
            // the mover.
            if (xs == null || xs == h || !SquareHasNormalTileWithoutBlockers(xs) || ss == null || !ss.exists) continue;
            // The gap may be empty, but a piece in it must be draggable, as the completing swap
            // pushes it out.
            if (ss.tile != null && !ss.tile.CanBeDragged()) continue;
            if (!GivesMove(h, xs)) continue;
            schemeCandidates.Add((xs, ss));
        }
        return schemeCandidates.Count == 0 ? null : schemeCandidates[BoardRandom.Range(0, schemeCandidates.Count)].x;
    }

    /// <summary>Trying the jump in the model: no match may form, and a move must exist afterwards.</summary>
    private bool GivesMove(Square h, Square x)
    {
        var a = h.tile; var b = x.tile;
        if (WouldFormMatch(a, x) || WouldFormMatch(b, h)) return false;
        // Just the cells' tile references are traded for the search. They are put back before
        // returning, and pieceInfo.square is not touched.
        h.tile = b; x.tile = a;
        bool ok = MoveFinder.HasMove(this);
        h.tile = a; x.tile = b;
        return ok;
    }

    public void ChangeTileSquare(Square square1, Square square2)
    {
        // Either cell may be empty. Calling this again with the same two cells undoes the trade,
        // which ExchangeTilesExceptFor relies on.
        var t1 = square1.tile; var t2 = square2.tile;
        square1.tile = t2; square2.tile = t1;
        if (t1 != null) t1.pieceInfo.square = square2;
        if (t2 != null) t2.pieceInfo.square = square1;
    }

    private void JumpTo(Tile t, Square cell, float power)
    {
        // The piece must already belong to the cell. On landing that is checked again, because the
        // piece may have been given another cell during the half second.
        if (BoardObjects.IsAttached(t))
            t.transform.DOLocalJump(cell.localPosition, power, 1, 0.5f).OnComplete(() => { if (t.pieceInfo.square == cell) { t.Pos = cell.localPosition; t.MoveBlockers(); } });
        else t.Pos = cell.localPosition;
        foreach (var b in t.blockers)
        {
            b.localPosition = cell.localPosition;
            if (BoardObjects.IsAttached(b)) b.transform.DOLocalJump(cell.localPosition, power, 1, 0.5f);
        }
    }

    public void ExchangeSquares(Square sq1, Square sq2)
    {
        // Trades nothing in the model: it animates two pieces that ChangeTileSquare has already
        // exchanged.
        if (sq1.tile != null) JumpTo(sq1.tile, sq1, -1f);
        if (sq2.tile != null) JumpTo(sq2.tile, sq2, 1f);
    }

    public List<Square> GetSquaresCanExchange(Square sq1, Square sq2, List<Tile> sameColour)
    {
        squaresCanChange.Clear();
        foreach (var s in squaresArray)
            if (s != null && s != sq1 && s != sq2 && SquareHasNormalTileWithoutBlockers(s) && !sameColour.Contains(s.tile!)) squaresCanChange.Add(s);
        return squaresCanChange;
    }

    public void ExchangeTilesExceptFor(Square sq1, Square sq2, List<Tile> sameColour)
    {
        var l = GetSquaresCanExchange(sq1, sq2, sameColour);
        int n = l.Count;
        if (n < 2) return;
        for (int i = 0; i < n / 2; i++)
        {
            // Pairs the list from both ends inwards: with 7 cells, 0 trades with 6, 1 with 5 and 2
            // with 4, while 3 stays.
            Square a = l[i], b = l[n - 1 - i];
            if (WouldFormMatch(a.tile, b) || WouldFormMatch(b.tile, a)) continue;
            // A trade must keep the move that was just made.
            ChangeTileSquare(a, b);
            if (!MoveFinder.HasMove(this)) { ChangeTileSquare(a, b); continue; }
            ExchangeSquares(a, b);
        }
    }

    public void KillAllTileTweens()
    {
        // Stops running tweens first, so that they do not pull pieces away from the jumps that
        // follow.
        foreach (var s in squaresArray)
            if (s?.tile is { } t && BoardObjects.IsAttached(t)) t.transform.DOKill();
    }
}
