using System.Collections;
using Gritstone.Testing;

namespace Engine.Tests.Core;

/// <summary>Long spans covered in long frames count the same time as the same span played frame by frame.</summary>
public class HostJumpTests
{
    /// <summary>Counts once a real second at the end of a frame, at most once a frame (as a real-time cooldown does).</summary>
    private sealed class SecondCounter : Behaviour
    {
        public int Count;
        protected override void Start() => StartRoutine(Count1());
        private IEnumerator Count1()
        {
            var end = new WaitForEndOfFrame();
            float next = Clock.RealtimeSinceStartup + 1f;
            while (true)
            {
                if (Clock.RealtimeSinceStartup >= next) { Count++; next += 1f; }
                yield return end;
            }
        }
    }

    /// <summary>Sums frame times to whole seconds, as a countdown shown in seconds does.</summary>
    private sealed class SecondSummer : Behaviour
    {
        public int Count;
        private float left = 1f;
        protected override void Update()
        {
            left -= Clock.UnscaledDeltaTime;
            if (left <= 0f) { Count++; left += 1f; }
        }
    }

    private sealed record Counted(double Real, double Unscaled, double Game, int Steps, int Seconds, int Summed, int Frames);

    private static Counted Play(float timeScale, Func<HeadlessHost, int> cover)
    {
        using var h = Harness.Build().Create();
        int steps = 0;
        h.World.PhysicsStep += _ => steps++;
        var counter = new SceneObject("Counter").AddComponent<SecondCounter>();
        var summer = new SceneObject("Summer").AddComponent<SecondSummer>();
        h.Host.Frame();
        h.Clock.TimeScale = timeScale;
        var c = h.Clock;
        double real = c.RealtimeSinceStartup, unscaled = c.UnscaledTimeAsDouble, game = c.TimeAsDouble;
        int frames = cover(h.Host);
        return new(c.RealtimeSinceStartup - real, c.UnscaledTimeAsDouble - unscaled, c.TimeAsDouble - game, steps, counter.Count, summer.Count, frames);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void A_jump_counts_the_clocks_physics_steps_and_real_seconds_as_frame_by_frame_play_does(float timeScale)
    {
        const double span = 40.0;
        var framed = Play(timeScale, host => { host.RunSeconds(span); return (int)Math.Round(span * 60); });
        var jumped = Play(timeScale, host => host.Jump(span));
        Assert.Equal(span, jumped.Real, 3);
        Assert.Equal(framed.Unscaled, jumped.Unscaled, 3);
        Assert.Equal(framed.Game, jumped.Game, 3);
        Assert.Equal(span * timeScale, jumped.Game, 3);
        Assert.InRange(jumped.Steps, framed.Steps - 1, framed.Steps + 1);
        Assert.Equal(framed.Seconds, jumped.Seconds);
        // Frame by frame, sixtieths summed in floats may miss the last second by a hair; the jump's frames add up exactly.
        Assert.InRange(framed.Summed, (int)span - 1, (int)span);
        Assert.Equal((int)span, jumped.Summed);
        Assert.True(jumped.Frames * 3 < framed.Frames, $"{jumped.Frames} frames for {framed.Frames}");
    }

    [Fact]
    public void A_real_time_jump_counts_every_real_second_in_a_fortieth_of_the_frames_and_ends_on_an_ordinary_frame()
    {
        var framed = Play(0f, host => { host.RunSeconds(300.5); return 0; });
        var jumped = Play(0f, host =>
        {
            int n = host.JumpReal(300.5);
            Assert.Equal(1 / 60f, Clock.UnscaledDeltaTime, 5);
            return n;
        });
        Assert.Equal(300, framed.Seconds);
        Assert.Equal(300, jumped.Seconds);
        Assert.Equal(300.5, jumped.Real, 3);
        Assert.Equal(0.0, jumped.Game);
        Assert.InRange(jumped.Frames, 600, 603);
    }

    [Fact]
    public void Real_frames_longer_than_a_once_a_frame_count_lose_its_seconds()
    {
        // Why the real-time jump's frames stay under a second: one count per frame cannot catch up.
        var coarse = Play(0f, host => host.JumpReal(100, longestFrame: 2.0));
        Assert.True(coarse.Seconds < 60, $"{coarse.Seconds} of 100 seconds counted");
    }
}
