/*
 * Moves bodies in and out of trigger zones and checks whom a zone accepts and which events it
 * raises. The constructor parks a player, a car and a walker clear of the origin and points the
 * static TriggerZoneLinks at this test's player and car. Zone builds a zone that writes its events
 * into log, MoveTo places a body, and Step ticks the world. Contacts are noticed during a tick, so
 * a move shows in the log only after a Step.
 */
using System.Numerics;
using Engine;
using Gritstone.Testing;

namespace Game.Tests.Framework;

/// <summary>
/// Adds nothing of its own; it only gives the car an IVehicleHandle, which IsPlayerCar can compare
/// with the test's car.
/// </summary>
public sealed class TestVehicle : Behaviour, IVehicleHandle;

public sealed class TriggerZoneTests : IDisposable
{
    private readonly World world = new();
    private readonly FaultWatch faults = FaultWatch.OfCurrentWorld();
    private readonly List<string> log = [];
    private readonly List<string> reports = [];
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate that was added; a second lambda
    /// wouldn't match and the handler would stay on the static event.
    /// </summary>
    private readonly Action<string> onReport;
    private readonly SceneObject player, car, walker;

    public TriggerZoneTests()
    {
        onReport = r => reports.Add(r);
        EditorDebugError.Reported += onReport;
        player = Mover("Player", new Vector3(-10, 1, 0), box: false);
        car = Mover("PlayerCar", new Vector3(-10, 1, 10), box: true);
        car.AddComponent<TestVehicle>();
        walker = Mover("Pedestrian", new Vector3(-10, 1, -10), box: false);
        TriggerZoneLinks.PlayerBody = () => player;
        TriggerZoneLinks.IsPlayerCar = h => h.SceneObject == car;
    }

    /// <summary>
    /// The links and the report event are static and outlive the test, so they're put back first.
    /// Verify runs last, so that a failed check can't skip the cleanup.
    /// </summary>
    public void Dispose()
    {
        EditorDebugError.Reported -= onReport;
        TriggerZoneLinks.PlayerBody = TriggerZoneLinks.DefaultPlayerBody;
        TriggerZoneLinks.IsPlayerCar = _ => false;
        world.Dispose();
        faults.Verify();
    }

