using Merrowby.Platform.Host;

/// <summary>
/// The ad manager. No ad network exists on the desktop yet; it keeps the viewing tables the progress
/// saves, so a later ad layer finds them filled.
/// </summary>
public class AdsManager : Component
{
    public static AdsManager? instance;

    public Dictionary<AdType, DateTime> lastTimeAdSeen = new();
    public Dictionary<AdType, int> nAdsSeenToday = new();
    public bool isFirstLoss;
    /// <summary>The ad pop-ups while they exist; the back key closes them through their own closes.</summary>
    public Merrowby.Platform.Ui.RectTransform? thanksForWatchingPopUpInstance, somethingWentWrongWithAdPopUp;
    public AdType lastAdTypeSeen;

    public void CloseThanksForWatchingPopUp(AdType adType, bool fromException)
    {
        if (thanksForWatchingPopUpInstance != null) UIPanelManager.manager?.GenericClosePanel(thanksForWatchingPopUpInstance);
    }

    public void CloseSomethingWentWrongWithAdPopUp(AdType adType)
    {
        if (somethingWentWrongWithAdPopUp != null) UIPanelManager.manager?.GenericClosePanel(somethingWentWrongWithAdPopUp);
    }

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

    public int GetRewardAmount(AdType adType, string myPlacementId, RewardType rewardType) => 0;

    // Consent and interstitials: with no ad network nothing may be shown, and consent is never asked.
    public bool consentRequested;
    public bool consentError;
    public InitGame? initGame;

    public virtual bool CanShowInsterstitial() => false;
    public virtual void RequestConsent() => consentError = true;
    public virtual void ShowInterstitialVideo() { }
    public virtual void LoadAdsResources(AdType adType) { }
    public virtual bool ShowAdButton(AdType adType) => false;
}
