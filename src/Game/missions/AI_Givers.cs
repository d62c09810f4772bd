using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Keeps a quest giver at its post: pushed off it (by the player or a car), the giver walks back, stops and turns to face
/// its target again.
/// </summary>
public sealed class AI_Givers : Behaviour
{
    /// <summary>Squared distances from the post: beyond the first the giver sets off home, within the second it stops.</summary>
    public const float LeaveSqr = 2.5f, ArriveSqr = 1.6f;

    public Transform? startPos;
    public Transform? target;
    public CharAbout? character;
    public Transform? giverPos;
    public WlkrMainCtrl? walker;
    public float dist;
    public bool moveToPos;

    protected override void Awake()
    {
        character = GetComponent<CharAbout>();
        walker = GetComponent<WlkrMainCtrl>();
        giverPos = character.IsAlive() ? character!.Transform : Transform;
        moveToPos = false;
    }

    // The giver has no lanes of its own; a lane walker's driver, when it has one, is the same component.
    private ImprovedAICharacterControl? Driver =>
        walker.IsAlive() && walker!.AI.IsAlive() ? walker.AI : character.IsAlive() ? character!.AI : null;

    protected override void Update()
    {
        if (!startPos.IsAlive() || !giverPos.IsAlive()) return;
        dist = Vector3.DistanceSquared(startPos!.Position, giverPos!.Position);
        if (dist > LeaveSqr && !moveToPos)
        {
            moveToPos = true;
            GoPos();
        }
        if (dist < ArriveSqr && moveToPos)
        {
            moveToPos = false;
            Stop();
        }
    }

    public void GoPos()
    {
        var ai = Driver;
        if (ai.IsAlive())
        {
            ai!.AITypeTarget = TypeAITarget.Static;
            ai.SetTarget(startPos);
            ai.autoStopDisable = true;
            ai.TypeMove = MovementType.Walk;
            ai.Move();
        }
        if (walker.IsAlive()) walker!.IgnoreWalking = true;
    }

    public void Stop()
    {
        var ai = Driver;
        if (ai.IsAlive())
        {
            ai!.TypeMove = MovementType.Idle;
            ai.Stop();
        }
        if (!target.IsAlive() || !giverPos.IsAlive()) return;
        var p = target!.Position;
        giverPos!.LookAt(new Vector3(p.X, giverPos.Position.Y, p.Z));
    }
}
