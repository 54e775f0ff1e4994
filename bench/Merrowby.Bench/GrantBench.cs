/*
 * Times two paths for the pack with the most coins: granting it directly, and buying it through a
 * LocalStore. Progress is initialised and loaded before either path runs. After each timed loop
 * the resulting state is checked, so a grant or purchase that quietly did nothing cannot pass as a
 * fast one.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;

namespace Merrowby.Bench;

/// <summary>
/// The grant of the catalogue's biggest pack with its safe save, headless: the grant alone, and the whole purchase
/// through the local store (receipt written, grant saved, receipt finished).
/// </summary>
public static class GrantBench
{
    public static int Run()
    {
        var host = BenchContent.PanelHost();
        var managers = new SceneObject("Managers");
        var bank = managers.AddComponent<BankManager>();
        var pm = managers.AddComponent<ProgressManager>();
        pm.InitCollections();
        SaveProgress.Load();
        pm.progressInitialized = true;
        pm.InInitialScreen = false;
        if (bank.packDeals.Count == 0) throw new InvalidOperationException("Grant bench: the bank catalogue did not load; no pack to grant.");
        Deal biggest = bank.packDeals[0];
        // The strict comparison keeps the earlier pack when two hold the same coins.
        foreach (var d in bank.packDeals) if (d.coins > biggest.coins) biggest = d;
        PurchaseManager.store = new LocalStore();

        var grant = new FrameStats();
        FrameStats.WarmUp(3.0, () => bank.purchaseManager.GrantDeal(biggest));
        // Read after the warm-up, which grants coins too; from here 500 grants of, say, 1000 coins
        // must add exactly 500,000.
        int before = pm.coins;
        for (int i = 0; i < 500; i++) grant.Time(() => bank.purchaseManager.GrantDeal(biggest));
        if (pm.coins != before + 500 * biggest.coins) throw new InvalidOperationException("Grant bench: the grants did not all land.");
        if (!DataFiles.Exists(SaveProgress.filePath)) throw new InvalidOperationException("Grant bench: the grant saved no progress file.");
        Console.WriteLine($"grant of \"{biggest.uniquePackID}\" with its save: {grant}");

        var buy = new FrameStats();
        FrameStats.WarmUp(3.0, () => bank.purchaseManager.Buy(biggest, null));
        for (int i = 0; i < 300; i++) buy.Time(() => bank.purchaseManager.Buy(biggest, null));
        // A receipt still open means some purchase did not reach its last step.
        if (PurchaseManager.Store.UnfinishedReceipts().Count != 0) throw new InvalidOperationException("Grant bench: purchases left unfinished receipts.");
        Console.WriteLine($"purchase through the local store (receipt, grant, save, finish): {buy}");
        // The percentiles are in microseconds, so 16_000 is 16 ms. OVER is only printed and does
        // not change the return code.
        Console.WriteLine($"target one frame (16 ms): grant p99 {(grant.P99 < 16_000 ? "within" : "OVER")}, purchase p99 {(buy.P99 < 16_000 ? "within" : "OVER")}");
        _ = host;
        // Deletes the whole data folder with the saves made here. An IOException is ignored, as
        // the results are already printed.
        try { Directory.Delete(DataFolder.Path, true); } catch (IOException) { }
        return 0;
    }
}
