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
