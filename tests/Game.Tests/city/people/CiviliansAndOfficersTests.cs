/*
 * Drives people through their reactions to shots, attacks and a wanted player, by calling their
 * methods directly or by letting simulated time run. xUnit creates a new instance for each case,
 * so the constructor sets up a fresh world, clock, ground, noise source, police controller and
 * player every time. Civilian and Officers.Make then add the people a test needs. PlScrN.Info is
 * static and outlives the world, so Dispose clears it.
 */
using System.Numerics;
using Engine;
using Gritstone.Testing;

namespace Game.Tests;

/// <summary>Civilians and officers from the game's own templates on a plain ground: fear, flight, death, detection and fire.</summary>
public sealed class CiviliansAndOfficersTests : IDisposable
{
    private readonly World world = new();
    private readonly FaultWatch faults = FaultWatch.OfCurrentWorld();
    private readonly HeadlessHost host;
    private readonly ShootCtrlSctN noise;
    private readonly CopContrlN police;
    private readonly SceneObject player;

    public CiviliansAndOfficersTests()
    {
        world.MakeCurrent();
        GameStatics.Reset();
        host = new HeadlessHost(world);
        new SceneObject("Clock").AddComponent<TmngrScr>();
        var ground = new SceneObject("Ground");
        // The box is 1 high and centred at -0.5, which puts its top at Y 0, where the people are
        // placed.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        noise = new SceneObject("Noise").AddComponent<ShootCtrlSctN>();
        // Fixed seeds here and below make the random choices repeat from run to run.
        noise.Random = new Random(1);
        police = new SceneObject("Police").AddComponent<CopContrlN>();
        police.Rng = new Random(2);
        player = HumanoidFigures.Create("Player", FigureRole.Player, 0, Vector3.Zero);
        player.GetComponent<HealScr>()!.SetMaxHP();
        player.GetComponent<CharAbout>()!.Init();
        PlScrN.Info = player.GetComponent<CharAbout>();
        // Civilian loads these templates by path, so they must be registered before a test asks
        // for one; the check avoids registering them again.
        if (!Resources.HasTemplate(PeopleBuilder.CivilianPath)) PeopleBuilder.RegisterTemplates();
        host.Frame();
    }

    public void Dispose() { PlScrN.Info = null; world.Dispose(); faults.Verify(); }

    private NpcCtrlN Civilian(Vector3 at, bool woman = false, int seed = 1)
    {
        var go = EngineObject.Instantiate(Resources.LoadTemplate(woman ? PeopleBuilder.WomanPath : PeopleBuilder.CivilianPath)!, at, Quaternion.Identity);
        var npc = go.GetComponent<NpcCtrlN>()!;
        // The seeded source is set before activation, so that choices made from then on draw from
        // it.
        npc.Rng = new Random(seed);
        go.SetActive(true);
        host.Frame();
        return npc;
    }

    /// <summary>
    /// Out of 30 health a woman flees at 15, exactly half, and no longer at 16. A man's limit lies
    /// between 7 and 8.
    /// </summary>
    [Theory]
    [InlineData(true, 15, true)]
    [InlineData(true, 16, false)]
    [InlineData(false, 7, true)]
    [InlineData(false, 8, false)]
    public void A_fighting_civilian_flees_once_its_health_falls_to_its_share(bool woman, int health, bool flees)
    {
        var c = Civilian(new Vector3(0, 0, 0.5f), woman);
        var h = c.GetComponent<HealScr>()!;
        h.Health = 30;
        h.SetMaxHP();
        // The current health is lowered only after the maximum has been fixed at 30, as the share
        // is measured against that maximum.
        h.HP = health;
        c.StartFighting(player.Transform);
        c.CheckDistance();
        Assert.Equal(flees, c.actionType == NpcCtrlN.ActionType.Runaway);
    }

    [Fact]
    public void A_heard_shot_frightens_one_in_five_and_sends_the_rest_running_and_runners_never_freeze()
    {
        int fear = 0, run = 0;
        for (int i = 0; i < 40; i++)
        {
            // Each civilian gets its own seed; with a shared one, all forty would draw the same
            // number.
            var c = Civilian(new Vector3(i, 0, 10), seed: i);
            c.CheckShooting(player);
            if (c.actionType == NpcCtrlN.ActionType.Fear) fear++;
            if (c.actionType == NpcCtrlN.ActionType.Runaway)
            {
                run++;
                Assert.Equal(MovementType.Run, c.moveType);
                // A one-in-five chance stays hidden through ten tries about 11 percent of the
                // time, but hardly for all the runners together.
                for (int k = 0; k < 10; k++) c.CheckShooting(player);
                Assert.Equal(NpcCtrlN.ActionType.Runaway, c.actionType);
            }
        }
        // Everyone must end in one of the two states, so nobody may ignore the shot.
        Assert.Equal(40, fear + run);
        // One in five of 40 is 8, and the range leaves room for chance around it.
        Assert.InRange(fear, 3, 14);
    }

    [Fact]
    public void A_dead_civilian_leaves_blood_on_the_ground_hears_nothing_more_and_both_are_removed()
    {
        var c = Civilian(new Vector3(3, 0, 3));
        var other = Civilian(new Vector3(6, 0, 3), seed: 4);
        // The reference is taken while the civilian lives, because the blood is detached from its
        // parent at death.
        var blood = c.Blood!.SceneObject;
        c.GetComponent<HealScr>()!.TakeDamage(500, true, player);
        Assert.True(blood.ActiveSelf);
        Assert.Null(blood.Transform.Parent);
        Assert.Equal(0.2f, blood.Transform.Position.Y, 2);
        // the death was heard by the other walker
        Assert.NotEqual(NpcCtrlN.ActionType.Moving, other.actionType);
        // The state after death is noted first, then a second shot is sounded, which must leave it
        // unchanged.
        var action = c.actionType;
        noise.CheckPedestriansAfterShooting(player.Transform, 1f);
        Assert.Equal(action, c.actionType);
        host.RunSeconds(3.2);
        Assert.False(c.IsAlive());
        Assert.False(blood.IsAlive());
    }

