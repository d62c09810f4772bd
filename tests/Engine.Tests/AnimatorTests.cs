/*
 * Checks the Animator from its parameters and layers through transitions, root motion, events,
 * state behaviours and inverse kinematics to its clocks. The tests build small controllers in
 * code, many through Simple and Make, then advance time in one of two ways: Step drives a single
 * animator by a chosen number of seconds, while the headless host runs whole frames of 1/60 s with
 * the world's clock. xUnit creates the class anew for each test, so world, fault watch and host
 * are not shared; the static log of Counting is, and tests that read it clear it first.
 */
using System.Numerics;
using Gritstone.Testing;

namespace Engine.Tests;

public sealed class AnimatorTests : IDisposable
{
    private readonly World world = new();
    /// <summary>
    /// Field initialisers run in the order written, so the world is constructed before the watch
    /// asks for the current one.
    /// </summary>
    private readonly FaultWatch faults = FaultWatch.OfCurrentWorld();
    private readonly HeadlessHost host;

    public AnimatorTests()
    {
        world.MakeCurrent();
        host = new HeadlessHost(world);
    }

    /// <summary>
    /// The watch is verified last, after the world is gone, so its verdict comes at the very end of
    /// the test.
    /// </summary>
    public void Dispose() { world.Dispose(); faults.Verify(); }