    /// <summary>
    /// Bodies are kinematic, so gravity and pushes don't move them and only the test sets their
    /// place.
    /// </summary>
    private static SceneObject Mover(string name, Vector3 at, bool box)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        if (box) o.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4f);
        else o.AddComponent<CapsuleCollider>();
        o.AddComponent<Rigidbody>().IsKinematic = true;
        return o;
    }

    /// <summary>
    /// The trigger box reaches from -3 to 3 in x and z and from 0 to 2 in y, so a mover at y = 1 is
    /// inside at x = 0 or 1 and outside at 10. Without a collider the zone can't detect anything,
    /// which one test needs.
    /// </summary>
    private TriggerZone Zone(TypeEnterTriggerZone kind, bool collider = true)
    {
        var o = new SceneObject("Zone");
        o.Transform.Position = new Vector3(0, 1, 0);
        if (collider)
        {
            var c = o.AddComponent<BoxCollider>();
            c.Size = new Vector3(6, 2, 6);
            c.IsTrigger = true;
        }
        var marker = new SceneObject("Marker");
        marker.Transform.SetParent(o.Transform, false);
        var z = o.AddComponent<TriggerZone>();
        z.typeTriggerZone = kind;
        z.Visual = marker;
        // Each event writes its own entry, so log also shows that Enter comes before EnterSender.
        z.Enter += () => log.Add("Enter");
        z.Exit += () => log.Add("Exit");
        z.EnterSender += s => log.Add("EnterSender " + s.Name);
        return z;
    }

    private void Step(int n = 1) { for (int i = 0; i < n; i++) world.Tick(0.02); }

    /// <summary>
    /// Sets z to 0 as well, which brings the car and the walker over from their own lanes at z = 10
    /// and -10.
    /// </summary>
    private static void MoveTo(SceneObject o, float x) => o.Transform.Position = new Vector3(x, 1, 0);

    [Fact]
    public void The_player_walks_in_and_out()
    {
        var z = Zone(TypeEnterTriggerZone.Player);
        // This first step lets the zone start while it's still empty; its TF is checked only
        // afterwards.
        Step();
        Assert.Same(z.Transform, z.TF);
        MoveTo(player, 0);
        Step();
        Assert.Equal(["Enter", "EnterSender Player"], log);
        // The marker shows a free zone: hidden while occupied, back once the player has left.
        Assert.False(z.Visual!.ActiveSelf);
        Assert.Equal(TriggerElement.TriggerZoneState.Enter, z.state);
        Assert.Same(player, z.triggerObject);
        MoveTo(player, 10);
        Step();
        Assert.Equal(["Enter", "EnterSender Player", "Exit"], log);
        Assert.True(z.Visual!.ActiveSelf);
    }

    [Fact]
    public void A_player_zone_ignores_the_players_car_and_pedestrians()
    {
        Zone(TypeEnterTriggerZone.Player);
        Step();
        MoveTo(car, 0);
        MoveTo(walker, 1);
        // Three steps, so that an event arriving late would be caught as well.
        Step(3);
        Assert.Empty(log);
    }

    [Fact]
    public void The_players_car_occupies_an_either_zone_and_its_destruction_empties_it_within_a_frame()
    {
        var z = Zone(TypeEnterTriggerZone.PlayerOrPlayerCar);
        Step();
        MoveTo(car, 0);
        Step();
        Assert.Same(car, z.triggerObject);
        // A second accepted object entering meanwhile raises nothing.
        MoveTo(player, 1);
        Step();
        Assert.Equal(["Enter", "EnterSender PlayerCar"], log);
        EngineObject.Destroy(car); // gone at the end of the next frame
        // The first step removes the car and the second lets the zone notice.
        Step(2);
        Assert.Equal(["Enter", "EnterSender PlayerCar", "Exit"], log);
        // The player still stands inside at x = 1, but the zone doesn't take over a second object
        // as its occupant when the first is gone.
        Assert.Equal(TriggerElement.TriggerZoneState.Exit, z.state);
    }

    [Fact]
    public void A_zone_switched_off_with_the_car_inside_lets_go_of_the_car()
    {
        var z = Zone(TypeEnterTriggerZone.PlayerOrPlayerCar);
        Step();
        MoveTo(car, 0);
        Step();
        Assert.Same(car, z.triggerObject);
        // A course's checkpoint is switched off with the mission's car in it; the car is destroyed after.
        z.Active(false);
        // No step runs in between, so the release has to happen inside the Active call itself.
        Assert.Null(z.triggerObject);
        Assert.Equal(TriggerElement.TriggerZoneState.Exit, z.state);
    }

    [Fact]
    public void Any_accepted_object_leaving_ends_the_occupancy()
    {
        var z = Zone(TypeEnterTriggerZone.PlayerOrPlayerCar);
        Step();
        MoveTo(car, 0);
        Step();
        MoveTo(player, 0.5f);
        Step();
        // The car, which the zone holds as its occupant, stays at x = 0; the player's leaving
        // alone raises Exit.
        MoveTo(player, 20);
        Step();
        Assert.Equal(["Enter", "EnterSender PlayerCar", "Exit"], log);
        Assert.Equal(TriggerElement.TriggerZoneState.Exit, z.state);
    }

    [Fact]
    public void Disabling_an_empty_zone_raises_exit_once_and_shows_the_marker_and_active_true_changes_nothing()
    {
        var z = Zone(TypeEnterTriggerZone.Player);
        Step();
        // The zone is already on, so this must raise nothing.
        z.Active(true);
        Step();
        Assert.Empty(log);
        // Hidden by hand, so the check below proves that switching off shows the marker again.
        z.Visual!.SetActive(false);
        z.Active(false);
        Assert.Equal(["Exit"], log);
        Assert.True(z.Visual.ActiveSelf);
        // Already off, so no second Exit may follow.
        z.Active(false);
        Assert.Equal(["Exit"], log);
        // Back on over the player: entered on the next step.
        MoveTo(player, 0);
        z.Active(true);
        Step();
        Assert.Equal(["Exit", "Enter", "EnterSender Player"], log);
    }

    [Fact]
    public void A_unique_zone_accepts_nothing_until_its_owner_sets_the_condition()
    {
        var z = Zone(TypeEnterTriggerZone.Unique);
        Step();
        MoveTo(walker, 0);
        Step(2);
        Assert.Empty(log);
        // No report either: a Unique zone starts with a condition that refuses everyone, unlike
        // the bare element in the last test, which has none.
        Assert.Empty(reports);
        z.ConditionsUnique = o => o.Name == "Pedestrian";
        // The condition is asked on contact, so the walker has to leave and come back. Leaving
        // raises no Exit although the walker is accepted by now, because the zone was never
        // occupied.
        MoveTo(walker, 20);
        Step();
        MoveTo(walker, 0);
        Step();
        Assert.Equal(["Enter", "EnterSender Pedestrian"], log);
    }

    [Fact]
    public void A_zone_without_a_collider_reports_once_and_one_without_a_condition_reports_each_contact()
    {
        faults.ExpectReport("Component Engine.Collider is null");
        faults.ExpectReport("Object Conditions is null");
        Zone(TypeEnterTriggerZone.Player, collider: false);
        // Three steps and still a single report: the missing collider isn't reported again on each
        // tick.
        Step(3);
        Assert.Single(reports);
        Assert.Contains("Component Engine.Collider is null", reports[0]);

        var o = new SceneObject("Bare");
        // Set 30 m away, so that the zone at the origin plays no part.
        o.Transform.Position = new Vector3(0, 1, 30);
        var c = o.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = new Vector3(4, 2, 4);
        var bare = o.AddComponent<BareElement>();
        Step();
        player.Transform.Position = new Vector3(0, 1, 30);
        Step();
        player.Transform.Position = new Vector3(0, 1, 60);
        Step();
        // One report for the missing collider, one for the player's entering and one for the
        // leaving. The state stays Exit, as a contact without a condition isn't accepted.
        Assert.Equal(3, reports.Count);
        Assert.Contains("Object Conditions is null", reports[1]);
        Assert.Equal(TriggerElement.TriggerZoneState.Exit, bare.state);
    }

    /// <summary>
    /// Sets no condition, so it shows what the base class does without one.
    /// </summary>
    private sealed class BareElement : TriggerElement;
}
