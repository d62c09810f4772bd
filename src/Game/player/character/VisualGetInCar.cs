using Engine;

namespace Game;

/// <summary>Stand-in for getting into a car.</summary>
public class VisualGetInCar : Behaviour
{
    public bool CharInVehicle { get; protected set; }
    public virtual void GetOutOfVehicle() => CharInVehicle = false;
}
