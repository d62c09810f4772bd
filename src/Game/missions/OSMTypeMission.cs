/*
 * Numbers the kinds of side mission from 0 to 5.
 */
namespace Game;

public enum OSMTypeMission { KillingPeople = 0, CrushTruck = 1, StealingCars = 2, Survival = 3, Courier = 4, Rampage = 5 }
