using System.Runtime.InteropServices;

namespace Merrowby.Bench;

/// <summary>CPU time of the calling thread, so a frame's own work is told apart from time the machine gave to others.</summary>
public static class ThreadCpu
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long sec; public long nsec; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec t);

    private static readonly int threadClock = OperatingSystem.IsMacOS() ? 16 : 3;
    private static bool broken = !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS());

    /// <summary>Whether the figures are real; elsewhere they read 0 and the reports say so.</summary>
    public static bool Available => !broken;

    /// <summary>Microseconds of CPU this thread has used, or 0 where the platform does not say.</summary>
    public static double Micros()
    {
        if (broken) return 0;
        try
        {
            if (ClockGetTime(threadClock, out var t) != 0) { broken = true; return 0; }
            return t.sec * 1e6 + t.nsec / 1e3;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            broken = true;
            return 0;
        }
    }
}
