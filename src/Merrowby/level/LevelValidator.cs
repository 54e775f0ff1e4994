/*
 * Checks a level document rule by rule and gathers the problems as text in one list, which
 * Validate creates and hands to every helper. The order of the helpers matters, because later ones
 * index and dereference what earlier ones have proved. A wrong board size ends the run at once,
 * and CheckVariants decides whether the cells can be read at all. The locked-match search and the
 * trial builds come last and run only while the list is still empty. Nothing is kept between
 * calls, and the document itself is only read here.
 */
namespace Merrowby.Level;

/// <summary>
/// Every rule a level document must keep to be playable. The loader refuses a document that breaks one,
/// and the content tests run it over every level. Each message starts with the rule's name and a colon.
/// </summary>
public static class LevelValidator
{
    /// <summary>
    /// The length gameBoard must have. CheckBuild also casts the variant's index to
    /// DifficultyLevel, so a change here has to agree with that enum, and with the 4 written out in
    /// the CheckVariants message.
    /// </summary>
    public const int Variants = 4;
    public const int MinColours = 4;
    /// <summary>
    /// The colours message spells its bounds as literal numbers, so a change to either bound needs
    /// the text changed too.
    /// </summary>
    public const int MaxColours = 6;
    public const int MinDropEntryColumns = 3;

    /// <summary>
    /// The angles are compared exactly and not normalised: 360 or -90 is refused although it
    /// describes the same turn as 0 or 270.
    /// </summary>
    private static readonly int[] orientations = { 0, 90, 180, 270 };

    /// <summary>The problems of a document; empty when it is playable. <paramref name="checkBuild"/> also builds
    /// every variant from several seeds, which proves the start board can be made without a ready match.</summary>
    public static List<string> Validate(LevelInfo li, bool checkBuild = true)
    {
        var e = new List<string>();
        // The limits come from LevelManager, while the message spells them out as 12 and 9; keep
        // the two in step.
        if (li.maxCols < 1 || li.maxCols > LevelManager.maxColsPossible || li.maxRows < 1 || li.maxRows > LevelManager.maxRowsPossible)
        {
            e.Add($"size: the board is {li.maxCols}x{li.maxRows}; it must be 1 to 12 columns by 1 to 9 rows");
            return e; // nothing below can be read against a wrong size
        }
        if (!Enum.IsDefined(li.limitType)) e.Add($"enum: limitType {(int)li.limitType} is not a limit");
        if (!Enum.IsDefined(li.levelDifficulty)) e.Add($"enum: levelDifficulty {(int)li.levelDifficulty} is not a difficulty");
        if (li.limitType == LIMIT.MOVES && li.limit < 1) e.Add($"limit: a level limited by moves needs at least one move, not {li.limit}");

        CheckColours(li, e);
        // True when there are four boards of the right length, with no null cell and at least one
        // existing cell on each. The checks that dereference cells without a null test depend on
        // it.
        bool boardsReadable = CheckVariants(li, e);
        CheckColumns(li, e);
        CheckBarriers(li, e);
        CheckGoals(li, boardsReadable, e);
        if (boardsReadable)
        {
            for (int v = 0; v < Variants; v++) CheckCells(li, v, e);
            // LockKey reads blockersIds without a null test, so it must wait until CheckCells has
            // found nothing. The count is tested once, before the loop, so a locked match in
            // variant 0 does not stop variants 1 to 3 from being reported.
            if (e.Count == 0)
                for (int v = 0; v < Variants; v++) CheckLockedMatches(li, v, e);
        }
        // Building is the costly step, up to 32 boards, and it needs sound data, so one earlier
        // problem of any kind skips it.
        if (e.Count == 0 && checkBuild) CheckBuild(li, e);
        return e;
    }

