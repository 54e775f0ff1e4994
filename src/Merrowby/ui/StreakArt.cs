/*
 * Paints the win streak's sprites from code and enters them in the shared ArtCatalogue under the
 * constant names below. RegisterAll pairs a name and pixel size with a drawing callback, and Reg
 * stores the pair; Jar is a shared recipe that differs only in its two colours.
 * StreakLevelBar.Show and StreakPanelWidgets.Build call RegisterAll before they create images,
 * since they ask for the sprites by name. The catalogue is the only state, so repeated calls add
 * nothing new.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;

/// <summary>The win streak's drawings: the gift jars in colour and in grey, the three gifts, the pointer and the
/// level's streak-bar icon. Glass is drawn white where the record's colour is meant to tint it.</summary>
public static class StreakArt
{
    public const string Jar1 = "streak_jar_1", Jar2 = "streak_jar_2", Jar3 = "streak_jar_3", JarGrey = "streak_jar_bn",
        Reflection = "streak_jar_reflection", GiftBomb = "streak_gift_bomb", GiftBee = "streak_gift_bee",
        GiftMulticolor = "streak_gift_multicolor", Pointer = "streak_pointer", PrelevelIcon = "streak_prelevel_icon",
        Lock = "streak_lock", Tick = "streak_tick";

    public static void RegisterAll()
    {
        Jar(Jar1, new Color(0.55f, 0.8f, 0.95f), new Color(0.3f, 0.55f, 0.85f));
        Jar(Jar2, new Color(0.6f, 0.9f, 0.55f), new Color(0.3f, 0.65f, 0.3f));
        Jar(Jar3, new Color(1f, 0.75f, 0.35f), new Color(0.9f, 0.45f, 0.15f));
        Jar(JarGrey, new Color(0.78f, 0.78f, 0.78f), new Color(0.55f, 0.55f, 0.55f));
        // Uses the jars' 128 by 192 canvas, so the streak lands on the glass when both images are
        // laid out at one size, as StreakPanelWidgets does. Plain white lets the image's own
        // colour set its strength.
        Reg(Reflection, 128, 192, c =>
        {
            c.FillRoundedRect(22, 60, 14, 90, 7, Color.white);
            c.FillCircle(29, 164, 6, Color.white);
        });
        Reg(GiftBomb, 128, 128, c =>
        {
            c.FillCircle(60, 72, 44, new Color(0.18f, 0.18f, 0.24f));
            c.FillCircle(46, 58, 12, new Color(0.55f, 0.55f, 0.65f));
            c.Line(86, 40, 104, 20, 8, new Color(0.6f, 0.45f, 0.25f));
            c.FillStar(108, 16, 6, 16, 7, new Color(1f, 0.75f, 0.2f));
        });
        Reg(GiftBee, 128, 128, c =>
        {
            // The wings come first so that the body, painted next, covers their lower edges.
            c.FillEllipse(48, 36, 20, 16, new Color(0.88f, 0.96f, 1f));
            c.FillEllipse(78, 36, 20, 16, new Color(0.88f, 0.96f, 1f));
            c.FillEllipse(64, 74, 42, 32, new Color(1f, 0.8f, 0.15f));
            c.FillRect(50, 44, 10, 62, new Color(0.2f, 0.15f, 0.1f));
            c.FillRect(72, 46, 10, 58, new Color(0.2f, 0.15f, 0.1f));
            c.FillCircle(100, 70, 6, new Color(0.2f, 0.15f, 0.1f));
        });
        Reg(GiftMulticolor, 128, 128, c =>
        {
            Span<Color> hues = stackalloc Color[] { new(0.9f, 0.25f, 0.25f), new(1f, 0.6f, 0.15f), new(1f, 0.9f, 0.2f), new(0.3f, 0.8f, 0.35f), new(0.25f, 0.5f, 0.95f), new(0.65f, 0.3f, 0.85f) };
            for (int i = 0; i < hues.Length; i++)
            {
                // Spreads the balls evenly round a circle: with six hues the step is 60 degrees,
                // so i = 1 lands near (80, 92). Neighbouring centres are 32 apart and the radius
                // is 20, so the balls overlap, and later hues cover earlier ones.
                float a = i * MathF.Tau / hues.Length;
                c.FillCircle(64 + MathF.Cos(a) * 32, 64 + MathF.Sin(a) * 32, 20, hues[i]);
            }
            c.FillCircle(64, 64, 22, Color.white);
        });
        Reg(Pointer, 96, 96, c =>
        {
            Span<Vector2> arrow = stackalloc Vector2[] { new(48, 4), new(90, 56), new(62, 56), new(62, 92), new(34, 92), new(34, 56), new(6, 56) };
            c.FillPolygon(arrow, new Color(0.95f, 0.4f, 0.15f));
            c.StrokePolygon(arrow, 5, Color.white);
        });
        // Also the fallback in StreakLevelBar.Show when the requested icon is empty or not in the
        // catalogue.
        Reg(PrelevelIcon, 128, 128, c =>
        {
            Span<Vector2> outer = stackalloc Vector2[] { new(64, 6), new(90, 42), new(104, 76), new(94, 106), new(64, 122), new(34, 106), new(24, 76), new(42, 50), new(52, 66) };
            c.FillPolygon(outer, new Color(1f, 0.5f, 0.12f));
            c.FillEllipse(64, 96, 20, 22, new Color(1f, 0.9f, 0.35f));
        });
        Reg(Lock, 128, 128, c =>
        {
            c.FillRing(64, 50, 34, 22, new Color(0.5f, 0.5f, 0.56f));
            // Painted over the ring, whose centre is at y = 50, so only its upper half stays
            // visible as the shackle.
            c.FillRoundedRect(22, 50, 84, 68, 14, new Color(0.86f, 0.64f, 0.2f));
            c.StrokeRoundedRect(22, 50, 84, 68, 14, 4, new Color(0.6f, 0.42f, 0.12f));
            c.FillCircle(64, 78, 10, new Color(0.35f, 0.22f, 0.1f));
            c.FillRect(60, 80, 8, 22, new Color(0.35f, 0.22f, 0.1f));
        });
        Reg(Tick, 128, 128, c =>
        {
            c.FillCircle(64, 64, 62, new Color(0.3f, 0.7f, 0.35f));
            c.FillRing(64, 64, 62, 54, Color.white);
            c.Line(34, 66, 56, 88, 15, Color.white);
            // Starts at (56, 88), where the first stroke ends; move both points together or the
            // tick splits.
            c.Line(56, 88, 96, 42, 15, Color.white);
        });
    }

    /// <summary>A gift jar: lid, glass body with its colour and a darker rim at the bottom.</summary>
    static void Jar(string name, Color glass, Color rim) => Reg(name, 128, 192, c =>
    {
        c.FillRoundedRect(30, 6, 68, 26, 8, new Color(0.55f, 0.35f, 0.2f));
        c.FillRoundedRect(38, 28, 52, 16, 4, rim);
        c.FillRoundedRect(8, 40, 112, 146, 36, rim);
        // Inset by 6 at the sides and bottom and 4 at the top, which leaves the rim colour showing
        // as an outline.
        c.FillRoundedRect(14, 44, 100, 136, 32, glass);
        c.FillRoundedRect(14, 150, 100, 30, 14, new Color(rim.r, rim.g, rim.b, 0.55f));
    });

    static void Reg(string name, int w, int h, Action<PixelCanvas> draw)
    {
        // The first registration of a name wins. Setting pixelsPerUnit to the longer side makes
        // that side one unit long: a 128 by 192 jar is about 0.67 by 1.
        if (!ArtCatalogue.Has(name)) ArtCatalogue.Register(name, new SpriteDef(w, h, draw) { pixelsPerUnit = Math.Max(w, h) });
    }
}
