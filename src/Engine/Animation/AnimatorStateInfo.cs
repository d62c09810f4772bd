namespace Engine;

public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float length, bool loop)
    {
        shortNameHash = state?.NameHash ?? 0;
        tagHash = state is null ? 0 : state.TagHash;
        speed = state?.Speed ?? 0f;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.loop = loop;
    }

    public readonly int shortNameHash;
    public int fullPathHash => shortNameHash;
    public readonly int tagHash;
    /// <summary>Whole part: loops done; fraction: progress in the current loop.</summary>
    public readonly float normalizedTime;
    /// <summary>Seconds of one pass through the state at speed 1.</summary>
    public readonly float length;
    public readonly float speed;
    public readonly bool loop;

    public bool IsName(string name) => Animator.StringToHash(name) == shortNameHash;
    public bool IsTag(string tag) => Animator.StringToHash(tag) == tagHash;
}
