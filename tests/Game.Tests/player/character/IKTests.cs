/*
 * Checks how IKCtrlN blends hand, elbow and look targets in and out on a humanoid stepped frame by
 * frame. Each test takes a figure and a goal from Make, starts a move, runs a counted number of
 * frames at 60 a second and reads the step built up so far. The constructor makes the world
 * current before the clock object is created in it, and Dispose clears the static IKCtrlN.I so
 * that no later test inherits it.
 */
using System.Numerics;
using Engine;
using Gritstone.Testing;

namespace Game.Tests;

public sealed class IKTests : IDisposable
{
    private readonly World world = new();
    private readonly FaultWatch faults = FaultWatch.OfCurrentWorld();
    private readonly HeadlessHost host;
    public IKTests() { world.MakeCurrent(); host = new HeadlessHost(world); LocomotionTests.Clocked(); }
    /// <summary>
    /// Verify comes last, so if it throws, the static is already cleared and the world disposed.
    /// </summary>
    public void Dispose() { IKCtrlN.I = null; world.Dispose(); faults.Verify(); }

    private (IKCtrlN ik, Transform goal) Make()
    {
        var go = HumanoidFigures.Create("actor", FigureRole.Actor, 0, Vector3.Zero);
        var goal = new SceneObject("goal").Transform;
        goal.Position = new Vector3(0.3f, 1.4f, 0.5f);
        host.Frame();
        return (go.GetComponent<IKCtrlN>()!, goal);
    }

    /// <summary>
    /// A speed of 2 adds 2/60 of weight a frame, so weight 1 takes 30 frames and weight 0.5 takes
    /// 15.
    /// </summary>
    [Theory]
    [InlineData(1f, 30)]   // 0.5 s of frames to full weight
    [InlineData(0.5f, 15)] // 0.25 s
    public void Hand_weight_grows_and_arrival_reports_once_in_the_following_frame(float weight, int frames)
    {
        var (ik, goal) = Make();
        Assert.False(ik.Enabled);
        int arrived = 0;
        ik.EndMoveRightHand += () => arrived++;
        ik.MoveRightHandToNewObject(goal, goal, weight, 1f, 2f, true);
        Assert.True(ik.Enabled);
        host.Run(frames);
        // The tolerance absorbs the rounding of up to 30 float additions; the exact comparison at
        // the end shows that the step stops at the weight.
        Assert.True(ik.objForRightHand.step >= weight - 1e-4f);
        Assert.Equal(0, arrived);
        host.Frame();
        Assert.Equal(1, arrived);
        host.Run(5);
        Assert.Equal(1, arrived);
        Assert.Equal(weight, ik.objForRightHand.step);
    }

    [Fact]
    public void Hand_without_speed_is_full_at_once_and_never_reports()
    {
        var (ik, goal) = Make();
        int arrived = 0;
        ik.EndMoveRightHand += () => arrived++;
        ik.MoveRightHandToNewObject(goal, goal, true);
        host.Frame();
        Assert.Equal(1f, ik.objForRightHand.step);
        host.Run(10);
        Assert.Equal(0, arrived);
        var hand = ik.animator!.GetBoneTransform(HumanBone.RightHand)!;
        Assert.True(Vector3.Distance(hand.Position, goal.Position) < 0.03f);
    }

    [Fact]
    public void Elbow_hint_grows_with_its_hand()
    {
        var (ik, goal) = Make();
        var elbow = new SceneObject("elbow").Transform;
        ik.MoveRightElbowToNewObject(elbow, elbow, 1f, 1f, 2f, true);
        ik.MoveRightHandToNewObject(goal, goal, 1f, 1f, 2f, true);
        // 15 frames at speed 2 give 0.5; the 35 frames reached below are past the 30 needed for 1.
        host.Run(15);
        Assert.InRange(ik.objForRightElbow.step, 0.4f, 0.6f);
        host.Run(20);
        Assert.Equal(1f, ik.objForRightElbow.step, 3);
        Assert.Equal(1f, ik.animator!.GetIKHintPositionWeight(AvatarIKHint.RightElbow), 3);
    }

    [Fact]
    public void Disabling_restarts_weights_and_clears_right_hand_and_look_only()
    {
        var (ik, goal) = Make();
        ik.MoveLeftHandToNewObject(goal, goal, 1f, 1f, 2f, true);
        ik.MoveRightHandToNewObject(goal, goal, 1f, 1f, 2f, true);
        ik.SetLookAtToNewObject(goal, 1f, -1f, true);
        // 40 frames outlast the 30 to full weight, so the zero read below comes from the disabling
        // and not from an unfinished move.
        host.Run(40);
        ik.Enabled = false;
        Assert.Equal(0f, ik.objForLeftHand.step);
        Assert.False(ik.objForRightHand.useObj);
        Assert.False(ik.objForLook.useObj);
        Assert.True(ik.objForLeftHand.useObj);
        Assert.False(ik.isEventEndMoveLeftHand);
    }

    [Fact]
    public void Gun_points_use_the_holders_ik_and_attach_one_arrival_handler()
    {
        var (ik, _) = Make();
        var other = HumanoidFigures.Create("player", FigureRole.Player, 0, new Vector3(5, 0, 0)).GetComponent<IKCtrlN>()!;
        other.MakePlayerIK();
        var gun = new SceneObject("gun");
        for (int i = 0; i < 4; i++) new SceneObject("p" + i).Transform.SetParent(gun.Transform, false);
        // The gun hangs on the first figure's hand before Init runs, while the second figure holds
        // the player's IK: choosing the player by default would fail here.
        gun.Transform.SetParent(ik.animator!.GetBoneTransform(HumanBone.RightHand)!, false);
        var points = gun.AddComponent<IkPosForWeapN>();
        int calls = 0;
        host.Frame();
        points.Init(() => calls++);
        Assert.Same(ik, points.ikCntrl);    // not the player's just because it is the player's
        points.Active(true);
        // If the second call attached the handler again, one arrival would count twice.
        points.Active(true);
        host.Run(40);
        Assert.Equal(1, calls);
        Assert.True(ik.Enabled);
        Assert.False(other.Enabled);
    }
}
