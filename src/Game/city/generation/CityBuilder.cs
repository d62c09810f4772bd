using System.Numerics;
using Engine;
using OptimizeOnDistance;

namespace Game;

/// <summary>
/// Makes the scene objects of a generated city: terrain, roads, pavements, buildings, furniture,
/// the lane network and walker lanes, sites, spawn points and the culling records. Meshes and
/// materials are shared per kind so the renderer can draw them together.
/// </summary>
public static class CityBuilder
{
    public const string RenderDistancesPath = "city/RenderOnDistance";

    /// <summary>Forgets the previous run's scene singletons of the city and its data tables.</summary>
    public static void ResetStatics()
    {
        TSmngrN.Instance = null;
        MTLCtrlN.I = null;
        CityScene.Current = null;
        ControllerTerrain.I = null;
        ControllerTerrain.CurrentTerrain = null;
        ControllerTerrain.isInit = false;
        IconsData.I = null;
        SpriteData.I = null;
        DisableMeshOnDistance.CurrentCamera = null;
    }

    /// <summary>The object templates built in code: cars, guns, masks and the shared markers.</summary>
    public static void RegisterTemplates()
    {
        CarModels.Register();
        ItemModels.Register();
    }

    /// <summary>The game scene's city: generated from its settings (cut to the world's <see cref="CitySize"/>, if it holds one) and built, with progress mapped into [from, to].</summary>
    public static IEnumerable<float> SceneSteps(float from, float to)
    {
        var data = CityGenerator.Generate(CitySize.ForWorld(CityGenerator.LoadConfig()));
        yield return from;
        foreach (var p in BuildSteps(data)) yield return from + (to - from) * p;
    }

    /// <summary>Generates the city from assets/city/city.json and builds it.</summary>
    public static SceneObject Build() => Build(CityGenerator.Generate(CityGenerator.LoadConfig()));

    public static SceneObject Build(CityData data)
    {
        SceneObject? root = null;
        foreach (var _ in BuildSteps(data, r => root = r)) { }
        return root!;
    }

