namespace Engine;

/// <summary>Components that take the root motion themselves; the animator then leaves the transform alone.</summary>
public interface IAnimatorMoveReceiver
{
    void OnAnimatorMove();
}
