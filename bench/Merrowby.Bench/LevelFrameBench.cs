using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Merrowby.Level;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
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
    private int frame;

    /// <summary>The level running headless, or an exception: a benchmark of an empty engine is no figure.</summary>
    public static HeadlessHost Start(int level = 12, bool drawList = false, int seed = 3)
    {
        BenchContent.UseTestLevel(level);
        var host = HeadlessHost.Create(seed: seed);
        if (drawList)
        {
            var world = RenderWorld.Of(host.Engine);
            host.Engine.Render = () => world.Build();
        }
        LevelServices.Fill();
        CoreServices.Fill();
        host.Engine.Scenes.Register(2, "Level", LevelSceneBuilder.Build);
        host.Engine.Scenes.LoadScene(2);
        if (!host.StepUntil(() => LevelManager.Instance is { gameState: GameState.Playing }, 120))
            throw new InvalidOperationException($"level {level} did not start: nothing to measure");
        var lm = LevelManager.Instance!;
        if (lm.maxCols * lm.maxRows == 0 || lm.squaresArray.Length == 0)
            throw new InvalidOperationException($"level {level} has no board: nothing to measure");
        // Goals out of reach, so long runs measure play and not the win screen.
        foreach (var wc in lm.winningConditions) wc.num = 1_000_000;
        if (!host.StepUntil(() => lm.IsBoardQuiet(), 600))
            throw new InvalidOperationException($"level {level} never came to rest");
        host.Step(60);
        return host;
    }

    /// <summary>Fails loudly when the run left play (won, lost, closed): its frames measured something else.</summary>
    public static void StillPlaying(string what)
    {
        if (LevelManager.Instance is not { gameState: GameState.Playing, win: false, lose: false } lm)
            throw new InvalidOperationException($"{what}: the level left play during the run");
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

    [Benchmark]
    public void CascadeFrame()
    {
        Stir(LevelManager.Instance!, frame++);
        host.Step();
    }

    /// <summary>Frames after a warm-up of seconds; in a cascade the row clearing happens inside the timed frame.</summary>
    public static FrameStats Measure(bool cascade, bool drawList, int frames = 600, double warmSeconds = 3)
    {
        var host = Start(drawList: drawList);
        var lm = LevelManager.Instance!;
        int f = 0;
        void Frame() { if (cascade) Stir(lm, f++); host.Step(); }
        FrameStats.WarmUp(warmSeconds, Frame);
        // A long cascade fills the board with specials and thins out; the code is warm now, so measure a fresh board.
        host = Start(drawList: drawList);
        lm = LevelManager.Instance!;
        f = 0;
        // Long enough for the piece pool and the tween store to reach their size for this cascade.
        for (int i = 0; i < 600; i++) Frame();
        var stats = new FrameStats();
        for (int i = 0; i < frames; i++) stats.Time(Frame);
        StillPlaying(cascade ? "cascade" : "rest");
        if (drawList && RenderWorld.Of(host.Engine).List.Count == 0)
            throw new InvalidOperationException("the draw list stayed empty: nothing was drawn");
        return stats;
    }

    public static int RunQuick()
    {
        Console.WriteLine($"level 12x9 at rest:                {Measure(false, false)}");
        Console.WriteLine($"level 12x9 cascade:                {Measure(true, false, 1800)}");
        Console.WriteLine($"level 12x9 at rest with draw list: {Measure(false, true)}");
        Console.WriteLine($"level 12x9 cascade with draw list: {Measure(true, true, 1800)}");
        return 0;
    }

    /// <summary>The cascade and then the heaviest special pairs (a multicolour pair, a bomb pair, a multicolour with a
    /// line clearer) in the window (run under xvfb-run without a display): frame times between presented frames,
    /// mean, 99th percentile and worst. The run ends through the game's own quit (the host stops on it); the pairs play twice: the first pass warms their code, the second is the figure.</summary>
    public static int RunWindow(int frames = 600)
    {
        BenchContent.UseTestLevel(12);
        var engine = BenchContent.TestLevelEngine(seed: 3);
        const double warmSeconds = 3;
        int seen = 0, f = 0, cascadeFrames = 0;
        var cascade = new FrameStats();
        var firstPairs = new FrameStats();
        var pairs = new FrameStats();
        var clock = Stopwatch.StartNew();
        double last = 0, warmUntil = -1;
        var first = new SpecialsBench.PairScript(SpecialsBench.HeaviestPairs);
        var second = new SpecialsBench.PairScript(SpecialsBench.HeaviestPairs);
        bool started = false, done = false;
        string? failure = null;
        var options = new RaylibHostOptions
        {
            FrameLimit = 60 * 60 * 10,
            FontPath = File.Exists(Path.Combine(Prefs_Content(), "fonts/Comfortaa-Bold.ttf")) ? Path.Combine(Prefs_Content(), "fonts/Comfortaa-Bold.ttf") : null,
            VSync = false,
            TargetFps = 0,
            AfterFrame = () =>
            {
                double now = clock.Elapsed.TotalMicroseconds;
                double length = now - last;
                last = now;
                seen++;
                if (done) return;
                if (LevelManager.Instance is not { gameState: GameState.Playing, win: false, lose: false } lm)
                {
                    // A level that leaves play measures the win screen, not the effects: say so and stop.
                    if (started) { failure = "the level left play during the run"; done = true; Application.Quit(); }
                    return;
                }
                if (!started)
                {
                    started = true;
                    foreach (var wc in lm.winningConditions) wc.num = 1_000_000;
                    warmUntil = now + warmSeconds * 1e6;
                }
                try
                {
                    if (now < warmUntil || cascadeFrames < frames)
                    {
                        if (now >= warmUntil) { cascade.Add(length); cascadeFrames++; }
                        Stir(lm, f++);
                        return;
                    }
                    if (first.Running) firstPairs.Add(length);
                    if (first.Step(lm, engine)) return;
                    if (second.Running) pairs.Add(length);
                    if (!second.Step(lm, engine)) { done = true; Application.Quit(); }
                }
                catch (InvalidOperationException e)
                {
                    failure = e.Message;
                    done = true;
                    Application.Quit();
                }
            },
        };
        int code = RaylibHost.Run(engine, options);
        if (code != 0) return code;
        if (!started) throw new InvalidOperationException("the level never started in the window");
        if (failure != null) throw new InvalidOperationException($"window bench: {failure}");
        if (!done) throw new InvalidOperationException("window bench: the pairs never finished within the frame limit");
        Log.Info($"window, level 12x9 cascade: {cascade.Times()} = {Fps(cascade):0} fps ({cascade.FramesOver(16.7)} over 16.7 ms)");
        Log.Info($"window, heaviest pairs, first time in process: {firstPairs.Times()} = {Fps(firstPairs):0} fps ({firstPairs.FramesOver(16.7)} over 16.7 ms)");
        Log.Info($"window, heaviest pairs, warm: {pairs.Times()} = {Fps(pairs):0} fps ({pairs.FramesOver(16.7)} over 16.7 ms)");
        return 0;
    }

    private static double Fps(FrameStats s) => s.Mean > 0 ? 1e6 / s.Mean : 0;

    private static string Prefs_Content() => Merrowby.Platform.Content.ContentRoot.Path;
}
