/*
 * Keeps a sliding history of positions for each car and a set of the car pairs now overlapping,
 * and turns both into counts and readable notes. Sample drives everything: it first judges each
 * active car against its own history, then tests the pairs by their footprints. Both checks are
 * latched, so a lasting jam or overlap is counted once and again only after it has cleared. The
 * remaining methods build the text that explains a stuck car from its AI, its lane reservations
 * and the colliders round it. Calls to Sample need a clock that does not run backwards.
 */
using System.Numerics;
using Engine;
using Game;

namespace Gritstone.Bench;

/// <summary>Samples the traffic once a second: cars that stood still a minute with nothing to wait for, and bodies that overlap.</summary>
internal sealed class SoakWatch
{
    /// <summary>
    /// Seconds of history a car is judged on.
    /// </summary>
    public const float Window = 60f;
    /// <summary>
    /// Metres two footprints must sink into each other before the pair counts, so light contact is
    /// ignored.
    /// </summary>
    public const float Depth = 0.3f;

    private sealed class Track
    {
        /// <summary>
        /// Oldest first, and none older than Window once Sample has trimmed it.
        /// </summary>
        public readonly Queue<(float t, Vector3 p, bool waiting)> Samples = new();
        public bool Flagged;
    }

    private readonly Dictionary<AboutCar, Track> tracks = [];
    /// <summary>
    /// Pairs in a deep overlap at their last test, keyed by instance ids with the smaller first.
    /// </summary>
    private readonly HashSet<(int, int)> overlapping = [];
    /// <summary>
    /// Both count episodes, not cars: a car that gets stuck, moves off and gets stuck again adds
    /// two.
    /// </summary>
    public int Stuck, Overlaps;
    public readonly List<string> Notes = [];
    public readonly List<AboutCar> StuckCars = [];

    public void Sample(List<AboutCar> cars, float now)
    {
        foreach (var car in cars)
        {
            // An inactive car adds no sample, but its earlier ones stay until they age out.
            if (!car.IsAlive() || !car.GO.ActiveSelf) continue;
            if (!tracks.TryGetValue(car, out var tr)) tracks[car] = tr = new Track();
            var p = car.TF.Position;
            tr.Samples.Enqueue((now, p, WaitsForLight(car)));
            while (tr.Samples.Count > 0 && now - tr.Samples.Peek().t > Window) tr.Samples.Dequeue();
            // The queue cannot be empty here, since the sample just added has age 0 and survives
            // the trimming.
            var first = tr.Samples.Peek();
            // The oldest kept sample is rarely exactly 60 s old, hence the slack of 1.5 s. Sampled
            // every 1.1 s, the oldest one left is 59.4 s old, which passes the 58.5 s needed.
            if (now - first.t < Window - 1.5f) continue;
            // Moved: was at least 1 m from here at some time in the window (a car back where it was after a lap round a block has moved).
            bool moved = tr.Samples.Any(x => Vector3.DistanceSquared(x.p, p) >= 1f);
            // One sample at a light excuses the car until that sample leaves the window. An
            // excused car that has not moved keeps its flag as it was.
            bool excused = tr.Samples.Any(s => s.waiting);
            if (!moved && !excused)
            {
                if (!tr.Flagged)
                {
                    Stuck++;
                    StuckCars.Add(car);
                    Notes.Add($"stuck at t={now:F0} {car.GO.Name} at {p} {Why(car)}");
                    Notes.Add("    touching " + Touching(car));
                    // Here queued tells whether the holder's own queue still contains this very
                    // point, which separates a live reservation from one that only the point
                    // remembers.
                    if (car.AI is TScarsAITraff sa && sa.currenPoint.carwhoReserved is TScarsAITraff holder && holder.carInfo is { } hc && hc)
                        Notes.Add($"    held by {holder.SceneObject.Name} id={sa.currenPoint.reservationID} active={hc.GO.ActiveSelf} mode={holder.behaviorSelector} queued={holder.NavigateToWaypoints!.reservedPoints.Any(r => ReferenceEquals(r.point, sa.currenPoint))} {Why(hc)}");
                }
                tr.Flagged = true;
            }
            else if (moved) tr.Flagged = false;
        }
        for (int i = 0; i < cars.Count; i++)
            for (int j = i + 1; j < cars.Count; j++)
            {
                var a = cars[i];
                var b = cars[j];
                if (!a.GO.ActiveSelf || !b.GO.ActiveSelf) continue;
                // The order in the list does not matter: ids 9 and 4 give (4, 9) either way.
                var key = (Math.Min(a.InstanceId, b.InstanceId), Math.Max(a.InstanceId, b.InstanceId));
                // The squared distance, under 8 m between centres, spares far pairs the costlier
                // footprint test.
                bool deep = Vector3.DistanceSquared(a.TF.Position, b.TF.Position) < 64f && Penetration(a, b) > Depth;
                // Add returns false for a pair already in the set, so only the first deep sample
                // counts. Dropping below Depth removes the pair and lets it count again.
                if (deep && overlapping.Add(key))
                {
                    Overlaps++;
                    Notes.Add($"overlap at t={now:F0} {a.GO.Name} {b.GO.Name} at {a.TF.Position}");
                }
                else if (!deep) overlapping.Remove(key);
            }
    }

