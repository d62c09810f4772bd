/*
 * Fills the house's clothes section from the player's clothes table at Awake, with the kind's
 * number as the item's id. AddItem can be called again later for new clothes, and a kind already
 * listed is not added twice.
 */
namespace Game;

/// <summary>The house's clothes: every item the wardrobe owns.</summary>
public sealed class ControllerHouseClothes : ControllerHouseElement<HouseClothCategory, HouseCloth>
{
    protected override void Awake()
    {
        HouseType = HouseElementType.Clothes;
        SectionName = GameText.Get("house.clothes");
        Texts(GameText.Get("house.unavailable"), GameText.Get("house.clothes.used"), GameText.Get("house.use"));
        // The 3 is only a starting capacity; categories are made as items need them.
        categories = new List<HouseClothCategory>(3);
        foreach (var (kind, owned) in StaticData.PD.Clothes)
            if (owned >= 0) AddItem((ClothKinds)kind);
        CheckAvailable();
    }

    public void AddItem(ClothKinds kind) =>
        AddUnder(StaticDataObjects.Clothes.GetInfo((int)kind), (int)kind, c => new HouseClothCategory((ClothesSubTypes)c), () => new HouseCloth(kind));
}
