/*
 * Holds sound as float samples and keeps a per-world model of what is playing. Sources join the
 * world's AudioSystem when enabled, and its Step, hooked to RenderPhase, lets the output mix first
 * and then moves sources and one-shots forward. The output is optional, so play positions advance
 * without one. A source works out its own gains from its volume, the listener's volume and where
 * the active listener stands. A WAV reader, registered as a resource loader, supplies clips from
 * files.
 */
using System.Numerics;

namespace Engine;

/// <summary>Sound samples (interleaved floats -1..1).</summary>
public sealed class AudioClip
{
    public string Name { get; set; } = "Clip";
    public float[] Samples { get; }
    public int Frequency { get; }
    public int Channels { get; }
    /// <summary>
    /// A frame is one sample per channel; integer division drops an incomplete last frame.
    /// </summary>
    public int SampleFrames => Samples.Length / Channels;
    public float Length => SampleFrames / (float)Frequency;

    /// <summary>
    /// Clamping channels to 1..2 and frequency to at least 1 keeps the length divisions off zero.
    /// Null samples become an empty clip of length 0, and the array is kept without copying.
    /// </summary>
    public AudioClip(string name, float[] samples, int frequency, int channels)
    {
        Name = name;
        Channels = Math.Clamp(channels, 1, 2);
        Frequency = Math.Max(1, frequency);
        Samples = samples ?? [];
    }

    /// <summary>A mono clip from a generator of seconds → sample.</summary>
    public static AudioClip Synthesise(string name, float seconds, Func<float, float> wave, int frequency = 44100)
    {
        int n = Math.Max(1, (int)(seconds * frequency));
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = Math.Clamp(wave(i / (float)frequency), -1f, 1f);
        return new AudioClip(name, s, frequency, 1);
    }

    /// <summary>Reads a PCM WAV (8/16-bit integer or 32-bit float, mono or stereo); null when malformed.</summary>
    public static AudioClip? FromWav(string name, byte[] data)
    {
        // Reads beyond the array throw ArgumentException or a subclass of it, which ends as null
        // below.
        try
        {
            if (data.Length < 44 || data[0] != 'R' || data[1] != 'I' || data[8] != 'W') return null;
            int pos = 12, channels = 0, rate = 0, bits = 0, format = 0;
            while (pos + 8 <= data.Length)
            {
                string id = System.Text.Encoding.ASCII.GetString(data, pos, 4);
                int size = BitConverter.ToInt32(data, pos + 4);
                int body = pos + 8;
                // Lets a cut-off file load: a data chunk declaring 1000 bytes with 600 left is
                // read as 600.
                if (size < 0 || body + size > data.Length) size = data.Length - body;
                if (id == "fmt ")
                {
                    format = BitConverter.ToInt16(data, body);
                    channels = BitConverter.ToInt16(data, body + 2);
                    rate = BitConverter.ToInt32(data, body + 4);
                    bits = BitConverter.ToInt16(data, body + 14);
                }
                else if (id == "data" && channels is 1 or 2 && rate > 0)
                {
                    // Reached only after a fmt chunk, because channels and rate start at 0; a data
                    // chunk that comes earlier is skipped.
                    float[] s;
                    // 16-bit samples are signed, so -32768 becomes -1. 8-bit ones are unsigned
                    // around 128, so 0 becomes -1 and 255 about 0.992.
                    if (format == 1 && bits == 16) { s = new float[size / 2]; for (int i = 0; i < s.Length; i++) s[i] = BitConverter.ToInt16(data, body + i * 2) / 32768f; }
                    else if (format == 1 && bits == 8) { s = new float[size]; for (int i = 0; i < s.Length; i++) s[i] = (data[body + i] - 128) / 128f; }
                    else if (format == 3 && bits == 32) { s = new float[size / 4]; for (int i = 0; i < s.Length; i++) s[i] = BitConverter.ToSingle(data, body + i * 4); }
                    else return null;
                    return new AudioClip(name, s, rate, channels);
                }
                // Chunks are padded to an even size: one of 5 bytes moves on by 6.
                pos = body + size + (size & 1);
            }
        }
        catch (ArgumentException) { }
        return null;
    }

    /// <summary>16-bit PCM WAV bytes of this clip (tools write synthesised sounds with it).</summary>
    public byte[] ToWav()
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int bytes = Samples.Length * 2;
        // The RIFF size leaves out its own first 8 bytes, so the 44-byte header counts as 36.
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)Channels); w.Write(Frequency);
        w.Write(Frequency * Channels * 2); w.Write((short)(Channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        // Samples may lie outside -1..1, so clamp before the cast. Full scale writes 32767, which
        // FromWav reads back as about 0.99997.
        foreach (var f in Samples) w.Write((short)Math.Clamp(MathF.Round(f * 32767f), -32768, 32767));
        return ms.ToArray();
    }
}

