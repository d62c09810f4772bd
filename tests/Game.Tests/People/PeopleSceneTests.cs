using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests;

/// <summary>The city's people on the real game scene, driven through the keys as a player would.</summary>
public class PeopleSceneTests
{
    private static void Frame(GameRun run, params KeyCode[] held)
    {
        Input.BeginFrame();
        foreach (var k in new[] { KeyCode.F, KeyCode.Alpha2 }) Input.SetKey(k, false);
        foreach (var k in held) Input.SetKey(k, true);
        run.Frames(1);
    }

    // The player takes out a pistol and fires (the F key) until the police want him.
    private static void FireUntilWanted(GameRun run, CopContrlN police)
    {
        Assert.True(PlCtrl.I!.ControlWeapon.GrantWeapon(WeaponsKinds.DefaultPistol, 60));
        Frame(run, KeyCode.Alpha2);
        run.Host.RunSeconds(3.2);
        for (int i = 0; i < 240 && police.Stars == 0; i++) Frame(run, KeyCode.F);
        Frame(run);
        Assert.True(police.Stars >= 1, "the shots raised no star");
    }

    [Fact]
    public void Walkers_appear_around_the_player_a_shot_sends_them_running_raises_the_stars_and_brings_officers()
    {
        using var run = GameRun.ToGameAtHudSize();
        var people = WMetaCtrlN.I!;
        var police = CopContrlN.Instance!;
        Assert.Same(police, CrimeRating.Current);
        run.Host.RunSeconds(2);
        Assert.True(NavMesh.Data is { PolygonCount: > 1000 }, $"no navigation mesh over the city: {NavMesh.Data?.PolygonCount}");
        var me = PlScrN.Info!.TF.Position;
        Assert.InRange(people.countActivePeople, 1, people.LocalMaxPeople);
        foreach (var w in people.ActivePeople)
        {
            float d = Vector2.Distance(new(w.Transform.Position.X, w.Transform.Position.Z), new(me.X, me.Z));
            // Placed on a segment that starts at a lane point of the ring, then walked for two seconds.
            Assert.InRange(d, 15f, 55f);
        }
        Assert.True(police.livedPolicemans.Count > 0, "no officer on patrol");
        // they walk their lanes over the navigation mesh
        var before = people.ActivePeople.ToDictionary(w => w, w => w.Transform.Position);
        run.Host.RunSeconds(4);
        Assert.True(before.Count(kv => kv.Key && Vector3.Distance(kv.Key.Transform.Position, kv.Value) > 1f) * 2 >= before.Count, "the walkers stand still");
        var gangs = BandContrl.Instance!;
        Assert.NotEmpty(gangs.BanditStartPoints);
        Assert.Equal(gangs.MaxBandits / 3, gangs.livedBandits.Count(b => b.isWalker));

        FireUntilWanted(run, police);
        var civilians = people.ActivePeople.OfType<NpcCtrlN>().ToList();
        Assert.Contains(civilians, c => c.actionType is NpcCtrlN.ActionType.Runaway or NpcCtrlN.ActionType.Fear);
        var stars = SceneObject.FindObjectsOfType<CopStarsPan>().Single();
        Assert.Same(stars.StarOn, stars.StarsImages[0]!.Sprite);
        Assert.Same(stars.StarOff, stars.StarsImages[4]!.Sprite);

        // The officers heard the shots and run to them.
        Assert.Contains(police.livedPolicemans, c => c.behaviorType is PolicemanState.RunToTarget or PolicemanState.Attack);
    }
    [Fact]
    public void In_the_full_city_officers_culled_far_away_walk_back_in_around_the_player_and_answer_a_shot()
    {
        using var run = GameRun.ToGameAtHudSize(fullCity: true);
        var police = CopContrlN.Instance!;
        run.Host.RunSeconds(1);
        // One officer certainly far away, on top of those spawned across the city.
        var far = police.livedPolicemans[0];
        far.Transform.Position = PlScrN.Info!.TF.Position + new Vector3(600f, 0f, 0f);
        run.Host.RunSeconds(8);
        var me = PlScrN.Info!.TF.Position;
        bool InPlay(CopNPC c) => c && c.SceneObject.ActiveInHierarchy && Vector3.Distance(c.Transform.Position, me) < police.minDistView;
        Assert.True(police.livedPolicemans.Any(InPlay), "no officer in play");
        Assert.All(police.livedPolicemans, c => Assert.True(InPlay(c), $"{c.Name} counted in play at {Vector3.Distance(c.Transform.Position, me):F0} m"));
        Assert.True(police.livedPolicemans.Count >= police.MaxPolicemansNumber / 4 || !police.pull.Any(c => c.IsLiving),
            $"{police.livedPolicemans.Count} of {police.MaxPolicemansNumber} on patrol while living officers wait");

        FireUntilWanted(run, police);
        var life = PlScrN.Info!.LifeControl!;
        int hp = life.HP;
        // They run in from around the corner and open fire.
        for (int i = 0; i < 20 * 60 && life.HP == hp; i++) Frame(run);
        Assert.True(life.HP < hp, "no officer shot the wanted player within 20 s");
        // While he is wanted the whole budget comes in.
        Assert.True(police.livedPolicemans.Count == police.MaxPolicemansNumber || !police.pull.Any(c => c.IsLiving),
            $"{police.livedPolicemans.Count} of {police.MaxPolicemansNumber} in play while living officers wait");
        Assert.Contains(police.livedPolicemans, c => c.behaviorType == PolicemanState.Attack && Vector3.Distance(c.Transform.Position, PlScrN.Info!.TF.Position) <= c.visibilityRadius);
    }
}
