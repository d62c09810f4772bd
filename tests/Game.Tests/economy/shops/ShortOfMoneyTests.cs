/*
 * Reads the price off the buy button, sets the wallet relative to it and presses Buy, so the cases
 * hold whatever the offer costs. ShopPlay drives the scene, and one theory serves both shops,
 * differing in how the gained goods are checked.
 */
using Engine;

namespace Game.Tests.Shops;

/// <summary>The clothes and car shops, walked into and bought from with one short of the price and with the price exactly.</summary>
public class ShortOfMoneyTests
{
    [Theory]
    [InlineData(BuildingSiteKind.ClothesShop, -1)]
    [InlineData(BuildingSiteKind.ClothesShop, 0)]
    [InlineData(BuildingSiteKind.CarShop, -1)]
    [InlineData(BuildingSiteKind.CarShop, 0)]
    public void A_press_on_buy_takes_the_price_only_when_the_wallet_holds_it(BuildingSiteKind kind, int beyondPrice)
    {
        using var p = new ShopPlay(money: 100000);
        Assert.True(p.WalkIn(ShopPlay.Site(kind)), "the shop did not ask");
        p.Accept();
        Assert.True(p.WindowShown);
        int price = int.Parse(p.Window.ButtonStore.PriceText!.Content, System.Globalization.CultureInfo.InvariantCulture);
        // The wallet changes while the window is already open, so ControlMoney is initialised
        // again and two frames pass before the press.
        StaticData.PD.Money = price + beyondPrice;
        PlCtrl.I!.ControlMoney.Init();
        p.Frames(2);
        // A copy, because the live collection is compared with it after the purchase.
        var clothes = StaticData.PD.Clothes.ToDictionary();
        var before = PlCtrl.I.CarControl.GetVehicle();
        p.Press("Buy");
        p.Frames(10);
        // With a price of 300, a wallet of 299 must stay at 299 and one of 300 must end at 0.
        bool bought = beyondPrice >= 0;
        Assert.Equal(bought ? 0 : price + beyondPrice, p.Money);
        if (kind == BuildingSiteKind.ClothesShop) Assert.Equal(!bought, clothes.SequenceEqual(StaticData.PD.Clothes));
        else Assert.Equal(bought, PlCtrl.I.CarControl.GetVehicle() is { } car && car != before);
        if (!bought) Assert.True(p.WindowShown, "a purchase refused for money closed the window");
    }
}
