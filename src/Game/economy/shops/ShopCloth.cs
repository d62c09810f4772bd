/*
 * Sells one piece of clothing: a purchase goes ahead only on a CanBuy status, is paid first, then
 * reaches the wardrobe and, if the house is alive, its clothes list.
 */
using Engine;

namespace Game;

public sealed class ShopCloth : ClothModel, IShopModel
{
    public int PriceMoney, PriceGems;

    Model IShopModel.GetModel => this;

    /// <summary>
    /// With no live wardrobe the static Owned check answers instead.
    /// </summary>
    public bool IsBought() => ClCtrlN.I.IsAlive() ? ClCtrlN.I.GetClothStatus(Type) : ClCtrlN.Owned(Type);

    public StatusModelShop GetStatus(CurrencyType currency) => ShopOffer.Status(this, IsBought(), currency, PriceMoney);

    public int GetPrice(CurrencyType currency) => ShopOffer.Price(currency, PriceMoney, PriceGems);

    public bool Buy(CurrencyType currency)
    {
        if (GetStatus(currency) != StatusModelShop.CanBuy) return false;
        ShopOffer.Pay(PriceMoney);
        if (ClCtrlN.I.IsAlive()) ClCtrlN.I.AddClothesAndSetInSlot(Type);
        else EditorDebugError.ObjectIsNull(typeof(ShopCloth), nameof(ClCtrlN), false);
        var house = CtrlHouseN.I;
        if (house.IsAlive() && house.Clothes.IsAlive()) house.Clothes.AddItem(Type);
        return true;
    }
}
