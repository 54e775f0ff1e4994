/*
 * Defines the slots for the day screens, the booster tip, two blockers and the rewarded-ad panels,
 * plus the static calls that load and unload them. A load call goes through Request, which builds
 * the template and passes the new object to the slot's fill method. That method copies widget
 * references from the panel's accessor into Owner or AdsManager and wires buttons, and it returns
 * false when something it needs is missing. The clear action given to Add undoes those references
 * on release. DefineDayAndAdSlots must have run before a request can find its slot.
 */
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>How a shared panel stands when it arrives: most wait hidden until the stack opens them.</summary>
public enum ArrivalState { Inactive, AsBuilt, Active }

// The day screens, the booster tip, the blockers and the ad pop-ups: their slots and what their owners take.
public partial class SharedCanvasMemoryManager
{
    /// <summary>
    /// The address is both the key of the slot in the table and the name under which the template
    /// is looked up, so a changed string has to match the registered template.
    /// </summary>
    public const string NewDayAddress = "Panels/NewDay";
    public const string DayCompletedAddress = "Panels/DayCompleted";
    public const string LeftSideRewardedAdPanelAddress = "Panels/LeftSideRewardedAdPanel";
    public const string LeftSideRewardedAdButtonAddress = "Panels/LeftSideRewardedAdButton";
    public const string BoosterTipPanelAddress = "Panels/BoosterTipPanel";
    public const string DarkLayerThanksForWatchingAdAddress = "Panels/DarkLayerThanksForWatchingAd";
    public const string SomethingWentWrongWithAdAddress = "Panels/SomethingWentWrongWithAdPanel";
    public const string ThanksForWatchingAdAddress = "Panels/ThanksForWatchingAdPanel";
    public const string PurchaseBlockingPanelAddress = "Panels/PurchaseBlockingPanel";
    public const string AvailableInLevelBlockerAddress = "Panels/AvailableInLevelBlockerPanel";

    /// <summary>
    /// Repeated calls hand back the same PanelLoad while the panel is being built or is alive, so
    /// callers need not check first.
    /// </summary>
    public static PanelLoad LoadNewDay() => Request(NewDayAddress);
    public static PanelLoad LoadDayCompleted() => Request(DayCompletedAddress);
    public static PanelLoad LoadLeftSideRewardedAdPanel() => Request(LeftSideRewardedAdPanelAddress);
    public static PanelLoad LoadLeftSideRewardedAdButton() => Request(LeftSideRewardedAdButtonAddress);
    public static PanelLoad LoadBoosterTipPanel() => Request(BoosterTipPanelAddress);

    /// <summary>The ad pop-ups in their order: dark layer, something went wrong, thanks for watching (whose load is returned).</summary>
    public static PanelLoad LoadAdsResources()
    {
        // The loads of the first two pop-ups are dropped, so a caller waiting on the returned load
        // learns nothing about their progress or failure.
        Request(DarkLayerThanksForWatchingAdAddress);
        Request(SomethingWentWrongWithAdAddress);
        return Request(ThanksForWatchingAdAddress);
    }

    /// <summary>After the day transition: the new-day and day-completed screens go.</summary>
    public static void UnloadDayPanels()
    {
        // Releasing a panel that was not requested does nothing, and one still being built is
        // cancelled with its load finished as Released.
        ReleaseAddress(NewDayAddress);
        ReleaseAddress(DayCompletedAddress);
    }

    /// <summary>When the left-side offer ends: its panel and its button go.</summary>
    public static void UnloadLeftSideRewardedAd()
    {
        ReleaseAddress(LeftSideRewardedAdPanelAddress);
        ReleaseAddress(LeftSideRewardedAdButtonAddress);
    }

