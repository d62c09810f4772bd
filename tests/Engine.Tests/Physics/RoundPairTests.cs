using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Engine.Tests;

public class RoundPairTests
{
    // Capsule (radius, length of the straight part; 0 is a sphere), its position and its tilt about Z in degrees; then the other.
    [Theory]
    [InlineData(0.3f, 1.4f, 0f, 0f, 0f, 0.3f, 1.4f, 0.55f, 0f, 0f)]      // two upright figures side by side, shallow
    [InlineData(0.3f, 1.4f, 0f, 0f, 0f, 0.3f, 1.4f, 0.5f, 0.1f, 0f)]     // pressed 10 cm in, where the general test takes its slow way
    [InlineData(0.3f, 1.4f, 0f, 0f, 0f, 0.3f, 1.4f, 0.25f, -0.4f, 0f)]   // more than half a width into each other
    [InlineData(0.3f, 1.4f, 0f, 0f, 0f, 0.3f, 1.4f, 0.45f, 1.5f, 0f)]    // cap against cap, one standing higher
    [InlineData(0.3f, 1.4f, 0f, 0f, 0f, 0.3f, 0.6f, 0.5f, 0.3f, 90f)]    // one lying, its end against the other
    [InlineData(0.3f, 1.4f, 0f, 0f, 0f, 0.25f, 1.0f, 0.5f, 0.2f, 35f)]   // leaning against it
    [InlineData(0.3f, 1.4f, 0f, 0f, 0f, 0.2f, 0f, 0.42f, 0.5f, 0f)]      // a ball against the side
    [InlineData(0.3f, 1.4f, 0f, 0f, 0f, 0.2f, 0f, 0.1f, 1.1f, 0f)]       // a ball on the top cap
    [InlineData(0.4f, 0f, 0f, 0f, 0f, 0.2f, 0f, 0.5f, 0.1f, 0f)]         // two balls
    [InlineData(0.3f, 1.4f, 0f, 0f, 0f, 0.3f, 1.4f, 0.65f, 0f, 0f)]      // apart
    [InlineData(0.3f, 1.4f, 0f, 0f, 0f, 0.3f, 1.4f, 0.2f, 2.2f, 0f)]     // apart, one above the other
    public void Round_pairs_meet_as_the_general_test_finds(float ra, float la, float xa, float ya, float tilta, float rb, float lb, float xb, float yb, float tiltb)
    {
        using var world = new JWorld();
        var a = Shape(world, ra, la, new Vector3(xa + 200f, ya, -350f), tilta);
        var b = Shape(world, rb, lb, new Vector3(xb + 200f, yb, -350f), tiltb);
        bool general = NarrowPhase.MprEpa(a, b, a.RigidBody.Orientation, b.RigidBody.Orientation, a.RigidBody.Position, b.RigidBody.Position,
            out var gA, out var gB, out var gN, out float gDepth);
        Assert.True(RoundPairs.Touch(a, b, out bool touching, out var pA, out var pB, out var n));
        Assert.Equal(general, touching);
        if (!touching) return;
        Assert.Equal(1f, ((Vector3)n).Length(), 3);
        Assert.True(Vector3.Dot(n, gN) > 0.995f, $"normal {(Vector3)n} against {(Vector3)gN}");
        float depth = JVector.Dot(pA - pB, n);
        Assert.Equal(gDepth, depth, 2);
        // The deepest point of each lies on its own surface and inside the other.
        Assert.True(Vector3.Dot(pA - gA, n) is > -0.01f and < 0.01f, $"A's point {(Vector3)pA} against {(Vector3)gA}");
        Assert.True(Vector3.Dot(pB - gB, n) is > -0.01f and < 0.01f, $"B's point {(Vector3)pB} against {(Vector3)gB}");
    }

    [Fact]
    public void Two_capsules_on_one_axis_are_left_to_the_general_test()
    {
        using var world = new JWorld();
        var a = Shape(world, 0.3f, 1.4f, Vector3.Zero, 0f);
        var b = Shape(world, 0.3f, 1.4f, new Vector3(0f, 0.5f, 0f), 0f);
        Assert.False(RoundPairs.Touch(a, b, out _, out _, out _, out _));
    }

    [Fact]
    public void A_crowd_pressed_together_is_pushed_apart_to_the_same_spacing()
    {
        // Figures walking into one another from all sides settle at about two radii apart, and none sinks into another.
        using var f = new PhysicsFixture();
        f.Ground();
        var crowd = new List<Rigidbody>();
        for (int i = 0; i < 12; i++)
        {
            float angle = i * MathF.Tau / 12f;
            var rb = f.Capsule(new Vector3(MathF.Cos(angle) * 1.2f + 300f, 1f, MathF.Sin(angle) * 1.2f - 420f), 0.3f, 2f, "Walker" + i);
            rb.Constraints = RigidbodyConstraints.FreezeRotation;
            crowd.Add(rb);
        }
        var centre = new Vector3(300f, 1f, -420f);
        for (int step = 0; step < 150; step++)
        {
            foreach (var rb in crowd)
            {
                var to = centre - rb.Transform.Position;
                to.Y = 0f;
                var v = to.LengthSquared() > 1e-4f ? Vector3.Normalize(to) * 1.4f : Vector3.Zero;
                rb.Velocity = new Vector3(v.X, rb.Velocity.Y, v.Z);
            }
            f.Step();
        }
        float closest = float.MaxValue;
        for (int i = 0; i < crowd.Count; i++)
            for (int j = i + 1; j < crowd.Count; j++)
            {
                var d = crowd[i].Transform.Position - crowd[j].Transform.Position;
                d.Y = 0f;
                closest = MathF.Min(closest, d.Length());
            }
        Assert.InRange(closest, 0.45f, 0.62f);
    }

