using System.Collections;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;

// The lives card, the tip jar, the disk-full notice, how-to-play, the settings entry and the end-of-content card.
public partial class UIPanelManager
{
    // The lives card, filled by the shared loader while the card exists.
    public SceneObject? moreLifesPanel, lifesCompletePanel, infiniteLifesPanel, emptyLifesPanel, lifesPanelCountdown;
    public SceneObject? buyLifesButton, seeAdLifeButtonAsk, seeAdLifeButtonNoAsk, askForLifeButtonAd, askForLifeButtonNoAd;
    public TextLabel? lifeCoins, lifesPanelCount;
    public Transform? buyLifesButtonTopButtonsTransform, buyLifesButtonNoTopButtonsTransform;
    /// <summary>The sign-in services the player is connected to; none offline.</summary>
    public ConnectedSignInServices connectedServices = ConnectedSignInServices.Shared;

    // The tip jar.
    public SceneObject? emptyJar, mediumJar, fullJar, cannotBuy, canBuyMiddle, canBuy, tipsProgressBar;
    public LocalizedText? cannotBuyText;
    public Button? openMiddleTipsJarButton, openTipsJarButton;
    public TextLabel? middleTipsJarPrice, tipsJarPrice;
    public RectTransform? tipsProgressFill;
    public float originalTipsProgressWidth;

    // The disk-full notice, built on the top canvas the first time a save fails.
    public RectTransform? diskFullPanel;
    public LocalizedText? diskFullFolderText;
    bool diskFullRetrying, diskFullFailedAgain, quittingAfterDiskFull;

    // The lives shown on the open card, so the card follows the model when it changes under it.
    int lifesCardLifes = int.MinValue, lifesCardInfinite = -1;

    public const string CannotOpenTipsMissingParameter = "TIPS_MISSING";
    public const string DiskFullFolderParameter = "FOLDER";
    /// <summary>What a lives refill is called in the spending report.</summary>
    public const string LivesItemName = "ENERGY";

    // ---- lives ----------------------------------------------------------------------------------

    public void OpenLifesPanel()
    {
        if (metagameUIBlocked) return;
        metagameUIBlocked = true;
        TapAcknowledgement();
        if (lifesPanelRectTransform == null)
        {
            StartRoutine(OpenWhenLoaded(SharedCanvasMemoryManager.LoadLifesPanel(), () => lifesPanelRectTransform, ShowLifesPanel));
            return;
        }
        ShowLifesPanel();
    }

    void ShowLifesPanel()
    {
        var panel = lifesPanelRectTransform;
        if (!SceneObject.Alive(panel)) { SkipScreen("the lives card"); return; }
        if (uiTasksManager != null && uiTasksManager.IsAlive)
        {
            uiTasksManager.canOpenTaskPanelsInShop = false;
            uiTasksManager.HideTaskThumbnails();
        }
        ShowStatusPanel();
        if (uiManager != null && uiManager.IsAlive) uiManager.ShowButtons(false);
        DarkenScreen(null);
        ShowLifesState();
        RegisterClose(panel!, () => CloseLifesPanel(true));
        SocialEventsManager.FireLivesPanelOpened();
        OpenPanelTween(panel!, false, true);
    }

    /// <summary>Chooses the card's block from the lives now: refilling or empty with the ways to a life, full, or infinite.</summary>
    public void ShowLifesState()
    {
        var pm = ProgressManager.manager;
        if (pm == null) return;
        DisableAllLifesPanelGameObjects();
        lifesCardLifes = pm.lifes;
        lifesCardInfinite = pm.infiniteLifes ? 1 : 0;
        if (lifesPanelCount != null) lifesPanelCount.text = pm.infiniteLifes ? "" : StatusNumber(pm.lifes);
        if (pm.lifes > 0 && pm.lifes < pm.maxLifes && !pm.infiniteLifes)
        {
            SetActive(moreLifesPanel, true);
            SetActive(lifesPanelCountdown, true);
            PlaceLifesCountdown(false);
            // A player short of a life or two gets the same ways to one as a player with none.
            ShowLifeOffers();
            return;
        }
        if (pm.lifes >= pm.maxLifes || pm.infiniteLifes)
        {
            SetActive(pm.infiniteLifes ? infiniteLifesPanel : lifesCompletePanel, true);
            // The infinite window's time left, as the heart pill shows it, centred under the block's text.
            if (pm.infiniteLifes) SetActive(lifesPanelCountdown, true);
            PlaceLifesCountdown(pm.infiniteLifes);
            return;
        }
        SetActive(emptyLifesPanel, true);
        SetActive(lifesPanelCountdown, true);
        PlaceLifesCountdown(false);
        ShowLifeOffers();
    }

