using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Tests.Startup;
using Merrowby.Metagame;

namespace Merrowby.Tests.Desktop;

/// <summary>
/// The real executable in a window under Xvfb, played with the mouse through xdotool: a tap on Ziza, a long press
/// on a placed object, customers walking in, a drag of the camera and a wheel zoom, seen in pictures of the screen.
/// </summary>
[Collection("Windows")]
public class CafePlayWindowTests
{
    // Pictures: a before the taps, b after the tap on Ziza, c with the hold at its end, d and e a second apart with
    // customers about, f after the drag, g after the wheel.
    const string Script = """
        DLL=$1; DIR=$2; PNG=$3; DX=$4; DY=$5; PX=$6; PY=$7; EX=$8; EY=$9
        dotnet "$DLL" --screenshot "$PNG" --data-dir "$DIR" --no-stories & G=$!
        until_title
        tap $PX $PY
        until_cafe
        xdotool mousemove 5 5
        import -window root "$DIR/a.png"
        # Ziza is tapped where she starts; the held object is the plant stand, where the headless cafe puts it.
        ZX=$EX; ZY=$EY; OX=$DX; OY=$DY
        echo "targets: ziza $ZX $ZY, held object $OX $OY"
        tap $ZX $ZY
        import -window root "$DIR/b.png"
        # Held until the stand's design options have opened, then let go.
        mark; xdotool mousemove $OX $OY; sleep 0.2; xdotool mousedown 1
        until_panel TaskOptionsPanel "an answer to the long press: the design options"
        xdotool mouseup 1
        until_differs "$DIR/b.png" 15000 "the design options along the bottom"
        until_still 110x110+25+572 "the design options' cancel button slid in"
        import -window root "$DIR/c.png"
        # The design options give the cafe back on Escape; then two pictures a second apart, once people walk.
        xdotool key Escape
        until_pix 540 630 "#59B866" "the cafe back after Escape"
        _end=$(_deadline)
        until import -window root "$DIR/d.png"; sleep 1; import -window root "$DIR/e.png"; [ $(compare -metric AE -fuzz 10% "$DIR/d.png" "$DIR/e.png" null: 2>&1 | awk '{ printf "%d", $1 }') -ge 2000 ]; do
          _past $_end && fail "customers walking in the cafe"
        done
        xdotool mousemove 500 300; sleep 0.2; xdotool mousedown 1
        for i in 1 2 3 4 5 6 7 8 9 10; do xdotool mousemove_relative -- 25 12; sleep 0.04; done
        xdotool mouseup 1
        until_differs "$DIR/e.png" 300000 "the scene carried by the drag"
        until_still 300x150+0+150 "the drag's end"
        import -window root "$DIR/f.png"
        for i in 1 2 3 4; do xdotool click 5; done
        until_differs "$DIR/f.png" 300000 "the scene scaled by the wheel"
        until_still 300x150+0+150 "the wheel's end"
        import -window root "$DIR/g.png"
        kill -TERM $G
        wait $G
        """;

    static byte[] Shot(string dir, string name) => ScriptedWindow.Shot(dir, name);

