using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Merrowby.Level;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

namespace Merrowby.Bench;

/// <summary>The heaviest special-piece frames on the 12x9 starter level, headless: two multicolours swapped
/// together (every piece on the board hit), and a bomb swapped onto a line (two waves of line clears).
/// Each run plays the effect until the board is calm; <see cref="WorstFrames"/> gives the worst frame's CPU
/// time and the bytes allocated per frame.</summary>
[MemoryDiagnoser]
public class SpecialsBench
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup() => host = StartLevel();

    [Benchmark]
    public int MulticolorPairOnFullBoard() => Play(host, TriggerType.MULTICOLOR, TriggerType.MULTICOLOR, out _, out _);

    [Benchmark]
    public int BombOntoLine() => Play(host, TriggerType.BOMB, TriggerType.VERTICAL, out _, out _);

    public static IReadOnlyList<(string effect, double worstFrameMs, double bytesPerFrame, int frames)> WorstFrames()
    {
        var h = StartLevel();
        var rows = new List<(string, double, double, int)>();
        foreach (var (a, b) in new[] { (TriggerType.MULTICOLOR, TriggerType.MULTICOLOR), (TriggerType.BOMB, TriggerType.VERTICAL) })
        {
            Play(h, a, b, out _, out _); // warm up
            int frames = Play(h, a, b, out double worst, out long bytes);
            rows.Add(($"{a}+{b}", worst, frames == 0 ? 0 : (double)bytes / frames, frames));
        }
        return rows;
    }

    private static HeadlessHost StartLevel()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Merrowby.sln"))) dir = dir.Parent;
        ContentRoot.Path = Path.Combine(dir?.FullName ?? ".", "content");
        var prefs = new PreferenceStore();
        prefs.SetInt(ConstantStrings.PlayerPrefs_TestLevel, 1);
        prefs.SetInt(ConstantStrings.PlayerPrefs_TestLevelNumber, 12);
        Prefs.Use(prefs);
        var h = HeadlessHost.Create(seed: 7);
        h.Engine.Scenes.Register(2, "Level", LevelSceneBuilder.Build);
        h.Engine.Scenes.LoadScene(2);
        if (!h.StepUntil(() => LevelManager.Instance is { gameState: GameState.Playing }, 120))
            throw new InvalidOperationException("the 12x9 level did not start");
        h.StepUntil(() => LevelManager.Instance!.IsBoardQuiet(), 600);
        return h;
    }

    /// <summary>Puts the two specials side by side in the middle, swaps them and plays until calm.</summary>
    private static int Play(HeadlessHost h, TriggerType a, TriggerType b, out double worstMs, out long bytes)
    {
        var lm = LevelManager.Instance!;
        h.StepUntil(() => lm.IsBoardQuiet() && lm.activeMulticolorsInfo.Count == 0, 1200);
        Square o = lm.GetSquare(5, 4)!, d = lm.GetSquare(6, 4)!;
        var t = Replace(lm, o, a);
        var s = Replace(lm, d, b);
        d.tile = t;
        o.tile = s;
        lm.remainingMovs = Math.Max(lm.remainingMovs, 50);
        lm.SwapWithSpecial(t, s, o, d);
        worstMs = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int frames = 0;
        var sw = new Stopwatch();
        while (frames < 1200)
        {
            sw.Restart();
            h.Step();
            sw.Stop();
            worstMs = Math.Max(worstMs, sw.Elapsed.TotalMilliseconds);
            frames++;
            if (lm.IsBoardQuiet() && lm.activeMulticolorsInfo.Count == 0 && lm.numBeesFlying <= 0 && frames > 30) break;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return frames;
    }

    private static Tile Replace(LevelManager lm, Square cell, TriggerType kind)
    {
        if (cell.tile is { } old) { cell.tile = null; lm.Recycle(old); }
        return cell.GenTile(false, TileType.TRIGGER, kind, false);
    }
}
