/*
 * Builds the roadmap event panel as a scene object and registers that builder under an address.
 * Build takes the common event panel, adds a RoadmapPanelAccessor and fills it from the progress
 * bar and from four calls of BuildStep, which uses LabelButton and Item for the parts of one card.
 * The accessor's lists run in step order, so index 0 belongs to level 1. Ticks, sparkles, action
 * buttons, content blocks and collected marks start inactive. LayOutStep is for later: it places a
 * card's boxes after they have been switched on or off.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// The roadmap's panel: the common event card with a row of four step cards under a progress bar that carries a
/// tick per step, and the countdown below them.
/// </summary>
public static class RoadmapPanelTemplate
{
    public const string Address = "LiveOps/RoadmapPanel";
    public const string TickArt = "roadmap_tick";
    public static readonly Vector2 StepSize = new(232, 290);
    /// <summary>
    /// StepGap runs from centre to centre: with cards 232 wide it leaves 20 between neighbours, and
    /// the row spans 3 * 252 + 232 = 988. The ticks use the same gap, so they follow the cards when
    /// it changes, but BarWidth must still hold all four.
    /// </summary>
    public const float StepGap = 252f, StepsY = -50f, BarY = 112f, BarWidth = 900f, BarHeight = 26f;
    static readonly Color stepColour = new(1f, 0.98f, 0.93f), headerColour = new(0.42f, 0.31f, 0.7f), maskColour = new(0.18f, 0.14f, 0.24f, 0.62f),
        grey = new(0.62f, 0.6f, 0.62f), barBack = new(0.3f, 0.22f, 0.4f, 0.35f), barFill = new(1f, 0.78f, 0.22f), tickBack = new(0.93f, 0.9f, 0.96f);

    /// <summary>
    /// Can be called repeatedly: the address is registered only if it is not there yet.
    /// </summary>
    public static void Register()
    {
        LiveOpPanelTemplate.Register();
        if (!Templates.IsRegistered(Address)) Templates.Register(Address, Build);
    }

    /// <summary>
    /// Centre of card i, counted from 0 and measured from the middle of the panel: -378, -126, 126
    /// and 378. The 1.5 is the middle of the indexes 0 to 3, so another number of steps needs a new
    /// value here as well as in both loops of Build.
    /// </summary>
    static float StepX(int i) => (i - 1.5f) * StepGap;

    public static SceneObject Build()
    {
        // Art comes first, because the images below refer to their drawings by name.
        RegisterArt();
        var root = LiveOpPanelTemplate.Build();
        var h = root.GetComponent<LiveOpPanelAccessor>()!;
        var card = h.panel!;
        var r = root.AddComponent<RoadmapPanelAccessor>();
        // On the root, so hiding takes the panel's own dark layer with it and the thanks shows clear.
        r.canvasGroup = root.AddComponent<CanvasGroup>();
        // The ladder takes the description's place.
        if (h.description != null) h.description.gameObject.SetActive(false);
        // The cards end at -50 - 145 = -195, so -262 puts the countdown below them. A panel
        // without a countdown skips this.
        if (h.timeLeft?.GetComponent<RectTransform>() is { } time) time.anchoredPosition = new Vector2(0, -262);

        var (bar, fill) = Ui.LeftFilledBar(card.transform, new Vector2(0, BarY), new Vector2(BarWidth, BarHeight), 0, barBack, barFill);
        r.fillBar = fill.rectTransform;
        // Cards are measured from the panel's centre but ticks from the bar's left edge, so half
        // the bar's width is added: 450 - 378 = 72. The ticks then stand at 72, 324, 576 and 828,
        // each directly above its card, which holds only while bar and row are both centred at x
        // 0.
        float firstTick = BarWidth / 2f + StepX(0);
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector2(firstTick + i * StepGap, 0);
            // The pale disc stays visible all the time; the tick of the same size lies over it and
            // is switched on separately, so a step without its tick still shows a marker on the
            // bar.
            var back = Ui.Image("TickBack", bar.transform, at, new Vector2(46, 46), tickBack, "circle");
            back.raycastTarget = false;
            Left(back.rectTransform, at);
            var tick = Ui.Image("Tick", bar.transform, at, new Vector2(46, 46), Color.white, TickArt);
            tick.raycastTarget = false;
            Left(tick.rectTransform, at);
            tick.gameObject.SetActive(false);
            r.levelTicks.Add(tick.rectTransform);
        }

        // Levels count from 1 while the lists count from 0, so the deal of level n sits at index n
        // - 1.
        for (int i = 0; i < 4; i++) r.roadmapDeals.Add(BuildStep(r, card, i + 1, new Vector2(StepX(i), StepsY)));

        // The sparkles sit 40 outward from the centres of the first and last cards, at x -418 and
        // 418, and at y 100, just over the cards' top edge at 95.
        r.firstMiniPopUpDeco = Ui.Image("FirstMiniPopUpDeco", card.transform, new Vector2(StepX(0) - 40, StepsY + 150), new Vector2(90, 90), Color.white, LiveOpArtDrawings.Sparkle);
        r.lastMiniPopUpDeco = Ui.Image("LastMiniPopUpDeco", card.transform, new Vector2(StepX(3) + 40, StepsY + 150), new Vector2(90, 90), Color.white, LiveOpArtDrawings.Sparkle);
        r.firstMiniPopUpDeco.raycastTarget = r.lastMiniPopUpDeco.raycastTarget = false;
        r.firstMiniPopUpDeco.gameObject.SetActive(false);
        r.lastMiniPopUpDeco.gameObject.SetActive(false);
        // The close button stays above the steps.
        h.closeButtonImage?.transform.SetAsLastSibling();
        return root;
    }

    /// <summary>
    /// Anchors a rect to the middle of its parent's left edge, so that x counts from there. The
    /// position is set after the anchors because its meaning depends on them.
    /// </summary>
    static void Left(RectTransform rt, Vector2 at)
    {
        rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f);
        rt.anchoredPosition = at;
    }

    /// <summary>
    /// Makes one step card and returns its RoadmapDeal. Each call also adds exactly one entry to
    /// miniPopUps, miniHeaders, levelTexts, miniPopUpMasks and collectedTexts, which keeps those
    /// lists aligned by index; a conditional or second Add here would shift them against each
    /// other.
    /// </summary>
    static RoadmapDeal BuildStep(RoadmapPanelAccessor r, RectTransform card, int level, Vector2 pos)
    {
        var bg = Ui.Image("Step" + level, card.transform, pos, StepSize, stepColour, "rounded");
        bg.raycastTarget = false;
        r.miniPopUps.Add(bg);
        var s = bg.gameObject.AddComponent<RoadmapDeal>();
        s.level = level;
        s.offerType = RoadmapLiveOp.OfferTypeOfStep(level);
        // Heights inside the card count from its centre, so the top edge is 145 and the bottom
        // edge -145.
        float top = StepSize.Y / 2f;

        var header = Ui.Image("Header", bg.transform, new Vector2(0, top - 30), new Vector2(StepSize.X - 16, 50), headerColour, "rounded");
        header.raycastTarget = false;
        r.miniHeaders.Add(header);
        s.nLevelText = PanelArt.OutlinedLabel("Level", header.transform, Vector2.Zero, new Vector2(StepSize.X - 36, 44), "", 34, translate: false);
        s.nLevelText.FitOnOneLine(16f);
        r.levelTexts.Add(s.nLevelText);

        s.thumbnail = Ui.Image("Thumbnail", bg.transform, new Vector2(0, top - 105), new Vector2(86, 86), Color.white, BankArt.Heap);
        s.thumbnail.raycastTarget = false;

        // This height and the one of the contents box below are only starting values; LayOutStep
        // sets both again according to which of the two is shown.
        var coins = Ui.Element("CoinBox", bg.transform, new Vector2(0, -10), new Vector2(StepSize.X - 20, 48));
        Ui.Image("Icon", coins.transform, new Vector2(-50, 0), new Vector2(42, 42), Color.white, PanelArt.Coin).raycastTarget = false;
        s.coinsText = PanelArt.OutlinedLabel("Coins", coins.transform, new Vector2(22, 0), new Vector2(110, 44), "", 34, translate: false);
        s.coinsText.FitOnOneLine(14f);
        s.coinBox = coins.gameObject;

        var info = Ui.Element("InfoBox", bg.transform, new Vector2(0, -52), new Vector2(StepSize.X - 16, 48));
        s.infoBox = info.gameObject;
        (s.bombs, s.nBombs) = Item(info, "Bombs", BankArt.Bomb, false);
        (s.infBombs, s.nInfBombs) = Item(info, "InfiniteBombs", BankArt.Bomb, true);
        (s.multicolors, s.nMulticolors) = Item(info, "Multicolors", BankArt.Multicolor, false);
        (s.infMulticolors, s.nInfMulticolors) = Item(info, "InfiniteMulticolors", BankArt.Multicolor, true);
        (s.bees, s.nBees) = Item(info, "Bees", BankArt.Bee, false);
        (s.infBees, s.nInfBees) = Item(info, "InfiniteBees", BankArt.Bee, true);
        (s.straws, s.nStraws) = Item(info, "Straws", BankArt.Straw, false);
        (s.hands, s.nHands) = Item(info, "Hands", BankArt.Hand, false);
        (s.hammers, s.nHammers) = Item(info, "Hammers", BankArt.Hammer, false);
        (s.infiniteLife, s.nInfiniteLife) = Item(info, "InfiniteLives", PanelArt.Heart, true);

        // Four faces share this one spot: the buy or free button, its grey twin, the video button
        // and its grey twin. All are switched off at the end of the block, so the card shows no
        // action until one is activated; two active at once would cover each other.
        var action = Ui.Element("ActionButton", bg.transform, new Vector2(0, -top + 44), new Vector2(200, 70));
        s.actionButton = action.gameObject;
        var buttonSize = new Vector2(196, 68);
        var free = LabelButton("BuyOrFree", action.transform, buttonSize, PanelArt.Green, out var freeText);
        s.buyOrFreeButton = free.gameObject;
        s.priceOrFreeText = freeText;
        var freeGrey = LabelButton("BuyOrFreeGrey", action.transform, buttonSize, grey, out var greyText);
        freeGrey.interactable = false;
        s.buyOrFreeGreyButton = freeGrey.gameObject;
        s.priceOrFreeGreyText = greyText;

        var video = AdVideoButton.Build("AdButton", action.transform, Vector2.Zero, buttonSize, RoadmapDeal.AdTypeOf(level), AdVideoButton.NoIcon, "");
        // The ad controller sits on the video button's own object and is handed that button's
        // myButton and myText, so both work on the same widgets. Both also take their ad type from
        // AdTypeOf(level), and the two must agree.
        var ad = video.gameObject.AddComponent<RewardedAdsIronSource>();
        ad.adType = RoadmapDeal.AdTypeOf(level);
        ad.myButton = video.myButton;
        ad.myText = video.myText;
        s.adController = ad;
        s.videoButton = video;
        s.adButton = video.gameObject;
        // Only a picture: it has no Button and takes no taps, unlike the grey buy button, which is
        // a real Button made not interactable.
        var greyVideo = Ui.Image("GreyAdButton", action.transform, Vector2.Zero, buttonSize, grey, "rounded");
        greyVideo.raycastTarget = false;
        Ui.Image("Play", greyVideo.transform, new Vector2(0, 0), new Vector2(50, 50), new Color(0.9f, 0.9f, 0.9f), AdVideoButton.PlayArt).raycastTarget = false;
        s.greyAdButton = greyVideo.gameObject;
        free.gameObject.SetActive(false);
        freeGrey.gameObject.SetActive(false);
        video.gameObject.SetActive(false);
        greyVideo.gameObject.SetActive(false);

        // Added after the contents and the buttons so that it darkens them, and before the
        // collected mark so that the mark stays bright on top. Elements added to the card later
        // would need to respect this order.
        var mask = Ui.Image("CollectedMask", bg.transform, Vector2.Zero, StepSize, maskColour, "rounded");
        mask.raycastTarget = false;
        r.miniPopUpMasks.Add(mask);
        s.collectedMask = mask.gameObject;
        var collected = Ui.Element("Collected", bg.transform, new Vector2(0, -top + 50), new Vector2(StepSize.X - 16, 60));
        Ui.Image("Tick", collected.transform, new Vector2(-80, 0), new Vector2(50, 50), Color.white, TickArt).raycastTarget = false;
        var collectedLabel = PanelArt.OutlinedLabel("Text", collected.transform, new Vector2(22, 0), new Vector2(150, 50), "Roadmap/Collected", 32);
        collectedLabel.FitOnOneLine(14f);
        r.collectedTexts.Add(collectedLabel);
        s.collectedText = collected.gameObject;
        mask.gameObject.SetActive(false);
        collected.gameObject.SetActive(false);
        return s;
    }

    // The label is written by the step (a price or "Free"), never by a translation term.
    static Button LabelButton(string name, Transform parent, Vector2 size, Color colour, out TextLabel label)
    {
        // The background image doubles as the button's tap area. The label is inset by 30 and 14
        // and its font follows the height: a 196 by 68 button gives a 166 by 54 label at size
        // 31.28.
        var img = Ui.Image(name, parent, Vector2.Zero, size, colour, "rounded");
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        label = PanelArt.OutlinedLabel("Label", img.transform, Vector2.Zero, size - new Vector2(30, 14), "", size.Y * 0.46f, translate: false);
        label.FitOnOneLine(14f);
        return b;
    }

    /// <summary>
    /// Makes one content block, an icon with a count beside it, and returns it switched off
    /// together with its label. Blocks are all created at the middle of the box and would overlap
    /// until LayOutStep spreads the active ones. An infinite block differs only by the small badge
    /// over its icon.
    /// </summary>
    static (SceneObject, TextLabel) Item(RectTransform info, string name, string icon, bool infinite)
    {
        var block = Ui.Element(name, info.transform, Vector2.Zero, new Vector2(104, 48));
        // The heart is drawn white for tinting.
        var tint = icon == PanelArt.Heart ? PanelArt.Red : Color.white;
        Ui.Image("Icon", block.transform, new Vector2(-28, 0), new Vector2(42, 42), tint, icon).raycastTarget = false;
        if (infinite)
            Ui.Image("Infinite", block.transform, new Vector2(-14, -14), new Vector2(24, 24), new Color(0.3f, 0.55f, 0.95f), PanelArt.Infinity).raycastTarget = false;
        var count = PanelArt.OutlinedLabel("Count", block.transform, new Vector2(22, 0), new Vector2(66, 42), "", RoadmapDeal.ItemFontSize, translate: false);
        count.FitOnOneLine(12f);
        block.gameObject.SetActive(false);
        return (block.gameObject, count);
    }

    /// <summary>The shown blocks side by side; coins and contents share the middle, one above the other.</summary>
    public static void LayOutStep(RoadmapDeal s)
    {
        // Reads each object's own active flag, so this also works while the panel around it is
        // hidden. Call it after the boxes and their blocks have been switched, as it never changes
        // what is active.
        bool coins = s.coinBox != null && s.coinBox.activeSelf, items = s.infoBox != null && s.infoBox.activeSelf;
        // With both boxes shown, coins go to -6 and contents to -52; a box shown alone goes to
        // -28, about halfway between.
        if (s.coinBox?.GetComponent<RectTransform>() is { } c) c.anchoredPosition = new Vector2(0, items ? -6 : -28);
        if (s.infoBox?.GetComponent<RectTransform>() is not { } box) return;
        box.anchoredPosition = new Vector2(0, coins ? -52 : -28);
        var t = box.transform;
        int shown = 0;
        for (int i = 0; i < t.childCount; i++) if (t.GetChild(i).gameObject.activeSelf) shown++;
        // Nothing to place, and the division below needs at least one block.
        if (shown == 0) return;
        // The box is 216 wide. Two blocks get 108 each, at x -54 and 54 in full size; three get 72
        // each, at -72, 0 and 72, scaled by 72 / 104 = 0.69 so that neighbours do not overlap.
        float w = Math.Min(108f, box.sizeDelta.X / shown);
        float x = -w * (shown - 1) / 2f;
        float scale = Math.Min(1f, w / 104f);
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            // Hidden blocks take no slot: x advances only past active ones, so the row stays
            // centred without holes.
            if (!child.gameObject.activeSelf) continue;
            child.gameObject.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(x, 0);
            child.localScale = new Vector3(scale, scale, 1f);
            x += w;
        }
    }

    static void RegisterArt()
    {
        PanelArt.RegisterAll();
        BankArt.RegisterAll();
        LiveOpArtDrawings.RegisterAll();
        AdVideoButton.RegisterArt();
        // The key is registered once, however many panels are built. Canvas y grows downwards, so
        // the stroke's corner at y 88 is the low point of the tick.
        if (!ArtCatalogue.Has(TickArt))
            ArtCatalogue.Register(TickArt, new SpriteDef(128, 128, c =>
            {
                c.FillCircle(64, 64, 62, new Color(0.25f, 0.62f, 0.3f));
                c.Line(34, 66, 56, 88, 14, Color.white);
                c.Line(56, 88, 96, 42, 14, Color.white);
            }) { pixelsPerUnit = 128 });
    }
}
