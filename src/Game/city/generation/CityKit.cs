using System.Collections.Immutable;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The city's shared meshes and materials (the building kit): one of each per kind.</summary>
public sealed class CityKit
{
    private static CityKit? instance { get => WorldSingleton<CityKit>.Value; set => WorldSingleton<CityKit>.Value = value; }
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
    // The street level's parts: balconies, a cornice and what stands on the roof; none of them shows from far off.
    public readonly Mesh Balcony = Coarser(Named("Balcony", Primitives.Shared(PrimitiveType.Cube)), 3f, new Mesh());
    public readonly Mesh Cornice = Coarser(Named("Cornice", Primitives.Shared(PrimitiveType.Cube)), 4f, new Mesh());
    public readonly Mesh RoofBox = Coarser(Named("RoofBox", Primitives.Shared(PrimitiveType.Cube)), 3f, new Mesh());
    public readonly Mesh RoofTank = Coarser(Named("RoofTank", Primitives.Cylinder(0.5f, 2f, 10)), 3f, new Mesh());
    public readonly Mesh Awning = Coarser(Named("Awning", Primitives.Shared(PrimitiveType.Cube)), 3f, new Mesh());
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
    private readonly Dictionary<Color, Material> facades = [];

    public readonly Material Asphalt = new(new Color(0.2f, 0.2f, 0.22f)) { Name = "Asphalt" };
    public readonly Material Concrete = new(new Color(0.62f, 0.61f, 0.58f)) { Name = "Concrete" };
    public readonly Material Kerb = new(new Color(0.5f, 0.5f, 0.51f)) { Name = "Kerb" };
    public readonly Material Yard = new(new Color(0.48f, 0.47f, 0.44f)) { Name = "Yard" };
    public readonly Material Grass = new(new Color(0.33f, 0.5f, 0.25f)) { Name = "Grass" };
    public readonly Material RoadPaint = new(new Color(0.92f, 0.92f, 0.88f)) { Name = "RoadPaint" };
    public readonly Material Glass = new(new Color(0.26f, 0.34f, 0.44f)) { Name = "WindowGlass" };
    public readonly Material Bark = new(new Color(0.35f, 0.24f, 0.15f)) { Name = "Bark" };
    public readonly Material Leaves = new(new Color(0.2f, 0.42f, 0.18f)) { Name = "Leaves" };
    /// <summary>The greens a street's trees are picked from, so a row of them does not read as one tree copied.</summary>
    public readonly ImmutableArray<Material> LeafTones =
    [
        new(new Color(0.2f, 0.42f, 0.18f)) { Name = "Leaves" }, new(new Color(0.3f, 0.47f, 0.15f)) { Name = "LeavesLight" },
        new(new Color(0.15f, 0.35f, 0.2f)) { Name = "LeavesDark" }, new(new Color(0.36f, 0.44f, 0.17f)) { Name = "LeavesOlive" },
    ];
    public readonly Material Steel = new(new Color(0.35f, 0.36f, 0.38f)) { Name = "Steel" };
    public readonly Material LampGlow = new(new Color(1f, 0.95f, 0.8f)) { Name = "LampGlow", Emission = new Color(0.6f, 0.55f, 0.4f) };
    public readonly Material Dark = new(new Color(0.1f, 0.1f, 0.1f)) { Name = "TrafficLightBody" };
    public readonly Material Wood = new(new Color(0.5f, 0.33f, 0.18f)) { Name = "Wood" };
    public readonly Material BinGreen = new(new Color(0.15f, 0.35f, 0.2f)) { Name = "Bin" };
    public readonly Material Water = new(new Color(0.3f, 0.5f, 0.75f)) { Name = "Water" };

    /// <summary>A building's front door: a pair of glass doors in a dark frame, with push bars, the street's light in the glass.</summary>
    public readonly Material Door = new(Color.White) { Name = "Door", Texture = sharedDoor.Value };
    [ProcessWide("the front doors' texture, built once for every world and never changed")] private static readonly Lazy<Texture2D> sharedDoor = new(DoorTexture);

