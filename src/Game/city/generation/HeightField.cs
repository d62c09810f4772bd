/*
 * Stores ground heights row by row along X and blends them between grid points. HeightAt reads
 * four corners through Sample, whose clamped indices make points beyond the grid take the height
 * of its border.
 */
namespace Game;

/// <summary>The ground heights: flat under the city, hills around it.</summary>
public sealed class HeightField
{
    public float MinX, MinZ, Cell;
    public int CountX, CountZ;
    public float[] Heights = [];

    public float Sample(int ix, int iz) =>
        Heights[Math.Clamp(iz, 0, CountZ - 1) * CountX + Math.Clamp(ix, 0, CountX - 1)];

    public float HeightAt(float x, float z)
    {
        float fx = (x - MinX) / Cell, fz = (z - MinZ) / Cell;
        int ix = (int)MathF.Floor(fx), iz = (int)MathF.Floor(fz);
        // The fractions weigh the corners: heights 0 and 4 with tx 0.25 give 1.
        float tx = Math.Clamp(fx - ix, 0f, 1f), tz = Math.Clamp(fz - iz, 0f, 1f);
        float a = Sample(ix, iz), b = Sample(ix + 1, iz), c = Sample(ix, iz + 1), d = Sample(ix + 1, iz + 1);
        return (a + (b - a) * tx) * (1 - tz) + (c + (d - c) * tx) * tz;
    }
}
