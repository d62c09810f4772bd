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

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>0 starts at the left / bottom / top for radial; 1 at the right / top.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    private float fill = 1f;
    public float FillAmount { get => fill; set => fill = MathX.Clamp01(value); }
    public bool PreserveAspect { get; set; }
}

/// <summary>Shows a texture or a camera's render texture.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }
    public RenderTexture? RenderTexture { get; set; }
    public Rect UVRect { get; set; } = new(0, 0, 1, 1);
}

public enum FontStyle { Normal, Bold }

public sealed class Text : Graphic
{
    private string text = "";
    public string Content { get => text; set { text = value ?? ""; Announce(text); } }
    public int FontSize { get; set; } = 24;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public FontStyle FontStyle { get; set; }
    public bool Outline { get; set; }

    public Text() { RaycastTarget = false; }

    // Every string a text shows joins the baked glyphs.
    internal static void Announce(string s) => TextGlyphs.Register(s);

    protected override void OnEnable() => Announce(text);
}
