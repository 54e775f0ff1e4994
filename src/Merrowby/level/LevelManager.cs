using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Tweens;

/// <summary>The level scene's controller: the board, the level's data and its state.
/// Board construction, queries, loading and difficulty live in the other parts of this class.</summary>
public partial class LevelManager : Component
{
    public const int maxColsPossible = 12;
    public const int maxRowsPossible = 9;
    public const float arrivedLimit = 0.2f;
    public const float timeToJoinIntoTrigger = 0.15f;
    public const float timeToCheckMatchAfterBrokenBlocker = 0.4f;
    public const int numDifficultyPatterns = 4;
    public const int numOptionsPerPattern = 6;
    public const float SureToExitPanelThreshold = 90f;
    public const int sortingOrderBoardPiece = 2;

    /// <summary>The running level's controller; none outside the level scene.</summary>
    static readonly EngineSlot<LevelManager?> InstanceSlot = new();
    public static LevelManager? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    // ---- board geometry ----------------------------------------------------------------------
    public float squareWidth = 1f;
    public float squareHeight = 1f;
    public int maxRows;
    public int maxCols;
    public Vector2 firstSquarePosition;
    public Square[] squaresArray = Array.Empty<Square>();
    public Vector2 newSquareOffset;
    /// <summary>The board's parent in the scene; none when the board is built as a model only.</summary>
    public Transform? GameField;
    public Vector3 originalGamefieldPosition;
    public Vector3 gameFieldScaleFactor = Vector3.One;

    // ---- level data --------------------------------------------------------------------------
    public AnnouncedDifficulty levelDifficulty;
    public int retriesBeforeEasyDiff;
    public LIMIT limitType;
    public int numMovs;
    private int _remainingMovs;
    public int levelNumber = 1;
    public List<TileColor> colorsAllowed = new();
    public float[] probabilities = Array.Empty<float>();
    public DifficultyLevel difficulty;
    public DynDiffColors? dynDiffSO;
    public SquareBlocks[] gameBoard = Array.Empty<SquareBlocks>();
    public SquareBlocks[][] originalGameBoards = Array.Empty<SquareBlocks[]>();
    public bool[]? colHasExit;
    public ColInfo colInfo = new();
    public List<Barrier> barriers = new();
    public List<Barrier> originalBarriers = new();
    public List<CoveredObject> coveredObjects = new();
    public object? tutorial;
    public int remainingMovsBeforeParty;
    public TileColor[] tileIdColors = { TileColor.NONE, TileColor.NONE, TileColor.NONE };

    // ---- goals -------------------------------------------------------------------------------
    public List<WinningCondition> originalWinningConditions = new();
    public List<WinningCondition> winningConditions = new();
    public List<WinningCondition> breakWinningConditions = new();
    public List<WinningCondition> revealWinningConditions = new();
    public WinningCondition? dropWinningCondition;
    public WinningCondition? coverWinningCondition;
    public WinningCondition? honeyWinningCondition;
    public WinningCondition? sugarWinningCondition;

    // ---- counters and flags ------------------------------------------------------------------
    public float delayToDetectMatch = 0.2f;
    public int currentDropsOnBoard;
    public int numDropsToCreateNext;
    public int lastColDrop = -1;
    public int lastExitColDrop = -1;
    public int initialTilesCost;
    public int[] numVerticalInCol = Array.Empty<int>();
    public int nMoveDeal;
    public float ropeOffset = 0.06f;
    public bool inTutorial;
    public bool isTestLevel;
    public bool gameIsPaused;

    // ---- helpers and working lists -----------------------------------------------------------
    public ComputePercentageLevelCompleted LevelProgressComputation = new();
    public readonly List<Tile> triggers = new();
    public readonly List<Tile> normalTiles = new();
    public readonly List<Tile> normalTilesColor = new();
    public readonly List<Tile> tiles = new();
    public readonly List<Tile> obstacles = new();
    public readonly List<Tile> modifiedTiles = new();
    public readonly List<int> positions = new();
    public readonly List<int> indices = new();
    public readonly List<int> indices2 = new();
    public readonly List<Square> beesTarget = new();
    public readonly List<List<Tile>> tilesInSquare = new();
    public readonly List<List<Tile>> newCombines = new();
    public HashSet<Tile> countedSquares = new();
    public List<SceneObject>? milkDropArrowSeqs;

    // ---- authored colour tables (content; set from the level's tables) -----------------------
    public DynDiffColors? DynDiff4SO_EASY, DynDiff4SO_VERYEASY, DynDiff4SO_SUPEREASY;
    public DynDiffColors? DynDiff5SO_EASY, DynDiff5SO_VERYEASY, DynDiff5SO_SUPEREASY;
    public DynDiffColors? DynDiff6SO_EASY, DynDiff6SO_VERYEASY, DynDiff6SO_SUPEREASY;
    public IntegerValue daysForVeryEasyDifficulty = new(LevelTunables.DaysForVeryEasyDifficulty);
    public IntegerValue lastFTUELevel = new(LevelTunables.LastFTUELevel);

    /// <summary>Preferences and clock of this controller; the game's own unless a test gives others.</summary>
    internal PreferenceStore? preferences;
    internal TimeProvider? clock;
    internal PreferenceStore Prefs_ => preferences ?? Prefs.Store;
    internal TimeProvider Clock_ => clock ?? Clock.Provider;

    public int remainingMovs
    {
        get => _remainingMovs;
        set { _remainingMovs = value; MovesChanged?.Invoke(value); }
    }

    /// <summary>The moves counter's text listens here.</summary>
    public event Action<int>? MovesChanged;

    public LevelManager() { LevelTunables.ApplyColourTables(this); }

    public override void Awake()
    {
        Instance = this;
        RunningLevel.current = this;
    }

    public override void Start()
    {
        Instance = this;
        tileIdColors = new[] { TileColor.NONE, TileColor.NONE, TileColor.NONE };
        currentDropsOnBoard = numDropsToCreateNext = 0;
        lastColDrop = lastExitColDrop = -1;
        ropeOffset = 0.06f;
        isTestLevel = false;

        // The developer test level builds its board at once, without the goals intro.
        if (Prefs_.GetInt(ConstantStrings.PlayerPrefs_TestLevel, 0) == 1)
        {
            int n = Prefs_.GetInt(ConstantStrings.PlayerPrefs_TestLevelNumber, 1);
            if (LoadLevel(n))
            {
                isTestLevel = true;
                InitLevel();
                gameState = GameState.Playing;
                StartTutorial();
            }
        }
    }

    // The controller lives only as long as the level scene; nothing outside it may keep reaching it.
    public override void OnDestroy()
    {
        // Left while paused (a lost level's panels, a quit from the pause menu): the tween group is the engine's,
        // not this scene's, so a paused group would freeze every flight of the next level.
        if (gameIsPaused)
        {
            gameIsPaused = false;
            TweenManager.Current.PlayGroup(TweenGroup.Level);
        }
        if (Instance == this) Instance = null;
        if (RunningLevel.current == this) RunningLevel.current = null;
    }

    /// <summary>Used by the scene set-up of a replay-free model (tests, tools) and by destruction.</summary>
    internal static void ClearInstance(LevelManager lm) { if (Instance == lm) Instance = null; }
}
