/*
 * Builds and refreshes the season pass's panel and the two cards that open over it.
 * LoadAdHocResources starts loading the cards, and PanelLoaded adds the pass's widgets and its
 * reward boxes to the common panel. RefreshPanel then draws the model onto them, reached from
 * PreparePanelBeforeOpening on an opening and from UpdatePanel after a grant or claim. The boxes,
 * rewards and claimed lists share one index, the level. ForgetWidgets drops the references and the
 * remembered texts, so that a later load builds afresh.
 */
using System.Globalization;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Ui;

// The pass's panel: its boxes are built once when the panel loads, and every opening, grant or claim refreshes
// them from the model. The buy and information cards open over it.
public partial class CoffeePassLiveOp
{
    /// <summary>
    /// Null until BuildPassPanel has run and again after ForgetWidgets; PanelLoaded reads a value
    /// here as "already built".
    /// </summary>
    public CoffeePassPanelWidgets? widgets;
    /// <summary>
    /// The index is the level. The list can be shorter than rewards when a box fails to build, so
    /// code that walks or indexes the boxes goes by this list's own count.
    /// </summary>
    public readonly List<CoffeePassRewardBoxAccessor> rewardBoxes = new();
    public CoffeePassCardAccessor? buyCoffeePassPanelAccessor, informationPanelAccessor;
    /// <summary>Whether the next refresh scrolls to the current level; only openings do.</summary>
    public bool changeScrollPosition = true;

    /// <summary>
    /// Kept so that a repeated LoadAdHocResources does not start a second load while the first is
    /// still running.
    /// </summary>
    ContentHandle<SceneObject>? buyHandle, infoHandle;

    public override void LoadAdHocResources()
    {
        base.LoadAdHocResources();
        CoffeePassPanelTemplate.Register();
        // Both cards are placed under the heads-up display. Without it no load starts and the
        // handles stay as they were, so a later call can try again.
        var hud = UIPanelManager.manager?.uiManager;
        if (hud == null || !hud.IsAlive) return;
        // Loads only when no card is alive and no load is pending. A finished handle without a
        // living card means that the build failed or the card has gone, so another load is
        // allowed.
        if (!Alive(buyCoffeePassPanelAccessor) && (buyHandle == null || buyHandle.IsDone))
            buyHandle = Templates.InstantiateAsync(Address(liveOpInfo.buyCoffeePassPanelLocation, CoffeePassPanelTemplate.BuyAddress), hud.transform, BuyCoffeePassPanelLoaded);
        if (!Alive(informationPanelAccessor) && (infoHandle == null || infoHandle.IsDone))
            infoHandle = Templates.InstantiateAsync(Address(liveOpInfo.coffeePassInformationPanelLocation, CoffeePassPanelTemplate.InfoAddress), hud.transform, CoffeePassInformationPanelLoaded);
    }

    /// <summary>
    /// The address authored for the event wins; an empty one falls back to the built-in template.
    /// </summary>
    static string Address(string authored, string fallback) => authored.Length > 0 ? authored : fallback;
    static bool Alive(Component? c) => c != null && c.IsAlive;

    /// <summary>
    /// Wires the buy card once it has loaded. When CardOf refuses it, the accessor is not set, so
    /// the next LoadAdHocResources may load the card again.
    /// </summary>
    public virtual void BuyCoffeePassPanelLoaded(ContentHandle<SceneObject> handle)
    {
        var h = CardOf(handle, "buy card");
        if (h == null) return;
        buyCoffeePassPanelAccessor = h;
        h.closeButton?.onClick.AddListener(CloseBuyCoffeePassPanel);
        h.actionButton?.onClick.AddListener(BuyCoffeePass);
        h.infoButton?.onClick.AddListener(OpenInformationPanel);
        // Written once, when the card is built; without a pass deal the price is empty.
        if (h.price != null) h.price.text = coffeePassDeal?.price ?? "";
    }

