using System.Diagnostics;

namespace Merrowby.Bench;

/// <summary>Per-frame wall time, the main thread's CPU time and bytes allocated over a run: mean, 99th percentile and
/// worst frame side by side, because a stall hides behind an average and a busy machine hides behind wall time.</summary>
public sealed class FrameStats
{
    private readonly List<double> micros = new();
    private readonly List<double> cpuMicros = new();
    private long totalBytes;
    private long worstBytes;
    private readonly Stopwatch sw = new();

    public int Frames => micros.Count;
    public IReadOnlyList<double> FrameMicros => micros;

    /// <summary>Times one frame (with whatever input causes it) and counts what it allocated.</summary>
    public void Time(Action frame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        double cpuBefore = ThreadCpu.Micros();
        sw.Restart();
        frame();
        sw.Stop();
        double cpu = ThreadCpu.Micros() - cpuBefore;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        micros.Add(sw.Elapsed.TotalMicroseconds);
        cpuMicros.Add(cpu);
        totalBytes += bytes;
        worstBytes = Math.Max(worstBytes, bytes);
    }

    /// <summary>A frame timed outside (the window's own loop): its length only.</summary>
    public void Add(double frameMicros) => micros.Add(frameMicros);

    public double Mean => micros.Count == 0 ? 0 : micros.Average();
    public double Worst => micros.Count == 0 ? 0 : micros.Max();
    public double P99 => Percentile99(micros);

    /// <summary>The main thread's CPU time per frame (frames timed outside have none).</summary>
    public IReadOnlyList<double> CpuMicros => cpuMicros;
    public double CpuMean => cpuMicros.Count == 0 ? 0 : cpuMicros.Average();
    public double CpuWorst => cpuMicros.Count == 0 ? 0 : cpuMicros.Max();
    public double CpuP99 => Percentile99(cpuMicros);

    private static double Percentile99(List<double> values)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
    }
    public double BytesPerFrame => micros.Count == 0 ? 0 : totalBytes / (double)micros.Count;
    public long WorstBytes => worstBytes;
    public int FramesOver(double ms) => micros.Count(u => u > ms * 1000);

    public string Times() => $"wall mean {Mean / 1000:0.000} ms, p99 {P99 / 1000:0.000} ms, worst {Worst / 1000:0.000} ms over {Frames} frames" + CpuTimes();

    /// <summary>The CPU side of <see cref="Times"/>; empty for frames timed outside.</summary>
    public string CpuTimes()
    {
        if (cpuMicros.Count == 0) return "";
        if (!ThreadCpu.Available) return "; cpu time not available on this platform";
        return $"; cpu mean {CpuMean / 1000:0.000} ms, p99 {CpuP99 / 1000:0.000} ms, worst {CpuWorst / 1000:0.000} ms";
    }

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
