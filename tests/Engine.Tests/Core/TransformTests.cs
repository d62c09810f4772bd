/*
 * Checks the geometry of Transform and MathX: the sense of Euler angles, conversion between local
 * and world space, reparenting, LookAt, and the Version counter that tells when a world pose has
 * changed. Objects come from WorldTest.Make, and positions are compared through Near because
 * rotations bring rounding errors. Angles are in degrees, and an unrotated forward points to +Z.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public class TransformTests : WorldTest
{
    /// <summary>
    /// Compares by distance, so eps bounds the error of the whole vector and not of each component.
    /// </summary>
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
        // The angles come back in the range from 0 to 360, so 350 must not return as -10. The
        // looser tolerance is in degrees.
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
        // The child is 2 units along world Z from the parent. Yaw 90 turns local -X to world +Z
        // and the scale of 2 halves the distance, which gives -1 on X.
        Near(new Vector3(-1, 0, 0), child.LocalPosition);

        parent.Position = new Vector3(0, 5, 0);
        Near(new Vector3(0, 5, 2), child.Position);
        Near(new Vector3(0, 5, 2), parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));

        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(0, 5, 2), child.Position);
        // Under the parent the local scale had to make up for the factor of 2; once detached it
        // must be back at one.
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
        // b is already a child of a, so this would close a loop. The call leaves a without a
        // parent and logs a report.
        a.SetParent(b);
        Assert.Null(a.Parent);
        Assert.NotEmpty(Reports);
    }
    [Fact]
    public void Versions_rise_on_every_change_seen_after_a_read_and_matrices_follow_repeated_changes()
    {
        var root = Make("Root").Transform;
        var mid = Make("Mid").Transform;
        var leaf = Make("Leaf").Transform;
        mid.SetParent(root, false);
        leaf.SetParent(mid, false);
        leaf.LocalPosition = new Vector3(0, 0, 1);
        leaf.LocalScale = new Vector3(2, 3, 4);

        // Later changes are measured from this read. Only inequality is asserted, so callers
        // should not count on how far the number moves.
        int seen = leaf.Version;
        root.Position = new Vector3(1, 0, 0);
        Assert.NotEqual(seen, leaf.Version);
        // two changes with no read between, then a change of another branch's parent: each read sees a rise
        seen = leaf.Version;
        mid.LocalRotation = MathX.Euler(0, 90, 0);
        root.Position = new Vector3(2, 0, 0);
        int afterTwo = leaf.Version;
        Assert.NotEqual(seen, afterTwo);
        mid.LocalPosition = new Vector3(0, 1, 0);
        Assert.NotEqual(afterTwo, leaf.Version);
        // a sibling changing leaves this one alone
        var other = Make("Other").Transform;
        other.SetParent(mid, false);
        int before = leaf.Version;
        other.LocalPosition = Vector3.One;
        Assert.Equal(before, leaf.Version);

        // Leaf's local (0, 0, 1) is turned by mid's yaw of 90 to (1, 0, 0); adding mid's (0, 1, 0)
        // and root's (2, 0, 0) gives (3, 1, 0).
        Near(new Vector3(3, 1, 0), leaf.Position);
        var expected = Matrix4x4.CreateScale(leaf.LocalScale) * Matrix4x4.CreateFromQuaternion(leaf.LocalRotation)
            * Matrix4x4.CreateTranslation(leaf.LocalPosition) * mid.LocalToWorldMatrix;
        // This is exact equality, without Near. Row-vector order applies (scale, rotation,
        // translation, then the parent), and composing in another order could round differently
        // and fail.
        Assert.Equal(expected, leaf.LocalToWorldMatrix);
    }
}
