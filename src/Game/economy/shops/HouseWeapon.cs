using Engine;

namespace Game;

/// <summary>A weapon kept in the house: "Use" takes it in hand when the player carries it and holds another.</summary>
public sealed class HouseWeapon : WeaponModel, IHouseModel
{
    public HouseWeapon(WeaponsKinds kind)
    {
        Type = kind;
        Init();
        Available = 1;
        Visible = 1;
    }

    Model IHouseModel.GetModel => this;

    private static PlCtrl.WeaponControl? Weapons => PlCtrl.I.IsAlive() ? PlCtrl.I.ControlWeapon : null;

    /// <summary>In the player's hands now.</summary>
    public bool IsUsed()
    {
        var w = Weapons?.Weapon;
        return w is not null && w && w.CurrentTypeWeapon != WeaponsSubTypes.FISTS && w.PW.IsAlive() && w.PW.Type == Type;
    }

    private bool Carried => Weapons is { } w && w.AvailableWeapon(Type);

    public StatusModelHouse GetStatus() =>
        Available != 1 || !Carried ? StatusModelHouse.Unavailable : IsUsed() ? StatusModelHouse.Used : StatusModelHouse.CanUse;

    public bool CanSelect(bool state) => Available == 1 && state && Carried && !IsUsed();

    public bool Select(bool state) => CanSelect(state) && Weapons!.ChooseWeapon((WeaponsSubTypes)SubType);
}
