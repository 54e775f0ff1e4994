using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Desktop;

/// <summary>
/// The real executable under Xvfb on a new game, played with the mouse: the title's Play, the cafe's Play, the level
/// panel's Play, then level 1 with a single move, spent on its tutorial's swap, so the level runs out of moves
/// without being won and the out-of-moves panel shows.
/// </summary>
[Collection("Windows")]
public class AdsWindowTests
{
    const int Moves = 1;

    /// <summary>Screen points (top left origin, 1280x720) the script presses, from the same new game booted headless.</summary>
    sealed record Targets((int x, int y) Title, (int x, int y) Cafe, (int x, int y) Panel, (int x, int y) From, (int x, int y) To,
        (int x, int y) PanelCentre, (int x, int y) Continue, (int x, int y) Close, (int x, int y) FreeHint);

    static (int x, int y) Ui(Component c)
    {
        var p = c.GetComponent<RectTransform>()!.worldCenter;
        return ((int)MathF.Round(p.X), (int)MathF.Round(720 - p.Y));
    }

    /// <summary>A board cell's centre on the screen, through the level's own board-to-world and world-to-screen mapping.</summary>
    static (int x, int y) Cell(LevelManager lm, int col, int row)
    {
        var world = lm.GameField!.TransformPoint(lm.GetSquare(col, row, false)!.localPosition);
        var s = Camera.main!.WorldToScreenPoint(world);
        return ((int)MathF.Round(s.X), (int)MathF.Round(720 - s.Y));
    }

    static Targets FindTargets()
    {
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-ads-targets-" + Guid.NewGuid().ToString("N"));
        using var w = new StartupWorld(dataDir: dir);
        w.Boot();
        Assert.True(w.StepUntil(() => w.Cafe?.canPlay == true), "the title screen never became playable");
        var title = Ui(w.FindButton("PlayButton"));
        w.Tap(w.FindButton("PlayButton"));
        Assert.True(w.StepUntil(() => w.Cafe!.sequenceEnded), "the cafe's sequence never ended");
        w.Step(60);
        var cafe = Ui(w.FindButton("CafePlayButton"));
        w.Tap(w.FindButton("CafePlayButton"));
        Assert.True(w.StepUntil(CafePlay.LevelPanelPlayShown, 600), "the level panel never opened");
        var panel = Ui(w.FindButton("LevelPanelPlayButton"));
        w.Tap(w.FindButton("LevelPanelPlayButton"));
        Assert.True(w.StepUntil(() => LevelManager.Instance is { gameState: GameState.Playing, tutorialCore: not null }, 1200), "level 1 never started its tutorial");
        var lm = LevelManager.Instance!;
        lm.remainingMovs = Moves;
        Assert.True(w.StepUntil(() => lm.IsBoardQuiet(), 600));
        w.Step(120);
        // The one swap the tutorial lets through: its cell with a direction, dragged one cell that way (rows count down).
        var forced = ((TutorialSO)lm.tutorial!).actionsInfo[0].data.Single(d => d.directionAllowed != MatchDirectionAllowed.None);
        var (dc, dr) = forced.directionAllowed switch
        {
            MatchDirectionAllowed.Down => (0, 1), MatchDirectionAllowed.Up => (0, -1),
            MatchDirectionAllowed.Left => (-1, 0), _ => (1, 0),
        };
        var from = Cell(lm, forced.col, forced.row);
        var to = Cell(lm, forced.col + dc, forced.row + dr);
        Drag(w, from, to);
        Assert.True(w.StepUntil(() => lm.currentOffer != null, 1200), "the headless twin never ran out of moves\n" + string.Join("\n", w.LogLines));
        w.Step(60);
        var p = lm.endPanels!;
        return new Targets(title, cafe, panel, from, to, Ui(p.noMoreMovesRectTransform), Ui(p.continueButton), Ui(p.closeNoMoreMovesButton), Ui(p.freeContinueRectTransform));
    }

    static void Drag(StartupWorld w, (int x, int y) from, (int x, int y) to)
    {
        var a = new Vector2(from.x, 720 - from.y);
        var b = new Vector2(to.x, 720 - to.y);
        w.Host.PointerMove(a); w.Step();
        w.Host.PointerPress(a); w.Step(6);
        w.Host.PointerMove(Vector2.Lerp(a, b, 0.5f)); w.Step(3);
        w.Host.PointerMove(b); w.Step(6);
        w.Host.PointerRelease(b); w.Step();
    }

