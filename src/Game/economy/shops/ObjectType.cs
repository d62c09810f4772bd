namespace Game;

/// <summary>The kind of an enterable building: the key of the building-entry registry.</summary>
public enum ObjectType { WEAPON_SHOP = 0, MASKS_SHOP = 1, HOUSE = 2, CARS_SHOP = 3, CLOTHES_SHOP = 4, LAST = 5 }
