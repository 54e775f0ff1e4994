/*
 * Builds the common event panel as a template and registers it, with the event button's builder,
 * in Templates. Build makes a root with its own canvas, then a dark layer, then the card that
 * holds the decorations, texts, countdown, buttons and sparkles; siblings made later lie over
 * earlier ones, so creation order is also the layering. LiveOpPanelAccessor on the root collects
 * the references, and the title, the line under it and the description start empty.
 * OfferPanelTemplate.Build calls Build too and rearranges the result through that accessor, so
 * changed sizes or positions here reach the offer panel.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// The common event panel every event's art skins: background, header ribbon, corner, top and bottom
/// decorations, a bent title, the line under it, the description, the countdown pill, the kind's action
/// button (hidden until the kind fills it), a round close button and sparkles.
/// </summary>
public static class LiveOpPanelTemplate
{
    public const string Address = "LiveOps/Panel";
    /// <summary>
    /// OpenPanelStack.ClosePanelInMetagame looks for this tag by its own literal "LiveOpPanel" to
    /// end the event flow, so both have to change together.
    /// </summary>
    public const string PanelTag = "LiveOpPanel";
    public const int CanvasOrder = ExitPanel.CanvasOrder;
    public static readonly Vector2 Size = new(1100, 760);
    static readonly Color pill = new(0.1f, 0.07f, 0.06f, 0.82f);
    public static readonly Color DarkLayerColor = new(0, 0, 0, UIPanelManager.darkLayerAlpha);

    /// <summary>
    /// Can be called again: an address already registered keeps its builder.
    /// </summary>
    public static void Register()
    {
        LiveOpArtDrawings.RegisterAll();
        if (!Templates.IsRegistered(Address)) Templates.Register(Address, Build);
        if (!Templates.IsRegistered(LiveOpButtonTemplate.Address)) Templates.Register(LiveOpButtonTemplate.Address, LiveOpButtonTemplate.Build);
    }

    public static SceneObject Build()
    {
        LiveOpArtDrawings.RegisterAll();
        PanelArt.RegisterAll();
        var root = SceneObject.CreateTemplate("LiveOpPanel");
        root.tag = PanelTag;
        root.AddComponent<RectTransform>().StretchToParent();
        // Above the shared dark layer, as the cafe's other panels are.
        var canvas = root.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = CanvasOrder;
        var h = root.AddComponent<LiveOpPanelAccessor>();
        // The panel's own dark layer, under the card on the panel's canvas: it takes every tap the card does not.
        var dark = Ui.Image("DarkLayer", root.transform, Vector2.Zero, Vector2.Zero, DarkLayerColor);
        dark.rectTransform.StretchToParent();
        dark.gameObject.SetActive(false);
        h.darklayer = dark;
        var bg = Ui.Image("Panel", root.transform, Vector2.Zero, Size, PanelArt.Cream, "rounded");
        var card = bg.rectTransform;
        // The stack and the back key see the card, so it carries the tag.
        card.gameObject.tag = PanelTag;
        h.panel = card;
        h.popUp = bg;

        // Positions count from the card's centre with y upwards, so the edges lie at 550 and 380
        // either way.
        float hw = Size.X / 2, hh = Size.Y / 2;
        h.topDeco = Deco("TopDeco", card, new Vector2(0, hh - 8), new Vector2(760, 120), LiveOpArtDrawings.Garland);
        h.bottomDeco = Deco("BottomDeco", card, new Vector2(0, -hh + 20), new Vector2(1040, 110), LiveOpArtDrawings.Ground);
        h.topLeftDeco = Deco("TopLeftDeco", card, new Vector2(-hw + 40, hh - 40), new Vector2(170, 170), LiveOpArtDrawings.Corner);
        // Set further in than the other corners, which leaves room for the close button: this one
        // ends at x 455, and the button begins at 468.
        h.topRightDeco = Deco("TopRightDeco", card, new Vector2(hw - 180, hh - 10), new Vector2(170, 170), LiveOpArtDrawings.Corner);
        // The corner art is drawn for the top left, so a negative x scale mirrors it here; the
        // bottom left flips y, and the bottom right flips both.
        h.topRightDeco.transform.localScale = new Vector3(-1, 1, 1);
        h.bottomLeftDeco = Deco("BottomLeftDeco", card, new Vector2(-hw + 40, -hh + 40), new Vector2(170, 170), LiveOpArtDrawings.Corner);
        h.bottomLeftDeco.transform.localScale = new Vector3(1, -1, 1);
        h.bottomRightDeco = Deco("BottomRightDeco", card, new Vector2(hw - 40, -hh + 40), new Vector2(170, 170), LiveOpArtDrawings.Corner);
        h.bottomRightDeco.transform.localScale = new Vector3(-1, -1, 1);

        h.header = Ui.Image("Header", card.transform, new Vector2(0, hh - 90), new Vector2(Size.X - 160, 140), PanelArt.Ribbon, "rounded");
        h.header.raycastTarget = false;
        h.title = PanelArt.OutlinedLabel("Title", card.transform, new Vector2(0, hh - 86), new Vector2(Size.X - 260, 110), "", 72, translate: false);
        // The warp does nothing without its label, and with an empty curve Sample returns 0, so
        // the title stays straight until SetCurve gives it values.
        h.warpTitle = h.title.gameObject.AddComponent<LiveOpTitleWarp>();
        h.warpTitle.label = h.title;
        h.beneathTitle = PanelArt.OutlinedLabel("BeneathTitle", card.transform, new Vector2(0, hh - 215), new Vector2(Size.X - 240, 70), "", 48, translate: false);
        h.warpBeneathTitle = h.beneathTitle.gameObject.AddComponent<LiveOpTitleWarp>();
        h.warpBeneathTitle.label = h.beneathTitle;
        h.description = SmallPanelTemplates.Body("Description", card.transform, new Vector2(0, 10), new Vector2(Size.X - 220, 230), "", 40, translate: false);

        // The middle is stacked without overlap: description from 125 to -105, this pill from -138
        // to -202, the action button from -215 to -325.
        var time = Ui.Image("TimeLeft", card.transform, new Vector2(0, -170), new Vector2(300, 64), pill, "rounded");
        time.raycastTarget = false;
        h.timeLeft = time.gameObject;
        var days = PanelArt.OutlinedLabel("DaysLeft", time.transform, Vector2.Zero, new Vector2(280, 56), "LiveOpsUI/DaysLeft", 40);
        h.daysLeftParamsManager = days.GetComponent<LocalizedText>();
        // Shares its place with DaysLeft, so the two would print over each other if both were
        // visible. This one has no term and takes plain text.
        h.hoursLeftText = PanelArt.OutlinedLabel("HoursLeft", time.transform, Vector2.Zero, new Vector2(280, 56), "", 40, translate: false);

        h.actionButton = SmallPanelTemplates.Button("ActionButton", card.transform, new Vector2(0, -270), new Vector2(360, 110), PanelArt.Green, "Common/Ok", out _);
        h.actionButton.gameObject.SetActive(false);

        var close = Ui.Image("CloseButton", card.transform, new Vector2(hw - 30, hh - 30), new Vector2(104, 104), PanelArt.Red, "circle");
        h.closeButtonImage = close;
        h.closeButton = close.gameObject.AddComponent<Button>();
        h.closeButton.targetGraphic = close;
        // The cross ignores raycasts, which leaves the round image behind it as the tap target.
        Ui.Image("Cross", close.transform, Vector2.Zero, new Vector2(68, 68), Color.white, PanelArt.Cross).raycastTarget = false;

        var sparkles = Ui.Element("Sparkles", card.transform, Vector2.Zero, Size);
        var fx = sparkles.gameObject.AddComponent<LiveOpSparkles>();
        var spots = new[] { new Vector2(-430, 250), new Vector2(410, 230), new Vector2(-470, -60), new Vector2(460, -20), new Vector2(-300, -250), new Vector2(320, -240), new Vector2(-140, 320), new Vector2(170, 330) };
        // Sized from spots so that LiveOpSparkles.Update, which reads every entry, meets no empty
        // one.
        fx.stars = new Image[spots.Length];
        for (int i = 0; i < spots.Length; i++)
        {
            var s = Ui.Image("Sparkle", sparkles.transform, spots[i], new Vector2(44, 44), new Color(1f, 0.95f, 0.6f), LiveOpArtDrawings.Sparkle);
            s.raycastTarget = false;
            fx.stars[i] = s;
        }
        h.particleSystem = sparkles.gameObject;
        sparkles.gameObject.SetActive(false);
        return root;
    }

    static Image Deco(string name, RectTransform card, Vector2 pos, Vector2 size, string sprite)
    {
        var img = Ui.Image(name, card.transform, pos, size, Color.white, sprite);
        // Decorations reach over the card's edge and must not catch taps meant for other things.
        img.raycastTarget = false;
        return img;
    }
}
