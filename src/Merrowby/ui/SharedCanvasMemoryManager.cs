/*
 * Builds UI panels from templates on request and keeps a table of slots, keyed by address, that
 * records what is being built and what has arrived. Awake claims the static instance and fills the
 * table, so requests made earlier get a finished Failed load. A request starts a template build.
 * Arrived then sets the active state, lets the slot's fill method hand the widgets to their owner,
 * and finishes the PanelLoad the caller holds. Releasing runs the matching clear action before the
 * object is let go, so each reference a fill adds needs its counterpart in the clear.
 */
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// Builds the panels both scenes share on demand, under the shared canvas. Each panel has one slot here: one
/// build in flight at a time (a second request joins it), a loaded panel returned as it is, a release before the
/// panel arrives means it never appears, a failed build is reported to the caller and the next request builds
/// again, and one release routine clears every owner reference into the instance.
/// </summary>
public partial class SharedCanvasMemoryManager : Component
{
    static readonly EngineSlot<SharedCanvasMemoryManager?> instanceSlot = new();
    /// <summary>
    /// Static access to the component that owns the slot table. The static load and release methods
    /// go through it, and Awake and OnDestroy maintain it.
    /// </summary>
    public static SharedCanvasMemoryManager? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    /// <summary>
    /// Each constant keys a slot added in DefineSlots. An address without a slot makes Request log
    /// a warning and return a failed load.
    /// </summary>
    public const string LevelPanelAddress = "Panels/LevelPanel";
    public const string BankPanelAddress = "Panels/BankPanel";
    public const string CompleteBankPanelAddress = "Panels/CompleteBankPanel";
    public const string LifesPanelAddress = "Panels/LifesPanel";
    public const string TipsPanelAddress = "Panels/TipsPanel";
    public const string EndGamePanelAddress = "Panels/EndGamePanel";
    public const string SettingsPanelAddress = "Panels/SettingsPanel";
    public const string BoosterPanelAddress = "Panels/BoosterPanel";
    public const string ThanksForPurchaseAddress = "Panels/ThanksForPurchasePopUp";

    /// <summary>The longest a caller waits on a panel load.</summary>
    static readonly EngineSlot<float> LoadWaitSecondsSlot = new(() => 10f);
    public static ref float LoadWaitSeconds => ref LoadWaitSecondsSlot.Ref;

    /// <summary>The parent of panels with no parent of their own.</summary>
    public Transform? panelsRoot;
    /// <summary>
    /// Set when the settings and bank panels arrive and cleared on their release.
    /// GetParentTransfromFromEnum reads them to hang other panels inside these two.
    /// </summary>
    public Transform? settingsPanelTransform, bankPanelTransform;
    /// <summary>
    /// Read when the thanks-for-watching pop-up arrives: if true, the ads manager is then told to
    /// create its task panel instances.
    /// </summary>
    public bool createTaskPanelAdsInstances;

    /// <summary>One panel's bookkeeping: what is in flight, what arrived, and how its owner takes and lets go of it.</summary>
    sealed class Slot
    {
        public required string address;
        public ParentTransform parent = ParentTransform.None;
        public ArrivalState arrival = ArrivalState.Inactive;
        /// <summary>Takes the holder's references into the owner and wires the buttons; false when the template lacks its holder.</summary>
        public required Func<SceneObject, bool> fill;
        /// <summary>Clears every owner reference into the instance.</summary>
        public required Action clear;
        /// <summary>
        /// At most one of the two is set: inFlight is dropped when the build reports back, and
        /// arrived is set only after the fill has succeeded.
        /// </summary>
        public ContentHandle<SceneObject>? inFlight, arrived;
        /// <summary>
        /// The load handed to whoever asked first and to those who join later. It stays here after
        /// a release, but Request replaces it on the next build.
        /// </summary>
        public PanelLoad? load;
        /// <summary>
        /// A panel destroyed behind the slot's back reads as null here, so the next request builds
        /// a new one instead of returning a dead object.
        /// </summary>
        public SceneObject? Instance => arrived?.Result is { IsAlive: true } o ? o : null;
    }

    /// <summary>
    /// Ordinal comparison makes addresses case-sensitive: "Panels/bankpanel" would not find the
    /// bank's slot.
    /// </summary>
    readonly Dictionary<string, Slot> slots = new(StringComparer.Ordinal);

