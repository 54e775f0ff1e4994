using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

// Where videos are offered by the ads themselves: the coins buttons of the task lists, the left-side offer and
// the visiting character's balloon.
public partial class AdsManager
{
    public RectTransform? leftSideRewardedAdPanelRectTransform, leftSideRewardedAdButtonRectTransform;
    public CanvasGroup? leftSideRewardedAdPanelCanvasGroup;
    public Dictionary<RewardType, SceneObject> leftSideRewardPanels = new();
    public Dictionary<RewardType, TextLabel> leftSideRewardTexts = new();
    public AdVideoButton? leftSideRewardedAdVideoButton;

    /// <summary>The balloon's root: world drawings have no canvas group, so hiding the balloon hides this.</summary>
    public SceneObject? balloonCanvasGroup;
    public Dictionary<RewardType, SceneObject> balloonRewardPanels = new();
    public Dictionary<RewardType, TextRenderer> balloonRewardTexts = new();

    public RectTransform? rewardedAdsInstanceFurniture, rewardedAdsInstanceProducts, rewardedAdsInstanceManagement;

    /// <summary>Stand-in buttons for offers that start a video with no button of their own (the balloon, see more).</summary>
    readonly Dictionary<AdType, RewardedAdsIronSource> videoSources = new();

    /// <summary>
    /// Starts the video of an offer through its button's <see cref="RewardedAdsIronSource"/> (consent first, the
    /// button held until the attempt ends); without a live button, through this manager's one for the kind.
    /// </summary>
    public void PlayRewardedVideoFor(AdType adType, Component? from = null)
    {
        var source = from != null && from.IsAlive && from.gameObject.activeInHierarchy ? from.GetComponent<RewardedAdsIronSource>() : null;
        if (source == null || source.adType != adType) source = VideoSource(adType);
        source.ShowRewardedVideo();
    }

    RewardedAdsIronSource VideoSource(AdType adType)
    {
        if (videoSources.TryGetValue(adType, out var s) && s.IsAlive) return s;
        s = gameObject.AddComponent<RewardedAdsIronSource>();
        s.adType = adType;
        videoSources[adType] = s;
        return s;
    }

    /// <summary>The amount as the offers show it: "x2" for boosters and lives, "100" for coins, "30m" for minutes.</summary>
    public static string RandomRewardAmountText(RewardType type, int amount) => type switch
    {
        RewardType.Coins => Number(amount),
        RewardType.Minutes => Number(amount) + "m",
        _ => "x" + Number(amount),
    };

    static void ShowRewardOf<T>(Dictionary<RewardType, SceneObject> groups, Dictionary<RewardType, T> texts, RewardInfo info) where T : Component
    {
        foreach (var (_, g) in groups) Show(g, false);
        if (groups.TryGetValue(info.rewardType, out var group)) Show(group, true);
        if (texts.TryGetValue(info.rewardType, out var t) && t.IsAlive) SetText(t, RandomRewardAmountText(info.rewardType, info.rewardAmount));
    }

    static void SetText(Component t, string text)
    {
        if (t is TextLabel l) l.text = text;
        else if (t is TextRenderer r) r.text = text;
    }

    static void HideGroup(CanvasGroup? g)
    {
        if (g == null || !g.IsAlive) return;
        g.alpha = 0f;
        g.interactable = false;
        g.blocksRaycasts = false;
    }

    static void ShowGroup(CanvasGroup? g)
    {
        if (g == null || !g.IsAlive) return;
        g.alpha = 1f;
        g.interactable = true;
        g.blocksRaycasts = true;
    }

    // ---- ad resources ---------------------------------------------------------------------------

