using System.Numerics;

namespace Engine;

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
