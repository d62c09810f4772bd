/*
 * Wraps one instance of a template so that callers can move, turn, show and parent it. Init must
 * run first: until it has made the object, the getters give zero and the other calls do nothing.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A loose minimap icon made from the "IconMiniMap" template.</summary>
[NotPlaced("the story missions' part, not built yet")]
public sealed class IconOnMap
{
    public RectTransform? Icon;
    public SceneObject? thisGO;

    public void Init(Sprite? sprite)
    {
        var template = ObjectTemplatesData.Get("IconMiniMap");
        // Without the template both fields stay null, which the other methods accept.
        if (template is null) return;
        thisGO = EngineObject.Instantiate(template);
        Icon = thisGO.RectTransform;
        var img = thisGO.GetComponent<Image>();
        if (img.IsAlive()) img.Sprite = sprite;
    }

    public Vector3 Position
    {
        get => Icon.IsAlive() ? Icon.Position : Vector3.Zero;
        set { if (Icon.IsAlive()) Icon.Position = value; }
    }

    public Vector3 Rotation
    {
        get => Icon.IsAlive() ? Icon.EulerAngles : Vector3.Zero;
        set { if (Icon.IsAlive()) Icon.EulerAngles = value; }
    }

    public void Show()
    {
        if (thisGO.IsAlive() && !thisGO.ActiveSelf) thisGO.SetActive(true);
    }

    public void Hide()
    {
        if (thisGO.IsAlive() && thisGO.ActiveSelf) thisGO.SetActive(false);
    }

    public SceneObject? GetGO() => thisGO;

    public void SetParent(RectTransform parent)
    {
        if (!Icon.IsAlive()) return;
        Icon.SetParent(parent, false);
        // Put back to one after parenting, so the icon's size on screen follows its new parent.
        Icon.LocalScale = Vector3.One;
    }
}
