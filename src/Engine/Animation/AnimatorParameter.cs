namespace Engine;

public sealed class AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
{
    public string Name { get; } = name;
    public int NameHash { get; } = Animator.StringToHash(name);
    public AnimatorParameterType Type { get; } = type;
    /// <summary>Default value: the float, the integer, or non-zero for a set bool.</summary>
    public float Default { get; } = defaultValue;
}
