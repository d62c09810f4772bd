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
    public readonly Mesh Roof = Parapet();
    // Small parts are left out once they are a few pixels across.
    public readonly Mesh Entrance = Coarser(Grounded("Entrance"), 3f, new Mesh());
    public readonly Mesh Canopy = Coarser(Named("Canopy", Primitives.Shared(PrimitiveType.Cube)), 3f, new Mesh());
    public readonly Mesh SignPart = Coarser(Named("SignPart", Primitives.Shared(PrimitiveType.Cube)), 2f, new Mesh());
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
    private readonly Dictionary<(int, int, int), WindowGrid> windows = [];
    private readonly Dictionary<int, Mesh> bandsByFloors = [];

    public readonly Material Asphalt = new(new Color(0.2f, 0.2f, 0.22f)) { Name = "Asphalt" };
    public readonly Material Concrete = new(new Color(0.62f, 0.61f, 0.58f)) { Name = "Concrete" };
    public readonly Material Yard = new(new Color(0.48f, 0.47f, 0.44f)) { Name = "Yard" };
    public readonly Material Grass = new(new Color(0.33f, 0.5f, 0.25f)) { Name = "Grass" };
    public readonly Material RoadPaint = new(new Color(0.92f, 0.92f, 0.88f)) { Name = "RoadPaint" };
    public readonly Material Glass = new(new Color(0.26f, 0.34f, 0.44f)) { Name = "WindowGlass" };
    public readonly Material LitGlass = new(new Color(0.95f, 0.82f, 0.55f)) { Name = "LitWindowGlass", Emission = new Color(0.35f, 0.28f, 0.15f) };
    public readonly Material WindowFrame = new(new Color(0.86f, 0.85f, 0.8f)) { Name = "WindowFrame" };
    public readonly Material Bark = new(new Color(0.35f, 0.24f, 0.15f)) { Name = "Bark" };
    public readonly Material Leaves = new(new Color(0.2f, 0.42f, 0.18f)) { Name = "Leaves" };
    public readonly Material Steel = new(new Color(0.35f, 0.36f, 0.38f)) { Name = "Steel" };
    public readonly Material LampGlow = new(new Color(1f, 0.95f, 0.8f)) { Name = "LampGlow", Emission = new Color(0.6f, 0.55f, 0.4f) };
    public readonly Material Dark = new(new Color(0.1f, 0.1f, 0.1f)) { Name = "TrafficLightBody" };
    public readonly Material Wood = new(new Color(0.5f, 0.33f, 0.18f)) { Name = "Wood" };
    public readonly Material BinGreen = new(new Color(0.15f, 0.35f, 0.2f)) { Name = "Bin" };
    public readonly Material Water = new(new Color(0.3f, 0.5f, 0.75f)) { Name = "Water" };

    public readonly Material Door = new(new Color(0.16f, 0.14f, 0.13f)) { Name = "Door" };

    public Material Paint(Color c) => MeshKit.Paint(c);

    /// <summary>A unit roof: a slab over the lower part and a low wall round its edge above it.</summary>
    private static Mesh Parapet()
    {
        var cube = Primitives.Shared(PrimitiveType.Cube);
        const float t = 0.03f;
        var boxes = new (Vector3 Centre, Vector3 Size)[]
        {
            (new(0, -0.3f, 0), new(1, 0.4f, 1)),
            (new(0, 0.2f, 0.5f - t / 2), new(1, 0.6f, t)), (new(0, 0.2f, -0.5f + t / 2), new(1, 0.6f, t)),
            (new(0.5f - t / 2, 0.2f, 0), new(t, 0.6f, 1 - 2 * t)), (new(-0.5f + t / 2, 0.2f, 0), new(t, 0.6f, 1 - 2 * t)),
        };
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var tris = new List<int>();
        foreach (var (centre, size) in boxes)
        {
            int b = v.Count;
            v.AddRange(cube.Vertices.Select(p => centre + p * size));
            n.AddRange(cube.Normals);
            tris.AddRange(cube.Triangles.Select(i => b + i));
        }
        var m = new Mesh { Name = "BuildingRoof", Vertices = v.ToArray(), Normals = n.ToArray(), Triangles = tris.ToArray() };
        m.MarkChanged();
        // Far off, the plain slab: the low wall is under a pixel there.
        return Coarser(m, 10f, Primitives.Shared(PrimitiveType.Cube).Copy());
    }

    /// <summary>The city's groups that never move: their renderers are drawn from static cells.</summary>
    public static readonly string[] StaticGroups = ["Terrain", "Roads", "Pavements", "Buildings", "Furniture", "QuestGiverPosts"];

    /// <summary>Marks the renderers of the city's unmoving groups static.</summary>
    public static void MarkStatic(Transform city)
    {
        foreach (var name in StaticGroups)
            if (city.Find(name) is { } g)
                foreach (var r in g.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Static = true;
    }

    /// <summary>
    /// The windows of a building of that size, as unit-box meshes shared by a few variants: frames, dark panes and lit
    /// panes in a grid of about 3.2 m floors and 3.4 m bays. Far off, the grid gives way to one band per floor (frames and
    /// lit panes to nothing), and farther to a band for every few floors.
    /// </summary>
    public WindowGrid Windows(float width, float height, float depth)
    {
        int floors = Bucket(height / 3.2f, FloorBuckets);
        int alongX = Bucket(width / 3.4f, BayBuckets), alongZ = Bucket(depth / 3.4f, BayBuckets);
        var key = (floors, alongX, alongZ);
        lock (windows)
        {
            if (windows.TryGetValue(key, out var g)) return g;
            var bands = WindowBands(floors);
            // The grid's panes are a handful of pixels tall below about twelve pixels of radius per floor.
            float below = floors * 12f;
            var (frames, dark, lit) = GridMeshes(floors, alongX, alongZ);
            dark.Coarser = bands;
            dark.CoarserBelowPixels = below;
            Coarser(frames, below, new Mesh());
            Coarser(lit, below, new Mesh());
            g = new WindowGrid(frames, dark, lit, bands.Name);
            windows[key] = g;
            return g;
        }
    }

    private static readonly int[] FloorBuckets = [1, 2, 3, 6, 10, 16, 24];
    private static readonly int[] BayBuckets = [2, 4, 7, 11];

    private static int Bucket(float count, int[] buckets)
    {
        int n = Math.Max(1, (int)MathF.Round(count));
        foreach (var b in buckets) if (n <= b) return b;
        return buckets[^1];
    }

    private static readonly (Vector3 Normal, Vector3 U)[] Walls =
        [(Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ), (Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitZ, -Vector3.UnitX)];

    private static (Mesh Frames, Mesh Dark, Mesh Lit) GridMeshes(int floors, int alongX, int alongZ)
    {
        var frames = new WallQuads();
        var dark = new WallQuads();
        var lit = new WallQuads();
        for (int w = 0; w < 4; w++)
        {
            var (normal, u) = Walls[w];
            // Walls facing along X run over the depth (Z), the others over the width.
            int bays = w < 2 ? alongZ : alongX;
            for (int f = 0; f < floors; f++)
            {
                float y0 = -0.5f + (f + 0.28f) / floors, y1 = -0.5f + (f + 0.78f) / floors;
                float fy = 0.06f / floors;
                for (int c = 0; c < bays; c++)
                {
                    float u0 = -0.48f + 0.96f * (c + 0.22f) / bays, u1 = -0.48f + 0.96f * (c + 0.78f) / bays;
                    float fu = 0.96f * 0.05f / bays;
                    // The frame round the opening (a deeper sill below) and a mullion, none of it under a pane, so the
                    // rasteriser paints each pixel of a window once.
                    float mid = (u0 + u1) * 0.5f, gap = fu * 0.5f;
                    var face = normal * 0.502f;
                    frames.Quad(face, u, normal, u0 - fu, u1 + fu, y0 - fy * 1.6f, y0);
                    frames.Quad(face, u, normal, u0 - fu, u1 + fu, y1, y1 + fy);
                    frames.Quad(face, u, normal, u0 - fu, u0, y0, y1);
                    frames.Quad(face, u, normal, u1, u1 + fu, y0, y1);
                    frames.Quad(face, u, normal, mid - gap, mid + gap, y0, y1);
                    // About one window in five has its light on.
                    var panes = Hash(floors * 131 + bays, w * 977 + f * 31 + c) % 100 < 20 ? lit : dark;
                    panes.Quad(face, u, normal, u0, mid - gap, y0, y1);
                    panes.Quad(face, u, normal, mid + gap, u1, y0, y1);
                }
            }
        }
        string name = $"BuildingWindows{floors}x{alongX}x{alongZ}";
        return (frames.Build(name + "Frames"), dark.Build(name), lit.Build(name + "Lit"));
    }

    private static uint Hash(int a, int b)
    {
        uint h = (uint)a * 0x9E3779B1u ^ (uint)b * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return h;
    }

    private Mesh WindowBands(int floors)
    {
        if (bandsByFloors.TryGetValue(floors, out var m)) return m;
        var q = new WallQuads();
        for (int f = 0; f < floors; f++)
        {
            float y0 = -0.5f + (f + 0.28f) / floors, y1 = -0.5f + (f + 0.78f) / floors;
            foreach (var (normal, u) in Walls) q.Quad(normal * 0.502f, u, normal, -0.45f, 0.45f, y0, y1);
        }
        m = q.Build("BuildingWindows" + floors);
        // Far off, a band for every few floors: the floors' stripes are finer than the pixels there.
        if (floors >= 3) Coarser(m, floors * 1.5f, WindowBands(floors / 3).Copy());
        bandsByFloors[floors] = m;
        return m;
    }
}
