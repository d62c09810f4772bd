/*
 * Fills the first parking block with a grid of places anchored on the configured replacement car
 * spot, so that one place falls exactly on it. Run does nothing when the city has no such block,
 * and adds the spot by itself when the grid does not reach it.
 */
using System.Numerics;

namespace Game;

/// <summary>Adds the rows of parking places on the parking block, one of them the story's free replacement car spot.</summary>
internal sealed class ParkingPass : ICityPass
{
    public void Run(CityContext ctx)
    {
        var rng = ctx.Random;
        var d = ctx.City;
        float ground = ctx.Ground;
        var block = d.Blocks.FirstOrDefault(b => b.Kind == BlockKind.Parking);
        if (block is null) return;
        var s = ctx.Config.ReplacementCarSpot;
        var area = block.Interior.Inset(3f);
        const float spotW = 3f, rowGap = 14f, pair = 5.5f;
        // Steps back from the spot by whole gaps to the first row inside the area: with s.Z = 50
        // and MinZ = 20, two gaps of 14 give 22. The columns start the same way.
        for (float z0 = s.Z - MathF.Floor((s.Z - area.MinZ) / rowGap) * rowGap; z0 <= area.MaxZ; z0 += rowGap)
            foreach (var z in new[] { z0, z0 + pair })
            {
                if (z < area.MinZ + 2.5f || z > area.MaxZ - 2.5f) continue;
                for (float x = s.X - MathF.Floor((s.X - area.MinX - 1.5f) / spotW) * spotW; x <= area.MaxX - 1.5f; x += spotW)
                {
                    // Compared with a tolerance because x and z are built up by repeated float
                    // additions.
                    bool fixedSpot = MathF.Abs(x - s.X) < 0.01f && MathF.Abs(z - s.Z) < 0.01f;
                    var spot = new ParkingSpot
                    {
                        Position = fixedSpot ? s : new Vector3(x, ground + 1f, z),
                        Yaw = z == z0 ? 180f : 0f,
                        Free = fixedSpot || rng.Chance(0.7f),
                    };
                    d.ParkingSpots.Add(spot);
                    if (fixedSpot) d.ReplacementCarSpot = spot;
                }
            }
        if (d.ReplacementCarSpot is null)
        {
            var spot = new ParkingSpot { Position = s, Free = true };
            d.ParkingSpots.Add(spot);
            d.ReplacementCarSpot = spot;
        }
    }
}
