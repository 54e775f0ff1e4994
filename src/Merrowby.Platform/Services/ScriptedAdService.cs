namespace Merrowby.Platform.Services;

/// <summary>What the scripted ad service does with the next show.</summary>
public enum ScriptedAdOutcome
{
    /// <summary>Opened; after the watch time rewarded, then closed.</summary>
    Complete,
    /// <summary>Opened; closed after the watch time with no reward.</summary>
    CloseEarly,
    /// <summary>The show fails at once.</summary>
    ShowFails,
    /// <summary>No video: the availability question answers false (and uses up this outcome).</summary>
    NoFill,
    /// <summary>Closed after the watch time; the reward follows the close by <see cref="ScriptedAd.RewardDelayMs"/>.</summary>
    RewardAfterClose,
    /// <summary>Rewarded twice, then closed.</summary>
    DuplicateReward,
    /// <summary>Nothing at all after the show.</summary>
    NoAnswer,
}

public sealed record ScriptedAd(ScriptedAdOutcome Outcome, int WatchMs = 1000, int RewardDelayMs = 0);

/// <summary>
/// An ad service whose answers a test writes: each show takes the next queued outcome (a completed video when the
/// queue is empty) and raises its callbacks as the given clock passes their moments, so a test drives it by
/// advancing its fake clock.
/// </summary>
public sealed class ScriptedAdService : IAdService
{
    readonly TimeProvider clock;
    readonly List<ITimer> timers = new();

    public readonly Queue<ScriptedAd> rewarded = new();
    public readonly Queue<ScriptedAd> interstitials = new();
    public readonly Dictionary<string, AdPlacementInfo> placements = new(StringComparer.Ordinal);
    public readonly HashSet<string> capped = new(StringComparer.Ordinal);
    public readonly List<string> shown = new();
    public readonly List<string> interstitialsShown = new();
    public readonly List<(string key, AdUnit unit)> inits = new();
    public bool? consent;
    public bool available = true;
    public bool interstitialReady = true;
    public int interstitialLoads;

    public ScriptedAdService(TimeProvider clock, params ScriptedAd[] script)
    {
        this.clock = clock;
        foreach (var s in script) rewarded.Enqueue(s);
    }

    /// <summary>A placement the service knows, with its reward.</summary>
    public ScriptedAdService Placement(string name, int amount, string rewardName = "reward", int dailyCap = 10)
    {
        placements[name] = new AdPlacementInfo(name, rewardName, amount, dailyCap);
        return this;
    }

    public void Init(string appKey, AdUnit unit)
    {
        inits.Add((appKey, unit));
        if (unit == AdUnit.RewardedVideo) RewardedVideoAvailabilityChanged?.Invoke(available);
    }

    public void InitQualityMonitor(string appKey) { }
    public void TrackNetworkState(bool track) { }
    public void SetPauseState(bool paused) { }
    public void SetConsent(bool consent) => this.consent = consent;

    /// <summary>Reports a change of availability, as a network would.</summary>
    public void SetAvailable(bool value)
    {
        available = value;
        RewardedVideoAvailabilityChanged?.Invoke(value);
    }

    public bool IsRewardedVideoAvailable()
    {
        if (rewarded.Count > 0 && rewarded.Peek().Outcome == ScriptedAdOutcome.NoFill)
        {
            rewarded.Dequeue();
            return false;
        }
        return available;
    }

    public bool IsPlacementCapped(string placement) => capped.Contains(placement);
    public AdPlacementInfo? GetPlacementInfo(string placement) => placements.TryGetValue(placement, out var p) ? p : null;

    AdPlacementInfo Info(string placement) => GetPlacementInfo(placement) ?? new AdPlacementInfo(placement, "reward", 0, 10);

