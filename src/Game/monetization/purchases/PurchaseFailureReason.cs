/*
 * Lists the reasons a store can pass to IStoreListener.OnPurchaseFailed.
 */
namespace Game;

public enum PurchaseFailureReason { PurchasingUnavailable, ExistingPurchasePending, ProductUnavailable, SignatureInvalid, UserCancelled, PaymentDeclined, DuplicateTransaction, Unknown }
