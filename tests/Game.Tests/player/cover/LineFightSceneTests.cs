using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Cover;

/// <summary>The line fight of the tutorial's second part, played on the real game scene through keys, mouse and touches.</summary>
public class LineFightSceneTests
{
    [Fact]
    public void Walking_into_the_trigger_starts_the_fight_at_the_starting_point()
    {
        using var f = new LineFight();
        f.Enter();
        Assert.Equal(TutorialLevelBuilder.StartingPoint, f.Fight.GetCoverIndex());
        Assert.Same(f.Fight.combatLines[0].linePoints[TutorialLevelBuilder.StartingPoint], f.Fight.currentCoverPoint);
    }
}
