using System.Runtime.InteropServices;

namespace Merrowby.Platform.RaylibBackend;

/// <summary>
/// Points the process's standard error at /dev/null for a moment. The system sound libraries that raylib probes
/// print dozens of lines there of their own accord when no device exists; the game says it once in its own words.
/// </summary>
internal static partial class QuietStderr
{
    private const int StderrFd = 2;
    private const int OWronly = 1;

    /// <summary>Runs <paramref name="work"/> with standard error silenced (on Linux and macOS; elsewhere as is).</summary>
    public static void Run(Action work)
    {
        int saved = -1;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            try
            {
                Console.Error.Flush();
                int devNull = open("/dev/null", OWronly);
                if (devNull >= 0)
                {
                    saved = dup(StderrFd);
                    if (saved >= 0 && dup2(devNull, StderrFd) < 0) { close(saved); saved = -1; }
                    close(devNull);
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { saved = -1; }
        }
        try { work(); }
        finally
        {
            if (saved >= 0)
            {
                dup2(saved, StderrFd);
                close(saved);
            }
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc")]
    private static partial int dup(int fd);

    [LibraryImport("libc")]
    private static partial int dup2(int fd, int fd2);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
