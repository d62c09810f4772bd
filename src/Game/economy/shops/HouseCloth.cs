/*
 * Answers the house window about one clothes item, asking the live clothes controller each time
 * whether its kind is worn.
 */
using Engine;

namespace Game;

/// <summary>A clothes item kept in the house: put on or taken off through the wardrobe.</summary>
public sealed class HouseCloth : ClothModel, IHouseModel
{
    public HouseCloth(ClothKinds kind)
    {
        Type = kind;
        Init();
        Available = 1;
        Visible = 1;
    }

    Model IHouseModel.GetModel => this;

    public bool IsUsed() => ClCtrlN.I.IsAlive() && ClCtrlN.I.GetClothDressStatus(Type);

    public StatusModelHouse GetStatus() =>
        Available != 1 ? StatusModelHouse.Unavailable : IsUsed() ? StatusModelHouse.Used : StatusModelHouse.CanUse;

    /// <summary>
    /// Only a change passes: true needs the item off, false needs it on; with no live controller it
    /// counts as off.
    /// </summary>
    public bool CanSelect(bool state) => Available == 1 && state != IsUsed();

    public bool Select(bool state)
    {
        if (!CanSelect(state) || !ClCtrlN.I.IsAlive()) return false;
        ClCtrlN.I.SetInSlot(Type, state);
        return true;
    }
}
