/*
 * Holds the data records of a level: LevelInfo is the root, its gameBoard is an array of board
 * variants, and each variant is a flat array of SquareBlocks cells. Public fields that are not
 * ignored are the document's keys, and the strict reader in LevelBaker demands each of them, so a
 * field added to a record in the document must also be added to the authored JSON. ColInfo instead
 * keeps arrays with one slot per column. The copy constructors let a cell be changed without
 * touching the one it came from.
 */
using Newtonsoft.Json;

[Serializable]
public class CoveredObjectInfo
{
    public int id = -1;
    public int orientation;
    public Coord firstCoord = new();

    public CoveredObjectInfo() { }
    public CoveredObjectInfo(int _id) { id = _id; firstCoord = new Coord(0, 0); }
    /// <summary>
    /// Keeps the Coord it is handed, whereas the copy constructor below builds a new one.
    /// </summary>
    public CoveredObjectInfo(int _id, int _orientation, Coord _firstCoord) { id = _id; orientation = _orientation; firstCoord = _firstCoord; }
    public CoveredObjectInfo(CoveredObjectInfo coi) { id = coi.id; orientation = coi.orientation; firstCoord = new Coord(coi.firstCoord); }
}

/// <summary>One cell of a board variant. Ids default to "none" so a key left out of a document can
/// never turn into a popcorn, a chocolate, a bomb or a locked red piece.</summary>
[Serializable]
public class SquareBlocks
{
    public bool exists;
    public bool isGenerator;
    public bool isEmpty;
    public List<BlockerType> blockersIds = new();
    public List<int> blockersLayers = new();
    public int obstacleId = -1;
    public int obstacleLayer;
    public int obstacleVariant;
    public bool obstacleVariantSelected;
    public int boardPieceId = -1;
    public int boardPieceLayer;
    public Direction dir;
    public bool isDrop;
    public int tileId = -1;
    public int triggerId = -1;
    public CoveredObjectInfo coveredObjectInfo = new();
    public TileColor tileColor = TileColor.NONE;

    public SquareBlocks() { }

    /// <summary>
    /// Copies field by field, so a new field must be added here as well or copies silently fall
    /// back to its default. The two lists and the covered object are rebuilt, so adding a blocker
    /// to the copy leaves the source as it was. A null list in the source makes the List
    /// constructor throw.
    /// </summary>
    public SquareBlocks(SquareBlocks sqBlock)
    {
        exists = sqBlock.exists;
        isGenerator = sqBlock.isGenerator;
        isEmpty = sqBlock.isEmpty;
        blockersIds = new List<BlockerType>(sqBlock.blockersIds);
        blockersLayers = new List<int>(sqBlock.blockersLayers);
        obstacleId = sqBlock.obstacleId;
        obstacleLayer = sqBlock.obstacleLayer;
        obstacleVariant = sqBlock.obstacleVariant;
        obstacleVariantSelected = sqBlock.obstacleVariantSelected;
        boardPieceId = sqBlock.boardPieceId;
        boardPieceLayer = sqBlock.boardPieceLayer;
        dir = sqBlock.dir;
        isDrop = sqBlock.isDrop;
        tileId = sqBlock.tileId;
        triggerId = sqBlock.triggerId;
        coveredObjectInfo = new CoveredObjectInfo(sqBlock.coveredObjectInfo);
        tileColor = sqBlock.tileColor;
    }
}

