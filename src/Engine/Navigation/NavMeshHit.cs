/*
 * Carries a point, a distance and a flag, copied by value.
 */
using System.Numerics;

namespace Engine;

public struct NavMeshHit
{
    public Vector3 position;
    public float distance;
    public bool hit;
}
