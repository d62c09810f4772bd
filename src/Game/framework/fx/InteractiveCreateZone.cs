using System.Numerics;
using Engine;

namespace Game;

/// <summary>A placement of the car store. <see cref="Qua"/> is taken from <see cref="Rotation"/> when constructed.</summary>
[Serializable]
public class InteractiveCreateZone
{
    public int ID;
    public Vector3 PositionTriggerZone;
    public Vector3 Position;
    public Vector3 Center;
    public Vector3 HalfSize;
    public Vector3 Rotation;
    public Quaternion Qua;

    public InteractiveCreateZone() => Qua = MathX.Euler(Rotation);
}
