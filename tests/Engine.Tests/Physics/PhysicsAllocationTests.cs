using System.Numerics;

namespace Engine.Tests;

/// <summary>What a steady game meets now and then (a pooled car let into the street, two bodies touching for the first time) allocates nothing.</summary>
public class PhysicsAllocationTests
{
    /// <summary>A car-like body: two boxes on children, as a pooled car is built.</summary>
    private static Rigidbody Car(PhysicsFixture f, Vector3 at)
    {
        var o = new SceneObject("Car");
        o.Transform.Position = at;
        foreach (var (y, size) in new[] { (0f, new Vector3(2f, 0.8f, 4f)), (0.7f, new Vector3(1.6f, 0.6f, 2f)) })
        {
            var part = new SceneObject("Part");
            part.Transform.SetParent(o.Transform, false);
            part.Transform.LocalPosition = new Vector3(0, y, 0);
            part.AddComponent<BoxCollider>().Size = size;
        }
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = 1200f;
        return rb;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // made and put away at once, as the traffic's pool is: never found by a query before its first outing
    public void A_pooled_body_switched_on_again_and_found_by_a_ray_allocates_nothing(bool putAwayAtOnce)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        // Another car made the same way goes out and back once first, with a box falling beside it: the ground's first
        // contact and the world's own working lists (sized by the most bodies moving at once) are not this car's.
        Rigidbody Made(float x)
        {
            var car = Car(f, new Vector3(x, 0.5f, 0));
            if (putAwayAtOnce)
            {
                f.Physics.Flush();
                car.SceneObject.SetActive(false);
            }
            return car;
        }
        var other = Made(-10f);
        f.Seconds(0.5f);
        other.SceneObject.SetActive(false);
        f.Step();
        other.SceneObject.SetActive(true);
        f.Body(new Vector3(-20f, 3f, 0), Vector3.One);
        Assert.True(Physics.Raycast(new Vector3(-10f, 10f, 0), -Vector3.UnitY, 20f));
        f.Step();
        var rb = Made(0f);
        f.Seconds(0.5f);
        var bytes = new long[4];
        for (int cycle = 0; cycle < bytes.Length; cycle++)
        {
            rb.SceneObject.SetActive(false);
            f.Step();
            rb.Transform.Position = new Vector3(cycle * 10f, 0.5f, 0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            rb.SceneObject.SetActive(true);
            rb.Velocity = Vector3.Zero;
            bool seen = Physics.Raycast(new Vector3(cycle * 10f, 10f, 0), -Vector3.UnitY, out var hit, 20f);
            f.Step();
            bytes[cycle] = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(seen && hit.Rigidbody == rb, $"cycle {cycle}: the ray missed the body");
            f.Seconds(0.3f);
        }
        Assert.Equal([0, 0, 0, 0], bytes);
    }

    [Fact]
    public void Two_moving_bodies_meeting_for_the_first_time_allocate_nothing()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        Rigidbody? below = null, above = null;
        long Meet(float x, out CollisionStayCounter heard)
        {
            below = f.Body(new Vector3(x, 0.5f, 0), new Vector3(3f, 1f, 3f), 5f);
            above = f.Body(new Vector3(x, 4f, 0), Vector3.One, 1f);
            heard = above.SceneObject.AddComponent<CollisionStayCounter>();
            f.Step(3);
            Assert.Equal(0, heard.Enters);
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Seconds(1.2f);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The first meeting in the process makes the library's code and lists once.
        Meet(0f, out _);
        EngineObject.Destroy(below!.SceneObject);
        EngineObject.Destroy(above!.SceneObject);
        f.Step(2);
        long bytes = Meet(10f, out var heard);

        Assert.True(heard.Enters >= 1, "the bodies never met");
        Assert.Equal(0.5f + 0.5f + 0.5f, above!.Transform.Position.Y, 0.05f);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_contact_record_taken_by_a_pair_heard_from_its_other_side_allocates_nothing()
    {
        static long Meet()
        {
            using var f = new PhysicsFixture();
            f.Ground();
            // Heard as the second collider of its pair with the ground (made before it), as the first with the crate (made after).
            var body = f.Body(new Vector3(0, 0.5f, 0), Vector3.One, 2f);
            var heard = body.SceneObject.AddComponent<CollisionStayCounter>();
            f.StaticBox(new Vector3(20, 1, 0), new Vector3(4, 2, 4), name: "Crate");
            // Someone else stood on the crate first: its first contact is not this pair's.
            f.Body(new Vector3(21.5f, 2.5f, 1.5f), Vector3.One, 2f);
            f.Seconds(1f);
            int enters = heard.Enters;

            long before = GC.GetAllocatedBytesForCurrentThread();
            body.Transform.Position = new Vector3(19f, 3f, -1f);
            f.Seconds(1.2f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(enters + 1, heard.Enters);
            Assert.Equal(2.5f, body.Transform.Position.Y, 0.05f);
            return bytes;
        }
        // The first such meeting in the process makes the library's code and lists once; run alone, this test is the first.
        Meet();
        Assert.Equal(0, Meet());
    }
}
