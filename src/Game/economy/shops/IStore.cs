/*
 * Hands the shop window its offers and the wording for their status.
 */
namespace Game;

public interface IStore
{
    ShopType Type { get; }
    IShopModel? GetShopModel(int category, int id);
    string StatusMessage(StatusModelShop status);
}