    /// <summary>
    /// With a sight of 20, s is 400 and the limit is the root of 800, about 28.28. So 28.2 lies
    /// inside, and 28.4, whose square is about 807, outside.
    /// </summary>
    [Theory]
    [InlineData(28.2f, 1, true)]    // d² 795 < 2s = 800
    [InlineData(28.4f, 1, false)]
    [InlineData(5f, 0, false)]      // not wanted: ignored however near
    public void An_officer_notices_the_wanted_player_inside_the_root_of_two_times_its_sight(float distance, int stars, bool notices)
    {
        var cop = Officers.Make(police, new Vector3(0, 0, distance), 20f);
        cop.actionTimer = 5f;       // keeps the wider search of an officer that already had a target out of this
        if (stars > 0) police.Stars = stars;
        cop.DetectEnemy();
        Assert.Equal(notices, cop.targetPos == player.Transform);
        if (notices) Assert.Equal(PolicemanState.RunToTarget, cop.behaviorType);
    }

    [Fact]
    public void An_officer_attacked_by_the_unwanted_player_fights_back_and_one_that_hears_a_shot_runs_to_it()
    {
        var cop = Officers.Make(police, new Vector3(0, 0, 8));
        ((ICombatReaction)cop).OnAttackedBy(player, false);
        Assert.Equal(PolicemanState.Attack, cop.behaviorType);
        Assert.Same(player.Transform, cop.targetPos);

        var other = Officers.Make(police, new Vector3(40, 0, 40));
        var shooter = new SceneObject("Shooter");
        shooter.Transform.Position = new Vector3(30, 0, 30);
        noise.CheckPedestriansAfterShooting(shooter.Transform, 1f);
        Assert.Equal(PolicemanState.RunToTarget, other.behaviorType);
        // A heard shot gives the officer a place to run to, which is the shooter's position at
        // that moment.
        Assert.Equal(new Vector3(30, 0, 30), other.targetCoordinates);
        Assert.Same(player.Transform, cop.targetPos);   // one already attacking keeps its target
    }

    [Fact]
    public void An_officer_in_range_stops_and_fires_every_one_and_a_half_to_two_and_a_half_seconds()
    {
        var cop = Officers.Make(police, new Vector3(0, 0, 5));
        police.Stars = 2;
        cop.OnAttackedBy(player, false);
        // The first 1.1 seconds let the officer stop and start firing; shots from that time are
        // subtracted below.
        host.RunSeconds(1.1);
        int first = cop.Shots;
        host.Jump(21);
        int shots = cop.Shots - first;
        Assert.InRange(Vector3.Distance(cop.Transform.Position, player.Transform.Position), 3.5f, 6f);
        // The limits come to about 8.1 and 14.1, so 9 to 14 shots pass. Each interval is allowed a
        // tenth of a second more than its nominal length, and one extra shot may fall at the
        // start.
        Assert.InRange(shots, 21 / 2.6, 21 / 1.6 + 1);
        Assert.True(player.GetComponent<HealScr>()!.HP < 100, "no shot hit the player");
    }

    [Fact]
    public void A_dead_officer_leaves_the_patrol_list_at_once_and_is_switched_off_three_seconds_later_once()
    {
        var cop = Officers.Make(police, new Vector3(0, 0, 30));
        var h = cop.GetComponent<HealScr>()!;
        h.TakeDamage(500, true, player);
        // No frame has run since the damage, so the officer must leave the list within TakeDamage
        // itself.
        Assert.DoesNotContain(cop, police.livedPolicemans);
        Assert.Equal([cop], police.pull);
        host.RunSeconds(2);
        // A second call two seconds after death must neither restart the three seconds nor add the
        // officer to pull again; 1.2 seconds later, at 3.2, it has to be off.
        cop.ViewBlood(cop.SceneObject);
        Assert.True(cop.SceneObject.ActiveSelf);
        host.RunSeconds(1.2);
        Assert.False(cop.SceneObject.ActiveSelf);
        Assert.Equal([cop], police.pull);
    }

    [Fact]
    public void A_fight_whose_opponent_is_gone_is_reported_once_not_twice_a_second()
    {
        // The report is announced beforehand, so that Verify in Dispose accepts it.
        faults.ExpectReport("CheckDistance targetTransform is null");
        int reports = 0;
        // Reports of every kind are counted, so an unrelated one would fail the test too.
        world.Reported += _ => reports++;
        var c = Civilian(new Vector3(0, 0, 0.5f));
        var ghost = new SceneObject("Ghost");
        c.StartFighting(ghost.Transform);
        // The fight runs for a frame while the opponent exists, so its loss happens in mid-fight.
        host.Frame();
        EngineObject.Destroy(ghost);
        // Three seconds at two reports a second would give about six, which sets a repeated report
        // clearly apart from a single one.
        host.RunSeconds(3);
        Assert.Equal(1, reports);
    }

    [Fact]
    public void The_player_coming_back_to_life_clears_the_stars()
    {
        new SceneObject("Link").AddComponent<PoliceRespawnLink>();
        // The link gets a frame to start up before the respawn event is raised.
        host.Frame();
        police.Stars = 3;
        GlobalEventInGame.PlayerRespawn();
        Assert.Equal(0, police.Stars);
    }
}