    // Presses are held 120 ms so that a frame sees them. Each wait polls the log, the drag is tried again while no
    // out-of-moves line came, and the last picture is taken once the panel's opening has had time to finish.
    const string Script = """
        DLL=$1; DIR=$2; PNG=$3; MOVES=$4; TX=$5; TY=$6; CX=$7; CY=$8; LX=$9; shift 9; LY=$1; FX=$2; FY=$3; GX=$4; GY=$5
        LOG="$DIR/Logs/merrowby.log"
        click() { xdotool mousemove $1 $2; sleep 0.3; xdotool mousedown 1; sleep 0.12; xdotool mouseup 1; }
        waitlog() { n=0; until grep -q "$1" "$LOG" 2>/dev/null || [ $n -ge $2 ]; do sleep 0.2; n=$((n+1)); done; }
        dotnet "$DLL" --data-dir "$DIR" --screenshot "$PNG" --no-stories --moves-left $MOVES & G=$!
        waitlog "Title screen ready" 400
        sleep 1.5
        click $TX $TY
        waitlog "start sequence ended" 150
        sleep 2
        click $CX $CY
        sleep 2
        click $LX $LY
        waitlog "Level 1 started" 300
        # The tutorial darkens the board and frees its one swap once the pieces have landed.
        sleep 4
        for try in 1 2 3; do
          echo "swap $try"
          xdotool mousemove $FX $FY; sleep 0.3; xdotool mousedown 1; sleep 0.12
          xdotool mousemove $(( (FX + GX) / 2 )) $(( (FY + GY) / 2 )); sleep 0.08
          xdotool mousemove $GX $GY; sleep 0.12; xdotool mouseup 1
          waitlog "out of moves\\|won;" 60
          grep -q "out of moves\\|won;" "$LOG" && break
        done
        sleep 2
        import -window root "$DIR/panel.png"
        kill -TERM $G
        wait $G
        """;

    static (int r, int g, int b) At(byte[] rgba, (int x, int y) p)
    {
        int i = (p.y * 1280 + p.x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    /// <summary>Pixels in a box around a point that pass a test.</summary>
    static int Count(byte[] rgba, (int x, int y) c, int half, Func<(int r, int g, int b), bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, c.y - half); y < Math.Min(720, c.y + half); y++)
            for (int x = Math.Max(0, c.x - half); x < Math.Min(1280, c.x + half); x++)
                if (test(At(rgba, (x, y)))) n++;
        return n;
    }

    static bool Cream((int r, int g, int b) p) => p.r > 240 && p.g > 222 && p.b is > 190 and < 230;
    static bool Green((int r, int g, int b) p) => p.g > p.r + 60 && p.g > p.b + 50;
    static bool Red((int r, int g, int b) p) => p.r > p.g + 90 && p.r > p.b + 90;

    [SkippableFact]
    public void Level_1_played_through_the_mouse_runs_out_of_moves_and_shows_the_out_of_moves_panel()
    {
        var xvfb = ScriptedWindow.Tool("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed: out-of-moves window test skipped");
        Skip.If(ScriptedWindow.Tool("xdotool") == null || ScriptedWindow.Tool("import") == null, "xdotool or ImageMagick is missing: out-of-moves window test skipped");
        var t = FindTargets();
        string dir = "", data = "", log = "", output = "";
        // Level 1 drops its goal's colour often, and one in twenty or so single swaps cascades into a win; that run
        // shows no panel and is played again on a new game.
        for (int attempt = 1; attempt <= 3; attempt++)
        {
            dir = Path.Combine(Path.GetTempPath(), "merrowby-ads-window-" + Guid.NewGuid().ToString("N"));
            data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            var args = $"{Moves} {t.Title.x} {t.Title.y} {t.Cafe.x} {t.Cafe.y} {t.Panel.x} {t.Panel.y} {t.From.x} {t.From.y} {t.To.x} {t.To.y}";
            (output, _, _, _) = ScriptedWindow.Run(xvfb!, dir, data, Script, args);
            log = File.ReadAllText(Path.Combine(data, "Logs", "merrowby.log"));
            if (!log.Contains("Level 1 won;")) break;
            Console.WriteLine($"attempt {attempt}: the one swap won level 1; played again");
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        string at = $"{t}\n{output}\n{log}";
        Assert.True(log.Contains($"Level 1 started; moves {Moves}, tutorial FirstSwap"), at);
        Assert.True(log.Contains("Level 1 out of moves; the continue offered is Free"), at);
        Assert.False(log.Contains("[Error]") || log.Contains("Exception"), at);
        var panel = ScriptedWindow.Shot(data, "panel.png");
        // The cream card over a darkened level, its green Continue, and the first continue's banner; the free
        // continue cannot be turned down, so its red Close is not there.
        Assert.True(Cream(At(panel, t.PanelCentre)) && Count(panel, (t.PanelCentre.x, t.PanelCentre.y - 100), 40, Cream) > 5000, at + "no out-of-moves card");
        Assert.True(Count(panel, t.Continue, 40, Green) > 3000, at + "no green Continue on the card");
        Assert.True(Count(panel, t.FreeHint, 25, Green) > 1000, at + "no free-continue banner");
        Assert.True(Count(panel, t.Close, 30, Red) < 20, at + "the free continue shows a Close");
        Assert.True(Count(panel, (1180, 300), 40, q => q.r + q.g + q.b > 300) < 50, at + "the level beside the card is not darkened");
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
