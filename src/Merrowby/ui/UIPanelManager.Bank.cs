/*
 * Runs the bank from opening to closing. Both ways of opening record where the player came from
 * and end in PrepareResourcesAndOpenBankPanel, which loads the panel if needed, fills its rows and
 * then fetches the complete bank in the background. A row's button leads to BuyBankDeal, whose
 * answer either shows a failure note or waits for the thanks pop-up.
 * ResetUIAfterPurchaseOrAfterClosingBankPanel gives the screen back, guided by
 * uiJustBeneathPayButton and panelToOpenAfterClosingBankPanel, so those must be set before the
 * bank opens and stay untouched until then.
 */
using System.Collections;
using System.Globalization;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

// The bank: the small bank of five rows, the complete bank behind it, and the purchase of a deal.
public partial class UIPanelManager
{
    public const float PurchaseFailedNoteSeconds = 2.5f;

    /// <summary>The small bank must be refilled at its next opening (a pack was granted).</summary>
    public bool dealsNeedToBeUpdated;

    // Filled by the shared loader while the bank exists; the lists are the holders' own.
    public List<DealFields>? dealFields, completeDealFields;
    /// <summary>
    /// Just the entries named for the generic sale are switched with the discount; ShowSaleEntry
    /// leaves the others as they are.
    /// </summary>
    public List<LiveOpDecorationObject>? SpecialBankTitles { get; set; }
    public List<LiveOpDecorationObject>? SpecialBankDecorations { get; set; }
    public SceneObject? NormalBankTitle { get; set; }
    public SceneObject? smallBankPanel;
    public Button? showMoreButton;
    public ScrollRect? dealsScroll;
    public TextLabel? purchaseFailedNote;
    public SceneObject? purchaseBlockingPanel;

    /// <summary>The bank was opened from the status bar.</summary>
    public bool uiJustBeneathPayButton = true;
    /// <summary>The panel the bank was opened over, put back when it closes.</summary>
    public RectTransform? panelToOpenAfterClosingBankPanel;
    /// <summary>The bank's own darkening is on.</summary>
    public bool screenIsDarkened;
    /// <summary>
    /// Makes the reset return to task editing instead of the plain café. It is read only when there
    /// is a panel to put back, and cleared there.
    /// </summary>
    public bool fromBuyTaskOption;

    /// <summary>
    /// The first is true from the load request until the wait ends, so IsBankOpen already refuses a
    /// second opening. The second is true from just before the store is asked until it answers or
    /// refuses.
    /// </summary>
    bool bankLoadAwaited, purchaseInProgress;
    Action? hideFailedNote;
    Tween? failedNoteTween;

    bool InCafe => metagame && !statusBar.InLevel;

    /// <summary>The bank is open, or about to open once its panel arrives.</summary>
    public bool IsBankOpen => bankLoadAwaited || IsOpened(bankPanelRectTransform);

    // ---- opening ------------------------------------------------------------------------------

    public void OpenBankPanel(bool fromStatusPanel)
    {
        // The block counts only in the café; inside a level the bank opens whatever this flag
        // says.
        if (InCafe && metagameUIBlocked) return;
        if (IsBankOpen) return;
        TapAcknowledgement();
        // Blocks the café's interface while the bank is up. Outside the metagame the same line
        // clears the flag.
        metagameUIBlocked = metagame;
        if (Alive(uiTasksManager)) uiTasksManager!.canOpenTaskPanelsInShop = false;
        uiJustBeneathPayButton = fromStatusPanel;
        if (InCafe)
        {
            if (Alive(uiTasksManager)) uiTasksManager!.HideTaskThumbnails();
            if (fromStatusPanel && Alive(uiManager)) uiManager!.ShowButtons(false);
        }
        if (!screenIsDarkened) DarkenScreen(null);
        PrepareResourcesAndOpenBankPanel(null);
    }

    /// <summary>Opens the bank in place of an open panel, which comes back on top when the bank closes.</summary>
    public void OpenBankPanelFromOtherPanel(RectTransform otherPanel, bool darkenScreen)
    {
        if (IsBankOpen) return;
        if (SceneObject.Alive(otherPanel)) otherPanel.gameObject.SetActive(false);
        // The panel is hidden and reported closed here; the reset activates it again and reports
        // it opened, so the two places have to match.
        PanelClosed(otherPanel);
        panelToOpenAfterClosingBankPanel = otherPanel;
        if (darkenScreen && !screenIsDarkened)
        {
            // The flag is set even when the layer is already dark. Only the fade is skipped,
            // because DarkenScreen restarts from a clear layer and the screen would flash bright.
            screenIsDarkened = true;
            // Already dark behind the other panel: no fade from clear.
            if (!SceneObject.Alive(darkLayerImage) || !darkLayerImage!.gameObject.activeSelf) DarkenScreen(null);
        }
        PrepareResourcesAndOpenBankPanel(otherPanel);
    }