    /// <summary>The build in steps with progress 0..1, for a background scene load.</summary>
    public static IEnumerable<float> BuildSteps(CityData d, Action<SceneObject>? done = null)
    {
        var root = new SceneObject("City");
        var t = root.Transform;
        root.AddComponent<CityScene>().Data = d;
        float G = d.GroundHeight;
        var kit = CityKit.Instance;

        Terrain(d, t, kit);
        MeshKit.Anchor("ControllerTerrain", t, Vector3.Zero).AddComponent<ControllerTerrain>();
        yield return 0.1f;

        var roads = Group("Roads", t);
        foreach (var s in d.Segments) Slab("Road_" + s.Id, roads, kit.Road, kit.Asphalt, s.Surface, G - 0.2f, G + 0.02f, false);
        foreach (var j in d.Junctions) Slab("Junction_" + j.Id, roads, kit.Road, kit.Asphalt, j.Surface, G - 0.2f, G + 0.02f, false);
        var marks = new SceneObject("Markings");
        marks.Transform.SetParent(roads, false);
        marks.AddComponent<MeshFilter>().Mesh = Markings(d);
        marks.AddComponent<MeshRenderer>().SharedMaterial = kit.RoadPaint;
        yield return 0.2f;

        var paves = Group("Pavements", t);
        int n = 0;
        foreach (var p in d.Pavements) Slab("Pavement_" + n++, paves, kit.Pavement, kit.Concrete, p, G - 0.2f, G + d.Config.PavementHeight, true);
        n = 0;
        foreach (var p in d.Plazas) Slab("Plaza_" + n++, paves, kit.Pavement, kit.Concrete, p, G - 0.2f, G + d.Config.PavementHeight, true);
        foreach (var b in d.Blocks)
        {
            if (b.Kind == BlockKind.Park) Slab("Park_" + b.Id, paves, kit.Lawn, kit.Grass, b.Interior, G - 0.2f, G + 0.05f, false);
            else if (b.Kind == BlockKind.Parking) Slab("ParkingLot_" + b.Id, paves, kit.Road, kit.Asphalt, b.Interior, G - 0.2f, G + 0.02f, false);
            else Slab("Yard_" + b.Id, paves, kit.Pavement, kit.Yard, b.Interior, G - 0.2f, G + 0.03f, false);
        }
        yield return 0.3f;

        var records = new List<RenderData>();
        var table = RenderDistances();
        var buildings = Group("Buildings", t);
        foreach (var b in d.Buildings) Building(b, buildings, kit, G, records, table);
        yield return 0.55f;

        var furniture = Group("Furniture", t);
        foreach (var f in d.Furniture) Furniture(f, furniture, kit, records, table);
        yield return 0.75f;

        // The registries read their data when they wake, so they are filled before they are switched on.
        var traffic = new SceneObject("TrafficManager");
        traffic.SetActive(false);
        traffic.Transform.SetParent(t, false);
        traffic.AddComponent<TSmngrN>().lanes = d.Lanes;
        traffic.SetActive(true);
        var lights = Group("TrafficLights", t);
        foreach (var g in d.TrafficLights.GroupBy(l => l.Junction))
        {
            var jo = Group("Junction_" + g.Key, lights);
            foreach (var place in g.OrderBy(p => p.Order))
            {
                var o = new SceneObject("Light_" + place.Order);
                o.Transform.SetParent(jo, false);
                o.Transform.Position = place.Position;
                o.Transform.Rotation = MathX.Euler(new Vector3(0, place.Yaw, 0));
                o.AddComponent<TrafficLightSpot>().Place = place;
            }
        }

        var walkers = new SceneObject("WalkerLanes");
        walkers.SetActive(false);
        walkers.Transform.SetParent(t, false);
        var police = Points("PoliceSpawns", "PoliceSpawn_", d.PoliceSpawns, t);
        var mtl = walkers.AddComponent<MTLCtrlN>();
        mtl.lanes = d.WalkerLanes;
        mtl.points = police.Children.ToList();
        walkers.SetActive(true);
        Points("GangStarts", "GangStart_", d.GangStarts, t);
        Points("PickupSpawns", "PickupSpawn_", d.PickupSpawns, t);
        var givers = Points("QuestGiverPosts", "QuestGiverPost_", d.QuestGivers, t);
        foreach (var post in givers.Children)
            MeshKit.Part("Post", post, kit.LampPole, kit.Paint(new Color(0.95f, 0.75f, 0.1f)), new Vector3(0, 1.2f, 0), new Vector3(0.15f, 2.4f, 0.15f));

        var sites = Group("Sites", t);
        foreach (var s in d.Sites)
        {
            var o = new SceneObject(s.Kind.ToString());
            o.Transform.SetParent(sites, false);
            o.Transform.Position = s.Entrance;
            o.Transform.Rotation = MathX.Euler(new Vector3(0, s.Yaw, 0));
            var c = o.AddComponent<CitySite>();
            (c.Kind, c.Entrance, c.DriveIn, c.Yaw) = (s.Kind, s.Entrance, s.DriveIn, s.Yaw);
        }
        var districts = Group("Districts", t);
        foreach (var di in d.Districts)
        {
            var o = new SceneObject(di.Name);
            o.Transform.SetParent(districts, false);
            var c = di.Area.Center;
            o.Transform.Position = new Vector3(c.X, G, c.Y);
            var cd = o.AddComponent<CityDistrict>();
            (cd.Id, cd.Area) = (di.Id, di.Area);
        }
        if (d.ReplacementCarSpot is { } spot)
        {
            var o = new SceneObject("ReplacementCarSpot");
            o.Transform.SetParent(t, false);
            o.Transform.Position = spot.Position;
        }

        var sun = new SceneObject("Sun");
        sun.Transform.SetParent(t, false);
        sun.Transform.Rotation = MathX.Euler(new Vector3(50f, -35f, 0f));
        sun.AddComponent<Light>().Intensity = 1.05f;
        if (FreeCamera.Requested && !FreeCamera.Current)
        {
            var c = d.Bounds.Center;
            FreeCamera.Create(new Vector3(c.X, G + 120f, d.Bounds.MinZ - 60f), 0f, 35f);
        }

        var culling = root.AddComponent<DisableRenderOnDistance>();
        culling.objs = records.ToArray();
        culling.Calc();
        CityKit.MarkStatic(t);
        yield return 1f;
        done?.Invoke(root);
    }

