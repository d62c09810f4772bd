/*
 * Checks sound sources, WAV data, keys, touches and screen density by driving the engine by hand.
 * A test feeds static state such as Input or AudioListener, steps the world with Tick where time
 * matters, and reads the result back. That state outlives a test, so Input and AudioListener are
 * reset before and after each one. The input tests call BeginFrame themselves, because key edges
 * and touch phases are relative to it.
 */
using System.Numerics;
using Gritstone.Testing;

namespace Engine.Tests;

public class AudioInputTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in this order, so the world exists before the watch asks for the
    /// current one.
    /// </summary>
    private readonly World world = new();
    private readonly FaultWatch faults = FaultWatch.OfCurrentWorld();

    public AudioInputTests() { world.MakeCurrent(); AudioListener.Reset(); Input.Reset(); }
    /// <summary>
    /// Verify throws on an undeclared fault, so it comes last, when the static state is already
    /// reset for the next test.
    /// </summary>
    public void Dispose() { world.Dispose(); AudioListener.Reset(); Input.Reset(); faults.Verify(); }

    [Fact]
    public void RolloffAndPanning()
    {
        // Near distance over distance: 2/4 gives 0.5. Below, 1000 is held to 100 and gives 0.01,
        // and 0.5 lies inside the near distance of 1, so the sound is at full volume.
        var (att, pan) = AudioSource.Spatial(new Vector3(4, 0, 0), Vector3.Zero, Vector3.UnitX, 2, 100);
        Assert.Equal(0.5f, att, 4);
        Assert.Equal(1f, pan, 4);
        (att, pan) = AudioSource.Spatial(new Vector3(0, 0, 1000), Vector3.Zero, Vector3.UnitX, 1, 100);
        Assert.Equal(0.01f, att, 4);
        Assert.Equal(0f, pan, 4);
        (att, _) = AudioSource.Spatial(new Vector3(0.5f, 0, 0), Vector3.Zero, Vector3.UnitX, 1, 100);
        Assert.Equal(1f, att, 4);
    }

    [Fact]
    public void ListenerPauseHoldsSourcesThatDoNotIgnoreIt()
    {
        var clip = AudioClip.Synthesise("tone", 1f, t => MathF.Sin(t * 2000f));
        var a = new SceneObject("A").AddComponent<AudioSource>();
        var b = new SceneObject("B").AddComponent<AudioSource>();
        a.Clip = b.Clip = clip; b.IgnoreListenerPause = true;
        a.Play(); b.Play();
        AudioListener.Pause = true;
        for (int i = 0; i < 30; i++) world.Tick(1 / 60.0);
        Assert.Equal(0f, a.Time);
        Assert.Equal(0.5f, b.Time, 2);
        Assert.False(a.IsPlaying);
        AudioListener.Pause = false;
        Assert.True(a.IsPlaying);
        // b has played 30/60 s and gets 40/60 s more, which passes the end of its one-second clip.
        // a has reached only 0.67 s, so the 60 frames after this carry it past the end and looping
        // keeps it playing.
        for (int i = 0; i < 40; i++) world.Tick(1 / 60.0);
        Assert.False(b.IsStarted);
        a.Loop = true;
        for (int i = 0; i < 60; i++) world.Tick(1 / 60.0);
        Assert.True(a.IsPlaying);
    }

    [Fact]
    public void WavRoundTripsAndMalformedDataGivesNull()
    {
        var clip = AudioClip.Synthesise("c", 0.01f, t => 0.5f, 8000);
        var back = AudioClip.FromWav("c", clip.ToWav())!;
        Assert.Equal(clip.SampleFrames, back.SampleFrames);
        Assert.Equal(0.5f, back.Samples[3], 3);
        Assert.Null(AudioClip.FromWav("x", [1, 2, 3]));
        Assert.Null(AudioClip.FromWav("x", new byte[100]));
    }

    [Fact]
    public void KeysGiveEdgesAndAxes()
    {
        Input.BeginFrame(); Input.SetKey(KeyCode.W, true); Input.SetKey(KeyCode.LeftArrow, true);
        Assert.True(Input.GetKeyDown(KeyCode.W));
        Assert.Equal(1f, Input.GetAxis("Vertical"));
        Assert.Equal(-1f, Input.GetAxis("Horizontal"));
        Input.BeginFrame();
        Assert.False(Input.GetKeyDown(KeyCode.W));
        Assert.True(Input.GetKey(KeyCode.W));
        Input.SetKey(KeyCode.W, false);
        Assert.True(Input.GetKeyUp(KeyCode.W));
    }

    [Fact]
    public void FingerPhasesFollowTheFeed()
    {
        Input.BeginFrame(); Input.SetFinger(3, new(10, 10)); Input.SetFinger(7, new(50, 50));
        Assert.Equal([TouchPhase.Began, TouchPhase.Began], Input.Touches.Select(t => t.Phase));
        // GetTouch takes a place in the list, not a finger id: finger 3 is at 0, finger 7 at 1. A
        // released finger stays listed as Ended until the next BeginFrame.
        Input.BeginFrame(); Input.SetFinger(3, new(12, 10)); Input.ReleaseFinger(7);
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(2, 0), Input.GetTouch(0).DeltaPosition);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(1).Phase);
        Input.BeginFrame();
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);
        Screen.Dpi = 0;
        Assert.Equal(Screen.FallbackDpi, Screen.EffectiveDpi);
        Screen.Dpi = 200;
        Assert.Equal(200, Screen.EffectiveDpi);
        // Dispose leaves Screen alone in this class, so the density is put back here.
        Screen.Reset();
    }
}