    public void ShowRewardedVideo(string placement)
    {
        shown.Add(placement);
        var ad = rewarded.Count > 0 ? rewarded.Dequeue() : new ScriptedAd(ScriptedAdOutcome.Complete);
        var info = Info(placement);
        switch (ad.Outcome)
        {
            case ScriptedAdOutcome.NoFill:
            case ScriptedAdOutcome.ShowFails:
                At(0, () => RewardedVideoShowFailed?.Invoke(ad.Outcome == ScriptedAdOutcome.NoFill ? "no fill" : "show failed"));
                return;
            case ScriptedAdOutcome.NoAnswer:
                return;
        }
        At(0, () =>
        {
            RewardedVideoOpened?.Invoke();
            ImpressionDataReady?.Invoke(new AdImpression("scripted", "rewarded_video", "scripted", placement, 0));
        });
        switch (ad.Outcome)
        {
            case ScriptedAdOutcome.Complete:
                At(ad.WatchMs, () => { RewardedVideoRewarded?.Invoke(info); RewardedVideoClosed?.Invoke(); });
                break;
            case ScriptedAdOutcome.DuplicateReward:
                At(ad.WatchMs, () => { RewardedVideoRewarded?.Invoke(info); RewardedVideoRewarded?.Invoke(info); RewardedVideoClosed?.Invoke(); });
                break;
            case ScriptedAdOutcome.CloseEarly:
                At(ad.WatchMs, () => RewardedVideoClosed?.Invoke());
                break;
            case ScriptedAdOutcome.RewardAfterClose:
                At(ad.WatchMs, () => RewardedVideoClosed?.Invoke());
                At(ad.WatchMs + ad.RewardDelayMs, () => RewardedVideoRewarded?.Invoke(info));
                break;
        }
    }

    public void LoadInterstitial() => interstitialLoads++;
    public bool IsInterstitialReady() => interstitialReady;

    public void ShowInterstitial(string placement)
    {
        interstitialsShown.Add(placement);
        var ad = interstitials.Count > 0 ? interstitials.Dequeue() : new ScriptedAd(ScriptedAdOutcome.Complete);
        switch (ad.Outcome)
        {
            case ScriptedAdOutcome.NoAnswer: return;
            case ScriptedAdOutcome.ShowFails:
            case ScriptedAdOutcome.NoFill:
                At(0, () => InterstitialShowFailed?.Invoke("show failed"));
                return;
        }
        At(0, () => InterstitialOpened?.Invoke());
        At(ad.WatchMs, () => InterstitialClosed?.Invoke());
    }

    // Every callback comes after the show returns, when the clock reaches its moment (at least 1 ms later).
    void At(int ms, Action raise)
    {
        ITimer? timer = null;
        timer = clock.CreateTimer(_ =>
        {
            lock (timers) timers.Remove(timer!);
            raise();
        }, null, TimeSpan.FromMilliseconds(Math.Max(1, ms)), Timeout.InfiniteTimeSpan);
        lock (timers) timers.Add(timer);
    }

    public event Action? RewardedVideoOpened, RewardedVideoClicked, RewardedVideoClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action<AdPlacementInfo>? RewardedVideoRewarded;
    public event Action<string>? RewardedVideoShowFailed;
    public event Action? InterstitialReady, InterstitialOpened, InterstitialClicked, InterstitialClosed;
    public event Action<string>? InterstitialLoadFailed, InterstitialShowFailed;
    public event Action<AdImpression>? ImpressionDataReady;

    /// <summary>How many handlers listen to the rewarded-video close: one live manager means one.</summary>
    public int CloseListeners => RewardedVideoClosed?.GetInvocationList().Length ?? 0;

    public void ClearSubscriptions()
    {
        RewardedVideoOpened = RewardedVideoClicked = RewardedVideoClosed = null;
        RewardedVideoAvailabilityChanged = null;
        RewardedVideoRewarded = null;
        RewardedVideoShowFailed = null;
        InterstitialReady = InterstitialOpened = InterstitialClicked = InterstitialClosed = null;
        InterstitialLoadFailed = InterstitialShowFailed = null;
        ImpressionDataReady = null;
    }
}
