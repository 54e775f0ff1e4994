using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

namespace Merrowby.Bench;

/// <summary>
/// The live events' model: the availability check of every shipped event (what the launch asks once per event on
/// arrival in the cafe) and frames with every timed event's countdown ticking on the wall clock.
/// </summary>
public static class LiveOpsBench
{
    public static int RunQuick()
    {
        var host = BenchContent.PanelHost();
        var pm = new SceneObject("Progress").AddComponent<ProgressManager>();
        ProgressManager.manager = pm;
        pm.currentLevel = 60;
        LiveOpsLocator.Load();
        RemoteConfigManager.Init(false);
        if (LiveOpsLocator.liveOps.Count < 10)
            throw new InvalidOperationException($"Live events bench: {LiveOpsLocator.liveOps.Count} events loaded, the shipped ten expected.");
        // Every event forced on, so each countdown runs whatever today is.
        LiveOpsLocator.UseSwitches(false, new[] { LiveOpsLocator.AllLiveOps });

        int available = 0;
        void CheckAll() { available = 0; foreach (var op in LiveOpsLocator.liveOps) if (op.IsAvailable()) available++; }
        FrameStats.WarmUp(2.0, CheckAll);
        var checks = new FrameStats();
        for (int i = 0; i < 20_000; i++) checks.Time(CheckAll);
        if (available != LiveOpsLocator.liveOps.Count) throw new InvalidOperationException($"Live events bench: {available} available with all forced on.");
        Console.WriteLine($"availability of all {LiveOpsLocator.liveOps.Count} events: {checks}");

        var timed = new List<LiveOpWithTimer>();
        foreach (var op in LiveOpsLocator.liveOps)
            if (op is LiveOpWithTimer t && !t.liveOpInfo.always) { t.LoadTimer(); timed.Add(t); }
        if (timed.Count == 0 || timed.TrueForAll(t => t.timer == null)) throw new InvalidOperationException("Live events bench: no countdown started.");
        FrameStats.WarmUp(3.0, () => host.Step());
        var frames = new FrameStats();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (wall.Elapsed.TotalSeconds < 5.0) frames.Time(() => host.Step());
        Console.WriteLine($"frames with {timed.Count} countdowns ticking: {frames}");
        try { Directory.Delete(DataFolder.Path, true); } catch (IOException) { }
        return 0;
    }
}
