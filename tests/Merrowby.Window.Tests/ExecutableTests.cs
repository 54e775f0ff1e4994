/*
 * Runs the game as a child process and judges it by its exit code, its console output and the
 * files it leaves in a data folder. StartGame builds the command line, and RunGame adds reading,
 * waiting and a time limit on top of it. The signal test calls StartGame directly because it must
 * act while the game is still running. Two tests call the command line parser in-process instead,
 * to see parsed values and error texts. Tests that need a data folder make a fresh one through
 * TempDir, so runs share no saves or logs.
 */
using System.Diagnostics;

namespace Merrowby.Tests.Desktop;

/// <summary>Starts the real executable, as a player or CI would.</summary>
[Collection("Windows")]
public class ExecutableTests
{
    private static string DesktopDll => Path.Combine(AppContext.BaseDirectory, "Merrowby.Desktop.dll");

    /// <summary>
    /// Runs the game to its end and returns its exit code with stdout followed by stderr, so the
    /// two streams are not interleaved in time. A run that outlasts the limit gives code -1 and
    /// whatever it had printed.
    /// </summary>
    internal static (int code, string output) RunGame(string args, string? wrapper = null, int timeoutMs = 120_000)
    {
        using var p = StartGame(args, wrapper);
        // Both reads start before the wait: a child that fills an unread pipe blocks on its next
        // write and would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            // Kills the whole tree, since under a wrapper the game is a child of the started
            // process; a survivor would hold the pipes open and the reads below would not finish.
            p.Kill(true);
            return (-1, "timed out\n" + stdout.Result + stderr.Result);
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    internal static Process StartGame(string args, string? wrapper = null, bool defaultInterrupt = false)
    {
        // A run started in the background inherits Ctrl+C ignored, and the runtime keeps it so: the signal test
        // gives the game the default a terminal would (env replaces itself with the game, so the id stays).
        if (defaultInterrupt) { args = $"--default-signal=INT dotnet \"{DesktopDll}\" {args}"; wrapper = "env"; }
        // Must come after the signal case above, which has already replaced both the wrapper and
        // the arguments.
        var psi = new ProcessStartInfo(wrapper ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // Three shapes: plain "dotnet dll args"; the env form, already complete in args; and
        // otherwise xvfb-run's own switches, where -a picks a free display number and -s sets a
        // 1280x720 screen with 24-bit colour.
        var argv = wrapper == null ? $"\"{DesktopDll}\" {args}" : defaultInterrupt ? args : $"-a -s \"-screen 0 1280x720x24\" dotnet \"{DesktopDll}\" {args}";
        psi.Arguments = argv;
        // Makes Mesa render in software, so a machine without a graphics card can still draw the
        // window.
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        return Process.Start(psi)!;
    }

    /// <summary>
    /// Blank lines are dropped and the rest trimmed, carriage returns included, so the length of
    /// the result is the number of lines with text.
    /// </summary>
    private static string[] Lines(string output) => output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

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

    /// <summary>
    /// Parses in-process. A switch that follows --live-event is not taken as its value:
    /// "--live-event --dev" yields null and an error.
    /// </summary>
    [Fact]
    public void The_live_event_switches_are_read_and_repeatable()
    {
        var c = Merrowby.Desktop.CommandLine.Parse(new[] { "--dev", "--live-event", "Roadmap", "--live-event", "all" }, out var error);
        Assert.Null(error);
        Assert.True(c!.Dev);
        Assert.Equal(new[] { "Roadmap", "all" }, c.LiveEvents);
        Assert.Null(Merrowby.Desktop.CommandLine.Parse(new[] { "--live-event", "--dev" }, out error));
        Assert.Contains("--live-event needs", error);
    }

    [Fact]
    public void The_move_budget_switch_takes_a_positive_count_only()
    {
        Assert.Equal(3, Merrowby.Desktop.CommandLine.Parse(new[] { "--moves-left", "3" }, out var error)!.MovesLeft);
        Assert.Null(error);
        // Three refusals: zero, a word that is not a number, and another switch standing where the
        // count belongs.
        foreach (var bad in new[] { new[] { "--moves-left", "0" }, new[] { "--moves-left", "x" }, new[] { "--moves-left", "--dev" } })
        {
            Assert.Null(Merrowby.Desktop.CommandLine.Parse(bad, out error));
            Assert.Contains("--moves-left needs", error);
        }
    }

    /// <summary>
    /// Supplies the rows for the theory below and creates the real file that some of them point at.
    /// "below" has a regular file as its parent, so no folder can be made there, and the name of
    /// 300 letters passes the limit of 255 quoted in the message.
    /// </summary>
    public static TheoryData<string, string> BadDataFolders()
    {
        var dir = TempDir();
        var file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "x");
        var data = new TheoryData<string, string>
        {
            { "", "needs a folder" },
            { "/dev/null", "not a folder" },
            { file, "not a folder" },
            { Path.Combine(file, "below"), "cannot be created" },
            { Path.Combine(dir, new string('n', 300)), "longer than 255" },
        };
        // Even root cannot add a file there.
        if (OperatingSystem.IsLinux() && Directory.Exists("/proc/self")) data.Add("/proc", "cannot be written");
        return data;
    }

    [Theory]
    [MemberData(nameof(BadDataFolders))]
    public void A_data_folder_that_cannot_hold_the_saves_is_a_usage_error_in_one_line(string folder, string expected)
    {
        var (code, output) = RunGame($"--headless --frames 5 --data-dir \"{folder}\"");
        // Code 2 is the exit code these tests expect for a refused command line. The output is
        // passed as the failure message, so a wrong code shows what the game said.
        Assert.True(code == 2, output);
        var lines = Lines(output);
        Assert.True(lines.Length == 1, output);
        Assert.Contains(expected, lines[0]);
    }

    /// <summary>
    /// The null row stands for a code of 100,000 letters, which the body builds.
    /// </summary>
    [Theory]
    [InlineData("xx")]
    [InlineData("\"\"")]
    [InlineData(null)]
    public void An_unknown_language_is_a_usage_error_that_names_the_languages(string? code)
    {
        var dir = TempDir();
        var (exit, output) = RunGame($"--headless --frames 5 --data-dir \"{dir}\" --language {code ?? new string('q', 100_000)}");
        Assert.True(exit == 2, output[..Math.Min(output.Length, 500)]);
        var lines = Lines(output);
        Assert.Single(lines);
        // With the 100,000-letter code, a line under 300 characters proves that the message
        // shortens what it quotes.
        Assert.True(lines[0].Length < 300, "the refused code is echoed in full");
        if (code != "\"\"") Assert.Contains("en (English)", lines[0]);
        // No Logs folder means that the refusal came before logging began.
        Assert.False(Directory.Exists(Path.Combine(dir, "Logs")), "a refused start wrote its log");
    }

    [Fact]
    public void A_level_that_does_not_exist_is_refused_before_the_game_starts()
    {
        var (code, output) = RunGame($"--headless --frames 5 --data-dir \"{TempDir()}\" --level 100000");
        Assert.True(code == 2, output);
        // Assert.Single returns the sole element, so this checks both that one line was printed
        // and what it says.
        Assert.Contains("no level 100000", Assert.Single(Lines(output)));
    }

    [Fact]
    public void An_unopenable_log_file_is_reported_once_and_the_game_goes_on()
    {
        var dir = TempDir();
        // A regular file already holds the name Logs, so the log folder cannot be created there.
        File.WriteAllText(Path.Combine(dir, "Logs"), "a file where the log folder belongs");
        var (code, output) = RunGame($"--headless --frames 30 --data-dir \"{dir}\"");
        Assert.True(code == 0, output);
        Assert.Single(Lines(output), l => l.Contains("log file", StringComparison.Ordinal) && l.StartsWith("[Warning]", StringComparison.Ordinal));
        Assert.Contains("stopped (0)", output);
        Assert.True(File.Exists(Path.Combine(dir, "prefs.json")), output);
    }

    /// <summary>
    /// Starts the game without a frame limit, signals it twice and checks that it quit once: exit
    /// code 0, one stop line, one line for the signal, and saved preferences.
    /// </summary>
    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_quit_signal_takes_the_normal_quit_path_once(string signal)
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "POSIX signals only");
        var dir = TempDir();
        var log = Path.Combine(dir, "Logs", "merrowby.log");
        var prefs = Path.Combine(dir, "prefs.json");
        using var p = StartGame($"--headless --data-dir \"{dir}\"", defaultInterrupt: true);
        // Drained from the start, as in RunGame, so that console output cannot stall the game
        // while the test waits on the log.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            // Sent once the game runs its frames, then again while it quits.
            ScriptedWindow.Until(() => (File.Exists(log) && ReadShared(log).Contains("Title screen ready")) || p.HasExited, TimeSpan.FromSeconds(60));
            // The wait above also ends when the game exits early, so this tells a running game
            // from a dead one before a signal is sent.
            Assert.True(File.Exists(log) && !p.HasExited, "the game never got going\n" + ReadShared(log));
            // Removed while the game runs, so that finding the file at the end shows it was
            // written after this point.
            if (File.Exists(prefs)) File.Delete(prefs);
            using (var kill = Process.Start("kill", $"-{signal} {p.Id}")) kill.WaitForExit();
            // The exit status of kill is not checked, because the game may already have gone when
            // the second signal is sent.
            using (var kill = Process.Start("kill", $"-{signal} {p.Id}")) kill.WaitForExit();
            Assert.True(p.WaitForExit(60_000), "the game did not stop\n" + ReadShared(log));
        }
        finally { if (!p.HasExited) p.Kill(true); }
        var output = stdout.Result + stderr.Result;
        Assert.True(p.ExitCode == 0, output);
        var text = ReadShared(log);
        Assert.Single(Lines(text), l => l.EndsWith("Merrowby stopped (0)", StringComparison.Ordinal));
        // Two signals were sent, yet one line is expected: the repeat must not start a second
        // quit.
        Assert.Single(Lines(text), l => l.Contains($"SIG{signal} received", StringComparison.Ordinal));
        Assert.True(File.Exists(prefs), "nothing was saved on the way out\n" + text);
    }

    /// <summary>
    /// Reads a log that the game may still hold open for writing, which is why the sharing mode
    /// allows writers. A missing file reads as empty, so polls and failure messages can call this
    /// before the log exists.
    /// </summary>
    private static string ReadShared(string path)
    {
        if (!File.Exists(path)) return "";
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(f).ReadToEnd();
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

    /// <summary>
    /// The frame count ends the run, so no signal is needed; exit code 0 and the log file are the
    /// evidence.
    /// </summary>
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
        // Takes the first of the two paths that exists, or null, which skips the test.
        var xvfb = new[] { "/usr/bin/xvfb-run", "/bin/xvfb-run" }.FirstOrDefault(File.Exists);
        // .ci/run installs xvfb; a developer machine without it skips this check.
        Skip.If(xvfb == null, "xvfb-run is not installed: window smoke test skipped");
        var dir = TempDir();
        var png = Path.Combine(dir, "shot.png");
        var (code, output) = RunGame($"--frames 90 --screenshot \"{png}\" --data-dir \"{dir}\"", xvfb!);
        Assert.True(code == 0, output);
        // With or without a sound card, the sound libraries' own complaints stay off the console.
        Assert.DoesNotContain("ALSA lib", output);
        Assert.DoesNotContain("AUDIO:", output);
        // The console says only what a player needs from it: the version and data folder, the exit, warnings and
        // errors. The log file keeps every line, the graphics library's own ones included.
        Assert.DoesNotContain("FONT:", output);
        // Checks the Info lines alone; warnings and errors may appear on the console without
        // failing here.
        Assert.All(Lines(output).Where(l => l.StartsWith("[Info]", StringComparison.Ordinal)),
            l => Assert.True(l.Contains("starting; data folder", StringComparison.Ordinal) || l.Contains("Merrowby stopped (0)", StringComparison.Ordinal), l));
        Assert.Contains("starting; data folder", output);
        var log = ReadShared(Path.Combine(dir, "Logs", "merrowby.log"));
        foreach (var line in new[] { "starting; data folder", "** In AuthStateChanged **", "** End of AuthStateChanged **", "Title screen ready", "Merrowby stopped (0)" })
            Assert.Contains(line, log);
        Assert.True(File.Exists(png), "no screenshot\n" + output);
        var (w, h, rgba) = PngReader.Read(png);
        // The bounds are half the 1280x720 screen in each direction, so a smaller window passes
        // but a tiny picture does not.
        Assert.True(w >= 640 && h >= 360, $"{w}x{h}");
        // A blank frame holds a single colour; at least five are required.
        Assert.True(PngReader.DistinctColours(rgba) > 4, "the screenshot is a single colour\n" + output);
    }
}
