/*
 * Turns neighbour tests on the grid into placed pieces. Three tests steer it: whether a cell
 * exists (frame and shadow), carries an extendable board piece (cloth) or holds honey.
 * GenerateOutline replaces the frame from squaresArray; DrawBoardCovers draws both overlays, while
 * RedrawTableclothAround and UpdateHoney do so for one cell and its neighbours, ending in a corner
 * pass over the whole board. Each placement leaves a DrawnBoardPiece record, and a scene object
 * too when the manager is in a scene, so pieces are chosen the same way without one.
 * firstSquarePosition, maxCols, maxRows and squaresArray must be set first.
 */
using System.Numerics;
using Merrowby.Platform.Host;

// Drawing the board from pieces chosen by the cells around each cell: the frame and its shadow, once per
// set-up, and the tablecloth and honey overlay, redrawn locally whenever they change.
public partial class LevelManager
{
    // ---- templates (authored art; see BoardDrawingArt) --------------------------------------------
    public BoardDrawingTemplate outTopMediumBorder = Art("outTopMediumBorder"), outTopLeftBorder = Art("outTopLeftBorder"),
        outTopRightBorder = Art("outTopRightBorder"), outTL_HBorder = Art("outTL_HBorder"), outTR_HBorder = Art("outTR_HBorder");
    public BoardDrawingTemplate outLeftBorder = Art("outLeftBorder"), outTL_VBorder = Art("outTL_VBorder"),
        outBL_VBorder = Art("outBL_VBorder"), outBottomLeftBorder = Art("outBottomLeftBorder");
    public BoardDrawingTemplate outBottomMediumBorder = Art("outBottomMediumBorder"), outBL_HBorder = Art("outBL_HBorder"),
        outBR_HBorder = Art("outBR_HBorder"), outBottomRightBorder = Art("outBottomRightBorder");
    public BoardDrawingTemplate outRightBorder = Art("outRightBorder"), outTR_VBorder = Art("outTR_VBorder"), outBR_VBorder = Art("outBR_VBorder");
    /// <summary>
    /// The in pieces fill concave corners and are placed at the position of the absent cell beside
    /// the edge, not at the existing cell that asks for them.
    /// </summary>
    public BoardDrawingTemplate inTopRightBorder = Art("inTopRightBorder"), inTopLeftBorder = Art("inTopLeftBorder"),
        inBottomRightBorder = Art("inBottomRightBorder"), inBottomLeftBorder = Art("inBottomLeftBorder");

    public BoardDrawingTemplate shadowC = Art("shadowC"), shadowTL = Art("shadowTL"), shadowTR = Art("shadowTR"), shadowBR = Art("shadowBR"),
        shadowBL = Art("shadowBL"), shadowTC = Art("shadowTC"), shadowRC = Art("shadowRC"), shadowBC = Art("shadowBC"), shadowLC = Art("shadowLC");
    /// <summary>
    /// The S shadows are chosen where an open side runs on straight into a neighbour, with the
    /// diagonal cell beyond it absent.
    /// </summary>
    public BoardDrawingTemplate shadowTLS = Art("shadowTLS"), shadowTRS = Art("shadowTRS"), shadowRTS = Art("shadowRTS"), shadowRBS = Art("shadowRBS"),
        shadowBRS = Art("shadowBRS"), shadowBLS = Art("shadowBLS"), shadowLBS = Art("shadowLBS"), shadowLTS = Art("shadowLTS");
    public BoardDrawingTemplate shadowTLI = Art("shadowTLI"), shadowTRI = Art("shadowTRI"), shadowRTI = Art("shadowRTI"), shadowRBI = Art("shadowRBI"),
        shadowBRI = Art("shadowBRI"), shadowBLI = Art("shadowBLI"), shadowLBI = Art("shadowLBI"), shadowLTI = Art("shadowLTI");

    public BoardDrawingTemplate innerTC_TL = Art("innerTC_TL"), innerTC_TM = Art("innerTC_TM"), innerTC_TR = Art("innerTC_TR"),
        innerTC_ML = Art("innerTC_ML"), innerTC_MM = Art("innerTC_MM"), innerTC_MR = Art("innerTC_MR"),
        innerTC_BL = Art("innerTC_BL"), innerTC_BM = Art("innerTC_BM"), innerTC_BR = Art("innerTC_BR");
    /// <summary>
    /// These corners lie on cells without cloth, between two covered side neighbours;
    /// AddInnerTableclothToSquare picks them.
    /// </summary>
    public BoardDrawingTemplate TCInBorder_TL = Art("TCInBorder_TL"), TCInBorder_TR = Art("TCInBorder_TR"),
        TCInBorder_BL = Art("TCInBorder_BL"), TCInBorder_BR = Art("TCInBorder_BR");
    public BoardDrawingTemplate TCOutBorder_TL = Art("TCOutBorder_TL"), TCOutBorder_TM = Art("TCOutBorder_TM"), TCOutBorder_TR = Art("TCOutBorder_TR"),
        TCOutBorder_ML = Art("TCOutBorder_ML"), TCOutBorder_MR = Art("TCOutBorder_MR"),
        TCOutBorder_BL = Art("TCOutBorder_BL"), TCOutBorder_BM = Art("TCOutBorder_BM"), TCOutBorder_BR = Art("TCOutBorder_BR");
    public BoardDrawingTemplate TCOutBorderStraight_TLUP = Art("TCOutBorderStraight_TLUP"), TCOutBorderStraight_TLLEFT = Art("TCOutBorderStraight_TLLEFT"),
        TCOutBorderStraight_TRUP = Art("TCOutBorderStraight_TRUP"), TCOutBorderStraight_TRRIGHT = Art("TCOutBorderStraight_TRRIGHT"),
        TCOutBorderStraight_BLDOWN = Art("TCOutBorderStraight_BLDOWN"), TCOutBorderStraight_BLLEFT = Art("TCOutBorderStraight_BLLEFT"),
        TCOutBorderStraight_BRRIGHT = Art("TCOutBorderStraight_BRRIGHT"), TCOutBorderStraight_BRDOWN = Art("TCOutBorderStraight_BRDOWN");

