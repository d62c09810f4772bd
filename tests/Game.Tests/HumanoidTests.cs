/*
 * Checks the humanoid characters without a window: health and armour, walking and falling, AI
 * steering towards a goal, hand IK, and a small crowd crossing a demo scene. A fixture creates a
 * World, makes it current before any scene object is built, and on disposal tears the world down
 * and then verifies its FaultWatch. Tests that need time to pass step a HeadlessHost, whose frames
 * are a sixtieth of a second, so frame counts stand for durations. LocomotionTests lends its clock
 * and ground set-up to the other fixtures. The driver tests mostly replace navigation with
 * FakeAgent, whose readings they set between frames; the chase and one driver test bake a real
 * mesh.
 */
using System.Numerics;
using Engine;
using Game;
using Gritstone.Testing;

namespace Game.Tests;

/// <summary>
/// Covers HealScr alone, with no host and no frames: damage, clamping and the events are checked
/// straight after the call that causes them.
/// </summary>
public sealed class HealthTests : IDisposable
{
    private readonly World world = new();
    private readonly FaultWatch faults = FaultWatch.OfCurrentWorld();
    /// <summary>
    /// The global events are static and outlive the world. A test below subscribes to them and
    /// never unsubscribes, so they are cleared on both sides of a test; otherwise its handler would
    /// still run when a later test deals damage.
    /// </summary>
    public HealthTests() { world.MakeCurrent(); HealScr.ClearStaticEvents(); }
    public void Dispose() { HealScr.ClearStaticEvents(); world.Dispose(); faults.Verify(); }

    /// <summary>
    /// Builds a unit whose maximum health and armour are both 100 and whose current values are the
    /// arguments. The log is attached after the values are set, so events raised by the set-up do
    /// not appear in it.
    /// </summary>
    private HealScr Unit(int hp, int armor, List<string>? log = null)
    {
        var go = new SceneObject("unit");
        var h = go.AddComponent<HealScr>();
        h.Health = 100; h.Armor = 100;
        h.Set_Health_Armor(hp, armor);
        if (log is not null)
        {
            h.OnChangeArmor += (v, m) => log.Add($"armor {v}/{m}");
            h.OnChangeHealth += (v, m) => log.Add($"health {v}/{m}");
            h.CommonChange += _ => log.Add("common");
            h.TakenDamage += d => log.Add($"taken {d}");
            h.OnDeath += _ => log.Add("death");
            h.OnResurrection += () => log.Add("resurrection");
        }
        return h;
    }

    /// <summary>
    /// Armour absorbs what it can and health takes the rest: 50 damage on 100 health and 30 armour
    /// uses up the 30, and the other 20 leave 80 health. In the last row 10 of the 200 go to
    /// armour, and the remaining 190 take health from 30 to 0, not below, which ends the life.
    /// </summary>
    [Theory]
    [InlineData(100, 30, 50, false, 80, 0)]
    [InlineData(100, 60, 50, false, 100, 10)]
    [InlineData(100, 0, 50, false, 50, 0)]
    [InlineData(100, 60, 50, true, 50, 60)]
    [InlineData(50, 20, -30, false, 50, 50)]   // negative damage raises armour
    [InlineData(50, 20, -30, true, 80, 20)]    // ... or, ignoring armour, health
    [InlineData(50, 90, -30, false, 50, 100)]  // up to the maximum
    [InlineData(30, 10, 200, false, 0, 0)]
    public void Damage_goes_to_armour_first(int hp, int armor, int damage, bool ignoreArmor, int hpAfter, int armorAfter)
    {
        var h = Unit(hp, armor);
        h.TakeDamage(damage, ignoreArmor, (SceneObject?)null);
        Assert.Equal(hpAfter, h.HP);
        Assert.Equal(armorAfter, h.ARMOR);
        Assert.Equal(hpAfter > 0, h.isLived);
    }

    [Fact]
    public void Killing_hit_raises_events_in_order_and_global_death_names_killer()
    {
        // Of the 60 damage, armour takes 10 and the other 50 exceed the 40 health, so a single hit
        // empties both and kills.
        var log = new List<string>();
        var h = Unit(40, 10, log);
        var killer = new SceneObject("killer") { Tag = "Player" };
        InfoAboutDeathUnit? info = null;
        // Starts at a value no hit reports, so the check on 60 proves that the global event came.
        float dealt = -1;
        HealScr.GlobalOnDeath += i => { info = i; log.Add("global"); };
        HealScr.GlobalTakeDamage += d => dealt = d;
        h.TakeDamage(60, false, killer);
        // The order is part of the contract: armour before health, with the common event after
        // each change, then the damage taken, the unit's own death and last the global one. The
        // damage reported is the full 60 of the hit, not the 50 points actually lost.
        Assert.Equal(["armor 0/100", "common", "health 0/100", "common", "taken 60", "death", "global"], log);
        Assert.Same(killer, info!.Killer);
        Assert.Same(h.SceneObject, info.Victim);
        Assert.Equal(60f, dealt);
        log.Clear();
        h.TakeDamage(10, false, killer); // dead units take nothing
        Assert.Empty(log);
    }

