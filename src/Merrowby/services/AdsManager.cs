using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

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
    /// <summary>Set while the change-object lesson runs.</summary>
    public bool isChangeFurnitureTutorial;
    /// <summary>The ad pop-ups while they exist; the back key closes them through their own closes.</summary>
    public RectTransform? thanksForWatchingPopUpInstance, somethingWentWrongWithAdPopUp;
    public AdType lastAdTypeSeen;

    // Filled by the shared loader while the ad panels exist; empty otherwise.
    public SceneObject? darkLayerThanksForWatchingPopUp, leftSideRewardedAdButtonAlert;
    public Button? closeSomethingWentWrongWithAdPopUpButton, closeThanksForWathingAdPopUpButton;
    public Button? pickRewardButton, seeMoreButton, playWithExtraBoosterButton;
    public RectTransform? leftSideRewardedAdPanelRectTransform, leftSideRewardedAdButtonRectTransform;
    public CanvasGroup? leftSideRewardedAdPanelCanvasGroup;
    public Dictionary<RewardType, SceneObject> leftSideRewardPanels = new(), randomRewardPanels = new();
    public Dictionary<RewardType, TextLabel> leftSideRewardTexts = new(), randomRewardTexts = new();
    public Dictionary<RewardType, Image> randomRewardImages = new();

    /// <summary>
    /// Asks for the ad pop-ups when they are not loaded; for the left-side offer its panel and button first.
    /// The daily ad also wants the task panels' ad instances.
    /// </summary>
    public virtual void LoadAdsResources(AdType adType)
    {
        var loader = SharedCanvasMemoryManager.instance;
        if (loader == null) return;
        if (thanksForWatchingPopUpInstance != null)
        {
            if (adType == AdType.DailyAd) CreateTaskPanelAdsInstances();
            return;
        }
        loader.createTaskPanelAdsInstances = adType == AdType.DailyAd;
        if (adType == AdType.LeftSide && leftSideRewardedAdPanelRectTransform == null)
        {
            SharedCanvasMemoryManager.LoadLeftSideRewardedAdPanel();
            SharedCanvasMemoryManager.LoadLeftSideRewardedAdButton();
        }
        SharedCanvasMemoryManager.LoadAdsResources();
    }

    /// <summary>The ad buttons of the task panels; none until rewarded ads exist.</summary>
    public virtual void CreateTaskPanelAdsInstances() { }

    public virtual void OpenLeftSideRewardedAdPanel()
    {
        if (leftSideRewardedAdPanelRectTransform != null) UIPanelManager.manager?.OpenPanel(leftSideRewardedAdPanelRectTransform, false);
    }

    public virtual void CloseLeftSideRewardedAdPanel()
    {
        if (leftSideRewardedAdPanelRectTransform != null) UIPanelManager.manager?.GenericClosePanel(leftSideRewardedAdPanelRectTransform);
    }

    public void EndLeftSideRewardedAdOffer() => SharedCanvasMemoryManager.UnloadLeftSideRewardedAd();

    internal void ForgetLeftSidePanel()
    {
        leftSideRewardedAdPanelRectTransform = null;
        leftSideRewardedAdPanelCanvasGroup = null;
        leftSideRewardPanels = new();
        leftSideRewardTexts = new();
    }

    internal void ForgetLeftSideButton()
    {
        leftSideRewardedAdButtonRectTransform = null;
        leftSideRewardedAdButtonAlert = null;
    }

    internal void ForgetThanksForWatching()
    {
        thanksForWatchingPopUpInstance = null;
        closeThanksForWathingAdPopUpButton = pickRewardButton = seeMoreButton = playWithExtraBoosterButton = null;
        randomRewardPanels = new();
        randomRewardTexts = new();
        randomRewardImages = new();
    }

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
    public virtual bool ShowAdButton(AdType adType) => false;
}
