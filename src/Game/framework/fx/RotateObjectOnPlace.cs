/*
 * Turns its object each frame from a yaw kept in y, which Awake seeds from the starting rotation.
 */
using Engine;

namespace Game;

/// <summary>Spins its object about the vertical.</summary>
public class RotateObjectOnPlace : Behaviour
{
    public float SpeedRotate;
    public bool Unscale;
    public bool SaveRotate;
    public Transform? TF;
    public float y;

    protected override void Awake()
    {
        TF = Transform;
        y = Transform.EulerAngles.Y;
    }

    protected override void Update()
    {
        y += SpeedRotate * (Unscale ? TmngrScr.UnscaledDeltaTime : TmngrScr.TimeDeltaTime);
        var e = TF!.EulerAngles;
        // The yaw comes from y, not from the transform; X and Z tilt are flattened to 0 unless
        // SaveRotate is set.
        TF.Rotation = MathX.Euler(SaveRotate ? e.X : 0f, y, SaveRotate ? e.Z : 0f);
    }
}
