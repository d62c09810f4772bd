/*
 * Runs a series of read-only passes over generated city data and describes each broken rule in a
 * line of text. `Check` hands one reporting callback to the passes in turn; they return nothing
 * and signal only through it, so an empty list means no check failed. Lanes, connectors and points
 * refer to each other by array index, so the passes range-test such indices and then follow them
 * to compare positions, lengths and back references. The passes share no state but the fault list,
 * and the public ones can be run alone with another callback. They lean on each other in places:
 * the crossing pass, for instance, leaves one-sided listings and invalid references to the lane
 * pass.
 */
using System.Numerics;

namespace Game;

/// <summary>
/// Checks a generated city the way the game's code relies on it: the lane network's invariants,
/// the pedestrian links, the building sites and that nothing stands on a road. Returns the faults found.
/// </summary>
public static class CityLint
{
    public static List<string> Check(CityData city)
    {
        var faults = new List<string>();
        // Faults past the 200th are dropped silently while the passes run on, so a full list means
        // "at least 200". Because the list fills in call order, a badly broken lane network can
        // crowd out the faults of later passes.
        void F(string s) { if (faults.Count < 200) faults.Add(s); }
        CheckLanes(city.Lanes, F);
        CheckLights(city, F);
        CheckCrossings(city.Lanes, city.TrafficLights, F);
        CheckWalkers(city.WalkerLanes, F);
        CheckPlaces(city, F);
        return faults;
    }

    /// <summary>
    /// Works in two rounds: the first checks each lane and marks the lanes its connectors lead to,
    /// the second judges those marks. They can't be merged, since a lane may be entered from one
    /// with a higher index.
    /// </summary>
    public static void CheckLanes(TSLaneInfo[] lanes, Action<string> F)
    {
        if (lanes.Length == 0) { F("no lanes"); return; }
        var entered = new bool[lanes.Length];
        bool overtakeRoom = false;
        for (int i = 0; i < lanes.Length; i++)
        {
            var l = lanes[i];
            // Skipping the lane also skips its connectors, so lanes reachable only through it are
            // reported as never entered too.
            if (l.points.Length == 0) { F($"lane {i} has no points"); continue; }
            // The sum includes the last point's distance, which the loop below can't check because
            // no point follows it.
            float sum = l.points.Sum(p => p.distanceToNextPoint);
            if (MathF.Abs(sum - l.totalDistance) > 0.01f) F($"lane {i}: totalDistance {l.totalDistance} != {sum}");
            for (int p = 0; p + 1 < l.points.Length; p++)
            {
                float step = Vector3.Distance(l.points[p].point, l.points[p + 1].point);
                // Neighbouring points may lie at most 4 m apart; the extra centimetre absorbs
                // float rounding.
                if (step > 4.01f) F($"lane {i}: points {p} and {p + 1} are {step:0.00} m apart");
                if (MathF.Abs(step - l.points[p].distanceToNextPoint) > 0.01f) F($"lane {i}: point {p} distance is wrong");
            }
            CheckBends(l.points, $"lane {i}", F);
            for (int c = 0; c < l.connectors.Length; c++)
            {
                var con = l.connectors[c];
                if (con.previousLane != i) F($"lane {i} connector {c}: previousLane {con.previousLane}");
                // The checks below index `lanes` with `nextLane`, so an invalid one has to end the
                // work on this connector here.
                if (con.nextLane < 0 || con.nextLane >= lanes.Length) { F($"lane {i} connector {c}: nextLane {con.nextLane} out of range"); continue; }
                entered[con.nextLane] = true;
                if (con.points.Length < 2) F($"lane {i} connector {c}: fewer than two points");
                float len = 0;
                for (int p = 0; p + 1 < con.points.Length; p++) len += Vector3.Distance(con.points[p].point, con.points[p + 1].point);
                // The length is measured from the positions, not from the stored point distances,
                // and gets a wider tolerance than a lane's.
                if (MathF.Abs(len - con.totalDistance) > 0.05f) F($"lane {i} connector {c}: totalDistance {con.totalDistance} != {len}");
                if (Vector3.Distance(con.points[0].point, l.points[^1].point) > 0.5f) F($"lane {i} connector {c} does not start at the lane's end");
                if (con.points.Length > 0 && lanes[con.nextLane].points.Length > 0 && Vector3.Distance(con.points[^1].point, lanes[con.nextLane].points[0].point) > 0.5f)
                    F($"lane {i} connector {c} does not end at lane {con.nextLane}'s start");
                // The way from the lane through the connector into the next lane, joints included.
                var way = l.points.TakeLast(2).Concat(con.points.Skip(1).SkipLast(1)).Concat(lanes[con.nextLane].points.Take(2)).ToArray();
                // The connector's own first and last points are left out because they should
                // coincide with the lane ends, and a zero-length step has no direction to measure
                // a bend from. With five connector points the path has 2 + 3 + 2 = 7 points, of
                // which the five inner ones are tested.
                CheckBends(way, $"lane {i} connector {c}", F);
                for (int p = 0; p < con.points.Length; p++)
                    foreach (var o in con.points[p].otherConnectorsPoints)
                    {
                        var q = Resolve(lanes, o);
                        if (q is null) { F($"lane {i} connector {c} point {p}: crossing ({o.lane},{o.connector},{o.pointIndex}) invalid"); continue; }
                        // The entry must be answered exactly: the point it names has to list this
                        // lane, connector and point index in return.
                        if (!q.otherConnectorsPoints.Any(b => b.lane == i && b.connector == c && b.pointIndex == p))
                            F($"lane {i} connector {c} point {p}: crossing ({o.lane},{o.connector},{o.pointIndex}) not mutual");
                    }
            }
            CheckSide(lanes, i, l.laneLinkRight, true, F);
            CheckSide(lanes, i, l.laneLinkLeft, false, F);
            // Two lanes that are each other's left neighbour run in opposite directions. A
            // parallel index of 25 or more means the opposite lane has at least 26 points, which
            // at 4 m spacing is up to 100 m of road. One such lane in the whole city is enough.
            if (l.laneLinkLeft >= 0 && lanes[l.laneLinkLeft].laneLinkLeft == i && l.points.Any(p => p.leftParalelLaneIndex >= 25)) overtakeRoom = true;
        }
        for (int i = 0; i < lanes.Length; i++)
        {
            // A lane that is neither entered nor has a connector gets just the second fault.
            if (entered[i] && lanes[i].connectors.Length == 0) F($"lane {i} is entered but has no connector");
            if (!entered[i]) F($"lane {i} is never entered");
        }
        if (!overtakeRoom) F("no lane is long enough to overtake on");
    }

