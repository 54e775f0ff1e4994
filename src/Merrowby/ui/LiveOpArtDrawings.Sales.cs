using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;

// The sales and offers' button icons: each shows what is on sale, so three sales side by side are told apart.
public static partial class LiveOpArtDrawings
{
    public const string SaleCoins = "liveop_sale_coins", SaleWeekend = "liveop_sale_weekend", SaleWelcome = "liveop_sale_welcome",
        SaleFestive = "liveop_sale_festive";

    static readonly Color coinGold = new(1f, 0.82f, 0.25f), coinEdge = new(0.72f, 0.48f, 0.1f), saleRed = new(0.88f, 0.2f, 0.25f),
        chestWood = new(0.66f, 0.4f, 0.2f), chestDark = new(0.42f, 0.24f, 0.1f), bombBlack = new(0.16f, 0.16f, 0.2f);

    static void SaleCoin(PixelCanvas c, float x, float y, float r)
    {
        c.FillCircle(x, y, r, coinEdge);
        c.FillCircle(x, y, r * 0.8f, coinGold);
    }

    /// <summary>A red label with a per cent sign: money off.</summary>
    static void PercentBadge(PixelCanvas c, float x, float y, float r)
    {
        c.FillCircle(x, y, r + 3, white);
        c.FillCircle(x, y, r, saleRed);
        c.FillCircle(x - r * 0.36f, y - r * 0.36f, r * 0.18f, white);
        c.FillCircle(x + r * 0.36f, y + r * 0.36f, r * 0.18f, white);
        c.Line(x + r * 0.45f, y - r * 0.5f, x - r * 0.45f, y + r * 0.5f, r * 0.16f, white);
    }

    static void Chest(PixelCanvas c, float x, float y, float w, float h, Color band)
    {
        c.FillRoundedRect(x, y, w, h, 8, chestDark);
        c.FillRoundedRect(x + 4, y + 4, w - 8, h - 8, 6, chestWood);
        c.FillRect(x + 4, y + h * 0.38f, w - 8, 6, chestDark);
        c.FillRect(x + w / 2 - 7, y + 4, 14, h - 8, band);
    }

    static void Bomb(PixelCanvas c, float x, float y, float r)
    {
        c.FillCircle(x, y, r, bombBlack);
        c.FillCircle(x - r * 0.35f, y - r * 0.35f, r * 0.22f, new Color(0.5f, 0.5f, 0.58f));
        c.Line(x + r * 0.5f, y - r * 0.8f, x + r * 0.9f, y - r * 1.25f, 4, new Color(0.85f, 0.7f, 0.4f));
        c.FillStar(x + r * 0.95f, y - r * 1.3f, 5, 9, 4, new Color(1f, 0.8f, 0.2f));
    }

    static void RegisterSalesArt()
    {
        // Coins at a discount: the bank's sale.
        Reg(SaleCoins, 128, c =>
        {
            SaleCoin(c, 40, 92, 26);
            SaleCoin(c, 74, 96, 24);
            SaleCoin(c, 56, 62, 26);
            PercentBadge(c, 94, 38, 24);
        });
        // A weekend's booster packs: a chest with a bomb on its lid and a two-day mark.
        Reg(SaleWeekend, 128, c =>
        {
            Chest(c, 14, 62, 92, 56, new Color(0.95f, 0.75f, 0.2f));
            Bomb(c, 50, 46, 20);
            c.FillRoundedRect(80, 12, 40, 40, 8, white);
            c.FillRect(80, 12, 40, 12, saleRed);
            c.FillCircle(92, 36, 5, saleRed);
            c.FillCircle(108, 36, 5, saleRed);
        });
        // The welcome pack: a bag of coins tied with a bow and a heart.
        Reg(SaleWelcome, 128, c =>
        {
            c.FillEllipse(62, 84, 44, 38, new Color(0.5f, 0.32f, 0.18f));
            c.FillEllipse(62, 84, 40, 34, new Color(0.78f, 0.56f, 0.34f));
            c.FillRoundedRect(46, 30, 32, 20, 8, new Color(0.78f, 0.56f, 0.34f));
            c.FillEllipse(48, 42, 13, 8, saleRed);
            c.FillEllipse(76, 42, 13, 8, saleRed);
            c.FillCircle(62, 42, 7, saleRed);
            SaleCoin(c, 62, 88, 18);
            c.FillHeart(102, 30, 22, saleRed);
        });
        // The festive pack: a chest under a star with holly.
        Reg(SaleFestive, 128, c =>
        {
            Chest(c, 14, 58, 100, 60, saleRed);
            var holly = new Color(0.2f, 0.55f, 0.25f);
            c.FillEllipse(50, 54, 16, 8, holly);
            c.FillEllipse(78, 54, 16, 8, holly);
            c.FillCircle(64, 52, 7, saleRed);
            c.FillStar(64, 24, 5, 22, 9, new Color(1f, 0.85f, 0.25f));
        });
    }
}
