using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Desktop: WASD and the arrows hold a virtual finger on the move stick (before the stick reads the touches):
/// near the centre to walk, at the full travel with Shift held to run. While a cover mode runs the arrows are the
/// cover pad's (<see cref="CoverControlTouchPad"/>) and the keys walk no one.
/// </summary>
[ExecutionOrder(-100)]
public sealed class KeyboardStick : Behaviour
{
    public const int FingerId = 9;

    /// <summary>The share of the travel the keys push the stick without Shift (below half: a walk).</summary>
    public const float WalkReach = 0.4f;
    private bool down;

    protected override void Update()
    {
        var j = MobileJoystick.I;
        var axis = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        if (!j.IsAlive() || !j.IsActiveAndEnabled || !j.RectOuterStick || axis == Vector2.Zero || CoverControlTouchPad.AnyModeRunning)
        {
            if (down) { Input.ReleaseFinger(FingerId); down = false; }
            return;
        }
        var c = j.RectOuterStick!.Position;
        var centre = new Vector2(c.X, c.Y);
        if (!down)
        {
            Input.SetFinger(FingerId, centre);
            down = true;
            return;
        }
        bool run = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        Input.SetFinger(FingerId, centre + Vector2.Normalize(axis) * j.clampRadius * (run ? 1f : WalkReach));
    }
}
