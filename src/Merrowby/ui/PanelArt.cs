/*
 * Draws the shared UI sprites in code and assembles the common panel card from them. RegisterAll
 * hands each drawing to ArtCatalogue through Reg, which skips names already present, so it can be
 * called repeatedly; Card calls it before using the cross. OutlinedLabel styles the card's title
 * and also serves other builders, such as the design strip's cards. Card returns an inactive panel
 * and gives its close button back separately.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// The drawings of the shared UI (coin, heart, task token, tip jar, gear, cross, infinity, plus) and the panel
/// card every shared panel is built on: a cream card, a coloured header ribbon, an outlined title and a round
/// close button with a white cross.
/// </summary>
public static class PanelArt
{
    public static readonly Color Cream = new(0.98f, 0.92f, 0.82f);
    public static readonly Color Ink = new(0.35f, 0.2f, 0.14f);
    public static readonly Color Ribbon = new(0.86f, 0.45f, 0.38f);
    public static readonly Color Green = new(0.35f, 0.72f, 0.4f);
    public static readonly Color Red = new(0.86f, 0.36f, 0.32f);
    /// <summary>The heart art is white, to be tinted where it is used.</summary>
    public static readonly Color HeartRed = new(0.92f, 0.25f, 0.3f);
    public static readonly Color Outline = new(0.3f, 0.14f, 0.1f);

    /// <summary>
    /// These names are the catalogue keys that images ask for. Heart is only named here;
    /// RegisterAll does not draw it.
    /// </summary>
    public const string Coin = "ui_coin", Token = "ui_token", Jar = "ui_jar", Gear = "ui_gear", Cross = "ui_cross",
        Infinity = "ui_infinity", Plus = "ui_plus", Heart = "heart";

    public static void RegisterAll()
    {
        // Canvas coordinates are pixels with y growing downward. Later shapes cover earlier ones,
        // so the dark rim goes first and the lit face, its highlight up and to the left of centre,
        // over it.
        Reg(Coin, 128, c =>
        {
            c.FillCircle(64, 64, 63, new Color(0.78f, 0.52f, 0.12f));
            c.FillCircle(64, 64, 54, Paint.Radial(new Vector2(52, 50), 60, new Color(1f, 0.93f, 0.5f), new Color(0.98f, 0.72f, 0.18f)));
            c.FillRing(64, 64, 42, 36, new Color(0.85f, 0.6f, 0.15f));
        });
        Reg(Token, 128, c =>
        {
            c.FillStar(64, 66, 5, 63, 30, new Color(0.2f, 0.42f, 0.7f));
            c.FillStar(64, 66, 5, 52, 24, Paint.Radial(new Vector2(56, 56), 56, new Color(0.8f, 0.93f, 1f), new Color(0.45f, 0.72f, 0.95f)));
        });
        Reg(Jar, 128, c =>
        {
            c.FillRoundedRect(22, 30, 84, 92, 22, new Color(0.55f, 0.8f, 0.85f, 0.9f));
            c.StrokeRoundedRect(22, 30, 84, 92, 22, 6, new Color(0.3f, 0.5f, 0.55f));
            // The lid spans y 10 to 34 and overlaps the body, which starts at 30, so no gap shows
            // between them.
            c.FillRoundedRect(30, 10, 68, 24, 8, new Color(0.7f, 0.45f, 0.25f));
            c.FillCircle(64, 84, 22, new Color(1f, 0.8f, 0.25f));
        });
        Reg(Gear, 128, c =>
        {
            // One buffer serves all eight teeth; each pass overwrites its four corners before
            // filling.
            var teeth = new Vector2[4];
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                // d points outward along the tooth and n is d turned by a quarter, across it. For
                // i = 0 the corners are (104, 53), (126, 55), (126, 73) and (104, 75), a tooth
                // that narrows from 22 to 18.
                var n = new Vector2(-d.Y, d.X);
                var centre = new Vector2(64, 64);
                teeth[0] = centre + d * 40 - n * 11;
                teeth[1] = centre + d * 62 - n * 9;
                teeth[2] = centre + d * 62 + n * 9;
                teeth[3] = centre + d * 40 + n * 11;
                c.FillPolygon(teeth, Color.white);
            }
            // The teeth start 40 from the centre, inside this disc of radius 46, so they join it
            // without a seam.
            c.FillCircle(64, 64, 46, Color.white);
            c.FillCircle(64, 64, 18, new Color(0.25f, 0.25f, 0.3f));
        });
        Reg(Cross, 128, c =>
        {
            c.Line(32, 32, 96, 96, 18, Color.white);
            c.Line(96, 32, 32, 96, 18, Color.white);
        });
        Reg(Infinity, 128, c =>
        {
            // The two loops reach x 68 and x 60, so their strokes cross in the middle at 64.
            c.StrokeEllipse(40, 64, 28, 22, 12, Color.white);
            c.StrokeEllipse(88, 64, 28, 22, 12, Color.white);
        });
        Reg(Plus, 128, c =>
        {
            c.FillCircle(64, 64, 63, Green);
            c.FillRoundedRect(56, 26, 16, 76, 6, Color.white);
            c.FillRoundedRect(26, 56, 76, 16, 6, Color.white);
        });
    }

    static void Reg(string name, int size, Action<PixelCanvas> draw)
    {
        // The first registration of a name wins. With pixels per unit equal to the size, a sprite
        // measures one unit across whatever its resolution.
        if (!ArtCatalogue.Has(name)) ArtCatalogue.Register(name, new SpriteDef(size, size, draw) { pixelsPerUnit = size });
    }

    /// <summary>White text with a dark outline, the look of every title and counter.</summary>
    public static TextLabel OutlinedLabel(string name, Transform parent, Vector2 pos, Vector2 size, string term, float fontSize, bool translate = true)
    {
        var l = Ui.Label(name, parent, pos, size, term, fontSize, Color.white, translate);
        // The outline is 6% of the font size but at least 2: size 60 gives 3.6, while size 28
        // would give 1.68 and gets 2.
        l.outlineWidth = Math.Max(2f, fontSize * 0.06f);
        l.outlineColor = Outline;
        l.enableAutoSizing = true;
        // Long text, such as a wordy translation, may shrink to half the asked size to fit its
        // box, and never grows beyond that size.
        l.fontSizeMin = fontSize * 0.5f;
        l.fontSizeMax = fontSize;
        l.raycastTarget = false;
        return l;
    }

    /// <summary>A panel card centred on its parent; inactive until opened through the stack.</summary>
    public static RectTransform Card(string name, Transform parent, Vector2 size, string titleTerm, out Button closeButton)
    {
        RegisterAll();
        var card = Ui.Image(name, parent, Vector2.Zero, size, Cream, "rounded");
        // The ribbon's centre lies 70 below the card's top edge, so it covers 15 to 125 below it;
        // content should start lower.
        var ribbon = Ui.Image("Header", card.transform, new Vector2(0, size.Y / 2f - 70f), new Vector2(size.X - 120f, 110f), Ribbon, "rounded");
        var title = OutlinedLabel("Title", ribbon.transform, Vector2.Zero, new Vector2(size.X - 200f, 96f), titleTerm, 60);
        title.gameObject.AddComponent<PunchScaleTMProTextAnimation>().waitForTransformation = false;
        // Centred 24 inside the top right corner and 96 wide, the button sticks out 24 past both
        // edges.
        var close = Ui.Image("CloseButton", card.transform, new Vector2(size.X / 2f - 24f, size.Y / 2f - 24f), new Vector2(96, 96), Red, "circle");
        closeButton = Ui.Acknowledged(close.gameObject.AddComponent<Button>(), closing: true);
        closeButton.targetGraphic = close;
        // The cross ignores raycasts, so presses land on the red circle that is the button's
        // target graphic.
        Ui.Image("Cross", close.transform, Vector2.Zero, new Vector2(64, 64), Color.white, Cross).raycastTarget = false;
        card.gameObject.SetActive(false);
        return card.rectTransform;
    }
}
