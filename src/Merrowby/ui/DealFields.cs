using System.Globalization;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Ui;

/// <summary>The widgets of one deal's row. Every block a row may lack is optional.</summary>
public sealed class DealFields : Component
{
    public SceneObject? coins;
    public TextLabel? textCoins, textPrice, packName;
    public Image? thumbnail;
    public SceneObject? infoBox;
    public SceneObject? bombs, infBombs, multicolors, infMulticolors, bees, infBees, straws, hands, hammers, infiniteLife;
    public TextLabel? nBombs, minInfBombs, nMulticolors, minInfMulticolors, nBees, minInfBees, nStraws, nHands, nHammers, nInfiniteLife;
    public Button? buyButton;
    public SceneObject? mostPopular, bestValue, priceShine, discountImage;
    public LocalizedText? discountParamsManager;
    public SceneObject? coffeePassUpgrade;
    public TextLabel? coffeePassUpgradeText;
    /// <summary>The pack name's translation term holder.</summary>
    public LocalizedText? packNameTerm;
    /// <summary>Filled from a deal at least once.</summary>
    public bool initialized;
    /// <summary>The width the shown content blocks share, laid out left to right.</summary>
    public float infoBoxWidth = 560f;
    /// <summary>Lines the content blocks may take: 1, or 2 where the row has the height for a second.</summary>
    public int infoBoxRows = 1;

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A count: "x3".</summary>
    public static string CountText(int n) => "x" + Num(n);

    /// <summary>Minutes of an infinite booster: "30'".</summary>
    public static string MinutesText(int minutes) => Num(minutes) + "'";

    /// <summary>Minutes of infinite lives: "2h", "1h30m", or "45'" below an hour.</summary>
    public static string LifesText(int minutes)
    {
        if (minutes < 60) return MinutesText(minutes);
        if (minutes % 60 == 0) return Num(minutes / 60) + "h";
        return Num(minutes / 60) + "h" + Num(minutes % 60) + "m";
    }
}
