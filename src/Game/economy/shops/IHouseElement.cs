/*
 * Lets the window find a section's items by category and id, and word their status.
 */
namespace Game;

/// <summary>One section of the house.</summary>
public interface IHouseElement
{
    string Name { get; }
    bool IsAvailable { get; }
    string StatusMessage(StatusModelHouse status);
    IHouseModel? GetHouseModel(int category, int id);
    HouseElementType GetHouseType();
}