    public override void Awake()
    {
        // While another live loader holds the instance, this one returns before DefineSlots, so
        // its table stays empty and the first one keeps its panels.
        if (instance != null && instance != this && instance.IsAlive) return;
        instance = this;
        DefineSlots();
    }

    public override void OnDestroy()
    {
        // Only the current holder clears the reference. Otherwise destroying a duplicate would cut
        // off the loader still in use.
        if (instance == this) instance = null;
    }

    static UIPanelManager? Owner => UIPanelManager.manager;

    // ---- requests ---------------------------------------------------------------------------

    static PanelLoad Request(string address)
    {
        // Three cases end here with a failed load instead of null: no loader, a destroyed one, and
        // an unknown address. The log key includes the address, so each address has its own
        // warning.
        var loader = instance;
        if (loader == null || !loader.IsAlive || !loader.slots.TryGetValue(address, out var slot))
        {
            Log.Once("no-shared-loader:" + address, LogLevel.Warning, $"Panels: no shared loader for \"{address}\"; the screen is skipped");
            return Failed(address);
        }
        return loader.Request(slot);
    }

    /// <summary>
    /// Gives callers a load that is already finished, so a wait on it ends at once. It is not
    /// stored in a slot, so a later request tries again.
    /// </summary>
    static PanelLoad Failed(string address)
    {
        var l = new PanelLoad { Address = address };
        l.Finish(PanelLoadStatus.Failed, null);
        return l;
    }

    PanelLoad Request(Slot slot)
    {
        var existing = slot.Instance;
        // The load cannot be null here, since an instance or a build in flight exists only after
        // this method stored its load.
        if (existing != null) return slot.load!;
        if (slot.inFlight != null) return slot.load!;
        // A template that is not registered leaves the slot untouched, so the same request can
        // succeed once the template is there.
        if (!Templates.IsRegistered(slot.address))
        {
            Log.Once("no-template:" + slot.address, LogLevel.Info, $"Panels: \"{slot.address}\" is not available yet; its screen is skipped");
            return Failed(slot.address);
        }
        var load = new PanelLoad { Address = slot.address };
        slot.load = load;
        // Drops the handle of a panel that has since been destroyed, so the slot does not show an
        // old arrival while the new build runs.
        slot.arrived = null;
        // The parent is resolved now, not on arrival. A panel meant to hang inside the bank must
        // therefore be requested after the bank has arrived, or it lands under the general root.
        slot.inFlight = Templates.InstantiateAsync(slot.address, GetParentTransfromFromEnum(slot.parent), h => Arrived(slot, load, h));
        return load;
    }

    void Arrived(Slot slot, PanelLoad load, ContentHandle<SceneObject> handle)
    {
        // Compared by handle, so a build reporting back clears only its own mark and not that of
        // another build in the slot.
        if (slot.inFlight == handle) slot.inFlight = null;
        var o = handle.Result;
        // A build without a result leaves the slot empty, so the next request starts over. The
        // fill and clear actions are not run, as there was nothing to take over.
        if (o == null)
        {
            Log.Error($"Error: the panel \"{slot.address}\" could not be built; its screen is skipped");
            load.Finish(PanelLoadStatus.Failed, null);
            return;
        }
        // The state is set before the fill, so the owner receives a panel that is already hidden
        // or shown as its slot demands.
        if (slot.arrival != ArrivalState.AsBuilt) o.SetActive(slot.arrival == ArrivalState.Active);
        bool filled;
        // An exception in a fill is logged and treated like a returned false, so the caller's load
        // still finishes instead of waiting on.
        try { filled = slot.fill(o); }
        catch (Exception e)
        {
            Log.Exception(e, $"Panels: taking over \"{slot.address}\"");
            filled = false;
        }
        if (!filled)
        {
            Log.Error($"Error: the panel \"{slot.address}\" lacks the widgets its screen needs; it is let go");
            // The clear runs even after a failed fill, because a fill that threw midway may have
            // stored some references. A clear must therefore cope with fields that were not set.
            RunClear(slot);
            handle.Release();
            load.Finish(PanelLoadStatus.Failed, null);
            return;
        }
        // Set before the load finishes, so whoever reacts to Loaded already finds the panel in its
        // slot. During the fill the slot still counts as empty, so a fill must not request its own
        // address.
        slot.arrived = handle;
        load.Finish(PanelLoadStatus.Loaded, o);
    }

