/*
 * Takes a player through the weapon shop with ShopPlay: walking to the site raises a question,
 * Accept opens the window, and Press works its buttons by name. A purchase is checked on the
 * wallet, on the weapon control and in the stored player data, so a grant that reaches just one of
 * them fails. The price limit is tried separately on a bare ShopWeapon, without opening the
 * window.
 */
using Engine;

namespace Game.Tests.Shops;

/// <summary>The weapon shop on the real game scene: asked at the door, the window's tabs and items, buying with enough and too little money.</summary>
public class WeaponShopTests
{
    [Fact]
    public void A_player_walks_in_buys_a_shotgun_he_lacks_and_leaves_carrying_it()
    {
        using var p = new ShopPlay(money: 2000);
        var weapons = PlCtrl.I!.ControlWeapon;
        // Checked first, since the later check for the gun would prove nothing if the player
        // started with it.
        Assert.False(weapons.AvailableWeapon(WeaponsKinds.DefaultShotgun));
        Assert.True(p.WalkIn(ShopPlay.Site(BuildingSiteKind.WeaponShop)), "no question at the door");
        Assert.False(p.WindowShown, "the shop opened before the player said yes");
        p.Accept();
        Assert.True(p.WindowShown);
        Assert.Equal(MyObjectType.SHOP, p.Window.Mode);
        Assert.Equal("2000", p.Window.ShopHead.Money!.Content);

        // Tabs are the weapon categories with offers; the shotgun's tab shows its price and stat bars.
        var tabs = p.Window.CategoriesData.Select(c => c.ID).ToArray();
        // The order matters as well as the content: the buttons are named by position, so Tab1 is
        // the shotguns and Tab2 the rifles.
        Assert.Equal(new[] { (int)WeaponsSubTypes.PISTOLS, (int)WeaponsSubTypes.SHOTGUNS, (int)WeaponsSubTypes.RIFLES, (int)WeaponsSubTypes.SNIPER_RIFLES }, tabs);
        p.Press("Tab1");
        Assert.Equal("Shotgun", p.Window.Items.Name!.Content);
        Assert.Equal("1500", p.Window.ButtonStore.PriceText!.Content);
        Assert.True(p.Window.Items.StatSliders[0]!.SceneObject.ActiveSelf);
        Assert.InRange(p.Window.Items.StatSliders[0]!.Value, 0.01f, 1f);

        p.Press("Buy");
        // 2000 less the price of 1500 leaves 500, and the window's head must follow the wallet
        // without being reopened.
        Assert.Equal(500, p.Money);
        Assert.Equal("500", p.Window.ShopHead.Money!.Content);
        Assert.True(weapons.AvailableWeapon(WeaponsKinds.DefaultShotgun), "the bought gun was not granted");
        // The stored data must agree with the weapon control: an open flag of 1, some ammunition,
        // and the model listed in the categories CtrlHouseN holds.
        Assert.Equal(1, StaticData.PD.OpenWeapons[(int)WeaponsKinds.DefaultShotgun]);
        Assert.True(StaticData.PD.CountAmmoWeapons[(int)WeaponsKinds.DefaultShotgun] > 0);
        Assert.Contains(CtrlHouseN.I!.Weapons!.categories.SelectMany(c => c.Models), m => m.Type == WeaponsKinds.DefaultShotgun);

        // Too little money for the rifle: its button is dim and a press takes nothing.
        p.Press("Tab2");
        // The 500 left over is what makes the rifle too dear, so this part depends on the purchase
        // above.
        Assert.Equal(StatusModelShop.NoCanBuyForCurrency, p.Window.CurrentOffer!.GetStatus(CurrencyType.MONEY));
        p.Press("Buy");
        Assert.Equal(500, p.Money);
        Assert.False(weapons.AvailableWeapon(WeaponsKinds.RifleM16));

        p.Press("Close");
        Assert.False(p.WindowShown);
        p.WalkOut();
        // Asked again after leaving, so the gun must outlast the shop visit and also be
        // selectable.
        Assert.True(weapons.AvailableWeapon(WeaponsKinds.DefaultShotgun));
        Assert.True(weapons.ChooseWeapon(WeaponsSubTypes.SHOTGUNS), "he cannot take the shotgun in hand");
    }

    [Fact]
    public void Saying_no_at_the_door_opens_nothing_and_takes_nothing()
    {
        using var p = new ShopPlay(money: 2000);
        Assert.True(p.WalkIn(ShopPlay.Site(BuildingSiteKind.WeaponShop)));
        p.Cancel();
        // A few frames pass so that a window opening late would still be caught.
        p.Frames(3);
        Assert.False(p.DialogShown);
        Assert.False(p.WindowShown);
        Assert.Equal(2000, p.Money);
    }

    [Theory]
    [InlineData(1500, StatusModelShop.CanBuy)]
    [InlineData(1499, StatusModelShop.NoCanBuyForCurrency)]
    public void An_offer_is_buyable_from_exactly_its_price(int money, StatusModelShop expected)
    {
        using var p = new ShopPlay(money: money);
        var offer = new ShopWeapon { Type = WeaponsKinds.DefaultShotgun, PriceMoney = 1500, Available = 1, Visible = 1 };
        Assert.Equal(expected, offer.GetStatus(CurrencyType.MONEY));
        // The offer sets a money price and no gem price, and in both cases it must be refused for
        // gems.
        Assert.Equal(StatusModelShop.NoCanBuyForCurrency, offer.GetStatus(CurrencyType.GEMS));
        Assert.Equal(expected == StatusModelShop.CanBuy, offer.Buy(CurrencyType.MONEY));
        // Buy reports success and takes the money together: 1500 drops to 0, while 1499 is refused
        // and left whole.
        Assert.Equal(expected == StatusModelShop.CanBuy ? 0 : money, p.Money);
    }
}
