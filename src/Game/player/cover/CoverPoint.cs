using Engine;

namespace Game;

/// <summary>The kind of cover a spot gives, which decides the pose the player takes behind it.</summary>
public enum CoverType
{
    NONE = 0,
    TALL_L = 1,
    TALL_R = 2,
    TALL_B = 3,
    LOW = 4,
}

/// <summary>
/// One cover spot of a cover fight. The line fight reads only its type; the hallway fight links spots into a path
/// (left, right, back) and marks the ones an enemy holds until that enemy dies.
/// </summary>
public sealed class CoverPoint : Behaviour
{
    public CoverType type;
    public CoverPoint? LeftNode, RightNode;
    public bool CanReturnToParentNode;
    public Transform selfTransform = null!;
    public Transform? CameraPointTransform;
    public bool IsFreePoint = true;
    public ParticleSystem? HiglightPointSystem;

    public event Action? PointFreeEvent;

    protected override void Awake() => selfTransform = Transform;

    /// <summary>The enemy holding this spot died: it is free, shows its highlight and tells whoever listens.</summary>
    public void SetFreePoint()
    {
        IsFreePoint = true;
        if (HiglightPointSystem.IsAlive()) HiglightPointSystem!.Play();
        PointFreeEvent?.Invoke();
    }

    public void StopHighlight()
    {
        if (HiglightPointSystem.IsAlive()) HiglightPointSystem!.Stop();
    }
}
