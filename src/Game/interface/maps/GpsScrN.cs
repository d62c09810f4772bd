using System.Numerics;
using Engine;

namespace Game;

/// <summary>Keeps its object on what the player controls, with the fixed axes held at the offset.</summary>
[NotPlaced("the story missions' part, not built yet")]
public sealed class GpsScrN : Behaviour
{
    public Transform? selfTrans;
    public bool fixX, fixY, fixZ;
    public Vector3 Offset;

    protected override void Awake() => selfTrans = Transform;

    protected override void LateUpdate()
    {
        var p = PlScrN.CurrentObjectPlayerControl;
        if (!p.IsAlive()) return;
        var at = p.Position;
        (selfTrans.IsAlive() ? selfTrans : Transform).Position =
            new Vector3(fixX ? Offset.X : at.X, fixY ? Offset.Y : at.Y, fixZ ? Offset.Z : at.Z);
    }
}
