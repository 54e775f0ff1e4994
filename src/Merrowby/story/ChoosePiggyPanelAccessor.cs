/*
 * Builds a panel of three cards, each a button as a whole with an idling skeleton figure on it,
 * and offers that builder as a template under Address. Register has to run before the template is
 * asked for by its address. Build makes the root with its own canvas, then the card, then calls
 * Pet once per choice and keeps the buttons on the accessor. The root it returns is active while
 * the card inside it is not, so showing the panel means activating the card that rectTransform
 * refers to.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Skeletal;
using Merrowby.Platform.Ui;

/// <summary>The panel where the player picks one of the three guinea pigs, each drawn in its own coat.</summary>
public sealed class ChoosePiggyPanelAccessor : Component
{
    public const string Address = "Panels/ChoosePiggyPanel";
    public static readonly Vector2 Size = new(1500, 760);

    public RectTransform? rectTransform;
    public Button? choosePiggy0, choosePiggy1, choosePiggy2;

    public static void Register()
    {
        // The test lets Register be called repeatedly; later calls leave the first registration in
        // place.
        if (!Merrowby.Platform.Content.Templates.IsRegistered(Address)) Merrowby.Platform.Content.Templates.Register(Address, Build);
    }

    /// <summary>
    /// An index outside 0 to 2 gives null instead of throwing, so callers have to handle a missing
    /// button.
    /// </summary>
    public Button? Choice(int n) => n switch { 0 => choosePiggy0, 1 => choosePiggy1, 2 => choosePiggy2, _ => null };

    public static SceneObject Build()
    {
        CharacterArt.RegisterAll();
        PanelArt.RegisterAll();
        var root = new SceneObject("ChoosePiggyPanelRoot").AddComponent<RectTransform>();
        root.StretchToParent();
        // Drawn above the shared dark layer, as the cafe's own panels are.
        var canvas = root.gameObject.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = ExitPanel.CanvasOrder;
        var h = root.gameObject.AddComponent<ChoosePiggyPanelAccessor>();
        var card = Ui.Image("ChoosePiggyPanel", root.transform, Vector2.Zero, Size, PanelArt.Cream, "rounded");
        h.rectTransform = card.rectTransform;
        var ribbon = Ui.Image("Header", card.transform, new Vector2(0, Size.Y / 2f - 70f), new Vector2(Size.X - 160f, 110f), PanelArt.Ribbon, "rounded");
        PanelArt.OutlinedLabel("Title", ribbon.transform, Vector2.Zero, new Vector2(Size.X - 240f, 96f), "Scenes/ChoosePiggy/Title", 60);
        for (int k = 0; k < 3; k++)
        {
            var b = Pet(card.transform, k);
            if (k == 0) h.choosePiggy0 = b; else if (k == 1) h.choosePiggy1 = b; else h.choosePiggy2 = b;
        }
        // Inactive until opened through the stack, like every panel.
        card.gameObject.SetActive(false);
        return root.gameObject;
    }

    static Button Pet(Transform card, int k)
    {
        // The middle card is k = 1, so x runs -440, 0, 440. Cards 380 wide leave gaps of 60, and
        // the outer edges at 630 stay inside the panel's half width of 750.
        var slot = Ui.Image("Piggy" + k, card, new Vector2((k - 1) * 440f, -40f), new Vector2(380, 460), new Color(1f, 0.97f, 0.9f), "rounded");
        var b = Ui.Acknowledged(slot.gameObject.AddComponent<Button>());
        b.targetGraphic = slot;
        var figure = Ui.Element("Figure", slot.transform, new Vector2(0, -30), new Vector2(300, 220));
        var g = figure.gameObject.AddComponent<SkeletonGraphic>();
        g.meshScale = 230f;
        g.unscaledTime = true;
        // Skins are named from 1 while choices count from 0: choice 0 wears skin "1".
        g.initialSkinName = (k + 1).ToString();
        g.startingAnimation = "Idle";
        g.startingLoop = true;
        g.skeletonDataName = "GuineaPigFront";
        // The whole card is the button; the green pill only says so.
        var pill = Ui.Image("Choose", slot.transform, new Vector2(0, -170), new Vector2(260, 90), PanelArt.Green, "rounded");
        pill.raycastTarget = false;
        PanelArt.OutlinedLabel("Label", pill.transform, Vector2.Zero, new Vector2(230, 70), "Scenes/ChoosePiggy/Choose", 40);
        return b;
    }
}
