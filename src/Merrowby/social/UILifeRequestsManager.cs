/*
 * Runs the two life-request buttons, choosing for each press between a friend picker, a notice and
 * the notebook. SocialEventsManager events start the panel loads and report the presses; each load
 * ends in a callback that checks the panel, stores its parts, wires its buttons and calls
 * AfterLoad. A press acts only with Facebook connected and both data objects handed over through
 * FacebookDataInitialized. A press that comes before its picker and notice are both in raises a
 * pending flag, and AfterLoad replays it when the second one arrives.
 */
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// The friend pickers of the life requests: ask for lives (from the lives card) and send lives (from the notebook's
/// Friends tab), each with the notice shown when nobody can get a request now. The four panels load on demand, and
/// only while Facebook is connected; until the friends data has been handed over the buttons do nothing.
/// </summary>
public partial class UILifeRequestsManager : Component
{
    /// <summary>
    /// The load callbacks fill these references. A null panel means "not in yet" both to the load
    /// guards and to the button handlers, so a panel must be stored here only when it is ready to
    /// open.
    /// </summary>
    public RectTransform? askForLivesPanel, askForLivesFriendsGrid;
    public SceneObject? askForLivesSelectAllTick;
    public RectTransform? sendLivesPanel, sendLivesFriendsGrid;
    public SceneObject? sendLivesSelectAllTick;
    public RectTransform? cannotAskForMoreLivesPanel, cannotSendMoreLivesPanel;

    /// <summary>
    /// Both are null until FacebookDataInitialized runs, and Ready tests both. The default seams
    /// read them at call time, so the seams can be made in Awake, before the data exists.
    /// </summary>
    public FacebookRequestsManager? facebookRequestManager;
    public FacebookAvailableFriendsForRequests? facebookAvailableFriendsForRequests;
    public CanvasMemoryManager? memoryManager;
    public ConnectedSignInServices connectedServices = ConnectedSignInServices.Shared;
    public bool allFriendsSelectedAskForLivesPanel, allFriendsSelectedSendLivesPanel;

    FriendPickerAccessor? askPicker, sendPicker;
    /// <summary>
    /// Set while a load is under way, so that a second request does not start the same load twice.
    /// Each callback clears its own.
    /// </summary>
    ContentHandle<SceneObject>? askLoad, cannotAskLoad, sendLoad, cannotSendLoad;
    // A button pressed while its panels were still loading acts once they are in.
    bool askPending, sendPending;

    /// <summary>
    /// One delegate is kept for each event, so OnDisable takes off the very instance OnEnable put
    /// on, however often the component is switched.
    /// </summary>
    Action? livesPanelOpened, lifeRequestsTabOpened, askPressed, sendPressed;
    Action<FacebookRequestsManager, FacebookAvailableFriendsForRequests>? dataInitialized;

    static UIPanelManager? Panels => UIPanelManager.manager;

    /// <summary>
    /// Fills only the seams that are still null, so a delegate handed in before Awake stays in
    /// place.
    /// </summary>
    public override void Awake() => UseModelSeams();

    public override void OnEnable()
    {
        livesPanelOpened ??= LoadAskForLivesResources;
        lifeRequestsTabOpened ??= LoadSendLivesResources;
        askPressed ??= ProcessAskForLivesButtonPressed;
        sendPressed ??= ProcessSendLivesButtonPressed;
        dataInitialized ??= FacebookDataInitialized;
        SocialEventsManager.OnLivesPanelOpened += livesPanelOpened;
        SocialEventsManager.OnLifeRequestsTabOpened += lifeRequestsTabOpened;
        SocialEventsManager.OnAskForLivesButtonPressed += askPressed;
        SocialEventsManager.OnSendLivesButtonPressed += sendPressed;
        SocialEventsManager.OnFacebookDataInitialized += dataInitialized;
    }

    /// <summary>
    /// Only the subscriptions end here. Load handles and pending flags keep their values through a
    /// disable.
    /// </summary>
    public override void OnDisable()
    {
        SocialEventsManager.OnLivesPanelOpened -= livesPanelOpened;
        SocialEventsManager.OnLifeRequestsTabOpened -= lifeRequestsTabOpened;
        SocialEventsManager.OnAskForLivesButtonPressed -= askPressed;
        SocialEventsManager.OnSendLivesButtonPressed -= sendPressed;
        SocialEventsManager.OnFacebookDataInitialized -= dataInitialized;
    }

