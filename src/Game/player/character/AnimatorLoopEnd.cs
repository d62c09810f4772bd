/*
 * Moves the object back to the position AnimatorLoopBegin stored, when its own animator state
 * exits.
 */
using Engine;

namespace Game;

[NotPlaced("the cover fights' part, not built yet")]
public sealed class AnimatorLoopEnd : StateMachineBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (animator.GetComponent<CheatKostilForAnimatorLoop>() is { } k) animator.Transform.Position = k.posBeforePop;
    }
}
