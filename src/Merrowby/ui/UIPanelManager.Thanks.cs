using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

// The thanks pop-up after a grant, the flights of its contents to their counters, and the thanks left pending.
public partial class UIPanelManager
{
    /// <summary>The lives timer to put back when a flying heart lands; below 0 when none was saved for it.</summary>
    static readonly EngineSlot<float> restLifeTimerAfterAnimationSlot = new(() => -1f);
    public static ref float restLifeTimerAfterAnimation => ref restLifeTimerAfterAnimationSlot.Ref;

    /// <summary>The reward event that boosts a first purchase; live events are offline, so this finds none.</summary>
    static readonly EngineSlot<Func<RewardLiveOp?>> FirstPurchaseBoostRewardSlot = new(() => static () => LiveOpsLocator.GetLiveOpByName(ConstantStrings.FirstPurchaseBoostRewardLiveOpName) as RewardLiveOp);
    public static Func<RewardLiveOp?> FirstPurchaseBoostReward { get => FirstPurchaseBoostRewardSlot.Value; set => FirstPurchaseBoostRewardSlot.Value = value; }
    /// <summary>The deal a reward event gives.</summary>
    static readonly EngineSlot<Func<RewardLiveOp, Deal?>> RewardDealOfSlot = new(() => static op => op.GetRewardDeal());
    public static Func<RewardLiveOp, Deal?> RewardDealOf { get => RewardDealOfSlot.Value; set => RewardDealOfSlot.Value = value; }
    /// <summary>Grants a deal as a gift; the grant ends by opening the thanks for it.</summary>
    static readonly EngineSlot<Action<Deal>> GrantFreeDealSlot = new(() => static d => BankManager.manager?.purchaseManager.ProcessFreePurchase(d));
    public static Action<Deal> GrantFreeDeal { get => GrantFreeDealSlot.Value; set => GrantFreeDealSlot.Value = value; }

    public LocalizedText? thanksForPurchasePopUpTitle, purchasedDealInfoText, claimPurchaseText;
    public Image? purchasedDealImage;
    public Button? claimPurchaseButton;
    public SceneObject? coffeePass;
    /// <summary>The pop-up's endless-lives mark (the status bar has its own lives pill).</summary>
    public SceneObject? thanksLifesStatus;

    public Deal? dealToThank;
    public bool managingDeferredPurchaseFeedback;
    /// <summary>A pending-thanks run is on; the checker starts no second one.</summary>
    public bool thanksForPurchaseFeedbackRunning;

    readonly List<FlightIcon> iconList = new();

    /// <summary>Refreshes what a grant changed before its thanks show.</summary>
    public void ProcessUIAfterSuccessfulPurchase(bool deferredPurchase)
    {
        if (SceneObject.Alive(levelPanelRectTransform)) ManageBoosters();
        var lm = LevelManager.Instance;
        if (lm != null && lm.IsAlive && lm.powerUpsManager != null && lm.powerUpsManager.IsAlive) lm.powerUpsManager.UpdatePowerUpsButtons();
        if (!deferredPurchase) return;
        SetCountCoinsText();
        SetCountLifesText();
        if (!statusBar.InLevel) SetCountTipsText();
    }

    void ShowBlocker(bool show)
    {
        if (SceneObject.Alive(purchaseBlockingPanel)) purchaseBlockingPanel!.SetActive(show);
    }

    public void ShowThanksForPurchasePopUp(Deal deal, bool deferred)
    {
        var popup = thanksForPurchasePopup;
        if (!SceneObject.Alive(popup))
        {
            // What was granted stays granted; the thanks is owed and shown later in the cafe.
            Log.Error($"Error: the thanks pop-up is not loaded; the thanks for \"{deal.packID}\" is kept for later");
            ShowBlocker(false);
            if (!deferred) OweThanks(deal);
            return;
        }
        // Another thanks still flying (not the boost's reward it waits for) keeps its deal; this one is owed.
        if (IsOpened(popup) || thanksForPurchaseAnimationsInProcess && !awaitingBoostReward)
        {
            Log.Warning($"Thanks: a pop-up already shows; the thanks for \"{deal.packID}\" is kept for later");
            if (!deferred) OweThanks(deal);
            return;
        }
        dealToThank = deal;
        ShowBlocker(true);
        if (claimPurchaseButton != null) claimPurchaseButton.interactable = true;
        EnsureFlightArt();
        if (purchasedDealImage != null)
        {
            purchasedDealImage.spriteName = deal.thumbnail.Length > 0 && ArtCatalogue.Has(deal.thumbnail) ? deal.thumbnail : PanelArt.Coin;
            purchasedDealImage.enabled = true;
        }
        purchasedDealInfoText?.SetTerm(deal.packInfo);
        thanksForPurchasePopUpTitle?.SetTerm(deal.isDecorationReward || deal.isFirstPurchaseReward ? "Core/WellDone" : "Metagame/Thanks");
        if (SceneObject.Alive(coffeePass)) coffeePass!.SetActive(deal.offerType == OfferType.CoffeePass);
        managingDeferredPurchaseFeedback = deferred;
        claimPurchaseText?.SetTerm(deferred ? "Metagame/Accept" : "Metagame/Claim");
        if (SceneObject.Alive(thanksLifesStatus)) thanksLifesStatus!.SetActive(deal.minutesInfiniteLifes > 0);
        // The grant changed the progress; what will fly stays out of the counters until it lands.
        if (!deferred) HoldDeal(deal);
        popup!.transform.SetAsLastSibling();
        OpenPanelTween(popup, false, true);
    }

