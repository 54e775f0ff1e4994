/*
 * Builds the make-product panel and the cafe's refusal panels in code and registers each builder
 * under its address. Register hands the builders to Templates as delegates. Each builder starts
 * from Card, which makes an active root canvas with an inactive card inside, then puts an accessor
 * component on the root. The accessor's fields are how the code that receives a copy reaches its
 * labels, bars and buttons. The refusals share BuildNotice and differ in picture, line and
 * buttons.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// The templates of the make-product panel and the cafe's three refusals (not enough tokens, another product,
/// Zorir away). Template buttons carry no listeners; the cafe wires each copy when it arrives.
/// </summary>
public static class ProductPanelsTemplate
{
    public const string MakeProductAddress = "Panels/ElaborateProductPanel";
    public const string NotEnoughTokensAddress = "Panels/NotEnoughTokensPanel";
    public const string AnotherProductAddress = "Panels/AnotherProductPanel";
    public const string WaitForZorirAddress = "Panels/WaitForZorirPanel";
    public static readonly Color BarBack = new(0.6f, 0.5f, 0.42f), BarFill = new(0.42f, 0.75f, 0.4f), Gold = new(0.95f, 0.66f, 0.2f);
    public const float BarWidth = 560, BarHeight = 46, BarGap = 14;

    public static void Register()
    {
        // The looks come first because the panels name their sprites: Card uses PanelArt.Cross and
        // the token refusal uses ProductLooks.TokenJar.
        ProductLooks.RegisterAll();
        Reg(MakeProductAddress, BuildMakeProduct);
        Reg(NotEnoughTokensAddress, BuildNotEnoughTokens);
        Reg(AnotherProductAddress, BuildAnotherProduct);
        Reg(WaitForZorirAddress, BuildWaitForZorir);
    }

    public static SceneObject BuildNotEnoughTokens() =>
        BuildNotice("NotEnoughTokensPanel", "Metagame/NotEnoughTokens/Title", "Metagame/NotEnoughTokens", ProductLooks.TokenJar, play: true, close: true);

    /// <summary>
    /// With close false the corner cross is built but hidden, which leaves OK as the one visible
    /// button.
    /// </summary>
    public static SceneObject BuildAnotherProduct() =>
        BuildNotice("AnotherProductPanel", "Cafe/Notice/AnotherProduct/Title", "Metagame/AnotherProduct", "rounded", play: false, close: false);

    public static SceneObject BuildWaitForZorir() =>
        BuildNotice("WaitForZorirPanel", "Cafe/Notice/WaitForZorir/Title", "Metagame/WaitForZorir", null, play: false, close: true);

    // A test may put a failing builder first: it stays.
    static void Reg(string address, Func<SceneObject> build)
    {
        if (!Templates.IsRegistered(address)) Templates.Register(address, build);
    }

    /// <summary>A full-screen root above the cafe's layers holding a cream card, inactive until opened through the stack.</summary>
    static RectTransform Card(string name, Vector2 size, string titleTerm, out SceneObject root, out Button closeButton, out TextLabel title)
    {
        root = SceneObject.CreateTemplate(name + "Canvas");
        var rootRect = root.AddComponent<RectTransform>();
        rootRect.StretchToParent();
        var canvas = root.AddComponent<Canvas>();
        // A nested canvas follows its own sorting order only with overrideSorting set; without it
        // the card would be drawn in its parent's order.
        canvas.overrideSorting = true;
        canvas.sortingOrder = ExitPanel.CanvasOrder;
        var back = Ui.Image(name, root.transform, Vector2.Zero, size, PanelArt.Cream, "rounded");
        back.type = Image.Type.Sliced;
        var card = back.rectTransform;
        var ribbon = Ui.Image("Header", card.transform, new Vector2(0, size.Y / 2f - 70f), new Vector2(size.X - 120f, 110f), PanelArt.Ribbon, "rounded");
        ribbon.raycastTarget = false;
        title = PanelArt.OutlinedLabel("Title", ribbon.transform, Vector2.Zero, new Vector2(size.X - 200f, 96f), titleTerm, 60);
        // The button's centre is 24 inside the corner and its half-width is 48, so the disc
        // overhangs the card by 24 on both sides.
        var close = Ui.Image("CloseButton", card.transform, new Vector2(size.X / 2f - 24f, size.Y / 2f - 24f), new Vector2(96, 96), PanelArt.Red, "circle");
        closeButton = close.gameObject.AddComponent<Button>();
        closeButton.targetGraphic = close;
        Ui.Image("Cross", close.transform, Vector2.Zero, new Vector2(64, 64), Color.white, PanelArt.Cross).raycastTarget = false;
        // Hides the card and leaves the root active, so opening the panel means activating the
        // card.
        card.gameObject.SetActive(false);
        return card;
    }

    public static SceneObject BuildMakeProduct()
    {
        // The title term is empty because the heading here is a product's name; the accessor keeps
        // the label's LocalizedText so that it can be set per product.
        var card = Card("ElaborateProductPanel", new Vector2(1000, 820), "", out var root, out var close, out var title);
        var h = root.AddComponent<ElaborateProductPanelAccessor>();
        h.elaborateProductRectTransform = card;
        h.productName = title.gameObject.GetComponent<LocalizedText>();
        title.richText = false;
        h.closeElaborateProductPanelButton = close;
        h.closeElaborateProductPanel = close.gameObject;
        var t = card.transform;

        var frame = Ui.Image("PictureFrame", t, new Vector2(0, 150), new Vector2(280, 280), new Color(1, 1, 1, 0.75f), "circle");
        frame.raycastTarget = false;
        var picture = Ui.Image("Picture", frame.transform, Vector2.Zero, new Vector2(230, 230), Color.white, "rounded");
        picture.raycastTarget = false;
        picture.preserveAspect = true;
        h.productInProgressImage = picture;

        // One group of segments per level count; only the product's own shows.
        var fills = new[] { h.oneLevelFilledBar, h.twoLevelsFilledBars, h.threeLevelsFilledBars };
        // fills holds references to the accessor's own lists, so adding to fills[k] fills the
        // accessor. Group k serves a product of k + 1 levels, and the same k indexes progressTexts
        // and levelProgressGOS, so the loop's order must be kept.
        for (int k = 0; k < 3; k++)
        {
            int n = k + 1;
            var group = Ui.Element("Bars" + n, t, new Vector2(0, -50), new Vector2(BarWidth + 220, 80));
            // Segment width once the gaps are taken out: 560 for one level, (560 - 14) / 2 = 273
            // for two, (560 - 28) / 3 or about 177.3 for three.
            float w = (BarWidth - BarGap * (n - 1)) / n;
            for (int s = 0; s < n; s++)
            {
                // The row starts at -110 - 280 = -390, the left edge of the 780 wide group. With
                // two levels the centres are -253.5 and 33.5, so the row ends at 170 and leaves
                // the right side to the progress text.
                float x = -110 - BarWidth / 2 + w / 2 + s * (w + BarGap);
                var seg = Ui.Image("Segment" + (s + 1), group.transform, new Vector2(x, 0), new Vector2(w, BarHeight), BarBack, "rounded");
                seg.raycastTarget = false;
                var fill = Ui.Image("Fill", seg.transform, Vector2.Zero, new Vector2(w - 8, BarHeight - 8), BarFill, "rounded");
                fill.raycastTarget = false;
                fill.gameObject.SetActive(false);
                fills[k].Add(fill.gameObject);
            }
            var text = PanelArt.OutlinedLabel("Progress", group.transform, new Vector2(BarWidth / 2 + 20, 0), new Vector2(180, 70), "", 50, translate: false);
            h.progressTexts.Add(text);
            group.gameObject.SetActive(false);
            h.levelProgressGOS.Add(group.gameObject);
        }

        // This block and the cannot block have the same place and size and are alternatives; the
        // template starts with this one shown, so switching means changing both.
        var can = SmallPanelTemplates.Block("CanBeAccelerated", t, new Vector2(0, -250), new Vector2(900, 160));
        h.canBeAccelerated = can;
        h.playButtonCanBeAccelerated = SmallPanelTemplates.Button("PlayButton", can.transform, new Vector2(-220, 0), new Vector2(360, 130), PanelArt.Green, "Core/Play", out _);
        var finish = SmallPanelTemplates.Button("FinishButton", can.transform, new Vector2(220, 0), new Vector2(380, 140), Gold, "Metagame/MakeProduct/Finish", out var finishLabel);
        // The label moves into the upper half of the button to make room for the coin and the
        // cost, both centred 32 below the middle.
        finishLabel.rectTransform.anchoredPosition = new Vector2(0, 30);
        finishLabel.rectTransform.sizeDelta = new Vector2(340, 60);
        finishLabel.fontSizeMax = 44;
        h.accelerateProductButton = finish;
        Ui.Image("Coin", finish.transform, new Vector2(-50, -32), new Vector2(56, 56), Color.white, PanelArt.Coin).raycastTarget = false;
        h.accelerateCost = PanelArt.OutlinedLabel("Cost", finish.transform, new Vector2(40, -32), new Vector2(140, 60), "", 46, translate: false);

        var cannot = SmallPanelTemplates.Block("CannotBeAccelerated", t, new Vector2(0, -250), new Vector2(900, 160));
        h.cannotBeAccelerated = cannot;
        h.playButtonCannotBeAccelerated = SmallPanelTemplates.Button("PlayButton", cannot.transform, Vector2.Zero, new Vector2(400, 130), PanelArt.Green, "Core/Play", out _);
        cannot.SetActive(false);
        return root;
    }

    /// <summary>A refusal: its title, a picture (none for <paramref name="pictureSprite"/> null), its line, then Play or OK.</summary>
    public static SceneObject BuildNotice(string name, string titleTerm, string lineTerm, string? pictureSprite, bool play, bool close)
    {
        var card = Card(name, new Vector2(920, pictureSprite != null ? 720 : 560), titleTerm, out var root, out var closeButton, out _);
        var h = root.AddComponent<NoticePanelAccessor>();
        h.rectTransform = card;
        var t = card.transform;
        // Upper edge of the free space, from the card's centre. With a picture it is 360 - 140 =
        // 220, the picture is centred at 130 and top falls to 30, which puts the line at -40.
        // Without one it is 280 - 140 = 140 and the line is at 70.
        float top = card.sizeDelta.Y / 2 - 140;
        if (pictureSprite != null)
        {
            var pic = Ui.Image("Picture", t, new Vector2(0, top - 90), new Vector2(180, 180), Color.white, pictureSprite);
            pic.raycastTarget = false;
            pic.preserveAspect = true;
            h.picture = pic;
            top -= 190;
        }
        SmallPanelTemplates.Body("Line", t, new Vector2(0, top - 70), new Vector2(800, 140), lineTerm, 42);
        var button = SmallPanelTemplates.Button(play ? "PlayButton" : "OkButton", t, new Vector2(0, -card.sizeDelta.Y / 2 + 100), new Vector2(340, 120),
            PanelArt.Green, play ? "Core/Play" : "Common/Ok", out _);
        // One of the two fields is set per notice, so code that wires a copy must allow for the
        // other being unset.
        if (play) h.playButton = button;
        else h.okButton = button;
        h.closeButton = closeButton;
        // Hidden, not left out: the accessor's closeButton is set for every notice, so wiring it
        // needs no special case.
        if (!close) closeButton.gameObject.SetActive(false);
        return root;
    }
}
