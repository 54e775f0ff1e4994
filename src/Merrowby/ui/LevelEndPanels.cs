using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

/// <summary>
/// The level's end panels on one canvas: the out-of-moves panel with its continue offer, the confirmation
/// before giving up, and the result screen of a won level. They show what the level controller decided and
/// call it back from their buttons; no value is read back from them.
/// </summary>
public class LevelEndPanels : Component
{
    public const int CanvasOrder = 60;
    private const float ArrowX = 300f;
    // The won level's row: the coins, moved left when the decoration tokens sit at their right.
    private const float RewardsY = -120f, CoinX = -80f, CoinsTextX = 85f, PetalsShift = 130f, PetalsX = 190f;

    private LevelManager level = null!;
    private Image dark = null!;
    internal RectTransform noMoreMovesRectTransform = null!;
    internal Button continueButton = null!, closeNoMoreMovesButton = null!;
    internal AdVideoButton adMovesButton = null!;
    private TextLabel goalsLine = null!, movesText = null!, priceText = null!, boosterText = null!, adText = null!, notEnough = null!;
    internal RectTransform freeContinueRectTransform = null!;
    private RectTransform freeContinueArrow = null!;
    internal RectTransform areYouSure = null!;
    private TextLabel areYouSureBody = null!;
    internal TextLabel areYouSureCost = null!;
    internal RectTransform MenuComplete = null!;
    internal TextLabel numCoinsInCompletePanel = null!;
    internal RectTransform coinInMenuComplete = null!, finalToken = null!, haloBehindToken = null!;
    private TextLabel tapText = null!;
    private TextLabel skipText = null!;
    private RectTransform root = null!;

    // Where the token and the coins fly: the status bar's corner of the screen.
    private static readonly Vector2 tokenHome = new(860, 480), coinHome = new(620, 480);

    private static readonly Color panelColour = new(0.98f, 0.92f, 0.82f);
    private static readonly Color ink = new(0.35f, 0.2f, 0.14f);
    private static readonly Color green = new(0.35f, 0.72f, 0.4f);
    private static readonly Color red = new(0.86f, 0.36f, 0.32f);
    private static readonly Color coin = new(1f, 0.8f, 0.25f);

    public static LevelEndPanels Create(LevelManager lm)
    {
        var go = new SceneObject("LevelEndPanels");
        Ui.Canvas(go, CanvasOrder);
        var p = go.AddComponent<LevelEndPanels>();
        p.level = lm;
        p.Build(go.GetComponent<RectTransform>()!);
        return p;
    }

    private void Build(RectTransform root)
    {
        this.root = root;
        root.anchorMin = Vector2.Zero;
        root.anchorMax = Vector2.One;
        root.sizeDelta = Vector2.Zero;

        dark = Ui.Image("Dark", root.transform, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.7f));
        dark.rectTransform.StretchToParent();
        dark.gameObject.SetActive(false);

