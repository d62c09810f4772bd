/*
 * Numbers the car categories from zero, with LAST one past the final one.
 */
namespace Game;

public enum CategoryCar { CUSTOM = 0, SPORTCARS = 1, SPECIAL = 2, UNIQUE = 3, MILITARY = 4, LAST = 5 }
