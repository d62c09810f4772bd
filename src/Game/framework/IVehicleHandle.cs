using Engine;

namespace Game;

/// <summary>What a zone needs of a car's handle; the car handle component implements it.</summary>
public interface IVehicleHandle
{
    SceneObject SceneObject { get; }
}