    /// <summary>The honey grid, row by row as its authored children are ordered (child k: row k / 6, column k mod 6).</summary>
    public BoardDrawingTemplate[,] honeyTiles = HoneyGrid();
    /// <summary>
    /// These four lie on cells without honey; the twelve below them replace grid pieces on honey
    /// cells and are placed with no half-cell shift.
    /// </summary>
    public BoardDrawingTemplate topLeftInnerHoney = Art("topLeftInnerHoney"), topRightInnerHoney = Art("topRightInnerHoney"),
        bottomLeftInnerHoney = Art("bottomLeftInnerHoney"), bottomRightInnerHoney = Art("bottomRightInnerHoney");
    public BoardDrawingTemplate topLeftInnerHoneyLeft = Art("topLeftInnerHoneyLeft"), topRightInnerHoneyRight = Art("topRightInnerHoneyRight"),
        bottomLeftInnerHoneyBottom = Art("bottomLeftInnerHoneyBottom"), bottomRightInnerHoneyBottom = Art("bottomRightInnerHoneyBottom"),
        bottomRightInnerHoneyRight = Art("bottomRightInnerHoneyRight"), bottomLeftInnerHoneyLeft = Art("bottomLeftInnerHoneyLeft"),
        topLeftInnerHoneyTop = Art("topLeftInnerHoneyTop"), topRightInnerHoneyTop = Art("topRightInnerHoneyTop"),
        cornerUp1Honey = Art("cornerUp1Honey"), cornerUp2Honey = Art("cornerUp2Honey"),
        cornerDown1Honey = Art("cornerDown1Honey"), cornerDown2Honey = Art("cornerDown2Honey");

    /// <summary>
    /// Static because a field initializer cannot call an instance method; the template fields above
    /// are filled through it while the manager is being constructed.
    /// </summary>
    private static BoardDrawingTemplate Art(string name) => BoardDrawingArt.Get(name);

    private static BoardDrawingTemplate[,] HoneyGrid()
    {
        var grid = new BoardDrawingTemplate[6, 6];
        // For k = 15 this fills grid[2, 3], since 15 / 6 is 2 and 15 % 6 is 3.
        for (int k = 0; k < 36; k++) grid[k / 6, k % 6] = BoardDrawingArt.HoneyGrid(k / 6, k % 6);
        return grid;
    }

    // ---- containers and working data ---------------------------------------------------------------
    public Transform? tableClothContainer;
    public Transform? honeyContainer;
    /// <summary>
    /// Work list of one local redraw: the cell plus at most eight neighbours gives nine slots.
    /// Unused slots stay null, and the drawing loops skip them.
    /// </summary>
    public Square?[] sqListForTablecloths = new Square?[9];
    public Square?[] sqListForHoney = new Square?[9];

    /// <summary>The frame and shadow pieces of the current board, in the order they were placed.</summary>
    public readonly List<DrawnBoardPiece> outlinePieces = new();

    // The tablecloth and honey pieces of each cell (by cell index); in a scene each cell's own lists hold
    // the same pieces' objects.
    private List<DrawnBoardPiece>[] clothDrawn = Array.Empty<List<DrawnBoardPiece>>();
    private List<DrawnBoardPiece>[] honeyDrawn = Array.Empty<List<DrawnBoardPiece>>();
    /// <summary>
    /// Records taken off the frame, the cloth or the honey wait here and serve whichever of them
    /// needs one next. A record read through TableclothPieces or HoneyPieces may therefore describe
    /// another piece after a redraw, so do not hold on to it.
    /// </summary>
    private readonly Stack<DrawnBoardPiece> spareDrawn = new();
    private BoardDrawingPrefabs? drawingPrefabs;

    /// <summary>The tablecloth pieces drawn for a cell.</summary>
    public IReadOnlyList<DrawnBoardPiece> TableclothPieces(Square sq) => DrawnList(ref clothDrawn, sq);

    /// <summary>The honey pieces drawn for a cell.</summary>
    public IReadOnlyList<DrawnBoardPiece> HoneyPieces(Square sq) => DrawnList(ref honeyDrawn, sq);

    /// <summary>
    /// Passed by ref because the array itself is replaced when its length no longer equals the cell
    /// count of the board. The index is row by row, as in squaresArray: with 9 columns, column 2 of
    /// row 3 is 2 + 3 * 9 = 29.
    /// </summary>
    private List<DrawnBoardPiece> DrawnList(ref List<DrawnBoardPiece>[] lists, Square sq)
    {
        int n = maxCols * maxRows;
        if (lists.Length != n)
        {
            lists = new List<DrawnBoardPiece>[n];
            for (int i = 0; i < n; i++) lists[i] = new List<DrawnBoardPiece>();
        }
        return lists[sq.col + sq.row * maxCols];
    }

