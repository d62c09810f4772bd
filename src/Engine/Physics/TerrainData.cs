using System.Numerics;

namespace Engine;

/// <summary>A height field over a rectangle and the weights of its texture layers per cell.</summary>
public sealed class TerrainData
{
    /// <summary>Heights 0..1 of the size's Y, [z, x], at least 2 x 2.</summary>
    public float[,] Heights { get; private set; } = new float[2, 2];
    /// <summary>Width (X), height range (Y) and depth (Z) in metres.</summary>
    public Vector3 Size { get; set; } = new(100f, 10f, 100f);
    /// <summary>Layer weights [z, x, layer].</summary>
    public float[,,] Alphamaps { get; private set; } = new float[1, 1, 0];

    public int AlphamapWidth => Alphamaps.GetLength(1);
    public int AlphamapHeight => Alphamaps.GetLength(0);
    public int AlphamapLayers => Alphamaps.GetLength(2);

    public void SetHeights(float[,] heights)
    {
        if (heights.GetLength(0) < 2 || heights.GetLength(1) < 2) throw new ArgumentException("A height field needs at least 2 x 2 samples.");
        Heights = heights;
    }

    public void SetAlphamaps(float[,,] maps) => Alphamaps = maps;

    /// <summary>Interpolated height in metres at a point given in the terrain's own frame; clamped to the edge outside.</summary>
    public float HeightAt(float x, float z)
    {
        int rz = Heights.GetLength(0), rx = Heights.GetLength(1);
        float fx = Size.X > 0f ? Math.Clamp(x / Size.X, 0f, 1f) * (rx - 1) : 0f;
        float fz = Size.Z > 0f ? Math.Clamp(z / Size.Z, 0f, 1f) * (rz - 1) : 0f;
        int ix = Math.Min((int)fx, rx - 2), iz = Math.Min((int)fz, rz - 2);
        float tx = fx - ix, tz = fz - iz;
        float h0 = MathX.LerpUnclamped(Heights[iz, ix], Heights[iz, ix + 1], tx);
        float h1 = MathX.LerpUnclamped(Heights[iz + 1, ix], Heights[iz + 1, ix + 1], tx);
        return MathX.LerpUnclamped(h0, h1, tz) * Size.Y;
    }
}