    /// <summary>A path turns by at most <see cref="LaneGeometry.MaxBend"/> at any one point.</summary>
    private static void CheckBends(TSPoints[] pts, string what, Action<string> F)
    {
        // End points have no bend, so a path of fewer than three points passes.
        for (int p = 1; p + 1 < pts.Length; p++)
        {
            float bend = LaneGeometry.Bend(pts[p - 1].point, pts[p].point, pts[p + 1].point);
            // Stops at the first sharp bend, so one bad path costs one fault of the capped list.
            if (bend > LaneGeometry.MaxBend) { F($"{what}: bends {bend:0}° at {pts[p].point}"); return; }
        }
    }

    /// <summary>
    /// Connectors of different lanes whose paths come closer than a car's width list each other at that place, and
    /// every two that list each other have a right of way: different priorities, or lights of different approaches
    /// of one junction, whose cycle never gives them green at once. A stop sign's movement yields to those without.
    /// </summary>
    public static void CheckCrossings(TSLaneInfo[] lanes, IReadOnlyList<TrafficLightPlace> lights, Action<string> F)
    {
        // Flattens the connectors into one list with their bounding boxes computed once, as the
        // pair loop below compares each connector with all later ones.
        var cons = new List<(int lane, int index, TSLaneConnector c, GroundRect box)>();
        for (int i = 0; i < lanes.Length; i++)
            for (int k = 0; k < lanes[i].connectors.Length; k++)
                cons.Add((i, k, lanes[i].connectors[k], LaneGeometry.Box(lanes[i].connectors[k].points)));
        static bool Lists(TSPoints p, int lane, int connector, int from, int to) =>
            p.otherConnectorsPoints.Any(o => o.lane == lane && o.connector == connector && o.pointIndex >= from && o.pointIndex <= to);
        for (int x = 0; x < cons.Count; x++)
            for (int y = x + 1; y < cons.Count; y++)
            {
                var (la, ia, ca, boxA) = cons[x];
                var (lb, ib, cb, boxB) = cons[y];
                // Connectors leaving the same lane share their starting point and are therefore
                // exempt. The box test spares distant pairs the costly segment comparison.
                if (la == lb || !LaneGeometry.Near(boxA, boxB)) continue;
                bool found = false;
                for (int p = 0; p + 1 < ca.points.Length && !found; p++)
                    for (int q = 0; q + 1 < cb.points.Length && !found; q++)
                    {
                        if (LaneGeometry.SegmentDistance(ca.points[p].point, ca.points[p + 1].point, cb.points[q].point, cb.points[q + 1].point) >= LaneGeometry.PathClearance) continue;
                        // Either end of both segments may carry the entry: for p = 3 and q = 7,
                        // point 3 or 4 must list point 7 or 8 of the other connector. Only this
                        // direction is looked up; that the listing is mutual is checked in
                        // `CheckLanes`.
                        if (Lists(ca.points[p], lb, ib, q, q + 1) || Lists(ca.points[p + 1], lb, ib, q, q + 1)) continue;
                        F($"lane {la} connector {ia} meets lane {lb} connector {ib} near {ca.points[p].point} but they do not list each other there");
                        // Ends both point loops, giving one fault per pair of connectors.
                        found = true;
                    }
            }

        // Maps each connector to the light that holds it. A stop point with connector -1 sits on
        // the lane itself and so covers all connectors leaving that lane; if several lights claim
        // a connector, the first one stays.
        var lightOf = new Dictionary<(int lane, int connector), TrafficLightPlace>();
        foreach (var t in lights)
            foreach (var s in t.StopPoints)
                if (s.lane >= 0 && s.lane < lanes.Length)
                    if (s.connector == -1) for (int k = 0; k < lanes[s.lane].connectors.Length; k++) lightOf.TryAdd((s.lane, k), t);
                    else lightOf.TryAdd((s.lane, s.connector), t);
        // False as soon as one of the two has no light, so that pair has to be settled by
        // priority.
        bool Apart((int, int) a, (int, int) b) =>
            lightOf.TryGetValue(a, out var ta) && lightOf.TryGetValue(b, out var tb) && ta.Junction == tb.Junction && ta.Order != tb.Order;
        var pairs = new HashSet<(int, int, int, int)>();
        foreach (var (la, ia, ca, _) in cons)
            foreach (var p in ca.points)
                foreach (var o in p.otherConnectorsPoints)
                {
                    if (o.lane < 0 || o.lane >= lanes.Length || o.connector < 0 || o.connector >= lanes[o.lane].connectors.Length) continue;
                    // Puts the smaller (lane, connector) first, so a pair met from either side
                    // gives the same key: (5,0) with (2,1) and (2,1) with (5,0) both become
                    // (2,1,5,0) and are judged once.
                    var key = (la, ia).CompareTo((o.lane, o.connector)) < 0 ? (la, ia, o.lane, o.connector) : (o.lane, o.connector, la, ia);
                    if (!pairs.Add(key)) continue;
                    var cb = lanes[o.lane].connectors[o.connector];
                    if (ca.priority == cb.priority && !Apart((la, ia), (o.lane, o.connector)))
                        F($"lane {la} connector {ia} and lane {o.lane} connector {o.connector} cross with priority {ca.priority} each and no light between them");
                    // The lower priority yields, so the stopping movement needs a strictly lower
                    // one: 1 against 2 passes, 2 against 2 does not. This holds even where lights
                    // separate the two.
                    if (ca.forcedStop != cb.forcedStop && (ca.forcedStop ? ca.priority >= cb.priority : cb.priority >= ca.priority))
                        F($"lane {la} connector {ia} and lane {o.lane} connector {o.connector} cross and the stop sign's movement does not yield");
                }
    }

