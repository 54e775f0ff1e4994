namespace Merrowby.Platform.Services;

public enum AdUnit { RewardedVideo, Interstitial }

/// <summary>What the mediation layer knows of one placement: its reward and its daily cap.</summary>
public sealed record AdPlacementInfo(string Name, string RewardName, int RewardAmount, int DailyCap);

/// <summary>One shown ad as the mediation layer reports it. Revenue is null when the network gave none.</summary>
public sealed record AdImpression(string AdNetwork, string AdUnit, string InstanceName, string Placement, double? Revenue);

/// <summary>
/// The ad mediation layer. Every event is raised on the main thread (the frame queue); <see cref="ClearSubscriptions"/>
/// drops every handler, so a torn-down game can never be called back.
/// </summary>
public interface IAdService
{
    void Init(string appKey, AdUnit unit);
    void InitQualityMonitor(string appKey);
    void TrackNetworkState(bool track);
    void SetPauseState(bool paused);
    void SetConsent(bool consent);

    bool IsRewardedVideoAvailable();
    bool IsPlacementCapped(string placement);
    AdPlacementInfo? GetPlacementInfo(string placement);
    void ShowRewardedVideo(string placement);

    void LoadInterstitial();
    bool IsInterstitialReady();
    void ShowInterstitial(string placement);

    event Action? RewardedVideoOpened, RewardedVideoClicked, RewardedVideoClosed;
    event Action<bool>? RewardedVideoAvailabilityChanged;
    event Action<AdPlacementInfo>? RewardedVideoRewarded;
    event Action<string>? RewardedVideoShowFailed;
    event Action? InterstitialReady, InterstitialOpened, InterstitialClicked, InterstitialClosed;
    event Action<string>? InterstitialLoadFailed, InterstitialShowFailed;
    event Action<AdImpression>? ImpressionDataReady;

    void ClearSubscriptions();
}

/// <summary>The ad consent layer. Each callback comes once, on the main thread, with an error text or null.</summary>
public interface IConsentService
{
    void RequestInfoUpdate(Action<string?> done);
    void LoadAndShowFormIfRequired(Action<string?> dismissed);
    bool CanRequestAds();
}
