/*
 * Trails the first walker in the list, easing towards a point behind and above it while always
 * looking straight at it.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Follows the first walker from behind and above, at about the game camera's distance.</summary>
public sealed class DemoCamera : Behaviour
{
    public List<DemoWalker> Walkers = [];

    protected override void LateUpdate()
    {
        if (Walkers.Count == 0) return;
        var t = Walkers[0].Transform;
        var target = t.Position + new Vector3(0f, 1.1f, 0f);
        var back = t.Forward;
        back.Y = 0f;
        // A nearly vertical forward leaves no horizontal part to normalize, so world Z replaces
        // it.
        back = back.LengthSquared() > 1e-4f ? Vector3.Normalize(back) : Vector3.UnitZ;
        var want = t.Position - back * 6f + new Vector3(0f, 3f, 0f);
        // Each frame closes part of the gap, 3 percent at 0.02 seconds; the clamp stops a long
        // frame overshooting.
        Transform.Position = Vector3.Lerp(Transform.Position, want, MathX.Clamp01(Clock.DeltaTime * 1.5f));
        Transform.LookAt(target);
    }
}
