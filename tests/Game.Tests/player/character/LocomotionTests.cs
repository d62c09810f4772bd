/*
 * Drives a humanoid by joystick input, interface clicks and direct calls, then reads its gait,
 * capsule, animator and events after a counted number of frames at 60 a second. Player builds the
 * usual figure: ground below, AI switched off, touch control on and one frame run. The pedestrian
 * and enemy tests create their figures themselves and need no control. Clocked also serves other
 * fixtures that build a bare world, and has to follow MakeCurrent because it creates a scene
 * object.
 */
using System.Numerics;
using Engine;
using Gritstone.Testing;

namespace Game.Tests;

public sealed class LocomotionTests : IDisposable
{
    private readonly World world = new();
    private readonly FaultWatch faults = FaultWatch.OfCurrentWorld();
    private readonly HeadlessHost host;
    public LocomotionTests()
    {
        world.MakeCurrent();
        host = new HeadlessHost(world);
        Clocked();
    }

    /// <summary>
    /// Resets the statics first, so whatever the new clock sets up is not wiped again.
    /// </summary>
    internal static void Clocked()
    {
        GameStatics.Reset();
        new SceneObject("Clock").AddComponent<TmngrScr>();
    }
    public void Dispose() { PlScrN.Info = null; IKCtrlN.I = null; world.Dispose(); faults.Verify(); }

    /// <summary>
    /// A box 1 high centred at -0.5 has its top at y = 0, the height at which the figures are
    /// placed.
    /// </summary>
    internal static void Ground()
    {
        var g = new SceneObject("ground");
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
    }

    private (SceneObject go, ThirdPersonCharacter tpc, ThirdPersonUserControl control, Animator anim) Player()
    {
        Ground();
        var go = HumanoidFigures.Create("player", FigureRole.Player, 0, Vector3.Zero);
        var about = go.GetComponent<CharAbout>()!;
        PlScrN.Info = about;
        about.AI!.Active(false); // the hub hands the player to the touch control
        // The AI is already off when the control comes on, so the two do not steer the character
        // together.
        var control = new ThirdPersonUserControl();
        control.Init(about);
        control.Active(true);
        host.Frame(); // starts run
        return (go, about.MoveControl!, control, about.Anim!);
    }

    /// <summary>
    /// The last value is the squared length of the flattened direction. Stick 1 under 45° of pitch
    /// leaves cos 45° = 0.707, squared 0.5, a run; stick 0.6 leaves 0.424, squared 0.18, a walk.
    /// Running starts at length 0.5, squared 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.4f, 0f, MovementType.Walk, 0.16f)]
    [InlineData(0f, 0.8f, 0f, MovementType.Run, 0.64f)]
    [InlineData(0.3f, 0f, 0f, MovementType.Walk, 0.09f)]
    [InlineData(0f, 0f, 0f, MovementType.Idle, 0f)]
    [InlineData(0f, 1f, 45f, MovementType.Run, 0.5f)]    // camera pitched down 45°
    [InlineData(0f, 0.6f, 45f, MovementType.Walk, 0.18f)]
    [InlineData(0f, 0.5f, 0f, MovementType.Run, 0.25f)]  // the boundary counts as running
    public void Gait_follows_joystick_through_the_camera(float mx, float my, float pitch, MovementType gait, float s)
    {
        var (_, tpc, control, _) = Player();
        control.ManualControl(new Vector2(mx, my), MathX.Euler(pitch, 0f, 0f));
        var d = tpc.Info.Direction;
        Assert.Equal(s, d.X * d.X + d.Z * d.Z, 2);
        Assert.Equal(gait, tpc.Info.TypeMove);
    }

    [Fact]
    public void Input_applies_one_frame_late_and_forward_is_damped()
    {
        var (_, tpc, control, anim) = Player();
        control.ManualControl(new Vector2(0f, 0.4f), Quaternion.Identity);
        Assert.Equal(0f, anim.GetFloat("Forward"));             // the wish is only stored
        host.Frame();
        control.ManualControl(Vector2.Zero, Quaternion.Identity); // release read this frame...
        float f1 = anim.GetFloat("Forward");
        Assert.InRange(f1, 0.01f, 0.3f);                        // ...but last frame's walk still drives
        Assert.Equal(MovementType.Idle, tpc.Info.TypeMove);
        // 30 frames are 0.5 s, five damping times, enough for the value to fall under 0.02.
        for (int i = 0; i < 30; i++) { host.Frame(); control.ManualControl(Vector2.Zero, Quaternion.Identity); }
        Assert.True(anim.GetFloat("Forward") < MathF.Min(f1, 0.02f)); // back towards idle with the 0.1 s damping
        control.Active(false);
        host.Frame();
        float held = anim.GetFloat("Forward");
        control.ManualControl(new Vector2(0f, 1f), Quaternion.Identity);
        Assert.Equal(held, anim.GetFloat("Forward"));           // inactive control does nothing
    }

