using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

public sealed partial class PhysicsWorld
{
    private readonly HashSet<Collider> dirtyColliders = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Rigidbody> dirtyBodies = new(ReferenceEqualityComparer.Instance);
    private bool dirty;

    // ---- structure ----

    internal void MarkDirty(Collider c)
    {
        c.state ??= new ColliderState(++nextColliderId);
        dirtyColliders.Add(c);
        dirty = true;
    }

    internal void MarkDirty(Rigidbody rb)
    {
        dirtyBodies.Add(rb);
        dirty = true;
    }

    /// <summary>Applies pending structure changes.</summary>
    public void Flush()
    {
        if (preparing is not null) EndPreparing();
        if (!dirty)
        {
            if (dropPrepared) DropPrepared();
            return;
        }
        dirty = false;
        listenersStale = true;
        // The flush's working sets are kept between flushes (a car let into the street flushes in a steady frame);
        // a flush inside a flush makes its own.
        bool outer = !flushing;
        flushing = true;
        try { FlushChanges(outer); }
        finally { if (outer) flushing = false; }
    }

    private bool flushing;
    private readonly List<Rigidbody> flushBodies = [];
    private readonly List<Collider> flushColliders = [];
    private readonly HashSet<Rigidbody> flushRebuild = new(ReferenceEqualityComparer.Instance);
    private readonly List<Collider> flushBelow = [];

