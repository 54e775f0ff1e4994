using System.Diagnostics;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;

namespace Merrowby.Bench;

/// <summary>
/// The panel stack: the first load of a 60-widget panel template, opening a loaded panel, and idle frames with
/// the status bar shown and three panels stacked (time and bytes per frame).
/// </summary>
public static class PanelBench
{
    const string Address = "Bench/Panel60";

    static SceneObject Template()
    {
        var root = SceneObject.CreateTemplate("Panel60");
        var h = root.AddComponent<BankPanelAccessor>();
        h.rectTransform = root.AddComponent<RectTransform>();
        root.AddComponent<Image>().spriteName = "rounded";
        for (int i = 0; i < 20; i++)
        {
            var row = Ui.Image("Row" + i, root.transform, new Vector2(0, 300 - i * 30), new Vector2(600, 28), Color.white, "rounded");
            Ui.Label("Text", row.transform, Vector2.Zero, new Vector2(400, 24), "Row " + i, 20, Color.black, translate: false);
            h.dealFields.Add(row.gameObject);
            if (i % 2 == 0) Ui.Button("Buy", row.transform, new Vector2(250, 0), new Vector2(80, 24), Color.white, "Common/Ok");
        }
        return root;
    }

    public static int RunQuick()
    {
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-bench-" + Guid.NewGuid().ToString("N"));
        DataFolder.Use(dir);
        Prefs.Use(PreferenceStore.Load());
        var host = HeadlessHost.Create();
        host.Engine.MakeCurrent();
        host.Engine.AddFrameStartHook(Content.PumpCallbacks);
        new SceneObject("Progress").AddComponent<ProgressManager>();
        var ui = SharedCanvasBuilder.Build();
        Templates.Register(Address, Template);
        Templates.Register(SharedCanvasMemoryManager.BankPanelAddress, Template);

        // First load: the build of the template and its instance, through the loader.
        var sw = Stopwatch.StartNew();
        var load = SharedCanvasMemoryManager.LoadBankPanel();
        host.Step();
        sw.Stop();
        if (load.Status != PanelLoadStatus.Loaded || load.Result == null)
        {
            Console.Error.WriteLine("FAILED: the 60-widget panel did not load");
            return 1;
        }
        int widgets = load.Result.GetComponentsInChildren<RectTransform>(true).Length;
        Console.WriteLine($"first load of a {widgets}-widget panel: {sw.Elapsed.TotalMilliseconds:0.00} ms");

        // Opening a loaded panel: visible in the same frame as the call.
        var bank = ui.bankPanelRectTransform!;
        ui.OpenPanel(bank, false);
        Console.WriteLine($"a loaded panel shows on the frame of its open: {bank.gameObject.activeInHierarchy}");
        ui.ClosePanelTween(bank, false, false, false);

        var panels = new RectTransform[3];
        for (int i = 0; i < 3; i++)
        {
            panels[i] = SceneObject.Instantiate(Templates.Load(Address).Result!, ui.transform).GetComponent<RectTransform>()!;
            panels[i].gameObject.SetActive(false);
            ui.OpenPanel(panels[i], false);
        }
        ui.ShowStatusPanel();
        FrameStats.WarmUp(3.0, () => host.Step());
        var stats = new FrameStats();
        for (int i = 0; i < 600; i++) stats.Time(() => host.Step());
        Console.WriteLine($"idle, status bar and three panels stacked: {stats}");
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }
}
