using System.Numerics;

namespace Game;

/// <summary>The inputs of the city: the seed and the layout settings of assets/city/city.json.</summary>
public sealed class CityConfig
{
    public int Seed = 1;
    public int BlocksX = 8;
    public int BlocksZ = 8;
    /// <summary>Distance between neighbouring road centre lines.</summary>
    public float Pitch = 130f;
    /// <summary>The south-west junction of the grid.</summary>
    public float OriginX = -780f;
    public float OriginZ = 0f;
    public float GroundHeight = 20f;
    public float LaneWidth = 3.5f;
    public float PavementWidth = 4f;
    public float PavementHeight = 0.15f;
    /// <summary>Share of the inner grid lines that are one-way.</summary>
    public float OneWayShare = 0.4f;
    /// <summary>Inner road segments left out, each turning two crossings into T junctions.</summary>
    public int RemovedSegments = 5;
    public int Parks = 3;
    public float TerrainMargin = 320f;
    public float TerrainCell = 16f;
    public float HillHeight = 45f;
    /// <summary>A free parking place the story hard-codes (a car is created there, 1 m above the ground).</summary>
    public Vector3 ReplacementCarSpot = new(-327f, 21f, 694f);
    public int PoliceSpawnPoints = 16;
    public int PickupSpawnPoints = 32;
    public int GangStartPointsPerDistrict = 3;
    public string[] DistrictNames = ["Old Town", "Docks", "Heights", "Market"];
}

/// <summary>An axis-aligned rectangle on the ground plane.</summary>
public readonly record struct GroundRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
    public Vector2 Center => new((MinX + MaxX) * 0.5f, (MinZ + MaxZ) * 0.5f);

    public static GroundRect Around(float x, float z, float sizeX, float sizeZ) =>
        new(x - sizeX * 0.5f, z - sizeZ * 0.5f, x + sizeX * 0.5f, z + sizeZ * 0.5f);

    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;

    /// <summary>True when the interiors overlap (touching edges do not count).</summary>
    public bool Overlaps(GroundRect o, float eps = 0.01f) =>
        MinX < o.MaxX - eps && MaxX > o.MinX + eps && MinZ < o.MaxZ - eps && MaxZ > o.MinZ + eps;

    public GroundRect Inset(float d) => new(MinX + d, MinZ + d, MaxX - d, MaxZ - d);

    /// <summary>Whether the segment a-b crosses the rectangle's interior.</summary>
    public bool Crosses(Vector2 a, Vector2 b)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        return Clip(-d.X, a.X - MinX, ref t0, ref t1) && Clip(d.X, MaxX - a.X, ref t0, ref t1)
            && Clip(-d.Y, a.Y - MinZ, ref t0, ref t1) && Clip(d.Y, MaxZ - a.Y, ref t0, ref t1) && t1 - t0 > 1e-4f;
    }

    private static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        if (MathF.Abs(p) < 1e-9f) return q > 0f;
        float r = q / p;
        if (p < 0) { if (r > t1) return false; if (r > t0) t0 = r; }
        else { if (r < t0) return false; if (r < t1) t1 = r; }
        return true;
    }
}

public enum RoadKind { TwoWay, OneWay }

/// <summary>A grid line: every segment of it shares the kind and lanes.</summary>
public sealed class RoadLine
{
    /// <summary>True for a line running along Z (a column), false along X (a row).</summary>
    public bool AlongZ;
    public int Index;
    public float Coord;
    public RoadKind Kind;
    /// <summary>Lanes in the line's positive direction (+X or +Z) and in the negative one.</summary>
    public int LanesPositive, LanesNegative;
    public float Width;
    public float HalfWidth => Width * 0.5f;
}

/// <summary>A road between two neighbouring junctions.</summary>
public sealed class RoadSegment
{
    public int Id;
    public RoadLine Line = null!;
    public int FromJunction, ToJunction;
    public GroundRect Surface;
    /// <summary>Indices of its lanes in the network.</summary>
    public List<int> Lanes = [];
}

