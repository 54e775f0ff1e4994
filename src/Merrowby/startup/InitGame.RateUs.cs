/*
 * Runs the rate-us flow as a coroutine that button handlers steer. ShowRateApp loads two panel
 * instances, opens the question and waits on rateUsFlowEnded; the handlers swap panels until one
 * of them reaches EndRateUsFlow, which sets that flag and schedules the release. The load
 * callbacks fill the shared panel fields and bind the buttons, so the handlers depend on them
 * having run, and unloading sets those fields back to null. Most handlers first check that their
 * own panel is showing, which makes late or repeated taps harmless.
 */
using System.Collections;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Device;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;

// The rate-us flow the cafe's sequence waits for: do you like the game, the one-time coin gift, the store
// review or the star rating inside the game, and the support mail for a player who does not.
public partial class InitGame
{
    public const string RateUsGiftSource = "REVIEW";
    /// <summary>The panels are released this long after the flow ends.</summary>
    public const float RateUsUnloadDelay = 1f;

    /// <summary>
    /// Filled by RateUsPanelLoaded and nulled by UnloadRateUsAssets, so null means the panel is not
    /// loaded. The same holds for the widget fields below.
    /// </summary>
    public RectTransform? rateUsAppPanel, rateUsLikeMerrowby, rateUsAcceptGift, rateUsSpreadLove, rateUsInternally;
    public RectTransform? coinsTransform, sendEmailPopUp;
    public SceneObject? starsOkButton, eMailThankYou;
    public List<Image> stars = new();
    /// <summary>
    /// Zero-based index of the last lit star, so 2 means three stars; -1 means none is marked.
    /// </summary>
    public int nStars = -1;
    public Color inactiveStar = RateUsPanelTemplate.InactiveStar, activeStar = RateUsPanelTemplate.ActiveStar;
    /// <summary>
    /// Ends the wait in ShowRateApp. It is lowered only when the question opens and raised only in
    /// EndRateUsFlow.
    /// </summary>
    public bool rateUsFlowEnded;
    public RateUsPanelAccessor? rateUsAccessor;
    public SendEmailAccessor? sendEmailAccessor;

    /// <summary>
    /// Prepared ahead by PreparePlayReviewInfo and dropped after the store step; when null,
    /// RateInStore prepares one itself.
    /// </summary>
    StoreReviewStep.Request? reviewRequest;
    /// <summary>
    /// These own the loaded instances: releasing a handle destroys its panel, so the panel fields
    /// must not be used afterwards.
    /// </summary>
    ContentHandle<SceneObject>? rateUsHandle, sendEmailHandle;
    bool rateUsGiftRunning, rateInStoreRunning;

    /// <summary>The gift was paid, by the saved record or by its preference.</summary>
    public static bool RateUsGiftPaid =>
        ProgressManager.manager?.rateUsGiftPaid == true || Prefs.GetInt(ConstantStrings.PlayerPrefs_ReceivedGiftForLikingMerrowby, 0) == 1;

    /// <summary>
    /// As an iterator it prepares the request only once it is stepped, not when it is called; it
    /// then ends without waiting a frame.
    /// </summary>
    public virtual IEnumerator PreparePlayReviewInfo()
    {
        reviewRequest = StoreReviewStep.Prepare();
        yield break;
    }

