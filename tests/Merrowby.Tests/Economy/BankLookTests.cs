using System.Globalization;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Screen;

namespace Merrowby.Tests.Economy;

/// <summary>The bank as the player reads it: its badges true of the prices, every picture readable on its row, no
/// text running into another.</summary>
public class BankLookTests
{
    static decimal Price(Deal d) => decimal.Parse(new string(d.price.Where(c => char.IsDigit(c) || c == '.').ToArray()), CultureInfo.InvariantCulture);

    [Fact]
    public void Each_badge_stands_on_one_row_at_most_and_best_value_gives_the_most_coins_for_the_price()
    {
        using var f = new BankFixture();
        var deals = f.Bank.bankDeals;
        Assert.True(deals.Count(d => d.isMostPopular) <= 1, "more than one row is the most popular");
        Assert.True(deals.Count(d => d.isBestValue) <= 1, "more than one row is the best value");
        Assert.DoesNotContain(deals, d => d.isMostPopular && d.isBestValue);
        // Best value compares like with like: coins for money. A pack's boosters have no price of their own.
        var best = deals.SingleOrDefault(d => d.isBestValue);
        if (best != null)
        {
            Assert.False(best.isPack, "a pack's value cannot be read from the prices");
            var coinDeals = deals.Where(d => !d.isPack && d.coins > 0).ToList();
            decimal most = coinDeals.Max(d => d.coins / Price(d));
            Assert.Equal(most, best.coins / Price(best));
        }
    }

    /// <summary>Relative luminance and contrast ratio as for text on a screen.</summary>
    static double Luminance(double r, double g, double b)
    {
        static double C(double v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * C(r) + 0.7152 * C(g) + 0.0722 * C(b);
    }

    static double Contrast(double l1, double l2) => (Math.Max(l1, l2) + 0.05) / (Math.Min(l1, l2) + 0.05);

    /// <summary>The share of an image's drawn pixels (its sprite tinted by its colour) that stand out from the
    /// colour under it.</summary>
    internal static double ReadableShare(Image icon, Color under, double ratio = 1.6)
    {
        var sprite = ArtCatalogue.Get(icon.spriteName!)!;
        var page = sprite.page!;
        var tint = icon.color;
        double lu = Luminance(under.r, under.g, under.b);
        int drawn = 0, readable = 0;
        for (int y = 0; y < sprite.pixelHeight; y++)
            for (int x = 0; x < sprite.pixelWidth; x++)
            {
                int i = ((sprite.y + y) * page.width + sprite.x + x) * 4;
                double a = page.pixels[i + 3] / 255.0 * tint.a;
                if (a < 0.5) continue;
                drawn++;
                double r = page.pixels[i] / 255.0 * tint.r * a + under.r * (1 - a);
                double g = page.pixels[i + 1] / 255.0 * tint.g * a + under.g * (1 - a);
                double b = page.pixels[i + 2] / 255.0 * tint.b * a + under.b * (1 - a);
                if (Contrast(Luminance(r, g, b), lu) >= ratio) readable++;
            }
        return drawn == 0 ? 0 : readable / (double)drawn;
    }

    /// <summary>An edged or dark picture is well above this; a white heart or a bare skin-coloured hand on cream is
    /// near nothing.</summary>
    internal const double MinReadableShare = 0.25;

    static IEnumerable<Image> ContentIcons(DealFields row)
    {
        if (row.infoBox == null || !row.infoBox.activeInHierarchy) yield break;
        foreach (var img in row.infoBox.GetComponentsInChildren<Image>())
            if (img.gameObject.activeInHierarchy && img.gameObject.name == "Icon") yield return img;
    }

    [Fact]
    public void Every_content_picture_stands_out_from_its_row_and_no_text_runs_into_another()
    {
        using var f = new BankFixture();
        f.LoadBank();
        f.OpenFromPill();
        f.Ui.ShowCompleteBankPanel();
        f.W.Step(30);
        var rows = f.Ui.completeDealFields!;
        Assert.Contains(rows, r => r.infiniteLife!.activeInHierarchy);
        int icons = 0;
        foreach (var row in rows)
        {
            var under = row.GetComponent<Image>()!.color;
            foreach (var icon in ContentIcons(row))
            {
                icons++;
                double share = ReadableShare(icon, under);
                Assert.True(share >= MinReadableShare, $"{PanelLayout.PathOf(icon.transform)} ({icon.spriteName}): only {share:P0} of it stands out from its row");
            }
        }
        Assert.True(icons > 0);
        foreach (var language in PanelLayout.Languages())
        {
            Localization.CurrentLanguage = language;
            Localization.LocalizeAll();
            f.W.Step(2);
            foreach (var row in rows) PanelLayout.Check(row.transform, $"complete bank {row.gameObject.name} ({language})", minFontSize: 14f);
        }
        Localization.CurrentLanguage = "en";
    }
}