public sealed class Junction
{
    public int Id;
    public int I, J;
    public Vector3 Position;
    public GroundRect Surface;
    /// <summary>Segment per arm (0 north +Z, 1 east +X, 2 south, 3 west), -1 without one.</summary>
    public int[] Arms = [-1, -1, -1, -1];
    public int ArmCount => Arms.Count(a => a >= 0);
    public bool HasLights;
    /// <summary>The arm whose traffic stops at a sign (T junctions), -1 for none.</summary>
    public int StopArm = -1;
}

public enum BlockKind { Buildings, Park, Parking }

public sealed class CityBlock
{
    public int Id;
    public int I, J;
    public BlockKind Kind;
    /// <summary>The part inside the pavements.</summary>
    public GroundRect Interior;
    /// <summary>The interior and its pavement ring.</summary>
    public GroundRect Outer;
    public int District;
}

public enum BuildingSiteKind { None, CarShop, ClothesShop, WeaponShop, House, Garage, PaintShop }

public sealed class Building
{
    public int Id;
    public int Block;
    public GroundRect Footprint;
    public float Height;
    public Vector4 Color;
    public BuildingSiteKind Site;
}

/// <summary>A place the shops and the house stand: the building, its door on the pavement and the drive-in point.</summary>
public sealed class BuildingSite
{
    public BuildingSiteKind Kind;
    public int Building;
    public Vector3 Entrance;
    /// <summary>Degrees about Y; the site's front faces this way (towards its road).</summary>
    public float Yaw;
    /// <summary>Where a car waits in front of it (shops with cars, the garage, the paint shop).</summary>
    public Vector3 DriveIn;
    /// <summary>Kept free of furniture in front of the building.</summary>
    public GroundRect Forecourt;
}

public enum FurnitureKind { StreetLamp, Tree, Bench, Bin, Hydrant, TrafficLightPole, BusStop, Fountain }

public sealed class Furniture
{
    public FurnitureKind Kind;
    public Vector3 Position;
    public float Yaw;
    /// <summary>The footprint size (x, z) and height (y).</summary>
    public Vector3 Size;
}

public sealed class District
{
    public int Id;
    public string Name = "";
    public GroundRect Area;
}

public sealed class ParkingSpot
{
    public Vector3 Position;
    public float Yaw;
    public bool Free;
}

/// <summary>A standing point (quest giver, spawn) with a facing.</summary>
public readonly record struct CityPoint(Vector3 Position, float Yaw, int District = -1);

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
        float tx = Math.Clamp(fx - ix, 0f, 1f), tz = Math.Clamp(fz - iz, 0f, 1f);
        float a = Sample(ix, iz), b = Sample(ix + 1, iz), c = Sample(ix, iz + 1), d = Sample(ix + 1, iz + 1);
        return (a + (b - a) * tx) * (1 - tz) + (c + (d - c) * tx) * tz;
    }
}

/// <summary>Everything the generator makes; the scene is built from it.</summary>
public sealed class CityData
{
    public CityConfig Config = new();
    public GroundRect Bounds;
    public HeightField Terrain = new();
    public List<RoadLine> Lines = [];
    public List<Junction> Junctions = [];
    public List<RoadSegment> Segments = [];
    /// <summary>Left-out segments: paved squares between two blocks.</summary>
    public List<GroundRect> Plazas = [];
    public List<CityBlock> Blocks = [];
    public List<GroundRect> Pavements = [];
    public List<Building> Buildings = [];
    public List<BuildingSite> Sites = [];
    public List<Furniture> Furniture = [];
    public List<District> Districts = [];
    public List<ParkingSpot> ParkingSpots = [];
    public ParkingSpot? ReplacementCarSpot;
    public List<CityPoint> QuestGivers = [];
    public List<CityPoint> PoliceSpawns = [];
    public List<CityPoint> GangStarts = [];
    public List<CityPoint> PickupSpawns = [];
    public TSLaneInfo[] Lanes = [];
    public List<TrafficLightPlace> TrafficLights = [];
    public LaneController[] WalkerLanes = [];

    public float GroundHeight => Config.GroundHeight;

    public BuildingSite? Site(BuildingSiteKind kind) => Sites.FirstOrDefault(s => s.Kind == kind);

    public IEnumerable<GroundRect> RoadSurfaces => Segments.Select(s => s.Surface).Concat(Junctions.Select(j => j.Surface));
}
