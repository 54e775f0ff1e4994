using System.Diagnostics;

namespace Merrowby.Tests.Desktop;

/// <summary>Two game processes on one data folder: the second one leaves, and touches nothing there.</summary>
[Collection("Windows")]
public class OneGamePerFolderTests
{
    static string Log(string dir) => Path.Combine(dir, "Logs", "merrowby.log");

    static string ReadShared(string path)
    {
        if (!File.Exists(path)) return "";
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(f).ReadToEnd();
    }

    static int Count(string text, string part) => text.Split('\n').Count(l => l.Contains(part, StringComparison.Ordinal));

    // Every file and folder with its length and time of writing.
    static List<string> Snapshot(string dir) =>
        Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories)
            .Select(p => $"{Path.GetRelativePath(dir, p)} {(File.Exists(p) ? new FileInfo(p).Length : -1)} {File.GetLastWriteTimeUtc(p).Ticks}")
            .Order(StringComparer.Ordinal).ToList();

    /// <summary>Starts a game that runs until stopped and waits for its title screen (the log may hold earlier runs').</summary>
    static Process StartHolder(string dir)
    {
        const string ready = "Title screen ready";
        int seen = Count(ReadShared(Log(dir)), ready);
        var p = ExecutableTests.StartGame($"--headless --data-dir \"{dir}\"");
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        ScriptedWindow.Until(() => Count(ReadShared(Log(dir)), ready) > seen || p.HasExited, TimeSpan.FromSeconds(90));
        Assert.True(!p.HasExited && Count(ReadShared(Log(dir)), ready) > seen, "the game never got going\n" + ReadShared(Log(dir)));
        return p;
    }

    [SkippableFact]
    public void A_second_game_on_a_held_folder_exits_with_one_line_and_writes_nothing_and_a_killed_holder_holds_nothing()
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "POSIX signals only");
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using (var first = StartHolder(dir))
            {
                try
                {
                    var before = Snapshot(dir);
                    var (code, output) = ExecutableTests.RunGame($"--headless --frames 30 --data-dir \"{dir}\"");
                    Assert.True(code == 2, output);
                    Assert.Equal("Merrowby is already running with this data folder",
                        Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)));
                    Assert.Equal(1, Count(ReadShared(Log(dir)), "starting; data folder"));
                    // The first game stands on its title screen, writing nothing of its own meanwhile.
                    Assert.Equal(before, Snapshot(dir));

                    // The first game's quit lets the folder go.
                    using (var term = Process.Start("kill", $"-TERM {first.Id}")) term.WaitForExit();
                    Assert.True(first.WaitForExit(30_000), "the first game did not stop");
                    Assert.Equal(0, first.ExitCode);
                }
                finally { if (!first.HasExited) first.Kill(true); }
            }
            var (next, nextOutput) = ExecutableTests.RunGame($"--headless --frames 30 --data-dir \"{dir}\"");
            Assert.True(next == 0, nextOutput);

            // A holder killed outright leaves its lock file behind, and it holds nothing.
            using (var killed = StartHolder(dir))
            {
                killed.Kill(true);
                killed.WaitForExit();
            }
            Assert.True(File.Exists(Path.Combine(dir, Merrowby.Platform.Storage.DataFolderLock.FileName)));
            var (after, afterOutput) = ExecutableTests.RunGame($"--headless --frames 30 --data-dir \"{dir}\"");
            Assert.True(after == 0, afterOutput);
            Assert.Equal(4, Count(ReadShared(Log(dir)), "starting; data folder"));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
