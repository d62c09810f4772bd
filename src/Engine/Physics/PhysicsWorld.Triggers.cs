/*
 * Turns trigger overlaps into enter, stay and exit callbacks, after the solver has moved the
 * bodies. DispatchTriggers gathers the overlapping pairs of this step, then compares them with the
 * pairs kept from the previous dispatch, and ReportTrigger tells both colliders. Callbacks start
 * only once gathering is over, as a callback may run a query that refills the shared candidates
 * list.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Keyed by PairKey; holds the overlaps of the last dispatch, while triggerPairsNext is empty
    /// between dispatches.
    /// </summary>
    private Dictionary<long, (Collider trigger, Collider other)> triggerPairs = [];
    private Dictionary<long, (Collider trigger, Collider other)> triggerPairsNext = [];

    private void DispatchTriggers()
    {
        foreach (var trig in triggers)
        {
            var ts = trig.state!;
            var tb = ts.ownBody;
            if (tb is null) continue;
            bool trigMoves = ts.attachedTo is not null;
            // -1 keeps an unattached trigger from matching group 0, the static colliders.
            int ownGroup = ts.attachedTo is { } own ? own.id : -1;
            foreach (var tshape in ts.shapes)
            {
                candidates.Clear();
                var box = tshape.WorldBoundingBox;
                jw.DynamicTree.Query(candidates, box);
                foreach (var proxy in candidates)
                {
                    if (!shapeInfo.TryGetValue(proxy, out var oi) || oi.Trigger) continue;
                    if (oi.Group == 0 && !trigMoves) continue; // two static things never meet
                    if (oi.ColliderId == ts.id || oi.Group == ownGroup) continue; // a body's own parts never trigger it
                    if (!LayersCollide(ts.layer, oi.Layer)) continue;
                    long key = PairKey(ts.id, oi.ColliderId);
                    // One pair counts once, however many shapes of the two colliders overlap.
                    if (triggerPairsNext.ContainsKey(key)) continue;
                    if (ignoredPairs.Count > 0 && ignoredPairs.Contains(key)) continue;
                    var oshape = (RigidBodyShape)proxy;
                    var ob = oshape.RigidBody;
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
            // Removing the pairs that persist leaves just the ended ones behind: with A and B
            // before and B and C now, B stays, C enters and A exits.
            bool had = triggerPairs.Remove(key);
            var hook = had ? HookSet.TriggerStay : HookSet.TriggerEnter;
            ReportTrigger(p.trigger, p.other, hook);
        }
        foreach (var (_, p) in triggerPairs) ReportTrigger(p.trigger, p.other, HookSet.TriggerExit);
        triggerPairs.Clear();
        (triggerPairs, triggerPairsNext) = (triggerPairsNext, triggerPairs);
    }

    private static void ReportTrigger(Collider trig, Collider other, HookSet hook)
    {
        // Each side is checked right before its own send, so a destroyed collider gets no callback
        // but its partner still hears of the exit.
        if (!trig.destroyed) Send(trig, hook, new Callback(hook, null, other));
        if (!other.destroyed) Send(other, hook, new Callback(hook, null, trig));
    }

}
