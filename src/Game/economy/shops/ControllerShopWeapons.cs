/*
 * Registers the weapon shop with its type, welcome text and messages, the third being
 * weapons-full.
 */
namespace Game;

public sealed class ControllerShopWeapons : ControllerShop<ShopWeaponCategory, ShopWeapon>
{
    protected override void Init() => Register(ShopType.WEAPONS, ObjectType.WEAPON_SHOP, GameText.Get("shop.weapons.welcome"),
        [GameText.Get("shop.unavailable"), "", GameText.Get("shop.weapons.full"), ""]);
}