    private static void CheckColours(LevelInfo li, List<string> e)
    {
        var colours = li.colorsAllowed;
        if (colours == null) { e.Add("colours: colorsAllowed is missing"); return; }
        // A wrong count does not end the check; the entries are still examined, so a list of three
        // colours with a repeat gives two messages.
        if (colours.Count < MinColours || colours.Count > MaxColours)
            e.Add($"colours: {colours.Count} colours are allowed; a level needs 4 to 6");
        var seen = new HashSet<TileColor>();
        foreach (var c in colours)
        {
            // NONE is the exclusive upper bound, so it cannot be listed as an allowed colour. The
            // range test relies on the piece colours lying together from RED up to NONE.
            if (c < TileColor.RED || c >= TileColor.NONE) e.Add($"colours: {(int)c} is not a piece colour");
            else if (!seen.Add(c)) e.Add($"colours: {c} is listed twice");
        }
    }

    private static bool CheckVariants(LevelInfo li, List<string> e)
    {
        // Boards are flat arrays in row order: the cell at (col, row) has index col + row *
        // maxCols. Each index calculation in this class relies on that.
        int n = li.maxCols * li.maxRows;
        if (li.gameBoard == null) { e.Add("variants: gameBoard is missing"); return false; }
        if (li.gameBoard.Length != Variants) { e.Add($"variants: gameBoard holds {li.gameBoard.Length} variants; it must hold exactly 4"); return false; }
        // Shared by all the variants and never set back to true. After a failure, later variants
        // still have their length and null cells checked, but the search for an existing cell is
        // skipped.
        bool ok = true;
        for (int v = 0; v < Variants; v++)
        {
            var board = li.gameBoard[v];
            if (board == null || board.Length != n)
            {
                e.Add($"variants: variant {v} holds {board?.Length ?? 0} cells; a {li.maxCols}x{li.maxRows} board needs {n}");
                ok = false;
                continue;
            }
            for (int i = 0; i < n; i++)
                if (board[i] == null) { e.Add($"variants: variant {v} cell {i} is missing"); ok = false; }
            // The loop below reads exists on every cell, so it may run only when no null has been
            // found.
            if (ok)
            {
                bool any = false;
                foreach (var sb in board) any |= sb.exists;
                if (!any) { e.Add($"variants: variant {v} has no cell on the board"); ok = false; }
            }
        }
        return ok;
    }

    private static void CheckColumns(LevelInfo li, List<string> e)
    {
        // A longer array is accepted, and entries beyond maxCols are ignored. On a board 7 columns
        // wide, an entry set only at index 9 counts as no entry at all.
        if (li.colIsEntry == null || li.colIsEntry.Length < li.maxCols)
        {
            e.Add($"entry: colIsEntry holds {li.colIsEntry?.Length ?? 0} entries; it needs one per column ({li.maxCols})");
            return;
        }
        int entries = 0;
        for (int c = 0; c < li.maxCols; c++) if (li.colIsEntry[c]) entries++;
        if (entries == 0) e.Add("entry: no column lets new pieces in");

        // Missing goals or null entries simply mean no drop goal here; CheckGoals reports them.
        // Comparing with true turns the null result of a missing list into false.
        bool hasDropGoal = li.winningConditions?.Exists(w => w != null && w.goal == GoalType.DROP) == true;
        if (!hasDropGoal) return;
        if (entries < MinDropEntryColumns) e.Add($"drop: a drop level needs at least {MinDropEntryColumns} entry columns, it has {entries}");
        // Unlike colIsEntry, this array must cover the widest possible board, however narrow the
        // level is.
        if (li.colHasExit == null || li.colHasExit.Length < LevelManager.maxColsPossible)
        {
            e.Add($"exit: colHasExit holds {li.colHasExit?.Length ?? 0} entries; a drop level needs 12");
            return;
        }
        // This method runs even when CheckVariants has failed, so it tests the boards again. It
        // leaves without a message because CheckVariants has already added one.
        if (li.gameBoard == null || li.gameBoard.Length != Variants) return;
        for (int v = 0; v < Variants; v++)
        {
            var board = li.gameBoard[v];
            if (board == null || board.Length != li.maxCols * li.maxRows) continue;
            bool exit = false;
            // An exit flag on a column with no existing cell does not count. The break leaves the
            // row loop, and the exit test in the loop header then ends the column loop.
            for (int c = 0; c < li.maxCols && !exit; c++)
                if (li.colHasExit[c])
                    for (int r = 0; r < li.maxRows; r++)
                        if (board[c + r * li.maxCols]?.exists == true) { exit = true; break; }
            if (!exit) e.Add($"exit: variant {v} of a drop level has no column with an exit");
            else CheckDropPaths(li, v, e);
        }
    }