    static void OweThanks(Deal deal)
    {
        deal.SetThankYouFeedbackPending(true);
        if (manager != null) manager.thanksForPurchaseFeedbackPending = true;
    }

    /// <summary>Claim (or Accept), and the back key while the pop-up shows.</summary>
    public void CloseThanksForPurchasePopUp()
    {
        var popup = thanksForPurchasePopup;
        if (!SceneObject.Alive(popup) || !IsOpened(popup) || thanksForPurchaseAnimationsInProcess && dealToThank == null) return;
        if (claimPurchaseButton != null) claimPurchaseButton.interactable = false;
        if (managingDeferredPurchaseFeedback || dealToThank == null)
        {
            dealToThank = null;
            ShowBlocker(false);
            ClosePanelTween(popup!, false, true, false);
            managingDeferredPurchaseFeedback = false;
            return;
        }
        StartRoutine(ThanksForPurchaseAnimationsAndClosePopUp());
    }

    void ClosePopUpIfOpen()
    {
        var popup = thanksForPurchasePopup;
        if (SceneObject.Alive(popup) && IsOpened(popup)) ClosePanelTween(popup!, false, true, false);
    }

    public IEnumerator ThanksForPurchaseAnimationsAndClosePopUp()
    {
        var deal = dealToThank;
        if (deal == null) { ClosePopUpIfOpen(); yield break; }
        thanksRuns++;
        if (purchasedDealImage != null) purchasedDealImage.enabled = false;
        ShowBlocker(false);
        thanksForPurchaseAnimationsInProcess = true;
        statusBar.StartFlightsClock();
        bool inLevel = statusBar.InLevel;
        if (!inLevel && uiManager != null && uiManager.IsAlive && !CoffeePassFlowOn()) uiManager.ShowAllUI();
        DOVirtual.DelayedCall(0.5f, ClosePopUpIfOpen, true);
        var origin = purchasedDealImage != null && purchasedDealImage.IsAlive ? purchasedDealImage.rectTransform.worldCenter : Vector3.Zero;
        float wait = LaunchDealFlights(deal, new Vector3(origin.X, origin.Y, 0f), inLevel);
        yield return Waits.RealSeconds(wait);

        // Second stage.
        iconList.Clear();
        if (purchasedDealImage != null && purchasedDealImage.IsAlive) purchasedDealImage.enabled = true;
        var boost = deal.isFree ? null : FirstPurchaseBoostReward();
        if (boost != null && boost.GetRewardPending())
        {
            var reward = RewardDealOf(boost);
            MarkRewardReceived(boost);
            if (reward == null) Log.Warning("Thanks: the first-purchase boost has no deal to give");
            else
            {
                awaitingBoostReward = true;
                try { GrantFreeDeal(reward); }
                finally { awaitingBoostReward = false; }
                // The reward's own claim runs its flights and clears the flag; a reward that showed no thanks is not waited for.
                if (dealToThank == reward) while (thanksRuns > 1 || dealToThank == reward) yield return null;
                else Log.Warning("Thanks: the first-purchase boost showed no thanks; going on");
                // The cleanup may have ended everything meanwhile; this run still finishes its own deal.
                thanksForPurchaseAnimationsInProcess = true;
                thanksRuns = Math.Max(thanksRuns, 1);
                dealToThank = deal;
            }
        }
        // The welcome offer's pet arrives now, and its arrival ends the flow.
        bool petArrives = OfferLiveOp.BringWelcomePetAfterThanks(deal);
        if (!petArrives && !deal.isFirstPurchaseReward)
        {
            if (deal.offerType != OfferType.CoffeePass)
            {
                ResetUIAfterPurchaseOrAfterClosingBankPanel(deal.specialEventOffer);
                if (ProgressManager.manager != null) ProgressManager.manager.liveOpFlowInCourse = false;
                EventsManager.FireOnLiveOpFlowEnded();
            }
            if (SharedCanvasMemoryManager.IsLoadedOrLoading(SharedCanvasMemoryManager.CompleteBankPanelAddress))
                SharedCanvasMemoryManager.UnloadCompleteBankPanel();
        }
        dealToThank = null;
        // A nested thanks (the boost's reward) leaves the flag to the run that waits on it.
        if (--thanksRuns <= 0) statusBar.EndFlights();
    }

