using Engine;

namespace Game;

public sealed class AnimatorLoopEnd : StateMachineBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (animator.GetComponent<CheatKostilForAnimatorLoop>() is { } k) animator.Transform.Position = k.posBeforePop;
    }
}
