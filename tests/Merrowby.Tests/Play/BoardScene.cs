/*
 * Builds a board from text rows inside a headless run of the level scene and gives tests pointer
 * input, cell lookups and a colour dump. The constructor resets the shared statics, loads the
 * scene, waits for its LevelManager, then hands it a LevelInfo made from the rows and, unless
 * start is false, begins play. Tests drive time through host and read results from lm and sounds.
 * The manager instance and the sound sink are static, so a scene has to be disposed before the
 * next one is built.
 */
using System.Numerics;
using Merrowby.Level;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

namespace Merrowby.Tests.Play;

/// <summary>A small board written as rows of characters, played in the real level scene.
/// R O P B G Y: pieces of that fixed colour; '.': a cell that starts empty; '#': a hole; 'd': a drop;
/// '*' 'x' 'h' 'v' 'e': multicolour, bomb, horizontal, vertical and bee specials; 'c' coffee; 'n' popcorn; 'u' a red umbrella.</summary>
internal sealed class BoardScene : IDisposable
{
    /// <summary>
    /// A letter's index is cast to TileColor when the board is read, and Colors() indexes back with
    /// the enum value, so this order has to match the enum: 'P' is at 2 and becomes (TileColor)2.
    /// </summary>
    private const string Colours = "ROPBGY";
    public readonly HeadlessHost host;
    public readonly List<string> sounds = new();
    private readonly Action<string>? previousSink;
    public LevelManager lm { get; private set; } = null!;

    public BoardScene(string[] rows, int moves = 20, List<WinningCondition>? goals = null, bool[]? entries = null,
        bool[]? exits = null, TileColor[]? colours = null, int seed = 1, bool start = true)
    {
        GameStatics.Reset();
        Prefs.Use(new PreferenceStore());
        host = HeadlessHost.Create(seed: seed);
        host.Engine.Scenes.Register(2, "Level", LevelSceneBuilder.Build);
        host.Engine.Scenes.Register(1, "Cafe", _ => { });
        host.Engine.Scenes.LoadScene(2);
        // The wait below ends only when a manager other than this one appears, so an instance
        // still held from before is not mistaken for the new level's.
        var previous = LevelManager.Instance;
        host.StepUntil(() => LevelManager.Instance != null && LevelManager.Instance != previous, 30);
        host.Step();
        lm = LevelManager.Instance!;
        previousSink = BoardSound.Sink;
        BoardSound.Sink = s => sounds.Add(s);

        // The first row sets the width: a shorter row further down throws an index error, and
        // extra characters in a longer one are ignored.
        int rowsN = rows.Length, cols = rows[0].Length;
        var cells = new SquareBlocks[cols * rowsN];
        for (int r = 0; r < rowsN; r++)
            for (int c = 0; c < cols; c++)
            {
                char ch = rows[r][c];
                var b = new SquareBlocks { exists = ch != '#' };
                // Any other character gives -1 and goes on to the marks below. Specials take their
                // position in "xhve*" as triggerId, so 'h' gives 1 and '*' gives 4.
                int k = Colours.IndexOf(ch);
                if (k >= 0) b.tileColor = (TileColor)k;
                else if (ch == '.') b.isEmpty = true;
                else if (ch == 'd') b.isDrop = true;
                else if (ch == 'c') b.obstacleId = (int)ObstacleType.COFFEE;
                else if (ch == 'n') b.obstacleId = (int)ObstacleType.POPCORN;
                else if (ch == 'u') { b.obstacleId = (int)ObstacleType.UMBRELLA; b.obstacleVariant = (int)TileColor.RED; }
                else if ("xhve*".IndexOf(ch) is int t and >= 0) b.triggerId = t switch { 0 => 0, 1 => 1, 2 => 2, 3 => 3, _ => 4 };
                // Cells are stored row by row: with 4 columns, column 1 of row 2 lands at 1 + 2 *
                // 4 = 9.
                cells[c + r * cols] = b;
            }
        // Without arguments, each column feeds new pieces, no column has an exit, and the goal of
        // 999 purple pieces is far beyond what a short test can clear.
        var li = new LevelInfo
        {
            levelNumber = 1, maxCols = cols, maxRows = rowsN, limitType = LIMIT.MOVES, limit = moves,
            colorsAllowed = new List<TileColor>(colours ?? new[] { TileColor.RED, TileColor.ORANGE, TileColor.PURPLE, TileColor.BLUE, TileColor.GREEN, TileColor.YELLOW }),
            gameBoard = new[] { cells, cells, cells, cells },
            barriers = new List<Barrier>(),
            coveredObjects = new List<CoveredObjectInfo>(),
            winningConditions = goals ?? new List<WinningCondition> { new() { goal = GoalType.BREAK, num = 999, pieceType = new TypeInfo { tColor = TileColor.PURPLE } } },
            colIsEntry = entries ?? Enumerable.Repeat(true, cols).ToArray(),
            colHasExit = exits ?? new bool[12],
        };
        lm.ProcessGameDataFromJSON(li);
        lm.InitLevel();
        if (!start) return; // built, but nothing moves until the test says so
        lm.gameState = GameState.Playing;
        host.Step(20); // pieces become ready to drag after a moment at rest
    }

    public void Dispose()
    {
        // The sink goes back first, then the empty scene 1 replaces the level, with a few frames
        // for the change to take effect.
        BoardSound.Sink = previousSink;
        host.Engine.Scenes.LoadScene(1);
        host.Step(3);
    }

    /// <summary>
    /// Throws when there is no such square, but returns null for an empty cell despite the non-null
    /// return type.
    /// </summary>
    public Tile At(int col, int row) => lm.GetSquare(col, row, false)!.tile!;

    public Vector2 Screen(int col, int row)
    {
        var world = lm.GameField!.TransformPoint(lm.GetSquare(col, row, false)!.localPosition);
        var s = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Press on a cell and move the pointer by a fraction of a cell towards a neighbour, over two frames.</summary>
    public void Drag(int col, int row, int dc, int dr, float cells = 1f, bool release = true)
    {
        var from = Screen(col, row);
        // The neighbour has to be a real square because its screen position gives direction and
        // distance. With release false the pointer stays down, so a test can watch the very next
        // frames.
        var to = from + (Screen(col + dc, row + dr) - from) * cells;
        host.PointerPress(from);
        host.Step();
        host.PointerMove(Vector2.Lerp(from, to, 0.5f));
        host.Step();
        host.PointerMove(to);
        host.Step();
        if (!release) return;
        host.PointerRelease(to);
        host.Step();
    }

    public string[] Colors()
    {
        var rows = new string[lm.maxRows];
        for (int r = 0; r < lm.maxRows; r++)
        {
            var chars = new char[lm.maxCols];
            for (int c = 0; c < lm.maxCols; c++)
            {
                var s = lm.GetSquare(c, r, false)!;
                // Holes are tested before empty cells, since both may lack a piece; specials,
                // drops and obstacles alike come out as 's'.
                chars[c] = !s.exists ? '#' : s.tile == null ? '.' : s.tile.tileType == TileType.NORMAL ? Colours[(int)s.tile.color] : 's';
            }
            rows[r] = new string(chars);
        }
        return rows;
    }
}
