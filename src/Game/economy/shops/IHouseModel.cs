namespace Game;

/// <summary>One item of a house section.</summary>
public interface IHouseModel
{
    Model GetModel { get; }
    /// <summary>True when it acted and the window should show the item again.</summary>
    bool Select(bool state);
    bool CanSelect(bool state);
    StatusModelHouse GetStatus();
    bool IsUsed();
}
