using System.Diagnostics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

namespace Merrowby.Bench;

/// <summary>
/// The level panel: the first load of its template through the loader (goals read from level 7's file), the open
/// of the loaded panel (visible on the frame of the call), and idle frames with the panel open (time and bytes).
/// </summary>
public static class LevelPanelBench
{
    public static int RunQuick()
    {
        var host = BenchContent.PanelHost();
        var services = new SceneObject("Services");
        var bank = services.AddComponent<BankManager>();
        var pm = services.AddComponent<ProgressManager>();
        if (bank.boosters.Count < 3) throw new InvalidOperationException("Level panel bench: the bank catalogue has no boosters; nothing to measure.");
        pm.currentLevel = 7;
        pm.currentDay = new Day { id = 0, firstLevel = 1, lastLevel = 10 };
        pm.availableBoosters[bank.GetBooster(0)!] = 2;
        var ui = SharedCanvasBuilder.Build();

        // The level decoder's first use (the game has made it before any panel opens) is timed on its own.
        var sw = Stopwatch.StartNew();
        var first = AssetLoader.LoadLevel(1);
        if (first == null || Merrowby.Level.LevelFile.Parse(first.bytes) == null)
            throw new InvalidOperationException("Level panel bench: level 1 cannot be read; the panel would show no goals.");
        Console.WriteLine($"the level decoder's first use in the process: {sw.Elapsed.TotalMilliseconds:0.00} ms");

        sw.Restart();
        var load = SharedCanvasMemoryManager.LoadLevelPanel();
        host.Step();
        sw.Stop();
        if (load.Status != PanelLoadStatus.Loaded || ui.levelPanelRectTransform == null || ui.onlyLevelPanel == null || ui.levelInfoUnavailable)
            throw new InvalidOperationException("Level panel bench: the level panel did not load.");
        int widgets = load.Result!.GetComponentsInChildren<Merrowby.Platform.Ui.RectTransform>(true).Length;
        Console.WriteLine($"first load of the level panel ({widgets} widgets, level file read): {sw.Elapsed.TotalMilliseconds:0.00} ms (target < 100 ms)");

        ui.metagame = true;
        sw.Restart();
        ui.OpenLevelPanel();
        sw.Stop();
        bool visible = ui.onlyLevelPanel.activeInHierarchy;
        Console.WriteLine($"the loaded panel shows on the frame of the click: {visible} ({sw.Elapsed.TotalMilliseconds:0.000} ms for the open)");
        if (!visible) throw new InvalidOperationException("Level panel bench: the panel did not show on the frame of its open.");

        FrameStats.WarmUp(3.0, () => host.Step());
        var stats = new FrameStats();
        for (int i = 0; i < 600; i++) stats.Time(() => host.Step());
        Console.WriteLine($"idle with the level panel open: {stats} (target 0 bytes per frame)");
        try { Directory.Delete(DataFolder.Path, true); } catch (IOException) { }
        return 0;
    }
}
