/*
 * Measures the thanks animation that follows a purchase, and throws whenever it does not run as
 * expected, so that no figures are printed for a broken run. RunQuick steps a headless host
 * itself: LoadThanks prepares the panels, then Cycle repeats grant, claim and landing and feeds
 * two FrameStats. RunWindow hands control to the window's host, so the same sequence becomes a
 * small state machine advanced once per frame from AfterFrame. Both go through Grant with the same
 * deal, and both need a current engine, a data folder and preferences before any panel is built.
 */
using System.Diagnostics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.RaylibBackend;
using Merrowby.Platform.Storage;

namespace Merrowby.Bench;

/// <summary>
/// The thanks flights of the biggest pack (five coins, a heart and eighteen booster icons): headless, the time and
/// bytes of every frame while they fly; in the window over the starter cafe, the frame rate while they fly.
/// </summary>
public static class ThanksBench
{
    /// <summary>
    /// The contents fix the number of flying objects: 6 + 6 + 6 booster icons, five coins and one
    /// heart make 24. Cycle and RunWindow both check for that number, so a change here must be made
    /// there too.
    /// </summary>
    static Deal BiggestPack() => new()
    {
        packID = "BenchBiggestPack", packInfo = "Metagame/Thanks", coins = 1003, minutesInfiniteLifes = 90,
        nBees = 6, nBombs = 6, nMulticolors = 6,
    };

    /// <summary>
    /// The balance is raised before the pop-up opens, because Cycle later compares the coins
    /// counter with this new balance. A ProgressManager must already exist.
    /// </summary>
    static void Grant(UIPanelManager ui, Deal deal)
    {
        var pm = ProgressManager.manager!;
        pm.SetCoinsForTests(pm.coins + deal.coins);
        pm.infiniteLifes = true;
        ui.ProcessUIAfterSuccessfulPurchase(false);
        ui.ShowThanksForPurchasePopUp(deal, false);
        if (!ui.IsOpened(ui.thanksForPurchasePopup)) throw new InvalidOperationException("Thanks bench: the thanks pop-up did not open.");
    }

    /// <summary>
    /// The caller supplies the step because the load finishes over later frames, when the content
    /// callbacks are pumped. The status is tested before each step, so a finished load costs no
    /// frame and an unfinished one gets ten at the most.
    /// </summary>
    static UIPanelManager LoadThanks(Action step)
    {
        var ui = SharedCanvasBuilder.Build();
        var load = SharedCanvasMemoryManager.LoadPurchaseResources();
        for (int i = 0; i < 10 && load.Status != PanelLoadStatus.Loaded; i++) step();
        if (load.Status != PanelLoadStatus.Loaded || ui.thanksForPurchasePopup == null)
            throw new InvalidOperationException($"Thanks bench: the thanks pop-up did not load ({load.Status}).");
        ui.ShowStatusPanel();
        return ui;
    }

    /// <summary>One claim: the frame of the claim apart, then every frame until the flights are over and their objects home.</summary>
    static void Cycle(UIPanelManager ui, HeadlessHost host, FrameStats? claim, FrameStats? flights)
    {
        Grant(ui, BiggestPack());
        // This untimed frame keeps the cost of opening the pop-up out of the claim's figure.
        host.Step();
        // Closing the pop-up is what starts the flights, so the call and the frame after it are
        // timed together as one sample.
        if (claim != null) claim.Time(() => { ui.CloseThanksForPurchasePopUp(); host.Step(); });
        else { ui.CloseThanksForPurchasePopUp(); host.Step(); }
        if (!ui.thanksForPurchaseAnimationsInProcess || ui.FlightsInTheAir != 24)
            throw new InvalidOperationException($"Thanks bench: the claim sent {ui.FlightsInTheAir} objects flying, not 24.");
        // Both conditions are needed: the animation flag and the count of objects in the air must
        // each clear before the next cycle may start. The limit of 400 frames turns a stuck flight
        // into an error instead of an endless loop.
        for (int i = 0; i < 400 && (ui.thanksForPurchaseAnimationsInProcess || ui.FlightsInTheAir > 0); i++)
        {
            if (flights != null) flights.Time(() => host.Step());
            else host.Step();
        }
        if (ui.thanksForPurchaseAnimationsInProcess || ui.FlightsInTheAir > 0)
            throw new InvalidOperationException("Thanks bench: the flights did not end.");
        var pm = ProgressManager.manager!;
        // The counter has to end on the real balance, formatted without culture-dependent signs,
        // which shows that the coins were counted in and not just flown.
        if (ui.countCoinsText!.text != pm.coins.ToString(System.Globalization.CultureInfo.InvariantCulture))
            throw new InvalidOperationException($"Thanks bench: the coins counter ended on {ui.countCoinsText.text}, not {pm.coins}.");
    }