    public virtual void CoffeePassInformationPanelLoaded(ContentHandle<SceneObject> handle)
    {
        var h = CardOf(handle, "information card");
        if (h == null) return;
        informationPanelAccessor = h;
        h.closeButton?.onClick.AddListener(CloseCoffeePassInformationPanel);
    }

    /// <summary>
    /// Accepts a loaded object only if it carries a card accessor with a panel, and returns that
    /// accessor with the card hidden. Otherwise it logs the failure and gives null, which both
    /// callers treat as "no card".
    /// </summary>
    CoffeePassCardAccessor? CardOf(ContentHandle<SceneObject> handle, string what)
    {
        var o = handle.Result;
        var h = o?.GetComponent<CoffeePassCardAccessor>();
        if (o == null || h == null || h.panel == null)
        {
            Log.Error($"Live events: the {what} of {liveOpInfo.liveOpName} (\"{handle.Address}\") could not be built");
            return null;
        }
        // The holder stays up so its card can show; the card and its layer wait for their opening.
        o.SetActive(true);
        h.panel.gameObject.SetActive(false);
        if (h.darklayer != null) h.darklayer.gameObject.SetActive(false);
        return h;
    }

    public void OpenBuyCoffeePassPanel() => OpenCard(buyCoffeePassPanelAccessor, CloseBuyCoffeePassPanel);
    public void CloseBuyCoffeePassPanel() => CloseCard(buyCoffeePassPanelAccessor);
    public void OpenInformationPanel() => OpenCard(informationPanelAccessor, CloseCoffeePassInformationPanel);
    public void CloseCoffeePassInformationPanel() => CloseCard(informationPanelAccessor);

    /// <summary>
    /// Does nothing without a living card or when the card is already open, so a second tap does
    /// not open it twice. The card's own close method is registered with the panel manager, and
    /// CloseCard withdraws it again.
    /// </summary>
    void OpenCard(CoffeePassCardAccessor? h, Action close)
    {
        var ui = UIPanelManager.manager;
        if (ui == null || !Alive(h) || h!.panel == null || ui.IsOpened(h.panel)) return;
        if (h.darklayer != null) h.darklayer.gameObject.SetActive(true);
        ui.OpenPanelTween(h.panel, false, true);
        ui.RegisterClose(h.panel, close);
    }

    void CloseCard(CoffeePassCardAccessor? h)
    {
        var ui = UIPanelManager.manager;
        if (ui == null || !Alive(h) || h!.panel == null) return;
        // Withdrawn before the open test, so the registration goes and the dark layer is hidden
        // even when the card was not open.
        ui.ForgetClose(h.panel);
        if (ui.IsOpened(h.panel)) ui.ClosePanelTween(h.panel, false, true, false);
        if (h.darklayer != null) h.darklayer.gameObject.SetActive(false);
    }

    /// <summary>The buy card's Buy: through the store, which grants the pass through its deal.</summary>
    public void BuyCoffeePass()
    {
        // The card closes first, whatever becomes of the purchase.
        CloseBuyCoffeePassPanel();
        var deal = coffeePassDeal;
        var pm = BankManager.manager?.purchaseManager;
        if (deal == null || pm == null)
        {
            Log.Error($"Error: season pass {liveOpInfo.liveOpName} has {(deal == null ? "no pass deal" : "no bank")}; nothing is bought");
            return;
        }
        // Stops an owner from paying again, since ReceiveCoffeePass would change nothing for the
        // second payment.
        if (CoffeePassPurchased) { Log.Warning($"Season pass {liveOpInfo.liveOpName}: already owned; not bought again"); return; }
        pm.Buy(deal, null);
    }

    public override void PanelLoaded(ContentHandle<SceneObject> handle)
    {
        // Has to run first, because panelAccessor is read straight after it.
        base.PanelLoaded(handle);
        var h = panelAccessor;
        // The widgets test keeps a second load from adding the listeners and boxes again.
        if (h?.panel == null || widgets != null) return;
        BuildPassPanel(h);
    }

