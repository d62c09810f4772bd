namespace Game;

/// <summary>The shop-and-house window's mode.</summary>
public enum MyObjectType { SHOP = 0, HOUSE = 1, LAST = 2 }
