/*
 * Holds a label's string and style, and registers its characters with TextGlyphs whenever the
 * string is set or the component is enabled.
 */
namespace Engine;

public sealed class Text : Graphic
{
    private string text = "";
    public string Content { get => text; set { text = value ?? ""; Announce(text); } }
    public int FontSize { get; set; } = 24;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public FontStyle FontStyle { get; set; }
    public bool Outline { get; set; }

    /// <summary>
    /// Labels take no hits by default, so a press reaches the graphic behind.
    /// </summary>
    public Text() { RaycastTarget = false; }

    // Every string a text shows joins the baked glyphs.
    internal static void Announce(string s) => TextGlyphs.Register(s);

    protected override void OnEnable() => Announce(text);
}