    /// <summary>
    /// Storing the two references is what makes Ready pass, so before this a press ends with a log
    /// line. The loads come to nothing when Facebook is not connected or the panels are already in
    /// or on their way.
    /// </summary>
    public void FacebookDataInitialized(FacebookRequestsManager requests, FacebookAvailableFriendsForRequests available)
    {
        LoadAskForLivesResources();
        LoadSendLivesResources();
        facebookRequestManager = requests;
        facebookAvailableFriendsForRequests = available;
        requests.GetPendingRequests();
    }

    // ---- loading ------------------------------------------------------------------------------

    public void LoadAskForLivesResources()
    {
        // The connection is asked first, so playing without Facebook does not log a missing
        // loader. CanLoad has to pass before the memoryManager! below may be used.
        if (!connectedServices.IsFacebookConnected() || !CanLoad()) return;
        // Picker and notice are guarded separately: if the picker is in and the notice failed, the
        // next call loads only the notice.
        if (askForLivesPanel == null && askLoad == null) askLoad = memoryManager!.LoadAskForLivesPanel(AskForLivesPanelLoaded);
        if (cannotAskForMoreLivesPanel == null && cannotAskLoad == null) cannotAskLoad = memoryManager!.LoadCannotAskForMoreLivesPanel(CannotAskForMoreLivesPanelLoaded);
    }

    public void LoadSendLivesResources()
    {
        if (!connectedServices.IsFacebookConnected() || !CanLoad()) return;
        if (sendLivesPanel == null && sendLoad == null) sendLoad = memoryManager!.LoadSendLivesPanel(SendLivesPanelLoaded);
        if (cannotSendMoreLivesPanel == null && cannotSendLoad == null) cannotSendLoad = memoryManager!.LoadCannotSendMoreLivesPanel(CannotSendMoreLivesPanelLoaded);
    }

    /// <summary>
    /// A destroyed loader can still be a non-null reference, hence the IsAlive test next to the
    /// null test.
    /// </summary>
    bool CanLoad()
    {
        if (memoryManager != null && memoryManager.IsAlive) return true;
        Log.Once("LifeRequests.NoLoader", LogLevel.Warning, "Friends: no panel loader here; the life-request panels are not loaded");
        return false;
    }

    public void AskForLivesPanelLoaded(ContentHandle<SceneObject> handle)
    {
        // Cleared before the result is looked at. After a failed load both handle and panel are
        // null, so the next press or event may try again.
        askLoad = null;
        var h = TakePicker<AskForLivesPanelAccessor>(handle);
        if (h == null) return;
        askPicker = h;
        askForLivesPanel = h.panelRectTransform;
        askForLivesFriendsGrid = h.friendsGrid;
        askForLivesSelectAllTick = h.selectAllTick;
        WireTap(h.closeButton, CloseAskForLivesPanel, closing: true);
        WireTap(h.selectAllButton, ProcessSelectAllFriendsAskForLivesPanel);
        WireTap(h.sendButton, SendLifeRequests);
        // Must stay last: it can open the picker at once, which needs the fields and listeners set
        // above.
        AfterLoad();
    }

    public void SendLivesPanelLoaded(ContentHandle<SceneObject> handle)
    {
        sendLoad = null;
        var h = TakePicker<SendLivesPanelAccessor>(handle);
        if (h == null) return;
        sendPicker = h;
        sendLivesPanel = h.panelRectTransform;
        sendLivesFriendsGrid = h.friendsGrid;
        sendLivesSelectAllTick = h.selectAllTick;
        WireTap(h.closeButton, CloseSendLivesPanel, closing: true);
        WireTap(h.selectAllButton, ProcessSelectAllFriendsSendLivesPanel);
        WireTap(h.sendButton, SendLifeGifts);
        AfterLoad();
    }

    public void CannotAskForMoreLivesPanelLoaded(ContentHandle<SceneObject> handle)
    {
        cannotAskLoad = null;
        var h = TakeNotice<CannotAskForMoreLivesPanelAccessor>(handle);
        if (h == null) return;
        cannotAskForMoreLivesPanel = h.panelRectTransform;
        WireTap(h.closeButton, CloseCannotAskForMoreLivesPanel, closing: true);
        WireTap(h.continueButton, CloseCannotAskForMoreLivesPanel, closing: true);
        AfterLoad();
    }

