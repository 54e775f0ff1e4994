/*
 * Draws the exterior's decoration pictures in code and registers them by name in the art
 * catalogue. RegisterAll is the entry point and does its work once per process; Reg hands over
 * each name with its size, pivot and drawing routine. Bench, Gnome and Fountain share one drawing
 * between colour variants. Drawing coordinates are pixels with Y growing downwards, and later
 * shapes cover earlier ones, so the order of calls inside a drawing matters.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;

/// <summary>The exterior's decorations, on the cafe's scale (192 pixels per unit, stood on their bottom centre).</summary>
public static class DecorationArt
{
    const float Ppu = CafeArt.Ppu;
    /// <summary>
    /// Pivots are fractions measured from the bottom left, unlike the canvas. Foot stands a sprite
    /// on its lower edge, and Centre serves the flat pieces, paving and pond.
    /// </summary>
    static readonly Vector2 Foot = new(0.5f, 0), Centre = new(0.5f, 0.5f);
    /// <summary>
    /// Guards only the test and setting of the flag; the registrations themselves run after the
    /// lock is released.
    /// </summary>
    static readonly object gate = new();
    [Merrowby.Platform.Host.ProcessWide("mirrors the process-wide art catalogue, which keeps what was registered")]
    static bool registered;

    /// <summary>
    /// Channels run from 0 to 255 but alpha from 0 to 1: C(255, 236, 160) is about (1, 0.93, 0.63)
    /// and opaque.
    /// </summary>
    static Color C(int r, int g, int b, float a = 1) => new(r / 255f, g / 255f, b / 255f, a);

    /// <summary>
    /// A name already in the catalogue is left alone, so the first registration of it wins.
    /// </summary>
    static void Reg(string name, int w, int h, Vector2 pivot, Action<PixelCanvas> draw)
    {
        if (!ArtCatalogue.Has(name)) ArtCatalogue.Register(name, new SpriteDef(w, h, draw) { pixelsPerUnit = Ppu, pivot = pivot });
    }

    public static void RegisterAll()
    {
        lock (gate)
        {
            if (registered) return;
            registered = true;
        }
        Reg("deco_paving", 96, 55, Centre, c =>
        {
            // The diamond touches the middle of each canvas edge. The two lines join midpoints of
            // opposite sides, (24, 13.75) to (72, 41.25) for one, cutting it into four equal
            // tiles; the outline comes last and covers their ends.
            var pts = new[] { new Vector2(48, 0), new Vector2(96, 27.5f), new Vector2(48, 55), new Vector2(0, 27.5f) };
            c.FillPolygon(pts, C(214, 196, 160));
            c.Line(24, 13.75f, 72, 41.25f, 2, C(186, 166, 128));
            c.Line(72, 13.75f, 24, 41.25f, 2, C(186, 166, 128));
            c.StrokePolygon(pts, 2, C(176, 156, 120));
        });
        Reg("deco_grass_tuft", 60, 40, Foot, c =>
        {
            // Blades rise from y 40 and every second one is 8 pixels shorter: k = 0 runs from (10,
            // 40) to (6, 8), k = 1 from (20, 40) to (17, 16).
            for (int k = 0; k < 5; k++) c.Line(10 + k * 10, 40, 6 + k * 11, 8 + (k % 2) * 8, 4, C(80 + k * 10, 150, 70));
            c.FillCircle(18, 12, 5, C(250, 220, 90)); c.FillCircle(44, 10, 5, C(240, 130, 160));
        });
        Bench("deco_bench", C(170, 110, 64));
        Bench("deco_bench_festive", C(200, 60, 60));
        Reg("deco_hedge", 96, 80, Foot, c =>
        {
            c.FillRoundedRect(4, 20, 88, 60, 20, C(70, 130, 64));
            c.FillCircle(26, 28, 18, C(88, 150, 76)); c.FillCircle(60, 24, 20, C(96, 160, 82));
        });
        Reg("deco_bush", 80, 64, Foot, c =>
        {
            c.FillCircle(24, 40, 22, C(86, 150, 76)); c.FillCircle(54, 38, 24, C(100, 166, 86)); c.FillCircle(40, 24, 20, C(120, 180, 98));
            c.FillCircle(30, 30, 4, C(240, 120, 150)); c.FillCircle(52, 26, 4, C(250, 230, 120));
        });
        Reg("deco_streetlight", 40, 230, Foot, c =>
        {
            c.FillRect(16, 40, 8, 186, C(60, 66, 74));
            c.FillRoundedRect(8, 214, 24, 14, 4, C(60, 66, 74));
            c.FillPolygon(new[] { new Vector2(6, 40), new Vector2(34, 40), new Vector2(28, 10), new Vector2(12, 10) }, C(60, 66, 74));
            // Painted after the dark housing, or the housing would hide the light.
            c.FillCircle(20, 28, 10, C(255, 236, 160));
        });
        Gnome("deco_gnome", C(210, 60, 50));
        Gnome("deco_gnome_blue", C(60, 100, 200));
        Gnome("deco_gnome_gold", C(230, 180, 40));
        Reg("deco_tree_round", 150, 240, Foot, c =>
        {
            c.FillRect(66, 130, 18, 110, C(120, 84, 54));
            c.FillCircle(75, 80, 62, C(78, 142, 70)); c.FillCircle(48, 100, 40, C(92, 158, 80)); c.FillCircle(104, 96, 42, C(86, 150, 74));
            c.FillCircle(64, 60, 26, C(118, 178, 96));
        });
        Reg("deco_tree_pine", 120, 250, Foot, c =>
        {
            // The trunk goes first so that the lowest tier, which ends at y 210, covers its top 10
            // pixels.
            c.FillRect(52, 200, 16, 50, C(110, 76, 48));
            // Each tier starts 50 pixels lower, is 8 narrower and a little lighter, and overlaps
            // the lower half of the one before: k = 0 spans y 10 to 110 and x 10 to 110, k = 2
            // spans y 110 to 210 and x 18 to 102.
            for (int k = 0; k < 3; k++)
                c.FillPolygon(new[] { new Vector2(60, 10 + k * 50), new Vector2(110 - k * 4, 110 + k * 50), new Vector2(10 + k * 4, 110 + k * 50) }, C(50 + k * 12, 116 + k * 10, 70));
        });
        Reg("deco_flamingo", 70, 150, Foot, c =>
        {
            c.Line(35, 150, 35, 90, 4, C(220, 110, 130));
            c.FillEllipse(38, 80, 24, 16, C(245, 140, 165));
            c.Line(50, 72, 46, 30, 7, C(245, 140, 165));
            c.FillCircle(46, 24, 9, C(245, 140, 165));
            c.FillPolygon(new[] { new Vector2(52, 22), new Vector2(64, 28), new Vector2(52, 30) }, C(40, 40, 40));
        });
        Reg("deco_planter", 70, 110, Foot, c =>
        {
            c.FillPolygon(new[] { new Vector2(12, 60), new Vector2(58, 60), new Vector2(50, 110), new Vector2(20, 110) }, C(190, 110, 70));
            c.FillCircle(35, 40, 26, C(84, 150, 78)); c.FillCircle(22, 30, 8, C(240, 90, 90)); c.FillCircle(46, 24, 8, C(250, 210, 80));
        });
        Reg("deco_pond", 260, 130, Centre, c =>
        {
            // The bank is the larger ellipse, and the water on top leaves 12 pixels of it showing
            // at the sides and 10 at top and bottom.
            c.FillEllipse(130, 65, 128, 62, C(150, 130, 100));
            c.FillEllipse(130, 65, 116, 52, C(90, 160, 200));
            c.FillEllipse(100, 55, 40, 14, C(150, 200, 230));
            c.FillCircle(180, 80, 12, C(90, 160, 80));
        });
        Reg("deco_arch", 150, 230, Foot, c =>
        {
            c.FillRect(14, 60, 14, 170, C(235, 235, 228)); c.FillRect(122, 60, 14, 170, C(235, 235, 228));
            c.StrokeEllipse(75, 64, 62, 54, 12, C(235, 235, 228));
            // The distance from the middle bloom sets the height, which bends the row into an
            // arch: k = 0 sits at (20, 72), k = 4 at (76, 40) and k = 8 at (132, 72). Even blooms
            // are pink, odd ones green.
            for (int k = 0; k < 9; k++) c.FillCircle(20 + k * 14, 40 + MathF.Abs(k - 4) * 8, 8, k % 2 == 0 ? C(230, 90, 120) : C(90, 150, 80));
        });
        Reg("deco_bin", 60, 90, Foot, c =>
        {
            c.FillRoundedRect(8, 14, 44, 76, 6, C(70, 120, 90));
            c.FillRoundedRect(4, 8, 52, 12, 4, C(50, 90, 66));
            c.Line(20, 30, 20, 82, 3, C(50, 90, 66)); c.Line(40, 30, 40, 82, 3, C(50, 90, 66));
        });
        Reg("deco_branches", 260, 120, Foot, c =>
        {
            c.Line(0, 20, 250, 60, 10, C(110, 76, 48));
            // The remainder by 3 staggers the leaves over y 40, 58 and 76, while the remainder by
            // 2 alternates their green.
            for (int k = 0; k < 8; k++) c.FillCircle(30 + k * 30, 40 + (k % 3) * 18, 22, C(80 + (k % 2) * 20, 146, 72));
        });
        Fountain("deco_fountain", C(200, 200, 206));
        Fountain("deco_fountain_gold", C(228, 190, 90));
        // Covered by the same flag, so this class calls it only in the one pass that registers.
        DecorationEventArt.RegisterAll();
    }

    /// <summary>
    /// The legs are drawn before the seat, which hides their tops, and the uprights after the back
    /// slats, which they cross.
    /// </summary>
    static void Bench(string name, Color wood) => Reg(name, 130, 90, Foot, c =>
    {
        c.FillRect(14, 60, 8, 30, C(60, 60, 64)); c.FillRect(108, 60, 8, 30, C(60, 60, 64));
        c.FillRoundedRect(4, 48, 122, 16, 4, wood);
        c.FillRoundedRect(4, 10, 122, 12, 4, wood); c.FillRoundedRect(4, 28, 122, 12, 4, wood);
        c.FillRect(14, 10, 6, 40, C(60, 60, 64)); c.FillRect(110, 10, 6, 40, C(60, 60, 64));
    });

    /// <summary>
    /// Painted from the hat down so each part overlaps the last: the face covers the hat's brim,
    /// and the coat from y 64 covers the beard's tip at y 76.
    /// </summary>
    static void Gnome(string name, Color hat) => Reg(name, 60, 100, Foot, c =>
    {
        c.FillPolygon(new[] { new Vector2(30, 0), new Vector2(50, 40), new Vector2(10, 40) }, hat);
        c.FillCircle(30, 46, 12, C(245, 205, 170));
        c.FillPolygon(new[] { new Vector2(18, 50), new Vector2(42, 50), new Vector2(30, 76) }, C(245, 245, 240));
        c.FillRoundedRect(14, 64, 32, 30, 8, C(70, 110, 170));
        c.FillRoundedRect(12, 92, 36, 8, 3, C(90, 60, 40));
    });

    /// <summary>
    /// The water is a smaller ellipse set 4 pixels higher than the basin, leaving 4 pixels of stone
    /// behind it and 12 in front, which reads as depth. The column follows the water so that it
    /// stands in it.
    /// </summary>
    static void Fountain(string name, Color stone) => Reg(name, 200, 190, Foot, c =>
    {
        c.FillEllipse(100, 160, 96, 30, stone);
        c.FillEllipse(100, 156, 84, 22, C(110, 180, 220));
        c.FillRect(90, 70, 20, 84, stone);
        c.FillEllipse(100, 74, 48, 14, stone);
        c.FillEllipse(100, 72, 40, 9, C(130, 195, 230));
        c.Line(100, 64, 100, 20, 6, C(170, 215, 240));
        c.Line(100, 22, 76, 62, 4, C(170, 215, 240)); c.Line(100, 22, 124, 62, 4, C(170, 215, 240));
    });
}
