/*
 * Turns the contacts and overlaps of a physics step into enter, stay and exit callbacks on
 * scripts. DispatchCollisions gathers Jitter's contact points per pair of colliders, while
 * DispatchTriggers tests the trigger shapes itself. Both fill a "next" dictionary, compare it with
 * the one kept from the previous dispatch to choose the hook, then swap the two, so each run
 * relies on what the last one left. Callbacks reach the behaviours on the collider's object and on
 * its body's object through Send and SendTo. CheckJoints separately lets the joints test whether
 * they break.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// One touching pair with everything seen from A's side: normals and impulse point towards A,
    /// and Report negates them for B. A is the collider with the lower id, whichever order Jitter
    /// uses.
    /// </summary>
    private sealed class ContactPair
    {
        public Collider A = null!, B = null!;
        public readonly List<(Vector3 point, Vector3 normal, float separation)> Points = [];
        public Vector3 ImpulseOnA;
    }

    // Records of pairs that stopped touching, for the next pairs that start.
    private readonly Stack<ContactPair> freePairs = new();

    /// <summary>
    /// Relies on FreePair having emptied the record, since only the two colliders are set here.
    /// </summary>
    private ContactPair NewPair(Collider a, Collider b)
    {
        var p = freePairs.Count > 0 ? freePairs.Pop() : new ContactPair();
        p.A = a;
        p.B = b;
        return p;
    }

    /// <summary>
    /// Dropping the references keeps the pool from holding on to colliders. A record must be freed
    /// just once, or two later pairs would share it.
    /// </summary>
    private void FreePair(ContactPair p)
    {
        p.A = p.B = null!;
        p.Points.Clear();
        p.ImpulseOnA = Vector3.Zero;
        freePairs.Push(p);
    }

    /// <summary>
    /// Pairs that were touching at the last dispatch, by pair key. Their points are already
    /// cleared; only the membership matters.
    /// </summary>
    private Dictionary<long, ContactPair> contactPairs = [];
    /// <summary>
    /// Filled during a dispatch and empty between dispatches.
    /// </summary>
    private Dictionary<long, ContactPair> contactPairsNext = [];
    private Dictionary<long, (Collider trigger, Collider other)> triggerPairs = [];
    private Dictionary<long, (Collider trigger, Collider other)> triggerPairsNext = [];
    /// <summary>
    /// Both bodies of a contact list the same arbiter, so it is met twice; this set, comparing by
    /// reference, lets it count once.
    /// </summary>
    private readonly HashSet<Arbiter> seenArbiters = new(ReferenceEqualityComparer.Instance);
    private readonly List<IDynamicTreeProxy> candidates = [];

    /// <summary>
    /// Asks whether anyone would hear the hook, looking where Send delivers: the collider's own
    /// object, then its body's object if that is another one.
    /// </summary>
    internal static bool Listens(Collider c, HookSet hooks)
    {
        if (Has(c.SceneObject, hooks)) return true;
        var rb = c.state?.attachedTo;
        return rb is not null && !ReferenceEquals(rb.SceneObject, c.SceneObject) && Has(rb.SceneObject, hooks);
    }

    private static bool Has(SceneObject o, HookSet hooks)
    {
        // One shared bit is enough, so a combined set such as HookSet.Collisions asks for any of
        // its hooks.
        foreach (var comp in o.components)
            if (comp is Behaviour b && (b.hooks & hooks) != 0 && b.enabledInLife) return true;
        return false;
    }

    /// <summary>The argument of a physics callback: the collision for collision hooks, the other collider for trigger hooks.</summary>
    private readonly struct Callback(HookSet hook, Collision? collision, Collider? other)
    {
        public readonly HookSet Hook = hook;

        /// <summary>
        /// The collision is set for collision hooks and the other collider for trigger hooks, which
        /// is why each case can assert its argument is not null. Any hook without a case falls to
        /// the trigger exit.
        /// </summary>
        public void Call(Behaviour x)
        {
            switch (Hook)
            {
                case HookSet.CollisionEnter: x.CallCollisionEnter(collision!); break;
                case HookSet.CollisionStay: x.CallCollisionStay(collision!); break;
                case HookSet.CollisionExit: x.CallCollisionExit(collision!); break;
                case HookSet.TriggerEnter: x.CallTriggerEnter(other!); break;
                case HookSet.TriggerStay: x.CallTriggerStay(other!); break;
                default: x.CallTriggerExit(other!); break;
            }
        }
    }

    private static void Send(Collider self, HookSet hook, Callback call)
    {
        SendTo(self.SceneObject, hook, call);
        // Read after the collider's own object was served, so it reflects what those callbacks
        // changed. The reference check below keeps behaviours from being called twice when body
        // and collider share an object.
        var rb = self.state?.attachedTo;
        if (rb is not null && rb && !ReferenceEquals(rb.SceneObject, self.SceneObject)) SendTo(rb.SceneObject, hook, call);
    }

    // Taken while in use, so a callback that causes another dispatch gets an array of its own.
    [ThreadStatic] private static Behaviour[]? sendBuffer;

    /// <summary>
    /// Copies the listening behaviours before calling any, so a callback may add or remove
    /// components without breaking the enumeration.
    /// </summary>
    private static void SendTo(SceneObject o, HookSet hook, Callback call)
    {
        if (o.destroyed) return;
        Behaviour[]? list = null;
        int n = 0;
        foreach (var comp in o.components)
            if (comp is Behaviour b && (b.hooks & hook) != 0)
            {
                if (list is null)
                {
                    // Sized for all components of the object, so the writes below need no bounds
                    // check of their own.
                    list = sendBuffer is { } buf && buf.Length >= o.components.Count ? buf : new Behaviour[Math.Max(8, o.components.Count)];
                    sendBuffer = null;
                }
                list[n++] = b;
            }
        if (list is null) return;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var b = list[i];
                // Checked again at call time, because an earlier callback in this loop may have
                // disabled or destroyed it.
                if (!b.enabledInLife || b.destroyed) continue;
                // Caught per behaviour, so one failing script doesn't keep the rest from being
                // called.
                try { call.Call(b); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            // Clears the used slots, so the kept buffer doesn't hold behaviours in memory.
            Array.Clear(list, 0, n);
            sendBuffer = list;
        }
    }

    /// <summary>
    /// Works in order: gather points into contactPairsNext, drop pairs without points, report enter
    /// and stay, report exit, then swap and reset for the next step.
    /// </summary>
    private void DispatchCollisions()
    {
        seenArbiters.Clear();
        foreach (var rb in bodies)
        {
            var body = rb.body;
            if (body is null) continue;
            foreach (var arb in body.Contacts)
            {
                if (!seenArbiters.Add(arb)) continue;
                ref var cd = ref arb.Handle.Data;
                if (!shapeById.TryGetValue(cd.Key.Key1, out var ia) || !shapeById.TryGetValue(cd.Key.Key2, out var ib)) continue;
                var ca = ia.Collider;
                var cb = ib.Collider;
                // Pairs nobody listens to are not recorded. If a listener appears while two
                // colliders already touch, the pair therefore begins with an enter.
                if (!Listens(ca, HookSet.Collisions) && !Listens(cb, HookSet.Collisions)) continue;
                long key = PairKey(ia.ColliderId, ib.ColliderId);
                // Colliders of several shapes, such as a mesh with one per triangle, can yield
                // several arbiters for one pair; all add to one record.
                if (!contactPairsNext.TryGetValue(key, out var pair))
                {
                    // A pair still touching keeps its record (its points were cleared after the last step).
                    if (!contactPairs.TryGetValue(key, out pair))
                        pair = ia.ColliderId < ib.ColliderId ? NewPair(ca, cb) : NewPair(cb, ca);
                    contactPairsNext[key] = pair;
                }
                // Jitter's first shape need not belong to pair.A, so find A's shape and see which
                // body it sits on; AddPoint needs this for the normal's sign.
                var infoA = ReferenceEquals(pair.A, ca) ? ia : ib;
                bool aIsBody1 = ReferenceEquals(ShapeBody(infoA), arb.Body1);
                AddPoints(ref cd, arb.Body1, pair, aIsBody1);
            }
        }
        // Pairs without live contact points do not count as touching.
        foreach (var (key, pair) in contactPairsNext)
        {
            if (pair.Points.Count > 0) continue;
            // Dictionary allows Remove during its own enumeration in modern .NET, so no copy is
            // needed.
            contactPairsNext.Remove(key);
            if (!contactPairs.ContainsKey(key)) FreePair(pair); // a pair that was touching is freed after its exit
        }
        foreach (var (key, pair) in contactPairsNext)
        {
            // Taking out the pairs that continue leaves only the ended ones in contactPairs for
            // the exit loop.
            bool had = contactPairs.Remove(key);
            Report(pair, had ? HookSet.CollisionStay : HookSet.CollisionEnter);
        }
        // The points were cleared after the previous dispatch, so an exit carries no contacts and
        // a zero impulse.
        foreach (var (_, pair) in contactPairs) Report(pair, HookSet.CollisionExit);
        foreach (var pair in contactPairs.Values) FreePair(pair);
        contactPairs.Clear();
        (contactPairs, contactPairsNext) = (contactPairsNext, contactPairs);
        // The records live on into the next step; without this reset the old points and impulses
        // would add up.
        foreach (var pair in contactPairs.Values) { pair.Points.Clear(); pair.ImpulseOnA = Vector3.Zero; }
    }

    /// <summary>
    /// The collider's own Jitter body comes first, then that of the Rigidbody it is attached to,
    /// else null.
    /// </summary>
    private static Jitter2.Dynamics.RigidBody? ShapeBody(ShapeInfo i) => i.Collider.state?.ownBody ?? (i.Collider.state?.attachedTo is { } rb ? rb.body : null);

    private static void AddPoints(ref ContactData cd, Jitter2.Dynamics.RigidBody body1, ContactPair pair, bool aIsBody1)
    {
        // The mask tells which of the four contact slots are in use; the others are skipped.
        uint mask = cd.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) AddPoint(ref cd.Contact0, body1, pair, aIsBody1);
        if ((mask & ContactData.MaskContact1) != 0) AddPoint(ref cd.Contact1, body1, pair, aIsBody1);
        if ((mask & ContactData.MaskContact2) != 0) AddPoint(ref cd.Contact2, body1, pair, aIsBody1);
        if ((mask & ContactData.MaskContact3) != 0) AddPoint(ref cd.Contact3, body1, pair, aIsBody1);
    }

    private static void AddPoint(ref ContactData.Contact c, Jitter2.Dynamics.RigidBody body1, ContactPair pair, bool aIsBody1)
    {
        // The stored offset is relative to the first body, so that body's position is needed even
        // when A is the second.
        Vector3 p = body1.Position + c.RelativePosition1;
        // Jitter's normal points from the first body towards the second; ours points at the receiver.
        Vector3 n = c.Normal;
        // With a floor as body 1 and a box on it as body 2, n is (0,1,0). If A is the box it stays
        // so; if A is the floor it becomes (0,-1,0).
        Vector3 nA = aIsBody1 ? -n : n;
        pair.Points.Add((p, nA, 0f));
        pair.ImpulseOnA += nA * c.Impulse;
    }

    private void Report(ContactPair pair, HookSet hook)
    {
        var a = pair.A;
        var b = pair.B;
        bool aLive = !a.destroyed;
        bool bLive = !b.destroyed;
        // Uses velocities saved before the step, as the solver has already changed the current
        // ones. A collider without a body counts as still.
        Vector3 va = a.state?.attachedTo is { } ra ? ra.preStepVelocity : Vector3.Zero;
        Vector3 vb = b.state?.attachedTo is { } rb ? rb.preStepVelocity : Vector3.Zero;
        if (aLive && Listens(a, hook))
        {
            var pts = new ContactPoint[pair.Points.Count];
            for (int i = 0; i < pts.Length; i++) pts[i] = new ContactPoint(pair.Points[i].point, pair.Points[i].normal, a, b, pair.Points[i].separation);
            // If A moved at (3,0,0) and B stood still, A is told (-3,0,0) and B, below, (3,0,0).
            var col = new Collision(a, b, pts, vb - va, pair.ImpulseOnA);
            Send(a, hook, new Callback(hook, col, null));
        }
        if (bLive && Listens(b, hook))
        {
            var pts = new ContactPoint[pair.Points.Count];
            for (int i = 0; i < pts.Length; i++) pts[i] = new ContactPoint(pair.Points[i].point, -pair.Points[i].normal, b, a, pair.Points[i].separation);
            var col = new Collision(b, a, pts, va - vb, -pair.ImpulseOnA);
            Send(b, hook, new Callback(hook, col, null));
        }
    }

    // ---- triggers ----

    private void DispatchTriggers()
    {
        // Pairs are rebuilt from scratch: the tree finds candidates by bounding box, cheap filters
        // thin them out, and the exact shape test comes last.
        foreach (var trig in triggers)
        {
            var ts = trig.state!;
            var tb = ts.ownBody;
            if (tb is null) continue;
            bool trigMoves = ts.attachedTo is not null;
            int ownGroup = ts.attachedTo is { } own ? own.id : -1;
            foreach (var tshape in ts.shapes)
            {
                candidates.Clear();
                var box = tshape.WorldBoundingBox;
                jw.DynamicTree.Query(candidates, box);
                foreach (var proxy in candidates)
                {
                    // Other triggers are passed over, so two triggers don't report each other.
                    if (!shapeInfo.TryGetValue(proxy, out var oi) || oi.Trigger) continue;
                    if (oi.Group == 0 && !trigMoves) continue; // two static things never meet
                    if (oi.ColliderId == ts.id || oi.Group == ownGroup) continue; // a body's own parts never trigger it
                    if (!LayersCollide(ts.layer, oi.Layer)) continue;
                    long key = PairKey(ts.id, oi.ColliderId);
                    // One overlapping pair of shapes settles it for the two colliders, so further
                    // shapes skip the costly test.
                    if (triggerPairsNext.ContainsKey(key)) continue;
                    if (ignoredPairs.Count > 0 && ignoredPairs.Contains(key)) continue;
                    var oshape = (RigidBodyShape)proxy;
                    var ob = oshape.RigidBody;
                    // The tree may return shapes that are merely near, so their actual boxes are
                    // compared first.
                    if (JBoundingBox.Disjoint(box, oshape.WorldBoundingBox)) continue;
                    JQuaternion qa = tb.Orientation, qb = ob.Orientation;
                    JVector pa = tb.Position, pb = ob.Position;
                    var sa = tshape;
                    if (!NarrowPhase.Overlap(in sa, in oshape, qa, qb, pa, pb)) continue;
                    triggerPairsNext[key] = (trig, oi.Collider);
                }
            }
        }
        foreach (var (key, p) in triggerPairsNext)
        {
            bool had = triggerPairs.Remove(key);
            var hook = had ? HookSet.TriggerStay : HookSet.TriggerEnter;
            ReportTrigger(p.trigger, p.other, hook);
        }
        // What remains no longer overlaps, or its trigger is no longer listed; either way it ends
        // with an exit.
        foreach (var (_, p) in triggerPairs) ReportTrigger(p.trigger, p.other, HookSet.TriggerExit);
        triggerPairs.Clear();
        (triggerPairs, triggerPairsNext) = (triggerPairsNext, triggerPairs);
    }

    /// <summary>
    /// Both sides get the same hook, each with the other as argument. A destroyed collider isn't
    /// called, but the survivor still receives it.
    /// </summary>
    private static void ReportTrigger(Collider trig, Collider other, HookSet hook)
    {
        if (!trig.destroyed) Send(trig, hook, new Callback(hook, null, other));
        if (!other.destroyed) Send(other, hook, new Callback(hook, null, trig));
    }

    // ---- joints ----

    private void CheckJoints(float dt)
    {
        if (joints.Count == 0) return;
        // Length of one solver substep: a dt of 0.02 with 4 substeps gives 0.005. Max guards
        // against dividing by zero.
        float sub = dt / Math.Max(1, jw.SubstepCount);
        // Walks a copy, so that joints can leave the list during the loop.
        foreach (var j in joints.ToArray()) j.CheckBreak(this, sub);
    }
}

