namespace Game;

public enum CategoryType { VEHICLES = 0, WEAPONS = 1, CLOTHES = 2, GEMS = 3, LAST = 4 }
