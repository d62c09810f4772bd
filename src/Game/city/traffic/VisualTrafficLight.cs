using System.Collections.Immutable;
using Engine;
using OptimizeOnDistance;

namespace Game;

/// <summary>The lamp of a traffic light: its material shows the colour while the lamp is rendered.</summary>
public sealed class VisualTrafficLight
{
    public const string ShaderPropertyName = "_TypeColor";

    public byte EnabledRenderer;
    public RenderData? Data;
    public Material? material;

    private static readonly ImmutableArray<Color> Colours = [new(0.95f, 0.1f, 0.05f), new(1f, 0.75f, 0.05f), new(0.1f, 0.9f, 0.2f), new(0.15f, 0.15f, 0.15f)];

    public void Init()
    {
        var r = Data?.Renderer;
        if (r.IsAlive()) material = r.Material;
        EnabledRenderer = Data?.isRenderer ?? 0;
    }

    /// <summary>A culled lamp keeps its colour; it takes the current one at the next change once visible again.</summary>
    public void Show(TrafficLightType type)
    {
        byte visible = Data?.isRenderer ?? 0;
        if (EnabledRenderer != visible) EnabledRenderer = visible;
        if (EnabledRenderer != 1 || material is null) return;
        material.SetInt(ShaderPropertyName, (int)type);
        material.Color = Colours[(int)type];
        material.Emission = (int)type == 3 ? Color.Black : Colours[(int)type];
    }
}
