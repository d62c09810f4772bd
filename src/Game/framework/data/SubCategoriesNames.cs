/*
 * Turns weapon, car and clothes sub-categories into shop labels by mapping each enum value to a
 * text key and asking GameText for it in the chosen language. The three methods are independent
 * and keep no state. A value without a case gives an empty string, with no error raised.
 */
namespace Game;

[NotPlaced("the older shop views, replaced by the one shop window")]
public static class SubCategoriesNames
{
    /// <summary>
    /// The flag is passed on unchanged, so the key is the same for both languages: PISTOLS asks for
    /// "shop.weapons.pistols" either way.
    /// </summary>
    public static string GetWeaponSubCategoryName(WeaponsSubTypes t, bool isRussian) => t switch
    {
        WeaponsSubTypes.PISTOLS => GameText.Get("shop.weapons.pistols", isRussian),
        WeaponsSubTypes.SHOTGUNS => GameText.Get("shop.weapons.shotguns", isRussian),
        WeaponsSubTypes.RIFLES => GameText.Get("shop.weapons.rifles", isRussian),
        WeaponsSubTypes.SNIPER_RIFLES => GameText.Get("shop.weapons.sniper_rifles", isRussian),
        WeaponsSubTypes.GRENADES => GameText.Get("shop.weapons.grenades", isRussian),
        _ => "",
    };

    public static string GetCarsSubCategoryName(CategoryCar t, bool isRussian) => t switch
    {
        CategoryCar.CUSTOM => GameText.Get("shop.cars.custom", isRussian),
        CategoryCar.SPORTCARS => GameText.Get("shop.cars.sportcars", isRussian),
        CategoryCar.SPECIAL => GameText.Get("shop.cars.special", isRussian),
        CategoryCar.UNIQUE => GameText.Get("shop.cars.unique", isRussian),
        CategoryCar.MILITARY => GameText.Get("shop.cars.military", isRussian),
        _ => "",
    };

    /// <summary>
    /// A value added to ClothesSubTypes shows a blank label until it gets a case here.
    /// </summary>
    public static string GetClothesSubCategoryName(ClothesSubTypes t, bool isRussian) => t switch
    {
        ClothesSubTypes.CUSTOM => GameText.Get("shop.clothes.custom", isRussian),
        ClothesSubTypes.MASKS => GameText.Get("shop.clothes.masks", isRussian),
        ClothesSubTypes.SPECIAL => GameText.Get("shop.clothes.special", isRussian),
        _ => "",
    };
}