    [Fact]
    public void Health_setters_clamp_and_drive_life()
    {
        var log = new List<string>();
        var h = Unit(50, 0, log);
        h.HP = 250;
        Assert.Equal(100, h.HP);
        // Setting 250 changed the health from 50 to 100 and was logged, so the log is emptied
        // before the check that an unchanged value stays silent.
        log.Clear();
        h.HP = 100;                      // same value: no event
        Assert.Empty(log);
        // Death follows from health reaching zero through the setter; it does not need TakeDamage.
        h.HP = -3;
        Assert.Equal(0, h.HP);
        Assert.False(h.isLived);
        Assert.Contains("death", log);
        // A health of zero here means full health, while an armour of zero means none. The call
        // also revives the dead unit, which is how resurrection is reached.
        h.Set_Health_Armor(0, 0);
        Assert.Equal(100, h.HP);
        Assert.Equal(0, h.ARMOR);
        Assert.True(h.isLived);
        Assert.Contains("resurrection", log);
    }

    [Fact]
    public void Invulnerable_ignores_and_immortal_reports_zero()
    {
        var h = Unit(100, 0);
        // The start value of -1 tells the two cases apart: an invulnerable unit raises no event
        // and leaves -1, whereas an immortal one raises the event with 0 damage and keeps its
        // health.
        int taken = -1;
        h.TakenDamage += d => taken = d;
        h.isInvulnerable = true;
        h.TakeDamage(30, true, (SceneObject?)null);
        Assert.Equal(-1, taken);
        h.isInvulnerable = false;
        h.Immortal = true;
        h.TakeDamage(30, true, (SceneObject?)null);
        Assert.Equal(0, taken);
        Assert.Equal(100, h.HP);
    }
}

/// <summary>A navigation agent stand-in the tests steer by hand.</summary>
internal sealed class FakeAgent : INavigationAgent
{
    public bool Enabled { get; set; } = true;
    public bool IsActiveAndEnabled => Enabled;
    public Vector3 Destination { get; set; }
    /// <summary>
    /// Nothing in this class raises the count, as Destination is a plain property here.
    /// CountingAgent has to be wrapped around the agent for it to move.
    /// </summary>
    public int DestinationSets;
    public bool IsStopped { get; set; }
    public bool PathPending { get; set; }
    public bool HasPath { get; set; }
    public NavMeshPathStatus PathStatus { get; set; } = NavMeshPathStatus.PathComplete;
    /// <summary>
    /// The far end point and the 50 m still to go keep a freshly built character from counting as
    /// arrived until a test lowers the distance.
    /// </summary>
    public Vector3 PathEndPosition { get; set; } = new(100, 0, 100);
    public float RemainingDistance { get; set; } = 50f;
    public float StoppingDistance { get; set; }
    public float Speed { get; set; }
    public float Acceleration { get; set; }
    public float AngularSpeed { get; set; }
    public bool UpdatePosition { get; set; }
    public bool UpdateRotation { get; set; }
    public Vector3 DesiredVelocity { get; set; }
    public Vector3 NextPosition { get; set; }
    public int Warps, Resets;
    /// <summary>
    /// Succeeds for any position and takes it over as the next one, so a test can see both that the
    /// warp happened and where it led.
    /// </summary>
    public bool Warp(Vector3 position) { Warps++; NextPosition = position; return true; }
    /// <summary>
    /// Drops the path but leaves Destination and RemainingDistance as they were, so a test that
    /// goes on afterwards still sees the old distance.
    /// </summary>
    public void ResetPath() { Resets++; HasPath = false; }
}

/// <summary>
/// Passes calls on to the wrapped FakeAgent and counts writes to Destination. The test keeps the
/// inner agent to steer it and read the count, while the driver gets the wrapper.
/// </summary>
internal sealed class CountingAgent(FakeAgent inner) : INavigationAgent
{
    public bool Enabled { get => inner.Enabled; set => inner.Enabled = value; }
    public bool IsActiveAndEnabled => inner.IsActiveAndEnabled;
    /// <summary>
    /// Counts a write even when the value is the same as before, since a repeated write is still a
    /// request to plan.
    /// </summary>
    public Vector3 Destination { get => inner.Destination; set { inner.Destination = value; inner.DestinationSets++; } }
    public bool IsStopped { get => inner.IsStopped; set => inner.IsStopped = value; }
    public bool PathPending => inner.PathPending;
    public bool HasPath => inner.HasPath;
    public NavMeshPathStatus PathStatus => inner.PathStatus;
    public Vector3 PathEndPosition => inner.PathEndPosition;
    public float RemainingDistance => inner.RemainingDistance;
    public float StoppingDistance { get => inner.StoppingDistance; set => inner.StoppingDistance = value; }
    public float Speed { get => inner.Speed; set => inner.Speed = value; }
    public float Acceleration { get => inner.Acceleration; set => inner.Acceleration = value; }
    public float AngularSpeed { get => inner.AngularSpeed; set => inner.AngularSpeed = value; }
    public bool UpdatePosition { get => inner.UpdatePosition; set => inner.UpdatePosition = value; }
    public bool UpdateRotation { get => inner.UpdateRotation; set => inner.UpdateRotation = value; }
    public Vector3 DesiredVelocity => inner.DesiredVelocity;
    public Vector3 NextPosition { get => inner.NextPosition; set => inner.NextPosition = value; }
    public bool Warp(Vector3 position) => inner.Warp(position);
    public void ResetPath() => inner.ResetPath();
}

