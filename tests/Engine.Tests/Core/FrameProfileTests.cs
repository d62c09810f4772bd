/*
 * Checks how a FrameProfile charges ticks to behaviour types and phases. The behaviours advance
 * the static counter that the profile reads as its clock, so a hook costs exactly what it adds and
 * no real time enters the sums.
 */
using Gritstone.Testing;

namespace Engine.Tests;

public sealed class FrameProfileTests : IDisposable
{
    private readonly World world = new();
    private readonly FaultWatch faults = FaultWatch.OfCurrentWorld();
    private static long now;

    public FrameProfileTests() => world.MakeCurrent();
    public void Dispose() { world.Dispose(); faults.Verify(); }

    private sealed class Slow : Behaviour
    {
        protected override void Update() => now += 5;
        protected override void LateUpdate() => now += 2;
    }

    private sealed class Stepping : Behaviour
    {
        protected override void FixedUpdate() => now += 1;
    }

    [Fact]
    public void Each_hook_is_charged_to_its_behaviour_type_and_the_step_to_physics_only_while_a_profile_is_on()
    {
        new SceneObject("a").AddComponent<Slow>();
        new SceneObject("b").AddComponent<Slow>();
        new SceneObject("c").AddComponent<Stepping>();
        PhysicsWorld.Of(world);
        // Each host frame lasts one fixed step, so the 3 profiled frames run FixedUpdate 3 times.
        var host = new HeadlessHost(world, world.Clock.FixedDeltaTime);
        host.Frame();                          // the starts
        var profile = new FrameProfile(() => now, 1000);
        world.Profile = profile;
        host.Run(3);
        world.Profile = null;
        host.Run(2);
        // Two Slow behaviours add 5 + 2 ticks in each of 3 profiled frames: 42. Frames outside the
        // profile add nothing.
        Assert.Equal(3 * 2 * 7, profile.ByType[typeof(Slow)]);
        Assert.Equal(3, profile.ByType[typeof(Stepping)]);
        Assert.True(profile.ByPhase.ContainsKey("physics"));
        Assert.Equal(1000, profile.Frequency);
        Assert.Empty(profile.OnCanvas);
    }
}