/// <summary>The one listener: global pause and volume, and the ear's position (its object).</summary>
public sealed class AudioListener : Component
{
    private static readonly WorldStatic<bool> pause = new();
    private static readonly WorldStatic<float> volume = new(() => 1f);

    /// <summary>Holds every source that does not ignore the listener's pause.</summary>
    public static bool Pause { get => pause.Value; set => pause.Value = value; }
    public static float Volume { get => volume.Value; set => volume.Value = MathX.Clamp01(value); }

    public static AudioListener? Active => AudioSystem.Current?.Listener;

    /// <summary>
    /// The first listener enabled holds the slot and later ones leave it alone. Disabling the
    /// holder empties it until a listener is next enabled.
    /// </summary>
    internal override void EngineEnable() { var s = AudioSystem.Ensure(); s.Listener ??= this; }
    internal override void EngineDisable() { var s = AudioSystem.Current; if (s is not null && s.Listener == this) s.Listener = null; }

    public static void Reset() { Pause = false; volume.Value = 1f; }
}

/// <summary>Plays a clip. Time advances with real frame time unless paused; the model runs with or without a device.</summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>
    /// playing stays true during a pause, which is how UnPause resumes at the same time.
    /// </summary>
    private bool playing, paused;
    private double time;

    public AudioClip? Clip { get; set; }
    public float Volume { get; set { field = MathX.Clamp01(value); } } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    /// <summary>0 plays flat, 1 fully positional.</summary>
    public float SpatialBlend { get; set { field = MathX.Clamp01(value); } }
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;
    public bool PlayOnAwake { get; set; }
    public bool IgnoreListenerPause { get; set; }
    public bool IgnoreListenerVolume { get; set; }

    /// <summary>Started and not stopped or finished (also while paused, as a held sound resumes).</summary>
    public bool IsPlaying => playing && !paused && !(AudioListener.Pause && !IgnoreListenerPause);
    public bool IsPaused => paused;
    /// <summary>Started and not stopped, whether paused or not.</summary>
    public bool IsStarted => playing;
    public float Time { get => (float)time; set => time = Math.Max(0, value); }

    internal override void EngineEnable() => AudioSystem.Ensure().Sources.Add(this);
    internal override void EngineDisable() { AudioSystem.Current?.Sources.Remove(this); }

    protected override void OnEnable() { if (PlayOnAwake && !playing) Play(); }

    /// <summary>
    /// Restarts from zero even when already playing. State is set before the output is told, so
    /// Started sees a playing source.
    /// </summary>
    public void Play() { if (Clip is null) return; playing = true; paused = false; time = 0; AudioSystem.Current?.Output?.Started(this); }
    public void Stop() { playing = false; paused = false; time = 0; }
    public void Pause() { if (playing) paused = true; }
    public void UnPause() => paused = false;

    /// <summary>
    /// One-shots keep their own time and clip in the system's list, so they overlap freely and Stop
    /// does not end them.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => AudioSystem.Ensure().OneShots.Add((this, clip, MathX.Clamp01(volumeScale), 0.0));

    internal bool Advancing => playing && !paused && !(AudioListener.Pause && !IgnoreListenerPause);

    internal void Advance(double dt)
    {
        if (!Advancing || Clip is null) return;
        // A negative pitch counts as 0 and holds the position.
        time += dt * Math.Max(0, Pitch);
        double len = Clip.Length;
        if (time >= len)
        {
            // The remainder keeps the overshoot: 2.1 s into a 2 s loop resumes at 0.1. An empty
            // clip ends even when looping, as a remainder by zero would give NaN.
            if (Loop && len > 0) time %= len;
            else { playing = false; time = 0; }
        }
    }

    /// <summary>Left and right gains now: volume, listener volume, distance rolloff and panning blended by the spatial blend.</summary>
    public (float left, float right) Gains()
    {
        if (Mute) return (0, 0);
        float v = Volume * (IgnoreListenerVolume ? 1f : AudioListener.Volume);
        float blend = SpatialBlend;
        if (blend <= 0f) return (v, v);
        var listener = AudioListener.Active;
        // With no live listener the ear sits at the origin with +X to its right.
        Vector3 ear = listener.IsAlive() ? listener.Transform.Position : Vector3.Zero;
        Vector3 right = listener.IsAlive() ? listener.Transform.Right : Vector3.UnitX;
        var (att, pan) = Spatial(Transform.Position, ear, right, MinDistance, MaxDistance);
        // Equal-power panning over a quarter circle: pan 0 gives both sides the plain attenuation,
        // while pan 1 silences the left and raises the right by √2, capped at 1 below.
        float angle = (pan + 1f) * MathF.PI * 0.25f;
        float l3 = att * MathF.Cos(angle) * MathF.Sqrt(2f), r3 = att * MathF.Sin(angle) * MathF.Sqrt(2f);
        l3 = MathF.Min(l3, 1f); r3 = MathF.Min(r3, 1f);
        // The blend mixes flat and positional gain: a side at 0.2 with blend 0.5 plays at 0.6 of
        // v.
        return (v * MathX.LerpUnclamped(1f, l3, blend), v * MathX.LerpUnclamped(1f, r3, blend));
    }

    /// <summary>Inverse-distance rolloff from the minimum distance, reaching its floor at the maximum; pan -1 left .. 1 right.</summary>
    public static (float attenuation, float pan) Spatial(Vector3 source, Vector3 ear, Vector3 earRight, float min, float max)
    {
        // The floor avoids dividing by zero, and max must not fall below min or Math.Clamp throws.
        min = MathF.Max(0.01f, min);
        max = MathF.Max(min, max);
        var d = source - ear;
        float dist = d.Length();
        // With min 1 and max 500, a source 10 away gets 0.1, and beyond 500 it stays at 0.002.
        float att = min / Math.Clamp(dist, min, max);
        float pan = dist > 1e-4f ? Math.Clamp(Vector3.Dot(d / dist, earRight), -1f, 1f) : 0f;
        return (att, pan);
    }
}

