/*
 * Registers the coin piles and content icons of the bank's rows, drawn in code on a 128 by 128
 * canvas whose y grows downward. RegisterAll gives Reg a name and a drawing callback for each
 * sprite, and Reg skips names the catalogue already has. The bank's template builders call it
 * before making rows, which refer to the sprites by these names. Later shapes cover earlier ones,
 * so the order of calls within a drawing matters.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;

/// <summary>The bank's drawings: the deal pictures by size (heap, bag, chest of coins) and the content icons.</summary>
public static class BankArt
{
    public const string Heap = "bank_heap", Bag = "bank_bag", Chest = "bank_chest", Bomb = "bank_bomb", Multicolor = "bank_multicolor",
        Bee = "bank_bee", Straw = "bank_straw", Hand = "bank_hand", Hammer = "bank_hammer", Badge = "bank_badge";

    static readonly Color gold = new(1f, 0.82f, 0.25f), goldDark = new(0.78f, 0.52f, 0.12f), wood = new(0.62f, 0.38f, 0.2f),
        woodDark = new(0.4f, 0.22f, 0.1f);

    /// <summary>
    /// Draws a dark disc, then a gold one at 84% of the radius, which leaves a rim of about 4
    /// pixels at radius 26. The highlight sits a fifth of the radius up and left, so it scales with
    /// the coin.
    /// </summary>
    static void Coin(PixelCanvas c, float x, float y, float r)
    {
        c.FillCircle(x, y, r, goldDark);
        c.FillCircle(x, y, r * 0.84f, Paint.Radial(new Vector2(x - r * 0.2f, y - r * 0.2f), r, new Color(1f, 0.95f, 0.6f), gold));
    }

    public static void RegisterAll()
    {
        Reg(Heap, c =>
        {
            // The lowest coins go first so that higher ones overlap them; the pile ends at 96 + 26
            // = 122, inside the canvas.
            Coin(c, 40, 92, 26); Coin(c, 88, 92, 26); Coin(c, 64, 96, 26);
            Coin(c, 52, 66, 24); Coin(c, 78, 68, 24); Coin(c, 64, 42, 22);
        });
        Reg(Bag, c =>
        {
            c.FillEllipse(64, 80, 46, 40, new Color(0.72f, 0.55f, 0.32f));
            c.FillRoundedRect(46, 24, 36, 22, 8, new Color(0.62f, 0.45f, 0.25f));
            c.FillRect(44, 42, 40, 8, woodDark);
            Coin(c, 64, 82, 20);
            Coin(c, 30, 110, 14); Coin(c, 100, 112, 13);
        });
        Reg(Chest, c =>
        {
            // Coins come before the box, whose body starts at y 48 and hides their lower parts, so
            // they seem to lie inside.
            Coin(c, 40, 40, 16); Coin(c, 64, 32, 18); Coin(c, 88, 42, 16);
            c.FillRoundedRect(12, 48, 104, 66, 10, wood);
            c.StrokeRoundedRect(12, 48, 104, 66, 10, 6, woodDark);
            c.FillRect(12, 66, 104, 8, woodDark);
            c.FillRoundedRect(54, 62, 20, 24, 4, gold);
        });
        Reg(Bomb, c =>
        {
            c.FillCircle(60, 72, 44, new Color(0.2f, 0.22f, 0.3f));
            c.FillCircle(46, 58, 12, new Color(0.5f, 0.55f, 0.7f));
            c.Line(86, 38, 104, 18, 8, new Color(0.6f, 0.45f, 0.3f));
            c.FillStar(108, 14, 6, 14, 6, new Color(1f, 0.6f, 0.1f));
        });
        Reg(Multicolor, c =>
        {
            // Largest disc first, or it would cover the others; radii 56, 40 and 24 leave bands 16
            // wide.
            c.FillCircle(64, 64, 56, new Color(0.95f, 0.35f, 0.4f));
            c.FillCircle(64, 64, 40, new Color(1f, 0.8f, 0.2f));
            c.FillCircle(64, 64, 24, new Color(0.3f, 0.7f, 0.95f));
        });
        Reg(Bee, c =>
        {
            // Edged in the stripes' brown, so the yellow body and pale wings stand out on a cream row.
            var bee = new Color(0.2f, 0.15f, 0.1f);
            c.FillEllipse(50, 32, 24, 18, bee);
            c.FillEllipse(80, 32, 24, 18, bee);
            c.FillEllipse(64, 70, 44, 34, bee);
            c.FillEllipse(64, 70, 40, 30, new Color(1f, 0.8f, 0.15f));
            c.FillRect(52, 42, 10, 56, new Color(0.2f, 0.15f, 0.1f));
            c.FillRect(74, 42, 10, 56, new Color(0.2f, 0.15f, 0.1f));
            // The pale wings come last, 4 smaller than their brown shapes in both radii, and lie
            // over the body's top edge.
            c.FillEllipse(50, 32, 20, 14, new Color(0.9f, 0.95f, 1f, 0.9f));
            c.FillEllipse(80, 32, 20, 14, new Color(0.9f, 0.95f, 1f, 0.9f));
        });
        Reg(Straw, c =>
        {
            c.Line(40, 118, 76, 22, 16, new Color(0.95f, 0.4f, 0.45f));
            c.Line(76, 22, 100, 10, 16, new Color(0.95f, 0.4f, 0.45f));
            // Both ends lie on the line of the long stroke, so the white band follows its slant;
            // if that stroke moves, these points must too.
            c.Line(46, 102, 58, 70, 16, Color.white);
        });
        Reg(Hand, c =>
        {
            // Skin on a brown edge: a skin-coloured shape alone vanishes on the cream rows.
            var skin = new Color(1f, 0.8f, 0.62f);
            var edge = new Color(0.55f, 0.3f, 0.2f);
            // The whole outline is drawn before any skin, so no edge cuts across where fingers and
            // thumb join the palm. Pass 0 grows each shape by 5 on every side: the 62 x 58 palm
            // becomes 72 x 68.
            for (int pass = 0; pass < 2; pass++)
            {
                float g = pass == 0 ? 5f : 0f;
                var col = pass == 0 ? edge : skin;
                c.FillRoundedRect(34 - g, 58 - g, 62 + 2 * g, 58 + 2 * g, 20 + g, col);
                for (int i = 0; i < 4; i++) c.FillRoundedRect(36 + i * 15 - g, 18 + (i == 0 || i == 3 ? 12 : 0) - g, 13 + 2 * g, 52 + 2 * g, 6 + g, col);
                c.FillRoundedRect(90 - g, 62 - g, 30 + 2 * g, 14 + 2 * g, 7 + g, col);
            }
            // The fingers' gaps, so it reads as a hand and not a mitten.
            for (int i = 1; i < 4; i++) c.Line(36 + i * 15 - 1, 40, 36 + i * 15 - 1, 66, 2, edge);
        });
        Reg(Hammer, c =>
        {
            c.Line(44, 118, 78, 46, 14, wood);
            c.FillRoundedRect(40, 14, 76, 36, 8, new Color(0.55f, 0.58f, 0.65f));
            c.StrokeRoundedRect(40, 14, 76, 36, 8, 4, new Color(0.3f, 0.32f, 0.38f));
        });
        Reg(Badge, c =>
        {
            c.FillStar(64, 64, 12, 63, 52, new Color(0.86f, 0.2f, 0.25f));
            c.FillCircle(64, 64, 48, new Color(0.95f, 0.3f, 0.32f));
        });
    }

    static void Reg(string name, Action<PixelCanvas> draw)
    {
        if (!ArtCatalogue.Has(name)) ArtCatalogue.Register(name, new SpriteDef(128, 128, draw) { pixelsPerUnit = 128 });
    }
}
