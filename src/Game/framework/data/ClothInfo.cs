/*
 * Adds to the catalog record the slot a cloth is worn on, BODY unless set.
 */
namespace Game;

public sealed class ClothInfo : IdentifierClass
{
    public ClothesSlotType SlotType = ClothesSlotType.BODY;

    public ClothInfo() { }

    public ClothInfo(ClothesSlotType slot, int id)
    {
        SlotType = slot;
        ID = id;
    }
}
