using System.Collections;
using System.Globalization;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;

public enum ContinueOfferKind { Free = 0, Ad = 1, Coins = 2 }

/// <summary>What the out-of-moves panel offers: the deal of the current tier, how it is paid, and its texts.</summary>
public sealed class ContinueOffer
{
    public ContinueOfferKind kind;
    public MoveDeal deal = new();
    /// <summary>The coins this continue costs (0 for the free continue).</summary>
    public int price;
    /// <summary>Moves the ad gives, beside the coin offer of the ad view.</summary>
    public int adMoves;
    public bool showCloseButton = true;
    public string priceText = "";
    public string movesText = "";
    public string boosterText = "";
    /// <summary>The deal in words: "+5 moves", "+5 moves and a bomb".</summary>
    public string dealText = "";
    public bool movesAndBooster;

    public static string DealTextOf(MoveDeal deal)
    {
        string term = deal.numBoosters <= 0 ? "Deals/Continue/Moves" : deal.boosterType switch
        {
            BoosterType.BHV => "Deals/Continue/MovesAndBomb",
            BoosterType.MULTICOLOR => "Deals/Continue/MovesAndMulticolor",
            _ => "Deals/Continue/Moves",
        };
        string moves = deal.moves.ToString(CultureInfo.InvariantCulture);
        return Localization.Translate(term, new Dictionary<string, string> { ["MOVES"] = moves }) ?? "+" + moves;
    }
}
