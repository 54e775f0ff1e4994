namespace Merrowby.Platform.Services;

public enum PurchaseOutcome { Success, Refused, Failed }

/// <summary>What the store is asked to sell: the deal's identifier, its price as the player saw it, and the deal's
/// own identity in the catalogue, so a receipt left over from a crash finds its deal again.</summary>
public readonly record struct StoreProduct(string DealId, string PriceShown, string Identity = "");

/// <summary>The store's proof of one paid purchase. It stays unfinished until the game has saved its grant.</summary>
public sealed record StoreReceipt(string Id, StoreProduct Product);

/// <summary>
/// The store purchases go through. <see cref="Purchase"/> calls <c>completed</c> exactly once, on the main thread,
/// at once or on a later frame, with the receipt of a successful purchase (none otherwise).
/// </summary>
public interface IStore
{
    void Purchase(StoreProduct product, Action<PurchaseOutcome, StoreReceipt?> completed);

    /// <summary>The receipts of paid purchases the game has not finished yet, oldest first.</summary>
    IReadOnlyList<StoreReceipt> UnfinishedReceipts();

    /// <summary>The grant of this receipt is saved; the store stops offering it.</summary>
    void FinishReceipt(string receiptId);
}
