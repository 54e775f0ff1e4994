using System.Diagnostics;

namespace Merrowby.Bench;

/// <summary>Per-frame CPU time and bytes allocated over a run: mean, 99th percentile and worst frame side by side,
/// because a stall hides behind an average.</summary>
public sealed class FrameStats
{
    private readonly List<double> micros = new();
    private long totalBytes;
    private long worstBytes;
    private readonly Stopwatch sw = new();

    public int Frames => micros.Count;
    public IReadOnlyList<double> FrameMicros => micros;

    /// <summary>Times one frame (with whatever input causes it) and counts what it allocated.</summary>
    public void Time(Action frame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        frame();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        micros.Add(sw.Elapsed.TotalMicroseconds);
        totalBytes += bytes;
        worstBytes = Math.Max(worstBytes, bytes);
    }

    /// <summary>A frame timed outside (the window's own loop): its length only.</summary>
    public void Add(double frameMicros) => micros.Add(frameMicros);

    public double Mean => micros.Count == 0 ? 0 : micros.Average();
    public double Worst => micros.Count == 0 ? 0 : micros.Max();
    public double P99
    {
        get
        {
            if (micros.Count == 0) return 0;
            var sorted = micros.ToArray();
            Array.Sort(sorted);
            return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        }
    }
    public double BytesPerFrame => micros.Count == 0 ? 0 : totalBytes / (double)micros.Count;
    public long WorstBytes => worstBytes;
    public int FramesOver(double ms) => micros.Count(u => u > ms * 1000);

    public string Times() => $"mean {Mean / 1000:0.000} ms, p99 {P99 / 1000:0.000} ms, worst {Worst / 1000:0.000} ms over {Frames} frames";

    public override string ToString() =>
        $"{Times()}; {BytesPerFrame:0.#} bytes per frame on average, worst frame {WorstBytes} bytes";

    /// <summary>Runs <paramref name="frame"/> for at least <paramref name="seconds"/> of wall time, so the code
    /// measured afterwards is the optimised one and not the first-pass code.</summary>
    public static int WarmUp(double seconds, Action frame)
    {
        var clock = Stopwatch.StartNew();
        int n = 0;
        while (clock.Elapsed.TotalSeconds < seconds) { frame(); n++; }
        return n;
    }
}
