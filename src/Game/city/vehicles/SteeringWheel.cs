using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The on-screen steering wheel: turned by a finger around its centre up to 520 degrees each way, back to the
/// centre at 700 degrees a second when let go. Its value is the angle over 520, positive clockwise.
/// </summary>
public sealed class SteeringWheel : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public const float MaxAngle = 520f;
    public const float ReturnSpeed = 700f;
    /// <summary>Interface units around the centre where the finger does not turn the wheel.</summary>
    public const float DeadZone = 20f;

    public RectTransform? Picture;
    public CanvasScaler? Scaler;
    public float Angle;
    public bool Held;
    private float lastPointerAngle;
    private bool hasLast;

    public float Value => Angle / MaxAngle;

    public void OnPointerDown(PointerEventData e)
    {
        Held = true;
        hasLast = PointerAngle(e.Position, out lastPointerAngle);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!Held) return;
        if (!PointerAngle(e.Position, out var a)) { hasLast = false; return; }
        if (hasLast) Angle = Math.Clamp(Angle + MathX.DeltaAngle(lastPointerAngle, a), -MaxAngle, MaxAngle);
        lastPointerAngle = a;
        hasLast = true;
    }

    public void OnPointerUp(PointerEventData e)
    {
        Held = false;
        hasLast = false;
    }

    /// <summary>The pointer's clockwise angle around the centre in degrees, or false inside the dead zone.</summary>
    private bool PointerAngle(Vector2 screen, out float degrees)
    {
        degrees = 0f;
        var rt = SceneObject.RectTransform;
        if (rt is null) return false;
        var c = rt.WorldRect.Center;
        var d = screen - c;
        float scale = Scaler is not null ? Scaler.ComputeScale() : 1f;
        if (d.Length() < DeadZone * scale) return false;
        // Screen y grows downwards, so atan2(x, -y) turns clockwise on screen as the angle grows.
        degrees = MathF.Atan2(d.X, -d.Y) * MathX.Rad2Deg;
        return true;
    }

    protected override void Update() => Step(TmngrScr.TimeDeltaTime);

    public void Step(float dt)
    {
        if (!Held && Angle != 0f)
        {
            float back = ReturnSpeed * dt;
            Angle = MathF.Abs(Angle) <= back ? 0f : Angle - MathF.Sign(Angle) * back;
        }
        if (Picture.IsAlive()) Picture.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -Angle * MathX.Deg2Rad);
    }

    public void Release()
    {
        Held = false;
        hasLast = false;
    }
}