    public static int RunQuick()
    {
        // A fresh folder for each run keeps saved progress out of the measurement. It is chosen
        // before the preferences are loaded.
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-bench-" + Guid.NewGuid().ToString("N"));
        DataFolder.Use(dir);
        Prefs.Use(PreferenceStore.Load());
        var host = HeadlessHost.Create();
        host.Engine.MakeCurrent();
        host.Engine.AddFrameStartHook(Content.PumpCallbacks);
        new SceneObject("Progress").AddComponent<ProgressManager>();
        var ui = LoadThanks(() => host.Step());
        // Warm-up plays the same cycle with null statistics, so its frames run the measured path
        // but leave no samples.
        FrameStats.WarmUp(3.0, () => Cycle(ui, host, null, null));
        var claim = new FrameStats();
        var flights = new FrameStats();
        for (int i = 0; i < 20; i++) Cycle(ui, host, claim, flights);
        Console.WriteLine($"thanks of the biggest pack, the frame of the claim (24 flights start): {claim}");
        Console.WriteLine($"thanks of the biggest pack, every frame while they fly: {flights}");
        // A temporary folder that cannot be deleted does not fail a finished benchmark.
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }

    /// <summary>
    /// These are seconds, while the frame clock below counts microseconds, hence the factors of
    /// 1e6. ClaimAt and CycleSeconds both count from the start of a cycle.
    /// </summary>
    const double WarmSeconds = 3, CycleSeconds = 3.5, ClaimAt = 0.4;