    // ---- releases ---------------------------------------------------------------------------

    void ReleaseSlot(Slot slot)
    {
        // In this state no fill has run, so there are no owner references to clear. Finishing the
        // load tells the waiting callers that the panel will not come.
        if (slot.inFlight != null)
        {
            // Released before it arrived: no copy is ever made.
            slot.inFlight.Release();
            slot.inFlight = null;
            slot.load?.Finish(PanelLoadStatus.Released, null);
            return;
        }
        var h = slot.arrived;
        // Emptied before the clear runs, so a nested release of the same address finds nothing and
        // returns instead of clearing twice.
        slot.arrived = null;
        if (h == null) return;
        RunClear(slot);
        // Done before the handle is released, while the root can still be asked for the
        // RectTransform that names the close to forget.
        if (h.Result is { } o && Owner != null) Owner.ForgetClose(o.GetComponent<RectTransform>()!);
        h.Release();
        // The load that had finished as Loaded is now finished as Released with no object, for
        // callers still holding it.
        slot.load?.Finish(PanelLoadStatus.Released, null);
    }

    static void RunClear(Slot slot)
    {
        // A failing clear is logged and swallowed, so the caller still goes on to release the
        // handle and finish the load.
        try { slot.clear(); }
        catch (Exception e) { Log.Exception(e, $"Panels: letting go of \"{slot.address}\""); }
    }

    /// <summary>Releases a panel instance: through its slot when it is a shared panel, else as a template copy.</summary>
    public static void Release(SceneObject o)
    {
        // Slots are matched by loaded instance, so a panel still being built cannot be released
        // this way.
        var loader = instance;
        if (loader != null)
            foreach (var slot in loader.slots.Values)
                if (slot.Instance == o) { loader.ReleaseSlot(slot); return; }
        // For objects outside the slots: if the template system does not take the object back, it
        // is destroyed here, unless that has already happened.
        if (!Templates.ReleaseInstance(o) && o.IsAlive) SceneObject.Destroy(o);
    }

    static void ReleaseAddress(string address)
    {
        // Does nothing when the loader is gone or the address is unknown, so unload calls may come
        // during shutdown.
        var loader = instance;
        if (loader != null && loader.slots.TryGetValue(address, out var slot)) loader.ReleaseSlot(slot);
    }

    /// <summary>Whether the panel at the address is built, or being built.</summary>
    public static bool IsLoadedOrLoading(string address) =>
        instance != null && instance.slots.TryGetValue(address, out var s) && (s.Instance != null || s.inFlight != null);

    // ---- parents ----------------------------------------------------------------------------

    public Transform GetParentTransfromFromEnum(ParentTransform parent)
    {
        // The fallback for every case: the configured root, or this component's own transform when
        // none is set.
        var own = panelsRoot ?? transform;
        // The button columns belong to the UI manager, so they are used only while it is alive.
        // Otherwise the panel goes under the fallback.
        var ui = Owner?.uiManager;
        return parent switch
        {
            ParentTransform.LeftButtons => ui != null && ui.IsAlive && ui.leftButtons != null ? ui.leftButtons : own,
            ParentTransform.RightButtons => ui != null && ui.IsAlive && ui.rightButtons != null ? ui.rightButtons : own,
            ParentTransform.SettingsPanel => settingsPanelTransform ?? own,
            ParentTransform.BankPanel => bankPanelTransform ?? own,
            _ => own,
        };
    }

    // ---- the shared panels --------------------------------------------------------------------

    /// <summary>The level panel, with the available-in-level blocker before it while some booster is still locked.</summary>
    public static PanelLoad LoadLevelPanel()
    {
        // The blocker's load is dropped, so the caller waits only for the level panel. With
        // booster 2 locked and out of stock, both are requested; with boosters 0 to 2 enabled,
        // only the level panel is.
        if (!AllBoostersEnabled()) Request(AvailableInLevelBlockerAddress);
        return Request(LevelPanelAddress);
    }
    public static PanelLoad LoadBankPanel() => Request(BankPanelAddress);
    public static PanelLoad LoadCompleteBankPanel() => Request(CompleteBankPanelAddress);
    public static PanelLoad LoadLifesPanel() => Request(LifesPanelAddress);
    public static PanelLoad LoadTipsPanel() => Request(TipsPanelAddress);
    public static PanelLoad LoadEndGamePanel() => Request(EndGamePanelAddress);
    public static PanelLoad LoadSettingsPanel() => Request(SettingsPanelAddress);
    public static PanelLoad LoadBoosterPanel() => Request(BoosterPanelAddress);
    public static PanelLoad LoadPurchaseResources()
    {
        // Only the load of the thanks pop-up is returned, so a failure of the blocker shows in the
        // log and not to the caller.
        Request(PurchaseBlockingPanelAddress);
        return Request(ThanksForPurchaseAddress);
    }