    private static Transform Group(string name, Transform parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        return o.Transform;
    }

    private static Transform Points(string group, string prefix, List<CityPoint> points, Transform parent)
    {
        var g = Group(group, parent);
        for (int i = 0; i < points.Count; i++)
        {
            var o = new SceneObject(prefix + i);
            o.Transform.SetParent(g, false);
            o.Transform.Position = points[i].Position;
            o.Transform.Rotation = MathX.Euler(new Vector3(0, points[i].Yaw, 0));
        }
        return g;
    }

    private static SceneObject Slab(string name, Transform parent, Mesh mesh, Material mat, GroundRect r, float bottom, float top, bool collider)
    {
        var c = r.Center;
        var o = MeshKit.Part(name, parent, mesh, mat, new Vector3(c.X, (bottom + top) * 0.5f, c.Y), new Vector3(r.Width, top - bottom, r.Depth));
        if (collider) o.AddComponent<BoxCollider>();
        return o;
    }

    /// <summary>Render distances by mesh name, as the level tool writes them; meshes not listed keep their size's distance.</summary>
    private static Dictionary<string, float> RenderDistances()
    {
        var file = Json.FromJson<AutoRenderDistance.WrapperToJson>(Resources.LoadText(RenderDistancesPath));
        var map = new Dictionary<string, float>(StringComparer.Ordinal);
        if (file is null) return map;
        foreach (var r in file.dataSave) map[r.nameMesh] = r.dist;
        return map;
    }

    private static void Cull(SceneObject o, List<RenderData> records, Dictionary<string, float> table)
    {
        var mr = o.GetComponent<MeshRenderer>();
        var filter = o.GetComponent<MeshFilter>();
        var mesh = filter.IsAlive() ? filter.Mesh : null;
        if (mr is null || mesh is null) return;
        float dist = table.TryGetValue(mesh.Name, out var v) ? v : LevelToolFiles.DistanceOf(mesh);
        float sq = Math.Clamp(dist * dist, StaticData.MinRenderSqrDistance, StaticData.MaxRenderSqrDistance);
        mr.Enabled = sq > 0;
        records.Add(new RenderData { Renderer = mr, StaticPosition = o.Transform.Position, SqrDistance = sq, isRenderer = (byte)(mr.Enabled ? 1 : 0) });
    }

    private static void Building(Building b, Transform parent, CityKit kit, float G, List<RenderData> records, Dictionary<string, float> table)
    {
        var c = b.Footprint.Center;
        var root = new SceneObject("Building_" + b.Id + (b.Site != BuildingSiteKind.None ? "_" + b.Site : ""));
        root.Transform.SetParent(parent, false);
        root.Transform.Position = new Vector3(c.X, G, c.Y);
        var size = new Vector3(b.Footprint.Width, b.Height, b.Footprint.Depth);
        var color = new Color(b.Color.X, b.Color.Y, b.Color.Z);
        var body = MeshKit.Part("Body", root.Transform, kit.BuildingBody, kit.Paint(color), new Vector3(0, b.Height * 0.5f, 0), size);
        body.AddComponent<BoxCollider>();
        Cull(body, records, table);
        var windows = MeshKit.Part("Windows", root.Transform, kit.Windows(b.Height), kit.Glass, new Vector3(0, b.Height * 0.5f, 0), size);
        Cull(windows, records, table);
        var roof = MeshKit.Part("Roof", root.Transform, kit.Roof, kit.Paint((color * 0.7f) with { A = 1 }), new Vector3(0, b.Height + 0.3f, 0),
            new Vector3(size.X + 0.4f, 0.6f, size.Z + 0.4f));
        Cull(roof, records, table);
    }

