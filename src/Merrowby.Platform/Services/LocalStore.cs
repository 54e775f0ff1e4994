using System.Globalization;
using Newtonsoft.Json;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

namespace Merrowby.Platform.Services;

/// <summary>
/// The desktop's own store: no money changes hands, a purchase completes at once and leaves one small receipt
/// file in the data folder. A receipt that cannot be written fails the purchase, so nothing is granted without one.
/// The receipt stays unfinished until the game finishes it after saving the grant.
/// </summary>
public sealed class LocalStore : IStore
{
    public const string ReceiptsFolder = "receipts";

    sealed class Receipt
    {
        public string id = "";
        public string dealId = "";
        public string identity = "";
        public string time = "";
        public string price = "";
        public bool finished;
    }

    int sequence;

    public void Purchase(StoreProduct product, Action<PurchaseOutcome, StoreReceipt?> completed)
    {
        var now = Clock.UtcNow;
        string id;
        // The clock may stand still (held while set back) and the count starts again each run: an id already on
        // disk would overwrite a receipt, so the count moves on past it.
        do id = $"{now.ToString("yyyyMMddTHHmmssfff", CultureInfo.InvariantCulture)}-{++sequence}-{SafeName(product.DealId)}";
        while (DataFiles.Exists(PathOf(id)));
        var receipt = new Receipt
        {
            id = id,
            dealId = product.DealId,
            identity = product.Identity,
            time = now.ToString("o", CultureInfo.InvariantCulture),
            price = product.PriceShown,
        };
        string rel = PathOf(id);
        var result = SafeFile.Write(rel, JsonConvert.SerializeObject(receipt, Formatting.Indented));
        if (!result.Ok)
        {
            Log.Error($"Store: the receipt for \"{product.DealId}\" could not be written ({result.Error}); the purchase is not made");
            completed(PurchaseOutcome.Failed, null);
            return;
        }
        Log.Info($"Store: \"{product.DealId}\" bought locally for {product.PriceShown}; receipt {rel}");
        completed(PurchaseOutcome.Success, new StoreReceipt(id, product));
    }

    public IReadOnlyList<StoreReceipt> UnfinishedReceipts()
    {
        var list = new List<StoreReceipt>();
        string dir = DataFiles.FullPath(ReceiptsFolder);
        if (!Directory.Exists(dir)) return list;
        string[] files;
        try { files = Directory.GetFiles(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Store: the receipts could not be listed ({e.Message}); none is taken up now");
            return list;
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (!file.EndsWith(".json", StringComparison.Ordinal)) continue;
            var r = Load(ReceiptsFolder + "/" + Path.GetFileName(file));
            if (r != null && !r.finished) list.Add(new StoreReceipt(r.id, new StoreProduct(r.dealId, r.price, r.identity)));
        }
        return list;
    }

    public void FinishReceipt(string receiptId)
    {
        string rel = PathOf(SafeName(receiptId, 96));
        var r = Load(rel);
        if (r == null) { Log.Error($"Store: no receipt \"{receiptId}\" to finish"); return; }
        if (r.finished) return;
        r.finished = true;
        var result = SafeFile.Write(rel, JsonConvert.SerializeObject(r, Formatting.Indented));
        // Left unfinished, it is offered again at the next start and found granted then.
        if (!result.Ok) Log.Error($"Store: receipt \"{receiptId}\" could not be finished ({result.Error})");
    }

    static string PathOf(string id) => $"{ReceiptsFolder}/{id}.json";

    static Receipt? Load(string rel)
    {
        if (!SafeFile.Read(rel, out var text).Ok) return null;
        try
        {
            var r = JsonConvert.DeserializeObject<Receipt>(text);
            // The game never writes a null member: such a receipt is not trusted with a grant.
            if (r != null && r.id != null && r.dealId != null && r.identity != null && r.time != null && r.price != null)
            {
                // Receipts from before finishing existed were granted in the frame they were written.
                if (r.id.Length == 0) r.finished = true;
                return r;
            }
        }
        catch (JsonException) { }
        Log.Once("receipt:" + rel, LogLevel.Error, $"Store: receipt \"{rel}\" is unreadable; it is kept and not granted");
        return null;
    }

    /// <summary>Letters, digits, dots and dashes only, so an identifier from content never leaves the folder.</summary>
    static string SafeName(string id, int max = 48)
    {
        Span<char> buf = stackalloc char[Math.Min(id.Length, max)];
        for (int i = 0; i < buf.Length; i++)
        {
            char c = id[i];
            buf[i] = char.IsAsciiLetterOrDigit(c) || c == '.' || c == '-' ? c : '_';
        }
        return buf.Length == 0 ? "deal" : new string(buf);
    }
}
