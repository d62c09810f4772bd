/*
 * Classifies a product; IPurchaseStore.Initialize takes one beside each id.
 */
namespace Game;

public enum ProductType { Consumable = 0, NonConsumable = 1, Subscription = 2 }