    /// <summary>
    /// Asks for the ad pop-ups when they are not loaded; for the left-side offer its panel and button first.
    /// The daily ad also wants the task lists' buttons, now or once the thanks pop-up arrives.
    /// </summary>
    public virtual void LoadAdsResources(AdType adType)
    {
        var loader = SharedCanvasMemoryManager.instance;
        if (SceneObject.Alive(thanksForWatchingPopUpInstance))
        {
            if (adType == AdType.DailyAd) CreateTaskPanelAdsInstances();
            // A later offer of the run: its panel and button went when the last one ended.
            else if (adType == AdType.LeftSide && loader != null && !SceneObject.Alive(leftSideRewardedAdPanelRectTransform))
            {
                SharedCanvasMemoryManager.LoadLeftSideRewardedAdPanel();
                SharedCanvasMemoryManager.LoadLeftSideRewardedAdButton();
            }
            return;
        }
        if (loader == null || !loader.IsAlive) return;
        loader.createTaskPanelAdsInstances = adType == AdType.DailyAd;
        if (adType == AdType.LeftSide && !SceneObject.Alive(leftSideRewardedAdPanelRectTransform))
        {
            SharedCanvasMemoryManager.LoadLeftSideRewardedAdPanel();
            SharedCanvasMemoryManager.LoadLeftSideRewardedAdButton();
        }
        SharedCanvasMemoryManager.LoadAdsResources();
    }

    // ---- task lists ---------------------------------------------------------------------------

    /// <summary>A coins-video button at the top of each of the three task lists; the notebook's dot tells of them.</summary>
    public virtual void CreateTaskPanelAdsInstances()
    {
        var tasks = Panels?.uiTasksManager;
        if (tasks == null || !tasks.IsAlive) return;
        RemoveRewardedAdPanelsInstances();
        int amount = GetRewardAmount(AdType.DailyAd, GetPlacementID(AdType.DailyAd), RewardType.Coins);
        rewardedAdsInstanceFurniture = TaskListButton(tasks, TaskType.Furniture, amount);
        rewardedAdsInstanceProducts = TaskListButton(tasks, TaskType.Product, amount);
        rewardedAdsInstanceManagement = TaskListButton(tasks, TaskType.Management, amount);
        var pm = ProgressManager.manager;
        if (pm != null) pm.unseenTasksOrLiveRequests = true;
        var hud = Panels?.uiManager;
        if (hud != null && hud.IsAlive)
        {
            hud.RefreshUnseenTasks();
            if (hud.unseenTasks is { IsAlive: true } dot) dot.transform.DOPunchScale(new Vector3(0.3f, 0.3f, 1f), 0.5f, 5, 0.5f).SetUpdate(true);
        }
    }

    RectTransform? TaskListButton(UITasksManager tasks, TaskType type, int amount)
    {
        var parent = tasks.AdButtonParent(type);
        if (parent == null) return null;
        var b = AdVideoButton.Build("RewardedAdsTaskPanel", parent, UITasksManager.AdButtonPosition, AdVideoButton.TaskListSize,
            AdType.DailyAd, AdVideoButton.Coins, Number(amount));
        Ui.Acknowledged(b.myButton!);
        b.myButton!.onClick.AddListener(b.ShowRewardedVideo);
        var rt = b.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        rt.anchoredPosition = UITasksManager.AdButtonPosition;
        return rt;
    }

    /// <summary>The task lists' video buttons go (in the cafe only; elsewhere there are none).</summary>
    public void RemoveRewardedAdPanelsInstances()
    {
        Destroy(ref rewardedAdsInstanceFurniture);
        Destroy(ref rewardedAdsInstanceProducts);
        Destroy(ref rewardedAdsInstanceManagement);
    }

    static void Destroy(ref RectTransform? rt)
    {
        if (SceneObject.Alive(rt)) SceneObject.Destroy(rt!.gameObject);
        rt = null;
    }

    // ---- the left-side offer ----------------------------------------------------------------------

