using Engine;

namespace Game;

/// <summary>
/// Builds the city's data from a seed and the layout settings: the same inputs give the same city.
/// </summary>
public static class CityGenerator
{
    public const string ConfigPath = "city/city";

    /// <summary>The settings of assets/city/city.json, or the defaults (with a report) when it is missing or unreadable.</summary>
    public static CityConfig LoadConfig()
    {
        var problems = new List<string>();
        var text = DataFile.ReadText(ConfigPath + ".json", problems);
        using var doc = text is null ? null : TableJson.Root(ConfigPath, text, problems);
        if (doc is null)
        {
            EditorDebugError.AnyError(typeof(CityGenerator), "city settings missing or unreadable; using defaults", false);
            DataFile.Warn(ConfigPath + ".json", problems, "the city is built from the default settings");
            return new CityConfig();
        }
        var cfg = TableJson.Settings<CityConfig>(doc.RootElement, ConfigPath, problems);
        DataFile.Warn(ConfigPath + ".json", problems, "those settings keep their defaults");
        return Sanitize(cfg);
    }

    /// <summary>Keeps every setting in a range the generator can build.</summary>
    public static CityConfig Sanitize(CityConfig c)
    {
        c.BlocksX = Math.Clamp(c.BlocksX, 2, 24);
        c.BlocksZ = Math.Clamp(c.BlocksZ, 2, 24);
        c.LaneWidth = Math.Clamp(c.LaneWidth, 2.5f, 5f);
        c.PavementWidth = Math.Clamp(c.PavementWidth, 2.5f, 8f);
        c.Pitch = Math.Clamp(c.Pitch, 90f, 300f);
        c.OneWayShare = Math.Clamp(c.OneWayShare, 0f, 1f);
        c.RemovedSegments = Math.Clamp(c.RemovedSegments, 0, 40);
        c.Parks = Math.Clamp(c.Parks, 0, c.BlocksX * c.BlocksZ / 4);
        c.TerrainCell = Math.Clamp(c.TerrainCell, 4f, 64f);
        c.TerrainMargin = Math.Clamp(c.TerrainMargin, 0f, 2000f);
        c.DistrictNames = c.DistrictNames is { Length: >= 4 } ? c.DistrictNames : ["Old Town", "Docks", "Heights", "Market"];
        return c;
    }

    /// <summary>The passes in the order they run; each draws from the one random source in turn, so the order is part of the city.</summary>
    private static ICityPass[] Passes =>
    [
        new RoadGridPass(),
        new JunctionPass(),
        new LanePass(),
        new ConnectorPass(),
        new TrafficLightPass(),
        new BlockPass(),
        new BuildingPass(),
        new ParkingPass(),
        new FurniturePass(),
        new WalkerLanePass(),
        new PointsPass(),
        new TerrainPass(),
    ];

    public static CityData Generate(CityConfig config)
    {
        var ctx = new CityContext(Sanitize(config));
        foreach (var pass in Passes) pass.Run(ctx);
        return ctx.City;
    }

    public static CityData Generate(int seed)
    {
        var c = LoadConfig();
        c.Seed = seed;
        return Generate(c);
    }
}