    public void PrepareResourcesAndOpenBankPanel(RectTransform? fromPanel)
    {
        SetActive(lifesStatus, false);
        SetActive(tips, false);
        SetActive(tokensStatus, false);
        SetActive(settingsStatus, false);
        // Coming from another panel, the bank must not bring the café's buttons back when it
        // closes; the reset reads this flag to decide.
        if (fromPanel != null) uiJustBeneathPayButton = false;
        if (bankPanelRectTransform == null)
        {
            // The routine calls OpenLoadedBank itself once the panel is there, so this path must
            // not go on to it.
            StartRoutine(LoadBankAndOpen());
            return;
        }
        OpenLoadedBank();
    }

    void OpenLoadedBank()
    {
        // Rows are filled before the panel is shown, and only when a pack was granted or some row
        // was never filled. A row hidden for want of a deal can stay unfilled, which causes a
        // refill at each opening.
        if (dealsNeedToBeUpdated || !DealPrizesAreInitialized())
        {
            InitDeals();
            dealsNeedToBeUpdated = false;
        }
        EnableSmallBankPanel();
        StartRoutine(OpenBankPanelAndThenLoadCompleteBankPanel());
    }

    /// <summary>The bank is let go with each level and each continue; it is built again when it is next asked for.</summary>
    IEnumerator LoadBankAndOpen()
    {
        bankLoadAwaited = true;
        var load = SharedCanvasMemoryManager.LoadBankPanel();
        // The wait is bounded, so a load that never finishes still reaches the check below.
        yield return load.WaitUntilDone(SharedCanvasMemoryManager.LoadWaitSeconds);
        bankLoadAwaited = false;
        if (bankPanelRectTransform == null)
        {
            Log.Error("Error: the bank could not be opened; the screen goes back to what it showed");
            // The pills, café buttons and darkening were changed before the load began, so they
            // have to be undone although no bank appeared.
            ResetUIAfterPurchaseOrAfterClosingBankPanel(false);
            yield break;
        }
        OpenLoadedBank();
    }

    public IEnumerator OpenBankPanelAndThenLoadCompleteBankPanel()
    {
        var bank = bankPanelRectTransform;
        if (bank == null) yield break;
        // Last among its siblings, the bank is drawn over them.
        bank.transform.SetAsLastSibling();
        OpenPanelTween(bank, false, true);
        EventsManager.FireOnBankPanelOpened();
        yield return Waits.RealSeconds(statusBar.ButtonsTweenDuration);
        // The bank may have been closed during the wait; the complete bank is then not loaded.
        if (!IsOpened(bank)) yield break;
        var load = SharedCanvasMemoryManager.LoadCompleteBankPanel();
        // The load logs itself when it is late; More offers then stays off.
        yield return load.WaitUntilDone(SharedCanvasMemoryManager.LoadWaitSeconds);
    }

    public void EnableSmallBankPanel()
    {
        SetActive(smallBankPanel, true);
        // Without a bank manager the comparison gives false, so the normal title shows.
        bool sale = BankManager.manager?.StoreDiscountActive() == true;
        SetActive(NormalBankTitle, !sale);
        ShowSaleEntry(SpecialBankTitles, sale);
        ShowSaleEntry(SpecialBankDecorations, sale);
    }

    static void ShowSaleEntry(List<LiveOpDecorationObject>? list, bool sale)
    {
        if (list == null) return;
        foreach (var e in list)
            if (e.liveOpName == ConstantStrings.GenericSalesLiveOpName) SetActive(e.go, sale);
    }

    /// <summary>More offers: the list of every deal, from its top.</summary>
    public void ShowCompleteBankPanel()
    {
        // Until the complete bank has arrived, a tap on More offers changes nothing and the small
        // list stays.
        if (!SceneObject.Alive(completeBankPanel)) return;
        Canvas.ForceUpdateCanvases();
        SetActive(smallBankPanel, false);
        completeBankPanel!.gameObject.SetActive(true);
        // 1 is the top of the list. It is set once the panel is active, and the canvases are
        // updated again so the new position is laid out at once.
        if (dealsScroll != null) dealsScroll.verticalNormalizedPosition = 1f;
        Canvas.ForceUpdateCanvases();
    }

