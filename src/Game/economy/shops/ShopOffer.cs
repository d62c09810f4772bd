using Engine;

namespace Game;

/// <summary>The rule every shop offer follows: locked, owned, short of money, or buyable; payment from the live wallet.</summary>
public static class ShopOffer
{
    public static StatusModelShop Status(Model m, bool owned, CurrencyType currency, int priceMoney)
    {
        if (m.Available == 0) return StatusModelShop.Unavailable;
        if (owned) return StatusModelShop.Bought;
        if (currency == CurrencyType.GEMS || Wallet() < priceMoney) return StatusModelShop.NoCanBuyForCurrency;
        return StatusModelShop.CanBuy;
    }

    public static int Wallet() => PlCtrl.I.IsAlive() ? PlCtrl.I.ControlMoney.Money : 0;

    public static void Pay(int price)
    {
        if (PlCtrl.I.IsAlive()) PlCtrl.I.ControlMoney.Money = PlCtrl.I.ControlMoney.Money - price;
    }

    public static int Price(CurrencyType currency, int money, int gems) => currency == CurrencyType.MONEY ? money : gems;
}