    private static TSPoints? Resolve(TSLaneInfo[] lanes, TSConnectorOtherPoints o)
    {
        // Each index is tested before it is used to reach the next level; null tells the caller
        // that one of the three is out of range.
        if (o.lane < 0 || o.lane >= lanes.Length) return null;
        var l = lanes[o.lane];
        if (o.connector < 0 || o.connector >= l.connectors.Length) return null;
        var c = l.connectors[o.connector];
        return o.pointIndex >= 0 && o.pointIndex < c.points.Length ? c.points[o.pointIndex] : null;
    }

    /// <summary>
    /// Serves both sides, with `right` choosing which link and parallel index fields are read.
    /// </summary>
    private static void CheckSide(TSLaneInfo[] lanes, int i, int link, bool right, Action<string> F)
    {
        var l = lanes[i];
        string side = right ? "right" : "left";
        if (link == -1)
        {
            // A link of -1 means no neighbour, and then each point's parallel index on that side
            // must be -1 as well.
            if (l.points.Any(p => (right ? p.rightParalelLaneIndex : p.leftParalelLaneIndex) != -1)) F($"lane {i}: {side} parallel index without a {side} neighbour");
            return;
        }
        if (link < 0 || link >= lanes.Length || link == i) { F($"lane {i}: {side} link {link} invalid"); return; }
        var n = lanes[link];
        // Same direction: its link back on the other side is me. Opposite: its link on the same side is me.
        bool same = (right ? n.laneLinkLeft : n.laneLinkRight) == i;
        bool opposite = (right ? n.laneLinkRight : n.laneLinkLeft) == i;
        if (!same && !opposite) F($"lane {i}: {side} neighbour {link} does not link back");
        for (int p = 0; p < l.points.Length; p++)
        {
            int k = right ? l.points[p].rightParalelLaneIndex : l.points[p].leftParalelLaneIndex;
            if (k < 0 || k >= n.points.Length) { F($"lane {i} point {p}: {side} parallel index {k} invalid"); continue; }
            // The allowed distance grows with the lane width: a 3.5 m lane gives 3.5 × 1.6 + 2.1 =
            // 7.7 m.
            if (Vector3.Distance(n.points[k].point, l.points[p].point) > l.laneWidth * 1.6f + 2.1f) F($"lane {i} point {p}: {side} parallel point is far away");
        }
    }

