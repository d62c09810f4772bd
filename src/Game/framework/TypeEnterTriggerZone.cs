/*
 * Selects which test TriggerZone installs as its Conditions, Unique meaning the owner's own.
 */
namespace Game;

public enum TypeEnterTriggerZone { Player = 0, PlayerCar = 1, PlayerOrPlayerCar = 2, Unique = 3 }