/// <summary>
/// Checks the character's body and animator under touch control, animation events, knock-downs and
/// death, on figures from HumanoidFigures.
/// </summary>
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
    /// Clears the static game state and puts a fresh clock object into the scene. Call it after
    /// MakeCurrent, as it creates a scene object; the other fixtures that step frames call it from
    /// their constructors too.
    /// </summary>
    internal static void Clocked()
    {
        GameStatics.Reset();
        new SceneObject("Clock").AddComponent<TmngrScr>();
    }
    /// <summary>
    /// The player's hub entry and the IK instance are static, so they are emptied here; otherwise
    /// the next test could meet a character from a disposed world.
    /// </summary>
    public void Dispose() { PlScrN.Info = null; IKCtrlN.I = null; world.Dispose(); faults.Verify(); }

    /// <summary>
    /// The box is 1 m thick with its centre at -0.5, so its top lies at height 0, where the figures
    /// are placed. It reaches 100 m from the origin along x and z.
    /// </summary>
    internal static void Ground()
    {
        var g = new SceneObject("ground");
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
    }

    /// <summary>
    /// Makes a player on the ground, driven by touch control. The AI is switched off before the
    /// control is switched on, so that two drivers do not steer one body, and the closing frame
    /// lets the components start before a test uses them.
    /// </summary>
    private (SceneObject go, ThirdPersonCharacter tpc, ThirdPersonUserControl control, Animator anim) Player()
    {
        Ground();
        var go = HumanoidFigures.Create("player", FigureRole.Player, 0, Vector3.Zero);
        var about = go.GetComponent<CharAbout>()!;
        PlScrN.Info = about;
        about.AI!.Active(false); // the hub hands the player to the touch control
        var control = new ThirdPersonUserControl();
        control.Init(about);
        control.Active(true);
        host.Frame(); // starts run
        return (go, about.MoveControl!, control, about.Anim!);
    }

    /// <summary>
    /// The last number is the squared length of the horizontal direction: a stick at 0.4 gives
    /// 0.16. A camera pitched by 45° shortens forward by cos 45°, which halves the square, so 1
    /// becomes 0.5 and 0.6 becomes 0.18. The rows put walking at 0.18 and below, and running at
    /// 0.25 and above, with 0.25 itself included.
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
        // Thirty frames are half a second, five times the 0.1 s damping, so little of the walk is
        // left. The control is fed in every frame, as it would be in play.
        for (int i = 0; i < 30; i++) { host.Frame(); control.ManualControl(Vector2.Zero, Quaternion.Identity); }
        Assert.True(anim.GetFloat("Forward") < MathF.Min(f1, 0.02f)); // back towards idle with the 0.1 s damping
        control.Active(false);
        host.Frame();
        // Read after the control is switched off and one more frame has passed, so the comparison
        // shows the effect of the following call alone.
        float held = anim.GetFloat("Forward");
        control.ManualControl(new Vector2(0f, 1f), Quaternion.Identity);
        Assert.Equal(held, anim.GetFloat("Forward"));           // inactive control does nothing
    }

    [Fact]
    public void Walking_moves_the_body_by_root_motion()
    {
        var (go, tpc, control, _) = Player();
        // The stick is fed before every frame to keep the walk going. With an unrotated camera,
        // forward is +Z, so the distance shows in Z and sideways drift in X. Two seconds at full
        // pace would give about 2.8 m, and the lower bound of 1.2 leaves room for the blend-in.
        for (int i = 0; i < 120; i++) { control.ManualControl(new Vector2(0f, 0.4f), Quaternion.Identity); host.Frame(); }
        // 2 s of walk at about 1.4 m/s, after the blend-in
        Assert.InRange(go.Transform.Position.Z, 1.2f, 3.2f);
        Assert.InRange(MathF.Abs(go.Transform.Position.X), 0f, 0.05f);
        Assert.Equal(MovementType.Walk, tpc.Info.TypeMove);
    }

    [Fact]
    public void Crouch_toggles_capsule_and_jump_only_stands_up()
    {
        var (go, tpc, control, anim) = Player();
        var body = go.GetComponent<CapsuleCollider>()!;
        // Jump on a standing character must not make it crouch; its part in crouching is to end
        // it, as the last steps show.
        UserInterfaceCallback.OnClickJump();
        Assert.False(tpc.IsCrouch);
        UserInterfaceCallback.OnClickCrouch();
        Assert.True(tpc.IsCrouch);
        Assert.True(anim.GetBool("Crouch"));
        // Height and centre halve together: centre minus half the height is 0 for both 2 and 1, so
        // the capsule's foot stays on the ground. Changing one without the other would sink or
        // lift the body.
        Assert.Equal(1f, body.Height);
        Assert.Equal(0.5f, body.Center.Y);
        UserInterfaceCallback.OnClickCrouch();
        Assert.Equal(2f, body.Height);
        Assert.Equal(1f, body.Center.Y);
        UserInterfaceCallback.OnClickCrouch();
        UserInterfaceCallback.OnClickJump();
        Assert.False(tpc.IsCrouch);
        // The buttons are reached through static callbacks that outlive this world, so the control
        // is released before the test ends.
        control.Release();
    }

    /// <summary>
    /// FallBack(true) knocks the character down and FallBack(false) asks it to get up. Asking a
    /// standing character to get up does nothing, and a second knock-down while lying raises no
    /// second event.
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
        // The upper-body layer is faded out while the character is down, so that an arm pose does
        // not override the fall; it must be back at 1 once the character stands.
        Assert.Equal(0f, anim.GetLayerWeight(ThirdPersonCharacter.UpLayer));
        host.Run(350);                       // 5.83 s
        Assert.True(tpc.IsFallBack);
        // In all 365 frames, or 6.08 s. The pair of runs brackets the limit, which raises the
        // character without anyone calling FallBack(false).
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
        // State 1 is down and 2 is getting up; the character still counts as fallen until the clip
        // has ended.
        Assert.Equal(2, tpc.fallBackState);
        // Only 220 frames, about 3.7 s, have passed since the knock-down, so the six-second limit
        // cannot be what stands the character up.
        host.Run(150);                       // the get-up clip plays out and reports its exit
        Assert.False(tpc.IsFallBack);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Grounded"));
    }

    /// <summary>
    /// Mode 1 sets the fist pose, modes 2 and 3 share the gun pose, and 0 clears it. Going straight
    /// from 1 to 2 must also drop the first bool, or both poses would be asked for at once.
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
        // 500 damage with armour ignored is far over the 100 health, so this single hit kills.
        about.LifeControl.TakeDamage(500, true, (SceneObject?)null);
        // The dead body changes layer from 10 to 13, becomes kinematic and loses its collider. All
        // of it has to be undone on reuse, which the end of the test checks.
        Assert.Equal(13, go.Layer);
        Assert.True(about.RB!.IsKinematic);
        Assert.False(about.CLD!.Enabled);
        Assert.True(about.MoveControl!.IsFallBack);
        // Eight seconds, safely past the six after which a living character would be stood up.
        host.Run(60 * 8);
        Assert.True(about.MoveControl.IsFallBack);    // the time limit does not raise the dead
        // Switching the object off and on is what reuse amounts to; no other call is made to
        // revive the character.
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
        // 55 frames are 0.92 s and ten more make 1.08 s, so the change from lying to getting up is
        // caught on both sides of one second.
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
        // Reads the public fields by reflection, so a newly added hash is checked with no change
        // here. They must be static ints, as the value is read without an instance and cast. A
        // failure gives the field's name.
        foreach (var f in typeof(AnimatorHashes).GetFields())
            Assert.True(a.HasParameter((int)f.GetValue(null)!), f.Name);
        Assert.True(a.HasParameter(Animator.StringToHash("GunHold")));
        Assert.True(a.HasState(0, Animator.StringToHash("Grounded")));
        Assert.True(a.HasState(0, Animator.StringToHash("FallBack")));
        // Layers are addressed by number elsewhere in these tests, so the upper body has to stay
        // at index 1.
        Assert.Equal("UpperBody", c.Layers[1].Name);
        Assert.NotNull(go.Transform.FindDeep("HeadPoint"));
        Assert.NotNull(a.GetBoneTransform(HumanBone.Head));
    }

    /// <summary>
    /// Sits on the animated object and records the messages the animation sends. FireCycle has a
    /// count of its own because it repeats, while the others go into a list whose order is checked.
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
        // Exactly one entry after 40 frames: the message comes on entering the aim, not in every
        // frame spent there.
        Assert.Equal(["PlayIK"], probe.Calls);
        Assert.True(anim.GetCurrentAnimatorStateInfo(1).IsName("AimPistol"));
        anim.SetTrigger(AnimatorHashes.t_Reload);
        host.Run(160);
        Assert.Equal(["PlayIK", "ReloadComplete", "PlayIK"], probe.Calls); // back to aiming after the reload
        tpc.Attake(0);
        host.Run(40);
        // Checks the last entry alone, as the release has to be the final message once the gun is
        // put away.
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
        // Half a second to settle into cover before fire is asked for.
        host.Run(30);
        a.SetBool("fire", true);
        host.Run(60);                        // one second of a 0.5 s loop
        // Two shots are expected from two rounds of the loop; one more or less is allowed, as the
        // blend into the loop takes part of the second.
        Assert.InRange(probe.Fired, 1, 3);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("CoverFireLeft"));
    }
}