    public static void UnloadBankPanel() => ReleaseAddress(BankPanelAddress);
    public static void UnloadCompleteBankPanel() => ReleaseAddress(CompleteBankPanelAddress);

    /// <summary>
    /// Assigns by key, so adding the same address twice replaces the earlier slot together with its
    /// bookkeeping.
    /// </summary>
    void Add(string address, Func<SceneObject, bool> fill, Action clear, ParentTransform parent = ParentTransform.None,
        ArrivalState arrival = ArrivalState.Inactive) =>
        slots[address] = new Slot { address = address, fill = fill, clear = clear, parent = parent, arrival = arrival };

    void DefineSlots()
    {
        Add(LevelPanelAddress, LevelPanelLoaded, LevelPanelReleased);
        Add(BankPanelAddress, BankPanelLoaded, BankPanelReleased);
        // The one slot here with a parent of its own: it hangs inside the bank, and
        // BankPanelReleased relies on that.
        Add(CompleteBankPanelAddress, CompleteBankPanelLoaded, CompleteBankPanelReleased, ParentTransform.BankPanel);
        Add(LifesPanelAddress, LifesPanelLoaded, LifesPanelReleased);
        Add(TipsPanelAddress, TipsPanelLoaded, TipsPanelReleased);
        Add(EndGamePanelAddress, EndGamePanelLoaded, EndGamePanelReleased);
        Add(SettingsPanelAddress, SettingsPanelLoaded, () =>
        {
            // Dropped with the panel, so later requests for a parent inside the settings fall back
            // to the general root.
            settingsPanelTransform = null;
            if (UISettingsManager.manager != null) UISettingsManager.manager.rectTransform = null;
        });
        Add(BoosterPanelAddress, BoosterPanelLoaded, () => Owner?.ForgetBoosterCard());
        Add(ThanksForPurchaseAddress, ThanksForPurchaseLoaded, ThanksForPurchaseReleased);
        DefineDayAndAdSlots();
    }

    /// <summary>
    /// The setter runs only after both the rect and the owner are known to exist, so it may use
    /// Owner without its own check.
    /// </summary>
    static bool RootInto(SceneObject o, Action<RectTransform> set)
    {
        var rt = o.GetComponent<RectTransform>();
        if (rt == null || Owner == null) return false;
        set(rt);
        return true;
    }

    /// <summary>
    /// A missing button is skipped without a log entry, so a fill must check for itself the buttons
    /// its panel cannot do without.
    /// </summary>
    static void Wire(Button? b, Action action)
    {
        if (b != null) b.onClick.AddListener(action);
    }

    bool ThanksForPurchaseLoaded(SceneObject o)
    {
        var h = o.GetComponent<ThanksForPurchaseAccessor>();
        var ui = Owner;
        // Popup, claim button and image are required, since without them the purchase could not be
        // shown and claimed. The remaining widgets may be null.
        if (h == null || ui == null || h.thanksForPurchasePopup == null || h.claimPurchaseButton == null || h.purchasedDealImage == null) return false;
        ui.thanksForPurchasePopup = h.thanksForPurchasePopup;
        ui.thanksForPurchasePopUpTitle = h.thanksForPurchasePopUpTitle;
        ui.purchasedDealImage = h.purchasedDealImage;
        ui.purchasedDealInfoText = h.purchasedDealInfoText;
        ui.claimPurchaseButton = h.claimPurchaseButton;
        ui.claimPurchaseText = h.claimPurchaseText;
        ui.coffeePass = h.coffeePass;
        ui.thanksLifesStatus = h.lifesStatus;
        Wire(h.claimPurchaseButton, ui.CloseThanksForPurchasePopUp);
        // Registers the claim button's action as the close of the pop-up too, so both routes run
        // the same method.
        ui.RegisterClose(h.thanksForPurchasePopup, ui.CloseThanksForPurchasePopUp);
        return true;
    }

