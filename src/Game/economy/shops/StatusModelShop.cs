namespace Game;

/// <summary>An offer's state; indexes the shop's four button texts.</summary>
public enum StatusModelShop { Unavailable = 0, NoCanBuyForCurrency = 1, Bought = 2, CanBuy = 3 }