/// <summary>
/// Checks ImprovedAICharacterControl against an agent whose path, distance and wished velocity are
/// set by hand, so a state change can be traced to one reading. Tests that use ai or tpc must call
/// Build first, as both are null until then.
/// </summary>
public sealed class DriverTests : IDisposable
{
    private readonly World world = new();
    private readonly FaultWatch faults = FaultWatch.OfCurrentWorld();
    private readonly HeadlessHost host;
    private readonly FakeAgent agent = new();
    private ImprovedAICharacterControl ai = null!;
    private ThirdPersonCharacter tpc = null!;
    private readonly List<string> events = [];

    public DriverTests() { world.MakeCurrent(); host = new HeadlessHost(world); LocomotionTests.Clocked(); }
    public void Dispose() { world.Dispose(); faults.Verify(); }

    /// <summary>
    /// The object is inactive while its components are added, so that on activation they find one
    /// another and the injected agent in place. The event handlers come after activation, which
    /// keeps events of the set-up out of the list, and the last frame lets the components start.
    /// </summary>
    private void Build(INavigationAgent? wrap = null)
    {
        var go = new SceneObject("npc");
        go.SetActive(false);
        go.AddComponent<CharAbout>();
        go.AddComponent<Rigidbody>().FreezeRotation = true;
        go.AddComponent<CapsuleCollider>();
        var anim = go.AddComponent<Animator>();
        anim.Controller = HumanoidController.Shared;
        go.AddComponent<ThirdPersonCharacter>();
        ai = go.AddComponent<ImprovedAICharacterControl>();
        ai.Agent = wrap ?? agent;
        go.SetActive(true);
        tpc = go.GetComponent<ThirdPersonCharacter>()!;
        ai.WasReachedTarget += () => events.Add("reached");
        ai.WasStopped += () => events.Add("stopped");
        ai.WasResumed += () => events.Add("resumed");
        ai.IsLookTargetAsSignal += () => events.Add("look");
        ai.WasActive += () => events.Add("active");
        ai.WasDeactive += () => events.Add("deactive");
        host.Frame();
    }