    private static void CheckLights(CityData city, Action<string> F)
    {
        foreach (var t in city.TrafficLights)
        {
            if (t.StopPoints.Count == 0) F($"traffic light of junction {t.Junction} holds no point");
            foreach (var s in t.StopPoints)
            {
                if (s.lane < 0 || s.lane >= city.Lanes.Length) { F($"traffic light stop lane {s.lane} invalid"); continue; }
                var l = city.Lanes[s.lane];
                // Connector -1 selects the lane's own points; an index past the last connector
                // gives null and is reported below.
                var pts = s.connector == -1 ? l.points : s.connector < l.connectors.Length ? l.connectors[s.connector].points : null;
                if (pts is null || s.point < 0 || s.point >= pts.Length) F($"traffic light stop point ({s.lane},{s.connector},{s.point}) invalid");
            }
        }
        // Only junctions that own a light form a group, so one without lights is not reported.
        foreach (var g in city.TrafficLights.GroupBy(t => t.Junction))
            if (g.Count() is not (3 or 4)) F($"junction {g.Key} has {g.Count()} lights");
    }

    public static void CheckWalkers(LaneController[] lanes, Action<string> F)
    {
        if (lanes.Length == 0) { F("no pedestrian lanes"); return; }
        for (int i = 0; i < lanes.Length; i++)
        {
            var l = lanes[i];
            if (l.points.Length < 2) F($"pedestrian lane {i} has fewer than two points");
            if (l.CountPoints != l.points.Length) F($"pedestrian lane {i}: CountPoints {l.CountPoints}");
            if (l.lanesFromStart.Length == 0 || l.lanesFromEnd.Length == 0) F($"pedestrian lane {i} is a dead end");
            // Pairs each set of links with the end it leaves from. The `OrDefault` calls keep a
            // lane without points, already reported above, from throwing.
            foreach (var (links, end) in new[] { (l.lanesFromStart, l.points.FirstOrDefault()), (l.lanesFromEnd, l.points.LastOrDefault()) })
                foreach (var k in links)
                {
                    if (k.NumTargetLane < 0 || k.NumTargetLane >= lanes.Length) { F($"pedestrian lane {i}: link to lane {k.NumTargetLane} invalid"); continue; }
                    var t = lanes[k.NumTargetLane];
                    if (k.NumTargetPoint < 0 || k.NumTargetPoint >= t.points.Length) { F($"pedestrian lane {i}: link point {k.NumTargetPoint} invalid"); continue; }
                    // A link may join the other lane at any of its points, not just an end, but
                    // must do so within 1 m.
                    if (Vector3.Distance(t.points[k.NumTargetPoint], end) > 1f) F($"pedestrian lane {i}: link to lane {k.NumTargetLane} does not meet its end");
                }
        }
    }

    private static GroundRect Footprint(Furniture f)
    {
        // Yaw is in degrees and is rounded to an axis-aligned rectangle. At 90° the sine is 1 and
        // width and depth swap; at 0° or 180° it is 0 and they stay.
        bool turned = MathF.Abs(MathF.Sin(f.Yaw * MathF.PI / 180f)) > 0.7f;
        return GroundRect.Around(f.Position.X, f.Position.Z, turned ? f.Size.Z : f.Size.X, turned ? f.Size.X : f.Size.Z);
    }

