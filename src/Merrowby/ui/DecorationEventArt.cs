/*
 * Registers six code-drawn sprites in the art catalogue. RegisterAll passes each name, size, pivot
 * and drawing to Reg, which skips names already present, so repeated calls do no harm. Canvas y
 * grows downward, and within a drawing later shapes cover earlier ones, so the order of calls is
 * the order of layers. Flower is the motif shared by the bench, the streetlight and the fountain.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;

/// <summary>The spring event's petal token and its five decorations, drawn on the cafe's scale.</summary>
public static class DecorationEventArt
{
    public const string Petal = "deco_token_petal";
    const float Ppu = CafeArt.Ppu;
    /// <summary>
    /// Pivots count y from the bottom: Foot lets a standing piece be placed by its base, Centre
    /// suits the token and the flat paving.
    /// </summary>
    static readonly Vector2 Foot = new(0.5f, 0), Centre = new(0.5f, 0.5f);
    static readonly Color Pink = C(244, 150, 186), DeepPink = C(214, 84, 132), Blossom = C(252, 206, 222), Leaf = C(96, 160, 82);

    /// <summary>
    /// Colour channels run from 0 to 255 but alpha from 0 to 1.
    /// </summary>
    static Color C(int r, int g, int b, float a = 1) => new(r / 255f, g / 255f, b / 255f, a);

    static void Reg(string name, int w, int h, Vector2 pivot, float ppu, Action<PixelCanvas> draw)
    {
        if (!ArtCatalogue.Has(name)) ArtCatalogue.Register(name, new SpriteDef(w, h, draw) { pixelsPerUnit = ppu, pivot = pivot });
    }

    static void Flower(PixelCanvas c, float x, float y, float r, Color petal, Color heart)
    {
        for (int k = 0; k < 5; k++)
        {
            // The quarter turn back points the first petal upward. Petal centres lie at r and each
            // petal has radius 0.75r, so a flower reaches 1.75r: with r 7 that is 12.25 pixels,
            // which must fit inside the canvas.
            float a = k * MathF.Tau / 5 - MathF.PI / 2;
            c.FillCircle(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r, r * 0.75f, petal);
        }
        c.FillCircle(x, y, r * 0.55f, heart);
    }

    public static void RegisterAll()
    {
        // A single pink petal with a light vein: the counter's, the panel's and the flying token's picture.
        Reg(Petal, 128, 128, Centre, 128, c =>
        {
            // The darker ellipse is 7 pixels larger on each axis and shows as an outline around
            // the pink one.
            c.FillEllipse(64, 66, 40, 58, C(170, 52, 100));
            c.FillEllipse(64, 66, 33, 51, Paint.Radial(new Vector2(54, 44), 70, C(255, 222, 234), Pink));
            // A wedge in the outline's colour cuts a notch into the petal's top.
            c.FillPolygon(new[] { new Vector2(52, 8), new Vector2(76, 8), new Vector2(64, 26) }, C(170, 52, 100));
            c.Line(64, 110, 64, 40, 4, C(255, 240, 246, 0.8f));
        });
        Reg("deco_paving_petals", 96, 55, Centre, Ppu, c =>
        {
            var pts = new[] { new Vector2(48, 0), new Vector2(96, 27.5f), new Vector2(48, 55), new Vector2(0, 27.5f) };
            c.FillPolygon(pts, C(236, 214, 206));
            // The two lines join the midpoints of opposite edges, such as (24, 13.75) and (72,
            // 41.25), and split the diamond into four slabs.
            c.Line(24, 13.75f, 72, 41.25f, 2, C(210, 182, 176));
            c.Line(72, 13.75f, 24, 41.25f, 2, C(210, 182, 176));
            c.StrokePolygon(pts, 2, C(196, 166, 160));
            c.FillEllipse(36, 22, 5, 3, Pink); c.FillEllipse(60, 34, 5, 3, DeepPink); c.FillEllipse(50, 16, 4, 2.5f, Blossom);
        });
        Reg("deco_bench_flower", 130, 100, Foot, Ppu, c =>
        {
            var wood = C(250, 250, 244);
            c.FillRect(14, 70, 8, 30, C(90, 120, 90)); c.FillRect(108, 70, 8, 30, C(90, 120, 90));
            c.FillRoundedRect(4, 58, 122, 16, 4, wood);
            c.FillRoundedRect(4, 20, 122, 12, 4, wood); c.FillRoundedRect(4, 38, 122, 12, 4, wood);
            c.FillRect(14, 20, 6, 40, C(90, 120, 90)); c.FillRect(110, 20, 6, 40, C(90, 120, 90));
            // Centres at x 16, 40, 64, 88 and 112, pink at both ends; at y 14 the petals stay just
            // inside the top edge.
            for (int k = 0; k < 5; k++) Flower(c, 16 + k * 24, 14, 7, k % 2 == 0 ? Pink : C(250, 220, 90), C(255, 250, 220));
        });
        Reg("deco_tree_blossom", 150, 240, Foot, Ppu, c =>
        {
            // Drawn before the crown, which then hides the trunk's upper end.
            c.FillRect(66, 130, 18, 110, C(120, 84, 54));
            c.FillCircle(75, 80, 62, Pink); c.FillCircle(48, 100, 40, Blossom); c.FillCircle(104, 96, 42, C(248, 176, 204));
            c.FillCircle(64, 60, 26, C(255, 226, 236));
            // The remainder scatters the dots without randomness: y runs 56, 93, 70, 107, 84, 61,
            // 98, the same on each drawing.
            for (int k = 0; k < 7; k++) c.FillCircle(30 + k * 15, 56 + (k * 37 % 60), 4, DeepPink);
        });
        Reg("deco_streetlight_basket", 80, 230, Foot, Ppu, c =>
        {
            var iron = C(50, 80, 70);
            c.FillRect(36, 40, 8, 186, iron);
            c.FillRoundedRect(28, 214, 24, 14, 4, iron);
            c.FillPolygon(new[] { new Vector2(26, 40), new Vector2(54, 40), new Vector2(48, 10), new Vector2(32, 10) }, iron);
            c.FillCircle(40, 28, 10, C(255, 240, 190));
            c.Line(44, 70, 64, 70, 3, iron);
            c.FillEllipse(64, 92, 15, 12, C(170, 120, 70));
            Flower(c, 58, 80, 6, Pink, C(255, 240, 160)); Flower(c, 72, 82, 6, C(250, 220, 90), C(255, 250, 220));
        });
        Reg("deco_fountain_flower", 200, 190, Foot, Ppu, c =>
        {
            var stone = C(236, 226, 214);
            c.FillEllipse(100, 160, 96, 30, stone);
            c.FillEllipse(100, 156, 84, 22, C(120, 190, 224));
            // Nine flowers from x 14 to 186, alternating between y 168 and 174, with every third
            // one yellow.
            for (int k = 0; k < 9; k++) Flower(c, 14 + k * 21.5f, 168 + (k % 2) * 6, 7, k % 3 == 0 ? C(250, 220, 90) : Pink, C(255, 250, 220));
            c.FillRect(90, 70, 20, 84, stone);
            c.FillEllipse(100, 74, 48, 14, stone);
            c.FillEllipse(100, 72, 40, 9, C(140, 200, 232));
            c.Line(100, 64, 100, 20, 6, C(180, 220, 242));
            Flower(c, 100, 20, 14, DeepPink, C(255, 236, 150));
        });
    }
}
