/*
 * Groups states with the transitions that can start from any of them. AddState and FromAny store
 * the new object and return it for further setup.
 */
namespace Engine;

public sealed class AnimatorControllerLayer(string name)
{
    public string Name { get; } = name;
    public float DefaultWeight { get; set; } = 1f;
    /// <summary>Bones this layer drives; null means all of them.</summary>
    public IReadOnlySet<int>? Mask { get; set; }
    public bool IKPass { get; set; } = true;
    public List<AnimatorState> States { get; } = [];
    public List<AnimatorTransition> AnyStateTransitions { get; } = [];
    public string? DefaultState { get; set; }

    public AnimatorState AddState(string name, Motion? motion, float speed = 1f, string tag = "")
    {
        var s = new AnimatorState(name, motion) { Speed = speed, Tag = tag };
        States.Add(s);
        // The first state added becomes the default, unless DefaultState was set before.
        DefaultState ??= name;
        return s;
    }

    public AnimatorTransition FromAny(string destination)
    {
        var t = new AnimatorTransition(destination);
        AnyStateTransitions.Add(t);
        return t;
    }

    /// <summary>
    /// Searches in the order of adding and gives null when no state has the hash.
    /// </summary>
    public AnimatorState? Find(int hash)
    {
        foreach (var s in States) if (s.NameHash == hash) return s;
        return null;
    }
}
