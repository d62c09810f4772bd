using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests;

/// <summary>People on the real city meet what the navigation mesh does not know: a car parked across their way.</summary>
public class BlockedWalkerTests
{
    private static bool Walking(WlkrMainCtrl w) =>
        w && w.SceneObject.ActiveInHierarchy && w.AI is { State: AIStateControl.Resumed } ai && !w.IgnoreWalking
        && Vector3.Distance(w.Transform.Position, ai.targPos) > 6f && w.GetComponent<Animator>()!.GetFloat("Forward") > 0.3f
        // well inside the distance at which people are culled
        && Vector3.Distance(w.Transform.Position, PlScrN.Info!.TF.Position) < 50f
        // and away from the gangs' shooting, which knocks officers down and sends walkers running
        && BandContrl.Instance!.livedBandits.All(b => !b || Vector3.Distance(b.Transform.Position, w.Transform.Position) > 40f);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_walker_or_an_officer_with_a_car_parked_across_the_way_turns_back_without_walking_on_the_spot(bool officer)
    {
        using var run = GameRun.ToGameAtHudSize(fullCity: true);
        WlkrMainCtrl? w = null;
        for (int i = 0; i < 80 && w is null; i++)
        {
            run.Host.RunSeconds(0.25);
            w = officer ? CopContrlN.Instance!.livedPolicemans.FirstOrDefault(c => c.behaviorType == PolicemanState.Moving && Walking(c))
                : WMetaCtrlN.I!.ActivePeople.OfType<NpcCtrlN>().FirstOrDefault(n => n.actionType == NpcCtrlN.ActionType.Moving && Walking(n));
        }
        Assert.NotNull(w);
        // the street has its fights: this one is to meet the car, not a bullet
        w.GetComponent<HealScr>()!.isInvulnerable = true;
        var start = w.Transform.Position;
        var way = w.AI!.targPos - start;
        var dir = Vector3.Normalize(new Vector3(way.X, 0f, way.Z));
        var across = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z) + MathF.PI / 2f);
        var car = CarsBuilder.Place(StaticCarData.ArrayIndexAccessCars[0], start + dir * 4f, across)!;
        run.Frames(1);
        var carAt = car.TF.Position;
        var anim = w.GetComponent<Animator>()!;

        const double step = 0.1;
        float onTheSpot = 0f, longest = 0f, nearest = float.MaxValue, away = float.MinValue;
        bool past = false;
        var body = w.GetComponent<ThirdPersonCharacter>()!;
        var last = w.Transform.Position;
        for (int i = 0; i < 70; i++)
        {
            run.Host.RunSeconds(step);
            // the car settles on its wheels first
            if (i == 4) carAt = car.TF.Position;
            Assert.True(w.SceneObject.ActiveInHierarchy, "the walker was taken away");
            var p = w.Transform.Position;
            float speed = new Vector2(p.X - last.X, p.Z - last.Z).Length() / (float)step;
            onTheSpot = anim.GetFloat("Forward") > 0.3f && speed < 0.2f && !body.IsFallBack ? onTheSpot + (float)step : 0f;
            longest = MathF.Max(longest, onTheSpot);
            float ahead = Vector3.Dot(carAt - p, dir);
            nearest = MathF.Min(nearest, ahead);
            away = MathF.Max(away, ahead - nearest);
            past |= ahead < -1.2f;
            last = p;
        }
        Assert.True(longest < 2f, $"walked on the spot for {longest:F1} s");
        // past the car, or back the way it came
        Assert.True(past || away > 1f, $"stayed at the car: {nearest:F2} m before its middle at the nearest, never more than {away:F2} m back");
        Assert.True(Vector3.Distance(carAt, car.TF.Position) < 0.3f, $"the parked car was shoved {Vector3.Distance(carAt, car.TF.Position):F2} m");
    }

    /// <summary>A wall where the navigation mesh says the way is open: the walker's legs stop within a moment and do
    /// not walk on the spot against it, though its lane keeps sending it that way.</summary>
    [Fact]
    public void A_walker_against_a_wall_in_its_way_stops_walking_instead_of_walking_on_the_spot()
    {
        using var run = GameRun.ToGameAtHudSize(fullCity: true);
        NpcCtrlN? w = null;
        for (int i = 0; i < 80 && w is null; i++)
        {
            run.Host.RunSeconds(0.25);
            w = WMetaCtrlN.I!.ActivePeople.OfType<NpcCtrlN>().FirstOrDefault(n => n.actionType == NpcCtrlN.ActionType.Moving && Walking(n));
        }
        Assert.NotNull(w);
        w.GetComponent<HealScr>()!.isInvulnerable = true;
        var start = w.Transform.Position;
        var way = w.AI!.targPos - start;
        var dir = Vector3.Normalize(new Vector3(way.X, 0f, way.Z));
        var wall = new SceneObject("Wall");
        wall.Transform.SetPositionAndRotation(start + dir * 1.2f + Vector3.UnitY * 1.5f, MathX.LookRotation(dir));
        wall.Transform.LocalScale = new Vector3(12f, 3f, 0.4f);
        wall.AddComponent<BoxCollider>();
        var anim = w.GetComponent<Animator>()!;
        var body = w.GetComponent<ThirdPersonCharacter>()!;
        const double step = 0.05;
        float onTheSpot = 0f, longest = 0f;
        var last = w.Transform.Position;
        for (int i = 0; i < 120; i++)
        {
            run.Host.RunSeconds(step);
            var p = w.Transform.Position;
            float speed = new Vector2(p.X - last.X, p.Z - last.Z).Length() / (float)step;
            bool legs = anim.GetFloat("Forward") > 0.3f;
            onTheSpot = legs && speed < 0.2f && !body.IsFallBack ? onTheSpot + (float)step : 0f;
            longest = MathF.Max(longest, onTheSpot);
            last = p;
        }
        Assert.True(longest < 0.5f, $"walked on the spot for {longest:F2} s");
        Assert.True(Vector3.Dot(w.Transform.Position - start, dir) < 1.2f, "walked through the wall");
    }
}
