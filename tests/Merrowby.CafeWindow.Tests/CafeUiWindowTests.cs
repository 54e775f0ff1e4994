namespace Merrowby.Tests.Desktop;

/// <summary>The real executable under Xvfb in the restored cafe: the settings panel from the status bar's gear.</summary>
[Collection("Windows")]
public class CafeUiWindowTests
{
    // Past the title into the cafe; a picture of the HUD; the gear, the language row once, Edit profile, the name
    // retyped and OK; the settings closed with their ×, a second picture, then the quit path. Each wait is on the
    // log or short: the panels open on the frame of the click.
    const string Script = """
        DLL=$1; DIR=$2; PNG=$3
        dotnet "$DLL" --screenshot "$PNG" --data-dir "$DIR" --no-stories & G=$!
        until_title
        tap 1120 580
        until_cafe
        import -window root "$DIR/before.png"
        press 990 32
        until_panel '[^"]*' "the settings from the gear"
        until_still 600x400+340+160 "the settings panel"
        before=$(area 600x400+340+160)
        tap 830 233
        until_changed 600x400+340+160 "$before" "the settings relabelled in the next language"
        until_still 600x400+340+160 "the relabelled settings"
        press 450 313
        until_panel '[^"]*' "the profile editor"
        field=$(area 400x60+360+343)
        tap 560 373
        # The field shows its focus before the keys come: keys of the frame of the tap go nowhere.
        until_changed 400x60+360+343 "$field" "the name field focused"
        field=$(area 400x60+360+343)
        for i in 1 2 3 4 5 6; do xdotool key BackSpace; sleep 0.08; done
        # The old name gone before the new one is typed: a loaded frame would take the last deletions after it.
        until_changed 400x60+360+343 "$field" "the old name deleted"
        until_still 400x60+360+343 "the old name deleted"
        xdotool type --delay 150 "Mia Rose"
        until_changed 400x60+360+343 "$field" "the typed name"
        typed=$(area 400x60+360+343)
        tap 853 373
        until_changed 400x60+360+343 "$typed" "the profile editor closed by OK"
        until_still 600x400+340+160 "the settings panel after OK"
        tap 1017 42
        until_pix 540 630 "#59B866" "the cafe back after the settings' close"
        until_still 250x60+0+0 "the HUD's corner"
        import -window root "$DIR/after.png"
        kill -TERM $G
        wait $G
        """;

