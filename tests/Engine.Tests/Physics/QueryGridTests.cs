using System.Numerics;

namespace Engine.Tests;

/// <summary>
/// Rays and wheel areas look in the grids of static and moving shapes; every other query walks the library's
/// tree of all shapes. Over a district large enough for the static grid, the two must agree.
/// </summary>
public class QueryGridTests
{
    private sealed class District
    {
        public readonly List<SceneObject> Statics = [];
        public readonly List<Rigidbody> Bodies = [];
    }

    private static SceneObject Block(PhysicsFixture f, Random rng, int i)
    {
        var at = new Vector3(rng.NextSingle() * 600f - 300f, rng.NextSingle() * 6f, rng.NextSingle() * 600f - 300f);
        var size = new Vector3(1f + rng.NextSingle() * 30f, 1f + rng.NextSingle() * 12f, 1f + rng.NextSingle() * 30f);
        var o = f.StaticBox(at, size, layer: i % 7 == 0 ? 8 : 0, trigger: i % 11 == 0, name: "Block" + i);
        if (i % 3 == 0) o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 6f, 0f, i % 9 == 0 ? 0.3f : 0f);
        return o;
    }

    private static District Build(PhysicsFixture f, Random rng)
    {
        var d = new District();
        f.Ground(size: 800f);
        for (int i = 0; i < 600; i++) d.Statics.Add(Block(f, rng, i));
        for (int i = 0; i < 40; i++)
            d.Bodies.Add(i % 2 == 0
                ? f.Capsule(new Vector3(rng.NextSingle() * 400f - 200f, 3f, rng.NextSingle() * 400f - 200f), name: "Walker" + i)
                : f.Body(new Vector3(rng.NextSingle() * 400f - 200f, 20f, rng.NextSingle() * 400f - 200f), new Vector3(2f, 1f, 4f), 800f, "Crate" + i));
        return d;
    }

    private static Vector3 Direction(Random rng, int i) => (i % 10) switch
    {
        0 => -Vector3.UnitY,
        1 => Vector3.UnitX,
        2 => -Vector3.UnitZ,
        _ => Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.7f, rng.NextSingle() - 0.5f)),
    };

    /// <summary>Random rays: the nearest hit must be the nearest of all hits along the ray, for every mask and trigger choice.</summary>
    private static void RaysAgree(Random rng, int count)
    {
        int[] masks = [Physics.DefaultRaycastLayers, Physics.AllLayers, 1 << 8, 1 << 0];
        QueryTriggerInteraction[] trig = [QueryTriggerInteraction.Ignore, QueryTriggerInteraction.Collide, QueryTriggerInteraction.UseGlobal];
        int hits = 0;
        for (int i = 0; i < count; i++)
        {
            var o = new Vector3(rng.NextSingle() * 700f - 350f, rng.NextSingle() * 15f - 1f, rng.NextSingle() * 700f - 350f);
            var dir = Direction(rng, i);
            float max = i % 4 == 0 ? float.PositiveInfinity : 5f + rng.NextSingle() * 200f;
            int mask = masks[i % masks.Length];
            var q = trig[i % trig.Length];
            var all = Physics.RaycastAll(o, dir, max, mask, q);
            bool got = Physics.Raycast(o, dir, out var hit, max, mask, q);
            Assert.Equal(all.Length > 0, got);
            if (!got) continue;
            hits++;
            float nearest = all.Min(h => h.Distance);
            // Boxes are tested on their own copies of the pose: far off, the last digits may differ.
            float tolerance = 1e-3f + 1e-6f * nearest;
            Assert.InRange(hit.Distance, nearest - tolerance, nearest + tolerance);
            Assert.Contains(all, h => h.Collider == hit.Collider && MathF.Abs(h.Distance - nearest) <= tolerance);
            Assert.InRange(Vector3.Distance(hit.Point, o + dir * hit.Distance), 0f, tolerance);
            Assert.InRange(hit.Normal.Length(), 0.999f, 1.001f);
            var same = all.First(h => h.Collider == hit.Collider);
            Assert.True(Vector3.Distance(same.Normal, hit.Normal) < 1e-3f, $"normal {hit.Normal}, the tree's {same.Normal}");
        }
        Assert.True(hits > count / 4, $"only {hits} of {count} rays hit something");
    }

    /// <summary>The candidates of a wheel area hold every collider that really overlaps it.</summary>
    private static void AreasCover(PhysicsFixture f, Random rng, int count)
    {
        var candidates = new List<ShapeInfo>();
        for (int i = 0; i < count; i++)
        {
            var c = new Vector3(rng.NextSingle() * 600f - 300f, rng.NextSingle() * 8f, rng.NextSingle() * 600f - 300f);
            var half = new Vector3(0.5f + rng.NextSingle() * 3f, 0.5f + rng.NextSingle() * 2f, 0.5f + rng.NextSingle() * 3f);
            var exact = Physics.OverlapBox(c, half, Quaternion.Identity, Physics.AllLayers, QueryTriggerInteraction.Collide);
            candidates.Clear();
            f.Physics.QueryShapes(new Jitter2.LinearMath.JBoundingBox(c - half, c + half), candidates);
            foreach (var col in exact) Assert.Contains(candidates, s => s.Collider == col);
        }
    }

    [Fact]
    public void Rays_and_wheel_areas_agree_with_the_full_tree_while_the_district_changes()
    {
        using var f = new PhysicsFixture();
        var rng = new Random(14);
        var d = Build(f, rng);
        RaysAgree(rng, 400);
        AreasCover(f, rng, 100);

        // Bodies fall, land and sleep; the moving shapes follow them.
        f.Step(60);
        RaysAgree(rng, 400);
        AreasCover(f, rng, 100);

        // Static blocks moved by their transforms, switched to another layer, destroyed, and a few added.
        for (int i = 0; i < 15; i++) d.Statics[i].Transform.Position += new Vector3(40f, 0f, -25f);
        for (int i = 15; i < 30; i++) d.Statics[i].Layer = 8;
        for (int i = 30; i < 45; i++) EngineObject.Destroy(d.Statics[i]);
        for (int i = 0; i < 20; i++) d.Statics.Add(Block(f, rng, 1000 + i));
        f.Step();
        RaysAgree(rng, 400);
        AreasCover(f, rng, 100);

        // Many added at once: the static grid is laid out again.
        for (int i = 0; i < 300; i++) d.Statics.Add(Block(f, rng, 2000 + i));
        RaysAgree(rng, 400);
        AreasCover(f, rng, 100);
    }

    [Fact]
    public void A_static_block_moved_or_relayered_is_found_where_and_as_it_is_now()
    {
        using var f = new PhysicsFixture();
        var rng = new Random(3);
        Build(f, rng);
        // One block flung far out must not spread the grid's columns thin or break it.
        f.StaticBox(new Vector3(3e18f, 0f, -3e18f), Vector3.One, name: "FarOut");
        var block = f.StaticBox(new Vector3(500f, 5f, 500f), new Vector3(4f, 4f, 4f), name: "Moved");
        var down = -Vector3.UnitY;
        Assert.True(Physics.Raycast(new Vector3(500f, 50f, 500f), down, out var hit, 100f));
        Assert.Equal("Moved", hit.Collider!.Name);

        block.Transform.Position = new Vector3(-500f, 5f, -500f);
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(new Vector3(-500f, 50f, -500f), down, out hit, 100f));
        Assert.Equal("Moved", hit.Collider!.Name);
        Assert.Equal(43f, hit.Distance, 3);
        Assert.False(Physics.Raycast(new Vector3(500f, 50f, 500f), down, 100f));

        f.Step();
        block.Layer = 8;
        f.Step();
        Assert.False(Physics.Raycast(new Vector3(-500f, 50f, -500f), down, 100f, 1 << 0));
        Assert.True(Physics.Raycast(new Vector3(-500f, 50f, -500f), down, out hit, 100f, 1 << 8));
        Assert.Equal("Moved", hit.Collider!.Name);
    }

    /// <summary>Moved by less than the margin its columns allow, a body must still be hit exactly where it is now.</summary>
    [Theory]
    [InlineData("placed")]
    [InlineData("kinematic")]
    [InlineData("pushed")]
    public void A_body_nudged_within_its_margin_is_hit_where_it_is_now(string how)
    {
        using var f = new PhysicsFixture();
        f.Ground(size: 100f);
        var body = f.Body(new Vector3(0f, 20f, 0f), Vector3.One, 10f, "Nudged");
        f.Step();
        if (how == "kinematic")
        {
            body.IsKinematic = true;
            f.Step();
        }
        var before = body.Transform.Position;
        var nudge = new Vector3(0.2f, 0f, 0f);
        switch (how)
        {
            case "placed":
                body.Transform.Position = before + nudge;
                Physics.SyncTransforms();
                break;
            case "kinematic":
                body.MovePosition(before + nudge);
                f.Step();
                break;
            case "pushed":
                body.Velocity = nudge / 0.02f;
                f.Step();
                break;
        }
        var now = body.Transform.Position;
        Assert.InRange(now.X - before.X, 0.1f, 0.25f);
        // Down past its new side, which it did not cover before; and past its old side, which it no longer covers.
        Assert.True(Physics.Raycast(now + new Vector3(0.4f, 10f, 0f), -Vector3.UnitY, out var hit, 15f), "the new side");
        Assert.Equal("Nudged", hit.Collider!.Name);
        Assert.Equal(9.5f, hit.Distance, 2);
        Assert.False(Physics.Raycast(now + new Vector3(-0.6f, 10f, 0f), -Vector3.UnitY, 15f), "the old side");
    }

    [Fact]
    public void A_car_rests_the_same_on_the_grids_as_on_the_tree_and_follows_a_tilted_block()
    {
        // Alone, the ground is one of few shapes and sits among the moving ones; in the district it is in the static grid.
        float Rest(bool district, out WheelHit hit, Quaternion? tilt = null)
        {
            using var f = new PhysicsFixture();
            if (district) Build(f, new Random(5));
            else f.Ground(size: 800f);
            var at = new Vector3(350f, 0.1f, 350f);
            if (tilt is { } q)
            {
                var block = f.StaticBox(new Vector3(350f, 0.5f, 350f), new Vector3(12f, 1f, 12f), name: "Tilted");
                block.Transform.Rotation = q;
                at.Y = 1.6f;
            }
            var car = new TestCar(at);
            f.Seconds(2f);
            Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
            car.Wheels[0].GetGroundHit(out hit);
            return car.Body.Transform.Position.Y;
        }

        float alone = Rest(false, out var aloneHit);
        float inDistrict = Rest(true, out var districtHit);
        Assert.Equal(alone, inDistrict, 3);
        Assert.Equal("Ground", districtHit.Collider!.Name);
        Assert.True(Vector3.Distance(aloneHit.Normal, districtHit.Normal) < 1e-3f);

        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.08f);
        Rest(true, out var tilted, tilt);
        Assert.Equal("Tilted", tilted.Collider!.Name);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitY, tilt), tilted.Normal) < 1e-3f, $"normal {tilted.Normal}");
    }
}