    /// <summary>
    /// Records which methods the clip events reach and at what clock time. NotAReceiver differs
    /// from the others only by lacking the attribute, so a call to it would show that the attribute
    /// was ignored.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public readonly List<(string, float)> Calls = [];
        [MessageReceiver] public void FireCycle() => Calls.Add(("FireCycle", Clock.Time));
        [MessageReceiver] public void PlayIK(int id) => Calls.Add(("PlayIK" + id, Clock.Time));
        public void NotAReceiver() => Calls.Add(("NotAReceiver", Clock.Time));
    }

    /// <summary>
    /// Tells copies apart: Entered belongs to the instance while Log is shared by all of them. Two
    /// animators using one instance would log "enter once 1" and then "enter once 2".
    /// </summary>
    private sealed class Counting : StateMachineBehaviour
    {
        public static readonly List<string> Log = [];
        public string Label = "";
        public int Entered;
        public override void OnStateEnter(Animator a, AnimatorStateInfo s, int l) { Entered++; Log.Add("enter " + Label + " " + Entered); }
        public override void OnStateExit(Animator a, AnimatorStateInfo s, int l) => Log.Add("exit " + Label);
    }

    /// <summary>
    /// Builds the controller most tests share. Its transitions are attached by state index, in the
    /// order the states are added: 0 Idle, 1 Walk, 2 Fire, 3 Once. Tests that use States[3] rely on
    /// that order too.
    /// </summary>
    private static AnimatorController Simple(out AnimationClip walk)
    {
        walk = new AnimationClip("Walk", 1f, true).RootSpeed(new Vector3(0, 0, 1.5f));
        var fire = new AnimationClip("Fire", 0.5f, true).Event(0.1f, "FireCycle").Event(0.2f, "NotAReceiver");
        var c = new AnimatorController("test")
            .Param("Forward", AnimatorParameterType.Float)
            .Param("fire", AnimatorParameterType.Bool)
            .Param("Go", AnimatorParameterType.Trigger)
            .Param("Mode", AnimatorParameterType.Int);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", new AnimationClip("Idle", 2f, true));
        layer.AddState("Walk", walk, tag: "Move");
        layer.AddState("Fire", fire);
        layer.AddState("Once", new AnimationClip("Once", 0.5f, false));
        // A blend of 0 makes the switch complete in the step that triggers it, so tests can check
        // the new state right after one step.
        layer.States[0].To("Walk").If("Go").Blend(0f);
        layer.States[0].To("Fire").If("fire").Blend(0f);
        // The exit time is a share of the clip: 1 means the end of the 0.5 s Once clip.
        layer.States[3].To("Idle").Exit(1f).Blend(0f);
        // Holds from any state for as long as Mode is 3, so a test that wants to leave Once must
        // change Mode first.
        layer.FromAny("Once").Equal("Mode", 3).Blend(0f);
        var upper = c.AddLayer("Upper", 0.5f);
        upper.Mask = HumanSkeleton.UpperBody;
        // A state without a clip: the layer exists for the weight tests but has no pose of its
        // own.
        upper.AddState("Empty", null);
        return c;
    }

    /// <summary>
    /// The figure has no skeleton, which is enough for tests of states, events and root motion.
    /// </summary>
    private Animator Make(AnimatorController c, out SceneObject go)
    {
        go = new SceneObject("man");
        var a = go.AddComponent<Animator>();
        a.Controller = c;
        return a;
    }

    [Fact]
    public void Damped_float_approaches_target_and_undamped_sets_at_once()
    {
        var a = Make(Simple(out _), out _);
        // One frame towards 1 with a damping time of 0.1 s must move the value, but not all the
        // way.
        a.SetFloat("Forward", 1f, 0.1f, 1f / 60f);
        float first = a.GetFloat("Forward");
        Assert.InRange(first, 0.01f, 0.5f);
        // Together with the first call this makes 60 frames, one second or ten damping times, so
        // the value must be almost at 1. Going by hash here also shows that name and hash reach
        // the same parameter.
        for (int i = 0; i < 59; i++) a.SetFloat(Animator.StringToHash("Forward"), 1f, 0.1f, 1f / 60f);
        Assert.InRange(a.GetFloat("Forward"), 0.97f, 1.0001f);
        a.SetFloat("Forward", 0.25f);
        Assert.Equal(0.25f, a.GetFloat("Forward"));
        // unknown names and wrong kinds are reported, not thrown
        a.SetBool("Forward", true);
        // Neither call may disturb the float: it must still read 0.25 afterwards.
        a.SetFloat("Nope", 2f);
        Assert.Equal(0.25f, a.GetFloat("Forward"));
    }

    [Fact]
    public void Layer_weights_clamp_and_base_layer_stays_full()
    {
        var a = Make(Simple(out _), out _);
        Assert.Equal(1f, a.GetLayerWeight(0));
        Assert.Equal(0.5f, a.GetLayerWeight(1));
        // Weights are held to 0..1, so 3 reads back as 1.
        a.SetLayerWeight(1, 3f);
        Assert.Equal(1f, a.GetLayerWeight(1));
        // Layer 0 ignores the write and stays at 1.
        a.SetLayerWeight(0, 0f);
        Assert.Equal(1f, a.GetLayerWeight(0));
        // The controller has two layers; an index beyond them reads 0 and does not throw.
        Assert.Equal(0f, a.GetLayerWeight(7));
    }

    [Fact]
    public void Upper_layer_weight_blends_only_masked_bones()
    {
        var go = new SceneObject("fig");
        var sk = HumanSkeleton.Build(go.Transform);
        var a = go.AddComponent<Animator>();
        a.Skeleton = sk;
        // Each track has a single key, so the pose is the same at any time and the angles depend
        // on the layer weights alone.
        var baseClip = new AnimationClip("B", 1f, true).Rotate((int)HumanBone.RightUpperArm, [0f], [new Vector3(0, 0, 0)])
            .Rotate((int)HumanBone.LeftUpperLeg, [0f], [new Vector3(-30, 0, 0)]);
        // The leg track disagrees with the base layer on purpose: without the mask, half weight
        // would pull the leg from 30° to 15°.
        var upClip = new AnimationClip("U", 1f, true).Rotate((int)HumanBone.RightUpperArm, [0f], [new Vector3(-90, 0, 0)])
            .Rotate((int)HumanBone.LeftUpperLeg, [0f], [new Vector3(0, 0, 0)]);
        var c = new AnimatorController("c");
        c.AddLayer("Base").AddState("B", baseClip);
        var up = c.AddLayer("Up", 0.5f);
        up.Mask = HumanSkeleton.UpperBody;
        up.AddState("U", upClip);
        a.Controller = c;
        a.Step(1f / 60f);
        float arm = MathX.AngleBetween(Quaternion.Identity, sk.Get(HumanBone.RightUpperArm)!.LocalRotation);
        float leg = MathX.AngleBetween(Quaternion.Identity, sk.Get(HumanBone.LeftUpperLeg)!.LocalRotation);
        Assert.InRange(arm, 44f, 46f);   // half of the upper layer's 90°
        Assert.InRange(leg, 29f, 31f);   // legs are not in the mask
        // With the upper layer silent the arm must return to the base layer's 0°, so nothing of
        // the earlier 45° may remain in the bone.
        a.SetLayerWeight(1, 0f);
        a.Step(1f / 60f);
        Assert.InRange(MathX.AngleBetween(Quaternion.Identity, sk.Get(HumanBone.RightUpperArm)!.LocalRotation), 0f, 0.5f);
    }

    /// <summary>
    /// Each copy must own its skeleton, bind pose and playback. The template is bent by 40° when it
    /// is copied, so a copy that took the current bones for its bind pose would stay bent in the
    /// Stand state.
    /// </summary>
    [Fact]
    public void Copies_of_a_figure_pose_their_own_bones_from_the_bind_pose_and_play_on_their_own()
    {
        var template = new SceneObject("fig");
        var sk = HumanSkeleton.Build(template.Transform);
        var a = template.AddComponent<Animator>();
        a.Skeleton = sk;
        var c = new AnimatorController("c");
        var b = c.AddLayer("Base");
        b.AddState("Stand", null);
        b.AddState("Bent", new AnimationClip("Bent", 1f, true).Rotate((int)HumanBone.Spine, [0f], [new Vector3(40, 0, 0)]));
        // Stand has no clip, so a figure in it shows the bind pose.
        b.DefaultState = "Stand";
        a.Controller = c;
        a.Play("Bent");
        a.Step(0.1f);
        // copied mid-pose: the copy's bones start bent, yet its bind pose stays the template's
        var one = EngineObject.Instantiate(template);
        var two = EngineObject.Instantiate(template);
        var a1 = one.GetComponent<Animator>()!;
        var a2 = two.GetComponent<Animator>()!;
        // The copy's hips hang under the copy's own transform, so its skeleton refers to its own
        // bones and not to the template's.
        Assert.Same(one.Transform, a1.Skeleton!.Get(HumanBone.Hips)!.Parent);
        a1.Play("Bent");
        a1.Step(0.1f);
        // The second copy gets no Play: it starts in the default state although the template was
        // in Bent.
        a2.Step(0.1f);
        float Bend(Animator x) => MathX.AngleBetween(Quaternion.Identity, x.Skeleton!.Get(HumanBone.Spine)!.LocalRotation);
        Assert.InRange(Bend(a1), 39f, 41f);
        Assert.InRange(Bend(a2), 0f, 0.5f);
        Assert.True(a2.GetCurrentAnimatorStateInfo(0).IsName("Stand"));
        // Playing and stepping the copies has left the template's state alone.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Bent"));
    }

    /// <summary>
    /// Compares two ways of writing a pose: the animator's own and the public setters on a twin.
    /// World positions must agree, down to a child object hung on the hand.
    /// </summary>
    [Fact]
    public void Posed_bones_and_what_hangs_on_them_follow_the_pose_frame_after_frame()
    {
        var go = new SceneObject("fig");
        var sk = HumanSkeleton.Build(go.Transform);
        var palm = new SceneObject("Palm").Transform;
        palm.SetParent(sk.Get(HumanBone.RightHand), false);
        palm.LocalPosition = new Vector3(0, -0.05f, 0);
        var a = go.AddComponent<Animator>();
        a.Skeleton = sk;
        var c = new AnimatorController("c");
        c.AddLayer("Base").AddState("Walk", HumanClips.Get("Walk"));
        a.Controller = c;
        // the same pose written bone by bone through the public setters
        var twin = new SceneObject("twin");
        var sk2 = HumanSkeleton.Build(twin.Transform);
        var palm2 = new SceneObject("Palm").Transform;
        palm2.SetParent(sk2.Get(HumanBone.RightHand), false);
        palm2.LocalPosition = palm.LocalPosition;
        for (int f = 0; f < 20; f++)
        {
            // Taken before the step, so the end of the loop can tell whether the palm moved.
            int seen = palm.Version;
            var before = palm.Position;
            a.Step(1f / 30f);
            for (int i = 0; i < HumanSkeleton.BoneCount; i++) sk2[i]!.LocalRotation = sk[i]!.LocalRotation;
            // Only bone 0 has its position copied; the other bones must match through their
            // rotations alone.
            sk2[0]!.LocalPosition = sk[0]!.LocalPosition;
            for (int i = 0; i < HumanSkeleton.BoneCount; i++)
                Assert.True(Vector3.Distance(sk2[i]!.Position, sk[i]!.Position) < 1e-5f);
            Assert.True(Vector3.Distance(palm2.Position, palm.Position) < 1e-5f);
            // A moved palm must carry a new Version, or code that compares versions would keep
            // using the old place. A frame without movement is not tested.
            if (palm.Position != before) Assert.NotEqual(seen, palm.Version);
        }
    }

    /// <summary>
    /// Runs two equal figures side by side, one with reduced posing and one without. Only the bones
    /// may lag: position, step movement and state time must be exactly equal in each frame.
    /// </summary>
    [Theory]
    [InlineData(10f, 1)]     // near, in front: every step
    [InlineData(45f, 2)]     // between: every second step
    [InlineData(100f, 4)]    // far: every fourth
    [InlineData(-20f, 4)]    // behind the camera
    public void Figures_far_from_the_camera_or_behind_it_pose_less_often_and_move_the_same(float z, int every)
    {
        var cam = new SceneObject("Cam") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var c = new AnimatorController("c");
        c.AddLayer("Base").AddState("Walk", HumanClips.Get("Walk"));
        Animator Figure(string name, bool lod)
        {
            var go = new SceneObject(name);
            go.Transform.Position = new Vector3(0f, 0f, z);
            var a = go.AddComponent<Animator>();
            a.Skeleton = HumanSkeleton.Build(go.Transform);
            a.PoseLevelOfDetail = lod;
            a.Controller = c;
            a.ApplyRootMotion = true;
            return a;
        }
        var lodded = Figure("far", true);
        var full = Figure("full", false);
        var leg = lodded.Skeleton!.Get(HumanBone.LeftUpperLeg)!;
        int posed = 0;
        // Divides evenly by 1, 2 and 4, giving 48, 24 or 12 expected poses.
        const int steps = 48;
        for (int f = 0; f < steps; f++)
        {
            var before = leg.LocalRotation;
            host.Frame();
            // A pose is counted by the change it makes in one leg bone.
            if (leg.LocalRotation != before) posed++;
            // What the game reads off the figure is the same as a figure posed every step.
            Assert.Equal(full.Transform.Position, lodded.Transform.Position);
            Assert.Equal(full.DeltaPosition, lodded.DeltaPosition);
            Assert.Equal(full.GetCurrentAnimatorStateInfo(0).normalizedTime, lodded.GetCurrentAnimatorStateInfo(0).normalizedTime);
        }
        // One pose either way is allowed, for where in the cycle the count begins: every fourth
        // step gives 11 to 13.
        Assert.InRange(posed, steps / every - 1, steps / every + 1);
        // Its bones show the pose of the last step it posed: one more step in range poses again with the full figure's.
        lodded.PoseLevelOfDetail = false;
        host.Frame();
        for (int i = 0; i < HumanSkeleton.BoneCount; i++)
            Assert.Equal(full.Skeleton![i]!.LocalRotation, lodded.Skeleton![i]!.LocalRotation);
    }

    [Fact]
    public void Root_motion_per_step_follows_clip_speed_and_facing()
    {
        var a = Make(Simple(out _), out var go);
        go.Transform.Rotation = MathX.Euler(0, 90, 0); // facing +X
        a.SetTrigger("Go");
        a.Step(1f / 60f);                               // fires the transition
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsTag("Move"));
        Assert.False(a.IsTriggerSet(Animator.StringToHash("Go"))); // consumed
        // 1.5 m/s for 0.1 s is 0.15 m. The clip moves along its own Z, and the figure's 90° turn
        // carries that to world X.
        a.Step(0.1f);
        Assert.Equal(0.15f, a.DeltaPosition.X, 3);
        Assert.Equal(0f, a.DeltaPosition.Z, 3);
        Assert.Equal(1.5f, a.Velocity.Length(), 2);
        Assert.Equal(Vector3.Zero, go.Transform.Position);      // not applied without ApplyRootMotion
        a.ApplyRootMotion = true;
        // Only this step's 0.15 m is applied; the movement reported while ApplyRootMotion was off
        // is not made up.
        a.Step(0.1f);
        Assert.Equal(0.15f, go.Transform.Position.X, 3);
        // the loop wraps without losing distance
        a.Step(0.95f);
        Assert.Equal(1.425f, a.DeltaPosition.Length(), 3);
    }

    [Fact]
    public void Events_fire_at_clip_times_and_reach_only_declared_receivers()
    {
        var a = Make(Simple(out _), out var go);
        var r = go.AddComponent<Receiver>();
        a.SetBool("fire", true);
        host.Frame();                                  // Idle → Fire at the end of frame 1
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Fire"));
        host.Run(30);                                  // 0.5 s: one pass of the 0.5 s loop
        Assert.Single(r.Calls);
        Assert.Equal("FireCycle", r.Calls[0].Item1);
        Assert.Equal(6f / 60f + 1f / 60f, r.Calls[0].Item2, 3); // 0.1 s into the clip
        // A second pass of the loop fires the event once more.
        host.Run(30);
        Assert.Equal(2, r.Calls.Count);
        // The clip has passed its 0.2 s event in both loops, and the method without the attribute
        // was not called.
        Assert.DoesNotContain(r.Calls, c => c.Item1 == "NotAReceiver");
    }

    [Fact]
    public void Event_parameter_is_passed_and_time_scale_zero_freezes()
    {
        var clip = new AnimationClip("Aim", 1f, true).Event(0.5f, "PlayIK", 2);
        var c = new AnimatorController("c");
        c.AddLayer("Base").AddState("Aim", clip);
        var a = Make(c, out var go);
        var r = go.AddComponent<Receiver>();
        world.Clock.TimeScale = 0f;
        // Sixty frames with time stopped: neither the state nor its events may advance.
        host.Run(60);
        Assert.Empty(r.Calls);
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        world.Clock.TimeScale = 1f;
        // 31 frames are about 0.517 s, just past the event at 0.5 s and well short of a second
        // loop.
        host.Run(31);
        // The name ends in the event's parameter, so "PlayIK2" shows that the 2 was passed.
        Assert.Equal("PlayIK2", Assert.Single(r.Calls).Item1);
    }

    [Fact]
    public void Behaviours_get_enter_and_exit_with_their_own_copy()
    {
        // The list is static and may hold entries of an earlier test.
        Counting.Log.Clear();
        var c = Simple(out _);
        // One instance is added to the controller that both animators use; the counts below show
        // whether each animator works on a copy.
        c.Layers[0].States[3].Behaviours.Add(new Counting { Label = "once" });
        var a1 = Make(c, out _);
        var a2 = Make(c, out _);
        a1.SetInteger("Mode", 3);
        a1.Step(0.01f);
        Assert.Equal(["enter once 1"], Counting.Log);
        // Must come before the step, or the transition from any state would still apply while Mode
        // is 3.
        a1.SetInteger("Mode", 0);
        a1.Step(0.6f);                                 // exit time 1 of a 0.5 s clip
        Assert.True(a1.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(["enter once 1", "exit once"], Counting.Log);
        a2.SetInteger("Mode", 3);
        a2.Step(0.01f);
        // A shared instance would have said "enter once 2" here, since the first animator has
        // already entered the state.
        Assert.Equal("enter once 1", Counting.Log[^1]); // a2's copy counts on its own
    }

    /// <summary>
    /// Stands in for faulty state code; its message is what the test looks for in the log.
    /// </summary>
    private sealed class Failing : StateMachineBehaviour
    {
        public override void OnStateEnter(Animator a, AnimatorStateInfo s, int l) => throw new InvalidOperationException("enter failed");
    }

    [Fact]
    public void A_throwing_behaviour_is_logged_and_the_next_behaviours_and_the_step_go_on()
    {
        Counting.Log.Clear();
        // The error is wanted here, so it is announced to the watch that Dispose verifies.
        faults.ExpectError("enter failed");
        var errors = new List<string>();
        world.Logged += (level, message, _) => { if (level == LogLevel.Error) errors.Add(message); };
        var c = Simple(out _);
        // The failing behaviour goes in first: the entry from Counting then proves that the
        // behaviours after it still ran.
        c.Layers[0].States[3].Behaviours.Add(new Failing());
        c.Layers[0].States[3].Behaviours.Add(new Counting { Label = "once" });
        var a = Make(c, out _);
        a.SetInteger("Mode", 3);
        a.Step(0.01f);
        Assert.Equal(["enter once 1"], Counting.Log);
        // Exactly one error is expected, with the exception's type in front of its message.
        Assert.Equal(["InvalidOperationException: enter failed"], errors);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Once"));
    }

    [Fact]
    public void Play_at_time_state_info_and_controller_swap()
    {
        var a = Make(Simple(out _), out _);
        // Play takes a share of the clip and takes effect without a step: the info read next
        // already shows Walk at 0.25.
        a.Play("Walk", 0, 0.25f);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Walk"));
        Assert.Equal(0.25f, info.normalizedTime);
        Assert.Equal(1f, info.length);
        // This one takes seconds: 0.25 s into the 0.5 s Fire clip is a normalized time of 0.5. The
        // call names no layer of its own, only -1, and Fire is found on the base layer.
        a.PlayInFixedTime("Fire", -1, 0.25f);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        // Set before the swap so that the later false means something: the new controller has no
        // such parameter, and the old value must not show through.
        a.SetBool("fire", true);
        var other = new AnimatorController("other").Param("Scared", AnimatorParameterType.Bool);
        other.AddLayer("Base").AddState("Cower", new AnimationClip("Cower", 1f, true));
        a.Controller = other;
        // No DefaultState is set, so the only state of the new controller is where it starts.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Cower"));
        a.SetBool("Scared", true);
        Assert.True(a.GetBool("Scared"));
        Assert.False(a.GetBool("fire"));
        Assert.Empty(other.Validate());
    }

    [Fact]
    public void Cross_fade_blends_root_motion_and_finishes()
    {
        var walk = new AnimationClip("W", 1f, true).RootSpeed(new Vector3(0, 0, 2f));
        var c = new AnimatorController("c").Param("Go", AnimatorParameterType.Bool);
        var l = c.AddLayer("Base");
        l.AddState("Idle", new AnimationClip("I", 1f, true));
        l.AddState("Walk", walk);
        l.States[0].To("Walk").If("Go").Blend(0.5f);
        var a = Make(c, out _);
        a.SetBool("Go", true);
        // Starts the 0.5 s blend, so both states are in play afterwards.
        a.Step(0.01f);
        Assert.True(a.IsInTransition(0));
        // Walk alone would cover 2 × 0.25 = 0.5 m. About halfway through the blend, roughly half
        // of that is expected.
        a.Step(0.25f);
        Assert.InRange(a.DeltaPosition.Z, 0.2f, 0.35f); // between idle (0) and walk (0.5)
        // The two steps add up to 0.55 s, more than the blend's 0.5 s.
        a.Step(0.3f);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
    }

    [Fact]
    public void Arm_ik_reaches_goal_and_head_looks_at_target()
    {
        var go = new SceneObject("fig");
        var sk = HumanSkeleton.Build(go.Transform);
        var a = go.AddComponent<Animator>();
        a.Skeleton = sk;
        var c = new AnimatorController("c");
        c.AddLayer("Base").AddState("Idle", new AnimationClip("I", 1f, true));
        a.Controller = c;
        var ik = go.AddComponent<IkProbe>();
        ik.Goal = new Vector3(0.3f, 1.4f, 0.45f);
        ik.Look = new Vector3(0f, 1.65f, -5f); // behind: clamped turn
        // The probe was added after the animator and Step is called directly, with no frame in
        // between, so the receivers are refreshed by hand first.
        a.RefreshReceivers();
        a.Step(1f / 60f);
        Assert.True(Vector3.Distance(sk.Get(HumanBone.RightHand)!.Position, ik.Goal) < 0.02f);
        var fwd = Vector3.Transform(Vector3.UnitZ, sk.Get(HumanBone.Head)!.Rotation);
        // The head's forward Z is the cosine of its turn from straight ahead, so below 0.5 means
        // more than 60°. It need not face the target fully.
        Assert.True(fwd.Z < 0.5f);                      // turned away from straight ahead
    }

    /// <summary>
    /// Sets its goals from inside the animator's callback, with every weight at 1 so that the
    /// result can be compared with the goal itself. The elbow hint lies out to the side at x = 0.6,
    /// which gives the arm a direction to bend in.
    /// </summary>
    private sealed class IkProbe : Behaviour, IAnimatorIKReceiver
    {
        public Vector3 Goal, Look;
        public void OnAnimatorIK(int layer)
        {
            var a = GetComponent<Animator>()!;
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
            a.SetIKPosition(AvatarIKGoal.RightHand, Goal);
            a.SetIKHintPositionWeight(AvatarIKHint.RightElbow, 1f);
            a.SetIKHintPosition(AvatarIKHint.RightElbow, new Vector3(0.6f, 1.2f, 0f));
            a.SetLookAtWeight(1f);
            a.SetLookAtPosition(Look);
        }
    }

    /// <summary>
    /// Samples each clip of the library once to catch NaN rotations, then checks the movement of
    /// three of them over a whole cycle.
    /// </summary>
    [Fact]
    public void Every_library_clip_samples_and_loops_have_sensible_root_speed()
    {
        // One pose buffer serves all the clips, and the name passed to the assertion tells which
        // clip failed.
        var pose = new Pose(HumanSkeleton.BoneCount);
        var go = new SceneObject("x");
        var a = go.AddComponent<Animator>();
        foreach (var (name, clip) in HumanClips.All)
        {
            clip.Sample(0.37f, a, pose);
            Assert.All(pose.Rotations, q => Assert.False(float.IsNaN(q.W), name));
        }
        // From 0 to 1 is one full cycle, so the distance divided by the clip's length is its speed
        // in metres per second.
        HumanClips.Get("Walk").RootDelta(0f, 1f, a, out var w, out _);
        HumanClips.Get("Run").RootDelta(0f, 1f, a, out var r, out _);
        Assert.Equal(HumanClips.WalkSpeed, w.Z / HumanClips.Get("Walk").ClipLength, 3);
        Assert.Equal(HumanClips.RunSpeed, r.Z / HumanClips.Get("Run").ClipLength, 3);
        HumanClips.Get("TurnLeft").RootDelta(0f, 1f, a, out _, out float yaw);
        // A turn to the left is a negative yaw: one cycle gives -90°.
        Assert.Equal(-90f, yaw, 2);
    }

    [Fact]
    public void Animate_physics_mode_steps_with_the_physics_clock()
    {
        var a = Make(Simple(out _), out _);
        a.UpdateMode = AnimatorUpdateMode.AnimatePhysics;
        a.Play("Walk", 0, 0f);
        host.Run(30);                                   // 0.5 s: 25 physics steps of 0.02 s
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        // DeltaPosition covers the last physics step, not the frame: 1.5 × 0.02 = 0.03 m.
        Assert.Equal(0.03f, a.DeltaPosition.Z, 4);      // one step of 1.5 m/s
        a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        world.Clock.TimeScale = 0f;
        // With the time scale at 0 the unscaled mode must still advance: another 0.5 s on top of
        // the first 0.5 gives 1.
        host.Run(30);
        Assert.Equal(1f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 2);
    }
}
