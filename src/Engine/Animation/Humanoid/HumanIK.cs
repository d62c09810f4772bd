/*
 * Turns bones towards targets by writing rotations over the pose the skeleton already holds.
 * LookAt runs Turn on the neck and then the head, while TwoBone places a middle joint by the law
 * of cosines and aims both segments. Parents go first, because turning one moves its children and
 * their positions are read afresh.
 */
using System.Numerics;

namespace Engine;

/// <summary>Inverse kinematics on the humanoid skeleton: head look-at and two-bone limbs.</summary>
public static class HumanIK
{
    public const float MaxHeadTurn = 75f;

    public static void LookAt(HumanSkeleton sk, Vector3 target, float weight)
    {
        var head = sk.Get(HumanBone.Head);
        var neck = sk.Get(HumanBone.Neck);
        if (head is null) return;
        // neck takes a third of the turn, the head the rest
        if (neck is not null) Turn(neck, target, weight * 0.33f);
        Turn(head, target, weight);
    }

    private static void Turn(Transform bone, Vector3 target, float weight)
    {
        var dir = target - bone.Position;
        if (dir.LengthSquared() < 1e-6f) return;
        var fwd = Vector3.Transform(Vector3.UnitZ, bone.Rotation);
        var full = MathX.FromToRotation(fwd, dir);
        float angle = MathX.AngleBetween(Quaternion.Identity, full);
        // The cap counts from the bone's current forward: a 150 degree turn is slerped by 0.5 and
        // stops at 75.
        if (angle > MaxHeadTurn) full = Quaternion.Slerp(Quaternion.Identity, full, MaxHeadTurn / angle);
        var wanted = full * bone.Rotation;
        bone.Rotation = Quaternion.Slerp(bone.Rotation, wanted, MathX.Clamp01(weight));
    }

    /// <summary>
    /// Bends upper → lower → end so the end reaches towards <paramref name="goal"/> by <paramref name="weight"/>;
    /// the bend plane is pulled towards <paramref name="hint"/> by <paramref name="hintWeight"/>.
    /// </summary>
    public static void TwoBone(Transform upper, Transform lower, Transform end, Vector3 goal, float weight, Vector3 hint, float hintWeight)
    {
        var a = upper.Position;
        var b = lower.Position;
        var c = end.Position;
        var target = Vector3.Lerp(c, goal, MathX.Clamp01(weight));
        float l1 = Vector3.Distance(a, b), l2 = Vector3.Distance(b, c);
        if (l1 < 1e-5f || l2 < 1e-5f) return;
        var toT = target - a;
        float d = toT.Length();
        if (d < 1e-5f) return;
        var dir = toT / d;
        // Keeps the triangle solvable: segments of 0.28 and 0.26 limit d to 0.0201..0.5399, just
        // short of straight.
        d = Math.Clamp(d, MathF.Abs(l1 - l2) + 1e-4f, l1 + l2 - 1e-4f);

        var pole = hintWeight > 0f ? Vector3.Lerp(b, hint, MathX.Clamp01(hintWeight)) : b;
        var perp = (pole - a) - dir * Vector3.Dot(pole - a, dir);
        // A straight limb gives no bend side, so take one square to dir; the X axis fails when dir
        // lies along it, hence Z.
        if (perp.LengthSquared() < 1e-8f)
        {
            perp = Vector3.Cross(dir, Vector3.UnitX);
            if (perp.LengthSquared() < 1e-8f) perp = Vector3.Cross(dir, Vector3.UnitZ);
        }
        perp = Vector3.Normalize(perp);
        // Cosine of the angle at the upper joint; with l1, l2 and d all 1 it is 0.5, or 60
        // degrees.
        float cosA = Math.Clamp((l1 * l1 + d * d - l2 * l2) / (2f * l1 * d), -1f, 1f);
        float sinA = MathF.Sqrt(1f - cosA * cosA);
        var elbow = a + dir * (l1 * cosA) + perp * (l1 * sinA);

        upper.Rotation = MathX.FromToRotation(b - a, elbow - a) * upper.Rotation;
        // Read again, since rotating upper has just moved both joints.
        var c2 = end.Position;
        var b2 = lower.Position;
        var reach = a + dir * d;
        lower.Rotation = MathX.FromToRotation(c2 - b2, reach - b2) * lower.Rotation;
    }
}
