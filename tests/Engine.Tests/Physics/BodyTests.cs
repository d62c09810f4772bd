/*
 * Exercises rigid bodies in a stepped world: contacts and impulses, sleep, frozen rotation,
 * kinematic motion, transform writes, switching off and on, cloning and collision callbacks. Each
 * test opens its own PhysicsFixture, builds a scene from its boxes and capsules, and advances time
 * with Step (0.02 s each) or Seconds. It then reads positions and velocities, or what a listener
 * component such as Recorder or CollisionStayCounter has gathered. Several tests change a
 * transform or component between steps and expect the next steps to take it up. A few look below
 * the components, at the library's body or at the bytes allocated on the current thread.
 */
using System.Numerics;
using Jitter2.Dynamics;

namespace Engine.Tests;

public class BodyTests
{
    [Theory]
    [InlineData(10f, 5f)]
    [InlineData(1200f, 15f)]
    public void A_collision_reports_the_impulse_that_stopped_the_body(float mass, float speed)
    {
        using var f = new PhysicsFixture();
        // The wall's near face is at z = 4.5 and the body's front at 0.5, a gap of 4. Even the
        // slow case crosses it in 0.8 s, within the 1.5 s simulated below.
        f.StaticBox(new Vector3(0, 0, 5), new Vector3(10, 10, 1), name: "Wall");
        var rb = f.Body(Vector3.Zero, Vector3.One, mass);
        rb.UseGravity = false;
        var sum = rb.SceneObject.AddComponent<ImpulseSum>();
        rb.Velocity = new Vector3(0, 0, speed);
        f.Step(1);
        // Still ahead of the contact: at 15 units per second one step covers 0.3 of the gap.
        var before = rb.Velocity;
        f.Seconds(1.5f);
        // Impulse equals mass times change of velocity: 10 kg stopped dead from 5 gives 50, so the
        // reported sum must lie between 45 and 55.
        float taken = mass * (before - rb.Velocity).Length();
        // Without this check a body that missed the wall would pass, because both the change and
        // the reported sum would be zero.
        Assert.True(taken > 0.5f * mass * speed, $"the body was not stopped: {rb.Velocity}");
        Assert.InRange(sum.Total.Length(), 0.9f * taken, 1.1f * taken);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_box_comes_to_rest_on_the_ground(bool meshGround)
    {
        using var f = new PhysicsFixture();
        f.Ground(meshGround);
        var rb = f.Body(new Vector3(0, 3, 0), Vector3.One, 10f);
        f.Seconds(3f);
        // A unit box on a surface at y = 0 has its centre at 0.5. The drop of 2.5 takes about 0.7
        // s, which leaves over two seconds to settle.
        Assert.InRange(rb.Transform.Position.Y, 0.47f, 0.53f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"velocity {rb.Velocity}");
        Assert.True(Vector3.Dot(rb.Transform.Up, Vector3.UnitY) > 0.999f);
    }

    [Fact]
    public void A_sleeping_box_falls_when_its_support_is_removed()
    {
        using var f = new PhysicsFixture();
        var shelf = f.StaticBox(new Vector3(0, 2, 0), new Vector3(2, 0.2f, 2), name: "Shelf");
        // The shelf's top is at 2.1 and so is the box's underside, so the box starts in touch and
        // has three seconds to fall asleep.
        var rb = f.Body(new Vector3(0, 2.6f, 0), Vector3.One);
        f.Seconds(3f);
        Assert.True(rb.IsSleeping);
        EngineObject.Destroy(shelf);
        f.Seconds(1f);
        // There is no ground in this scene. A free fall of one second covers about 4.9, taking the
        // box from 2.6 to well below zero, while a box left asleep would stay at its height.
        Assert.True(rb.Transform.Position.Y < 0f, $"at {rb.Transform.Position.Y}");
    }

    [Fact]
    public void A_listener_added_to_a_sleeping_box_or_its_shelf_hears_the_contact()
    {
        using var f = new PhysicsFixture();
        var shelf = f.StaticBox(new Vector3(0, 2, 0), new Vector3(2, 0.2f, 2), name: "Shelf");
        var rb = f.Body(new Vector3(0, 2.6f, 0), Vector3.One);
        f.Seconds(3f);
        Assert.True(rb.IsSleeping);
        var onBox = rb.SceneObject.AddComponent<CollisionStayCounter>();
        f.Step(3);
        // The contact is older than the listener, yet the listener gets its own enter on the first
        // step and a stay on the two after it.
        Assert.Equal((1, 2), (onBox.Enters, onBox.Stays));
        var onShelf = shelf.AddComponent<CollisionStayCounter>();
        f.Step(2);
        // The shelf's listener joins a contact that is already being reported, so it hears stays
        // but no enter, while the box's count runs on from 2 to 4.
        Assert.Equal((0, 2), (onShelf.Enters, onShelf.Stays));
        Assert.Equal((1, 4), (onBox.Enters, onBox.Stays));
        // Neither adding the listeners nor reporting to them may wake the box.
        Assert.True(rb.IsSleeping);
    }

    [Fact]
    public void A_capsule_with_frozen_rotation_stays_upright_when_pushed()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var rb = f.Capsule(new Vector3(0, 0.95f, 0));
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        f.Seconds(0.5f);
        // An impulse of 400 on 70 kg adds about 5.7 units per second. It acts 0.8 above the
        // centre, so without the constraint it would also turn the capsule.
        rb.AddForceAtPosition(new Vector3(400, 0, 0), rb.Transform.Position + new Vector3(0, 0.8f, 0), ForceMode.Impulse);
        var box = f.Body(new Vector3(-3, 1f, 0), new Vector3(0.5f, 0.5f, 0.5f), 50f);
        box.Velocity = new Vector3(8, 0, 0);
        f.Seconds(1.5f);
        Assert.True(rb.Transform.Position.X > 1f, $"moved to {rb.Transform.Position}");
        Assert.True(Vector3.Dot(rb.Transform.Up, Vector3.UnitY) > 0.9999f, $"up {rb.Transform.Up}");
    }