    [Fact]
    public void Set_up_plans_only_and_stopping_distance_has_a_floor()
    {
        Build();
        Assert.Equal(AIStateControl.Stopped, ai.State);
        // The agent supplies the route and must not move or turn the body itself; both updates are
        // off because the character does that.
        Assert.False(agent.UpdateRotation);
        Assert.False(agent.UpdatePosition);
        Assert.Equal(0.1f, agent.Speed);
        Assert.Equal(0f, agent.Acceleration);
        Assert.Equal(360f, agent.AngularSpeed);
        // Zero is raised to 0.01 in the driver and in the agent alike, so the two never disagree
        // about the distance after this call.
        ai.SetStoppingDistance(0f);
        Assert.Equal(0.01f, ai.StoppingDistance);
        Assert.Equal(0.01f, agent.StoppingDistance);
    }

    [Fact]
    public void Static_target_reached_by_remaining_distance_then_resumed()
    {
        Build();
        ai.SetTarget(new Vector3(5, 0, 5));
        Assert.Equal(AIStateControl.Resumed, ai.State);
        Assert.Equal(new Vector3(5, 0, 5), agent.Destination);
        agent.HasPath = true;
        agent.DesiredVelocity = new Vector3(0, 0, 0.1f);
        host.Run(3);
        Assert.Equal(AIStateControl.Resumed, ai.State);
        // Down from the agent's 50 m to within the driver's default stopping distance, which this
        // test leaves unchanged.
        agent.RemainingDistance = 0.4f;
        host.Run(3);
        Assert.Equal(AIStateControl.ReachedTarget, ai.State);
        // Three frames at the goal give one event and one path reset: arrival is reported on the
        // change of state, not for as long as it lasts.
        Assert.Equal(["resumed", "reached"], events);
        Assert.True(agent.IsStopped);
        Assert.Equal(1, agent.Resets);
        // Sets off again for the target already held, without a new SetTarget.
        ai.Move();
        Assert.Equal(["resumed", "reached", "resumed"], events);
        Assert.False(agent.IsStopped);
    }

    [Fact]
    public void Pending_or_invalid_paths_never_count_as_reached_and_auto_stop_can_be_off()
    {
        Build();
        ai.SetTarget(new Vector3(5, 0, 5));
        agent.HasPath = true;
        // Zero distance would normally mean arrival. A pending path and then an invalid one each
        // have to hold it back, as their distance says nothing about the goal.
        agent.RemainingDistance = 0f;
        agent.PathPending = true;
        host.Run(2);
        agent.PathPending = false;
        agent.PathStatus = NavMeshPathStatus.PathInvalid;
        host.Run(2);
        Assert.Equal(AIStateControl.Resumed, ai.State);
        agent.PathStatus = NavMeshPathStatus.PathComplete;
        // Set before the next frame is run, since a complete path with no distance left would
        // otherwise count as arrival at once.
        ai.autoStopDisable = true;
        agent.DesiredVelocity = new Vector3(0.1f, 0, 0);
        host.Run(3);
        Assert.Equal(AIStateControl.Resumed, ai.State);
        Assert.DoesNotContain("reached", events);
        // With automatic stopping off, the agent's wished velocity still goes to the character as
        // its direction, unchanged.
        Assert.Equal(new Vector3(0.1f, 0, 0), tpc.Info.Direction);
    }

