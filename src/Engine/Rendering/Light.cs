namespace Engine;

/// <summary>A light. The shader uses one directional sun; point lights are held for later use.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    /// <summary>Cone angle in degrees of a light that shines as a spot (beacons, headlights).</summary>
    public float SpotAngle { get; set; } = 30f;
    public bool Enabled { get; set; } = true;
    public bool IsVisible => Enabled && !destroyed && SceneObject.ActiveInHierarchy;
    /// <summary>The direction the light travels (its forward).</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    internal override void EngineEnable() => RenderRegistry.Add(r => r.Lights, this);
    internal override void EngineDisable() => RenderRegistry.Remove(r => r.Lights, this);
}