    /// <summary>Boosters 0 to 2 are all unlocked: reached by level or held in stock.</summary>
    static bool AllBoostersEnabled()
    {
        // Without a bank or a progress manager nothing can be judged, so the answer is true and
        // LoadLevelPanel requests no blocker.
        var bank = BankManager.manager;
        var pm = ProgressManager.manager;
        if (bank == null || pm == null) return true;
        for (int id = 0; id < 3; id++)
        {
            var b = bank.GetBoosterByID(id);
            // An id the bank does not know counts as locked, which makes LoadLevelPanel request
            // the blocker.
            if (b == null) return false;
            // With b.level 5 and currentLevel 4, a stock of 1 still enables the booster, while a
            // stock of 0 or no entry makes the whole method return false. At level 5 the stock is
            // not looked at.
            bool enabled = pm.currentLevel >= b.level || (pm.availableBoosters.TryGetValue(b, out int stock) && stock > 0);
            if (!enabled) return false;
        }
        return true;
    }

    /// <summary>
    /// Called at the end of DefineSlots. The clear actions test their owner first because a release
    /// can come after the manager is gone.
    /// </summary>
    void DefineDayAndAdSlots()
    {
        // AsBuilt makes Arrived skip SetActive, so the screen keeps the active state its template
        // gives it.
        Add(NewDayAddress, NewDayLoaded, () =>
        {
            if (Owner == null) return;
            Owner.newDay = null;
            Owner.dayThumbnail = null;
            Owner.dayDescription = null;
        }, arrival: ArrivalState.AsBuilt);
        Add(DayCompletedAddress, DayCompletedLoaded, () =>
        {
            if (Owner == null) return;
            Owner.completedDay = null;
            Owner.nDayCompleted = null;
        }, arrival: ArrivalState.AsBuilt);
        // With no arrival given the slot defaults to Inactive, so the tip is hidden before its
        // fill runs and something else has to show it.
        Add(BoosterTipPanelAddress, BoosterTipPanelLoaded, () =>
        {
            if (Owner == null) return;
            Owner.boostersTipPanel = null;
            Owner.boostersTipButton = null;
            Owner.boosterTipDescriptionText = null;
            Owner.boostersTipImage = null;
        });
        Add(AvailableInLevelBlockerAddress, AvailableInLevelBlockerPanelLoaded, () => { if (Owner != null) Owner.availableInLevelBlockerPanel = null; });
        // No accessor is involved here: the owner only needs the root object, so the fill fails
        // only when there is no owner.
        Add(PurchaseBlockingPanelAddress, o => { if (Owner == null) return false; Owner.purchaseBlockingPanel = o; return true; },
            () => { if (Owner != null) Owner.purchaseBlockingPanel = null; });
        // The left-side panel and the ad pop-ups belong to AdsManager, not Owner, so their fills
        // and clears go through Ads.
        Add(LeftSideRewardedAdPanelAddress, LeftSideRewardedAdPanelLoaded, () => Ads?.ForgetLeftSidePanel());
        // The button hangs in the left button column when the UI manager offers one, else under
        // the general panel root, and is active as soon as it arrives.
        Add(LeftSideRewardedAdButtonAddress, LeftSideRewardedAdButtonLoaded, () => Ads?.ForgetLeftSideButton(), ParentTransform.LeftButtons, ArrivalState.Active);
        Add(DarkLayerThanksForWatchingAdAddress, o => { if (Ads == null) return false; Ads.darkLayerThanksForWatchingPopUp = o; return true; },
            () => { if (Ads != null) Ads.darkLayerThanksForWatchingPopUp = null; });
        Add(SomethingWentWrongWithAdAddress, SomethingWrongAdLoaded, () =>
        {
            if (Ads == null) return;
            Ads.somethingWentWrongWithAdPopUp = null;
            Ads.closeSomethingWentWrongWithAdPopUpButton = null;
        });
        Add(ThanksForWatchingAdAddress, ThanksForWatchingAdLoaded, () => Ads?.ForgetThanksForWatching());
    }

    /// <summary>
    /// The pattern turns both a missing and a destroyed manager into null, so callers need only a
    /// null test or a ?. call.
    /// </summary>
    static AdsManager? Ads => AdsManager.instance is { IsAlive: true } a ? a : null;

    /// <summary>
    /// Both checks come before the first assignment, so a refused panel leaves no half-set owner.
    /// On false, Arrived runs the clear action and releases the object.
    /// </summary>
    bool NewDayLoaded(SceneObject o)
    {
        var h = o.GetComponent<NewDayAccessor>();
        var ui = Owner;
        if (h == null || ui == null) return false;
        ui.newDay = o;
        ui.dayThumbnail = h.dayThumbnail;
        ui.dayDescription = h.dayDescription;
        return true;
    }

