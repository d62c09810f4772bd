using System.Numerics;

namespace Engine;

/// <summary>A texture's pixels (RGBA, row 0 at the top). Backends upload it when its version changes.</summary>
public sealed class Texture2D(int width, int height)
{
    public string Name { get; set; } = "Texture";
    public int Width { get; } = Math.Max(1, width);
    public int Height { get; } = Math.Max(1, height);
    public Color[] Pixels { get; } = new Color[Math.Max(1, width) * Math.Max(1, height)];
    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height) Pixels[y * Width + x] = c;
    }

    public Color GetPixel(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height ? Pixels[y * Width + x] : Color.Clear;

    public void Apply() => Version++;
}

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

/// <summary>Holds the mesh a renderer draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}

/// <summary>Draws its object's mesh with a material. <see cref="Material"/> gives this renderer its own copy.</summary>
public class MeshRenderer : Component
{
    private Material sharedMaterial = new();
    private bool ownsMaterial;

    public bool Enabled { get; set; } = true;

    /// <summary>The material shared with other renderers (templates set this).</summary>
    public Material SharedMaterial
    {
        get => sharedMaterial;
        set { sharedMaterial = value ?? new Material(); ownsMaterial = false; }
    }

    /// <summary>This renderer's own material, copied from the shared one on first use.</summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial) { sharedMaterial = sharedMaterial.Copy(); ownsMaterial = true; }
            return sharedMaterial;
        }
        set { sharedMaterial = value ?? new Material(); ownsMaterial = true; }
    }

    protected internal override void OnCloned(Component source) { ownsMaterial = false; filter = null; drawCache = null; }

    /// <summary>What a backend keeps about this renderer between frames (its world box while the pose holds).</summary>
    internal object? drawCache;

    public bool IsVisible => Enabled && !destroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Drawn with shadows off; kept for materials that ask.</summary>
    public bool ReceiveShadows { get; set; } = true;

    internal override void EngineEnable() => RenderRegistry.Add(r => r.Meshes, this);
    internal override void EngineDisable() => RenderRegistry.Remove(r => r.Meshes, this);

    /// <summary>The mesh drawn, from the object's mesh filter.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (filter is null || filter.destroyed) filter = SceneObject.GetComponent<MeshFilter>();
            return filter.IsAlive() ? filter.Mesh : null;
        }
    }

    private MeshFilter? filter;

    /// <summary>The world box of the drawn mesh, or a point at the object when it has none.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var mesh = Mesh;
            return mesh is null ? new Bounds(Transform.Position, Vector3.Zero) : mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }
}
