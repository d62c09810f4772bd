using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

public sealed partial class PhysicsWorld
{
    // The transforms of listed colliders and of bodies tell the world when they move or change layer, so a
    // step visits only those, not every collider of the city. What is watched on a transform is kept on it.
    private readonly List<Transform> moved = [];
    private readonly List<Rigidbody> kinematicBodies = [];
    private bool kinematicStale = true;
    // Below this (0.1 mm, squared) a body's place and its transform's differ only by the rounding of the write-back.
    private const float SamePlace = 1e-8f;

    internal void PoseChanged(Transform t)
    {
        if (t.physicsQueued) return;
        t.physicsQueued = true;
        moved.Add(t);
    }

    internal void KinematicChanged() => kinematicStale = true;

    private void WatchCollider(ColliderState s)
    {
        var t = s.transform;
        (t.physicsStates ??= []).Add(s);
        Watch(t);
    }

    private void UnwatchCollider(ColliderState s)
    {
        var t = s.transform;
        if (t.physicsStates is not { } list || !list.Remove(s)) return;
        Unwatch(t);
    }

    private void WatchBody(Rigidbody rb)
    {
        rb.Transform.physicsBody = rb;
        Watch(rb.Transform);
        kinematicStale = true;
    }

    private void UnwatchBody(Rigidbody rb)
    {
        var t = rb.Transform;
        if (t.physicsBody is null) return;
        t.physicsBody = null;
        Unwatch(t);
        kinematicStale = true;
    }

    private void Watch(Transform t)
    {
        t.physicsWatch = this;
        PoseChanged(t);
    }

    private void Unwatch(Transform t)
    {
        // An emptied list is kept: a pooled object switched on again fills it without garbage.
        if (t.physicsStates is not { Count: > 0 } && t.physicsBody is null && ReferenceEquals(t.physicsWatch, this)) t.physicsWatch = null;
    }

    /// <summary>
    /// Layers and poses of what moved since the last call: static colliders follow their transforms, and a
    /// dynamic body whose transform was set is placed there (woken when <paramref name="wake"/>).
    /// </summary>
    private void ApplyMoves(bool wake)
    {
        for (int i = 0; i < moved.Count; i++)
        {
            var t = moved[i];
            t.physicsQueued = false;
            if (t.physicsStates is { } states)
                foreach (var s in states)
                {
                    int layer = s.obj.Layer;
                    if (s.layer != layer)
                    {
                        s.layer = layer;
                        foreach (var sh in s.shapes) shapeInfo[sh].Layer = layer;
                    }
                    if (s.ownBody is { } ob && s.lastVersion != t.Version && (!wake || !s.collider.IsTrigger)) MoveOwnBody(s.collider, s, ob);
                }
            if (t.physicsBody is { } rb && rb.body is { } b && !rb.IsKinematic && rb.lastVersion != t.Version)
            {
                // A body whose transform was only turned (a walker facing its way) keeps its place: setting either
                // pose re-fits its shapes in the broad phase, so each is set only when it changed.
                var position = t.TransformPoint(rb.comLocal);
                if (Vector3.DistanceSquared(position, b.Position) > SamePlace) b.Position = position;
                var rotation = t.Rotation;
                if (!SameTurn(rotation, b.Orientation))
                {
                    if (wake && rb.FreezeRotation) TurnBeforeStep(b, rotation);
                    else b.Orientation = rotation;
                }
                if (wake) b.SetActivationState(true);
                else BodyPlaced(b);
                rb.lastVersion = t.Version;
            }
        }
        moved.Clear();
    }

    /// <summary>
    /// Turns a body that cannot turn itself (a walker its driver faces each frame) just before the step. The
    /// library's setter re-fits the body's shapes in the broad phase at once, which cost more than all the rest
    /// of the crowd's sync; the step re-fits every awake body's shapes anyway, and the body is woken for it. The
    /// contacts are dropped as the setter drops them, so the step solves what it solved before.
    /// </summary>
    private static void TurnBeforeStep(JBody b, Quaternion rotation)
    {
        b.Data.Orientation = rotation;
        b.ClearContactCache();
    }

    // Component by component: a body's quaternion and its transform's differ in the last bits after a write-back.
    private static bool SameTurn(Quaternion a, Quaternion b) =>
        MathF.Abs(a.X - b.X) <= SameTurnSlack && MathF.Abs(a.Y - b.Y) <= SameTurnSlack && MathF.Abs(a.Z - b.Z) <= SameTurnSlack && MathF.Abs(a.W - b.W) <= SameTurnSlack;

    private const float SameTurnSlack = 1e-6f;

    private List<Rigidbody> KinematicBodies()
    {
        if (kinematicStale)
        {
            kinematicStale = false;
            kinematicBodies.Clear();
            foreach (var rb in bodies) if (rb.IsKinematic) kinematicBodies.Add(rb);
        }
        return kinematicBodies;
    }
}
