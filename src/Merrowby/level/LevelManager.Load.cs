/*
 * Turns a level document into the fields that play works on, and rebuilds them for a replay.
 * LoadLevel obtains the document and hands it to ProcessGameDataFromJSON, which picks a board
 * variant by difficulty and then derives goals, columns, barriers and covered objects from it.
 * Goals and barriers exist twice: a working list that play may change and a kept list that Reset
 * copies from. Reset reads no level file; it starts from loadedLevel and the kept lists, so a
 * level must have been applied before it has any effect. ApplyBoardData is a shorter route that
 * takes the variant from its caller.
 */
using Merrowby.Level;
using Merrowby.Platform;

// Turning a level document into the state of the level about to be played, and the replay reset.
public partial class LevelManager
{
    public CoreInformation coreInfo = new();

    /// <summary>The document of the level in play. A replay starts from it again, so nothing the level
    /// changes during play (walls removed, colours added) is carried into the next attempt.</summary>
    internal LevelInfo? loadedLevel;

    /// <summary>Reads, checks and applies level <paramref name="level"/>. A missing or broken level changes
    /// nothing: it is logged, the scene flow is told, and false comes back.</summary>
    public bool LoadLevel(int level)
    {
        var li = LevelFile.TryLoad(level, out var errors);
        if (li == null)
        {
            LevelHooks.LevelUnavailable(level, errors);
            return false;
        }
        // Set before the document is processed, because the stored retry count and the
        // tutorial-ended flag are looked up under keys that end in this number.
        levelNumber = level;
        ProcessGameDataFromJSON(li);
        // A new level starts at the lowest deal tier; a paid continue raises it by one, up to
        // maxMoveDealTier.
        nMoveDeal = 0;
        LevelHooks.SetFirstLoss(true);
        return true;
    }

    /// <summary>
    /// The order of steps matters: the difficulty selects gameBoard, and goal counts, first rows
    /// and covered objects are all read from that board. The document's colours, boards, goals,
    /// barriers and entry columns must be present, since none is checked for null here.
    /// </summary>
    public void ProcessGameDataFromJSON(LevelInfo li)
    {
        loadedLevel = li;
        levelDifficulty = li.levelDifficulty;
        retriesBeforeEasyDiff = li.retriesBeforeEasyDiff * 3;
        maxCols = li.maxCols;
        maxRows = li.maxRows;
        // One slot per cell, row after row: column c of row r is at c + r * maxCols, so with 9
        // columns, column 2 of row 3 is slot 29.
        squaresArray = new Square[maxCols * maxRows];

        // The ?? binds more loosely than the +, so a Moves option replaces the whole sum. A limit
        // of 20 with 3 extra moves gives 23, but Moves = 5 gives just 5. A negative extra counts
        // as zero.
        numMovs = Merrowby.GameBoot.Options.Moves ?? li.limit + Math.Max(0, LevelHooks.SeasonPassExtraMoves());
        limitType = li.limitType;
        remainingMovs = numMovs;
        remainingMovsBeforeParty = remainingMovs;

        // Copied, so that a colour added during play stays out of the document; the boards below
        // are the document's own arrays, not copies.
        colorsAllowed = new List<TileColor>(li.colorsAllowed!);
        ProcessWinningConditions(li);
        originalGameBoards = li.gameBoard!;
        probabilities = new float[colorsAllowed.Count];

        int numRetries = Prefs_.GetInt(ConstantStrings.PlayerPrefs_NumRetries + levelNumber, 0);
        ChooseDifficultyAtLoad(numRetries);
        gameBoard = originalGameBoards[(int)difficulty];
        CountGoalsFromBoard();

        numVerticalInCol = new int[maxCols];
        colInfo = new ColInfo(maxCols);
        for (int c = 0; c < maxCols; c++)
        {
            // Is -1 for a column without any existing cell, so check before using it as a row
            // index.
            colInfo.firstRow[c] = FindFirstRowOfCol(c, gameBoard);
            colInfo.colIsEntry[c] = li.colIsEntry![c];
            colInfo.lastColor[c] = colInfo.prevLastColor[c] = TileColor.NONE;
        }

        barriers = new List<Barrier>();
        originalBarriers = new List<Barrier>();
        foreach (var b in li.barriers!)
        {
            // Two separate objects per barrier: play works on the first, and ResetBarriers copies
            // the second.
            barriers.Add(new Barrier(b));
            originalBarriers.Add(new Barrier(b));
        }

        BuildCoveredObjects();

        tutorial = null;
        inTutorial = false;
        // A level without a tutorial has an empty tutorialAssetName but a null tutorialName. Both
        // are filled in even when the tutorial was already finished and is not loaded below.
        tutorialAssetName = li.tutorialAssetName ?? "";
        tutorialName = string.IsNullOrEmpty(li.tutorialAssetName) ? null : li.tutorialAssetName;
        bool tutorialDone = Prefs_.GetInt(ConstantStrings.PlayerPrefs_tutorialEndedInLevel + levelNumber, 0) == 1;
        if (!tutorialDone && !string.IsNullOrEmpty(li.tutorialAssetName))
        {
            tutorial = LevelHooks.LoadTutorial(li.tutorialAssetName);
            // Only a script that actually loaded puts the level in tutorial mode.
            inTutorial = tutorial != null;
            if (tutorial == null) Log.Warning($"Level {levelNumber}: tutorial \"{li.tutorialAssetName}\" is missing; the level plays without it");
        }
    }

