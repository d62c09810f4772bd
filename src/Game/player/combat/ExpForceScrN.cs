/*
 * Pushes the distinct rigid bodies around an explosion, one frame after Start, through a collider
 * buffer and a list that are reused per thread and emptied after each push. Multiplier scales both
 * reach and impulse: at 2 the radius is 14 and the impulse is mass times 8.
 */
using Engine;

namespace Game;

/// <summary>An explosion's push: one frame after its object starts, every rigid body near it is pushed once.</summary>
public sealed class ExpForceScrN : Behaviour
{
    public float RadiusForce = 7f;
    public float explosionForce = 4f;
    public float Multiplier = 1f;

    [ThreadStatic] private static Collider[]? buffer;
    [ThreadStatic] private static List<Rigidbody>? pushed;

    protected override void Start() => StartRoutine(PushNextFrame());

    private IEnumerator<object?> PushNextFrame()
    {
        yield return null;
        Push();
    }

    public void Push()
    {
        var p = Transform.Position;
        float r = RadiusForce * Multiplier;
        var cols = buffer ??= new Collider[256];
        var done = pushed ??= [];
        int n = Physics.OverlapSphereNonAlloc(p, r, cols);
        try
        {
            for (int i = n - 1; i >= 0; i--)
            {
                var c = cols[i];
                if (!c) continue;
                var rb = c.AttachedRigidbody;
                if (!rb.IsAlive() || done.Contains(rb!)) continue;
                // Listed before the immortal test, so the other colliders of an immortal car's
                // body are skipped early too.
                done.Add(rb!);
                if (rb!.SceneObject.GetComponentInParent<ICarLife>() is { Immortal: true }) continue;
                // An impulse proportional to mass gives light and heavy bodies the same change of
                // speed at the same distance.
                rb.AddExplosionForce(rb.Mass * explosionForce * Multiplier, p, r, Multiplier, ForceMode.Impulse);
            }
        }
        finally
        {
            for (int i = 0; i < n; i++) cols[i] = null!;
            done.Clear();
        }
    }
}