    private static bool WaitsForLight(AboutCar car) => car.AI is TScarsAITraff ai && ai.WaitsForLight();

    /// <summary>
    /// Needs a car driven by a TScarsAITraff. The depth of 2 follows the chain of holders for two
    /// more cars, and the limit also ends it when cars hold each other's points in a ring.
    /// </summary>
    public static string Why(AboutCar car) => Why(car, 2);

    private static string Why(AboutCar car, int depth)
    {
        var ai = (TScarsAITraff)car.AI!;
        var nav = ai.NavigateToWaypoints!;
        var p = ai.currenPoint;
        string owner = p.reservationID == 0 ? "free" : p.reservationID == nav.myID ? "mine" : p.carwhoReserved is TScarsAITraff o ? "car " + o.SceneObject.Name : "light/other " + p.reservationID;
        string con = ai.currentConnector is { } k ? $" connector reserved={k.isReserved} by={k.reservedByID.Count} requested={k.requestedByID.Count} prio={k.priority} stop={k.forcedStop}" : "";
        return $"v={car.Controller!.speed:F0} brake={ai.brake:F2} gas={car.Controller.gasInput:F2} point={owner}{con} full={ai.fullStop} lane={nav.currentLane} onCon={nav.travelingOnConector} ot={nav.overTaking} lc={nav.changingLane} held={nav.reservedPoints.Count} at={car.TF.Position} fwd={car.TF.Forward} wp={nav.currentWaypoint}/{nav.waypoints.Length} d={Vector3.Distance(car.TF.Position, nav.waypoints.Length > 0 ? nav.waypoints[Math.Clamp(nav.currentWaypoint, 0, nav.waypoints.Length - 1)].point : car.TF.Position):F1} up={car.TF.Up.Y:F2} gear={car.Controller.currentGear} grounded={car.Controller.FrontLeft.IsGrounded} shifting={car.Controller.changingGear} torque={car.Controller.motorTorque:F0} rpm={car.Controller.engineRPM:F0} wv={car.Controller.wheelRPMToSpeed:F1} run={car.Controller.engineRunning}" + Beside(nav) + (depth > 0 && p.reservationID != nav.myID && p.carwhoReserved is TScarsAITraff h && h.SceneObject.GetComponent<AboutCar>() is { } hc && hc ? "\n      held by: " + Why(hc, depth - 1) : "");
    }

    /// <summary>What lies in a box a little larger than the car's body: what a car pushing without moving pushes on.</summary>
    public static string Touching(AboutCar car) => Around(car, 0.3f);

