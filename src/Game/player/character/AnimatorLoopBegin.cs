/*
 * Stores the object's position in CheatKostilForAnimatorLoop when its animator state exits, for
 * AnimatorLoopEnd to restore.
 */
using Engine;

namespace Game;

[NotPlaced("the cover fights' part, not built yet")]
public sealed class AnimatorLoopBegin : StateMachineBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (animator.GetComponent<CheatKostilForAnimatorLoop>() is { } k) k.posBeforePop = animator.Transform.Position;
    }
}
