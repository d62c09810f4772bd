namespace Game;

/// <summary>One offer of a shop.</summary>
public interface IShopModel
{
    Model GetModel { get; }
    /// <summary>True when bought and the window should show the item again.</summary>
    bool Buy(CurrencyType currency);
    StatusModelShop GetStatus(CurrencyType currency);
    bool IsBought();
    int GetPrice(CurrencyType currency);
}
