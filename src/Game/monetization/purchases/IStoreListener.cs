namespace Game;

/// <summary>What the store answers, some time after it was asked.</summary>
public interface IStoreListener
{
    void OnInitialized(IPurchaseStore controller);
    void OnInitializeFailed(InitializationFailureReason reason);
    PurchaseProcessingResult ProcessPurchase(StoreProduct product);
    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason);
}
