using Engine;

namespace Game;

/// <summary>The minimap's holder; the map switcher reads only whether it is enabled.</summary>
public sealed class NMMCtrlN : Behaviour
{
    public SceneObject? UIElement;

    public void Show(bool state) { }
}
