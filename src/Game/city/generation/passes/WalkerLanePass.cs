/*
 * Builds the pavement network: four lanes round each block, then crossings that join neighbouring
 * blocks at the junctions. Run collects the connections as flat tuples in links while the lanes
 * are made, and afterwards groups them into each lane's start and end arrays. Lane ids are
 * positions in the list, and SideLane computes them from the block id, so the block sides must be
 * added first and in block order. Junction lights must be decided beforehand, as they set the rule
 * on links into crossings.
 */
using System.Numerics;

namespace Game;

/// <summary>Adds the walkers' lanes round every block and across the junction arms between blocks, linked end to start, crossings at lights under the light rule.</summary>
internal sealed class WalkerLanePass : ICityPass
{
    public void Run(CityContext ctx)
    {
        var cfg = ctx.Config;
        var d = ctx.City;
        var list = new List<LaneController>();
        float y = ctx.Ground + cfg.PavementHeight;
        // Corners go round from (MinX, MinZ) through (MaxX, MinZ); side n runs from corner n to
        // the next. The negative inset puts them outside the interior.
        Vector3 Corner(CityBlock b, int c)
        {
            var r = b.Interior.Inset(-CityContext.WalkerInset);
            return c switch
            {
                0 => new Vector3(r.MinX, y, r.MinZ),
                1 => new Vector3(r.MaxX, y, r.MinZ),
                2 => new Vector3(r.MaxX, y, r.MaxZ),
                _ => new Vector3(r.MinX, y, r.MaxZ),
            };
        }
        foreach (var b in d.Blocks)
            for (int side = 0; side < 4; side++)
                list.Add(new LaneController { ID = list.Count, points = Walk(Corner(b, side), Corner(b, (side + 1) % 4), 5f) });
        // Each entry reads: from this end of lane, a walker may go on to the given point of
        // target.
        var links = new List<(int lane, bool fromEnd, int target, int point)>();
        var lit = new HashSet<int>(); // crossings at junctions with lights
        int SideLane(CityBlock b, int side) => b.Id * 4 + side;
        // Round each block: from a side's end to the next side's start, from its start back along the previous side.
        foreach (var b in d.Blocks)
            for (int s = 0; s < 4; s++)
            {
                links.Add((SideLane(b, s), true, SideLane(b, (s + 1) % 4), 0));
                var prev = SideLane(b, (s + 3) % 4);
                links.Add((SideLane(b, s), false, prev, list[prev].points.Length - 1));
            }
        // Blocks are stored row by row; a position off the grid gives null, which drops the
        // crossing at the city's edge.
        CityBlock? BlockAt(int i, int j) => i >= 0 && j >= 0 && i < cfg.BlocksX && j < cfg.BlocksZ ? d.Blocks[j * cfg.BlocksX + i] : null;
        foreach (var jn in d.Junctions)
        {
            int i = jn.I, j = jn.J;
            // Each number is the block's corner nearest the junction. The arms themselves are not
            // looked at, so blocks on both sides of a plaza are joined too.
            var pairs = new (CityBlock? a, int ca, CityBlock? b, int cb)[]
            {
                (BlockAt(i - 1, j), 1, BlockAt(i, j), 0),         // across the north arm
                (BlockAt(i, j), 0, BlockAt(i, j - 1), 3),         // across the east arm
                (BlockAt(i, j - 1), 3, BlockAt(i - 1, j - 1), 2), // across the south arm
                (BlockAt(i - 1, j - 1), 2, BlockAt(i - 1, j), 1), // across the west arm
            };
            foreach (var (ba, ca, bb, cb) in pairs)
            {
                if (ba is null || bb is null) continue;
                int id = list.Count;
                var lane = new LaneController { ID = id, points = Walk(Corner(ba, ca), Corner(bb, cb), 4f) };
                list.Add(lane);
                if (jn.HasLights) lit.Add(id);
                int last = lane.points.Length - 1;
                // The crossing starts at the first block's corner and ends at the second's, so end
                // tells which of its ends meets blk.
                foreach (var (blk, corner, end) in new[] { (ba, ca, false), (bb, cb, true) })
                {
                    // At corner 0, side 3 ends and side 0 starts. Both are linked with the
                    // crossing in each direction.
                    int ending = SideLane(blk, (corner + 3) % 4), starting = SideLane(blk, corner);
                    links.Add((id, end, ending, list[ending].points.Length - 1));
                    links.Add((id, end, starting, 0));
                    links.Add((ending, true, id, end ? last : 0));
                    links.Add((starting, false, id, end ? last : 0));
                }
            }
        }
        foreach (var g in links.GroupBy(l => (l.lane, l.fromEnd)))
        {
            // The rule goes by the target: stepping onto a lit crossing obeys the light, while
            // leaving it for the pavement does not.
            var arr = g.Select(l => new LaneController.LaneToLane
            {
                NumTargetLane = (short)l.target, NumTargetPoint = (short)l.point,
                rule = lit.Contains(l.target) ? Rule.TraffLight : Rule.No,
            }).ToArray();
            if (g.Key.fromEnd) list[g.Key.lane].lanesFromEnd = arr; else list[g.Key.lane].lanesFromStart = arr;
        }
        foreach (var l in list) l.CountPoints = (short)l.points.Length;
        d.WalkerLanes = list.ToArray();
    }

    /// <summary>
    /// Rounds the number of pieces up, so none is longer than step: 23 m at a step of 5 makes 5
    /// pieces of 4.6. At least one piece is made, so a lane has two points or more.
    /// </summary>
    private static Vector3[] Walk(Vector3 a, Vector3 b, float step)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / step));
        var pts = new Vector3[n + 1];
        for (int i = 0; i <= n; i++) pts[i] = Vector3.Lerp(a, b, i / (float)n);
        return pts;
    }
}
