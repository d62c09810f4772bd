using Engine;

namespace Game;

/// <summary>A bare lane walker for trying the lanes out: it walks them at a walking pace and reacts to nothing.</summary>
[NotPlaced("a bare walker for trying the lanes out")]
public sealed class npcTestTrash : WlkrMainCtrl
{
    protected override void Start()
    {
        var ci = GetComponent<CharAbout>();
        if (ci.IsAlive() && ci!.MoveControl.IsAlive()) ci.MoveControl!.Info.TypeMove = MovementType.Walk;
    }
}
