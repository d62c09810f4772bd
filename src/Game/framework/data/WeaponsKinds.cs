/*
 * Weapon ids; the table accepts only 0 to 5, below LAST.
 */
namespace Game;

public enum WeaponsKinds { DefaultPistol = 0, PistolWithSilencer = 1, DefaultShotgun = 2, RifleM16 = 3, SniperRifle = 4, Grenade = 5, LAST = 6 }
