/*
 * Builds animation keys by chained calls: Set and Lower change the key itself, while With layers
 * another key over a copy.
 */
using System.Numerics;

namespace Engine;

/// <summary>One key of a procedural clip: bone rotations (Euler degrees) and the hips offset.</summary>
public sealed class PoseKey
{
    public readonly Dictionary<HumanBone, Vector3> Bones = [];
    public Vector3 Hips;

    public PoseKey Set(HumanBone bone, float x, float y = 0f, float z = 0f) { Bones[bone] = new Vector3(x, y, z); return this; }
    public PoseKey Lower(float y, float z = 0f) { Hips = new Vector3(0f, y, z); return this; }
    public PoseKey With(PoseKey other)
    {
        var k = Copy();
        foreach (var (b, v) in other.Bones) k.Bones[b] = v;
        // Zero hips in the other key count as not set, so this key's offset stays.
        if (other.Hips != Vector3.Zero) k.Hips = other.Hips;
        return k;
    }
    public PoseKey Copy()
    {
        var k = new PoseKey { Hips = Hips };
        foreach (var (b, v) in Bones) k.Bones[b] = v;
        return k;
    }
}
