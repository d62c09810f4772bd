/*
 * Places a junction at every crossing of the column and row lines and drafts a road segment for
 * each gap between neighbours, then takes some inner segments out and turns their surfaces into
 * plazas. Run reads ctx.Cols and ctx.Rows, so the grid lines must exist first. The removal step
 * works on a local count of arms and asks Connected after each trial, so the road graph stays in
 * one piece. Surviving segments then get their ids and are written into the junctions' arms, from
 * which the lights and stop arms are decided last.
 */
using System.Numerics;

namespace Game;

/// <summary>Adds the junctions and the road segments between them, a few inner ones left out as plazas, and each junction's lights or stop arm.</summary>
internal sealed class JunctionPass : ICityPass
{
    public void Run(CityContext ctx)
    {
        var cfg = ctx.Config;
        var rng = ctx.Random;
        var d = ctx.City;
        var cols = ctx.Cols;
        var rows = ctx.Rows;
        // Ids go row by row, the same order in which junctions are added below, so an id is also
        // an index into d.Junctions. With BlocksX = 4, junction (2, 1) gets 1 * 5 + 2 = 7.
        int JunctionId(int i, int j) => j * (cfg.BlocksX + 1) + i;
        for (int j = 0; j <= cfg.BlocksZ; j++)
            for (int i = 0; i <= cfg.BlocksX; i++)
            {
                var p = new Vector3(cols[i].Coord, ctx.Ground, rows[j].Coord);
                d.Junctions.Add(new Junction
                {
                    Id = JunctionId(i, j), I = i, J = j, Position = p,
                    Surface = GroundRect.Around(p.X, p.Z, cols[i].Width, rows[j].Width),
                });
            }
        // FromJunction is the end with the lower coordinate in both loops; the arm numbers set
        // further down depend on that.
        var candidates = new List<RoadSegment>();
        for (int j = 0; j <= cfg.BlocksZ; j++)
            for (int i = 0; i < cfg.BlocksX; i++)
                candidates.Add(new RoadSegment
                {
                    Line = rows[j], FromJunction = JunctionId(i, j), ToJunction = JunctionId(i + 1, j),
                    Surface = new GroundRect(cols[i].Coord + cols[i].HalfWidth, rows[j].Coord - rows[j].HalfWidth,
                        cols[i + 1].Coord - cols[i + 1].HalfWidth, rows[j].Coord + rows[j].HalfWidth),
                });
        for (int i = 0; i <= cfg.BlocksX; i++)
            for (int j = 0; j < cfg.BlocksZ; j++)
                candidates.Add(new RoadSegment
                {
                    Line = cols[i], FromJunction = JunctionId(i, j), ToJunction = JunctionId(i, j + 1),
                    Surface = new GroundRect(cols[i].Coord - cols[i].HalfWidth, rows[j].Coord + rows[j].HalfWidth,
                        cols[i].Coord + cols[i].HalfWidth, rows[j + 1].Coord - rows[j + 1].HalfWidth),
                });

        var arms = new int[d.Junctions.Count];
        foreach (var s in candidates) { arms[s.FromJunction]++; arms[s.ToJunction]++; }
        var removed = new HashSet<RoadSegment>();
        // Lines on the city's edge are left out, so the outer ring of roads stays whole.
        var order = candidates.Where(s => s.Line.Index > 0 && s.Line.Index < (s.Line.AlongZ ? cfg.BlocksX : cfg.BlocksZ)).ToList();
        rng.Shuffle(order);
        foreach (var s in order)
        {
            if (removed.Count >= cfg.RemovedSegments) break;
            // Both ends must still have four arms, so a removal leaves three at each and no two
            // removed segments share a junction.
            if (arms[s.FromJunction] < 4 || arms[s.ToJunction] < 4) continue;
            if (SpotNear(cfg, s.Surface, 40f)) continue;
            removed.Add(s);
            // The removal is tried first and undone if it splits the network; the arm counts drop
            // only once it stands.
            if (!Connected(d.Junctions.Count, candidates, removed)) { removed.Remove(s); continue; }
            arms[s.FromJunction]--; arms[s.ToJunction]--;
        }
        foreach (var s in candidates)
        {
            if (removed.Contains(s)) { d.Plazas.Add(s.Surface); continue; }
            s.Id = d.Segments.Count;
            d.Segments.Add(s);
            var a = d.Junctions[s.FromJunction];
            var b = d.Junctions[s.ToJunction];
            // Arms are numbered 0 for +Z, 1 for +X, 2 for -Z and 3 for -X, so a segment along Z
            // leaves its lower junction by arm 0 and meets the upper one at arm 2.
            if (s.Line.AlongZ) { a.Arms[0] = s.Id; b.Arms[2] = s.Id; }
            else { a.Arms[1] = s.Id; b.Arms[3] = s.Id; }
        }
        foreach (var j in d.Junctions)
        {
            // An inner junction that lost an arm gets no lights but a stop arm, the one facing the
            // gap: with arm 1 missing it is (1 + 2) % 4 = 3.
            bool inner = j.I > 0 && j.I < cfg.BlocksX && j.J > 0 && j.J < cfg.BlocksZ;
            if (j.ArmCount == 4) j.HasLights = inner;
            else if (j.ArmCount == 3)
                for (int a = 0; a < 4; a++)
                    if (j.Arms[a] < 0) j.StopArm = (a + 2) % 4;
        }
    }

    private static bool SpotNear(CityConfig cfg, GroundRect r, float margin)
    {
        var p = cfg.ReplacementCarSpot;
        return r.Inset(-margin).Contains(p.X, p.Z);
    }

    /// <summary>
    /// Searches breadth-first from junction 0 over the segments not removed; the network is whole
    /// when the search reaches as many junctions as there are.
    /// </summary>
    private static bool Connected(int junctions, List<RoadSegment> all, HashSet<RoadSegment> removed)
    {
        var adj = new List<int>[junctions];
        for (int i = 0; i < adj.Length; i++) adj[i] = [];
        foreach (var s in all)
        {
            if (removed.Contains(s)) continue;
            adj[s.FromJunction].Add(s.ToJunction);
            adj[s.ToJunction].Add(s.FromJunction);
        }
        var seen = new bool[adj.Length];
        var q = new Queue<int>();
        q.Enqueue(0);
        seen[0] = true;
        int count = 1;
        while (q.Count > 0)
            foreach (var n in adj[q.Dequeue()])
                if (!seen[n]) { seen[n] = true; count++; q.Enqueue(n); }
        return count == adj.Length;
    }
}
