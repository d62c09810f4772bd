/*
 * Numbers the cars by catalog id; LAST is the exclusive upper bound, so the car table rejects 18
 * and above.
 */
namespace Game;

public enum CarsKinds
{
    AlfaTown = 0, GreenSun = 1, MelonS = 2, FamilyPart = 3, BigJim = 4, AlfaTownSport = 5, Solo = 6, Dominator = 7,
    MotorX = 8, EmptyName = 9, Discharge = 10, AmbulanceCar = 11, StormRider = 12, Blues = 13, BankCar = 14,
    LittleCargo = 15, Police1 = 16, Police2 = 17, LAST = 18,
}
