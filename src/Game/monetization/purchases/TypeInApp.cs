namespace InAppQuarn;

/// <summary>The supply packages; the value is the product's position in the store's list.</summary>
public enum TypeInApp { Ammo = 0, Ammo_FirstAid = 1, Ammo_FirstAid_Armor = 2 }
