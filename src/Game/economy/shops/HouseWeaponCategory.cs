/*
 * Groups the house's weapons under one sub-type, named from the weapon data; it starts empty,
 * unavailable and not visible.
 */
namespace Game;

public sealed class HouseWeaponCategory(WeaponsSubTypes category) : TemplateCategory<HouseWeapon>
{
    public WeaponsSubTypes Category = category;

    public override void Init()
    {
        Models = new List<HouseWeapon>(6);
        ID = (int)Category;
        Name = StaticDataObjects.Weapons.GetData((int)Category)?.Name ?? "";
        Available = 0;
        Visible = 0;
    }
}
