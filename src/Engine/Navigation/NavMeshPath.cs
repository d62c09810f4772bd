using System.Numerics;

namespace Engine;

/// <summary>A planned path: corner points from start to end.</summary>
public sealed class NavMeshPath
{
    // Room for a long path from the start, so an agent's later paths do not grow it.
    public List<Vector3> Corners { get; } = new(32);
    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;
    public Vector3[] corners => Corners.ToArray();
    public NavMeshPathStatus status => Status;
    public void ClearCorners() { Corners.Clear(); Status = NavMeshPathStatus.PathInvalid; }

    public float Length()
    {
        float d = 0f;
        for (int i = 1; i < Corners.Count; i++) d += Vector3.Distance(Corners[i - 1], Corners[i]);
        return d;
    }
}