    [Fact]
    public void Walking_moves_the_body_by_root_motion()
    {
        var (go, tpc, control, _) = Player();
        for (int i = 0; i < 120; i++) { control.ManualControl(new Vector2(0f, 0.4f), Quaternion.Identity); host.Frame(); }
        // 2 s of walk at about 1.4 m/s, after the blend-in
        Assert.InRange(go.Transform.Position.Z, 1.2f, 3.2f);
        // The stick has no sideways part, so the clip's own motion may drift 5 cm at most.
        Assert.InRange(MathF.Abs(go.Transform.Position.X), 0f, 0.05f);
        Assert.Equal(MovementType.Walk, tpc.Info.TypeMove);
    }

    /// <summary>
    /// Height goes from 2 to 1 and centre from 1 to 0.5 together, so the capsule's bottom, centre
    /// minus half the height, stays at 0 and the feet keep to the ground. The clicks reach the
    /// character through static callbacks, not by calls on it.
    /// </summary>
    [Fact]
    public void Crouch_toggles_capsule_and_jump_only_stands_up()
    {
        var (go, tpc, control, anim) = Player();
        var body = go.GetComponent<CapsuleCollider>()!;
        UserInterfaceCallback.OnClickJump();
        Assert.False(tpc.IsCrouch);
        UserInterfaceCallback.OnClickCrouch();
        Assert.True(tpc.IsCrouch);
        Assert.True(anim.GetBool("Crouch"));
        Assert.Equal(1f, body.Height);
        Assert.Equal(0.5f, body.Center.Y);
        UserInterfaceCallback.OnClickCrouch();
        Assert.Equal(2f, body.Height);
        Assert.Equal(1f, body.Center.Y);
        // Crouched again first, so that the jump has something to undo; the jump at the top, made
        // standing, must not crouch.
        UserInterfaceCallback.OnClickCrouch();
        UserInterfaceCallback.OnClickJump();
        Assert.False(tpc.IsCrouch);
        control.Release();
    }

    /// <summary>
    /// A repeated knock-down raises no second WasFallBack. 350 frames are 5.83 s and 365 are 6.08
    /// s, one on each side of the limit.
    /// </summary>
    [Fact]
    public void Knock_down_rules_and_six_second_limit()
    {
        var (_, tpc, _, anim) = Player();
        int down = 0, begin = 0, up = 0;
        tpc.WasFallBack += () => down++;
        tpc.BeginGetUp += () => begin++;
        tpc.WasGetUp += () => up++;
        tpc.FallBack(false);                 // standing: nothing
        Assert.Equal(0, begin);
        tpc.FallBack(true);
        tpc.FallBack(true);
        Assert.Equal(1, down);
        Assert.Equal(1, anim.GetInteger("FallBack"));
        // The upper layer has no weight while he is down, so an arm pose cannot mix into the fall;
        // it is back at 1 once he stands.
        Assert.Equal(0f, anim.GetLayerWeight(ThirdPersonCharacter.UpLayer));
        host.Run(350);                       // 5.83 s
        Assert.True(tpc.IsFallBack);
        host.Run(15);                        // past 6 s since the knock-down
        Assert.False(tpc.IsFallBack);
        Assert.Equal(1, up);
        Assert.Equal(1f, anim.GetLayerWeight(ThirdPersonCharacter.UpLayer));
        Assert.Equal(0, anim.GetInteger("FallBack"));
    }

    [Fact]
    public void Get_up_animation_end_stands_the_character_up()
    {
        var (_, tpc, _, anim) = Player();
        tpc.FallBack(true);
        host.Run(70);                        // fallen and lying
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Lie"));
        tpc.FallBack(false);
        Assert.Equal(2, tpc.fallBackState);
        // 70 + 150 frames are 3.67 s, short of the 6 s limit, so it is the clip's end that stands
        // him up.
        host.Run(150);                       // the get-up clip plays out and reports its exit
        Assert.False(tpc.IsFallBack);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Grounded"));
    }

    /// <summary>
    /// Pose 1 sets KickHand alone, 2 and 3 set MachineGunMode alone and 0 clears both, so each call
    /// must also undo the pose before it.
    /// </summary>
    [Fact]
    public void Attack_pose_sets_the_two_bools()
    {
        var (_, tpc, _, anim) = Player();
        tpc.Attake(1);
        Assert.True(anim.GetBool("KickHand"));
        Assert.False(anim.GetBool("MachineGunMode"));
        tpc.Attake(2);
        Assert.False(anim.GetBool("KickHand"));
        Assert.True(anim.GetBool("MachineGunMode"));
        tpc.Attake(3);
        Assert.False(anim.GetBool("KickHand"));
        Assert.True(anim.GetBool("MachineGunMode"));
        tpc.Attake(0);
        Assert.False(anim.GetBool("MachineGunMode"));
    }

