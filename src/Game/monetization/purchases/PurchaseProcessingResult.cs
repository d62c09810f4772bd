namespace Game;

/// <summary>Complete consumes the purchase; Pending asks the store to deliver it again later.</summary>
public enum PurchaseProcessingResult { Complete = 0, Pending = 1 }