    /// <summary>The ways to a life: the refill for coins (the bank when the coins fall short), and the video and
    /// asking friends where the services allow them.</summary>
    void ShowLifeOffers()
    {
        SetActive(buyLifesButton, true);
        var bank = BankManager.manager;
        if (lifeCoins != null) lifeCoins.text = StatusNumber(bank?.lifesSetPrice ?? 0);

        bool friends = connectedServices.IsFacebookConnected();
        bool sideButtons = false;
        var ads = AdsManager.instance;
        if (ads != null && ads.IsAlive && ads.ShowAdButton(AdType.LifeAd))
        {
            ads.FireAdViewPossible(AdType.LifeAd);
            ads.LoadAdsResources(AdType.LifeAd);
            if (friends)
            {
                SetActive(askForLifeButtonAd, true);
                SetActive(seeAdLifeButtonAsk, true);
            }
            else SetActive(seeAdLifeButtonNoAsk, true);
            sideButtons = true;
        }
        else if (friends)
        {
            SetActive(askForLifeButtonNoAd, true);
            sideButtons = true;
        }
        var anchor = sideButtons ? buyLifesButtonTopButtonsTransform : buyLifesButtonNoTopButtonsTransform;
        var refill = SceneObject.Alive(buyLifesButton) ? buyLifesButton!.GetComponent<RectTransform>() : null;
        var at = anchor != null ? anchor.gameObject.GetComponent<RectTransform>() : null;
        if (refill != null && at != null) refill.anchoredPosition = at.anchoredPosition;
    }

    // The countdown sits under "Next life in" while lives refill, and alone below the infinite block's text.
    static readonly System.Numerics.Vector2 countdownRefilling = new(0, -85), countdownInfinite = new(-230, -190);

    void PlaceLifesCountdown(bool infinite)
    {
        var rt = SceneObject.Alive(lifesPanelCountdown) ? lifesPanelCountdown!.GetComponent<RectTransform>() : null;
        if (rt != null) rt.anchoredPosition = infinite ? countdownInfinite : countdownRefilling;
    }

    /// <summary>Keeps an open card on the lives of the model (a life came back, lives were granted); no work when nothing changed.</summary>
    public void FollowLifesOnCard()
    {
        var pm = ProgressManager.manager;
        if (pm == null || !IsLifesPanelOpened()) return;
        if (pm.lifes == lifesCardLifes && (pm.infiniteLifes ? 1 : 0) == lifesCardInfinite) return;
        ShowLifesState();
    }

    /// <summary>The rewarded life ad; its button shows only when the ads offer one.</summary>
    public void WatchLifeAd(Component? button = null) => AdsManager.instance?.PlayRewardedVideoFor(AdType.LifeAd, button);

    public void DisableAllLifesPanelGameObjects()
    {
        SetActive(moreLifesPanel, false);
        SetActive(lifesCompletePanel, false);
        SetActive(infiniteLifesPanel, false);
        SetActive(emptyLifesPanel, false);
        SetActive(buyLifesButton, false);
        SetActive(seeAdLifeButtonAsk, false);
        SetActive(seeAdLifeButtonNoAsk, false);
        SetActive(askForLifeButtonAd, false);
        SetActive(askForLifeButtonNoAd, false);
        SetActive(lifesPanelCountdown, false);
    }

    public bool IsLifesPanelOpened() => SceneObject.Alive(lifesPanelRectTransform) && lifesPanelRectTransform!.gameObject.activeInHierarchy;

    public void CloseLifesPanel(bool fromButton)
    {
        var panel = lifesPanelRectTransform;
        if (!SceneObject.Alive(panel)) return;
        if (fromButton) TapAcknowledgement(closing: true);
        ClosePanelTween(panel!, false, true, false);
        // Over another panel (a level's), that panel comes back; alone, the cafe does.
        if (fromButton)
        {
            var top = LastOpenedPanel();
            if (top != null) LightenPanel(top);
            else ResetAfterClosingPanel();
        }
    }

