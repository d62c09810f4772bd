/*
 * Answers ray, sweep and overlap questions about the shapes registered in shapeInfo. A query
 * checks its arguments, then BeginQuery flushes the world and stores the mask, trigger choice and
 * excluded body in fields that the filters read while candidates are tested. Those fields and the
 * reused lists belong to one query at a time, so a query must finish before the next begins.
 * Wheels take a shorter path: QueryWheelArea gathers candidates for a whole body, WheelRaycast
 * tests against them or falls back to Raycast, and EndWheelArea lets them go.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsWorld
{
    public bool QueriesHitTriggers { get; set; }

    // Query state lives in fields so the cached filter delegates need no closures.
    private int qMask;
    private bool qTriggers;
    private Jitter2.Dynamics.RigidBody? qExclude;
    /// <summary>
    /// Id of the Rigidbody that owns the excluded body, or 0 when nothing is excluded or the body
    /// is not that Rigidbody's current one.
    /// </summary>
    private int qExcludeGroup;
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPost;
    // Sized for a crowded box from the start: grown during play, each size reached is a frame that allocates.
    private readonly List<Collider> overlapResults = new(64);
    /// <summary>
    /// Ids of colliders already in the overlap result, since one collider can own several shapes.
    /// </summary>
    private readonly HashSet<int> overlapSeen = [];
    /// <summary>
    /// Nearest hit so far by collider id, used by RaycastAll and emptied before it returns.
    /// </summary>
    private readonly Dictionary<int, RaycastHit> rayAllBest = [];

    /// <summary>
    /// The world's setting counts only for UseGlobal; Collide overrides it, and other values leave
    /// triggers out.
    /// </summary>
    private bool HitsTriggers(QueryTriggerInteraction q) => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    /// <summary>
    /// Decides whether a shape takes part in the current query. A shape without a record, such as
    /// one of a body prepared for a scene still being built, is refused first, because the later
    /// tests need the record. With mask 5 (bits 0 and 2), layer 2 gives 5 &amp; 4 = 4 and passes,
    /// while layer 1 gives 5 &amp; 2 = 0 and is refused.
    /// </summary>
    private bool Accept(IDynamicTreeProxy p)
    {
        if (!shapeInfo.TryGetValue(p, out var i)) return false;
        if (i.Trigger && !qTriggers) return false;
        if ((qMask & (1 << i.Layer)) == 0) return false;
        return qExclude is null || !ReferenceEquals(((RigidBodyShape)p).RigidBody, qExclude);
    }

    private bool RayPre(IDynamicTreeProxy p) => Accept(p);

    // A ray starting inside a shape reports a zero normal: skip that shape.
    private static bool RayPost(DynamicTree.RayCastResult r) => r.Normal.X != 0f || r.Normal.Y != 0f || r.Normal.Z != 0f;

    private bool SweepPre(IDynamicTreeProxy p) => Accept(p);

    /// <summary>
    /// A hit at distance zero is refused, so a shape met at the very start of the sweep does not
    /// hide those farther along.
    /// </summary>
    private static bool SweepPost(DynamicTree.SweepCastResult r) => r.Lambda > 0f;

    /// <summary>
    /// Must run before the search: the filters read these fields, and without it they would apply
    /// the previous query's mask and exclusion.
    /// </summary>
    private void BeginQuery(int mask, QueryTriggerInteraction triggers, Jitter2.Dynamics.RigidBody? exclude = null)
    {
        Flush();
        qMask = mask;
        qTriggers = HitsTriggers(triggers);
        qExclude = exclude;
        qExcludeGroup = exclude is { Tag: Rigidbody rb } && ReferenceEquals(rb.body, exclude) ? rb.id : 0;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Infinity becomes 1e9 and a negative length becomes 0, so the searches get a finite,
    /// non-negative limit.
    /// </summary>
    private static float Limit(float maxDistance) => float.IsFinite(maxDistance) ? MathF.Max(0f, maxDistance) : 1e9f;

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers, Jitter2.Dynamics.RigidBody? exclude = null)
    {
        hit = default;
        // Written as !(x > 0) so that NaN is refused along with zero and negatives; infinity
        // passes and is capped by Limit. A direction shorter than 1e-6 is too small to normalize
        // reliably.
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0f) || !Finite(origin) || !Finite(direction)) return false;
        var dir = Vector3.Normalize(direction);
        BeginQuery(layerMask, triggers, exclude);
        float lambda = Limit(maxDistance);
        // lambda goes in as the farthest distance allowed and comes back as the hit's; dir has
        // unit length, so it is a world distance.
        if (NearestRayHit(origin, dir, ref lambda, out var normal) is not { } info) return false;
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = normal, Distance = lambda, Collider = info.Collider };
        return true;
    }

    // The wheels of one car ask the broad phase once, for the box around all their rays.
    private readonly List<ShapeInfo> wheelCandidates = [];
    /// <summary>
    /// The body the gathered candidates belong to. Null means there is no usable area, and
    /// WheelRaycast then does a full Raycast.
    /// </summary>
    private Jitter2.Dynamics.RigidBody? wheelAreaBody;
    private JBoundingBox wheelArea;

    private static JBoundingBox SegmentBox(Vector3 origin, Vector3 direction, float length)
    {
        var end = origin + Vector3.Normalize(direction) * length;
        // The margin gives an axis-aligned ray's box some thickness: straight down from (0, 1, 0)
        // for 2 units, it spans (-0.001, -1.001, -0.001) to (0.001, 1.001, 0.001).
        var margin = new Vector3(1e-3f);
        return new JBoundingBox(Vector3.Min(origin, end) - margin, Vector3.Max(origin, end) + margin);
    }

    /// <summary>Gathers the broad-phase candidates under the wheels <paramref name="from"/>..<paramref name="to"/> (exclusive) of one body.</summary>
    internal void QueryWheelArea(WheelCollider[] wheelsOfStep, int from, int to, Jitter2.Dynamics.RigidBody body)
    {
        Flush();
        // Cleared before the early returns, so a gather that is given up leaves no area from an
        // earlier body in force.
        wheelAreaBody = null;
        bool any = false;
        JBoundingBox area = default;
        for (int i = from; i < to; i++)
        {
            var (top, up, length) = wheelsOfStep[i].GroundRay();
            if (!Finite(top) || !Finite(up) || up.LengthSquared() < 1e-12f || !float.IsFinite(length)) return;
            var box = SegmentBox(top, -up, length);
            // The first box is taken as it is: merging it with the default box would stretch the
            // area to the world's origin.
            area = any ? JBoundingBox.CreateMerged(area, box) : box;
            any = true;
        }
        if (!any) return;
        wheelCandidates.Clear();
        QueryShapes(area, wheelCandidates);
        wheelArea = area;
        wheelAreaBody = body;
    }

    internal void EndWheelArea()
    {
        wheelAreaBody = null;
        wheelCandidates.Clear();
    }

    /// <summary>
    /// <see cref="Raycast"/> for a wheel, through the candidates of its car's area when they cover the ray:
    /// the nearest accepted hit of the same exact shape tests the tree would run.
    /// </summary>
    internal bool WheelRaycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, Jitter2.Dynamics.RigidBody exclude)
    {
        // The candidates serve only the body they were gathered for, and only a ray whose whole
        // box lies inside the area; a longer or shifted ray could meet shapes that were not
        // gathered. The argument checks come before SegmentBox, which normalizes the direction.
        if (!ReferenceEquals(wheelAreaBody, exclude) || direction.LengthSquared() < 1e-12f || !(maxDistance > 0f) || !Finite(origin) || !Finite(direction)
            || !JBoundingBox.Contains(wheelArea, SegmentBox(origin, direction, Limit(maxDistance))))
            return Raycast(origin, direction, out hit, maxDistance, layerMask, QueryTriggerInteraction.Ignore, exclude);
        hit = default;
        var dir = Vector3.Normalize(direction);
        BeginQuery(layerMask, QueryTriggerInteraction.Ignore, exclude);
        JVector o = origin, d = dir;
        float best = Limit(maxDistance);
        ShapeInfo? found = null;
        JVector foundNormal = default;
        foreach (var p in wheelCandidates)
        {
            // The list was filled before this call, so a record may have been removed since.
            if (p.Removed || !AcceptInfo(p)) continue;
            JVector n;
            float lambda;
            if (p.InGrid && p.Solid.Box)
            {
                if (!StaticShapeGrid.BoxHit(p.Solid, origin, dir, out lambda, out var bn)) continue;
                n = bn;
            }
            else if (!p.Shape.RayCast(o, d, out n, out lambda)) continue;
            // A zero normal means the ray starts inside the shape, which is skipped as in RayPost.
            if (n.X == 0f && n.Y == 0f && n.Z == 0f) continue;
            // Strictly nearer only: with hits at 0.4, 0.3 and 0.3 the second is kept. A NaN
            // distance fails the test too.
            if (!(lambda < best)) continue;
            best = lambda;
            found = p;
            foundNormal = n;
        }
        if (found is null) return false;
        hit = new RaycastHit { Point = origin + dir * best, Normal = foundNormal, Distance = best, Collider = found.Collider };
        return true;
    }

    /// <summary>
    /// Gives one hit per collider, the nearest of its shapes, in no promised order of distance.
    /// </summary>
    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0f) || !Finite(origin) || !Finite(direction)) return [];
        JVector dir = Vector3.Normalize(direction);
        JVector o = origin;
        BeginQuery(layerMask, triggers);
        candidates.Clear();
        jw.DynamicTree.Query(candidates, o, dir);
        float max = Limit(maxDistance);
        var best = rayAllBest;
        best.Clear();
        foreach (var p in candidates)
        {
            if (!Accept(p) || p is not RigidBodyShape shape) continue;
            if (!shape.RayCast(o, dir, out var n, out var lambda)) continue;
            if (n.X == 0f && n.Y == 0f && n.Z == 0f) continue;
            // The tree was asked with no length, so hits beyond the limit are dropped here.
            if (lambda > max) continue;
            var info = shapeInfo[p];
            // For a collider of many shapes, a hit at 3 stays when another shape is hit at 5.
            if (best.TryGetValue(info.ColliderId, out var h) && h.Distance <= lambda) continue;
            best[info.ColliderId] = new RaycastHit { Point = origin + (Vector3)dir * lambda, Normal = n, Distance = lambda, Collider = info.Collider };
        }
        RaycastHit[] all = [.. best.Values];
        best.Clear();
        return all;
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || !(radius > 0f) || !Finite(origin) || !Finite(direction)) return false;
        JVector dir = Vector3.Normalize(direction);
        JVector o = origin;
        BeginQuery(layerMask, triggers);
        if (!jw.DynamicTree.SweepCastSphere(radius, o, dir, Limit(maxDistance), sweepPre, sweepPost, out var proxy, out var pa, out var pb, out var normal, out var lambda)) return false;
        return MakeSweepHit(proxy, dir, pb, normal, lambda, out hit);
    }

    internal bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || !Finite(center) || !Finite(direction) || !Finite(halfExtents)) return false;
        JVector dir = Vector3.Normalize(direction);
        JVector c = center;
        // Signs are dropped and a flat box gets a little thickness: (1, 0, -2) becomes (1, 0.0001,
        // 2).
        JVector he = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-4f));
        JQuaternion q = Quaternion.Normalize(orientation);
        BeginQuery(layerMask, triggers);
        if (!jw.DynamicTree.SweepCastBox(he, q, c, dir, Limit(maxDistance), sweepPre, sweepPost, out var proxy, out var pa, out var pb, out var normal, out var lambda)) return false;
        return MakeSweepHit(proxy, dir, pb, normal, lambda, out hit);
    }

    private bool MakeSweepHit(IDynamicTreeProxy? proxy, Vector3 dir, Vector3 point, Vector3 normal, float lambda, out RaycastHit hit)
    {
        hit = default;
        if (proxy is null || !shapeInfo.TryGetValue(proxy, out var info)) return false;
        // The reported normal faces against the sweep: moving along (0, -1, 0), a normal of (0,
        // -1, 0) is turned to (0, 1, 0).
        if (Vector3.Dot(normal, dir) > 0f) normal = -normal;
        hit = new RaycastHit { Point = point, Normal = MathX.NormalizedOrZero(normal), Distance = lambda, Collider = info.Collider };
        return true;
    }

    /// <summary>Colliders touching a sphere (<paramref name="sphere"/>: radius in X) or an oriented box; each once.</summary>
    internal List<Collider> Overlap(Vector3 center, Vector3 halfExtents, Quaternion orientation, bool sphere, int layerMask, QueryTriggerInteraction triggers)
    {
        // The returned list is this shared field, so a caller must read or copy it before the next
        // Overlap clears it.
        overlapResults.Clear();
        if (!Finite(center) || !Finite(halfExtents)) return overlapResults;
        BeginQuery(layerMask, triggers);
        JVector c = center;
        JQuaternion q = Quaternion.Normalize(orientation);
        JBoundingBox box;
        if (sphere) box = new JBoundingBox(center - new Vector3(halfExtents.X), center + new Vector3(halfExtents.X));
        else
        {
            // The tree takes only axis-aligned boxes, so the turned box is enclosed in one; the
            // extra candidates this brings in fail the exact test below.
            var b = new Bounds(Vector3.Zero, Vector3.Abs(halfExtents)).Transformed(Matrix4x4.CreateFromQuaternion(orientation) * Matrix4x4.CreateTranslation(center));
            box = new JBoundingBox(b.Min, b.Max);
        }
        candidates.Clear();
        jw.DynamicTree.Query(candidates, box);
        var seen = overlapSeen;
        seen.Clear();
        var sp = SupportPrimitives.CreateSphere(MathF.Max(halfExtents.X, 1e-5f));
        var bp = SupportPrimitives.CreateBox(Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-5f)));
        foreach (var p in candidates)
        {
            if (!Accept(p) || p is not RigidBodyShape shape) continue;
            var info = shapeInfo[p];
            if (seen.Contains(info.ColliderId)) continue;
            var body = shape.RigidBody;
            JQuaternion bq = body.Orientation;
            JVector bpos = body.Position;
            bool hit = sphere
                ? NarrowPhase.Overlap(in sp, in shape, JQuaternion.Identity, bq, c, bpos)
                : NarrowPhase.Overlap(in bp, in shape, q, bq, c, bpos);
            if (!hit) continue;
            // Marked only after a hit: a shape that misses must not keep the collider's other
            // shapes from being tested.
            seen.Add(info.ColliderId);
            overlapResults.Add(info.Collider);
        }
        return overlapResults;
    }
}
