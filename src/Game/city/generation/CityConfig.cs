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
