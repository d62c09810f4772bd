namespace Engine;

/// <summary>Everything a backend draws, registered while enabled and active. One per world.</summary>
public sealed class RenderRegistry
{
    public readonly List<MeshRenderer> Meshes = [];
    public readonly List<Camera> Cameras = [];
    public readonly List<Light> Lights = [];
    public readonly List<ParticleSystem> Particles = [];
    public readonly List<LineRenderer> Lines = [];
    public readonly List<TrailRenderer> Trails = [];
    public readonly List<SpriteRenderer> Sprites = [];
    public readonly List<TextMesh> Texts = [];
    public readonly List<Canvas> Canvases = [];

    // Membership of all the lists above; the lists keep the order things were switched on in.
    private readonly HashSet<object> members = new(ReferenceEqualityComparer.Instance);

    /// <summary>The registry of the running world, made on first use.</summary>
    public static RenderRegistry? Current
    {
        get
        {
            var w = World.Current;
            if (w is null) return null;
            return Of(w);
        }
    }

    public static RenderRegistry Of(World w)
    {
        var r = w.Services.Get<RenderRegistry>();
        if (r is null) { r = new RenderRegistry(); w.Services.Set(r); }
        return r;
    }

    internal static void Add<T>(Func<RenderRegistry, List<T>> list, T item)
    {
        var r = Current;
        if (r is null) return;
        if (r.members.Add(item!)) list(r).Add(item);
    }

    internal static void Remove<T>(Func<RenderRegistry, List<T>> list, T item)
    {
        var r = Current;
        if (r is null) return;
        if (r.members.Remove(item!)) list(r).Remove(item);
    }
}

/// <summary>Scene-wide lighting: ambient light, fog, sky and the sun.</summary>
public static class RenderSettings
{
    private sealed class State
    {
        public Color ambientLight = new(0.45f, 0.47f, 0.52f);
        public bool fog = true;
        public Color fogColor = new(0.70f, 0.78f, 0.86f);
        public float fogStart = 60f, fogEnd = 400f;
        public Color skyTop = new(0.33f, 0.55f, 0.85f);
        public Color skyHorizon = new(0.72f, 0.80f, 0.88f);
    }

    private static readonly WorldStatic<State> state = new(() => new State());
    private static readonly WorldStatic<Light?> sun = new();
    private static State S => state.Value;

    public static Color AmbientLight { get => S.ambientLight; set => S.ambientLight = value; }
    public static bool Fog { get => S.fog; set => S.fog = value; }
    public static Color FogColor { get => S.fogColor; set => S.fogColor = value; }
    public static float FogStartDistance { get => S.fogStart; set => S.fogStart = value; }
    public static float FogEndDistance { get => S.fogEnd; set => S.fogEnd = value; }
    public static Color SkyTop { get => S.skyTop; set => S.skyTop = value; }
    public static Color SkyHorizon { get => S.skyHorizon; set => S.skyHorizon = value; }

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

public enum LightType { Directional, Point }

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
