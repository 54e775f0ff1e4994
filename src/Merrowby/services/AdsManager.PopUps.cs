using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

// The pop-ups around a rewarded video and the two offers: thanks, something went wrong, the task-list buttons,
// the left-side offer and the visiting character's balloon.
public partial class AdsManager
{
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

    public void OpenThanksForWatchingPopUp(AdType adType, RewardInfo info) { }
    public void OpenSomethingWentWrongWithAdPopUp(AdType adType) { }
    public void EndCharacterVideoRewardedAdOffer() => characterVideoRewardedAdOfferInCourse = false;

    public void CloseThanksForWatchingPopUp(AdType adType, bool fromException)
    {
        if (thanksForWatchingPopUpInstance != null) UIPanelManager.manager?.GenericClosePanel(thanksForWatchingPopUpInstance);
    }

    public void CloseSomethingWentWrongWithAdPopUp(AdType adType)
    {
        if (somethingWentWrongWithAdPopUp != null) UIPanelManager.manager?.GenericClosePanel(somethingWentWrongWithAdPopUp);
    }

}
