/*
 * Furnishes the pavements of every block first, then that block's interior if it is a park, then
 * the plazas, and last puts a pole at each traffic light. It reads the blocks, sites, plazas and
 * lights already in the shared city, so those must be filled before it runs; a site added later
 * would not keep its forecourt clear. Positions and kinds come from the generator's one random
 * source, so adding, removing or reordering a draw changes everything drawn afterwards. Each piece
 * goes through Add, which gives it the size of its kind.
 */
using System.Numerics;

namespace Game;

/// <summary>Adds the street furniture: lamps, trees, benches, bins, hydrants and bus stops on the pavements, the parks' fountains and trees, the plazas' rows and the light poles.</summary>
internal sealed class FurniturePass : ICityPass
{
    public void Run(CityContext ctx)
    {
        var cfg = ctx.Config;
        var rng = ctx.Random;
        var d = ctx.City;
        float ground = ctx.Ground;
        void AddFurniture(FurnitureKind kind, Vector3 p, float yaw) => Add(d, kind, p, yaw);
        float y = ground + cfg.PavementHeight;
        foreach (var b in d.Blocks)
        {
            var o = b.Outer;
            for (int side = 0; side < 4; side++)
            {
                var outDir = CityContext.SideOut[side];
                float yaw = MathF.Atan2(outDir.X, outDir.Z) * 180f / MathF.PI;
                bool alongX = side is 0 or 2;
                float a0 = alongX ? o.MinX : o.MinZ, a1 = alongX ? o.MaxX : o.MaxZ;
                float edge = side switch { 0 => o.MinZ, 1 => o.MaxX, 2 => o.MaxZ, _ => o.MinX };
                // Turns a distance along the side and a distance inward from the block's outer
                // edge into a world point at pavement height: with MaxX = 100 on side 1, fromEdge
                // 0.7 gives X = 99.3.
                Vector3 At(float along, float fromEdge)
                {
                    float cross = edge - (side is 0 ? -fromEdge : side is 2 ? fromEdge : side is 1 ? fromEdge : -fromEdge);
                    return alongX ? new Vector3(along, y, cross) : new Vector3(cross, y, along);
                }
                int n = 0;
                // Stays 10 clear of both corners, so a side shorter than 20 gets nothing here. A
                // skipped place still advances n, which keeps lamps on the even places and trees
                // on the odd ones.
                for (float a = a0 + 10f; a <= a1 - 10f; a += 12f, n++)
                {
                    var lamp = At(a, 0.7f);
                    if (!ctx.FreeOfSites(lamp, 1f)) continue;
                    if (n % 2 == 0) AddFurniture(FurnitureKind.StreetLamp, lamp, yaw + 180f);
                    else if (b.Kind != BlockKind.Parking) AddFurniture(FurnitureKind.Tree, At(a, 1.2f), 0);
                    // The hydrant is drawn only when the first chance fails, so it comes at about
                    // 0.88 * 0.05 = 4.4% of the places.
                    if (rng.Chance(0.12f)) AddFurniture(rng.Chance(0.5f) ? FurnitureKind.Bench : FurnitureKind.Bin, At(a + 3f, cfg.PavementWidth - 0.5f), yaw);
                    else if (rng.Chance(0.05f)) AddFurniture(FurnitureKind.Hydrant, At(a + 2f, 0.6f), 0);
                }
                if (b.Kind == BlockKind.Buildings && rng.Chance(0.12f))
                {
                    var stop = At((a0 + a1) * 0.5f + 6f, 0.9f);
                    if (ctx.FreeOfSites(stop, 2f)) AddFurniture(FurnitureKind.BusStop, stop, yaw + 180f);
                }
            }
            if (b.Kind == BlockKind.Park)
            {
                var inn = b.Interior.Inset(4f);
                var c = inn.Center;
                AddFurniture(FurnitureKind.Fountain, new Vector3(c.X, ground, c.Y), 0);
                for (float x = inn.MinX; x <= inn.MaxX; x += 11f)
                    for (float z = inn.MinZ; z <= inn.MaxZ; z += 11f)
                    {
                        // The shift of up to 3 stays within the inset of 4, so a piece remains at
                        // least 1 inside the block's interior.
                        var p = new Vector3(x + rng.Range(-3f, 3f), ground, z + rng.Range(-3f, 3f));
                        if (Vector2.Distance(new Vector2(p.X, p.Z), c) < 10f) continue;
                        // Bands 3 to either side of the two centre lines get benches and no trees.
                        if (MathF.Abs(p.X - c.X) < 3f || MathF.Abs(p.Z - c.Y) < 3f) AddFurniture(FurnitureKind.Bench, p, rng.Range(0, 4) * 90f);
                        else if (rng.Chance(0.75f)) AddFurniture(FurnitureKind.Tree, p, 0);
                    }
            }
        }
        foreach (var p in d.Plazas)
        {
            bool alongX = p.Width > p.Depth;
            var c = p.Center;
            // The row follows the longer side, or Z when both are equal; under 16 long, it stays
            // empty.
            for (float a = (alongX ? p.MinX : p.MinZ) + 8f; a <= (alongX ? p.MaxX : p.MaxZ) - 8f; a += 10f)
            {
                var pos = alongX ? new Vector3(a, ground + cfg.PavementHeight, c.Y) : new Vector3(c.X, ground + cfg.PavementHeight, a);
                AddFurniture(rng.Chance(0.7f) ? FurnitureKind.Tree : FurnitureKind.Bench, pos, alongX ? 0 : 90);
            }
        }
        // Only the height is replaced, so the pole stands on the pavement at its light's X and Z.
        foreach (var l in d.TrafficLights) AddFurniture(FurnitureKind.TrafficLightPole, l.Position with { Y = y }, l.Yaw);
    }

    private static void Add(CityData d, FurnitureKind kind, Vector3 p, float yaw)
    {
        // The fountain has no case of its own and takes the last size.
        var size = kind switch
        {
            FurnitureKind.StreetLamp => new Vector3(0.3f, 6f, 0.3f),
            FurnitureKind.Tree => new Vector3(0.5f, 6f, 0.5f),
            FurnitureKind.Bench => new Vector3(1.8f, 0.9f, 0.6f),
            FurnitureKind.Bin => new Vector3(0.5f, 0.9f, 0.5f),
            FurnitureKind.Hydrant => new Vector3(0.35f, 0.8f, 0.35f),
            FurnitureKind.TrafficLightPole => new Vector3(0.3f, 4.5f, 0.3f),
            FurnitureKind.BusStop => new Vector3(3.5f, 2.6f, 1.2f),
            _ => new Vector3(4f, 1.2f, 4f),
        };
        d.Furniture.Add(new Furniture { Kind = kind, Position = p, Yaw = yaw, Size = size });
    }
}