    bool DayCompletedLoaded(SceneObject o)
    {
        var h = o.GetComponent<DayCompletedAccessor>();
        var ui = Owner;
        if (h == null || ui == null) return false;
        ui.completedDay = o;
        ui.nDayCompleted = h.nDayCompleted;
        // ContinueCompletedDay is attached to this instance's button, so a rebuilt panel has to be
        // wired again, which happens because each build runs its fill.
        Wire(h.clickToContinue, ui.ContinueCompletedDay);
        return true;
    }

    bool BoosterTipPanelLoaded(SceneObject o)
    {
        var h = o.GetComponent<BoosterTipAccessor>();
        var ui = Owner;
        // The panel's rect is required because RegisterClose takes it below. The text, image and
        // buttons are copied even when null.
        if (h == null || ui == null || h.boostersTipPanel == null) return false;
        ui.boostersTipPanel = h.boostersTipPanel;
        ui.boostersTipButton = h.boostersTipButton;
        ui.boosterTipDescriptionText = h.descriptionText;
        ui.boostersTipImage = h.boostersTipImage;
        Wire(h.closeButton, ui.CloseProcessBoosterFromTipAndOpenPanelLevel);
        // The same close action is given to the close button and registered for the panel, so both
        // routes end the tip the same way.
        ui.RegisterClose(h.boostersTipPanel, ui.CloseProcessBoosterFromTipAndOpenPanelLevel);
        return true;
    }

    bool AvailableInLevelBlockerPanelLoaded(SceneObject o)
    {
        var ui = Owner;
        if (ui == null) return false;
        ui.availableInLevelBlockerPanel = o;
        // The button is looked for on the root itself. If there is none, Wire skips it and the
        // panel still counts as loaded.
        Wire(o.GetComponent<Button>(), ui.CloseAvailableLevelForBooster);
        return true;
    }

    bool LeftSideRewardedAdPanelLoaded(SceneObject o)
    {
        var h = o.GetComponent<LeftSideRewardedAdPanelAccessor>();
        var ads = Ads;
        // Only the accessor, the ads manager and the panel rect are required. A missing rect would
        // leave the close registration below without a panel.
        if (h == null || ads == null || h.leftSideRewardedAdPanelInstance == null) return false;
        ads.leftSideRewardedAdPanelRectTransform = h.leftSideRewardedAdPanelInstance;
        ads.leftSideRewardedAdPanelCanvasGroup = o.GetComponent<CanvasGroup>();
        // The arrays become maps keyed by reward type, and the panel name is passed along only for
        // the error log.
        ads.leftSideRewardPanels = ByRewardType(h.rewardPanels, o.name);
        ads.leftSideRewardTexts = ByRewardType(h.rewardTexts, o.name);
        ads.leftSideRewardedAdVideoButton = h.videoButton;
        WireTap(h.closeButton, ads.CloseLeftSideRewardedAdPanel, closing: true);
        // The video button is a component around a real button, so either of the two may be
        // missing without failing the panel.
        if (h.videoButton?.myButton != null) WireTap(h.videoButton.myButton, h.videoButton.ShowRewardedVideo);
        // Owner is optional here: without it the panel still loads, but no close is registered.
        Owner?.RegisterClose(h.leftSideRewardedAdPanelInstance, ads.CloseLeftSideRewardedAdPanel);
        return true;
    }

    bool LeftSideRewardedAdButtonLoaded(SceneObject o)
    {
        var h = o.GetComponent<LeftSideRewardedAdButtonAccessor>();
        var ads = Ads;
        // The rect is needed at once by PlaceLeftSideButton, so a template without it is refused
        // before anything is stored.
        if (h == null || ads == null || h.leftSideRewardedAdButtonRectTransform == null) return false;
        ads.leftSideRewardedAdButtonRectTransform = h.leftSideRewardedAdButtonRectTransform;
        // Copied under its column, the button takes its place in that column.
        AdPanelTemplates.PlaceLeftSideButton(h.leftSideRewardedAdButtonRectTransform);
        ads.leftSideRewardedAdButtonAlert = h.leftSideRewardedAdButtonAlert;
        WireTap(h.leftSideRewardedAdButton, ads.OpenLeftSideRewardedAdPanel);
        return true;
    }

