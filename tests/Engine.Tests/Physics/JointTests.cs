/*
 * Checks that fixed joints hold a load, break above their limit and release a body whose partner
 * is destroyed. Each test hangs a body in a PhysicsFixture without ground, lets a second pass, and
 * reads its height together with the joint's force or the break recorded by Recorder.
 */
using System.Numerics;

namespace Engine.Tests;

public class JointTests
{
    [Theory]
    [InlineData(500f, false)]
    [InlineData(50f, true)]
    public void A_fixed_joint_breaks_above_its_force_and_not_below(float breakForce, bool breaks)
    {
        using var f = new PhysicsFixture();
        var rb = f.Body(new Vector3(0, 5, 0), Vector3.One, 10f, "Hanging"); // ~98 N on the joint
        var joint = rb.SceneObject.AddComponent<FixedJoint>();
        joint.BreakForce = breakForce;
        var rec = rb.SceneObject.AddComponent<Recorder>();
        f.Seconds(1f);
        if (breaks)
        {
            Assert.NotNull(rec.BrokenWith);
            // The reported force must exceed the limit of 50 that it broke.
            Assert.True(rec.BrokenWith > 50f);
            Assert.Null(rb.SceneObject.GetComponent<FixedJoint>());
            Assert.True(rb.Transform.Position.Y < 2f);
        }
        else
        {
            Assert.Null(rec.BrokenWith);
            Assert.NotNull(rb.SceneObject.GetComponent<FixedJoint>());
            Assert.InRange(rb.Transform.Position.Y, 4.9f, 5.01f);
            // Holding 10 kg still takes about 98, which the measured force must match roughly.
            Assert.InRange(joint.CurrentForce, 80f, 120f);
        }
    }

    [Fact]
    public void A_joint_between_two_bodies_carries_the_lower_one()
    {
        using var f = new PhysicsFixture();
        var top = f.Body(new Vector3(0, 5, 0), Vector3.One, 1f, "Top");
        // Being kinematic, the top body stays up without support and can carry the lower one.
        top.IsKinematic = true;
        var low = f.Body(new Vector3(0, 4, 0), Vector3.One, 1f, "Low");
        low.SceneObject.AddComponent<FixedJoint>().ConnectedBody = top;
        f.Seconds(1f);
        Assert.InRange(low.Transform.Position.Y, 3.9f, 4.01f);
        // Without its partner the lower body falls instead of hanging in the air.
        EngineObject.Destroy(top.SceneObject);
        f.Seconds(1f);
        // A free fall of one second from 4 ends near -0.9.
        Assert.True(low.Transform.Position.Y < 1f, $"at {low.Transform.Position.Y}");
    }
}