    /// <summary>
    /// Decides whether a placement makes a scene object or just its record. The lists of records
    /// come out the same either way.
    /// </summary>
    private bool InScene => GameField != null && BoardObjects.IsAttached(this);

    /// <summary>
    /// The record may be a reused one, so template, position and object are all overwritten.
    /// placedAt leaves out the template's own offset, which is added where the object is
    /// positioned.
    /// </summary>
    private DrawnBoardPiece NewDrawn(BoardDrawingTemplate t, Vector3 at)
    {
        var d = spareDrawn.Count > 0 ? spareDrawn.Pop() : new DrawnBoardPiece();
        d.template = t;
        d.placedAt = at;
        d.obj = null;
        return d;
    }

    // ---- cell tests --------------------------------------------------------------------------------

    private Square? Cell(int col, int row) => GetSquare(col, row, false);
    /// <summary>
    /// The drawing code asks for neighbours without a range check, so at column 0 it asks for
    /// column -1; GetSquare has to accept coordinates one step off the board.
    /// </summary>
    private bool Present(int col, int row) => Square.Exist(Cell(col, row));
    private bool Covered(int col, int row) { var s = Cell(col, row); return s != null && s.exists && s.HasExtendableBoardPiece(); }
    /// <summary>
    /// Unlike Covered this does not ask whether the cell exists. CreateSquare can give a board
    /// piece to an absent cell, and such a cell counts here but not in Covered.
    /// </summary>
    private bool ClothHere(int col, int row) { var s = Cell(col, row); return s != null && s.HasExtendableBoardPiece(); }

    // ---- outline -----------------------------------------------------------------------------------

    /// <summary>The frame and the drop shadow of the whole board (drawn anew; a previous outline is removed).</summary>
    public void GenerateOutline()
    {
        // Frame objects come from Instantiate and not from ObjectPool, so they are destroyed; just
        // the records go back for reuse.
        foreach (var d in outlinePieces)
        {
            if (d.obj != null) SceneObject.Destroy(d.obj);
            d.obj = null;
            spareDrawn.Push(d);
        }
        outlinePieces.Clear();
        for (int i = 0; i < squaresArray.Length; i++)
        {
            var sq = squaresArray[i];
            // Absent cells draw nothing themselves. The concave corners that lie on them are
            // placed by their existing neighbours.
            if (sq == null || !sq.exists) continue;
            int c = sq.col, r = sq.row;
            // A side routine runs when the cell has no neighbour on that side, and each of the
            // four takes this as given without testing it again. A cell closed in on all four
            // sides gets no frame, and SetShadow adds nothing to it either. A lone cell gets 8
            // frame pieces and 8 shadow pieces.
            if (!Present(c, r - 1)) SetTopOutline(sq);
            if (!Present(c - 1, r)) SetLeftOutline(sq);
            if (!Present(c, r + 1)) SetBottomOutline(sq);
            if (!Present(c + 1, r)) SetRightOutline(sq);
            SetShadow(sq);
        }
    }

    /// <summary>
    /// Rows count downwards while y grows upwards, hence the minus. CreateSquare computes the
    /// cell's localPosition by the same rule, so the two must change together or the art drifts off
    /// the cells.
    /// </summary>
    private Vector3 CellPosition(int col, int row) =>
        new(firstSquarePosition.X + squareWidth * col, firstSquarePosition.Y - squareHeight * row, 0f);

    private void Outline(BoardDrawingTemplate t, int col, int row)
    {
        var d = NewDrawn(t, CellPosition(col, row));
        if (InScene)
        {
            var go = SceneObject.Instantiate(PrefabOf(t), GameField);
            go.transform.localPosition = d.placedAt + t.offset;
            go.SetActive(true);
            d.obj = go;
        }
        // The record is added with or without a scene object, and at the end of the list:
        // InstantiateShadowPortion reads the last entry straight after this call.
        outlinePieces.Add(d);
    }

    /// <summary>
    /// Expects the cell above to be absent. The top side owns both upper convex corners, the left
    /// side the lower left one and the bottom side the lower right one, so a corner shared by two
    /// open sides is drawn once.
    /// </summary>
    public void SetTopOutline(Square sq)
    {
        int c = sq.col, r = sq.row;
        bool left = Present(c - 1, r), right = Present(c + 1, r), tl = Present(c - 1, r - 1), tr = Present(c + 1, r - 1);
        Outline(outTopMediumBorder, c, r);
        // The two cells touch just at a corner. With (0,0) and (1,1) present and (1,0) and (0,1)
        // absent, the lower cell (1,1) places one corner on (0,1) and one on (1,0). The upper
        // cell's bottom and right routines add nothing for this case, which keeps the pair from
        // being doubled.
        if (!left && tl) { Outline(inTopRightBorder, c - 1, r); Outline(inBottomLeftBorder, c, r - 1); }
        if (!left && !tl) Outline(outTopLeftBorder, c, r);
        if (!right && tr) { Outline(inTopLeftBorder, c + 1, r); Outline(inBottomRightBorder, c, r - 1); }
        if (!right && !tr) Outline(outTopRightBorder, c, r);
        // With both left and tl present nothing is drawn at this end: the concave corner on the
        // cell above comes from the right side of the tl cell.
        if (left && !tl) Outline(outTL_HBorder, c, r);
        if (right && !tr) Outline(outTR_HBorder, c, r);
    }