    // ---- rows ---------------------------------------------------------------------------------

    /// <summary>The small bank: the first two packs not bought (the last two shown when none is left), then three coin deals.</summary>
    public void InitDeals()
    {
        var bank = BankManager.manager;
        if (bank == null || dealFields == null) return;
        // Rows 0 and 1 take these packs and the rows after them take coin deals from index 0, so
        // row 4 shows coin deal 2. A row without a deal is hidden.
        var (a, b) = SmallBankPacks();
        for (int i = 0; i < dealFields.Count; i++)
        {
            var row = dealFields[i];
            if (i < 2)
            {
                int pack = i == 0 ? a : b;
                // The range check matters when there are no packs: SmallBankPacks then answers (0,
                // 0), and both rows are hidden.
                if (pack >= 0 && pack < bank.packDeals.Count) { SetActive(row.gameObject, true); InitDeal(row, pack, true); }
                else SetActive(row.gameObject, false);
            }
            else if (i - 2 < bank.coinDeals.Count) { SetActive(row.gameObject, true); InitDeal(row, i - 2, false); }
            else SetActive(row.gameObject, false);
        }
    }

    /// <summary>The two packs the small bank shows. The last pack is kept for the complete bank.</summary>
    public (int first, int second) SmallBankPacks()
    {
        int p = BankManager.manager?.packDeals.Count ?? 0;
        int first = FindFirstNotPurchasedPack(-1);
        // With six packs, the pair is (3, 4) when none is left or the first one left is 3 or
        // higher. Math.Max keeps the indexes from going negative in a short catalogue.
        if (first == -1 || first >= p - 3) return (Math.Max(0, p - 3), Math.Max(0, p - 2));
        int second = FindFirstNotPurchasedPack(first);
        // The second is capped at the last but one. With six packs and first 1, a second of 2
        // gives (1, 2), while 5 or none gives (1, 4).
        return (first, second != -1 && second < p - 2 ? second : p - 2);
    }

    public void InitDealsCompleteBankPanel()
    {
        var bank = BankManager.manager;
        if (bank == null || completeDealFields == null) return;
        int p = bank.packDeals.Count;
        for (int i = 0; i < completeDealFields.Count && i < bank.bankDeals.Count; i++)
        {
            // Rows follow bankDeals, packs first and coin deals after them: with six packs, row 7
            // is coin deal 1.
            if (i < p) InitDeal(completeDealFields[i], i, true);
            else InitDeal(completeDealFields[i], i - p, false);
        }
    }

    public void InitDeal(DealFields row, int nDeal, bool pack)
    {
        var bank = BankManager.manager;
        if (bank == null) return;
        var deal = pack ? bank.GetBankPackDealByIndex(nDeal) : bank.GetBankCoinsDealByIndex(nDeal);
        if (deal == null) return;
        InitDealFields(row, deal);
        if (row.buyButton == null) return;
        // BuyBankDeal counts through packs and coin deals together, so a coin deal is moved up by
        // the number of packs: coin deal 1 after six packs becomes 7.
        int index = pack ? nDeal : nDeal + bank.packDeals.Count;
        // Rows are refilled, so the previous deal's listener has to go first or one tap would ask
        // for both deals. Ui.Acknowledged is applied anew after the clearing.
        row.buyButton.onClick.RemoveAllListeners();
        Ui.Acknowledged(row.buyButton);
        row.buyButton.onClick.AddListener(() => BuyBankDeal(index));
    }

