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

    /// <summary>
    /// The passes in the order they run, each with the loading progress at which its step of a background load ends;
    /// a pass without one shares its step with the passes after it.
    /// </summary>
    private static (ICityBuildPass Pass, float? StepEnd)[] Passes =>
    [
        (new TerrainBuildPass(), 0.1f),
        (new RoadBuildPass(), 0.2f),
        (new PavementBuildPass(), 0.3f),
        (new BuildingBuildPass(), 0.55f),
        (new FurnitureBuildPass(), 0.75f),
        (new TrafficBuildPass(), null),
        (new WalkerLaneBuildPass(), null),
        (new SpawnPointBuildPass(), null),
        (new SiteBuildPass(), null),
        (new DistrictBuildPass(), null),
        (new ReplacementCarSpotBuildPass(), null),
        (new SunBuildPass(), null),
        (new FreeCameraBuildPass(), null),
        (new CullingBuildPass(), 1f),
    ];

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

    /// <summary>The game scene's city: generated from its settings (cut to the world's <see cref="CitySize"/>, if it holds one) and built, with progress mapped into [from, to]; <paramref name="generated"/> hears the data before the build.</summary>
    public static IEnumerable<float> SceneSteps(float from, float to, Action<CityData>? generated = null)
    {
        var data = CityGenerator.Generate(CitySize.ForWorld(CityGenerator.LoadConfig()));
        generated?.Invoke(data);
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
        var ctx = new CityBuildContext(d);
        foreach (var (pass, stepEnd) in Passes)
        {
            pass.Run(ctx);
            if (stepEnd is not { } p) continue;
            ctx.Progress = p;
            yield return ctx.Progress;
        }
        done?.Invoke(ctx.Root);
    }

    /// <summary>
    /// The terrain's triangles less those of cells that lie wholly under the tops of the city's slabs (roads, junctions,
    /// pavements, plazas, parks, parking lots and yards), whose ground is below those tops.
    /// </summary>
    public static int[] Uncovered(CityData d, int[] tris) => TerrainBuildPass.Uncovered(d, tris);

    /// <summary>The height field as the engine's terrain: heights over the rectangle, and two texture layers (grass 0, paved city 1).</summary>
    public static TerrainData TerrainDataOf(CityData d) => TerrainBuildPass.TerrainDataOf(d);

    /// <summary>All road paint in one mesh: centre and lane lines, stop lines, crossings and parking bays.</summary>
    public static Mesh Markings(CityData d) => RoadBuildPass.Markings(d);
}
