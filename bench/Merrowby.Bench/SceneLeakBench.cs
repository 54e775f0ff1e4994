/*
 * Measures whether repeated scene changes leave memory behind. Without a known kind, RunQuick
 * starts the same program once per kind and combines the exit codes; with one, it plays that trip
 * in this process and hands the readings to Report. Both trip methods drive the real scenes
 * through Until, which steps the host until a condition holds, and store one heap reading and one
 * pause per trip. References to objects of an old scene must be dropped before LiveHeap runs, or
 * the bench itself would keep them alive and count them as growth.
 */
using System.Diagnostics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

namespace Merrowby.Bench;

/// <summary>
/// Live heap over scene changes: the developer test level lost and started again, and cafe-level round trips, each
/// sixteen times; the heap after a full collection at trip 4 and at trip 16 side by side, with the pause of each
/// scene change's own collection. A heap that grows with trips is a scene left behind.
/// </summary>
public static class SceneLeakBench
{
    const int Trips = 16;
    /// <summary>
    /// Growth allowed between trip 4 and trip 16 in total, not per trip.
    /// </summary>
    const double LimitMiB = 2.0;

    /// <summary>One kind of trip per process (the game boots once per process), each in a child of its own when none is named.</summary>
    public static int RunQuick(string? kind)
    {
        if (kind == "cafe") return Report("cafe to level and back", CafeTrips());
        if (kind == "level") return Report("test level lost and restarted", TestLevelTrips());
        int failures = 0;
        // Both kinds run even when the first fails, and a child counts as failed on any exit code
        // but 0.
        foreach (var k in new[] { "cafe", "level" })
        {
            var self = Environment.ProcessPath ?? throw new InvalidOperationException("Scene leak bench: cannot find its own executable.");
            var psi = new ProcessStartInfo(self) { UseShellExecute = false };
            // When the process was started through a general host such as dotnet, its path is not
            // the bench's own executable, so the assembly must be passed as the first argument for
            // the child to run this program.
            if (!self.EndsWith("Merrowby.Bench", StringComparison.Ordinal) && !self.EndsWith("Merrowby.Bench.exe", StringComparison.Ordinal))
                psi.ArgumentList.Add(typeof(SceneLeakBench).Assembly.Location);
            psi.ArgumentList.Add("--leak-quick");
            psi.ArgumentList.Add(k);
            using var child = Process.Start(psi) ?? throw new InvalidOperationException("Scene leak bench: the child did not start.");
            child.WaitForExit();
            if (child.ExitCode != 0) failures++;
        }
        return failures == 0 ? 0 : 1;
    }

    static int Report(string what, (long[] heap, List<double> pauses) r)
    {
        // Trip 4 is the baseline, so what the first trips load and keep is not counted. With 50
        // MiB at trip 4 and 51.5 MiB at trip 16 the growth is 1.5 MiB, which is within the limit
        // and returns 0; growth of exactly 2 MiB fails.
        double growth = (r.heap[Trips] - r.heap[4]) / 1048576.0;
        var p = r.pauses;
        Console.WriteLine($"{what}: live heap after trip 4 {r.heap[4] / 1048576.0:0.00} MiB, after trip {Trips} {r.heap[Trips] / 1048576.0:0.00} MiB, " +
            $"growth {growth:0.00} MiB (target < {LimitMiB} MiB): {(growth < LimitMiB ? "within" : "OVER")}");
        if (p.Count > 0)
            Console.WriteLine($"  scene change collections: first {p[0]:0.0} ms, last {p[^1]:0.0} ms, worst {p.Max():0.0} ms over {p.Count}");
        return growth < LimitMiB ? 0 : 1;
    }

