using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests;

/// <summary>The bare test walker set down in the game's city: it takes the nearest lane and walks it point by point.</summary>
public class TestWalkerTests
{
    [Fact]
    public void The_test_walker_walks_the_city_lanes_point_after_point_at_a_walking_pace()
    {
        using var run = GameRun.ToGameAtHudSize();
        run.Host.RunSeconds(2); // the walkable surface is baked
        var player = PlScrN.Info!.TF.Position;
        var go = HumanoidFigures.Create("TestWalker", FigureRole.Man, 4, player + new Vector3(3, 0, 3));
        go.SetActive(false);
        go.GetComponent<HealScr>()!.isInvulnerable = true;
        var walker = go.AddComponent<npcTestTrash>();
        go.SetActive(true);
        var body = go.GetComponent<ThirdPersonCharacter>()!;
        body.Info.TypeMove = MovementType.Run;
        // The driver rules the pace once it has a target; held off for a frame, the pace set at start shows.
        walker.AI!.Enabled = false;
        run.Frames(1);
        Assert.Equal(MovementType.Walk, body.Info.TypeMove);
        walker.AI.Enabled = true;

        walker.MoveNearLane();
        Assert.NotNull(walker.Info.lane);
        var reached = new List<Vector3>();
        walker.AI!.WasReachedTarget += () => reached.Add(go.Transform.Position);
        var start = go.Transform.Position;
        float fastest = 0f;
        var last = start;
        for (int i = 0; i < 40 && reached.Count < 3; i++)
        {
            run.Host.RunSeconds(0.5);
            var p = go.Transform.Position;
            fastest = MathF.Max(fastest, new Vector2(p.X - last.X, p.Z - last.Z).Length() / 0.5f);
            last = p;
        }
        Assert.True(reached.Count >= 3, $"reached {reached.Count} lane points in 20 s, from {start} to {go.Transform.Position}");
        // Each arrival is at a point of the lanes, then the next point of its lane is the target.
        var lane = walker.Info.lane!;
        Assert.Equal(lane.points[walker.Info.curPoint].X, walker.AI.targPos.X, 1);
        Assert.Equal(lane.points[walker.Info.curPoint].Z, walker.AI.targPos.Z, 1);
        Assert.InRange(fastest, 0.3f, 3f); // walking, not running
    }
}