/// <summary>The root record of a level file.</summary>
[Serializable]
public class LevelInfo
{
    public int levelNumber;
    public int retriesBeforeEasyDiff;
    public int maxCols;
    public int maxRows;
    public LIMIT limitType;
    public int limit;
    public List<TileColor>? colorsAllowed;
    public float[]? probabilities;
    public SquareBlocks[][]? gameBoard;
    /// <summary>
    /// The four named boards stay out of the document because they hold the same arrays that
    /// gameBoard already stores.
    /// </summary>
    [JsonIgnore] public SquareBlocks[]? normalDifficultyBoard;
    [JsonIgnore] public SquareBlocks[]? easyDifficultyBoard;
    [JsonIgnore] public SquareBlocks[]? veryEasyDifficultyBoard;
    [JsonIgnore] public SquareBlocks[]? superEasyDifficultyBoard;
    public List<Barrier>? barriers;
    public List<CoveredObjectInfo>? coveredObjects;
    public List<WinningCondition>? winningConditions;
    public bool[]? colHasExit;
    public int maxSimultaneousDrop;
    public bool[]? colIsEntry;
    public string? tutorialAssetPath;
    public string? tutorialAssetName;
    public AnnouncedDifficulty levelDifficulty;

    /// <summary>
    /// Points the named boards at the first four variants, in the order normal, easy, very easy,
    /// super easy. The arrays are shared, not copied, so a cell edited through one is edited in
    /// both. With fewer than four variants nothing is assigned, and variants after the fourth are
    /// ignored.
    /// </summary>
    public void OnBeforeSerialize()
    {
        if (gameBoard == null || gameBoard.Length < 4) return;
        normalDifficultyBoard = gameBoard[0];
        easyDifficultyBoard = gameBoard[1];
        veryEasyDifficultyBoard = gameBoard[2];
        superEasyDifficultyBoard = gameBoard[3];
    }

    /// <summary>
    /// Rebuilds gameBoard from the named boards, replacing whatever it held, so those boards must
    /// be filled first. A null board becomes an empty array: with only the normal board set, the
    /// result is that board followed by three of length zero.
    /// </summary>
    public void OnAfterDeserialize()
    {
        gameBoard = new[] { normalDifficultyBoard ?? Array.Empty<SquareBlocks>(), easyDifficultyBoard ?? Array.Empty<SquareBlocks>(),
            veryEasyDifficultyBoard ?? Array.Empty<SquareBlocks>(), superEasyDifficultyBoard ?? Array.Empty<SquareBlocks>() };
    }
}

/// <summary>Per-column refill state built at load.</summary>
public class ColInfo
{
    public int[] firstRow = Array.Empty<int>();
    public bool[] colIsEntry = Array.Empty<bool>();
    public TileColor[] lastColor = Array.Empty<TileColor>();
    public TileColor[] prevLastColor = Array.Empty<TileColor>();
    public float[] timeSinceLastGeneration = Array.Empty<float>();

    public ColInfo() { }

    /// <summary>
    /// Each array gets one slot per column, so 9 columns use indexes 0 to 8. Slots start at zero or
    /// false, and the colours at the enum's zero value, which need not be NONE.
    /// </summary>
    public ColInfo(int cols)
    {
        firstRow = new int[cols];
        colIsEntry = new bool[cols];
        lastColor = new TileColor[cols];
        prevLastColor = new TileColor[cols];
        timeSinceLastGeneration = new float[cols];
    }
}

/// <summary>One authored tunable integer.</summary>
[Serializable]
public class IntegerValue
{
    /// <summary>
    /// Being a class, one instance can be held in several places, and a change to it shows in all
    /// of them.
    /// </summary>
    public int myInt;
    public IntegerValue() { }
    public IntegerValue(int value) { myInt = value; }
}

/// <summary>An authored colour table: percentages for the goal colours when a level is eased.</summary>
[Serializable]
public class DynDiffColors
{
    public List<float> probs0ColorsGoal = new();
    public List<float> probs1ColorGoal = new();
    public List<float> probs2ColorsGoal = new();

    public DynDiffColors() { }
    /// <summary>
    /// The lists are copies, so later changes to the arrays do not reach them; a null array throws.
    /// </summary>
    public DynDiffColors(float[] none, float[] one, float[] two)
    {
        probs0ColorsGoal = new List<float>(none);
        probs1ColorGoal = new List<float>(one);
        probs2ColorsGoal = new List<float>(two);
    }
}
