using System.Numerics;
using Engine;
using OptimizeOnDistance;

namespace Game;

/// <summary>
/// What the builder's passes share while one city's scene objects are made: the city's data, the scene root they
/// hang under, the kit of shared meshes and materials, the culling records of the drawn parts gathered so far and
/// how far the build has come.
/// </summary>
internal sealed class CityBuildContext
{
    public readonly CityData Data;
    public readonly SceneObject Root;
    public readonly CityKit Kit;
    /// <summary>The parts culled by distance, in the order they were made; the culling pass hands them to the root.</summary>
    public readonly List<RenderData> CullRecords = [];
    /// <summary>The loading progress of the steps done so far, 0..1.</summary>
    public float Progress;
    private Dictionary<string, float>? renderDistances;

    public CityBuildContext(CityData data)
    {
        Data = data;
        Root = new SceneObject("City");
        Root.AddComponent<CityScene>().Data = data;
        Kit = CityKit.Instance;
    }

    public Transform Parent => Root.Transform;
    public float Ground => Data.GroundHeight;

    /// <summary>An empty object under the city's root that holds a kind of object.</summary>
    public Transform Group(string name) => Group(name, Parent);

    public static Transform Group(string name, Transform parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        return o.Transform;
    }

    /// <summary>A group of placed and turned empty objects, one for each point, named by the prefix and its index.</summary>
    public Transform Points(string group, string prefix, List<CityPoint> points)
    {
        var g = Group(group);
        for (int i = 0; i < points.Count; i++)
        {
            var o = new SceneObject(prefix + i);
            o.Transform.SetParent(g, false);
            o.Transform.Position = points[i].Position;
            o.Transform.Rotation = MathX.Euler(new Vector3(0, points[i].Yaw, 0));
        }
        return g;
    }

    /// <summary>A box over a ground rectangle between two heights; the ones people walk on get a collider.</summary>
    public static SceneObject Slab(string name, Transform parent, Mesh mesh, Material mat, GroundRect r, float bottom, float top, bool collider)
    {
        var c = r.Center;
        var o = MeshKit.Part(name, parent, mesh, mat, new Vector3(c.X, (bottom + top) * 0.5f, c.Y), new Vector3(r.Width, top - bottom, r.Depth));
        if (collider) o.AddComponent<BoxCollider>();
        return o;
    }

    /// <summary>Records a drawn part for culling by distance, switched off at once when its distance is none.</summary>
    public void Cull(SceneObject o)
    {
        var mr = o.GetComponent<MeshRenderer>();
        var filter = o.GetComponent<MeshFilter>();
        var mesh = filter.IsAlive() ? filter.Mesh : null;
        if (mr is null || mesh is null) return;
        float dist = RenderDistances.TryGetValue(mesh.Name, out var v) ? v : LevelToolFiles.DistanceOf(mesh);
        float sq = Math.Clamp(dist * dist, StaticData.MinRenderSqrDistance, StaticData.MaxRenderSqrDistance);
        mr.Enabled = sq > 0;
        CullRecords.Add(new RenderData { Renderer = mr, StaticPosition = o.Transform.Position, SqrDistance = sq, isRenderer = (byte)(mr.Enabled ? 1 : 0) });
    }

    /// <summary>Render distances by mesh name, as the level tool writes them; meshes not listed keep their size's distance.</summary>
    private Dictionary<string, float> RenderDistances => renderDistances ??= LoadRenderDistances();

    internal static Dictionary<string, float> LoadRenderDistances()
    {
        var file = CityBuilder.RenderDistancesPath + ".json";
        var problems = new List<string>();
        var map = new Dictionary<string, float>(StringComparer.Ordinal);
        var text = DataFile.ReadText(file, problems);
        using var doc = text is null ? null : TableJson.Root(CityBuilder.RenderDistancesPath, text, problems);
        if (doc is not null)
        {
            TableJson.OnlyKeys(doc.RootElement, CityBuilder.RenderDistancesPath, problems, "dataSave");
            foreach (var r in TableJson.Rows<AutoRenderDistance.WrapperToJson.DataToJSON>(doc.RootElement, "dataSave", CityBuilder.RenderDistancesPath, problems))
                map[r.nameMesh] = r.dist;
        }
        DataFile.Warn(file, problems, "the meshes it does not list are culled by their size");
        return map;
    }
}