    /// <summary>The colliders within <paramref name="margin"/> metres of the car's box, in the car's frame.</summary>
    public static string Around(AboutCar car, float margin)
    {
        // The margin widens the box sideways and lengthways but not in height. A body 2 m wide
        // with a margin of 0.3 gives a half width of 1.3 m.
        var size = car.Details!.SizeVeh;
        var t = car.TF;
        var hits = Physics.OverlapBox(t.Position + t.Up * (size.Y * 0.5f) + t.Forward * 0.3f, new Vector3(size.X * 0.5f + margin, size.Y * 0.5f, size.Z * 0.5f + margin), t.Rotation, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        // The car's own colliders are dropped, while those without a rigidbody stay.
        return string.Join(", ", hits.Where(h => h.AttachedRigidbody is not { } rb || !rb || rb.SceneObject != car.GO)
            .Select(h => $"{(h.AttachedRigidbody is { } hb && hb ? hb.SceneObject.Name + "/" : "")}{h.SceneObject.Name}[{h.GetType().Name} tag={h.SceneObject.Tag} at {t.InverseTransformPoint(h.Transform.Position):F1}]").Distinct().Take(6));
    }

    /// <summary>For an overtaking car, who holds its own lane beside it.</summary>
    private static string Beside(TsNavN nav)
    {
        if (!nav.overTaking || nav.reservedPoints.Count == 0) return "";
        var first = nav.reservedPoints.Peek().point;
        var lanes = nav.lanes;
        var cur = lanes[nav.currentLane];
        // A car passing on the left has its own lane on its right, and the other way round.
        int back = nav.overtakingFromLeft ? cur.laneLinkRight : cur.laneLinkLeft;
        int start = nav.overtakingFromLeft ? first.rightParalelLaneIndex : first.leftParalelLaneIndex;
        // The cast turns a negative lane index into a huge number, so one comparison rejects both
        // ends.
        if ((uint)back >= (uint)lanes.Length || start < 0) return $" beside: lane {back} start {start}";
        var pts = lanes[back].points;
        return $" beside: lane {back} start {start}/{pts.Length} ids " + string.Join(",", Enumerable.Range(start, Math.Max(0, pts.Length - start)).Select(k => pts[k].reservationID == 0 ? "0" : pts[k].carwhoReserved is TScarsAITraff o && o.SceneObject.GetComponent<AboutCar>() is { } oc && oc ? $"{pts[k].reservationID}@{oc.TF.Position:F0}/v{oc.Controller!.speed:F0}" : pts[k].reservationID.ToString()));
    }

    /// <summary>The depth two car boxes sink into each other, seen from above (their footprints as rectangles).</summary>
    private static float Penetration(AboutCar a, AboutCar b)
    {
        var sa = a.Details!.SizeVeh;
        var sb = b.Details!.SizeVeh;
        Vector2 Flat(Vector3 v) => new(v.X, v.Z);
        var ca = Flat(a.TF.Position);
        var cb = Flat(b.TF.Position);
        // The tiny offset keeps a car pointing straight up or down from normalising a zero vector
        // into NaN.
        var fa = Vector2.Normalize(Flat(a.TF.Forward) + new Vector2(1e-6f, 0));
        var fb = Vector2.Normalize(Flat(b.TF.Forward) + new Vector2(1e-6f, 0));
        // Two rectangles are apart exactly when a gap shows along one of their side directions, so
        // these four axes are enough.
        Vector2[] axes = [fa, new(-fa.Y, fa.X), fb, new(-fb.Y, fb.X)];
        float best = float.MaxValue;
        foreach (var ax in axes)
        {
            float ra = Extent(fa, sa, ax), rb = Extent(fb, sb, ax);
            float d = MathF.Abs(Vector2.Dot(cb - ca, ax));
            // The smallest overlap over the axes is the depth. Two parallel cars 2 m wide and 4 m
            // long, side by side with centres 1.5 m apart, give 4 lengthways and 1 + 1 - 1.5 = 0.5
            // across, so 0.5.
            best = MathF.Min(best, ra + rb - d);
            if (best <= 0f) return 0f;
        }
        return best;
    }

    /// <summary>
    /// Half the length of the rectangle's shadow on the axis; both f and axis must be unit vectors.
    /// </summary>
    private static float Extent(Vector2 f, Vector3 size, Vector2 axis)
    {
        var r = new Vector2(-f.Y, f.X);
        return MathF.Abs(Vector2.Dot(f, axis)) * size.Z * 0.5f + MathF.Abs(Vector2.Dot(r, axis)) * size.X * 0.5f;
    }
}