    /// <summary>Every drop at start must be able to leave: a drop counts only on the bottom cell of an exit
    /// column, and the goal makes no new drop while the ones on the board still owe it.</summary>
    private static void CheckDropPaths(LevelInfo li, int v, List<string> e)
    {
        // Searches downwards from every drop through the cells it could fall into, until an exit
        // cell is found or no cell is left. The caller has already checked the board's length and
        // that colHasExit covers the columns.
        var board = li.gameBoard![v];
        int w = li.maxCols, h = li.maxRows;
        // Tests the bounds before indexing and treats a null cell as a hole, so it may be asked
        // about any position. Trap indexes directly and may be asked only about cells known to
        // exist.
        bool Exists(int c, int r) => c >= 0 && c < w && r >= 0 && r < h && board[c + r * w]?.exists == true;
        // The cell under a generator is always fed from it, so nothing on the generator ever falls.
        bool Trap(int c, int r) => board[c + r * w].isGenerator && Exists(c, r + 1);
        // The exit is the lowest existing cell of the column, not necessarily the last row. On a
        // board of 5 rows whose column lacks rows 3 and 4, it is row 2.
        bool ExitCell(int c, int r) => li.colHasExit![c] && !AnyBelow(c, r);
        bool AnyBelow(int c, int r) { for (int k = r + 1; k < h; k++) if (Exists(c, k)) return true; return false; }

        var seen = new bool[w * h];
        var stack = new Stack<int>();
        for (int i = 0; i < board.Length; i++)
        {
            var cell = board[i];
            if (cell == null || !cell.exists || !cell.isDrop) continue;
            int col = i % w, row = i / w;
            // A generator with no cell directly under it is not a trap, so a drop standing there
            // goes on to the search.
            if (Trap(col, row))
            {
                e.Add($"drop: variant {v} cell ({col}, {row}) holds a drop on a generator, which never lets it fall");
                continue;
            }
            // The buffers are reused for every drop and must be cleared, or cells visited for an
            // earlier drop would look already searched and this one could be reported as stuck.
            Array.Clear(seen);
            stack.Clear();
            stack.Push(i);
            seen[i] = true;
            bool reaches = false;
            while (stack.Count > 0 && !reaches)
            {
                int k = stack.Pop();
                int c = k % w, r = k / w;
                if (ExitCell(c, r)) { reaches = true; break; }
                // A generator met on the way down ends that branch, but other cells on the stack
                // may still lead to an exit.
                if (Trap(c, r)) continue;
                // A falling piece goes straight down, or slides down to either side; holes stop it.
                for (int dc = -1; dc <= 1; dc++)
                {
                    if (!Exists(c + dc, r + 1)) continue;
                    // With 5 columns, cell 7 is (2, 1) and its three candidates are 11, 12 and 13.
                    // Every step goes one row down, so the search cannot loop.
                    int n = c + dc + (r + 1) * w;
                    if (seen[n]) continue;
                    // Marked when pushed, not when popped, so a cell reachable from two neighbours
                    // enters the stack once.
                    seen[n] = true;
                    stack.Push(n);
                }
            }
            if (!reaches) e.Add($"drop: variant {v} cell ({col}, {row}) holds a drop with no way down to an exit");
        }
    }

