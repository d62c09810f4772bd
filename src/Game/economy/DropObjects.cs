using System.Numerics;
using Engine;

namespace Game;

/// <summary>Places money and guns on the ground where a character fell.</summary>
public static class DropObjects
{
    public const string MoneyTemplate = "Money", GunTemplate = "PistolCash";

    /// <summary>A negative count keeps the template's own amount.</summary>
    public static MoneyCash? DropMoney(int count, Vector3 position)
    {
        var drop = Place<MoneyCash>(MoneyTemplate, position);
        if (drop is null) return null;
        if (count >= 0) drop.CountMoney = count;
        drop.Burn(true);
        return drop;
    }

    /// <summary>A negative ammo keeps the template's own rounds.</summary>
    public static WeaponCash? DropGun(WeaponsKinds kind, int ammo, Vector3 position)
    {
        var drop = Place<WeaponCash>(GunTemplate, position);
        if (drop is null) return null;
        drop.TypeWeapon = kind;
        if (ammo >= 0) drop.ammo = ammo;
        drop.Burn(true);
        return drop;
    }

    private static T? Place<T>(string template, Vector3 position) where T : DropObject
    {
        position.Y = ControllerTerrain.GetHeightByRaycast(position) + 0.5f;
        var t = ObjectTemplatesData.Get(template);
        if (!t) return null;
        var drop = EngineObject.Instantiate(t!, position, Quaternion.Identity).GetComponent<T>();
        if (!drop.IsAlive()) return null;
        drop.LifeTime = 15f + (float)Application.Random.NextDouble() * 5f;
        return drop;
    }
}
