using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;

namespace Merrowby.Tests.Desktop;

/// <summary>
/// The real executable under Xvfb with every live event forced on, on the restored cafe moved to level 15 (the win
/// streak's first tier). Arrival panels are marked as seen and skipped this time, so each scene opens only what it
/// clicks. Each scene ends with the saved progress checked against what the screen showed.
/// </summary>
[Collection("Windows")]
public class LiveEventKindsWindowTests
{
    const int Level = 15;

    // Shared by every scene: the title's Play, then the cafe once its start sequence has ended. Presses are held
    // 120 ms so that a frame sees them.
    const string Prologue = """
        DLL=$1; DIR=$2; PNG=$3; shift 3
        LOG="$DIR/Logs/merrowby.log"
        click() { xdotool mousemove $1 $2; sleep 0.3; xdotool mousedown 1; sleep 0.12; xdotool mouseup 1; }
        waitlog() { n=0; until grep -q "$1" "$LOG" 2>/dev/null || [ $n -ge $2 ]; do sleep 0.2; n=$((n+1)); done; }
        dotnet "$DLL" --data-dir "$DIR" --screenshot "$PNG" --no-stories --live-event all "$@" & G=$!
        waitlog "Title screen ready" 400
        sleep 1.5
        click 1120 580
        waitlog "start sequence ended" 150
        sleep 2.5

        """;

    const string Epilogue = """

        kill -TERM $G
        wait $G
        """;

    static string Fixture(string dir, Action<JObject>? progress = null)
    {
        var data = ScriptedWindow.CopyRestoredCafe(Path.Combine(dir, "data"));
        var file = Path.Combine(data, "ProgressInfo.pso");
        var p = JObject.Parse(File.ReadAllText(file));
        p["currentLevel"] = Level;
        progress?.Invoke(p);
        File.WriteAllText(file, p.ToString());
        var prefsFile = Path.Combine(data, "prefs.json");
        var prefs = JObject.Parse(File.ReadAllText(prefsFile));
        var ints = (JObject)prefs["int"]!;
        // Every event ran at the last launch and showed its panel, so none opens over the scene on arrival.
        foreach (var info in AssetLoader.LoadLiveOpInfos())
        {
            if (info.playerPrefActiveInLastSession.Length > 0) ints[info.playerPrefActiveInLastSession] = 1;
            if (info.playerPrefPanelShown.Length > 0) ints[info.playerPrefPanelShown] = 1;
            ints[ConstantStrings.OptionalPanelKey(info.liveOpName)] = 1;
        }
        File.WriteAllText(prefsFile, prefs.ToString());
        return data;
    }

    static string? Skipped()
    {
        if (ScriptedWindow.Tool("xvfb-run") == null) return "xvfb-run is not installed: live event window test skipped";
        if (ScriptedWindow.Tool("xdotool") == null || ScriptedWindow.Tool("import") == null) return "xdotool or ImageMagick is missing: live event window test skipped";
        return null;
    }

    static (string output, string log) Play(string dir, string data, string scene, string args = "")
    {
        var (output, _, _, _) = ScriptedWindow.Run(ScriptedWindow.Tool("xvfb-run")!, dir, data, Prologue + scene + Epilogue, args);
        var log = File.ReadAllText(Path.Combine(data, "Logs", "merrowby.log"));
        Assert.False(log.Contains("[Error]") || log.Contains("Exception"), log);
        return (output, log);
    }

    static JObject Saved(string data) => JObject.Parse(File.ReadAllText(Path.Combine(data, "ProgressInfo.pso")));

