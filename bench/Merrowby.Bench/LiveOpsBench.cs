using System.Diagnostics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;

namespace Merrowby.Bench;

/// <summary>
/// The live events. The shipped ones: the availability check of each (what the launch asks once per event on
/// arrival in the cafe) and frames with every timed event's countdown ticking on the wall clock. Then ten events in
/// the cafe's two columns: the cost of one event's resources and of skinning its panel, a
/// launch walk where no panel opens, and frames with every button's countdown ticking (time and bytes per frame).
/// </summary>
public static class LiveOpsBench
{
    sealed class RunningOp : LiveOpWithTimer
    {
        public RunningOp(LiveOpInfo info) : base(info) { }
        public override bool IsAvailable() => true;
        // A window around now, so the countdown started with the resources has time to show.
        public override void GetDates() { startDate = Clock.Now.AddDays(-1); endDate = Clock.Now.AddDays(3); }
    }

    static RunningOp Event(int i) => new(new LiveOpInfo
    {
        liveOpName = "BenchEvent" + i, liveOpType = (LiveOpType)(i % 7), buttonSide = i % 2 == 0 ? ButtonSide.Left : ButtonSide.Right,
        hasPanel = true, playerPrefPanelShown = "BenchEventShown" + i, playerPrefActiveInLastSession = "BenchEventActive" + i, titleLocalizationKey = "Metagame/Exit/Title",
        descriptionLocalizationKey = "Tutorial/DecorationLiveOpPanel",
    })
    {
        liveOpArt = new LiveOpArt
        {
            hasParticleSystem = true, header = LiveOpArtDrawings.Ribbon, topLeftDeco = LiveOpArtDrawings.Corner, topRightDeco = LiveOpArtDrawings.Corner,
            bottomLeftDeco = LiveOpArtDrawings.Corner, bottomRightDeco = LiveOpArtDrawings.Corner, topDeco = LiveOpArtDrawings.Garland,
            bottomDeco = LiveOpArtDrawings.Ground, titleCurve = new() { 0, 12, 24, 12, 0 }, titleColorGradient = new() { "#DB5C52", "#5BB05B" },
            titleUnderlayColor = "#00000080", titlePosition = new(0, 300), titleSize = new(800, 110),
        },
    };

    public static int RunQuick()
    {
        var host = BenchContent.PanelHost();
        RunShippedEvents(host);
        new SceneObject("Progress").AddComponent<ProgressManager>();
        var ui = SharedCanvasBuilder.Build();
        var hudObject = new SceneObject("Hud");
        global::Ui.Canvas(hudObject, 10);
        var hud = hudObject.AddComponent<UIManager>();
        hud.leftButtons = global::Ui.Element("LeftButtons", hudObject.transform, default, default).transform;
        hud.rightButtons = global::Ui.Element("RightButtons", hudObject.transform, default, default).transform;
        ui.uiManager = hud;

        var ops = new RunningOp[10];
        for (int i = 0; i < ops.Length; i++) ops[i] = Event(i);
        LiveOpsLocator.liveOps = new List<ILiveOp>(ops);

        var load = Stopwatch.StartNew();
        foreach (var op in ops) op.LoadResources();
        double callMs = load.Elapsed.TotalMilliseconds;
        for (int i = 0; i < 10 && !ops.All(o => o.AreBasicResourcesLoaded()); i++) host.Step();
        load.Stop();
        if (!ops.All(o => o.AreBasicResourcesLoaded()))
            throw new InvalidOperationException("Live events bench: the buttons and panels did not load.");
        Console.WriteLine($"LoadResources for one event: {callMs / ops.Length:0.000} ms to ask, {load.Elapsed.TotalMilliseconds / ops.Length:0.000} ms with its button and panel built (headless)");

        // Skinning runs once per loaded panel: each timed run dresses a freshly built copy.
        var skin = new FrameStats();
        var parent = hud.transform;
        void SkinFresh(FrameStats? into)
        {
            var copy = Merrowby.Platform.Content.Templates.Instantiate(LiveOpPanelTemplate.Address, parent);
            var holder = copy.Result?.GetComponent<LiveOpPanelAccessor>()
                ?? throw new InvalidOperationException("Live events bench: the event panel template did not build.");
            void Skin() { ops[0].ProcessPanelArt(holder); ops[0].ProcessPanelTranslations(holder); holder.title!.ForceMeshUpdate(); }
            if (into != null) into.Time(Skin); else Skin();
            copy.Release();
        }
        FrameStats.WarmUp(2.0, () => SkinFresh(null));
        for (int i = 0; i < 300; i++) SkinFresh(skin);
        Console.WriteLine($"skinning the largest event panel (every decoration, curved gradient title): {skin.Times()} (target under 5 ms)");

        var cafe = new SceneObject("CafeWorld").AddComponent<InitGame>();
        cafe.enabled = false;
        cafe.wasFirstLaunched = true;
        cafe.numCompulsoryPanelsOpened = 3; // budget used: every launch ends without opening
        // Each ran at the last launch too: a first activation of the decoration event would wait for its story.
        for (int i = 0; i < ops.Length; i++) Prefs.SetInt("BenchEventActive" + i, 1);
        void Walk()
        {
            foreach (var op in ops)
                if (cafe.LaunchLiveOp(op, 3, 2, false).MoveNext())
                    throw new InvalidOperationException("Live events bench: a launch that opens nothing waited a frame.");
        }
        FrameStats.WarmUp(2.0, Walk);
        var walk = new FrameStats();
        for (int i = 0; i < 2000; i++) walk.Time(Walk);
        Console.WriteLine($"launch walk of ten events that open nothing, all in the frame it began: {walk.Times()}");

        var clock = Stopwatch.StartNew();
        void Frame()
        {
            var left = TimeSpan.FromHours(47) - clock.Elapsed;
            for (int i = 0; i < ops.Length; i++) ops[i].Click(i % 2 == 0 ? left : left + TimeSpan.FromDays(3));
            host.Step();
        }
        FrameStats.WarmUp(3.0, Frame);
        var frames = new FrameStats();
        var run = Stopwatch.StartNew();
        while (run.Elapsed.TotalSeconds < 5.0) frames.Time(Frame);
        Console.WriteLine($"cafe frames with ten event buttons and their countdowns ticking: {frames}");
        try { Directory.Delete(DataFolder.Path, true); } catch (IOException) { }
        return 0;
    }

    static void RunShippedEvents(HeadlessHost host)
    {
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
        // The panels' part measures its own ten; these countdowns would tick beside them.
        foreach (var t in timed) if (t.timer != null) SceneObject.Destroy(t.timer.gameObject);
        ProgressManager.manager = null;
    }

}
