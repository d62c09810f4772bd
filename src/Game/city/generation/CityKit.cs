using System.Numerics;
using Engine;

namespace Game;

/// <summary>The city's shared meshes and materials (the building kit): one of each per kind.</summary>
public sealed class CityKit
{
    private static readonly WorldStatic<CityKit?> instanceSlot = new();
    private static CityKit? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    public static CityKit Instance => instance ??= new CityKit();

    private static Mesh Named(string name, Mesh source)
    {
        var m = source.Copy();
        m.Name = name;
        m.MarkChanged();
        return m;
    }

    /// <summary>Gives the end of a mesh's chain of levels of detail a coarser one, drawn below that many pixels of radius.</summary>
    private static Mesh Coarser(Mesh mesh, float belowPixels, Mesh coarser)
    {
        var m = mesh;
        while (m.Coarser is not null) m = m.Coarser;
        coarser.Name = mesh.Name + "Lod";
        m.Coarser = coarser;
        m.CoarserBelowPixels = belowPixels;
        return mesh;
    }

    /// <summary>A unit box without its bottom face, for what stands on the ground, whose underside no camera above it sees; the box keeps its bounds.</summary>
    private static Mesh Grounded(string name)
    {
        var m = Named(name, Primitives.Shared(PrimitiveType.Cube));
        var n = m.Normals;
        m.Triangles = m.Triangles.Chunk(3).Where(t => n[t[0]].Y > -0.5f).SelectMany(t => t).ToArray();
        m.MarkChanged();
        return m;
    }

    public readonly Mesh Road = Grounded("RoadSlab");
    public readonly Mesh Pavement = Grounded("PavementSlab");
    public readonly Mesh Lawn = Grounded("LawnSlab");
    public readonly Mesh BuildingBody = Grounded("BuildingBody");
    public readonly Mesh Roof = Named("BuildingRoof", Primitives.Shared(PrimitiveType.Cube));
    public readonly Mesh TreeTrunk = Coarser(Named("TreeTrunk", Primitives.Shared(PrimitiveType.Cylinder)), 6f, Primitives.Cylinder(0.5f, 2f, 6));
    public readonly Mesh TreeCrown = Coarser(Coarser(Coarser(Named("TreeCrown", Primitives.Sphere(0.5f, 8, 6)), 8f, Primitives.Sphere(0.5f, 6, 4)), 4f,
        Primitives.Sphere(0.5f, 4, 3)), 3f, Primitives.Sphere(0.5f, 4, 2));
    public readonly Mesh LampPole = Coarser(Named("LampPole", Primitives.Cylinder(0.5f, 2f, 8)), 3f, Primitives.Cylinder(0.5f, 2f, 4));
    public readonly Mesh LampHead = Named("LampHead", Primitives.Shared(PrimitiveType.Cube));
    public readonly Mesh LightBox = Named("TrafficLightBox", Primitives.Shared(PrimitiveType.Cube));
    public readonly Mesh BenchPart = Named("Bench", Primitives.Shared(PrimitiveType.Cube));
    public readonly Mesh Bin = Named("Bin", Primitives.Cylinder(0.5f, 2f, 10));
    public readonly Mesh Shelter = Named("BusShelter", Primitives.Shared(PrimitiveType.Cube));
    public readonly Mesh Basin = Named("Fountain", Primitives.Cylinder(0.5f, 2f, 20));
    private readonly Dictionary<int, Mesh> windows = [];

    public readonly Material Asphalt = new(new Color(0.2f, 0.2f, 0.22f)) { Name = "Asphalt" };
    public readonly Material Concrete = new(new Color(0.62f, 0.61f, 0.58f)) { Name = "Concrete" };
    public readonly Material Yard = new(new Color(0.48f, 0.47f, 0.44f)) { Name = "Yard" };
    public readonly Material Grass = new(new Color(0.33f, 0.5f, 0.25f)) { Name = "Grass" };
    public readonly Material RoadPaint = new(new Color(0.92f, 0.92f, 0.88f)) { Name = "RoadPaint" };
    public readonly Material Glass = new(new Color(0.26f, 0.34f, 0.44f)) { Name = "WindowGlass" };
    public readonly Material Bark = new(new Color(0.35f, 0.24f, 0.15f)) { Name = "Bark" };
    public readonly Material Leaves = new(new Color(0.2f, 0.42f, 0.18f)) { Name = "Leaves" };
    public readonly Material Steel = new(new Color(0.35f, 0.36f, 0.38f)) { Name = "Steel" };
    public readonly Material LampGlow = new(new Color(1f, 0.95f, 0.8f)) { Name = "LampGlow", Emission = new Color(0.6f, 0.55f, 0.4f) };
    public readonly Material Dark = new(new Color(0.1f, 0.1f, 0.1f)) { Name = "TrafficLightBody" };
    public readonly Material Wood = new(new Color(0.5f, 0.33f, 0.18f)) { Name = "Wood" };
    public readonly Material BinGreen = new(new Color(0.15f, 0.35f, 0.2f)) { Name = "Bin" };
    public readonly Material Water = new(new Color(0.3f, 0.5f, 0.75f)) { Name = "Water" };

    public Material Paint(Color c) => MeshKit.Paint(c);

    /// <summary>The city's groups that never move: their renderers are drawn from static cells.</summary>
    public static readonly string[] StaticGroups = ["Terrain", "Roads", "Pavements", "Buildings", "Furniture", "QuestGiverPosts"];

    /// <summary>Marks the renderers of the city's unmoving groups static.</summary>
    public static void MarkStatic(Transform city)
    {
        foreach (var name in StaticGroups)
            if (city.Find(name) is { } g)
                foreach (var r in g.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Static = true;
    }

    /// <summary>Window bands on the four walls of a unit box, one band per floor of about 3.2 m (a few variants shared).</summary>
    public Mesh Windows(float height)
    {
        int floors = Math.Clamp((int)MathF.Round(height / 3.2f), 1, 24);
        int key = floors <= 3 ? floors : floors <= 6 ? 6 : floors <= 10 ? 10 : floors <= 16 ? 16 : 24;
        lock (windows)
        {
            if (windows.TryGetValue(key, out var m)) return m;
            m = WindowBands(key);
            // Far off, a band for every few floors: the floors' stripes are finer than the pixels there.
            if (key >= 3)
            {
                m.Coarser = WindowBands(key / 3);
                m.Coarser.Name = m.Name + "Lod";
                m.CoarserBelowPixels = key * 1.5f;
            }
            windows[key] = m;
            return m;
        }
    }

    private static Mesh WindowBands(int key)
    {
        {
            var v = new List<Vector3>();
            var n = new List<Vector3>();
            var tris = new List<int>();
            for (int f = 0; f < key; f++)
            {
                float y0 = -0.5f + (f + 0.4f) / key, y1 = -0.5f + (f + 0.75f) / key;
                foreach (var (normal, u) in new[] { (Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ), (Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitZ, -Vector3.UnitX) })
                {
                    int b = v.Count;
                    var c = normal * 0.502f;
                    v.Add(c - u * 0.45f + Vector3.UnitY * y0);
                    v.Add(c + u * 0.45f + Vector3.UnitY * y0);
                    v.Add(c + u * 0.45f + Vector3.UnitY * y1);
                    v.Add(c - u * 0.45f + Vector3.UnitY * y1);
                    for (int i = 0; i < 4; i++) n.Add(normal);
                    tris.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
                }
            }
            var m = new Mesh { Name = "BuildingWindows" + key, Vertices = v.ToArray(), Normals = n.ToArray(), Triangles = tris.ToArray() };
            m.MarkChanged();
            return m;
        }
    }
}
