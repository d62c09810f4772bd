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
        run.Until("the shots raise a star", () => police.Stars > 0, 4, () => Frame(run, KeyCode.F));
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
        run.Until("an officer shoots the wanted player", () => life.HP != hp, 20, () => Frame(run));
        Assert.True(life.HP < hp, "no officer shot the wanted player within 20 s");
        // While he is wanted the whole budget comes in.
        Assert.True(police.livedPolicemans.Count == police.MaxPolicemansNumber || !police.pull.Any(c => c.IsLiving),
            $"{police.livedPolicemans.Count} of {police.MaxPolicemansNumber} in play while living officers wait");
        Assert.Contains(police.livedPolicemans, c => c.behaviorType == PolicemanState.Attack && Vector3.Distance(c.Transform.Position, PlScrN.Info!.TF.Position) <= c.visibilityRadius);
    }

    // The pavement lane a gang start point stands on, and its direction there.
    private static Vector3 LaneDirectionAt(Vector3 point)
    {
        var lane = MTLCtrlN.I!.lanes.Where(l => l.points.Length >= 2).MinBy(l => l.points.Min(p => Vector3.DistanceSquared(p, point)))!;
        var d = lane.points[^1] - lane.points[0];
        return Vector3.Normalize(d with { Y = 0f });
    }

    [Fact]
    public void A_player_walking_up_to_gang_start_points_in_turn_meets_a_band_at_each_until_the_member_budget_is_full()
    {
        using var run = GameRun.ToGameAtHudSize(fullCity: true);
        var gangs = BandContrl.Instance!;
        gangs.Rng = new Random(3);
        var me = PlScrN.Info!.TF;
        var order = Enumerable.Range(0, gangs.BanditStartPoints.Length).OrderBy(i => Vector3.Distance(gangs.BanditStartPoints[i].Position, me.Position)).ToList();
        var met = new List<List<BandCtrlScrN>>();
        foreach (int i in order.Take(4))
        {
            var c = gangs.BanditStartPoints[i].Position;
            var dir = LaneDirectionAt(c);
            // Coming down the street: the check with him 92-106 m off makes the point's band, hidden that far away.
            me.Position = c - dir * 98f + new Vector3(0, 0.1f, 0);
            FreeLookCam.I!.Transform.Rotation = MathX.LookRotation(dir);
            FreeLookCam.I.PositionCameraToChar();
            run.Host.RunSeconds(2.6);
            var band = gangs.livedBandits.Where(b => b.bandPoint == i).ToList();
            if (met.Count == 3)
            {
                // The bands he walked away from are hidden, not gone, and still fill the member budget: none here.
                Assert.Empty(band);
                Assert.All(met.SelectMany(m => m), b => Assert.False(b.SceneObject.ActiveSelf));
                Assert.True(gangs.livedBandits.Count + 2 > gangs.MaxBandits, $"{gangs.livedBandits.Count} of {gangs.MaxBandits} in play, yet no band");
                break;
            }
            Assert.True(band.Count >= 2 && band.Count <= gangs.MaxBanditsInGroup,
                $"band of {band.Count} at the start point {met.Count + 1}, {Vector3.Distance(me.Position, c):F0} m off; {gangs.livedBandits.Count} of {gangs.MaxBandits} in play");
            Assert.All(band, b => Assert.False(b.SceneObject.ActiveSelf));
            // He walks on towards it and meets them once he is within 75 m.
            me.Position = c - dir * 77f + new Vector3(0, 0.1f, 0);
            for (int f = 0; f < 6 * 60 && !band.All(b => b.SceneObject.ActiveSelf); f++) Frame(run, KeyCode.W);
            Frame(run);
            Assert.InRange(Vector3.Distance(me.Position, c), 60f, 75f);
            foreach (var b in band)
            {
                Assert.True(b.SceneObject.ActiveSelf, "a member of the band ahead is not shown");
                Assert.InRange(Vector3.Distance(b.Transform.Position with { Y = c.Y }, c), 0.5f, 2.5f);
                Assert.InRange(b.Transform.Position.Y - c.Y, -0.5f, 0.5f);
                Assert.Equal(band.Count - 1, b.Friends.Count);
            }
            met.Add(band);
        }
        Assert.Equal(3, met.Count);
    }
}