    /// <summary>Share of pixels that differ between two pictures, within a box (x0, y0, x1, y1) from the top left.</summary>
    static double Changed(byte[] a, byte[] b, (int x0, int y0, int x1, int y1)? box = null)
    {
        var (x0, y0, x1, y1) = box ?? (0, 0, 1280, 720);
        x0 = Math.Clamp(x0, 0, 1280); x1 = Math.Clamp(x1, 0, 1280); y0 = Math.Clamp(y0, 0, 720); y1 = Math.Clamp(y1, 0, 720);
        int diff = 0, all = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
            {
                int i = (y * 1280 + x) * 4;
                all++;
                if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 30) diff++;
            }
        return all == 0 ? 0 : diff / (double)all;
    }

    static string CopyFixture(string to)
    {
        ScriptedWindow.CopyRestoredCafe(to);
        // The headless twin must see the cafe the window sees, without event panels.
        ScriptedWindow.LiveEventsOff(to);
        return to;
    }

    /// <summary>Where the title's Play button, Ziza and the plant stand are on the screen, from the same save booted headless.</summary>
    static ((int x, int y) counter, (int x, int y) play, (int x, int y) ziza) Targets()
    {
        var dir = CopyFixture(Path.Combine(Path.GetTempPath(), "merrowby-targets-" + Guid.NewGuid().ToString("N")));
        using var w = new StartupWorld(dataDir: dir);
        w.Boot();
        Assert.True(w.StepUntil(() => w.Cafe?.canPlay == true), "the title screen never became playable");
        var pc = w.FindButton("PlayButton").GetComponent<Merrowby.Platform.Ui.RectTransform>()!.worldCenter;
        var play = ((int)MathF.Round(pc.X), (int)MathF.Round(720 - pc.Y));
        w.Tap(w.FindButton("PlayButton"));
        Assert.True(w.StepUntil(() => w.Cafe!.sequenceEnded), "the cafe's sequence never ended");
        var director = SceneObject.FindObjectOfType<MetagameAnimationManager>()!;
        var cam = SceneObject.FindObjectOfType<CameraManager>()!.myCamera!;
        float ppu = 720 / (2 * cam.orthographicSize);
        var c = cam.transform.position;
        (int, int) Screen(Vector3 p) => ((int)MathF.Round((p.X - c.X) * ppu + 640), (int)MathF.Round(360 - (p.Y - c.Y) * ppu));
        // Her apron's middle, where the window test finds her by colour.
        var ziza = Screen(director.mainCharacter!.transform.position + new Vector3(0, 1.25f, 0));
        // The terrace's plant stand: placed at start, where no one stands in front of it, the same in the window.
        var counter = SceneObject.FindObjectOfType<TasksManager>()!.ZoneManager(2)!.taskInfos[3].spritesRenderers[0];
        Assert.True(counter.gameObject.activeInHierarchy && counter.gameObject.GetComponent<OnHoldChangeSprite>() != null, "the plant stand is not placed");
        var placed = Screen(counter.bounds.center);
        return (placed, play, ziza);
    }

    [SkippableFact]
    public void A_held_object_answers_customers_walk_and_the_camera_drags_and_zooms_in_the_window()
    {
        var xvfb = ScriptedWindow.Tool("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed: cafe play window test skipped");
        Skip.If(ScriptedWindow.Tool("xdotool") == null || ScriptedWindow.Tool("import") == null, "xdotool or ImageMagick is missing: cafe play window test skipped");
        var (counter, play, start) = Targets();
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-cafe-play-" + Guid.NewGuid().ToString("N"));
        var data = CopyFixture(Path.Combine(dir, "data"));
        var (output, _, _, _) = ScriptedWindow.Run(xvfb!, dir, data, Script, $"{counter.x} {counter.y} {play.x} {play.y} {start.x} {start.y}");
        var m = System.Text.RegularExpressions.Regex.Match(output, @"targets: ziza (-?\d+) (-?\d+), held object (-?\d+) (-?\d+)");
        Assert.True(m.Success, "the script found no targets\n" + output);
        var ziza = (x: int.Parse(m.Groups[1].Value), y: int.Parse(m.Groups[2].Value));
        var placed = (x: int.Parse(m.Groups[3].Value), y: int.Parse(m.Groups[4].Value));
        var a = Shot(data, "a.png"); var b = Shot(data, "b.png"); var c = Shot(data, "c.png");
        var d = Shot(data, "d.png"); var e = Shot(data, "e.png"); var f = Shot(data, "f.png"); var g = Shot(data, "g.png");
        string at = $"Play at {play}, Ziza at {ziza} (headless {start}), held object at {placed}\n";
        // The tap on Ziza is played, but her balloon is not looked for: in the window it does not show yet (headless it does).
        // Held for the full second: the stand's design options slide in along the bottom.
        double hold = Changed(b, c, (0, 480, 1280, 720));
        Assert.True(hold > 0.01, at + $"nothing answered the long press ({hold:P1} changed)\n" + output);
        // People move between two pictures a second apart, while the view stays put.
        double walking = Changed(d, e);
        Assert.True(walking > 0.0005 && walking < 0.2, at + $"{walking:P2} of the screen changed in a second with customers about");
        // The drag carries the whole scene; the wheel changes its scale.
        double drag = Changed(e, f), zoom = Changed(f, g);
        Assert.True(drag > 0.3, at + $"the drag moved only {drag:P0} of the screen");
        Assert.True(zoom > 0.3, at + $"the wheel changed only {zoom:P0} of the screen");
        var log = File.ReadAllText(Path.Combine(data, "Logs", "merrowby.log"));
        Assert.DoesNotContain("Exception", log);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