    private static void CheckBarriers(LevelInfo li, List<string> e)
    {
        // An empty list is fine, since a level may have no walls; a null list is refused.
        if (li.barriers == null) { e.Add("barriers: barriers is missing"); return; }
        foreach (var b in li.barriers)
        {
            if (b == null) { e.Add("barriers: an empty wall entry"); continue; }
            bool inside = b.row1 >= 0 && b.row1 < li.maxRows && b.row2 >= 0 && b.row2 < li.maxRows
                       && b.col1 >= 0 && b.col1 < li.maxCols && b.col2 >= 0 && b.col2 < li.maxCols;
            // The two cells must share a row or a column and be adjacent along the other axis. A
            // diagonal pair such as row 2, column 3 and row 3, column 4 shares neither and is
            // refused.
            bool adjacent = (b.row1 == b.row2 && Barrier.AreAdjacent(b.col1, b.col2)) || (b.col1 == b.col2 && Barrier.AreAdjacent(b.row1, b.row2));
            if (!inside || !adjacent) e.Add($"barriers: {b} is not between two neighbouring cells of the board");
        }
    }

    /// <summary>
    /// Works in two passes: first each goal record by itself, then, if the cells can be read,
    /// whether every variant holds something for each goal.
    /// </summary>
    private static void CheckGoals(LevelInfo li, bool boardsReadable, List<string> e)
    {
        var goals = li.winningConditions;
        if (goals == null || goals.Count < 1 || goals.Count > 2)
        {
            e.Add($"goals: a level has one or two goals, not {goals?.Count ?? 0}");
            if (goals == null) return;
        }
        var single = new HashSet<GoalType>();
        foreach (var wc in goals)
        {
            if (wc == null) { e.Add("goals: an empty goal entry"); continue; }
            if (!Enum.IsDefined(wc.goal)) { e.Add($"enum: goal {(int)wc.goal} is not a goal kind"); continue; }
            // The or-pattern is evaluated as a whole before the &&, so only these four kinds enter
            // the set. Two BREAK or two REVEAL goals are allowed.
            if (wc.goal is GoalType.DROP or GoalType.COVER or GoalType.HONEY or GoalType.SUGAR && !single.Add(wc.goal))
                e.Add($"goals: two {wc.goal} goals; the second would replace the first");
            var p = wc.pieceType;
            if (!Enum.IsDefined(p.tType) || !Enum.IsDefined(p.tColor) || !Enum.IsDefined(p.oType) || !Enum.IsDefined(p.triggerType)
                || !Enum.IsDefined(p.bType) || !Enum.IsDefined(p.objectType))
                e.Add($"enum: goal {wc.goal} names a piece kind out of range");
            // COVER, HONEY and SUGAR goals are not held to a count here.
            if (wc.goal is GoalType.BREAK or GoalType.REVEAL or GoalType.DROP && wc.num < 1)
                e.Add($"goals: a {wc.goal} goal needs a count of at least 1, not {wc.num}");
            if (wc.goal == GoalType.BREAK && !p.isBlocker && !p.isObject)
            {
                if (p.tType == TileType.DROP) e.Add("goals: a BREAK goal cannot count drops");
                // NONE is a defined enum value and so passes the enum test above; it has to be
                // ruled out separately here.
                if (p.tType == TileType.OBSTACLE && (p.oType < 0 || p.oType >= ObstacleType.NONE)) e.Add("goals: a BREAK goal on obstacles names no obstacle kind");
                if (p.tType == TileType.TRIGGER && !BoardVocabulary.IsTrigger(p.triggerType)) e.Add("goals: a BREAK goal on special pieces names no special kind");
                // A goal with colour NONE passes, as it asks for no particular colour.
                if (p.tType == TileType.NORMAL && p.tColor != TileColor.NONE && li.colorsAllowed != null && !li.colorsAllowed.Contains(p.tColor))
                    e.Add($"goals: a BREAK goal asks for {p.tColor} pieces, a colour the level does not allow");
            }
            if (wc.goal == GoalType.REVEAL && !p.isObject) e.Add("goals: a REVEAL goal must name a covered object kind");
        }
        // The predicates below read cells without a null test, so they need readable boards.
        if (!boardsReadable) return;
        for (int v = 0; v < Variants; v++)
        {
            var board = li.gameBoard![v];
            foreach (var wc in goals)
            {
                if (wc == null) continue;
                // Tests presence, not quantity: a BREAK goal for 20 obstacles passes with one on
                // the board. COVER needs both an extendable cell to spread from and another to
                // spread to. An umbrella must match the goal's colour through obstacleVariant
                // unless that colour is NONE. BREAK goals on ordinary or special pieces fall to
                // the last arm and are accepted, without looking at the board.
                bool present = wc.goal switch
                {
                    GoalType.HONEY => Array.Exists(board, c => c.exists && !c.isEmpty && c.obstacleId == (int)ObstacleType.HONEY),
                    GoalType.SUGAR => Array.Exists(board, c => c.boardPieceId == (int)BoardPieceType.THRIVING),
                    GoalType.COVER => Array.Exists(board, c => c.exists && c.boardPieceId == (int)BoardPieceType.EXTENDABLE)
                                      && Array.Exists(board, c => c.exists && c.boardPieceId != (int)BoardPieceType.EXTENDABLE),
                    GoalType.REVEAL => Array.Exists(board, c => c.coveredObjectInfo != null && c.coveredObjectInfo.id >= 0
                                      && c.coveredObjectInfo.id < BoardTemplates.CoveredObjects.Count
                                      && BoardTemplates.CoveredObjects[c.coveredObjectInfo.id].info.objType == wc.pieceType.objectType),
                    GoalType.DROP => Array.Exists(board, c => c.exists && c.isDrop),
                    GoalType.BREAK when wc.pieceType.isBlocker => Array.Exists(board, c => c.exists && !c.isEmpty && c.blockersIds != null && c.blockersIds.Contains(wc.pieceType.bType)),
                    GoalType.BREAK when wc.pieceType.tType == TileType.OBSTACLE => Array.Exists(board, c => c.exists && !c.isEmpty && c.obstacleId == (int)wc.pieceType.oType
                                      && (wc.pieceType.oType != ObstacleType.UMBRELLA || wc.pieceType.tColor == TileColor.NONE || c.obstacleVariant == (int)wc.pieceType.tColor)),
                    _ => true,
                };
                if (!present) e.Add($"goals: variant {v} has nothing for its {wc.goal} goal to count");
            }
        }
    }