    public void BuyLifes()
    {
        TapAcknowledgement();
        var pm = ProgressManager.manager;
        var bank = BankManager.manager;
        var panel = lifesPanelRectTransform;
        if (pm == null || bank == null || !SceneObject.Alive(panel)) return;
        int price = bank.lifesSetPrice;
        if (pm.coins < price)
        {
            OpenBankPanelFromOtherPanel(panel!, false);
            return;
        }
        // Saved with the next save, as the lives are.
        if (!pm.Spend(Currency.Coins, price, LivesItemName, pm.RefillLifes, save: false)) return;
        SetCountLifesText();
        SetCountCoinsText();
        CloseLifesPanel(false);
        SharedCanvasMemoryManager.UnloadCompleteBankPanel();
        var top = LastOpenedPanel();
        if (top != null) LightenPanel(top);
        else ResetAfterClosingPanel();
    }

    // ---- tip jar ---------------------------------------------------------------------------------

    public void OpenTipsPanel()
    {
        if (metagameUIBlocked) return;
        metagameUIBlocked = true;
        TapAcknowledgement();
        if (tipsRectTransform == null)
        {
            StartRoutine(OpenWhenLoaded(SharedCanvasMemoryManager.LoadTipsPanel(), () => tipsRectTransform, ShowTipsPanel));
            return;
        }
        ShowTipsPanel();
    }

    void ShowTipsPanel()
    {
        var panel = tipsRectTransform;
        var pm = ProgressManager.manager;
        if (!SceneObject.Alive(panel) || pm == null) { SkipScreen("the tip jar"); return; }
        ShowStatusPanelTween();
        if (uiTasksManager != null && uiTasksManager.IsAlive)
        {
            uiTasksManager.canOpenTaskPanelsInShop = false;
            uiTasksManager.HideTaskThumbnails();
        }
        ShowTipsState();
        if (uiManager != null && uiManager.IsAlive) uiManager.ShowButtons(false);
        DarkenScreen(null);
        RegisterClose(panel!, () => CloseTipsPanel(true));
        OpenPanelTween(panel!, false, true);
    }

    /// <summary>The jar, the block and the fill bar for the tips now.</summary>
    public void ShowTipsState()
    {
        var pm = ProgressManager.manager;
        var bank = BankManager.manager;
        if (pm == null) return;
        int t = pm.tipCoins;
        int middle = bank?.middleTipCoinsToBuy ?? 0, full = bank?.tipCoinsToBuy ?? 0;
        if (tipsCoinsText != null) tipsCoinsText.text = StatusNumber(t);
        SetActive(emptyJar, false);
        SetActive(mediumJar, false);
        SetActive(fullJar, false);
        SetActive(cannotBuy, false);
        SetActive(canBuyMiddle, false);
        SetActive(canBuy, false);
        bool bar = true;
        if (t < middle)
        {
            SetActive(t <= 0 ? emptyJar : mediumJar, true);
            SetActive(cannotBuy, true);
            if (cannotBuyText != null)
            {
                cannotBuyText.SetParameter(CannotOpenTipsMissingParameter, StatusNumber(middle - Math.Max(0, t)));
                cannotBuyText.SetTerm(ConstantStrings.InitProductTextLocKey);
            }
        }
        else if (t < full)
        {
            SetActive(mediumJar, true);
            SetActive(canBuyMiddle, true);
            if (openMiddleTipsJarButton != null) openMiddleTipsJarButton.gameObject.SetActive(true);
        }
        else
        {
            SetActive(fullJar, true);
            SetActive(canBuy, true);
            if (openTipsJarButton != null) openTipsJarButton.gameObject.SetActive(true);
            bar = false;
        }
        if (middleTipsJarPrice != null) middleTipsJarPrice.text = bank?.GetNonBankDealByType(NonBankDealType.MiddleTips)?.price ?? "";
        if (tipsJarPrice != null) tipsJarPrice.text = bank?.GetNonBankDealByType(NonBankDealType.Tips)?.price ?? "";
        SetActive(tipsProgressBar, bar);
        if (bar && tipsProgressFill != null)
        {
            float fraction = full > 0 ? Math.Clamp(t / (float)full, 0f, 1f) : 0f;
            tipsProgressFill.sizeDelta = new System.Numerics.Vector2(originalTipsProgressWidth * fraction, tipsProgressFill.sizeDelta.Y);
        }
    }

