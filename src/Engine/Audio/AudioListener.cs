namespace Engine;

/// <summary>The one listener: global pause and volume, and the ear's position (its object).</summary>
public sealed class AudioListener : Component
{
    private static readonly WorldStatic<bool> pause = new();
    private static readonly WorldStatic<float> volume = new(() => 1f);

    /// <summary>Holds every source that does not ignore the listener's pause.</summary>
    public static bool Pause { get => pause.Value; set => pause.Value = value; }
    public static float Volume { get => volume.Value; set => volume.Value = MathX.Clamp01(value); }

    public static AudioListener? Active => AudioSystem.Current?.Listener;

    internal override void EngineEnable() { var s = AudioSystem.Ensure(); s.Listener ??= this; }
    internal override void EngineDisable() { var s = AudioSystem.Current; if (s is not null && s.Listener == this) s.Listener = null; }

    public static void Reset() { Pause = false; volume.Value = 1f; }
}
