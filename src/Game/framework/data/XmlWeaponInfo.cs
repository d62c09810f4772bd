/*
 * Carries a weapon's values with presets, such as body damage 3 and reload time 3, and no logic.
 */
namespace Game;

/// <summary>A plain record of weapon values.</summary>
[NotPlaced("a data shape nothing reads")]
public sealed class XmlWeaponInfo
{
    public int MaxCountAmmoInCage;
    public int MaxCountAmmo;
    public int DamageInOther = 1;
    public int DamageInBody = 3;
    public float ReloadTime = 3;
    public float BetweenShots = 1;
    public string WeaponName = "";
}
