/*
 * Times a season-pass panel being built and opened for the first time against reopening it once
 * loaded, and can also show the panel in a window for a picture. Both entry points stand up a cafe
 * HUD and a pass with forced dates, then go through Templates.Instantiate, PanelLoaded and
 * OpenPanel in that order. The pass under test is published in the static LiveOpsLocator, so only
 * one is current at a time. The headless run closes and releases each first-opening sample before
 * the next begins.
 */
using System.Diagnostics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.RaylibBackend;
using Merrowby.Platform.Ui;

namespace Merrowby.Bench;

/// <summary>
/// The season pass's panel with 30 levels: its first opening (the card built, its 30 boxes built and filled, the
/// opening) and later openings of the loaded panel. In the window, the shipped pass's panel as a picture.
/// </summary>
public static class CoffeePassBench
{
    /// <summary>
    /// Dates are worked out from the clock on each GetDates call, so the pass is running whatever
    /// dates its record holds.
    /// </summary>
    sealed class RunningPass : CoffeePassLiveOp
    {
        public RunningPass(LiveOpInfo info) : base(info) { }
        public override bool IsAvailable() => true;
        public override void GetDates() { startDate = Clock.Now.AddDays(-1); endDate = Clock.Now.AddDays(20); }
    }

    static LiveOpInfo Fixture(int levels)
    {
        var info = new LiveOpInfo
        {
            liveOpName = "BenchPass", liveOpType = LiveOpType.CoffeePass, hasPanel = true, titleLocalizationKey = "LiveOps/CoffeePass/Title",
            levelCoffeePassTokens = 10, maxLifes = 8,
        };
        // Level 0 needs no tokens and level i needs 100 + 10 * i, so 110 for i = 1 and 390 for i =
        // 29. With 30 levels, the paid side is an upgrade at i = 3, 8, 13, 18, 23 and 28, and
        // coins, a bee and infinite lives elsewhere, so both kinds of box get filled.
        for (int i = 0; i < levels; i++)
            info.coffeePassRewards.Add(new CoffeePassReward
            {
                tokensNeeded = i == 0 ? 0 : 100 + 10 * i,
                standardReward = new Deal { coins = 100 * i + 50, nBombs = i % 3 },
                paidReward = i % 5 == 3 ? new Deal { offerType = OfferType.CoffeePassUpgrade, coffeePassUpgrade = 2 } : new Deal { coins = 300, nBees = 1, minutesInfiniteLifes = 60 },
            });
        info.deals.Add(new OfferTypeDeal { offerType = OfferType.CoffeePass, deal = new Deal { offerType = OfferType.CoffeePass, price = "$4.99", uniquePackID = "bench_pass" } });
        return info;
    }

    /// <summary>
    /// The art is assigned directly, so the headless samples do not go through LoadArt as Shot
    /// does.
    /// </summary>
    static LiveOpArt Art() => new() { header = LiveOpArtDrawings.Ribbon, topLeftDeco = LiveOpArtDrawings.Corner, titleCurve = new() { 0, 12, 0 } };

    /// <summary>
    /// Returns the HUD's transform, which becomes the parent of the panels. It has to run before
    /// UIPanelManager.manager is read, because the shared canvas is built here.
    /// </summary>
    static Transform CafeGround()
    {
        new SceneObject("Progress").AddComponent<ProgressManager>();
        var ui = SharedCanvasBuilder.Build();
        var hudObject = new SceneObject("Hud");
        global::Ui.Canvas(hudObject, 10);
        var hud = hudObject.AddComponent<UIManager>();
        hud.leftButtons = global::Ui.Element("LeftButtons", hudObject.transform, default, default).transform;
        hud.rightButtons = global::Ui.Element("RightButtons", hudObject.transform, default, default).transform;
        ui.uiManager = hud;
        return hud.transform;
    }

