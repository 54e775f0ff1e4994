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
        click() { xdotool mousemove $1 $2; sleep 0.3; xdotool click 1; }
        dotnet "$DLL" --data-dir "$DIR" --screenshot "$PNG" --no-stories & G=$!
        n=0
        until grep -q "Title screen ready" "$DIR/Logs/merrowby.log" 2>/dev/null || [ $n -ge 400 ]; do sleep 0.2; n=$((n+1)); done
        sleep 1.5
        click 1120 580
        sleep 5
        click 640 663
        sleep 2
        click 473 446
        sleep 1
        click 943 90
        sleep 1.5
        click 340 32
        sleep 2.5
        click 640 675
        sleep 1.5
        click 1040 408
        sleep 1.5
        click 640 572
        sleep 3
        click 640 572
        sleep 5
        click 640 663
        sleep 2.5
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
