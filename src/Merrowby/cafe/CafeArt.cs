/*
 * Fills the process-wide art catalogue with the cafe's sprites, each as a name, a pixel size, a
 * pivot and a callback that paints it from plain shapes. RegisterAll is the way in: it runs its
 * group methods once per process, then hands over to TaskArt. The groups go through Reg, directly
 * or by way of Tile, Paper, Moulding and Chair, which hold the geometry that similar pieces share.
 * Canvas y grows downwards while pivots are measured from the bottom, so sloped shapes are mostly
 * written with y up and turned over by Flip. The callbacks capture only values that are not
 * reassigned later, so the time at which they run does not alter the picture.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;

/// <summary>
/// The cafe's drawings, on one scale: a floor tile is 96 × 55 pixels at 192 per unit, so at the cafe's scale of 4
/// it is 2 × 1.15 world units. Wall art is drawn climbing to the right; mirrored copies make the other side.
/// </summary>
public static class CafeArt
{
    public const float Ppu = 192f;
    /// <summary>
    /// Tile width and height with their halves, kept as separate constants that must change
    /// together. HH / HW = 27.5 / 48 ≈ 0.573 is the slope of tile edges and wall pieces alike, and
    /// it is what lets them meet without a gap.
    /// </summary>
    const float TW = 96, TH = 55, HW = 48, HH = 27.5f;
    /// <summary>
    /// Upright heights of a full and a low wall, without the slope. A sloped piece adds HH to these
    /// for its canvas height.
    /// </summary>
    const float WallPx = 163, LowPx = 48;
    /// <summary>
    /// Guards only the registered flag, not the registering itself.
    /// </summary>
    static readonly object gate = new();
    [Merrowby.Platform.Host.ProcessWide("mirrors the process-wide art catalogue, which keeps what was registered")]
    static bool registered;

    public static void RegisterAll()
    {
        lock (gate)
        {
            // Test and set happen under one lock, so when several callers arrive together just one
            // goes on to register. Nothing in this class resets the flag.
            if (registered) return;
            registered = true;
        }
        FloorTiles();
        Walls();
        Strips();
        Objects();
        Signs();
        TaskArt.RegisterAll();
    }

    // ---- signs over tasks and zones, and the long-press arrows ---------------------------------------

    static void Signs()
    {
        var bottom = new Vector2(0.5f, 0);
        Reg("cafe_task_sign", 64, 84, bottom, c =>
        {
            // The pointer goes first so that the disc, which reaches down to y = 62, covers its
            // flat top at y = 60. Its tip at y = 80 is 4 px above the canvas bottom, where the
            // pivot lies.
            c.FillPolygon(new[] { new Vector2(24, 60), new Vector2(40, 60), new Vector2(32, 80) }, C(120, 70, 50));
            c.FillCircle(32, 32, 30, C(120, 70, 50));
            c.FillCircle(32, 32, 26, C(255, 214, 90));
            // The stroke and the dot below it form an exclamation mark.
            c.Line(32, 16, 32, 38, 6, C(120, 70, 50));
            c.FillCircle(32, 47, 3.5f, C(120, 70, 50));
        });
        Reg("cafe_zone_sign", 64, 84, bottom, c =>
        {
            c.FillPolygon(new[] { new Vector2(24, 60), new Vector2(40, 60), new Vector2(32, 80) }, C(40, 90, 60));
            c.FillCircle(32, 32, 30, C(40, 90, 60));
            c.FillCircle(32, 32, 26, C(120, 210, 140));
            c.FillCircle(32, 24, 9, C(40, 90, 60));
            // The hole in the key's head is not cut out but painted in the disc's colour, so the
            // two colours must stay equal.
            c.FillCircle(32, 24, 4, C(120, 210, 140));
            c.Line(32, 30, 32, 48, 5, C(40, 90, 60));
            c.Line(32, 44, 39, 44, 4, C(40, 90, 60));
        });
        // Larger y is lower on the canvas, so the corner at y = 22 makes the triangle point down.
        Reg("cafe_hold_arrow", 40, 24, new Vector2(0.5f, 0.5f), c =>
            c.FillPolygon(new[] { new Vector2(2, 2), new Vector2(38, 2), new Vector2(20, 22) }, C(255, 255, 255)));
    }

    /// <summary>
    /// Gives each sprite here the same pixels per unit, which keeps their sizes comparable. Pivots
    /// are fractions of the canvas, with (0, 0) at the bottom left, so changing w or h also moves a
    /// pivot that was worked out from a pixel position.
    /// </summary>
    static void Reg(string name, int w, int h, Vector2 pivot, Action<PixelCanvas> draw) =>
        ArtCatalogue.Register(name, new SpriteDef(w, h, draw) { pixelsPerUnit = Ppu, pivot = pivot });

    /// <summary>
    /// Colour channels are given as 0 to 255 and divided down, but alpha is already 0 to 1. C(255,
    /// 214, 90) gives about (1, 0.84, 0.35) and is opaque. Nothing is clamped here.
    /// </summary>
    static Color C(int r, int g, int b, float a = 1) => new(r / 255f, g / 255f, b / 255f, a);

    // ---- floors: 30° rhombi, pivot at the centre -------------------------------------------------

    static Vector2[] Rhombus(float inset = 0) => new[]
    {
        new Vector2(inset * 1.7f, HH), new Vector2(HW, inset), new Vector2(TW - inset * 1.7f, HH), new Vector2(HW, TH - inset),
    };

    static void Tile(string name, Color fill, Color edge, Action<PixelCanvas>? pattern = null) =>
        Reg(name, (int)TW, (int)TH, new Vector2(0.5f, 0.5f), c =>
        {
            // The full rhombus in the edge colour lies under a smaller one in the fill colour, and
            // what still shows is the outline. The pattern comes last and is not clipped to the
            // rhombus here, so its coordinates decide whether it stays inside.
            c.FillPolygon(Rhombus(), edge);
            c.FillPolygon(Rhombus(1.6f), fill);
            pattern?.Invoke(c);
        });

    static void FloorTiles()
    {
        Tile("cafe_floor_cement", C(196, 192, 184), C(160, 156, 150), c =>
        {
            c.FillCircle(30, 24, 2, C(176, 172, 165)); c.FillCircle(62, 33, 1.6f, C(176, 172, 165)); c.FillCircle(50, 16, 1.3f, C(210, 206, 199));
        });
        Tile("spr_floor_wood", C(196, 146, 98), C(140, 96, 60), c =>
        {
            // Each seam starts 12 px right of and 7 px below the one before, which follows the
            // tile's slope (12 × 27.5 / 48 ≈ 6.9). The starts are (16, 20.5), (28, 27.5) and (40,
            // 34.5).
            for (int k = 1; k < 4; k++) c.Line(12 * k + 4, HH + 7 * k - 14, 12 * k + 40, HH + 7 * k + 6 - 14, 1.4f, C(160, 112, 72));
        });
        Tile("cafe_floor_checker", C(238, 232, 220), C(120, 110, 100), c =>
        {
            // The tile is a two by two checker of quarter rhombi. Only the top and bottom quarters
            // are painted dark; they touch at the centre, and the left and right ones stay in the
            // fill colour.
            c.FillPolygon(new[] { new Vector2(HW, 3), new Vector2(72, HH / 2 + 2), new Vector2(HW, HH), new Vector2(24, HH / 2 + 2) }, C(70, 70, 80));
            c.FillPolygon(new[] { new Vector2(HW, HH), new Vector2(72, HH + HH / 2 - 2), new Vector2(HW, TH - 3), new Vector2(24, HH + HH / 2 - 2) }, C(70, 70, 80));
        });
        Tile("spr_terrace", C(206, 120, 84), C(150, 80, 56), c =>
        {
            // Two joints run between the midpoints of opposite edges and cut the tile into four.
            // An edge midpoint such as (24, 13.75) is drawn at y = 14.75, one pixel inside the
            // rim.
            c.Line(HW / 2, HH / 2 + 1, HW + HW / 2, HH + HH / 2 - 1, 1.5f, C(230, 160, 120));
            c.Line(HW + HW / 2, HH / 2 + 1, HW / 2, HH + HH / 2 - 1, 1.5f, C(230, 160, 120));
        });
        Tile("cafe_floor_cobble", C(140, 140, 150), C(96, 96, 106), c =>
        {
            // The stones are ellipses of 7 by 4.2, a ratio of 0.6 that is near the tile's own 55 /
            // 96, so they look like round stones lying flat.
            foreach (var (x, y) in new[] { (30f, 22f), (48f, 14f), (66f, 22f), (48f, 30f), (30f, 34f), (66f, 34f), (48f, 42f) })
                c.FillEllipse(x, y, 7, 4.2f, C(162, 160, 170));
        });
        Tile("cafe_floor_paving", C(214, 200, 170), C(170, 154, 124), c =>
        {
            // One joint from the middle of the lower-left edge to the middle of the upper-right
            // edge, which splits the tile into two slabs.
            c.Line(HW / 2, HH + HH / 2, HW + HW / 2, HH / 2, 1.2f, C(186, 170, 140));
        });
        Tile("cafe_floor_lawn", C(120, 176, 92), C(92, 146, 70), c =>
        {
            // Subtracting from y makes the blade grow upwards, with its tip leaning 1.5 px to the
            // right.
            foreach (var (x, y) in new[] { (32f, 26f), (50f, 18f), (60f, 32f), (44f, 36f), (70f, 26f) })
                c.Line(x, y, x + 1.5f, y - 4, 1.2f, C(150, 204, 116));
        });
        Tile("cafe_floor_rubble", C(178, 170, 160), C(140, 132, 122), c =>
        {
            c.FillEllipse(36, 26, 9, 5, C(130, 122, 112)); c.FillEllipse(56, 32, 11, 6, C(150, 140, 128));
            c.FillEllipse(48, 22, 6, 3.5f, C(120, 112, 104)); c.FillEllipse(64, 24, 4, 2.5f, C(160, 150, 138));
        });
    }

    // ---- walls: drawn climbing to the right, pivot at the bottom-left corner ----------------------

    // Canvas rows run downwards: flip a shape drawn with y up.
    static Vector2[] Flip(Vector2[] pts, float boxH)
    {
        // Returns a new array and leaves the input untouched. boxH must be the height the sprite
        // is registered with: y = 0 then lands on the canvas bottom, where the pivots are measured
        // from. With boxH = 191, a point at y = 163 goes to row 28.
        var r = new Vector2[pts.Length];
        for (int k = 0; k < pts.Length; k++) r[k] = new Vector2(pts[k].X, boxH - pts[k].Y);
        return r;
    }

    static void Paper(string name, float height, Color face, Color? stripe, Color? trim)
    {
        // Rounded up so the top right corner is not cut: 163 + 27.5 = 190.5 gives 191 rows. The
        // width is HW, so one piece covers half a tile's width and climbs by HH across it.
        int h = (int)MathF.Ceiling(height + HH);
        Reg(name, (int)HW, h, Vector2.Zero, c =>
        {
            var shape = new[] { new Vector2(0, 0), new Vector2(HW, HH), new Vector2(HW, height + HH), new Vector2(0, height) };
            c.FillPolygon(Flip(shape, h), face);
            // A null stripe or trim matches nothing here, so that layer is left out.
            if (stripe is Color s)
                for (int k = 1; k < 4; k++)
                {
                    float x = k * HW / 4;
                    // Stripes stand at x = 12, 24 and 36, each lifted by the slope at its own x
                    // and stopped 2 px short of both ends. At x = 24 the slope adds 13.75, so on a
                    // 191 px canvas the line runs from y = 175.25 up to 16.25.
                    c.Line(x, h - (x / HW * HH) - 2, x, h - (x / HW * HH + height) + 2, 2.2f, s);
                }
            if (trim is Color t)
            {
                // An 8 px skirting band that follows the slope. It is painted after the stripes
                // and covers their feet.
                var band = new[] { new Vector2(0, 0), new Vector2(HW, HH), new Vector2(HW, HH + 8), new Vector2(0, 8) };
                c.FillPolygon(Flip(band, h), t);
            }
            // A faint dark line down the left edge, painted over the other layers, marks the joint
            // between neighbouring pieces.
            c.Line(0.6f, h - 0.5f, 0.6f, h - height, 1.2f, new Color(0, 0, 0, 0.12f));
        });
    }

    static void Walls()
    {
        Paper("cafe_wall_plaster", WallPx, C(222, 214, 200), null, C(170, 160, 146));
        Paper("cafe_wall_paper_mint", WallPx, C(186, 222, 206), C(160, 204, 186), C(120, 96, 72));
        Paper("cafe_wall_low", LowPx, C(210, 200, 186), null, C(150, 138, 124));
        Paper("cafe_wall_base", 40, C(150, 110, 80), null, C(120, 86, 60));
        Paper("cafe_facade_wall", WallPx, C(200, 96, 80), C(180, 84, 70), C(120, 60, 50));
        // This wall is seen face on, so it has no slope and needs no HH in its height. The
        // skirting sits at WallPx - 8 because the last rows are the bottom ones.
        Reg("cafe_wall_straight", (int)HW, (int)WallPx, Vector2.Zero, c =>
        {
            c.FillRect(0, 0, HW, WallPx, C(222, 214, 200));
            c.FillRect(0, WallPx - 8, HW, 8, C(170, 160, 146));
        });
        // Cap: the wall's top face, its bottom edge on the wallpaper's top edge; pivot at the right end.
        int capH = (int)(HH + 9);
        // The sheared bottom edge reaches height HH at the right end, so the pivot is 27.5 / 36 ≈
        // 0.76 of the canvas up. The cast drops half a pixel from the height, and Flip with the
        // same capH takes that off the top, leaving the bottom edge and the pivot in place.
        Reg("cafe_wall_cap", (int)HW, capH, new Vector2(1, HH / capH), c =>
            c.FillPolygon(Flip(new[] { new Vector2(0, 0), new Vector2(HW, HH), new Vector2(HW, HH + 9), new Vector2(0, 9) }, capH), C(140, 104, 76)));
        Reg("cafe_wall_corner", 14, (int)WallPx, Vector2.Zero, c =>
        {
            c.FillRect(0, 0, 14, WallPx, C(206, 198, 184));
            c.FillRect(0, 0, 3, WallPx, C(236, 230, 220));
        });
        Reg("cafe_wall_corner_low", 14, (int)LowPx, Vector2.Zero, c => c.FillRect(0, 0, 14, LowPx, C(196, 186, 172)));
        Reg("cafe_wall_cap_corner", 16, 10, new Vector2(0.5f, 0), c => c.FillRect(0, 0, 16, 10, C(120, 88, 64)));
        Reg("cafe_base_corner", 8, 40, Vector2.Zero, c => c.FillRect(0, 0, 8, 40, C(130, 94, 68)));
        Reg("cafe_paper_roll", 24, 60, new Vector2(0.5f, 0), c => c.FillRoundedRect(2, 0, 20, 60, 6, C(240, 236, 226)));
        Reg("cafe_paper_mask", 48, 190, Vector2.Zero, c => c.FillRect(0, 0, 48, 190, Color.white));
    }

    // ---- strips: borders, edges, curbs, fences, mouldings ------------------------------------------

    static void Strips()
    {
        // The bands are 14 px thick and rise by HH, so both directions fit one canvas height and
        // share a centre pivot. Up and down differ only in which end is raised.
        int bh = (int)(HH + 14);
        Reg("cafe_border_up", (int)HW, bh, new Vector2(0.5f, 0.5f), c =>
            c.FillPolygon(Flip(new[] { new Vector2(0, 0), new Vector2(HW, HH), new Vector2(HW, HH + 14), new Vector2(0, 14) }, bh), C(190, 180, 166)));
        Reg("cafe_border_down", (int)HW, bh, new Vector2(0.5f, 0.5f), c =>
            c.FillPolygon(Flip(new[] { new Vector2(0, HH), new Vector2(HW, 0), new Vector2(HW, 14), new Vector2(0, HH + 14) }, bh), C(170, 160, 146)));
        Reg("cafe_border_corner", 14, 20, new Vector2(0.5f, 0.5f), c => c.FillRect(0, 0, 14, 20, C(160, 150, 136)));

        int lh = (int)(HH + 12);
        Reg("cafe_floor_limit", (int)HW, lh, new Vector2(0.5f, 0.5f), c =>
            c.FillPolygon(Flip(new[] { new Vector2(0, HH), new Vector2(HW, 0), new Vector2(HW, 12), new Vector2(0, HH + 12) }, lh), C(128, 118, 108)));

        // Curbs span two tiles along the street and descend to the right.
        int gh = (int)(TH + 12);
        Reg("cafe_sidewalk_gap", (int)TW, gh, Vector2.Zero, c =>
        {
            c.FillPolygon(Flip(new[] { new Vector2(0, TH), new Vector2(TW, 0), new Vector2(TW, 12), new Vector2(0, TH + 12) }, gh), C(176, 172, 168));
            // The joint between the two tiles the curb spans, set at half its width, where the
            // slope has dropped by TH / 2. It stops 1 px short of the top and bottom edges.
            c.Line(TW / 2, gh - (TH / 2) - 1, TW / 2, gh - (TH / 2 + 12) + 1, 1.5f, C(120, 116, 112));
        });
        int fh = (int)(TH + 6);
        Reg("cafe_sidewalk_flat", (int)TW, fh, Vector2.Zero, c =>
            c.FillPolygon(Flip(new[] { new Vector2(0, TH), new Vector2(TW, 0), new Vector2(TW, 6), new Vector2(0, TH + 6) }, fh), C(196, 192, 186)));

        // Pickets: descending to the right, pivot at the middle of the bottom edge.
        int ph = (int)(HH + 40);
        // The bottom edge is 13.75 px up at mid width, which makes the pivot 13.75 / 67 ≈ 0.21.
        Reg("cafe_fence", (int)HW, ph, new Vector2(0.5f, (HH / 2) / ph), c =>
        {
            var white = C(250, 250, 246); var shade = C(200, 200, 196);
            // The rail is painted first, so the pickets stand in front of it.
            c.FillPolygon(Flip(new[] { new Vector2(0, HH + 16), new Vector2(HW, 16), new Vector2(HW, 22), new Vector2(0, HH + 22) }, ph), shade);
            for (int k = 0; k < 4; k++)
            {
                float x = 4 + k * 12;
                // Height of the ground under the picket, falling from HH on the left to 0 on the
                // right. Pickets at x = 4, 16, 28 and 40 stand at about 25.2, 18.3, 11.5 and 4.6.
                // The 12 px step divides HW evenly, so spacing carries on from one 48 px piece to
                // the next.
                float yb = HH - x / HW * HH;
                c.FillRoundedRect(x - 3, ph - (yb + 38), 6, 38, 2, white);
                c.StrokeRoundedRect(x - 3, ph - (yb + 38), 6, 38, 2, 0.8f, shade);
            }
        });
        int eh = (int)(TH + 52);
        Reg("cafe_fence_entrance", (int)TW, eh, Vector2.Zero, c =>
        {
            var post = C(240, 238, 232);
            // The left post stands TH higher than the right one, because the ground falls by a
            // tile's height across the tile's width. The space between them stays transparent.
            c.FillRoundedRect(0, eh - (TH + 50), 9, 50, 2, post);
            c.FillCircle(4.5f, eh - (TH + 50), 5, post);
            c.FillRoundedRect(TW - 9, eh - 50, 9, 50, 2, post);
            c.FillCircle(TW - 4.5f, eh - 50, 5, post);
        });
        Moulding("cafe_emb_white", HW, C(246, 244, 238));
        Moulding("cafe_emb_golden", HW, C(214, 172, 70));
        Moulding("cafe_emb_brown", 40, C(132, 92, 60));
        Moulding("cafe_emb_white2", 40, C(236, 232, 224));
    }

    static void Moulding(string name, float w, Color color)
    {
        // The rise is scaled with the width, so shorter pieces keep the slope: 40 px wide gives
        // about 22.9. The band is 6 px thick and the canvas allows 7, so rounding down, here to
        // 29, does not cut it.
        float rise = w / HW * HH;
        int h = (int)(rise + 7);
        Reg(name, (int)w, h, Vector2.Zero, c =>
            c.FillPolygon(Flip(new[] { new Vector2(0, 0), new Vector2(w, rise), new Vector2(w, rise + 6), new Vector2(0, 6) }, h), color));
    }

    // ---- objects: pivot at the bottom centre -------------------------------------------------------

    static readonly Vector2 Foot = new(0.5f, 0);

    static void Objects()
    {
        Furniture();
        Leftovers();
        Building();
    }

    static void Furniture()
    {
        Reg("spr_stairs", 110, 64, Foot, c =>
        {
            for (int k = 0; k < 3; k++)
            {
                // Steps are stacked from the bottom up at y = 48, 32 and 16, each 10 px narrower
                // on both sides. The lowest touches the canvas bottom, so the stairs stand on
                // their pivot.
                float y = 64 - (k + 1) * 16;
                c.FillRoundedRect(8 + k * 10, y, 94 - k * 20, 16, 2, k % 2 == 0 ? C(176, 168, 156) : C(196, 188, 176));
            }
        });
        Reg("spr_counter", 150, 120, Foot, c =>
        {
            c.FillRect(10, 40, 130, 80, C(150, 96, 60));
            c.FillRect(4, 30, 142, 14, C(214, 180, 130));
            c.FillRect(20, 60, 110, 6, C(120, 76, 48));
            c.FillRect(30, 0, 90, 30, C(230, 120, 90));
            // Light bands 9 px wide every 18 px leave equal stripes of the awning colour between
            // them.
            for (int k = 0; k < 5; k++) c.FillRect(30 + k * 18, 0, 9, 30, C(250, 240, 230));
        });
        Reg("spr_lamp", 40, 300, Foot, c =>
        {
            c.FillRect(17, 40, 6, 255, C(60, 66, 76));
            c.FillRoundedRect(10, 290, 20, 10, 3, C(60, 66, 76));
            c.FillCircle(20, 30, 16, C(255, 236, 160));
            c.FillRoundedRect(8, 8, 24, 10, 3, C(60, 66, 76));
        });
        Reg("spr_table", 100, 96, Foot, c =>
        {
            c.FillRect(46, 30, 8, 60, C(110, 80, 60));
            c.FillEllipse(50, 92, 20, 4, C(110, 80, 60));
            // The darker ellipse lies 4 px below an equal lighter one, and the part left showing
            // reads as the thickness of the table top. Both come after the leg so that they hide
            // its upper end.
            c.FillEllipse(50, 26, 46, 16, C(176, 124, 84));
            c.FillEllipse(50, 22, 46, 16, C(214, 162, 112));
        });
        // Same canvas, shapes and pivot as spr_table with other colours, so either can take the
        // other's place without shifting.
        Reg("spr_table_dark", 100, 96, Foot, c =>
        {
            c.FillRect(46, 30, 8, 60, C(60, 48, 40));
            c.FillEllipse(50, 92, 20, 4, C(60, 48, 40));
            c.FillEllipse(50, 26, 46, 16, C(80, 60, 48));
            c.FillEllipse(50, 22, 46, 16, C(110, 84, 64));
        });
        Chair("spr_chair", C(200, 90, 70));
        Chair("spr_chair_blue", C(80, 130, 200));
        Reg("spr_menu_board", 80, 130, Foot, c =>
        {
            c.Line(14, 128, 30, 10, 4, C(120, 84, 56)); c.Line(66, 128, 50, 10, 4, C(120, 84, 56));
            c.FillRoundedRect(12, 8, 56, 70, 4, C(120, 84, 56));
            c.FillRoundedRect(16, 12, 48, 62, 3, C(50, 60, 56));
            // Lines of writing at y = 24, 36, 48 and 60, with every second one 10 px shorter.
            for (int k = 0; k < 4; k++) c.Line(22, 24 + k * 12, 58 - (k % 2) * 10, 24 + k * 12, 2, C(236, 236, 226));
        });
        Reg("spr_cash_desk", 170, 130, Foot, c =>
        {
            c.FillRect(8, 50, 154, 80, C(120, 80, 56));
            c.FillRect(0, 40, 170, 14, C(230, 214, 190));
            for (int k = 0; k < 4; k++) c.FillRect(18 + k * 38, 66, 28, 50, C(140, 96, 68));
            c.FillRoundedRect(104, 8, 46, 34, 4, C(70, 74, 84));
            c.FillRect(112, 14, 30, 12, C(160, 220, 190));
        });
    }

    /// <summary>What the restoration clears away.</summary>
    static void Leftovers()
    {
        Reg("cafe_boxes", 120, 100, Foot, c =>
        {
            c.FillRect(6, 40, 64, 60, C(196, 150, 100)); c.FillRect(6, 40, 64, 6, C(170, 126, 82));
            c.FillRect(54, 10, 60, 90, C(206, 162, 110)); c.FillRect(80, 10, 8, 90, C(226, 196, 150));
            // Its bottom edge at y = 40 rests on the first box. It also overlaps the tall box by
            // 10 px and is painted last, so it appears in front.
            c.FillRect(24, 2, 40, 38, C(186, 140, 92));
        });
        Reg("cafe_dust_sheet", 150, 110, Foot, c =>
        {
            c.FillPolygon(new[] { new Vector2(10, 110), new Vector2(30, 24), new Vector2(75, 6), new Vector2(122, 22), new Vector2(142, 110) }, C(236, 234, 226));
            c.Line(60, 20, 50, 108, 2, C(206, 204, 196)); c.Line(96, 16, 104, 108, 2, C(206, 204, 196));
        });
        Reg("cafe_rubble", 130, 70, Foot, c =>
        {
            c.FillEllipse(40, 52, 34, 18, C(150, 142, 132)); c.FillEllipse(86, 50, 38, 20, C(170, 160, 148));
            c.FillEllipse(64, 34, 22, 14, C(130, 122, 112)); c.FillRect(20, 44, 26, 10, C(190, 110, 80));
        });
    }

    static void Building()
    {
        Reg("cafe_pillar", 36, 250, Foot, c =>
        {
            c.FillRect(6, 16, 24, 220, C(236, 230, 220));
            c.FillRect(6, 16, 7, 220, C(250, 248, 242));
            // The two end blocks are painted after the shaft and overlap it, by 2 px at the top
            // and 4 px at the bottom, so no gap shows.
            c.FillRect(0, 0, 36, 18, C(210, 200, 186));
            c.FillRect(0, 232, 36, 18, C(210, 200, 186));
        });
        // Window on a wall climbing to the right: a sheared frame with a pale sheen.
        Reg("cafe_window", 64, 120, Foot, c =>
        {
            // These corners are already in canvas coordinates, with y down, so Flip must not be
            // applied. The lean of 37 px over 64 follows the wall slope (64 × 27.5 / 48 ≈ 36.7).
            var frame = new[] { new Vector2(0, 120 - 0), new Vector2(64, 120 - 37), new Vector2(64, 0), new Vector2(0, 37) };
            c.FillPolygon(frame, C(120, 88, 64));
            var glass = new[] { new Vector2(6, 120 - 10), new Vector2(58, 120 - 40), new Vector2(58, 8), new Vector2(6, 40) };
            c.FillPolygon(glass, C(200, 228, 240));
            c.Line(18, 92, 40, 30, 4, new Color(1, 1, 1, 0.6f));
            c.Line(32, 120 - 23, 32, 23, 2.5f, C(120, 88, 64));
        });
        // The cafe's front on the room's lower-right edge: climbing 480 × 275 px, a wall, an awning and a sign board.
        const int fw = 480, rise = 275, wallH = 163, signH = 80, fh = rise + wallH + signH;
        Reg("cafe_facade_front", fw, fh, Vector2.Zero, c =>
        {
            // Turns a distance along the front and a height above its sloping foot into a canvas
            // point, so the shapes below can be laid out as if the wall were flat. P(240, 0) is
            // (240, 518 - 137.5) = (240, 380.5).
            Vector2 P(float x, float y) => new(x, fh - (y + x / fw * rise));
            c.FillPolygon(new[] { P(0, 0), P(fw, 0), P(fw, wallH), P(0, wallH) }, C(200, 96, 80));
            for (int k = 1; k < 12; k++) c.Line(P(k * 40, 4).X, P(k * 40, 4).Y, P(k * 40, wallH - 4).X, P(k * 40, wallH - 4).Y, 2, C(184, 86, 72));
            c.FillPolygon(new[] { P(200, 0), P(280, 0), P(280, 110), P(200, 110) }, C(90, 60, 44));
            c.FillPolygon(new[] { P(208, 0), P(272, 0), P(272, 102), P(208, 102) }, C(200, 228, 240));
            // Left edges of two windows 90 px wide, each ending 100 px from the middle of the
            // front, on either side of the door. Glass is painted 6 px inside the frame.
            foreach (float wx in new[] { 50f, 340f })
            {
                c.FillPolygon(new[] { P(wx, 40), P(wx + 90, 40), P(wx + 90, 115), P(wx, 115) }, C(120, 60, 50));
                c.FillPolygon(new[] { P(wx + 6, 46), P(wx + 84, 46), P(wx + 84, 109), P(wx + 6, 109) }, C(200, 228, 240));
            }
            // Twelve awning panels of 40 px fill the 480 px width in alternating colours. They
            // reach from 30 px below the wall's top to 8 px above it.
            for (int k = 0; k < 12; k++)
                c.FillPolygon(new[] { P(k * 40, wallH - 30), P(k * 40 + 40, wallH - 30), P(k * 40 + 40, wallH + 8), P(k * 40, wallH + 8) },
                    k % 2 == 0 ? C(60, 140, 110) : C(246, 244, 236));
            c.FillPolygon(new[] { P(0, wallH + 8), P(fw, wallH + 8), P(fw, wallH + 14), P(0, wallH + 14) }, C(120, 60, 50));
            // The board is a plain rectangle, so it stays level while the front climbs behind it.
            // P is used only for its height: P(300, 241).Y ≈ 105, which puts the top at about 99.
            // It must be painted after the awning, because its right end overlaps it.
            c.FillRoundedRect(140, P(300, wallH + 78).Y - 6, 200, 70, 14, C(250, 232, 190));
            c.StrokeRoundedRect(140, P(300, wallH + 78).Y - 6, 200, 70, 14, 5, C(120, 70, 50));
        });
        // The gradient reaches zero alpha at radius 22, the same as the circle's, so the puff
        // fades out with no hard rim.
        Reg("cafe_dust_puff", 48, 48, new Vector2(0.5f, 0.5f), c => c.FillCircle(24, 24, 22, Paint.Radial(new Vector2(24, 24), 22, C(230, 226, 216, 0.8f), C(230, 226, 216, 0))));
        Reg("cafe_doorway_border", 60, 40, new Vector2(0.5f, 0), c =>
        {
            c.FillRect(0, 10, 60, 30, C(170, 160, 146));
            c.Line(0, 10, 60, 10, 3, C(120, 110, 100));
        });
        Reg("cafe_bush", 80, 64, Foot, c =>
        {
            c.FillCircle(24, 40, 22, C(86, 150, 76)); c.FillCircle(54, 38, 24, C(100, 166, 86)); c.FillCircle(40, 24, 20, C(120, 180, 98));
        });
    }

    /// <summary>
    /// Shared by the chair colours, so a change of shape reaches them together. The legs come first
    /// and the seat and backrest cover them; the backrest is on the left, so the chair faces right.
    /// </summary>
    static void Chair(string name, Color seat) => Reg(name, 60, 96, Foot, c =>
    {
        c.FillRect(8, 8, 8, 88, C(100, 70, 50));
        c.FillRect(44, 40, 6, 56, C(100, 70, 50));
        c.FillRect(14, 64, 6, 32, C(100, 70, 50));
        c.FillRoundedRect(6, 50, 48, 14, 4, seat);
        c.FillRoundedRect(6, 6, 14, 50, 4, seat);
    });
}
