/*
 * Sells a gun, or more rounds to a player who already has it. Full ammunition counts as bought, so
 * a held gun stays on sale until its rounds are full.
 */
using Engine;

namespace Game;

public sealed class ShopWeapon : WeaponModel, IShopModel
{
    public int AddCountAmmo = 100;
    public int PriceMoney, PriceGems;

    Model IShopModel.GetModel => this;

    public bool IsBought() => PlCtrl.I.IsAlive() && PlCtrl.I.ControlWeapon.IsFullAmmo(Type);

    public StatusModelShop GetStatus(CurrencyType currency) => ShopOffer.Status(this, IsBought(), currency, PriceMoney);

    public int GetPrice(CurrencyType currency) => ShopOffer.Price(currency, PriceMoney, PriceGems);

    /// <summary>A held gun gets its ammunition pack; a gun the player lacks is granted with it.</summary>
    public bool Buy(CurrencyType currency)
    {
        if (GetStatus(currency) != StatusModelShop.CanBuy) return false;
        ShopOffer.Pay(PriceMoney);
        var weapons = PlCtrl.I!.ControlWeapon;
        if (weapons.AvailableWeapon(Type)) weapons.AddWeaponAmmo(Type, AddCountAmmo);
        else weapons.GrantWeapon(Type, AddCountAmmo);
        // Comes after the payment and the grant, so the save follows both changes.
        StaticData.SavePlayerData();
        var house = CtrlHouseN.I;
        if (house.IsAlive() && house.Weapons.IsAlive()) house.Weapons.AddItem(Type);
        return true;
    }
}
