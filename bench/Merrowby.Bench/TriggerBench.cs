using BenchmarkDotNet.Attributes;
using Merrowby.Level;
using Merrowby.Platform.Host;

namespace Merrowby.Bench;

/// <summary>The heaviest special-piece pairs on the 12x9 starter level, headless: two multicolours (every piece on
/// the board hit), two bombs, and a multicolour with a line. The swap happens inside the first timed frame and
/// each pair plays until the board is calm. The quick mode reports the first time in the process apart from warm runs.</summary>
[MemoryDiagnoser]
public class SpecialsBench
{
    public static readonly (TriggerType a, TriggerType b)[] HeaviestPairs =
    {
        (TriggerType.MULTICOLOR, TriggerType.MULTICOLOR),
        (TriggerType.BOMB, TriggerType.BOMB),
        (TriggerType.MULTICOLOR, TriggerType.HORIZONTAL),
    };

    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup() => host = LevelFrameBench.Start(seed: 7);

    [Benchmark]
    public int MulticolorPair() => PlayPair(host, TriggerType.MULTICOLOR, TriggerType.MULTICOLOR, null);

    [Benchmark]
    public int BombPair() => PlayPair(host, TriggerType.BOMB, TriggerType.BOMB, null);

    [Benchmark]
    public int MulticolorWithLine() => PlayPair(host, TriggerType.MULTICOLOR, TriggerType.HORIZONTAL, null);

    /// <summary>Plays one pair to the end; every frame from the swap on goes through <paramref name="stats"/> when given.</summary>
    public static int PlayPair(HeadlessHost h, TriggerType a, TriggerType b, FrameStats? stats)
    {
        var lm = LevelManager.Instance!;
        var script = new PairScript(new[] { (a, b) });
        int frames = 0;
        while (true)
        {
            bool more = true;
            void Frame() { more = script.Step(lm, h.Engine); h.Step(); }
            if (stats != null && script.Running) stats.Time(Frame); else Frame();
            if (script.Running) frames++;
            if (!more) return frames;
        }
    }

    public static int RunQuick(double warmSeconds = 3)
    {
        var h = LevelFrameBench.Start(seed: 7);
        var first = new FrameStats();
        foreach (var (a, b) in HeaviestPairs)
        {
            var one = new FrameStats();
            PlayPair(h, a, b, one);
            Console.WriteLine($"{a}+{b}, first time in process: {one}");
            Merge(first, one);
        }
        LevelFrameBench.StillPlaying("special pairs");
        Console.WriteLine($"heaviest pairs, first time in process: {first.Times()} ({first.FramesOver(4)} over 4 ms)");
        FrameStats.WarmUp(warmSeconds, () => { foreach (var (a, b) in HeaviestPairs) PlayPair(h, a, b, null); });
        foreach (var (a, b) in HeaviestPairs)
        {
            var warm = new FrameStats();
            for (int i = 0; i < 5; i++) PlayPair(h, a, b, warm);
            Console.WriteLine($"{a}+{b}, warm: {warm}");
        }
        LevelFrameBench.StillPlaying("special pairs");
        return 0;
    }

    private static void Merge(FrameStats into, FrameStats from)
    {
        foreach (var u in from.FrameMicros) into.Add(u);
    }

    /// <summary>Plays pairs one after the other, one call per frame: wait for calm, place the two specials side by
    /// side in the middle, swap them, and wait until the board is calm again. Fails loudly when a pair does not go off.</summary>
    public sealed class PairScript
    {
        private readonly (TriggerType a, TriggerType b)[] pairs;
        private int next;
        private int framesInPair;
        private int waited;
        private int movesBefore;

        public PairScript((TriggerType a, TriggerType b)[] pairs) { this.pairs = pairs; }

        /// <summary>A pair has been swapped and is playing.</summary>
        public bool Running { get; private set; }

        /// <summary>Call once per frame, before the frame; false once every pair has played.</summary>
        public bool Step(LevelManager lm, Engine engine)
        {
            if (!Running)
            {
                if (next >= pairs.Length) return false;
                if (!Calm(lm))
                {
                    if (++waited > 1800) throw new InvalidOperationException("the board never came to rest before a pair");
                    return true;
                }
                waited = 0;
                var (a, b) = pairs[next++];
                Square o = lm.GetSquare(5, 4)!, d = lm.GetSquare(6, 4)!;
                var t = Replace(lm, o, a);
                var s = Replace(lm, d, b);
                d.tile = t;
                o.tile = s;
                lm.remainingMovs = Math.Max(lm.remainingMovs, 50);
                movesBefore = lm.remainingMovs;
                if (!lm.SwapWithSpecial(t, s, o, d)) throw new InvalidOperationException($"the {a}+{b} swap was refused");
                Running = true;
                framesInPair = 0;
                return true;
            }
            framesInPair++;
            if (framesInPair == 2 && lm.remainingMovs == movesBefore && lm.numMulticolorsActive + lm.numBombsActive + lm.numVHActive == 0)
                throw new InvalidOperationException("a special pair did not go off: nothing to measure");
            if (framesInPair > 30 && Calm(lm)) { Running = false; return next < pairs.Length; }
            if (framesInPair > 3600) throw new InvalidOperationException("a special pair never came to rest");
            return true;
        }

        private static bool Calm(LevelManager lm) =>
            lm.IsBoardQuiet() && lm.activeMulticolorsInfo.Count == 0 && lm.numBeesFlying <= 0 && lm.matchesPendingAfterTrigger.Count == 0;

        private static Tile Replace(LevelManager lm, Square cell, TriggerType kind)
        {
            if (cell.tile is { } old) { cell.tile = null; lm.Recycle(old); }
            return cell.GenTile(false, TileType.TRIGGER, kind, false);
        }
    }
}