    [Fact]
    public void Death_moves_body_to_dead_layer_and_reuse_restores_it()
    {
        var go = HumanoidFigures.Create("ped", FigureRole.Man, 3, Vector3.Zero);
        host.Frame();
        var about = go.GetComponent<CharAbout>()!;
        Assert.True(about.LifeControl!.isLived);
        Assert.Equal(100, about.LifeControl.HP);
        about.LifeControl.TakeDamage(500, true, (SceneObject?)null);
        Assert.Equal(13, go.Layer);
        Assert.True(about.RB!.IsKinematic);
        Assert.False(about.CLD!.Enabled);
        Assert.True(about.MoveControl!.IsFallBack);
        // 8 s is well past the 6 s after which a living character is stood up.
        host.Run(60 * 8);
        Assert.True(about.MoveControl.IsFallBack);    // the time limit does not raise the dead
        // Switching the object off and on is the whole of the reuse: layer, physics, life and fall
        // state must come back from that alone.
        go.SetActive(false);
        go.SetActive(true);                  // back from the pool
        Assert.Equal(10, go.Layer);
        Assert.True(about.LifeControl.isLived);
        Assert.False(about.RB.IsKinematic);
        Assert.False(about.MoveControl.IsFallBack);
    }

    [Fact]
    public void Knock_down_and_get_up_after_one_second()
    {
        var go = HumanoidFigures.Create("ped", FigureRole.Woman, 1, Vector3.Zero);
        host.Frame();
        var about = go.GetComponent<CharAbout>()!;
        about.Character!.FallBackAndGetUp();
        Assert.Equal(1, about.MoveControl!.fallBackState);
        // The get-up is due at 60 frames: 55 are 0.92 s, 65 are 1.08 s.
        host.Run(55);
        Assert.Equal(1, about.MoveControl.fallBackState);
        host.Run(10);
        Assert.Equal(2, about.MoveControl.fallBackState);
    }

    [Fact]
    public void Controller_has_every_named_parameter_and_state()
    {
        var c = HumanoidController.Shared;
        Assert.Empty(c.Validate());
        var go = HumanoidFigures.Create("x", FigureRole.Police, 0, Vector3.Zero);
        var a = go.GetComponent<Animator>()!;
        // Reflection picks up a newly added public field by itself. Each must be a static int,
        // since GetValue gets no instance and the result is unboxed to int; the field's name
        // becomes the failure message.
        foreach (var f in typeof(AnimatorHashes).GetFields())
            Assert.True(a.HasParameter((int)f.GetValue(null)!), f.Name);
        Assert.True(a.HasParameter(Animator.StringToHash("GunHold")));
        Assert.True(a.HasState(0, Animator.StringToHash("Grounded")));
        Assert.True(a.HasState(0, Animator.StringToHash("FallBack")));
        Assert.Equal("UpperBody", c.Layers[1].Name);
        Assert.NotNull(go.Transform.FindDeep("HeadPoint"));
        Assert.NotNull(a.GetBoneTransform(HumanBone.Head));
    }

    /// <summary>
    /// Collects the animation events sent to the figure it is added to: the methods carry the
    /// events' names, Calls keeps their order and Fired a bare count.
    /// </summary>
    private sealed class EventProbe : Behaviour
    {
        public int Fired;
        public readonly List<string> Calls = [];
        [MessageReceiver] public void FireCycle() => Fired++;
        [MessageReceiver] public void PlayIK(int _) => Calls.Add("PlayIK");
        [MessageReceiver] public void UnShootKostil() => Calls.Add("UnShootKostil");
        [MessageReceiver] public void ReloadComplete() => Calls.Add("ReloadComplete");
    }

    [Fact]
    public void Gun_pose_sends_hold_release_and_reload_events_once_each()
    {
        var (go, tpc, _, anim) = Player();
        var probe = go.AddComponent<EventProbe>();
        tpc.Attake(2);
        host.Run(40);
        Assert.Equal(["PlayIK"], probe.Calls);
        Assert.True(anim.GetCurrentAnimatorStateInfo(1).IsName("AimPistol"));
        // The reload leaves the aiming state and returns to it, and each entry sends PlayIK, hence
        // two of them around one ReloadComplete.
        anim.SetTrigger(AnimatorHashes.t_Reload);
        host.Run(160);
        Assert.Equal(["PlayIK", "ReloadComplete", "PlayIK"], probe.Calls); // back to aiming after the reload
        tpc.Attake(0);
        host.Run(40);
        Assert.Equal("UnShootKostil", probe.Calls[^1]);
        Assert.True(anim.GetCurrentAnimatorStateInfo(1).IsName("Empty"));
    }

    [Fact]
    public void Cover_fire_loop_sends_fire_cycle()
    {
        var go = HumanoidFigures.Create("enemy", FigureRole.Enemy, 0, Vector3.Zero);
        var probe = go.AddComponent<EventProbe>();
        var a = go.GetComponent<Animator>()!;
        a.SetBool("CoverL", true);
        // Cover gets 30 frames to settle before firing starts; the count then allows one cycle
        // either way of the two expected.
        host.Run(30);
        a.SetBool("fire", true);
        host.Run(60);                        // one second of a 0.5 s loop
        Assert.InRange(probe.Fired, 1, 3);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("CoverFireLeft"));
    }
}
