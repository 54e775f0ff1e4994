/*
 * Creates the whole playing board from the gameBoard records and makes it ready to play.
 * BuildBoard sets the origin, then GenerateLevel makes the cells, which in turn make their pieces,
 * blockers and board pieces, and adds walls, covered objects, arrows and covers; the frame
 * follows, and AvoidMatches recolours. If that fails, DestroyBoard clears the way for another
 * attempt. Without a GameField the components are made detached, so the same path builds a board
 * with no scene. In a scene, Track pairs a sprite handle with a renderer, and LateUpdate copies
 * the handle's state to it every frame.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Merrowby.Level;

// Building the board of the chosen variant: cells, pieces, covers, board pieces, walls, covered objects,
// then recolouring until the start board holds no line of three and no 2x2 square.
public partial class LevelManager
{
    /// <summary>Recolouring passes before the board is built again from fresh colours.</summary>
    public const int maxAvoidMatchesPasses = 50;
    /// <summary>Fresh builds tried before a board is given up as unbuildable (the validator refuses such levels).</summary>
    public const int maxBoardRebuilds = 10;

    /// <summary>
    /// CreateSquare casts 0 to 7 to SquarePortion to name the child objects of a cell, so the count
    /// has to stay in step with that enum.
    /// </summary>
    internal const int SquarePortionCount = 8;

    /// <summary>Builds the board and clears its start matches, rebuilding when recolouring cannot; false when no
    /// build succeeded, which a validated level never reaches.</summary>
    public bool BuildBoard()
    {
        // Must come before any cell is made, since CreateSquare and the drawing code place
        // everything relative to this point. The attempts share it because the board size does not
        // change between them.
        ComputeFirstSquarePosition();
        for (int attempt = 0; attempt < maxBoardRebuilds; attempt++)
        {
            if (attempt > 0)
            {
                DestroyBoard();
                // Forgetting the group colours lets GenColor draw new ones; kept, they would bring
                // back the same locked colours and perhaps the same unbreakable match. There are
                // three groups, so tileId runs from 0 to 2.
                tileIdColors = new[] { TileColor.NONE, TileColor.NONE, TileColor.NONE };
            }
            squaresArray = new Square[maxCols * maxRows];
            GenerateLevel();
            // The frame looks at all neighbours of a cell, so it can be drawn only when the full
            // grid is in place.
            GenerateOutline();
            if (AvoidMatches()) return true;
        }
        Log.Error($"Level {levelNumber}: the start board still holds a match after {maxBoardRebuilds} builds");
        return false;
    }

    /// <summary>The board centred on the field's origin, row 0 on top.</summary>
    internal void ComputeFirstSquarePosition()
    {
        // With 9 columns x is -4 cell widths and the columns run from -4 to 4. With 8 it is -4
        // plus the half added below, so they run from -3.5 to 3.5. Rows mirror this: 9 rows start
        // at +4 and 8 rows at +3.5.
        float x = squareWidth * MathF.Ceiling(-maxCols / 2f);
        float y = squareHeight * MathF.Floor(maxRows / 2f);
        if (maxCols % 2 == 0) x += squareWidth / 2f;
        if (maxRows % 2 == 0) y -= squareHeight / 2f;
        firstSquarePosition = new Vector2(x, y);
    }

    /// <summary>Removes every object of the current board (pieces, covers, walls' objects, covered objects).</summary>
    public void DestroyBoard()
    {
        // Cloth, honey and frame pieces are not removed in this loop: DrawBoardCovers and
        // GenerateOutline return them when they next run. Covered objects are left alone too, and
        // AddCoveredObjects places them again.
        foreach (var s in squaresArray)
        {
            if (s == null) continue;
            if (s.tile != null)
            {
                foreach (var b in s.tile.blockers) b.RemoveObject();
                BoardObjects.Destroy(s.tile);
            }
            if (s.boardPiece != null) BoardObjects.Destroy(s.boardPiece);
            BoardObjects.Destroy(s);
        }
        // The Barrier entries are level data and stay in the list; just their scene objects go,
        // and CreateBarriers makes new ones.
        foreach (var b in barriers) { if (b.barrierObject != null) SceneObject.Destroy(b.barrierObject); b.barrierObject = null; }
        squaresArray = Array.Empty<Square>();
        currentDropsOnBoard = 0;
    }

    public void GenerateLevel()
    {
        // BuildBoard hands over an array of the right length; this serves a direct call after the
        // board size has changed.
        if (squaresArray.Length != maxCols * maxRows) squaresArray = new Square[maxCols * maxRows];
        for (int row = 0; row < maxRows; row++)
            for (int col = 0; col < maxCols; col++)
                CreateSquare(col, row);
        LevelProgressComputation.Initialize(squaresArray, winningConditions, colHasExit);
        // Counts cells, extra piece layers and blocker layers, but no board pieces.
        initialTilesCost = NumStartTiles(squaresArray, true, false);
        if (GameField != null)
        {
            Merrowby.Platform.Storage.Prefs.SetString(ConstantStrings.PlayerPrefs_LastMissionID, Guid.NewGuid().ToString());
            Merrowby.Platform.Storage.Prefs.Save();
        }
        foreach (var s in squaresArray) CreateBarriers(s);
        AddCoveredObjects();
        AddDropArrows();
        // Comes last because cloth and honey are chosen from the board pieces and tiles of
        // neighbouring cells, all of which must exist by now.
        DrawBoardCovers();
    }

    // ---- cells -------------------------------------------------------------------------------

    private T NewBoardObject<T>(string name) where T : Component, new()
    {
        // A plain component stands in when there is no field. Code that touches a transform or
        // adds renderers must therefore ask BoardObjects.IsAttached first.
        if (GameField == null) return new T();
        var go = new SceneObject(name, GameField);
        return go.AddComponent<T>();
    }

    /// <summary>What the model wants shown and the renderer that shows it; synced once a frame.</summary>
    internal sealed class DrawnSprite
    {
        public required SpriteHandle handle;
        public required SpriteRenderer renderer;
        /// <summary>
        /// The sprite and fill last written to the renderer, so Sync sets them again only after a
        /// change.
        /// </summary>
        public string? applied;
        public float appliedFill;
    }

    internal readonly List<DrawnSprite> drawn = new();

    internal void Track(SceneObject go, SpriteHandle handle)
    {
        var d = new DrawnSprite { handle = handle, renderer = go.AddComponent<SpriteRenderer>() };
        drawn.Add(d);
        // Synced at once, so the renderer has the right look before the next LateUpdate.
        Sync(d);
    }

    private void Track(Component c, SpriteHandle handle)
    {
        if (BoardObjects.IsAttached(c)) Track(c.gameObject, handle);
    }

    private static void Sync(DrawnSprite d)
    {
        var (h, r) = (d.handle, d.renderer);
        if (d.applied != h.sprite)
        {
            r.spriteName = h.sprite;
            d.applied = h.sprite;
        }
        r.sortingOrder = h.sortingOrder;
        r.flipX = h.flipX;
        r.color = h.color;
        if (d.appliedFill != h.fill)
        {
            r.material.SetFloat(Merrowby.Platform.Drawing.Material.FillPhase, h.fill);
            d.appliedFill = h.fill;
        }
        // A handle without a sprite is hidden even when it is enabled.
        bool show = h.enabled && h.sprite != null;
        var sk = h.skeleton;
        if (sk != null && sk.IsAlive)
        {
            // The piece's skeleton stands in for this sprite only; another look (a recoloured piece) is the sprite's.
            bool stands = sk.valid && h.sprite == h.skeletonFor;
            // The skeleton shows when it is valid, the handle still has the sprite it was made
            // for, and the piece is visible. After a recolouring h.sprite differs from
            // skeletonFor, so the skeleton is switched off and the plain sprite takes over.
            bool drawn = stands && show;
            if (sk.enabled != drawn) sk.enabled = drawn;
            if (stands)
            {
                sk.sortingOrder = h.sortingOrder;
                sk.Skeleton.color = h.color;
                sk.Skeleton.FlipX = h.flipX;
                // The sprite stays hidden while the skeleton stands in for it, otherwise the piece
                // would be drawn twice.
                show = false;
            }
        }
        if (r.enabled != show) r.enabled = show;
    }

    public override void LateUpdate()
    {
        // Runs backwards so that RemoveAt shifts only entries already visited. Dead renderers are
        // dropped here, which spares the code that destroys pieces from touching the list.
        for (int i = drawn.Count - 1; i >= 0; i--)
        {
            var d = drawn[i];
            if (!d.renderer.IsAlive) { drawn.RemoveAt(i); continue; }
            Sync(d);
        }
    }

    public Square CreateSquare(int col, int row)
    {
        newSquareOffset = new Vector2(squareWidth * col, -squareHeight * row);
        var sq = NewBoardObject<Square>($"Square {col},{row}");
        sq.board = this;
        sq.localPosition = new Vector3(firstSquarePosition.X + newSquareOffset.X, firstSquarePosition.Y + newSquareOffset.Y, 0f);
        if (BoardObjects.IsAttached(sq))
        {
            sq.transform.localPosition = sq.localPosition;
            for (int i = 0; i < SquarePortionCount; i++) new SceneObject(((SquarePortion)i).ToString(), sq.transform);
            // A checkerboard: (0,0) and (1,1) are light, (1,0) and (0,1) are dark.
            sq.cellRenderer.sprite = (col + row) % 2 == 0 ? BoardSprites.CellLight : BoardSprites.CellDark;
            Track(sq, sq.cellRenderer);
        }
        squaresArray[col + row * maxCols] = sq;

        var rec = gameBoard[col + row * maxCols];
        sq.row = row;
        sq.col = col;
        sq.exists = rec.exists;
        sq.cellRenderer.enabled = rec.exists;
        sq.isGenerator = rec.isGenerator;
        sq.isEmpty = rec.isEmpty;
        sq.dir = rec.dir;
        sq.tableCloth = new List<SceneObject>();

        // CreateTile also makes the cell's board piece, which is why the branch below handles
        // boardPieceId just for cells that get no tile.
        if (rec.exists && !rec.isEmpty)
        {
            var tile = CreateTile(sq, rec.obstacleId, rec.obstacleLayer, rec.obstacleVariant, rec.boardPieceId, rec.boardPieceLayer,
                rec.isDrop, rec.tileId, rec.triggerId, rec.tileColor);
            for (int k = 0; k < rec.blockersIds.Count; k++)
            {
                // The layer list may be shorter than the id list; a missing entry counts as 0, so
                // no layer is taken off. Sorting orders fall from 10, so three blockers get 10, 9
                // and 8 and the first lies on top.
                int layers = k < rec.blockersLayers.Count ? rec.blockersLayers[k] : 0;
                var blocker = CreateBlocker(sq, tile, rec.blockersIds[k], layers, 10 - k);
                // Added after creation, because CreateBlocker looks at the blockers already on the
                // tile to recognise a second rope.
                tile.blockers.Add(blocker);
            }
        }
        else if (rec.boardPieceId != -1)
        {
            sq.boardPiece = CreateBoardPiece((BoardPieceType)rec.boardPieceId, sq);
            // The record holds how many layers to take off the full piece, not how many are left:
            // 0 leaves it whole.
            for (int i = 0; i < rec.boardPieceLayer; i++) sq.boardPiece.DestroyLayer();
        }
        return sq;
    }

    /// <summary>A piece dressed from its template, fresh as if just taken from the pool.</summary>
    internal Tile SpawnTile(Square square, BoardTemplates.TileTemplate template)
    {
        var t = FromPool(template) ?? NewBoardObject<Tile>(template.name);
        // The collider marks a piece that has been fitted out before. A piece from the pool
        // already has its shadow and renderers, and a second Track would add them again.
        if (BoardObjects.IsAttached(t) && t.GetComponent<BoxCollider2D>() == null)
        {
            // The first child carries the glow shadow the hints light up.
            var shadow = new SceneObject("Shadow", t.transform);
            shadow.transform.SetAsFirstSibling();
            Track(shadow, t.shadowRenderer);
            Track(t, t.sprRenderer);
            var hit = t.AddComponent<BoxCollider2D>();
            hit.size = new Vector2(squareWidth * 0.96f, squareHeight * 0.96f);
        }
        // From here on the state left by an earlier use is overwritten: type, rules, colour,
        // layers, scale, rotation and tint. A field added to Tile that changes in play needs a
        // reset as well, or it leaks into the next use.
        t.recycled = false;
        t.owner = this;
        boardVersion++;
        t.template = template;
        t.tileType = template.tileType;
        t.triggerType = template.triggerType;
        t.obstacleType = template.obstacleType;
        t.pieceInfo.CopyFrom(template.rules);
        t.blockHVBombs = template.blockHVBombs;
        t.layerCountsForWinningCondition = template.layerCountsForWinningCondition;
        t.color = TileColor.NONE;
        t.layersInfo.Clear();
        t.sprRenderer.sprite = template.sprite;
        t.ResetState();
        t.SetScale(1f);
        t.rotation = 0f;
        if (BoardObjects.IsAttached(t)) t.transform.localEulerAngles = Vector3.Zero;
        t.sprRenderer.color = Tile.nonTransparent;
        t.SetLocalPosition(square.localPosition);
        return t;
    }

    /// <summary>
    /// An id of -1 means none. The kinds are tried in a fixed order, so an obstacle wins over a
    /// drop and a drop over a trigger, and a plain coloured piece is what remains.
    /// </summary>
    public Tile CreateTile(Square square, int obstacleId, int obstacleLayer, int obstacleVariant, int boardPieceId, int boardPieceLayer,
        bool isDrop, int tileId, int triggerId, TileColor color)
    {
        Tile item;
        if (obstacleId != -1)
        {
            var kind = (ObstacleType)obstacleId;
            item = SpawnTile(square, BoardTemplates.ForObstacle(kind));
            if (kind == ObstacleType.UMBRELLA)
            {
                // For an umbrella the variant number is its colour.
                item.color = (TileColor)obstacleVariant;
                item.sprRenderer.sprite = BoardSprites.UmbrellaFor(item.color);
            }
            else if (kind == ObstacleType.HONEY && BoardRandom.Value() <= 0.6f)
                EffectsManager.Instance.AddBubbles(item, null);
            for (int i = 0; i < obstacleLayer; i++) item.DestroyLayer();
        }
        else if (isDrop)
        {
            item = SpawnTile(square, BoardTemplates.Normal);
            item.SetType(TileType.DROP, TriggerType.NONE);
        }
        else if (triggerId == -1)
        {
            item = SpawnTile(square, BoardTemplates.Normal);
            item.SetType(TileType.NORMAL, TriggerType.NONE);
            if (tileId != -1)
            {
                // The first cell of a group picks the colour and later cells with the same tileId
                // reuse it. Locking keeps AvoidMatches from changing one piece of the group and
                // splitting it.
                if (tileIdColors[tileId] == TileColor.NONE) tileIdColors[tileId] = GenColor();
                item.lockedColor = true;
                item.desiredColor = tileIdColors[tileId];
            }
            else if (color != TileColor.NONE)
            {
                item.lockedColor = true;
                item.desiredColor = color;
            }
        }
        else
        {
            // Numbers outside the known triggers, including those below -1, become HORIZONTAL.
            var kind = triggerId is >= 0 and < (int)TriggerType.NONE ? (TriggerType)triggerId : TriggerType.HORIZONTAL;
            item = SpawnTile(square, BoardTemplates.ForTrigger(kind));
            item.rotation = kind switch { TriggerType.HORIZONTAL => BoardRotations.quaternionHVBomb, TriggerType.BEE => BoardRotations.quaternionBee, _ => 0f };
            item.SetType(TileType.TRIGGER, kind);
            SpineAnimManager.Instance.DressTrigger(item, kind);
            SpineAnimManager.Instance.SetTriggerIdle(item.skAnimation, kind);
        }

        item.pieceInfo.square = square;
        item.blockers.Clear();
        square.tile = item;
        if (boardPieceId == -1) square.boardPiece = null;
        else
        {
            square.boardPiece = CreateBoardPiece((BoardPieceType)boardPieceId, square);
            for (int i = 0; i < boardPieceLayer; i++) square.boardPiece.DestroyLayer();
        }
        // Runs last, when the type, the wanted colour, the cell and the board piece are all set.
        item.GenTile();
        return item;
    }

    public Blocker CreateBlocker(Square square, Tile item, BlockerType btype, int blockerLayer, int sortingOrder)
    {
        var b = NewBoardObject<Blocker>("blocker_" + btype.ToString().ToLowerInvariant());
        BoardTemplates.DressBlocker(b, btype);
        b.pieceInfo.square = square;
        b.tile = item;
        for (int i = 0; i < blockerLayer; i++) b.DestroyLayer(false);
        b.sprRenderer.sortingOrder = sortingOrder;
        var pos = item.localPosition;
        if (btype == BlockerType.ROPE)
        {
            // Two ropes on one piece cross: the second is mirrored and shifted the other way.
            bool second = item.blockers.Count > 0 && item.blockers[0].bType == BlockerType.ROPE;
            b.sprRenderer.flipX = second;
            pos += new Vector3(second ? ropeOffset : -ropeOffset, -ropeOffset, 0f);
        }
        b.localPosition = pos;
        if (BoardObjects.IsAttached(b))
        {
            b.transform.localPosition = pos;
            Track(b, b.sprRenderer);
            SpineAnimManager.Instance.DressRope(b);
        }
        return b;
    }

    public BoardPiece CreateBoardPiece(BoardPieceType bpType, Square square)
    {
        var bp = NewBoardObject<BoardPiece>("boardpiece_" + bpType.ToString().ToLowerInvariant());
        bp.square = square;
        bp.bpType = bpType;
        bp.layersSprite = BoardTemplates.BoardPieceLayers(bpType);
        bp.sprRenderer.sprite = bp.layersSprite[0];
        // Destructible board pieces have their own fixed order; the other kinds share
        // sortingOrderBoardPiece.
        bp.sprRenderer.sortingOrder = bpType == BoardPieceType.DESTRUCTIBLE ? 3 : sortingOrderBoardPiece;
        if (BoardObjects.IsAttached(bp))
        {
            bp.transform.localPosition = square.localPosition;
            Track(bp, bp.sprRenderer);
        }
        return bp;
    }

    public void CreateBarriers(Square square)
    {
        foreach (var b in barriers)
        {
            Vector3 pos;
            float rot;
            // A wall is matched from the cell to its left or the one above it, and sits half a
            // cell from that cell's position. The same sprite serves both ways, turned by 90
            // degrees for a wall below.
            if (b.ToTheRight(square)) { pos = square.localPosition + new Vector3(squareWidth / 2f, 0f, 0f); rot = 0f; }
            else if (b.Below(square)) { pos = square.localPosition + new Vector3(0f, -squareHeight / 2f, 0f); rot = 90f; }
            else continue;
            if (GameField == null) continue;
            var go = new SceneObject("Barrier", GameField);
            go.transform.localPosition = pos;
            go.transform.localEulerAngles = new Vector3(0f, 0f, rot);
            var view = go.AddComponent<BoardSpriteView>();
            view.handle.sprite = BoardSprites.Wall;
            view.handle.sortingOrder = 10;
            Track(go, view.handle);
            b.barrierObject = go;
        }
    }

    /// <summary>Where each wall is drawn from: its left cell (right edge) or its upper cell (lower edge), once.</summary>
    internal static (int col, int row, bool below)? WallAnchor(Barrier b)
    {
        // Cells (3,2) and (4,2) give (3, 2, false); cells (1,5) and (1,4) give (1, 4, true). Cells
        // that are not side neighbours give null.
        if (b.row1 == b.row2 && Barrier.AreAdjacent(b.col1, b.col2)) return (Math.Min(b.col1, b.col2), b.row1, false);
        if (b.col1 == b.col2 && Barrier.AreAdjacent(b.row1, b.row2)) return (b.col1, Math.Min(b.row1, b.row2), true);
        return null;
    }

    /// <summary>
    /// Takes the row first, unlike CreateSquare and GetSquare, so swapped arguments compile without
    /// complaint. The first object whose first coordinate matches is returned.
    /// </summary>
    public CoveredObject? ExistsCoveredObject(int row, int col)
    {
        foreach (var o in coveredObjects) if (o.firstCoord.row == row && o.firstCoord.col == col) return o;
        return null;
    }

    public void AddCoveredObjects()
    {
        foreach (var s in squaresArray)
        {
            var o = ExistsCoveredObject(s.row, s.col);
            if (o == null) continue;
            o.level = this;
            var pos = s.localPosition;
            int nc = o.NumCols(true), nr = o.NumRows(true);
            // The object is anchored at its first cell and moved towards its middle: two columns
            // wide gives half a cell to the right, one column gives no shift.
            if (nc >= 2) pos.X += (nc - 1.5f) * squareWidth;
            if (nr >= 2) pos.Y -= (nr - 1.5f) * squareHeight;
            o.sprRenderer.sortingOrder = 2;
            if (BoardObjects.IsAttached(o))
            {
                if (GameField != null) o.transform.SetParent(GameField, false);
                o.transform.localPosition = pos;
                o.gameObject.SetActive(true);
                // Covered objects survive a rebuild, so one may already have its renderer;
                // tracking it again would add a second.
                if (o.GetComponent<SpriteRenderer>() == null) Track(o, o.sprRenderer);
            }
        }
    }

    public void AddDropArrows()
    {
        if (dropWinningCondition == null || colHasExit == null) return;
        milkDropArrowSeqs = new List<SceneObject>();
        if (GameField == null) return;
        // Stops at the shorter of the column count and the exit list. A column with an exit but no
        // existing cell gets no arrow.
        for (int c = 0; c < maxCols && c < colHasExit.Length; c++)
        {
            if (!colHasExit[c]) continue;
            var bottom = GetBottomSquare(c);
            if (bottom == null) continue;
            var go = new SceneObject("DropArrow", GameField);
            go.transform.localPosition = bottom.localPosition + new Vector3(0f, -0.75f * squareHeight, 0f);
            var view = go.AddComponent<BoardSpriteView>();
            view.handle.sprite = BoardSprites.DropArrow;
            view.handle.sortingOrder = 10;
            Track(go, view.handle);
            milkDropArrowSeqs.Add(go);
        }
    }

    /// <summary>
    /// Searches upwards from the last row, so gaps at the foot of a column are passed over: with 9
    /// rows and row 8 absent, row 7 is returned. Null means the column has no cell.
    /// </summary>
    public Square? GetBottomSquare(int col)
    {
        for (int r = maxRows - 1; r >= 0; r--)
        {
            var s = GetSquare(col, r, false);
            if (s != null && s.exists) return s;
        }
        return null;
    }

    public int NumStartTiles(Square[] squares, bool countBlockers, bool countBoardPieces)
    {
        int n = 0;
        foreach (var s in squares)
        {
            if (s.exists) n++;
            if (countBlockers && s.tile != null)
            {
                // The piece's first layer is covered by the 1 of its cell, so only further layers
                // add. A cell with a piece of 3 layers and a blocker of 2 gives 1 + 2 + 2 = 5.
                n += s.tile.layersInfo.Count - 1;
                foreach (var b in s.tile.blockers) n += b.layersInfo.Count;
            }
            if (countBoardPieces && s.boardPiece != null && s.boardPiece.bpType == BoardPieceType.DESTRUCTIBLE) n += s.boardPiece.layersSprite.Count;
        }
        return n;
    }

    /// <summary>A colour for a new colour group that no other group holds. The walk visits each allowed
    /// colour once; a level with no colour left is refused by the validator, and here falls back to the start colour.</summary>
    public TileColor GenColor()
    {
        int n = colorsAllowed.Count;
        if (n == 0) return TileColor.RED;
        int start = BoardRandom.Range(0, n);
        for (int k = 0; k < n; k++)
        {
            // The walk wraps round: with 4 colours and a start of 3 it tries 3, 0, 1, 2.
            var c = colorsAllowed[(start + k) % n];
            if (Array.IndexOf(tileIdColors, c) < 0) return c;
        }
        Log.Error($"Level {levelNumber}: no colour is left for another colour group");
        return colorsAllowed[start];
    }

    private readonly List<Tile> runScratch = new();

    /// <summary>
    /// The result is the shared newCombines list, which the next call empties, so copy it to keep
    /// it. Tiles already in countedSquares are not used as a starting point again.
    /// </summary>
    public List<List<Tile>> GetMatches(FindSeparating separating, int matches)
    {
        newCombines.Clear();
        countedSquares.Clear();
        for (int col = 0; col < maxCols; col++)
            for (int row = 0; row < maxRows; row++)
            {
                var s = squaresArray[col + row * maxCols];
                if (s.tile == null || countedSquares.Contains(s.tile)) continue;
                s.FindMatchesAroundInto(runScratch, separating, matches, countedSquares);
                // runScratch is reused for the next cell, so the match needs a list of its own.
                if (runScratch.Count >= matches) newCombines.Add(new List<Tile>(runScratch));
            }
        return newCombines;
    }

    public int GetIndexInAllowedColors(TileColor tc)
    {
        // A colour outside the allowed list counts as index 0, which lets AvoidMatches use the
        // result in its arithmetic without a check.
        int i = colorsAllowed.IndexOf(tc);
        return i < 0 ? 0 : i;
    }

    /// <summary>Recolours free pieces until no line or square is left; false when the passes run out
    /// (a match of locked colours that recolouring cannot break).</summary>
    public bool AvoidMatches()
    {
        delayToDetectMatch = 0f;
        int n = colorsAllowed.Count;
        var lines = GetMatches(FindSeparating.NONE, 3);
        var blocks = CheckTilesInSquares(false);
        bool clean = lines.Count == 0 && blocks.Count == 0;
        // The n > 0 test also guards the remainders below against division by zero. With no
        // allowed colours the result of the first check is returned.
        for (int pass = 0; pass < maxAvoidMatchesPasses && !clean && n > 0; pass++)
        {
            modifiedTiles.Clear();
            foreach (var match in lines)
            {
                // Each free piece of a line moves one step further than the one before. With 5
                // colours and a line at index 0, three free pieces become 1, 2 and 3. Locked
                // pieces are passed over and do not use up a step.
                int k = 1;
                foreach (var t in match)
                {
                    if (t.lockedColor) continue;
                    Recolour(t, colorsAllowed[(GetIndexInAllowedColors(t.color) + k) % n]);
                    modifiedTiles.Add(t);
                    k++;
                }
            }
            // Searched anew and not read from blocks, because recolouring the lines may have
            // broken some squares and formed others.
            foreach (var group in CheckTilesInSquares(false))
            {
                // One changed piece is enough to break a square. With 4 pieces and s = 2 the tries
                // are 3, 0, 1, and the first that is neither locked nor changed with a line in
                // this pass moves one colour on.
                int s = BoardRandom.Range(0, group.Count);
                for (int j = 1; j < group.Count; j++)
                {
                    var t = group[(s + j) % group.Count];
                    if (t.lockedColor || modifiedTiles.Contains(t)) continue;
                    Recolour(t, colorsAllowed[(GetIndexInAllowedColors(t.color) + 1) % n]);
                    break;
                }
            }
            // The new colours may have made matches with their neighbours, so both checks are
            // repeated before the pass counts as clean.
            lines = GetMatches(FindSeparating.NONE, 3);
            blocks = CheckTilesInSquares(false);
            clean = lines.Count == 0 && blocks.Count == 0;
        }
        delayToDetectMatch = 0.2f;
        return clean;
    }

    private static void Recolour(Tile t, TileColor c)
    {
        // Must come first, since the layer below is looked up from the tile's colour after this
        // call.
        t.GenColor(c);
        // Layers are shared between pieces: swap in the new colour's layer, never change the old one.
        if (t.layersInfo.Count > 0) t.layersInfo[0] = BoardTemplates.ColourLayer(t.color);
    }
}
