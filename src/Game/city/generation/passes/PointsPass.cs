/*
 * Picks places on the pavement lanes round the blocks for several kinds of spawn. Each call to
 * Pick shuffles a pool of lanes and asks PointOn for one candidate per lane, which may refuse it.
 * The walker lanes, blocks, districts and furniture must be in place before Run.
 */
using System.Numerics;

namespace Game;

/// <summary>Adds the standing points on the pavements: quest givers near the centre, police spawns, each district's gang starts and the pickup spawns.</summary>
internal sealed class PointsPass : ICityPass
{
    public void Run(CityContext ctx)
    {
        var cfg = ctx.Config;
        var rng = ctx.Random;
        var d = ctx.City;
        // The first four walker lanes per block are its sides, in block order, so ID / 4 finds the
        // block; the crossings after them are cut off.
        var sides = d.WalkerLanes.Take(d.Blocks.Count * 4).ToList();
        var blockOf = (LaneController l) => d.Blocks[l.ID / 4];
        CityPoint? PointOn(LaneController l, float t)
        {
            var p = l.points[Math.Clamp((int)(t * (l.points.Length - 1)), 0, l.points.Length - 1)];
            if (!ctx.FreeOfSites(p, 2f)) return null;
            if (d.Furniture.Any(f => Vector3.DistanceSquared(f.Position with { Y = p.Y }, p) < 1.5f * 1.5f)) return null;
            var b = blockOf(l);
            var c = b.Interior.Center;
            // Faces away from the block's middle, towards the road; c.Y holds a Z coordinate.
            float yaw = MathF.Atan2(p.X - c.X, p.Z - c.Y) * 180f / MathF.PI;
            return new CityPoint(p, yaw, b.District);
        }
        List<CityPoint> Pick(IEnumerable<LaneController> pool, int count, float t0, float t1)
        {
            var res = new List<CityPoint>();
            var l = pool.ToList();
            rng.Shuffle(l);
            foreach (var lane in l)
            {
                if (res.Count >= count) break;
                var p = PointOn(lane, rng.Range(t0, t1));
                // Keeps points more than 20 m apart (400 is the square), so the result may hold
                // fewer than count.
                if (p is not null && res.All(r => Vector3.DistanceSquared(r.Position, p.Value.Position) > 400f)) res.Add(p.Value);
            }
            return res;
        }
        var building = sides.Where(l => blockOf(l).Kind == BlockKind.Buildings).ToList();
        d.QuestGivers = Pick(building.Where(l => Vector2.Distance(blockOf(l).Interior.Center, d.Bounds.Center) < cfg.Pitch * 2.5f), 2, 0.4f, 0.6f);
        // With too few lanes near the centre, the whole choice is made again from all building
        // blocks.
        if (d.QuestGivers.Count < 2) d.QuestGivers = Pick(building, 2, 0.4f, 0.6f);
        d.PoliceSpawns = Pick(sides, cfg.PoliceSpawnPoints, 0.25f, 0.75f);
        for (int di = 0; di < d.Districts.Count; di++)
            d.GangStarts.AddRange(Pick(building.Where(l => blockOf(l).District == di), cfg.GangStartPointsPerDistrict, 0.3f, 0.7f));
        d.PickupSpawns = Pick(sides, cfg.PickupSpawnPoints, 0.2f, 0.8f);
        foreach (var b in d.Blocks.Where(b => b.Kind == BlockKind.Park))
        {
            var c = b.Interior.Center;
            d.PickupSpawns.Add(new CityPoint(new Vector3(c.X + 7f, ctx.Ground, c.Y), 0, b.District));
        }
    }
}
