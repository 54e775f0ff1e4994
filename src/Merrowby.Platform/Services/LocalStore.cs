using System.Globalization;
using Newtonsoft.Json;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

namespace Merrowby.Platform.Services;

/// <summary>
/// The desktop's own store: no money changes hands, a purchase completes at once and leaves one small receipt
/// file in the data folder. A receipt that cannot be written fails the purchase, so nothing is granted without one.
/// </summary>
public sealed class LocalStore : IStore
{
    public const string ReceiptsFolder = "receipts";

    sealed class Receipt
    {
        public string dealId = "";
        public string time = "";
        public string price = "";
    }

    int sequence;

    public void Purchase(StoreProduct product, Action<PurchaseOutcome> completed)
    {
        var now = Clock.UtcNow;
        var receipt = new Receipt
        {
            dealId = product.DealId,
            time = now.ToString("o", CultureInfo.InvariantCulture),
            price = product.PriceShown,
        };
        string rel = $"{ReceiptsFolder}/{now.ToString("yyyyMMddTHHmmssfff", CultureInfo.InvariantCulture)}-{++sequence}-{SafeName(product.DealId)}.json";
        var result = SafeFile.Write(rel, JsonConvert.SerializeObject(receipt, Formatting.Indented));
        if (!result.Ok)
        {
            Log.Error($"Store: the receipt for \"{product.DealId}\" could not be written ({result.Error}); the purchase is not made");
            completed(PurchaseOutcome.Failed);
            return;
        }
        Log.Info($"Store: \"{product.DealId}\" bought locally for {product.PriceShown}; receipt {rel}");
        completed(PurchaseOutcome.Success);
    }

    /// <summary>Letters, digits, dots and dashes only, so an identifier from content never leaves the folder.</summary>
    static string SafeName(string id)
    {
        Span<char> buf = stackalloc char[Math.Min(id.Length, 48)];
        for (int i = 0; i < buf.Length; i++)
        {
            char c = id[i];
            buf[i] = char.IsAsciiLetterOrDigit(c) || c == '.' || c == '-' ? c : '_';
        }
        return buf.Length == 0 ? "deal" : new string(buf);
    }
}