    /// <summary>Pixels that differ between two pictures within a rectangle.</summary>
    static int Changed(byte[] a, byte[] b, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * 1280 + x) * 4;
                if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 60) n++;
            }
        return n;
    }

    [SkippableFact]
    public void The_gear_opens_the_settings_where_Spanish_relabels_the_HUD_and_the_player_is_renamed()
    {
        var xvfb = ScriptedWindow.Tool("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed: settings window test skipped");
        Skip.If(ScriptedWindow.Tool("xdotool") == null || ScriptedWindow.Tool("import") == null, "xdotool or import is missing: settings window test skipped");
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-settings-window-" + Guid.NewGuid().ToString("N"));
        var data = ScriptedWindow.CopyRestoredCafe(Path.Combine(dir, "data"));
        var (output, _, _, _) = ScriptedWindow.Run(xvfb!, dir, data, Script);
        var before = ScriptedWindow.Shot(data, "before.png");
        var after = ScriptedWindow.Shot(data, "after.png");

        // "Play" became "Jugar" on the HUD's button, and the rest of the cafe's top stayed where it was.
        int label = Changed(before, after, 560, 625, 720, 665);
        Assert.True(label > 200, $"the Play button's label did not change ({label} pixels)\n{output}");
        Assert.True(Changed(before, after, 0, 0, 250, 60) < 400, "the screen's corner changed: the HUD is not back as it was");

        var prefs = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.Equal("Spanish", (string?)prefs["string"]?["Language"]);
        var save = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(data, SaveProgress.filePath)));
        Assert.Equal("Mia Rose", (string?)save["userName"]);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    // Past the title; the round table held for 1.6 s, the strip left 2 s to rise after the camera's glide; the
    // design not yet bought, Accept, the save kept aside; the HUD's product card, Finish now, the save kept aside.
    const string BuyScript = """
        DLL=$1; DIR=$2; PNG=$3
        dotnet "$DLL" --screenshot "$PNG" --data-dir "$DIR" --no-stories & G=$!
        until_title
        tap 1120 580
        until_cafe
        import -window root "$DIR/before.png"
        mark; xdotool mousemove 1040 437; sleep 0.2; xdotool mousedown 1
        until_panel TaskOptionsPanel "an answer to the hold on the round table: the design options"
        xdotool mouseup 1
        until_still 110x110+25+572 "the design strip's cancel button slid in"
        import -window root "$DIR/strip.png"
        tap 563 620
        saved=$(sum "$DIR/ProgressInfo.pso")
        coins=$(area 80x36+320+10)
        tap 1200 627
        until_changed 80x36+320+10 "$coins" "the coin pill after Accept"
        until_saved "$DIR/ProgressInfo.pso" "$saved" "the design bought and saved"
        until_still 80x36+320+10 "the coin pill's count"
        import -window root "$DIR/drift.png"
        cp "$DIR/ProgressInfo.pso" "$DIR/design.pso"
        until_pix 540 630 "#59B866" "the cafe's HUD back after Accept"
        press 1120 245
        until_panel '[^"]*' "the product's panel from the HUD's card"
        saved=$(sum "$DIR/ProgressInfo.pso")
        tap 786 526
        until_true 'grep -q "\"productInProgress\": *false" "$DIR/ProgressInfo.pso"' "the product finished and saved"
        cp "$DIR/ProgressInfo.pso" "$DIR/finished.pso"
        kill -TERM $G
        wait $G
        """;

    static Newtonsoft.Json.Linq.JToken? Option(Newtonsoft.Json.Linq.JObject save, string field, int zone, int task) =>
        save[field]?.FirstOrDefault(e => (int?)e["key"]?["zone"] == zone && (int?)e["key"]?["nTask"] == task)?["value"];

    [SkippableFact]
    public void A_held_table_buys_a_new_design_for_50_coins_and_Finish_now_ends_the_product_for_its_price()
    {
        var xvfb = ScriptedWindow.Tool("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed: design and product window test skipped");
        Skip.If(ScriptedWindow.Tool("xdotool") == null || ScriptedWindow.Tool("import") == null, "xdotool or import is missing: design and product window test skipped");
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-buy-window-" + Guid.NewGuid().ToString("N"));
        var data = ScriptedWindow.CopyRestoredCafe(Path.Combine(dir, "data"));
        // Today's design videos used up, so the unbought design shows its price instead of a video.
        var file = Path.Combine(data, SaveProgress.filePath);
        var fixture = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(file));
        fixture["nUnlockFurnitureAdsWatchedToday"] = AdsManager.maxAdsPerDay;
        fixture["lastTimeUnlockFurnitureAdRewardReceived"] = DatesManager.GetStringFromDateTime(TimeProvider.System.GetLocalNow().DateTime);
        File.WriteAllText(file, fixture.ToString());
        var (output, _, _, _) = ScriptedWindow.Run(xvfb!, dir, data, BuyScript);
        var before = ScriptedWindow.Shot(data, "before.png");
        var strip = ScriptedWindow.Shot(data, "strip.png");
        var drift = ScriptedWindow.Shot(data, "drift.png");

        // The strip rose along the bottom over the Play button; after Accept the HUD is back and the coin pill reads less.
        Assert.True(Changed(before, strip, 480, 560, 800, 700) > 5000, $"no design strip along the bottom\n{output}");
        Assert.True(Changed(before, drift, 320, 10, 400, 46) > 30, $"the coin pill did not change after Accept\n{output}");

        var design = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(data, "design.pso")));
        Assert.Equal(1950, (int?)design["coins"]);
        Assert.Equal(0, (int?)Option(design, "chosenOptions", 1, 3));
        Assert.Equal(new[] { 1, 0 }, Option(design, "boughtOptions", 1, 3)?.Select(v => (int)v).ToArray());

        var finished = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(data, "finished.pso")));
        Assert.Equal(1850, (int?)finished["coins"]);
        Assert.False((bool?)finished["productInProgress"], $"the product is still being made\n{output}");
        Assert.Single(finished["productEarnings"]!);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    // A day's last level won before the run ended: Play, the day-completed screen tapped away, the stars' time to pop
    // in, a picture of the reward, Collect, then the cafe's start sequence awaited in the log. The second run only
    // enters the cafe.
    const string DayScript = """
        DLL=$1; DIR=$2; PNG=$3; RUN=$4
        rm -f "$DIR/Logs/merrowby.log"
        dotnet "$DLL" --screenshot "$PNG" --data-dir "$DIR" --no-stories & G=$!
        until_title
        mark; tap 1120 580
        if [ "$RUN" = first ]; then
            until_new "completed is shown"
            tap 640 400
            # The reward's Collect, its green once its stars have popped in.
            until_pix 530 570 "#59B866" "the reward panel's Collect"
            until_still 700x300+290+350 "the reward panel"
            import -window root "$DIR/reward.png"
            tap 640 593
        fi
        until_cafe
        import -window root "$DIR/$RUN.png"
        kill -TERM $G
        wait $G
        """;

    static bool Near(byte[] png, int x, int y, (int r, int g, int b) c)
    {
        int i = (y * 1280 + x) * 4;
        return Math.Abs(png[i] - c.r) + Math.Abs(png[i + 1] - c.g) + Math.Abs(png[i + 2] - c.b) < 60;
    }

    [SkippableFact]
    public void A_completed_day_grants_its_reward_once_through_Collect_and_a_restart()
    {
        var xvfb = ScriptedWindow.Tool("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed: end-of-day window test skipped");
        Skip.If(ScriptedWindow.Tool("xdotool") == null || ScriptedWindow.Tool("import") == null, "xdotool or import is missing: end-of-day window test skipped");
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-day-window-" + Guid.NewGuid().ToString("N"));
        var data = ScriptedWindow.CopyRestoredCafe(Path.Combine(dir, "data"));
        var file = Path.Combine(data, SaveProgress.filePath);
        var fixture = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(file));
        fixture["justPassedDay"] = true;
        File.WriteAllText(file, fixture.ToString());
        (int, int, int) green = (89, 184, 102), cream = (250, 235, 209);

        var (first, _, _, _) = ScriptedWindow.Run(xvfb!, dir, data, DayScript, "first");
        var reward = ScriptedWindow.Shot(data, "reward.png");
        Assert.True(Near(reward, 530, 570, green), $"no Collect button on the reward panel\n{first}");
        Assert.True(Near(reward, 300, 400, cream) && Near(reward, 990, 600, cream), $"no reward panel over the cafe\n{first}");
        Assert.False(Near(ScriptedWindow.Shot(data, "first.png"), 530, 570, green), $"Collect did not close the reward\n{first}");
        // Day 1's fixture reward: 75 coins, 10 tips and one booster; the status bar rolled to the same coins.
        var granted = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(file));
        Assert.Equal((2075, 10, 2, 1), ((int)granted["coins"]!, (int)granted["tipCoins"]!, (int)granted["currentDayID"]!, (int)granted["lastRewardedDayID"]!));
        Assert.Contains("Status bar at quit: coins 2075, lives 5", first);

        var (second, _, _, _) = ScriptedWindow.Run(xvfb!, dir, data, DayScript, "second");
        Assert.DoesNotContain("reward was never granted", second);
        Assert.False(Near(ScriptedWindow.Shot(data, "second.png"), 530, 570, green), $"a reward panel opened again\n{second}");
        var again = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(file));
        Assert.Equal((2075, 5, 10, 1), ((int)again["coins"]!, (int)again["lifes"]!, (int)again["tipCoins"]!, (int)again["lastRewardedDayID"]!));
        Assert.Equal(granted["availableBoostersId"]!.ToString(), again["availableBoostersId"]!.ToString());
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
