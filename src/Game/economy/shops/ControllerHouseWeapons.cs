namespace Game;

/// <summary>
/// The house's weapons: the pistol and the rifle it always keeps, so the house always has a section to open, then
/// the guns the save has opened and those bought since.
/// </summary>
public sealed class ControllerHouseWeapons : ControllerHouseElement<HouseWeaponCategory, HouseWeapon>
{
    protected override void Awake()
    {
        HouseType = HouseElementType.Weapons;
        SectionName = GameText.Get("house.weapons");
        Texts(GameText.Get("house.unavailable"), GameText.Get("house.weapons.used"), GameText.Get("house.use"));
        categories = new List<HouseWeaponCategory>(9);
        AddItem(WeaponsKinds.DefaultPistol);
        AddItem(WeaponsKinds.RifleM16);
        foreach (var (kind, open) in StaticData.PD.OpenWeapons)
            if (open == 1 && StaticDataObjects.Weapons.GetInfo(kind) is not null) AddItem((WeaponsKinds)kind);
        CheckAvailable();
    }

    public void AddItem(WeaponsKinds kind) =>
        AddUnder(StaticDataObjects.Weapons.GetInfo((int)kind), (int)kind, c => new HouseWeaponCategory((WeaponsSubTypes)c), () => new HouseWeapon(kind));
}
