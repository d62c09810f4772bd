/*
 * Numbers the house sections; the window matches these values to its section button indexes.
 */
namespace Game;

public enum HouseElementType { Weapons = 0, Clothes = 1, Cars = 2, LAST = 3 }
