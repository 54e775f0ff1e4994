using System.Diagnostics;

namespace Merrowby.Tests.Desktop;

/// <summary>Runs the real executable in a virtual screen through a shell script that drives it (xdotool), and gives
/// back what it printed and the screenshot it left, so a window test checks only its own scene.</summary>
static class ScriptedWindow
{
    public static string? Tool(string name) => new[] { "/usr/bin/", "/bin/", "/usr/local/bin/" }.Select(d => d + name).FirstOrDefault(File.Exists);

    /// <summary>Runs <paramref name="script"/> as `sh script DLL DATA PNG extra...` under xvfb-run at 1280x720;
    /// fails the test when the game does not stop, exits with an error, never showed its title or left no picture.</summary>
    public static (string output, int w, int h, byte[] rgba) Run(string xvfb, string dir, string data, string script, string extraArgs = "")
    {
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
        var output = stdout.Result + stderr.Result;
        Assert.True(p.ExitCode == 0, output);
        Assert.Contains("Title screen ready", output);
        Assert.True(File.Exists(png), "no screenshot\n" + output);
        var (w, h, rgba) = PngReader.Read(png);
        return (output, w, h, rgba);
    }
}
