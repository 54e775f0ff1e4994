/*
 * Boots the same save twice: first headless, to work out where the title's Play and the sale's
 * button lie, then as the real program, where a shell script clicks those two points. Fixture
 * prepares both data folders alike, which is what lets the coordinates from Targets hold in the
 * window. The script leaves cafe.png and panel.png in the data folder, and the test judges the run
 * by counting and reading pixels in them. Targets has to come before the script, since its four
 * numbers are the script's last arguments.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Desktop;

/// <summary>
/// The real executable in a window under Xvfb with one live event on (the sale, by the data folder's remote file):
/// panels that open on arrival are shut with Escape, then the sale's button shows with its countdown pill, and a
/// click on it opens its panel.
/// </summary>
[Collection("Windows")]
public class LiveEventWindowTests
{
    /// <summary>
    /// PX to BY arrive from the test as one string of four numbers. In the loop, shut counts the
    /// Escapes sent and is held against the openings logged, so each opened panel gets one Escape
    /// and none is sent with nothing new open. The still area runs from 60 left and 50 above the
    /// button's centre to 100 below it, which takes in the pill the test looks for 40 to 100 below.
    /// </summary>
    const string Script = """
        DLL=$1; DIR=$2; PNG=$3; PX=$4; PY=$5; BX=$6; BY=$7
        dotnet "$DLL" --data-dir "$DIR" --screenshot "$PNG" --no-stories & G=$!
        until_title
        tap $PX $PY
        # A panel that opens on arrival holds the cafe until it is shut: Escape on each one, until the sequence has
        # ended and the cafe's Play shows.
        _end=$(_deadline); shut=0
        until logged "start sequence ended" && [ "$(pix 540 630)" = "#59B866" ]; do
          _past $_end && fail "the cafe after its arrival panels ($shut shut)"
          if [ $(count 'Panels: "[^"]*" opened') -gt $shut ]; then echo "arrival panel $((shut + 1))"; xdotool key Escape; shut=$((shut + 1)); fi
          sleep 0.2
        done
        until_still 120x150+$((BX - 60))+$((BY - 50)) "the sale's button and its pill"
        import -window root "$DIR/cafe.png"
        press $BX $BY
        until_panel BankPanel "the sale's panel, the bank with its sale"
        until_true 'set -- $(rgb 640 560); [ "$1" -gt 250 ] && [ "$2" -gt 243 ] && [ "$3" -gt 226 ]' "the sale's panel drawn, cream over the middle"
        import -window root "$DIR/panel.png"
        kill -TERM $G
        wait $G
        """;

    static string Fixture(string to)
    {
        // Comes first because the write below needs the folder to exist, and nothing else here
        // creates it.
        ScriptedWindow.CopyRestoredCafe(to);
        var off = new Newtonsoft.Json.Linq.JObject();
        // Every event with a switch gets an explicit value, true for the sale alone, so no other
        // switched event can open panels or add buttons. Events with an empty key have no switch
        // to write and are passed over.
        foreach (var info in AssetLoader.LoadLiveOpInfos())
            if (info.activationKey.Length > 0) off[info.activationKey] = info.liveOpName == "GenericSales";
        File.WriteAllText(Path.Combine(to, LocalFileRemoteConfigSource.DataFile), off.ToString());
        return to;
    }

    /// <summary>The title's Play and the sale's button on the screen, from the same save booted headless.</summary>
    static ((int x, int y) play, (int x, int y) button) Targets()
    {
        var dir = Fixture(Path.Combine(Path.GetTempPath(), "merrowby-event-targets-" + Guid.NewGuid().ToString("N")));
        using var w = new StartupWorld(dataDir: dir) { LiveEvents = true };
        w.Boot();
        Assert.True(w.StepUntil(() => w.Cafe?.canPlay == true), "the title screen never became playable");
        var pc = w.FindButton("PlayButton").GetComponent<RectTransform>()!.worldCenter;
        w.Tap(w.FindButton("PlayButton"));
        // The sequence waits while a panel that opened on arrival stays up; the player shuts it.
        static void ShutPanels()
        {
            // Events that are not a LiveOp have no panel to shut this way and are filtered out.
            foreach (var op in LiveOpsLocator.GetAllLiveOps().OfType<LiveOp>())
                if (op.IsPanelOpen()) op.CloseEventPanelFromButton();
        }
        // Shutting is part of the condition, so it is repeated at each check: one pass beforehand
        // would miss a panel that opens later in the sequence.
        Assert.True(w.StepUntil(() => { ShutPanels(); return w.Cafe!.sequenceEnded; }), "the cafe's sequence never ended");
        var sale = LiveOpsLocator.GetAllLiveOps().OfType<LiveOp>().FirstOrDefault(o => o.GetLiveOpName() == "GenericSales");
        Assert.NotNull(sale);
        Assert.True(sale!.IsAvailable(), "the sale is not available with its switch on");
        ShutPanels();
        // Steps on before the button is looked up, so its place is read after the cafe has had
        // time to settle.
        w.Host.Step(90);
        Assert.True(SceneObject.Alive(sale.button) && sale.button!.gameObject.activeInHierarchy, "the sale shows no button");
        var bc = sale.button!.GetComponent<RectTransform>()!.worldCenter;
        // World y grows upwards and screen y downwards, hence the flip against the 720 pixel
        // height: a centre at y 100 is clicked at 620.
        return (((int)MathF.Round(pc.X), (int)MathF.Round(720 - pc.Y)), ((int)MathF.Round(bc.X), (int)MathF.Round(720 - bc.Y)));
    }

    static byte[] Shot(string dir, string name) => ScriptedWindow.Shot(dir, name + ".png");

    static (int r, int g, int b) At(byte[] rgba, int x, int y) => ScriptedWindow.Pixel(rgba, x, y);

    static int Count(byte[] rgba, (int x, int y) c, int half, Func<(int r, int g, int b), bool> test) => ScriptedWindow.CountAround(rgba, c, half, test);

    [SkippableFact]
    public void The_sale_shows_its_button_and_countdown_pill_and_a_click_opens_its_panel()
    {
        var xvfb = ScriptedWindow.Tool("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed: live event window test skipped");
        Skip.If(ScriptedWindow.Tool("xdotool") == null || ScriptedWindow.Tool("import") == null, "xdotool or ImageMagick is missing: live event window test skipped");
        // Runs after the skips, so a machine without the tools does not pay for the headless boot.
        var (play, button) = Targets();
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-event-window-" + Guid.NewGuid().ToString("N"));
        var data = Fixture(Path.Combine(dir, "data"));
        var (output, _, _, _) = ScriptedWindow.Run(xvfb!, dir, data, Script, $"{play.x} {play.y} {button.x} {button.y}");
        var cafe = Shot(data, "cafe"); var panel = Shot(data, "panel");
        string at = $"button at {button}\n";
        // Same bounds as the script's wait on the panel, read at the same point, 640,560. The
        // point must fail this in the first picture and pass it in the second, so a cream cafe
        // cannot pass for an open panel.
        static bool Cream((int r, int g, int b) p) => p.r > 250 && p.g > 243 && p.b > 226;
        Assert.False(Cream(At(cafe, 640, 560)), at + "a panel still covers the cafe\n" + output);
        // The disc: its white rim and its coloured face; under it the dark countdown pill.
        Assert.True(Count(cafe, button, 55, p => p.r > 240 && p.g > 240 && p.b > 240) > 80, at + "no white rim around the sale's button\n" + output);
        // Red must lead green by more than 60, which white and grey never do: (200, 120, 90)
        // counts, (250, 250, 250) does not.
        Assert.True(Count(cafe, button, 40, p => p.r > p.g + 60) > 400, at + "no coloured disc at the sale's button\n" + output);
        Assert.True(Count(cafe, (button.x, button.y + 70), 30, p => p.r < 90 && p.g < 90 && p.b < 90) > 200, at + "no dark countdown pill under the button\n" + output);
        Assert.True(Cream(At(panel, 640, 560)), at + "the click opened no panel\n" + output);
        // Reached only when every check has passed, so a failed run keeps its pictures and log for
        // a look.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
