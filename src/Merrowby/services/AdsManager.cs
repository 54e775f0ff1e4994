using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// The ad manager. No ad network exists on the desktop yet; it keeps the viewing tables the progress
/// saves, so a later ad layer finds them filled.
/// </summary>
public partial class AdsManager : Component
{
    public static AdsManager? instance;

    public Dictionary<AdType, DateTime> lastTimeAdSeen = new();
    public Dictionary<AdType, int> nAdsSeenToday = new();
    public bool isFirstLoss;
    /// <summary>Set while the change-object lesson runs.</summary>
    public bool isChangeFurnitureTutorial;

    public override void Awake()
    {
        if (!PersistentSingleton.Claim(this, ref instance)) return;
        FillTables();
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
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

    public void Load() => EventsManager.FireScriptLoadDone(name, true);
    public void Init() => EventsManager.FireScriptInitDone(name, true);

    public InitGame? initGame;
    public bool consentRequested;
    public bool consentError;
    public bool adSeenDuringLevel;
    public int nAdsInCurrentSession;
    public Dictionary<AdType, string> adIDs = new();
    public string currentPlacementID = "";
    public AdType currentAdType;
    public RewardInfo currentRewardInfo = new();

    /// <summary>Raised whenever a rewarded-video attempt ends, won, failed or interrupted.</summary>
    public event Action? OnRewardedAdFlowEnded;
    protected void RaiseRewardedAdFlowEnded() => OnRewardedAdFlowEnded?.Invoke();

    public static bool leftSideRewardedAdOfferInCourse;
    public static RewardInfo leftSideRewardedAdOfferInfo = new();
    public static bool characterVideoRewardedAdOfferInCourse;
    public static RewardInfo characterVideoRewardedAdOfferInfo = new();

    // The rules and the flow; filled in with the ad layer.
    public int GetRewardAmount(AdType adType, string myPlacementId, RewardType rewardType) => 0;
    public virtual bool CanShowInsterstitial() => false;
    public virtual void RequestConsent() => consentError = true;
    public virtual void ShowInterstitialVideo() { }
    public virtual bool ShowAdButton(AdType adType) => false;
    public string GetPlacementID(AdType adType) => adType.ToString();
    public string GetCurrentPlacementID() => currentPlacementID;
    public RewardInfo GetRewardInfo(AdType adType, string myPlacementId) => new() { placementId = myPlacementId };
    public void RefreshRewardInfo(AdType adType) { }
    public void FireAdViewPossible(AdType adType) { }
    public string GetAdId(AdType adType) => adIDs.TryGetValue(adType, out var id) ? id : "0";
    public virtual void ShowRewardedVideo(AdType adType, string placementID) { }
    public void GiveReward(AdType adType, RewardInfo info) { }
    public void StartLeftSideRewardedAdOffer(string placementID) { }
    public void StartCharacterVideoRewardedAdOffer(string placementID) { }
}

/// <summary>What one rewarded video pays.</summary>
public sealed class RewardInfo
{
    public RewardType rewardType;
    public int rewardAmount;
    public string placementId = "";
}
