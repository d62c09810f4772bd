/*
 * Shoves one quest giver sideways off its post in the running game scene and checks how it
 * answers. At 1.6 m it must set moveToPos, walk back and face its target again; at 1.5 m it must
 * stay where it was pushed. Both cases first confirm that the giver starts on its post and facing
 * its target, because the later checks prove nothing without that.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Missions;

/// <summary>A quest giver on the real game scene keeps to its post.</summary>
public class GiverPostSceneTests
{
    /// <summary>
    /// Compares headings on the ground plane only, so a height difference to the target adds no
    /// error. The subtraction can leave the half-turn range, hence the wrap: headings of 179° and
    /// -179° differ by 358°, which comes out as 2°.
    /// </summary>
    private static float FacingErrorDegrees(AI_Givers g)
    {
        var f = g.Transform.Forward;
        var to = g.target!.Position - g.Transform.Position;
        float a = MathF.Atan2(f.X, f.Z) - MathF.Atan2(to.X, to.Z);
        return MathF.Abs(MathX.DeltaAngle(0f, a * 180f / MathF.PI));
    }

    [Theory]
    [InlineData(1.6f, true)]
    [InlineData(1.5f, false)]
    public void A_giver_pushed_off_its_post_walks_back_and_faces_its_target_only_from_beyond_the_limit(float pushed, bool walksBack)
    {
        using var run = new GameRun();
        run.RunToGame();
        run.Host.RunSeconds(0.6); // the navigation mesh is baked and installed
        var me = PlScrN.Info!.TF.Position;
        var giver = SceneObject.FindObjectsOfType<AI_Givers>().OrderByDescending(g => Vector3.Distance(g.Transform.Position, me)).First();
        var post = giver.startPos!;
        Assert.True(FacingErrorDegrees(giver) < 1f, "the giver does not start facing its target");
        Assert.True(Vector3.Distance(giver.Transform.Position, post.Position) < 0.05f, "the giver does not start on its post");

        // Shoved sideways and turned half away.
        var pushedTo = post.Position + post.Right * pushed;
        giver.Transform.SetPositionAndRotation(pushedTo, post.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        // The decision to walk back must fall within two frames, before the giver has had time to
        // cover any real distance.
        run.Frames(2);
        Assert.Equal(walksBack, giver.moveToPos);
        if (!walksBack)
        {
            run.Host.RunSeconds(3);
            Assert.False(giver.moveToPos);
            Assert.True(Vector3.Distance(giver.Transform.Position, pushedTo) < 0.05f, "a giver inside the limit moved");
            return;
        }
        run.Until("the giver gets back to its post", () => !giver.moveToPos, 6);
        float d = Vector3.Distance(giver.Transform.Position, post.Position);
        // ArriveSqr is a squared distance, so d is squared before the comparison.
        Assert.True(d * d < AI_Givers.ArriveSqr, $"stopped {d:F2} m from the post");
        Assert.True(FacingErrorDegrees(giver) < 1f, $"stopped facing {FacingErrorDegrees(giver):F0}° off its target");
        // It stays stopped, still facing the target.
        var stoppedAt = giver.Transform.Position;
        run.Host.RunSeconds(1);
        Assert.True(Vector3.Distance(giver.Transform.Position, stoppedAt) < 0.1f, "the giver walked on past its stop");
        Assert.True(FacingErrorDegrees(giver) < 2f, $"turned away to {FacingErrorDegrees(giver):F0}° after stopping");
    }
}
