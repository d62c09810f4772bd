/*
 * Runs the gang controller and the members it makes on a flat ground, with a player figure, two
 * straight lanes and one start point. The constructor builds this scene afresh for each test, and
 * its single frame already brings out the lone walkers. The tests then move the start point or the
 * player and either call the controller and members directly or let the host run time. The
 * controller's livedBandits list is the shared state they read, so tests about bands filter the
 * walkers out or take the list that GenerateBands returns.
 */
using System.Numerics;
using Engine;
using Gritstone.Testing;

namespace Game.Tests;

/// <summary>The gang controller and its members from the game's own template on a plain ground.</summary>
public sealed class GangTests : IDisposable
{
    private readonly World world = new();
    private readonly FaultWatch faults = FaultWatch.OfCurrentWorld();
    private readonly HeadlessHost host;
    private readonly BandContrl gangs;
    private readonly SceneObject player;
    private readonly Transform start;

    public GangTests()
    {
        // The world must be current first, as the scene objects below are created without naming
        // one.
        world.MakeCurrent();
        GameStatics.Reset();
        host = new HeadlessHost(world);
        var ground = new SceneObject("Ground");
        // A box 1 m high centred at -0.5 has its top at y = 0, the height at which the player,
        // lanes and start point are placed.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        new SceneObject("Noise").AddComponent<ShootCtrlSctN>().Random = new Random(1);
        var lanes = new SceneObject("Lanes");
        // The object stays inactive until its lanes are assigned, so the registry never becomes
        // active with none.
        lanes.SetActive(false);
        // Each lane has 30 points 3 m apart, from -45 to 42, one along x at z = -60 and one along
        // z at x = -60.
        lanes.AddComponent<MTLCtrlN>().lanes =
        [
            new LaneController { points = [.. Enumerable.Range(0, 30).Select(i => new Vector3(i * 3 - 45, 0, -60))], CountPoints = 30 },
            new LaneController { points = [.. Enumerable.Range(0, 30).Select(i => new Vector3(-60, 0, i * 3 - 45))], CountPoints = 30 },
        ];
        lanes.SetActive(true);
        player = HumanoidFigures.Create("Player", FigureRole.Player, 0, Vector3.Zero);
        player.GetComponent<HealScr>()!.SetMaxHP();
        PlScrN.Info = player.GetComponent<CharAbout>();
        PlScrN.Info!.Init();
        if (!Resources.HasTemplate(PeopleBuilder.GangPath)) PeopleBuilder.RegisterTemplates();
        start = new SceneObject("GangStart").Transform;
        start.Position = new Vector3(0, 0, 95);
        gangs = new SceneObject("Gangs").AddComponent<BandContrl>();
        gangs.BanditTemplates = [Resources.LoadTemplate(PeopleBuilder.GangPath)!];
        gangs.BanditStartPoints = [start];
        // The fixed seed makes the controller's draws repeatable from run to run.
        gangs.Rng = new Random(7);
        TmngrScr.FPS = 40;
        host.Frame();
    }

    /// <summary>
    /// The player info is static and would outlive this world, so it is emptied; the faults are
    /// verified last, after the world has been torn down.
    /// </summary>
    public void Dispose() { PlScrN.Info = null; world.Dispose(); faults.Verify(); }

    [Fact]
    public void Lone_armed_walkers_start_spread_over_the_lane_points_and_hit_for_ten()
    {
        Assert.Equal(14, gangs.MaxBandits);
        var walkers = gangs.livedBandits;
        // Four is a third of the 14 allowed, rounded down.
        Assert.Equal(4, walkers.Count);
        Assert.All(walkers, w => Assert.True(w.isWalker && w.HaveGun && w.damage == 10));
        Assert.All(walkers, w => Assert.False(w.Info.IsEmpty));
        Assert.True(walkers.Select(w => w.Transform.Position).Distinct().Count() == 4, "stacked on one spot");
        // On both lanes the smaller of x and z is -60, for example at (-45, 0, -60), so this one
        // check covers a walker on either.
        Assert.All(walkers, w => Assert.Equal(-60f, MathF.Min(w.Transform.Position.X, w.Transform.Position.Z), 1));
    }

    [Theory]
    [InlineData(95f, true)]
    [InlineData(80f, false)]
    [InlineData(110f, false)]
    public void A_band_gathers_at_a_start_point_only_inside_its_ring_of_distances(float distance, bool gathers)
    {
        // The player stands at the origin, so z is the distance itself.
        start.Position = new Vector3(0, 0, distance);
        gangs.CheckBanditsVisibility();
        Assert.Equal(gathers, gangs.livedBandits.Any(b => !b.isWalker));
    }

