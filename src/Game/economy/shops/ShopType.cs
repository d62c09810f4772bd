/*
 * Numbers the shop kinds from zero, so LAST equals their count.
 */
namespace Game;

public enum ShopType { WEAPONS = 0, CLOTHES = 1, CARS = 2, GEMS = 3, LAST = 4 }
