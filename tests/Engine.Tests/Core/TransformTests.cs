using System.Numerics;

namespace Engine.Tests.Core;

public class TransformTests : WorldTest
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // yaw right: forward turns to +X
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]   // pitch up: negative X angle looks up
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, 0, 90, 0, 0, 1)]    // roll leaves forward alone
    public void Euler_angles_turn_forward_the_expected_way(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = Make("A").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 5, 0)]
    [InlineData(0, 270, 45)]
    [InlineData(80, 200, 10)]
    public void Euler_angles_read_back_as_set(float x, float y, float z)
    {
        var e = MathX.ToEuler(MathX.Euler(x, y, z));
        Near(new Vector3(x, y, z), e, 1e-2f);
    }

    [Fact]
    public void A_child_follows_its_parent_and_keeps_its_world_pose_when_reparented()
    {
        var parent = Make("P").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = Make("C").Transform;
        child.Position = new Vector3(10, 0, 2);

        child.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(10, 0, 2), child.Position);
        Near(new Vector3(-1, 0, 0), child.LocalPosition);

        parent.Position = new Vector3(0, 5, 0);
        Near(new Vector3(0, 5, 2), child.Position);
        Near(new Vector3(0, 5, 2), parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));

        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(0, 5, 2), child.Position);
        Near(Vector3.One, child.LocalScale);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_and_a_cycle_is_refused()
    {
        var a = Make("A").Transform;
        a.Position = new Vector3(1, 1, 1);
        a.LookAt(new Vector3(1, 1, 11));
        Near(Vector3.UnitZ, a.Forward);
        a.LookAt(new Vector3(-9, 1, 1));
        Near(-Vector3.UnitX, a.Forward);
        Near(Vector3.UnitY, a.Up);

        var b = Make("B", a).Transform;
        a.SetParent(b);
        Assert.Null(a.Parent);
        Assert.NotEmpty(Reports);
    }
}
