using System.Diagnostics;
using Merrowby.Level;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.RaylibBackend;
using Merrowby.Platform.Storage;

namespace Merrowby.Bench;

/// <summary>The move finder and the hint on the 12x9 starter level: a full search with the hint stored, the yes/no
/// check, a level frame with the hint glowing and with it idle, and one bee target and one progress estimate.</summary>
public static class HintBench
{
    private const double WarmSeconds = 3;

    private readonly struct Stats
    {
        public readonly double mean, p99, worst;
        public Stats(List<double> us)
        {
            us.Sort();
            mean = us.Average();
            p99 = us[Math.Min(us.Count - 1, (int)Math.Ceiling(us.Count * 0.99) - 1)];
            worst = us[^1];
        }
        public override string ToString() => $"mean {mean:0.00} us, p99 {p99:0.00} us, worst {worst:0.00} us";
    }

    private static Stats Time(Action a, int runs)
    {
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < WarmSeconds) a();
        var us = new List<double>(runs);
        for (int i = 0; i < runs; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            a();
            us.Add((Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency);
        }
        return new Stats(us);
    }

    private static (Stats stats, double bytes) Frames(HeadlessHost host, int frames)
    {
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < WarmSeconds) host.Step();
        var us = new List<double>(frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            us.Add((Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency);
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return (new Stats(us), bytes / (double)frames);
    }

    public static int RunQuick()
    {
        var host = LevelFrameBench.Start(12);
        var lm = LevelManager.Instance ?? throw new InvalidOperationException("the level scene did not load");
        var ai = AI.Instance ?? throw new InvalidOperationException("the level scene has no move finder");
        if (lm.maxCols * lm.maxRows < 100) throw new InvalidOperationException($"level 12 is {lm.maxCols}x{lm.maxRows}, not the 12x9 board measured");
        if (!ai.CheckPossibleCombines()) throw new InvalidOperationException("level 12 started without a move");
        Console.WriteLine($"board {lm.maxCols}x{lm.maxRows}, {lm.colorsAllowed.Count} colours");

        Console.WriteLine($"full search, hint stored:  {Time(() => ai.CheckPossibleCombines(), 20000)}");
        Console.WriteLine($"yes/no check (reshuffle):  {Time(() => MoveFinder.HasSwap(lm), 20000)}");
        var bee = lm.GetSquare(lm.maxCols / 2, lm.maxRows / 2, false)!;
        Console.WriteLine($"bee target:                {Time(() => ai.GetBeeTarget(bee, lm.beesTarget), 5000)}");
        Console.WriteLine($"progress estimate:         {Time(() => lm.GetProgressInLevel(), 5000)} ({lm.GetProgressInLevel():0.0} %)");

        // Let the board idle until the controller shows its hint, then measure frames while it glows.
        // The benchmark's own searches stand in for the controller's: a new board version makes it search and hint again.
        lm.EnableTips();
        lm.boardVersion++;
        host.StepUntil(() => ai.IsShowingTip, 60 * 10);
        if (!ai.IsShowingTip) throw new InvalidOperationException("the hint never showed");
        var (glowing, gb) = Frames(host, 3000);
        Console.WriteLine($"level frame, hint glowing: {glowing}, {gb:0.##} bytes per frame");
        ai.StopShowTip();
        var (idle, ib) = Frames(host, 3000);
        Console.WriteLine($"level frame, hint idle:    {idle}, {ib:0.##} bytes per frame");
        return 0;
    }

    /// <summary>The window on level 12 with its board reshuffled at a frame, and a picture taken a few frames later:
    /// a look at the no-more-moves ribbon (run under xvfb-run without a display).</summary>
    public static int RibbonShot(string png, int after = 24)
    {
        string content = BenchContent.UseTestLevel(12);
        Localization.Use(LocalizationService.LoadFromFolder(Path.Combine(content, "texts")));
        var engine = BenchContent.TestLevelEngine(seed: 3);
        int seen = 0, shuffledAt = -1;
        var options = new RaylibHostOptions
        {
            FrameLimit = 100_000,
            ScreenshotPath = png,
            FontPath = Path.Combine(content, "fonts", "Comfortaa-Bold.ttf"),
            Glyphs = Localization.AllGlyphs(),
            AfterFrame = () =>
            {
                seen++;
                if (shuffledAt < 0 && LevelManager.Instance is { gameState: GameState.Playing } lm && lm.IsBoardQuiet() && seen > 200)
                {
                    lm.StartReshuffle();
                    shuffledAt = seen;
                }
                if (shuffledAt > 0 && seen >= shuffledAt + after) Application.Quit();
            },
        };
        return RaylibHost.Run(engine, options);
    }
}
