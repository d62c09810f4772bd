using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The box ahead of a traffic car in which the player, a wreck or a car nobody drives in traffic stops it. It is
/// tested by an overlap query after each physics step rather than being a trigger: a trigger box on every car was
/// re-fitted in the broad phase each step against everything it swept over, a cost that grew with the square of the
/// cars in the city. It reports as the trigger did: the car hears of what has stayed in its box since the step
/// before and of what left it (nothing on the step a thing comes in), and a car whose body is in the box hears of
/// the box's car.
/// </summary>
public sealed class TrafficSensor : Behaviour
{
    /// <summary>The box in the sensor's own space, as a box collider's.</summary>
    public Vector3 Size = Vector3.One, Center;

    internal TScarsAITraff? Owner;
    internal Rigidbody? Body;

    // What was in the box after the last step, and what is in it now; in the order found.
    // Sized from the start: a pooled car's first outing grows nothing.
    internal readonly List<Collider> inside = new(16), found = new(16);
    internal readonly HashSet<Collider> insideSet = new(16, ReferenceEqualityComparer.Instance), foundSet = new(16, ReferenceEqualityComparer.Instance);

    protected override void OnEnable()
    {
        Body = SceneObject.GetComponentInParent<Rigidbody>();
        SensorPass.Current.Add(this);
    }

    protected override void OnDisable() => SensorPass.Current.Remove(this);
}

/// <summary>The world's traffic sensors, tested together after each physics step.</summary>
internal sealed class SensorPass
{
    // Kept with the world's physics (not reset with the game's statics): one pass subscribed once per world.
    public static SensorPass Current
    {
        get
        {
            var w = World.Current ?? throw new InvalidOperationException("No world is running.");
            if (w.Services.Get<SensorPass>() is { } p) return p;
            p = new SensorPass();
            Physics.Stepped += p.Run;
            w.Services.Set(p);
            return p;
        }
    }

    private readonly List<TrafficSensor> sensors = new(128);
    // Switched off with things in their box: those leave it at the next pass.
    private readonly List<TrafficSensor> leaving = new(32);
    private readonly Collider[] hits = new Collider[64];
    private int maskLayer = -1, mask;

    public void Add(TrafficSensor s)
    {
        leaving.Remove(s);
        if (!sensors.Contains(s)) sensors.Add(s);
    }

    public void Remove(TrafficSensor s)
    {
        sensors.Remove(s);
        if (s.inside.Count > 0 && !leaving.Contains(s)) leaving.Add(s);
    }

    private int MaskFor(int layer)
    {
        if (layer == maskLayer) return mask;
        maskLayer = layer;
        mask = 0;
        for (int l = 0; l < 32; l++) if (!Physics.GetIgnoreLayerCollision(layer, l)) mask |= 1 << l;
        return mask;
    }

    private void Run()
    {
        maskLayer = -1; // the layer table may have changed since the last step
        foreach (var s in sensors)
        {
            s.found.Clear();
            s.foundSet.Clear();
            var t = s.Transform;
            var half = Vector3.Abs(s.Size * t.LossyScale) * 0.5f;
            int n = Physics.OverlapBoxNonAlloc(t.TransformPoint(s.Center), half, hits, t.Rotation, MaskFor(s.SceneObject.Layer), QueryTriggerInteraction.Ignore);
            for (int i = 0; i < n; i++)
            {
                var c = hits[i];
                hits[i] = null!;
                // A body's own parts never count.
                if (s.Body is { } own && ReferenceEquals(c.AttachedRigidbody, own)) continue;
                if (s.foundSet.Add(c)) s.found.Add(c);
            }
        }
        foreach (var s in sensors)
            foreach (var c in s.found)
                if (s.insideSet.Contains(c)) Report(s, c, false);
        foreach (var s in sensors)
            foreach (var c in s.inside)
                if (!s.foundSet.Contains(c)) Report(s, c, true);
        foreach (var s in leaving)
        {
            foreach (var c in s.inside) Report(s, c, true);
            s.inside.Clear();
            s.insideSet.Clear();
        }
        leaving.Clear();
        foreach (var s in sensors)
        {
            s.inside.Clear();
            s.inside.AddRange(s.found);
            s.insideSet.Clear();
            foreach (var c in s.found) s.insideSet.Add(c);
        }
    }

    /// <summary>Tells the box's car of the thing in it, and the car the thing belongs to of the box's car.</summary>
    private static void Report(TrafficSensor s, Collider c, bool exit)
    {
        if (s.IsAlive() && s.Owner is { } a && a.IsAlive() && a.IsActiveAndEnabled) a.Sensed(c.SceneObject, c.AttachedRigidbody, exit);
        if (!c.IsAlive()) return;
        var o = c.SceneObject;
        Tell(o, s, exit);
        if (c.AttachedRigidbody is { } rb && rb && !ReferenceEquals(rb.SceneObject, o)) Tell(rb.SceneObject, s, exit);
    }

    private static void Tell(SceneObject o, TrafficSensor s, bool exit)
    {
        if (!o.IsAlive()) return;
        var ai = o.GetComponent<TScarsAITraff>();
        if (ai.IsAlive() && ai.IsActiveAndEnabled) ai.Sensed(s.SceneObject, s.Body, exit);
    }
}
