/*
 * Groups the house's cars under one category, named from the car data; it starts empty,
 * unavailable and not visible.
 */
namespace Game;

public sealed class HouseCarCategory(CategoryCar category) : TemplateCategory<HouseCar>
{
    public CategoryCar Category = category;

    public override void Init()
    {
        Models = new List<HouseCar>(18);
        ID = (int)Category;
        Name = StaticDataObjects.Cars.GetData((int)Category)?.Name ?? "";
        Available = 0;
        Visible = 0;
    }
}