    private static void Furniture(Furniture f, Transform parent, CityKit kit, List<RenderData> records, Dictionary<string, float> table)
    {
        var root = new SceneObject(f.Kind.ToString());
        root.Transform.SetParent(parent, false);
        root.Transform.Position = f.Position;
        root.Transform.Rotation = MathX.Euler(new Vector3(0, f.Yaw, 0));
        void P(Mesh mesh, Material m, Vector3 pos, Vector3 scale) => Cull(MeshKit.Part(mesh.Name, root.Transform, mesh, m, pos, scale), records, table);
        var s = f.Size;
        switch (f.Kind)
        {
            case FurnitureKind.Tree:
                P(kit.TreeTrunk, kit.Bark, new Vector3(0, 1.5f, 0), new Vector3(0.35f, 1.5f, 0.35f));
                P(kit.TreeCrown, kit.Leaves, new Vector3(0, 4.2f, 0), new Vector3(3.2f, 3.4f, 3.2f));
                break;
            case FurnitureKind.StreetLamp:
                P(kit.LampPole, kit.Steel, new Vector3(0, 3f, 0), new Vector3(0.16f, 3f, 0.16f));
                P(kit.LampHead, kit.LampGlow, new Vector3(0, 6f, 0.6f), new Vector3(0.35f, 0.18f, 1.3f));
                break;
            case FurnitureKind.TrafficLightPole:
                P(kit.LampPole, kit.Steel, new Vector3(0, 2.25f, 0), new Vector3(0.14f, 2.25f, 0.14f));
                P(kit.LightBox, kit.Dark, new Vector3(0, 4.1f, 0.15f), new Vector3(0.35f, 1f, 0.3f));
                break;
            case FurnitureKind.Bench:
                P(kit.BenchPart, kit.Wood, new Vector3(0, 0.45f, 0), new Vector3(s.X, 0.08f, s.Z));
                P(kit.BenchPart, kit.Wood, new Vector3(0, 0.8f, -s.Z * 0.45f), new Vector3(s.X, 0.5f, 0.06f));
                break;
            case FurnitureKind.Bin:
                P(kit.Bin, kit.BinGreen, new Vector3(0, s.Y * 0.5f, 0), new Vector3(s.X, s.Y * 0.5f, s.Z));
                break;
            case FurnitureKind.Hydrant:
                P(kit.Bin, kit.Paint(new Color(0.8f, 0.1f, 0.1f)), new Vector3(0, s.Y * 0.5f, 0), new Vector3(s.X, s.Y * 0.5f, s.Z));
                break;
            case FurnitureKind.BusStop:
                P(kit.Shelter, kit.Steel, new Vector3(0, s.Y, 0), new Vector3(s.X, 0.1f, s.Z));
                P(kit.Shelter, kit.Glass, new Vector3(0, s.Y * 0.5f, s.Z * 0.45f), new Vector3(s.X, s.Y, 0.05f));
                break;
            default:
                P(kit.Basin, kit.Concrete, new Vector3(0, 0.4f, 0), new Vector3(s.X, 0.4f, s.Z));
                P(kit.Basin, kit.Water, new Vector3(0, 0.75f, 0), new Vector3(s.X * 0.85f, 0.05f, s.Z * 0.85f));
                break;
        }
        var box = root.AddComponent<BoxCollider>();
        box.Size = f.Kind == FurnitureKind.Tree ? new Vector3(0.5f, 6f, 0.5f) : s;
        box.Center = new Vector3(0, box.Size.Y * 0.5f, 0);
    }

    private static void Terrain(CityData d, Transform parent, CityKit kit)
    {
        var h = d.Terrain;
        var verts = new Vector3[h.CountX * h.CountZ];
        var uv = new Vector2[verts.Length];
        for (int z = 0; z < h.CountZ; z++)
            for (int x = 0; x < h.CountX; x++)
            {
                int i = z * h.CountX + x;
                verts[i] = new Vector3(h.MinX + x * h.Cell, h.Heights[i] - 0.01f, h.MinZ + z * h.Cell);
                uv[i] = new Vector2(x / 8f, z / 8f);
            }
        var tris = new List<int>((h.CountX - 1) * (h.CountZ - 1) * 6);
        for (int z = 0; z + 1 < h.CountZ; z++)
            for (int x = 0; x + 1 < h.CountX; x++)
            {
                int a = z * h.CountX + x, b = a + 1, c = a + h.CountX, e = c + 1;
                tris.AddRange([a, c, e, a, e, b]);
            }
        var mesh = new Mesh { Name = "Terrain", Vertices = verts, UV = uv, Triangles = tris.ToArray() };
        mesh.RecalculateNormals();
        mesh.MarkChanged();
        // The ground under the city's slabs is never seen: the drawn terrain leaves it out, the collider keeps it.
        var drawn = new Mesh { Name = "Terrain", Vertices = verts, UV = uv, Normals = mesh.Normals, Triangles = Uncovered(d, mesh.Triangles) };
        drawn.MarkChanged();
        var o = new SceneObject("Terrain");
        o.Transform.SetParent(parent, false);
        o.AddComponent<MeshFilter>().Mesh = drawn;
        o.AddComponent<MeshRenderer>().SharedMaterial = kit.Grass;
        var collider = o.AddComponent<MeshCollider>();
        collider.SharedMesh = mesh;
        collider.PrepareInBackground();
        var land = new SceneObject("Land");
        land.Transform.SetParent(parent, false);
        land.Transform.Position = new Vector3(h.MinX, 0, h.MinZ);
        land.SetActive(false);
        land.AddComponent<Engine.Terrain>().TerrainData = TerrainDataOf(d);
        land.SetActive(true);
    }