    /// <summary>
    /// The threshold is on the squared distance between body and target, so a target that has been
    /// reached may stray about 1.41 m before the chase resumes.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true)]   // 2.25 > 2
    [InlineData(1.4f, false)]  // 1.96
    public void Reached_moving_target_is_hunted_beyond_the_threshold(float away, bool hunts)
    {
        Build();
        var target = new SceneObject("target");
        ai.AITypeTarget = TypeAITarget.Dynamic;
        ai.SetTarget(target.Transform);
        agent.HasPath = true;
        agent.RemainingDistance = 0.1f;
        host.Frame();
        Assert.Equal(AIStateControl.ReachedTarget, ai.State);
        target.Transform.Position = ai.Transform.Position + new Vector3(away, 0, 0);
        // A single frame is enough and deliberate: the agent still reports 0.1 m to go, so a later
        // frame could count as a new arrival and hide the change.
        host.Frame();
        Assert.Equal(hunts ? AIStateControl.Resumed : AIStateControl.ReachedTarget, ai.State);
    }

    [Fact]
    public void Vanishing_dynamic_target_stops_the_character()
    {
        Build();
        var target = new SceneObject("target");
        ai.SetTarget(target.Transform);
        host.Frame();
        EngineObject.Destroy(target);
        // Two frames give the destruction time to take effect and the driver time to notice it.
        // Losing the target has to end in stopped, not in reached.
        host.Run(2);
        Assert.Equal(AIStateControl.Stopped, ai.State);
        Assert.Equal(["resumed", "stopped"], events);
    }

    /// <summary>
    /// The step is squared before it is compared with 0.25: 0.6 gives 0.36 and replans in every
    /// frame, 0.4 gives 0.16 and never does. As ten steps of 0.4 add up to 4 m without a new plan,
    /// the step is measured from the frame before, not from the last planned destination.
    /// </summary>
    [Theory]
    [InlineData(0.6f, true)]
    [InlineData(0.4f, false)]
    public void Optimisation_threshold_decides_replanning(float stepPerFrame, bool replans)
    {
        var counting = new CountingAgent(agent);
        Build(counting);
        ai.HackToOptimize = 0.25f;
        var target = new SceneObject("target");
        ai.SetTarget(target.Transform);
        host.Frame();
        // Read after the first frame, so that the writes made by SetTarget and the start do not
        // count.
        int before = agent.DestinationSets;
        for (int i = 0; i < 10; i++)
        {
            target.Transform.Position += new Vector3(stepPerFrame, 0, 0);
            host.Frame();
        }
        Assert.Equal(replans ? before + 10 : before, agent.DestinationSets);
    }

    [Fact]
    public void Looking_while_stopped_turns_on_the_spot_and_signals_once()
    {
        Build();
        var thing = new SceneObject("thing");
        // Straight along +X from the body, which calls for a yaw of 90°, the middle of the range
        // checked at the end.
        thing.Transform.Position = ai.Transform.Position + new Vector3(5, 0, 0);
        ai.LookAtTarget(thing.Transform);
        Assert.True(ai.lookAtTarget);
        Assert.True(host.RunUntil(() => events.Contains("look"), 300));
        // Ten more frames facing the object would show a signal that repeats.
        host.Run(10);
        Assert.Single(events, "look");
        Assert.Equal(AIStateControl.Stopped, ai.State);
        Assert.InRange(MathX.ToEuler(ai.Transform.Rotation).Y, 88f, 92f);
    }

    [Fact]
    public void Deactivation_clears_the_wish_and_keeps_the_agent_with_the_body()
    {
        Build();
        ai.SetTarget(new Vector3(3, 0, 3));
        // Switching off in mid-journey raises deactive alone, with no stopped before it, and
        // leaves no direction behind for the character to go on walking with.
        ai.Active(false);
        Assert.Equal(AIStateControl.NoActive, ai.State);
        Assert.Equal(MovementType.Idle, tpc.Info.TypeMove);
        Assert.Equal(Vector3.Zero, tpc.Info.Direction);
        Assert.Equal(["resumed", "deactive"], events);
        agent.NextPosition = new Vector3(50, 0, 0);   // drifted far: warped back
        // The agent is brought back to the body even while the driver is inactive; otherwise it
        // would plan from 50 m away when switched on again.
        host.Frame();
        Assert.Equal(1, agent.Warps);
        ai.Active(true);
        // The earlier target is not taken up again: the driver comes back stopped and waits for a
        // new order.
        Assert.Equal(AIStateControl.Stopped, ai.State);
        Assert.Equal("active", events[^1]);
    }

    [Fact]
    public void End_check_snaps_the_last_step_onto_the_end()
    {
        // The end is about 0.32 m away and the step is 0.5 m, so the step would overshoot.
        // EndCheck returns true and rewrites the move in place to land exactly on the end.
        var info = new MoveInfo { CurPos = new Vector3(0, 0, 0), DeltaMove = new Vector3(0, 0, 0.5f) };
        Assert.True(ImprovedAICharacterControl.EndCheck(info, new Vector3(0.1f, 0, 0.3f)));
        Assert.Equal(0.1f, info.DeltaMove.X, 4);
        Assert.Equal(0.3f, info.DeltaMove.Z, 4);
        info = new MoveInfo { CurPos = Vector3.Zero, DeltaMove = new Vector3(0, 0, 0.05f) };
        Assert.False(ImprovedAICharacterControl.EndCheck(info, new Vector3(0, 0, 2f)));
        // A body that does not move is not making a last step, even when it already stands on the
        // end.
        info = new MoveInfo { CurPos = Vector3.Zero, DeltaMove = Vector3.Zero };
        Assert.False(ImprovedAICharacterControl.EndCheck(info, Vector3.Zero));
    }

