/*
 * Finds the colliders within RadiusShake, reduces them to distinct units and gives each a share of
 * its full health or lives as damage, by distance. A HealScr takes precedence over an ICarLife, so
 * a collider with both above it counts as the unit with health. The same pass shakes the camera
 * when the unit is the one the player controls. Units beyond RadiusShake are not found, so
 * RadiusDamage should not exceed it.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>An explosion's damage: hurts units and cars by distance once, when its object starts, and shakes the
/// camera of the player near it.</summary>
public sealed class ExpDmgScr : Behaviour
{
    public float RadiusShake = 30f;
    public float RadiusDamage = 15f;
    public float MinRadiusDamage = 5f;

    /// <summary>
    /// Reused between explosions to avoid allocation. An initializer on a thread-static field runs
    /// for one thread only, so Explode creates both on first use.
    /// </summary>
    [ThreadStatic] private static Collider[]? buffer;
    [ThreadStatic] private static HashSet<object>? hurt;

    public const float ShakeAmount = 0.2f, ShakeTime = 0.4f;

    protected override void Start() => Explode();

    public void Explode()
    {
        var p = Transform.Position;
        float span = RadiusDamage - MinRadiusDamage;
        bool canHurt = span > 0f;
        if (!canHurt) EditorDebugError.AnyError(typeof(ExpDmgScr), "RadiusDamage " + RadiusDamage + " must be above MinRadiusDamage " + MinRadiusDamage + " on " + SceneObject.Name, false);
        // The slope of the falloff; a span of zero or less would break the division, so it then
        // stays 0 and canHurt blocks the damage.
        float k = canHurt ? 1f / span : 0f;
        float r = MathF.Max(RadiusDamage, 1f);
        var cols = buffer ??= new Collider[256];
        var seen = hurt ??= [];
        int n = Physics.OverlapSphereNonAlloc(p, RadiusShake, cols);
        var controlled = PlScrN.CurrentObjectPlayerControl;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = cols[i];
                cols[i] = null!;
                if (!c) continue;
                // A unit made of several colliders is one unit: the first collider found stands for it.
                var h = c.GetComponentInParent<HealScr>();
                var car = h.IsAlive() ? null : c.GetComponentInParent<ICarLife>();
                object? unit = h.IsAlive() ? h : car;
                if (unit is null || !seen.Add(unit)) continue;
                var at = h.IsAlive() ? h!.Transform : ((Component)car!).Transform;
                float d = Vector3.Distance(p, at.Position);
                // With radii 15 and 5, k is 0.1: up to 5 away the share is 1, at 10 it is 0.5 and
                // at 15 it reaches 0.
                float share = k * (r - MathF.Max(d, MinRadiusDamage));
                if (h.IsAlive())
                {
                    if (canHurt && d < r)
                    {
                        h!.TakeDamage((int)(share * h.Health), false, (SceneObject?)null);
                        var body = h.SceneObject.GetComponent<Character>();
                        if (body.IsAlive()) body!.FallBackAndGetUp();
                    }
                }
                else if (canHurt && d < r) car!.SetDamage(share * car.MaxLifes);
                // The shake has a fixed strength anywhere within RadiusShake, even where the
                // damage no longer reaches.
                if (controlled.IsAlive() && at == controlled && FreeLookCam.I.IsAlive())
                {
                    FreeLookCam.I!.shakeAmount = ShakeAmount;
                    FreeLookCam.I.shakeDuration = ShakeTime;
                }
            }
        }
        finally
        {
            for (int i = 0; i < n; i++) cols[i] = null!;
            seen.Clear();
        }
    }
}
