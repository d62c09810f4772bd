/*
 * Builds a grid of heights over the city bounds plus a margin, blending from the ground level to
 * hills by the distance from the bounds. The bounds must be set before Run. The hills come from a
 * small table of random values that the local Noise function interpolates.
 */
namespace Game;

/// <summary>Adds the height field: flat under the city, rising into noisy hills across the margin around it.</summary>
internal sealed class TerrainPass : ICityPass
{
    public void Run(CityContext ctx)
    {
        var cfg = ctx.Config;
        var rng = ctx.Random;
        var d = ctx.City;
        var b = d.Bounds;
        float m = cfg.TerrainMargin, cell = cfg.TerrainCell;
        var t = d.Terrain;
        t.Cell = cell;
        t.MinX = b.MinX - m;
        t.MinZ = b.MinZ - m;
        // One more than the number of cells, since heights sit on cell corners: 1400 units at a
        // cell of 10 need 141.
        t.CountX = (int)MathF.Ceiling((b.Width + 2 * m) / cell) + 1;
        t.CountZ = (int)MathF.Ceiling((b.Depth + 2 * m) / cell) + 1;
        t.Heights = new float[t.CountX * t.CountZ];
        var noise = new float[8 * 8];
        for (int i = 0; i < noise.Length; i++) noise[i] = rng.Next01();
        float Noise(float x, float z)
        {
            x = x / 180f; z = z / 180f;
            int ix = (int)MathF.Floor(x), iz = (int)MathF.Floor(z);
            float fx = x - ix, fz = z - iz;
            fx = fx * fx * (3 - 2 * fx); fz = fz * fz * (3 - 2 * fz);
            // The double remainder keeps negative indices in range, so -1 becomes 7 and the table
            // repeats seamlessly.
            float N(int a, int c) => noise[(((a % 8) + 8) % 8) + (((c % 8) + 8) % 8) * 8];
            float a0 = N(ix, iz) + (N(ix + 1, iz) - N(ix, iz)) * fx;
            float a1 = N(ix, iz + 1) + (N(ix + 1, iz + 1) - N(ix, iz + 1)) * fx;
            return a0 + (a1 - a0) * fz;
        }
        for (int iz = 0; iz < t.CountZ; iz++)
            for (int ix = 0; ix < t.CountX; ix++)
            {
                float x = t.MinX + ix * cell, z = t.MinZ + iz * cell;
                // Zero between the bounds, so dist is 0 everywhere inside the city.
                float dx = MathF.Max(0, MathF.Max(b.MinX - x, x - b.MaxX));
                float dz = MathF.Max(0, MathF.Max(b.MinZ - z, z - b.MaxZ));
                float dist = MathF.Sqrt(dx * dx + dz * dz);
                // Stays flat for the first 20 units outside and reaches full height at 200; at 110
                // the blend is 0.5, before and after smoothing.
                float k = Math.Clamp((dist - 20f) / 180f, 0f, 1f);
                k = k * k * (3 - 2 * k);
                t.Heights[iz * t.CountX + ix] = ctx.Ground + k * cfg.HillHeight * (0.35f + Noise(x, z));
            }
    }
}
