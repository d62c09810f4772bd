using Engine;

namespace Game;

/// <summary>
/// A smaller grid than the city settings' one, for a world that holds this service (the scene tests boot one).
/// The small city is a window of the full grid with the same pitch, placed over the block of the replacement car spot,
/// and keeps what the game needs of a city: every building site, the parking, the posts and a junction with lights.
/// </summary>
public sealed class CitySize
{
    /// <summary>One parking block and one block per building site.</summary>
    public const int MinBlocks = 6;

    public int BlocksX { get; }
    public int BlocksZ { get; }

    public CitySize(int blocksX, int blocksZ)
    {
        if (blocksX < 2 || blocksZ < 2 || blocksX * blocksZ < MinBlocks)
        {
            EditorDebugError.AnyError(typeof(CitySize), $"a {blocksX}x{blocksZ} city cannot hold every site; using 2x3", false);
            (blocksX, blocksZ) = (2, 3);
        }
        (BlocksX, BlocksZ) = (blocksX, blocksZ);
    }

    /// <summary>The smallest city with everything in it (with the shipped settings, a junction with lights too).</summary>
    public static CitySize Small => new(2, 3);

    /// <summary>The settings for the city of the current world: the given ones, cut down when the world asks for a smaller city.</summary>
    public static CityConfig ForWorld(CityConfig full) =>
        World.Current?.Services.Get<CitySize>() is { } size ? size.ApplyTo(full) : full;

    /// <summary>Cuts the settings down to this size; a size as large as theirs leaves them as they are.</summary>
    public CityConfig ApplyTo(CityConfig c)
    {
        c = CityGenerator.Sanitize(c);
        int fullX = c.BlocksX, fullZ = c.BlocksZ;
        int nx = Math.Min(BlocksX, fullX), nz = Math.Min(BlocksZ, fullZ);
        if (nx == fullX && nz == fullZ) return c;
        int oi = Window(c.ReplacementCarSpot.X, c.OriginX, c.Pitch, fullX, nx);
        int oj = Window(c.ReplacementCarSpot.Z, c.OriginZ, c.Pitch, fullZ, nz);
        c.OriginX += oi * c.Pitch;
        c.OriginZ += oj * c.Pitch;
        c.BlocksX = nx;
        c.BlocksZ = nz;
        // Parks and left-out roads in the full city's proportion, and no park in place of a site.
        c.Parks = Math.Min(c.Parks * nx * nz / (fullX * fullZ), nx * nz - MinBlocks);
        c.RemovedSegments = c.RemovedSegments * nx * nz / (fullX * fullZ);
        return c;
    }

    /// <summary>The first block of a run of n blocks along one axis that holds the block of the point.</summary>
    private static int Window(float at, float origin, float pitch, int full, int n)
    {
        int block = Math.Clamp((int)MathF.Floor((at - origin) / pitch), 0, full - 1);
        return Math.Clamp(block - (n - 1) / 2, 0, full - n);
    }
}
