namespace Game;

/// <summary>
/// The platform's purchasing service. It answers through the listener only, never from inside a call, and delivers
/// again every purchase left pending (at its next initialisation) until it is confirmed.
/// </summary>
public interface IPurchaseStore
{
    void Initialize(IStoreListener listener, IReadOnlyList<(string Id, ProductType Type)> products);

    /// <summary>The products with their store data; empty before initialisation.</summary>
    IReadOnlyList<StoreProduct> Products { get; }

    void InitiatePurchase(string productId);

    /// <summary>Consumes a purchase answered Pending before.</summary>
    void ConfirmPendingPurchase(string productId);
}