        // Out of moves.
        var panel = Ui.Image("NoMoreMoves", root.transform, new Vector2(0, 0), new Vector2(860, 800), panelColour, "rounded");
        noMoreMovesRectTransform = panel.rectTransform;
        Ui.Label("Title", panel.transform, new Vector2(-90, 330), new Vector2(560, 90), "Core/NoMoreMoves/Title", 64, ink).FitOnOneLine();
        goalsLine = Ui.Label("Goals", panel.transform, new Vector2(0, 220), new Vector2(760, 70), "", 40, ink, translate: false);
        goalsLine.FitOnOneLine();
        movesText = Ui.Label("Moves", panel.transform, new Vector2(-120, 100), new Vector2(300, 110), "", 84, green, translate: false);
        boosterText = Ui.Label("Booster", panel.transform, new Vector2(150, 100), new Vector2(240, 110), "", 60, ink, translate: false);
        adText = Ui.Label("AdMoves", panel.transform, new Vector2(0, 0), new Vector2(760, 60), "", 34, ink, translate: false);
        adText.FitOnOneLine();
        // The video's moves, offered beside the coins continue on a first loss.
        adMovesButton = AdVideoButton.Build("AdMovesButton", panel.transform, new Vector2(0, 0), new Vector2(280, 80), AdType.MovesAdEndLevel, AdVideoButton.NoIcon, "+5");
        Ui.Acknowledged(adMovesButton.myButton!);
        adMovesButton.myButton!.onClick.AddListener(adMovesButton.ShowRewardedVideo);
        adMovesButton.gameObject.SetActive(false);
        continueButton = Ui.Button("ContinueButton", panel.transform, new Vector2(0, -110), new Vector2(440, 130), green, "Core/NoMoreMoves/Continue");
        // The text keeps clear of the coin at the button's left.
        var continueLabel = continueButton.GetComponentInChildren<TextLabel>()!.rectTransform;
        continueLabel.anchoredPosition = new Vector2(40, 0);
        continueLabel.sizeDelta = new Vector2(320, 110);
        Ui.Image("CoinIcon", continueButton.transform, new Vector2(-170, 0), new Vector2(60, 60), coin, "circle").raycastTarget = false;
        priceText = Ui.Label("Price", panel.transform, new Vector2(0, -205), new Vector2(400, 52), "", 40, ink, translate: false);
        continueButton.onClick.AddListener(() => level.ContinuePlaying(false));
        closeNoMoreMovesButton = Ui.Button("CloseButton", panel.transform, new Vector2(320, 330), new Vector2(170, 90), red, "Common/Close", closing: true);
        closeNoMoreMovesButton.onClick.AddListener(() => level.CloseNoMoreMovesPanel());
        notEnough = Ui.Label("NotEnoughCoins", panel.transform, new Vector2(0, -258), new Vector2(760, 44), "Core/NoMoreMoves/NotEnoughCoins", 36, red);
        notEnough.FitOnOneLine();
        freeContinueRectTransform = Ui.Image("FreeContinue", panel.transform, new Vector2(0, -338), new Vector2(700, 80), green, "rounded").rectTransform;
        var hint = Ui.Label("Text", freeContinueRectTransform.transform, new Vector2(-40, 0), new Vector2(580, 70), "Core/NoMoreMoves/FreeHint", 36, Color.white);
        hint.raycastTarget = false;
        hint.FitOnOneLine();
        freeContinueArrow = Ui.Image("Arrow", freeContinueRectTransform.transform, new Vector2(ArrowX, 0), new Vector2(50, 50), Color.white, "star").rectTransform;
        freeContinueRectTransform.gameObject.SetActive(false);
        panel.gameObject.SetActive(false);

        // Are you sure?
        var sure = Ui.Image("AreYouSure", root.transform, new Vector2(0, 0), new Vector2(780, 520), panelColour, "rounded");
        areYouSure = sure.rectTransform;
        Ui.Label("Title", sure.transform, new Vector2(0, 180), new Vector2(700, 90), "Core/AreYouSure/Title", 60, ink).FitOnOneLine();
        areYouSureBody = Ui.Label("Body", sure.transform, new Vector2(0, 70), new Vector2(700, 120), "Core/AreYouSure/Body", 38, ink);
        // The streak's question repeats what continuing would cost.
        areYouSureCost = Ui.Label("Cost", sure.transform, new Vector2(0, -50), new Vector2(700, 70), "", 40, green, translate: false);
        areYouSureCost.FitOnOneLine();
        var giveUp = Ui.Button("GiveUp", sure.transform, new Vector2(-180, -170), new Vector2(330, 110), red, "Core/AreYouSure/GiveUp");
        giveUp.onClick.AddListener(() => { if (GUIEvents.Live is { } gui) gui.ImSure(); else level.GiveUpLevel(); });
        var keep = Ui.Button("Keep", sure.transform, new Vector2(180, -170), new Vector2(330, 110), green, "Core/AreYouSure/Keep");
        keep.onClick.AddListener(NotSure);
        sure.gameObject.SetActive(false);

