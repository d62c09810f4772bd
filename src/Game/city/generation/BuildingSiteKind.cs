/*
 * Tells which special place a building serves; None is zero, so unset fields mean none.
 */
namespace Game;

public enum BuildingSiteKind { None, CarShop, ClothesShop, WeaponShop, House, Garage, PaintShop, Hallway }
