/*
 * Numbers the vehicle kinds from zero; LAST equals the count before it.
 */
namespace Game;

public enum CategoryVehicle { CAR = 0, MOTORCYCLE = 1, LAST = 2 }
