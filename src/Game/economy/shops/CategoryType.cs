/*
 * Gives the category kinds fixed numbers, so reordering the names doesn't change their values.
 */
namespace Game;

[NotPlaced("the older shop views, replaced by the one shop window")]
public enum CategoryType { VEHICLES = 0, WEAPONS = 1, CLOTHES = 2, GEMS = 3, LAST = 4 }