    /// <summary>
    /// Expects the cell to the left to be absent. The upper left convex corner is missing here on
    /// purpose, since SetTopOutline draws it, and a diagonal touch at the lower left is drawn by
    /// the top side of that lower cell.
    /// </summary>
    public void SetLeftOutline(Square sq)
    {
        int c = sq.col, r = sq.row;
        bool top = Present(c, r - 1), bottom = Present(c, r + 1), tl = Present(c - 1, r - 1), bl = Present(c - 1, r + 1);
        Outline(outLeftBorder, c, r);
        if (top && !tl) Outline(outTL_VBorder, c, r);
        if (top && tl) Outline(inTopRightBorder, c - 1, r);
        if (!bottom && !bl) Outline(outBottomLeftBorder, c, r);
        if (bottom && !bl) Outline(outBL_VBorder, c, r);
        if (bottom && bl) Outline(inBottomRightBorder, c - 1, r);
    }

    /// <summary>
    /// Expects the cell below to be absent. Of the convex corners it draws the lower right one; the
    /// lower left belongs to SetLeftOutline. Concave corners at either end come from the vertical
    /// sides of the cells diagonally below.
    /// </summary>
    public void SetBottomOutline(Square sq)
    {
        int c = sq.col, r = sq.row;
        bool left = Present(c - 1, r), right = Present(c + 1, r), bl = Present(c - 1, r + 1), br = Present(c + 1, r + 1);
        Outline(outBottomMediumBorder, c, r);
        if (left && !bl) Outline(outBL_HBorder, c, r);
        if (right && !br) Outline(outBR_HBorder, c, r);
        if (!right && !br) Outline(outBottomRightBorder, c, r);
    }

    /// <summary>
    /// Expects the cell to the right to be absent. It draws no convex corner, because the top side
    /// has taken the upper right one and the bottom side the lower right one.
    /// </summary>
    public void SetRightOutline(Square sq)
    {
        int c = sq.col, r = sq.row;
        bool top = Present(c, r - 1), bottom = Present(c, r + 1), tr = Present(c + 1, r - 1), br = Present(c + 1, r + 1);
        Outline(outRightBorder, c, r);
        if (top && !tr) Outline(outTR_VBorder, c, r);
        if (top && tr) Outline(inTopLeftBorder, c + 1, r);
        if (bottom && !br) Outline(outBR_VBorder, c, r);
        if (bottom && br) Outline(inBottomLeftBorder, c + 1, r);
    }

    /// <summary>
    /// Walks the open sides clockwise: left side upwards, top rightwards, right downwards, bottom
    /// leftwards. Each open side draws its start, its middle and its end, and a convex corner
    /// belongs to the side that ends there. A lone cell thus gets LC, TL, TC, TR, RC, BR, BC and
    /// BL.
    /// </summary>
    public void SetShadow(Square sq)
    {
        int c = sq.col, r = sq.row;
        bool left = Present(c - 1, r), right = Present(c + 1, r), top = Present(c, r - 1), bottom = Present(c, r + 1);
        bool tl = Present(c - 1, r - 1), tr = Present(c + 1, r - 1), bl = Present(c - 1, r + 1), br = Present(c + 1, r + 1);
        if (!left)
        {
            // When neither bl nor the bottom cell exists the start stays empty, because the bottom
            // side ends in that corner and draws shadowBL.
            if (bl) InstantiateShadowPortion(shadowLBI, sq); else if (bottom) InstantiateShadowPortion(shadowLBS, sq);
            InstantiateShadowPortion(shadowLC, sq);
            // When tl exists nothing is drawn at this end: the bottom side of the tl cell starts
            // at the same spot and draws shadowBRI there. The other three sides leave their ends
            // to a diagonal neighbour in the same way.
            if (!tl) InstantiateShadowPortion(top ? shadowLTS : shadowTL, sq);
        }
        if (!top)
        {
            if (tl) InstantiateShadowPortion(shadowTLI, sq); else if (left) InstantiateShadowPortion(shadowTLS, sq);
            InstantiateShadowPortion(shadowTC, sq);
            // For two cells side by side with nothing above, the left one ends its top with
            // shadowTRS and the right one starts its top with shadowTLS.
            if (!tr) InstantiateShadowPortion(right ? shadowTRS : shadowTR, sq);
        }
        if (!right)
        {
            if (tr) InstantiateShadowPortion(shadowRTI, sq); else if (top) InstantiateShadowPortion(shadowRTS, sq);
            InstantiateShadowPortion(shadowRC, sq);
            if (!br) InstantiateShadowPortion(bottom ? shadowRBS : shadowBR, sq);
        }
        if (!bottom)
        {
            if (br) InstantiateShadowPortion(shadowBRI, sq); else if (right) InstantiateShadowPortion(shadowBRS, sq);
            InstantiateShadowPortion(shadowBC, sq);
            if (!bl) InstantiateShadowPortion(left ? shadowBLS : shadowBL, sq);
        }
    }

    /// <summary>One shadow piece: the template's own place added to the cell's, always drawn at order 0.</summary>
    public void InstantiateShadowPortion(BoardDrawingTemplate t, Square sq)
    {
        Outline(t, sq.col, sq.row);
        // Outline adds exactly one record, so the last entry is the shadow piece just placed.
        var d = outlinePieces[^1];
        if (d.obj != null) d.obj.GetComponent<Merrowby.Platform.Drawing.SpriteRenderer>()!.sortingOrder = 0;
    }

