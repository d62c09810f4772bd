/*
 * Weapon categories, matched by name in the table, which refuses LAST.
 */
namespace Game;

public enum WeaponsSubTypes { FISTS = 0, MELEE = 1, PISTOLS = 2, SHOTGUNS = 3, RIFLES = 4, SNIPER_RIFLES = 5, GRENADES = 6, LAUNCHER = 7, SPECIAL = 8, LAST = 9 }
