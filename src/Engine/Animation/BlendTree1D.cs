/*
 * Mixes the two clips whose thresholds enclose the current value of one float parameter. Length,
 * Sample, RootDelta and CollectEvents each call Weights afresh, so they agree only while the
 * parameter stays the same between them. Both clips are read at the same normalised time, whatever
 * their own lengths.
 */
using System.Numerics;

namespace Engine;

/// <summary>Clips along one float parameter (the locomotion's "Forward"); neighbours blend, times stay in step.</summary>
public sealed class BlendTree1D : Motion
{
    private readonly int parameterHash;
    private readonly (float Threshold, AnimationClip Clip)[] children;

    public BlendTree1D(string name, string parameter, params (float Threshold, AnimationClip Clip)[] children)
    {
        if (children.Length == 0) throw new ArgumentException("a blend tree needs a clip");
        Name = name;
        Parameter = parameter;
        parameterHash = Animator.StringToHash(parameter);
        // Weights walks the thresholds upwards, so they must be ascending; callers may pass them
        // in any order.
        this.children = children.OrderBy(c => c.Threshold).ToArray();
    }

    public string Parameter { get; }
    public override bool Loop => true;

    private (int A, int B, float T) Weights(Animator animator)
    {
        float v = animator.GetFloat(parameterHash);
        if (v <= children[0].Threshold) return (0, 0, 0f);
        for (int i = 0; i < children.Length - 1; i++)
        {
            if (v <= children[i + 1].Threshold)
            {
                // With thresholds 0 and 2 and a value of 0.5, t is 0.25.
                float t = (v - children[i].Threshold) / MathF.Max(1e-6f, children[i + 1].Threshold - children[i].Threshold);
                return (i, i + 1, t);
            }
        }
        // Above the top threshold the last clip plays alone; equal indices tell the callers to
        // skip the mix.
        int last = children.Length - 1;
        return (last, last, 0f);
    }

    public override float Length(Animator animator)
    {
        var (a, b, t) = Weights(animator);
        return children[a].Clip.ClipLength * (1f - t) + children[b].Clip.ClipLength * t;
    }

    public override void Sample(float normalizedTime, Animator animator, Pose into)
    {
        var (a, b, t) = Weights(animator);
        children[a].Clip.Sample(normalizedTime, animator, into);
        if (b != a && t > 0f)
        {
            // The second clip needs a pose of its own until the blend.
            var scratch = animator.ScratchPose;
            children[b].Clip.Sample(normalizedTime, animator, scratch);
            into.BlendTowards(scratch, t);
        }
    }

    public override void RootDelta(float from, float to, Animator animator, out Vector3 delta, out float yaw)
    {
        var (a, b, t) = Weights(animator);
        children[a].Clip.RootDelta(from, to, animator, out delta, out yaw);
        if (b != a && t > 0f)
        {
            children[b].Clip.RootDelta(from, to, animator, out var d2, out var y2);
            delta = Vector3.Lerp(delta, d2, t);
            yaw += (y2 - yaw) * t;
        }
    }

    internal override void CollectEvents(float from, float to, Animator animator, List<AnimationEvent> into)
    {
        // Only the heavier clip reports events, so a mix does not report both sets; at exactly 0.5
        // the upper clip is chosen.
        var (a, b, t) = Weights(animator);
        (t < 0.5f ? children[a].Clip : children[b].Clip).CollectEvents(from, to, animator, into);
    }
}