    [Fact]
    public void Walks_a_real_navigation_mesh_to_its_goal()
    {
        var input = new NavMeshBuildInput { CellSize = 0.5f, AgentRadius = 0.3f };
        input.AddQuad(-10, -10, 10, 10);
        // The box lies across the straight line from the start at z = -3 to the goal at z = 7, so
        // the walker has to go round it.
        input.Obstacles.Add(new NavObstacleBox(new Vector3(0, 1, 3), new Vector3(3, 1, 0.5f)));
        // The mesh is in place before the walker is created and given a target.
        NavMesh.SetData(NavMeshData.Bake(input));
        LocomotionTests.Ground();
        var go = HumanoidFigures.Create("walker", FigureRole.Man, 0, new Vector3(0, 0, -3));
        var driver = go.GetComponent<ImprovedAICharacterControl>()!;
        bool reached = false;
        driver.WasReachedTarget += () => reached = true;
        host.Frame();
        driver.TypeMove = MovementType.Run;
        driver.SetTarget(new Vector3(0, 0, 7));
        // At most 15 s for a little over 10 m, detour included.
        Assert.True(host.RunUntil(() => reached, 60 * 15));
        Assert.True(Vector3.Distance(go.Transform.Position, new Vector3(0, 0, 7)) < 0.7f, go.Transform.Position.ToString());
    }
}

/// <summary>
/// Runs the driver with a real mesh and agent after a target that moves, which the hand-set agent
/// cannot show.
/// </summary>
public sealed class ChaseTests : IDisposable
{
    private readonly World world = new();
    private readonly FaultWatch faults = FaultWatch.OfCurrentWorld();
    private readonly HeadlessHost host;
    public ChaseTests() { world.MakeCurrent(); host = new HeadlessHost(world); LocomotionTests.Clocked(); }
    public void Dispose() { world.Dispose(); faults.Verify(); }

    [Fact]
    public void Follows_a_walking_target_reaches_it_and_hunts_again_when_it_leaves()
    {
        var input = new NavMeshBuildInput { CellSize = 0.5f, AgentRadius = 0.3f };
        input.AddQuad(-20, -20, 20, 20);
        NavMesh.SetData(NavMeshData.Bake(input));
        LocomotionTests.Ground();
        var go = HumanoidFigures.Create("cop", FigureRole.Police, 0, new Vector3(0, 0, 0));
        var driver = go.GetComponent<ImprovedAICharacterControl>()!;
        int reached = 0;
        driver.WasReachedTarget += () => reached++;
        var target = new SceneObject("thief").Transform;
        target.Position = new Vector3(0, 0, 4);
        host.Frame();
        driver.TypeMove = MovementType.Run;
        driver.SetTarget(target);
        // The target walks for two seconds at 1.2 m/s and covers 2.4 m, so the plan made at the
        // start no longer leads to it.
        for (int i = 0; i < 120; i++) { target.Position += new Vector3(0.02f, 0, 0); host.Frame(); }
        // Asks for exactly one arrival, so a driver that reported twice during the walk would fail
        // here as well.
        Assert.True(host.RunUntil(() => reached == 1, 600));
        Assert.True(Vector3.Distance(go.Transform.Position, target.Position) < 1.2f);
        // Five metres is well past the 1.41 m at which a reached target is hunted again.
        target.Position += new Vector3(0, 0, 5);
        host.Run(2);
        Assert.Equal(AIStateControl.Resumed, driver.State);
        Assert.True(host.RunUntil(() => reached == 2, 600));
    }
}

/// <summary>
/// Checks how IKCtrlN brings hand, elbow and look weights up over time, when it reports arrival,
/// and what is left after it is disabled.
/// </summary>
public sealed class IKTests : IDisposable
{
    private readonly World world = new();
    private readonly FaultWatch faults = FaultWatch.OfCurrentWorld();
    private readonly HeadlessHost host;
    public IKTests() { world.MakeCurrent(); host = new HeadlessHost(world); LocomotionTests.Clocked(); }
    public void Dispose() { IKCtrlN.I = null; world.Dispose(); faults.Verify(); }

    /// <summary>
    /// Gives an actor and a goal in front of it that the right hand can reach. The frame lets the
    /// components start, and the controller is still disabled afterwards.
    /// </summary>
    private (IKCtrlN ik, Transform goal) Make()
    {
        var go = HumanoidFigures.Create("actor", FigureRole.Actor, 0, Vector3.Zero);
        var goal = new SceneObject("goal").Transform;
        goal.Position = new Vector3(0.3f, 1.4f, 0.5f);
        host.Frame();
        return (go.GetComponent<IKCtrlN>()!, goal);
    }

