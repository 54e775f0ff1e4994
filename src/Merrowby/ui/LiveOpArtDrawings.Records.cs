/*
 * Adds the drawings for pop-up frames, decorations and badges to the art catalogue under fixed
 * names. RegisterRecordArt runs the three groups, and each entry hands over a callback that paints
 * on a pixel canvas with y growing downwards. Within a callback later shapes cover earlier ones,
 * so the order of the calls is part of the picture. Frames that stretch go through Sliced, which
 * adds a border.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;

// The drawings the events' art records name (LiveOpArt.KnownArt). Backgrounds and ribbons are drawn white so the
// record's colour tints them; backgrounds are sliceable so any panel size keeps their corners.
public static partial class LiveOpArtDrawings
{
    static void RegisterRecordArt()
    {
        RegisterFrames();
        RegisterDecorations();
        RegisterBadges();
    }

    /// <summary>Pop-up backgrounds, the ribbon and the close button.</summary>
    static void RegisterFrames()
    {
        // White at 0.6 opacity, so the ribbon's tails take the record's tint but look fainter than
        // its band.
        var shade = new Color(1f, 1f, 1f, 0.6f);
        // The border equals the corner radius of 34, so the curves stay in the unstretched corners
        // and the straight middle of 28 pixels does the stretching.
        Sliced("liveop_popup_round", 96, 34, c => c.FillRoundedRect(0, 0, 96, 96, 34, white));
        Sliced("liveop_popup_scalloped", 96, 36, c =>
        {
            // The body is inset by 8 to leave room for the bumps, which are centred on its edges
            // at 16, 37.3, 58.6 and 79.9.
            c.FillRoundedRect(8, 8, 80, 80, 22, white);
            for (int i = 0; i < 4; i++)
            {
                float t = 16 + i * 21.3f;
                c.FillCircle(t, 8, 9, white); c.FillCircle(t, 88, 9, white);
                c.FillCircle(8, t, 9, white); c.FillCircle(88, t, 9, white);
            }
        });
        Sliced("liveop_popup_ticket", 96, 30, c =>
        {
            c.FillRoundedRect(0, 0, 96, 96, 14, white);
            c.StrokeRoundedRect(7, 7, 82, 82, 10, 3, shade);
        });
        // Registered directly because it is 256 by 96, while Sliced makes square art from a single
        // size.
        if (!ArtCatalogue.Has("liveop_ribbon_banner"))
            ArtCatalogue.Register("liveop_ribbon_banner", new SpriteDef(256, 96, c =>
            {
                // The points at x 16 and x 240 cut a notch into each tail's outer edge. The band
                // is drawn last and covers x 24 to 232, hiding the tails' inner ends.
                Span<Vector2> left = stackalloc Vector2[] { new(0, 30), new(40, 30), new(40, 92), new(0, 92), new(16, 61) };
                Span<Vector2> right = stackalloc Vector2[] { new(216, 30), new(256, 30), new(240, 61), new(256, 92), new(216, 92) };
                c.FillPolygon(left, shade);
                c.FillPolygon(right, shade);
                c.FillRoundedRect(24, 4, 208, 74, 16, white);
            }) { pixelsPerUnit = 96 });
        Reg("liveop_close_round", 128, c => { c.FillCircle(64, 64, 62, white); c.FillRing(64, 64, 62, 54, shade); });
    }

    static void RegisterDecorations()
    {
        Reg("liveop_deco_leaf", 128, c =>
        {
            var leaf = new Color(0.36f, 0.66f, 0.36f);
            c.FillEllipse(46, 50, 38, 16, leaf);
            c.FillEllipse(62, 84, 16, 34, new Color(0.45f, 0.74f, 0.4f));
            c.Line(18, 50, 74, 50, 3, new Color(0.25f, 0.5f, 0.25f));
        });
        Reg("liveop_deco_star", 128, c =>
        {
            c.FillStar(56, 56, 5, 46, 20, new Color(1f, 0.84f, 0.3f));
            c.FillStar(104, 100, 4, 18, 6, new Color(1f, 0.95f, 0.7f));
        });
        Reg("liveop_deco_flower", 128, c =>
        {
            for (int i = 0; i < 6; i++)
            {
                // Six petals sit 60 degrees apart, 24 from the centre. With a radius of 18 they
                // overlap their neighbours but stop 6 short of the middle, a hole the centre disc
                // then covers.
                float a = i * MathF.Tau / 6;
                c.FillCircle(60 + MathF.Cos(a) * 24, 60 + MathF.Sin(a) * 24, 18, new Color(0.98f, 0.6f, 0.72f));
            }
            c.FillCircle(60, 60, 16, new Color(1f, 0.85f, 0.3f));
        });
        Reg("liveop_deco_bunting", 128, c =>
        {
            c.Line(0, 14, 128, 14, 3, new Color(0.45f, 0.3f, 0.2f));
            // One buffer, allocated outside the loop so the stack doesn't grow with each pass, is
            // refilled for each pennant. Four steps of 32 fill the width of 128, with 6 between
            // pennants.
            Span<Vector2> flag = stackalloc Vector2[3];
            for (int i = 0; i < 4; i++)
            {
                float x = i * 32;
                flag[0] = new(x + 3, 14); flag[1] = new(x + 29, 14); flag[2] = new(x + 16, 52);
                c.FillPolygon(flag, (i & 1) == 0 ? new Color(0.4f, 0.7f, 0.9f) : new Color(1f, 0.8f, 0.35f));
            }
        });
        Reg("liveop_deco_beans", 128, c =>
        {
            var bean = new Color(0.45f, 0.27f, 0.15f);
            var crease = new Color(0.7f, 0.5f, 0.32f);
            c.FillEllipse(42, 46, 24, 17, bean); c.Line(24, 46, 60, 46, 3, crease);
            c.FillEllipse(80, 84, 22, 15, bean); c.Line(63, 84, 97, 84, 3, crease);
        });
        Reg("liveop_deco_snow", 128, c =>
        {
            var ice = new Color(0.85f, 0.93f, 1f);
            // Each line runs right through the centre, so three of them at 60 degree steps give
            // six arms.
            for (int i = 0; i < 3; i++)
            {
                float a = i * MathF.PI / 3;
                float dx = MathF.Cos(a) * 46, dy = MathF.Sin(a) * 46;
                c.Line(64 - dx, 64 - dy, 64 + dx, 64 + dy, 7, ice);
            }
            c.FillCircle(64, 64, 10, ice);
        });
        Reg("liveop_deco_flame", 128, c =>
        {
            // The outline turns inwards at (54, 68), which splits a lower tongue at (44, 56) from
            // the main tip at (64, 10).
            Span<Vector2> outer = stackalloc Vector2[] { new(64, 10), new(90, 46), new(98, 80), new(86, 108), new(64, 118), new(42, 108), new(30, 80), new(44, 56), new(54, 68) };
            c.FillPolygon(outer, new Color(1f, 0.5f, 0.15f));
            c.FillEllipse(64, 94, 16, 20, new Color(1f, 0.88f, 0.35f));
        });
        Reg("liveop_deco_gift", 128, c =>
        {
            c.FillRoundedRect(22, 54, 84, 62, 8, new Color(0.86f, 0.36f, 0.4f));
            // The lid is 6 wider than the box on each side and overlaps its top by 6, so no gap
            // shows. The ribbon comes after both to run across them.
            c.FillRoundedRect(16, 40, 96, 20, 6, new Color(0.92f, 0.45f, 0.48f));
            var ribbon = new Color(1f, 0.85f, 0.35f);
            c.FillRect(56, 40, 16, 76, ribbon);
            c.FillEllipse(50, 32, 14, 9, ribbon); c.FillEllipse(78, 32, 14, 9, ribbon);
        });
        Reg("liveop_deco_flag", 128, c =>
        {
            c.Line(30, 120, 30, 10, 6, new Color(0.55f, 0.4f, 0.3f));
            // The flag starts at x 33, the right edge of a pole 6 wide centred on x 30.
            Span<Vector2> flag = stackalloc Vector2[] { new(33, 12), new(110, 32), new(33, 56) };
            c.FillPolygon(flag, new Color(0.9f, 0.3f, 0.3f));
        });
    }

    static void RegisterBadges()
    {
        Reg("liveop_minipopup", 128, c =>
        {
            c.FillRoundedRect(4, 4, 120, 100, 22, white);
            // The tail starts at y 100, inside the bubble that ends at 104, so the two join
            // without a seam.
            Span<Vector2> tail = stackalloc Vector2[] { new(44, 100), new(76, 100), new(60, 124) };
            c.FillPolygon(tail, white);
        });
        Reg("liveop_discount_badge", 128, c =>
        {
            c.FillStar(64, 64, 12, 62, 50, new Color(0.9f, 0.25f, 0.3f));
            // The ring's outer radius of 44 stays inside the star's inner radius of 50, clear of
            // the notches between its 12 points.
            c.FillRing(64, 64, 44, 39, new Color(1f, 1f, 1f, 0.8f));
        });
    }

    /// <summary>
    /// Registers square art with the same border on all four sides, unless the name is already
    /// taken. Whatever must keep its shape, such as a corner, has to be drawn within border pixels
    /// of the edges.
    /// </summary>
    static void Sliced(string name, int size, float border, Action<PixelCanvas> draw)
    {
        if (!ArtCatalogue.Has(name)) ArtCatalogue.Register(name, new SpriteDef(size, size, draw) { pixelsPerUnit = size, border = new Vector4(border) });
    }
}
