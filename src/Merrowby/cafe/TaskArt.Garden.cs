/*
 * Hands the art registry a drawing callback for each garden picture, keyed by name. Tile takes the
 * ground tiles with their two colours, while Reg takes free-standing pictures with canvas size and
 * anchor. Benches and flower beds differ only in colour, so each kind shares a helper. Coordinates
 * are canvas units with y growing downward, and later shapes cover earlier ones, so the order of
 * the fill calls matters.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;

/// <summary>The back garden: its lawns, weeds, bench, tea stand, flower beds and the herb tea.</summary>
public static partial class TaskArt
{
    static void Garden()
    {
        Tile("floorGardenLawn", C(112, 178, 84), C(70, 128, 56), c =>
        {
            // Mown stripes, every other one lighter, along the garden's length.
            for (int k = 0; k < 4; k += 2)
            {
                // k is 0 and 2, so the lighter bands cover 0 to 0.25 and 0.5 to 0.75 of the tile;
                // the base colour shows between them.
                float t0 = k / 4f, t1 = (k + 1) / 4f;
                // Each band joins the same fractions of two opposite tile edges. The corners run
                // around the outline; swapping the last two would make the shape cross itself.
                c.FillPolygon(new[]
                {
                    Vector2.Lerp(new Vector2(0, HH), new Vector2(HW, 0), t0), Vector2.Lerp(new Vector2(HW, TH), new Vector2(TW, HH), t0),
                    Vector2.Lerp(new Vector2(HW, TH), new Vector2(TW, HH), t1), Vector2.Lerp(new Vector2(0, HH), new Vector2(HW, 0), t1),
                }, C(136, 198, 100));
            }
        });
        Tile("floorGardenMeadow", C(104, 166, 80), C(66, 120, 52), c =>
        {
            foreach (var (x, y) in new[] { (30f, 24f), (56f, 16f), (66f, 32f), (44f, 38f), (48f, 26f) })
            {
                for (int k = 0; k < 5; k++)
                {
                    // Five petals, 72 degrees apart. They reach to 0.8 from the middle (2.6 -
                    // 1.8), and the 1.5 centre drawn afterwards closes that gap.
                    float a = k * MathF.PI * 2 / 5;
                    c.FillCircle(x + 2.6f * MathF.Cos(a), y + 2.6f * MathF.Sin(a), 1.8f, C(250, 250, 244));
                }
                c.FillCircle(x, y, 1.5f, C(250, 206, 60));
            }
        });
        Tile("floorGardenGravel", C(214, 200, 170), C(150, 136, 110), c =>
        {
            foreach (var (x, y, r) in new[] { (28f, 26f, 2.2f), (40f, 18f, 1.8f), (56f, 30f, 2.4f), (70f, 24f, 1.6f), (46f, 36f, 2f), (62f, 16f, 1.7f), (36f, 30f, 1.4f) })
                c.FillEllipse(x, y, r * 1.4f, r, C(170, 156, 130));
        });

        Reg("cafe_garden_weeds", 100, 70, Foot, c =>
        {
            c.FillEllipse(50, 60, 44, 10, C(80, 110, 50, 0.6f));
            // Each blade rises from the base line at 66 and leans sideways: height 58 with lean 4
            // runs from (26, 66) to (30, 8).
            foreach (var (x, h, lean) in new[] { (14f, 40f, -6f), (26f, 58f, 4f), (38f, 46f, -3f), (52f, 64f, 6f), (64f, 42f, -5f), (76f, 54f, 3f), (86f, 36f, 7f) })
                c.Line(x, 66, x + lean, 66 - h, 4, C(96, 130, 52));
            foreach (var (x, y) in new[] { (20f, 30f), (58f, 10f), (80f, 24f) }) c.FillCircle(x, y, 5, C(236, 214, 90));
            c.FillEllipse(44, 30, 9, 5, C(120, 150, 60)); c.FillEllipse(70, 34, 8, 4, C(120, 150, 60));
        });

        GardenBench("spr_garden_bench", C(150, 98, 58), C(96, 62, 38));
        GardenBench("spr_garden_bench_white", C(240, 240, 234), C(150, 150, 146));

        Reg("spr_showcase_tea", 110, 130, Foot, c =>
        {
            // The showcase goes first so that the cups and leaves lie on top of it.
            Showcase(c, C(120, 170, 110));
            for (int k = 0; k < 3; k++)
            {
                // Cups stand at x 24, 54 and 84; the last handle ends at 84 + 12 + 5 = 101, inside
                // the 110 canvas.
                float x = 24 + k * 30;
                c.FillRoundedRect(x - 10, 40, 20, 24, 5, C(250, 250, 246));
                c.FillEllipse(x, 44, 8, 3, C(190, 150, 70));
                c.FillRing(x + 12, 52, 5, 3, C(250, 250, 246));
            }
            c.FillEllipse(28, 26, 7, 4, C(90, 160, 80)); c.FillEllipse(56, 22, 8, 4, C(90, 160, 80)); c.FillEllipse(82, 26, 7, 4, C(90, 160, 80));
        });

        FlowerBed("spr_flower_bed_red", C(220, 60, 70));
        FlowerBed("spr_flower_bed_yellow", C(248, 200, 50));
        FlowerBed("spr_flower_bed_blue", C(90, 120, 220));

        Reg("product_herb_tea", 128, 128, Centre, c =>
        {
            // A radius of 62 on a 128 canvas leaves a margin of 2 around the disc.
            c.FillCircle(64, 64, 62, C(232, 246, 220));
            c.FillEllipse(60, 100, 44, 10, C(250, 250, 246));
            c.FillRoundedRect(30, 50, 60, 46, 14, C(250, 250, 246));
            c.FillEllipse(60, 54, 28, 8, C(196, 150, 60));
            c.FillRing(96, 70, 13, 8, C(250, 250, 246));
            c.FillEllipse(44, 40, 10, 5, C(90, 170, 80)); c.FillEllipse(58, 34, 9, 5, C(110, 186, 96));
            c.Line(70, 44, 74, 22, 3, C(200, 200, 200, 0.8f)); c.Line(52, 44, 48, 26, 3, C(200, 200, 200, 0.8f));
        });
    }

    static void GardenBench(string name, Color wood, Color iron) => Reg(name, 120, 90, Foot, c =>
    {
        // The legs come first so the seat, spanning 52 to 64, covers their tops at 60.
        c.FillRect(10, 60, 8, 30, iron); c.FillRect(102, 60, 8, 30, iron);
        // Back slats start at 12, 26 and 40, each 10 high, which leaves gaps of 4.
        for (int k = 0; k < 3; k++) c.FillRoundedRect(8, 12 + k * 14, 104, 10, 3, wood);
        c.FillRoundedRect(4, 52, 112, 12, 3, wood);
        c.FillRoundedRect(0, 40, 10, 30, 4, iron); c.FillRoundedRect(110, 40, 10, 30, 4, iron);
    });

    static void FlowerBed(string name, Color petal) => Reg(name, 110, 80, Foot, c =>
    {
        c.FillRoundedRect(4, 46, 102, 34, 8, C(150, 96, 62));
        c.FillRoundedRect(8, 42, 94, 12, 6, C(110, 76, 52));
        foreach (var (x, y) in new[] { (18f, 34f), (36f, 24f), (54f, 32f), (72f, 22f), (90f, 32f), (28f, 40f), (64f, 40f), (82f, 42f) })
        {
            // The stem ends at 48, within the soil strip from 42 to 54, and is drawn before the
            // petals so the flower head overlaps its upper end.
            c.Line(x, y + 4, x, 48, 2.5f, C(70, 130, 56));
            for (int k = 0; k < 5; k++)
            {
                float a = k * MathF.PI * 2 / 5;
                c.FillCircle(x + 5 * MathF.Cos(a), y + 5 * MathF.Sin(a), 4, petal);
            }
            c.FillCircle(x, y, 3, C(250, 230, 140));
        }
    });
}
