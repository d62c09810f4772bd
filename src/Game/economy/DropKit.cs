/*
 * Turns a bare look into a money or pistol drop by giving it a trigger sphere and then the drop
 * component, whose 100 money or 24 rounds are starting values a caller can still overwrite.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The drops' templates: a look with a trigger the player walks or drives through.</summary>
public static class DropKit
{
    public static SceneObject Money(SceneObject look)
    {
        Trigger(look);
        look.AddComponent<MoneyCash>().CountMoney = 100;
        return look;
    }

    public static SceneObject Gun(SceneObject look)
    {
        Trigger(look);
        var gun = look.AddComponent<WeaponCash>();
        gun.TypeWeapon = WeaponsKinds.DefaultPistol;
        gun.ammo = 24;
        return look;
    }

    private static void Trigger(SceneObject look)
    {
        var zone = look.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = 1.2f;
        // Raised by 0.4, the sphere reaches from 0.8 below the look's origin to 1.6 above it.
        zone.Center = new Vector3(0, 0.4f, 0);
    }
}
