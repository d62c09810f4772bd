using System.Numerics;
using Engine;
using Gritstone.Testing;

namespace Game.Tests;

/// <summary>The walker population on a straight lane beside a stand-in player: the budget, the ring, parking and reuse.</summary>
public sealed class PopulationTests : IDisposable
{
    private readonly World world = new();
    private readonly FaultWatch faults = FaultWatch.OfCurrentWorld();
    private readonly WMetaCtrlN people;
    private readonly Transform player;

    public PopulationTests()
    {
        world.MakeCurrent();
        GameStatics.Reset();
        // one lane along x, a point a metre apart from -100 to 100
        var lanes = new[] { new LaneController { points = [.. Enumerable.Range(-100, 201).Select(i => new Vector3(i, 0, 0))], CountPoints = 201 } };
        // The object stays inactive until its lanes are assigned, so the component does not wake
        // without them.
        var reg = new SceneObject("Lanes");
        reg.SetActive(false);
        reg.AddComponent<MTLCtrlN>().lanes = lanes;
        reg.SetActive(true);
        player = new SceneObject("Player").Transform;
        PlScrN.CurrentObjectPlayerControl = player;
        var template = new SceneObject("Walker");
        template.SetActive(false);
        template.AddComponent<HealScr>();
        template.AddComponent<WlkrMainCtrl>();
        people = new SceneObject("People").AddComponent<WMetaCtrlN>();
        people.walkerTemplates = [template];
        // A fixed seed makes the random choices repeat from run to run.
        people.Rng = new Random(3);
        TmngrScr.FPS = 60;
        world.Tick(1 / 60f);
    }

    public void Dispose() { world.Dispose(); faults.Verify(); }

    private void Pass()
    {
        // A timer at zero is due, so the single tick runs both the spawn and the despawn pass.
        people.spawnTimer = 0f;
        people.despawnTimer = 0f;
        world.Tick(1 / 60f);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(15, 8)]     // 8 under the cap of 10
    [InlineData(20, 10)]    // 13, capped
    [InlineData(60, 10)]    // 30, capped
    public void The_budget_follows_the_frame_rate_under_the_local_cap(int fps, int budget)
    {
        TmngrScr.FPS = fps;
        Pass();
        Assert.Equal(budget, people.peopleMax);
        Assert.Equal(budget, people.countActivePeople);
        foreach (var w in people.ActivePeople)
        {
            Assert.True(w.SceneObject.ActiveSelf);
            // Points lie on whole metres, so these bounds admit 31 to 39 and shut out the ring's
            // edges at 30 and 40.
            Assert.InRange(MathF.Abs(w.Info.lane!.points[w.Info.curPoint].X), 30.5f, 39.5f);
        }
    }

    [Fact]
    public void Points_exactly_on_the_ring_are_never_candidates_and_the_pass_stops_at_twenty()
    {
        people.CollectPoints(Vector3.Zero);
        Assert.Equal(18, people.countPossiblePoints);   // 31..39 on either side
        Assert.DoesNotContain(people.possiblePoints, p => MathF.Abs(p.lane!.points[p.curPoint].X) is 30f or 40f);
        // The squared limit is written along with the radius (60 * 60 = 3600). The ring now holds
        // 31..59 on either side, 58 points, well past the limit of twenty.
        people.MaxRadiusSpawn = 60f;
        people.sqrHighDist = 3600f;
        people.CollectPoints(Vector3.Zero);
        Assert.Equal(20, people.countPossiblePoints);
    }

    [Fact]
    public void Far_walkers_are_parked_and_reused_first_the_dead_and_the_destroyed_are_dropped_and_counts_follow_the_lists()
    {
        Pass();
        Assert.Equal(10, people.countActivePeople);
        // Parking is for living walkers, so each gets health first.
        foreach (var w in people.ActivePeople) w.GetComponent<HealScr>()!.SetMaxHP();
        var near = people.ActivePeople[0];
        var far = people.ActivePeople[1];
        // 84 m and 86 m from the player fall on either side of the despawn distance, so just one
        // of the two is parked.
        near.Transform.Position = new Vector3(84, 0, 0);
        far.Transform.Position = new Vector3(86, 0, 0);
        people.despawnTimer = 0f;
        world.Tick(1 / 60f);
        Assert.Contains(near, people.ActivePeople);
        Assert.Equal([far], people.DeactivePeople);
        Assert.False(far.SceneObject.ActiveSelf);
        people.DespawnMan(far);                       // already parked: ignored
        Assert.Equal((9, 1), (people.countActivePeople, people.countDeactivePeople));

        // a dying walker is never parked
        people.ActivePeople[2].GetComponent<HealScr>()!.HP = 0;
        people.DespawnAll();
        // Eight living walkers join the one parked before; the ninth active one has no health left
        // and is passed over.
        Assert.Equal(9, people.countDeactivePeople);
        Assert.True(people.DeactivePeople.All(w => w.GetComponent<HealScr>()!.isLived));

        // three parked are dead or destroyed: reuse skips them and takes the rest, then new ones
        var gone = people.DeactivePeople[0];
        var dead = people.DeactivePeople[1];
        EngineObject.DestroyImmediate(gone.SceneObject);
        dead.GetComponent<HealScr>()!.HP = 0;
        // Seven of the nine parked remain usable. The list is copied because the pass empties
        // DeactivePeople.
        var reusable = people.DeactivePeople.Skip(2).ToList();
        Pass();
        Assert.Equal(10, people.countActivePeople);
        Assert.Empty(people.DeactivePeople);
        Assert.All(reusable, w => Assert.Contains(w, people.ActivePeople));
        Assert.DoesNotContain(dead, people.ActivePeople);
    }

    [Fact]
    public void Moving_a_despawn_radius_in_one_frame_expires_both_timers_at_once()
    {
        // Neither timer could run out in a sixtieth of a second, so finding both at their full
        // periods afterwards shows that the jump expired them and the same tick rearmed them.
        people.spawnTimer = 5f;
        people.despawnTimer = 0.9f;
        player.Position = new Vector3(85, 0, 0);
        world.Tick(1 / 60f);
        Assert.Equal(people.SpawnTime, people.spawnTimer);
        Assert.Equal(people.DespawnTime, people.despawnTimer);
    }

    [Fact]
    public void Walkers_stay_off_the_streets_while_spawning_is_off()
    {
        people.IsSpawningOnDistance = false;
        Pass();
        Assert.Equal(0, people.countActivePeople);
    }
}
