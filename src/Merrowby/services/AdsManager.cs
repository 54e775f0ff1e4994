using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Ui;

/// <summary>
/// The ad manager: rewarded videos and interstitials through the ad service, the viewing counters the progress
/// saves, the rules for when an ad may be offered, and what a watched video gives. The service's callbacks only
/// set state; the frame step turns it into pop-ups and events.
/// </summary>
public partial class AdsManager : Component, ILevelAds
{
    static readonly EngineSlot<AdsManager?> instanceSlot = new();
    public static ref AdsManager? instance => ref instanceSlot.Ref;

    public const int maxAdsPerSession = 5;
    public const int maxAdsPerDay = 20;
    public const int maxAdsPerPlacementAndDay = 10;
    public const int characterVideoProbabilityPercentage = 20;

    public Dictionary<AdType, DateTime> lastTimeAdSeen = new();
    public Dictionary<AdType, int> nAdsSeenToday = new();
    public Dictionary<AdType, string> placementIDs = new();
    public bool isFirstLoss;
    bool ILevelAds.isFirstLoss { get => isFirstLoss; set => isFirstLoss = value; }
    /// <summary>Set while the change-object lesson runs.</summary>
    public bool isChangeFurnitureTutorial;

    public InitGame? initGame;
    public bool consentRequested;
    public bool consentError;
    public bool adSeenDuringLevel;
    public int nAdsInCurrentSession;
    public Dictionary<AdType, string> adIDs = new();
    public string currentPlacementID = "";
    public AdType currentAdType;
    public RewardInfo currentRewardInfo = new();
    public bool rewardedAdAvailable;

    public bool showInterstitials = true;
    public int interstitialsRequiredLevel = 200;
    public int interstitialsModule = 3;

    /// <summary>Shared draw for the offers' placements and the balloon chance; a test may seed it.</summary>
    static readonly EngineSlot<Random> rndSlot = new(() => NewDraw());
    public static Random rnd { get => rndSlot.Value; set => rndSlot.Value = value; }

    static readonly EngineSlot<bool> leftSideRewardedAdOfferInCourseSlot = new();
    public static ref bool leftSideRewardedAdOfferInCourse => ref leftSideRewardedAdOfferInCourseSlot.Ref;
    static readonly EngineSlot<RewardInfo> leftSideRewardedAdOfferInfoSlot = new(() => new());
    public static RewardInfo leftSideRewardedAdOfferInfo { get => leftSideRewardedAdOfferInfoSlot.Value; set => leftSideRewardedAdOfferInfoSlot.Value = value; }
    static readonly EngineSlot<bool> characterVideoRewardedAdOfferInCourseSlot = new();
    public static ref bool characterVideoRewardedAdOfferInCourse => ref characterVideoRewardedAdOfferInCourseSlot.Ref;
    static readonly EngineSlot<RewardInfo> characterVideoRewardedAdOfferInfoSlot = new(() => new());
    public static RewardInfo characterVideoRewardedAdOfferInfo { get => characterVideoRewardedAdOfferInfoSlot.Value; set => characterVideoRewardedAdOfferInfoSlot.Value = value; }

    /// <summary>Raised whenever a rewarded-video attempt ends, won, failed or interrupted.</summary>
    public event Action? OnRewardedAdFlowEnded;
    protected void RaiseRewardedAdFlowEnded() => OnRewardedAdFlowEnded?.Invoke();

    /// <summary>The service this instance listens to; none until <see cref="Load"/>.</summary>
    IAdService? subscribed;
    bool offersHooked;

    // Seeded from the game's source, so a run started with a seed draws the same offers.
    static Random NewDraw() => new(GameRandom.Range(int.MinValue, int.MaxValue));

    /// <summary>Back to no offer running and a fresh draw (a new process).</summary>
    public static void ResetStatics()
    {
        rnd = NewDraw();
        leftSideRewardedAdOfferInCourse = false;
        leftSideRewardedAdOfferInfo = new();
        characterVideoRewardedAdOfferInCourse = false;
        characterVideoRewardedAdOfferInfo = new();
    }

    public override void Awake()
    {
        if (!PersistentSingleton.Claim(this, ref instance)) return;
        BuildPlacementIDs();
        FillTables();
        nAdsInCurrentSession = 0;
        adIDs = new Dictionary<AdType, string> { [AdType.Interstitial] = Guid.NewGuid().ToString() };
        leftSideRewardedAdOfferInCourse = false;
        rewardedAdAvailable = false;
        // Both offers end whenever the player enters a level.
        EventsManager.OnToCore += EndLeftSideRewardedAdOffer;
        EventsManager.OnToCore += EndCharacterVideoRewardedAdOffer;
        offersHooked = true;
    }

