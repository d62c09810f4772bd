/*
 * Lets a police figure chase a moving target over a flat baked navigation mesh, and counts its
 * WasReachedTarget events while the host steps frames. The constructor makes the world current
 * before it creates the host, and the test lays mesh and ground before the figure.
 */
using System.Numerics;
using Engine;
using Gritstone.Testing;

namespace Game.Tests;

public sealed class ChaseTests : IDisposable
{
    private readonly World world = new();
    private readonly FaultWatch faults = FaultWatch.OfCurrentWorld();
    private readonly HeadlessHost host;
    public ChaseTests() { world.MakeCurrent(); host = new HeadlessHost(world); LocomotionTests.Clocked(); }
    /// <summary>
    /// Verify comes last, after the world has been torn down.
    /// </summary>
    public void Dispose() { world.Dispose(); faults.Verify(); }

    [Fact]
    public void Follows_a_walking_target_reaches_it_and_hunts_again_when_it_leaves()
    {
        var input = new NavMeshBuildInput { CellSize = 0.5f, AgentRadius = 0.3f };
        input.AddQuad(-20, -20, 20, 20);
        NavMesh.SetData(NavMeshData.Bake(input));
        LocomotionTests.Ground();
        var go = HumanoidFigures.Create("cop", FigureRole.Police, 0, new Vector3(0, 0, 0));
        var driver = go.GetComponent<ImprovedAICharacterControl>()!;
        int reached = 0;
        driver.WasReachedTarget += () => reached++;
        var target = new SceneObject("thief").Transform;
        target.Position = new Vector3(0, 0, 4);
        host.Frame();
        driver.TypeMove = MovementType.Run;
        driver.SetTarget(target);
        // The target drifts 0.02 per frame, 2.4 units in all, so the driver has to follow rather
        // than run to the first position.
        for (int i = 0; i < 120; i++) { target.Position += new Vector3(0.02f, 0, 0); host.Frame(); }
        Assert.True(host.RunUntil(() => reached == 1, 600));
        Assert.True(Vector3.Distance(go.Transform.Position, target.Position) < 1.2f);
        // A jump of 5 takes the target well out of the 1.2 reach, and two frames must be enough to
        // resume the chase.
        target.Position += new Vector3(0, 0, 5);
        host.Run(2);
        Assert.Equal(AIStateControl.Resumed, driver.State);
        Assert.True(host.RunUntil(() => reached == 2, 600));
    }
}
