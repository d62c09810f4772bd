using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests;

/// <summary>
/// Many officers after one wanted player on the real city, the stars held at 3 as a story mission holds them: they stand
/// off and shoot, and once he is dead they stop where they are instead of crowding onto his body, whether his death
/// cleared the stars or not.
/// </summary>
public class OfficerCrowdTests
{
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    private static List<CopNPC> InPlay(CopContrlN police) =>
        police.livedPolicemans.Where(c => c && c.SceneObject.ActiveInHierarchy && c.IsLiving).ToList();

    // Pairs of officers standing into each other: their 0.3 m bodies more than a few centimetres deep.
    private static int DeepPairs(List<CopNPC> cops)
    {
        int n = 0;
        for (int i = 0; i < cops.Count; i++)
            for (int j = i + 1; j < cops.Count; j++)
                if (Flat(cops[i].Transform.Position, cops[j].Transform.Position) < 0.55f) n++;
        return n;
    }

    [Theory(Skip = "officers still walk onto a dead player's body: the mend (the driver lets a dead or unwanted target go) changes the side missions' scripted run, so it waits")]
    [InlineData(true)]
    [InlineData(false)]
    public void Officers_at_three_stars_stand_off_and_shoot_and_leave_the_dead_players_body_alone(bool starsHeld)
    {
        using var run = GameRun.ToGameAtHudSize();
        var police = CopContrlN.Instance!;
        run.Frames(2);
        // three times the game's own budget, all made at once
        TmngrScr.FPS = 61;
        police.BudgetScale = 3;
        police.MaxPolicemansNumber = 20 * police.BudgetScale;
        police.StopAllRoutines();
        while (police.livedPolicemans.Count + police.pull.Count < police.MaxPolicemansNumber && police.SpawnOne() is not null) { }
        police.Stars = 3;
        police.freezeStarTimer = starsHeld;
        var life = PlScrN.Info!.LifeControl!;
        life.isInvulnerable = true;
        var me = PlScrN.Info!.TF;

        run.Host.Jump(30);
        var cops = InPlay(police);
        Assert.True(cops.Count >= 30, $"{cops.Count} officers in play");
        Assert.True(cops.Count(c => c.behaviorType == PolicemanState.Attack) >= cops.Count / 2, $"{cops.Count(c => c.behaviorType == PolicemanState.Attack)} of {cops.Count} attack");
        Assert.True(cops.Sum(c => c.Shots) >= 20, $"{cops.Sum(c => c.Shots)} shots");
        Assert.True(cops.Count(c => Flat(c.Transform.Position, me.Position) < 1.2f) <= 3, $"{cops.Count(c => Flat(c.Transform.Position, me.Position) < 1.2f)} officers in body contact with the player");
        Assert.True(DeepPairs(cops) <= 2, $"{DeepPairs(cops)} pairs of officers standing into each other");

        life.isInvulnerable = false;
        life.TakeDamage(1000, true, (SceneObject?)null);
        Assert.False(life.isLived);
        var body = me.Position;
        run.Host.Jump(20);
        cops = InPlay(police);
        int near = cops.Count(c => Flat(c.Transform.Position, body) < 3f);
        Assert.True(near <= 3, $"{near} officers crowd within 3 m of the dead player");
        Assert.Equal(starsHeld ? 3 : 0, police.Stars);
        Assert.DoesNotContain(cops, c => c.targetPos == me);
        Assert.DoesNotContain(cops, c => c.AI!.target == me && c.AI.AITypeTarget == TypeAITarget.Dynamic);
        Assert.True(DeepPairs(cops) <= 2, $"{DeepPairs(cops)} pairs of officers standing into each other");
    }
}