    public void CannotSendMoreLivesPanelLoaded(ContentHandle<SceneObject> handle)
    {
        cannotSendLoad = null;
        var h = TakeNotice<CannotSendMoreLivesAccessor>(handle);
        if (h == null) return;
        cannotSendMoreLivesPanel = h.panelRectTransform;
        WireTap(h.closeButton, CloseCannotSendMoreLivesPanel, closing: true);
        WireTap(h.continueButton, CloseCannotSendMoreLivesPanel, closing: true);
        AfterLoad();
    }

    /// <summary>
    /// Gives back a picker only when it has its panel, grid, scroll and at least one row; otherwise
    /// the handle is released and the callback stops on null, leaving its fields unset. The panel
    /// is switched off here, so loading it does not show it.
    /// </summary>
    T? TakePicker<T>(ContentHandle<SceneObject> handle) where T : FriendPickerAccessor
    {
        var h = Take<T>(handle);
        if (h == null) return null;
        if (h.panelRectTransform == null || h.friendsGrid == null || h.scroll == null || h.rows.Count == 0)
        {
            Let(handle, "lacks its list");
            return null;
        }
        h.panelRectTransform.gameObject.SetActive(false);
        foreach (var row in h.rows)
        {
            // The listener is tied to the row and not to a friend, because a row is handed
            // different friends as the list moves.
            var r = row;
            WireTap(r.selectButton, () => ToggleRow(r));
        }
        return h;
    }

    /// <summary>
    /// The counterpart of TakePicker for the two notices, which need only their card. The buttons
    /// are left to the callback, and WireTap accepts a missing one.
    /// </summary>
    T? TakeNotice<T>(ContentHandle<SceneObject> handle) where T : LifeRequestsNoticeAccessor
    {
        var h = Take<T>(handle);
        if (h == null) return null;
        if (h.panelRectTransform == null)
        {
            Let(handle, "lacks its card");
            return null;
        }
        h.panelRectTransform.gameObject.SetActive(false);
        return h;
    }

    T? Take<T>(ContentHandle<SceneObject> handle) where T : Component
    {
        var o = handle.Result;
        if (o == null)
        {
            Log.Error($"Error: the panel \"{handle.Address}\" could not be built; the life requests go without it");
            return null;
        }
        // A built panel without the expected accessor is released by Let, and h is still null on
        // return, so callers need only the one null test.
        var h = o.GetComponent<T>();
        if (h == null) Let(handle, "has no holder");
        return h;
    }

    /// <summary>
    /// After this the handle is released, so the caller must return null and keep nothing taken
    /// from the panel.
    /// </summary>
    static void Let(ContentHandle<SceneObject> handle, string why)
    {
        Log.Error($"Error: the panel \"{handle.Address}\" {why}; it is let go");
        handle.Release();
    }

    /// <summary>
    /// Every successful load ends here, whichever panel it brought. With a press pending, the
    /// picker arriving first changes nothing; the notice arriving second completes the pair and the
    /// press is handled.
    /// </summary>
    void AfterLoad()
    {
        if (askPending && askForLivesPanel != null && cannotAskForMoreLivesPanel != null)
        {
            // Lowered before the replay, because the handler may raise it again. The replay
            // repeats all its checks, so a connection lost meanwhile still stops it.
            askPending = false;
            ProcessAskForLivesButtonPressed();
        }
        if (sendPending && sendLivesPanel != null && cannotSendMoreLivesPanel != null)
        {
            sendPending = false;
            ProcessSendLivesButtonPressed();
        }
    }

    /// <summary>A tap on a copied template button: the acknowledgement first, then its action.</summary>
    static void WireTap(Button? b, Action action, bool closing = false)
    {
        // A panel without this button stays usable; it just gets no listener.
        if (b == null) return;
        b.onClick.AddListener(() => UIPanelManager.AcknowledgeTap(b, closing));
        b.onClick.AddListener(action);
    }

    // ---- the two buttons ------------------------------------------------------------------------