    private static void CheckCells(LevelInfo li, int v, List<string> e)
    {
        var board = li.gameBoard![v];
        // With colorsAllowed missing, an empty list stands in, so every cell with a fixed colour
        // is reported as well.
        var colours = li.colorsAllowed ?? new List<TileColor>();
        var groups = new HashSet<int>();
        for (int i = 0; i < board.Length; i++)
        {
            var c = board[i];
            // Column first, then row, both from zero: index 14 on a board 6 columns wide reads (2,
            // 2).
            string at = $"variant {v} cell ({i % li.maxCols}, {i / li.maxCols})";
            if (!Enum.IsDefined(c.dir)) e.Add($"enum: {at} dir {(int)c.dir} is not a direction");
            if (c.tileColor < TileColor.RED || c.tileColor > TileColor.NONE) e.Add($"enum: {at} tileColor {(int)c.tileColor} is not a colour");
            else if (c.tileColor != TileColor.NONE && !colours.Contains(c.tileColor)) e.Add($"colours: {at} is fixed to {c.tileColor}, a colour the level does not allow");
            // -1 means no obstacle. The same convention holds for boardPieceId, triggerId and
            // tileId below.
            if (c.obstacleId < -1 || c.obstacleId >= (int)ObstacleType.NONE) e.Add($"enum: {at} obstacleId {c.obstacleId} is not an obstacle");
            if (c.boardPieceId < -1 || c.boardPieceId > (int)BoardPieceType.DECORATIVE) e.Add($"enum: {at} boardPieceId {c.boardPieceId} is not a board piece");
            if (c.triggerId < -1 || c.triggerId >= (int)TriggerType.NONE) e.Add($"enum: {at} triggerId {c.triggerId} is not a special piece");
            if (c.tileId < -1 || c.tileId > 2) e.Add($"enum: {at} tileId {c.tileId} is not a colour group (0 to 2)");
            // The remaining checks of this cell are skipped, including its obstacle, board piece,
            // colour group and covered object; they show up once the lists are there.
            if (c.blockersIds == null || c.blockersLayers == null) { e.Add($"layers: {at} has no blocker lists"); continue; }
            foreach (var b in c.blockersIds)
                if (!Enum.IsDefined(b)) e.Add($"enum: {at} blocker {(int)b} is not a blocker");
            // The two lists are paired by index. Extra layer counts are tolerated, but a blocker
            // without one would be read past the end.
            if (c.blockersLayers.Count < c.blockersIds.Count) e.Add($"layers: {at} lists {c.blockersIds.Count} blockers but {c.blockersLayers.Count} layer counts");
            else
                for (int k = 0; k < c.blockersIds.Count; k++)
                {
                    // The stored number counts layers already removed, so with 3 layers the valid
                    // values are 0 to 2. A maximum of 0 switches the upper bound off.
                    int max = BoardTemplates.BlockerLayerCount(c.blockersIds[k]);
                    if (c.blockersLayers[k] < 0 || (max > 0 && c.blockersLayers[k] >= max))
                        e.Add($"layers: {at} removes {c.blockersLayers[k]} of the {max} layers of its {c.blockersIds[k]}");
                }
            // Keeps ids reported above as out of range away from the cast and the layer lookup.
            if (c.obstacleId >= 0 && c.obstacleId < (int)ObstacleType.NONE)
            {
                int max = BoardTemplates.ObstacleLayerCount((ObstacleType)c.obstacleId);
                if (c.obstacleLayer < 0 || (max > 0 && c.obstacleLayer >= max)) e.Add($"layers: {at} removes {c.obstacleLayer} of the {max} layers of its obstacle");
                // obstacleVariant holds the umbrella's colour as a number, and it must be one of
                // the level's allowed colours.
                if (c.obstacleId == (int)ObstacleType.UMBRELLA && (c.obstacleVariant < 0 || c.obstacleVariant >= (int)TileColor.NONE || !colours.Contains((TileColor)c.obstacleVariant)))
                    e.Add($"colours: {at} has an umbrella of colour {c.obstacleVariant}, which no allowed colour can break");
            }
            if (c.boardPieceId >= 0 && c.boardPieceId <= (int)BoardPieceType.DECORATIVE)
            {
                // Here the upper bound applies even when the count is 0, so a board piece with no
                // layers is refused whatever its boardPieceLayer.
                int max = BoardTemplates.BoardPieceLayers((BoardPieceType)c.boardPieceId).Count;
                if (c.boardPieceLayer < 0 || c.boardPieceLayer >= max) e.Add($"layers: {at} removes {c.boardPieceLayer} of the {max} layers of its board piece");
            }
            // Counts a group only where the cell starts with an ordinary piece that can take the
            // group's colour.
            if (c.exists && !c.isEmpty && c.obstacleId == -1 && !c.isDrop && c.triggerId == -1 && c.tileId >= 0) groups.Add(c.tileId);
            CheckCovered(li, board, c, at, e);
        }
        // Equality is refused too: 3 groups with 4 colours pass, 3 groups with 3 do not. An empty
        // colour list is left to CheckColours.
        if (groups.Count >= colours.Count && colours.Count > 0)
            e.Add($"groups: variant {v} uses {groups.Count} colour groups with {colours.Count} colours; each group needs a colour of its own");
    }

