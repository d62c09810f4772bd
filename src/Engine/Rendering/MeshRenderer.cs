using System.Numerics;

namespace Engine;

/// <summary>Draws its object's mesh with a material. <see cref="Material"/> gives this renderer its own copy.</summary>
public class MeshRenderer : Component
{
    private Material sharedMaterial = new();
    private bool ownsMaterial;
    private bool enabled = true, isStatic;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            StaticLookChanged();
        }
    }

    /// <summary>
    /// Marks a renderer that stays where it is (the city's): it is drawn from its cell of the registry's
    /// <see cref="StaticMeshGrid"/>, rebuilt when the renderer is switched, moved or given another look, instead of
    /// being tested every frame.
    /// </summary>
    public bool Static
    {
        get => isStatic;
        set
        {
            if (isStatic == value) return;
            var reg = registry;
            if (reg is not null) reg.RemoveMesh(this);
            isStatic = value;
            if (reg is not null) reg.AddMesh(this);
        }
    }

    /// <summary>The registry this renderer is in while enabled and active.</summary>
    internal RenderRegistry? registry;
    internal StaticCell? staticCell;
    internal int staticIndex = -1;
    internal bool staticMoved;

    internal void StaticLookChanged()
    {
        if (staticCell is { } c) c.Changed();
    }

    internal void StaticPoseChanged()
    {
        if (staticCell is not { } c) return;
        staticMoved = true;
        c.Changed();
    }

    /// <summary>The material shared with other renderers (templates set this).</summary>
    public Material SharedMaterial
    {
        get => sharedMaterial;
        set { sharedMaterial = value ?? new Material(); ownsMaterial = false; StaticLookChanged(); }
    }

    /// <summary>This renderer's own material, copied from the shared one on first use.</summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial) { sharedMaterial = sharedMaterial.Copy(); ownsMaterial = true; StaticLookChanged(); }
            return sharedMaterial;
        }
        set { sharedMaterial = value ?? new Material(); ownsMaterial = true; StaticLookChanged(); }
    }

    protected internal override void OnCloned(Component source)
    {
        ownsMaterial = false; filter = null; drawCache = null;
        registry = null; staticCell = null; staticIndex = -1; staticMoved = false;
    }

    /// <summary>What a backend keeps about this renderer between frames (its world box while the pose holds).</summary>
    internal object? drawCache;

    public bool IsVisible => Enabled && !destroyed && SceneObject.ActiveInHierarchy;

    /// <summary>A moving renderer that casts the sun's shadow onto the street (<see cref="RenderSettings.ShadowPlane"/>); what never moves is in <see cref="RenderSettings.BakedShadow"/>.</summary>
    public bool CastsShadow { get; set; }

    /// <summary>Drawn with shadows off; kept for materials that ask.</summary>
    public bool ReceiveShadows { get; set; } = true;

    internal override void EngineEnable() { if (RenderRegistry.Current is { } r) r.AddMesh(this); }
    internal override void EngineDisable() { if (registry is { } r) r.RemoveMesh(this); }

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