    public void InitDealFields(DealFields row, Deal deal)
    {
        SetActive(row.coins, deal.coins > 0 && !deal.hideContent);
        if (row.textCoins != null) row.textCoins.text = deal.coins.ToString("N0", CultureInfo.InvariantCulture);
        if (row.textPrice != null) row.textPrice.text = deal.price;

        // Bank deals take their discount from the running sale, other deals from their own fixed
        // figure, where 20 becomes "20%".
        if (deal.isBankDeal)
        {
            SetActive(row.discountImage, BankManager.manager?.StoreDiscountActive() == true);
            SalesLiveOp.SetDiscountParam(row.discountParamsManager);
        }
        else if (deal.hardCodedDiscount > 0) row.discountParamsManager?.SetParameter("DISCOUNT", Percent(deal.hardCodedDiscount));

        if (row.thumbnail != null)
        {
            // An empty picture name just hides the thumbnail. A name the catalogue lacks hides it
            // too, but is logged, once for each name.
            bool drawn = deal.thumbnail.Length > 0 && ArtCatalogue.Has(deal.thumbnail);
            if (deal.thumbnail.Length > 0 && !drawn) Log.Once("deal-art:" + deal.thumbnail, LogLevel.Error, $"Error: the deal picture \"{deal.thumbnail}\" is not drawn; the row shows none");
            if (drawn) row.thumbnail.spriteName = deal.thumbnail;
            row.thumbnail.gameObject.SetActive(drawn);
        }

        bool upgrade = deal.offerType == OfferType.CoffeePassUpgrade;
        SetActive(row.coffeePassUpgrade, upgrade);
        if (upgrade && row.coffeePassUpgradeText != null) row.coffeePassUpgradeText.text = "+" + deal.coffeePassUpgrade.ToString(CultureInfo.InvariantCulture);

        bool contents = deal.isPack && !deal.hideContent;
        if (row.packName != null) row.packName.gameObject.SetActive(contents);
        SetActive(row.infoBox, contents);
        // For a deal without shown contents the blocks keep their old state, which is harmless to
        // the row's look because infoBox is switched off.
        if (contents)
        {
            row.packNameTerm?.SetTerm(deal.packName);
            Block(row.bombs, row.nBombs, deal.nBombs, DealFields.CountText);
            Block(row.infBombs, row.minInfBombs, deal.minutesInfiniteBombs, DealFields.MinutesText);
            Block(row.multicolors, row.nMulticolors, deal.nMulticolors, DealFields.CountText);
            Block(row.infMulticolors, row.minInfMulticolors, deal.minutesInfiniteMulticolors, DealFields.MinutesText);
            Block(row.bees, row.nBees, deal.nBees, DealFields.CountText);
            Block(row.infBees, row.minInfBees, deal.minutesInfiniteBees, DealFields.MinutesText);
            Block(row.straws, row.nStraws, deal.nStraws, DealFields.CountText);
            Block(row.hands, row.nHands, deal.nHands, DealFields.CountText);
            Block(row.hammers, row.nHammers, deal.nHammers, DealFields.CountText);
            Block(row.infiniteLife, row.nInfiniteLife, deal.minutesInfiniteLifes, DealFields.LifesText);
            // Comes last, when each block has been switched on or off and has its text.
            BankPanelTemplate.LayOutContents(row);
        }

        SetActive(row.mostPopular, deal.isMostPopular);
        SetActive(row.bestValue, deal.isBestValue);
        SetActive(row.priceShine, deal.isMostPopular || deal.isBestValue);
        // DealPrizesAreInitialized reads this to decide whether the small bank needs filling.
        row.initialized = true;
    }

    static string Percent(long p) => p.ToString(CultureInfo.InvariantCulture) + "%";

    static void Block(SceneObject? block, TextLabel? text, int amount, Func<int, string> format)
    {
        // An amount of zero hides the block and leaves its old text; a positive one is written
        // with the given format.
        SetActive(block, amount > 0);
        if (amount > 0 && text != null) text.text = format(amount);
    }

    public void SetDealFieldsTextColor(DealFields row, Color colour)
    {
        foreach (var t in new[] { row.nBombs, row.minInfBombs, row.nMulticolors, row.minInfMulticolors, row.nBees, row.minInfBees,
                     row.nStraws, row.nHands, row.nHammers, row.nInfiniteLife })
            if (t != null) t.color = colour;
    }

    /// <summary>The lowest pack not bought, other than the one excluded; -1 when none.</summary>
    public int FindFirstNotPurchasedPack(int excludedIndex)
    {
        // The search runs upwards from 0, so an excluded index of -1 excludes nothing. With no
        // packs at all the answer is -1.
        var bought = ProgressManager.manager?.packsPurchased;
        int p = BankManager.manager?.packDeals.Count ?? 0;
        for (int i = 0; i < p; i++)
            if (i != excludedIndex && !Bought(bought, i)) return i;
        return -1;
    }

    public int FindFirstNotPurchasedPack(IReadOnlyCollection<int> excludedIndexes)
    {
        var bought = ProgressManager.manager?.packsPurchased;
        int p = BankManager.manager?.packDeals.Count ?? 0;
        for (int i = 0; i < p; i++)
            if (!excludedIndexes.Contains(i) && !Bought(bought, i)) return i;
        return -1;
    }

    // A save from a smaller catalogue has no entry for the newer packs: those are not bought.
    static bool Bought(List<bool>? bought, int i) => bought != null && i < bought.Count && bought[i];

