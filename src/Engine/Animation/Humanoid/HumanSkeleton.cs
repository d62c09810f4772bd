using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Numerics;

namespace Engine;

/// <summary>
/// The bones of a humanoid figure (a 17-bone hierarchy under the object's transform) with their
/// bind pose. Limbs hang along -Y; a positive X rotation swings a limb backwards.
/// </summary>
public sealed class HumanSkeleton
{
    public const int BoneCount = 17;
    public static readonly FrozenSet<int> UpperBody = FrozenSet.Create((int)HumanBone.Spine, (int)HumanBone.Chest, (int)HumanBone.Neck, (int)HumanBone.Head,
        (int)HumanBone.LeftUpperArm, (int)HumanBone.LeftLowerArm, (int)HumanBone.LeftHand,
        (int)HumanBone.RightUpperArm, (int)HumanBone.RightLowerArm, (int)HumanBone.RightHand);

    private static readonly ImmutableArray<(HumanBone Bone, HumanBone Parent, Vector3 Offset)> Layout =
    [
        (HumanBone.Hips, HumanBone.Hips, new(0f, 0.95f, 0f)),
        (HumanBone.Spine, HumanBone.Hips, new(0f, 0.1f, 0f)),
        (HumanBone.Chest, HumanBone.Spine, new(0f, 0.2f, 0f)),
        (HumanBone.Neck, HumanBone.Chest, new(0f, 0.2f, 0f)),
        (HumanBone.Head, HumanBone.Neck, new(0f, 0.08f, 0f)),
        (HumanBone.LeftUpperArm, HumanBone.Chest, new(-0.2f, 0.17f, 0f)),
        (HumanBone.LeftLowerArm, HumanBone.LeftUpperArm, new(0f, -0.28f, 0f)),
        (HumanBone.LeftHand, HumanBone.LeftLowerArm, new(0f, -0.26f, 0f)),
        (HumanBone.RightUpperArm, HumanBone.Chest, new(0.2f, 0.17f, 0f)),
        (HumanBone.RightLowerArm, HumanBone.RightUpperArm, new(0f, -0.28f, 0f)),
        (HumanBone.RightHand, HumanBone.RightLowerArm, new(0f, -0.26f, 0f)),
        (HumanBone.LeftUpperLeg, HumanBone.Hips, new(-0.1f, -0.05f, 0f)),
        (HumanBone.LeftLowerLeg, HumanBone.LeftUpperLeg, new(0f, -0.42f, 0f)),
        (HumanBone.LeftFoot, HumanBone.LeftLowerLeg, new(0f, -0.43f, 0f)),
        (HumanBone.RightUpperLeg, HumanBone.Hips, new(0.1f, -0.05f, 0f)),
        (HumanBone.RightLowerLeg, HumanBone.RightUpperLeg, new(0f, -0.42f, 0f)),
        (HumanBone.RightFoot, HumanBone.RightLowerLeg, new(0f, -0.43f, 0f)),
    ];

    private readonly Transform?[] bones;
    private readonly Vector3[] bindPositions;
    private readonly Quaternion[] bindRotations;

    public HumanSkeleton(Transform?[] bones)
    {
        if (bones.Length != BoneCount) throw new ArgumentException("a humanoid has 17 bones");
        this.bones = bones;
        bindPositions = bones.Select(b => b.IsAlive() ? b.LocalPosition : Vector3.Zero).ToArray();
        bindRotations = bones.Select(b => b.IsAlive() ? b.LocalRotation : Quaternion.Identity).ToArray();
    }

    private HumanSkeleton(Transform?[] bones, Vector3[] bindPositions, Quaternion[] bindRotations)
    {
        this.bones = bones;
        this.bindPositions = bindPositions;
        this.bindRotations = bindRotations;
    }

    /// <summary>
    /// The same skeleton on a copy of its hierarchy: the copy's bones, found by name under <paramref name="root"/>, with
    /// this bind pose (the copy's bones may have been copied mid-pose). Null when the copy lacks a bone.
    /// </summary>
    public HumanSkeleton? Rebound(Transform root)
    {
        var t = new Transform?[BoneCount];
        for (int i = 0; i < BoneCount; i++)
        {
            if (bones[i] is null) continue;
            t[i] = root.FindDeep(((HumanBone)i).ToString());
            if (t[i] is null) return null;
        }
        return new HumanSkeleton(t, bindPositions, bindRotations);
    }

    public int Count => BoneCount;
    public Transform? Get(HumanBone bone) => bones[(int)bone];
    public Transform? this[int index] => bones[index];

    /// <summary>The length of a limb segment in the bind pose (from a bone to its child).</summary>
    public static float SegmentLength(HumanBone child) => Layout[(int)child].Offset.Length();

    /// <summary>Creates the bone objects under <paramref name="root"/> (named after the bones) and returns the skeleton.</summary>
    public static HumanSkeleton Build(Transform root, float scale = 1f)
    {
        var t = new Transform?[BoneCount];
        foreach (var (bone, parent, offset) in Layout)
        {
            var go = new SceneObject(bone.ToString());
            var parentT = bone == HumanBone.Hips ? root : t[(int)parent]!;
            go.Transform.SetParent(parentT, false);
            go.Transform.LocalPosition = offset * scale;
            t[(int)bone] = go.Transform;
        }
        return new HumanSkeleton(t);
    }

    /// <summary>Finds the bones of an existing hierarchy by name (a copy made by Instantiate).</summary>
    public static HumanSkeleton? Find(Transform root)
    {
        var t = new Transform?[BoneCount];
        for (int i = 0; i < BoneCount; i++)
        {
            t[i] = root.FindDeep(((HumanBone)i).ToString());
            if (t[i] is null) return null;
        }
        return new HumanSkeleton(t);
    }

    public void Apply(Pose pose)
    {
        // Write every changed bone first, then walk each changed subtree once: marking bone by bone
        // would re-walk the hips' subtree for every bone below it.
        Span<bool> changed = stackalloc bool[BoneCount];
        for (int i = 0; i < BoneCount && i < pose.Count; i++)
        {
            var b = bones[i];
            if (b is null) continue;
            var q = bindRotations[i] * pose.Rotations[i];
            // an unchanged bone is left alone: setting it would re-mark its whole subtree
            if (!Same(b.LocalRotation, q)) { b.WriteLocalRotationDeferred(q); changed[i] = true; }
        }
        if (bones[0] is { } hips)
        {
            var p = bindPositions[0] + pose.HipsOffset;
            if (Vector3.DistanceSquared(hips.LocalPosition, p) > 1e-12f) { hips.WriteLocalPositionDeferred(p); changed[0] = true; }
        }
        Span<bool> covered = stackalloc bool[BoneCount];
        for (int i = 0; i < BoneCount; i++)
        {
            var b = bones[i];
            if (b is null) continue;
            // covered: a changed bone above this one already walks it (only where the real hierarchy is the layout's)
            int parent = (int)Layout[i].Parent;
            if (i > 0 && bones[parent] is { } pb && ReferenceEquals(b.parent, pb)) covered[i] = changed[parent] || covered[parent];
            if (changed[i] && !covered[i]) b.MarkPoseDirty();
        }
    }

    private static bool Same(Quaternion a, Quaternion b)
    {
        float d = a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;
        return MathF.Abs(d) > 0.9999999f;
    }
}
