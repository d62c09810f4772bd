using Engine;

namespace Game;

/// <summary>The interface's sounds, made in code: a short click and a soft hum for the loading screen.</summary>
public static class GameSounds
{
    private static readonly WorldStatic<AudioClip?> clickSlot = new();
    private static AudioClip? click { get => clickSlot.Value; set => clickSlot.Value = value; }
    private static readonly WorldStatic<AudioClip?> humSlot = new();
    private static AudioClip? hum { get => humSlot.Value; set => humSlot.Value = value; }

    public static AudioClip Click => click ??= AudioClip.Synthesise("Click", 0.06f, t =>
        MathF.Sin(t * 2f * MathF.PI * 1800f) * MathF.Exp(-t * 70f) * 0.6f);

    /// <summary>Two seconds that loop seamlessly (whole periods of each partial).</summary>
    public static AudioClip Hum => hum ??= AudioClip.Synthesise("LoadingHum", 2f, t =>
        (MathF.Sin(t * 2f * MathF.PI * 55f) * 0.5f + MathF.Sin(t * 2f * MathF.PI * 110f) * 0.25f)
        * (0.75f + 0.25f * MathF.Sin(t * 2f * MathF.PI * 0.5f)) * 0.25f);
}