    public virtual IEnumerator ShowRateApp()
    {
        // Cleared before anything can fail, so a missing canvas or a failed load uses up this
        // request instead of repeating it.
        showRateApp = false;
        var ui = UIPanelManager.manager;
        if (ui == null || !ui.IsAlive)
        {
            Log.Warning("Rate us: no shared canvas; the question is not asked this time");
            yield break;
        }
        // Both loads start before the wait, so they share one time limit rather than taking one
        // each.
        rateUsHandle = LoadRateUsInstance(RateUsPanelTemplate.RateUsAddress, RateUsPanelLoaded);
        sendEmailHandle = LoadRateUsInstance(RateUsPanelTemplate.SendEmailAddress, SendEmailPanelLoaded);
        double start = RealTime.Seconds;
        while (!rateUsHandle.IsDone || !sendEmailHandle.IsDone)
        {
            if (RealTime.Seconds - start >= SharedCanvasMemoryManager.LoadWaitSeconds) break;
            yield return null;
        }
        // Tests what the callback stored, not the handles. Only the rate-us panel is required: if
        // just the mail pop-up is late or missing, the question is still asked.
        if (rateUsAccessor == null || rateUsLikeMerrowby == null)
        {
            Log.Error("Rate us: the panels did not load; the question is not asked this time");
            UnloadRateUsAssets();
            yield break;
        }
        // The flag is still true from an earlier showing, and the wait below would end at once
        // without this.
        rateUsFlowEnded = false;
        ui.DarkenScreen(null);
        rateUsAppPanel?.gameObject.SetActive(true);
        ui.OpenPanelTween(rateUsLikeMerrowby, false, false);
        uiManager?.HideAllUI(true);
        while (!rateUsFlowEnded && SceneObject.Alive(rateUsAppPanel)) yield return null;
        // Reached with the flag unset only when the container was destroyed under the flow; the
        // end steps and the release must still run.
        if (!rateUsFlowEnded) EndRateUsFlow();
    }

    /// <summary>
    /// Uses the canvas memory manager when it is alive, otherwise registers the templates and
    /// instantiates under the shared canvas. Any address other than the rate-us one loads the mail
    /// panel from the manager.
    /// </summary>
    ContentHandle<SceneObject> LoadRateUsInstance(string address, Action<ContentHandle<SceneObject>> loaded)
    {
        var cm = canvasMemoryManager;
        if (cm != null && cm.IsAlive)
            return address == RateUsPanelTemplate.RateUsAddress ? cm.LoadRateUsPanel(loaded) : cm.LoadSendEmailPanel(loaded);
        RateUsPanelTemplate.Register();
        return Templates.InstantiateAsync(address, UIPanelManager.manager?.transform, loaded);
    }

    void RateUsPanelLoaded(ContentHandle<SceneObject> handle)
    {
        var h = handle.Result?.GetComponent<RateUsPanelAccessor>();
        // Returning here leaves rateUsAccessor null, which ShowRateApp takes as a failed load.
        if (h == null) { Log.Error("Rate us: the rate-us panel arrived without its widgets"); return; }
        handle.Result!.SetActive(false);
        rateUsAccessor = h;
        rateUsAppPanel = h.rateUsAppPanel;
        rateUsLikeMerrowby = h.rateUsLikeMerrowby;
        rateUsAcceptGift = h.rateUsAcceptGift;
        rateUsSpreadLove = h.rateUsSpreadLove;
        rateUsInternally = h.rateUsInternally;
        coinsTransform = h.coinsTransform;
        starsOkButton = h.starsOkButton;
        stars = h.stars;
        Bind(h.playerLikesMerrowbyButton, PlayerLikesMerrowby, false);
        Bind(h.playerDoesntLikeMerrowbyButton, PlayerDoesntLikeMerrowby, false);
        Bind(h.closePlayerLikesMerrowbyButton, CloseRateApp, true);
        Bind(h.acceptGiftButton, AcceptRateUsGift, false);
        // Closing the gift also accepts it, so the player cannot lose the coins by dismissing the
        // card.
        Bind(h.closeGiftButton, AcceptRateUsGift, true);
        Bind(h.spreadLoveButton, RateSpreadLove, false);
        // This button ends the flow, while the back key on the same panel goes to the star rating.
        Bind(h.dontSpreadLoveButton, CloseRateApp, true);
        Bind(h.closeSpreadLoveButton, CloseRateApp, true);
        for (int i = 0; i < h.markNStarsButtons.Count; i++)
        {
            // The lambda needs its own copy: a for loop has one shared variable, so with five
            // buttons each would pass 5 when tapped.
            int k = i;
            Bind(h.markNStarsButtons[i], () => MarkNStars(k), false);
        }
        Bind(h.giveRateStarsButton, GiveRateStars, false);
        Bind(h.closeRateAppButton, CloseRateApp, true);
        var ui = UIPanelManager.manager;
        if (ui == null) return;
        // The back key: the question ends, the gift is taken, the invitation leads to the stars, the stars are given.
        if (rateUsLikeMerrowby != null) ui.RegisterClose(rateUsLikeMerrowby, CloseRateApp);
        if (rateUsAcceptGift != null) ui.RegisterClose(rateUsAcceptGift, AcceptRateUsGift);
        if (rateUsSpreadLove != null) ui.RegisterClose(rateUsSpreadLove, RateDontSpreadLove);
        if (rateUsInternally != null) ui.RegisterClose(rateUsInternally, GiveRateStars);
    }

