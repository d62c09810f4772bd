/*
 * Keeps a world text's content and style, and lists it in RenderRegistry between EngineEnable and
 * EngineDisable for drawing code to find.
 */
namespace Engine;

/// <summary>Text placed in the world, drawn as a billboard.</summary>
public sealed class TextMesh : Component
{
    public bool Enabled { get; set; } = true;
    private string text = "";
    /// <summary>
    /// Null becomes an empty string, which IsVisible then treats as nothing to draw; TextGlyphs
    /// receives the new text on each assignment.
    /// </summary>
    public string Text { get => text; set { text = value ?? ""; TextGlyphs.Register(text); } }
    public int FontSize { get; set; } = 32;
    /// <summary>World height of one line.</summary>
    public float CharacterSize { get; set; } = 0.25f;
    public Color Color { get; set; } = Color.White;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    public bool IsVisible => Enabled && !destroyed && SceneObject.ActiveInHierarchy && Text.Length > 0;

    internal override void EngineEnable() => RenderRegistry.Add(r => r.Texts, this);
    internal override void EngineDisable() => RenderRegistry.Remove(r => r.Texts, this);
}
