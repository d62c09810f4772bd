/*
 * Gives scripts static access to the physics of whichever world is current. The calls go through
 * W, which finds that world anew, and PhysicsWorld does the searching; apart from constants this
 * class holds no state, so results depend on the world that is current at the moment of the call.
 * Linecasts are first turned into rays of limited length. The sphere and box overlap queries share
 * one world search, told apart by a flag, and differ in whether they return a new array or fill
 * the caller's.
 */
using System.Numerics;

namespace Engine;

/// <summary>Queries and settings of the current world's physics.</summary>
public static class Physics
{
    /// <summary>
    /// Every bit is set except bit 2, so the casts skip layer 2, named "Ignore Raycast" in
    /// LayerMask, unless the caller passes another mask.
    /// </summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    /// <summary>
    /// As a signed int, -1 has all 32 bits set, so layer 31 is included too.
    /// </summary>
    public const int AllLayers = -1;
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>
    /// Looked up on each use rather than kept in a field, so calls follow a change of the current
    /// world.
    /// </summary>
    private static PhysicsWorld W => PhysicsWorld.Of(World.Require());

    public static Vector3 Gravity { get => W.Gravity; set => W.Gravity = value; }

    /// <summary>Whether <see cref="QueryTriggerInteraction.UseGlobal"/> hits triggers (off by default).</summary>
    public static bool QueriesHitTriggers { get => W.QueriesHitTriggers; set => W.QueriesHitTriggers = value; }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => W.IgnoreCollision(a, b, ignore);
    public static bool GetIgnoreCollision(Collider a, Collider b) => W.GetIgnoreCollision(a, b);
    public static void SyncTransforms() => W.SyncTransforms();

    /// <summary>
    /// Runs the same search as the overload with a hit and drops the details, so it answers alike
    /// for the same arguments.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// The ray's origin and direction are passed on as they are, with no scaling here.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every hit along the ray, in no particular order.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.RaycastAll(origin, direction, maxDistance, layerMask, triggers);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, triggers);

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, triggers);

    /// <summary>
    /// Made into a raycast whose maximum distance is the length of the segment, so that nothing
    /// past the end point counts.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        float len = d.Length();
        // Coinciding points have no direction, and dividing by a zero length would give NaN
        // components. Such a segment counts as a miss with a default hit.
        if (len < 1e-7f) { hit = default; return false; }
        // Dividing by the length gives a unit direction: from (0,0,0) to (0,0,5) the ray goes
        // along (0,0,1) for at most 5 units.
        return W.Raycast(start, d / len, out hit, len, layerMask, triggers);
    }

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, triggers);

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.BoxCast(center, halfExtents, direction, out hit, orientation, maxDistance, layerMask, triggers);

    /// <summary>
    /// An identity rotation can't be a default argument in C#, as it is not a constant, so this
    /// overload supplies it along with the usual distance, layers and trigger setting.
    /// </summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit) =>
        W.BoxCast(center, halfExtents, direction, out hit, Quaternion.Identity, float.PositiveInfinity, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    /// <summary>
    /// The radius goes in as all three half extents, and the flag true asks for a sphere. Unlike
    /// the casts, overlaps take in layer 2 by default.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.Overlap(position, new Vector3(radius), Quaternion.Identity, true, layerMask, triggers).ToArray();

    /// <summary>Fills <paramref name="results"/> up to its length and returns how many it holds.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // The world still gathers the full list first; what this saves over OverlapSphere is the
        // array copied from it.
        var found = W.Overlap(position, new Vector3(radius), Quaternion.Identity, true, layerMask, triggers);
        // With 7 colliders found and room for 4, four are written, 4 is returned and the other
        // three are dropped without notice. Slots past the returned count keep their old contents,
        // so callers must read only that many.
        int n = Math.Min(found.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = found[i];
        return n;
    }

    /// <summary>
    /// The flag false makes the world test a box turned by the orientation instead of a sphere.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.Overlap(center, halfExtents, orientation, false, layerMask, triggers).ToArray();

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>Fills <paramref name="results"/> up to its length and returns how many it holds.</summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var found = W.Overlap(center, halfExtents, orientation, false, layerMask, triggers);
        // Limited by the caller's array as in the sphere version: an empty array gives 0, and a
        // full one may mean that more were found.
        int n = Math.Min(found.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = found[i];
        return n;
    }

    /// <summary>
    /// Raised in the current world after each physics step, once its contacts and triggers are reported: a script
    /// that tests a box itself instead of a trigger hears of it at the same moment.
    /// </summary>
    public static event Action? Stepped
    {
        // Subscribes to the world that is current now. Unsubscribe while that same world is
        // current, because the removal goes to the world found at that time.
        add => W.Stepped += value;
        remove => W.Stepped -= value;
    }
}
