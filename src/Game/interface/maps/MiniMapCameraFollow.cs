using System.Numerics;
using Engine;
using GameMaps;

namespace Game;

/// <summary>Keeps the minimap camera over what the player controls, looking down and turned with the follow camera.</summary>
[ExecutionOrder(1000)]
public sealed class MiniMapCameraFollow : Behaviour
{
    public Transform? thisTrans;
    public float height;
    public Vector3 tmpV3;

    protected override void Awake()
    {
        thisTrans = Transform;
        height = Transform.Position.Y;
    }

    protected override void LateUpdate()
    {
        var p = PlScrN.CurrentObjectPlayerControl;
        if (!p.IsAlive() || !thisTrans.IsAlive()) return;
        tmpV3 = p.Position;
        tmpV3.Y = height;
        thisTrans.Position = tmpV3;
        thisTrans.EulerAngles = new Vector3(90, MpObjCtrl.CameraYaw(), 0);
    }
}
