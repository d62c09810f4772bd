/*
 * Follows the object the player controls, late in each frame: it reads the object's velocity,
 * derives lean, field of view and turn rate from it, then places itself behind and looks back at
 * the object. The smoothed values carry over from frame to frame in someAngleN and in the
 * transform itself.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A chase camera for cars; scene data decide whether it is used.</summary>
[NotPlaced("the story missions' part, not built yet")]
public sealed class CarCamCtrlForN : Behaviour, ICameraManageable
{
    public Camera? itCmN;
    public Transform TFthis = null!;
    public float distance = 6f, height = 2f, heightOffset = 0.75f, heightDamping = 2f, rotationDamping = 3f;
    public bool useSmoothRotation = true;
    public float minimumFOV = 50f, maximumFOV = 70f, maximumTilt = 15f;
    public float someAngleN;

    protected override void Awake()
    {
        TFthis = Transform;
        itCmN = GetComponentInChildren<Camera>(true);
    }

    public void TurnOn()
    {
        Enabled = true;
        if (itCmN.IsAlive()) itCmN.Enabled = true;
    }

    public void TurnOff()
    {
        Enabled = false;
        if (itCmN.IsAlive()) itCmN.Enabled = false;
    }

    protected override void LateUpdate()
    {
        var o = PlayerLink.Controlled;
        if (!o) return;
        float dt = Clock.DeltaTime;
        var body = o!.SceneObject.GetComponent<Rigidbody>();
        var v = body.IsAlive() ? body.Velocity : Vector3.Zero;
        // Velocity in the object's own frame: X is sideways, Z is forward and negative when
        // reversing.
        var local = Vector3.Transform(v, Quaternion.Inverse(o.Rotation));
        float speed = v.Length();

        someAngleN = MathX.Lerp(someAngleN, Math.Clamp(-local.X, -35f, 35f), 2f * dt);
        // With the default limits, a speed of 25 gives 75 / 150 = 0.5, so a field of view of 60.
        if (itCmN.IsAlive()) itCmN.FieldOfView = MathX.Lerp(minimumFOV, maximumFOV, speed * 3f / 150f);
        // Overwrites the field each frame; at a standstill it is 0, so the camera's yaw holds
        // still.
        if (useSmoothRotation) rotationDamping = MathX.Lerp(0f, 3f, speed * 3f / 40f);

        float wantedYaw = o.EulerAngles.Y;
        // Backwards faster than about 3.33 units a second, the camera swings round to the other
        // end.
        if (local.Z * 3f < -10f) wantedYaw += 180f;
        float yaw = MathX.LerpAngle(TFthis.EulerAngles.Y, wantedYaw, rotationDamping * dt);
        float wantedHeight = o.Position.Y + height + MathX.Lerp(-0.3f, 0f, speed / 20f);
        float h = MathX.Lerp(TFthis.Position.Y, wantedHeight, heightDamping * 8f * dt);

        var back = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0f, yaw, 0f)) * distance;
        var p = o.Position - back;
        // The yaw sets only the place on the ground plane; the height comes from its own damping.
        p.Y = h;
        TFthis.Position = p;
        TFthis.Rotation = MathX.LookRotation(o.Position + Vector3.UnitY * heightOffset - p);
        var e = TFthis.EulerAngles;
        // Roll goes on last, because LookRotation has just replaced the whole rotation.
        e.Z = Math.Clamp(someAngleN, -10f, 10f);
        TFthis.EulerAngles = e;
    }
}
