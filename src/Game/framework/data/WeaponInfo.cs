/*
 * Holds one weapon's values, or the maximums its bars are measured against.
 */
namespace Game;

public sealed class WeaponInfo : IdentifierClass
{
    public int MaxCountAmmoInCage;
    public int MaxCountAmmo;
    public float ReloadTime;
    public float BetweenShots;
    public int DamageInOther;
    public int DamageInBody;
    public float MaxDistance;

    /// <summary>
    /// Takes neither ID nor Name, which the caller sets; the four leading ints are told apart by
    /// order alone.
    /// </summary>
    public WeaponInfo(int clip, int ammo, int damageInOther, int damageInBody, float reload, float betweenShots, float distance)
    {
        MaxCountAmmoInCage = clip;
        MaxCountAmmo = ammo;
        DamageInOther = damageInOther;
        DamageInBody = damageInBody;
        ReloadTime = reload;
        BetweenShots = betweenShots;
        MaxDistance = distance;
    }
}
