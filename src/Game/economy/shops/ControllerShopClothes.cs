/*
 * Registers the clothes shop with its type, map object kind, welcome text and messages.
 */
namespace Game;

public sealed class ControllerShopClothes : ControllerShop<ShopClothCategory, ShopCloth>
{
    protected override void Init() => Register(ShopType.CLOTHES, ObjectType.CLOTHES_SHOP, GameText.Get("shop.clothes.welcome"),
        [GameText.Get("shop.unavailable"), "", GameText.Get("shop.bought"), ""]);
}