    bool awaitingBoostReward;

    // Thanks flight runs going on: more than one while a boost's reward flies inside its purchase's thanks.
    internal int thanksRuns;

    static bool CoffeePassFlowOn() => ProgressManager.manager?.liveOpFlowInCourse == true && LiveOpsLocator.GetAvailableCoffeePassLiveOp() != null;

    static void MarkRewardReceived(RewardLiveOp op)
    {
        var info = op.GetLiveOpInfo();
        if (info.playerPrefRewardReceived.Length > 0) Prefs.SetInt(info.playerPrefRewardReceived, 1);
        if (info.playerPrefRewardPending.Length > 0) Prefs.SetInt(info.playerPrefRewardPending, 0);
        Prefs.Save();
    }

    /// <summary>What of a deal is held out of the counters until it lands: its coins, its endless lives and, in a level, its power-ups.</summary>
    void HoldDeal(Deal deal)
    {
        if (deal.coins > 0) Hold(ref statusBar.coinsInFlight, deal.coins);
        if (deal.minutesInfiniteLifes > 0) Hold(ref statusBar.endlessInFlight, 1);
        var lm = LevelManager.Instance;
        var pu = lm != null && lm.IsAlive ? lm.powerUpsManager : null;
        if (pu == null || !pu.IsAlive) return;
        pu.HoldInFlight(0, deal.nStraws);
        pu.HoldInFlight(1, deal.nHands);
        pu.HoldInFlight(2, deal.nHammers);
    }

    readonly int[] coinShares = new int[RewardFlightPlan.ThanksCoins];

    /// <summary>Sends the deal's contents flying from <paramref name="origin"/>; returns the wait before the second stage.</summary>
    float LaunchDealFlights(Deal deal, Vector3 origin, bool inLevel)
    {
        EnsureFlightArt();
        float coinScale = inLevel ? 0.38f : 0.7f;
        int c = RewardFlightPlan.ThanksCoinShares(deal.coins, coinShares);
        var coinsTo = statusBar.CoinsTarget();
        for (int i = 0; i < c; i++)
            statusBar.LocalJumpCallbackCoin(statusBar.TakeFlight(PanelArt.Coin, origin, 150, coinScale), coinShares[i], coinsTo, i * 0.15f);

        if (deal.minutesInfiniteLifes > 0)
            statusBar.LocalJumpCallbackHeart(statusBar.TakeFlight(PanelArt.Heart, origin, 150, coinScale, infinite: true), statusBar.LifesTarget(), -2f, 1f, 0f, 0, 1);

        RewardFlightPlan.Icons(deal, iconList);
        if (!inLevel)
        {
            var play = statusBar.PlayTarget();
            for (int k = 0; k < iconList.Count; k++)
                statusBar.LocalJumpCallbackBooster(TakeIcon(iconList[k], origin, 3f * 0.33f), play, -2f, false, 0, 0, k * 0.05f);
            return RewardFlightPlan.StageWait(iconList.Count, c, false);
        }

        var lm = LevelManager.Instance;
        var pu = lm != null && lm.IsAlive ? lm.powerUpsManager : null;
        Span<int> perKind = stackalloc int[3];
        Span<int> kStep = stackalloc int[3];
        perKind[0] = Math.Min(deal.nStraws, RewardFlightPlan.MaxIconsPerKind);
        perKind[1] = Math.Min(deal.nHands, RewardFlightPlan.MaxIconsPerKind);
        perKind[2] = Math.Min(deal.nHammers, RewardFlightPlan.MaxIconsPerKind);
        int boosters = 0;
        foreach (var icon in iconList) if (RewardFlightPlan.PowerUpButton(icon) < 0) boosters++;
        int b = 0;
        foreach (var icon in iconList)
        {
            int id = RewardFlightPlan.PowerUpButton(icon);
            if (id >= 0)
            {
                int k = kStep[id]++;
                int stock = id == 0 ? deal.nStraws : id == 1 ? deal.nHands : deal.nHammers;
                var to = pu != null && pu.IsAlive ? pu.ButtonWorldCentre(id) : origin;
                statusBar.LocalJumpCallbackBooster(TakeIcon(icon, origin, 1f), to, -1f, true, id, RewardFlightPlan.IconShare(stock, perKind[id], k), k * 0.05f);
                continue;
            }
            // Boosters fan out and fade where they are: they wait for the next level panel.
            var img = TakeIcon(icon, origin, 1f);
            float a = RewardFlightPlan.FanAngleDegrees(b++, boosters) * MathF.PI / 180f;
            var by = new Vector3(4f * MathF.Cos(a), 4f * MathF.Sin(a), 0f) * statusBar.JumpUnit;
            img.transform.DOMove(img.transform.position + by, 1f).SetUpdate(true);
            img.DOFade(0f, 0.5f).SetDelay(1f).SetUpdate(true).OnComplete(() => statusBar.GiveFlight(img));
        }
        return RewardFlightPlan.StageWait(iconList.Count, c, true);
    }

