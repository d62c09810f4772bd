using System.Numerics;

namespace Engine;

/// <summary>A sampled skeleton pose: one local rotation per bone (relative to the bind pose) and the hips offset.</summary>
public sealed class Pose
{
    public readonly Quaternion[] Rotations;
    public Vector3 HipsOffset;

    public Pose(int bones)
    {
        Rotations = new Quaternion[bones];
        Reset();
    }

    public int Count => Rotations.Length;

    public void Reset()
    {
        Array.Fill(Rotations, Quaternion.Identity);
        HipsOffset = Vector3.Zero;
    }

    public void CopyFrom(Pose other)
    {
        Array.Copy(other.Rotations, Rotations, Rotations.Length);
        HipsOffset = other.HipsOffset;
    }

    /// <summary>Moves this pose towards <paramref name="other"/> by t; with a mask only the listed bones (hips offset follows bone 0).</summary>
    public void BlendTowards(Pose other, float t, IReadOnlySet<int>? mask = null)
    {
        if (t <= 0f) return;
        bool all = t >= 1f;
        for (int i = 0; i < Rotations.Length; i++)
        {
            if (mask is not null && !mask.Contains(i)) continue;
            Rotations[i] = all ? other.Rotations[i] : Quaternion.Slerp(Rotations[i], other.Rotations[i], t);
        }
        if (mask is null || mask.Contains(0))
            HipsOffset = all ? other.HipsOffset : Vector3.Lerp(HipsOffset, other.HipsOffset, t);
    }
}
