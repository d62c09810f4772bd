/*
 * Lists the reasons a store can pass to IStoreListener.OnInitializeFailed.
 */
namespace Game;

public enum InitializationFailureReason { PurchasingUnavailable, NoProductsAvailable, AppNotKnown }
