using System.Numerics;
using Engine;
using Game;

namespace GameMaps;

/// <summary>The big-map icon: a flat sprite seen by the map camera, with its animator.</summary>
public sealed class MpIcN : Behaviour
{
    public SceneObject? GO;
    public Transform? Trans;
    public SpriteRenderer? Icon;
    public SprtAnimPlayN? AnimControl;
    public bool isScaleable = true;
    public Vector3 baseScale = Vector3.One;
}
