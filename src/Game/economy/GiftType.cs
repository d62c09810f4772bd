/*
 * Numbers the bonus kinds; the bonuses window pictures the first four.
 */
namespace Game;

public enum GiftType { HEALTH = 0, ARMOR = 1, AMMO = 2, COP_STARS = 3, UNIQUE_CAR = 4, UNIQUE_GUN = 5, HULK_GLOVES = 6 }
