/*
 * Turns each road segment into lanes for both travel directions, each a straight run of points
 * that stops short of the junctions at its ends. Run needs the finished segments and junctions,
 * and appends to ctx.Lanes and ctx.Meta in step, so one index serves both lists and is what the
 * segment stores. For each segment it first creates the lanes, then links neighbours by their
 * place in the meta data, and last uses Parallel to match each point with one on the linked lane.
 */
using System.Numerics;

namespace Game;

/// <summary>Adds every segment's driving lanes, sampled into points, with their side links for overtaking.</summary>
internal sealed class LanePass : ICityPass
{
    /// <summary>How far before a junction's surface a lane ends, where its cars wait.</summary>
    private const float StopMargin = 3f;

    public void Run(CityContext ctx)
    {
        var cfg = ctx.Config;
        var d = ctx.City;
        var lanes = ctx.Lanes;
        var meta = ctx.Meta;
        float ground = ctx.Ground;
        foreach (var s in d.Segments)
        {
            var line = s.Line;
            var a = d.Junctions[s.FromJunction];
            var b = d.Junctions[s.ToJunction];
            var axis = line.AlongZ ? Vector3.UnitZ : Vector3.UnitX;
            float aAlong = line.AlongZ ? a.Position.Z : a.Position.X;
            float bAlong = line.AlongZ ? b.Position.Z : b.Position.X;
            // A segment along Z meets a row at its junction, so the row's half width is what must
            // be cleared there, and the column's for a segment along X.
            float aCross = (line.AlongZ ? ctx.Rows[a.J] : ctx.Cols[a.I]).HalfWidth;
            float bCross = (line.AlongZ ? ctx.Rows[b.J] : ctx.Cols[b.I]).HalfWidth;
            float start = aAlong + aCross + StopMargin, end = bAlong - bCross - StopMargin;
            int firstOfSegment = lanes.Count;
            foreach (int dir in new[] { 1, -1 })
            {
                int n = dir > 0 ? line.LanesPositive : line.LanesNegative;
                var t = axis * dir;
                var right = LaneGeometry.RightOf(t);
                for (int k = 0; k < n; k++)
                {
                    // On a two-way road the line's centre divides the directions, so k = 0 is the
                    // innermost lane. A one-way road fills its whole width from the left edge:
                    // three lanes of width 3 get offsets -3, 0 and 3.
                    float off = line.Kind == RoadKind.TwoWay ? cfg.LaneWidth * (k + 0.5f) : -line.HalfWidth + cfg.LaneWidth * (k + 0.5f);
                    var centre = line.AlongZ ? new Vector3(line.Coord, ground, 0) : new Vector3(0, ground, line.Coord);
                    Vector3 At(float along) => (line.AlongZ ? centre with { Z = along } : centre with { X = along }) + right * off;
                    // Points follow the travel direction, so lanes of the negative direction begin
                    // at the far end.
                    var p0 = At(dir > 0 ? start : end);
                    var p1 = At(dir > 0 ? end : start);
                    var lane = new TSLaneInfo
                    {
                        conectorA = p0, conectorB = p1, laneWidth = cfg.LaneWidth,
                        maxSpeed = line.Kind == RoadKind.TwoWay && n == 1 ? 50f : 60f,
                        points = LaneGeometry.Sample([p0, p1], 4f),
                    };
                    LaneGeometry.Finish(lane.points, out lane.totalDistance);
                    lane.CountPoints = lane.points.Length;
                    // The index is taken before the lane is added, which makes it the lane's own.
                    s.Lanes.Add(lanes.Count);
                    lanes.Add(lane);
                    // Arms are seen from each junction: a lane running +Z leaves its start
                    // junction by arm 0 and arrives at arm 2 of the next.
                    meta.Add(new LaneMeta
                    {
                        Segment = s.Id, K = k, N = n, TwoWay = line.Kind == RoadKind.TwoWay, Dir = t, Offset = off,
                        StartJunction = dir > 0 ? a.Id : b.Id, StartArm = line.AlongZ ? (dir > 0 ? 0 : 2) : (dir > 0 ? 1 : 3),
                        EndJunction = dir > 0 ? b.Id : a.Id, EndArm = line.AlongZ ? (dir > 0 ? 2 : 0) : (dir > 0 ? 3 : 1),
                    });
                }
            }
            // Side links: same direction by k, and the two innermost lanes of a two-way road face each other.
            for (int li = firstOfSegment; li < lanes.Count; li++)
            {
                var m = meta[li];
                int Same(int k) => s.Lanes.First(x => meta[x].Dir == m.Dir && meta[x].K == k);
                // The leftmost lane of a one-way road gets no left link, as no opposite lane lies
                // beside it.
                if (m.K > 0) lanes[li].laneLinkLeft = Same(m.K - 1);
                else if (m.TwoWay) lanes[li].laneLinkLeft = s.Lanes.First(x => meta[x].Dir != m.Dir && meta[x].K == 0);
                if (m.K < m.N - 1) lanes[li].laneLinkRight = Same(m.K + 1);
            }
            // Needs the links of the loop above; a negative link counts as none and leaves the
            // point's index untouched.
            foreach (var li in s.Lanes)
            {
                var lane = lanes[li];
                for (int p = 0; p < lane.points.Length; p++)
                {
                    if (lane.laneLinkLeft >= 0) lane.points[p].leftParalelLaneIndex = Parallel(ctx, li, lane.laneLinkLeft, p);
                    if (lane.laneLinkRight >= 0) lane.points[p].rightParalelLaneIndex = Parallel(ctx, li, lane.laneLinkRight, p);
                }
            }
        }
    }

    /// <summary>The point of a side lane level with point p of a lane, counted from its own start.</summary>
    private static int Parallel(CityContext ctx, int from, int to, int p)
    {
        int n = ctx.Lanes[to].points.Length;
        // Opposite lanes are counted from opposite ends, so the index is mirrored: with 11 points,
        // p = 2 matches point 8. The clamps cover lanes with differing point counts.
        return ctx.Meta[from].Dir == ctx.Meta[to].Dir ? Math.Min(p, n - 1) : Math.Clamp(n - 1 - p, 0, n - 1);
    }
}
