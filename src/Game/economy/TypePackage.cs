/*
 * The HUD's package buttons use the same numbers as ids: 0 for health and 1 for armour.
 */
namespace Game;

public enum TypePackage { FirstAid = 0, Armor = 1 }
