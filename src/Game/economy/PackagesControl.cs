using Engine;

namespace Game;

/// <summary>The player's first-aid and armour packages: the one place that adds, counts and uses them (the counts live in the save).</summary>
public sealed class PackagesControl : Behaviour
{
    public static PackagesControl? I { get => WorldSingleton<PackagesControl>.Value; set => WorldSingleton<PackagesControl>.Value = value; }

    /// <summary>The gun kind bought ammunition is for.</summary>
    public const int AmmoGunId = 2;

    public HealScr? PlayerHealther;

    /// <summary>(kind, new count) after every change of a count.</summary>
    public Action<int, int>? Change;

    protected override void Awake() => I = this;

    protected override void Start() => PlayerHealther = Healther();

    private HealScr? Healther()
    {
        if (PlayerHealther.IsAlive()) return PlayerHealther;
        return PlCtrl.I.IsAlive() ? PlCtrl.I.ControlHealth.Healther : null;
    }

    public int PackageHealth
    {
        get => StaticData.PD.CountHealthPackage;
        set
        {
            StaticData.PD.CountHealthPackage = value;
            Change?.Invoke((int)TypePackage.FirstAid, StaticData.PD.CountHealthPackage);
        }
    }

    public int PackageArmor
    {
        get => StaticData.PD.CountArmorPackage;
        set
        {
            StaticData.PD.CountArmorPackage = value;
            Change?.Invoke((int)TypePackage.Armor, StaticData.PD.CountArmorPackage);
        }
    }

    public bool CheckCountHP
    {
        get { var h = Healther(); return h.IsAlive() && h.isLived && h.HP < StaticData.MaxPlayerHealth; }
    }

    public bool CheckCountArmor
    {
        get { var h = Healther(); return h.IsAlive() && h.isLived && h.ARMOR < StaticData.MaxPlayerArmor; }
    }

    public void AddPackage(TypePackage kind, int n)
    {
        switch (kind)
        {
            case TypePackage.Armor: PackageArmor += n; break;
            case TypePackage.FirstAid: PackageHealth += n; break;
        }
    }

    public void UseHealthPackage()
    {
        if (!CheckCountHP || PackageHealth <= 0) return;
        PackageHealth--;
        Healther()!.HP = StaticData.MaxPlayerHealth;
    }

    public void UseArmorPackage()
    {
        if (!CheckCountArmor || PackageArmor <= 0) return;
        PackageArmor--;
        Healther()!.ARMOR = StaticData.MaxPlayerArmor;
    }

    public bool GetData(int id, ref int count)
    {
        switch (id)
        {
            case 0: count = PackageHealth; return true;
            case 1: count = PackageArmor; return true;
            case 2: return true;
            default: return false;
        }
    }

    /// <summary>
    /// Bought rounds: to the player's gun of that kind, or, while he holds none, to the saved ammunition of the kind,
    /// which the gun takes when he gets it, so paid rounds are never lost.
    /// </summary>
    public void AddAmmo(int gunId, int count)
    {
        if (count <= 0 || gunId < 0 || gunId >= (int)WeaponsKinds.LAST) return;
        var kind = (WeaponsKinds)gunId;
        var hub = PlCtrl.I.IsAlive() ? PlCtrl.I.ControlWeapon : null;
        if (hub is not null && hub.GetWeaponByKind(kind) is not null)
        {
            hub.AddWeaponAmmo(kind, count);
            return;
        }
        var saved = StaticData.PD.CountAmmoWeapons;
        saved[gunId] = (saved.TryGetValue(gunId, out var had) ? Math.Max(0, had) : 0) + count;
    }
}
