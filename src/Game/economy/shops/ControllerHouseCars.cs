/*
 * Fills the house's car section with cars filed under their catalogue category, each with its
 * garage slot as the id. RemoveItem finds a car again by that slot alone, whatever its category,
 * and then works out anew whether the section has anything to show.
 */
namespace Game;

/// <summary>The house's cars: the garage's slots, mirrored from its events.</summary>
public sealed class ControllerHouseCars : ControllerHouseElement<HouseCarCategory, HouseCar>
{
    protected override void Awake()
    {
        HouseType = HouseElementType.Cars;
        SectionName = GameText.Get("house.cars");
        Texts(GameText.Get("house.unavailable"), "", GameText.Get("house.cars.get"));
        categories = new List<HouseCarCategory>(5);
        CheckAvailable();
    }

    public void AddItem(CarsKinds kind, int slotID) =>
        AddUnder(StaticDataObjects.Cars.GetInfo((int)kind), slotID, c => new HouseCarCategory((CategoryCar)c), () => new HouseCar(kind, slotID));

    public void RemoveItem(int slot)
    {
        for (int c = categories.Count - 1; c >= 0; c--)
        {
            var models = categories[c].Models;
            int i = models.FindLastIndex(m => m.ID == slot);
            if (i < 0) continue;
            models.RemoveAt(i);
            // SelectItem answers from the cache by id alone, so a kept entry could still return
            // the removed car.
            cacheModel = null;
            break;
        }
        // Taking out the last car sets Available back to 0, though its empty category stays in the
        // list.
        CheckAvailable();
    }
}
