/*
 * Checks ray, line, sphere and box casts, overlaps and explosion pushes against small layouts
 * whose distances can be worked out by hand. Several tests share Row, four unit boxes along Z that
 * differ in layer and trigger flag, so the mask and trigger choice decide which names come back.
 * The queries are static calls with no fixture argument, so each test creates its fixture first.
 */
using System.Numerics;

namespace Engine.Tests;

public class QueryTests
{
    [Fact]
    public void A_ray_from_inside_a_capsule_skips_it_and_hits_the_wall_behind()
    {
        using var f = new PhysicsFixture();
        var me = f.Capsule(new Vector3(0, 1, 0), name: "Me");
        f.StaticBox(new Vector3(0, 1, 5), new Vector3(4, 4, 1), name: "Wall");
        Assert.True(Physics.Raycast(new Vector3(0, 1.2f, 0), Vector3.UnitZ, out var hit, 100f));
        Assert.Equal("Wall", hit.Collider!.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 1.2f, 4.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.Null(hit.Rigidbody);
        Assert.Equal("Wall", hit.Transform!.SceneObject.Name);
        // From outside, the capsule is in the way.
        Assert.True(Physics.Raycast(new Vector3(0, 1.2f, -3), Vector3.UnitZ, out hit));
        Assert.Equal("Me", hit.Collider!.Name);
        Assert.Same(me, hit.Rigidbody);
        Assert.Equal(2.7f, hit.Distance, 2);
        Assert.DoesNotContain(Physics.RaycastAll(new Vector3(0, 1.2f, 0), Vector3.UnitZ), h => h.Collider!.Name == "Me");
        // Too short a ray, and a line cast that stops short.
        Assert.False(Physics.Raycast(new Vector3(0, 1.2f, 0), Vector3.UnitZ, 4f));
        // The wall's near face is at z 4.5: a line ending at 4 falls short, one ending at 6 hits
        // it 3.5 m from its start at z 1.
        Assert.False(Physics.Linecast(new Vector3(0, 1.2f, 1), new Vector3(0, 1.2f, 4)));
        Assert.True(Physics.Linecast(new Vector3(0, 1.2f, 1), new Vector3(0, 1.2f, 6), out hit));
        Assert.Equal(3.5f, hit.Distance, 3);
    }

    /// <summary>
    /// The boxes have their near faces at z 1.5, 3.5, 5.5 and 7.5. The caller owns the returned
    /// fixture and must dispose it.
    /// </summary>
    private static PhysicsFixture Row()
    {
        var f = new PhysicsFixture();
        f.StaticBox(new Vector3(0, 0, 2), Vector3.One, 0, name: "Plain");
        f.StaticBox(new Vector3(0, 0, 4), Vector3.One, 8, name: "Eight");
        f.StaticBox(new Vector3(0, 0, 6), Vector3.One, 0, trigger: true, name: "Zone");
        f.StaticBox(new Vector3(0, 0, 8), Vector3.One, 2, name: "Hidden");
        return f;
    }

    /// <summary>
    /// Expected names are in alphabetical order because the test sorts what it finds. Layer 2 is
    /// outside the default mask, so Hidden shows up only with AllLayers, and UseGlobal leaves the
    /// trigger out here.
    /// </summary>
    public static TheoryData<int, QueryTriggerInteraction, string[]> Masks => new()
    {
        { Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, ["Eight", "Plain"] },
        { Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide, ["Eight", "Plain", "Zone"] },
        { Physics.AllLayers, QueryTriggerInteraction.Ignore, ["Eight", "Hidden", "Plain"] },
        { 1 << 8, QueryTriggerInteraction.Collide, ["Eight"] },
        { 1 << 0, QueryTriggerInteraction.Collide, ["Plain", "Zone"] },
        { 0, QueryTriggerInteraction.Collide, [] },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void Ray_cast_all_and_overlaps_respect_masks_and_triggers(int mask, QueryTriggerInteraction q, string[] expected)
    {
        using var f = Row();
        var names = Physics.RaycastAll(new Vector3(0, 0, -5), Vector3.UnitZ, 100f, mask, q).Select(h => h.Collider!.Name).Order().ToArray();
        Assert.Equal(expected, names);
        var over = Physics.OverlapBox(new Vector3(0, 0, 5), new Vector3(1, 1, 4), Quaternion.Identity, mask, q).Select(c => c.Name).Order().ToArray();
        Assert.Equal(expected, over);
        // Reaches from z 1.4 to 8.6, far enough to cut into both the first and the last box, so
        // only the mask and trigger choice can drop a name.
        var sphere = Physics.OverlapSphere(new Vector3(0, 0, 5), 3.6f, mask, q).Select(c => c.Name).Order().ToArray();
        Assert.Equal(expected, sphere);
        var buf = new Collider[1];
        // With one slot the count stops at 1 however many match, and it is 0 for the empty mask.
        Assert.Equal(Math.Min(1, expected.Length), Physics.OverlapSphereNonAlloc(new Vector3(0, 0, 5), 3.6f, buf, mask, q));
    }

    [Fact]
    public void Nearest_ray_sphere_and_box_casts_take_the_first_accepted_hit()
    {
        using var f = Row();
        Assert.True(Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out var hit, 100f, 1 << 8));
        Assert.Equal("Eight", hit.Collider!.Name);
        Assert.Equal(8.5f, hit.Distance, 3);
        Assert.True(Physics.SphereCast(new Vector3(0, 0.9f, -5), 0.5f, Vector3.UnitZ, out hit, 100f));
        Assert.Equal("Plain", hit.Collider!.Name);
        // The sphere's centre passes 0.4 above the edge at height 0.5 and z 1.5, so it touches
        // when sqrt(0.5 * 0.5 - 0.4 * 0.4) = 0.3 short of it, at z 1.2: 6.2 m from the start.
        Assert.InRange(hit.Distance, 6.15f, 6.25f); // touches the box's top front edge
        Assert.True(hit.Normal.Z < -0.5f || hit.Normal.Y > 0.5f);
        Assert.True(Physics.BoxCast(new Vector3(0, 0, -5), new Vector3(0.25f), Vector3.UnitZ, out hit, Quaternion.Identity, 100f, 1 << 8));
        Assert.Equal("Eight", hit.Collider!.Name);
        // Eight's face at 3.5 less the half size 0.25 puts the cast box's centre at 3.25, which is
        // 8.25 m from -5.
        Assert.InRange(hit.Distance, 8.2f, 8.3f);
        Assert.False(Physics.SphereCast(new Vector3(0, 5, -5), 0.5f, Vector3.UnitZ, out _, 100f));
    }

    [Fact]
    public void Disabled_and_destroyed_colliders_are_not_found()
    {
        using var f = Row();
        f.World.Find("Plain")!.GetComponent<BoxCollider>()!.Enabled = false;
        EngineObject.DestroyImmediate(f.World.Find("Eight"));
        // The two boxes left are a trigger and one on layer 2, both skipped by the default
        // arguments.
        Assert.Empty(Physics.RaycastAll(new Vector3(0, 0, -5), Vector3.UnitZ));
        Assert.False(Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ));
    }