    /// <summary>
    /// The terrain's triangles less those of cells that lie wholly under the tops of the city's slabs (roads, junctions,
    /// pavements, plazas, parks, parking lots and yards), whose ground is below those tops.
    /// </summary>
    public static int[] Uncovered(CityData d, int[] tris)
    {
        var h = d.Terrain;
        var slabs = new List<GroundRect>();
        slabs.AddRange(d.Segments.Select(s => s.Surface));
        slabs.AddRange(d.Junctions.Select(j => j.Surface));
        slabs.AddRange(d.Pavements);
        slabs.AddRange(d.Plazas);
        slabs.AddRange(d.Blocks.Select(b => b.Interior));
        // Ground no higher than the city's level is below every slab's top (the lowest, roads, is 2 cm above it).
        float top = d.GroundHeight + 0.01f;
        int cx = h.CountX - 1, cz = h.CountZ - 1;
        var hidden = new bool[cx * cz];
        Parallel.For(0, cz, z =>
        {
            var near = new List<GroundRect>();
            for (int x = 0; x < cx; x++)
            {
                int i = z * h.CountX + x;
                if (MathF.Max(MathF.Max(h.Heights[i], h.Heights[i + 1]), MathF.Max(h.Heights[i + h.CountX], h.Heights[i + h.CountX + 1])) > top) continue;
                var cell = new GroundRect(h.MinX + x * h.Cell, h.MinZ + z * h.Cell, h.MinX + (x + 1) * h.Cell, h.MinZ + (z + 1) * h.Cell);
                if (!d.Bounds.Contains(cell.MinX, cell.MinZ) || !d.Bounds.Contains(cell.MaxX, cell.MaxZ)) continue;
                near.Clear();
                foreach (var r in slabs)
                    if (r.MinX < cell.MaxX && r.MaxX > cell.MinX && r.MinZ < cell.MaxZ && r.MaxZ > cell.MinZ) near.Add(r);
                hidden[z * cx + x] = Covers(near, cell);
            }
        });
        var kept = new List<int>(tris.Length);
        // Two triangles a cell, in the order the terrain is built.
        for (int t = 0; t < tris.Length; t += 3)
        {
            int cell = t / 6;
            if (cell < hidden.Length && hidden[cell]) continue;
            kept.Add(tris[t]); kept.Add(tris[t + 1]); kept.Add(tris[t + 2]);
        }
        return kept.ToArray();
    }

    /// <summary>Whether the rectangles together cover the cell: every piece of the cell cut along their edges lies in one.</summary>
    private static bool Covers(List<GroundRect> rects, GroundRect cell)
    {
        if (rects.Count == 0) return false;
        var xs = new List<float> { cell.MinX, cell.MaxX };
        var zs = new List<float> { cell.MinZ, cell.MaxZ };
        foreach (var r in rects)
        {
            if (r.MinX > cell.MinX && r.MinX < cell.MaxX) xs.Add(r.MinX);
            if (r.MaxX > cell.MinX && r.MaxX < cell.MaxX) xs.Add(r.MaxX);
            if (r.MinZ > cell.MinZ && r.MinZ < cell.MaxZ) zs.Add(r.MinZ);
            if (r.MaxZ > cell.MinZ && r.MaxZ < cell.MaxZ) zs.Add(r.MaxZ);
        }
        xs.Sort(); zs.Sort();
        for (int a = 0; a + 1 < xs.Count; a++)
            for (int b = 0; b + 1 < zs.Count; b++)
            {
                if (xs[a + 1] - xs[a] < 1e-4f || zs[b + 1] - zs[b] < 1e-4f) continue;
                float mx = (xs[a] + xs[a + 1]) * 0.5f, mz = (zs[b] + zs[b + 1]) * 0.5f;
                bool inside = false;
                foreach (var r in rects) if (mx > r.MinX && mx < r.MaxX && mz > r.MinZ && mz < r.MaxZ) { inside = true; break; }
                if (!inside) return false;
            }
        return true;
    }