    private static Texture2D DoorTexture()
    {
        // Laid out on 32 steps, drawn at twice that so its frame stays sharp at the door.
        const int n = 32, texels = 64;
        var frame = new Color(0.17f, 0.17f, 0.19f);
        var bar = new Color(0.7f, 0.7f, 0.68f);
        return Kit(texels, texels, "Door", pixels =>
        {
            for (int py = 0; py < texels; py++)
                for (int px = 0; px < texels; px++)
                {
                    float fx = (px + 0.5f) * n / texels, fy = (py + 0.5f) * n / texels;
                    int x = (int)fx, y = (int)fy;
                    float up = fy / n;
                    // Dark glass, a little of the lit hall showing low down and the sky's sheen up high.
                    var c = new Color(0.2f + 0.1f * up + 0.12f * (1 - up), 0.24f + 0.12f * up + 0.08f * (1 - up), 0.3f + 0.14f * up + 0.02f * (1 - up));
                    if (MathF.Abs(fx - fy + 6) < 1.5f || MathF.Abs(fx - fy - 14) < 0.6f) c = Color.Lerp(c, new Color(0.8f, 0.85f, 0.9f), 0.35f);
                    if (y is 15 or 16 && (x is >= 5 and <= 13 || x is >= 18 and <= 26)) c = bar;
                    if (x < 2 || x > n - 3 || y > n - 3 || y < 1 || x is 15 or 16) c = frame;
                    pixels[py * texels + px] = c;
                }
        });
    }

