/*
 * Keeps the playback clock of one world's sounds. Ensure creates the system on first use and
 * stores it in the world's services, while Current only looks it up and can be null. Each
 * RenderPhase then runs Step, which lets the output mix before any time is moved on, so it sees
 * the positions at the start of the interval.
 */
namespace Engine;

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
        float dt = world.Clock.UnscaledDeltaTime;
        Output?.Mix(this, dt);
        // A copy: a source that finishes may disable itself.
        stepSources.Clear();
        stepSources.AddRange(Sources);
        foreach (var s in stepSources) s.Advance(dt);
        stepSources.Clear();
        // Walks backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = OneShots.Count - 1; i >= 0; i--)
        {
            var o = OneShots[i];
            if (o.src.destroyed || !o.src.IsActiveAndEnabled) { OneShots.RemoveAt(i); continue; }
            // A held one-shot keeps its time, but the check above still drops it if its source is
            // gone or disabled.
            if (AudioListener.Pause && !o.src.IgnoreListenerPause) continue;
            double t = o.time + dt;
            if (t >= o.clip.Length) OneShots.RemoveAt(i);
            else OneShots[i] = o with { time = t };
        }
    }
}
