using System.Numerics;

namespace Engine;

/// <summary>Something drawn on a canvas. Raycast targets take pointer hits.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => (RectTransform)Transform;
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>Whether a screen point (pixels, bottom-left) hits this graphic.</summary>
    public virtual bool Hit(Vector2 screen) => RectTransform.ContainsWorldPoint(screen);
}
