namespace Merrowby.Tests.Desktop;

/// <summary>The real executable in a window under Xvfb: past the title into the restored cafe, then a picture of it.</summary>
[Collection("Windows")]
public class CafeWindowTests
{
    // Starts the game, taps the title's Play button once the title is drawn, and stops it through the quit path once
    // the cafe's own Play button shows, which writes the screenshot.
    const string Script = """
        DLL=$1; DIR=$2; PNG=$3
        dotnet "$DLL" --screenshot "$PNG" --data-dir "$DIR" --no-stories & G=$!
        until_title
        tap 1120 580
        until_cafe
        kill -TERM $G
        wait $G
        """;

    /// <summary>Share of pixels within a few steps of a colour.</summary>
    static double Share(byte[] rgba, (int r, int g, int b) c, int tolerance = 8)
    {
        int hits = 0, all = 0;
        for (int i = 0; i < rgba.Length; i += 4 * 5)
        {
            all++;
            if (Math.Abs(rgba[i] - c.r) <= tolerance && Math.Abs(rgba[i + 1] - c.g) <= tolerance && Math.Abs(rgba[i + 2] - c.b) <= tolerance) hits++;
        }
        return hits / (double)all;
    }

    [SkippableFact]
    public void The_restored_cafe_is_drawn_isometrically_in_the_window()
    {
        var xvfb = ScriptedWindow.Tool("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed: cafe window test skipped");
        Skip.If(ScriptedWindow.Tool("xdotool") == null, "xdotool is not installed: cafe window test skipped");
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-cafe-window-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Cafe", "Fixtures", "RestoredCafe")))
            File.Copy(f, Path.Combine(data, Path.GetFileName(f)));
        var (_, w, h, rgba) = ScriptedWindow.Run(xvfb!, dir, data, Script);
        Assert.Equal((1280, 720), (w, h));
        double backdrop = Share(rgba, (158, 199, 168)), oldFloor = Share(rgba, (237, 204, 158)), oldWall = Share(rgba, (184, 219, 209));
        string stats = $"cafe camera backdrop {backdrop:P0}, old floor panel {oldFloor:P0}, old wall panel {oldWall:P0}";
        // The world pass drew through the cafe's camera (its backdrop shows around the building), the title is gone,
        // and the painted panels that stood in for the cafe are not there.
        Assert.True(backdrop > 0.05 && backdrop < 0.8, stats);
        Assert.True(oldFloor < 0.05 && oldWall < 0.05, stats);
        // Tiles, walls and furniture: many colours, in the lower half (the floors) as well.
        Assert.True(PngReader.DistinctColours(rgba) >= 32, stats);
        Assert.True(PngReader.DistinctColours(rgba[(rgba.Length / 2)..]) >= 24, "the floor area is nearly plain; " + stats);
        // The restored room's terracotta and the street's cobbles.
        Assert.True(Share(rgba, (200, 104, 64), 12) > 0.01, "no terracotta floor; " + stats);
        Assert.True(Share(rgba, (140, 140, 150), 10) > 0.01, "no cobbled street; " + stats);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
