/*
 * Holds the settings and running state of a distance-based spawner as plain fields, with no logic
 * of its own.
 */
using System.Numerics;
using Engine;

namespace Game;

#pragma warning restore IDE1006

/// <summary>The parameter set of a distance-based spawner.</summary>
[NotPlaced("a data shape nothing reads")]
public class BaseSpawnObjects<TObject, TPoint>
{
    public int MaxObjects = 10;
    /// <summary>
    /// By default the spawn ring of 30 to 40 lies well inside the despawn radius of 85, so a new
    /// object is not at once out of range.
    /// </summary>
    public float MinRadiusSpawn = 30, MaxRadiusSpawn = 40, RadiusDespawn = 85;
    public float SpawnTime = 10, DespawnTime = 1;
    public bool IsSpawningOnDistance = true, IsDespawningOnDistance = true, IsMultiTimer = true;
    public float despawnTimer = 1;
    public int OptimizeCountPossiblePoints = 20;
    public Transform? Target;
    /// <summary>
    /// Plain storage: changing a radius above does not update these.
    /// </summary>
    public float spawnTimer, sqrLowDist, sqrHighDist, sqrDespawnDist, invSqrDespawnDist;
    public int countPossiblePoints, objsMax, countActiveObjs, countDeactiveObjs;
    public TObject? t_obj;
    public Vector3 tmpV3, prevTargPos, targetPos;
    public List<TPoint> possiblePoints = [];
    public List<TObject> ActiveObjs = [];
    public List<TObject> DeactiveObjs = [];
}
