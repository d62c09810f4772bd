using System.Numerics;

namespace Engine;

/// <summary>How a surface looks: colour, texture, texture offset and named integer properties.</summary>
public sealed class Material
{
    public string Name { get; set; } = "Material";
    private Color color = Color.White, emission = Color.Black;
    private Texture2D? texture;
    private Vector2 textureOffset, textureScale = Vector2.One;
    private bool lit = true;
    private Vector2 wallCell;

    /// <summary>Rises on every change of how the material draws (static batches rebuild on it).</summary>
    public int Version { get; private set; }

    public Color Color { get => color; set { if (color != value) { color = value; Version++; } } }
    public Texture2D? Texture { get => texture; set { if (texture != value) { texture = value; Version++; } } }
    public Vector2 TextureOffset { get => textureOffset; set { if (textureOffset != value) { textureOffset = value; Version++; } } }
    public Vector2 TextureScale { get => textureScale; set { if (textureScale != value) { textureScale = value; Version++; } } }
    /// <summary>Lit by the sun and ambient light; off for unlit effects.</summary>
    public bool Lit { get => lit; set { if (lit != value) { lit = value; Version++; } } }
    public Color Emission { get => emission; set { if (emission != value) { emission = value; Version++; } } }
    /// <summary>
    /// For a texture laid on the walls of a unit box: the size in metres (across, up) of one cell of it, such as a
    /// window. Each wall then shows a whole number of cells, as many as fit its drawn size; the top and bottom show the
    /// first cell's corner. Zero places the texture by the mesh's own coordinates.
    /// </summary>
    public Vector2 WallCell { get => wallCell; set { if (wallCell != value) { wallCell = value; Version++; } } }
    /// <summary>
    /// For a wall texture (<see cref="WallCell"/> set): the lowest band of the wall, as tall as its cell, laid from this
    /// texture instead (a building's ground floor under its windows), no geometry of its own.
    /// </summary>
    public WallBase? WallBase { get => wallBase; set { if (wallBase != value) { wallBase = value; Version++; } } }
    private WallBase? wallBase;
    private Dictionary<string, int>? ints;

    public Material() { }

    public Material(Color color) => Color = color;

    public Material Copy() => new()
    {
        Name = Name, Color = Color, Texture = Texture, TextureOffset = TextureOffset, TextureScale = TextureScale,
        Lit = Lit, Emission = Emission, WallCell = WallCell, WallBase = WallBase, ints = ints is null ? null : new Dictionary<string, int>(ints),
    };

    public void SetInt(string name, int value) => (ints ??= [])[name] = value;
    public int GetInt(string name) => ints is not null && ints.TryGetValue(name, out var v) ? v : 0;
    public bool HasInt(string name) => ints?.ContainsKey(name) ?? false;
}
