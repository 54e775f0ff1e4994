namespace Merrowby.Tests.Desktop;

/// <summary>The real executable under Xvfb, driven by keys and clicks: Escape in the cafe opens the exit panel over a
/// darkened cafe, Stay closes it, and Play reaches level 1 with the status bar above the board.</summary>
[Collection("Windows")]
public class PanelWindowTests
{
    // Clicks are instant (press and release together), as a touchpad tap sends them. The click points are the
    // title's Play, the exit panel's Stay, the cafe's Play and the level panel's Play at 1280x720. With STAY 0 the cafe's Play is tapped
    // with the exit panel still up. The picture is the last frame, written by the quit path.
    const string Script = """
        DLL=$1; DIR=$2; PNG=$3; STAY=$4
        dotnet "$DLL" --data-dir "$DIR" --screenshot "$PNG" --no-stories & G=$!
        until_title
        tap 1120 580
        until_cafe
        key Escape
        until_panel ExitPanel "the exit panel after Escape"
        # The dark layer's fade ends with the corner at rest.
        until_still 40x40+1180+630 "the dark layer behind the exit panel"
        if [ "$STAY" = 1 ]; then
          tap 767 433
          until_pix 540 630 "#59B866" "the cafe back in full after Stay"
          press 640 663
          until_panel LevelPanelBody "the level panel"
          press 640 590
          until_new "Level 1 started"
          until_still 120x200+0+400 "the level's side panel"
        else
          # Under the dark layer the cafe's Play takes nothing: no panel may open from it. Escape after it closes the
          # exit panel, so once the exit panel has gone the tap has been through the game's input; Escape opens it again.
          press 640 663
          xdotool key Escape
          until_pix 540 630 "#59B866" "the cafe back after Escape"
          logged_new 'Panels: "[^"]*" opened' && fail "nothing: the cafe's Play answered under the exit panel"
          key Escape
          until_panel ExitPanel "the exit panel after the second Escape"
          until_still 40x40+1180+630 "the dark layer behind the exit panel again"
        fi
        kill -TERM $G
        wait $G
        """;

    /// <summary>One run of the game under Xvfb; its last frame.</summary>
    static (int w, byte[] rgba) Run(string xvfb, bool stay)
    {
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-panel-window-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var (output, w, h, rgba) = ScriptedWindow.Run(xvfb, dir, data, Script, stay ? "1" : "0");
        Assert.DoesNotContain("[Error]", output);
        Assert.Equal((1280, 720), (w, h));
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return (w, rgba);
    }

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
    public void Escape_opens_the_exit_panel_over_a_dark_cafe_and_after_Stay_Play_reaches_the_level_with_its_bar()
    {
        var xvfb = ScriptedWindow.Tool("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed: panel window test skipped");
        Skip.If(ScriptedWindow.Tool("xdotool") == null, "xdotool is not installed: panel window test skipped");

        // Without Stay: the exit panel's cream card stays up, the cafe's backdrop is under the 70 % dark layer,
        // and the dark layer took the tap on the cafe's Play.
        var (w, open) = Run(xvfb!, stay: false);
        // Below the body text, between the two buttons: the card itself.
        var card = At(open, w, 640, 505);
        Assert.True(Near(card, (250, 235, 209)), $"no exit panel after Escape: {card}");
        var cafeBackdrop = (158, 199, 168);
        var dimmed = At(open, w, 1200, 650);
        Assert.True(Near(dimmed, (158 * 3 / 10, 199 * 3 / 10, 168 * 3 / 10), 10), $"the cafe {cafeBackdrop} is not darkened behind the panel: {dimmed}");

        // With Stay: the panel is gone, so the cafe's Play opens the level panel, its Play starts level 1, which shows its dark side panel on
        // the left and the bar's gold coin and red heart in the top strip.
        var (lw, level) = Run(xvfb!, stay: true);
        var side = At(level, lw, 60, 500);
        Assert.True(side.r < 90 && side.g < 80 && side.b < 80, $"the level was not reached after Stay: {side}");
        int gold = Count(level, lw, 300, 980, 0, 64, (r, g, b) => r > 230 && g > 190 && b < 140);
        int red = Count(level, lw, 300, 980, 0, 64, (r, g, b) => r > 200 && g < 100 && b < 110);
        Assert.True(gold > 200 && red > 200, $"the level's status bar is missing its coin ({gold} px) or heart ({red} px)");
    }
}