    private static void CheckPlaces(CityData city, Action<string> F)
    {
        var roads = city.RoadSurfaces.ToList();
        bool OnRoad(GroundRect r) => roads.Any(x => x.Overlaps(r));
        // The 5 cm inset lets a point on the very edge of a road pass.
        bool PointOnRoad(Vector3 p) => roads.Any(x => x.Inset(0.05f).Contains(p.X, p.Z));
        foreach (var b in city.Buildings)
        {
            if (b.Footprint.Width <= 1 || b.Footprint.Depth <= 1) F($"building {b.Id} is degenerate");
            if (OnRoad(b.Footprint)) F($"building {b.Id} stands on a road");
        }
        // Overlaps are looked for only between buildings of the same block, which keeps the
        // pairwise comparison small.
        foreach (var g in city.Buildings.GroupBy(b => b.Block))
        {
            var list = g.ToList();
            for (int x = 0; x < list.Count; x++)
                for (int y = x + 1; y < list.Count; y++)
                    if (list[x].Footprint.Overlaps(list[y].Footprint)) F($"buildings {list[x].Id} and {list[y].Id} overlap");
        }
        foreach (var f in city.Furniture)
            if (OnRoad(Footprint(f))) F($"{f.Kind} at {f.Position} stands on a road");
        foreach (var s in city.ParkingSpots)
            if (OnRoad(GroundRect.Around(s.Position.X, s.Position.Z, 2.5f, 5f))) F($"parking spot at {s.Position} is on a road");
        foreach (var p in city.QuestGivers.Concat(city.PoliceSpawns).Concat(city.GangStarts).Concat(city.PickupSpawns))
            if (PointOnRoad(p.Position)) F($"spawn point {p.Position} is on a road");

        var lanePoints = city.Lanes.SelectMany(l => l.points.Select(p => p.point)).ToList();
        foreach (var kind in new[] { BuildingSiteKind.CarShop, BuildingSiteKind.ClothesShop, BuildingSiteKind.WeaponShop, BuildingSiteKind.House, BuildingSiteKind.Garage, BuildingSiteKind.PaintShop, BuildingSiteKind.Hallway })
        {
            var s = city.Site(kind);
            if (s is null) { F($"no {kind}"); continue; }
            foreach (var at in new[] { s.Entrance, s.DriveIn })
            {
                if (city.Buildings.Any(b => b.Footprint.Contains(at.X, at.Z))) F($"{kind}: {at} is inside a building");
                // Squared distance gives the same nearest point without taking roots.
                var near = lanePoints.OrderBy(p => Vector3.DistanceSquared(p, at)).First();
                // The way is the straight line to the nearest lane point, tested against buildings
                // only when that point is within 22 m.
                if (Vector3.Distance(near, at) > 22f) F($"{kind}: no road within reach of {at}");
                else if (city.Buildings.Any(b => b.Footprint.Crosses(new Vector2(at.X, at.Z), new Vector2(near.X, near.Z))))
                    F($"{kind}: the way from the road to {at} is blocked");
            }
            if (city.Furniture.Any(f => s.Forecourt.Overlaps(Footprint(f)))) F($"{kind}: furniture on its forecourt");
        }
        if (city.QuestGivers.Count != 2) F($"{city.QuestGivers.Count} quest-giver posts");
        if (city.PoliceSpawns.Count == 0) F("no police spawn points");
        if (city.PickupSpawns.Count == 0) F("no pickup spawn points");
        foreach (var dist in city.Districts)
            if (!city.GangStarts.Any(g => g.District == dist.Id)) F($"district {dist.Name} has no gang start point");

        var spot = city.ReplacementCarSpot;
        if (spot is null) F("no replacement car spot");
        else
        {
            var p = spot.Position;
            float ground = city.Terrain.HeightAt(p.X, p.Z);
            // The spot must float about 1 m above the terrain: over ground at 3 m, heights from
            // 3.75 to 4.25 pass.
            if (MathF.Abs(p.Y - ground - 1f) > 0.25f) F($"replacement car spot is {p.Y - ground:0.00} m above the ground");
            if (!spot.Free) F("replacement car spot is taken");
            var area = GroundRect.Around(p.X, p.Z, 6f, 8f);
            if (city.Buildings.Any(b => b.Footprint.Overlaps(area)) || city.Furniture.Any(f => Footprint(f).Overlaps(area))) F("replacement car spot is blocked");
            // Compares squares, so 8 m becomes 64; the distance is taken to lane points, not to
            // the line between them.
            if (lanePoints.Any(q => Vector3.DistanceSquared(q, p) < 8f * 8f)) F("replacement car spot lies by a traffic lane");
        }
    }
}
