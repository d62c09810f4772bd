namespace Engine;

public struct JointSpring
{
    public float Spring;
    public float Damper;
    /// <summary>Rest point along the travel: 0 fully extended, 1 fully compressed.</summary>
    public float TargetPosition;
}
