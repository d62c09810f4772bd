namespace Engine;

/// <summary>Scene-wide lighting: ambient light, fog, sky and the sun.</summary>
public static class RenderSettings
{
    private sealed class State
    {
        public Color ambientLight = new(0.45f, 0.47f, 0.52f);
        public bool fog = true;
        public Color fogColor = new(0.70f, 0.78f, 0.86f);
        public float fogStart = 60f, fogEnd = 400f;
        public float fogLiftFrom = 10f, fogLiftSpan = 35f;
        public Color skyTop = new(0.33f, 0.55f, 0.85f);
        public Color skyHorizon = new(0.72f, 0.80f, 0.88f);
        public BakedShadow? bakedShadow;
        public float shadowPlane = float.NaN;
    }

    private static readonly WorldStatic<State> state = new(() => new State());
    private static readonly WorldStatic<Light?> sun = new();
    private static State S => state.Value;

    public static Color AmbientLight { get => S.ambientLight; set => S.ambientLight = value; }
    public static bool Fog { get => S.fog; set => S.fog = value; }
    public static Color FogColor { get => S.fogColor; set => S.fogColor = value; }
    public static float FogStartDistance { get => S.fogStart; set => S.fogStart = value; }
    public static float FogEndDistance { get => S.fogEnd; set => S.fogEnd = value; }
    /// <summary>Above this eye height the fog thins out: its distances grow by one more time their value every <see cref="FogLiftSpan"/> metres.</summary>
    public static float FogLiftFrom { get => S.fogLiftFrom; set => S.fogLiftFrom = value; }
    public static float FogLiftSpan { get => S.fogLiftSpan; set => S.fogLiftSpan = value; }

    /// <summary>
    /// The fog's start and end for an eye at that height: the set distances near the ground, farther higher up, since
    /// looking down crosses less haze than looking along the street.
    /// </summary>
    public static (float Start, float End) FogRangeAt(float eyeHeight)
    {
        float lift = S.fogLiftSpan > 0 ? 1f + MathF.Max(0f, eyeHeight - S.fogLiftFrom) / S.fogLiftSpan : 1f;
        return (S.fogStart * lift, S.fogEnd * lift);
    }

    public static Color SkyTop { get => S.skyTop; set => S.skyTop = value; }
    public static Color SkyHorizon { get => S.skyHorizon; set => S.skyHorizon = value; }

    /// <summary>The unmoving casters of the sun's shadow; none, and only moving casters shade.</summary>
    public static BakedShadow? BakedShadow { get => S.bakedShadow; set => S.bakedShadow = value; }

    /// <summary>The height of the ground the moving casters' shadows are laid on; NaN draws none.</summary>
    public static float ShadowPlane { get => S.shadowPlane; set => S.shadowPlane = value; }

    /// <summary>Set explicitly, or else the first enabled directional light.</summary>
    public static Light? Sun { get => sun.Value; set => sun.Value = value; }

    public static Light? ActiveSun
    {
        get
        {
            if (Sun is not null && Sun.IsVisible) return Sun;
            var reg = RenderRegistry.Current;
            if (reg is null) return null;
            foreach (var l in reg.Lights) if (l.Type == LightType.Directional && l.IsVisible) return l;
            return null;
        }
    }

    public static void Reset()
    {
        state.Value = new State();
        Sun = null;
    }
}
