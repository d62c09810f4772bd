/*
 * Runs the walkers demo for a simulated minute, then checks the crowd's totals and each walker's
 * place on the navigation mesh. The constructor makes the world current before the clock and the
 * blocks are built in it, and Dispose verifies the faults after the world is gone.
 */
using Engine;
using Gritstone.Testing;

namespace Game.Tests;

public sealed class WalkersDemoTests : IDisposable
{
    private readonly World world = new();
    private readonly FaultWatch faults = FaultWatch.OfCurrentWorld();
    public WalkersDemoTests() { world.MakeCurrent(); LocomotionTests.Clocked(); }
    public void Dispose() { world.Dispose(); faults.Verify(); }

    [Fact]
    public void Walkers_cross_the_blocks_and_now_and_then_crouch_look_and_fall()
    {
        var host = new HeadlessHost(world);
        var director = WalkersDemo.BuildBlocks(12, 5);
        host.Frame();                                   // bake and place
        var walkers = director.Walkers;
        Assert.Equal(12, walkers.Count);
        host.RunSeconds(60);
        // Two of the 12 may still be on their way. The message is built even when the check
        // passes, so each walker needs the components it reads.
        Assert.True(walkers.Count(w => w.Arrivals > 0) >= 10, string.Join("; ", walkers.Select(w => $"{w.Arrivals} {w.GetComponent<ImprovedAICharacterControl>()!.State} {w.Transform.Position} {w.GetComponent<NavMeshAgent>()!.RemainingDistance} {w.GetComponent<NavMeshAgent>()!.PathStatus} {w.GetComponent<Animator>()!.GetFloat("Forward")}")));
        // The next three sums ask for one event in the whole crowd, not one per walker.
        Assert.True(walkers.Sum(w => w.Falls) > 0);
        Assert.True(walkers.Sum(w => w.Crouches) > 0);
        Assert.True(walkers.Sum(w => w.Looks) > 0);
        var nav = NavMesh.Data!;
        foreach (var w in walkers)
        {
            var p = w.Transform.Position;
            Assert.InRange(p.Y, -0.2f, 0.3f);           // on the ground, not sunk or flung
            Assert.True(nav.SamplePosition(p, out _, 0.8f), $"{w.Name} off the mesh at {p}");
        }
    }
}
