/*
 * Builds the four decoration screens under one shared canvas: token box, acquiring preview,
 * show-all view and slot options. Each Ensure method returns at once while its screen is alive;
 * otherwise it builds the screen, leaves it inactive and assigns the field that marks it as built
 * last. The opening code must call the matching Ensure method before it touches any widget. No
 * click listeners are added here: because the widgets are kept between openings, the opening code
 * clears and adds them each time.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

// The decoration screens' widgets, built on first use and kept.
public partial class DecorationUI
{
    public const int CanvasOrder = 54;
    static readonly Color ActiveOption = new(0.55f, 0.82f, 0.5f), InactiveOption = new(0.88f, 0.8f, 0.68f);

    SceneObject? canvasObject;
    public RectTransform? tokensBox;
    public Image? tokensBoxImage;
    public TextLabel? tokensBoxTokens;

    public RectTransform? preAcquirePanel;
    public Button? rightArrow, leftArrow, acceptButton, cancelButton;
    public SceneObject? bottomPanel;
    public Image? decorationImage, tokensNeededImage;
    public TextLabel? decorationName, tokensNeeded, rewardProgress;
    /// <summary>
    /// The index is the reward number, so gift 0 is shown or hidden by the state of reward 0.
    /// </summary>
    public readonly List<SceneObject> gifts = new();
    public RectTransform? rewardFillBar;

    public RectTransform? showAllScreen;
    public Button? showAllClose;

    public RectTransform? optionsPanel;
    public Button? acceptOptionButton, cancelOptionButton;
    Transform? optionsGrid;
    /// <summary>
    /// Only grows, and the index is the option's place in the row; RenderOptions hides the entries
    /// a slot does not need.
    /// </summary>
    public readonly List<(SceneObject root, Image background, Image image, Button button)> decorationOptions = new();

    /// <summary>
    /// Asks whether the object is alive instead of testing for null, so a canvas that has been
    /// destroyed is built again instead of being handed out.
    /// </summary>
    Transform Root()
    {
        if (!SceneObject.Alive(canvasObject))
        {
            canvasObject = new SceneObject("DecorationCanvas", transform);
            Ui.Canvas(canvasObject, CanvasOrder);
        }
        return canvasObject!.transform;
    }

    void EnsureTokensBox()
    {
        if (SceneObject.Alive(tokensBox)) return;
        var box = Ui.Image("DecorationTokensBox", Root(), Vector2.Zero, new Vector2(240, 84), new Color(0, 0, 0, 0.45f), "rounded");
        var rt = box.rectTransform;
        // Anchored to the parent's top left corner, so the offset below means 150 to the right and
        // 150 down whatever the screen size.
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.anchoredPosition = new Vector2(150, -150);
        tokensBoxImage = Ui.Image("Token", box.transform, new Vector2(-70, 0), new Vector2(64, 64), Color.white, PanelArt.Token);
        tokensBoxTokens = PanelArt.OutlinedLabel("Tokens", box.transform, new Vector2(30, 0), new Vector2(140, 70), "0", 44, translate: false);
        box.gameObject.SetActive(false);
        tokensBox = rt;
    }

    void EnsurePreAcquirePanel()
    {
        if (SceneObject.Alive(preAcquirePanel)) return;
        // A strip at the bottom, so the previewed decoration stays in view above it.
        var panel = Ui.Element("PreAcquireDecorationPanel", Root(), Vector2.Zero, new Vector2(1920, 1080));
        panel.StretchToParent();
        var card = Ui.Image("Bottom", panel.transform, new Vector2(0, -370), new Vector2(1300, 300), PanelArt.Cream, "rounded");
        bottomPanel = card.gameObject;
        decorationImage = Ui.Image("Decoration", card.transform, new Vector2(-500, 0), new Vector2(200, 200), Color.white, "white");
        // PreparePreAcquirePanel sets text that is already translated, so the label must not look
        // it up again.
        decorationName = PanelArt.OutlinedLabel("Name", card.transform, new Vector2(-120, 90), new Vector2(520, 70), "", 48, translate: false);
        tokensNeededImage = Ui.Image("TokenIcon", card.transform, new Vector2(-260, 10), new Vector2(60, 60), Color.white, PanelArt.Token);
        tokensNeeded = Ui.Label("TokensNeeded", card.transform, new Vector2(-150, 10), new Vector2(140, 60), "", 44, PanelArt.Ink, translate: false);
        var barBack = Ui.Image("RewardBar", card.transform, new Vector2(-120, -80), new Vector2(520, 36), new Color(0.8f, 0.72f, 0.6f), "rounded");
        var fill = Ui.Image("Fill", barBack.transform, Vector2.Zero, new Vector2(520, 36), PanelArt.Green, "rounded");
        // Anchor and pivot both sit at the left middle, so a change of width moves only the right
        // end and the bar fills from left to right.
        fill.rectTransform.anchorMin = fill.rectTransform.anchorMax = new Vector2(0, 0.5f);
        fill.rectTransform.pivot = new Vector2(0, 0.5f);
        fill.rectTransform.anchoredPosition = Vector2.Zero;
        rewardFillBar = fill.rectTransform;
        // Records the full width, 520, before any progress is shown. RewardBarWidth takes its
        // share from this number, so it must be read before RefreshGiftsAndProgress resizes the
        // bar.
        originalRewardFillBarXSize = rewardFillBar.sizeDelta.X;
        rewardProgress = Ui.Label("Progress", card.transform, new Vector2(-120, -130), new Vector2(300, 50), "", 34, PanelArt.Ink, translate: false);
        for (int k = 0; k < 3; k++)
        {
            // The centres come out at x 50, 120 and 190, which leaves 14 pixels between gifts 56
            // wide.
            var gift = Ui.Image("Gift" + k, card.transform, new Vector2(190 + 70 * k - 140, -80), new Vector2(56, 56), PanelArt.Red, "rounded");
            Ui.Image("Ribbon", gift.transform, Vector2.Zero, new Vector2(12, 56), new Color(1f, 0.85f, 0.3f)).raycastTarget = false;
            // Gift and ribbon are only pictures, so neither takes part in pointer hits.
            gift.raycastTarget = false;
            gifts.Add(gift.gameObject);
        }
        acceptButton = Ui.Button("Accept", card.transform, new Vector2(420, 55), new Vector2(300, 100), PanelArt.Green, "Cafe/Deco/Accept");
        cancelButton = Ui.Button("Cancel", card.transform, new Vector2(420, -75), new Vector2(300, 100), PanelArt.Red, "Cafe/Deco/Cancel", closing: true);
        // The arrows belong to the full-screen panel and not to the card, which puts them at the
        // sides at mid height and leaves them out when bottomPanel is hidden.
        leftArrow = Arrow("LeftArrow", panel.transform, new Vector2(-860, 0), "<");
        rightArrow = Arrow("RightArrow", panel.transform, new Vector2(860, 0), ">");
        panel.gameObject.SetActive(false);
        preAcquirePanel = panel;
    }

    /// <summary>
    /// The button's own caption stays empty; the glyph is a separate outlined label that is not
    /// sent through translation.
    /// </summary>
    static Button Arrow(string name, Transform parent, Vector2 pos, string glyph)
    {
        var b = Ui.Button(name, parent, pos, new Vector2(120, 120), PanelArt.Ribbon, "");
        PanelArt.OutlinedLabel("Glyph", b.transform, Vector2.Zero, new Vector2(100, 100), glyph, 72, translate: false);
        return b;
    }

    /// <summary>
    /// Has no background picture, only the Close button, so the decorated exterior stays in view
    /// behind it.
    /// </summary>
    void EnsureShowAll()
    {
        if (SceneObject.Alive(showAllScreen)) return;
        var screen = Ui.Element("CloseShowAllDecorationsScreen", Root(), Vector2.Zero, new Vector2(1920, 1080));
        screen.StretchToParent();
        showAllClose = Ui.Button("Close", screen.transform, new Vector2(0, -440), new Vector2(320, 110), PanelArt.Green, "Cafe/Deco/Close", closing: true);
        screen.gameObject.SetActive(false);
        showAllScreen = screen;
    }

    void EnsureOptionsPanel()
    {
        if (SceneObject.Alive(optionsPanel)) return;
        var panel = Ui.Element("DecorationOptionsPanel", Root(), Vector2.Zero, new Vector2(1920, 1080));
        panel.StretchToParent();
        var card = Ui.Image("Bottom", panel.transform, new Vector2(0, -370), new Vector2(1300, 300), PanelArt.Cream, "rounded");
        // Parent of the option widgets, made only here, so OptionWidget needs this method to have
        // run.
        optionsGrid = Ui.Element("Options", card.transform, new Vector2(-170, 0), new Vector2(900, 240)).transform;
        acceptOptionButton = Ui.Button("Accept", card.transform, new Vector2(460, 55), new Vector2(280, 100), PanelArt.Green, "Cafe/Deco/Accept");
        cancelOptionButton = Ui.Button("Cancel", card.transform, new Vector2(460, -75), new Vector2(280, 100), PanelArt.Red, "Cafe/Deco/Cancel", closing: true);
        panel.gameObject.SetActive(false);
        optionsPanel = panel;
    }

    (SceneObject root, Image background, Image image, Button button) OptionWidget(int k)
    {
        // Appends until index k exists, so asking for k = 2 on an empty list creates options 0, 1
        // and 2, and later requests reuse them.
        while (decorationOptions.Count <= k)
        {
            int n = decorationOptions.Count;
            // Centres are 230 apart for a width of 210, leaving a gap of 20: options 0 to 3 sit at
            // x -340, -110, 120 and 350.
            var bg = Ui.Image("Option" + n, optionsGrid!, new Vector2(-340 + 230 * n, 0), new Vector2(210, 210), InactiveOption, "rounded");
            var img = Ui.Image("Picture", bg.transform, Vector2.Zero, new Vector2(180, 180), Color.white, "white");
            // The picture lets the pointer through, so the press lands on the background, which is
            // the button's target graphic.
            img.raycastTarget = false;
            var b = Ui.Acknowledged(bg.gameObject.AddComponent<Button>());
            b.targetGraphic = bg;
            decorationOptions.Add((bg.gameObject, bg, img, b));
        }
        return decorationOptions[k];
    }
}
