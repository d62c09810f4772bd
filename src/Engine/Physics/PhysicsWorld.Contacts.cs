using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsWorld
{
    private sealed class ContactPair
    {
        public Collider A = null!, B = null!;
        public readonly List<(Vector3 point, Vector3 normal, float separation)> Points = new(4);
        public Vector3 ImpulseOnA;
        // Each side's collision record and its point arrays by count, refilled report after report.
        public Collision? RecordA, RecordB;
        public ContactPoint[]?[]? PointsA, PointsB;
    }

    private const int KeptPointArrays = 9;

    private static ContactPoint[] RecordPoints(ref ContactPoint[]?[]? byCount, int n)
    {
        if (n >= KeptPointArrays) return new ContactPoint[n];
        byCount ??= new ContactPoint[]?[KeptPointArrays];
        return byCount[n] ??= new ContactPoint[n];
    }

    // Records of pairs that stopped touching, for the next pairs that start.
    private readonly Stack<ContactPair> freePairs = new(16);

    private ContactPair NewPair(Collider a, Collider b)
    {
        var p = freePairs.Count > 0 ? freePairs.Pop() : MakePair();
        p.A = a;
        p.B = b;
        return p;
    }

    // One manifold's worth of point arrays and both sides' records are made with the record: a record reused for a
    // pair touching at another count of points, or heard on the other side, then finds them there.
    private static ContactPair MakePair()
    {
        var p = new ContactPair();
        for (int n = 1; n <= 4; n++)
        {
            RecordPoints(ref p.PointsA, n);
            RecordPoints(ref p.PointsB, n);
        }
        p.RecordA = new Collision(null!, null!, [], Vector3.Zero, Vector3.Zero);
        p.RecordB = new Collision(null!, null!, [], Vector3.Zero, Vector3.Zero);
        return p;
    }

    private void FreePair(ContactPair p)
    {
        p.A = p.B = null!;
        p.Points.Clear();
        p.ImpulseOnA = Vector3.Zero;
        // A record waiting for its next pair holds no collider: one of a destroyed body would keep all of it alive.
        Forget(p.PointsA);
        Forget(p.PointsB);
        p.RecordA?.Refill(null!, null!, [], Vector3.Zero, Vector3.Zero);
        p.RecordB?.Refill(null!, null!, [], Vector3.Zero, Vector3.Zero);
        freePairs.Push(p);
    }

    private static void Forget(ContactPoint[]?[]? byCount)
    {
        if (byCount is null) return;
        foreach (var a in byCount) if (a is not null) Array.Clear(a);
    }

    private Dictionary<long, ContactPair> contactPairs = [];
    private Dictionary<long, ContactPair> contactPairsNext = [];

    /// <summary>
    /// Whether a collider listens to collisions, asked once per step: no callback runs while the contacts
    /// are gathered, so the answer cannot change in between (a collider touching many others asks once).
    /// </summary>
    private static bool ListensNow(Collider c, int stamp)
    {
        if (c.state is not { } s) return Listens(c, HookSet.Collisions);
        if (s.listenStamp != stamp)
        {
            s.listenStamp = stamp;
            s.listens = Listens(c, HookSet.Collisions);
        }
        return s.listens;
    }

    /// <summary>Whether a collider whose shapes sit on the body may listen; true when the body is not one of ours.</summary>
    private static bool MayListen(Jitter2.Dynamics.RigidBody b, int stamp)
    {
        switch (b.Tag)
        {
            case Collider c: return ListensNow(c, stamp);
            case Rigidbody r:
                foreach (var c in r.attached) if (ListensNow(c, stamp)) return true;
                return false;
            default: return true;
        }
    }

    // Who may listen, kept while no collision hook is switched and the structure stays: with no static
    // collider listening, only the bodies that listen need their contacts walked, not the whole resting crowd.
    private readonly List<Rigidbody> listeningBodies = [];
    private int listenersVersion = -1;
    private bool listenersStale = true, staticListens;

    private void RefreshListeners(int stamp)
    {
        int v = world.CollisionListenersVersion;
        if (!listenersStale && v == listenersVersion) return;
        listenersStale = false;
        listenersVersion = v;
        foreach (var rb in listeningBodies) rb.listening = false;
        listeningBodies.Clear();
        staticListens = false;
        foreach (var s in listed)
            if (s.ownBody is not null && !s.collider.IsTrigger && ListensNow(s.collider, stamp)) { staticListens = true; break; }
        foreach (var rb in bodies)
            if (rb.body is { } b && MayListen(b, stamp)) { rb.listening = true; listeningBodies.Add(rb); }
    }

    // The solver reports each contact's impulse of its last substep only; the earlier substeps' impulses of the
    // listened contacts are summed here, so a collision reports all it took to stop the bodies this step.
    private readonly Dictionary<(ulong, ulong), Vector4> earlierImpulses = [];
    private int substepsLeft;

    private void OnPostSubStep(Jitter2.TimeStep _)
    {
        if (--substepsLeft > 0) VisitListenedContacts(gather: false);
    }

    private void DispatchCollisions()
    {
        VisitListenedContacts(gather: true);
        earlierImpulses.Clear();
        ReportContacts();
    }

    private void VisitListenedContacts(bool gather)
    {
        int stamp = StepCount;
        RefreshListeners(stamp);
        // Without a listening static collider, a pair nobody on either body listens to is skipped anyway.
        bool all = staticListens;
        var walk = all ? bodies : listeningBodies;
        foreach (var rb in walk)
        {
            var body = rb.body;
            if (body is null || body.Contacts.Count == 0) continue;
            bool selfListens = MayListen(body, stamp);
            foreach (var arb in body.Contacts)
            {
                // The list is in id order: a pair of two walked bodies was taken at the first of them.
                var other = ReferenceEquals(arb.Body1, body) ? arb.Body2 : arb.Body1;
                if (other.Tag is Rigidbody orb && orb.id < rb.id && ReferenceEquals(orb.body, other) && orb.registered && (all || orb.listening)) continue;
                // Nobody on either body listens (a resting crowd): the contact data need not be read.
                if (!selfListens && !MayListen(other, stamp)) continue;
                ref var cd = ref arb.Handle.Data;
                if (!shapeById.TryGetValue(cd.Key.Key1, out var ia) || !shapeById.TryGetValue(cd.Key.Key2, out var ib)) continue;
                var ca = ia.Collider;
                var cb = ib.Collider;
                if (!ListensNow(ca, stamp) && !ListensNow(cb, stamp)) continue;
                var arbiterKey = (cd.Key.Key1, cd.Key.Key2);
                earlierImpulses.TryGetValue(arbiterKey, out var earlier);
                if (!gather)
                {
                    earlierImpulses[arbiterKey] = earlier + new Vector4(cd.Contact0.Impulse, cd.Contact1.Impulse, cd.Contact2.Impulse, cd.Contact3.Impulse);
                    continue;
                }
                long key = PairKey(ia.ColliderId, ib.ColliderId);
                if (!contactPairsNext.TryGetValue(key, out var pair))
                {
                    // A pair still touching keeps its record (its points were cleared after the last step).
                    if (!contactPairs.TryGetValue(key, out pair))
                        pair = ia.ColliderId < ib.ColliderId ? NewPair(ca, cb) : NewPair(cb, ca);
                    contactPairsNext[key] = pair;
                }
                var infoA = ReferenceEquals(pair.A, ca) ? ia : ib;
                bool aIsBody1 = ReferenceEquals(ShapeBody(infoA), arb.Body1);
                AddPoints(ref cd, arb.Body1, pair, aIsBody1, earlier);
            }
        }
    }

    private void ReportContacts()
    {
        // Pairs without live contact points do not count as touching.
        foreach (var (key, pair) in contactPairsNext)
        {
            if (pair.Points.Count > 0) continue;
            contactPairsNext.Remove(key);
            if (!contactPairs.ContainsKey(key)) FreePair(pair); // a pair that was touching is freed after its exit
        }
        foreach (var (key, pair) in contactPairsNext)
        {
            bool had = contactPairs.Remove(key);
            Report(pair, had ? HookSet.CollisionStay : HookSet.CollisionEnter);
        }
        foreach (var (_, pair) in contactPairs) Report(pair, HookSet.CollisionExit);
        foreach (var pair in contactPairs.Values) FreePair(pair);
        contactPairs.Clear();
        (contactPairs, contactPairsNext) = (contactPairsNext, contactPairs);
        foreach (var pair in contactPairs.Values) { pair.Points.Clear(); pair.ImpulseOnA = Vector3.Zero; }
    }

    private static Jitter2.Dynamics.RigidBody? ShapeBody(ShapeInfo i) => i.Collider.state?.ownBody ?? (i.Collider.state?.attachedTo is { } rb ? rb.body : null);

    private static void AddPoints(ref ContactData cd, Jitter2.Dynamics.RigidBody body1, ContactPair pair, bool aIsBody1, Vector4 earlier)
    {
        uint mask = cd.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) AddPoint(ref cd.Contact0, body1, pair, aIsBody1, earlier.X);
        if ((mask & ContactData.MaskContact1) != 0) AddPoint(ref cd.Contact1, body1, pair, aIsBody1, earlier.Y);
        if ((mask & ContactData.MaskContact2) != 0) AddPoint(ref cd.Contact2, body1, pair, aIsBody1, earlier.Z);
        if ((mask & ContactData.MaskContact3) != 0) AddPoint(ref cd.Contact3, body1, pair, aIsBody1, earlier.W);
    }

    private static void AddPoint(ref ContactData.Contact c, Jitter2.Dynamics.RigidBody body1, ContactPair pair, bool aIsBody1, float earlier)
    {
        Vector3 p = body1.Position + c.RelativePosition1;
        // Jitter's normal points from the first body towards the second; ours points at the receiver.
        Vector3 n = c.Normal;
        Vector3 nA = aIsBody1 ? -n : n;
        pair.Points.Add((p, nA, 0f));
        pair.ImpulseOnA += nA * (c.Impulse + earlier);
    }

    private void Report(ContactPair pair, HookSet hook)
    {
        var a = pair.A;
        var b = pair.B;
        bool aLive = !a.destroyed;
        bool bLive = !b.destroyed;
        Vector3 va = a.state?.attachedTo is { } ra ? ra.preStepVelocity : Vector3.Zero;
        Vector3 vb = b.state?.attachedTo is { } rb ? rb.preStepVelocity : Vector3.Zero;
        // The pair's records and point arrays are refilled at each report: a listener reads them in its callback.
        int n = pair.Points.Count;
        if (aLive && Listens(a, hook))
        {
            var pts = RecordPoints(ref pair.PointsA, n);
            for (int i = 0; i < pts.Length; i++) pts[i] = new ContactPoint(pair.Points[i].point, pair.Points[i].normal, a, b, pair.Points[i].separation);
            var col = pair.RecordA ??= new Collision(a, b, pts, vb - va, pair.ImpulseOnA);
            col.Refill(a, b, pts, vb - va, pair.ImpulseOnA);
            Send(a, hook, new Callback(hook, col, null));
        }
        if (bLive && Listens(b, hook))
        {
            var pts = RecordPoints(ref pair.PointsB, n);
            for (int i = 0; i < pts.Length; i++) pts[i] = new ContactPoint(pair.Points[i].point, -pair.Points[i].normal, b, a, pair.Points[i].separation);
            var col = pair.RecordB ??= new Collision(b, a, pts, va - vb, -pair.ImpulseOnA);
            col.Refill(b, a, pts, va - vb, -pair.ImpulseOnA);
            Send(b, hook, new Callback(hook, col, null));
        }
    }

    // ---- filters ----

    private sealed class Filters(PhysicsWorld owner) : IBroadPhaseFilter, INarrowPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var map = owner.shapeInfo;
            // A shape without a record belongs to no live collider (a body prepared for a scene being built).
            if (!map.TryGetValue(proxyA, out var a) || !map.TryGetValue(proxyB, out var b)) return false;
            if (a.Trigger || b.Trigger) return false;
            // A figure and the ground's triangles round its feet: most only share its box.
            if (proxyA is CapsuleShape or SphereShape && proxyB is TriangleShape tb && RoundPairs.Clear((RigidBodyShape)proxyA, tb)) return false;
            if (proxyB is CapsuleShape or SphereShape && proxyA is TriangleShape ta && RoundPairs.Clear((RigidBodyShape)proxyB, ta)) return false;
            return !(proxyA is RigidBodyShape sa && proxyB is RigidBodyShape sb && RoundPairs.Both(sa, sb) && DetectRound(sa, sb, a, b));
        }

        // Two capsules or spheres: tested here from their axes and registered as the library's own test would (in its
        // order of shape ids, its manifold), so the library's slower general test never runs for them. No body in
        // this engine is swept, so every call with round shapes is the step's detection.
        // False leaves the pair to the library (two axes on one line, where no normal can be told from them).
        private bool DetectRound(RigidBodyShape sa, RigidBodyShape sb, ShapeInfo a, ShapeInfo b)
        {
            if (sb.ShapeId < sa.ShapeId) { (sa, sb) = (sb, sa); (a, b) = (b, a); }
            var ba = sa.RigidBody;
            var bb = sb.RigidBody;
            ref var da = ref ba.Data;
            ref var db = ref bb.Data;
            if ((!da.IsActive && !db.IsActive) || (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic)) return true;
            if (!Solves(a, b)) return true;
            if (!RoundPairs.Touch(sa, sb, out bool touching, out var pointA, out var pointB, out var normal)) return false;
            if (!touching) return true;
            var jw = owner.jw;
            if (jw.EnableAuxiliaryContactPoints)
            {
                var manifold = default(CollisionManifold);
                manifold.BuildManifold(sa, sb, pointA, pointB, normal);
                jw.RegisterContact(sa.ShapeId, sb.ShapeId, ba, bb, normal, ref manifold);
            }
            else jw.RegisterContact(sa.ShapeId, sb.ShapeId, ba, bb, pointA, pointB, normal);
            return true;
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var map = owner.shapeInfo;
            if (!map.TryGetValue(shapeA, out var a) || !map.TryGetValue(shapeB, out var b)) return true;
            return Solves(a, b);
        }

        private bool Solves(ShapeInfo a, ShapeInfo b)
        {
            if (a.Trigger || b.Trigger) return false;
            if (a.Group != 0 && a.Group == b.Group) return false;
            if ((owner.layerMasks[a.Layer] & (1u << b.Layer)) == 0) return false;
            return owner.ignoredPairs.Count == 0 || !owner.ignoredPairs.Contains(PairKey(a.ColliderId, b.ColliderId));
        }
    }
}