    // ---- pooled pieces (tablecloth, honey) ---------------------------------------------------------

    private SceneObject PrefabOf(BoardDrawingTemplate t)
    {
        // Made on first need. The calls in Outline and PlacePooled sit behind InScene, so drawing
        // without a scene does not create it.
        drawingPrefabs ??= new BoardDrawingPrefabs();
        return drawingPrefabs.For(t, transform);
    }

    private Transform Container(ref Transform? container, string name)
    {
        // Made when first needed, and again if the earlier object has died in the meantime. The
        // ref parameter writes the new container back to the field, so later pieces share it.
        if (container == null || !container.gameObject.IsAlive) container = new SceneObject(name, GameField).transform;
        return container;
    }

    /// <summary>
    /// Adds the record to list and, in a scene, the same piece's object to the cell's own objects
    /// list. ReturnPieces empties both, so the two must be passed as a matching pair.
    /// </summary>
    private void PlacePooled(List<DrawnBoardPiece> list, List<SceneObject> objects, BoardDrawingTemplate t, Vector3 at, ref Transform? container, string containerName)
    {
        var d = NewDrawn(t, at);
        if (InScene)
        {
            var parent = Container(ref container, containerName);
            d.obj = ObjectPool.Spawn(PrefabOf(t), parent, at + t.offset);
            objects.Add(d.obj);
        }
        list.Add(d);
    }

    private void ReturnPieces(List<DrawnBoardPiece> list, List<SceneObject> objects)
    {
        foreach (var d in list)
        {
            // An object that has already been destroyed is not handed to the pool, where a later
            // spawn could pick it up; its record is still reused.
            if (d.obj != null && d.obj.IsAlive) ObjectPool.Recycle(d.obj);
            d.obj = null;
            spareDrawn.Push(d);
        }
        list.Clear();
        objects.Clear();
    }

    /// <summary>The tablecloth and honey of a freshly built board, drawn over whatever an earlier build left.</summary>
    public void DrawBoardCovers()
    {
        // The records are kept by cell index and outlive the Square objects, so after a rebuild
        // the new cells still find the old board's pieces under their index. Absent cells are
        // cleared too, because concave corners can lie on them.
        foreach (var sq in squaresArray)
        {
            if (sq == null) continue;
            DestroyTableclothPieces(sq);
            DestroyInnerHoneyTiles(sq);
        }
        DrawTablecloth(squaresArray);
        DrawHoney(squaresArray);
    }

    // ---- tablecloth --------------------------------------------------------------------------------

    private void Cloth(Square sq, BoardDrawingTemplate t) =>
        PlacePooled(DrawnList(ref clothDrawn, sq), sq.tableCloth, t, CellPosition(sq.col, sq.row), ref tableClothContainer, "TableclothContainer");

    /// <summary>Gives a cell's tablecloth pieces back to the pool and empties its lists.</summary>
    public void DestroyTableclothPieces(Square sq) => ReturnPieces(DrawnList(ref clothDrawn, sq), sq.tableCloth);

    /// <summary>The tablecloth of the listed cells, then the concave corners of the whole board.</summary>
    public void DrawTablecloth(Square?[] array)
    {
        foreach (var sq in array)
        {
            // The null test also passes over the unused slots of sqListForTablecloths.
            if (sq == null || !sq.exists) continue;
            // The caller has given this cell's pieces back already; make sure nothing is left over.
            DestroyTableclothPieces(sq);
            int c = sq.col, r = sq.row;
            // A cell without cloth ends up with no pieces at this point; it may get concave
            // corners from the pass after the loop.
            if (!Covered(c, r)) continue;
            if (!Covered(c, r - 1)) SetTopTableClothOutline(sq);
            if (!Covered(c - 1, r)) SetLeftTableClothOutline(sq);
            if (!Covered(c, r + 1)) SetBottomTableClothOutline(sq);
            if (!Covered(c + 1, r)) SetRightTableClothOutline(sq);
            FillTableCloth(sq);
        }
        // The whole board is passed and not the array argument: concave corners lie on uncovered
        // cells, which the local redraw does not list.
        AddInnerTablecloth(squaresArray);
    }

    /// <summary>
    /// Expects the cell above to be uncovered. Corners are shared out as in the frame, with both
    /// upper ones drawn here. Concave corners are left out altogether, since AddInnerTablecloth
    /// puts them on the uncovered cell.
    /// </summary>
    public void SetTopTableClothOutline(Square sq)
    {
        int c = sq.col, r = sq.row;
        bool left = Covered(c - 1, r), right = Covered(c + 1, r), tl = Covered(c - 1, r - 1), tr = Covered(c + 1, r - 1);
        Cloth(sq, TCOutBorder_TM);
        if (!left && !tl) Cloth(sq, TCOutBorder_TL);
        if (!right && !tr) Cloth(sq, TCOutBorder_TR);
        if (left && !tl) Cloth(sq, TCOutBorderStraight_TLUP);
        if (right && !tr) Cloth(sq, TCOutBorderStraight_TRUP);
    }