    public virtual void OpenLeftSideRewardedAdPanel()
    {
        var ui = Panels;
        var panel = leftSideRewardedAdPanelRectTransform;
        if (ui == null || !SceneObject.Alive(panel) || ui.IsOpened(panel) || ui.viewingAd) return;
        RefreshRewardInfo(AdType.LeftSide);
        Show(leftSideRewardedAdButtonAlert, false);
        ShowGroup(leftSideRewardedAdPanelCanvasGroup);
        FireAdViewPossible(AdType.LeftSide);
        var info = leftSideRewardedAdOfferInfo;
        ShowRewardOf(leftSideRewardPanels, leftSideRewardTexts, info);
        if (leftSideRewardedAdVideoButton is { IsAlive: true } video) video.SetReward(AdVideoButton.IconOf(info.rewardType), RandomRewardAmountText(info.rewardType, info.rewardAmount));
        ui.DarkenScreen(null);
        ui.uiManager?.HideAllUI(true);
        ui.OpenPanelTween(panel!, false, true);
        panel!.transform.SetAsLastSibling();
    }

    public virtual void CloseLeftSideRewardedAdPanel()
    {
        var ui = Panels;
        var panel = leftSideRewardedAdPanelRectTransform;
        if (ui == null || !SceneObject.Alive(panel) || !panel!.gameObject.activeSelf) return;
        ui.LightenScreen(null);
        ui.uiManager?.ShowAllUI();
        ui.ClosePanelTween(panel, false, true, false);
    }

    /// <summary>
    /// Ends the left-side offer. Only its own panel is closed, and only when it is open; no other panel is
    /// touched, whether the offer ends on entering a level or after its video.
    /// </summary>
    public void EndLeftSideRewardedAdOffer()
    {
        var ui = Panels;
        var panel = leftSideRewardedAdPanelRectTransform;
        if (ui != null && SceneObject.Alive(panel) && (ui.IsOpened(panel) || panel!.gameObject.activeSelf))
        {
            ui.ClosePanelTween(panel!, false, true, false);
            // Coming from the left-side panel itself the screen was darkened for it.
            if (ui.LastOpenedPanel() == null && !ui.viewingAd) ui.LightenScreen(null);
        }
        SharedCanvasMemoryManager.UnloadLeftSideRewardedAd();
        leftSideRewardedAdOfferInCourse = false;
    }

    internal void ForgetLeftSidePanel()
    {
        var ui = Panels;
        if (ui != null && leftSideRewardedAdPanelRectTransform != null) ui.ForgetClose(leftSideRewardedAdPanelRectTransform);
        leftSideRewardedAdPanelRectTransform = null;
        leftSideRewardedAdPanelCanvasGroup = null;
        leftSideRewardedAdVideoButton = null;
        leftSideRewardPanels = new();
        leftSideRewardTexts = new();
    }

    internal void ForgetLeftSideButton()
    {
        leftSideRewardedAdButtonRectTransform = null;
        leftSideRewardedAdButtonAlert = null;
    }

    // ---- the visiting character's balloon ------------------------------------------------------------

    /// <summary>The visitor's balloon offers the offer's reward; its maps come from the balloon's own lists, in order.</summary>
    public void PrepareCharacterVideoRewardedAdOffer(RandomRewardPanel panel)
    {
        balloonRewardPanels = new();
        balloonRewardTexts = new();
        foreach (var p in panel.rewardPanels) balloonRewardPanels.TryAdd(p.rewardType, p.rewardPanel);
        foreach (var t in panel.rewardTexts) balloonRewardTexts.TryAdd(t.rewardType, t.rewardText);
        FireAdViewPossible(AdType.Character);
        ShowRewardOf(balloonRewardPanels, balloonRewardTexts, characterVideoRewardedAdOfferInfo);
        Show(balloonCanvasGroup, true);
    }

    public void RefreshCharacterVideoRewardedAdOfferBalloon()
    {
        var info = characterVideoRewardedAdOfferInfo;
        if (balloonRewardTexts.TryGetValue(info.rewardType, out var t) && t.IsAlive) t.text = RandomRewardAmountText(info.rewardType, info.rewardAmount);
    }

    public void EndCharacterVideoRewardedAdOffer()
    {
        characterVideoRewardedAdOfferInCourse = false;
        HideBalloon();
    }

    void HideBalloon() => Show(balloonCanvasGroup, false);
}
