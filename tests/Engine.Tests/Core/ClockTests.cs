/*
 * Checks how a frame's real delta becomes game time, unscaled time and fixed physics steps. Tests
 * pass a delta to World.Tick, or let Host run frames of 1/60 s, then read the static Clock or what
 * handlers on the world's phases recorded. Two limits shape the expected numbers: a frame's delta
 * is clamped to a maximum of 1/3 s, and at most eight steps of 0.02 s run in a frame.
 */
namespace Engine.Tests.Core;

public class ClockTests : WorldTest
{
    [Fact]
    public void The_frame_delta_is_clamped_after_a_long_stall()
    {
        Host.Frame();
        World.Tick(5.0);
        Assert.Equal(World.Clock.MaximumDeltaTime, Clock.DeltaTime, 5);
        Assert.Equal(World.Clock.MaximumDeltaTime, Clock.UnscaledDeltaTime, 5);
        // Real time keeps the whole five-second stall, while game time below advances by the
        // clamped 1/3 s.
        Assert.Equal(5.0 + 1 / 60.0, Clock.RealtimeSinceStartup, 4);
        Assert.Equal(1 / 60.0 + 1 / 3.0, Clock.Time, 4);
    }

    [Theory]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void A_nonsense_delta_counts_as_no_time(double delta)
    {
        World.Tick(delta);
        Assert.Equal(0f, Clock.DeltaTime);
        Assert.Equal(0f, Clock.Time);
        // The frame is still counted although its delta is taken as zero.
        Assert.Equal(1, Clock.FrameCount);
    }

    [Theory]
    [InlineData(1f, 0.02, 1)]
    [InlineData(1f, 0.1, 5)]
    [InlineData(1f, 10.0, 8)]   // clamped to 1/3 s, 16 steps due, capped at 8
    [InlineData(2f, 0.1, 8)]    // 10 steps due at double speed, capped
    [InlineData(0.5f, 0.1, 2)]  // 0.05 game seconds: 2 steps, a remainder carries
    [InlineData(0f, 0.1, 0)]
    [InlineData(0f, 10.0, 0)]
    public void Physics_steps_follow_game_time_with_a_cap_per_frame(float timeScale, double delta, int expectedSteps)
    {
        int steps = 0;
        // Time scale changes how many steps run, not their length: dt stays 0.02 even at double
        // speed.
        World.PhysicsStep += dt => { steps++; Assert.Equal(0.02f, dt); };
        World.Clock.TimeScale = timeScale;
        World.Tick(delta);
        Assert.Equal(expectedSteps, steps);
    }

    [Fact]
    public void Time_dropped_by_the_step_cap_does_not_come_back_later()
    {
        int steps = 0;
        World.PhysicsStep += _ => steps++;
        // Of the 16 steps due, 8 run and the rest are dropped. Were they kept as a backlog, the
        // 0.02 s tick below would run more than its single step.
        World.Tick(10.0);
        steps = 0;
        World.Tick(0.02);
        Assert.Equal(1, steps);
    }

    [Fact]
    public void Inside_a_physics_step_the_clock_reads_the_fixed_step()
    {
        float seenDelta = -1, seenTime = -1;
        // Both steps of the 0.05 s frame overwrite these, so the values left are those of the
        // second step, which ends at 0.04. After the tick the clock reads the frame's own delta
        // again.
        World.PhysicsStep += _ => { seenDelta = Clock.DeltaTime; seenTime = Clock.Time; Assert.True(Clock.InFixedStep); };
        World.Tick(0.05);
        Assert.Equal(0.02f, seenDelta);
        Assert.Equal(0.04f, seenTime, 5);
        Assert.False(Clock.InFixedStep);
        Assert.Equal(0.05f, Clock.DeltaTime, 5);
    }

    [Fact]
    public void At_time_scale_zero_game_time_stops_and_unscaled_time_goes_on()
    {
        World.Clock.TimeScale = 0;
        Host.Run(60);
        Assert.Equal(0f, Clock.Time);
        Assert.Equal(0f, Clock.DeltaTime);
        Assert.Equal(1f, Clock.UnscaledTime, 3);
        Assert.Equal(1 / 60f, Clock.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void Frame_phases_run_in_order()
    {
        var order = new List<string>();
        World.InputPhase += () => order.Add("input");
        World.PhysicsStep += _ => order.Add("physics");
        World.AfterPhysicsStep += () => order.Add("after physics");
        World.RenderPhase += () => order.Add("render");
        // 0.02 s is exactly one step, so each phase appears once in the list.
        World.Tick(0.02);
        Assert.Equal(["input", "physics", "after physics", "render"], order);
    }
}

public class ClockAfterStallTests : WorldTest
{
    [Fact]
    public void The_physics_step_clock_stays_with_game_time_after_the_step_cap_drops_time()
    {
        float inStep = -1;
        World.PhysicsStep += _ => inStep = Clock.Time;
        // Game time is now 0.333 s, but eight steps cover only 0.16 s. The next tick brings game
        // time to 0.353 s, and its one step must read that too.
        World.Tick(10.0);
        World.Tick(0.02);
        // The step just run ends at the frame's game time, not 0.17 s behind it.
        Assert.Equal(Clock.Time, inStep, 4);
    }
}
