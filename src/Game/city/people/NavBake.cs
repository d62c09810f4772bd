using Engine;

namespace Game;

/// <summary>
/// The city's navigation mesh, baked on a worker while the rest of the scene loads. The colliders are read on the main
/// thread in the first frame; the mesh is handed to the world on a fixed frame, so every run sees it from the same frame on. Until then
/// agents keep their goals pending and stand.
/// </summary>
public sealed class NavBake : Behaviour
{
    /// <summary>The game frame on which the mesh is installed (waiting for the worker if it is not done).</summary>
    public int InstallFrame = 30;
    private Task<NavMeshData>? baking;
    private int frames;

    public bool Installed { get; private set; }

    public (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max)? Area;

    // The scene's colliders count once the scene is live: the first frame.
    protected override void Start()
    {
        var input = new NavMeshBuildInput { CellSize = 0.5f, AgentRadius = 0.3f, Area = Area };
        input.AddColliders(SceneObject.FindObjectsOfType<Collider>());
        Begin(input);
    }

    public void Begin(NavMeshBuildInput input)
    {
        // The bake is plain computation on the collected input: the worker needs no world of its own.
        var world = World.Current;
        var baker = world is null ? null : world.Services.Get<INavMeshBaker>();
        baking = Task.Run(() => baker is null ? NavMeshData.Bake(input) : baker.Bake(input));
    }

    protected override void Update()
    {
        if (Installed || baking is null || ++frames < InstallFrame) return;
        Install();
    }

    /// <summary>Installs the mesh now, waiting for the worker when it is still baking.</summary>
    public void Install()
    {
        if (Installed || baking is null) return;
        Installed = true;
        try
        {
            NavMesh.SetData(baking.GetAwaiter().GetResult());
        }
        catch (Exception e)
        {
            EditorDebugError.AnyError(typeof(NavBake), "the navigation mesh could not be baked: " + e.Message, true);
        }
        baking = null;
        Enabled = false;
    }

    protected override void OnDestroy()
    {
        // A scene left before the mesh was installed: the worker's result is dropped with it.
        baking = null;
    }
}
