using System.Numerics;
using Engine;
using Game.Tests.Framework;
using UserDialogMessage;

namespace Game.Tests.Player;

/// <summary>How the dead lie: they go down with their feet on the ground and stay down until they are revived.</summary>
public class DeathPoseTests
{
    /// <summary>Heights over the figure's own ground and the length it lies over.</summary>
    private readonly record struct Body(float Hips, float Head, float Feet, float Length);

    private static Body Measure(CharAbout c)
    {
        var sk = c.Anim!.Skeleton!;
        float ground = c.TF.Position.Y;
        Vector3 P(HumanBone b) => sk.Get(b)!.Position;
        var feet = (P(HumanBone.LeftFoot) + P(HumanBone.RightFoot)) * 0.5f;
        var head = P(HumanBone.Head);
        return new Body(P(HumanBone.Hips).Y - ground, head.Y - ground,
            MathF.Max(P(HumanBone.LeftFoot).Y, P(HumanBone.RightFoot).Y) - ground,
            new Vector2(head.X - feet.X, head.Z - feet.Z).Length());
    }

    private static void AssertLying(CharAbout c, string when)
    {
        var b = Measure(c);
        Assert.True(b.Hips < 0.3f && b.Head < 0.4f && b.Length > 1.1f, $"{when}: not lying (hips {b.Hips:F2}, head {b.Head:F2}, head to feet {b.Length:F2})");
    }

    [Fact]
    public void The_player_killed_with_K_sits_down_backwards_lies_through_the_dialog_and_stands_on_restart()
    {
        using var run = GameRun.ToGameAtHudSize();
        var me = PlScrN.Info!;
        Assert.InRange(Measure(me).Hips, 0.85f, 1f);
        run.TapKey(KeyCode.K);
        Assert.False(me.LifeControl!.isLived);
        // The fall at half speed: the feet never leave the ground.
        float feet = 0f;
        for (int i = 0; i < 120; i++)
        {
            run.Frames(1);
            feet = MathF.Max(feet, Measure(me).Feet);
        }
        Assert.True(feet < 0.3f, $"the feet rose {feet:F2} m while he fell");
        AssertLying(me, "fallen");
        run.Host.RunSeconds(1.2);
        var dialog = ControllerUserDialogMessage.I!.UIUserDialogMessagePanel!;
        Assert.True(dialog.SceneObject.ActiveSelf);
        // Left waiting at the dialog, he stays down.
        run.Host.RunSeconds(8);
        AssertLying(me, "at the dialog");
        dialog.OnClickButtonsExtraHelp(0, false);
        run.Host.RunSeconds(1.5);
        Assert.True(me.LifeControl.isLived);
        // revived at the respawn place, he gets up while the screen fades back
        run.Host.RunSeconds(1.7);
        Assert.InRange(Measure(me).Hips, 0.85f, 1f);
    }

    [Fact]
    public void A_civilian_and_an_officer_shot_dead_lie_until_they_are_taken_away()
    {
        using var run = GameRun.ToGameAtHudSize();
        run.Host.RunSeconds(2);
        var civilian = WMetaCtrlN.I!.ActivePeople.OfType<NpcCtrlN>().First(n => n.SceneObject.ActiveInHierarchy);
        var officer = CopContrlN.Instance!.livedPolicemans.First(c => c.SceneObject.ActiveInHierarchy);
        var dead = new[] { civilian.GetComponent<CharAbout>()!, officer.GetComponent<CharAbout>()! };
        foreach (var c in dead) c.LifeControl!.TakeDamage(1000, true, PlScrN.Info!.GO);
        run.Host.RunSeconds(1.2);
        foreach (var c in dead) AssertLying(c, c.Name + " after 1.2 s");
        run.Host.RunSeconds(1.5);
        foreach (var c in dead) AssertLying(c, c.Name + " after 2.7 s");
    }

