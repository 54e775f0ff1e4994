/*
 * Builds the advert pop-ups as templates and ties each builder to its address through Register. A
 * builder makes the root, hangs the pictures, texts and buttons under it, and stores the parts
 * that change in the accessor on the root, which is how other code reaches them. The thanks pop-up
 * and the left-side panel hold every variant at one spot, so whoever shows them must switch on the
 * one that fits. The cards are returned switched off.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// The panels around a video, drawn in code in the shared cards' style: the dark layer behind the ad pop-ups,
/// the thanks pop-up with a content group per kind, the failure pop-up, and the left-side offer's panel and
/// button. Their buttons carry no listeners; the ads wire the copies.
/// </summary>
public static class AdPanelTemplates
{
    /// <summary>
    /// Width and height of the three cards. The button rows are worked out from the heights, so
    /// they follow the bottom edge when a size changes.
    /// </summary>
    public static readonly Vector2 ThanksSize = new(900, 780), FailureSize = new(820, 560), LeftSideSize = new(780, 680);
    static readonly Color glow = new(1f, 0.96f, 0.7f);
    static readonly Color movesGreen = new(0.22f, 0.6f, 0.3f);
    /// <summary>Above a level's own panels (the out-of-moves panel a moves video starts from), under the video card.</summary>
    public const int DarkLayerCanvasOrder = 70, PopUpCanvasOrder = 71;

    /// <summary>
    /// Hands over the builders as methods, not finished panels. The addresses are those of
    /// SharedCanvasMemoryManager, so a new panel needs an address there and a line here.
    /// </summary>
    public static void Register()
    {
        Templates.Register(SharedCanvasMemoryManager.DarkLayerThanksForWatchingAdAddress, BuildDarkLayer);
        Templates.Register(SharedCanvasMemoryManager.ThanksForWatchingAdAddress, BuildThanks);
        Templates.Register(SharedCanvasMemoryManager.SomethingWentWrongWithAdAddress, BuildFailure);
        Templates.Register(SharedCanvasMemoryManager.LeftSideRewardedAdPanelAddress, BuildLeftSidePanel);
        Templates.Register(SharedCanvasMemoryManager.LeftSideRewardedAdButtonAddress, BuildLeftSideButton);
    }

    /// <summary>
    /// Without overrideSorting the order would not count, and the pop-up would sort with the canvas
    /// it is placed under.
    /// </summary>
    static void OwnCanvas(SceneObject root, int order)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = order;
    }

    /// <summary>
    /// Stretched over its parent and 70 per cent black. Its order of 70 keeps it just below the
    /// pop-ups at 71.
    /// </summary>
    public static SceneObject BuildDarkLayer()
    {
        var root = SceneObject.CreateTemplate("DarkLayerThanksForWatchingAd");
        var rt = root.AddComponent<RectTransform>();
        rt.StretchToParent();
        var img = root.AddComponent<Image>();
        img.color = new Color(0, 0, 0, 0.7f);
        OwnCanvas(root, DarkLayerCanvasOrder);
        return root;
    }

    /// <summary>
    /// Makes one card with a group for each kind of reward. The groups overlap around the same
    /// centre, so only one may be on at a time.
    /// </summary>
    public static SceneObject BuildThanks()
    {
        // Comes first because icons below use art that belongs to AdVideoButton.
        AdVideoButton.RegisterArt();
        var card = SmallPanelTemplates.Card<ThanksForWatchingAdPanelAccessor>("ThanksForWatchingAdPanel", ThanksSize, "Ads/Thanks/Title", out var h, out var close);
        h.thanksForWatchingPopUpInstance = card;
        OwnCanvas(card.gameObject, PopUpCanvasOrder);
        h.closeButton = close;
        var t = card.transform;
        var centre = new Vector2(0, 70);
        // Added before the groups, so that it lies behind their icons, and kept out of the way of
        // taps.
        Ui.Image("Glow", t, centre, new Vector2(360, 360), glow, "circle").raycastTarget = false;

        // Coin on the left and amount on the right of the centre: at x -90 and 120, both at height
        // 70.
        var daily = Group("DailyAd", t);
        var coin = Icon(daily.transform, "Coin", PanelArt.Coin, centre + new Vector2(-90, 0), 220);
        h.coinInThanksForWatchingPanel = coin.rectTransform;
        h.rewardTextCoins = Amount(daily.transform, centre + new Vector2(120, 0), "50", 110);
        h.thanksForDailyAd = daily;

        var life = Group("LifeAd", t);
        var heart = Icon(life.transform, "Heart", PanelArt.Heart, centre + new Vector2(0, 20), 230);
        // Icon draws its art in white, so the heart needs its red set here.
        heart.color = PanelArt.HeartRed;
        h.heartInThanksForWatchingPanel = heart.rectTransform;
        SmallPanelTemplates.Body("Text", life.transform, centre + new Vector2(0, -150), new Vector2(760, 70), "Ads/Thanks/Life", 44);
        h.thanksForLifeAd = life;

        var moves = Group("MovesAdEndLevel", t);
        // The sign and number are shown as written, hence no translation; only the caption under
        // them is a term.
        var plus = Ui.Label("Moves", moves.transform, centre + new Vector2(0, 30), new Vector2(400, 200), "+5", 170, movesGreen, translate: false);
        plus.outlineWidth = 8;
        plus.outlineColor = Color.white;
        h.rewardTextMovesEndLevel = plus;
        SmallPanelTemplates.Body("Text", moves.transform, centre + new Vector2(0, -150), new Vector2(760, 70), "Ads/Thanks/Moves", 44);
        h.thanksForMovesEndLevelAd = moves;

        var booster = Group("BoosterPreLevel", t);
        Icon(booster.transform, "Bee", AdVideoButton.BeeArt, centre + new Vector2(0, 30), 230);
        SmallPanelTemplates.Body("Text", booster.transform, centre + new Vector2(0, -150), new Vector2(760, 70), "Ads/Thanks/Booster", 44);
        h.thanksForBoosterPreLevelAd = booster;

        var doubled = Group("MultiplyDaily", t);
        var times = PanelArt.OutlinedLabel("Times", doubled.transform, centre + new Vector2(0, 30), new Vector2(400, 200), "×2", 170, translate: false);
        times.color = new Color(1f, 0.8f, 0.25f);
        SmallPanelTemplates.Body("Text", doubled.transform, centre + new Vector2(0, -150), new Vector2(760, 70), "Ads/Thanks/Double", 44);
        h.thanksForMultiplyDailyAd = doubled;

        var design = Group("UnlockFurniture", t);
        h.unlockedFurniture = Icon(design.transform, "Design", PanelArt.Coin, centre + new Vector2(0, 30), 240);
        SmallPanelTemplates.Body("Text", design.transform, centre + new Vector2(0, -150), new Vector2(760, 70), "Ads/Thanks/Design", 44);
        h.thanksForUnlockFurnitureAd = design;

        var random = Group("RandomReward", t);
        // The number of the reward type is the index into the accessor's three arrays, so a type
        // added to the enum needs room in them. Only the outer random group is switched off below,
        // not the groups made here.
        foreach (var type in Enum.GetValues<RewardType>())
        {
            var g = Group(type.ToString(), random.transform);
            var img = Icon(g.transform, "Image", AdVideoButton.IconOf(type), centre + new Vector2(-90, 0), 200);
            if (type is RewardType.Lifes or RewardType.Minutes) img.color = PanelArt.HeartRed;
            // Left empty, as the amount is known only when a reward is given; the accessor keeps
            // the label for that.
            var text = Amount(g.transform, centre + new Vector2(120, 0), "", 100);
            h.randomRewardPanels[(int)type] = g;
            h.randomRewardTexts[(int)type] = text;
            h.randomRewardImages[(int)type] = img;
        }
        h.thanksForRandomRewardAd = random;

        // For the height of 780 this is -390 + 110 = -280, which puts the row 110 above the bottom
        // edge.
        var buttonsY = -ThanksSize.Y / 2f + 110;
        // Two empty markers for the collect button: in the middle when it stands alone, and at x
        // 190 when the video button is beside it.
        h.pickRewardButtonNoAdPosition = Ui.Element("PickRewardNoAd", t, new Vector2(0, buttonsY), Vector2.Zero);
        h.pickRewardButtonAdPosition = Ui.Element("PickRewardAd", t, new Vector2(190, buttonsY), Vector2.Zero);
        h.pickRewardButton = SmallPanelTemplates.Button("PickRewardButton", t, new Vector2(0, buttonsY), new Vector2(330, 120), PanelArt.Green, "Ads/Thanks/Collect", out _);
        // Lies exactly where the collect button starts, so the two must not be shown there
        // together.
        h.playWithExtraBoosterButton = SmallPanelTemplates.Button("PlayWithBoosterButton", t, new Vector2(0, buttonsY), new Vector2(330, 120), PanelArt.Green, "Core/Play", out _);
        // At x -190 and 330 wide it reaches from -355 to -25, and the collect button at 190 from
        // 25 to 355, which leaves a gap of 50.
        var seeMore = AdVideoButton.Build("SeeMoreButton", t, new Vector2(-190, buttonsY), new Vector2(330, 120), AdType.DailyAd, AdVideoButton.Coins, "50");
        h.seeMoreButton = seeMore.myButton;
        h.seeMoreRewardTextCoins = seeMore.myText;
        // The button's top edge is 60 above its middle and the caption starts at 86 - 22 = 64, so
        // they do not touch.
        PanelArt.OutlinedLabel("SeeMoreCaption", seeMore.transform, new Vector2(0, 86), new Vector2(330, 44), "Ads/Thanks/SeeMore", 34);
        // The collect button is not in this list and stays on; everything that depends on the kind
        // of advert starts hidden.
        foreach (var o in new SceneObject?[] { daily, life, moves, booster, doubled, design, random, seeMore.gameObject, h.playWithExtraBoosterButton.gameObject })
            o!.SetActive(false);
        card.gameObject.SetActive(false);
        return card.gameObject;
    }

    public static SceneObject BuildFailure()
    {
        var card = SmallPanelTemplates.Card<SomethingWentWrongAccessor>("SomethingWentWrongWithAdPanel", FailureSize, "Ads/Failed/Title", out var h, out var cross);
        h.rectTransform = card;
        OwnCanvas(card.gameObject, PopUpCanvasOrder);
        SmallPanelTemplates.Body("Body", card.transform, new Vector2(0, 20), new Vector2(FailureSize.X - 120, 180), "Ads/Failed/Body", 46);
        // The accessor's closeButton is OK here, not the cross, so code that wires closeButton
        // reaches the visible button.
        h.closeButton = SmallPanelTemplates.Button("OkButton", card.transform, new Vector2(0, -FailureSize.Y / 2f + 100), new Vector2(300, 110), PanelArt.Green, "Common/Ok", out _);
        // One way out, OK; the card's cross is not used.
        cross.gameObject.SetActive(false);
        card.gameObject.SetActive(false);
        return card.gameObject;
    }

    /// <summary>
    /// Gets no canvas of its own here, unlike the thanks and failure pop-ups, so it sorts with the
    /// canvas it is put under.
    /// </summary>
    public static SceneObject BuildLeftSidePanel()
    {
        AdVideoButton.RegisterArt();
        var card = SmallPanelTemplates.Card<LeftSideRewardedAdPanelAccessor>("LeftSideRewardedAdPanel", LeftSideSize, "Ads/LeftSide/Title", out var h, out var close);
        card.gameObject.AddComponent<CanvasGroup>();
        h.leftSideRewardedAdPanelInstance = card;
        h.closeButton = close;
        var t = card.transform;
        SmallPanelTemplates.Body("Body", t, new Vector2(0, 170), new Vector2(LeftSideSize.X - 120, 70), "Ads/LeftSide/Body", 42);
        var centre = new Vector2(0, 10);
        Ui.Image("Glow", t, centre, new Vector2(260, 260), glow, "circle").raycastTarget = false;
        // Same layout and indexing as the random rewards of the thanks pop-up, but each group is
        // switched off, so the panel shows no reward until one is chosen.
        foreach (var type in Enum.GetValues<RewardType>())
        {
            var g = Group(type.ToString(), t);
            var img = Icon(g.transform, "Image", AdVideoButton.IconOf(type), centre + new Vector2(-80, 0), 170);
            if (type is RewardType.Lifes or RewardType.Minutes) img.color = PanelArt.HeartRed;
            var text = Amount(g.transform, centre + new Vector2(110, 0), "", 90);
            g.SetActive(false);
            h.rewardPanels[(int)type] = g;
            h.rewardTexts[(int)type] = text;
        }
        h.videoButton = AdVideoButton.Build("VideoButton", t, new Vector2(0, -LeftSideSize.Y / 2f + 110), new Vector2(340, 120), AdType.LeftSide, AdVideoButton.Coins, "");
        card.gameObject.SetActive(false);
        return card.gameObject;
    }

    /// <summary>
    /// The root only carries the size, the place and the accessor; the button sits on the disc, and
    /// the alert is a separate child that can be hidden without touching it.
    /// </summary>
    public static SceneObject BuildLeftSideButton()
    {
        AdVideoButton.RegisterArt();
        var root = SceneObject.CreateTemplate("LeftSideRewardedAdButton");
        var rt = root.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(150, 150);
        PlaceLeftSideButton(rt);
        var h = root.AddComponent<LeftSideRewardedAdButtonAccessor>();
        h.leftSideRewardedAdButtonRectTransform = rt;
        var disc = Ui.Image("Disc", root.transform, Vector2.Zero, new Vector2(150, 150), new Color(0.3f, 0.7f, 0.32f), "circle");
        var b = disc.gameObject.AddComponent<Button>();
        b.targetGraphic = disc;
        h.leftSideRewardedAdButton = b;
        Icon(disc.transform, "Play", AdVideoButton.PlayArt, new Vector2(0, 8), 96);
        // Hangs about 11 below the disc, as it ends at -62 - 24 = -86 and the disc at -75. It lets
        // taps through to the disc.
        var tag = PanelArt.OutlinedLabel("Free", disc.transform, new Vector2(0, -62), new Vector2(170, 48), "Ads/LeftSide/Button", 36);
        tag.raycastTarget = false;
        // Overlaps the upper right of the disc but is not its child, so it must ignore taps or it
        // would cover part of the button.
        var alert = Ui.Image("Alert", root.transform, new Vector2(56, 56), new Vector2(50, 50), PanelArt.Red, "circle");
        alert.raycastTarget = false;
        PanelArt.OutlinedLabel("Mark", alert.transform, Vector2.Zero, new Vector2(40, 44), "!", 36, translate: false);
        h.leftSideRewardedAdButtonAlert = alert.gameObject;
        return root;
    }

    /// <summary>Low on the left, beside the task-signs switch and below the live events' column.</summary>
    public static void PlaceLeftSideButton(RectTransform rt)
    {
        // Both anchors are the parent's bottom left corner and the pivot is the middle, so the
        // button of 150 covers x 185 to 335 and y 35 to 185 there.
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 0f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = new Vector2(260, 110);
    }

    /// <summary>
    /// Placed at zero with no size, so positions inside a group read the same as positions on the
    /// card.
    /// </summary>
    static SceneObject Group(string name, Transform parent) => SmallPanelTemplates.Block(name, parent, Vector2.Zero, Vector2.Zero);

    /// <summary>
    /// Empty art falls back to the coin. Icons ignore taps, so one lying on a button does not block
    /// it.
    /// </summary>
    static Image Icon(Transform parent, string name, string art, Vector2 at, float side)
    {
        var img = Ui.Image(name, parent, at, new Vector2(side, side), Color.white, art.Length > 0 ? art : PanelArt.Coin);
        img.raycastTarget = false;
        return img;
    }

    /// <summary>
    /// The label is 1.3 times as high as its letters: size 110 gives 143. The text is a number, so
    /// it is not looked up as a term.
    /// </summary>
    static TextLabel Amount(Transform parent, Vector2 at, string text, float size)
    {
        var l = PanelArt.OutlinedLabel("Amount", parent, at, new Vector2(260, size * 1.3f), text, size, translate: false);
        l.outlineWidth = 6;
        return l;
    }
}
