using Engine;

namespace Game;

/// <summary>A car parked in the garage; its id is the garage slot, its kind stays in Type.</summary>
public sealed class HouseCar : CarModel, IHouseModel
{
    public HouseCar(CarsKinds kind, int slot)
    {
        Type = kind;
        Init();
        ID = slot;
        Available = 1;
        Visible = 1;
    }

    Model IHouseModel.GetModel => this;

    public override SceneObject? GetObject() => GarCtrlNN.I.IsAlive() ? GarCtrlNN.I.CreateModelVehicleFromGarage(ID) : null;

    public bool IsUsed() => false;

    public StatusModelHouse GetStatus() => Available == 1 ? StatusModelHouse.CanUse : StatusModelHouse.Unavailable;

    public bool CanSelect(bool state) => Available == 1 && state;

    public bool Select(bool state)
    {
        if (!CanSelect(state) || !GarCtrlNN.I.IsAlive()) return false;
        GarCtrlNN.I.UnpackCar(ID);
        return true;
    }
}
