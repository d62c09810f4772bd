/*
 * Groups the house's clothes under one sub-type, named from the clothes data; it starts empty,
 * unavailable and not visible.
 */
namespace Game;

public sealed class HouseClothCategory(ClothesSubTypes category) : TemplateCategory<HouseCloth>
{
    public ClothesSubTypes Category = category;

    public override void Init()
    {
        Models = new List<HouseCloth>(4);
        ID = (int)Category;
        Name = StaticDataObjects.Clothes.GetData((int)Category)?.Name ?? "";
        Available = 0;
        Visible = 0;
    }
}