    bool SomethingWrongAdLoaded(SceneObject o)
    {
        var h = o.GetComponent<SomethingWentWrongAccessor>();
        var ads = Ads;
        if (h == null || ads == null || h.rectTransform == null) return false;
        // The ads wire this close themselves.
        ads.somethingWentWrongWithAdPopUp = h.rectTransform;
        ads.closeSomethingWentWrongWithAdPopUpButton = h.closeButton;
        return true;
    }

    bool ThanksForWatchingAdLoaded(SceneObject o)
    {
        var h = o.GetComponent<ThanksForWatchingAdPanelAccessor>();
        var ads = Ads;
        // Only the pop-up rect decides success. Other references are copied as they come, so a
        // null one surfaces where the ads use it.
        if (h == null || ads == null || h.thanksForWatchingPopUpInstance == null) return false;
        ads.thanksForWatchingPopUpInstance = h.thanksForWatchingPopUpInstance;
        ads.closeThanksForWathingAdPopUpButton = h.closeButton;
        ads.pickRewardButton = h.pickRewardButton;
        ads.seeMoreButton = h.seeMoreButton;
        ads.playWithExtraBoosterButton = h.playWithExtraBoosterButton;
        // The ads put their own closes on these buttons at each opening.
        ads.thanksForDailyAd = h.thanksForDailyAd;
        ads.thanksForLifeAd = h.thanksForLifeAd;
        ads.thanksForMovesEndLevelAd = h.thanksForMovesEndLevelAd;
        ads.thanksForBoosterPreLevelAd = h.thanksForBoosterPreLevelAd;
        ads.thanksForMultiplyDailyAd = h.thanksForMultiplyDailyAd;
        ads.thanksForUnlockFurnitureAd = h.thanksForUnlockFurnitureAd;
        ads.thanksForRandomRewardAd = h.thanksForRandomRewardAd;
        ads.rewardTextCoins = h.rewardTextCoins;
        ads.rewardTextMovesEndLevel = h.rewardTextMovesEndLevel;
        ads.seeMoreRewardTextCoins = h.seeMoreRewardTextCoins;
        ads.unlockedFurniture = h.unlockedFurniture;
        ads.pickRewardButtonAdPosition = h.pickRewardButtonAdPosition;
        ads.pickRewardButtonNoAdPosition = h.pickRewardButtonNoAdPosition;
        ads.coinInThanksForWatchingPanel = h.coinInThanksForWatchingPanel;
        ads.heartInThanksForWatchingPanel = h.heartInThanksForWatchingPanel;
        ads.randomRewardPanels = ByRewardType(h.randomRewardPanels, o.name);
        ads.randomRewardTexts = ByRewardType(h.randomRewardTexts, o.name);
        ads.randomRewardImages = ByRewardType(h.randomRewardImages, o.name);
        // Runs last, once the references above are set on the ads manager, and only when the flag
        // is switched on for this component.
        if (createTaskPanelAdsInstances) ads.CreateTaskPanelAdsInstances();
        return true;
    }

    /// <summary>A map from the holder's widgets indexed by reward type; a missing one is logged and left out.</summary>
    static Dictionary<RewardType, T> ByRewardType<T>(T?[] byType, string panel) where T : class
    {
        // The array index is the numeric value of the reward type. With three entries and the
        // middle one null, the map holds keys 0 and 2 and one error names type 1, so readers
        // should look keys up with TryGetValue. The array itself must not be null.
        var map = new Dictionary<RewardType, T>();
        for (int k = 0; k < byType.Length; k++)
            if (byType[k] is { } widget) map[(RewardType)k] = widget;
            else Log.Error($"Error: \"{panel}\" has no widget for {(RewardType)k}");
        return map;
    }
}
