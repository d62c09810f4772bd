/*
 * Pulls audio from the engine's model and pushes it to a Raylib stream as interleaved stereo
 * floats. TryCreate opens the device and starts the stream; each Mix call then refills whatever
 * buffers the stream has played out. Mix picks a start position and gains per sound, and MixClip
 * adds the samples into the shared mix buffer and advances the position. Positions are kept in
 * seconds between buffers, so consecutive chunks join without a gap.
 */
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Mixes the engine's playing sources into one stereo stream. Without a device it is never made and the game runs silent.</summary>
internal sealed unsafe class DesktopAudio : IAudioOutput, IDisposable
{
    private const int Rate = 44100, Chunk = 1024;
    private readonly AudioStream stream;
    private readonly float[] mix = new float[Chunk * 2];
    private readonly Dictionary<AudioSource, double> cursors = [];
    private readonly Dictionary<(AudioSource, AudioClip), double> shots = [];

    private DesktopAudio(AudioStream s) { stream = s; }

    public static DesktopAudio? TryCreate()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady()) return null;
            // Must precede LoadAudioStream, which takes its buffer size from this default; Mix
            // pushes exactly Chunk frames at a time.
            Raylib.SetAudioStreamBufferSizeDefault(Chunk);
            var s = Raylib.LoadAudioStream(Rate, 32, 2);
            Raylib.PlayAudioStream(s);
            return new DesktopAudio(s);
        }
        catch (Exception e)
        {
            Log.Warning($"No sound: {e.Message}");
            return null;
        }
    }

    public void Started(AudioSource source) => cursors[source] = 0;

    public void Mix(AudioSystem system, float deltaSeconds)
    {
        int guard = 0;
        // One chunk lasts about 23 ms (1024 / 44100), so the guard caps a call at four chunks,
        // roughly 93 ms of sound.
        while (Raylib.IsAudioStreamProcessed(stream) && guard++ < 4)
        {
            // MixClip only adds, so the previous chunk must be wiped; with nothing playing,
            // silence is sent.
            Array.Clear(mix);
            foreach (var s in system.Sources)
            {
                if (!s.IsPlaying || s.Clip is null) continue;
                var (l, r) = s.Gains();
                // The mixer runs ahead of the model by up to a buffer; it resyncs when they drift apart.
                if (!cursors.TryGetValue(s, out var t) || Math.Abs(t - s.Time) > 0.2) t = s.Time;
                double pos = t * s.Clip.Frequency;
                MixClip(s.Clip, ref pos, s.Pitch, s.Loop, l, r);
                cursors[s] = pos / s.Clip.Frequency;
            }
            foreach (var (src, clip, vol, time) in system.OneShotList)
            {
                if (AudioListener.Pause && !src.IgnoreListenerPause) continue;
                var (l, r) = src.Gains();
                if (!shots.TryGetValue((src, clip), out var t) || Math.Abs(t - time) > 0.2) t = time;
                double pos = t * clip.Frequency;
                MixClip(clip, ref pos, 1f, false, l * vol, r * vol);
                shots[(src, clip)] = pos / clip.Frequency;
            }
            // Dropping the positions bounds the map; the next chunk restarts each source from its
            // model time.
            if (cursors.Count > 256) cursors.Clear();
            if (shots.Count > 256) shots.Clear();
            for (int i = 0; i < mix.Length; i++) mix[i] = Math.Clamp(mix[i], -1f, 1f);
            fixed (float* p = mix) Raylib.UpdateAudioStream(stream, p, Chunk);
        }
    }

    private void MixClip(AudioClip clip, ref double pos, float pitch, bool loop, float l, float r)
    {
        // Source frames per output frame: a 22050 Hz clip at pitch 1 steps 0.5, so each frame is
        // used twice. The floor keeps zero or negative pitch creeping forward.
        double step = clip.Frequency / (double)Rate * Math.Max(0.01f, pitch);
        int frames = clip.SampleFrames;
        if (frames == 0) return;
        var s = clip.Samples;
        for (int i = 0; i < Chunk; i++)
        {
            int f = (int)pos;
            if (f >= frames)
            {
                if (!loop) break;
                // Subtracting keeps the fraction: 1000.5 in a 1000-frame clip continues at 0.5.
                pos -= frames; f = (int)pos;
                if (f >= frames) break;
            }
            float a = clip.Channels == 2 ? s[f * 2] : s[f];
            float b = clip.Channels == 2 ? s[f * 2 + 1] : a;
            mix[i * 2] += a * l;
            mix[i * 2 + 1] += b * r;
            pos += step;
        }
    }

    public void Dispose()
    {
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
