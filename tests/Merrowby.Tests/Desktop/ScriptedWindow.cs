using System.Diagnostics;

namespace Merrowby.Tests.Desktop;

/// <summary>Runs the real executable in a virtual screen through a shell script that drives it (xdotool), and gives
/// back what it printed and the screenshot it left, so a window test checks only its own scene.</summary>
static partial class ScriptedWindow
{
    /// <summary>Copies the restored-cafe save into a data folder and gives the folder back.</summary>
    public static string CopyRestoredCafe(string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Cafe", "Fixtures", "RestoredCafe")))
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        return to;
    }

    /// <summary>The colour of one pixel of a 1280x720 picture.</summary>
    public static (int r, int g, int b) Pixel(byte[] rgba, int x, int y)
    {
        int i = (y * 1280 + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    /// <summary>Pixels of a 1280x720 picture in a box around a point that pass a test.</summary>
    public static int CountAround(byte[] rgba, (int x, int y) c, int half, Func<(int r, int g, int b), bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, c.y - half); y < Math.Min(720, c.y + half); y++)
            for (int x = Math.Max(0, c.x - half); x < Math.Min(1280, c.x + half); x++)
                if (test(Pixel(rgba, x, y))) n++;
        return n;
    }

    /// <summary>A picture the script left in the data folder, as 1280x720 pixels; fails the test when it is missing.</summary>
    public static byte[] Shot(string dir, string file)
    {
        var path = Path.Combine(dir, file);
        Assert.True(File.Exists(path), $"no picture {file}");
        var (w, h, rgba) = PngReader.Read(path);
        Assert.Equal((1280, 720), (w, h));
        return rgba;
    }

    public static string? Tool(string name) => new[] { "/usr/bin/", "/bin/", "/usr/local/bin/" }.Select(d => d + name).FirstOrDefault(File.Exists);

    /// <summary>Runs <paramref name="script"/> as `sh script DLL DATA PNG extra...` under xvfb-run at 1280x720;
    /// fails the test when the game does not stop, exits with an error, never showed its title or left no picture.</summary>
    public static (string output, int w, int h, byte[] rgba) Run(string xvfb, string dir, string data, string script, string extraArgs = "")
    {
        LeftJustNow(data);
        var logBefore = ReadLog(data);
        if (!extraArgs.Contains("--live-event")) LiveEventsOff(data);
        var scriptPath = Path.Combine(dir, "run.sh");
        File.WriteAllText(scriptPath, script.Replace("\r", ""));
        var png = Path.Combine(dir, "shot.png");
        var dll = Path.Combine(AppContext.BaseDirectory, "Merrowby.Desktop.dll");
        var psi = new ProcessStartInfo(xvfb)
        {
            Arguments = $"-a -s \"-screen 0 1280x720x24\" sh \"{scriptPath}\" \"{dll}\" \"{data}\" \"{png}\" {extraArgs}",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(150_000)) { p.Kill(true); Assert.Fail("the game did not stop\n" + stdout.Result + stderr.Result); }
        // The console carries only warnings and errors: the game's other lines are in its log file.
        var output = stdout.Result + stderr.Result + LogSince(data, logBefore);
        Assert.True(p.ExitCode == 0, output);
        Assert.Contains("Title screen ready", output);
        Assert.True(File.Exists(png), "no screenshot\n" + output);
        var (w, h, rgba) = PngReader.Read(png);
        return (output, w, h, rgba);
    }

    static string LogPath(string data) => Path.Combine(data, "Logs", "merrowby.log");

    static byte[] ReadLog(string data)
    {
        if (!File.Exists(LogPath(data))) return Array.Empty<byte>();
        using var f = new FileStream(LogPath(data), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var m = new MemoryStream();
        f.CopyTo(m);
        return m.ToArray();
    }

    /// <summary>What the game's log file got during the run: all of it when a script started a new one.</summary>
    static string LogSince(string data, byte[] before)
    {
        var now = ReadLog(data);
        int head = Math.Min(before.Length, 256);
        bool same = now.Length >= before.Length && now.AsSpan(0, head).SequenceEqual(before.AsSpan(0, head));
        return "\n" + System.Text.Encoding.UTF8.GetString(now, same ? before.Length : 0, now.Length - (same ? before.Length : 0));
    }

    /// <summary>The fixtures were saved long ago by the real clock: they start as if the player left just now, so
    /// the comeback gift does not cover the scene a window test is about.</summary>
    static void LeftJustNow(string data)
    {
        var file = Path.Combine(data, SaveProgress.filePath);
        if (!File.Exists(file)) return;
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        json["dateOfExit"] = DatesManager.GetStringFromDateTime(DateTime.Now);
        File.WriteAllText(file, json.ToJsonString());
    }
}
