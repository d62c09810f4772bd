/*
 * Gathers a generated city's settings, ground, roads, blocks, buildings, lanes and spawn points in
 * one mutable object. The generator's passes fill it in turn and the builder's passes then read
 * it, so its collections start empty rather than null.
 */
namespace Game;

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
    /// <summary>
    /// Stays null until a spot is set, so readers must check it.
    /// </summary>
    public ParkingSpot? ReplacementCarSpot;
    public List<CityPoint> QuestGivers = [];
    public List<CityPoint> PoliceSpawns = [];
    public List<CityPoint> GangStarts = [];
    public List<CityPoint> PickupSpawns = [];
    public TSLaneInfo[] Lanes = [];
    public List<TrafficLightPlace> TrafficLights = [];
    public LaneController[] WalkerLanes = [];

    public float GroundHeight => Config.GroundHeight;

    /// <summary>
    /// Scans the list in order: the first site of that kind wins, and null means the city has none.
    /// </summary>
    public BuildingSite? Site(BuildingSiteKind kind) => Sites.FirstOrDefault(s => s.Kind == kind);

    /// <summary>
    /// Evaluated lazily on each enumeration, segments before junctions, so it reflects later
    /// changes to either list.
    /// </summary>
    public IEnumerable<GroundRect> RoadSurfaces => Segments.Select(s => s.Surface).Concat(Junctions.Select(j => j.Surface));
}
