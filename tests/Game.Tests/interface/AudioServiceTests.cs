/*
 * Tests the audio controller on a bare game run: sound lifetimes, the soft and deep pauses, saved
 * volumes, source ids and the city ambience. The constructor adds the components the controller
 * works with, swaps in a recording output and plays one frame, so they have started before a test
 * makes a sound. Tests then start sounds by id, advance the run in frames and read the records
 * back through ActiveElements. xUnit builds a new instance for each test and calls Dispose after
 * it, so each has its own run.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Interface;

public class AudioServiceTests : IDisposable
{
    /// <summary>
    /// Notes what was started and counts mixes instead of making sound, so the test can check that
    /// each play call reached the output.
    /// </summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<string> Begun = [];
        public int Mixes;
        public void Started(AudioSource s) => Begun.Add(s.Clip?.Name ?? "");
        public void Mix(AudioSystem system, float dt) => Mixes++;
    }

    private readonly GameRun run = new(boot: false);
    private readonly RecordingOutput output = new();
    /// <summary>
    /// One second long: a sound with no lifetime of its own ends after that, while a longer
    /// lifetime has to outlast the clip.
    /// </summary>
    private readonly AudioClip clip = AudioClip.Synthesise("beep", 1f, t => MathF.Sin(t * 3000f), 8000);

    public AudioServiceTests()
    {
        new SceneObject("Clock").AddComponent<TmngrScr>();
        new SceneObject("GameController").AddComponent<GameController>();
        new SceneObject("AudioController").AddComponent<AudioController>();
        AudioSystem.Ensure().Output = output;
        run.Frames(1);
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Single throws when the id is missing or held twice, so each lookup also checks that ids are
    /// unique.
    /// </summary>
    private AudioSourceData Record(int id) => AudioController.ActiveElements.Single(r => r.ID == id);
    /// <summary>
    /// Turns seconds into frames at 60 a second, so 1.2 s plays 72 frames.
    /// </summary>
    private void Seconds(float s) => run.Frames((int)MathF.Round(s * 60));

    [Fact]
    public void LifetimesLoopsAndVolumes()
    {
        int loop = AudioController.PlaySoundAtPosition(clip, new Vector3(1, 2, 3), 3);
        Assert.Equal(0, loop);
        Assert.Equal(1f, Record(loop).AS!.SpatialBlend);
        int timed = AudioController.PlaySoundAtPosition(clip, Vector3.Zero, 2, 1f, 5f);
        // The negative volume is clamped to 0, and without the flags of the first sound the
        // spatial blend stays 0.
        int once = AudioController.PlaySoundAtPosition(clip, Vector3.Zero, 0, -0.5f);
        Assert.Equal(0f, Record(once).AS!.Volume);
        Assert.Equal(0f, Record(once).AS!.SpatialBlend);
        Assert.Equal(3, output.Begun.Count);
        // 1.2 s is past the one-second clip, so the plain sound's record is gone.
        Seconds(1.2f);
        Assert.DoesNotContain(AudioController.ActiveElements, r => r.ID == once);
        // 5.2 s have now passed in all, just over the 5 s lifetime given to the timed sound.
        Seconds(4f);
        Assert.DoesNotContain(AudioController.ActiveElements, r => r.ID == timed);
        Seconds(10f);
        Assert.True(Record(loop).AS!.IsPlaying);
        // The looping sound still plays after about 15 s; only an explicit removal ends it, which
        // leaves the list empty.
        AudioController.RemoveSource(loop);
        Assert.Empty(AudioController.ActiveElements);
        Assert.Equal(-1, AudioController.PlaySoundAtPosition(null, Vector3.Zero));
    }

    [Fact]
    public void GameTimeSoundStartedInTheSoftPauseSoundsWhenNoPauseApplies()
    {
        GameController.Pause(true);
        Assert.True(AudioController.paused);
        int game = AudioController.PlaySoundAtPosition(clip, Vector3.Zero, 2, 1f, 3f);
        // The extra 4 is the only difference between the two sounds: this one plays on through the
        // soft pause, the other is held.
        int real = AudioController.PlaySoundAtPosition(clip, Vector3.Zero, 4 | 2, 1f, 3f);
        var g = Record(game); var r = Record(real);
        Seconds(1f);
        Assert.False(g.AS!.IsPlaying);
        // A held sound doesn't age: its 3 s are untouched, while the other has used one and has
        // about 2 left.
        Assert.Equal(3f, g.CurLifeTime);
        Assert.True(r.AS!.IsPlaying);
        Assert.True(r.CurLifeTime < 2.1f);
        // A deep pause in the middle holds both, and its end leaves the game-time one to the soft pause.
        AudioController.DeepPause(true);
        Assert.False(r.AS.IsPlaying);
        AudioController.DeepPause(false);
        Assert.True(r.AS.IsPlaying);
        Assert.False(g.AS.IsPlaying);
        GameController.Pause(false);
        Assert.True(g.AS.IsPlaying);
        Seconds(1f);
        // Its lifetime starts to run only once the pause lifts, so one second later about 2 of the
        // 3 s remain.
        Assert.True(g.CurLifeTime < 2.1f);
    }

    [Fact]
    public void DeepPauseDuringTheSoftPauseThenBothLift()
    {
        int game = AudioController.PlaySoundAtPosition(clip, Vector3.Zero, 2, 1f, 10f);
        var g = Record(game);
        AudioController.DeepPause(true);
        Assert.False(g.AS!.IsPlaying);
        // Started while the deep pause is on, so it must be held from its first moment and not
        // only when a pause begins.
        int late = AudioController.PlaySoundAtPosition(clip, Vector3.Zero, 2, 1f, 10f);
        Assert.False(Record(late).AS!.IsPlaying);
        GameController.Pause(true);
        // The soft pause began under the deep one, so lifting the deep one must not wake sounds
        // the soft one still holds.
        AudioController.DeepPause(false);
        Assert.False(g.AS.IsPlaying);
        GameController.Pause(false);
        Assert.True(g.AS.IsPlaying);
        Assert.True(Record(late).AS!.IsPlaying);
    }

    [Fact]
    public void VolumesGoThroughTheSave()
    {
        // 1.5 is clamped to 1 before it reaches both the saved data and the music source.
        AudioController.MusicVolume = 1.5f;
        Assert.Equal(1f, StaticData.PD.Music);
        Assert.Equal(1f, AudioController.musicAS!.Volume);
        Assert.True(AudioController.MusicEnabled);
        AudioController.SoundEnabled = false;
        Assert.Equal(0f, StaticData.PD.Sound);
        Assert.Equal(0f, AudioListener.Volume);
    }

    [Fact]
    public void IdsCountFromZeroAcrossSoundsAndRegisteredSources()
    {
        // Played sounds and registered sources draw from one counter, so the source registered
        // next gets 1. A null or unregistered source answers -1.
        Assert.Equal(0, AudioController.PlaySoundAtPosition(clip, Vector3.Zero));
        var own = new SceneObject("Engine").AddComponent<AudioSource>();
        Assert.Equal(1, AudioController.RegisterSource(own, true));
        Assert.True(own.IgnoreListenerPause);
        Assert.Equal(1, AudioController.GetSourceID(own));
        Assert.Equal(-1, AudioController.RegisterSource(null));
        AudioController.UnRegisterSource(own);
        Assert.Equal(-1, AudioController.GetSourceID(own));
    }

    private sealed class Vehicle : IPlayerVehicleEvents
    {
        public event Action? InVeh, OutVeh;
        /// <summary>
        /// An event with no subscribers is null, hence the fallback to 0; two handlers mean one on
        /// each event.
        /// </summary>
        public int Handlers => (InVeh?.GetInvocationList().Length ?? 0) + (OutVeh?.GetInvocationList().Length ?? 0);
        public void In() => InVeh?.Invoke();
        public void Out() => OutVeh?.Invoke();
    }

    [Fact]
    public void CitySoundSubscribesAtItsFirstStartAndRestartsOnGettingOut()
    {
        var v = new Vehicle();
        EnvironmentSoundComponent.Vehicle = () => v;
        var o = new SceneObject("City");
        var env = o.AddComponent<EnvironmentSoundComponent>();
        env.citySoundsClip = clip;
        Assert.Equal(0, v.Handlers);
        // Adding the component subscribes nothing; its first frame does, once the clip has been
        // set.
        run.Frames(1);
        Assert.Equal(2, v.Handlers);
        Assert.True(env.m_City!.IsPlaying);
        Assert.Equal(0.7f, env.m_City.Volume, 3);
        v.In();
        Assert.False(env.m_City.IsPlaying);
        v.Out();
        Assert.True(env.m_City.IsPlaying);
        // Time 0 shows that the sound starts over and doesn't resume where it stopped.
        Assert.Equal(0f, env.m_City.Time);
        env.Enabled = false;
        Assert.Equal(0, v.Handlers);
        // Enabling again subscribes at once, without a frame, and to one handler per event, so
        // nothing is doubled.
        env.Enabled = true;
        Assert.Equal(2, v.Handlers);
    }
}
