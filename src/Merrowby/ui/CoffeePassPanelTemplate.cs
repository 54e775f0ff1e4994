/*
 * Builds the season pass's interface in code and stores the pieces that change at run time in
 * accessor components. Register ties three addresses to builder methods, which run when a template
 * is needed, while BuildOn adds its widgets straight onto an existing card and returns them.
 * LayOut comes after BuildOn, once the reward boxes exist, because it positions them in the
 * container BuildOn made and sets the final strip width. The builders call RegisterArt before
 * using sprites by name, directly or through CardRoot.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Text;
using Merrowby.Platform.Ui;

/// <summary>
/// The season pass's parts of the event card (level, token bar, the scrolling row of reward boxes ending in the
/// tip jar, two "Get the pass" buttons), its reward box, and its buy and information cards.
/// </summary>
public static class CoffeePassPanelTemplate
{
    public const string RewardBoxAddress = "LiveOps/CoffeePassRewardBox", BuyAddress = "LiveOps/CoffeePassBuy", InfoAddress = "LiveOps/CoffeePassInfo";
    public const string Badge = "liveop_pass_badge";
    /// <summary>
    /// Five above the event panel's CanvasOrder; CardRoot pairs it with overrideSorting so that the
    /// buy and information cards sort over a canvas at that order.
    /// </summary>
    public const int CardCanvasOrder = LiveOpPanelTemplate.CanvasOrder + 5;

    public static readonly Vector2 BoxSize = new(170, 262);
    /// <summary>
    /// A step of 186 leaves a gap of 16 between boxes 170 wide. The view is taller than a box to
    /// make room for the progress bar: a box centred at -14 reaches up to 117, and the bar, centred
    /// at 148 and 16 high, starts at 140.
    /// </summary>
    public const float BoxStep = 186f, ViewWidth = 1000f, ViewHeight = 340f;
    static readonly Color freeCell = new(1f, 0.97f, 0.9f), paidCell = new(0.98f, 0.82f, 0.42f), boxBack = new(0.55f, 0.34f, 0.2f),
        barBack = new(0.35f, 0.2f, 0.12f, 0.55f), barFill = new(0.98f, 0.72f, 0.2f), gold = new(1f, 0.8f, 0.25f),
        lockVeil = new(0.2f, 0.12f, 0.08f, 0.55f), buyColour = new(0.93f, 0.55f, 0.15f);

    /// <summary>
    /// Can be called repeatedly, since each address is checked on its own before it is registered.
    /// Only the builder method is handed over here; no panel is built yet.
    /// </summary>
    public static void Register()
    {
        RegisterArt();
        if (!Templates.IsRegistered(RewardBoxAddress)) Templates.Register(RewardBoxAddress, BuildRewardBox);
        if (!Templates.IsRegistered(BuyAddress)) Templates.Register(BuyAddress, BuildBuyCard);
        if (!Templates.IsRegistered(InfoAddress)) Templates.Register(InfoAddress, BuildInfoCard);
    }

    /// <summary>
    /// The shared art sets are requested on every call, before the early return, which skips only
    /// the badge once the catalogue has it.
    /// </summary>
    public static void RegisterArt()
    {
        LevelPanelTemplate.RegisterArt();
        BankArt.RegisterAll();
        LiveOpArtDrawings.RegisterAll();
        if (ArtCatalogue.Has(Badge)) return;
        // The shapes are painted back to front, star, disc, then cup, so changing their order
        // would hide the later ones.
        ArtCatalogue.Register(Badge, new SpriteDef(128, 128, c =>
        {
            c.FillStar(64, 64, 8, 63, 50, new Color(0.78f, 0.52f, 0.12f));
            c.FillCircle(64, 64, 48, Paint.Radial(new Vector2(54, 52), 56, new Color(1f, 0.95f, 0.6f), new Color(0.98f, 0.7f, 0.15f)));
            var cup = new Color(0.45f, 0.27f, 0.15f);
            c.FillRoundedRect(40, 50, 38, 36, 9, cup);
            c.FillRing(82, 66, 11, 6, cup);
            c.FillRoundedRect(34, 88, 52, 7, 3, cup);
        }) { pixelsPerUnit = 128 });
    }

    /// <summary>The pass's widgets, laid on the event card above its countdown.</summary>
    public static CoffeePassPanelWidgets BuildOn(RectTransform card)
    {
        RegisterArt();
        var w = card.gameObject.AddComponent<CoffeePassPanelWidgets>();
        // Recorded so that code holding only the widgets knows the spacing LayOut uses.
        w.boxStep = BoxStep;
        var t = card.transform;

        // The level reached, in a golden disc.
        var level = Ui.Image("CurrentLevel", t, new Vector2(-440, 170), new Vector2(120, 120), Color.white, Badge);
        // Decorative images give up raycasts throughout, so they do not take taps or drags meant
        // for the controls around them.
        level.raycastTarget = false;
        w.currentLevel = PanelArt.OutlinedLabel("Number", level.transform, new Vector2(0, -2), new Vector2(80, 60), "1", 52, translate: false);

        // Tokens toward the next level.
        var (bar, fill) = Ui.LeftFilledBar(t, new Vector2(-110, 170), new Vector2(440, 50), 0, barBack, barFill);
        w.tokenBar = bar.gameObject;
        w.nextLevelBar = fill.rectTransform;
        // The fill starts at width 0, so its full length has to be kept separately. This must
        // equal the bar width of 440 given to LeftFilledBar above.
        w.originalNextLevelBarSize = 440;
        // Starts blank and untranslated because it holds a run-time count, not a text term.
        w.tokenProgress = PanelArt.OutlinedLabel("Tokens", bar.transform, Vector2.Zero, new Vector2(420, 46), "", 36, translate: false);
        Ui.Image("Bean", bar.transform, new Vector2(-236, 0), new Vector2(64, 64), Color.white, LiveOpArtDrawings.Cup).raycastTarget = false;

        w.buyCoffeePassButton = Ui.Button("GetPass", t, new Vector2(350, 170), new Vector2(300, 90), buyColour, "Pass/GetPass");

        // The row: a clipped, horizontally scrolled strip of boxes on one long bar, the tip jar last.
        var view = Ui.Image("Row", t, new Vector2(0, -40), new Vector2(ViewWidth, ViewHeight), new Color(0.4f, 0.24f, 0.14f, 0.12f), "rounded");
        // The mask clips boxes lying outside the view. The view image keeps its raycasts, unlike
        // the box backgrounds, so a drag that starts between buttons still reaches the ScrollRect.
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.vertical = false;
        // Clamped stops the strip at its ends instead of letting it spring past them.
        scroll.movementType = ScrollRect.MovementType.Clamped;
        w.scroll = scroll;
        var content = Ui.Element("Content", view.transform, Vector2.Zero, new Vector2(ViewWidth, ViewHeight));
        // Anchors and pivot all sit at the left middle, so when LayOut widens the strip it grows
        // to the right only and its first box stays put. The position is reset afterwards because
        // it is measured from these anchors.
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 0.5f);
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        w.rewardContainer = content;
        // ViewWidth is only a starting length; LayOut sets the real one when the number of boxes
        // is known.
        var (whole, wholeFill) = Ui.LeftFilledBar(content.transform, new Vector2(0, ViewHeight / 2 - 22), new Vector2(ViewWidth, 16), 0, barBack, barFill);
        var wrt = whole.rectTransform;
        wrt.anchorMin = wrt.anchorMax = wrt.pivot = new Vector2(0, 0.5f);
        // The inset of 12 on the left matches LayOut's width minus 24, which leaves 12 on the
        // right as well.
        wrt.anchoredPosition = new Vector2(12, ViewHeight / 2 - 22);
        w.wholeProgressBar = wholeFill.rectTransform;
        var full = Ui.Image("LastLevelFull", whole.transform, Vector2.Zero, new Vector2(0, 16), gold, "rounded");
        full.raycastTarget = false;
        // Stretching ties the overlay to the bar, so it follows the length LayOut sets and needs
        // no sizing of its own.
        full.rectTransform.StretchToParent();
        w.lastLevelFullProgressBar = full.gameObject;

        var prize = Ui.Image("FinalPrize", content.transform, Vector2.Zero, new Vector2(200, BoxSize.Y), boxBack, "rounded");
        prize.raycastTarget = false;
        var prt = prize.rectTransform;
        // Anchored to the strip's left edge like the reward boxes, so that LayOut can place the
        // jar with the same running x.
        prt.anchorMin = prt.anchorMax = new Vector2(0, 0.5f);
        w.finalPrizeRectTransform = prt;
        Ui.Image("Jar", prize.transform, new Vector2(0, 40), new Vector2(120, 120), Color.white, PanelArt.Jar).raycastTarget = false;
        PanelArt.OutlinedLabel("Title", prize.transform, new Vector2(0, 108), new Vector2(184, 40), "Pass/FinalPrize", 30).FitOnOneLine(14);
        var only = PanelArt.OutlinedLabel("OwnersOnly", prize.transform, new Vector2(0, -52), new Vector2(184, 56), "Pass/FinalPrizeOwners", 24);
        only.enableWordWrapping = true;
        w.finalPrizeDescription = only.gameObject;
        // The claim button and the tick below share one position and neither is hidden here, so
        // whoever fills the widgets decides which one shows.
        w.claimFinalPrize = Ui.Button("ClaimFinalPrize", prize.transform, new Vector2(0, -96), new Vector2(170, 56), PanelArt.Green, "Pass/Collect");
        w.claimFinalPrizeImage = w.claimFinalPrize.GetComponent<Image>();
        var claimed = Ui.Image("Claimed", prize.transform, new Vector2(0, -96), new Vector2(64, 64), Color.white, LevelPanelTemplate.Tick);
        claimed.raycastTarget = false;
        w.finalPrizeClaimed = claimed.gameObject;

        w.buyCoffeePassButton2 = Ui.Button("GetPass2", t, new Vector2(330, -285), new Vector2(300, 84), buyColour, "Pass/GetPass");
        var info = Ui.Image("Info", t, new Vector2(-500, -285), new Vector2(76, 76), new Color(0.3f, 0.5f, 0.8f), "circle");
        // The button is added to a plain image by hand, so its targetGraphic has to be set as well
        // for press feedback to act on the circle.
        w.infoButton = Ui.Acknowledged(info.gameObject.AddComponent<Button>());
        w.infoButton.targetGraphic = info;
        PanelArt.OutlinedLabel("I", info.transform, Vector2.Zero, new Vector2(60, 60), "i", 48, translate: false);
        return w;
    }

    /// <summary>Places the boxes and the tip jar along the row and sizes the strip to hold them.</summary>
    public static void LayOut(CoffeePassPanelWidgets w, List<CoffeePassRewardBoxAccessor> boxes)
    {
        if (w.rewardContainer == null) return;
        // x is the centre of the next box, measured from the strip's left edge: 24 of margin plus
        // half a box gives 109, then 295, 481 and so on.
        float x = 24 + BoxSize.X / 2;
        foreach (var b in boxes)
        {
            // The box must already have its rectTransform, which BuildRewardBox sets, and be a
            // child of rewardContainer, since this method changes anchors and position but not the
            // parent.
            var rt = b.rectTransform!;
            rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f);
            rt.anchoredPosition = new Vector2(x, -14);
            x += BoxStep;
        }
        // After the loop x is one step past the last box. The jar is 200 wide against 170, so it
        // is moved 8 further to keep clear of that box.
        if (w.finalPrizeRectTransform != null) w.finalPrizeRectTransform.anchoredPosition = new Vector2(x + 8, -14);
        // With five boxes x ends at 1039, the jar is centred at 1047 and ends at 1147, and the
        // strip is 1163 wide. With four the sum is 977, so ViewWidth wins and the strip just fills
        // the view.
        float width = Math.Max(ViewWidth, x + 100 + 24);
        w.rewardContainer.sizeDelta = new Vector2(width, ViewHeight);
        // The widgets keep only the fill, so the bar is reached as its parent.
        if (w.wholeProgressBar?.transform.parent is { } bar)
        {
            var brt = bar.gameObject.GetComponent<RectTransform>()!;
            brt.sizeDelta = new Vector2(width - 24, 16);
            // The full length that progress is measured against. BuildOn leaves it unset, so size
            // the fill only after LayOut has run.
            w.originalWholeProgressBarSize = width - 24;
        }
    }

    /// <summary>
    /// Stacks a heading, the free cell and the paid cell in one box. Everything that depends on the
    /// level or the player is stored in the accessor, and this method hides none of it.
    /// </summary>
    static SceneObject BuildRewardBox()
    {
        RegisterArt();
        var root = SceneObject.CreateTemplate("CoffeePassRewardBox");
        var rt = root.AddComponent<RectTransform>();
        rt.sizeDelta = BoxSize;
        var back = root.AddComponent<Image>();
        back.spriteName = "rounded";
        back.type = Image.Type.Sliced;
        back.color = boxBack;
        back.raycastTarget = false;
        var b = root.AddComponent<CoffeePassRewardBoxAccessor>();
        b.rectTransform = rt;
        float hh = BoxSize.Y / 2;
        b.levelText = PanelArt.OutlinedLabel("Level", root.transform, new Vector2(0, hh - 22), new Vector2(120, 40), "1", 34, translate: false);
        var start = PanelArt.OutlinedLabel("Start", root.transform, new Vector2(0, hh - 22), new Vector2(150, 40), "Pass/Start", 30);
        start.FitOnOneLine(14);
        // Start occupies the same place as the level number, so it is kept as an object that can
        // be switched separately.
        b.firstLevelMark = start.gameObject;

        // Cell writes the icons and texts into the accessor's own arrays, so those must exist
        // before this call.
        b.standardDealFields = Cell(root.transform, "Free", new Vector2(0, 38), freeCell, b.standardIcons, b.standardTexts);
        b.standardCollectButton = Ui.Button("Collect", b.standardDealFields.transform, new Vector2(0, -34), new Vector2(136, 44), PanelArt.Green, "Pass/Collect");
        b.standardCollected = Tick(b.standardDealFields.transform);

        // The paid cell is centred at -72, as are the badge and the lock below. They are created
        // after it and so draw over it; move all three together.
        b.paidDealFields = Cell(root.transform, "Premium", new Vector2(0, -72), paidCell, b.paidIcons, b.paidTexts);
        b.paidCollectButton = Ui.Button("Collect", b.paidDealFields.transform, new Vector2(0, -34), new Vector2(136, 44), PanelArt.Green, "Pass/Collect");
        b.paidCollected = Tick(b.paidDealFields.transform);
        var badge = Ui.Image("PassBadge", root.transform, new Vector2(0, -72), new Vector2(96, 96), Color.white, Badge);
        badge.raycastTarget = false;
        b.passBadge = badge.gameObject;
        // The veil has the cell's exact size, 156 by 104, and must change with it. With raycasts
        // off it only darkens the cell and does not intercept taps.
        var veil = Ui.Image("Lock", root.transform, new Vector2(0, -72), new Vector2(156, 104), lockVeil, "rounded");
        veil.raycastTarget = false;
        Ui.Image("Padlock", veil.transform, Vector2.Zero, new Vector2(64, 64), Color.white, LevelPanelTemplate.Padlock).raycastTarget = false;
        b.lockImage = veil.gameObject;
        return root;
    }

    /// <summary>
    /// Builds one reward cell with two icon and amount rows, at y 32 and -2. It fills slots 0 and 1
    /// of the caller's arrays in place, so both need at least two. The returned transform lets the
    /// caller attach the button and tick, and show or hide the cell as a whole.
    /// </summary>
    static RectTransform Cell(Transform box, string name, Vector2 pos, Color colour, Image?[] icons, TextLabel?[] texts)
    {
        var cell = Ui.Image(name, box, pos, new Vector2(156, 104), colour, "rounded");
        cell.raycastTarget = false;
        for (int i = 0; i < 2; i++)
        {
            float y = 32 - i * 34;
            var icon = Ui.Image("Icon" + i, cell.transform, new Vector2(-44, y), new Vector2(36, 36), Color.white, PanelArt.Coin);
            icon.raycastTarget = false;
            icons[i] = icon;
            var text = Ui.Label("Amount" + i, cell.transform, new Vector2(20, y), new Vector2(96, 34), "", 28, PanelArt.Ink, translate: false);
            text.FitOnOneLine(14);
            text.raycastTarget = false;
            texts[i] = text;
        }
        return cell.rectTransform;
    }

    /// <summary>
    /// Sits at the same offset as the cell's Collect button, so the tick can take its place once a
    /// reward is collected.
    /// </summary>
    static SceneObject Tick(Transform cell)
    {
        var t = Ui.Image("Collected", cell, new Vector2(0, -34), new Vector2(48, 48), Color.white, LevelPanelTemplate.Tick);
        t.raycastTarget = false;
        return t.gameObject;
    }

    /// <summary>
    /// Makes the frame both cards share: a full-size root with its own sorted canvas, a dark layer
    /// and a titled card. The accessor gets the dark layer, panel and close button here, so
    /// builders add only their own contents.
    /// </summary>
    static (SceneObject root, CoffeePassCardAccessor h, RectTransform card) CardRoot(string name, Vector2 size, string titleTerm)
    {
        RegisterArt();
        var root = SceneObject.CreateTemplate(name);
        root.AddComponent<RectTransform>().StretchToParent();
        var canvas = root.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = CardCanvasOrder;
        var h = root.AddComponent<CoffeePassCardAccessor>();
        var dark = Ui.Image("DarkLayer", root.transform, Vector2.Zero, Vector2.Zero, LiveOpPanelTemplate.DarkLayerColor);
        dark.rectTransform.StretchToParent();
        // Built hidden and kept in the accessor, so the dark layer appears only when something
        // activates it.
        dark.gameObject.SetActive(false);
        h.darklayer = dark;
        var card = PanelArt.Card("Card", root.transform, size, titleTerm, out var close);
        card.gameObject.tag = LiveOpPanelTemplate.PanelTag;
        h.panel = card;
        h.closeButton = close;
        return (root, h, card);
    }

    /// <summary>
    /// Adds the benefit list, price and buy button to the shared frame, recording the controls in
    /// the accessor.
    /// </summary>
    static SceneObject BuildBuyCard()
    {
        var (root, h, card) = CardRoot("CoffeePassBuy", new Vector2(860, 640), "Pass/BuyTitle");
        var badge = Ui.Image("Badge", card.transform, new Vector2(-300, 110), new Vector2(150, 150), Color.white, Badge);
        badge.raycastTarget = false;
        string[] lines = { "Pass/BuyPrizes", "Pass/BuyMoves", "Pass/BuyLives", "Pass/BuyStreak" };
        // Rows are 62 apart from y 170 down, so four lines end at -16. A fifth would sit at -78,
        // still above the price at -180.
        for (int i = 0; i < lines.Length; i++)
        {
            var dot = Ui.Image("Dot" + i, card.transform, new Vector2(-190, 170 - i * 62), new Vector2(22, 22), gold, "circle");
            dot.raycastTarget = false;
            var l = Ui.Label("Line" + i, card.transform, new Vector2(80, 170 - i * 62), new Vector2(500, 54), lines[i], 34, PanelArt.Ink);
            l.alignment = TextAlignment.Left;
            l.FitOnOneLine(16);
        }
        // Left blank and untranslated, since the price is filled in at run time.
        h.price = Ui.Label("Price", card.transform, new Vector2(-150, -180), new Vector2(260, 70), "", 48, PanelArt.Ink, translate: false);
        h.price.FitOnOneLine(20);
        h.actionButton = Ui.Button("Buy", card.transform, new Vector2(150, -180), new Vector2(280, 100), PanelArt.Green, "Pass/Buy");
        var info = Ui.Image("Info", card.transform, new Vector2(-360, -250), new Vector2(76, 76), new Color(0.3f, 0.5f, 0.8f), "circle");
        h.infoButton = Ui.Acknowledged(info.gameObject.AddComponent<Button>());
        h.infoButton.targetGraphic = info;
        PanelArt.OutlinedLabel("I", info.transform, Vector2.Zero, new Vector2(60, 60), "i", 48, translate: false);
        return root;
    }

    /// <summary>
    /// Needs only a body text beyond the shared frame. The accessor's price, actionButton and
    /// infoButton stay unset on this card, so code handling both cards must allow for that.
    /// </summary>
    static SceneObject BuildInfoCard()
    {
        var (root, h, card) = CardRoot("CoffeePassInfo", new Vector2(900, 640), "Pass/InfoTitle");
        SmallPanelTemplates.Body("Body", card.transform, new Vector2(0, -50), new Vector2(760, 420), "Pass/InfoBody", 36);
        _ = h;
        return root;
    }
}
