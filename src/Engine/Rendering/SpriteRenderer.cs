namespace Engine;

/// <summary>Draws a sprite as a quad in the world, facing its forward (-Z side visible).</summary>
public sealed class SpriteRenderer : Component
{
    public bool Enabled { get; set; } = true;
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public int SortingOrder { get; set; }
    public bool IsVisible => Enabled && !destroyed && SceneObject.ActiveInHierarchy;

    internal override void EngineEnable() => RenderRegistry.Add(r => r.Sprites, this);
    internal override void EngineDisable() => RenderRegistry.Remove(r => r.Sprites, this);
}