    public bool DealPrizesAreInitialized()
    {
        // With no rows there is nothing to fill, so this counts as done.
        if (dealFields == null) return true;
        foreach (var row in dealFields) if (!row.initialized) return false;
        return true;
    }

    // ---- buying -------------------------------------------------------------------------------

    public void BuyBankDeal(int nDeal)
    {
        TapAcknowledgement();
        var bank = BankManager.manager;
        // Checked before anything is locked, so a wrong index leaves no blocker on the screen.
        if (bank == null || nDeal < 0 || nDeal >= bank.bankDeals.Count)
        {
            Log.Error($"Error: the bank has no deal {nDeal}; nothing is bought");
            return;
        }
        // One purchase at a time: a second tap while the store answers does nothing.
        if (purchaseInProgress) return;
        // The flag and the blocker are in place before the store is asked, so the answer finds
        // them set whenever it comes.
        purchaseInProgress = true;
        ShowPurchaseBlocker();
        metagameUIBlocked = metagame;
        var deal = bank.bankDeals[nDeal];
        // False means the purchase did not start. The flag and the blocker are taken back here,
        // without a failure note.
        if (!bank.purchaseManager.Buy(deal, outcome => PurchaseAnswered(deal, outcome)))
        {
            purchaseInProgress = false;
            HidePurchaseBlocker();
        }
    }

    void PurchaseAnswered(Deal deal, PurchaseOutcome outcome)
    {
        // Released for every outcome. After a success the blocker still covers the screen until
        // FollowThanks deals with it.
        purchaseInProgress = false;
        if (outcome != PurchaseOutcome.Success)
        {
            HidePurchaseBlocker();
            ShowPurchaseFailedNote();
            return;
        }
        StartRoutine(FollowThanks(deal));
    }

    /// <summary>
    /// The thanks pop-up takes the blocker over; when it does not come (not loaded, failed, or late), the blocker goes
    /// and the screen is given back here, so no tap is ever swallowed for good.
    /// </summary>
    IEnumerator FollowThanks(Deal deal)
    {
        double start = RealTime.Seconds;
        while (true)
        {
            if (IsOpened(thanksForPurchasePopup))
            {
                PlaceBlockerUnder(thanksForPurchasePopup!);
                yield break;
            }
            // Waiting makes sense only while the pop-up is missing and its load is known. One that
            // exists but is not open ends the wait at once.
            bool waiting = thanksForPurchasePopup == null && SharedCanvasMemoryManager.IsLoadedOrLoading(SharedCanvasMemoryManager.ThanksForPurchaseAddress);
            if (!waiting) break;
            if (RealTime.Seconds - start >= SharedCanvasMemoryManager.LoadWaitSeconds)
            {
                Log.Warning($"Bank: the thanks for \"{BankManager.DealId(deal)}\" did not show within {SharedCanvasMemoryManager.LoadWaitSeconds} s; going on without it");
                break;
            }
            yield return null;
        }
        Log.Info($"Bank: \"{BankManager.DealId(deal)}\" granted without its thanks pop-up");
        HidePurchaseBlocker();
        // For a special event offer the reset leaves the status panel where it is instead of
        // sliding it away.
        ResetUIAfterPurchaseOrAfterClosingBankPanel(deal.specialEventOffer);
    }

    void ShowPurchaseBlocker()
    {
        if (!SceneObject.Alive(purchaseBlockingPanel)) return;
        purchaseBlockingPanel!.transform.SetAsLastSibling();
        purchaseBlockingPanel.SetActive(true);
    }

    public void HidePurchaseBlocker() => SetActive(purchaseBlockingPanel, false);

    // The pop-up must stay above the blocker that covers the rest.
    void PlaceBlockerUnder(RectTransform popup)
    {
        if (!SceneObject.Alive(purchaseBlockingPanel) || !purchaseBlockingPanel!.activeSelf) return;
        var t = purchaseBlockingPanel.transform;
        // Sibling order decides what lies on top only under a common parent. Moving the blocker
        // last and then the pop-up last leaves the blocker directly beneath it.
        if (t.parent != null && t.parent == popup.transform.parent)
        {
            t.SetAsLastSibling();
            popup.transform.SetAsLastSibling();
        }
    }

