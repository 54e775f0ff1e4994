using System.Diagnostics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.RaylibBackend;
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;

namespace Merrowby.Bench;

/// <summary>
/// The house ad's video card shown and steady: headless frames with the draw list built, from its first countdown
/// second to well after "Reward earned" (time and bytes per frame), and the same card in the window over the
/// starter cafe, counted in frames per second or saved as a picture.
/// </summary>
public static class AdCardBench
{
    /// <summary>A wall clock that moves only with the frames, so the card's second of availability is frames, not waiting.</summary>
    sealed class FrameClock : TimeProvider
    {
        public DateTimeOffset now = new(2024, 3, 7, 12, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => now;
    }

    const float CardFrames = 420;

    public static int RunQuick()
    {
        BenchContent.Use();
        Merrowby.Platform.Localisation.Localization.Use(
            Merrowby.Platform.Localisation.LocalizationService.LoadFromFolder(Path.Combine(Merrowby.Platform.Content.ContentRoot.Path, "texts")));
        DataFolder.Use(Path.Combine(Path.GetTempPath(), "merrowby-bench-" + Guid.NewGuid().ToString("N")));
        Prefs.Use(PreferenceStore.Load());
        var clock = new FrameClock();
        var host = HeadlessHost.Create(clock);
        host.Engine.MakeCurrent();
        var world = RenderWorld.Of(host.Engine);
        host.Engine.Render = () => world.Build();
        SharedCanvasBuilder.Build();
        var card = new AdVideoCard();
        var ads = new LocalAdService(host.Engine) { Presenter = card };
        int rewards = 0;
        ads.RewardedVideoRewarded += _ => rewards++;
        void Step()
        {
            clock.now += TimeSpan.FromSeconds(HeadlessHost.FrameDelta);
            host.Step();
        }

        var stats = new FrameStats();
        var earnedFrames = new FrameStats();
        bool measuring = false;
        int cycles = 0, items = 0;
        void Cycle()
        {
            // A day a video, so the placement's daily cap never stops the run.
            clock.now += TimeSpan.FromDays(1);
            for (int i = 0; i < 70; i++) Step();
            ads.ShowRewardedVideo("DailyAd");
            Step();
            if (!card.IsShowing) throw new InvalidOperationException("Ad card bench: the video card did not show.");
            // The show's own frame is no steady frame: the card's events are delivered in it.
            Step();
            for (int i = 0; i < CardFrames; i++)
            {
                // The frame the countdown ends in writes today's views and the next delivers the reward: events, not steady frames.
                bool ending = card.Elapsed < AdVideoCard.Seconds + 2 * HeadlessHost.FrameDelta && card.Elapsed + HeadlessHost.FrameDelta >= AdVideoCard.Seconds;
                if (!measuring) Step();
                else if (ending) earnedFrames.Time(Step);
                else stats.Time(Step);
            }
            items = world.List.Count;
            if (items == 0) throw new InvalidOperationException("Ad card bench: the card drew nothing.");
            Press("CollectButton");
            Step();
            cycles++;
        }
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 3.0) Cycle();
        measuring = true;
        var run = Stopwatch.StartNew();
        int before = rewards;
        while (run.Elapsed.TotalSeconds < 5.0 || stats.Frames < 2000) Cycle();
        if (rewards == before) throw new InvalidOperationException("Ad card bench: no video reached its reward.");
        Console.WriteLine($"video card shown, steady, counting down and then earned ({CardFrames} frames a video, {cycles} videos, {items} draw items with the card up): {stats}");
        Console.WriteLine($"  the frames where the countdown ends (views queued for writing, reward delivered): {earnedFrames}");
        try { Directory.Delete(DataFolder.Path, true); } catch (IOException) { }
        return stats.WorstBytes == 0 ? 0 : 1;
    }

    static void Press(string name)
    {
        foreach (var b in SceneObject.FindObjectsOfType<Button>())
            if (b.name == name && b.isActiveAndEnabled) { b.Press(); return; }
        throw new InvalidOperationException($"Ad card bench: no {name} to press.");
    }

    /// <summary>
    /// In the window over the starter cafe: the card (or, with "consent", the question; "interstitial", the sponsored
    /// card) for <paramref name="frames"/> frames after the cafe is drawn, or a picture at <paramref name="at"/> seconds.
    /// </summary>
    public static int RunWindow(int frames, string? png, string what, float at)
    {
        var (engine, world) = CafeBench.ShotCafe();
        var card = new AdVideoCard();
        var ads = new LocalAdService(engine) { Presenter = card };
        var consent = new LocalConsentService(engine) { Presenter = new AdConsentPanel() };
        var clock = Stopwatch.StartNew();
        var stats = new FrameStats();
        double last = 0, shownAt = -1;
        var options = BenchContent.WindowOptions(png, 1_000_000);
        options.AfterFrame = () =>
        {
            double now = clock.Elapsed.TotalSeconds;
            double length = now - last;
            last = now;
            if (!world.tasks.allZonesDrawn) return;
            if (shownAt < 0)
            {
                if (what == "consent") consent.LoadAndShowFormIfRequired(_ => { });
                else if (what == "interstitial") ads.LoadInterstitial();
                if (what == "interstitial" ? !ads.IsInterstitialReady() : what != "consent" && !ads.IsRewardedVideoAvailable()) return;
                if (what == "interstitial") ads.ShowInterstitial("Interstitial");
                else if (what != "consent") ads.ShowRewardedVideo("DailyAd");
                shownAt = now;
                return;
            }
            if (png == null && now - shownAt > 0.5) stats.Add(length * 1e6);
            if (png != null && now - shownAt >= at) Application.Quit();
            if (png == null && stats.Frames >= frames) Application.Quit();
        };
        int code = RaylibHost.Run(engine, options);
        if (code != 0) return code;
        if (shownAt < 0) throw new InvalidOperationException("Ad card bench: the card never showed in the window.");
        if (png != null) Console.WriteLine($"ad card shot ({what}, {at:0.0} s in) saved to {png}");
        else Console.WriteLine($"video card in the window over the starter cafe: {stats.Times()}; {stats.FramesOver(1000 / 60.0)} frames over 16.7 ms");
        return 0;
    }
}
