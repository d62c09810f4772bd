using Engine;

namespace Game;

/// <summary>The guns' sounds, made in code: a shot, a reload's clack and the dry click of an empty gun.</summary>
public static class CombatSounds
{
    private static readonly WorldStatic<AudioClip?> shotSlot = new();
    private static readonly WorldStatic<AudioClip?> reloadSlot = new();
    private static readonly WorldStatic<AudioClip?> emptySlot = new();

    public static AudioClip Shot => shotSlot.Value ??= AudioClip.Synthesise("Shot", 0.25f, t =>
        Noise(t) * MathF.Exp(-t * 22f) * 0.8f + MathF.Sin(t * 2f * MathF.PI * 90f) * MathF.Exp(-t * 15f) * 0.4f);

    public static AudioClip Reload => reloadSlot.Value ??= AudioClip.Synthesise("Reload", 0.3f, t =>
        (MathF.Sin(t * 2f * MathF.PI * 900f) * MathF.Exp(-t * 60f) + MathF.Sin((t - 0.18f) * 2f * MathF.PI * 700f) * (t > 0.18f ? MathF.Exp(-(t - 0.18f) * 60f) : 0f)) * 0.5f);

    public static AudioClip Empty => emptySlot.Value ??= AudioClip.Synthesise("EmptyClick", 0.05f, t =>
        MathF.Sin(t * 2f * MathF.PI * 2500f) * MathF.Exp(-t * 120f) * 0.5f);

    // A repeatable noise from the sample time, so every world makes the same clip.
    private static float Noise(float t)
    {
        uint x = (uint)(t * 44100f) * 2654435761u;
        x ^= x >> 13; x *= 0x5bd1e995; x ^= x >> 15;
        return (x & 0xFFFF) / 32768f - 1f;
    }
}
