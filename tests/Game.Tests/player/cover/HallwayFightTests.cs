using System.Numerics;
using Engine;

namespace Game.Tests.Cover;

public class HallwayFightTests
{
    [Fact]
    public void Smoke()
    {
        using var h = new HallwayPlay();
        h.Start();
        Assert.Same(h.Mission, h.System.CurrentMission);
        Assert.Equal(HallwayMissionState.PROCESS, h.Mission.MissionState);
        Assert.Same(h.Spot("P0"), h.Mission.CurrentCoverPoint);
        Assert.True(Vector3.Distance(h.Player.Position, h.Spot("P0").Transform.Position) < 0.1f, $"{h.Player.Position} vs {h.Spot("P0").Transform.Position}");
        h.Swipe(200, 0);
        Assert.Same(h.Spot("P0"), h.Mission.CurrentCoverPoint);
        h.Kill(h.Enemy("E0"));
        h.Swipe(200, 0);
        Assert.Same(h.Spot("P1"), h.Mission.CurrentCoverPoint);
        h.Arrive();
        Assert.True(Vector3.Distance(h.Player.Position, h.Spot("P1").Transform.Position) < 0.1f);
    }
}