    [Fact]
    public void An_explosion_pushes_each_body_once()
    {
        using var f = new PhysicsFixture();
        f.Physics.Gravity = Vector3.Zero;
        var one = f.Body(new Vector3(3, 0, 0), Vector3.One, 2f, "One");
        var two = f.Body(new Vector3(-3, 0, 0), Vector3.One, 2f, "Two");
        // A second collider on the same body must not double its push.
        var extra = new SceneObject("Extra");
        extra.Transform.SetParent(two.Transform, false);
        extra.AddComponent<SphereCollider>().Radius = 0.4f;
        var found = Physics.OverlapSphere(Vector3.Zero, 7f);
        Assert.Equal(3, found.Length);
        var pushed = new HashSet<Rigidbody>();
        foreach (var c in found)
        {
            var rb = c.AttachedRigidbody;
            // Add returns false for a body already in the set, so Extra's collider, which shares
            // Two's body, brings no second push.
            if (rb is null || !pushed.Add(rb)) continue;
            rb.AddExplosionForce(rb.Mass * 4f, Vector3.Zero, 7f, 0f, ForceMode.Impulse);
        }
        Assert.Equal(2, pushed.Count);
        f.Step();
        // The impulse is 4 times the mass, so mass cancels out of the speed; it fades linearly
        // with the distance to the body's centre, 3 of 7 m, leaving about 2.29 m/s.
        float expected = 4f * (1f - 3f / 7f);
        Assert.Equal(expected, one.Velocity.X, 2);
        Assert.Equal(-expected, two.Velocity.X, 2);
        // Out of range: nothing.
        one.AddExplosionForce(100f, new Vector3(20, 0, 0), 5f, 0f, ForceMode.Impulse);
        Assert.Equal(expected, one.Velocity.X, 2);
        // The upward modifier lifts.
        one.AddExplosionForce(10f, new Vector3(2, 0, 0), 5f, 1f, ForceMode.Impulse);
        Assert.True(one.Velocity.Y > 0f);
    }
}