    Image TakeIcon(FlightIcon icon, Vector3 origin, float scale)
    {
        var (sprite, infinite) = icon switch
        {
            FlightIcon.DoubleBee => (BoardSprites.TriggerBee, false),
            FlightIcon.DoubleBeeInfinite => (BoardSprites.TriggerBee, true),
            FlightIcon.Bomb => (BoardSprites.TriggerBomb, false),
            FlightIcon.BombInfinite => (BoardSprites.TriggerBomb, true),
            FlightIcon.Multicolor => (BoardSprites.TriggerMulticolor, false),
            FlightIcon.MulticolorInfinite => (BoardSprites.TriggerMulticolor, true),
            FlightIcon.Straw => (SpecialsArt.Straw, false),
            FlightIcon.Hand => (SpecialsArt.Hand, false),
            _ => (SpecialsArt.Hammer, false),
        };
        return statusBar.TakeFlight(sprite, origin, 110, scale, infinite);
    }

    // ---- thanks left pending ----------------------------------------------------------------------

    public bool IsThanksForPurchaseFeedbackPending()
    {
        var bank = BankManager.manager;
        if (bank == null) return false;
        foreach (var d in bank.AllDeals()) if (d.IsThankYouFeedbackPending()) return true;
        return false;
    }

    public bool CanOpenPurchaseFeedbackPopUp()
    {
        if (statusBar.InLevel || !metagame || uiManager == null || !uiManager.IsAlive) return false;
        if (metagameUIBlocked || editingTask || viewingAd || thanksForPurchaseAnimationsInProcess) return false;
        var tasks = initGame?.tasksManager;
        if (tasks != null && tasks.IsAlive && !tasks.canChangeTask) return false;
        return ProgressManager.manager?.storyInitiated != true;
    }

    /// <summary>Shows the thanks still owed, one deal after the other, each once with Accept and no flights.</summary>
    public IEnumerator ShowThanksForPurchaseFeedback()
    {
        if (thanksForPurchaseFeedbackRunning)
        {
            // A second caller waits for the run that is on instead of showing the same thanks again.
            while (thanksForPurchaseFeedbackRunning) yield return null;
            yield break;
        }
        thanksForPurchaseFeedbackRunning = true;
        try
        {
            var bank = BankManager.manager;
            if (bank != null && SceneObject.Alive(thanksForPurchasePopup))
                foreach (var deal in bank.AllDeals())
                {
                    if (!deal.IsThankYouFeedbackPending()) continue;
                    var one = StartRoutine(ThanksForPurchaseFeedback(deal));
                    yield return one;
                }
            else if (IsThanksForPurchaseFeedbackPending())
            {
                // Kept for a later check: nothing is cleared that was not shown, and the pop-up is asked for.
                Log.Once("thanks-owed-unloaded", LogLevel.Info, "Thanks: the thanks pop-up is not loaded; the owed thanks wait for it");
                SharedCanvasMemoryManager.LoadPurchaseResources();
                yield break;
            }
            thanksForPurchaseFeedbackPending = false;
        }
        finally
        {
            thanksForPurchaseFeedbackRunning = false;
        }
    }

    public IEnumerator ThanksForPurchaseFeedback(Deal deal)
    {
        ShowThanksForPurchasePopUp(deal, true);
        if (!managingDeferredPurchaseFeedback || dealToThank != deal) yield break;
        deal.SetThankYouFeedbackPending(false);
        while (managingDeferredPurchaseFeedback) yield return null;
    }
}
