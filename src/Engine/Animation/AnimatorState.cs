/*
 * Describes one state: its motion, speed, tag and outgoing transitions. To adds a transition and
 * returns it for further setup.
 */
namespace Engine;

public sealed class AnimatorState(string name, Motion? motion)
{
    public string Name { get; } = name;
    public int NameHash { get; } = Animator.StringToHash(name);
    public Motion? Motion { get; set; } = motion;
    public float Speed { get; set; } = 1f;
    public string Tag { get; set; } = "";
    /// <summary>
    /// Hashed on each read because Tag can change, unlike the fixed Name.
    /// </summary>
    public int TagHash => Animator.StringToHash(Tag);
    public List<AnimatorTransition> Transitions { get; } = [];
    public List<StateMachineBehaviour> Behaviours { get; } = [];

    public AnimatorTransition To(string destination)
    {
        var t = new AnimatorTransition(destination);
        Transitions.Add(t);
        return t;
    }
}
