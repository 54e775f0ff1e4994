using System.Diagnostics;

namespace Merrowby.Tests.Desktop;

/// <summary>The real executable under Xvfb, driven by keys and clicks: Escape in the cafe opens the exit panel over a
/// darkened cafe, Stay closes it, and Play reaches level 1 with the status bar above the board.</summary>
public class PanelWindowTests
{
    static string? Tool(string name) => new[] { "/usr/bin/", "/bin/", "/usr/local/bin/" }.Select(d => d + name).FirstOrDefault(File.Exists);

    // Presses are held ~150 ms: the window polls input once a frame and misses shorter ones. The click points are the
    // title's Play, the exit panel's Stay and the cafe's Play at 1280x720.
    const string Script = """
        DLL=$1; DIR=$2; OUT=$3
        click() { xdotool mousemove $1 $2; sleep 0.3; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; }
        dotnet "$DLL" --data-dir "$DIR" & G=$!
        n=0
        until grep -q "Title screen ready" "$DIR/Logs/merrowby.log" 2>/dev/null || [ $n -ge 400 ]; do sleep 0.2; n=$((n+1)); done
        sleep 1.5
        click 1120 580
        sleep 5
        import -window root "$OUT/cafe.png"
        xdotool keydown Escape; sleep 0.15; xdotool keyup Escape
        sleep 1.5
        import -window root "$OUT/exit.png"
        click 767 433
        sleep 1.5
        import -window root "$OUT/stay.png"
        click 640 613
        sleep 6
        import -window root "$OUT/level.png"
        kill -TERM $G
        wait $G
        """;

    static (int r, int g, int b) At(byte[] rgba, int width, int x, int y)
    {
        // A 5x5 mean, so one anti-aliased pixel does not decide.
        int r = 0, g = 0, b = 0;
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                int i = ((y + dy) * width + x + dx) * 4;
                r += rgba[i]; g += rgba[i + 1]; b += rgba[i + 2];
            }
        return (r / 25, g / 25, b / 25);
    }

    static bool Near((int r, int g, int b) a, (int r, int g, int b) b, int tolerance = 14) =>
        Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance;

    static int Count(byte[] rgba, int width, int x0, int x1, int y0, int y1, Func<int, int, int, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * width + x) * 4;
                if (match(rgba[i], rgba[i + 1], rgba[i + 2])) n++;
            }
        return n;
    }

    [SkippableFact]
    public void Escape_opens_the_exit_panel_Stay_closes_it_and_Play_reaches_the_level_with_its_bar()
    {
        var xvfb = Tool("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed: panel window test skipped");
        Skip.If(Tool("xdotool") == null, "xdotool is not installed: panel window test skipped");
        Skip.If(Tool("import") == null, "imagemagick's import is not installed: panel window test skipped");
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-panel-window-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var script = Path.Combine(dir, "run.sh");
        File.WriteAllText(script, Script.Replace("\r", ""));
        var dll = Path.Combine(AppContext.BaseDirectory, "Merrowby.Desktop.dll");
        var psi = new ProcessStartInfo(xvfb!)
        {
            Arguments = $"-a -s \"-screen 0 1280x720x24\" sh \"{script}\" \"{dll}\" \"{data}\" \"{dir}\"",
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
        Assert.DoesNotContain("[Error]", output);

        var shots = new Dictionary<string, (int w, byte[] rgba)>();
        foreach (var name in new[] { "cafe", "exit", "stay", "level" })
        {
            var file = Path.Combine(dir, name + ".png");
            Assert.True(File.Exists(file), $"no {name} picture\n" + output);
            var (w, h, rgba) = PngReader.Read(file);
            Assert.Equal((1280, 720), (w, h));
            shots[name] = (w, rgba);
        }
        (int r, int g, int b) Pixel(string shot, int x, int y) => At(shots[shot].rgba, shots[shot].w, x, y);

        var cream = (250, 235, 209);
        var cafeGround = Pixel("cafe", 1200, 650);
        // The exit panel's card in the middle; the cafe around it under the 70 % dark layer.
        Assert.True(Near(Pixel("exit", 640, 300), cream), $"no exit panel after Escape: {Pixel("exit", 640, 300)}");
        var dimmed = Pixel("exit", 1200, 650);
        Assert.True(Near(dimmed, (cafeGround.r * 3 / 10, cafeGround.g * 3 / 10, cafeGround.b * 3 / 10), 10),
            $"the cafe {cafeGround} is not darkened to 30 % behind the panel: {dimmed}");
        // Stay: the card is gone and the cafe is lit again.
        Assert.False(Near(Pixel("stay", 640, 300), cream), "the exit panel stayed after Stay");
        Assert.True(Near(Pixel("stay", 1200, 650), cafeGround, 6), $"the cafe stayed dark after Stay: {Pixel("stay", 1200, 650)}");

        // The level: its dark side panel on the left, and the bar's gold coin and red heart in the top strip.
        var level = shots["level"];
        var side = Pixel("level", 60, 500);
        Assert.True(side.r < 90 && side.g < 80 && side.b < 80, $"no level side panel: {side}");
        int gold = Count(level.rgba, level.w, 300, 980, 0, 64, (r, g, b) => r > 230 && g > 190 && b < 140);
        int red = Count(level.rgba, level.w, 300, 980, 0, 64, (r, g, b) => r > 200 && g < 100 && b < 110);
        Assert.True(gold > 200 && red > 200, $"the level's status bar is missing its coin ({gold} px) or heart ({red} px)");
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
