/*
 * Draws the live events' sprites in code and puts them in ArtCatalogue under the string constants
 * declared here. RegisterAll runs the sales drawings, the drawings below and the record drawings;
 * the square ones go through Reg, which leaves a name alone if the catalogue already has it. That
 * guard lets the button and panel templates call RegisterAll on each build. IconOf maps a kind to
 * one of the same names. In the drawings y grows downwards, and later shapes paint over earlier
 * ones, so the order of calls inside a lambda matters.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;

/// <summary>
/// The drawings of the live events: one icon per kind for the buttons, and the decorations, ribbon and
/// sparkle an event's art can name for its panel.
/// </summary>
public static partial class LiveOpArtDrawings
{
    public const string Cup = "liveop_cup", Flame = "liveop_flame", Flower = "liveop_flower", Gift = "liveop_gift",
        Tag = "liveop_tag", Flag = "liveop_flag", Sparkle = "liveop_sparkle", Corner = "liveop_deco_corner",
        Garland = "liveop_deco_garland", Ground = "liveop_deco_ground", Ribbon = "liveop_ribbon", Card = "liveop_card";

    static readonly Color white = Color.white;

    /// <summary>The icon a kind's button shows unless its record names another.</summary>
    public static string IconOf(LiveOpType type) => type switch
    {
        LiveOpType.CoffeePass => Cup,
        LiveOpType.Streak => Flame,
        LiveOpType.Decoration => Flower,
        LiveOpType.Reward => Gift,
        LiveOpType.Roadmap => Flag,
        _ => Tag,
    };

    public static void RegisterAll()
    {
        RegisterSalesArt();
        Reg(Cup, 128, c =>
        {
            c.Line(50, 10, 44, 28, 5, white); c.Line(64, 8, 60, 28, 5, white); c.Line(78, 10, 74, 28, 5, white);
            c.FillRoundedRect(26, 40, 62, 64, 14, white);
            c.FillRing(92, 66, 20, 11, white);
            c.FillEllipse(57, 44, 27, 7, new Color(0.45f, 0.27f, 0.15f));
            c.FillRoundedRect(18, 104, 86, 10, 5, white);
        });
        Reg(Flame, 128, c =>
        {
            Span<Vector2> outer = stackalloc Vector2[] { new(64, 6), new(88, 40), new(102, 74), new(94, 104), new(64, 122), new(34, 104), new(26, 74), new(44, 50), new(52, 66) };
            c.FillPolygon(outer, new Color(1f, 0.55f, 0.15f));
            // The inner flame lies wholly within the outer one and has to be filled second, or the
            // outer would cover it.
            Span<Vector2> inner = stackalloc Vector2[] { new(66, 48), new(82, 80), new(78, 104), new(64, 114), new(50, 104), new(48, 84), new(58, 90) };
            c.FillPolygon(inner, new Color(1f, 0.9f, 0.35f));
        });
        Reg(Flower, 128, c =>
        {
            c.Line(64, 70, 64, 124, 8, new Color(0.3f, 0.65f, 0.3f));
            c.FillEllipse(82, 104, 14, 7, new Color(0.3f, 0.65f, 0.3f));
            for (int i = 0; i < 5; i++)
            {
                // Subtracting a quarter turn puts the first petal straight up at (64, 26); the
                // others follow 72 degrees apart. Neighbouring centres are about 31 apart with
                // radius 19, so the petals overlap into a closed ring.
                float a = i * MathF.Tau / 5 - MathF.PI / 2;
                c.FillCircle(64 + MathF.Cos(a) * 26, 52 + MathF.Sin(a) * 26, 19, new Color(1f, 0.62f, 0.75f));
            }
            c.FillCircle(64, 52, 15, new Color(1f, 0.85f, 0.3f));
        });
        Reg(Gift, 128, c =>
        {
            c.FillRoundedRect(18, 52, 92, 68, 8, white);
            c.FillRoundedRect(12, 38, 104, 22, 6, white);
            var ribbon = new Color(0.95f, 0.75f, 0.2f);
            c.FillRect(56, 38, 16, 82, ribbon);
            c.FillEllipse(48, 30, 16, 10, ribbon);
            c.FillEllipse(80, 30, 16, 10, ribbon);
            c.FillCircle(64, 34, 8, ribbon);
        });
        Reg(Tag, 128, c =>
        {
            Span<Vector2> tag = stackalloc Vector2[] { new(60, 8), new(118, 8), new(118, 66), new(62, 122), new(6, 66) };
            c.FillPolygon(tag, new Color(1f, 0.82f, 0.3f));
            c.StrokePolygon(tag, 5, white);
            c.FillCircle(96, 30, 10, white);
            // The slanted line and the two dots make a percent sign.
            c.Line(44, 86, 84, 46, 7, new Color(0.6f, 0.3f, 0.1f));
            c.FillCircle(48, 54, 8, new Color(0.6f, 0.3f, 0.1f));
            c.FillCircle(80, 80, 8, new Color(0.6f, 0.3f, 0.1f));
        });
        Reg(Flag, 128, c =>
        {
            var path = new Color(0.95f, 0.85f, 0.6f);
            // Each stretch starts where the last one ended, and the path stops at (70, 70), the
            // foot of the pole.
            c.Line(10, 120, 40, 100, 12, path); c.Line(40, 100, 80, 104, 12, path); c.Line(80, 104, 96, 84, 12, path);
            c.Line(96, 84, 70, 70, 12, path);
            c.Line(70, 70, 70, 10, 6, white);
            Span<Vector2> flag = stackalloc Vector2[] { new(72, 10), new(118, 24), new(72, 40) };
            c.FillPolygon(flag, new Color(0.9f, 0.25f, 0.25f));
        });
        Reg(Sparkle, 64, c => c.FillStar(32, 32, 4, 31, 8, white));
        Reg(Corner, 128, c =>
        {
            // Drawn for a top left corner; LiveOpPanelTemplate mirrors it by negative scale for
            // the other three.
            var leaf = new Color(0.35f, 0.68f, 0.4f);
            c.FillEllipse(34, 20, 30, 12, leaf);
            c.FillEllipse(20, 36, 12, 30, leaf);
            c.FillCircle(26, 26, 18, new Color(1f, 0.62f, 0.75f));
            c.FillCircle(26, 26, 8, new Color(1f, 0.85f, 0.3f));
            c.FillCircle(70, 16, 9, new Color(1f, 0.85f, 0.4f));
            c.FillCircle(16, 70, 9, new Color(1f, 0.85f, 0.4f));
        });
        Reg(Garland, 256, c =>
        {
            c.Line(0, 10, 256, 10, 4, new Color(0.45f, 0.3f, 0.2f));
            var pennant = new Vector2[3];
            for (int i = 0; i < 8; i++)
            {
                // Eight steps of 32 fill the 256 width. A pennant takes 28 of its step, so the
                // last runs from 226 to 254 and neighbours stand 4 apart.
                float x = i * 32;
                pennant[0] = new(x + 2, 10); pennant[1] = new(x + 30, 10); pennant[2] = new(x + 16, 46);
                c.FillPolygon(pennant, (i & 1) == 0 ? new Color(0.95f, 0.45f, 0.45f) : new Color(1f, 0.85f, 0.35f));
            }
        });
        Reg(Ground, 256, c =>
        {
            var grass = new Color(0.4f, 0.72f, 0.38f);
            // Eight steps of 32 need nine centres, from 0 to 256, for the humps to reach both
            // edges; radius 26 at that spacing makes them overlap above the flat strip.
            for (int i = 0; i < 9; i++) c.FillCircle(i * 32, 60, 26, grass);
            c.FillRect(0, 60, 256, 68, grass);
            for (int i = 0; i < 4; i++) c.FillCircle(30 + i * 64, 52, 7, new Color(1f, 0.95f, 0.55f));
        });
        // The ribbon is 256 by 96, so it cannot go through Reg, which makes squares, and it
        // repeats the name check itself. With 96 pixels per unit it is one unit high.
        if (!ArtCatalogue.Has(Ribbon))
            ArtCatalogue.Register(Ribbon, new SpriteDef(256, 96, c =>
            {
                Span<Vector2> band = stackalloc Vector2[] { new(0, 6), new(256, 6), new(230, 48), new(256, 90), new(0, 90), new(26, 48) };
                c.FillPolygon(band, white);
                c.FillRect(26, 14, 204, 68, new Color(1f, 1f, 1f, 0.9f));
            }) { pixelsPerUnit = 96 });
        RegisterRecordArt();
        Reg(Card, 128, c =>
        {
            c.FillRoundedRect(0, 0, 128, 128, 28, white);
            c.StrokeRoundedRect(6, 6, 116, 116, 24, 4, new Color(1f, 1f, 1f, 0.55f));
        });
    }

    static void Reg(string name, int size, Action<PixelCanvas> draw)
    {
        // With pixelsPerUnit equal to size, a sprite is one unit on each side whatever its
        // resolution: 64, 128 and 256 all come out alike.
        if (!ArtCatalogue.Has(name)) ArtCatalogue.Register(name, new SpriteDef(size, size, draw) { pixelsPerUnit = size });
    }
}
