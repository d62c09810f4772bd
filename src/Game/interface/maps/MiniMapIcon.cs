using Engine;
using Game;

namespace GameMaps;

/// <summary>The minimap icon: an interface image placed around the minimap's centre, with its animator.</summary>
public sealed class MiniMapIcon : Behaviour
{
    public SceneObject? GO;
    public RectTransform? Trans;
    public Image? Icon;
    public AnimationsInCanvas? AnimControl;
}