    /// <summary>
    /// The weight grows by 2 a second, or 1/30 a frame, so 30 frames reach 1 and 15 reach 0.5. The
    /// small tolerance is for the rounding that adds up; the exact comparison at the end shows that
    /// the weight is held at its goal and does not overshoot.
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
        // This overload has no growth speed: the hand has full weight after one frame, and as
        // nothing was travelled, no arrival is reported.
        ik.MoveRightHandToNewObject(goal, goal, true);
        host.Frame();
        Assert.Equal(1f, ik.objForRightHand.step);
        host.Run(10);
        Assert.Equal(0, arrived);
        var hand = ik.animator!.GetBoneTransform(HumanBone.RightHand)!;
        // Checks the solved bone and not just the weight: the hand itself must be within 3 cm of
        // the goal.
        Assert.True(Vector3.Distance(hand.Position, goal.Position) < 0.03f);
    }

    [Fact]
    public void Elbow_hint_grows_with_its_hand()
    {
        var (ik, goal) = Make();
        var elbow = new SceneObject("elbow").Transform;
        ik.MoveRightElbowToNewObject(elbow, elbow, 1f, 1f, 2f, true);
        ik.MoveRightHandToNewObject(goal, goal, 1f, 1f, 2f, true);
        host.Run(15);
        // Fifteen frames at 1/30 each make 0.5. Twenty more go past 1, where the weight must stop,
        // and the animator must have been given the same value.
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
        // Longer than the 30 frames needed for full weight, so the zero found after disabling is a
        // restart and not an unfinished rise.
        host.Run(40);
        ik.Enabled = false;
        Assert.Equal(0f, ik.objForLeftHand.step);
        // The sides differ on purpose in this check: right hand and look lose their objects, while
        // the left hand keeps its own with the weight back at zero.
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
        // Makes a second character the player's, so that a gun which looked up the player's
        // controller instead of its holder's would be caught.
        other.MakePlayerIK();
        var gun = new SceneObject("gun");
        for (int i = 0; i < 4; i++) new SceneObject("p" + i).Transform.SetParent(gun.Transform, false);
        // The gun hangs under the actor's hand before Init, because the holder is found from where
        // the gun is attached.
        gun.Transform.SetParent(ik.animator!.GetBoneTransform(HumanBone.RightHand)!, false);
        var points = gun.AddComponent<IkPosForWeapN>();
        int calls = 0;
        host.Frame();
        points.Init(() => calls++);
        Assert.Same(ik, points.ikCntrl);    // not the player's just because it is the player's
        points.Active(true);
        // A second activation must not add a second arrival handler; if it did, the count below
        // would be 2.
        points.Active(true);
        host.Run(40);
        Assert.Equal(1, calls);
        Assert.True(ik.Enabled);
        Assert.False(other.Enabled);
    }
}

/// <summary>
/// Lets the whole demo run for a minute on the real driver and mesh, and judges the crowd by totals
/// rather than by single walkers.
/// </summary>
public sealed class WalkersDemoTests : IDisposable
{
    private readonly World world = new();
    private readonly FaultWatch faults = FaultWatch.OfCurrentWorld();
    public WalkersDemoTests() { world.MakeCurrent(); LocomotionTests.Clocked(); }
    public void Dispose() { world.Dispose(); faults.Verify(); }

    [Fact]
    public void Walkers_cross_the_blocks_and_now_and_then_crouch_look_and_fall()
    {
        var host = new HeadlessHost(world);
        var director = WalkersDemo.BuildBlocks(12, 5);
        host.Frame();                                   // bake and place
        var walkers = director.Walkers;
        Assert.Equal(12, walkers.Count);
        host.RunSeconds(60);
        // Two of the twelve may fail to arrive, as falls and pauses cost time. The message lists
        // state, position and path for every walker, which shows who got stuck and why.
        Assert.True(walkers.Count(w => w.Arrivals > 0) >= 10, string.Join("; ", walkers.Select(w => $"{w.Arrivals} {w.GetComponent<ImprovedAICharacterControl>()!.State} {w.Transform.Position} {w.GetComponent<NavMeshAgent>()!.RemainingDistance} {w.GetComponent<NavMeshAgent>()!.PathStatus} {w.GetComponent<Animator>()!.GetFloat("Forward")}")));
        // Summed over the crowd, since these acts come now and then and a given walker may go
        // without one.
        Assert.True(walkers.Sum(w => w.Falls) > 0);
        Assert.True(walkers.Sum(w => w.Crouches) > 0);
        Assert.True(walkers.Sum(w => w.Looks) > 0);
        var nav = NavMesh.Data!;
        foreach (var w in walkers)
        {
            var p = w.Transform.Position;
            Assert.InRange(p.Y, -0.2f, 0.3f);           // on the ground, not sunk or flung
            // Up to 0.8 m from the mesh is accepted, since the body is moved by its animation and
            // not held on the mesh by the agent.
            Assert.True(nav.SamplePosition(p, out _, 0.8f), $"{w.Name} off the mesh at {p}");
        }
    }
}
