/*
 * Times the bank's two panel loads and then its idle frames on a headless host with the real deal
 * catalogue. RunQuick creates the managers and the shared canvas, loads the small bank and then
 * the complete one, and only afterwards opens them. The order matters: each load is timed once, as
 * a first load, so nothing may load these panels earlier. A failed load throws rather than
 * printing a figure.
 */
using System.Diagnostics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Platform.RaylibBackend;

namespace Merrowby.Bench;

/// <summary>
/// The bank with the real catalogue: the first load of the bank card and of the complete bank with one row per deal,
/// the bank showing on the frame of its open, and idle frames with the bank open (small, then complete).
/// </summary>
public static class BankBench
{
    public static int RunQuick()
    {
        var host = BenchContent.PanelHost();
        var managers = new SceneObject("Managers");
        var bank = managers.AddComponent<BankManager>();
        managers.AddComponent<ProgressManager>().InitCollections();
        // With an empty catalogue the later check of one row per deal would pass as 0 against 0
        // and time an empty list.
        if (bank.bankDeals.Count == 0) throw new InvalidOperationException("Bank bench: the catalogue has no deals.");
        var ui = SharedCanvasBuilder.Build();

        var sw = Stopwatch.StartNew();
        var load = SharedCanvasMemoryManager.LoadBankPanel();
        // The step belongs to the timed span: the panel host delivers content callbacks at the
        // start of a frame, and the load's status is read only after that.
        host.Step();
        sw.Stop();
        if (load.Status != PanelLoadStatus.Loaded || ui.bankPanelRectTransform == null)
            throw new InvalidOperationException("Bank bench: the bank did not load.");
        double bankMs = sw.Elapsed.TotalMilliseconds;

        sw.Restart();
        var complete = SharedCanvasMemoryManager.LoadCompleteBankPanel();
        host.Step();
        sw.Stop();
        if (complete.Status != PanelLoadStatus.Loaded || ui.completeDealFields == null || ui.completeDealFields.Count != bank.bankDeals.Count)
            throw new InvalidOperationException("Bank bench: the complete bank did not load with a row per deal.");
        double completeMs = sw.Elapsed.TotalMilliseconds;
        int widgets = load.Result!.GetComponentsInChildren<Merrowby.Platform.Ui.RectTransform>(true).Length;
        Console.WriteLine($"first load of the bank: {bankMs:0.00} ms; of the complete bank ({ui.completeDealFields.Count} rows): {completeMs:0.00} ms; " +
                          $"together {bankMs + completeMs:0.00} ms, {widgets} widgets");

        ui.OpenBankPanel(true);
        // No frame is stepped between the open and this check, so True means the panel became
        // active within the call itself.
        Console.WriteLine($"the bank shows on the frame of its open: {ui.bankPanelRectTransform.gameObject.activeInHierarchy}");
        ui.ShowStatusPanel();
        // Warming up after the open keeps the cost of opening out of the 600 sampled frames.
        FrameStats.WarmUp(3.0, () => host.Step());
        var small = new FrameStats();
        for (int i = 0; i < 600; i++) small.Time(() => host.Step());
        Console.WriteLine($"idle with the small bank open: {small}");

        ui.ShowCompleteBankPanel();
        FrameStats.WarmUp(3.0, () => host.Step());
        var all = new FrameStats();
        for (int i = 0; i < 600; i++) all.Time(() => host.Step());
        Console.WriteLine($"idle with the complete bank shown: {all}");
        try { Directory.Delete(DataFolder.Path, true); } catch (IOException) { }
        return 0;
    }
}