    private static void CheckCovered(LevelInfo li, SquareBlocks[] board, SquareBlocks c, string at, List<string> e)
    {
        // Each test guards the next step, so the first failure ends the check for this cell.
        var coi = c.coveredObjectInfo;
        if (coi == null) { e.Add($"covered: {at} has no coveredObjectInfo"); return; }
        if (coi.id == -1) return;
        if (coi.id < 0 || coi.id >= BoardTemplates.CoveredObjects.Count) { e.Add($"covered: {at} names covered object {coi.id}, which does not exist"); return; }
        if (Array.IndexOf(orientations, coi.orientation) < 0) { e.Add($"covered: {at} has orientation {coi.orientation}; it must be 0, 90, 180 or 270"); return; }
        if (coi.firstCoord == null) { e.Add($"covered: {at} has no firstCoord"); return; }
        // The probe asks CoveredObject itself which cells it occupies at this orientation, so the
        // shape's geometry is not repeated here. The id must already be in range, as it indexes
        // the templates.
        var probe = new CoveredObject(BoardTemplates.CoveredObjects[coi.id].info, new Coord(coi.firstCoord)) { orientation = coi.orientation };
        foreach (var k in probe.GetCoords())
        {
            bool inside = k.row >= 0 && k.row < li.maxRows && k.col >= 0 && k.col < li.maxCols;
            // The inside test comes first because k may lie off the board, where the index would
            // be wrong or out of range. One message is given per object, for the first bad cell.
            if (!inside || !board[k.col + k.row * li.maxCols].exists)
            {
                e.Add($"covered: {at} covers ({k.col}, {k.row}), which is not a cell of the board");
                return;
            }
        }
    }

