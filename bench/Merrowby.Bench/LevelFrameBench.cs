using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Merrowby.Level;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.RaylibBackend;
using Merrowby.Platform.Storage;

namespace Merrowby.Bench;

/// <summary>The level scene on the largest starter board (12x9): a frame of steady play with the board at rest,
/// and frames during a cascade kept going by clearing a row of pieces every half second.</summary>
[MemoryDiagnoser]
public class LevelFrameBench
{
    private HeadlessHost host = null!;

    public static HeadlessHost Start(int level = 12)
    {
        foreach (var c in new[] { "content", "../../../../../content", Path.Combine(AppContext.BaseDirectory, "content") })
            if (Directory.Exists(Path.Combine(c, "Assets"))) { ContentRoot.Path = c; break; }
        var prefs = new PreferenceStore();
        prefs.SetInt(ConstantStrings.PlayerPrefs_TestLevel, 1);
        prefs.SetInt(ConstantStrings.PlayerPrefs_TestLevelNumber, level);
        Prefs.Use(prefs);
        var host = HeadlessHost.Create(seed: 3);
        host.Engine.Scenes.Register(2, "Level", LevelSceneBuilder.Build);
        host.Engine.Scenes.LoadScene(2);
        host.StepUntil(() => LevelManager.Instance is { gameState: GameState.Playing }, 120);
        host.StepUntil(() => LevelManager.Instance!.IsBoardQuiet(), 600);
        host.Step(60);
        return host;
    }

    /// <summary>Clears one row (the pieces that may go), so pieces fall and new ones come in: a cascade that never ends.</summary>
    public static void Stir(LevelManager lm, int frame)
    {
        if (frame % 30 != 0) return;
        int row = (frame / 30) % lm.maxRows;
        for (int c = 0; c < lm.maxCols; c++)
            if (lm.GetSquare(c, row, false)?.tile is { tileType: TileType.NORMAL, blockers.Count: 0, falling: false, destroying: false } t)
                t.DestroyItem(false, TriggerType.NONE, false, true);
        lm.remainingMovs = Math.Max(lm.remainingMovs, 5);
    }

    [GlobalSetup]
    public void Setup() => host = Start();

    [Benchmark]
    public void SteadyFrame() => host.Step();

    public static (double us, double bytes) Measure(bool cascade, int frames = 600)
    {
        var host = Start();
        var lm = LevelManager.Instance!;
        int f = 0;
        for (int i = 0; i < 120; i++) { if (cascade) Stir(lm, f++); host.Step(); }
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) { if (cascade) Stir(lm, f++); host.Step(); }
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return (sw.Elapsed.TotalMilliseconds * 1000 / frames, bytes / (double)frames);
    }

    public static int RunQuick()
    {
        var (sus, sb) = Measure(false);
        var (cus, cb) = Measure(true);
        Console.WriteLine($"level 12x9, board at rest: {sus:0.0} us, {sb:0.#} bytes per frame");
        Console.WriteLine($"level 12x9, cascade: {cus:0.0} us, {cb:0.#} bytes per frame");
        return 0;
    }

    /// <summary>The same cascade in the window, frames per second (run under xvfb-run without a display).</summary>
    public static int RunWindow(int frames = 600)
    {
        foreach (var c in new[] { "content", Path.Combine(AppContext.BaseDirectory, "content") })
            if (Directory.Exists(Path.Combine(c, "Assets"))) { ContentRoot.Path = c; break; }
        var prefs = new PreferenceStore();
        prefs.SetInt(ConstantStrings.PlayerPrefs_TestLevel, 1);
        prefs.SetInt(ConstantStrings.PlayerPrefs_TestLevelNumber, 12);
        Prefs.Use(prefs);
        var engine = new Engine(seed: 3);
        engine.MakeCurrent();
        engine.Scenes.Register(2, "Level", LevelSceneBuilder.Build);
        engine.Scenes.LoadScene(2);
        const int warmup = 120;
        int seen = 0;
        var sw = new Stopwatch();
        var options = new RaylibHostOptions
        {
            FrameLimit = frames + warmup,
            FontPath = File.Exists("content/fonts/Comfortaa-Bold.ttf") ? "content/fonts/Comfortaa-Bold.ttf" : null,
            VSync = false,
            TargetFps = 0,
            AfterFrame = () =>
            {
                seen++;
                if (LevelManager.Instance is { gameState: GameState.Playing } lm) Stir(lm, seen);
                if (seen == warmup) sw.Start();
            },
        };
        int code = RaylibHost.Run(engine, options);
        sw.Stop();
        if (code != 0) return code;
        double fps = (seen - warmup) / Math.Max(1e-9, sw.Elapsed.TotalSeconds);
        Log.Info($"level 12x9 cascade in the window: {seen - warmup} frames in {sw.Elapsed.TotalSeconds:0.00} s = {fps:0.0} fps (uncapped; 60 is the target)");
        return 0;
    }
}