    public void ProcessWinningConditions(LevelInfo li)
    {
        winningConditions = new List<WinningCondition>();
        originalWinningConditions = new List<WinningCondition>();
        foreach (var wc in li.winningConditions!)
        {
            winningConditions.Add(new WinningCondition(wc));
            originalWinningConditions.Add(new WinningCondition(wc));
        }
        SortGoals();
        // Stays null unless the level has a drop goal, so null means that exits play no part. The
        // copy takes maxColsPossible entries, not maxCols; a shorter array in the document makes
        // it throw.
        colHasExit = null;
        if (dropWinningCondition != null)
        {
            colHasExit = new bool[maxColsPossible];
            Array.Copy(li.colHasExit!, colHasExit, maxColsPossible);
        }
    }

    /// <summary>
    /// The sorted fields refer to the same objects as winningConditions, so this must run again
    /// whenever that list is rebuilt, or they would still point at the previous goals. Break and
    /// reveal goals gather in lists; of the other kinds only one is held, and a later one in the
    /// list replaces an earlier one.
    /// </summary>
    private void SortGoals()
    {
        breakWinningConditions = new List<WinningCondition>();
        revealWinningConditions = new List<WinningCondition>();
        dropWinningCondition = coverWinningCondition = honeyWinningCondition = sugarWinningCondition = null;
        foreach (var wc in winningConditions)
        {
            switch (wc.goal)
            {
                case GoalType.BREAK: breakWinningConditions.Add(wc); break;
                case GoalType.REVEAL: revealWinningConditions.Add(wc); break;
                case GoalType.DROP: dropWinningCondition = wc; break;
                case GoalType.COVER: coverWinningCondition = wc; break;
                case GoalType.HONEY: honeyWinningCondition = wc; break;
                case GoalType.SUGAR: sugarWinningCondition = wc; break;
            }
        }
    }

    /// <summary>Cover, honey and sugar targets are counted from the variant being played, for the working goals and their kept copies.</summary>
    private void CountGoalsFromBoard()
    {
        foreach (var wc in winningConditions) coreInfo.GetSpriteFromWC(wc, gameBoard);
        foreach (var wc in originalWinningConditions) coreInfo.GetSpriteFromWC(wc, gameBoard);
    }

    public int FindFirstRowOfCol(int col, SquareBlocks[] newLevelSquaresFile)
    {
        for (int r = 0; r < maxRows; r++)
            if (newLevelSquaresFile[col + r * maxCols].exists) return r;
        return -1;
    }

    /// <summary>
    /// Runs at load and at replay, so it first destroys the objects of the previous board. A cell
    /// yields an object only if its info is present and its id is not -1. With a GameField the
    /// object is a component in the scene, otherwise a plain instance; the shared lines after the
    /// branch complete both kinds.
    /// </summary>
    private void BuildCoveredObjects()
    {
        foreach (var o in coveredObjects) BoardObjects.Destroy(o);
        coveredObjects = new List<CoveredObject>();
        foreach (var cell in gameBoard)
        {
            var coi = cell.coveredObjectInfo;
            if (coi == null || coi.id == -1) continue;
            var (info, sprite) = BoardTemplates.CoveredObjects[coi.id];
            CoveredObject o;
            if (GameField != null)
            {
                var go = new Merrowby.Platform.Host.SceneObject("CoveredObject", GameField);
                o = go.AddComponent<CoveredObject>();
                o.SetInfo(info);
                go.transform.localEulerAngles = new System.Numerics.Vector3(0f, 0f, coi.orientation);
                // The scene object starts inactive; nothing in this method turns it on.
                go.SetActive(false);
            }
            else
            {
                o = new CoveredObject(info, new Coord());
            }
            o.id = coi.id;
            // A new Coord, so that moving the object's coordinate does not write into the
            // document's cell.
            o.firstCoord = new Coord(coi.firstCoord);
            o.orientation = coi.orientation;
            o.level = this;
            o.sprRenderer.sprite = sprite;
            coveredObjects.Add(o);
        }
    }