    // The kit's textures: painted when first uploaded, mipmapped, and never read back, so only the GPU keeps them.
    private static Texture2D Kit(int width, int height, string name, Action<Rgba32[]> paint)
    {
        var t = Texture2D.Painted(width, height, name, paint);
        t.Mipmaps = true;
        t.Readable = false;
        return t;
    }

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
        int vc = cube.Vertices.Length, tc = cube.Triangles.Length;
        var v = new Vector3[vc * boxes.Length];
        var n = new Vector3[vc * boxes.Length];
        var tris = new int[tc * boxes.Length];
        for (int k = 0; k < boxes.Length; k++)
        {
            var (centre, size) = boxes[k];
            for (int i = 0; i < vc; i++) v[k * vc + i] = centre + cube.Vertices[i] * size;
            cube.Normals.CopyTo(n, k * vc);
            for (int i = 0; i < tc; i++) tris[k * tc + i] = k * vc + cube.Triangles[i];
        }
        var m = new Mesh { Name = "BuildingRoof", Vertices = v, Normals = n, Triangles = tris };
        m.MarkChanged();
        // Far off, the plain slab: the low wall is under a pixel there.
        return Coarser(m, 10f, Primitives.Shared(PrimitiveType.Cube).Copy());
    }

    /// <summary>The city's groups that never move: their renderers are drawn from static cells.</summary>
    public static readonly ImmutableArray<string> StaticGroups = ["Terrain", "Roads", "Pavements", "Buildings", "Furniture", "QuestGiverPosts"];

    /// <summary>Marks the renderers of the city's unmoving groups static.</summary>
    public static void MarkStatic(Transform city)
    {
        foreach (var name in StaticGroups)
            if (city.Find(name) is { } g)
                foreach (var r in g.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Static = true;
    }

    /// <summary>How many kinds of upper-floor window the city's buildings are given.</summary>
    public const int FacadeKinds = 3;

    /// <summary>
    /// A building's walls in that colour with its windows laid on as a texture, one window to a cell (by the colour, one
    /// of three kinds: a frame of about 3.4 m across and 3.2 m up, tall pairs, an office's glass bands), over a ground
    /// floor of shop windows under signs, glass lobbies, garage doors and cafés (<see cref="ShopTexture"/>): no
    /// triangles of their own, and far off the textures' smaller copies blend them into the wall.
    /// </summary>
    public Material Facade(Color c)
    {
        lock (facades)
        {
            if (facades.TryGetValue(c, out var m)) return m;
            var (r, g, b, _) = c.ToBytes();
            int kind = (int)(Hash(r * 7 + g, b) % FacadeKinds);
            var cell = kind switch { 1 => new Vector2(2.6f, 3.2f), 2 => new Vector2(4f, 3.6f), _ => new Vector2(3.4f, 3.2f) };
            m = new Material(c)
            {
                Name = $"Facade{(kind == 0 ? "" : kind.ToString())} {r} {g} {b}", Texture = windowTextures[kind], TextureScale = new Vector2(1f / WindowCells),
                WallCell = cell, WallBase = new WallBase(shopTexture, new Vector2(4.5f, GroundFloorHeight)),
            };
            facades[c] = m;
            return m;
        }
    }

    /// <summary>How tall a building's ground floor stands.</summary>
    public const float GroundFloorHeight = 4.2f;

    // The layouts are drawn on a grid of 32 steps a cell, at a finer pitch of texels, so the edges stay sharp where the
    // camera stands close to a wall (the ground floor most of all).
    private const int WindowCells = 8, CellPixels = 32, WindowTexels = 64, ShopTexels = 128;
    // Never changed once made, so one serves every world, as the shared primitives do.
    [ProcessWide("the buildings' window textures, built once for every world and never changed")]
    private static readonly Lazy<ImmutableArray<Texture2D>> sharedWindows = new(() => [WindowTexture(0), WindowTexture(1), WindowTexture(2)]);
    [ProcessWide("the ground floors' texture, built once for every world and never changed")] private static readonly Lazy<Texture2D> sharedShops = new(ShopTexture);
    private readonly ImmutableArray<Texture2D> windowTextures = sharedWindows.Value;
    private readonly Texture2D shopTexture = sharedShops.Value;

    /// <summary>
    /// Windows in frames, a few of them lit, over a wall that shows the building's colour (alpha one) with a darker
    /// line at each floor; the rows run from the bottom of a floor up, as the walls' coordinates do.
    /// </summary>
    private static Texture2D WindowTexture(int kind)
    {
        const int n = WindowCells * WindowTexels;
        return Kit(n, n, kind == 0 ? "Windows" : "Windows" + kind, pixels =>
        {
            Rgba32[] dark = Cell(false, kind), lit = Cell(true, kind);
            for (int cy = 0; cy < WindowCells; cy++)
                for (int cx = 0; cx < WindowCells; cx++)
                {
                    // About one window in five has its light on.
                    var cell = Hash(cx + kind * 17, cy) % 100 < 20 ? lit : dark;
                    for (int y = 0; y < WindowTexels; y++)
                        Array.Copy(cell, y * WindowTexels, pixels, (cy * WindowTexels + y) * n + cx * WindowTexels, WindowTexels);
                }
        });
    }

    /// <summary>
    /// The ground floors' cells, a row to a kind of street front: four rows of shops (display glass with goods under a
    /// sign band of the row's colour with its name in it, a glass door now and then), two of lobbies (tall lit glass
    /// and a door), a row of garages (roller doors) and a row of cafés (warm light behind small panes).
    /// </summary>
    private static Texture2D ShopTexture()
    {
        const int n = WindowCells * ShopTexels;
        const float step = (float)CellPixels / ShopTexels;
        var signs = new[] { new Color(0.7f, 0.12f, 0.1f, 0f), new Color(0.12f, 0.3f, 0.6f, 0f), new Color(0.15f, 0.45f, 0.2f, 0f), new Color(0.85f, 0.62f, 0.1f, 0f) };
        return Kit(n, n, "Shopfronts", pixels =>
        {
            for (int cy = 0; cy < WindowCells; cy++)
                for (int cx = 0; cx < WindowCells; cx++)
                {
                    uint h = Hash(cx, cy + 40);
                    for (int y = 0; y < ShopTexels; y++)
                        for (int x = 0; x < ShopTexels; x++)
                            pixels[(cy * ShopTexels + y) * n + cx * ShopTexels + x] = ShopTexel(cy, h, (x + 0.5f) * step, (y + 0.5f) * step, signs);
                }
        });
    }

    // Letters that read the same in either alphabet and either way round, three wide and five tall, the top row first.
    private static readonly ImmutableArray<int> SignLetters =
    [
        0b010_101_111_101_101, 0b101_101_111_101_101, 0b101_111_111_101_101, 0b010_101_101_101_010, 0b111_010_010_010_010,
        0b101_101_010_101_101, 0b111_101_101_101_101, 0b101_101_101_101_111, 0b101_101_010_010_010,
    ];

    /// <summary>Whether the point of a sign band (x across the cell, y up from the band's foot) is on its name's letters.</summary>
    private static bool OnLetter(uint h, float x, float y)
    {
        const float pitch = 0.62f, gap = 0.5f;
        int letters = 3 + (int)(h >> 8) % 4;
        float width = letters * (3 * pitch + gap) - gap;
        float left = 16f - width / 2f;
        float u = x - left, v = y - 1f;
        if (u < 0f || v < 0f || u >= width || v >= 5 * pitch) return false;
        int letter = (int)(u / (3 * pitch + gap));
        float inLetter = u - letter * (3 * pitch + gap);
        if (inLetter >= 3 * pitch) return false;
        int col = (int)(inLetter / pitch), row = 4 - (int)(v / pitch);
        int glyph = SignLetters[(int)(Hash((int)h, letter) % (uint)SignLetters.Length)];
        return ((glyph >> ((4 - row) * 3 + (2 - col))) & 1) != 0;
    }

    /// <summary>One texel of a ground-floor cell; x and y are in the 32 steps of the cell's grid, fractions between.</summary>
    private static Color ShopTexel(int row, uint h, float fx, float fy, Color[] signs)
    {
        int x = (int)fx, y = (int)fy;
        // The wall between the windows a shade darker than the floors above.
        var wall = new Color(0.82f, 0.82f, 0.82f, 1f);
        var plinth = new Color(0.6f, 0.6f, 0.6f, 1f);
        var frame = new Color(0.2f, 0.2f, 0.22f, 0f);
        if (y < 2) return plinth;
        float up = (fy - 3f) / 22f;
        var glass = new Color(0.16f + 0.1f * up, 0.22f + 0.12f * up, 0.3f + 0.14f * up, 0f);
        bool door = h % 4 == 0;
        switch (row)
        {
            case < 4:
            {
                // A sign band across the top with the shop's name, goods in the glass's foot, a door in one cell of four.
                if (y >= 26 && y <= 30)
                {
                    if (x is < 1 or > 30) return wall;
                    if (OnLetter(h, fx, fy - 26f)) return new Color(0.96f, 0.94f, 0.86f, 0f);
                    // The band's lower edge a little darker, as its board stands off the wall.
                    return (signs[row] * (fy < 26.4f ? 0.7f : 1f)) with { A = 0f };
                }
                if (y > 25 || x < 2 || x > 29) return wall;
                if (x is 2 or 29 || y is 3 or 25) return frame;
                if (door && x >= 12 && x <= 19)
                {
                    if (x is 12 or 19 || y is 3 || y >= 24) return frame;
                    // Two leaves, each with a push bar.
                    if (MathF.Abs(fx - 16f) < 0.25f) return frame;
                    if (fy is > 12.6f and < 13.3f && MathF.Abs(fx - 16f) is > 0.8f and < 2.8f) return new Color(0.7f, 0.7f, 0.68f, 0f);
                    return (glass * 0.7f) with { A = 0f };
                }
                if (y <= 9)
                {
                    // Goods on a low shelf: boxes and bottles of different heights and colours.
                    int item = (int)((fx - 3f) / 2.2f);
                    uint g = Hash(item + (int)(h & 0xff), row);
                    float top = 4.6f + g % 5;
                    float inItem = (fx - 3f) - item * 2.2f;
                    if (fy < 4.6f) return new Color(0.35f, 0.3f, 0.26f, 0f);
                    if (fy < top && inItem is > 0.25f and < 1.95f)
                    {
                        var goods = ((g >> 4) % 4) switch { 0 => new Color(0.75f, 0.3f, 0.25f, 0f), 1 => new Color(0.85f, 0.8f, 0.5f, 0f), 2 => new Color(0.3f, 0.5f, 0.65f, 0f), _ => new Color(0.9f, 0.9f, 0.88f, 0f) };
                        // Lit from above: each item's top a little brighter.
                        return (goods * (fy > top - 0.5f ? 1.15f : 0.9f)) with { A = 0f };
                    }
                }
                // Streaks of sky across the glass.
                float d = fx - fy;
                if (MathF.Abs(d - 4f) < 1.3f) return new Color(0.55f, 0.62f, 0.7f, 0f);
                if (MathF.Abs(d - 7f) < 0.35f) return new Color(0.45f, 0.52f, 0.6f, 0f);
                return glass;
            }
            case < 6:
            {
                // A lobby: tall lit glass in dark frames, a door with a light over it.
                if (y > 27) return wall;
                if (x < 3 || x > 28) return wall;
                if (x is 3 or 28 or 15 or 16 || y is 3 or 27) return frame;
                var inside = row == 4 ? new Color(0.92f, 0.82f, 0.58f, 0f) : new Color(0.75f, 0.8f, 0.78f, 0f);
                return y > 22 ? glass : (inside * (0.75f + 0.25f * up)) with { A = 0f };
            }
            case 6:
            {
                // A garage: a roller door's slats, each lit at its top and shaded at its foot.
                if (y > 24 || x < 3 || x > 28) return wall;
                if (x is 3 or 28 || y == 24) return frame;
                float s = fy % 3f;
                if (s < 0.35f) return new Color(0.36f, 0.37f, 0.39f, 0f);
                return (new Color(0.5f, 0.51f, 0.52f, 0f) * (0.9f + 0.08f * s)) with { A = 0f };
            }
            default:
            {
                // A café: small warm panes, an awning-coloured band.
                if (y >= 24 && y <= 27) return (x / 4) % 2 == 0 ? new Color(0.8f, 0.78f, 0.7f, 0f) : new Color(0.55f, 0.15f, 0.15f, 0f);
                if (y > 27 || x < 2 || x > 29) return wall;
                if (x % 7 == 2 || y is 3 or 13 or 23) return frame;
                return (new Color(0.95f, 0.72f, 0.42f, 0f) * (0.7f + 0.3f * up)) with { A = 0f };
            }
        }
    }

    private static Rgba32[] Cell(bool lit, int kind)
    {
        const float step = (float)CellPixels / WindowTexels;
        var px = new Rgba32[WindowTexels * WindowTexels];
        var wall = new Color(1f, 1f, 1f, 1f);
        var floorLine = new Color(0.86f, 0.86f, 0.86f, 1f);
        var frame = new Color(0.86f, 0.85f, 0.8f, 0f);
        // The pane and its frame in the cell, by kind: a square window, a tall one with a sill, a wide glass band.
        var (fx0, fx1, fy0, fy1) = kind switch { 1 => (9, 22, 5, 28), 2 => (0, 31, 8, 25), _ => (6, 25, 7, 26) };
        for (int py = 0; py < WindowTexels; py++)
            for (int pxx = 0; pxx < WindowTexels; pxx++)
            {
                float fx = (pxx + 0.5f) * step, fy = (py + 0.5f) * step;
                int x = (int)fx, y = (int)fy;
                var c = y < 2 ? floorLine : wall;
                bool inFrame = x >= fx0 && x <= fx1 && y >= fy0 && y <= fy1;
                bool pane = x >= fx0 + 2 && x <= fx1 - 2 && y >= fy0 + 2 && y <= fy1 - 2 && (kind == 2 ? x % 8 != 0 : x != 15 && x != 16);
                if (kind == 2 && inFrame && x % 8 != 0 && y >= fy0 + 2 && y <= fy1 - 2) pane = true;
                if (pane)
                {
                    // Dark glass catches the sky towards its top, with a faint streak across it.
                    float up = (fy - fy0) / (fy1 - fy0);
                    c = lit ? new Color(0.95f, 0.82f, 0.55f, 0f)
                        : kind == 2 ? new Color(0.22f + 0.1f * up, 0.32f + 0.1f * up, 0.36f + 0.12f * up, 0f)
                        : new Color(0.2f + 0.08f * up, 0.27f + 0.09f * up, 0.36f + 0.1f * up, 0f);
                    if (!lit && MathF.Abs((fx - fx0) - (fy - fy0) - 3f) < 0.9f) c = Color.Lerp(c, new Color(0.6f, 0.66f, 0.72f, 0f), 0.35f);
                }
                else if (inFrame) c = kind == 2 ? new Color(0.3f, 0.32f, 0.34f, 0f) : frame;
                else if (kind == 1 && y == fy0 - 1 && x >= fx0 - 1 && x <= fx1 + 1) c = (frame * 0.8f) with { A = 0f };
                px[py * WindowTexels + pxx] = c;
            }
        return px;
    }

    private static uint Hash(int a, int b)
    {
        uint h = (uint)a * 0x9E3779B1u ^ (uint)b * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return h;
    }
}
