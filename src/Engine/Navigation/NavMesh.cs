/*
 * Gives static access to the NavMeshData held in the current world's services, so queries follow
 * whichever world is current and return false when it holds no mesh.
 */
using System.Numerics;

namespace Engine;

/// <summary>The active navigation mesh of the running world.</summary>
public static class NavMesh
{
    public static NavMeshData? Data => World.Current?.Services.Get<NavMeshData>();

    public static void SetData(NavMeshData? data)
    {
        var w = World.Require();
        if (data is null) w.Services.Remove<NavMeshData>();
        else w.Services.Set(data);
    }

    public static bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        return Data?.SamplePosition(source, out hit, maxDistance) ?? false;
    }

    public static bool CalculatePath(Vector3 start, Vector3 end, NavMeshPath path)
    {
        var d = Data;
        // Dropping the corners of an earlier plan keeps a caller from following a stale route.
        if (d is null) { path.ClearCorners(); return false; }
        return d.CalculatePath(start, end, path);
    }
}