    public override void OnDestroy()
    {
        // A destroyed manager must never answer again: a restart's new one is the only listener.
        if (offersHooked)
        {
            EventsManager.OnToCore -= EndLeftSideRewardedAdOffer;
            EventsManager.OnToCore -= EndCharacterVideoRewardedAdOffer;
            offersHooked = false;
        }
        Unsubscribe();
        if (instance == this)
        {
            GameServices.Ads?.ClearSubscriptions();
            instance = null;
        }
    }

    /// <summary>Placement names from the settings; a kind with none uses its own name.</summary>
    void BuildPlacementIDs()
    {
        var names = ServiceSettings.Current.AdPlacements;
        foreach (AdType t in Enum.GetValues<AdType>())
        {
            string key = t.ToString();
            placementIDs[t] = names.TryGetValue(key, out var n) && !string.IsNullOrWhiteSpace(n) ? n : key;
        }
    }

    /// <summary>Gives every placement an entry (no views, last view now).</summary>
    public void FillTables()
    {
        var now = Clock.Now;
        foreach (AdType t in Enum.GetValues<AdType>())
        {
            lastTimeAdSeen.TryAdd(t, now);
            nAdsSeenToday.TryAdd(t, 0);
        }
    }

    public void Load()
    {
        Subscribe(GameServices.Ads);
        EventsManager.FireScriptLoadDone(name, true);
    }

    public void Init()
    {
        var ads = Ads;
        if (ads != null)
        {
            // The desktop has one key for every unit and the quality monitor.
            string key = ServiceSettings.Current.AdAppKey.Reveal();
            ads.Init(key, AdUnit.RewardedVideo);
            ads.Init(key, AdUnit.Interstitial);
            ads.InitQualityMonitor(key);
            ads.LoadInterstitial();
            ads.TrackNetworkState(true);
        }
        showInterstitials = RemoteConfigManager.GetBooleanValue(ConstantStrings.showInterstitials);
        interstitialsRequiredLevel = ClampToInt(RemoteConfigManager.GetLongValue(ConstantStrings.interstitialsRequiredLevel));
        interstitialsModule = ClampToInt(RemoteConfigManager.GetLongValue(ConstantStrings.interstitialsModule));
        // Consent given in an earlier run holds.
        var consent = GameServices.Consent;
        if (consent != null && SafeCanRequestAds(consent))
        {
            consentRequested = true;
            ads?.SetConsent(true);
        }
        EventsManager.FireScriptInitDone(name, true);
    }

    public bool IsReady()
    {
        bool ready = instance != null;
        EventsManager.FireScriptReadyDone(name, ready);
        return ready;
    }

    static int ClampToInt(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);

    /// <summary>The ad service this instance listens to, or none (logged once) when it is absent.</summary>
    IAdService? Ads
    {
        get
        {
            var ads = GameServices.Ads;
            if (ads == null) Log.Once("ads-absent", LogLevel.Warning, "Ads: no ad service; videos and interstitials are not offered");
            else if (!ReferenceEquals(ads, subscribed)) Subscribe(ads);
            return ads;
        }
    }

    void Subscribe(IAdService? ads)
    {
        if (ReferenceEquals(ads, subscribed)) return;
        Unsubscribe();
        if (ads == null) return;
        subscribed = ads;
        ads.RewardedVideoAvailabilityChanged += OnRewardedVideoAvailabilityChanged;
        ads.RewardedVideoRewarded += OnRewardedVideoRewarded;
        ads.RewardedVideoClosed += OnRewardedVideoClosed;
        ads.RewardedVideoShowFailed += OnRewardedVideoShowFailed;
        ads.InterstitialOpened += OnInterstitialOpened;
        ads.InterstitialShowFailed += OnInterstitialShowFailed;
        ads.InterstitialClosed += OnInterstitialClosed;
        ads.ImpressionDataReady += OnImpressionDataReady;
        // A video that became available before this manager listened (a slow start) still counts.
        try { rewardedAdAvailable = ads.IsRewardedVideoAvailable(); }
        catch (Exception e) { Log.Exception(e, "Ads: video availability could not be read"); }
    }

    void Unsubscribe()
    {
        var ads = subscribed;
        if (ads == null) return;
        subscribed = null;
        ads.RewardedVideoAvailabilityChanged -= OnRewardedVideoAvailabilityChanged;
        ads.RewardedVideoRewarded -= OnRewardedVideoRewarded;
        ads.RewardedVideoClosed -= OnRewardedVideoClosed;
        ads.RewardedVideoShowFailed -= OnRewardedVideoShowFailed;
        ads.InterstitialOpened -= OnInterstitialOpened;
        ads.InterstitialShowFailed -= OnInterstitialShowFailed;
        ads.InterstitialClosed -= OnInterstitialClosed;
        ads.ImpressionDataReady -= OnImpressionDataReady;
    }
}

/// <summary>What one rewarded video pays.</summary>
public sealed class RewardInfo
{
    public RewardType rewardType;
    public int rewardAmount;
    public string placementId = "";
}