    /// <summary>Back to the state after loading, for another attempt at the same level.</summary>
    public void Reset()
    {
        var li = loadedLevel;
        if (li == null) return;
        // No effect of the last attempt may run on, or call back into, the new board.
        EffectsManager.Instance.Clear();
        currentDropsOnBoard = 0;
        lastColDrop = lastExitColDrop = -1;
        ropeOffset = 0.06f;
        beesTarget.Clear();

        // The retry count is read again, so a replay can land on another variant than the last
        // attempt. That is why the goals are recounted and the covered objects rebuilt below.
        difficulty = GetDifficulty(Prefs_.GetInt(ConstantStrings.PlayerPrefs_NumRetries + levelNumber, 0));
        gameBoard = originalGameBoards[(int)difficulty];
        colorsAllowed = new List<TileColor>(li.colorsAllowed!);
        // Keeps one entry per allowed colour; an array that already has the right length is reused
        // with its values.
        if (probabilities.Length != colorsAllowed.Count) probabilities = new float[colorsAllowed.Count];

        winningConditions = new List<WinningCondition>();
        foreach (var wc in originalWinningConditions) winningConditions.Add(new WinningCondition(wc));
        SortGoals();
        CountGoalsFromBoard();
        BuildCoveredObjects();

        triggers.Clear(); normalTiles.Clear(); normalTilesColor.Clear(); tiles.Clear(); positions.Clear();
        indices.Clear(); indices2.Clear(); modifiedTiles.Clear(); tilesInSquare.Clear(); newCombines.Clear(); obstacles.Clear();

        ResetBarriers();
        // A tutorial finished since loading is dropped; an unfinished one keeps its loaded script
        // for the next attempt.
        if (Prefs_.GetInt(ConstantStrings.PlayerPrefs_tutorialEndedInLevel + levelNumber, 0) == 1)
        {
            tutorial = null;
            inTutorial = false;
        }
        nMoveDeal = 0;
        LevelHooks.SetFirstLoss(true);
        ResetPlay();
    }

    /// <summary>The play state of a fresh attempt: waiting for the goals intro, nothing counted, nothing moving.</summary>
    private void ResetPlay()
    {
        StopRefill();
        // The flags are taken off the tiles before the list is cleared, as the list is what leads
        // to them.
        foreach (var m in matchesPendingAfterTrigger) foreach (var t in m.match) t.inPendingMatch = false;
        matchesPendingAfterTrigger.Clear();
        activeMulticolorsInfo.Clear();
        pendingResume.Clear();
        // Both states are set, so the previous one cannot hold a state from the last attempt.
        _gameState = _previousGameState = GameState.Loading;
        win = lose = winStepsDone = false;
        toMetagameAfterWonLevel = canTapToGoToMetagameAfterWonLevel = skipPartyButtonPressed = false;
        numBeesFlying = numMulticolorsActive = numVHActive = numBombsActive = 0;
        Array.Clear(numVerticalInCol);
        switchID = lastSwitchIDHoney = lastSwitchIDSugar = 0;
        timeWithoutInteraction = duration = 0f;
        numPanelsOpened = 0;
        lastDraggedItem = lastSwitchedItem = null;
        EnableTips();
        levelStatistics.Reset();
        view?.HideCard();
    }

    public void ResetBarriers()
    {
        // Scene objects go first, because after the clear their barriers can no longer be reached
        // from here. The new barriers are copies, which leaves originalBarriers intact for further
        // replays.
        foreach (var b in barriers)
            if (b.barrierObject != null) Merrowby.Platform.Host.SceneObject.Destroy(b.barrierObject);
        barriers.Clear();
        foreach (var b in originalBarriers) barriers.Add(new Barrier(b));
    }

    /// <summary>Sets this controller up to build one variant of a document without loading anything else:
    /// used by the build check of the validator, the benchmark and the tests.</summary>
    internal void ApplyBoardData(LevelInfo li, DifficultyLevel variant)
    {
        // Unlike ProcessGameDataFromJSON, this reads no stored preference and leaves the moves,
        // squaresArray, column data and tutorial as they were. The same order holds: goals first,
        // then the variant's board, then the counts and covered objects that depend on it.
        loadedLevel = li;
        levelNumber = li.levelNumber;
        maxCols = li.maxCols;
        maxRows = li.maxRows;
        colorsAllowed = new List<TileColor>(li.colorsAllowed!);
        probabilities = new float[colorsAllowed.Count];
        ProcessWinningConditions(li);
        originalGameBoards = li.gameBoard!;
        difficulty = variant;
        gameBoard = originalGameBoards[(int)variant];
        CountGoalsFromBoard();
        barriers = new List<Barrier>();
        originalBarriers = new List<Barrier>();
        foreach (var b in li.barriers!) { barriers.Add(new Barrier(b)); originalBarriers.Add(new Barrier(b)); }
        BuildCoveredObjects();
        tileIdColors = new[] { TileColor.NONE, TileColor.NONE, TileColor.NONE };
        currentDropsOnBoard = 0;
    }
}
