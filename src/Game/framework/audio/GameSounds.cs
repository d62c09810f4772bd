using Engine;

namespace Game;

/// <summary>The sounds made in code: the interface's short click, a soft hum for the loading screen and the explosions' blast.</summary>
public static class GameSounds
{
    private static readonly WorldStatic<AudioClip?> clickSlot = new();
    private static AudioClip? click { get => clickSlot.Value; set => clickSlot.Value = value; }
    private static readonly WorldStatic<AudioClip?> humSlot = new();
    private static AudioClip? hum { get => humSlot.Value; set => humSlot.Value = value; }

    private static readonly WorldStatic<AudioClip?> blastSlot = new();
    private static AudioClip? blast { get => blastSlot.Value; set => blastSlot.Value = value; }

    public static AudioClip Click => click ??= AudioClip.Synthesise("Click", 0.06f, t =>
        MathF.Sin(t * 2f * MathF.PI * 1800f) * MathF.Exp(-t * 70f) * 0.6f);

    /// <summary>Two seconds that loop seamlessly (whole periods of each partial).</summary>
    public static AudioClip Hum => hum ??= AudioClip.Synthesise("LoadingHum", 2f, t =>
        (MathF.Sin(t * 2f * MathF.PI * 55f) * 0.5f + MathF.Sin(t * 2f * MathF.PI * 110f) * 0.25f)
        * (0.75f + 0.25f * MathF.Sin(t * 2f * MathF.PI * 0.5f)) * 0.25f);

    /// <summary>A low rumble under a hashed noise, dying out over a second and a half; the same samples every time.</summary>
    public static AudioClip Blast => blast ??= AudioClip.Synthesise("Blast", 1.5f, t =>
    {
        uint h = (uint)(t * 22050f) * 2654435761u;
        h ^= h >> 15;
        float noise = (h & 0xFFFF) / 32767.5f - 1f;
        return (noise * 0.6f + MathF.Sin(t * 2f * MathF.PI * 48f) * 0.6f) * MathF.Exp(-t * 3.5f) * 0.8f;
    }, 22050);
}
