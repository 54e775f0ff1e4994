using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;

/// <summary>
/// The design strip's drawings: the round accept, cancel and video buttons, the card badges (tick, price tag,
/// play triangle, change ribbon) and the four hold arrows that fill over a held object.
/// </summary>
public static class OptionsStripArt
{
    public const string Accept = "options_accept", Cancel = "options_cancel", AcceptVideo = "options_accept_video",
        TickBadge = "options_badge_tick", PriceTag = "options_badge_price", PlayBadge = "options_badge_play",
        ChangeRibbon = "options_badge_change";

    /// <summary>The hold arrows, from the outermost (first to fill) to the one nearest the object.</summary>
    public static readonly string[] HoldArrows = { "options_hold_arrow_1", "options_hold_arrow_2", "options_hold_arrow_3", "options_hold_arrow_4" };

    static readonly Color green = new(0.3f, 0.72f, 0.34f), greenEdge = new(0.16f, 0.46f, 0.2f);
    static readonly Color red = new(0.88f, 0.32f, 0.28f), redEdge = new(0.58f, 0.16f, 0.14f);

    public static void RegisterAll()
    {
        Reg(Accept, 160, 160, c => { Disc(c, green, greenEdge); Tick(c, 80, 80, 1f); });
        Reg(Cancel, 160, 160, c =>
        {
            Disc(c, red, redEdge);
            c.Line(52, 52, 108, 108, 18, Color.white);
            c.Line(108, 52, 52, 108, 18, Color.white);
        });
        Reg(AcceptVideo, 160, 160, c => { Disc(c, green, greenEdge); Play(c, 84, 80, 34); });
        Reg(TickBadge, 96, 96, c =>
        {
            c.FillCircle(48, 48, 46, Color.white);
            c.FillCircle(48, 48, 40, green);
            Tick(c, 48, 48, 0.55f);
        });
        Reg(PlayBadge, 96, 96, c =>
        {
            c.FillCircle(48, 48, 46, Color.white);
            c.FillCircle(48, 48, 40, new Color(0.95f, 0.55f, 0.15f));
            Play(c, 51, 48, 20);
        });
        Reg(PriceTag, 160, 72, c =>
        {
            Span<Vector2> tag = stackalloc Vector2[] { new(24, 2), new(156, 2), new(156, 70), new(24, 70), new(2, 36) };
            c.FillPolygon(tag, new Color(0.35f, 0.2f, 0.14f, 0.88f));
            c.StrokePolygon(tag, 4, new Color(1f, 0.85f, 0.45f));
            c.FillCircle(22, 36, 6, new Color(1f, 0.85f, 0.45f));
        });
        Reg(ChangeRibbon, 200, 64, c =>
        {
            // A band with notched tails, its face lighter on top.
            Span<Vector2> band = stackalloc Vector2[] { new(0, 6), new(200, 6), new(186, 32), new(200, 58), new(0, 58), new(14, 32) };
            c.FillPolygon(band, new Color(0.62f, 0.24f, 0.2f));
            c.FillRoundedRect(18, 10, 164, 24, 4, new Color(0.9f, 0.42f, 0.36f));
            c.FillRoundedRect(18, 30, 164, 24, 4, new Color(0.82f, 0.34f, 0.3f));
        });
        for (int k = 0; k < HoldArrows.Length; k++)
        {
            // Each arrow a little bigger and warmer than the one before, so the fill reads as progress.
            float s = 0.7f + 0.1f * k;
            var col = new Color(1f, 1f - 0.12f * k, 1f - 0.25f * k);
            // World sprites, at the cafe's own scale.
            Reg(HoldArrows[k], 48, 28, c =>
            {
                float w = 44 * s, h = 24 * s, x0 = 24 - w / 2, y0 = 14 - h / 2;
                Span<Vector2> a = stackalloc Vector2[] { new(x0, y0), new(x0 + w, y0), new(24, y0 + h) };
                c.FillPolygon(a, col);
            }, CafeArt.Ppu);
        }
    }

    static void Disc(PixelCanvas c, Color face, Color edge)
    {
        c.FillCircle(80, 84, 76, edge);
        c.FillCircle(80, 78, 72, face);
        c.FillCircle(80, 78, 72 - 8, Paint.Radial(new Vector2(64, 56), 80, new Color(face.r + 0.12f, face.g + 0.12f, face.b + 0.12f), face));
    }

    static void Tick(PixelCanvas c, float cx, float cy, float k)
    {
        c.Line(cx - 34 * k, cy + 2 * k, cx - 10 * k, cy + 26 * k, 18 * k, Color.white);
        c.Line(cx - 10 * k, cy + 26 * k, cx + 36 * k, cy - 26 * k, 18 * k, Color.white);
    }

    static void Play(PixelCanvas c, float cx, float cy, float r)
    {
        Span<Vector2> t = stackalloc Vector2[] { new(cx - r * 0.7f, cy - r), new(cx + r, cy), new(cx - r * 0.7f, cy + r) };
        c.FillPolygon(t, Color.white);
    }

    static void Reg(string name, int w, int h, Action<PixelCanvas> draw, float ppu = 0)
    {
        if (!ArtCatalogue.Has(name)) ArtCatalogue.Register(name, new SpriteDef(w, h, draw) { pixelsPerUnit = ppu > 0 ? ppu : Math.Max(w, h) });
    }
}