    void ThanksForPurchaseReleased()
    {
        // Without an owner there are no references left to clear, so the release goes on without
        // it.
        var ui = Owner;
        if (ui == null) return;
        ui.thanksForPurchasePopup = null;
        ui.thanksForPurchasePopUpTitle = ui.purchasedDealInfoText = ui.claimPurchaseText = null;
        ui.purchasedDealImage = null;
        ui.claimPurchaseButton = null;
        ui.coffeePass = ui.thanksLifesStatus = null;
    }

    bool LevelPanelLoaded(SceneObject o)
    {
        var h = o.GetComponent<LevelPanelAccessor>();
        var ui = Owner;
        // The owner copies the widgets itself and its answer decides: false makes Arrived clear
        // the slot and let the panel go.
        return h != null && ui != null && ui.TakeLevelPanel(h);
    }

    void LevelPanelReleased() => Owner?.ForgetLevelPanel();

    bool BoosterPanelLoaded(SceneObject o)
    {
        var ui = Owner;
        if (ui == null) return false;
        // A card with its accessor is taken over in full by the owner. Without one, only its root
        // rect is needed for the card to count as loaded.
        var h = o.GetComponent<BoosterPanelAccessor>();
        if (h != null) return ui.TakeBoosterCard(h);
        // A bare card: only its root.
        return RootInto(o, r => ui.boosterRectTransform = r);
    }

    bool BankPanelLoaded(SceneObject o)
    {
        var h = o.GetComponent<BankPanelAccessor>();
        var ui = Owner;
        // The rect is required. The deal lists, titles and buttons are copied as they are, and a
        // missing button is skipped when wiring.
        if (h == null || ui == null || h.rectTransform == null) return false;
        ui.bankPanelRectTransform = h.rectTransform;
        ui.smallBankPanel = h.smallBankPanel;
        ui.dealFields = h.dealFields;
        ui.NormalBankTitle = h.normalTitle;
        ui.SpecialBankTitles = h.specialTitles;
        ui.SpecialBankDecorations = h.specialDecorations;
        ui.showMoreButton = h.showMoreButton;
        ui.purchaseFailedNote = h.purchaseFailedNote;
        // Usable once the complete bank is in.
        if (h.showMoreButton != null) h.showMoreButton.interactable = false;
        // From here on requests for the complete bank are parented inside this panel. Before this
        // line they would go under the general root.
        bankPanelTransform = h.transform;
        Wire(h.closeButton, () => ui.CloseBankPanel(true));
        Wire(h.showMoreButton, ui.ShowCompleteBankPanel);
        // Comes after the deal fields and titles are stored on the owner, so the setup can work on
        // the new panel's widgets.
        ui.InitDeals();
        return true;
    }

    void BankPanelReleased()
    {
        // The complete bank hangs inside the bank and goes with it.
        ReleaseAddress(CompleteBankPanelAddress);
        bankPanelTransform = null;
        var ui = Owner;
        if (ui == null) return;
        ui.bankPanelRectTransform = null;
        ui.smallBankPanel = null;
        ui.NormalBankTitle = null;
        // The lists are emptied before the references go, so code still holding one of them finds
        // no widgets of the released bank in it.
        ui.dealFields?.Clear();
        ui.SpecialBankTitles?.Clear();
        ui.SpecialBankDecorations?.Clear();
        ui.dealFields = null;
        ui.SpecialBankTitles = ui.SpecialBankDecorations = null;
        ui.showMoreButton = null;
        ui.purchaseFailedNote = null;
    }

    bool CompleteBankPanelLoaded(SceneObject o)
    {
        var h = o.GetComponent<CompleteBankPanelAccessor>();
        var ui = Owner;
        if (h == null || ui == null || h.completeBankPanel == null) return false;
        ui.completeBankPanel = h.completeBankPanel;
        ui.completeDealFields = h.completeDealFields;
        ui.dealsScroll = h.dealsScroll;
        // The bank is found through the direct parent, so showMoreButton is enabled only when this
        // panel was really hung inside the bank.
        var bank = o.transform.parent?.gameObject.GetComponent<BankPanelAccessor>();
        if (bank?.showMoreButton != null) bank.showMoreButton.interactable = true;
        // Needs the complete deal fields stored above, so the assignments have to stay before it.
        ui.InitDealsCompleteBankPanel();
        return true;
    }

