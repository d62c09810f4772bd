/*
 * Selects the effect NewPickedN applies; None matches no case there.
 */
namespace BonusPickup;

public enum PickupType { None = 0, Health = 1, Armor = 2, Antipolice = 3 }