    /// <summary>
    /// Expects the cell to the left to be uncovered. It adds the lower left convex corner and
    /// leaves the upper left one to the top side.
    /// </summary>
    public void SetLeftTableClothOutline(Square sq)
    {
        int c = sq.col, r = sq.row;
        bool top = Covered(c, r - 1), bottom = Covered(c, r + 1), tl = Covered(c - 1, r - 1), bl = Covered(c - 1, r + 1);
        Cloth(sq, TCOutBorder_ML);
        if (top && !tl) Cloth(sq, TCOutBorderStraight_TLLEFT);
        if (bottom && !bl) Cloth(sq, TCOutBorderStraight_BLLEFT);
        if (!bottom && !bl) Cloth(sq, TCOutBorder_BL);
    }

    /// <summary>
    /// Expects the cell below to be uncovered. It adds the lower right convex corner;
    /// SetLeftTableClothOutline has the lower left one.
    /// </summary>
    public void SetBottomTableClothOutline(Square sq)
    {
        int c = sq.col, r = sq.row;
        bool left = Covered(c - 1, r), right = Covered(c + 1, r), bl = Covered(c - 1, r + 1), br = Covered(c + 1, r + 1);
        Cloth(sq, TCOutBorder_BM);
        if (left && !bl) Cloth(sq, TCOutBorderStraight_BLDOWN);
        if (right && !br) Cloth(sq, TCOutBorderStraight_BRDOWN);
        if (!right && !br) Cloth(sq, TCOutBorder_BR);
    }

    /// <summary>
    /// Expects the cell to the right to be uncovered. Both right-hand convex corners are already
    /// drawn by the top and bottom sides.
    /// </summary>
    public void SetRightTableClothOutline(Square sq)
    {
        int c = sq.col, r = sq.row;
        bool top = Covered(c, r - 1), bottom = Covered(c, r + 1), tr = Covered(c + 1, r - 1), br = Covered(c + 1, r + 1);
        Cloth(sq, TCOutBorder_MR);
        if (top && !tr) Cloth(sq, TCOutBorderStraight_TRRIGHT);
        if (bottom && !br) Cloth(sq, TCOutBorderStraight_BRRIGHT);
    }

    /// <summary>The cell and its four side neighbours are all covered.</summary>
    public bool IsInnerTableCloth(Square sq)
    {
        int c = sq.col, r = sq.row;
        return Covered(c, r) && Covered(c - 1, r) && Covered(c + 1, r) && Covered(c, r - 1) && Covered(c, r + 1);
    }

    /// <summary>
    /// Fills the inside of a covered cell: the middle in every case, a side strip where that side
    /// neighbour is covered, and a corner where the diagonal cell or both adjoining sides are
    /// covered. With just the right and bottom neighbours covered the cell gets MM, BM, BR and MR.
    /// </summary>
    public void FillTableCloth(Square sq)
    {
        Cloth(sq, innerTC_MM);
        // With all four sides covered every test below would pass as well, so the shortcut places
        // the same eight pieces, in another order.
        if (IsInnerTableCloth(sq)) { FillInnerTableCloth(sq); return; }
        int c = sq.col, r = sq.row;
        bool left = Covered(c - 1, r), right = Covered(c + 1, r), top = Covered(c, r - 1), bottom = Covered(c, r + 1);
        bool tl = Covered(c - 1, r - 1), tr = Covered(c + 1, r - 1), bl = Covered(c - 1, r + 1), br = Covered(c + 1, r + 1);
        if (bl || (bottom && left)) Cloth(sq, innerTC_BL);
        if (bottom) Cloth(sq, innerTC_BM);
        if (br || (bottom && right)) Cloth(sq, innerTC_BR);
        if (tl || (top && left)) Cloth(sq, innerTC_TL);
        if (top) Cloth(sq, innerTC_TM);
        if (tr || (top && right)) Cloth(sq, innerTC_TR);
        if (right) Cloth(sq, innerTC_MR);
        if (left) Cloth(sq, innerTC_ML);
    }

    public void FillInnerTableCloth(Square sq)
    {
        Cloth(sq, innerTC_TM); Cloth(sq, innerTC_BM); Cloth(sq, innerTC_TR); Cloth(sq, innerTC_MR);
        Cloth(sq, innerTC_BR); Cloth(sq, innerTC_TL); Cloth(sq, innerTC_ML); Cloth(sq, innerTC_BL);
    }

    public void AddInnerTablecloth(Square?[] array)
    {
        // Existence is not asked for, so a gap in the board can receive concave corners too.
        foreach (var sq in array)
            if (sq != null && !sq.HasExtendableBoardPiece()) AddInnerTableclothToSquare(sq);
    }

    public void AddInnerTableclothToSquare(Square sq)
    {
        // This runs over the whole board at every local redraw. Without giving the old corners
        // back first, a second set would pile up on the same cell.
        DestroyTableclothPieces(sq);
        int c = sq.col, r = sq.row;
        bool left = ClothHere(c - 1, r), right = ClothHere(c + 1, r), top = ClothHere(c, r - 1), bottom = ClothHere(c, r + 1);
        // Two covered neighbours on adjoining sides make a corner; the diagonal cell is not asked.
        // With the top and left covered the cell gets TL alone, with all four sides covered it
        // gets all four.
        if (top && left) Cloth(sq, TCInBorder_TL);
        if (top && right) Cloth(sq, TCInBorder_TR);
        if (bottom && left) Cloth(sq, TCInBorder_BL);
        if (bottom && right) Cloth(sq, TCInBorder_BR);
    }

