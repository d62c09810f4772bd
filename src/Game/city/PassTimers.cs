using System.Numerics;

namespace Game;

/// <summary>
/// The two countdowns of a population kept round the player (walkers, traffic): a parking pass and a spawning pass, both
/// shortened by how far the player moved this frame, so a long jump runs both at once.
/// </summary>
public static class PassTimers
{
    /// <summary>Advances both timers by one frame; answers which passes are due (their timers are wound up again).</summary>
    public static (bool despawn, bool spawn) Step(ref float despawnTimer, ref float spawnTimer, float despawnTime, float spawnTime,
        Vector3 target, ref Vector3 prevTarget, float invSqrDespawnDist, float dt)
    {
        float m = Vector3.DistanceSquared(target, prevTarget);
        prevTarget = target;
        float k = 1f - m * invSqrDespawnDist;
        bool despawn = false, spawn = false;
        despawnTimer *= k;
        if (despawnTimer <= 0f) { despawnTimer = despawnTime; despawn = true; }
        else despawnTimer -= dt;
        spawnTimer *= k;
        if (spawnTimer > 0f) spawnTimer -= dt;
        else { spawnTimer = spawnTime; spawn = true; }
        return (despawn, spawn);
    }
}
