using System.Diagnostics;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

namespace Merrowby.Bench;

/// <summary>
/// The lives card, the tip jar and the end-of-content card: the first load of each template through the shared
/// loader, and idle frames with the lives card open while its countdown ticks every second (time and bytes per frame).
/// </summary>
public static class SmallPanelsBench
{
    /// <summary>A life due a little later every second of wall time, so the countdown changes as it would in play.</summary>
    sealed class TickingLifesCounter : LifesCounter
    {
        readonly Stopwatch clock = Stopwatch.StartNew();

        public override bool TryGetTimeToNextLife(out TimeSpan left)
        {
            left = TimeSpan.FromSeconds(3600 * 2 - clock.Elapsed.TotalSeconds);
            return true;
        }
    }

    public static int RunQuick()
    {
        var host = BenchContent.PanelHost();
        var progress = new SceneObject("Progress");
        var counter = progress.AddComponent<TickingLifesCounter>();
        var pm = progress.AddComponent<ProgressManager>();
        pm.lifesCounter = counter;
        pm.lifes = 0;
        pm.maxLifes = 5;
        new SceneObject("Bank").AddComponent<BankManager>();
        var ui = SharedCanvasBuilder.Build();

        var loads = new (string name, Func<PanelLoad> load)[]
        {
            ("lives card", SharedCanvasMemoryManager.LoadLifesPanel),
            ("tip jar", SharedCanvasMemoryManager.LoadTipsPanel),
            ("end-of-content card", SharedCanvasMemoryManager.LoadEndGamePanel),
        };
        foreach (var (name, load) in loads)
        {
            var sw = Stopwatch.StartNew();
            var l = load();
            for (int i = 0; i < 10 && !l.IsDone; i++) host.Step();
            sw.Stop();
            if (l.Status != PanelLoadStatus.Loaded || l.Result == null)
                throw new InvalidOperationException($"Small panels bench: the {name} did not load ({l.Status}).");
            int widgets = l.Result.GetComponentsInChildren<Merrowby.Platform.Ui.RectTransform>(true).Length;
            Console.WriteLine($"first load of the {name} ({widgets} widgets): {sw.Elapsed.TotalMilliseconds:0.00} ms (under 100 ms is the target)");
        }

        ui.OpenLifesPanel();
        if (!ui.IsLifesPanelOpened() || ui.emptyLifesPanel == null || !ui.emptyLifesPanel.activeInHierarchy)
            throw new InvalidOperationException("Small panels bench: the lives card did not open on its empty state.");
        Console.WriteLine($"the loaded lives card shows on the frame of its open: {ui.IsLifesPanelOpened()}");
        ui.ShowStatusPanel();
        FrameStats.WarmUp(3.0, () => host.Step());
        var stats = new FrameStats();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 5.0) stats.Time(() => host.Step());
        var view = ui.lifesPanelCountdown!.GetComponent<CopyTimeForNewLife>()!;
        Console.WriteLine($"idle, lives card open with its countdown ticking (now {view.Shown()}): {stats}");
        // The card's own countdown, apart from the rest of the frame (the status bar has a countdown of its own).
        var own = new FrameStats();
        for (int i = 0; i < 200_000; i++) own.Time(view.Refresh);
        Console.WriteLine($"  the card's countdown refresh alone: {own.BytesPerFrame:0.#} bytes per call on average, worst {own.WorstBytes} bytes");
        try { Directory.Delete(DataFolder.Path, true); } catch (IOException) { }
        return 0;
    }
}
