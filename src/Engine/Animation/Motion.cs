using System.Numerics;

namespace Engine;

/// <summary>What a state plays: a clip or a blend of clips.</summary>
public abstract class Motion
{
    public string Name { get; init; } = "Motion";
    public abstract bool Loop { get; }
    public abstract float Length(Animator animator);
    public abstract void Sample(float normalizedTime, Animator animator, Pose into);
    /// <summary>Root displacement (in the character's frame at the start of the step) and turn in degrees between two normalised times.</summary>
    public abstract void RootDelta(float from, float to, Animator animator, out Vector3 delta, out float yaw);
    internal abstract void CollectEvents(float from, float to, Animator animator, List<AnimationEvent> into);
}