    void SendEmailPanelLoaded(ContentHandle<SceneObject> handle)
    {
        var h = handle.Result?.GetComponent<SendEmailAccessor>();
        if (h == null) { Log.Error("Rate us: the support-mail pop-up arrived without its widgets"); return; }
        sendEmailAccessor = h;
        sendEmailPopUp = h.sendEmailPopUp;
        eMailThankYou = h.eMailThankYou;
        Bind(h.okButton, CloseSendEmail, true);
        Bind(h.closeButton, CloseSendEmail, true);
        if (sendEmailPopUp != null) UIPanelManager.manager?.RegisterClose(sendEmailPopUp, CloseSendEmail);
        handle.Result!.SetActive(false);
    }

    static void Bind(Button? b, Action action, bool closing)
    {
        if (b == null) return;
        Ui.Acknowledged(b, closing);
        b.onClick.AddListener(() => action());
    }

    /// <summary>
    /// Looks at the panel's own active flag, not its parents': a panel under a hidden container can
    /// still count as shown.
    /// </summary>
    static bool Shown(RectTransform? panel) => panel != null && SceneObject.Alive(panel) && panel.gameObject.activeSelf;

    void OpenRateUsPanel(RectTransform? panel)
    {
        if (panel == null || !SceneObject.Alive(panel)) return;
        UIPanelManager.manager?.OpenPanelTween(panel, false, false);
    }

    /// <summary>
    /// Skips panels that are not shown, which lets CloseRateApp call it for each panel without
    /// knowing which one is open.
    /// </summary>
    void CloseRateUsPanel(RectTransform? panel)
    {
        if (!Shown(panel)) return;
        UIPanelManager.manager?.ClosePanelTween(panel!, false, false, false);
    }

    // ---- buttons ----------------------------------------------------------------------------------

    public void PlayerLikesMerrowby()
    {
        if (!Shown(rateUsLikeMerrowby)) return;
        CloseRateUsPanel(rateUsLikeMerrowby);
        // A player already paid goes straight to the invitation; the gift card is for the first
        // time only.
        if (RateUsGiftPaid) OpenRateUsPanel(rateUsSpreadLove);
        else
        {
            var h = rateUsAccessor;
            int amount = ProgressManager.manager?.coinsForLikingMerrowby ?? 0;
            if (h?.giftAmountText != null) h.giftAmountText.text = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Accepting switched both buttons off, so they are turned on again before the card
            // opens.
            SetGiftButtons(true);
            OpenRateUsPanel(rateUsAcceptGift);
        }
    }

    public void PlayerDoesntLikeMerrowby()
    {
        if (!Shown(rateUsLikeMerrowby)) return;
        CloseRateUsPanel(rateUsLikeMerrowby);
        if (sendEmailPopUp != null)
        {
            // The loaded instance was set inactive, and a child under an inactive parent stays
            // invisible, so the parent is activated first.
            sendEmailPopUp.transform.parent?.gameObject.SetActive(true);
            OpenRateUsPanel(sendEmailPopUp);
        }
        // The mail is handed over as soon as the player answers no; the pop-up's buttons only
        // close it.
        SendEmail();
    }

