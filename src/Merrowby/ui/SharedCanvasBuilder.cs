/*
 * Assembles the interface shared by all scenes and returns its UIPanelManager with the references
 * filled in. Build registers the panel templates, creates the main canvas with dark layer, status
 * bar and panel parent, then a second, higher canvas for the disk-full layer and the loading
 * image. BuildStatusBar makes the bar's pills through Pill and hands their parts to the manager,
 * whose methods also serve as the tap handlers. The main root stays inactive until this wiring is
 * done, and the manager's closing calls come after that.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// Builds the shared canvas that lives for the whole run: the dark layer, the status bar, the parent of the
/// shared panels, and on a canvas above everything the disk-full dark layer and the loading image.
/// </summary>
public static class SharedCanvasBuilder
{
    /// <summary>
    /// The higher order draws on top, so TopCanvasOrder has to stay above CanvasOrder for the
    /// loading image to cover the shared panels.
    /// </summary>
    public const int CanvasOrder = 50, TopCanvasOrder = 100;
    // The canvas scaler's reference width, which this canvas follows.
    public const float ReferenceWidth = 1920f;
    public const float BarHeight = 96f, PillHeight = 72f, PillGap = 18f, BarPadding = 14f;

    static readonly Color barColour = new(0.12f, 0.08f, 0.06f, 0.6f);
    static readonly Color pillColour = new(0f, 0f, 0f, 0.35f);

    public static UIPanelManager Build()
    {
        PanelArt.RegisterAll();
        BankPanelTemplate.Register();
        SmallPanelTemplates.Register();
        LiveOpPanelTemplate.Register();
        LevelPanelTemplate.Register();
        AdPanelTemplates.Register();
        DayScreens.Register();
        var root = new SceneObject("UIPanelManager");
        // Switched off while it is put together, so nothing on it becomes active with half of its
        // references missing. It is switched on again below, once the layers, the bar and the
        // loading image are assigned.
        root.SetActive(false);
        var canvas = Ui.Canvas(root, CanvasOrder);
        root.GetComponent<CanvasScaler>()!.referenceResolution = new Vector2(ReferenceWidth, 1080f);
        var ui = root.AddComponent<UIPanelManager>();
        var loader = root.AddComponent<SharedCanvasMemoryManager>();
        ui.canvas = canvas;

        // The zero size does not matter, because StretchToParent makes the layer fill the canvas.
        // Being the first child, it starts out behind the status bar and the shared panels.
        var dark = Ui.Image("DarkLayer", root.transform, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.7f));
        dark.rectTransform.StretchToParent();
        dark.gameObject.SetActive(false);
        ui.darkLayerImage = dark;

        BuildStatusBar(root.transform, ui);
        DecorationTokensStatusBar.Build(ui);

        // Created after the dark layer and the status bar, so panels placed under it draw over
        // both. The memory manager receives it as the parent for those panels.
        var panels = new SceneObject("SharedPanels", root.transform);
        panels.AddComponent<RectTransform>().StretchToParent();
        loader.panelsRoot = panels.transform;

        // Above every scene's panels: nothing may cover the loading image.
        var top = new SceneObject("SharedTopCanvas");
        Ui.Canvas(top, TopCanvasOrder);
        // This canvas is a root object of its own, not a child of the main one, so it needs its
        // own call to survive scene changes, and switching the main root off does not hide it.
        SceneObject.DontDestroyOnLoad(top);
        var diskDark = Ui.Image("DiskFullDarkLayer", top.transform, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.7f));
        diskDark.rectTransform.StretchToParent();
        diskDark.gameObject.SetActive(false);
        ui.diskFullDarkLayer = diskDark;
        // Added after the disk-full layer and therefore drawn over it when both are shown.
        var loading = Ui.Image("LoadingImage", top.transform, Vector2.Zero, Vector2.Zero, new Color(0.98f, 0.86f, 0.7f));
        loading.rectTransform.StretchToParent();
        Ui.Label("Text", loading.transform, new Vector2(0, 0), new Vector2(900, 120), "Core/Loading", 64, new Color(0.45f, 0.25f, 0.15f));
        loading.gameObject.SetActive(false);
        ui.loadingImage = loading.gameObject;

        root.SetActive(true);
        // These calls need the finished manager, so they stay behind the activation and the field
        // assignments above.
        ThanksForPurchaseTemplate.Register(ui);
        ui.StoreFlyTargets();
        ui.HideStatusPanel();
        return ui;
    }

    /// <summary>
    /// Builds the bar and stores each part in the manager's fields. The pills are all created at
    /// the bar's centre; ArrangeStatusPills spreads them at the end.
    /// </summary>
    static void BuildStatusBar(Transform parent, UIPanelManager ui)
    {
        var bar = Ui.Image("StatusBar", parent, Vector2.Zero, new Vector2(1000, BarHeight), barColour, "rounded");
        var rt = bar.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 0f);
        // The anchor is the screen's top edge and the pivot the bar's bottom edge. At y -96 the
        // bar, 96 high, lies just inside the screen; at y 0 it would lie just above it, out of
        // sight.
        rt.anchoredPosition = new Vector2(0, -BarHeight);
        ui.statusPanel = rt;

        var coins = Pill("Coins", rt, 230, PanelArt.Coin, new Color(1, 1, 1), out var coinsIcon, out var coinsText, ui.CoinsPillTapped);
        ui.coinsStatus = coins.gameObject;
        ui.coinsIcon = coinsIcon;
        ui.countCoinsText = coinsText;

        var lives = Pill("Lives", rt, 330, PanelArt.Heart, PanelArt.HeartRed, out var heart, out var livesText, ui.LivesPillTapped);
        ui.lifesStatus = lives.gameObject;
        ui.lifesIcon = heart;
        // Replaces the wide count from Pill with a narrow one. The pill is 330 wide, so its left
        // edge is -165 and the number's centre -57; 70 wide, it spans -92 to -22, which leaves the
        // space to its right for the countdown or the full label.
        livesText.rectTransform.anchoredPosition = new Vector2(-165 + 68 + 40, 0);
        livesText.rectTransform.sizeDelta = new Vector2(70, PillHeight - 8);
        ui.countLifesText = livesText;
        // Shares the number's place, spanning -82 to -24, so the sign and the number are meant to
        // be shown in turn.
        var infinite = Ui.Image("Infinite", lives.transform, new Vector2(-165 + 112, 0), new Vector2(58, 58), Color.white, PanelArt.Infinity);
        infinite.raycastTarget = false;
        infinite.gameObject.SetActive(false);
        ui.infiniteLifes = infinite.gameObject;
        var countDown = PanelArt.OutlinedLabel("CountDown", lives.transform, new Vector2(30, 0), new Vector2(110, 50), "", 34, translate: false);
        ui.countDownText = countDown;
        ui.countDown = countDown.rectTransform;
        countDown.gameObject.SetActive(false);
        var livesFull = PanelArt.OutlinedLabel("Full", lives.transform, new Vector2(30, 0), new Vector2(110, 50), "UI/Status/Full", 34);
        livesFull.gameObject.SetActive(false);
        ui.lifesFullText = livesFull.gameObject;
        // Two empty markers for the text beside the number. At x 30 a label 110 wide ends at 85,
        // clear of the plus, which begins at 101; at x 70 it would reach 125, so that place suits
        // a pill without the plus.
        ui.withAddButtonPosition = Ui.Element("WithAdd", lives.transform, new Vector2(30, 0), Vector2.Zero).transform;
        ui.withoutAddButtonPosition = Ui.Element("WithoutAdd", lives.transform, new Vector2(70, 0), Vector2.Zero).transform;
        var plus = Ui.Image("Plus", lives.transform, new Vector2(165 - 36, 0), new Vector2(56, 56), Color.white, PanelArt.Plus);
        var plusButton = Ui.Acknowledged(plus.gameObject.AddComponent<Button>());
        plusButton.targetGraphic = plus;
        // The plus lies on top of the pill and catches its own taps, so it gets the same handler
        // as the pill beneath.
        plusButton.onClick.AddListener(ui.LivesPillTapped);
        ui.plusLivesBotton = plus.gameObject;

        // With no handler passed, Pill adds no Button, so this one only displays a count.
        var tokens = Pill("Tokens", rt, 200, PanelArt.Token, Color.white, out _, out var tokensText, null);
        ui.tokensStatus = tokens.gameObject;
        ui.countTokensText = tokensText;

        var tips = Pill("Tips", rt, 220, PanelArt.Jar, Color.white, out _, out var tipsText, ui.TipsPillTapped);
        ui.tips = tips.gameObject;
        ui.countTipsText = tipsText;
        // Takes over the count's position and size, so it can stand in for the number without
        // moving anything.
        var full = PanelArt.OutlinedLabel("Full", tips.transform, tipsText.rectTransform.anchoredPosition, tipsText.rectTransform.sizeDelta, "UI/Status/Full", 40);
        full.gameObject.SetActive(false);
        ui.fullCoinsText = full.gameObject;

        var settings = Ui.Image("Settings", rt.transform, Vector2.Zero, new Vector2(PillHeight, PillHeight), pillColour, "circle");
        // The gear takes no taps itself, leaving them to the round background that carries the
        // button.
        Ui.Image("Gear", settings.transform, Vector2.Zero, new Vector2(56, 56), new Color(0.95f, 0.92f, 0.85f), PanelArt.Gear).raycastTarget = false;
        var gear = Ui.Acknowledged(settings.gameObject.AddComponent<Button>());
        gear.targetGraphic = settings;
        gear.onClick.AddListener(ui.SettingsPillTapped);
        ui.settingsStatus = settings.gameObject;
        // Has to come last, after every pill is stored in its field.
        ui.ArrangeStatusPills();
    }

    /// <summary>
    /// Makes one pill with an icon at its left end and a count beside it, and a button only when a
    /// handler is given. The layout follows the width: at 230 the icon spans -109 to -45 and the
    /// count -42 to 98, and the gap of 3 between them is the same at any width.
    /// </summary>
    static RectTransform Pill(string name, RectTransform bar, float width, string icon, Color iconColour, out RectTransform iconRect,
        out TextLabel count, Action? tapped)
    {
        var pill = Ui.Image(name, bar.transform, Vector2.Zero, new Vector2(width, PillHeight), pillColour, "rounded");
        var img = Ui.Image("Icon", pill.transform, new Vector2(-width / 2f + 38, 0), new Vector2(64, 64), iconColour, icon);
        img.raycastTarget = false;
        iconRect = img.rectTransform;
        count = PanelArt.OutlinedLabel("Count", pill.transform, new Vector2(28, 0), new Vector2(width - 90, PillHeight - 8), "0", 42, translate: false);
        if (tapped != null)
        {
            var b = Ui.Acknowledged(pill.gameObject.AddComponent<Button>());
            b.targetGraphic = pill;
            b.onClick.AddListener(tapped);
        }
        return pill.rectTransform;
    }
}
