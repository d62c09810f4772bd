using Engine;

namespace Game;

public sealed class ShopCar : CarModel, IShopModel
{
    public int PriceMoney, PriceGems;

    Model IShopModel.GetModel => this;

    /// <summary>A car stays buyable: the garage, not the shop, keeps cars.</summary>
    public bool IsBought() => false;

    public StatusModelShop GetStatus(CurrencyType currency) => ShopOffer.Status(this, false, currency, PriceMoney);

    public int GetPrice(CurrencyType currency) => ShopOffer.Price(currency, PriceMoney, PriceGems);

    /// <summary>Paid only once the delivery zone is found; answers false, the window being closed by the delivery.</summary>
    public bool Buy(CurrencyType currency)
    {
        if (GetStatus(currency) != StatusModelShop.CanBuy) return false;
        var shop = ControllerShopCars.I;
        if (!shop.IsAlive())
        {
            EditorDebugError.ObjectIsNull(typeof(ShopCar), nameof(ControllerShopCars), false);
            return false;
        }
        return shop.Buy(ControllerShopCars.DeliveryZone, Type, PriceMoney);
    }
}