    /// <summary>The local redraw after the cloth has spread into a cell: the cell and its covered neighbours
    /// (left, top, right, bottom, then the diagonals) lose their pieces and are drawn again.</summary>
    public void RedrawTableclothAround(Square sq)
    {
        // The previous redraw may have filled more slots than this one will, and DrawTablecloth
        // walks all nine, so leftovers would be redrawn as well.
        Array.Clear(sqListForTablecloths);
        int n = 0;
        sqListForTablecloths[n++] = sq;
        int c = sq.col, r = sq.row;
        // Diagonal cells are included because their edge pieces also depend on whether this cell
        // is covered. Uncovered neighbours need no slot, since AddInnerTablecloth visits them
        // anyway.
        foreach (var (dc, dr) in clothNeighbours)
            if (Covered(c + dc, r + dr)) sqListForTablecloths[n++] = Cell(c + dc, r + dr);
        for (int i = 0; i < n; i++) DestroyTableclothPieces(sqListForTablecloths[i]!);
        DrawTablecloth(sqListForTablecloths);
    }

    // Neighbour orders of the two local redraws.
    private static readonly (int dc, int dr)[] clothNeighbours = { (-1, 0), (0, -1), (1, 0), (0, 1), (-1, -1), (1, -1), (-1, 1), (1, 1) };
    /// <summary>
    /// Both tables hold the same eight offsets, with dr = -1 meaning the row above; only the order
    /// of the side neighbours differs. The order decides the sequence in which cells are redrawn.
    /// </summary>
    private static readonly (int dc, int dr)[] honeyNeighbours = { (-1, 0), (1, 0), (0, -1), (0, 1), (-1, -1), (1, -1), (-1, 1), (1, 1) };

    // ---- honey -------------------------------------------------------------------------------------

    public bool HasHoney(Square? sq) =>
        sq != null && sq.exists && sq.tile != null && sq.tile.tileType == TileType.OBSTACLE && sq.tile.obstacleType == ObstacleType.HONEY;

    private bool HoneyAt(int col, int row) => HasHoney(Cell(col, row));

    /// <summary>
    /// True for any honey piece drawn on the cell, both the pieces of a honey cell and the concave
    /// corners on a cell without honey.
    /// </summary>
    public bool HasInnerHoney(Square? sq) => sq != null && DrawnList(ref honeyDrawn, sq).Count > 0;

    public void DestroyInnerHoneyTiles(Square sq) => ReturnPieces(DrawnList(ref honeyDrawn, sq), sq.honeyTiles);

    /// <summary>
    /// dx and dy are fractions of a cell, with positive dy pointing up: (0.5, -0.5) moves the piece
    /// half a cell right and half a cell down from the cell's position.
    /// </summary>
    private void HoneyPiece(Square sq, BoardDrawingTemplate t, float dx, float dy)
    {
        var at = CellPosition(sq.col, sq.row) + new Vector3(dx * squareWidth, dy * squareHeight, 0f);
        PlacePooled(DrawnList(ref honeyDrawn, sq), sq.honeyTiles, t, at, ref honeyContainer, "HoneyContainer");
    }

    /// <summary>The honey of the listed honey cells, then the concave corners of the whole board.</summary>
    public void DrawHoney(Square?[] array)
    {
        // Unlike DrawTablecloth this does not clear a honey cell first. The caller must have given
        // the pieces back, as DrawBoardCovers and UpdateHoney do, or a second set is laid over the
        // first.
        foreach (var sq in array)
            if (HasHoney(sq)) DrawHoneyTile(sq!);
        AddInnerHoneyTiles(squaresArray);
    }

    /// <summary>
    /// A honey cell gets exactly nine pieces: the middle, three along the top, three along the
    /// bottom, one left and one right. The shift follows the grid place: columns 0 to 2 go half a
    /// cell right and columns 3 and 5 left, rows 0 to 2 go down and rows 3 and 5 up. A piece moved
    /// to another grid place needs its signs checked against this.
    /// </summary>
    public void DrawHoneyTile(Square sq)
    {
        const float h = 0.5f;
        HoneyPiece(sq, honeyTiles[1, 1], h, -h);
        DrawTopHoneyTiles(sq);
        DrawBottomHoneyTiles(sq);
        int c = sq.col, r = sq.row;
        if (HoneyAt(c - 1, r)) HoneyPiece(sq, honeyTiles[1, 3], -h, -h); else HoneyPiece(sq, honeyTiles[1, 0], h, -h);
        if (HoneyAt(c + 1, r)) HoneyPiece(sq, honeyTiles[1, 2], h, -h); else HoneyPiece(sq, honeyTiles[1, 5], -h, -h);
    }