/// <summary>What a device does with the model: the desktop mixes sources into its stream.</summary>
public interface IAudioOutput
{
    void Started(AudioSource source);
    /// <summary>
    /// Called from Step before positions advance, so a sound ending in this step is still mixed.
    /// </summary>
    void Mix(AudioSystem system, float deltaSeconds);
}

/// <summary>The sources of one world, advanced each frame after the late update.</summary>
public sealed class AudioSystem
{
    public readonly List<AudioSource> Sources = [];
    private readonly List<AudioSource> stepSources = [];
    internal readonly List<(AudioSource src, AudioClip clip, float vol, double time)> OneShots = [];
    public AudioListener? Listener { get; internal set; }
    public IAudioOutput? Output { get; set; }
    private readonly World world;

    private AudioSystem(World w) { world = w; w.RenderPhase += Step; }

    public static AudioSystem? Current => World.Current?.Services.Get<AudioSystem>();

    /// <summary>
    /// Creates the system on first need and requires a current world, whereas Current returns null
    /// when either is absent.
    /// </summary>
    public static AudioSystem Ensure()
    {
        var w = World.Require();
        var s = w.Services.Get<AudioSystem>();
        if (s is null) { s = new AudioSystem(w); w.Services.Set(s); }
        return s;
    }

    public IReadOnlyList<(AudioSource src, AudioClip clip, float vol, double time)> OneShotList => OneShots;

    private void Step()
    {
        // Unscaled time keeps sound running at normal speed when game time is slowed or stopped.
        float dt = world.Clock.UnscaledDeltaTime;
        Output?.Mix(this, dt);
        // A copy: a source that finishes may disable itself.
        stepSources.Clear();
        stepSources.AddRange(Sources);
        foreach (var s in stepSources) s.Advance(dt);
        stepSources.Clear();
        // Runs backwards so RemoveAt does not shift entries still to be visited.
        for (int i = OneShots.Count - 1; i >= 0; i--)
        {
            var o = OneShots[i];
            // A one-shot is dropped, not held, once its source is destroyed or disabled; a
            // listener pause only freezes its time.
            if (o.src.destroyed || !o.src.IsActiveAndEnabled) { OneShots.RemoveAt(i); continue; }
            if (AudioListener.Pause && !o.src.IgnoreListenerPause) continue;
            double t = o.time + dt;
            if (t >= o.clip.Length) OneShots.RemoveAt(i);
            else OneShots[i] = o with { time = t };
        }
    }
}

internal static class AudioLoaders
{
#pragma warning disable CA2255 // the engine registers its own loaders at load time
    /// <summary>
    /// The runtime runs this when the module is initialised, so WAV loading needs no explicit
    /// set-up call.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() =>
        Resources.RegisterLoader(file => AudioClip.FromWav(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file)));
#pragma warning restore CA2255
}