    /// <summary>
    /// Returns 0 or throws when a panel is not in the expected state. The targets are only printed,
    /// so a slow run does not fail.
    /// </summary>
    public static int RunQuick()
    {
        var host = BenchContent.PanelHost();
        var parent = CafeGround();
        var ui = UIPanelManager.manager!;
        var info = Fixture(30);

        // One sample: a pass whose panel was never built, the event card built, its boxes built, opened, then closed.
        RunningPass FirstOpening(FrameStats? into, out ContentHandle<SceneObject> handle)
        {
            // A new pass each time has no boxes yet, so each sample pays for building them. The
            // info record is shared between samples.
            var pass = new RunningPass(info) { liveOpArt = Art() };
            LiveOpsLocator.liveOps = new List<ILiveOp> { pass };
            ContentHandle<SceneObject>? h = null;
            void Open()
            {
                h = Templates.Instantiate(LiveOpPanelTemplate.Address, parent);
                pass.PanelLoaded(h);
                pass.OpenPanel();
            }
            // Warm-up and the kept panel pass null and run the same steps untimed.
            if (into != null) into.Time(Open); else Open();
            handle = h!;
            // The 30 has to match the count given to Fixture. The check sits outside the timed
            // call.
            if (pass.rewardBoxes.Count != 30 || !pass.IsPanelOpen())
                throw new InvalidOperationException($"Season pass bench: the panel did not open with its 30 boxes ({pass.rewardBoxes.Count} built).");
            return pass;
        }
        void Dispose(RunningPass pass, ContentHandle<SceneObject> handle)
        {
            // The panel is closed while its object is still held, then the handle is released. The
            // closing Step runs here so that the frame after teardown is not charged to the next
            // sample.
            pass.CloseEventPanelFromButton();
            handle.Release();
            pass.UnloadResources();
            host.Step();
        }

        FrameStats.WarmUp(3.0, () => { var p = FirstOpening(null, out var h); Dispose(p, h); });
        var first = new FrameStats();
        for (int i = 0; i < 100; i++) { var p = FirstOpening(first, out var h); Dispose(p, h); }
        Console.WriteLine($"season pass, first opening with 30 levels (card, boxes, opening): {first.Times()} (target under 100 ms)");

        // This pass is kept loaded for the second measurement, so its card and boxes are not built
        // again.
        var kept = FirstOpening(null, out var keptHandle);
        kept.CloseEventPanelFromButton();
        host.Step();
        var later = new FrameStats();
        // One sample holds two stepped frames, one after opening and one after closing.
        void Reopen() { kept.OpenPanel(); host.Step(); kept.CloseEventPanelFromButton(); host.Step(); }
        FrameStats.WarmUp(2.0, Reopen);
        for (int i = 0; i < 300; i++) later.Time(Reopen);
        // Had the panel been unloaded on the way, the figures would not describe reopening a
        // loaded one.
        if (!kept.IsPanelLoaded()) throw new InvalidOperationException("Season pass bench: the loaded panel went away.");
        Console.WriteLine($"season pass, later opening and closing (two frames): {later.Times()} (target within one frame, 16.7 ms)");
        Dispose(kept, keptHandle);
        _ = ui;
        return 0;
    }

    /// <summary>The shipped pass's panel in the window, owned or not, after its opening tween.</summary>
    public static int Shot(string png, bool owned, string language)
    {
        // Has to come first, since the texts folder is looked up under ContentRoot.Path.
        CafeBench.FindContent();
        var texts = Merrowby.Platform.Localisation.LocalizationService.LoadFromFolder(Path.Combine(ContentRoot.Path, "texts"));
        Merrowby.Platform.Localisation.Localization.Use(texts);
        Merrowby.Platform.Localisation.Localization.CurrentLanguage = language;
        var engine = new Engine(seed: 1);
        engine.MakeCurrent();
        var parent = CafeGround();
        // Uses the shipped record rather than Fixture, and stops if it is missing.
        var info = AssetLoader.LoadLiveOpInfos().Find(i => i.liveOpName == "CoffeePass")
            ?? throw new InvalidOperationException("Season pass shot: the CoffeePass record did not load.");
        var pass = new RunningPass(info);
        LiveOpsLocator.liveOps = new List<ILiveOp> { pass };
        LiveOpsLocator.liveOpInfos = new List<LiveOpInfo> { info };
        pass.LoadArt();
        pass.LoadAdHocResources();
        pass.PanelLoaded(Templates.Instantiate(LiveOpPanelTemplate.Address, parent));
        // The progress is set by hand after PanelLoaded and before the panel opens: level 2, 120
        // tokens and the first standard reward claimed. Owning the pass adds the first two paid
        // rewards as claimed.
        pass.seasonResolved = true;
        pass.CurrentLevel = 2;
        pass.AvailableTokens = 120;
        pass.standardRewardsClaimed[0] = true;
        if (owned) { pass.CoffeePassPurchased = true; pass.paidRewardsClaimed[0] = pass.paidRewardsClaimed[1] = true; }
        var clock = Stopwatch.StartNew();
        // A negative value means the panel has not been opened yet.
        double openedAt = -1;
        var options = BenchContent.WindowOptions(png);
        options.AfterFrame = () =>
        {
            // Opening waits for the first finished frame, and the 1.2 seconds count from there, so
            // window start-up does not eat into the time given to the tween.
            if (openedAt < 0) { pass.OpenPanel(); openedAt = clock.Elapsed.TotalSeconds; }
            if (clock.Elapsed.TotalSeconds - openedAt > 1.2) Application.Quit();
        };
        int code = RaylibHost.Run(engine, options);
        // A failed window run returns its own code before the panel is checked.
        if (code != 0) return code;
        if (!pass.IsPanelOpen()) throw new InvalidOperationException("Season pass shot: the panel never opened.");
        Console.WriteLine($"season pass shot saved to {png}");
        return 0;
    }
}