        // The won level.
        var done = Ui.Image("MenuComplete", root.transform, new Vector2(0, 0), new Vector2(860, 680), panelColour, "rounded");
        MenuComplete = done.rectTransform;
        Ui.Label("Title", done.transform, new Vector2(0, 250), new Vector2(760, 100), "Core/Win/Title", 70, ink).FitOnOneLine();
        haloBehindToken = Ui.Image("Halo", done.transform, new Vector2(0, 70), new Vector2(260, 260), new Color(1f, 0.95f, 0.6f, 0.8f), "glow").rectTransform;
        // The token sits in its halo, so the two read as one badge.
        finalToken = Ui.Image("Token", haloBehindToken.transform, Vector2.Zero, new Vector2(150, 150), new Color(0.55f, 0.8f, 0.95f), "star").rectTransform;
        coinInMenuComplete = Ui.Image("Coin", done.transform, new Vector2(CoinX, RewardsY), new Vector2(80, 80), coin, "circle").rectTransform;
        numCoinsInCompletePanel = Ui.Label("Coins", done.transform, new Vector2(CoinsTextX, RewardsY), new Vector2(230, 90), "", 64, ink, translate: false);
        numCoinsInCompletePanel.FitOnOneLine();
        tapText = Ui.Label("Tap", done.transform, new Vector2(0, -260), new Vector2(760, 60), "Core/Win/TapToContinue", 40, ink);
        tapText.FitOnOneLine();
        // A press anywhere goes to the level, which takes it as the tap to continue.
        foreach (var g in done.GetComponentsInChildren<Graphic>()) g.raycastTarget = false;
        done.gameObject.SetActive(false);

        skipText = Ui.Label("SkipParty", root.transform, new Vector2(0, -470), new Vector2(900, 70), "Core/Win/SkipParty", 44, Color.white);
        skipText.FitOnOneLine();
        skipText.raycastTarget = false;
        skipText.gameObject.SetActive(false);

