using System.Numerics;
using Engine;

namespace Game;

/// <summary>Turns the menu's background camera about the vertical by a set amount each frame (not scaled by time).</summary>
[NotPlaced("the menu scene's background, which this build draws without it")]
public sealed class MenuCameraRotator : Behaviour
{
    public float RotationAmount = 0.2f;
    public Vector3 RotationVector;

    protected override void Awake() => RotationVector = new Vector3(0, RotationAmount, 0);

    protected override void Update() => Transform.Rotate(RotationVector, Space.Self);
}