    void CompleteBankPanelReleased()
    {
        var ui = Owner;
        if (ui == null) return;
        ui.completeBankPanel = null;
        ui.completeDealFields?.Clear();
        ui.completeDealFields = null;
        ui.dealsScroll = null;
        // Without the complete bank the button would have nothing to open. It is tested for life
        // because the bank may be going at the same time.
        if (ui.showMoreButton != null && ui.showMoreButton.IsAlive) ui.showMoreButton.interactable = false;
    }

    /// <summary>The purchase blocker and the thanks pop-up go.</summary>
    public static void UnloadPurchaseResources()
    {
        // Each slot is released on its own, so it does not matter if only one of the two was
        // loaded.
        ReleaseAddress(PurchaseBlockingPanelAddress);
        ReleaseAddress(ThanksForPurchaseAddress);
    }

    /// <summary>A tap on a copied template button: the acknowledgement first, then its action.</summary>
    static void WireTap(Button? b, Action action, bool closing = false)
    {
        if (b == null) return;
        // Unlike Wire, this adds two listeners, and the closing flag tells the acknowledgement
        // whether the tap shuts the panel. Both are bound to this copy of the button.
        b.onClick.AddListener(() => UIPanelManager.AcknowledgeTap(b, closing));
        b.onClick.AddListener(action);
    }

    bool LifesPanelLoaded(SceneObject o)
    {
        var h = o.GetComponent<LifesPanelAccessor>();
        var ui = Owner;
        // The buy button is required because its gameObject is read below without a null check.
        // The ad and ask buttons are optional and use ?. instead.
        if (h == null || ui == null || h.lifesPanelRectTransform == null || h.buyLifesButton == null) return false;
        ui.lifesPanelRectTransform = h.lifesPanelRectTransform;
        ui.moreLifesPanel = h.moreLifesPanel;
        ui.lifesCompletePanel = h.lifesCompletePanel;
        ui.infiniteLifesPanel = h.infiniteLifesPanel;
        ui.emptyLifesPanel = h.emptyLifesPanel;
        ui.lifesPanelCountdown = h.countDown;
        ui.lifeCoins = h.lifeCoins;
        ui.lifesPanelCount = h.lifesCount;
        // The owner keeps the buttons as objects, while the wiring below uses the Button
        // components from the accessor.
        ui.buyLifesButton = h.buyLifesButton.gameObject;
        ui.buyLifesButtonTopButtonsTransform = h.buyLifesButtonTopButtons;
        ui.buyLifesButtonNoTopButtonsTransform = h.buyLifesButtonNoTopButtons;
        ui.seeAdLifeButtonAsk = h.seeAdButtonAsk?.gameObject;
        ui.seeAdLifeButtonNoAsk = h.seeAdButtonNoAsk?.gameObject;
        ui.askForLifeButtonAd = h.askForLifeButtonAd?.gameObject;
        ui.askForLifeButtonNoAd = h.askForLifeButtonNoAd?.gameObject;
        WireTap(h.closeButton, () => ui.CloseLifesPanel(true), closing: true);
        WireTap(h.buyLifesButton, ui.BuyLifes);
        WireTap(h.askForLifeButtonAd, SocialEventsManager.FireAskForLivesButtonPressed);
        WireTap(h.askForLifeButtonNoAd, SocialEventsManager.FireAskForLivesButtonPressed);
        // Held in locals so each handler passes on the very button that was tapped. A null one is
        // skipped by WireTap, so its handler is not attached.
        var ask = h.seeAdButtonAsk;
        var noAsk = h.seeAdButtonNoAsk;
        WireTap(ask, () => ui.WatchLifeAd(ask));
        WireTap(noAsk, () => ui.WatchLifeAd(noAsk));
        return true;
    }