    /// <summary>
    /// Places three pieces: the middle of the top edge, then its left and right ends. A lone cell
    /// gets [0,1], [0,0] and [0,5].
    /// </summary>
    public void DrawTopHoneyTiles(Square sq)
    {
        const float h = 0.5f;
        int c = sq.col, r = sq.row;
        bool T = HoneyAt(c, r - 1), L = HoneyAt(c - 1, r), R = HoneyAt(c + 1, r), TL = HoneyAt(c - 1, r - 1), TR = HoneyAt(c + 1, r - 1);
        if (T)
        {
            HoneyPiece(sq, honeyTiles[3, 1], h, h);
            // With honey above and to the left TL makes no difference here. If TL has no honey,
            // that cell gets its own concave corner from AddInnerHoneyTilesToSquare.
            if (L) HoneyPiece(sq, honeyTiles[3, 3], -h, h);
            else if (TL) HoneyPiece(sq, topRightInnerHoneyRight, 0, 0);
            else HoneyPiece(sq, honeyTiles[3, 0], h, h);
            if (R) HoneyPiece(sq, honeyTiles[3, 2], h, h);
            else if (TR) HoneyPiece(sq, topLeftInnerHoneyLeft, 0, 0);
            else HoneyPiece(sq, honeyTiles[3, 5], -h, h);
        }
        else
        {
            HoneyPiece(sq, honeyTiles[0, 1], h, -h);
            // Without honey above or to the left, TL decides between the corner piece for two
            // cells touching diagonally and the plain outer corner. With L and TL both set, the
            // edge meets honey rising on the left and takes the inner piece.
            if (!L) { if (TL) HoneyPiece(sq, cornerDown2Honey, 0, 0); else HoneyPiece(sq, honeyTiles[0, 0], h, -h); }
            else if (TL) HoneyPiece(sq, bottomLeftInnerHoneyBottom, 0, 0);
            else HoneyPiece(sq, honeyTiles[0, 3], -h, -h);
            if (!R) { if (TR) HoneyPiece(sq, cornerUp1Honey, 0, 0); else HoneyPiece(sq, honeyTiles[0, 5], -h, -h); }
            else if (TR) HoneyPiece(sq, bottomRightInnerHoneyBottom, 0, 0);
            else HoneyPiece(sq, honeyTiles[0, 2], h, -h);
        }
    }

    /// <summary>
    /// The mirror of DrawTopHoneyTiles: grid row 2 when the honey runs on below, row 5 when it ends
    /// here, with BL and BR choosing the ends. If BR is the only honey around, the right end is
    /// cornerDown1Honey.
    /// </summary>
    public void DrawBottomHoneyTiles(Square sq)
    {
        const float h = 0.5f;
        int c = sq.col, r = sq.row;
        bool B = HoneyAt(c, r + 1), L = HoneyAt(c - 1, r), R = HoneyAt(c + 1, r), BL = HoneyAt(c - 1, r + 1), BR = HoneyAt(c + 1, r + 1);
        if (B)
        {
            HoneyPiece(sq, honeyTiles[2, 1], h, -h);
            if (L) HoneyPiece(sq, honeyTiles[2, 3], -h, -h);
            else if (BL) HoneyPiece(sq, bottomRightInnerHoneyRight, 0, 0);
            else HoneyPiece(sq, honeyTiles[2, 0], h, -h);
            if (R) HoneyPiece(sq, honeyTiles[2, 2], h, -h);
            else if (BR) HoneyPiece(sq, bottomLeftInnerHoneyLeft, 0, 0);
            else HoneyPiece(sq, honeyTiles[2, 5], -h, -h);
        }
        else
        {
            HoneyPiece(sq, honeyTiles[5, 1], h, h);
            if (!L) { if (BL) HoneyPiece(sq, cornerUp2Honey, 0, 0); else HoneyPiece(sq, honeyTiles[5, 0], h, h); }
            else if (BL) HoneyPiece(sq, topLeftInnerHoneyTop, 0, 0);
            else HoneyPiece(sq, honeyTiles[5, 3], -h, h);
            if (!R) { if (BR) HoneyPiece(sq, cornerDown1Honey, 0, 0); else HoneyPiece(sq, honeyTiles[5, 5], -h, h); }
            else if (BR) HoneyPiece(sq, topRightInnerHoneyTop, 0, 0);
            else HoneyPiece(sq, honeyTiles[5, 2], h, h);
        }
    }

    public void AddInnerHoneyTiles(Square?[] array)
    {
        foreach (var sq in array)
            if (sq != null && !HasHoney(sq)) AddInnerHoneyTilesToSquare(sq);
    }

    public void AddInnerHoneyTilesToSquare(Square sq)
    {
        // The corner pass covers the whole board at each redraw, so the old corners go back first.
        // This also removes what is left on a cell that has lost its honey.
        DestroyInnerHoneyTiles(sq);
        int c = sq.col, r = sq.row;
        bool T = HoneyAt(c, r - 1), L = HoneyAt(c - 1, r), R = HoneyAt(c + 1, r), B = HoneyAt(c, r + 1);
        if (T && L) HoneyPiece(sq, topLeftInnerHoney, 0, 0);
        if (T && R) HoneyPiece(sq, topRightInnerHoney, 0, 0);
        if (B && L) HoneyPiece(sq, bottomLeftInnerHoney, 0, 0);
        if (B && R) HoneyPiece(sq, bottomRightInnerHoney, 0, 0);
    }

    /// <summary>The local honey redraw around a cell whose honey was just removed or has just spread into it.</summary>
    public void UpdateHoney(Square sq)
    {
        Array.Clear(sqListForHoney);
        int n = 0;
        // The cell is listed whether or not it still holds honey, so its old pieces are returned.
        // The tile must already be in its new state when this is called, because DrawHoney and the
        // neighbour tests read it afresh.
        sqListForHoney[n++] = sq;
        int c = sq.col, r = sq.row;
        foreach (var (dc, dr) in honeyNeighbours)
            if (HoneyAt(c + dc, r + dr)) sqListForHoney[n++] = Cell(c + dc, r + dr);
        for (int i = 0; i < n; i++) DestroyInnerHoneyTiles(sqListForHoney[i]!);
        DrawHoney(sqListForHoney);
    }
}