    [Fact]
    public void A_band_stands_in_a_ring_facing_its_centre_and_a_band_of_two_carries_no_gun()
    {
        // The band size is drawn at random, so many draws are needed to meet the different sizes.
        for (int tries = 0; tries < 40; tries++)
        {
            var band = gangs.GenerateBands(1, false, false, 0);
            if (band.Count == 2) Assert.All(band, b => Assert.False(b.HaveGun));
            // Integer halving: bands of two and three both get a radius of 0.95, a band of four
            // gets 1.9.
            float r = 0.95f * (band.Count / 2);
            for (int j = 0; j < band.Count; j++)
            {
                // The division is also in whole degrees. In a band of three, member 1 stands at
                // 120 degrees, about (-0.48, 0, 0.82) from the start point.
                float a = 360 / band.Count * j * MathF.PI / 180f;
                var expect = start.Position + new Vector3(r * MathF.Cos(a), 0, r * MathF.Sin(a));
                Assert.True(Vector3.Distance(expect, band[j].Transform.Position) < 0.01f);
                // A member is not in its own list of friends, hence one less than the band.
                Assert.Equal(band.Count - 1, band[j].Friends.Count);
            }
            // Each band is removed before the next draw, because all forty use the same start
            // point and would stand on the same ring.
            foreach (var b in band) { gangs.DeleteBandit(b); EngineObject.DestroyImmediate(b.SceneObject); }
        }
        gangs.livedBandits.Clear();
    }

