namespace Engine;

/// <summary>The window's drawable size in pixels and its density. The backend writes it; tests set it.</summary>
public static class Screen
{
    /// <summary>Used when the platform reports no density.</summary>
    public const float FallbackDpi = 96f;

    private sealed class State
    {
        public int width = 1280, height = 720;
        public float dpi;
        public bool fullScreen;
    }

    private static readonly WorldStatic<State> state = new(() => new State());
    private static State S => state.Value;

    public static int Width { get => S.width; set => S.width = Math.Max(1, value); }
    public static int Height { get => S.height; set => S.height = Math.Max(1, value); }

    /// <summary>Dots per inch as the platform reports them; 0 when it reports none.</summary>
    public static float Dpi { get => S.dpi; set => S.dpi = value > 0 && float.IsFinite(value) ? value : 0f; }

    /// <summary>The density to compute with: the reported one, or the fallback.</summary>
    public static float EffectiveDpi => S.dpi > 1f ? S.dpi : FallbackDpi;

    public static bool FullScreen { get => S.fullScreen; set => S.fullScreen = value; }

    /// <summary>
    /// The density a desktop window reports: a window 720 pixels high counts as the fallback density, so a mouse
    /// drag over the same fraction of the window means the same to the game at any window size.
    /// </summary>
    public static float WindowDpi(int windowHeight) => FallbackDpi * Math.Max(1, windowHeight) / 720f;

    public static void Reset() => state.Value = new State();
}
