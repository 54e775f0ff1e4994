using System.Numerics;
using Merrowby.Level;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

namespace Merrowby.Tests.Play;

/// <summary>A starter level running headless in the real level scene, played through the pointer.</summary>
internal sealed class PlayHarness : IDisposable
{
    public readonly HeadlessHost host;
    public readonly List<string> sounds = new();
    private readonly Action<string>? previousSink;

    public LevelManager lm => LevelManager.Instance!;

    /// <summary>The level's tutorial plays only when asked for; otherwise it counts as seen.</summary>
    public PlayHarness(int level, int seed = 1, bool tutorial = false, int width = 1280, int height = 720)
    {
        GameStatics.Reset();
        var prefs = new PreferenceStore();
        prefs.SetInt(ConstantStrings.PlayerPrefs_TestLevel, 1);
        prefs.SetInt(ConstantStrings.PlayerPrefs_TestLevelNumber, level);
        if (!tutorial) prefs.SetInt(ConstantStrings.PlayerPrefs_tutorialEndedInLevel + level, 1);
        Prefs.Use(prefs);
        host = HeadlessHost.Create(seed: seed, width: width, height: height);
        host.Engine.Scenes.Register(2, "Level", LevelSceneBuilder.Build);
        host.Engine.Scenes.Register(1, "Cafe", _ => { });
        host.Engine.Scenes.LoadScene(2);
        previousSink = BoardSound.Sink;
        if (!host.StepUntil(() => LevelManager.Instance is { gameState: GameState.Playing }, 60))
            throw new InvalidOperationException($"level {level} did not start");
        BoardSound.Sink = s => sounds.Add(s);
    }

    public void Dispose()
    {
        BoardSound.Sink = previousSink;
        host.Engine.Scenes.LoadScene(1);
        host.Step(3);
    }

    public Square Cell(int col, int row) => lm.GetSquare(col, row, false)!;

