using System.Numerics;
using Engine;

namespace Game;

/// <summary>Turns a pickup slowly so it reads as something to take.</summary>
public sealed class PickupSpin : Behaviour
{
    public float DegreesPerSecond = 90f;

    protected override void Update() =>
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, TmngrScr.TimeTime * DegreesPerSecond * MathF.PI / 180f);
}
