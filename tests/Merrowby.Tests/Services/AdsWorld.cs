using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;
using Microsoft.Extensions.Time.Testing;

namespace Merrowby.Tests.Services;

/// <summary>
/// A headless engine over a temporary data folder with the shipped content and texts, and nothing else of the game:
/// enough for the ad and consent local defaults and what they draw. Each frame moves the fake clock by its length.
/// </summary>
public sealed class AdsWorld : IDisposable
{
    public static readonly DateTimeOffset DefaultNow = new(2024, 3, 7, 22, 0, 0, TimeSpan.Zero);

    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "merrowby-ads-" + Guid.NewGuid().ToString("N"));
    public FakeTimeProvider Clock { get; }
    public HeadlessHost Host { get; }
    public readonly List<string> Events = new();
    readonly List<string> log = new();
    readonly List<LocalAdService> services = new();

    public AdsWorld(DateTimeOffset? now = null)
    {
        Clock = new FakeTimeProvider(now ?? DefaultNow) { };
        Clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        Host = HeadlessHost.Create(Clock);
        Host.Engine.MakeCurrent();
        GameStatics.Reset();
        GameServices.Reset();
        DataFolder.Use(DataDir);
        Prefs.Use(PreferenceStore.Load());
        ContentRoot.Path = Path.Combine(AppContext.BaseDirectory, "content");
        Localization.Use(LocalizationService.LoadFromFolder(Path.Combine(AppContext.BaseDirectory, "content", "texts")));
        Log.Written += OnLog;
    }

    void OnLog(LogLevel level, string message) { lock (log) log.Add(level + ": " + message); }

    public IReadOnlyList<string> LogLines { get { lock (log) return log.ToArray(); } }

    /// <summary>A fresh ad service drawn by a fresh card, every event it raises written into <see cref="Events"/>.</summary>
    public (LocalAdService ads, AdVideoCard card) Ads(IReadOnlyDictionary<string, string>? names = null)
    {
        var card = new AdVideoCard();
        var ads = new LocalAdService(Host.Engine, names) { Presenter = card };
        services.Add(ads);
        Listen(ads);
        return (ads, card);
    }

    public void Listen(IAdService ads)
    {
        ads.RewardedVideoAvailabilityChanged += a => Events.Add("available:" + a);
        ads.RewardedVideoOpened += () => Events.Add("opened");
        ads.RewardedVideoRewarded += p => Events.Add($"rewarded:{p.Name}:{p.RewardName}:{p.RewardAmount}");
        ads.RewardedVideoClosed += () => Events.Add("closed");
        ads.RewardedVideoShowFailed += _ => Events.Add("failed");
        ads.InterstitialReady += () => Events.Add("interstitial ready");
        ads.InterstitialOpened += () => Events.Add("interstitial opened");
        ads.InterstitialClosed += () => Events.Add("interstitial closed");
        ads.InterstitialShowFailed += _ => Events.Add("interstitial failed");
        ads.ImpressionDataReady += i => Events.Add($"impression:{i.AdNetwork}:{i.AdUnit}:{i.Placement}:{i.Revenue}");
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(HeadlessHost.FrameDelta));
            Host.Step();
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / HeadlessHost.FrameDelta));

    /// <summary>Presses and releases the pointer over the active button of that name, as a player would.</summary>
    public void Tap(string button)
    {
        var b = FindButton(button) ?? throw new InvalidOperationException($"No active button {button}");
        var c = b.GetComponent<RectTransform>()!.worldCenter;
        var at = new Vector2(c.X, c.Y);
        Host.PointerMove(at);
        Step();
        Host.PointerPress(at);
        Step();
        Host.PointerRelease(at);
        Step();
        // What the tap made the services post arrives at the start of the next frame.
        Step();
    }

    public static Button? FindButton(string name)
    {
        foreach (var b in SceneObject.FindObjectsOfType<Button>())
            if (b.name == name && b.isActiveAndEnabled) return b;
        return null;
    }

    public static bool Shown(string name)
    {
        foreach (var t in SceneObject.FindObjectsOfType<RectTransform>())
            if (t.name == name && t.gameObject.activeInHierarchy) return true;
        return false;
    }

    /// <summary>Waits for the views the service counted to reach the disk (they are written off the frame).</summary>
    public static void WaitWritten(LocalAdService ads) => ads.Written.GetAwaiter().GetResult();

    public string FilePath(string rel) => Path.Combine(DataDir, rel);

    public void Dispose()
    {
        Log.Written -= OnLog;
        foreach (var s in services) WaitWritten(s);
        Host.Engine.MakeCurrent();
        foreach (var o in Host.Engine.Scenes.PersistentScene.GetRootGameObjects()) SceneObject.DestroyImmediate(o);
        foreach (var o in Host.Engine.Scenes.ActiveScene.GetRootGameObjects()) SceneObject.DestroyImmediate(o);
        MainThreadQueue.Detach(Host.Engine);
        GameServices.Reset();
        GameStatics.Reset();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