    /// <summary>Ends the flow from any panel; the container starts from the question next time.</summary>
    public void CloseRateApp()
    {
        if (rateUsFlowEnded) return;
        CloseRateUsPanel(rateUsLikeMerrowby);
        CloseRateUsPanel(rateUsAcceptGift);
        CloseRateUsPanel(rateUsSpreadLove);
        CloseRateUsPanel(rateUsInternally);
        rateUsAppPanel?.gameObject.SetActive(false);
        EndRateUsFlow();
    }

    /// <summary>
    /// The gift, from accept, close or the back key: the first one in wins and the others find it running. Both
    /// buttons go at once, and the coins and the paid mark are written in one save before the preference follows.
    /// </summary>
    public void AcceptRateUsGift()
    {
        if (rateUsGiftRunning || !Shown(rateUsAcceptGift)) return;
        rateUsGiftRunning = true;
        SetGiftButtons(false);
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Tap_Close);
        StartRoutine(AcceptRateUsGiftCoroutine());
    }

    void SetGiftButtons(bool on)
    {
        var h = rateUsAccessor;
        if (h == null) return;
        foreach (var b in new[] { h.acceptGiftButton, h.closeGiftButton })
        {
            if (b == null) continue;
            b.interactable = on;
            b.gameObject.SetActive(on);
        }
    }

    /// <summary>
    /// Pays at most once, then plays the coins and moves on to the invitation. If the gift is
    /// already paid the amount stays 0, so nothing is granted or animated, but the invitation still
    /// follows.
    /// </summary>
    public IEnumerator AcceptRateUsGiftCoroutine()
    {
        var pm = ProgressManager.manager;
        int amount = 0;
        if (pm != null && !RateUsGiftPaid)
        {
            amount = Math.Max(0, pm.coinsForLikingMerrowby);
            // The callback sets the paid mark as part of the grant, so coins and mark go into the
            // same save. The preference is written only after that save succeeded; otherwise it
            // could claim a gift the progress does not hold.
            pm.Grant(Currency.Coins, amount, RateUsGiftSource, () => pm.rateUsGiftPaid = true, out bool saved);
            if (saved)
            {
                Prefs.SetInt(ConstantStrings.PlayerPrefs_ReceivedGiftForLikingMerrowby, 1);
                Prefs.Save();
            }
            else Log.Warning("Rate us: the gift's save did not happen now; the next save keeps it");
        }
        yield return AddCoinsAnimationCoroutine(amount);
        // The pause grows with the amount: 200 coins wait 200 / 400 + 0.5 = 1 second, and 0 coins
        // wait half a second.
        yield return new WaitForSecondsRealtime(amount / 400f + 0.5f);
        rateUsGiftRunning = false;
        // The flow may have ended during the pause; opening the invitation then would leave a
        // panel with no flow behind it.
        if (rateUsFlowEnded) yield break;
        CloseRateUsPanel(rateUsAcceptGift);
        OpenRateUsPanel(rateUsSpreadLove);
    }

    public IEnumerator AddCoinsAnimationCoroutine(int amount)
    {
        var ui = UIPanelManager.manager;
        if (ui != null && ui.IsAlive && amount > 0 && coinsTransform != null && SceneObject.Alive(coinsTransform))
            ui.AddCoinsAnimation(coinsTransform.transform.position, amount);
        yield return null;
    }

    public void RateSpreadLove()
    {
        // The flag keeps a second tap from starting another store step while the first runs, even
        // if the closing panel still counts as shown.
        if (!Shown(rateUsSpreadLove) || rateInStoreRunning) return;
        CloseRateUsPanel(rateUsSpreadLove);
        StartRoutine(RateInStore());
    }

    /// <summary>The back key on the invitation: the star rating instead of the store.</summary>
    public void RateDontSpreadLove()
    {
        if (!Shown(rateUsSpreadLove)) return;
        CloseRateUsPanel(rateUsSpreadLove);
        // Clears the marks of an earlier rating and hides OK until a star is tapped.
        nStars = -1;
        foreach (var s in stars) s.color = inactiveStar;
        starsOkButton?.SetActive(false);
        OpenRateUsPanel(rateUsInternally);
    }

    public void MarkNStars(int n)
    {
        if (stars.Count == 0) return;
        // With five stars, n = 2 lights indexes 0 to 2, and n = 9 is clamped to 4. The empty list
        // is turned away above, since Clamp throws when its maximum is below its minimum.
        nStars = Math.Clamp(n, 0, stars.Count - 1);
        for (int i = 0; i < stars.Count; i++) stars[i].color = i <= nStars ? activeStar : inactiveStar;
        starsOkButton?.SetActive(true);
    }

    /// <summary>The stars stay in the game: nothing is sent.</summary>
    public void GiveRateStars()
    {
        // The back key can lead here before any star is marked; nStars is not read, so -1 does no
        // harm.
        if (!Shown(rateUsInternally)) return;
        CloseRateUsPanel(rateUsInternally);
        rateUsAppPanel?.gameObject.SetActive(false);
        EndRateUsFlow();
    }

    public void CloseSendEmail()
    {
        if (!Shown(sendEmailPopUp)) return;
        CloseRateUsPanel(sendEmailPopUp);
        // The rate-us panels are already closed by now, so this mainly hides the container and
        // ends the flow.
        CloseRateApp();
    }

    public IEnumerator RateInStore()
    {
        rateInStoreRunning = true;
        try
        {
            yield return StoreReviewStep.Run(reviewRequest ?? StoreReviewStep.Prepare());
        }
        finally
        {
            // In a finally so that an exception or a disposed routine cannot leave the flag set
            // and block later taps on the invitation.
            rateInStoreRunning = false;
        }
        CloseRateUsStore();
    }

    public void CloseRateUsStore()
    {
        reviewRequest = null;
        playReviewInfo = null;
        CloseRateUsPanel(rateUsSpreadLove);
        rateUsAppPanel?.gameObject.SetActive(false);
        EndRateUsFlow();
    }

    public void SendEmail()
    {
        eMailThankYou?.SetActive(true);
        SupportMail.Send(SupportMail.RateUsBody(DeviceInfo.UniqueId));
    }

    public void EndRateUsFlow()
    {
        // Several paths can end one flow; only the first may reset the screen and schedule the
        // release.
        if (rateUsFlowEnded) return;
        rateUsFlowEnded = true;
        var ui = UIPanelManager.manager;
        // The screen is reset only when no other panel is open, so a panel above or after this
        // flow keeps its state.
        if (ui != null && ui.IsAlive && ui.LastOpenedPanel() == null) ui.ResetAfterClosingPanel();
        // Runs as its own routine, so ShowRateApp returns without waiting for the release.
        StartRoutine(UnloadRateUsAssetsLater());
    }

    IEnumerator UnloadRateUsAssetsLater()
    {
        yield return new WaitForSecondsRealtime(RateUsUnloadDelay);
        UnloadRateUsAssets();
    }

    public void UnloadRateUsAssets()
    {
        var ui = UIPanelManager.manager;
        // Close actions are forgotten first, while the fields still point at the panels they were
        // registered for.
        foreach (var p in new[] { rateUsLikeMerrowby, rateUsAcceptGift, rateUsSpreadLove, rateUsInternally, sendEmailPopUp })
            if (p != null) ui?.ForgetClose(p);
        Release(ref rateUsHandle);
        Release(ref sendEmailHandle);
        rateUsAccessor = null;
        sendEmailAccessor = null;
        rateUsAppPanel = rateUsLikeMerrowby = rateUsAcceptGift = rateUsSpreadLove = rateUsInternally = null;
        coinsTransform = sendEmailPopUp = null;
        starsOkButton = eMailThankYou = null;
        // A new list rather than Clear, because the field holds the accessor's own list.
        stars = new List<Image>();
    }

    /// <summary>
    /// Empties the field before releasing, so a second call finds null and does not release the
    /// handle twice.
    /// </summary>
    static void Release(ref ContentHandle<SceneObject>? handle)
    {
        var h = handle;
        handle = null;
        // Releasing an instance's handle destroys the instance.
        h?.Release();
    }
}