    static long LiveHeap()
    {
        // Objects with finalizers survive the collection that finds them and are freed only by a
        // later one, so collecting and waiting is repeated before the total is read.
        for (int i = 0; i < 3; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
        return GC.GetTotalMemory(true);
    }

    // The pause of every blocking full collection the game itself asks for, read from the runtime's own total.
    static double PauseMs() => GC.GetTotalPauseDuration().TotalMilliseconds;

    static (long[], List<double>) TestLevelTrips()
    {
        var host = BenchContent.PanelHost();
        StartupScenes.Register(host.Engine, new GameBootOptions { Headless = true, TestLevel = 2 });
        host.Engine.Scenes.LoadScene(GameBoot.LoadingScene);
        // Trips count from 1, so index 0 stays unused and heap[Trips] is the last reading.
        var heap = new long[Trips + 1];
        var pauses = new List<double>();
        // Held weakly: the lost level must be free to go.
        var lost = new WeakReference<LevelManager?>(null);
        // Before the first loss there is no target and any manager is fresh. Afterwards the one
        // just given up is refused, so a wait cannot end on the old level while it can still be
        // found.
        bool Fresh(LevelManager l) => !lost.TryGetTarget(out var x) || x != l;
        for (int trip = 1; trip <= Trips; trip++)
        {
            var lm = Until(host, () => SceneObject.FindObjectOfType<LevelManager>() is { gameState: GameState.Playing } l && Fresh(l) ? l : null, "the test level never started");
            Until(host, () => lm.IsBoardQuiet() ? lm : null, "the board never settled");
            // Moves are taken away only once the board is quiet; the out-of-moves panel that
            // follows is what makes giving up possible here.
            lm.remainingMovs = 0;
            Until(host, () => lm.currentOffer != null ? lm : null, "no out-of-moves panel");
            double before = PauseMs();
            lm.GiveUpLevel();
            lost.SetTarget(lm);
            // The lambdas above capture this variable, so clearing it also empties their closure;
            // otherwise the lost level could stay reachable during LiveHeap.
            lm = null;
            Until(host, () => SceneObject.FindObjectOfType<LevelManager>() is { gameState: GameState.Playing } l && Fresh(l) ? l : null, "the test level never started again");
            // Read before LiveHeap, so the collections the bench forces stay out of the pause.
            pauses.Add(PauseMs() - before);
            host.Step(30);
            heap[trip] = LiveHeap();
        }
        return (heap, pauses);
    }

    static (long[], List<double>) CafeTrips()
    {
        var host = BenchContent.PanelHost();
        // Written before the loading scene is loaded, so the switches are in place when the game
        // starts.
        LiveEventsOff(Merrowby.Platform.Storage.DataFolder.Path);
        StartupScenes.Register(host.Engine, new GameBootOptions { Headless = true, Stories = false });
        host.Engine.Scenes.LoadScene(GameBoot.LoadingScene);
        var title = Until(host, () => SceneObject.FindObjectOfType<InitGame>() is { canPlay: true } c ? c : null, "the title never became playable");
        Tap(host, "PlayButton");
        Until(host, () => title.sequenceEnded ? title : null, "the cafe's sequence never ended");
        // Captured by the lambda above, the title would otherwise stay reachable through all
        // sixteen trips.
        title = null;
        var heap = new long[Trips + 1];
        var pauses = new List<double>();
        for (int trip = 1; trip <= Trips; trip++)
        {
            // One reading spans both scene changes of the trip, into the level and back, so each
            // entry is the sum of their pauses.
            double before = PauseMs();
            Until(host, () => Find("CafePlayButton"), "the cafe never offered a level");
            host.Step(60);
            Tap(host, "CafePlayButton");
            Until(host, () => Find("LevelPanelPlayButton"), "the level panel never opened");
            Tap(host, "LevelPanelPlayButton");
            Until(host, () => LevelManager.Instance is { gameState: GameState.Playing } l ? l : null, "the level never started");
            LevelScreens.ToCafe();
            // Both conditions are needed: the level must be gone, and the new cafe must have
            // finished its opening sequence before the next trip looks for its button.
            Until(host, () => LevelManager.Instance == null && SceneObject.FindObjectOfType<InitGame>() is { sequenceEnded: true } c ? c : null, "never back in the cafe");
            pauses.Add(PauseMs() - before);
            host.Step(30);
            heap[trip] = LiveHeap();
        }
        return (heap, pauses);
    }

    // Live events open their panels on arrival; the round trip measured is the bare one.
    static void LiveEventsOff(string data)
    {
        var off = new Newtonsoft.Json.Linq.JObject();
        foreach (var info in AssetLoader.LoadLiveOpInfos())
            if (info.activationKey.Length > 0) off[info.activationKey] = false;
        // The folder may not exist yet; WriteAllText then replaces any earlier file, so only these
        // switches remain in it.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, LocalFileRemoteConfigSource.DataFile), off.ToString());
    }

    /// <summary>
    /// Hidden or disabled buttons are passed over. Until reads null as "not yet", while Tap treats
    /// it as an error.
    /// </summary>
    static Button? Find(string name)
    {
        foreach (var b in SceneObject.FindObjectsOfType<Button>())
            if (b.name == name && b.isActiveAndEnabled) return b;
        return null;
    }

    static void Tap(HeadlessHost host, string name)
    {
        var b = Find(name) ?? throw new InvalidOperationException($"Scene leak bench: no \"{name}\" button.");
        // The click handler is invoked directly, with no pointer input, and one frame is then
        // stepped so that its effects can begin.
        b.onClick.Invoke();
        host.Step();
    }

    /// <summary>
    /// The condition is tested before each step, so one that already holds costs no frame. The
    /// limit is 120 seconds of wall time, not a frame count, and running out throws with the given
    /// text.
    /// </summary>
    static T Until<T>(HeadlessHost host, Func<T?> found, string what) where T : class
    {
        var limit = Stopwatch.StartNew();
        while (limit.Elapsed.TotalSeconds < 120)
        {
            if (found() is { } r) return r;
            host.Step();
        }
        throw new InvalidOperationException("Scene leak bench: " + what + ".");
    }
}