    /// <summary>A key that forces a cell's colour at start: its fixed colour or its colour group; null for a free colour.</summary>
    private static string? LockKey(SquareBlocks c)
    {
        if (!c.exists || c.isEmpty || c.obstacleId != -1 || c.isDrop || c.triggerId != -1) return null;
        // Only the first blocker in the list decides: a rope in first place leaves the piece able
        // to match.
        if (c.blockersIds.Count > 0 && c.blockersIds[0] != BlockerType.ROPE) return null; // covered pieces cannot match
        // The group wins when a cell has both a group and a fixed colour. The prefixes keep group
        // 1 ("g1") apart from colour 1 ("c1").
        if (c.tileId >= 0) return "g" + c.tileId;
        if (c.tileColor != TileColor.NONE) return "c" + (int)c.tileColor;
        return null;
    }

    private static void CheckLockedMatches(LevelInfo li, int v, List<string> e)
    {
        var board = li.gameBoard![v];
        int w = li.maxCols, h = li.maxRows;
        // Positions off the board give null, so the shapes below need no bounds tests. Keys are
        // compared by their text, which matters because they are built anew at each call.
        string? K(int col, int row) => col < 0 || row < 0 || col >= w || row >= h ? null : LockKey(board[col + row * w]);
        for (int r = 0; r < h; r++)
            for (int c = 0; c < w; c++)
            {
                var k = K(c, r);
                if (k == null) continue;
                // Three in a row, three in a column, or a two by two square. Looking right and
                // down is enough, since the scan reaches the leftmost or top cell of any such
                // shape: a match over columns 2 to 4 is found at column 2.
                if ((k == K(c + 1, r) && k == K(c + 2, r)) || (k == K(c, r + 1) && k == K(c, r + 2)) || (k == K(c + 1, r) && k == K(c, r + 1) && k == K(c + 1, r + 1)))
                {
                    e.Add($"locked: variant {v} starts with a match of fixed colours at ({c}, {r}) that no recolouring can break");
                    return;
                }
            }
    }

    private static void CheckBuild(LevelInfo li, List<string> e)
    {
        for (int v = 0; v < Variants; v++)
        {
            // One start board with a move is enough for the variant, whereas a single seed that
            // fails to build refuses the level.
            bool anyMove = false;
            for (int seed = 1; seed <= 8; seed++)
            {
                if (!BoardBuild.BuildDetached(li, (DifficultyLevel)v, seed, out var board))
                {
                    e.Add($"build: variant {v} cannot be built without a match at start (seed {seed})");
                    return;
                }
                // The loop goes on after a move is found, because the remaining seeds must still
                // prove that they can be built.
                anyMove |= MoveFinder.HasMove(board);
            }
            // A board that never starts with a move would reshuffle for ever; refuse it at authoring time.
            if (!anyMove)
            {
                e.Add($"build: variant {v} offers no move on any of its start boards");
                return;
            }
        }
    }
}
