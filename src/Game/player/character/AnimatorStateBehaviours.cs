/*
 * Reacts to animator states as they exit. AnimatorStateEvents passes its TypeEvent to the
 * ThirdPersonCharacter on the animator's object. AnimatorLoopBegin and AnimatorLoopEnd work as a
 * pair through the CheatKostilForAnimatorLoop on that object: one stores the position, the other
 * puts it back, and without that component both do nothing.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Tells the locomotion which state ended (type 1: the get-up).</summary>
public sealed class AnimatorStateEvents : StateMachineBehaviour
{
    public int TypeEvent;

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var character = animator.GetComponent<ThirdPersonCharacter>();
        if (character.IsAlive()) character.OnExitAnimatorState(TypeEvent);
    }
}

public sealed class AnimatorLoopBegin : StateMachineBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (animator.GetComponent<CheatKostilForAnimatorLoop>() is { } k) k.posBeforePop = animator.Transform.Position;
    }
}

public sealed class AnimatorLoopEnd : StateMachineBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (animator.GetComponent<CheatKostilForAnimatorLoop>() is { } k) animator.Transform.Position = k.posBeforePop;
    }
}

/// <summary>Puts a scripted fighter back where a drifting looped animation began.</summary>
public class CheatKostilForAnimatorLoop : Behaviour
{
    /// <summary>
    /// Must be written by AnimatorLoopBegin before AnimatorLoopEnd reads it; until then it holds
    /// the zero vector.
    /// </summary>
    public Vector3 posBeforePop;
}