    void LifesPanelReleased()
    {
        var ui = Owner;
        // The chained assignments below group fields of one type. A field newly set in
        // LifesPanelLoaded has to be added here too, or the owner keeps pointing at a released
        // panel.
        if (ui == null) return;
        ui.lifesPanelRectTransform = null;
        ui.moreLifesPanel = ui.lifesCompletePanel = ui.infiniteLifesPanel = ui.emptyLifesPanel = ui.lifesPanelCountdown = null;
        ui.buyLifesButton = ui.seeAdLifeButtonAsk = ui.seeAdLifeButtonNoAsk = ui.askForLifeButtonAd = ui.askForLifeButtonNoAd = null;
        ui.lifeCoins = ui.lifesPanelCount = null;
        ui.buyLifesButtonTopButtonsTransform = ui.buyLifesButtonNoTopButtonsTransform = null;
    }

    bool TipsPanelLoaded(SceneObject o)
    {
        var h = o.GetComponent<TipsPanelAccessor>();
        var ui = Owner;
        // Only the accessor, the owner and the root rect are required. The jars, prices and
        // buttons may be null.
        if (h == null || ui == null || h.tipsRectTransform == null) return false;
        ui.tipsRectTransform = h.tipsRectTransform;
        ui.tipsCoinsText = h.coinsText;
        ui.emptyJar = h.emptyJar;
        ui.mediumJar = h.mediumJar;
        ui.fullJar = h.fullJar;
        ui.cannotBuy = h.cannotBuy;
        ui.cannotBuyText = h.cannotBuyText;
        ui.canBuyMiddle = h.canBuyMiddle;
        ui.canBuy = h.canBuy;
        ui.openMiddleTipsJarButton = h.canBuyMiddleButton;
        ui.openTipsJarButton = h.canBuyButton;
        ui.middleTipsJarPrice = h.canBuyMiddlePrice;
        ui.tipsJarPrice = h.canBuyPrice;
        ui.tipsProgressBar = h.progressBar;
        ui.tipsProgressFill = h.progressFill;
        // Keeps the fill's full width as designed, read while the panel is fresh and before
        // progress can resize it. A fill 240 wide stores 240; without a fill the value is 0.
        ui.originalTipsProgressWidth = h.progressFill != null ? h.progressFill.sizeDelta.X : 0f;
        WireTap(h.closeButton, () => ui.CloseTipsPanel(true), closing: true);
        // The flag tells the owner which jar to open: true for the middle one, false for the full
        // one.
        WireTap(h.canBuyMiddleButton, () => ui.OpenTipJar(true));
        WireTap(h.canBuyButton, () => ui.OpenTipJar(false));
        return true;
    }

    void TipsPanelReleased()
    {
        var ui = Owner;
        // The stored original progress width is a plain number, not a reference into the panel, so
        // it is left as it is and overwritten on the next load.
        if (ui == null) return;
        ui.tipsRectTransform = null;
        ui.tipsCoinsText = ui.middleTipsJarPrice = ui.tipsJarPrice = null;
        ui.emptyJar = ui.mediumJar = ui.fullJar = ui.cannotBuy = ui.canBuyMiddle = ui.canBuy = ui.tipsProgressBar = null;
        ui.cannotBuyText = null;
        ui.openMiddleTipsJarButton = ui.openTipsJarButton = null;
        ui.tipsProgressFill = null;
    }

    bool EndGamePanelLoaded(SceneObject o)
    {
        var h = o.GetComponent<EndPanelAccessor>();
        var ui = Owner;
        // The rect is the only widget kept by the owner, so it is also the only one a release has
        // to clear. The buttons die with the panel.
        if (h == null || ui == null || h.rectTransform == null) return false;
        ui.endPanelRectTransform = h.rectTransform;
        WireTap(h.closeButton, ui.CloseEndPanel, closing: true);
        WireTap(h.replayButton, ui.ReplayGame);
        return true;
    }

    void EndGamePanelReleased()
    {
        if (Owner != null) Owner.endPanelRectTransform = null;
    }

    bool SettingsPanelLoaded(SceneObject o)
    {
        var rt = o.GetComponent<RectTransform>();
        // This panel belongs to the settings manager, so it can load without Owner but is refused
        // when that manager is missing.
        var settings = UISettingsManager.manager;
        if (rt == null || settings == null) return false;
        settings.rectTransform = rt;
        // Makes the panel available as a parent for slots that ask for
        // ParentTransform.SettingsPanel, until the release clears it.
        settingsPanelTransform = o.transform;
        return true;
    }
}
