/*
 * Finds the matches on the board and settles them. FindMatchesIfChanged calls FindMatches unless a
 * scan would be pointless; FindMatches takes the squares from CheckTilesInSquares and the lines
 * from Combines, and joins those that share a piece. Matches of up to three pieces are settled at
 * once, while larger ones wait in matchesPendingAfterTrigger until ProcessPendingMatches finds
 * their time has come. Either way UpdateBreakWinningConditions must run before DestroyTilesMatch,
 * because it passes over pieces already being destroyed. Changes that a later scan could see raise
 * boardVersion.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Level;

// The match pass: squares and lines among the pieces free to match, joined into matches and settled.
public partial class LevelManager
{
    private readonly List<List<Tile>> matchesFound = new();
    /// <summary>
    /// Infos come back here once ProcessPendingMatches has settled them, and NewMatchInfo empties
    /// them before reuse.
    /// </summary>
    private readonly List<MatchInfo> matchInfoPool = new();
    // A piece is settled once per pass, even when two crossing groups both hold it.
    private readonly HashSet<Tile> settledThisPass = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// These lists are refilled by each CheckTilesInSquares call, so a square must be copied if it
    /// has to outlive the next scan.
    /// </summary>
    private readonly List<List<Tile>> squareListPool = new();
    private int squareListsUsed;

    // The version of the last scan that found nothing on a settled board; while it stands, a scan would find nothing again.
    private int emptyScanVersion = int.MinValue;
    /// <summary>Scans run so far (the quiet board is not scanned again).</summary>
    internal int matchScans;

    /// <summary>The frame's match pass, skipped while the board stands still and has not changed since a scan found nothing.</summary>
    internal void FindMatchesIfChanged()
    {
        if (emptyScanVersion == boardVersion && BoardSettled()) return;
        FindMatches();
    }

    /// <summary>Nothing in motion or on its way out: what the scan sees can change only through a new board version.</summary>
    private bool BoardSettled()
    {
        // The counters and the queue are cheap to test, so they come before the walk over the
        // whole board.
        if (numBeesFlying > 0 || numMulticolorsActive > 0 || numVHActive > 0 || numBombsActive > 0 || matchesPendingAfterTrigger.Count > 0)
            return false;
        for (int i = 0; i < squaresArray.Length; i++)
        {
            var t = squaresArray[i]?.tile;
            if (t != null && (t.falling || t.isSwitching || t.destroying || t.inPendingMatch || t.swappedByMulticolor
                || t.isGoingToBeDestroyed || t.blockerDestroyed || t.dragThis))
                return false;
        }
        return true;
    }

    public void FindMatches()
    {
        matchScans++;
        // Forgetting the old version first means that only this scan, if it finds nothing on a
        // settled board, can silence the next ones.
        emptyScanVersion = int.MinValue;
        // This also leaves the bee marks on the pieces, which the carrier search below relies on.
        var squares = CheckTilesInSquares(true);
        var lines = Combines.GetCombine();
        matchesFound.Clear();
        settledThisPass.Clear();
        // The lists themselves are added, not copies, so a square joined to a line further down
        // shows up in matchesFound too.
        for (int i = 0; i < lines.Count; i++) matchesFound.Add(lines[i]);
        if (lines.Count == 0)
        {
            for (int i = 0; i < squares.Count; i++) matchesFound.Add(squares[i]);
        }
        else
        {
            // A square joins the first line that holds one of its pieces and otherwise stands as
            // its own match. A line of three and a square sharing one piece become one match of
            // six. Pieces added this way count as the line's, so a later square can join through
            // them.
            foreach (var sq in squares)
            {
                bool joined = false;
                foreach (var t in sq)
                {
                    for (int m = 0; m < lines.Count && !joined; m++)
                        if (lines[m].Contains(t)) { AddBeeTilesToNormalMatch(sq, lines[m]); joined = true; }
                    if (joined) break;
                }
                if (!joined) matchesFound.Add(sq);
            }
        }
        // When nothing is found while pieces still move, the version stays forgotten and the next
        // frame scans again.
        if (matchesFound.Count > 0) { timeWithoutInteraction = 0f; boardVersion++; }
        else if (BoardSettled()) emptyScanVersion = boardVersion;

        for (int i = 0; i < matchesFound.Count; i++)
        {
            var match = matchesFound[i];
            bool gen = ThereIsExtendableBP(match);
            // Three pieces make no special, so they go in this same pass. Four or more are queued,
            // even when no piece carries a mark.
            if (match.Count < 4)
            {
                onMatchHappened?.Invoke(match);
                BoardSound.Post(nameof(SOUND_EVENT.Tile_Match));
                UpdateBreakWinningConditions(match, false);
                DestroyTilesMatch(match, gen);
                continue;
            }
            // The flag keeps BoardSettled false and power-ups away from these pieces until the
            // match is settled.
            foreach (var t in match) t.inPendingMatch = true;
            onMatchHappened?.Invoke(match);
            Tile? carrier = null;
            // The first marked piece in list order carries the special. In a joined match the
            // line's pieces come before those the square added, so a mark on the line wins.
            foreach (var t in match) if (t.nextTriggerType != TriggerType.NONE) { carrier = t; break; }
            BoardSound.Post(nameof(SOUND_EVENT.Tile_Group));
            var info = NewMatchInfo(match, gen);
            if (carrier == null || carrier.destroying)
            {
                // No piece can carry the special (or it is already on its way out): the match goes as it is.
                info.canBeRemoved = true;
                matchesPendingAfterTrigger.Add(info);
                continue;
            }
            // The wait equals the glide's length, so the match is settled when the gliders reach
            // the carrier.
            info.dueTime = Time.time + timeToJoinIntoTrigger;
            levelStatistics.TriggerCreated(carrier.nextTriggerType);
            FormingEffect(match, carrier);
            var target = carrier.Pos;
            foreach (var t in match)
            {
                // Covered pieces stay in their cells; settling the match only wears their cover.
                if (t == carrier || t.blockers.Count > 0) continue;
                t.sprRenderer.sortingOrder = carrier.sprRenderer.sortingOrder - 1;
                t.KillAllTweens();
                t.isGoingToBeDestroyed = true;
                info.gliders.Add(t);
                // Without a scene there is no glide to play, so the piece takes its final position
                // at once.
                if (BoardObjects.IsAttached(t)) t.transform.DOLocalMove(target, timeToJoinIntoTrigger);
                else t.Pos = target;
            }
            matchesPendingAfterTrigger.Add(info);
        }
        // Cleared only now, because CheckTilesInSquares prefers the dragged piece when it places
        // the bee mark.
        lastDraggedItem = null;
    }

    /// <summary>
    /// Copies the pieces instead of keeping the list, since the scan's lists are reused while the
    /// match waits. Each piece's generation is stored at the same index, so a piece that was
    /// recycled and reused meanwhile can be told apart.
    /// </summary>
    private MatchInfo NewMatchInfo(List<Tile> match, bool gen)
    {
        MatchInfo info;
        if (matchInfoPool.Count > 0) { info = matchInfoPool[^1]; matchInfoPool.RemoveAt(matchInfoPool.Count - 1); }
        else info = new MatchInfo();
        info.match.Clear(); info.generations.Clear(); info.gliders.Clear();
        foreach (var t in match) { info.match.Add(t); info.generations.Add(t.generation); }
        info.genBoardPiece = gen;
        info.canBeRemoved = false;
        info.dueTime = 0f;
        return info;
    }

    private static void FormingEffect(List<Tile> match, Tile carrier)
    {
        var fx = EffectsManager.Instance;
        var at = carrier.WorldPosition();
        switch (carrier.nextTriggerType)
        {
            case TriggerType.HORIZONTAL: fx.VHIsBeingCreated(at, true); break;
            case TriggerType.VERTICAL: fx.VHIsBeingCreated(at, false); break;
            case TriggerType.BEE: fx.BeeIsBeingCreated(at); break;
            case TriggerType.MULTICOLOR:
                // A match whose first two pieces lie in one row passes false, the flag VERTICAL
                // uses; otherwise it passes true, as HORIZONTAL does.
                bool sameRow = match.Count >= 2 && match[0].pieceInfo.square?.row == match[1].pieceInfo.square?.row;
                fx.VHIsBeingCreated(at, !sameRow);
                break;
            case TriggerType.BOMB:
                var (rot, mirror, tShape) = BombShape(GetBombConfiguration(match, carrier));
                fx.BombIsBeingCreated(at, rot, mirror, tShape);
                break;
        }
    }

    /// <summary>
    /// Takes the codes of GetBombConfiguration: 1 to 3 are turned or mirrored L shapes and 4 to 7
    /// are T shapes. Codes 0 and -1 both fall to the last case, the L as drawn.
    /// </summary>
    public static (float rotation, bool mirror, bool tShape) BombShape(int code) => code switch
    {
        1 => (-90f, false, false),
        2 => (0f, true, false),
        3 => (-270f, true, false),
        4 => (0f, false, true),
        5 => (270f, false, true),
        6 => (180f, false, true),
        7 => (90f, false, true),
        _ => (0f, false, false),
    };

    /// <summary>The L or T a bomb's match makes around the bomb's cell, as a shape code.</summary>
    public static int GetBombConfiguration(List<Tile> match, Tile bombTile)
    {
        if (match.Count == 0) return -1;
        // The bomb's piece must stand on a cell; the other pieces are skipped if they have none.
        var b = bombTile.pieceInfo.square!;
        // Counts the pieces to the left, to the right, in smaller rows and in larger rows. Pieces
        // outside the bomb's own row and column, such as the far corner of a joined square, count
        // nowhere.
        int l = 0, r = 0, a = 0, d = 0;
        foreach (var t in match)
        {
            if (t == bombTile || t.pieceInfo.square is not { } s) continue;
            if (s.row == b.row && s.col < b.col) l++;
            else if (s.row == b.row && s.col > b.col) r++;
            else if (s.col == b.col && s.row < b.row) a++;
            else if (s.col == b.col && s.row > b.row) d++;
        }
        // Two pieces left and two in larger rows give l=2, d=2, a=0 and so code 0. Two left with
        // one on each vertical side give 5. One left, one right and two in smaller rows fail the
        // tests that need l other than 1 and give 6.
        if (l >= 1)
        {
            if (d == 0 && a >= 2 && l != 1) return 1;
            if (a == 0 && d >= 2 && l != 1) return 0;
            if (a >= 1 && d >= 1 && l != 1) return 5;
            if (a >= 2 && r >= 1) return 6;
            if (d >= 2 && r >= 1) return 4;
            return -1;
        }
        // With nothing on the left, at least two pieces on the right are needed for a shape. Two
        // right and two in larger rows give 2; two right with one on each vertical side give 7.
        if (r == 0) return -1;
        if (d == 0 && a >= 2 && r != 1) return 3;
        if (a == 0 && d >= 2 && r != 1) return 2;
        if (r == 1) return -1;
        if (a >= 1 && d >= 1) return 7;
        return -1;
    }

    public static bool CheckOverlap(Tile tileInBeeMatch, List<Tile> normalMatch) => normalMatch.Contains(tileInBeeMatch);

    public static void AddBeeTilesToNormalMatch(List<Tile> tilesInBeeMatch, List<Tile> normalMatch)
    {
        // Grows normalMatch in place and skips pieces it already holds, so a shared piece is
        // neither counted nor settled twice.
        foreach (var t in tilesInBeeMatch) if (!normalMatch.Contains(t)) normalMatch.Add(t);
    }

    public static bool ThereIsExtendableBP(List<Tile> tiles)
    {
        // One cell with tablecloth is enough for the whole match to spread it. A piece without a
        // cell does not count.
        foreach (var t in tiles) if (t.pieceInfo.square?.HasExtendableBoardPiece() == true) return true;
        return false;
    }

    public static bool IsAlreadyInSquare(Tile t, List<List<Tile>> squares)
    {
        foreach (var s in squares) if (s.Contains(t)) return true;
        return false;
    }

    /// <summary>True when a square shares a piece with the one found right after it.</summary>
    public static bool ThereIsIntersection(List<List<Tile>> squares)
    {
        for (int i = 0; i + 1 < squares.Count; i++)
            foreach (var t in squares[i]) if (squares[i + 1].Contains(t)) return true;
        return false;
    }

    public static List<Tile> GetTilesWithoutBlockers(List<Tile> tiles)
    {
        var list = new List<Tile>(tiles.Count);
        foreach (var t in tiles) if (t.blockers.Count == 0) list.Add(t);
        return list;
    }

    /// <summary>The 2x2 squares of free pieces; with <paramref name="transformTile"/> each gets its bee mark.</summary>
    public List<List<Tile>> CheckTilesInSquares(bool transformTile)
    {
        // The result is the shared tilesInSquare list filled with pooled lists, so it holds only
        // until the next call.
        tilesInSquare.Clear();
        squareListsUsed = 0;
        for (int i = 0; i < squaresArray.Length; i++)
        {
            var s = squaresArray[i];
            if (s == null || !s.exists || s.tile == null || s.tile.tileType != TileType.NORMAL) continue;
            // A piece already in a found square does not start another, which keeps one square
            // from being listed once per corner. Squares found from different pieces may still
            // overlap.
            if (IsAlreadyInSquare(s.tile, tilesInSquare) || !s.FormsSquare(s.tile)) continue;
            var found = s.GetSquareMatch(s.tile);
            if (found.Count != 4) continue;
            if (squareListsUsed == squareListPool.Count) squareListPool.Add(new List<Tile>(4));
            var list = squareListPool[squareListsUsed++];
            list.Clear();
            list.AddRange(found);
            tilesInSquare.Add(list);
        }
        // With false this is a plain query that leaves the marks alone.
        if (!transformTile) return tilesInSquare;

        bool intersect = ThereIsIntersection(tilesInSquare);
        int handled = 0;
        foreach (var sq in tilesInSquare)
        {
            // When squares overlap, only the first one handled gets a bee; when none do, each
            // square gets its own.
            bool heldBack = intersect && handled > 0;
            // The player's piece is preferred, the dragged one before the switched one. The second
            // is not tried once the first is marked, so a square gets one mark here.
            if (Marks(lastDraggedItem) || Marks(lastSwitchedItem)) continue;
            if (heldBack) continue;
            handled++;
            int free = 0;
            foreach (var t in sq) if (t.blockers.Count == 0) free++;
            if (free == 0) continue;
            // Gives each free piece the same chance. With three free pieces and a pick of 1, the
            // first lowers it to 0 and the second takes the mark; covered pieces are passed over
            // without counting.
            int pick = BoardRandom.Range(0, free);
            foreach (var t in sq)
            {
                if (t.blockers.Count > 0) continue;
                if (pick-- == 0) { t.nextTriggerType = TriggerType.BEE; break; }
            }

            bool Marks(Tile? t)
            {
                if (t == null || heldBack || t.blockers.Count > 0 || !sq.Contains(t)) return false;
                t.nextTriggerType = TriggerType.BEE;
                handled++;
                return true;
            }
        }
        return tilesInSquare;
    }

    /// <summary>Settles the queued matches whose glide is over, by time.</summary>
    public void ProcessPendingMatches()
    {
        float now = Time.time;
        // Runs backwards because settled entries are removed on the way.
        for (int i = matchesPendingAfterTrigger.Count - 1; i >= 0; i--)
        {
            // Settling a match may shorten the queue further, so the index is checked again.
            if (i >= matchesPendingAfterTrigger.Count) continue;
            var info = matchesPendingAfterTrigger[i];
            if (!info.canBeRemoved && now < info.dueTime) continue;
            // Taken off the queue before it is settled, so nothing called from here can settle it
            // a second time.
            matchesPendingAfterTrigger.RemoveAt(i);
            // Pieces that left the board while they waited are no longer part of the match.
            for (int k = info.match.Count - 1; k >= 0; k--)
            {
                var t = info.match[k];
                // The generations are not trimmed along with the pieces, but going down from the
                // end keeps every index still to come in line.
                if (t.generation != info.generations[k] || t.recycled) info.match.RemoveAt(k);
            }
            foreach (var g in info.gliders)
            {
                // A glider dropped above may already be in use as another piece, so it must not be
                // hidden.
                if (!info.match.Contains(g)) continue;
                g.sprRenderer.enabled = false;
                BoardSound.Post(nameof(SOUND_EVENT.Tile_Create));
            }
            // Starts a fresh set, or pieces recorded by the scan or by the previous match would be
            // skipped.
            settledThisPass.Clear();
            UpdateBreakWinningConditions(info.match, true);
            DestroyTilesMatch(info.match, info.genBoardPiece);
            BoardSound.Post(nameof(SOUND_EVENT.Tile_Match));
            foreach (var t in info.match) t.inPendingMatch = false;
            // Pooled last, since its lists are read until here.
            matchInfoPool.Add(info);
        }
    }

    public void UpdateBreakWinningConditions(List<Tile> tiles, bool fromTriggerFormation)
    {
        float delay = 0f;
        foreach (var t in tiles)
        {
            if (t.destroying || t.recycled) continue;
            // A covered piece stays on the board, so the hit counts towards the goal of its cover,
            // and only when the last layer goes.
            if (t.blockers.Count > 0)
            {
                if (t.blockers[0].HasLastLayer()) UpdateBreakBlockerWC(t.blockers[0].bType, t, true);
                continue;
            }
            t.isGoingToWinningCondition = UpdateBreakTileWC(t, true, delay);
            // Pieces joined into a special leave for the goal one after another: three free ones
            // get delays of 0, 0.1 and 0.2. A plain match sends them all with no delay.
            if (fromTriggerFormation) delay += 0.1f;
        }
    }

    /// <summary>
    /// Relies on the caller to have cleared settledThisPass for a new pass.
    /// </summary>
    public void DestroyTilesMatch(List<Tile> match, bool genBoardPiece)
    {
        foreach (var t in match)
        {
            t.inPendingMatch = false;
            if (!settledThisPass.Add(t)) continue;
            // The cover takes the hit for its piece: one layer goes and the piece itself survives,
            // even when the cover is used up.
            if (t.blockers.Count > 0)
            {
                var cover = t.blockers[0];
                cover.DestroyLayer(true);
                if (!cover.HasMoreLayers())
                {
                    if (cover.skAnimation != null || cover.bType == BlockerType.ROPE) SpineAnimManager.Instance.DestroyBlocker(t, cover, cover.skAnimation);
                    t.blockers.Remove(cover);
                    // A piece without its cover can match differently, so the quiet board has to
                    // be scanned again.
                    boardVersion++;
                    t.blockerDestroyed = true;
                }
                else if (cover.bType == BlockerType.JAR) t.blockerDestroyed = true;
                continue;
            }
            if (t.destroying) continue;
            // The cell is read first, because the piece may no longer point to it once destroyed.
            var cell = t.pieceInfo.square;
            t.DestroyItem(false, TriggerType.NONE, false, false);
            if (cell != null) CheckBoardPiece(cell, genBoardPiece, true);
        }
    }

    /// <summary>Wears chocolate and sugar on a hit cell and spreads tablecloth from a match that touched it.</summary>
    public void CheckBoardPiece(Square square, bool genBoardPiece, bool destroyBoardPiece)
    {
        // Kept so that the tablecloth test below still knows what lay here before the hit.
        var before = square.boardPiece;
        var bp = before;
        var fx = EffectsManager.Instance;
        // The "or" belongs to the type pattern, so both types need destroyBoardPiece to be worn.
        if (destroyBoardPiece && bp != null && bp.bpType is BoardPieceType.DESTRUCTIBLE or BoardPieceType.THRIVING)
        {
            bp.DestroyLayer();
            if (bp.bpType == BoardPieceType.DESTRUCTIBLE)
            {
                if (bp.layersSprite.Count == 1) { fx.ChocolateParticleEffect(bp, true, 0f); BoardSound.Post(nameof(SOUND_EVENT.Tile_Chocolate_Break)); }
                else { BoardSound.Post(nameof(SOUND_EVENT.Tile_Chocolate_Remove)); fx.ChocolateParticleEffect(bp, false, 0f); }
            }
            if (!bp.HasMoreLayers())
            {
                if (bp.bpType == BoardPieceType.THRIVING)
                {
                    lastSwitchIDSugar = switchID;
                    UpdateSugarWinningCondition(1);
                    fx.SugarParticleEffect(square);
                    BoardSound.Post(nameof(SOUND_EVENT.Tile_Honey_Remove));
                }
                BoardObjects.Destroy(bp);
                // The cell is emptied before the tablecloth test, which needs it bare.
                square.boardPiece = null;
                UpdateRevealWC(square, true);
            }
        }
        // Tablecloth never goes over another board piece: it would hide it for good, and the goals it carries with it.
        var t = square.tile;
        // Chocolate that loses its last layer to a spreading match is replaced by tablecloth in
        // the same hit, while chocolate with layers left keeps the cell. An empty cell qualifies,
        // but a covered or many-layered piece prevents it.
        if (genBoardPiece && square.exists && (t == null || (t.blockers.Count == 0 && t.layersInfo.Count == 1))
            && (before == null || before.bpType != BoardPieceType.EXTENDABLE) && square.boardPiece == null)
        {
            UpdateCoverWinningCondition();
            square.boardPiece = CreateBoardPiece(BoardPieceType.EXTENDABLE, square);
            boardVersion++;
        }
    }
}