    void ShowPurchaseFailedNote()
    {
        if (purchaseFailedNote == null || !purchaseFailedNote.IsAlive) return;
        // The label's parent is switched, so whatever surrounds the text appears and goes with it.
        var note = purchaseFailedNote.transform.parent?.gameObject;
        if (note == null) return;
        note.transform.SetAsLastSibling();
        note.SetActive(true);
        // A second failure while the note is up restarts the full 2.5 seconds; the old timer would
        // otherwise hide it early.
        failedNoteTween?.Kill();
        failedNoteTween = TweenManagerGame.ExecuteAfterUI(hideFailedNote ??= HideFailedNote, PurchaseFailedNoteSeconds);
    }

    void HideFailedNote()
    {
        failedNoteTween = null;
        if (purchaseFailedNote != null && purchaseFailedNote.IsAlive) purchaseFailedNote.transform.parent?.gameObject.SetActive(false);
    }

    // ---- closing ------------------------------------------------------------------------------

    public void CloseBankPanel(bool fromButton)
    {
        var bank = bankPanelRectTransform;
        if (bank == null) return;
        // Only a close from the button gives the screen back here; any other caller has to see to
        // the reset itself.
        if (fromButton)
        {
            TapAcknowledgement(closing: true);
            // Runs before the closing tween, so the bank can still be among the opened panels, and
            // PanelUnderBank has to skip it.
            ResetUIAfterPurchaseOrAfterClosingBankPanel(false);
            if (ProgressManager.manager != null) ProgressManager.manager.liveOpFlowInCourse = false;
        }
        SharedCanvasMemoryManager.UnloadCompleteBankPanel();
        if (purchaseFailedNote != null && purchaseFailedNote.IsAlive) HideFailedNote();
        ClosePanelTween(bank, false, true, false);
        screenIsDarkened = false;
        EventsManager.FireOnBankPanelClosed();
    }

    public void ResetUIAfterPurchaseOrAfterClosingBankPanel(bool isSpecialEvent)
    {
        SetActive(lifesStatus, true);
        ArrangeStatusPills();
        // The café's buttons and task signs return only when the bank was opened from the status
        // bar.
        if (InCafe && uiJustBeneathPayButton)
        {
            if (Alive(uiManager)) { uiManager!.ShowButtons(true); uiManager.ShowTaskSigns(); }
            if (Alive(uiTasksManager)) uiTasksManager!.canOpenTaskPanelsInShop = true;
            metagameUIBlocked = false;
        }
        var other = panelToOpenAfterClosingBankPanel;
        if (other != null)
        {
            // Cleared before the panel is shown, so a later reset does not bring it back a second
            // time.
            panelToOpenAfterClosingBankPanel = null;
            if (SceneObject.Alive(other))
            {
                other.gameObject.SetActive(true);
                // Reported as opened only if it is not already, which keeps it from being entered
                // twice.
                if (!IsOpened(other)) PanelOpened(other);
            }
            if (InCafe && fromBuyTaskOption)
            {
                fromBuyTaskOption = false;
                movementBlocked = false;
                editingTask = true;
                // The design strip is back: the HUD stays out of its way.
                if (Alive(uiManager)) { uiManager!.HideButtons(true); uiManager.HideTaskSigns(); }
                if (Alive(uiTasksManager)) uiTasksManager!.canOpenTaskPanelsInShop = false;
                metagameUIBlocked = true;
            }
        }
        else
        {
            if (!uiJustBeneathPayButton && !isSpecialEvent) HideStatusPanelTween();
            // A panel still open under the bank (the level's out-of-moves panel) keeps the screen dark.
            var under = PanelUnderBank();
            // With a panel beneath, only that panel gets its colours and taps back and the dark
            // layer stays; with none, the layer itself fades out.
            if (under == null) LightenScreen(null);
            else LightenPanel(under);
        }
        // Brings back the small list if More offers had hidden it, with titles that match the
        // current sale.
        if (SceneObject.Alive(smallBankPanel)) EnableSmallBankPanel();
        // Back to the default only now, because the steps above still read it.
        uiJustBeneathPayButton = true;
    }

    RectTransform? PanelUnderBank()
    {
        // Searches from the end of the list, so the panel nearest the end wins; null means that no
        // panel but the bank is listed.
        for (int i = panels.openedPanels.Count - 1; i >= 0; i--)
            if (panels.openedPanels[i] != bankPanelRectTransform) return panels.openedPanels[i];
        return null;
    }

    /// <summary>Lets go of the purchase blocker and the thanks pop-up.</summary>
    public void UnloadPurchaseResources() => SharedCanvasMemoryManager.UnloadPurchaseResources();

    static bool Alive(Component? c) => c != null && c.IsAlive;

}
