using Newtonsoft.Json.Linq;

namespace Merrowby.Tests.Desktop;

/// <summary>The real executable under Xvfb, driven by clicks, on the restored cafe at level 9 with two bombs: the bomb chosen
/// on the level panel, the bank from the coin pill, the biggest pack bought through the local store, its thanks claimed and
/// the flights landed; the counters the player saw at the end match the saved progress, one receipt is kept, and the
/// level panel opened again shows the bombs' unlimited hour.</summary>
[Collection("Windows")]
public class PurchaseWindowTests
{
    // Click points at 1280x720: the title's Play, the cafe's Play, the level panel's first slot, the level panel's close,
    // the coin pill (with the tip jar shown), More offers, the big pack's Buy, Claim, the first-purchase gift's Claim, and the cafe's Play again for the last picture.
    const string Script = """
        DLL=$1; DIR=$2; PNG=$3
        dotnet "$DLL" --data-dir "$DIR" --screenshot "$PNG" --no-stories & G=$!
        until_title
        tap 1120 580
        until_cafe
        press 640 663
        until_panel LevelPanelBody "the level panel"
        before=$(area 60x60+443+416)
        tap 473 446
        until_changed 60x60+443+416 "$before" "the bomb's slot chosen"
        tap 943 90
        until_pix 540 630 "#59B866" "the cafe back after the level panel's close"
        press 340 32
        until_panel BankPanel "the bank from the coin pill"
        # More offers is greyed until the bank's other offers are in; its own green says they are.
        until_pix 530 675 "#59B866" "More offers usable"
        before=$(area 1000x500+140+150)
        tap 640 675
        until_changed 1000x500+140+150 "$before" "the bank's other offers"
        until_still 1000x500+140+150 "the bank's other offers"
        press 1040 408
        until_new "bought locally"
        until_panel ThanksForPurchasePopUp "the thanks pop-up"
        press 640 572
        until_panel ThanksForPurchasePopUp "the first-purchase gift"
        tap 640 572
        # The flights end with the counters at rest and the cafe's Play drawn again.
        until_pix 540 630 "#59B866" "the cafe back after the gift's Claim"
        until_still 420x50+280+8 "the status bar's counters"
        press 640 663
        until_panel LevelPanelBody "the level panel again"
        until_still 60x60+478+462 "the bomb's slot"
        kill -TERM $G
        wait $G
        """;

    [SkippableFact]
    public void The_biggest_pack_bought_from_the_coin_pill_lands_on_counters_that_match_the_saved_progress()
    {
        var xvfb = ScriptedWindow.Tool("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed: purchase window test skipped");
        Skip.If(ScriptedWindow.Tool("xdotool") == null, "xdotool is not installed: purchase window test skipped");

        var dir = Path.Combine(Path.GetTempPath(), "merrowby-purchase-window-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Cafe", "Fixtures", "RestoredCafe")))
            File.Copy(f, Path.Combine(data, Path.GetFileName(f)));
        var start = JObject.Parse(File.ReadAllText(Path.Combine(data, "ProgressInfo.pso")));
        start["availableBoostersId"]!.First(e => (int)e["key"]! == 0)["value"] = 2;
        int coinsBefore = (int)start["coins"]!;
        File.WriteAllText(Path.Combine(data, "ProgressInfo.pso"), start.ToString());
        var (output, w, _, rgba) = ScriptedWindow.Run(xvfb!, dir, data, Script);
        Assert.DoesNotContain("[Error]", output);

        // One receipt, finished once its grant was saved, and its id kept with the progress.
        var receipt = JObject.Parse(File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(data, "receipts"), "*.json"))));
        Assert.Equal("merrowby.pack.big", (string?)receipt["dealId"]);
        Assert.True((bool)receipt["finished"]!);

        var catalogue = JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Resources", "Bank", "BankCatalogue.json")));
        var pack = catalogue["bankDeals"]!.First(d => (string?)d["uniquePackID"] == "iap_big_pack");
        var saved = JObject.Parse(File.ReadAllText(Path.Combine(data, "ProgressInfo.pso")));
        Assert.Equal((string?)receipt["id"], (string?)Assert.Single(saved["grantedReceipts"]!));
        int coins = (int)saved["coins"]!;
        // The first pack bought also brings the first-purchase gift, granted with the pack's thanks.
        var boost = JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Resources", "LiveOps", "FirstPurchaseBoostReward.LiveOpInfo.json")));
        int gift = (int)boost["deals"]![0]!["deal"]!["coins"]!;
        Assert.Equal(coinsBefore + (int)pack["coins"]! + gift, coins);
        Assert.True((bool)saved["infiniteLifes"]!);
        var bombs = saved["availableBoostersId"]!.First(e => (int)e["key"]! == 0);
        Assert.Equal(2 + (int)pack["nBombs"]!, (int)bombs["value"]!);
        Assert.Contains($"Status bar at quit: coins {coins}, lives unlimited", output);
        // The pack's hour of unlimited bombs shows on the level panel opened again: the slot's purple infinity badge.
        int i = (492 * w + 508) * 4;
        Assert.True(rgba[i] > 110 && rgba[i + 1] < 110 && rgba[i + 2] > 170, $"the bomb's slot shows no unlimited window: {rgba[i]},{rgba[i + 1]},{rgba[i + 2]}");
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
