using System.Numerics;

namespace Engine;

/// <summary>Plays a clip. Time advances with real frame time unless paused; the model runs with or without a device.</summary>
public sealed class AudioSource : Behaviour
{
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

    public void Play() { if (Clip is null) return; playing = true; paused = false; time = 0; AudioSystem.Current?.Output?.Started(this); }
    public void Stop() { playing = false; paused = false; time = 0; }
    public void Pause() { if (playing) paused = true; }
    public void UnPause() => paused = false;

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => AudioSystem.Ensure().OneShots.Add((this, clip, MathX.Clamp01(volumeScale), 0.0));

    internal bool Advancing => playing && !paused && !(AudioListener.Pause && !IgnoreListenerPause);

    internal void Advance(double dt)
    {
        if (!Advancing || Clip is null) return;
        time += dt * Math.Max(0, Pitch);
        double len = Clip.Length;
        if (time >= len)
        {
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
        Vector3 ear = listener.IsAlive() ? listener.Transform.Position : Vector3.Zero;
        Vector3 right = listener.IsAlive() ? listener.Transform.Right : Vector3.UnitX;
        var (att, pan) = Spatial(Transform.Position, ear, right, MinDistance, MaxDistance);
        float angle = (pan + 1f) * MathF.PI * 0.25f;
        float l3 = att * MathF.Cos(angle) * MathF.Sqrt(2f), r3 = att * MathF.Sin(angle) * MathF.Sqrt(2f);
        l3 = MathF.Min(l3, 1f); r3 = MathF.Min(r3, 1f);
        return (v * MathX.LerpUnclamped(1f, l3, blend), v * MathX.LerpUnclamped(1f, r3, blend));
    }

    /// <summary>Inverse-distance rolloff from the minimum distance, reaching its floor at the maximum; pan -1 left .. 1 right.</summary>
    public static (float attenuation, float pan) Spatial(Vector3 source, Vector3 ear, Vector3 earRight, float min, float max)
    {
        min = MathF.Max(0.01f, min);
        max = MathF.Max(min, max);
        var d = source - ear;
        float dist = d.Length();
        float att = min / Math.Clamp(dist, min, max);
        float pan = dist > 1e-4f ? Math.Clamp(Vector3.Dot(d / dist, earRight), -1f, 1f) : 0f;
        return (att, pan);
    }
}
