using Engine;

namespace Game;

/// <summary>A dropped gun: the player takes its rounds for his gun of the same kind.</summary>
public sealed class WeaponCash : DropObject
{
    public WeaponsKinds TypeWeapon = WeaponsKinds.DefaultPistol;
    public int ammo = 24;

    public override bool ConditionsTakeDropObject(SceneObject sender) => TriggerZone.ConditionsEnterPlayerOrPlayerCar(sender);

    public override void EnterToTrigger(SceneObject sender)
    {
        Burn(false);
        if (ammo > 0 && PlCtrl.I.IsAlive()) PlCtrl.I.ControlWeapon.AddWeaponAmmo(TypeWeapon, ammo);
        Destroy(SceneObject);
    }
}
