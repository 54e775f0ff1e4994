namespace Merrowby.Platform.Services;

public enum PurchaseOutcome { Success, Refused, Failed }

/// <summary>What the store is asked to sell: the deal's identifier and its price as the player saw it.</summary>
public readonly record struct StoreProduct(string DealId, string PriceShown);

/// <summary>
/// The store purchases go through. <see cref="Purchase"/> calls <c>completed</c> exactly once, on the main thread,
/// at once or on a later frame.
/// </summary>
public interface IStore
{
    void Purchase(StoreProduct product, Action<PurchaseOutcome> completed);
}