        SpineAnimManager.Instance.PlaceZizaFigures(noMoreMovesRectTransform.transform, MenuComplete.transform);
    }

    public void ShowSkipText(bool show)
    {
        skipText.gameObject.SetActive(show);
        if (!show) return;
        skipText.color = skipText.color.WithAlpha(0f);
        skipText.DOFade(1f, 0.25f).SetUpdate(true);
    }

    /// <summary>The token, then the coins a tenth of a second apart, fly to the status bar's counters; the coins
    /// counter takes each coin's share as it lands (the level paid them on entering the result).</summary>
    public void FlyHome(int[] coins, Action tokenArrived)
    {
        var ui = UIPanelManager.manager;
        var tokenTo = ui != null ? ui.TokensFlyTarget() : root.transform.TransformPoint(new Vector3(tokenHome, 0));
        var coinTo = ui != null ? ui.CoinsFlyTarget() : root.transform.TransformPoint(new Vector3(coinHome, 0));
        haloBehindToken.transform.DOScale(0f, 0.5f).SetUpdate(true);
        finalToken.gameObject.SetActive(false);
        var token = Ui.Image("FlyingToken", root.transform, Centre(haloBehindToken), new Vector2(150, 150), new Color(0.55f, 0.8f, 0.95f), "star");
        token.raycastTarget = false;
        token.transform.DOLocalRotate(new Vector3(0, 0, 360f), 1f, RotateMode.FastBeyond360).SetUpdate(true).OnComplete(() =>
        {
            SceneObject.Destroy(token.gameObject);
            tokenArrived();
        });
        token.transform.DOScale(0.35f, 1f).SetUpdate(true);
        token.transform.DOMove(tokenTo, 1f).SetEase(Ease.InQuad).SetUpdate(true);
        coinInMenuComplete.GetComponent<Image>()!.DOFade(0f, 0.5f).SetUpdate(true);
        numCoinsInCompletePanel.DOFade(0f, 0.5f).SetUpdate(true);
        int held = heldCoins;
        heldCoins = 0;
        for (int i = 0; i < coins.Length; i++)
        {
            var c = Ui.Image("FlyingCoin", root.transform, Centre(coinInMenuComplete), new Vector2(80, 80), coin, "circle");
            c.raycastTarget = false;
            // What the bar still holds back is what these coins carry; the last one takes any difference.
            int share = i < coins.Length - 1 ? Math.Min(coins[i], held) : held;
            held -= share;
            DOVirtual.DelayedCall(i * 0.1f, () =>
            {
                c.transform.DOScale(0.66f, 0.6f).SetUpdate(true);
                c.transform.DOMove(coinTo, 0.6f).SetEase(Ease.InQuad).SetUpdate(true).OnComplete(() =>
                {
                    SceneObject.Destroy(c.gameObject);
                    UIPanelManager.manager?.CoinLanded(share);
                });
            }, true);
        }
    }

    // The won coins the bar holds back until they fly home.
    private int heldCoins;

    private Vector2 Centre(RectTransform rt) => rt.anchoredPosition + MenuComplete.anchoredPosition;

    public void ShowNoMoreMoves(ContinueOffer offer)
    {
        var goals = level.GetIndicesWCNonCompleted();
        var parts = new List<string>(2);
        foreach (int i in goals) parts.Add(Term("Core/NoMoreMoves/GoalLeft", level.winningConditions[i].pending + " left",
            "NUM", level.winningConditions[i].pending.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        goalsLine.text = goals.Count is 1 or 2 ? string.Join("   ", parts) : "";
        movesText.text = offer.movesText;
        boosterText.text = offer.movesAndBooster ? offer.boosterText : "";
        priceText.text = offer.priceText;
        bool ad = offer.kind == ContinueOfferKind.Ad;
        adText.text = ad ? "" : offer.dealText;
        adMovesButton.gameObject.SetActive(ad);
        if (ad) adMovesButton.SetReward(AdVideoButton.NoIcon, "+" + offer.adMoves.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The banner promises the free continue, so it shows exactly while that is the offer.
        ShowFreeContinueHint(offer.kind == ContinueOfferKind.Free);
        notEnough.gameObject.SetActive(false);
        closeNoMoreMovesButton.gameObject.SetActive(offer.showCloseButton);
        continueButton.interactable = true;
        dark.raycastTarget = true;
        // Counted: the board stands still under it.
        Open(noMoreMovesRectTransform, counted: true);
        SpineAnimManager.Instance.ActivateZizaLosingNoMovesPanel();
    }

    /// <summary>A translated text with one parameter, or the English one when the term has no translation.</summary>
    private static string Term(string term, string fallback, string name, string value) =>
        Merrowby.Platform.Localisation.Localization.Translate(term, new Dictionary<string, string> { [name] = value }) ?? fallback;

    /// <summary>Closes the out-of-moves panel and its confirmation; <paramref name="resumeLevel"/> false when the level is being left.</summary>
    public void HideNoMoreMoves(bool resumeLevel = true)
    {
        SpineAnimManager.Instance.DeactivateZizaLosingNoMovesPanel(withAnimation: resumeLevel);
        Close(areYouSure, resumeLevel);
        Close(noMoreMovesRectTransform, resumeLevel);
    }

    /// <summary>"Keep playing" in the confirmation: back to the out-of-moves panel.</summary>
    public void NotSure()
    {
        var ui = UIPanelManager.manager;
        if (ui != null && ui.IsOpened(areYouSure)) ui.GenericClosePanel(areYouSure);
        else Close(areYouSure, true);
    }

    public void ShowFreeContinueHint(bool show)
    {
        freeContinueRectTransform.gameObject.SetActive(show);
        TweenEngine.Kill(freeContinueArrow);
        if (show)
        {
            // From its own place every time, so showing the banner again does not walk the arrow into the text.
            freeContinueArrow.anchoredPosition = new Vector2(ArrowX, 0);
            freeContinueArrow.DOAnchorPosX(ArrowX - 10f, 1f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        }
    }

    public void ShowNotEnoughCoins() => notEnough.gameObject.SetActive(true);

    public void ShowConfirmGiveUp(bool streak, MoveDeal? deal = null)
    {
        areYouSureBody.GetComponent<LocalizedText>()!.term = streak ? "Core/AreYouSure/BodyStreak" : "Core/AreYouSure/Body";
        areYouSureCost.text = streak && deal != null ? CostLine(deal) : "";
        Open(areYouSure, counted: true);
    }

    /// <summary>"900 coins: +5 moves", and the deal's booster when it has one.</summary>
    internal static string CostLine(MoveDeal deal)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var map = new Dictionary<string, string> { ["PRICE"] = deal.coins.ToString(inv), ["MOVES"] = deal.moves.ToString(inv) };
        string line = Merrowby.Platform.Localisation.Localization.Translate("Core/AreYouSure/Cost", map) ?? deal.coins + " coins: +" + deal.moves + " moves";
        if (deal.boosterType == BoosterType.NONE) return line;
        string term = "Core/AreYouSure/Booster_" + deal.boosterType;
        string name = Merrowby.Platform.Localisation.Localization.Translate(term) ?? deal.boosterType.ToString().ToLowerInvariant();
        return line + ", " + name + (deal.numBoosters > 0 ? " x" + deal.numBoosters.ToString(inv) : "");
    }

    public void ShowMenuComplete(int coins, DecorationTokensLevelReward? petals = null)
    {
        // The decoration tokens join the coins only while the level shows them (an activated event).
        bool withPetals = petals != null && petals.IsAlive && petals.gameObject.activeSelf;
        float shift = withPetals ? -PetalsShift : 0f;
        coinInMenuComplete.anchoredPosition = new Vector2(CoinX + shift, RewardsY);
        numCoinsInCompletePanel.rectTransform.anchoredPosition = new Vector2(CoinsTextX + shift, RewardsY);
        if (withPetals) petals!.PlaceOn(MenuComplete, new Vector2(PetalsX, RewardsY));
        numCoinsInCompletePanel.text = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The level paid them already; the bar counts them as they fly home.
        if (heldCoins == 0 && coins > 0 && UIPanelManager.manager is { } bar) { bar.HoldCoins(coins); heldCoins = coins; }
        dark.raycastTarget = false;
        // Not counted: the level keeps its won state, and a tap anywhere goes through to it.
        Open(MenuComplete, counted: false);
        var ui = UIPanelManager.manager;
        if (ui != null && ui.darkLayerImage != null) ui.darkLayerImage.raycastTarget = false;
        haloBehindToken.transform.localScale = Vector3.One;
        finalToken.gameObject.SetActive(true);
        finalToken.transform.localScale = Vector3.One;
        TweenEngine.Sequence().Append(finalToken.transform.DOScale(1.2f, 0.8f)).Append(finalToken.transform.DOScale(1f, 0.4f)).SetUpdate(true);
        tapText.gameObject.SetActive(true);
        SpineAnimManager.Instance.ActivateZizaVictory();
    }

    public void HideMenuComplete()
    {
        Close(MenuComplete, false);
        var ui = UIPanelManager.manager;
        if (ui != null && ui.darkLayerImage != null) ui.darkLayerImage.raycastTarget = true;
    }

    /// <summary>Through the panel stack, so the back key, the darkening and the level's pause see the panel.</summary>
    private void Open(RectTransform panel, bool counted)
    {
        var ui = UIPanelManager.manager;
        if (ui == null)
        {
            // No stack (a level run on its own): the panel brings its own dark layer and counts itself.
            dark.gameObject.SetActive(true);
            if (!panel.gameObject.activeSelf && counted) level.PanelOpened();
            panel.gameObject.SetActive(true);
            SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Popup_Panel_In);
            return;
        }
        if (ui.IsOpened(panel)) return;
        if (panel == noMoreMovesRectTransform) ui.RegisterClose(panel, level.CloseNoMoreMovesPanel);
        else if (panel == areYouSure) ui.RegisterClose(panel, NotSure);
        ui.OpenPanel(panel, counted);
    }

    private void Close(RectTransform panel, bool counted)
    {
        var ui = UIPanelManager.manager;
        if (ui == null)
        {
            if (panel.gameObject.activeSelf && counted && panel != MenuComplete) level.PanelClosed();
            panel.gameObject.SetActive(false);
            if (!noMoreMovesRectTransform.gameObject.activeSelf && !areYouSure.gameObject.activeSelf && !MenuComplete.gameObject.activeSelf)
                dark.gameObject.SetActive(false);
            return;
        }
        if (!ui.IsOpened(panel)) { panel.gameObject.SetActive(false); return; }
        ui.ClosePanelTween(panel, false, counted, false);
        var top = ui.LastOpenedPanel();
        if (top != null) ui.LightenPanel(top);
        else ui.LightenScreen(null);
    }
}
