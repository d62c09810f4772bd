/*
 * Takes the category's ID and name from the weapon data, keeping the old ones when there is none,
 * then initialises its models.
 */
namespace Game;

public sealed class ShopWeaponCategory : TemplateCategory<ShopWeapon>
{
    public WeaponsSubTypes Category;

    public override void Init()
    {
        var data = StaticDataObjects.Weapons.GetData((int)Category);
        if (data is not null) (ID, Name) = (data.ID, data.Name);
        for (int i = Models.Count - 1; i >= 0; i--) Models[i].Init();
    }
}