    [Fact]
    public void Without_the_freeze_the_same_push_spins_the_capsule()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var rb = f.Capsule(new Vector3(0, 0.95f, 0));
        f.Seconds(0.5f);
        rb.AddForceAtPosition(new Vector3(400, 0, 0), rb.Transform.Position + new Vector3(0, 0.8f, 0), ForceMode.Impulse);
        // Read with no step in between: the impulse changes the angular velocity at once. Setting
        // the constraint below likewise clears the spin at once instead of only preventing more.
        Assert.True(rb.AngularVelocity.Length() > 1f);
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
    }

    [Fact]
    public void Kinematic_body_follows_its_transform_and_pushes_dynamic_ones()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var pusher = f.Body(new Vector3(-2, 0.5f, 0), Vector3.One, 1f, "Pusher");
        pusher.IsKinematic = true;
        var crate = f.Body(new Vector3(0, 0.5f, 0), Vector3.One, 5f, "Crate");
        f.Step();
        for (int i = 0; i < 100; i++)
        {
            // One hundred moves of 0.04 carry the pusher from -2 to 2, at a speed of 2 units per
            // second.
            pusher.MovePosition(pusher.Transform.Position + new Vector3(0.04f, 0, 0));
            f.Step();
        }
        Assert.InRange(pusher.Transform.Position.X, 1.99f, 2.01f);
        // With the pusher at 2 its front face is at 2.5, which puts the centre of a crate pushed
        // ahead of it at 3 or beyond. The limit of 2.9 leaves room for slight overlap.
        Assert.True(crate.Transform.Position.X > 2.9f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void Teleporting_the_transform_moves_the_body_and_nothing_moves_at_time_scale_zero()
    {
        using var f = new PhysicsFixture();
        var rb = f.Body(new Vector3(0, 10, 0), Vector3.One);
        f.Step(5);
        rb.Transform.Position = new Vector3(5, 20, 0);
        f.Step();
        // The body keeps the fall speed it gathered, about 1.2 after six steps, so this step
        // lowers it by only some 0.02 from the new height.
        Assert.InRange(rb.Transform.Position.Y, 19.5f, 20f);
        Assert.InRange(rb.Transform.Position.X, 4.99f, 5.01f);
        f.World.Clock.TimeScale = 0f;
        var before = rb.Transform.Position;
        // Frames still run at time scale zero, and the position must stay exactly equal, with no
        // tolerance.
        f.Step(10);
        Assert.Equal(before, rb.Transform.Position);
    }

    // A body resting with frozen rotation, its transform turned and shifted between steps (a walker facing its way):
    // the shape takes the new pose, however small, and a turn alone leaves it where it stood.
    [Theory]
    [InlineData(0f, 0.05f)]
    [InlineData(0f, 90f)]
    [InlineData(0.001f, 0f)]
    [InlineData(0.5f, 90f)]
    public void Turning_or_shifting_a_bodys_transform_poses_its_shape(float shift, float yawDegrees)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        // The box is long in x (half length 1) and narrow in z (half width 0.25), so a ray near
        // its end can tell which way the shape points.
        var rb = f.Body(new Vector3(0, 0.25f, 0), new Vector3(2f, 0.5f, 0.5f), 10f);
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        f.Seconds(1f);
        var rest = rb.Transform.Position;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        rb.Transform.Rotation = turn;
        rb.Transform.Position = rest + new Vector3(0, 0, shift);
        f.Step(3);
        // A quaternion and its negative describe the same rotation, hence the absolute value.
        float off = MathF.Abs(Quaternion.Dot(rb.Transform.Rotation, turn));
        Assert.True(off > 0.9999999f, $"rotation {rb.Transform.Rotation}, wanted {turn}");
        Assert.InRange(rb.Transform.Position.X, rest.X - 1e-4f, rest.X + 1e-4f);
        // The tolerance is a tenth of the smallest shift, 0.001, so a shift that was ignored
        // fails.
        Assert.InRange(rb.Transform.Position.Z, rest.Z + shift - 1e-4f, rest.Z + shift + 1e-4f);
        // The box's far end along x is there only while it is not turned across.
        bool end = Physics.Raycast(new Vector3(0.9f, 5f, shift), -Vector3.UnitY, out var hit, 10f) && hit.Rigidbody == rb;
        Assert.Equal(yawDegrees < 45f, end);
    }

    // A walker's driver turns it every frame: asleep, it wakes; its shape is where the turn put it after the very
    // next step; and it stays on the ground, heard touching it every step, while it goes on turning.
    [Fact]
    public void A_body_with_frozen_rotation_turned_every_step_wakes_stays_in_contact_and_its_shape_follows_at_once()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var rb = f.Body(new Vector3(0, 0.25f, 0), new Vector3(2f, 0.5f, 0.5f), 10f);
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        f.Seconds(3f);
        Assert.True(rb.IsSleeping);
        var rest = rb.Transform.Position;
        var touch = rb.SceneObject.AddComponent<CollisionStayCounter>();
        rb.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        f.Step();
        Assert.False(rb.IsSleeping);
        bool alongX = Physics.Raycast(new Vector3(0.9f, 5f, 0f), -Vector3.UnitY, out var hit, 10f) && hit.Rigidbody == rb;
        bool alongZ = Physics.Raycast(new Vector3(0f, 5f, 0.9f), -Vector3.UnitY, out hit, 10f) && hit.Rigidbody == rb;
        // After the quarter turn the long side lies along z, so the ray at x = 0.9 must miss and
        // the one at z = 0.9 must hit.
        Assert.Equal((false, true), (alongX, alongZ));
        for (int i = 1; i <= 20; i++)
        {
            rb.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f + i * 0.1f);
            f.Step();
        }
        // One touch, never lost while it turns (the first report may come a step late, as the sleeper wakes).
        Assert.Equal(1, touch.Enters);
        // One step before the loop and twenty in it make 21 reports at most: one enter and 20
        // stays, or 19 if the first comes a step late.
        Assert.InRange(touch.Stays, 19, 20);
        Assert.InRange(Vector3.Distance(rb.Transform.Position, rest), 0f, 0.01f);
        // The last of the twenty turns adds 20 * 0.1 = 2 radians to the quarter turn.
        float yaw = MathF.Abs(Quaternion.Dot(rb.Transform.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f + 2f)));
        Assert.True(yaw > 0.9999999f, $"rotation {rb.Transform.Rotation}");
    }

    [Fact]
    public void Centre_of_mass_defaults_to_the_colliders_and_can_be_set()
    {
        using var f = new PhysicsFixture();
        var o = new SceneObject("Car");
        var child = new SceneObject("Body");
        child.Transform.SetParent(o.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        child.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
        var rb = o.AddComponent<Rigidbody>();
        // The only collider is centred one unit above the body's origin, and that becomes the
        // default centre without a step being run.
        Assert.Equal(new Vector3(0, 1, 0), rb.CenterOfMass);
        rb.CenterOfMass = new Vector3(0, 0.3f, 0);
        Assert.Equal(new Vector3(0, 0.3f, 0), rb.CenterOfMass);
        // The car stands unrotated at the world origin, so local and world centre coincide.
        Assert.Equal(new Vector3(0, 0.3f, 0), rb.WorldCenterOfMass);
    }

    [Fact]
    public void Falling_box_reports_one_collision_enter_with_upward_normal_and_its_speed()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var rb = f.Body(new Vector3(0, 1.75f, 0), Vector3.One, 2f);
        var rec = rb.SceneObject.AddComponent<Recorder>();
        f.Seconds(1f);
        // The landing takes about half a second; for the rest of the second the box lies on the
        // ground, and that may add neither a second hit nor a part.
        Assert.Equal(["hit Ground"], rec.Events);
        var c = rec.Collisions[0];
        Assert.True(c.ContactCount > 0);
        // The normal is seen from the listening body: it points up, from the ground towards the
        // box.
        Assert.All(c.Contacts, p => Assert.True(p.Normal.Y > 0.99f, $"normal {p.Normal}"));
        Assert.InRange(c.RelativeVelocity.Length(), 3.5f, 5.5f); // ~sqrt(2 g 1.25)
        Assert.True(c.Impulse.Y > 0f);
        Assert.Same(rb.GetComponent<BoxCollider>(), c.ThisCollider);
        rb.Transform.Position = new Vector3(0, 5, 0);
        f.Step(2);
        Assert.Equal(["hit Ground", "part Ground"], rec.Events);
    }

    [Fact]
    public void Bodies_resting_on_the_ground_hear_their_stay_every_step_without_allocating()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var counters = new CollisionStayCounter[3];
        for (int i = 0; i < counters.Length; i++)
            counters[i] = f.Body(new Vector3(i * 3f, 0.6f, 0), Vector3.One, 2f).SceneObject.AddComponent<CollisionStayCounter>();
        var sum = f.Body(new Vector3(-3f, 0.6f, 0), Vector3.One, 2f).SceneObject.AddComponent<ImpulseSum>();
        f.Seconds(1f);
        // The sums use LINQ, which allocates, so they are kept outside the measured windows.
        int stays = counters.Sum(c => c.Stays);
        var pushed = sum.Total;

        // Three windows of steps: a steady allocation shows in every one, while the physics library's own
        // process-wide pools may lend once under other tests' load.
        long fewest = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Step(10);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Three counters hear one stay in each of the 30 steps, 90 in all.
        Assert.Equal(stays + 90, counters.Sum(c => c.Stays));
        // The record is refilled each step with that step's contact: the ground keeps holding the box up.
        Assert.True(sum.Total.Y - pushed.Y > 0.5f * 2f * 9.81f * 0.02f * 30, $"impulse over the steps {sum.Total - pushed}");
        Assert.Equal(0, fewest);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_switched_off_and_on_again_lands_on_its_current_size_and_costs_little(bool resized)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var rb = f.Body(new Vector3(0, 0.6f, 0), Vector3.One, 2f);
        f.Seconds(0.5f);
        long cycle = 0;
        for (int i = 0; i < 3; i++)
        {
            rb.SceneObject.SetActive(false);
            f.Step();
            // The size changes while the body is off and only in the last round, after two rounds
            // in which shapes of the old size were in use.
            if (resized && i == 2) rb.SceneObject.GetComponent<BoxCollider>()!.Size = new Vector3(1f, 3f, 1f);
            rb.Transform.Position = new Vector3(0, 4f, 0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            rb.SceneObject.SetActive(true);
            // Flushing here measures the body's return by itself, without the cost of a whole
            // step.
            f.Physics.Flush();
            // Overwritten each round, so the limit below applies to the third return, when
            // one-time costs are past.
            cycle = GC.GetAllocatedBytesForCurrentThread() - before;
            f.Seconds(1.5f);
        }
        // Kept shapes come back only for the size they were made for.
        Assert.Equal(resized ? 1.5f : 0.5f, rb.Transform.Position.Y, 0.05f);
        if (!resized) Assert.True(cycle <= 1024, $"switching the body on again allocated {cycle} bytes");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_switched_off_keeps_its_library_body_for_its_return_and_lets_it_go_when_destroyed(bool kinematic)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var rb = f.Body(new Vector3(0, 0.6f, 0), Vector3.One, 2f);
        rb.IsKinematic = kinematic;
        f.Seconds(0.5f);
        var library = rb.body;
        int count = f.Physics.jw.RigidBodies.Count;
        rb.SceneObject.SetActive(false);
        f.Step();
        rb.Transform.Position = new Vector3(0, 4f, 0);
        rb.SceneObject.SetActive(true);
        f.Seconds(1.5f);
        // Switching off and on must hand back the very same library object, and the unchanged
        // count shows that no second body was left beside it.
        Assert.Same(library, rb.body);
        Assert.Equal(count, f.Physics.jw.RigidBodies.Count);
        Assert.Equal(kinematic ? MotionType.Kinematic : MotionType.Dynamic, rb.body!.MotionType);
        // Back with its shape: a dynamic one falls onto the ground and rests there, a kinematic one stays where it was put.
        Assert.Equal(kinematic ? 4f : 0.5f, rb.Transform.Position.Y, 0.05f);
        // The ray proves that the shape can be found by queries again, in the kinematic case as
        // well, where no fall shows it.
        Assert.True(Physics.Raycast(new Vector3(0, 10f, 0), -Vector3.UnitY, out var hit, 20f) && hit.Rigidbody == rb);

        rb.SceneObject.SetActive(false);
        f.Step();
        EngineObject.Destroy(rb.SceneObject);
        f.Step(2);
        // Destroying the object while it is switched off must still release the body kept for its
        // return, so one fewer remains than before.
        Assert.Equal(count - 1, f.Physics.jw.RigidBodies.Count);
    }

    [Fact]
    public void A_new_contact_after_one_ended_reports_its_own_colliders_and_points()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var crate = f.StaticBox(new Vector3(10, 1, 0), new Vector3(2, 2, 2), name: "Crate");
        var rb = f.Body(new Vector3(0, 1.75f, 0), Vector3.One, 2f);
        var rec = rb.SceneObject.AddComponent<Recorder>();
        f.Seconds(1f);
        rb.Transform.Position = new Vector3(0, 5, 0);
        f.Step(2);
        // The crate's top is at y = 2 and the body's underside starts at 2.5, so it drops half a
        // unit onto it.
        rb.Transform.Position = new Vector3(10, 3, 0);
        f.Seconds(1f);
        Assert.Equal(["hit Ground", "part Ground", "hit Crate"], rec.Events);
        // Recorder stores a Collision for enters only, so the crate's is at index 1 although its
        // event is the third.
        var c = rec.Collisions[1];
        Assert.Same(crate.GetComponent<BoxCollider>(), c.Collider);
        Assert.Same(rb.GetComponent<BoxCollider>(), c.ThisCollider);
        Assert.True(c.ContactCount > 0);
        // Points on the crate lie near y = 2 and points on the ground near 0, so the height
        // exposes points left over from the first contact.
        Assert.All(c.Contacts, p => Assert.True(p.Normal.Y > 0.99f && p.Point.Y > 1.9f, $"contact {p.Point} {p.Normal}"));
    }

    [Fact]
    public void Layer_matrix_and_ignore_collision_let_bodies_pass_through()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        var a = f.Body(new Vector3(0, 2, 0), Vector3.One, 1f, "A");
        a.SceneObject.Layer = 10;
        var b = f.Body(new Vector3(3, 2, 0), Vector3.One, 1f, "B");
        // Body A is excluded from the ground by its layer, body B by the single pair of colliders
        // below. The pair is set as (0, 10) and read back as (10, 0), so its order must not
        // matter.
        f.Physics.IgnoreLayerCollision(0, 10);
        Physics.IgnoreCollision(b.GetComponent<Collider>()!, ground.GetComponent<Collider>()!);
        f.Seconds(1f);
        Assert.True(a.Transform.Position.Y < -1f);
        Assert.True(b.Transform.Position.Y < -1f);
        Assert.True(f.Physics.GetIgnoreLayerCollision(10, 0));
    }

    [Fact]
    public void Cloned_body_gets_its_own_simulation()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var rb = f.Body(new Vector3(0, 0.5f, 0), Vector3.One);
        f.Step(3);
        // The source has already been simulated for three steps when it is copied. The copy must
        // fall from 3 to its own rest at x = 5 while the source stays at x = 0.
        var copy = EngineObject.Instantiate(rb.SceneObject, new Vector3(5, 3, 0), Quaternion.Identity);
        f.Seconds(2f);
        Assert.InRange(copy.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(copy.Transform.Position.X, 4.9f, 5.1f);
        Assert.InRange(rb.Transform.Position.X, -0.1f, 0.1f);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Stacked_bodies_hear_their_contact_once_whichever_of_them_listens(bool lowerListens, bool upperListens)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var lower = f.Body(new Vector3(0, 0.5f, 0), Vector3.One, name: "Lower");
        // The upper box starts 0.05 above the lower one, so their contact begins during the run,
        // after the listeners are in place.
        var upper = f.Body(new Vector3(0, 1.55f, 0), Vector3.One, name: "Upper");
        // A crowd nobody listens to around them.
        for (int i = 0; i < 6; i++) f.Body(new Vector3(3 + i * 2, 0.5f, 0), Vector3.One);
        var onLower = lowerListens ? lower.SceneObject.AddComponent<Recorder>() : null;
        var onUpper = upperListens ? upper.SceneObject.AddComponent<Recorder>() : null;
        f.Seconds(1f);
        // Sorted, because the contacts with the ground and with the upper box may be reported in
        // either order.
        if (onLower is not null) Assert.Equal(["hit Ground", "hit Upper"], onLower.Events.Order());
        if (onUpper is not null) Assert.Equal(["hit Lower"], onUpper.Events);
        // The listener leaves: no more calls, and the other side hears the contact end only if it listens.
        var gone = onUpper ?? onLower!;
        gone.Enabled = false;
        int before = gone.Events.Count;
        f.Step(5);
        Assert.Equal(before, gone.Events.Count);
        // The boxes still touch, so the lower listener must not hear a part when the other side
        // stops listening.
        if (onLower is not null && onUpper is not null) Assert.Equal(["hit Ground", "hit Upper"], onLower.Events.Order());
    }
}