    /// <summary>Whether a button may act: Facebook connected and the friends data handed over.</summary>
    bool Ready(string button)
    {
        if (!connectedServices.IsFacebookConnected())
        {
            Log.Once("LifeRequests.NoFacebook", LogLevel.Info, $"Friends: the {button} button does nothing without Facebook");
            return false;
        }
        // Being connected is not enough: the friends data arrives separately, through
        // FacebookDataInitialized.
        if (facebookRequestManager == null || facebookAvailableFriendsForRequests == null)
        {
            Log.Once("LifeRequests.NoData", LogLevel.Info, $"Friends: the {button} button does nothing until the friends list has arrived");
            return false;
        }
        return true;
    }

    public void ProcessAskForLivesButtonPressed()
    {
        if (!Ready("ask-for-lives")) return;
        // Asked before the panels are looked at, so waiting gifts open the notebook even when no
        // picker has loaded.
        if (LivesReceivedFromFriends())
        {
            // Gifts first: the notebook's Friends tab, not a picker behind it.
            var ui = Panels;
            if (ui != null && ui.IsLifesPanelOpened()) ui.CloseLifesPanel(false);
            openLifeRequestsTab?.Invoke();
            return;
        }
        // Both are needed up front, since only the friends count further down decides which of the
        // two opens.
        if (askForLivesPanel == null || cannotAskForMoreLivesPanel == null)
        {
            // Raised before the load is requested, so the callback finds it. It also outlasts a
            // load that failed or could not start; the press is then handled once a later load
            // completes the pair.
            askPending = true;
            LoadAskForLivesResources();
            return;
        }
        if (CanAskForLivesToday()) OpenAskForLivesPanel();
        else OpenCannotAskForMoreLivesPanel();
    }

    public void ProcessSendLivesButtonPressed()
    {
        if (!Ready("send-lives")) return;
        if (sendLivesPanel == null || cannotSendMoreLivesPanel == null)
        {
            sendPending = true;
            LoadSendLivesResources();
            return;
        }
        // The list is fetched once, so the empty test and the picker work from the same friends.
        // AvailableFriends turns an exception into an empty list, so a failed listing ends in the
        // notice.
        var available = AvailableFriends(RequestType.Send);
        if (available.Count == 0) OpenCannotSendMoreLivesPanel();
        else OpenSendLivesPanel(available);
    }

    /// <summary>
    /// False as well while the data has not been handed over, so it can be called at any time.
    /// </summary>
    public bool LivesReceivedFromFriends() => facebookRequestManager != null && facebookRequestManager.PendingRequestSend.Count > 0;

    public bool CanAskForLivesToday() => AvailableFriends(RequestType.Ask).Count > 0;

    // ---- the notices ----------------------------------------------------------------------------

    public void OpenCannotAskForMoreLivesPanel() => OpenNotice(cannotAskForMoreLivesPanel, CloseCannotAskForMoreLivesPanel);
    public void CloseCannotAskForMoreLivesPanel() => CloseCard(cannotAskForMoreLivesPanel);
    public void OpenCannotSendMoreLivesPanel() => OpenNotice(cannotSendMoreLivesPanel, CloseCannotSendMoreLivesPanel);
    public void CloseCannotSendMoreLivesPanel() => CloseCard(cannotSendMoreLivesPanel);

    static void OpenNotice(RectTransform? card, Action close)
    {
        var ui = Panels;
        // A card that is already open is left alone, so a repeated press neither registers its
        // close again nor opens it twice.
        if (ui == null || !SceneObject.Alive(card) || ui.IsOpened(card)) return;
        ui.RegisterClose(card!, close);
        ui.OpenPanel(card!, true);
    }

    /// <summary>Closes a card through the stack; the panel below comes back, or the cafe when none is left.</summary>
    static void CloseCard(RectTransform? card)
    {
        var ui = Panels;
        // A card that is not open is ignored; going on would lighten a panel this close has
        // nothing to do with.
        if (ui == null || !SceneObject.Alive(card) || !ui.IsOpened(card)) return;
        ui.ClosePanelTween(card!, false, true, false);
        // Asked after the close, because before it the card itself could be the last opened panel.
        var top = ui.LastOpenedPanel();
        if (top != null) ui.LightenPanel(top);
        else ui.ResetAfterClosingPanel();
    }
}
