using System.Numerics;
using Engine;

namespace Game;

/// <summary>The terrain's texture weights under a point.</summary>
[NotPlaced("a data shape nothing reads")]
public static class TrnPlaneN
{
    /// <summary>One weight per texture layer; empty without a terrain, all 0 off the map.</summary>
    public static float[] GetTextureMix(Vector3 worldPos)
    {
        var t = Terrain.ActiveTerrain;
        var data = t.IsAlive() ? t.TerrainData : null;
        if (!t.IsAlive() || data is null) return [];
        var mix = new float[data.AlphamapLayers];
        var origin = t.Transform.Position;
        if (data.Size.X <= 0f || data.Size.Z <= 0f) return mix;
        float fx = (worldPos.X - origin.X) / data.Size.X * data.AlphamapWidth;
        float fz = (worldPos.Z - origin.Z) / data.Size.Z * data.AlphamapHeight;
        if (!(fx >= 0f) || !(fz >= 0f)) return mix;
        int x = (int)fx, z = (int)fz;
        if (x >= data.AlphamapWidth || z >= data.AlphamapHeight) return mix;
        var maps = data.Alphamaps;
        for (int i = 0; i < mix.Length; i++) mix[i] = maps[z, x, i];
        return mix;
    }

    /// <summary>Index of the heaviest layer, the first on a tie, 0 when all are 0.</summary>
    public static int GetMainTexture(Vector3 worldPos)
    {
        var mix = GetTextureMix(worldPos);
        int best = 0;
        float max = 0f;
        for (int i = 0; i < mix.Length; i++)
            if (mix[i] > max) { max = mix[i]; best = i; }
        return best;
    }
}