    [Fact]
    public void A_band_kept_hidden_in_the_middle_ring_is_still_a_band_when_the_player_comes_near()
    {
        gangs.MaxBanditsInGroup = 3;
        gangs.CheckBanditsVisibility();                         // the start point 95 m away gets its band, hidden at once
        var band = gangs.livedBandits.Where(b => !b.isWalker).ToList();
        Assert.NotEmpty(band);
        Assert.All(band, b => Assert.False(b.SceneObject.ActiveSelf));
        host.RunSeconds(8);                                     // checks go by with the player at 95 m: nobody shows
        Assert.All(band, b => Assert.False(b.SceneObject.ActiveSelf));
        Assert.All(band, b => Assert.Equal(band.Count - 1, b.Friends.Count));

        player.Transform.Position = new Vector3(0, 0, 30);      // he comes within 75 m of the start point
        // No check is called here: 2.6 s has to be long enough for the controller's own periodic
        // check to come round.
        host.RunSeconds(2.6);
        Assert.All(band, b => Assert.True(b.SceneObject.ActiveSelf));
        player.Transform.Position = new Vector3(0, 0, 5);       // 90 m away: shown while a friend is shown
        host.RunSeconds(2.6);
        Assert.All(band, b => Assert.True(b.SceneObject.ActiveSelf));

        // a punched member's mates join in
        player.Transform.Position = new Vector3(0, 0, 92);
        // Aggression 8 makes even an unarmed member fight, so the mates take the target instead of
        // running.
        foreach (var b in band) { b.aggression = 8; b.HaveGun = false; }
        band[0].AttackBand(player.Transform, true);
        host.RunSeconds(2);
        Assert.All(band.Skip(1), f => Assert.Same(player.Transform, f.targetPos));

        // a dead mate leaves the others' lists, and one left alone 90 m away is hidden
        var last = band[^1];
        // The mates are destroyed without DeleteBandit, so the controller's next check must drop
        // them from the lists by itself.
        foreach (var b in band.SkipLast(1)) EngineObject.DestroyImmediate(b.SceneObject);
        player.Transform.Position = new Vector3(0, 0, 5);
        gangs.CheckBanditsVisibility();
        Assert.Empty(last.Friends);
        Assert.False(last.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Draws bands 6 m from the origin until one has exactly the wanted size. The size is also set
    /// as the group's upper limit, and it must be one that GenerateBands can draw, or the loop
    /// would not end.
    /// </summary>
    private List<BandCtrlScrN> BandNearPlayer(int size, bool ghetto = false)
    {
        gangs.MaxBanditsInGroup = size;
        start.Position = new Vector3(0, 0, 6);
        List<BandCtrlScrN> band;
        do
        {
            // The list is copied first, so that removing members cannot disturb the loop over it.
            foreach (var b in gangs.livedBandits.Where(b => !b.isWalker).ToList()) { gangs.DeleteBandit(b); EngineObject.DestroyImmediate(b.SceneObject); }
            band = gangs.GenerateBands(1, false, ghetto, 0);
        } while (band.Count != size);
        host.Frame();
        return band;
    }

    [Fact]
    public void The_alarm_gives_the_friends_the_attacker_and_a_second_alarm_sends_the_alerted_ones_away()
    {
        var band = BandNearPlayer(3);
        foreach (var b in band) { b.aggression = 8; b.HaveGun = false; }
        band[0].OnAttackedBy(player, true);
        Assert.Equal(BanditState.Attack, band[0].behaviorType);
        host.RunSeconds(2);
        Assert.All(band.Skip(1), f => Assert.Same(player.Transform, f.targetPos));
        Assert.All(band.Skip(1), f => Assert.NotEqual(BanditState.Runaway, f.behaviorType));

        var again = BandNearPlayer(3);
        foreach (var b in again) { b.aggression = 8; b.HaveGun = false; }
        // No time passes between the two alarms or before the check, so the mates must change
        // state within the calls themselves.
        again[0].AttackBand(player.Transform, true);
        again[0].AttackBand(player.Transform, true);
        Assert.All(again.Skip(1), f => Assert.Equal(BanditState.Runaway, f.behaviorType));
    }

    [Theory]
    [InlineData(7, false, true)]    // unarmed and not aggressive: runs from a shot
    [InlineData(8, false, false)]   // fights with its fists
    [InlineData(7, true, false)]    // a punch is always answered
    public void A_shot_or_punched_member_fights_or_runs_by_its_aggression(int aggression, bool melee, bool runs)
    {
        // A band of two carries no gun, which is what makes the unarmed rows true.
        var band = BandNearPlayer(2);
        band[0].aggression = aggression;
        band[0].AttackBand(player.Transform, melee);
        Assert.Equal(runs, band[0].behaviorType == BanditState.Runaway);
    }

    [Theory]
    [InlineData(4, 10, true)]
    [InlineData(4, 11, false)]
    [InlineData(10, 4, true)]
    [InlineData(10, 5, false)]
    public void A_fighting_member_runs_away_once_its_health_falls_to_its_share(int aggression, int health, bool runs)
    {
        // Both pairs of rows fit a limit of maximum health divided by aggression: 40 / 4 = 10 and
        // 40 / 10 = 4, with the limit itself already enough to run.
        var b = BandNearPlayer(2)[0];
        b.GetComponent<HealScr>()!.Health = 40;
        b.GetComponent<HealScr>()!.SetMaxHP();
        b.aggression = aggression;
        // The attack counts as a punch, because a member of aggression 4 would run from a shot
        // before its health mattered.
        b.AttackBand(player.Transform, true);
        b.GetComponent<HealScr>()!.HP = health;
        b.MobState();
        Assert.Equal(runs, b.behaviorType == BanditState.Runaway);
    }

    [Fact]
    public void A_member_that_loses_its_target_walks_home_and_counts_home_on_the_ground_plane()
    {
        var b = BandNearPlayer(2)[0];
        var home = b.startPosition;
        b.AttackBand(player.Transform, true);
        player.GetComponent<HealScr>()!.TakeDamage(500, true, (SceneObject?)null);
        b.MobState();
        Assert.Equal(BanditState.WalkingHome, b.behaviorType);
        // The full distance is about 1.24 m but only 0.3 m on the ground plane, so the member is
        // home only if height is ignored.
        b.Transform.Position = home + new Vector3(0.3f, 1.2f, 0f);     // standing, a body's height off the stored point
        b.MobState();
        Assert.Equal(BanditState.Idle, b.behaviorType);
    }

    [Fact]
    public void A_ghetto_member_attacks_the_player_on_sight_unprovoked()
    {
        var band = BandNearPlayer(2, ghetto: true);
        start.Position = new Vector3(0, 0, 17);
        foreach (var b in band)
        {
            // 17 m from the player lies just inside the sight radius of 18 m set below.
            b.Transform.Position = new Vector3(0, 0, 17);
            b.visibilityRadius = 18f;
            // The squared radius is a field of its own and must be kept equal to 18 * 18.
            b.sqrVisibilityRadius = 324f;
        }
        band[0].DetectEnemy();
        Assert.Same(player.Transform, band[0].targetPos);
        Assert.True(band[0].FightMode);
    }
}
