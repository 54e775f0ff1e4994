/*
 * Draws the gift's three sprites in code and registers each under a name that the panel's images
 * ask for. RegisterArt hands Reg a size and a drawing routine per sprite, and Reg passes over
 * names the catalogue already has, so a second call does not register them twice. Shapes are
 * painted back to front, later ones covering earlier ones.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;

// The gift's drawings: pale rays, a big glossy heart and a wrapped box with a ribbon and a bow.
public partial class RewardDisplay
{
    public const string SunburstSprite = "gift_sunburst", HeartSprite = "gift_heart", GiftBoxSprite = "gift_box";
    public const string HeaderTerm = "Rewards/WelcomeBack", ClaimTerm = "Rewards/Claim";

    public static void RegisterArt()
    {
        PanelArt.RegisterAll();
        Reg(SunburstSprite, 256, c =>
        {
            var centre = new Vector2(128, 128);
            // Fades to nothing at radius 128, the canvas edge, so the rays end without a hard cut.
            var ray = Paint.Radial(centre, 128, new Color(1f, 0.97f, 0.78f, 0.85f), new Color(1f, 0.93f, 0.6f, 0f));
            Span<Vector2> wedge = stackalloc Vector2[3];
            const int rays = 14;
            for (int i = 0; i < rays; i++)
            {
                // A step is 360 / 14, about 25.7 degrees, and half is 0.28 of it, 7.2; each ray is
                // 14.4 degrees wide with a gap of about 11.3.
                float a = i * MathF.Tau / rays, half = MathF.Tau / rays * 0.28f;
                wedge[0] = centre;
                wedge[1] = centre + new Vector2(MathF.Cos(a - half), MathF.Sin(a - half)) * 128;
                wedge[2] = centre + new Vector2(MathF.Cos(a + half), MathF.Sin(a + half)) * 128;
                c.FillPolygon(wedge, ray);
            }
            c.FillCircle(128, 128, 70, Paint.Radial(centre, 70, new Color(1f, 1f, 0.9f, 0.8f), new Color(1f, 0.95f, 0.7f, 0f)));
        });
        Reg(HeartSprite, 256, c =>
        {
            c.FillHeart(128, 134, 236, new Color(0.55f, 0.08f, 0.12f));
            c.FillHeart(128, 132, 214, Paint.Radial(new Vector2(96, 90), 170, new Color(1f, 0.45f, 0.48f), new Color(0.86f, 0.12f, 0.2f)));
            c.FillEllipse(86, 82, 26, 16, new Color(1f, 1f, 1f, 0.55f));
        });
        Reg(GiftBoxSprite, 128, c =>
        {
            var red = new Color(0.86f, 0.22f, 0.3f);
            var gold = new Color(1f, 0.8f, 0.25f);
            var edge = new Color(0.45f, 0.1f, 0.14f);
            // The edge shape reaches 4 pixels past the red one on each side, which leaves an
            // outline; the lid does the same with 3.
            c.FillRoundedRect(16, 54, 96, 66, 8, edge);
            c.FillRoundedRect(20, 58, 88, 58, 6, red);
            c.FillRoundedRect(10, 40, 108, 22, 6, edge);
            c.FillRoundedRect(13, 43, 102, 16, 5, new Color(0.95f, 0.35f, 0.42f));
            c.FillRect(56, 40, 16, 80, gold);
            c.FillRect(20, 78, 88, 12, gold);
            c.FillEllipse(46, 30, 18, 12, gold);
            c.FillEllipse(82, 30, 18, 12, gold);
            c.FillCircle(64, 36, 9, new Color(0.9f, 0.65f, 0.15f));
        });
    }

    static void Reg(string name, int size, Action<PixelCanvas> draw)
    {
        // pixelsPerUnit equals the size, so 128 and 256 pixel sprites alike measure one unit.
        if (!ArtCatalogue.Has(name)) ArtCatalogue.Register(name, new SpriteDef(size, size, draw) { pixelsPerUnit = size });
    }
}