    public void OpenTipJar(bool middle)
    {
        TapAcknowledgement();
        var pm = ProgressManager.manager;
        var bank = BankManager.manager;
        if (pm == null || bank == null) return;
        var type = middle ? NonBankDealType.MiddleTips : NonBankDealType.Tips;
        var deal = bank.GetNonBankDealByType(type);
        if (deal == null)
        {
            Log.Error($"Error: the bank has no {type} deal; the jar stays closed");
            return;
        }
        int before = pm.tipCoins;
        bank.PayNonBankDeal(deal);
        SetCountCoinsText();
        SetCountTipsText();
        // The jar closes once its tips were paid out; a refused payment leaves it open as it was.
        if (pm.tipCoins >= before && before > 0) return;
        CloseTipsPanel(false);
        // The thanks pop-up takes over when it opened; otherwise the cafe comes back.
        if (LastOpenedPanel() == null) ResetAfterClosingPanel();
    }

    public void CloseTipsPanel(bool fromButton)
    {
        var panel = tipsRectTransform;
        if (!SceneObject.Alive(panel)) return;
        if (fromButton)
        {
            TapAcknowledgement(closing: true);
            ResetAfterClosingPanel();
        }
        ClosePanelTween(panel!, false, true, false);
    }

    // ---- disk full -------------------------------------------------------------------------------

    public bool IsDiskFullPanelShown => SceneObject.Alive(diskFullPanel) && diskFullPanel!.gameObject.activeInHierarchy;

    /// <summary>A save failed: the notice over everything, with Retry and Quit. While quitting it only logs, so a
    /// save that fails again on the way out cannot bring the notice back.</summary>
    public void OpenDiskFullPanel()
    {
        Log.Warning(SaveProgress.WriteProblemText());
        if (diskFullRetrying) diskFullFailedAgain = true;
        if (quittingAfterDiskFull) return;
        if (!SceneObject.Alive(diskFullPanel)) diskFullPanel = DiskFullPanel.Build(this);
        if (diskFullPanel == null) return;
        diskFullFolderText?.SetParameter(DiskFullFolderParameter, DataFolder.Path);
        if (diskFullPanel.gameObject.activeSelf) return;
        DarkenScreen(diskFullDarkLayer);
        diskFullPanel.gameObject.SetActive(true);
    }

    /// <summary>Saves again; the notice goes when the save went through.</summary>
    public void RetrySavingFromDiskFullPanel()
    {
        TapAcknowledgement();
        diskFullRetrying = true;
        diskFullFailedAgain = false;
        try { ProgressManager.manager?.SavePlayerProgress(); }
        catch (Exception e)
        {
            Log.Exception(e, "Saving again");
            diskFullFailedAgain = true;
        }
        finally { diskFullRetrying = false; }
        if (diskFullFailedAgain) return;
        Log.Info("The progress was saved again");
        if (SceneObject.Alive(diskFullPanel)) diskFullPanel!.gameObject.SetActive(false);
        LightenScreen(diskFullDarkLayer);
    }

    /// <summary>Quit: the normal quit path, which saves once more; its failure is only logged.</summary>
    public void CloseDiskFullPanel()
    {
        TapAcknowledgement(closing: true);
        quittingAfterDiskFull = true;
        if (SceneObject.Alive(diskFullPanel)) diskFullPanel!.gameObject.SetActive(false);
        Application.Quit();
    }

    // ---- how to play -----------------------------------------------------------------------------

    public void OpenHowToPlayPanel()
    {
        if (metagameUIBlocked || uiManager == null || !uiManager.IsAlive) return;
        metagameUIBlocked = true;
        TapAcknowledgement();
        if (uiTasksManager != null && uiTasksManager.IsAlive) uiTasksManager.HideTaskThumbnails();
        HideStatusPanelTween();
        uiManager.ShowButtons(false);
        if (!SceneObject.Alive(uiManager.howToPlayPanel)) uiManager.howToPlayPanel = HowToPlayPanel.Build(this).rectTransform;
        var panel = uiManager.howToPlayPanel!;
        panel.GetComponent<HowToPlayPanel>()?.ShowPage(0);
        panel.gameObject.SetActive(true);
        RegisterClose(panel, CloseHowToPlayPanel);
        PanelOpened(panel);
    }

