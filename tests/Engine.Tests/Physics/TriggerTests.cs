/*
 * Moves, enables and destroys things around trigger colliders and checks which enter and exit
 * reports each side records. Setup builds the scene that all but the last test use: a box zone at
 * the origin and a capsule outside it, each with a Recorder. A test changes the scene, runs Step,
 * then reads the Recorder logs; a change reaches the logs through a step, so the order of change,
 * step and assertion matters. The last test builds its own scene because its trigger rides on a
 * moving body.
 */
using System.Numerics;

namespace Engine.Tests;
public class TriggerTests
{
    /// <summary>
    /// The caller owns the returned fixture and has to dispose it. The zone spans x from -2 to 2
    /// and the walker starts at x = -6, so nothing overlaps until a test brings them together.
    /// </summary>
    private static (PhysicsFixture f, Recorder zone, Rigidbody walker, Recorder walkerRec) Setup()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var z = f.StaticBox(new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true, name: "Zone");
        var rec = z.AddComponent<Recorder>();
        var w = f.Capsule(new Vector3(-6, 1, 0), name: "Walker");
        w.Constraints = RigidbodyConstraints.FreezeRotation;
        var wr = w.SceneObject.AddComponent<Recorder>();
        return (f, rec, w, wr);
    }

    [Fact]
    public void Walking_in_and_out_reports_enter_stay_and_exit_on_both_sides()
    {
        var (f, zone, walker, wr) = Setup();
        using var _ = f;
        var stays = zone.SceneObject.AddComponent<StayCounter>();
        f.Seconds(0.5f);
        Assert.Empty(zone.Events);
        walker.Transform.Position = new Vector3(0, 1, 0);
        f.Step();
        Assert.Equal(["enter Walker"], zone.Events);
        Assert.Equal(["enter Zone"], Triggers(wr));
        f.Step(10);
        // Eleven steps have run with the walker inside, yet the count is 10: the step that reports
        // the enter adds no stay.
        Assert.Equal(10, stays.Stays);
        // A body at rest inside the zone may sleep; the zone still sees it and reports no exit.
        f.Seconds(3f);
        Assert.Equal(["enter Walker"], zone.Events);
        walker.Transform.Position = new Vector3(6, 1, 0);
        f.Step();
        Assert.Equal(["enter Walker", "exit Walker"], zone.Events);
        Assert.Equal(["enter Zone", "exit Zone"], Triggers(wr));
    }

    [Fact]
    public void Stepped_follows_each_step_after_its_trigger_reports_and_a_box_query_there_sees_what_the_trigger_saw()
    {
        var (f, zone, walker, _) = Setup();
        using var _f = f;
        var seen = new List<string>();
        var hits = new Collider[4];
        void After()
        {
            // The half extents (2, 1, 2) match the zone's full size of (4, 2, 4). Triggers are
            // ignored, which keeps the zone itself out of the names.
            int n = Physics.OverlapBoxNonAlloc(new Vector3(0, 1, 0), new Vector3(2, 1, 2), hits, Quaternion.Identity, Physics.AllLayers, QueryTriggerInteraction.Ignore);
            seen.Add(zone.Events.Count + ":" + string.Join(",", hits.Take(n).Select(c => c.Name)));
        }
        Physics.Stepped += After;
        f.Step();
        Assert.Equal(["0:"], seen);
        walker.Transform.Position = new Vector3(0, 1, 0);
        f.Step();
        Assert.Equal("1:Walker", seen[^1]);
        // The event is reached through the type and not the fixture, so the handler has to be
        // taken off by hand. Three more steps leave the count at 2, which shows it no longer runs.
        Physics.Stepped -= After;
        f.Step(3);
        Assert.Equal(2, seen.Count);
        Assert.Equal(1, Physics.OverlapBoxNonAlloc(new Vector3(0, 1, 0), new Vector3(2, 1, 2), new Collider[1], Quaternion.Identity));
    }

    /// <summary>
    /// Keeps the order of the log but drops entries of other kinds, so the walker's other contacts
    /// can't upset the comparison.
    /// </summary>
    private static string[] Triggers(Recorder r) => r.Events.Where(e => e.StartsWith("enter") || e.StartsWith("exit")).ToArray();

    [Fact]
    public void A_body_moving_through_under_physics_is_seen()
    {
        var (f, zone, walker, _) = Setup();
        using var _f = f;
        f.Seconds(0.3f);
        walker.Velocity = new Vector3(6, 0, 0);
        // From x = -6 the walker must travel more than 8 m to clear the far side at x = 2; 6 m/s
        // for 2.5 s allows up to 15 m.
        f.Seconds(2.5f);
        Assert.Equal(["enter Walker", "exit Walker"], zone.Events);
    }

    [Fact]
    public void Enabling_a_zone_over_an_occupant_reports_enter_and_disabling_reports_exit()
    {
        var (f, zone, walker, wr) = Setup();
        using var _ = f;
        var col = zone.GetComponent<BoxCollider>()!;
        // Switched off before the walker moves in, so the later enter can come only from enabling
        // the collider over it.
        col.Enabled = false;
        walker.Transform.Position = new Vector3(0, 1, 0);
        f.Step(3);
        Assert.Empty(zone.Events);
        col.Enabled = true;
        f.Step();
        Assert.Equal(["enter Walker"], zone.Events);
        col.Enabled = false;
        f.Step();
        Assert.Equal(["enter Walker", "exit Walker"], zone.Events);
        Assert.Equal(["enter Zone", "exit Zone"], Triggers(wr));
        // Switching the occupant's collider off, then destroying it, also ends the overlap.
        col.Enabled = true;
        // This step records the second enter; without it, switching the capsule off would have no
        // overlap to end.
        f.Step();
        walker.GetComponent<CapsuleCollider>()!.Enabled = false;
        f.Step();
        Assert.Equal(["enter Walker", "exit Walker", "enter Walker", "exit Walker"], zone.Events);
        walker.GetComponent<CapsuleCollider>()!.Enabled = true;
        f.Step();
        EngineObject.Destroy(walker.SceneObject);
        f.Step(2);
        Assert.Equal(["enter Walker", "exit Walker", "enter Walker", "exit Walker", "enter Walker", "exit Walker"], zone.Events);
    }

    [Fact]
    public void A_trigger_on_a_moving_body_follows_it_and_static_things_never_meet()
    {
        using var f = new PhysicsFixture();
        // Post lies wholly inside StaticZone from the start, so the empty log below shows that two
        // static colliders report nothing even while they overlap.
        f.StaticBox(new Vector3(10, 0, 0), Vector3.One, name: "Post");
        var staticZone = f.StaticBox(new Vector3(10, 0, 0), new Vector3(3, 3, 3), trigger: true, name: "StaticZone");
        var staticRec = staticZone.AddComponent<Recorder>();
        var car = f.Body(new Vector3(0, 0, 0), Vector3.One, 1f, "Car");
        car.IsKinematic = true;
        // The sensor has no Rigidbody of its own: it counts as part of the car's body, and its
        // reports arrive at the recorder on the car.
        var sensor = new SceneObject("Sensor");
        sensor.Transform.SetParent(car.Transform, false);
        sensor.AddComponent<SphereCollider>().IsTrigger = true;
        var rec = car.SceneObject.AddComponent<Recorder>();
        f.Step(2);
        Assert.Empty(staticRec.Events);
        car.Transform.Position = new Vector3(10, 0, 0);
        f.Step();
        Assert.Contains("enter Post", rec.Events);
        Assert.Contains("enter Car", staticRec.Events);
        // The sensor sits inside its own car's box: its own body never counts.
        Assert.DoesNotContain("enter Car", rec.Events);
    }
}
