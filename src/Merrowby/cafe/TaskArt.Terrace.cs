/*
 * Registers two drawings through TaskArt's helpers: a stand pivoted at its bottom centre and a
 * round product picture pivoted at its middle. Both are painted back to front on a canvas whose y
 * runs downward, so a later call covers an earlier one. The stand takes its case from Showcase and
 * adds the three glasses on top.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;

/// <summary>The terrace: its iced coffee stand and the iced coffee.</summary>
public static partial class TaskArt
{
    static void Terrace()
    {
        Reg("spr_showcase_iced_coffee", 110, 130, Foot, c =>
        {
            Showcase(c, C(96, 150, 190));
            for (int k = 0; k < 3; k++)
            {
                // Tall glasses, coffee under a cream top, ice showing through.
                float x = 24 + k * 30;
                c.FillRoundedRect(x - 9, 28, 18, 36, 4, C(220, 236, 244));
                c.FillRoundedRect(x - 7, 38, 14, 24, 3, C(130, 84, 52));
                // Covers y 34 to 40 and so hides the first 2 pixels of the coffee, which starts at
                // 38.
                c.FillRect(x - 7, 34, 14, 6, C(246, 236, 216));
                c.FillRect(x - 4, 44, 5, 5, C(236, 246, 250, 0.8f)); c.FillRect(x + 1, 52, 4, 4, C(236, 246, 250, 0.8f));
                c.Line(x + 3, 20, x + 1, 40, 2.5f, C(60, 150, 120));
            }
        });

        Reg("product_iced_coffee", 128, 128, Centre, c =>
        {
            c.FillCircle(64, 64, 62, C(226, 240, 250));
            c.FillPolygon(new[] { new Vector2(38, 30), new Vector2(90, 30), new Vector2(82, 114), new Vector2(46, 114) }, C(200, 222, 234));
            c.FillPolygon(new[] { new Vector2(42, 56), new Vector2(86, 56), new Vector2(81, 110), new Vector2(47, 110) }, C(124, 78, 46));
            c.FillPolygon(new[] { new Vector2(41, 44), new Vector2(87, 44), new Vector2(86, 56), new Vector2(42, 56) }, C(246, 234, 212));
            foreach (var (x, y) in new[] { (54f, 70f), (70f, 80f), (58f, 94f) })
                c.FillRoundedRect(x - 7, y - 7, 14, 14, 3, C(236, 246, 252, 0.75f));
            c.Line(74, 12, 66, 70, 5, C(60, 150, 120));
            // A half-width of 26 around x = 64 spans 38 to 90, the glass's top edge. Painted last,
            // the rim passes over the straw.
            c.FillEllipse(64, 30, 26, 5, C(228, 240, 246));
        });
    }
}
