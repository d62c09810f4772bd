namespace Engine;

/// <summary>Components that answer the animator's inverse-kinematics pass.</summary>
public interface IAnimatorIKReceiver
{
    void OnAnimatorIK(int layerIndex);
}
