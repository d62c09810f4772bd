using System.Collections.Immutable;
using System.Numerics;

namespace Game;

/// <summary>
/// What the generator's passes share while one city is built: the settings, the one random source they all draw
/// from in turn, the city made so far and the tables only the generator needs (grid lines by axis, the lanes being
/// built and what each lane runs between).
/// </summary>
internal sealed class CityContext
{
    /// <summary>How far a walker's path runs outside a block's interior, on its pavement.</summary>
    public const float WalkerInset = 1.4f;

    /// <summary>Outward directions of a block's sides: 0 south, 1 east, 2 north, 3 west.</summary>
    public static readonly ImmutableArray<Vector3> SideOut = [-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitX];

    public readonly CityConfig Config;
    public readonly CityRandom Random;
    public readonly CityData City = new();
    /// <summary>The lanes in network order; published as <see cref="CityData.Lanes"/> once connected.</summary>
    public readonly List<TSLaneInfo> Lanes = [];
    /// <summary>Per lane, by the same index: its segment, direction, offset and the junction arms at its ends.</summary>
    public readonly List<LaneMeta> Meta = [];
    public RoadLine[] Cols = [], Rows = [];

    public CityContext(CityConfig config)
    {
        Config = config;
        Random = new CityRandom(config.Seed);
        City.Config = config;
    }

    public float Ground => Config.GroundHeight;

    /// <summary>Whether a point, grown by r, keeps clear of every site's forecourt and the pavement in front of it.</summary>
    public bool FreeOfSites(Vector3 p, float r) =>
        !City.Sites.Any(s => s.Forecourt.Inset(-r).Contains(p.X, p.Z) || FrontOf(s).Inset(-r).Contains(p.X, p.Z));

    /// <summary>The pavement strip in front of a site, where cars cross to its forecourt.</summary>
    private GroundRect FrontOf(BuildingSite s)
    {
        var fc = s.Forecourt.Inset(-Config.PavementWidth);
        var o = City.Blocks[City.Buildings[s.Building].Block].Outer;
        return new GroundRect(MathF.Max(o.MinX, fc.MinX), MathF.Max(o.MinZ, fc.MinZ), MathF.Min(o.MaxX, fc.MaxX), MathF.Min(o.MaxZ, fc.MaxZ));
    }
}