    private void FlushChanges(bool outer)
    {
        var dbodies = outer ? flushBodies : [];
        dbodies.Clear();
        dbodies.AddRange(dirtyBodies);
        dirtyBodies.Clear();
        foreach (var rb in dbodies)
        {
            if (rb.Live)
            {
                if (!rb.registered)
                {
                    rb.registered = true;
                    rb.id = ++nextBodyId;
                    bodies.Add(rb);
                    WatchBody(rb);
                    // Colliders below it move from static bodies onto this one.
                    rb.SceneObject.GetComponentsInChildren(flushBelow, true);
                    foreach (var c in flushBelow)
                        if (c.state is not null) { dirtyColliders.Add(c); }
                    flushBelow.Clear();
                }
            }
            else if (!rb.registered)
            {
                // Destroyed while switched off: its kept body goes too.
                if (rb.destroyed && rb.parked is { } kept) { rb.parked = null; if (kept.IsValid) jw.Remove(kept); }
            }
            else
            {
                rb.registered = false;
                bodies.Remove(rb);
                UnwatchBody(rb);
                foreach (var c in rb.attached) if (c.state is not null) dirtyColliders.Add(c);
                rb.attached.Clear();
                if (rb.body is not null)
                {
                    NeighboursToWake(rb.body);
                    foreach (var j in joints) j.Release(rb.body);
                    RemoveShapes(rb.body);
                    rb.velocity = rb.body.Velocity;
                    rb.angularVelocity = rb.body.AngularVelocity;
                    if (rb.destroyed) jw.Remove(rb.body);
                    else Park(rb);
                    rb.body = null;
                    rb.queryShapes.Clear();
                }
            }
        }

        var rebuild = outer ? flushRebuild : new HashSet<Rigidbody>(ReferenceEqualityComparer.Instance);
        rebuild.Clear();
        foreach (var rb in dbodies) if (rb.registered) rebuild.Add(rb);
        dbodies.Clear();
        var dcols = outer ? flushColliders : [];
        dcols.Clear();
        dcols.AddRange(dirtyColliders);
        dirtyColliders.Clear();
        foreach (var c in dcols)
        {
            var s = c.state!;
            Detach(c, s, rebuild);
            bool live = !c.destroyed && c.enabledInLife && c.owner.live;
            if (!live) continue;
            if (!c.MakesShapes)
            {
                if (c is WheelCollider wc && !wheels.Contains(wc)) wheels.Add(wc);
                continue;
            }
            var rb = c.IsTrigger || c.StaticOnly ? null : FindBody(c);
            if (rb is not null)
            {
                s.attachedTo = rb;
                rb.attached.Add(c);
                rebuild.Add(rb);
            }
            else
            {
                s.attachedTo = c.IsTrigger ? FindBody(c) : null;
                BuildOwnBody(c, s);
            }
            s.collider = c;
            s.transform = c.Transform;
            s.obj = c.SceneObject;
            s.listIndex = listed.Count;
            listed.Add(s);
            s.listed = true;
            WatchCollider(s);
            if (c.IsTrigger) { triggers.Add(c); s.listedTrigger = true; }
        }
        foreach (var rb in rebuild) BuildBody(rb);
        rebuild.Clear();
        dcols.Clear();
        foreach (var j in joints) j.EnsureCreated(this);
        if (dropPrepared) DropPrepared();
    }

    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.registered && rb.Live) return rb;
        }
        return null;
    }

    private void Detach(Collider c, ColliderState s, HashSet<Rigidbody> rebuild)
    {
        if (c is WheelCollider wc) wheels.Remove(wc);
        if (s.listed)
        {
            var last = listed[^1];
            listed[s.listIndex] = last;
            last.listIndex = s.listIndex;
            listed.RemoveAt(listed.Count - 1);
            s.listIndex = -1;
            s.listed = false;
            UnwatchCollider(s);
        }
        if (s.listedTrigger) { triggers.Remove(c); s.listedTrigger = false; }
        if (s.attachedTo is { } rb && rb.attached.Remove(c) && rb.registered) rebuild.Add(rb);
        s.attachedTo = null;
        if (s.ownBody is not null)
        {
            NeighboursToWake(s.ownBody);
            RemoveShapes(s.ownBody);
            jw.Remove(s.ownBody);
            s.ownBody = null;
        }
        s.shapes.Clear();
    }

    private void RemoveShapes(JBody b)
    {
        foreach (var sh in b.Shapes)
        {
            if (shapeInfo.Remove(sh, out var info)) DropQueryShape(info);
            shapeById.Remove(sh.ShapeId);
        }
    }

    private readonly List<RigidBodyShape> scratchShapes = [];

    private void BuildOwnBody(Collider c, ColliderState s)
    {
        if (prepared.Count > 0 && TakePrepared(c, s)) return;
        var t = c.Transform;
        scratchShapes.Clear();
        c.BuildShapes(scratchShapes, Vector3.Zero, Quaternion.Identity, t.LossyScale);
        s.layer = c.SceneObject.Layer;
        s.lastVersion = t.Version;
        if (scratchShapes.Count == 0) return;
        var b = jw.CreateRigidBody();
        b.Tag = c;
        b.Position = t.Position;
        b.Orientation = t.Rotation;
        b.MotionType = MotionType.Static;
        AddShapes(b, scratchShapes);
        s.ownBody = b;
        foreach (var sh in scratchShapes) Register(sh, c, s, 0);
    }

    // One by one: the library's call for several walks them as a sequence, boxing the list's enumerator.
    private static void AddShapes(JBody b, List<RigidBodyShape> shapes)
    {
        foreach (var sh in shapes) b.AddShape(sh, MassInertiaUpdateMode.Preserve);
    }

    private ShapeInfo Register(RigidBodyShape sh, Collider c, ColliderState s, int group)
    {
        // A pooled body's kept shape gets its old record back: one a shape, of a few hundred bytes with its grid entry.
        var again = s.KeptInfo(sh) is { } kept && ReferenceEquals(kept.Collider, c) ? kept.Reuse() : null;
        var info = again ?? new ShapeInfo(c, s.id) { Shape = sh };
        info.Layer = c.SceneObject.Layer;
        info.Trigger = c.IsTrigger;
        info.Group = group;
        if (again is null) MadeMovingRecord(info);
        s.KeepInfo(sh, info);
        shapeInfo[sh] = info;
        shapeById[sh.ShapeId] = info;
        s.shapes.Add(sh);
        QueueQueryShape(info);
        return info;
    }

    private JBody NewMovingBody()
    {
        var b = jw.CreateRigidBody();
        MakeBodyRoom(b);
        return b;
    }

    private void BuildBody(Rigidbody rb)
    {
        var t = rb.Transform;
        var scale = t.LossyScale;
        var rot = t.Rotation;
        var invRot = Quaternion.Inverse(rot);
        JBody? kept = null;
        if (rb.body is null)
        {
            kept = Unpark(rb);
            rb.body = kept ?? NewMovingBody();
            rb.body.Tag = rb;
            rb.body.Position = t.Position;
            rb.body.Orientation = rot;
            rb.body.Velocity = rb.velocity;
            rb.body.AngularVelocity = rb.angularVelocity;
        }
        var b = rb.body;
        RemoveShapes(b);
        rb.queryShapes.Clear();
        // One by one: the library's clearing gathers the shapes' ids into a new set each time.
        for (int i = b.Shapes.Count - 1; i >= 0; i--) b.RemoveShape(b.Shapes[i], MassInertiaUpdateMode.Preserve);

        // Default centre of mass: the volume centre of the colliders, in the body's local space.
        if (rb.ExplicitCenterOfMass is { } com) rb.comLocal = com;
        else
        {
            Vector3 sum = Vector3.Zero;
            float vol = 0f;
            foreach (var c in rb.attached)
            {
                float v = MathF.Max(c.Volume(c.Transform.LossyScale), 1e-6f);
                sum += Vector3.Transform(c.Center, RelativeMatrix(c.Transform, t)) * v;
                vol += v;
            }
            rb.comLocal = vol > 0f ? sum / vol : Vector3.Zero;
        }
        var comWorld = t.TransformPoint(rb.comLocal);
        b.Position = comWorld;
        b.Orientation = rot;

        scratchShapes.Clear();
        foreach (var c in rb.attached)
        {
            var ct = c.Transform;
            var s = c.state!;
            s.shapes.Clear();
            s.layer = c.SceneObject.Layer;
            int from = scratchShapes.Count;
            // In the body's own frame, not through world coordinates: a figure standing hundreds of metres out would
            // otherwise find its capsule a few hundredths of a millimetre off centre and get a costlier offset shape.
            var offset = (RelativeMatrix(ct, t).Translation - rb.comLocal) * scale;
            var localRot = Quaternion.Normalize(invRot * ct.Rotation);
            var localScale = ct.LossyScale;
            if (!s.TakeKept(scratchShapes, c.shapeVersion, offset, localRot, localScale))
            {
                c.BuildShapes(scratchShapes, offset, localRot, localScale);
                s.Keep(scratchShapes, from, c.shapeVersion, offset, localRot, localScale);
            }
            for (int i = from; i < scratchShapes.Count; i++) rb.queryShapes.Add(Register(scratchShapes[i], c, s, rb.id));
        }
        if (scratchShapes.Count > 0) AddShapes(b, scratchShapes);
        try { b.SetMassInertia(rb.Mass); }
        catch (Exception e)
        {
            // Degenerate shapes: fall back to a unit-sphere-like inertia rather than lose the body.
            Log.Warning($"Rigidbody {rb.Name}: {e.Message}");
            b.ClearShapes(MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(rb.Mass);
            if (scratchShapes.Count > 0) AddShapes(b, scratchShapes);
        }
        rb.ApplyMotion();
        // A kept body sleeps while it is off, or is about to (its island is put to sleep in the coming step, and a wake
        // asked before that is lost): it is woken now and again after the step, as a new one is awake from the start.
        if (kept is not null)
        {
            kept.SetActivationState(true);
            wakeAfterStep.Add(kept);
        }
        rb.lastVersion = t.Version;
        foreach (var w in wheels) if (w.Rigidbody == rb) w.MassChanged();
    }

    /// <summary>
    /// A body switched off (a pooled car off the road, an officer out of sight) keeps its library body, shapeless, still
    /// and asleep, for when it is switched on again: a new one costs some kilobytes each time.
    /// </summary>
    private void Park(Rigidbody rb)
    {
        var b = rb.body!;
        for (int i = b.Shapes.Count - 1; i >= 0; i--) b.RemoveShape(b.Shapes[i], MassInertiaUpdateMode.Preserve);
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        b.AffectedByGravity = false;
        b.SetActivationState(false);
        rb.parked = b;
    }

    private JBody? Unpark(Rigidbody rb)
    {
        var b = rb.parked;
        rb.parked = null;
        return b is not null && b.IsValid ? b : null;
    }

    /// <summary>A collider's transform in the space of the body's transform above it (identity for the body's own).</summary>
    private static Matrix4x4 RelativeMatrix(Transform c, Transform body)
    {
        var m = Matrix4x4.Identity;
        for (var at = c; !ReferenceEquals(at, body); at = at.Parent)
        {
            if (at is null) return c.LocalToWorldMatrix * body.WorldToLocalMatrix;
            m *= Matrix4x4.CreateScale(at.LocalScale) * Matrix4x4.CreateFromQuaternion(at.LocalRotation) * Matrix4x4.CreateTranslation(at.LocalPosition);
        }
        return m;
    }

    internal ShapeInfo? InfoOf(IDynamicTreeProxy p) => shapeInfo.TryGetValue(p, out var i) ? i : null;

    private void Inbound(float dt)
    {
        ApplyMoves(true);
        foreach (var rb in KinematicBodies())
        {
            var b = rb.body;
            if (b is null) continue;
            var t = rb.Transform;
            if (rb.IsKinematic)
            {
                bool moved = rb.lastVersion != t.Version;
                if (rb.movePosition is null && rb.moveRotation is null && !moved) continue;
                Vector3 targetPos = rb.movePosition is { } mp ? mp + Vector3.Transform(rb.comLocal * t.LossyScale, rb.moveRotation ?? t.Rotation) : t.TransformPoint(rb.comLocal);
                Quaternion targetRot = rb.moveRotation ?? t.Rotation;
                Vector3 delta = targetPos - (Vector3)b.Position;
                if (delta.LengthSquared() > 25f)
                {
                    b.Position = targetPos;
                    b.Orientation = targetRot;
                    b.Velocity = JVector.Zero;
                    b.AngularVelocity = JVector.Zero;
                }
                else
                {
                    b.Velocity = delta / dt;
                    b.AngularVelocity = AngularDelta(b.Orientation, targetRot) / dt;
                }
                kinematicMoved.Add(rb);
            }
        }
    }

    private readonly List<Rigidbody> kinematicMoved = [];
    private readonly HashSet<JBody> toWake = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Bodies resting on or welded to one that leaves: they must not sleep on in mid-air.
    /// </summary>
    private void NeighboursToWake(JBody leaving)
    {
        foreach (var arb in leaving.Contacts)
        {
            if (!ReferenceEquals(arb.Body1, leaving)) toWake.Add(arb.Body1);
            if (!ReferenceEquals(arb.Body2, leaving)) toWake.Add(arb.Body2);
        }
        foreach (var c in leaving.Constraints)
        {
            if (!ReferenceEquals(c.Body1, leaving)) toWake.Add(c.Body1);
            if (!ReferenceEquals(c.Body2, leaving)) toWake.Add(c.Body2);
        }
    }

    // Jitter re-forms the islands of a removed body during the next step and may put them to
    // sleep there; waking again after that step sticks.
    private readonly List<JBody> wakeAfterStep = [];

    private void WakePending()
    {
        if (toWake.Count == 0) return;
        foreach (var b in toWake)
        {
            if (!b.IsValid || b.MotionType != MotionType.Dynamic) continue;
            b.SetActivationState(true);
            wakeAfterStep.Add(b);
        }
        toWake.Clear();
    }

    private void WakeAfterStep()
    {
        if (wakeAfterStep.Count == 0) return;
        foreach (var b in wakeAfterStep) if (b.IsValid) b.SetActivationState(true);
        wakeAfterStep.Clear();
    }

    private static Vector3 AngularDelta(Quaternion from, Quaternion to)
    {
        var dq = to * Quaternion.Inverse(from);
        if (dq.W < 0) dq = -dq;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
        if (s < 1e-6f) return Vector3.Zero;
        float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        return new Vector3(dq.X, dq.Y, dq.Z) / s * angle;
    }

    private void MoveOwnBody(Collider c, ColliderState s, JBody b)
    {
        var t = c.Transform;
        b.Position = t.Position;
        b.Orientation = t.Rotation;
        s.lastVersion = t.Version;
        foreach (var sh in s.shapes) if (shapeInfo.TryGetValue(sh, out var info)) StaticShapeMoved(info);
    }

    private readonly List<Rigidbody> awake = [];
    private static readonly Comparison<Rigidbody> byId = (a, b) => a.id.CompareTo(b.id);

    private void Outbound()
    {
        // Only awake bodies move: take them from the library's active set, in the order of the body list
        // (a body inside another's hierarchy is written after it, as before).
        awake.Clear();
        foreach (var jb in jw.RigidBodies.Active)
            if (jb.Tag is Rigidbody r && ReferenceEquals(r.body, jb) && r.registered) awake.Add(r);
        if (awake.Count > 1) awake.Sort(byId);
        foreach (var rb in awake)
        {
            var b = rb.body;
            if (b is null || rb.IsKinematic || !b.IsActive) continue;
            if (rb.MaxAngularVelocity > 0f)
            {
                Vector3 w = b.AngularVelocity;
                float m = w.Length();
                if (m > rb.MaxAngularVelocity) b.AngularVelocity = w * (rb.MaxAngularVelocity / m);
            }
            var t = rb.Transform;
            Quaternion q = b.Orientation;
            t.SetPositionAndRotation((Vector3)b.Position - Vector3.Transform(rb.comLocal * t.LossyScale, q), q);
            rb.lastVersion = t.Version;
        }
        foreach (var rb in kinematicMoved)
        {
            if (rb.body is not { } b) continue;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            var t = rb.Transform;
            if (rb.movePosition is { } p) t.Position = p;
            if (rb.moveRotation is { } r) t.Rotation = r;
            rb.movePosition = null;
            rb.moveRotation = null;
            rb.lastVersion = t.Version;
        }
        kinematicMoved.Clear();
        // Triggers ride along with whatever moved.
        foreach (var c in triggers)
        {
            var s = c.state!;
            if (s.ownBody is { } ob && s.lastVersion != c.Transform.Version) MoveOwnBody(c, s, ob);
        }
    }

    /// <summary>Brings moved static colliders and teleported bodies in line before a query.</summary>
    public void SyncTransforms()
    {
        Flush();
        ApplyMoves(false);
    }

}
