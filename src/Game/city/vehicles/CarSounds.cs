using Engine;

namespace Game;

/// <summary>
/// The car sounds, made in code: two engine loops (under throttle and idling, whole periods so they loop without
/// a click), a tyre skid and two crashes. The noise comes from a fixed seed, so every run makes the same clips.
/// </summary>
public static class CarSounds
{
    private const int Rate = 22050;

    private static readonly WorldStatic<AudioClip?> onSlot = new(), offSlot = new(), skidSlot = new();
    private static readonly WorldStatic<AudioClip[]?> crashSlot = new();

    /// <summary>Engine under throttle: a 40 Hz firing note with its harmonics and a little rasp.</summary>
    public static AudioClip EngineOn => onSlot.Value ??= Engine("EngineOn", 40f, 0.35f);

    /// <summary>Idling: a softer, rounder 25 Hz note.</summary>
    public static AudioClip EngineOff => offSlot.Value ??= Engine("EngineOff", 25f, 0.12f);

    public static AudioClip Skid => skidSlot.Value ??= Noise("Skid", 1.2f, 9, (t, n, _) =>
        n * 0.5f * (0.8f + 0.2f * MathF.Sin(t * 2f * MathF.PI * 7f)) * MathF.Min(1f, t * 20f) * MathF.Min(1f, (1.2f - t) * 10f));

    public static AudioClip[] Crashes => crashSlot.Value ??=
    [
        Noise("Crash0", 0.7f, 21, (t, n, lo) => (n * 0.6f + lo * 0.8f) * MathF.Exp(-t * 7f)),
        Noise("Crash1", 0.9f, 22, (t, n, lo) => (n * 0.4f + lo + MathF.Sin(t * 2f * MathF.PI * 70f) * 0.3f) * MathF.Exp(-t * 5f)),
    ];

    private static AudioClip Engine(string name, float fundamental, float rasp)
    {
        // One second: whole periods of every partial, so the loop joins seamlessly.
        var r = new Random(5);
        var n = new float[Rate];
        float smooth = 0f;
        for (int i = 0; i < n.Length; i++) { smooth += ((float)r.NextDouble() * 2f - 1f - smooth) * 0.2f; n[i] = smooth; }
        var s = new float[Rate];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float w = 0f;
            for (int h = 1; h <= 6; h++) w += MathF.Sin(t * 2f * MathF.PI * fundamental * h) / h;
            float pulse = 0.75f + 0.25f * MathF.Sin(t * 2f * MathF.PI * fundamental * 0.5f);
            s[i] = (w * pulse * 0.45f + n[i] * rasp) * 0.6f;
        }
        return new AudioClip(name, s, Rate, 1);
    }

    private static AudioClip Noise(string name, float seconds, int seed, Func<float, float, float, float> shape)
    {
        var r = new Random(seed);
        int count = (int)(seconds * Rate);
        var s = new float[count];
        float lo = 0f;
        for (int i = 0; i < count; i++)
        {
            float n = (float)r.NextDouble() * 2f - 1f;
            lo += (n - lo) * 0.05f;
            s[i] = Math.Clamp(shape(i / (float)Rate, n, lo * 4f), -1f, 1f);
        }
        return new AudioClip(name, s, Rate, 1);
    }
}