    static int QuitCoins(string output)
    {
        var m = Regex.Match(output, @"Status bar at quit: coins (\d+)");
        Assert.True(m.Success, "the status bar's last look was not logged\n" + output);
        return int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    static (int r, int g, int b) At(byte[] rgba, int x, int y)
    {
        int i = (y * 1280 + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    static int Count(byte[] rgba, (int x, int y) c, int half, Func<(int r, int g, int b), bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, c.y - half); y < Math.Min(720, c.y + half); y++)
            for (int x = Math.Max(0, c.x - half); x < Math.Min(1280, c.x + half); x++)
                if (test(At(rgba, x, y))) n++;
        return n;
    }

    static bool Green((int r, int g, int b) p) => p.g > p.r + 60 && p.g > p.b + 50;

    static void Clean(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    // The pass's button (left column), Get the pass, Buy on the buy card, then box 1's free and premium Collect on
    // the row scrolled to pass level 1.
    const string PassScene = """
        click 73 377
        sleep 2.5
        click 873 245
        sleep 2.5
        click 740 480
        waitlog "iap_coffee_pass\" bought" 60
        sleep 3
        import -window root "$DIR/owned.png"
        click 464 390
        sleep 2.5
        click 464 464
        sleep 3
        import -window root "$DIR/claimed.png"
        """;

    [SkippableFact]
    public void The_pass_bought_from_its_panel_opens_the_premium_row_and_two_prizes_claimed_are_saved_once()
    {
        var skip = Skipped();
        Skip.If(skip != null, skip);
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-kinds-pass-" + Guid.NewGuid().ToString("N"));
        var end = DateTime.Now.AddDays(20);
        var data = Fixture(dir, p =>
        {
            // At pass level 1 with nothing claimed, in a season that is still running.
            p["coffeePassCurrentLevel"] = 1;
            p["coffeePassAvailableTokens"] = 20;
            p["coffeePassStoredEndDateString"] = $"{end.Day},{end.Month},{end.Year},23,59,59";
            p["coffeePassStandardRewardsClaimed"] = new JArray(Enumerable.Repeat(false, 6));
            p["coffeePassPaidRewardsClaimed"] = new JArray(Enumerable.Repeat(false, 6));
        });
        var (output, log) = Play(dir, data, PassScene);
        string at = output + log;
        Assert.Contains("\"iap_coffee_pass\" bought locally", log);

        var pass = JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Resources", "LiveOps", "CoffeePass.LiveOpInfo.json")));
        var level1 = pass["coffeePassRewards"]![1]!;
        int expected = 2000 + (int)level1["standardReward"]!["coins"]! + (int)level1["paidReward"]!["coins"]!;

        var saved = Saved(data);
        Assert.True((bool)saved["coffeePassPurchased"]!, at);
        var free = saved["coffeePassStandardRewardsClaimed"]!.Select(t => (bool)t).ToArray();
        var paid = saved["coffeePassPaidRewardsClaimed"]!.Select(t => (bool)t).ToArray();
        // Box 0's premium cell counts as collected with the pass; box 1's two cells were the two taps.
        Assert.Equal(new[] { false, true, false, false, false, false }, free);
        Assert.Equal(new[] { true, true, false, false, false, false }, paid);
        Assert.Equal(expected, (int)saved["coins"]!);
        Assert.Equal(expected, QuitCoins(output));

        // Bought, the premium cells lose their padlocks and box 1 offers both Collects; claimed, both are gone.
        var owned = ScriptedWindow.Shot(data, "owned.png");
        var claimed = ScriptedWindow.Shot(data, "claimed.png");
        // A Collect is a wide green pill across the cell; the tick that replaces it is a small green disc.
        static int Span(byte[] rgba, int y) => Enumerable.Range(420, 90).Count(x => Green(At(rgba, x, y)));
        Assert.True(Span(owned, 390) > 60 && Span(owned, 464) > 60, at + "box 1 shows no two Collects once bought");
        Assert.True(Span(claimed, 390) < 40 && Span(claimed, 464) < 40, at + "box 1 still offers a Collect after both taps");
        Clean(dir);
    }

    // The cafe's Play, the level panel's Play; the level is won by the test tool once its board settles, and the
    // win card is tapped until the cafe is back.
    const string WinScene = """
        click 640 663
        sleep 2.5
        click 753 590
        waitlog "Level 15 started" 300
        waitlog "Level 15 won" 150
        sleep 6
        import -window root "$DIR/won.png"
        for try in 1 2 3; do
          click 640 530
          sleep 2.5
        done
        sleep 3
        import -window root "$DIR/back.png"
        """;

    [SkippableFact]
    public void A_won_level_pays_pass_tokens_and_petals_and_both_are_saved()
    {
        var skip = Skipped();
        Skip.If(skip != null, skip);
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-kinds-win-" + Guid.NewGuid().ToString("N"));
        var data = Fixture(dir, p =>
        {
            p["coffeePassAvailableTokens"] = 0;
            p["availableDecorationTokens"] = 0;
        });
        var (output, log) = Play(dir, data, WinScene, "--goals-met --moves-left 1");
        string at = output + log;
        Assert.Contains($"Level {Level} won", log);

        var pass = JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Resources", "LiveOps", "CoffeePass.LiveOpInfo.json")));
        var deco = JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Resources", "LiveOps", "SpringDecoration.LiveOpInfo.json")));
        var difficulty = JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Assets", "Hollowmere", "Levels", $"{Level}.json")))["levelDifficulty"]?.Value<int>() ?? 0;
        int passTokens = difficulty switch { 1 => (int)pass["hardLevelCoffeePassTokens"]!, 2 => (int)pass["superHardLevelCoffeePassTokens"]!, _ => (int)pass["levelCoffeePassTokens"]! };
        int petals = difficulty switch { 1 => (int)deco["hardLevelTokens"]!, 2 => (int)deco["superHardLevelTokens"]!, _ => (int)deco["levelTokens"]! };

        var saved = Saved(data);
        Assert.Equal(Level + 1, (int)saved["currentLevel"]!);
        Assert.Equal(passTokens, (int)saved["coffeePassAvailableTokens"]!);
        Assert.Equal(petals, (int)saved["availableDecorationTokens"]!);
        Assert.Equal((int)saved["coins"]!, QuitCoins(output));
        var back = ScriptedWindow.Shot(data, "back.png");
        // Back in the cafe: the level's teal backdrop beside the board has gone.
        static bool Teal((int r, int g, int b) p) => p.b > p.r + 60 && p.g > p.r + 40;
        Assert.True(Count(back, (1180, 400), 40, Teal) < 1000, at + "the cafe did not come back after the win");
        Clean(dir);
    }
}
