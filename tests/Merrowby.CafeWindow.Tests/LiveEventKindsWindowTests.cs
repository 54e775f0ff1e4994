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

    // Shared by every scene: the title's Play, clicked instantly (press and release together).
    const string Prologue = """
        DLL=$1; DIR=$2; PNG=$3; shift 3
        click() { press $1 $2; }
        dotnet "$DLL" --data-dir "$DIR" --screenshot "$PNG" --no-stories --live-event all "$@" & G=$!
        until_title
        click 1120 580

        """;

    // The cafe once its start sequence has ended.
    const string Arrival = """
        until_cafe

        """;

    const string Epilogue = """

        kill -TERM $G
        wait $G
        """;

    static string Fixture(string dir, Action<JObject>? progress = null, Action<JObject>? prefsToo = null)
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
        prefsToo?.Invoke(prefs);
        File.WriteAllText(prefsFile, prefs.ToString());
        return data;
    }

    static string? Skipped()
    {
        if (ScriptedWindow.Tool("xvfb-run") == null) return "xvfb-run is not installed: live event window test skipped";
        if (ScriptedWindow.Tool("xdotool") == null || ScriptedWindow.Tool("import") == null) return "xdotool or ImageMagick is missing: live event window test skipped";
        return null;
    }

    static (string output, string log) Play(string dir, string data, string scene, string args = "", string beforeArrival = "")
    {
        var (output, _, _, _) = ScriptedWindow.Run(ScriptedWindow.Tool("xvfb-run")!, dir, data, Prologue + beforeArrival + Arrival + scene + Epilogue, args);
        var log = File.ReadAllText(Path.Combine(data, "Logs", "merrowby.log"));
        Assert.False(log.Contains("[Error]") || log.Contains("Exception"), log);
        return (output, log);
    }

    static JObject Saved(string data) => JObject.Parse(File.ReadAllText(Path.Combine(data, "ProgressInfo.pso")));

    static JObject SavedPrefs(string data) => JObject.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));

    static JObject Record(string name) => JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Resources", "LiveOps", name + ".LiveOpInfo.json")));

    static int QuitCoins(string output)
    {
        var m = Regex.Match(output, @"Status bar at quit: coins (\d+)");
        Assert.True(m.Success, "the status bar's last look was not logged\n" + output);
        return int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    static (int r, int g, int b) At(byte[] rgba, int x, int y) => ScriptedWindow.Pixel(rgba, x, y);

    static int Count(byte[] rgba, (int x, int y) c, int half, Func<(int r, int g, int b), bool> test) => ScriptedWindow.CountAround(rgba, c, half, test);

    static bool Green((int r, int g, int b) p) => p.g > p.r + 60 && p.g > p.b + 50;

    static void Clean(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    // The pass's button (left column), Get the pass, Buy on the buy card, then box 1's free and premium Collect on
    // the row scrolled to pass level 1.
    const string PassScene = """
        click 73 377
        until_panel Panel "the pass's panel"
        click 873 245
        until_panel Card "the pass's buy card"
        click 740 480
        until_new "iap_coffee_pass\" bought"
        until_true 'green 428 391 && green 428 464' "box 1's two Collects once bought"
        until_still 500x300+300+300 "the pass's rows"
        import -window root "$DIR/owned.png"
        click 464 390
        until_true '! green 428 391' "box 1's free prize claimed"
        click 464 464
        until_true '! green 428 464' "box 1's premium prize claimed"
        until_still 500x300+300+300 "the pass's rows after the claims"
        import -window root "$DIR/claimed.png"
        """;

    [SkippableFact]
    public void The_pass_bought_from_its_panel_opens_the_premium_row_and_two_prizes_claimed_are_saved_once()
    {
        var skip = Skipped();
        Skip.If(skip != null, skip);
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-kinds-pass-" + Guid.NewGuid().ToString("N"));
        var end = TimeProvider.System.GetLocalNow().DateTime.AddDays(20);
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
        until_panel LevelPanelBody "the level panel"
        until_pix 700 560 "#59B866" "the level panel's Play"
        click 753 590
        until_log "Level 15 started"
        until_log "Level 15 won"
        # The win card, cream, once its rewards have shown.
        until_pix 640 560 "#FAEBD1" "the win card"
        until_still 600x400+340+160 "the win card"
        import -window root "$DIR/won.png"
        # The cafe is back, whatever dialog it opens with, once the level's teal backdrop has gone.
        teal() { set -- $(rgb $1 $2); [ -n "$3" ] && [ $3 -gt $(($1 + 60)) ] && [ $2 -gt $(($1 + 40)) ]; }
        until_true 'if [ "$(pix 640 560)" = "#FAEBD1" ]; then tap 640 530; fi; ! teal 1180 400' "back in the cafe after the win card"
        until_still 80x80+1140+360 "the cafe beside where the board stood"
        # Its dialog passed with Next, then the coin pill at rest once the won coins have landed.
        until_true 'if green 726 596; then tap 766 596; fi; [ "$(pix 540 630)" = "#59B866" ]' "the cafe's Play after its dialog"
        until_still 160x50+260+5 "the coin pill once the coins have landed"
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

    static bool Blue((int r, int g, int b) p) => p.b > p.r + 60 && p.b > p.g + 20;

    // The cafe's Play and the level panel's Play; the board is random, so quick swipes (no pause between press, moves
    // and release) are tried row by row until one is legal and spends the only move. Close on the out-of-moves card, Give up, the retry panel's cross, then the
    // flame button and Reactivate.
    const string StreakScene = """
        drag() { xdotool mousemove $1 $2; sleep 0.2; xdotool mousedown 1 mousemove $(( ($1 + $3) / 2 )) $(( ($2 + $4) / 2 )) mousemove $3 $4 mouseup 1; }
        # a swipe answered: the out-of-moves line within a few seconds, the next swipe tried otherwise
        # (an illegal swipe never answers; a late answer only costs swipes the finished level ignores)
        answered() { _s=$(_deadline 2); until logged "out of moves"; do _past $_s && return 1; sleep 0.1; done; }
        click 640 663
        until_panel LevelPanelBody "the level panel"
        until_pix 700 560 "#59B866" "the level panel's Play"
        click 753 590
        until_log "Level 15 started"
        until_still 480x550+500+140 "the board with its pieces landed"
        for r in 0 1 2 3 4 5 6 7; do
          for c in 0 1 2 3 4 5 6; do
            x=$((510 + 68 * c)); y=$((153 + 68 * r))
            drag $x $y $((x + 68)) $y
            answered && break 2
            drag $x $y $x $((y + 68))
            answered && break 2
          done
        done
        until_log "out of moves"
        until_panel NoMoreMoves "the out-of-moves card"
        click 853 138
        until_panel AreYouSure "the give-up question"
        click 520 472
        until_panel LevelPanelBody "the retry panel"
        tap 943 90
        until_pix 540 630 "#59B866" "the cafe after the retry panel's cross"
        click 73 230
        until_panel Panel "the streak's panel"
        until_still 600x400+340+160 "the streak's panel"
        import -window root "$DIR/off.png"
        before=$(area 600x400+340+160)
        tap 640 558
        until_changed 600x400+340+160 "$before" "the streak paid back on"
        until_still 600x400+340+160 "the streak's panel after paying"
        import -window root "$DIR/on.png"
        tap 986 127
        """;

    [SkippableFact]
    public void A_level_lost_on_a_streak_switches_it_off_and_coins_switch_it_on_again()
    {
        var skip = Skipped();
        Skip.If(skip != null, skip);
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-kinds-streak-" + Guid.NewGuid().ToString("N"));
        var streak = Record("BoosterOpenBarStreak");
        string stateKey = (string)streak["playerPrefStreakState"]!, lossKey = (string)streak["playerPrefLostLevelDate"]!, boughtKey = (string)streak["playerPrefBoughtStreak"]!;
        // On a streak of 1, with the first free continue already taken so the out-of-moves card has its Close.
        var data = Fixture(dir, p => p["receivedFirstTimeContinue"] = 1, prefs =>
        {
            prefs["int"]![stateKey] = 1;
            prefs["int"]![ConstantStrings.PlayerPrefs_ReceivedFirstTimeContinue] = 1;
        });
        var (output, log) = Play(dir, data, StreakScene, "--moves-left 1");
        string at = output + log;
        Assert.Contains($"Level {Level} out of moves", log);

        var prefsSaved = SavedPrefs(data);
        Assert.Equal(0, (int)prefsSaved["int"]![stateKey]!);
        Assert.Equal(1, (int)prefsSaved["int"]![boughtKey]!);
        // Paid for, the loss is forgotten: no wait is left to run.
        Assert.Equal("", (string?)prefsSaved["string"]![lossKey] ?? "");
        int coins = 2000 - (int)streak["coinsToActive"]!;
        Assert.Equal(coins, (int)Saved(data)["coins"]!);
        Assert.Equal(coins, QuitCoins(output));

        // Switched off, the panel's jars are grey with the green Reactivate; on again, the first jar is in colour.
        var off = ScriptedWindow.Shot(data, "off.png");
        var on = ScriptedWindow.Shot(data, "on.png");
        Assert.True(Count(off, (640, 558), 30, Green) > 800, at + "no Reactivate on the panel after the loss");
        Assert.True(Count(off, (466, 345), 35, Blue) < 100, at + "the first jar is in colour while the streak is off");
        Assert.True(Count(on, (466, 345), 35, Blue) > 1000, at + "the first jar stayed grey after paying");
        Clean(dir);
    }

    // The flower button, the blossom trees' button, then Accept in the preview.
    const string DecorationScene = """
        click 193 377
        until_panel Panel "the decoration event's panel"
        click 640 395
        until_true 'green 920 570' "the preview's Accept"
        until_still 200x100+820+520 "the preview's Accept"
        import -window root "$DIR/preview.png"
        tap 920 570
        until_true '! green 920 570' "the preview gone after Accept"
        until_still 600x120+340+0 "the status bar after Accept"
        import -window root "$DIR/placed.png"
        """;

    [SkippableFact]
    public void A_decoration_bought_with_petals_is_placed_and_saved_with_the_petals_spent()
    {
        var skip = Skipped();
        Skip.If(skip != null, skip);
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-kinds-deco-" + Guid.NewGuid().ToString("N"));
        const int petals = 100;
        var data = Fixture(dir, p => p["availableDecorationTokens"] = petals);
        var (output, log) = Play(dir, data, DecorationScene);
        string at = output + log;

        // The third button of the row is the third decoration of the record.
        var trees = Record("SpringDecoration")["decorationInfo"]!["decorations"]![2]!;
        Assert.Contains($"'{(string)trees["analyticsName"]!}' acquired in SpringDecoration", log);
        var saved = Saved(data);
        var acquired = (JArray)saved["acquiredDecorations"]!;
        Assert.Single(acquired);
        Assert.Contains("SpringDecoration", acquired[0]!["value"]!.Select(v => (string)v!));
        Assert.Equal(petals - (int)trees["tokensNeeded"]!, (int)saved["availableDecorationTokens"]!);
        Assert.Equal(2000, (int)saved["coins"]!);

        // The preview's green Accept, then the pink blossom trees standing in the cafe without the preview box.
        static bool Pink((int r, int g, int b) p) => p.r > 220 && p.g < p.r - 40 && p.b > p.g + 10;
        Assert.True(Count(ScriptedWindow.Shot(data, "preview.png"), (920, 570), 30, Green) > 800, at + "no preview with its Accept");
        var placed = ScriptedWindow.Shot(data, "placed.png");
        Assert.True(Count(placed, (625, 290), 80, Pink) > 1500, at + "no blossom trees in the cafe after Accept");
        Assert.True(Count(placed, (920, 570), 30, Green) < 100, at + "the preview stayed after Accept");
        Clean(dir);
    }

    // The flag button, step 1's Free, the thanks pop-up's Claim, then the ladder opened again.
    const string RoadmapScene = """
        click 193 230
        until_panel Panel "the roadmap's ladder"
        until_still 800x500+240+150 "the roadmap's ladder"
        import -window root "$DIR/ladder.png"
        click 387 460
        until_panel ThanksForPurchasePopUp "the thanks pop-up of step 1"
        tap 640 572
        until_pix 540 630 "#59B866" "the cafe after the claim"
        click 193 230
        until_panel Panel "the roadmap's ladder again"
        until_still 800x500+240+150 "the roadmap's ladder again"
        import -window root "$DIR/again.png"
        """;

    [SkippableFact]
    public void The_roadmap_s_free_first_step_is_granted_saved_and_shown_collected()
    {
        var skip = Skipped();
        Skip.If(skip != null, skip);
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-kinds-roadmap-" + Guid.NewGuid().ToString("N"));
        var data = Fixture(dir);
        var (output, log) = Play(dir, data, RoadmapScene);
        string at = output + log;

        var roadmap = Record("Roadmap");
        var step1 = roadmap["deals"]!.First(d => (int)d["offerType"]! == 1)["deal"]!;
        int coins = 2000 + (int)step1["coins"]!;
        Assert.Equal(1, (int)SavedPrefs(data)["int"]![(string)roadmap["playerPrefRoadmapState"]!]!);
        Assert.Equal(coins, (int)Saved(data)["coins"]!);
        Assert.Equal(coins, QuitCoins(output));

        // A button is a wide green pill across its step; step 1's Collected tick is a small green disc.
        static int Span(byte[] rgba, int from) => Enumerable.Range(from, 130).Count(x => Green(At(rgba, x, 460)));
        var ladder = ScriptedWindow.Shot(data, "ladder.png");
        var again = ScriptedWindow.Shot(data, "again.png");
        Assert.True(Span(ladder, 322) > 80 && Span(ladder, 490) < 40, at + "step 1 is not the only active step at first");
        Assert.True(Span(again, 322) < 50, at + "step 1 still offers its Free after the claim");
        Assert.True(Span(again, 490) > 50, at + "step 2 did not become active after step 1");
        Clean(dir);
    }

    // The welcome-back gift of a player away for days comes first and is claimed.
    const string ComebackClaimed = """
        until_pix 640 597 "#59B866" "the welcome-back gift's Claim"
        tap 640 597

        """;

    // The weekend offer's price tag (lower left of the right column).
    const string WeekendScene = """
        click 1085 517
        until_panel Panel "the weekend offer's panel"
        until_still 600x400+340+160 "the weekend offer's panel"
        import -window root "$DIR/weekend.png"
        """;

    [SkippableFact]
    public void A_new_saturday_offers_the_next_weekend_pack_and_stores_it()
    {
        var skip = Skipped();
        Skip.If(skip != null, skip);
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-kinds-weekend-" + Guid.NewGuid().ToString("N"));
        var now = TimeProvider.System.GetLocalNow().DateTime;
        int days = ((int)DayOfWeek.Saturday - (int)now.DayOfWeek + 7) % 7;
        var saturday = now.Date.AddDays(days == 0 ? 7 : days).AddHours(12);
        Directory.CreateDirectory(dir);
        var clock = Path.Combine(dir, "clock");
        File.WriteAllText(clock, ((long)(saturday - now).TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture));

        var weekend = Record("WeekendOffer");
        string indexKey = (string)weekend["playerPrefLastPackOffered"]!, dateKey = (string)weekend["playerPrefDateTimeOfLastPackOffer"]!;
        var packs = weekend["deals"]!.Where(d => (int)d["offerType"]! == 0).Select(d => d["deal"]!).ToArray();
        // Pack 0 was offered two weekends ago.
        var data = Fixture(dir, prefsToo: prefs =>
        {
            prefs["int"]![indexKey] = 0;
            prefs["string"]![dateKey] = DatesManager.GetStringFromDateTime(saturday.AddDays(-14));
        });
        // Two calendar days away or more bring the welcome-back gift over the cafe.
        bool comeback = (saturday.Date - now.Date).TotalDays >= 2;
        var (output, log) = Play(dir, data, WeekendScene, $"--clock-offset-file \"{clock}\"", comeback ? ComebackClaimed : "");
        string at = output + log;

        var prefsSaved = SavedPrefs(data);
        int expected = 1 % packs.Length;
        Assert.Equal(expected, (int)prefsSaved["int"]![indexKey]!);
        Assert.True(DatesManager.TryReadStoredDate((string?)prefsSaved["string"]![dateKey], out var written), at);
        Assert.Equal(saturday.Date, written.Date);

        // The card's pack: a bomb is drawn first among its boosters when it has one, a black disc.
        var pack = packs[expected];
        var card = ScriptedWindow.Shot(data, "weekend.png");
        static bool Dark((int r, int g, int b) p) => p.r + p.g + p.b < 150;
        Assert.True(Count(card, (640, 570), 30, Green) > 800, at + "no weekend card with its Buy");
        int dark = Count(card, (580, 472), 16, Dark);
        Assert.True((int)pack["nBombs"]! > 0 ? dark > 150 : dark < 40, at + $"the card does not show pack {expected} ({dark} dark pixels where its first booster is)");
        Clean(dir);
    }
}