    public void CloseHowToPlayPanel()
    {
        var panel = uiManager != null && uiManager.IsAlive ? uiManager.howToPlayPanel : null;
        if (!SceneObject.Alive(panel)) return;
        TapAcknowledgement(closing: true);
        metagameUIBlocked = false;
        ShowStatusPanelTween();
        uiManager!.ShowButtons(true);
        uiManager.ShowTaskSigns();
        panel!.gameObject.SetActive(false);
        PanelClosed(panel);
    }

    // ---- settings --------------------------------------------------------------------------------

    public void OpenSettingsPanel(bool fromInitialScreen)
    {
        if (settingsPanelOpened || (metagameUIBlocked && !fromInitialScreen)) return;
        var settings = UISettingsManager.manager;
        if (settings == null || !settings.IsAlive)
        {
            Log.Warning("The settings are not available here");
            return;
        }
        metagameUIBlocked = true;
        TapAcknowledgement();
        if (uiTasksManager != null && uiTasksManager.IsAlive) uiTasksManager.HideTaskThumbnails();
        HideStatusPanelTween();
        if (uiManager != null && uiManager.IsAlive) uiManager.ShowButtons(false);
        DarkenScreen(null);
        settingsPanelOpened = true;
        settings.OpenSettingsPanel(false, false, false);
    }

    // ---- end of content --------------------------------------------------------------------------

    /// <summary>The level is past the last one the content holds.</summary>
    public static bool IsPastLastLevel(int level) => level > AssetLoader.LastLevelOfContent();

    public void OpenEndPanel()
    {
        metagameUIBlocked = true;
        if (endPanelRectTransform == null)
        {
            StartRoutine(OpenWhenLoaded(SharedCanvasMemoryManager.LoadEndGamePanel(), () => endPanelRectTransform, ShowEndPanel));
            return;
        }
        ShowEndPanel();
    }

    void ShowEndPanel()
    {
        var panel = endPanelRectTransform;
        if (!SceneObject.Alive(panel)) { SkipScreen("the end-of-content card"); return; }
        if (IsOpened(panel)) return;
        HideStatusPanelTween();
        if (uiManager != null && uiManager.IsAlive) uiManager.ShowButtons(false);
        DarkenScreen(null);
        RegisterClose(panel!, CloseEndPanel);
        OpenPanelTween(panel!, false, true);
    }

    public void CloseEndPanel()
    {
        if (!SceneObject.Alive(endPanelRectTransform)) return;
        TapAcknowledgement(closing: true);
        metagameUIBlocked = false;
        movementBlocked = false;
        CloseEndPanelCoroutine();
    }

    public void CloseEndPanelCoroutine()
    {
        var panel = endPanelRectTransform;
        if (!SceneObject.Alive(panel)) return;
        metagameUIBlocked = false;
        ShowStatusPanelTween();
        if (uiManager != null && uiManager.IsAlive)
        {
            uiManager.ShowButtons(true);
            uiManager.ShowTaskSigns();
        }
        LightenScreen(null);
        ClosePanelTween(panel!, false, true, false);
    }

    /// <summary>Back to level 1, saved at once. The highest level reached stays, so replayed wins move only the level.</summary>
    public void ReplayGame()
    {
        TapAcknowledgement();
        var pm = ProgressManager.manager;
        if (pm != null)
        {
            pm.highestLevelReached = Math.Max(pm.highestLevelReached, pm.currentLevel);
            pm.currentLevel = 1;
            pm.SavePlayerProgress();
        }
        CloseEndPanelCoroutine();
    }

    // ---- shared -----------------------------------------------------------------------------------


    static string StatusNumber(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Waits for a panel's load, bounded, then opens it; a failed or late load skips the screen and gives the cafe back.</summary>
    IEnumerator OpenWhenLoaded(PanelLoad load, Func<RectTransform?> panel, Action open)
    {
        yield return load.WaitUntilDone(SharedCanvasMemoryManager.LoadWaitSeconds);
        if (load.Status == PanelLoadStatus.Loaded && panel() != null) open();
        else SkipScreen($"\"{load.Address}\"");
    }

    void SkipScreen(string what)
    {
        Log.Warning($"Panels: {what} could not be shown; the screen is skipped");
        metagameUIBlocked = false;
    }
}
