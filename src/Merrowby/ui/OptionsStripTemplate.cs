/*
 * Builds the design strip's object tree and returns accessors that hold references to its parts.
 * Build registers the drawings that both it and BuildCard name, so it comes first; Round makes its
 * three buttons. BuildCard then adds one card at a time under the parent it is given, for which
 * the returned taskOptionsGrid is the place. The panel and the cards come back inactive, so the
 * caller has to place, fill and activate them.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// The design strip: a band of rounded cards along the bottom of the screen, the round Accept (and its video form)
/// waiting beyond the right edge and the round Cancel beyond the left, to slide in when the strip opens.
/// </summary>
public static class OptionsStripTemplate
{
    public static readonly Vector2 CardSize = new(200, 200);
    /// <summary>
    /// Distances are in units of the 1920 by 1080 reference. A step of 230 leaves 30 between cards
    /// 200 wide, and StripY puts the 250-high band between -525 and -275, just above the bottom
    /// edge at -540.
    /// </summary>
    public const float CardStep = 230, StripY = -400, ButtonSide = 160;
    /// <summary>The buttons' resting x, just outside the 1920-wide reference.</summary>
    public const float ButtonsOutX = 960 + ButtonSide / 2;
    public static readonly Color Chosen = new(1f, 0.78f, 0.26f), Other = PanelArt.Cream;

    public static TaskOptionsPanelAccessor Build(Transform parent)
    {
        PanelArt.RegisterAll();
        OptionsStripArt.RegisterAll();
        var h = new TaskOptionsPanelAccessor();
        var panel = Ui.Element("TaskOptionsPanel", parent, Vector2.Zero, new Vector2(1920, 1080));
        panel.StretchToParent();
        h.taskOptionsPanel = panel;
        var strip = Ui.Element("Strip", panel.transform, new Vector2(0, StripY), new Vector2(1920, 280));
        h.strip = strip;
        var band = Ui.Image("Band", strip.transform, Vector2.Zero, new Vector2(1920, 250), new Color(0.2f, 0.12f, 0.08f, 0.35f));
        band.raycastTarget = false;
        h.taskOptionsGrid = Ui.Element("Grid", strip.transform, Vector2.Zero, new Vector2(1920, 250));

        (h.acceptOptionButtonRT, h.acceptOptionButton) = Round("Accept", panel.transform, ButtonsOutX, OptionsStripArt.Accept);
        (h.acceptOptionButtonAdRT, h.acceptOptionButtonAd) = Round("AcceptVideo", panel.transform, ButtonsOutX, OptionsStripArt.AcceptVideo);
        (h.cancelOptionButtonRT, h.cancelOptionButton) = Round("Cancel", panel.transform, -ButtonsOutX, OptionsStripArt.Cancel, closing: true);
        // Both accept forms rest at the same spot, so only one may be active at a time; the plain
        // one is the default.
        h.acceptOptionButtonAd.gameObject.SetActive(false);
        panel.gameObject.SetActive(false);
        return h;
    }

    /// <summary>
    /// Returns the rectangle for sliding and the button for clicks, both on one object. The closing
    /// flag only goes on to Ui.Acknowledged, and Cancel alone sets it.
    /// </summary>
    static (RectTransform, Button) Round(string name, Transform parent, float x, string sprite, bool closing = false)
    {
        var img = Ui.Image(name, parent, new Vector2(x, StripY), new Vector2(ButtonSide, ButtonSide), Color.white, sprite);
        var b = Ui.Acknowledged(img.gameObject.AddComponent<Button>(), closing);
        b.targetGraphic = img;
        return (img.rectTransform, b);
    }

    /// <summary>One card, inactive, with every badge hidden; the strip places and dresses it.</summary>
    public static TaskOptionFields BuildCard(Transform grid, int index)
    {
        var f = new TaskOptionFields();
        var bg = Ui.Image("Option" + index, grid, Vector2.Zero, CardSize, Other, "rounded");
        f.optionRectTransform = bg.rectTransform;
        f.backgroundImage = bg;
        var pic = Ui.Image("Picture", bg.transform, Vector2.Zero, CardSize - new Vector2(40, 40), Color.white);
        // The picture and the badges ignore raycasts, so the pointer always meets the card's
        // background, which carries the button.
        pic.raycastTarget = false;
        f.taskOptionImage = pic;

        // Centred at 96 on a card whose top is at 100, the ribbon sticks out 23 above it.
        var ribbon = Ui.Image("Change", bg.transform, new Vector2(0, 96), new Vector2(170, 54), Color.white, OptionsStripArt.ChangeRibbon);
        ribbon.raycastTarget = false;
        var word = PanelArt.OutlinedLabel("Label", ribbon.transform, new Vector2(0, 2), new Vector2(150, 44), "Metagame/Options/Change", 28);
        word.raycastTarget = false;
        f.changeOptionPanel = ribbon.gameObject;

        var tick = Ui.Image("Bought", bg.transform, new Vector2(78, -78), new Vector2(60, 60), Color.white, OptionsStripArt.TickBadge);
        tick.raycastTarget = false;
        f.boughtPanel = tick.gameObject;

        var tag = Ui.Image("Price", bg.transform, new Vector2(0, -84), new Vector2(140, 62), Color.white, OptionsStripArt.PriceTag);
        tag.raycastTarget = false;
        Ui.Image("Coin", tag.transform, new Vector2(-28, 0), new Vector2(42, 42), Color.white, PanelArt.Coin).raycastTarget = false;
        // The amount starts empty and untranslated, because it is a number and not a term.
        f.priceText = PanelArt.OutlinedLabel("Amount", tag.transform, new Vector2(30, 0), new Vector2(70, 52), "", 34, translate: false);
        f.priceText.raycastTarget = false;
        f.pricePanel = tag.gameObject;

        // The play badge takes the same corner as the tick, so showing both would stack them.
        var play = Ui.Image("Video", bg.transform, new Vector2(78, -78), new Vector2(60, 60), Color.white, OptionsStripArt.PlayBadge);
        play.raycastTarget = false;
        f.adPanel = play.gameObject;

        var b = bg.gameObject.AddComponent<Button>();
        b.targetGraphic = bg;
        f.chooseOptionButton = b;
        f.changeOptionPanel.SetActive(false);
        f.boughtPanel.SetActive(false);
        f.pricePanel.SetActive(false);
        f.adPanel.SetActive(false);
        bg.gameObject.SetActive(false);
        return f;
    }
}