    /// <summary>The pass's widgets and one box per level; the common card's description makes way for the row.</summary>
    public void BuildPassPanel(LiveOpPanelAccessor h)
    {
        CoffeePassPanelTemplate.Register();
        var w = CoffeePassPanelTemplate.BuildOn(h.panel!);
        widgets = w;
        if (h.description != null) h.description.gameObject.SetActive(false);
        if (h.beneathTitle != null) h.beneathTitle.gameObject.SetActive(false);
        if (SceneObject.Alive(h.timeLeft)) h.timeLeft!.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-40, -285);
        w.buyCoffeePassButton?.onClick.AddListener(OpenBuyCoffeePassPanel);
        w.buyCoffeePassButton2?.onClick.AddListener(OpenBuyCoffeePassPanel);
        w.claimFinalPrize?.onClick.AddListener(() => ClaimFinalPrize());
        w.infoButton?.onClick.AddListener(OpenInformationPanel);

        // Emptied first, so that the first box added sits at index 0 and each index matches its
        // level.
        rewardBoxes.Clear();
        string address = Address(liveOpInfo.coffeePassRewardBoxLocation, CoffeePassPanelTemplate.RewardBoxAddress);
        for (int n = 0; n < rewards.Count; n++)
        {
            // Built at once, one after another: no wait to bound.
            var box = Templates.Instantiate(address, w.rewardContainer!.transform).Result?.GetComponent<CoffeePassRewardBoxAccessor>();
            // The row may not have gaps: skipping one box would shift the later ones against
            // rewards and the claimed lists. Stopping keeps the boxes already built on their right
            // levels.
            if (box == null)
            {
                Log.Error($"Live events: the reward box \"{address}\" of {liveOpInfo.liveOpName} could not be built; the row stops at level {n}");
                break;
            }
            box.gameObject.SetActive(true);
            rewardBoxes.Add(box);
            // A copy for this turn of the loop. The click handlers would otherwise share n, which
            // ends at rewards.Count, and their claims would be refused as out of range.
            int level = n;
            var r = rewards[n];
            // Level 0 shows the pass badge in place of a premium prize and a level number, and
            // gets no premium button listener.
            bool first = n == 0;
            Show(box.paidDealFields, !first);
            Show(box.passBadge, first);
            Show(box.firstLevelMark, first);
            Show(box.levelText, !first);
            if (!first)
            {
                FillCell(box.paidIcons, box.paidTexts, r.paidReward);
                box.paidCollectButton?.onClick.AddListener(() => ClaimPaidReward(level));
                if (box.levelText != null) box.levelText.text = n.ToString(CultureInfo.InvariantCulture);
            }
            FillCell(box.standardIcons, box.standardTexts, r.standardReward);
            box.standardCollectButton?.onClick.AddListener(() => ClaimStandardReward(level));
        }
        CoffeePassPanelTemplate.LayOut(w, rewardBoxes);
    }

    /// <summary>A cell shows the first two things its deal gives.</summary>
    static void FillCell(Image?[] icons, TextLabel?[] texts, Deal? deal)
    {
        // The next free row. Row ignores what no longer fits, so the order of the tests below
        // decides what is seen: a deal with coins, bombs and bees shows coins and bombs in a cell
        // of two rows.
        int row = 0;
        void Row(string icon, string text)
        {
            if (row >= icons.Length) return;
            if (icons[row] is { } i) { i.spriteName = icon; i.gameObject.SetActive(true); }
            if (texts[row] is { } t) { t.text = text; t.gameObject.SetActive(true); }
            row++;
        }
        if (deal != null)
        {
            // An upgrade fills two rows by itself, the number and the word for moves, so a cell of
            // two rows shows nothing else of that deal.
            if (deal.offerType == OfferType.CoffeePassUpgrade)
            {
                Row(LiveOpArtDrawings.Cup, "+" + Num(deal.coffeePassUpgrade));
                Row(PanelArt.Plus, Localization.Translate("Metagame/Moves") ?? "moves");
            }
            if (deal.coins > 0) Row(PanelArt.Coin, deal.coins.ToString("N0", CultureInfo.InvariantCulture));
            if (deal.nBombs > 0) Row(BankArt.Bomb, DealFields.CountText(deal.nBombs));
            if (deal.nBees > 0) Row(BankArt.Bee, DealFields.CountText(deal.nBees));
            if (deal.nMulticolors > 0) Row(BankArt.Multicolor, DealFields.CountText(deal.nMulticolors));
            if (deal.nStraws > 0) Row(BankArt.Straw, DealFields.CountText(deal.nStraws));
            if (deal.nHands > 0) Row(BankArt.Hand, DealFields.CountText(deal.nHands));
            if (deal.nHammers > 0) Row(BankArt.Hammer, DealFields.CountText(deal.nHammers));
            if (deal.minutesInfiniteLifes > 0) Row(PanelArt.Heart, DealFields.LifesText(deal.minutesInfiniteLifes));
            if (deal.minutesInfiniteBombs > 0) Row(BankArt.Bomb, DealFields.MinutesText(deal.minutesInfiniteBombs));
            if (deal.minutesInfiniteBees > 0) Row(BankArt.Bee, DealFields.MinutesText(deal.minutesInfiniteBees));
            if (deal.minutesInfiniteMulticolors > 0) Row(BankArt.Multicolor, DealFields.MinutesText(deal.minutesInfiniteMulticolors));
        }
        // Hides the rows left over, which is all of them for a null deal. The texts are indexed by
        // the icons' length, so both arrays need the same size.
        for (int i = row; i < icons.Length; i++)
        {
            Show(icons[i], false);
            Show(texts[i], false);
        }
    }

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// An opening leaves changeScrollPosition as it is, normally true, so the row scrolls to the
    /// current level.
    /// </summary>
    public override void PreparePanelBeforeOpening()
    {
        base.PreparePanelBeforeOpening();
        RefreshPanel();
    }

    /// <summary>A refresh after a grant or claim keeps the row where the player left it.</summary>
    public void UpdatePanel()
    {
        // Holds for this one refresh; RefreshPanel sets it back to true at its end.
        changeScrollPosition = false;
        RefreshPanel();
    }

    // Texts are written only when what they show changes, so an opening costs next to nothing.
    int shownLevel = -1, shownTokens = -1, shownNeed = -1;

    /// <summary>
    /// Draws the whole panel from the model and changes nothing in the model, so it can be called
    /// after any change. It returns at once while no widgets are built.
    /// </summary>
    void RefreshPanel()
    {
        var w = widgets;
        if (w == null) return;
        int n = rewards.Count;
        bool owned = CoffeePassPurchased, top = AtTopLevel;
        Show(w.buyCoffeePassButton, !owned);
        Show(w.buyCoffeePassButton2, !owned);

        // Each level is an equal share of the full width and the current level counts as filled:
        // with 10 rewards, level 4 fills 5 shares, half the bar.
        if (w.wholeProgressBar != null && n > 0)
            SetWidth(w.wholeProgressBar, w.originalWholeProgressBarSize / n * (CurrentLevel + 1));
        Show(w.lastLevelFullProgressBar, top);

        int need = TokensNeededForNextLevel;
        Show(w.tokenProgress, !top);
        if (!top)
        {
            if (w.tokenProgress != null && (AvailableTokens != shownTokens || need != shownNeed))
                w.tokenProgress.text = Num(AvailableTokens) + "/" + Num(need);
            shownTokens = AvailableTokens;
            shownNeed = need;
            // An authored need of 0 would divide by nothing: the bar then shows full.
            float part = need > 0 ? Math.Clamp(AvailableTokens / (float)need, 0f, 1f) : 1f;
            // With 30 tokens of 40 the bar is three quarters wide; the clamp keeps it at full
            // width when the tokens exceed the need.
            if (w.nextLevelBar != null) SetWidth(w.nextLevelBar, w.originalNextLevelBarSize * part);
        }
        else
        {
            // The remembered pair is cleared, so the token text is written anew should the pass
            // later be below the top level.
            shownTokens = shownNeed = -1;
            if (w.nextLevelBar != null) SetWidth(w.nextLevelBar, w.originalNextLevelBarSize);
        }
        // Shows the level being worked towards, held at the last index: with 10 rewards, level 4
        // shows 5 and level 9 shows 9. Without rewards the inner Math.Max makes it 0 rather than
        // -1.
        int levelShown = Math.Min(CurrentLevel + 1, Math.Max(0, n - 1));
        if (w.currentLevel != null && levelShown != shownLevel) w.currentLevel.text = Num(levelShown);
        shownLevel = levelShown;

        // The buttons follow level, ownership and marks but do not ask IsAvailable; the claim
        // methods check that when a button is pressed.
        for (int i = 0; i < rewardBoxes.Count; i++)
        {
            var b = rewardBoxes[i];
            Show(b.lockImage, !owned);
            Show(b.paidCollectButton, i >= 1 && CurrentLevel >= i && owned && !paidRewardsClaimed[i]);
            Show(b.paidCollected, paidRewardsClaimed[i]);
            Show(b.standardCollectButton, CurrentLevel >= i && !standardRewardsClaimed[i]);
            Show(b.standardCollected, standardRewardsClaimed[i]);
        }

        bool offered = FinalPrizeOffered();
        Show(w.claimFinalPrize, offered);
        if (w.claimFinalPrize != null)
        {
            bool tips = ProgressManager.manager?.tipsOn == true;
            // With the tip jar off the button stays visible but grey and cannot be pressed, in
            // step with CanClaimFinalPrize.
            w.claimFinalPrize.interactable = tips;
            if (w.claimFinalPrizeImage != null) w.claimFinalPrizeImage.color = tips ? PanelArt.Green : new Color(0.6f, 0.6f, 0.6f);
        }
        Show(w.finalPrizeDescription, !owned);
        Show(w.finalPrizeClaimed, FinalPrizeClaimed);

        // The position runs from 0 at the start to 1 at the end: level 4 of 10 gives 0.4. The top
        // level is set to 1 outright, because 9 of 10 would stop at 0.9, short of the end.
        if (changeScrollPosition && w.scroll != null && n > 0)
            w.scroll.horizontalNormalizedPosition = top ? 1f : (1f / n) * CurrentLevel;
        changeScrollPosition = true;
    }

    /// <summary>
    /// Changes the width alone and keeps the height; an equal width is not written again.
    /// </summary>
    static void SetWidth(RectTransform rt, float width)
    {
        var s = rt.sizeDelta;
        if (s.X != width) rt.sizeDelta = new Vector2(width, s.Y);
    }

    /// <summary>
    /// Ignores a missing or destroyed widget, so callers can pass optional ones untested, and
    /// touches the active state only when it differs.
    /// </summary>
    static void Show(Component? c, bool on)
    {
        if (c != null && c.IsAlive && c.gameObject.activeSelf != on) c.gameObject.SetActive(on);
    }

    /// <summary>
    /// The same rule for a bare scene object instead of a component.
    /// </summary>
    static void Show(SceneObject? o, bool on)
    {
        if (SceneObject.Alive(o) && o!.activeSelf != on) o.SetActive(on);
    }

    /// <summary>
    /// Gives the part of the box to animate after a claim, or null when that level has no living
    /// box, as when the row stopped early.
    /// </summary>
    RectTransform? BoxCell(int n, bool paid)
    {
        if (n < 0 || n >= rewardBoxes.Count) return null;
        var b = rewardBoxes[n];
        return b.IsAlive ? paid ? b.paidDealFields : b.standardDealFields : null;
    }

    protected override void ForgetWidgets()
    {
        base.ForgetWidgets();
        widgets = null;
        rewardBoxes.Clear();
        buyCoffeePassPanelAccessor = informationPanelAccessor = null;
        buyHandle = infoHandle = null;
        // Set to -1 so that the first refresh of a newly built panel writes its texts, even if the
        // level and tokens are the same as before.
        shownLevel = shownTokens = shownNeed = -1;
        changeScrollPosition = true;
    }
}
