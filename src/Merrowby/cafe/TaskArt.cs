/*
 * Paints the cafe's floor tiles, wallpapers, furniture, showcases, street pieces, product pictures
 * and day thumbnails in code. RegisterAll runs one method per group; these hand Reg a name, a
 * canvas size, a pivot and a drawing delegate, and Reg passes them to ArtCatalogue. Shared
 * painters such as Tile, Paper, Sofa and Showcase take the colours as arguments, so variants keep
 * one shape. Canvas y runs downward and shapes are painted back to front, so the order of the fill
 * calls decides what stays visible.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;

/// <summary>
/// The drawings of the tasks' design options, the products and the day thumbnails, on the cafe's scale (see
/// <see cref="CafeArt"/>). Each option differs from its siblings in colour and pattern, so a choice reads at a glance.
/// </summary>
public static partial class TaskArt
{
    const float Ppu = CafeArt.Ppu;
    /// <summary>
    /// Floor tile width and height in canvas pixels, their halves, and the height of a wall strip.
    /// HH / HW is 0.573, close to the tangent of 30°, and gives floors and walls the same slope.
    /// The halves are typed in, so a change to TW or TH needs them changed too.
    /// </summary>
    const float TW = 96, TH = 55, HW = 48, HH = 27.5f, WallPx = 163;
    /// <summary>
    /// Pivots are fractions of the sprite counted from its bottom-left, so a y of 0 is the foot,
    /// although the canvas counts y from the top.
    /// </summary>
    static readonly Vector2 Foot = new(0.5f, 0), Centre = new(0.5f, 0.5f);

    /// <summary>Part of the cafe's art: <see cref="CafeArt.RegisterAll"/> calls it once, under its own guard.</summary>
    internal static void RegisterAll()
    {
        // A new group of art needs its own call here to reach the catalogue.
        Floors();
        Walls();
        Furniture();
        Showcases();
        Street();
        Products();
        Days();
        Garden();
        Terrace();
    }

    /// <summary>
    /// w and h are the canvas the delegate has to draw within. The delegate is handed over, not run
    /// here, so whatever it captures must still hold the right value later.
    /// </summary>
    static void Reg(string name, int w, int h, Vector2 pivot, Action<PixelCanvas> draw) =>
        ArtCatalogue.Register(name, new SpriteDef(w, h, draw) { pixelsPerUnit = Ppu, pivot = pivot });

    /// <summary>
    /// Colour channels come in as 0 to 255 and are divided down, while alpha is already 0 to 1:
    /// C(255, 0, 51, 0.5f) gives 1, 0, 0.2 and 0.5.
    /// </summary>
    static Color C(int r, int g, int b, float a = 1) => new(r / 255f, g / 255f, b / 255f, a);

    // ---- floor tiles: 30° rhombi, pivot at the centre ---------------------------------------------

    static Vector2[] Rhombus(float inset = 0) => new[]
    {
        new Vector2(inset * 1.7f, HH), new Vector2(HW, inset), new Vector2(TW - inset * 1.7f, HH), new Vector2(HW, TH - inset),
    };

    /// <summary>
    /// Paints the whole rhombus in the edge colour, a smaller one in the fill colour over it, then
    /// the pattern. No clip is set for the pattern, so its own coordinates have to keep it inside
    /// the rhombus.
    /// </summary>
    static void Tile(string name, Color fill, Color edge, Action<PixelCanvas>? pattern = null) =>
        Reg(name, (int)TW, (int)TH, Centre, c =>
        {
            c.FillPolygon(Rhombus(), edge);
            // The 1.7 in Rhombus is near TW / TH, so an inset of 1.6 moves the side corners in by
            // 2.72 and the top and bottom ones by 1.6, which leaves an outline of about even
            // width.
            c.FillPolygon(Rhombus(1.6f), fill);
            pattern?.Invoke(c);
        });

    // Boards running along one axis of the rhombus.
    static void Planks(PixelCanvas c, Color seam, int n)
    {
        // n boards have n - 1 seams between them, so k starts at 1 and a single board draws none.
        for (int k = 1; k < n; k++)
        {
            // The cast keeps the division in floating point; in integers k / n would be 0 each
            // time. For n = 4 and k = 1, t is 0.25 and the seam runs from (12, 20.6) to (60,
            // 48.1), parallel to the upper-right side.
            float t = k / (float)n;
            var a = Vector2.Lerp(new Vector2(0, HH), new Vector2(HW, 0), t);
            var b = Vector2.Lerp(new Vector2(HW, TH), new Vector2(TW, HH), t);
            c.Line(a.X, a.Y, b.X, b.Y, 1.6f, seam);
        }
    }

    static void Floors()
    {
        Tile("floorOak", C(212, 162, 104), C(150, 104, 62), c =>
        {
            Planks(c, C(170, 122, 76), 4);
            c.FillEllipse(36, 30, 3, 1.6f, C(176, 128, 80)); c.FillEllipse(62, 22, 2.4f, 1.3f, C(176, 128, 80));
        });
        Tile("floorChecker", C(244, 240, 230), C(110, 104, 96), c =>
        {
            c.FillPolygon(new[] { new Vector2(HW, 2), new Vector2(TW - 3, HH), new Vector2(HW, HH), new Vector2(HW / 2 + 1, HH / 2 + 1) }, C(40, 40, 48));
            // The first patch turned half a circle about the tile's centre: (HW, 2) becomes (HW,
            // TH - 2), and (TW - 3, HH) becomes (3, HH). If a point of one moves, its partner has
            // to follow.
            c.FillPolygon(new[] { new Vector2(HW, TH - 2), new Vector2(3, HH), new Vector2(HW, HH), new Vector2(HW + HW / 2 - 1, HH + HH / 2 - 1) }, C(40, 40, 48));
        });
        Tile("floorTerracotta", C(200, 104, 64), C(140, 70, 44), c =>
        {
            // The two lines join the middles of opposite sides, 1 pixel short vertically, and so
            // split the tile into four.
            c.Line(HW / 2, HH / 2 + 1, HW + HW / 2, HH + HH / 2 - 1, 2, C(236, 200, 170));
            c.Line(HW + HW / 2, HH / 2 + 1, HW / 2, HH + HH / 2 - 1, 2, C(236, 200, 170));
            // Painted last to cover the crossing of the two lines.
            c.FillCircle(HW, HH, 3, C(236, 200, 170));
        });
        Tile("floorDeckOak", C(190, 136, 84), C(120, 80, 48), c =>
        {
            Planks(c, C(110, 72, 44), 3);
            // The dots at (22, 22) and (74, 34) fall on the two seams, so they have to be painted
            // after them.
            foreach (var (x, y) in new[] { (22f, 22f), (74f, 34f), (48f, 14f), (48f, 42f) }) c.FillCircle(x, y, 1.3f, C(90, 70, 60));
        });
        Tile("floorDeckGrey", C(168, 170, 172), C(106, 108, 112), c =>
        {
            Planks(c, C(120, 122, 126), 3);
            foreach (var (x, y) in new[] { (22f, 22f), (74f, 34f), (48f, 14f), (48f, 42f) }) c.FillCircle(x, y, 1.3f, C(70, 72, 76));
        });
        Tile("floorTerraceStone", C(176, 180, 168), C(120, 124, 112), c =>
        {
            // A stone's height is 0.55 of its width, close to the tile's own 55 to 96, so it looks
            // like a round stone lying flat.
            foreach (var (x, y, rx) in new[] { (32f, 24f, 11f), (58f, 20f, 9f), (50f, 34f, 12f), (70f, 30f, 7f) })
                c.FillEllipse(x, y, rx, rx * 0.55f, C(200, 204, 190));
        });
        Tile("floorTerraceWood", C(226, 176, 110), C(150, 104, 60), c =>
        {
            // Honey boards, every other one darker, across the other axis from the oak.
            for (int k = 0; k < 5; k += 2)
            {
                // With k = 0, 2 and 4 the dark bands cover 0 to 0.2, 0.4 to 0.6 and 0.8 to 1, so
                // both outer boards are dark.
                float t0 = k / 5f, t1 = (k + 1) / 5f;
                c.FillPolygon(new[]
                {
                    Vector2.Lerp(new Vector2(0, HH), new Vector2(HW, TH), t0), Vector2.Lerp(new Vector2(HW, 0), new Vector2(TW, HH), t0),
                    Vector2.Lerp(new Vector2(HW, 0), new Vector2(TW, HH), t1), Vector2.Lerp(new Vector2(0, HH), new Vector2(HW, TH), t1),
                }, C(204, 150, 88));
            }
        });
    }

    // ---- wallpapers: a strip piece climbing to the right, pivot at the bottom-left ----------------

    static Vector2[] Flip(Vector2[] pts, float boxH)
    {
        // Turns points measured upward from the bottom into canvas points measured downward from
        // the top. The result is a new array; the input keeps its values.
        var r = new Vector2[pts.Length];
        for (int k = 0; k < pts.Length; k++) r[k] = new Vector2(pts[k].X, boxH - pts[k].Y);
        return r;
    }

    /// <summary>A point on the climbing piece: x across, y up from its sloped bottom edge.</summary>
    static Vector2 OnPiece(float x, float y, int h) => new(x, h - (x / HW * HH + y));

    /// <summary>
    /// The face comes first, then the pattern, then an 8 pixel trim along the sloped bottom, which
    /// hides any pattern reaching that low. The pattern receives h because OnPiece needs it to turn
    /// a height into a canvas row.
    /// </summary>
    static void Paper(string name, Color face, Color trim, Action<PixelCanvas, int> pattern)
    {
        // 163 + 27.5 = 190.5 rounds up to 191, so the raised right end fits. With this h,
        // OnPiece(24, 10) lands on row 191 - (13.75 + 10) = 167.25.
        int h = (int)MathF.Ceiling(WallPx + HH);
        Reg(name, (int)HW, h, Vector2.Zero, c =>
        {
            c.FillPolygon(Flip(new[] { new Vector2(0, 0), new Vector2(HW, HH), new Vector2(HW, WallPx + HH), new Vector2(0, WallPx) }, h), face);
            pattern(c, h);
            c.FillPolygon(Flip(new[] { new Vector2(0, 0), new Vector2(HW, HH), new Vector2(HW, HH + 8), new Vector2(0, 8) }, h), trim);
            // A faint dark line down the left edge, which shows at the joints when pieces stand in
            // a row.
            c.Line(0.6f, h - 0.5f, 0.6f, h - WallPx, 1.2f, new Color(0, 0, 0, 0.12f));
        });
    }

    static void Walls()
    {
        Paper("wallpaperStripes", C(250, 236, 200), C(120, 80, 56), (c, h) =>
        {
            // The stripes are 12 apart with 6 left at either side, so the spacing carries over to
            // the next piece: its first stripe is at 48 + 6 = 54, 12 after 42.
            foreach (float x in new[] { 6f, 18f, 30f, 42f })
            {
                // Starts 10 above the sloped bottom, clear of the 8 pixel trim, and stops 4 short
                // of the top edge.
                var a = OnPiece(x, 10, h); var b = OnPiece(x, WallPx - 4, h);
                c.Line(a.X, a.Y, b.X, b.Y, 5f, C(214, 84, 84));
            }
        });
        Paper("wallpaperFlowers", C(64, 92, 132), C(200, 170, 110), (c, h) =>
        {
            for (int row = 0; row < 6; row++)
                for (int col = 0; col < 2; col++)
                {
                    // Odd rows shift by 10, giving x = 22 and 46 in place of 12 and 36. The Min
                    // below pulls 46 back to 42, so that flower stays almost whole at the right
                    // edge.
                    float x = 12 + col * 24 + (row % 2) * 10, y = 22 + row * 25;
                    var p = OnPiece(Math.Min(x, HW - 6), y, h);
                    for (int k = 0; k < 5; k++)
                    {
                        // Five petals, 72° apart on a circle of radius 4. The yellow centre is
                        // painted after them, over the spot where they meet.
                        float a = k * MathF.PI * 2 / 5;
                        c.FillCircle(p.X + 4 * MathF.Cos(a), p.Y + 4 * MathF.Sin(a), 2.8f, C(250, 214, 226));
                    }
                    c.FillCircle(p.X, p.Y, 2.2f, C(250, 206, 90));
                }
        });
        Reg("cafe_wall_crack", 60, 70, Centre, c =>
        {
            // Each line starts where another ends, so the main crack stays joined from (30, 2) to
            // (26, 66), and the two thinner branches leave it at its bends.
            c.Line(30, 2, 24, 22, 3, C(110, 100, 90)); c.Line(24, 22, 34, 40, 3, C(110, 100, 90));
            c.Line(34, 40, 26, 66, 2.5f, C(110, 100, 90)); c.Line(24, 22, 10, 30, 2, C(110, 100, 90));
            c.Line(34, 40, 50, 46, 2, C(110, 100, 90));
        });
        Reg("cafe_wall_stain", 70, 56, Centre, c =>
        {
            // Alpha below 1 lets the wall show through, and the stain grows denser where the first
            // two ellipses overlap.
            c.FillEllipse(34, 26, 30, 20, C(150, 140, 110, 0.45f));
            c.FillEllipse(40, 30, 18, 12, C(130, 120, 92, 0.5f));
            c.FillEllipse(20, 44, 8, 6, C(150, 140, 110, 0.4f));
        });
    }

    // ---- furniture: pivot at the bottom centre ----------------------------------------------------

    static void Furniture()
    {
        Reg("spr_cash_desk_marble", 170, 130, Foot, c =>
        {
            c.FillRect(8, 50, 154, 80, C(236, 236, 232));
            foreach (var (x0, y0, x1, y1) in new[] { (20f, 60f, 60f, 120f), (70f, 56f, 96f, 100f), (110f, 70f, 150f, 126f), (40f, 90f, 84f, 128f) })
                c.Line(x0, y0, x1, y1, 1.6f, C(170, 176, 186));
            // The slab spans y 40 to 54, over the first 4 pixels of the body. The gold box comes
            // after it and ends at 42, so it seems to stand on top.
            c.FillRect(0, 40, 170, 14, C(60, 64, 72));
            c.FillRect(8, 124, 154, 6, C(196, 170, 96));
            c.FillRoundedRect(104, 8, 46, 34, 4, C(196, 170, 96));
            c.FillRect(112, 14, 30, 12, C(250, 240, 200));
        });
        Chair("spr_chair_dark", C(70, 52, 44), C(40, 36, 34));
        Sofa("spr_sofa", C(214, 120, 70), C(150, 80, 46), false);
        Sofa("spr_sofa_end", C(214, 120, 70), C(150, 80, 46), true);
        Sofa("spr_sofa_dark", C(70, 90, 80), C(40, 54, 48), false);
        Sofa("spr_sofa_end_dark", C(70, 90, 80), C(40, 54, 48), true);
        // The menu board's flip-book: the same board with its chalk lines changing.
        for (int f = 1; f <= 3; f++)
        {
            // A for loop shares one f among its lambdas, and a drawing run after the loop would
            // read 4. The copy gives each board its own frame number.
            int frame = f;
            Reg("spr_menu_board_" + f, 80, 130, Foot, c =>
            {
                c.Line(14, 128, 30, 10, 4, C(120, 84, 56)); c.Line(66, 128, 50, 10, 4, C(120, 84, 56));
                c.FillRoundedRect(12, 8, 56, 70, 4, C(120, 84, 56));
                c.FillRoundedRect(16, 12, 48, 62, 3, C(50, 60, 56));
                // Frames 1, 2 and 3 get 2, 3 and 4 lines, 12 pixels apart; lines with an odd k are
                // 10 shorter.
                for (int k = 0; k < frame + 1; k++) c.Line(22, 24 + k * 12, 58 - (k % 2) * 10, 24 + k * 12, 2, C(236, 236, 226));
                c.FillStar(52, 64, 5, 6, 2.5f, C(250, 214, 90), frame * 24);
            });
        }
        Reg("spr_rug_red", 192, 110, Centre, c => Rug(c, C(190, 50, 56), C(240, 200, 120)));
        Reg("spr_rug_blue", 192, 110, Centre, c => Rug(c, C(50, 90, 170), C(230, 236, 244)));
    }

    /// <summary>
    /// Nested rhombi, painted from large to small in alternating colours. What stays visible of the
    /// border colour is a band between insets 6 and 14 and a thinner one between 30 and 36. The
    /// corners are fixed numbers for a 192 by 110 canvas, so callers have to register that size.
    /// </summary>
    static void Rug(PixelCanvas c, Color field, Color border)
    {
        Vector2[] R(float inset) => new[]
        {
            new Vector2(inset * 1.7f, 55), new Vector2(96, inset), new Vector2(192 - inset * 1.7f, 55), new Vector2(96, 110 - inset),
        };
        c.FillPolygon(R(6), border);
        c.FillPolygon(R(14), field);
        c.FillPolygon(R(30), border);
        c.FillPolygon(R(36), field);
    }

    /// <summary>
    /// The legs come first so that the seat and back cover their upper parts. They end at y = 96,
    /// the canvas bottom, which is where the Foot pivot meets the floor.
    /// </summary>
    static void Chair(string name, Color seat, Color wood) => Reg(name, 60, 96, Foot, c =>
    {
        c.FillRect(8, 8, 8, 88, wood);
        c.FillRect(44, 40, 6, 56, wood);
        c.FillRect(14, 64, 6, 32, wood);
        c.FillRoundedRect(6, 50, 48, 14, 4, seat);
        c.FillRoundedRect(6, 6, 14, 50, 4, seat);
    });

    /// <summary>
    /// With end set, an arm is added at the right, x 76 to 98, after the cushions and so in front
    /// of them. The feet end at y = 90, the canvas bottom.
    /// </summary>
    static void Sofa(string name, Color cloth, Color shade, bool end) => Reg(name, 100, 90, Foot, c =>
    {
        c.FillRoundedRect(6, 10, 88, 48, 10, shade);
        c.FillRoundedRect(4, 44, 92, 34, 8, cloth);
        c.FillRoundedRect(12, 20, 76, 30, 8, cloth);
        if (end) c.FillRoundedRect(76, 24, 22, 56, 8, shade);
        c.FillRect(12, 78, 8, 12, C(80, 56, 40)); c.FillRect(80, 78, 8, 12, C(80, 56, 40));
    });

    // ---- showcases ---------------------------------------------------------------------------------

    static void Showcase(PixelCanvas c, Color wood)
    {
        // The case is measured for a 110 by 130 canvas. Callers paint their goods after calling
        // this, because the pane is opaque and would hide them, and keep them above the dark strip
        // at y = 66.
        c.FillRect(6, 70, 98, 60, wood);
        c.FillRoundedRect(2, 10, 106, 64, 6, C(120, 150, 160));
        c.FillRoundedRect(6, 14, 98, 56, 4, C(214, 236, 240));
        c.Line(12, 66, 34, 18, 3, new Color(1, 1, 1, 0.7f));
        // Painted last, over the lower edge of the pane, which ends at y = 70.
        c.FillRect(0, 66, 110, 6, C(90, 66, 48));
    }

    static void Showcases()
    {
        Reg("spr_showcase_lemonade", 110, 130, Foot, c =>
        {
            Showcase(c, C(236, 206, 96));
            for (int k = 0; k < 3; k++)
            {
                // Columns at x = 24, 54 and 84; glasses 16 wide leave gaps of 14 between them.
                float x = 24 + k * 30;
                c.FillRoundedRect(x - 8, 30, 16, 34, 4, C(250, 236, 120));
                c.FillRect(x - 8, 30, 16, 6, C(246, 246, 240));
                c.FillCircle(x, 50, 4, C(250, 190, 40));
            }
        });
        Reg("spr_showcase_rolls", 110, 130, Foot, c =>
        {
            Showcase(c, C(150, 96, 60));
            for (int k = 0; k < 3; k++)
            {
                float x = 24 + k * 30;
                c.FillEllipse(x, 52, 12, 9, C(196, 132, 70));
                c.FillRing(x, 52, 7, 4, C(140, 84, 44));
                c.FillEllipse(x, 30, 10, 7, C(206, 142, 78));
            }
        });
    }

    // ---- the street's kiosk, lamp and plant stand ---------------------------------------------------

    static void Street()
    {
        Reg("spr_counter_blue", 150, 120, Foot, c =>
        {
            c.FillRect(10, 40, 130, 80, C(60, 100, 160));
            c.FillRect(4, 30, 142, 14, C(230, 234, 240));
            c.FillRect(20, 60, 110, 6, C(40, 70, 120));
            c.FillRect(30, 0, 90, 30, C(70, 120, 190));
            // Five white stripes 9 wide, one every 18 from x = 30, leave blue stripes of the same
            // width between them and fill the 90 pixel awning exactly.
            for (int k = 0; k < 5; k++) c.FillRect(30 + k * 18, 0, 9, 30, C(240, 244, 250));
        });
        Reg("spr_lamp_green", 40, 300, Foot, c =>
        {
            // The post starts at y = 40, behind the lamp head that reaches down to 44, and runs
            // into the base, so no gap shows at either end.
            c.FillRect(17, 40, 6, 255, C(40, 110, 70));
            c.FillRoundedRect(8, 286, 24, 14, 3, C(40, 110, 70));
            c.FillPolygon(new[] { new Vector2(4, 14), new Vector2(36, 14), new Vector2(30, 44), new Vector2(10, 44) }, C(255, 236, 160));
            c.FillRoundedRect(2, 6, 36, 10, 3, C(40, 110, 70));
        });
        PlantStand("spr_plant_stand", C(150, 100, 64), C(200, 110, 80));
        PlantStand("spr_plant_stand_white", C(240, 240, 236), C(120, 160, 200));
    }

    static void PlantStand(string name, Color frame, Color pot) => Reg(name, 80, 130, Foot, c =>
    {
        c.Line(16, 128, 24, 60, 4, frame); c.Line(64, 128, 56, 60, 4, frame);
        c.FillRect(10, 58, 60, 8, frame);
        c.FillRect(16, 100, 48, 6, frame);
        // The pot's bottom at y = 58 is the upper edge of the top board, so it stands on it. A
        // change to either number has to move both.
        c.FillPolygon(new[] { new Vector2(22, 36), new Vector2(58, 36), new Vector2(52, 58), new Vector2(28, 58) }, pot);
        c.FillCircle(30, 24, 12, C(80, 150, 70)); c.FillCircle(50, 22, 13, C(96, 170, 84)); c.FillCircle(40, 12, 11, C(110, 180, 96));
        c.FillPolygon(new[] { new Vector2(20, 108), new Vector2(36, 108), new Vector2(34, 126), new Vector2(22, 126) }, pot);
        c.FillCircle(28, 102, 7, C(96, 170, 84));
    });

    // ---- products and days: pictures for the task UI, pivot at the centre -------------------------

    static void Products()
    {
        Reg("product_lemonade", 128, 128, Centre, c =>
        {
            // A disc of radius 62 on a 128 canvas leaves a 2 pixel margin; the glass and fruit are
            // painted over it.
            c.FillCircle(64, 64, 62, C(255, 246, 200));
            c.FillPolygon(new[] { new Vector2(40, 30), new Vector2(88, 30), new Vector2(80, 112), new Vector2(48, 112) }, C(200, 226, 236));
            c.FillPolygon(new[] { new Vector2(43, 48), new Vector2(85, 48), new Vector2(79, 108), new Vector2(49, 108) }, C(250, 230, 90));
            c.Line(70, 14, 62, 70, 5, C(220, 70, 80));
            c.FillCircle(90, 36, 14, C(250, 210, 40)); c.FillCircle(90, 36, 9, C(255, 240, 140));
        });
        Reg("product_cinnamon_rolls", 128, 128, Centre, c =>
        {
            c.FillCircle(64, 64, 62, C(250, 236, 216));
            c.FillEllipse(64, 96, 52, 14, C(236, 236, 240));
            foreach (var (x, y) in new[] { (44f, 80f), (84f, 80f), (64f, 56f) })
            {
                // The lower two rolls just touch, with centres 40 apart and radius 20. The third
                // is only about 31 from each, so it overlaps them and comes last in the list to
                // lie on top.
                c.FillCircle(x, y, 20, C(200, 136, 70));
                c.FillRing(x, y, 14, 10, C(140, 84, 40));
                c.FillRing(x, y, 7, 4, C(140, 84, 40));
            }
        });
    }

    // Seven segments: a b c d e f g, clockwise from the top, g in the middle.
    static readonly string[] Segments = { "abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcdfg" };

    /// <summary>
    /// x and y are the digit's top-left corner. d has to be 0 to 9, since another value falls
    /// outside Segments and throws.
    /// </summary>
    static void Digit(PixelCanvas c, int d, float x, float y, float w, float h, Color ink)
    {
        // Bar thickness follows the width: 24 gives 5.28. Half of it serves as the corner radius,
        // which rounds the bar ends.
        float t = w * 0.22f;
        foreach (char s in Segments[d])
        {
            switch (s)
            {
                case 'a': c.FillRoundedRect(x, y, w, t, t / 2, ink); break;
                case 'b': c.FillRoundedRect(x + w - t, y, t, h / 2, t / 2, ink); break;
                case 'c': c.FillRoundedRect(x + w - t, y + h / 2, t, h / 2, t / 2, ink); break;
                case 'd': c.FillRoundedRect(x, y + h - t, w, t, t / 2, ink); break;
                case 'e': c.FillRoundedRect(x, y + h / 2, t, h / 2, t / 2, ink); break;
                case 'f': c.FillRoundedRect(x, y, t, h / 2, t / 2, ink); break;
                // Centred on the height: with y = 26 and h = 44 the bar starts at 26 + 19.36 =
                // 45.36.
                case 'g': c.FillRoundedRect(x, y + (h - t) / 2, w, t, t / 2, ink); break;
            }
        }
    }

    static void Days()
    {
        for (int n = 0; n <= 14; n++)
        {
            // A separate copy for each lambda, as a drawing run after the loop would otherwise
            // read 15 from the shared n.
            int day = n;
            Reg("day_thumb_" + n, 128, 96, Centre, c =>
            {
                // Runs from 0 to 14 / 15, so the last thumbnail stops just short of the full blue.
                float hue = day / 15f;
                var sky = Color.Lerp(C(250, 214, 150), C(120, 170, 220), hue);
                c.FillRoundedRect(0, 0, 128, 96, 14, sky);
                c.FillRoundedRect(0, 64, 128, 32, 14, C(120, 90, 70));
                c.FillCircle(22, 22, 12, C(255, 240, 170));
                // Day ids count from 0; the player reads them from 1, as the day's name does.
                string text = (day + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                // Centres the number on x = 64, then moves it 10 to the right, away from the sun
                // at the left. One digit starts at 64 - 12 + 10 = 62; "10" is 24 + 8 + 24 = 56
                // wide and starts at 46.
                float w = 24, h = 44, gap = 8, total = text.Length * w + (text.Length - 1) * gap, x = 64 - total / 2 + 10;
                foreach (char ch in text)
                {
                    // Subtracting '0' turns the character into its value, '7' into 7. This holds
                    // because day + 1 is 1 to 15, so the text has no sign.
                    Digit(c, ch - '0', x, 26, w, h, C(60, 40, 30));
                    x += w + gap;
                }
            });
        }
    }
}
