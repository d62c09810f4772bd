namespace Engine;

/// <summary>
/// Bakes a world's navigation meshes when it holds one in its services (<see cref="NavMeshData.Bake"/> otherwise):
/// a host that bakes the same input over and over can keep the results. Called on a worker thread.
/// </summary>
public interface INavMeshBaker
{
    NavMeshData Bake(NavMeshBuildInput input);
}