    /// <summary>The height field as the engine's terrain: heights over the rectangle, and two texture layers (grass 0, paved city 1).</summary>
    public static TerrainData TerrainDataOf(CityData d)
    {
        var h = d.Terrain;
        float top = MathF.Max(1f, h.Heights.Max());
        var heights = new float[h.CountZ, h.CountX];
        var mix = new float[h.CountZ, h.CountX, 2];
        for (int z = 0; z < h.CountZ; z++)
            for (int x = 0; x < h.CountX; x++)
            {
                heights[z, x] = h.Heights[z * h.CountX + x] / top;
                bool paved = d.Bounds.Contains(h.MinX + x * h.Cell, h.MinZ + z * h.Cell);
                mix[z, x, paved ? 1 : 0] = 1f;
            }
        var data = new TerrainData { Size = new Vector3((h.CountX - 1) * h.Cell, top, (h.CountZ - 1) * h.Cell) };
        data.SetHeights(heights);
        data.SetAlphamaps(mix);
        return data;
    }

    /// <summary>All road paint in one mesh: centre and lane lines, stop lines, crossings and parking bays.</summary>
    public static Mesh Markings(CityData d)
    {
        var v = new List<Vector3>();
        var tris = new List<int>();
        float y = d.GroundHeight + 0.03f;
        void Quad(float cx, float cz, float sx, float sz)
        {
            int b = v.Count;
            v.Add(new Vector3(cx - sx / 2, y, cz - sz / 2));
            v.Add(new Vector3(cx - sx / 2, y, cz + sz / 2));
            v.Add(new Vector3(cx + sx / 2, y, cz + sz / 2));
            v.Add(new Vector3(cx + sx / 2, y, cz - sz / 2));
            tris.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        float lw = d.Config.LaneWidth;
        foreach (var s in d.Segments)
        {
            var l = s.Line;
            var r = s.Surface;
            float a0 = l.AlongZ ? r.MinZ : r.MinX, a1 = l.AlongZ ? r.MaxZ : r.MaxX;
            int lanes = l.LanesPositive + l.LanesNegative;
            for (int k = 1; k < lanes; k++)
            {
                float off = -l.HalfWidth + k * lw;
                bool centre = l.Kind == RoadKind.TwoWay && k == l.LanesNegative;
                for (float a = a0 + 4f; a < a1 - 4f; a += centre ? 1e9f : 6f)
                {
                    float len = centre ? a1 - a0 - 8f : 3f;
                    float mid = centre ? (a0 + a1) / 2 : a + 1.5f;
                    float w = centre ? 0.25f : 0.15f;
                    if (l.AlongZ) Quad(l.Coord + off, mid, w, len); else Quad(mid, l.Coord + off, len, w);
                }
            }
            // Zebra crossings at both ends.
            foreach (float at in new[] { a0 + 1.5f, a1 - 1.5f })
                for (float c = -l.HalfWidth + 0.5f; c < l.HalfWidth - 0.3f; c += 1.1f)
                    if (l.AlongZ) Quad(l.Coord + c + 0.3f, at, 0.6f, 2.5f); else Quad(at, l.Coord + c + 0.3f, 2.5f, 0.6f);
        }
        foreach (var p in d.ParkingSpots)
        {
            Quad(p.Position.X - 1.5f, p.Position.Z, 0.12f, 5f);
            Quad(p.Position.X + 1.5f, p.Position.Z, 0.12f, 5f);
        }
        var m = new Mesh { Name = "RoadMarkings", Vertices = v.ToArray(), Normals = v.Select(_ => Vector3.UnitY).ToArray(), Triangles = tris.ToArray() };
        m.MarkChanged();
        return m;
    }
}
