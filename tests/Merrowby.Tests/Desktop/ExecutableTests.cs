/*
 * Runs the built desktop program in a process of its own and judges it by its exit code, its
 * printed output and the files it leaves. RunGame does the launching for all the tests, either
 * directly through dotnet or inside a wrapper that supplies a virtual display. Runs that write
 * files get a fresh folder from TempDir.
 */
using System.Diagnostics;

namespace Merrowby.Tests.Desktop;

/// <summary>Starts the real executable, as a player or CI would.</summary>
public class ExecutableTests
{
    private static string DesktopDll => Path.Combine(AppContext.BaseDirectory, "Merrowby.Desktop.dll");

    /// <summary>
    /// Returns the exit code with standard output followed by standard error. A run past the time
    /// limit is killed and reported as -1, so it fails the checks for zero.
    /// </summary>
    internal static (int code, string output) RunGame(string args, string? wrapper = null, int timeoutMs = 120_000)
    {
        var psi = new ProcessStartInfo(wrapper ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // With xvfb-run, -a picks a free display number and -s passes the screen size and depth to
        // the server.
        var argv = wrapper == null ? $"\"{DesktopDll}\" {args}" : $"-a -s \"-screen 0 1280x720x24\" dotnet \"{DesktopDll}\" {args}";
        psi.Arguments = argv;
        // Asks Mesa for software rendering, so no graphics card is needed.
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs; otherwise a full pipe could block it and
        // the wait would time out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            // Kills the whole process tree, since under the wrapper the game is a child process.
            p.Kill(true);
            return (-1, "timed out\n" + stdout.Result + stderr.Result);
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    private static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "merrowby-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    [Theory]
    [InlineData("--bogus", "unknown switch")]
    [InlineData("--frames", "--frames needs")]
    [InlineData("--frames -3", "--frames needs")]
    [InlineData("--headless --screenshot a.png", "needs the window")]
    public void Bad_switches_fail_with_a_message(string args, string expected)
    {
        var (code, output) = RunGame(args);
        Assert.NotEqual(0, code);
        Assert.Contains(expected, output);
    }

    [Fact]
    public void Help_and_version_print_and_exit_zero()
    {
        var (code, output) = RunGame("--help");
        Assert.Equal(0, code);
        Assert.Contains("--data-dir", output);
        (code, output) = RunGame("--version");
        Assert.Equal(0, code);
        Assert.Contains("Merrowby", output);
    }

    [Fact]
    public void Headless_run_stops_after_the_frames_and_writes_its_log()
    {
        var dir = TempDir();
        var (code, output) = RunGame($"--headless --frames 60 --seed 7 --data-dir \"{dir}\"");
        Assert.True(code == 0, output);
        Assert.True(File.Exists(Path.Combine(dir, "Logs", "merrowby.log")), output);
    }

    [SkippableFact]
    public void Window_opens_under_xvfb_and_the_screenshot_is_not_blank()
    {
        var xvfb = new[] { "/usr/bin/xvfb-run", "/bin/xvfb-run" }.FirstOrDefault(File.Exists);
        // .ci/run installs xvfb; a developer machine without it skips this check.
        Skip.If(xvfb == null, "xvfb-run is not installed: window smoke test skipped");
        var dir = TempDir();
        var png = Path.Combine(dir, "shot.png");
        var (code, output) = RunGame($"--frames 90 --screenshot \"{png}\" --data-dir \"{dir}\"", xvfb!);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(png), "no screenshot\n" + output);
        var (w, h, rgba) = PngReader.Read(png);
        Assert.True(w >= 640 && h >= 360, $"{w}x{h}");
        // Counts distinct colours, because a blank window would still give a valid image of the
        // right size.
        Assert.True(PngReader.DistinctColours(rgba) > 4, "the screenshot is a single colour\n" + output);
    }
}
