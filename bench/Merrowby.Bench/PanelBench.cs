using System.Diagnostics;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Platform.RaylibBackend;
using Merrowby.Platform.Ui;

namespace Merrowby.Bench;

/// <summary>
/// The panel stack: the first load of a 60-widget panel template, opening a loaded panel, and idle frames with
/// the status bar shown and three panels stacked (time and bytes per frame); and in the window, over the starter
/// cafe, a panel opening over another with the darkening and the greying, again and again.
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
            h.dealFields.Add(row.gameObject.AddComponent<DealFields>());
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

    const double WarmSeconds = 3, CycleSeconds = 3.5;

    static RectTransform WindowPanel(Transform parent, string name, Vector2 size)
    {
        var card = PanelArt.Card(name, parent, size, "UI/Exit/Title", out _);
        for (int i = 0; i < 3; i++)
            Ui.Button("Button" + i, card.transform, new Vector2(-220 + i * 220, -size.Y / 2f + 90), new Vector2(190, 90), PanelArt.Green, "Common/Ok");
        card.gameObject.SetActive(false);
        return card;
    }

    /// <summary>
    /// The starter cafe in the real window (under xvfb-run) with the status bar: each cycle opens a panel (the screen
    /// darkens over 1 s), then a second over it (the first greys over 1 s), closes the second (the first comes back)
    /// and the first. Every frame after the warm-up counts, and the frames of the second open on their own.
    /// </summary>
    public static int RunWindow(int cycles)
    {
        foreach (var c in new[] { "content", "../../../../../content", Path.Combine(AppContext.BaseDirectory, "content") })
            if (Directory.Exists(Path.Combine(c, "Resources", "ZoneTemplates"))) { ContentRoot.Path = c; break; }
        if (!Directory.Exists(Path.Combine(ContentRoot.Path, "Resources", "ZoneTemplates")))
            throw new InvalidOperationException("Panel bench: no content folder with the zone layouts was found.");
        Merrowby.Platform.Localisation.Localization.Use(
            Merrowby.Platform.Localisation.LocalizationService.LoadFromFolder(Path.Combine(ContentRoot.Path, "texts")));
        var engine = new Engine(seed: 1);
        engine.MakeCurrent();
        var world = CafeBench.StartCafe(2);
        var ui = SharedCanvasBuilder.Build();
        var first = WindowPanel(ui.transform, "First", new Vector2(1100, 700));
        var second = WindowPanel(ui.transform, "Second", new Vector2(800, 500));
        var all = new FrameStats();
        var fades = new FrameStats();
        var clock = Stopwatch.StartNew();
        double last = 0, warmFrom = -1, cycleStart = -1;
        int step = 0, done = 0, gcFrom = 0;
        var font = Path.Combine(ContentRoot.Path, "fonts", "Comfortaa-Bold.ttf");
        var options = new RaylibHostOptions
        {
            FrameLimit = 1_000_000,
            FontPath = File.Exists(font) ? font : null,
            VSync = false,
            TargetFps = 0,
            AfterFrame = () =>
            {
                double now = clock.Elapsed.TotalMicroseconds;
                double length = now - last;
                last = now;
                if (!world.tasks.allZonesDrawn) return;
                if (warmFrom < 0) { warmFrom = now; ui.ShowStatusPanel(); }
                if (now - warmFrom < WarmSeconds * 1e6) return;
                if (cycleStart < 0) { cycleStart = now; gcFrom = GC.CollectionCount(0); }
                double t = (now - cycleStart) / 1e6;
                all.Add(length);
                // The second panel's open: it greys the first while the screen still darkens.
                if (step == 2) fades.Add(length);
                if (step == 0) { ui.OpenPanel(first, false); step = 1; }
                else if (step == 1 && t >= 0.6) { ui.OpenPanel(second, false); step = 2; }
                else if (step == 2 && t >= 1.7) { ui.GenericClosePanel(second); step = 3; }
                else if (step == 3 && t >= 2.3) { ui.GenericClosePanel(first); step = 4; }
                else if (step == 4 && t >= CycleSeconds)
                {
                    if (ui.CountOpenedPanels() != 0 || ui.IsPanelDarkened(first))
                        throw new InvalidOperationException("Panel bench: the stack did not come back empty and lit after a cycle.");
                    cycleStart = now;
                    step = 0;
                    if (++done >= cycles) Application.Quit();
                }
                if (step == 2 && !ui.IsPanelDarkened(first)) throw new InvalidOperationException("Panel bench: the panel below was not greyed.");
            },
        };
        int code = RaylibHost.Run(engine, options);
        if (code != 0) return code;
        if (done < cycles) throw new InvalidOperationException($"Panel bench: only {done} of {cycles} cycles ran in the window.");
        double fps = all.Frames / (all.FrameMicros.Sum() / 1e6);
        double fadeFps = fades.Frames / (fades.FrameMicros.Sum() / 1e6);
        Console.WriteLine($"window, starter cafe with the bar, panels opening over panels ({cycles} cycles): {fps:0.0} fps uncapped (60 is the target); {all.Times()} ({all.FramesOver(16.7)} over 16.7 ms), {GC.CollectionCount(0) - gcFrom} gen-0 collections");
        Console.WriteLine($"  frames of the second panel opening over the first (greying, darkening): {fadeFps:0.0} fps; {fades.Times()} ({fades.FramesOver(16.7)} over 16.7 ms)");
        return 0;
    }
}