    public Vector2 Screen(int col, int row)
    {
        var world = lm.GameField!.TransformPoint(Cell(col, row).localPosition);
        var s = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Press on one cell, move to its neighbour over two frames, release there.</summary>
    public void Drag(int col, int row, int dc, int dr)
    {
        var from = Screen(col, row);
        var to = Screen(col + dc, row + dr);
        host.PointerPress(from);
        host.Step();
        host.PointerMove(Vector2.Lerp(from, to, 0.5f));
        host.Step();
        host.PointerMove(to);
        host.Step();
        host.PointerRelease(to);
        host.Step();
    }

    public bool Calm() => lm.IsBoardQuiet() && lm.matchesPendingAfterTrigger.Count == 0 && AllFilled() && !AnyMoving();

    public bool AnyMoving()
    {
        foreach (var s in lm.squaresArray) if (s.tile is { } t && (t.isSwitching || t.destroying || t.inPendingMatch)) return true;
        return false;
    }

    public bool AllFilled()
    {
        var fed = Fillable();
        foreach (var s in lm.squaresArray) if (s.exists && s.tile == null && fed.Contains(s)) return false;
        return true;
    }

    /// <summary>Cells new pieces can reach now: fed from outside, or below (straight or diagonally) such a cell
    /// whose piece may fall. The top of a column without entry drains for good, as the level means it to, and a
    /// cell under honey waits for the honey to go.</summary>
    public HashSet<Square> Fillable()
    {
        var set = new HashSet<Square>();
        for (int r = 0; r < lm.maxRows; r++)
            for (int c = 0; c < lm.maxCols; c++)
            {
                var s = Cell(c, r);
                if (!s.exists) continue;
                bool fed = (lm.colInfo.colIsEntry[c] && lm.colInfo.firstRow[c] == r) || lm.GetSquare(c, r - 1, false) is { isGenerator: true };
                bool below = In(c, r - 1) || In(c - 1, r - 1) || In(c + 1, r - 1);
                if (fed || below) set.Add(s);
            }
        return set;

        // Pieces pass through a cell only when what stands there may fall.
        bool In(int c, int r) => lm.GetSquare(c, r, false) is { exists: true } x && set.Contains(x) && (x.tile == null || x.tile.CanFall());
    }

    /// <summary>Steps until the board has stood still for a while; false when it never did.</summary>
    public bool StepUntilCalm(int maxFrames = 900, Action? eachFrame = null)
    {
        int calm = 0;
        for (int i = 0; i < maxFrames; i++)
        {
            host.Step();
            eachFrame?.Invoke();
            calm = Calm() ? calm + 1 : 0;
            if (calm >= 20) return true;
        }
        return false;
    }

    /// <summary>A swap of two free normal pieces that makes a line of three, or none.</summary>
    public (int col, int row, int dc, int dr)? FindSwap(Func<TileColor, bool>? prefer = null)
    {
        (int, int, int, int)? any = null;
        for (int r = 0; r < lm.maxRows; r++)
            for (int c = 0; c < lm.maxCols; c++)
                foreach (var (dc, dr) in new[] { (1, 0), (0, 1) })
                {
                    var a = lm.GetSquare(c, r, false);
                    var b = lm.GetSquare(c + dc, r + dr, false);
                    if (!Free(a) || !Free(b) || !lm.CanSwap(a, b)) continue;
                    var ta = a!.tile!; var tb = b!.tile!;
                    if (ta.color == tb.color) continue;
                    bool makes = LineAt(b!, ta.color, a!) || LineAt(a!, tb.color, b!);
                    if (!makes) continue;
                    if (prefer == null || prefer(ta.color) && LineAt(b!, ta.color, a!) || prefer(tb.color) && LineAt(a!, tb.color, b!)) return (c, r, dc, dr);
                    any ??= (c, r, dc, dr);
                }
        return any;
    }

    /// <summary>Every swap of two free normal pieces that makes a line of three, with the cells of its lines.</summary>
    public List<(int col, int row, int dc, int dr, List<Square> line)> Swaps()
    {
        var all = new List<(int, int, int, int, List<Square>)>();
        for (int r = 0; r < lm.maxRows; r++)
            for (int c = 0; c < lm.maxCols; c++)
                foreach (var (dc, dr) in new[] { (1, 0), (0, 1) })
                {
                    var a = lm.GetSquare(c, r, false);
                    var b = lm.GetSquare(c + dc, r + dr, false);
                    if (!Free(a) || !Free(b) || !lm.CanSwap(a, b) || a!.tile!.color == b!.tile!.color) continue;
                    var line = new List<Square>();
                    LineCells(b, a.tile.color, a, line);
                    LineCells(a, b.tile.color, b, line);
                    if (line.Count > 0) all.Add((c, r, dc, dr, line));
                }
        return all;
    }

    /// <summary>Adds the cells of the lines a piece of the colour makes when placed on the cell.</summary>
    private void LineCells(Square at, TileColor colour, Square vacated, List<Square> into)
    {
        foreach (var (dc, dr) in new[] { (1, 0), (0, 1) })
        {
            var run = new List<Square> { at };
            foreach (int sign in new[] { 1, -1 })
                for (int k = 1; k < 9; k++)
                {
                    var s = lm.GetSquare(at.col + sign * dc * k, at.row + sign * dr * k, false);
                    if (s == null || s == vacated || s.tile is not { } t || t.tileType != TileType.NORMAL || t.color != colour || !t.CanMatch()) break;
                    run.Add(s);
                }
            if (run.Count >= 3) into.AddRange(run);
        }
    }

    private static bool Free(Square? s) => s != null && s.exists && s.allowsTile && s.tile is { } t && t.tileType == TileType.NORMAL
        && t.blockers.Count == 0 && Tile.IsReadyForSwitching(t) && !s.dragBlocked && s.directionAllowed == MatchDirectionAllowed.All;

    /// <summary>Whether a piece of the colour placed on the cell (the other cell vacated) makes a line of three.</summary>
    private bool LineAt(Square at, TileColor colour, Square vacated)
    {
        int Run(int dc, int dr)
        {
            int n = 0;
            for (int k = 1; k < 3; k++)
            {
                var s = lm.GetSquare(at.col + dc * k, at.row + dr * k, false);
                if (s == null || s == vacated || s.tile is not { } t || t.tileType != TileType.NORMAL || t.color != colour || !t.CanMatch()) break;
                n++;
            }
            return n;
        }
        return Run(1, 0) + Run(-1, 0) >= 2 || Run(0, 1) + Run(0, -1) >= 2;
    }

    /// <summary>The board as rows: a colour letter, 'd' a drop, 's' another piece, '.' empty, '#' no cell.</summary>
    public string[] Colors()
    {
        var rows = new string[lm.maxRows];
        for (int r = 0; r < lm.maxRows; r++)
        {
            var chars = new char[lm.maxCols];
            for (int c = 0; c < lm.maxCols; c++)
            {
                var s = Cell(c, r);
                chars[c] = !s.exists ? '#' : s.tile == null ? '.' : s.tile.tileType switch
                {
                    TileType.NORMAL => "ROPBGY"[(int)s.tile.color],
                    TileType.DROP => 'd',
                    _ => 's',
                };
            }
            rows[r] = new string(chars);
        }
        return rows;
    }
}
