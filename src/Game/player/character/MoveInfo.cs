using System.Numerics;

namespace Game;

/// <summary>One character's movement wish and the frame's root-motion bookkeeping.</summary>
public sealed class MoveInfo
{
    public Vector3 Direction;
    public Vector3 DeltaMove;
    public Vector3 CurPos;
    public Quaternion PrevRotate = Quaternion.Identity;
    public Quaternion CurRotate = Quaternion.Identity;
    public Quaternion FutureRotate = Quaternion.Identity;
    public MovementType TypeMove;
    public float DampAnim;
}
