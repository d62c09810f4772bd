using System.Numerics;

namespace Engine;

/// <summary>How a surface looks: colour, texture, texture offset and named integer properties.</summary>
public sealed class Material
{
    public string Name { get; set; } = "Material";
    public Color Color { get; set; } = Color.White;
    public Texture2D? Texture { get; set; }
    public Vector2 TextureOffset { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    /// <summary>Lit by the sun and ambient light; off for unlit effects.</summary>
    public bool Lit { get; set; } = true;
    public Color Emission { get; set; } = Color.Black;
    private Dictionary<string, int>? ints;

    public Material() { }

    public Material(Color color) => Color = color;

    public Material Copy() => new()
    {
        Name = Name, Color = Color, Texture = Texture, TextureOffset = TextureOffset, TextureScale = TextureScale,
        Lit = Lit, Emission = Emission, ints = ints is null ? null : new Dictionary<string, int>(ints),
    };

    public void SetInt(string name, int value) => (ints ??= [])[name] = value;
    public int GetInt(string name) => ints is not null && ints.TryGetValue(name, out var v) ? v : 0;
    public bool HasInt(string name) => ints?.ContainsKey(name) ?? false;
}