    /// <summary>The angle a joint is bent by, in degrees: 0 is the limb held straight.</summary>
    private static float Bend(CharAbout c, HumanBone upper, HumanBone lower, HumanBone end)
    {
        var sk = c.Anim!.Skeleton!;
        Vector3 P(HumanBone b) => sk.Get(b)!.Position;
        var a = Vector3.Normalize(P(lower) - P(upper));
        var b = Vector3.Normalize(P(end) - P(lower));
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>
    /// The shot go down slack, not laid out stiff as the figure was built (arms flung out, every limb straight): at rest
    /// an elbow and a knee are bent and the hands are not spread a span apart. A hit that does not kill shows: the upper
    /// body flinches.
    /// </summary>
    [Fact]
    public void A_civilian_shot_dead_lies_slack_and_one_only_hurt_flinches()
    {
        using var run = GameRun.ToGameAtHudSize();
        run.Host.RunSeconds(2);
        var people = WMetaCtrlN.I!.ActivePeople.OfType<NpcCtrlN>().Where(n => n.SceneObject.ActiveInHierarchy).Take(2).ToList();
        Assert.Equal(2, people.Count);
        var hurt = people[1].GetComponent<CharAbout>()!;
        hurt.LifeControl!.TakeDamage(5, true, PlScrN.Info!.GO);
        run.Frames(3);
        Assert.True(hurt.LifeControl.isLived);
        var upper = hurt.Anim!;
        Assert.True(upper.GetCurrentAnimatorStateInfo(1).IsName("ReceivePunch") || upper.GetNextAnimatorStateInfo(1).IsName("ReceivePunch"), "the hit did not show");

        var dead = people[0].GetComponent<CharAbout>()!;
        dead.LifeControl!.TakeDamage(1000, true, PlScrN.Info!.GO);
        run.Host.RunSeconds(2.5);
        AssertLying(dead, "shot");
        float elbow = MathF.Max(Bend(dead, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand), Bend(dead, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand));
        float knee = MathF.Max(Bend(dead, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot), Bend(dead, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot));
        var sk = dead.Anim!.Skeleton!;
        float span = Vector3.Distance(sk.Get(HumanBone.LeftHand)!.Position, sk.Get(HumanBone.RightHand)!.Position);
        Assert.True(elbow > 30f && knee > 30f && span < 1.2f, $"laid out stiff: elbow bent {elbow:F0}°, knee {knee:F0}°, hands {span:F2} m apart");
    }

    private static Collision Bump(AboutCar car, SceneObject victim)
    {
        var self = victim.GetComponent<CapsuleCollider>()!;
        var other = car.GetComponent<BoxCollider>()!;
        return new Collision(self, other, [new ContactPoint(victim.Transform.Position, Vector3.UnitZ, self, other, 0f)], Vector3.Zero, Vector3.Zero);
    }

    /// <summary>A car's hit knocks down and asks for the get-up a second later; one that kills must not stand the body up.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Someone_a_car_runs_down_to_death_stays_down(bool player)
    {
        using var w = new CarWorld();
        var car = w.Car();
        var victim = player ? WalkBuilder.BuildPlayer(new Vector3(0, 0, 5)) : CarDetailsTests.Walker(new Vector3(0, 0, 5));
        w.World.Tick(CarWorld.Step);
        var about = victim.GetComponent<CharAbout>()!;
        about.Character!.SetDefault(true);
        about.LifeControl!.HP = 3;
        car.Controller!.speed = 36f;
        car.RB!.Velocity = new Vector3(0, 0, 10f);
        CollisionManager.CollisionEnterCharacter(about, Bump(car, victim));
        Assert.False(about.LifeControl.isLived);
        w.Seconds(4f);
        Assert.True(about.MoveControl!.IsFallBack, "the dead body got up");
        AssertLying(about, "4 s after the hit");
        // A living one hit the same way gets up again.
        about.Character.SetDefault(true);
        w.Seconds(0.5f);
        car.RB.Velocity = new Vector3(0, 0, 4f);
        CollisionManager.CollisionEnterCharacter(about, Bump(car, victim));
        Assert.True(about.LifeControl.isLived && about.MoveControl.IsFallBack);
        w.Seconds(4f);
        Assert.False(about.MoveControl.IsFallBack);
    }
}