    [Fact]
    public void A_figure_far_from_the_origin_keeps_its_plain_capsule()
    {
        using var f = new PhysicsFixture();
        var rb = f.Capsule(new Vector3(-263.37f, 1.013f, 531.91f), 0.3f, 2f);
        rb.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.234f);
        rb.SceneObject.GetComponent<CapsuleCollider>()!.Center = new Vector3(0f, 1f, 0f);
        f.Step();
        var shape = Assert.Single(rb.body!.Shapes);
        Assert.IsType<CapsuleShape>(shape);
        Assert.Equal(new Vector3(0f, 1f, 0f), rb.comLocal);
    }

    // A ground triangle (a 4 m right triangle, its corner at the origin, tilted about X) and a figure near it.
    private static (RigidBodyShape figure, TriangleShape ground) NearGround(JWorld world, float radius, float length, Vector3 at, float tiltDegrees, float groundTilt)
    {
        var r = Quaternion.CreateFromAxisAngle(Vector3.UnitX, groundTilt * MathF.PI / 180f);
        var mesh = new TriangleMesh([new JTriangle(Vector3.Zero, Vector3.Transform(new Vector3(0f, 0f, 4f), r), Vector3.Transform(new Vector3(4f, 0f, 0f), r))]);
        var ground = new TriangleShape(mesh, 0);
        var body = world.CreateRigidBody();
        body.AddShape(ground, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
        body.MotionType = Jitter2.Dynamics.MotionType.Static;
        return (Shape(world, radius, length, at, tiltDegrees), ground);
    }

    private static bool GeneralTouch(RigidBodyShape a, RigidBodyShape b) =>
        NarrowPhase.MprEpa(a, b, a.RigidBody.Orientation, b.RigidBody.Orientation, a.RigidBody.Position, b.RigidBody.Position, out _, out _, out _, out _);

    // Capsule (radius, straight length, 0 a sphere), its middle and tilt about Z; the ground's tilt; whether it is clear.
    [Theory]
    [InlineData(0.3f, 1.4f, 1f, 0.99f, 1f, 0f, 0f, false)]    // standing on the face, a centimetre in
    [InlineData(0.3f, 1.4f, 1f, 1.02f, 1f, 0f, 0f, true)]     // two centimetres above it
    [InlineData(0.3f, 1.4f, 1f, 1.15f, 1f, 0f, 0f, true)]     // on a slab over the ground
    [InlineData(0.3f, 1.4f, -0.1f, 0.95f, 1f, 0f, 0f, false)] // on the next triangle, its foot over this one's edge
    [InlineData(0.3f, 1.4f, -0.4f, 0.95f, 1f, 0f, 0f, true)]  // on the next triangle, clear of this one's edge
    [InlineData(0.3f, 1.4f, 2.1f, 0.95f, 2.1f, 0f, 0f, false)] // against the long edge
    [InlineData(0.3f, 1.4f, 2.6f, 0.95f, 2.6f, 0f, 0f, true)] // past the long edge
    [InlineData(0.3f, 1.4f, 1f, 0.5f, 1f, 0f, 0f, false)]     // sunk through the face
    [InlineData(0.3f, 1.4f, 1f, 0.3f, 1f, 90f, 0f, false)]    // lying on it
    [InlineData(0.3f, 1.4f, 1f, 0.6f, 1f, 0f, 20f, false)]    // standing on a slope
    [InlineData(0.2f, 0f, 1f, 0.25f, 1f, 0f, 0f, true)]       // a ball above it
    [InlineData(0.3f, 1.4f, 1f, -1.05f, 1f, 0f, 0f, true)]    // under it
    public void A_round_shape_is_clear_of_a_ground_triangle_only_where_the_general_test_finds_no_touch(float radius, float length, float x, float y, float z, float tilt, float groundTilt, bool clear)
    {
        using var world = new JWorld();
        var (figure, ground) = NearGround(world, radius, length, new Vector3(x, y, z), tilt, groundTilt);
        Assert.Equal(clear, RoundPairs.Clear(figure, ground));
        if (clear) Assert.False(GeneralTouch(figure, ground));
    }

    [Fact]
    public void A_round_shape_the_general_test_finds_touching_a_triangle_is_never_taken_for_clear()
    {
        using var world = new JWorld();
        var rng = new Random(7);
        int clear = 0, touching = 0;
        for (int i = 0; i < 3000; i++)
        {
            var at = new Vector3(-1f + 6f * rng.NextSingle(), -1.5f + 3f * rng.NextSingle(), -1f + 6f * rng.NextSingle());
            var (figure, ground) = NearGround(world, 0.3f, rng.Next(3) == 0 ? 0f : 1.4f, at, rng.Next(4) == 0 ? 90f * rng.NextSingle() : 0f, 30f * rng.NextSingle() - 15f);
            bool general = GeneralTouch(figure, ground);
            bool isClear = RoundPairs.Clear(figure, ground);
            Assert.False(general && isClear, $"taken for clear while touching at {at}");
            if (general) touching++;
            if (isClear) clear++;
            world.Remove(figure.RigidBody);
            world.Remove(ground.RigidBody);
        }
        Assert.True(touching > 300 && clear > 1000, $"{touching} touching, {clear} clear");
    }

    private static RigidBodyShape Shape(JWorld world, float radius, float length, Vector3 at, float tiltDegrees)
    {
        RigidBodyShape shape = length > 0f ? new CapsuleShape(radius, length) : new SphereShape(radius);
        var body = world.CreateRigidBody();
        body.AddShape(shape);
        body.Position = at;
        body.Orientation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tiltDegrees * MathF.PI / 180f);
        return shape;
    }
}