    /// <summary>Under xvfb-run: the starter cafe with the bar; each cycle opens the thanks of the biggest pack, claims it
    /// and lets the flights land. With a picture path, one cycle and a picture mid-flight.</summary>
    public static int RunWindow(int cycles, string? shot, bool popUpShot = false)
    {
        // The first candidate with zone layouts wins. If none has them, ContentRoot.Path keeps its
        // earlier value, which the next check may still accept.
        foreach (var c in new[] { "content", "../../../../../content", Path.Combine(AppContext.BaseDirectory, "content") })
            if (Directory.Exists(Path.Combine(c, "Resources", "ZoneTemplates"))) { ContentRoot.Path = c; break; }
        if (!Directory.Exists(Path.Combine(ContentRoot.Path, "Resources", "ZoneTemplates")))
            throw new InvalidOperationException("Thanks bench: no content folder with the zone layouts was found.");
        Merrowby.Platform.Localisation.Localization.Use(
            Merrowby.Platform.Localisation.LocalizationService.LoadFromFolder(Path.Combine(ContentRoot.Path, "texts")));
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-bench-" + Guid.NewGuid().ToString("N"));
        DataFolder.Use(dir);
        Prefs.Use(PreferenceStore.Load());
        var engine = new Engine(seed: 1);
        engine.MakeCurrent();
        engine.AddFrameStartHook(Content.PumpCallbacks);
        var world = CafeBench.StartCafe(2);
        UIPanelManager? ui = null;
        var flying = new FrameStats();
        var clock = Stopwatch.StartNew();
        double last = 0, warmFrom = -1, cycleStart = -1;
        // The steps are 0 for granting, 1 for the open pop-up, 2 for objects in flight and 3 for
        // waiting out the cycle.
        int step = 0, done = 0, gcFrom = 0;
        if (shot != null) cycles = 1;
        var options = BenchContent.WindowOptions(shot, 1_000_000);
        options.AfterFrame = () =>
            {
                double now = clock.Elapsed.TotalMicroseconds;
                double length = now - last;
                // Updated before any early return, so a sample never spans more than the time
                // since the previous callback.
                last = now;
                if (!world.tasks.allZonesDrawn) return;
                if (ui == null)
                {
                    ui = SharedCanvasBuilder.Build();
                    SharedCanvasMemoryManager.LoadPurchaseResources();
                    // Where the cafe's play button stands, so the boosters land where they do in the game.
                    var hud = new SceneObject("BenchHud");
                    Ui.Canvas(hud, 10);
                    ui.playButtonRectTransform = Ui.Button("CafePlayButton", hud.transform, new System.Numerics.Vector2(0, -380),
                        new System.Numerics.Vector2(360, 130), PanelArt.Green, "Core/Play").GetComponent<Merrowby.Platform.Ui.RectTransform>();
                    return;
                }
                if (warmFrom < 0) { warmFrom = now; ui.ShowStatusPanel(); }
                if (now - warmFrom < WarmSeconds * 1e6) return;
                if (ui.thanksForPurchasePopup == null) throw new InvalidOperationException("Thanks bench: the thanks pop-up did not load.");
                // Runs once, since later cycles set cycleStart to a time that is not negative; the
                // collection count therefore covers all the cycles but not the warm-up.
                if (cycleStart < 0) { cycleStart = now; gcFrom = GC.CollectionCount(0); }
                double t = (now - cycleStart) / 1e6;
                // Samples are added before the step can change. The first one runs from the
                // claiming callback to the next and so includes the claim's own work, and the
                // frame that finds the flights over is counted too.
                if (step == 2) flying.Add(length);
                if (step == 0) { Grant(ui, BiggestPack()); step = 1; }
                else if (step == 1 && popUpShot && t >= ClaimAt) Application.Quit();
                else if (step == 1 && t >= ClaimAt)
                {
                    ui.CloseThanksForPurchasePopUp();
                    if (ui.FlightsInTheAir != 24) throw new InvalidOperationException($"Thanks bench: {ui.FlightsInTheAir} objects flew, not 24.");
                    step = 2;
                }
                else if (step == 2 && shot != null && t >= ClaimAt + 0.75) Application.Quit();
                else if (step == 2 && !ui.thanksForPurchaseAnimationsInProcess && ui.FlightsInTheAir == 0) step = 3;
                else if (step == 3 && t >= CycleSeconds)
                {
                    cycleStart = now;
                    step = 0;
                    if (++done >= cycles) Application.Quit();
                }
            };
        int code = RaylibHost.Run(engine, options);
        try { Directory.Delete(dir, true); } catch (IOException) { }
        if (code != 0) return code;
        // A picture run quits in mid-cycle with done still 0, so it must return before the count
        // of cycles is checked.
        if (shot != null) return 0;
        if (done < cycles) throw new InvalidOperationException($"Thanks bench: only {done} of {cycles} cycles ran in the window.");
        // Frames are divided by total time, not averaged as rates: frames of 10 ms and 30 ms give
        // 2 / 0.04 = 50 fps.
        double fps = flying.Frames / (flying.FrameMicros.Sum() / 1e6);
        Console.WriteLine($"window, starter cafe with the bar, thanks flights of the biggest pack ({cycles} cycles): {fps:0.0} fps uncapped (60 is the target); " +
                          $"{flying.Times()} ({flying.FramesOver(16.7)} over 16.7 ms), {GC.CollectionCount(0) - gcFrom} gen-0 collections");
        return 0;
    }
}
