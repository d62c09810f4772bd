using System.Numerics;
using Engine;
using GameMaps;

namespace Game;

/// <summary>A button's target: moves the map camera over an icon and zooms a far view in.</summary>
[NotPlaced("the story missions' part, not built yet")]
public sealed class ViewCamtoIco : Behaviour
{
    public Transform? ViewCamera;
    public Transform? Icon;

    public void ClickToIcon()
    {
        if (!ViewCamera.IsAlive() || !Icon.IsAlive() || !Icon.SceneObject.ActiveInHierarchy) return;
        var p = Icon.Position;
        ViewCamera.Position = new Vector3(p.X, ViewCamera.Position.Y, p.Z);
        NMCtrlN.SizeToZoomed();
    }
}
