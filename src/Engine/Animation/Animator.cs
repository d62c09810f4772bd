/*
 * Runs layered state machines over one shared set of parameters and turns them into bone poses,
 * root movement and messages. Rebind builds the layers and parameter slots from the controller;
 * until a controller is set, Step returns at once. Step moves each layer's states forward, starts
 * or finishes its transition and updates its behaviours; then it builds the pose, publishes and
 * applies root motion, runs IK and sends the clip events last. Behaviours and receivers are called
 * in the middle of this and may call Play, so state is switched before they are told of it.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/>: parameters, layered state machines, root motion,
/// state behaviours, clip events (sent as messages to the object's receivers) and an IK pass.
/// It advances after all frame updates (or in the physics step), in game time.
/// </summary>
[ExecutionOrder(-10000)]
public sealed class Animator : Behaviour
{
    /// <summary>
    /// One playing of a state. Play or a transition into the same state makes a new run, but the
    /// behaviours come from behaviourCopies and are the same objects each time.
    /// </summary>
    private sealed class StateRun
    {
        public AnimatorState State = null!;
        /// <summary>
        /// Not wrapped for loops: 2.25 is a quarter into the third pass. Exit times, root motion
        /// and events rely on the whole part.
        /// </summary>
        public float Time; // normalised
        /// <summary>
        /// Time before the latest Tick; PrevTime to Time is the span searched for events, root
        /// motion and exit times.
        /// </summary>
        public float PrevTime;
        public StateMachineBehaviour[] Behaviours = [];
    }

    private sealed class LayerRun
    {
        public AnimatorControllerLayer Data = null!;
        public float Weight;
        /// <summary>
        /// Null until the first Step or state query enters the default state, so Rebind itself
        /// calls no behaviour.
        /// </summary>
        public StateRun? Current;
        /// <summary>
        /// Set during a cross-fade and null otherwise; IsInTransition reads just this.
        /// </summary>
        public StateRun? Next;
        public float TransitionElapsed, TransitionDuration;
        public readonly Pose Pose;
        public readonly Pose NextPose;
        public LayerRun(int bones) { Pose = new Pose(bones); NextPose = new Pose(bones); }
    }

    private AnimatorController? controller;
    private LayerRun[] layers = [];
    /// <summary>
    /// One slot per parameter whatever its type: bools and triggers are 0 or 1, and ints are held
    /// as floats, exact up to 16,777,216.
    /// </summary>
    private float[] values = [];
    /// <summary>
    /// Speed that SmoothDamp carries from one damped SetFloat to the next, by the same slot as
    /// values.
    /// </summary>
    private float[] dampVelocity = [];
    private AnimatorParameterType[] types = [];
    /// <summary>
    /// Parameter name hash to slot in values, types and dampVelocity.
    /// </summary>
    private readonly Dictionary<int, int> parameterIndex = [];
    /// <summary>
    /// This animator's own clones of the state behaviours, made on first entry and kept until
    /// Rebind, so their fields survive leaving and entering a state again.
    /// </summary>
    private readonly Dictionary<AnimatorState, StateMachineBehaviour[]> behaviourCopies = [];
    private readonly List<AnimationEvent> pendingEvents = [];
    private readonly List<AnimationEvent> eventScratch = [];
    /// <summary>
    /// Ids already reported, so a wrong parameter name used every frame logs once.
    /// </summary>
    private HashSet<int> warned = [];
    private Pose finalPose = new(HumanSkeleton.BoneCount);
    internal Pose ScratchPose { get; private set; } = new(HumanSkeleton.BoneCount);

    // IK goals of the current pass
    private readonly Vector3[] ikPosition = new Vector3[4];
    /// <summary>
    /// A default Quaternion is all zeros and no rotation, so the goals start at identity.
    /// </summary>
    private readonly Quaternion[] ikRotation = [Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity];
    private readonly float[] ikPositionWeight = new float[4];
    private readonly float[] ikRotationWeight = new float[4];
    private readonly Vector3[] hintPosition = new Vector3[4];
    private readonly float[] hintWeight = new float[4];
    private float lookWeight;
    private Vector3 lookPosition;
    private IAnimatorIKReceiver[] ikReceivers = [];
    private IAnimatorMoveReceiver? moveReceiver;
    private bool receiversFound;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;
    public bool ApplyRootMotion { get; set; }
    public float Speed { get; set; } = 1f;
    /// <summary>The bones this animator poses; without one only parameters, states and root motion run.</summary>
    public HumanSkeleton? Skeleton { get; set; }
    /// <summary>Skip pose and IK work for animators nobody sees (root motion, events and states still run).</summary>
    public bool PoseEnabled { get; set; } = true;

    /// <summary>
    /// Poses far from the main camera, or behind it, every few steps only (states, root motion, events and IK goals
    /// still run every step; the bones keep the last pose between). Off, every step poses.
    /// </summary>
    public bool PoseLevelOfDetail { get; set; } = true;

    /// <summary>Within this distance of the main camera a figure poses every step.</summary>
    public const float PoseNearDistance = 30f;
    /// <summary>Beyond this distance (or behind the camera) a figure poses every fourth step; between, every second.</summary>
    public const float PoseFarDistance = 60f;

    /// <summary>Steps left until this animator poses again.</summary>
    private int poseWait;

    public Vector3 DeltaPosition { get; private set; }
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;
    public Vector3 Velocity { get; private set; }
    public float AngularVelocityY { get; private set; }
    public bool IsInitialized => controller is not null;

    /// <summary>
    /// FNV-1a over the UTF-16 units. Unlike string.GetHashCode it gives the same id in every run,
    /// so ids can be kept in constants. Case matters, and the multiplication is meant to wrap.
    /// </summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    /// <summary>The controller played; swapping it restarts every layer in its default state with default parameters.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            Rebind();
        }
    }

    // A copy poses its own bones and keeps its own layers, poses and state copies: the source's would be shared.
    protected internal override void OnCloned(Component source)
    {
        // The rebound skeleton has to be in place before Rebind below, which sizes the poses by
        // its bone count.
        if (source is Animator a && a.Skeleton is { } sk)
        {
            Skeleton = sk.Rebound(Transform);
            if (Skeleton is null) Log.Warning($"Animator {Name}: the copy lacks the bones of its skeleton; it poses nothing");
        }
        receiversFound = false;
        warned = [];
        Rebind();
    }

    /// <summary>
    /// Drops all runs without calling OnStateExit and puts parameters and layer weights back to
    /// their defaults. Behaviour clones are dropped too, so entering a state afterwards makes new
    /// ones.
    /// </summary>
    public void Rebind()
    {
        parameterIndex.Clear();
        behaviourCopies.Clear();
        pendingEvents.Clear();
        if (controller is null) { layers = []; values = []; types = []; dampVelocity = []; return; }
        var ps = controller.Parameters;
        values = new float[ps.Count];
        dampVelocity = new float[ps.Count];
        types = new AnimatorParameterType[ps.Count];
        for (int i = 0; i < ps.Count; i++)
        {
            values[i] = ps[i].Default;
            types[i] = ps[i].Type;
            parameterIndex[ps[i].NameHash] = i;
        }
        // Poses get their size here, so a skeleton with another bone count needs a Rebind after it
        // is set.
        int bones = Skeleton?.Count ?? HumanSkeleton.BoneCount;
        finalPose = new Pose(bones);
        ScratchPose = new Pose(bones);
        layers = new LayerRun[controller.Layers.Count];
        // The base layer starts at full weight whatever its DefaultWeight says, since the other
        // layers are blended over it.
        for (int i = 0; i < layers.Length; i++)
            layers[i] = new LayerRun(bones) { Data = controller.Layers[i], Weight = i == 0 ? 1f : controller.Layers[i].DefaultWeight };
        DeltaPosition = Vector3.Zero;
        DeltaRotation = Quaternion.Identity;
        Velocity = Vector3.Zero;
    }

    // ---------------- parameters ----------------

    private int Index(int id, AnimatorParameterType type)
    {
        // The type must match as well as the id. Otherwise the result is -1, on which getters
        // return 0 or false and setters do nothing.
        if (parameterIndex.TryGetValue(id, out int i) && types[i] == type) return i;
        if (controller is not null && warned.Add(id)) Log.Warning($"Animator {Name}: no {type} parameter with id {id}");
        return -1;
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id) { int i = Index(id, AnimatorParameterType.Float); return i < 0 ? 0f : values[i]; }
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetFloat(int id, float value)
    {
        int i = Index(id, AnimatorParameterType.Float);
        if (i < 0) return;
        values[i] = value;
        // An outright set ends any damping, so a later damped call starts from rest.
        dampVelocity[i] = 0f;
    }

    /// <summary>Moves the float towards <paramref name="value"/>, reaching it in about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) => SetFloat(StringToHash(name), value, dampTime, deltaTime);
    /// <summary>
    /// Takes one smoothing step per call, so it is meant to be called repeatedly with the time
    /// since the last call. A dampTime of 0 or less sets the value at once.
    /// </summary>
    public void SetFloat(int id, float value, float dampTime, float deltaTime)
    {
        int i = Index(id, AnimatorParameterType.Float);
        if (i < 0) return;
        if (dampTime <= 0f) { values[i] = value; dampVelocity[i] = 0f; return; }
        values[i] = MathX.SmoothDamp(values[i], value, ref dampVelocity[i], dampTime, deltaTime);
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public int GetInteger(int id) { int i = Index(id, AnimatorParameterType.Int); return i < 0 ? 0 : (int)values[i]; }
    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public void SetInteger(int id, int value) { int i = Index(id, AnimatorParameterType.Int); if (i >= 0) values[i] = value; }

    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) { int i = Index(id, AnimatorParameterType.Bool); return i >= 0 && values[i] != 0f; }
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetBool(int id, bool value) { int i = Index(id, AnimatorParameterType.Bool); if (i >= 0) values[i] = value ? 1f : 0f; }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    /// <summary>
    /// Stays set until a transition that tests it is taken or ResetTrigger is called; time alone
    /// does not clear it.
    /// </summary>
    public void SetTrigger(int id) { int i = Index(id, AnimatorParameterType.Trigger); if (i >= 0) values[i] = 1f; }
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int id) { int i = Index(id, AnimatorParameterType.Trigger); if (i >= 0) values[i] = 0f; }
    public bool IsTriggerSet(int id) { int i = Index(id, AnimatorParameterType.Trigger); return i >= 0 && values[i] != 0f; }

    public bool HasParameter(int id) => parameterIndex.ContainsKey(id);

    // ---------------- layers and states ----------------

    public int LayerCount => layers.Length;
    /// <summary>
    /// The uint cast turns a negative index into a huge one, so one comparison covers both ends of
    /// the range.
    /// </summary>
    public float GetLayerWeight(int layer) => (uint)layer < (uint)layers.Length ? layers[layer].Weight : 0f;
    public void SetLayerWeight(int layer, float weight)
    {
        // Layer 0 is left alone: its pose is the base that the others blend onto.
        if ((uint)layer < (uint)layers.Length && layer > 0) layers[layer].Weight = MathX.Clamp01(weight);
    }
    public int GetLayerIndex(string name) => Array.FindIndex(layers, l => l.Data.Name == name);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) => Info(Layer(layer)?.Current);
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) => Info(Layer(layer)?.Next);
    public bool IsInTransition(int layer) => Layer(layer)?.Next is not null;

    /// <summary>
    /// A layer without a state enters its default here, so merely asking for state info can run
    /// OnStateEnter. An index out of range gives null.
    /// </summary>
    private LayerRun? Layer(int layer)
    {
        if ((uint)layer >= (uint)layers.Length) return null;
        var l = layers[layer];
        if (l.Current is null) EnterDefault(l, layer);
        return l;
    }

    /// <summary>
    /// A state without motion reports a length of 1 and no loop, which matches Tick, where its time
    /// grows by 1 per second. No run gives the default info.
    /// </summary>
    private AnimatorStateInfo Info(StateRun? run)
    {
        if (run is null) return default;
        var m = run.State.Motion;
        return new AnimatorStateInfo(run.State, run.Time, m?.Length(this) ?? 1f, m?.Loop ?? false);
    }

    public bool HasState(int layer, int stateHash) => (uint)layer < (uint)layers.Length && layers[layer].Data.Find(stateHash) is not null;

    /// <summary>Jumps to a state at a normalised time; layer -1 plays it on every layer that has it.</summary>
    public void Play(string state, int layer = -1, float normalizedTime = 0f) => Play(StringToHash(state), layer, normalizedTime);
    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f)
    {
        if (controller is null) return;
        // Negative infinity and NaN count as "no time given" and start the state at 0; they would
        // otherwise spoil every later time of the run.
        if (float.IsNegativeInfinity(normalizedTime) || float.IsNaN(normalizedTime)) normalizedTime = 0f;
        bool any = false;
        for (int i = 0; i < layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var s = layers[i].Data.Find(stateHash);
            if (s is null) continue;
            any = true;
            Switch(layers[i], i, s, normalizedTime);
        }
        // Also reached when the layer index is out of range, because no layer was tried then.
        if (!any) Log.Warning($"Animator {Name}: no state with id {stateHash} to play");
    }

    /// <summary>Jumps to a state at a time in seconds.</summary>
    public void PlayInFixedTime(string state, int layer = -1, float fixedTime = 0f)
    {
        int hash = StringToHash(state);
        for (int i = 0; i < layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var s = layers[i].Data.Find(hash);
            if (s is null) continue;
            // Runs count in normalised time: 0.5 s into a motion of 2 s becomes 0.25. A state
            // without motion counts as 1 s long.
            float len = s.Motion?.Length(this) ?? 1f;
            Switch(layers[i], i, s, fixedTime / MathF.Max(1e-6f, len));
        }
    }

    public Transform? GetBoneTransform(HumanBone bone) => Skeleton?.Get(bone);

    // ---------------- IK ----------------

    public void SetLookAtWeight(float weight) => lookWeight = MathX.Clamp01(weight);
    public void SetLookAtPosition(Vector3 position) => lookPosition = position;
    public float LookAtWeight => lookWeight;
    public Vector3 LookAtPosition => lookPosition;
    public void SetIKPosition(AvatarIKGoal goal, Vector3 p) => ikPosition[(int)goal] = p;
    /// <summary>
    /// IKPass zeroes the weights before it calls the receivers, so a weight takes effect only when
    /// set inside OnAnimatorIK. Positions and rotations keep their last values.
    /// </summary>
    public void SetIKPositionWeight(AvatarIKGoal goal, float w) => ikPositionWeight[(int)goal] = MathX.Clamp01(w);
    public void SetIKRotation(AvatarIKGoal goal, Quaternion q) => ikRotation[(int)goal] = q;
    public void SetIKRotationWeight(AvatarIKGoal goal, float w) => ikRotationWeight[(int)goal] = MathX.Clamp01(w);
    public void SetIKHintPosition(AvatarIKHint hint, Vector3 p) => hintPosition[(int)hint] = p;
    public void SetIKHintPositionWeight(AvatarIKHint hint, float w) => hintWeight[(int)hint] = MathX.Clamp01(w);
    public Vector3 GetIKPosition(AvatarIKGoal goal) => ikPosition[(int)goal];
    public float GetIKPositionWeight(AvatarIKGoal goal) => ikPositionWeight[(int)goal];
    public Quaternion GetIKRotation(AvatarIKGoal goal) => ikRotation[(int)goal];
    public float GetIKRotationWeight(AvatarIKGoal goal) => ikRotationWeight[(int)goal];
    public Vector3 GetIKHintPosition(AvatarIKHint hint) => hintPosition[(int)hint];
    public float GetIKHintPositionWeight(AvatarIKHint hint) => hintWeight[(int)hint];

    /// <summary>Receivers are looked up once; components added later are found after this call.</summary>
    public void RefreshReceivers() => receiversFound = false;

    // ---------------- stepping ----------------

    protected override void FixedUpdate()
    {
        if (UpdateMode == AnimatorUpdateMode.AnimatePhysics) Step(Clock.FixedDeltaTime);
    }

    protected override void LateUpdate()
    {
        // AnimatePhysics matches neither branch, as FixedUpdate has already stepped it; stepping
        // here too would advance it twice.
        if (UpdateMode == AnimatorUpdateMode.Normal) Step(Clock.DeltaTime);
        else if (UpdateMode == AnimatorUpdateMode.UnscaledTime) Step(Clock.UnscaledDeltaTime);
    }

    /// <summary>One animation step of <paramref name="dt"/> seconds (the engine calls it; tools and tests may too).</summary>
    public void Step(float dt)
    {
        if (controller is null || layers.Length == 0) return;
        if (!receiversFound) FindReceivers();
        // Speed scales everything below, cross-fades included. At 0 time stands still, but
        // transitions whose conditions hold can still start.
        dt *= Speed;
        Vector3 rootLocal = Vector3.Zero;
        float rootYaw = 0f;
        pendingEvents.Clear();

        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            if (l.Current is null) EnterDefault(l, li);
            // Root motion comes from layer 0 alone. A layer at zero weight still advances and
            // changes state, so it is in step when its weight rises, but it collects no events.
            Advance(l, dt, li == 0, l.Weight > 0f || li == 0, ref rootLocal, ref rootYaw);
            // Tested after Advance, because exit times look at the span just played. A layer in a
            // cross-fade tests nothing, so a trigger set meanwhile waits until the fade is over;
            // Play can still cut it short.
            if (l.Next is null) TryTransitions(l, li);
            else
            {
                l.TransitionElapsed += dt;
                if (l.TransitionElapsed >= l.TransitionDuration) FinishTransition(l, li);
            }
            // Only the current state's behaviours are updated; those of the incoming state wait
            // until the fade ends. An exception is logged and the remaining behaviours still run.
            foreach (var b in l.Current!.Behaviours)
                try { b.OnStateUpdate(this, Info(l.Current), li); } catch (Exception ex) { Log.Exception(ex); }
        }

        // PoseDue counts down a wait as it is called, so it stands last: steps without a skeleton
        // or with posing off do not use up the wait.
        bool pose = PoseEnabled && Skeleton is not null && PoseDue();
        if (pose) BuildPose();

        // Read before anything moves: root motion is relative to the facing at the start of the
        // step.
        var rot = Transform.Rotation;
        DeltaPosition = Vector3.Transform(rootLocal, rot);
        DeltaRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rootYaw * MathX.Deg2Rad);
        Velocity = dt > 0f ? DeltaPosition / dt : Vector3.Zero;
        AngularVelocityY = dt > 0f ? rootYaw / dt : 0f;

        // A move receiver takes over completely: ApplyRootMotion is then ignored, and the receiver
        // has to use DeltaPosition and DeltaRotation itself.
        if (moveReceiver is not null)
            try { moveReceiver.OnAnimatorMove(); } catch (Exception ex) { Log.Exception(ex); }
        else if (ApplyRootMotion)
        {
            Transform.Position += DeltaPosition;
            // With System.Numerics the right factor applies first, so the turn is about the
            // world's up axis on top of the old rotation.
            Transform.Rotation = DeltaRotation * rot;
        }

        // Runs after the move, so goals are solved from where the figure now stands. On steps that
        // do not pose, OnAnimatorIK is not called either.
        if (pose) IKPass();

        // Sent last, so receivers find the pose, position and states of this step complete.
        if (pendingEvents.Count > 0)
        {
            // copy: a receiver may play another state, which fills the list again
            var fire = pendingEvents.ToArray();
            pendingEvents.Clear();
            foreach (var e in fire) SceneObject.SendMessage(e.FunctionName, e.Parameter);
        }
    }

    private bool PoseDue()
    {
        if (!PoseLevelOfDetail) return true;
        if (--poseWait > 0) return false;
        // With an interval of 4 and frame plus id at 10, the remainder is 2, so the next pose is 2
        // steps away, at 12; from then on it falls on multiples of 4. The uint cast keeps the
        // remainder from going negative.
        int every = PoseInterval(Transform.Position, out int frame);
        // Each figure keeps a phase of its own, so figures that came into range together do not all pose on one step.
        poseWait = every - (int)((uint)(frame + InstanceId) % (uint)every);
        return true;
    }

    /// <summary>
    /// The main camera as last read on this thread. The animators stepped there share it, so the
    /// camera is looked up once per frame and not once per figure.
    /// </summary>
    [ThreadStatic] private static World? viewWorld;
    [ThreadStatic] private static int viewFrame;
    [ThreadStatic] private static bool viewKnown;
    [ThreadStatic] private static Vector3 viewPosition, viewForward;

    /// <summary>How many steps apart a figure at this point poses, from the main camera of this frame.</summary>
    private static int PoseInterval(Vector3 at, out int frame)
    {
        var w = World.Current;
        frame = w?.Clock.FrameCount ?? 0;
        // The world is compared as well as the frame, since two worlds can stand at the same frame
        // number.
        if (!ReferenceEquals(w, viewWorld) || frame != viewFrame)
        {
            viewWorld = w;
            viewFrame = frame;
            var cam = Camera.Main;
            viewKnown = cam is not null;
            if (cam is not null) { viewPosition = cam.Transform.Position; viewForward = cam.Transform.Forward; }
        }
        // Without a main camera there is no distance to judge by, so every step poses.
        if (!viewKnown) return 1;
        var d = at - viewPosition;
        float d2 = d.LengthSquared();
        // Squared lengths spare a square root. The -2 lets figures slightly behind the camera
        // count as in view: 20 m ahead gives 1, 40 m ahead gives 2, while 70 m ahead or 5 m
        // straight behind gives 4.
        if (d2 <= PoseNearDistance * PoseNearDistance && Vector3.Dot(d, viewForward) >= -2f) return 1;
        if (d2 > PoseFarDistance * PoseFarDistance || Vector3.Dot(d, viewForward) < -2f) return 4;
        return 2;
    }

    private void FindReceivers()
    {
        receiversFound = true;
        ikReceivers = SceneObject.GetComponents<IAnimatorIKReceiver>();
        moveReceiver = SceneObject.GetComponent<IAnimatorMoveReceiver>();
    }

    // the playing state and, during a cross-fade, the next one; root motion and events by their weights
    private void Advance(LayerRun l, float dt, bool root, bool events, ref Vector3 rootLocal, ref float rootYaw)
    {
        // TransitionElapsed grows only after this call, so dt is added here: 0.1 s elapsed plus
        // 0.05 s of 0.3 s gives 0.5. On the last step the blend is 1 and the old state adds no
        // root motion or events.
        float blend = 0f;
        if (l.Next is not null)
            blend = l.TransitionDuration <= 0f ? 1f : MathX.Clamp01((l.TransitionElapsed + dt) / l.TransitionDuration);
        Tick(l.Current!, dt, root, events, ref rootLocal, ref rootYaw, 1f - blend);
        if (l.Next is not null) Tick(l.Next, dt, root, events, ref rootLocal, ref rootYaw, blend);
    }

    private void Tick(StateRun run, float dt, bool root, bool events, ref Vector3 rootLocal, ref float rootYaw, float weight)
    {
        var m = run.State.Motion;
        run.PrevTime = run.Time;
        // Without motion, time counts in seconds times the state's speed, as if the motion were 1
        // s long; exit times still work on it.
        if (m is null) { run.Time += dt * run.State.Speed; return; }
        float len = MathF.Max(1e-4f, m.Length(this));
        // Seconds to normalised time: 0.05 s at speed 1 in a motion of 2 s adds 0.025.
        run.Time += dt * run.State.Speed / len;
        if (root && weight > 0f)
        {
            m.RootDelta(run.PrevTime, run.Time, this, out var d, out var y);
            rootLocal += d * weight;
            rootYaw += y * weight;
        }
        // Events are not scaled by weight: during a cross-fade both states fire theirs in full.
        if (events && weight > 0f) m.CollectEvents(run.PrevTime, run.Time, this, pendingEvents);
    }

    /// <summary>
    /// Any-state transitions go before the state's own, and within a list the first that passes
    /// wins. The return matters, because Passes has used up triggers by then.
    /// </summary>
    private void TryTransitions(LayerRun l, int li)
    {
        var cur = l.Current!;
        foreach (var t in l.Data.AnyStateTransitions)
        {
            // Without this, an any-state transition whose condition stays true would restart its
            // own destination again and again.
            if (!t.CanTransitionToSelf && t.Destination == cur.State.Name) continue;
            if (Passes(t, cur)) { Begin(l, li, t); return; }
        }
        foreach (var t in cur.State.Transitions)
            if (Passes(t, cur)) { Begin(l, li, t); return; }
    }

    /// <summary>
    /// Says whether the transition may be taken and, if so, resets the triggers it tested; call it
    /// only to act on the answer. A transition with neither exit time nor conditions never passes.
    /// </summary>
    private bool Passes(AnimatorTransition t, StateRun from)
    {
        if (t.HasExitTime)
        {
            bool loop = from.State.Motion?.Loop ?? false;
            float e = t.ExitTime;
            // In a loop, an exit time below 1 passes on the step that crosses it, not ever after:
            // 0.75 passes for 2.7 to 2.8, as 2.75 lies between. The second test covers a first
            // pass that ends within the step, such as 0.7 to 1.1.
            if (loop && e < 1f)
            {
                float k = MathF.Floor(from.Time);
                if (!(from.PrevTime < k + e && from.Time >= k + e) && !(from.Time >= e && from.PrevTime < e)) return false;
            }
            else if (from.Time < e) return false;
        }
        else if (t.Conditions.Count == 0) return false;
        // The slots are cached on the transition itself. They depend on nothing but the
        // controller's parameter order, so animators playing the same controller can share them.
        if (!ReferenceEquals(t.indexedFor, controller))
        {
            t.conditionSlots = t.Conditions.Select(c => parameterIndex.TryGetValue(c.ParameterHash, out int k) ? k : -1).ToArray();
            t.indexedFor = controller;
        }
        var slots = t.conditionSlots;
        for (int ci = 0; ci < slots.Length; ci++)
        {
            int i = slots[ci];
            // A condition on a parameter the controller lacks blocks the transition without a
            // warning.
            if (i < 0) return false;
            var c = t.Conditions[ci];
            float v = values[i];
            // Ints are compared as floats like the rest, hence the tolerance for equality. Bools
            // and triggers are tested against 0.
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => MathF.Abs(v - c.Threshold) < 1e-4f,
                AnimatorConditionMode.NotEqual => MathF.Abs(v - c.Threshold) >= 1e-4f,
                _ => false,
            };
            if (!ok) return false;
        }
        // Triggers are reset only once every condition has held, so a trigger is not lost while
        // another condition still blocks.
        foreach (int i in slots)
            if (types[i] == AnimatorParameterType.Trigger) values[i] = 0f;
        return true;
    }

    private void Begin(LayerRun l, int li, AnimatorTransition t)
    {
        var dest = l.Data.Find(StringToHash(t.Destination));
        // An unknown destination leaves the layer in the state it is in.
        if (dest is null) return;
        // Without a duration there is no fade: the old state exits before the new one enters. With
        // one, the new state enters at the start of the fade and the old one exits at its end.
        if (t.Duration <= 0f) { Switch(l, li, dest, t.Offset); return; }
        l.Next = NewRun(dest, t.Offset);
        l.TransitionElapsed = 0f;
        l.TransitionDuration = t.Duration;
        foreach (var b in l.Next.Behaviours)
            try { b.OnStateEnter(this, Info(l.Next), li); } catch (Exception ex) { Log.Exception(ex); }
    }

    private void FinishTransition(LayerRun l, int li)
    {
        var old = l.Current!;
        // The incoming run moves over with the time it has already played, so the motion does not
        // restart. The swap precedes the callbacks, which therefore see the new state as current.
        l.Current = l.Next;
        l.Next = null;
        foreach (var b in old.Behaviours)
            try { b.OnStateExit(this, Info(old), li); } catch (Exception ex) { Log.Exception(ex); }
    }

    private void Switch(LayerRun l, int li, AnimatorState s, float normalizedTime)
    {
        var old = l.Current;
        // The target of a running fade was entered in Begin, so it needs its own OnStateExit when
        // the jump cuts the fade off.
        var pending = l.Next;
        l.Next = null;
        l.Current = NewRun(s, normalizedTime);
        if (old is not null)
            foreach (var b in old.Behaviours)
                try { b.OnStateExit(this, Info(old), li); } catch (Exception ex) { Log.Exception(ex); }
        if (pending is not null)
            foreach (var b in pending.Behaviours)
                try { b.OnStateExit(this, Info(pending), li); } catch (Exception ex) { Log.Exception(ex); }
        foreach (var b in l.Current.Behaviours)
            try { b.OnStateEnter(this, Info(l.Current), li); } catch (Exception ex) { Log.Exception(ex); }
    }

    private void EnterDefault(LayerRun l, int li)
    {
        var name = l.Data.DefaultState;
        var s = name is null ? null : l.Data.Find(StringToHash(name));
        // Falls back from the named default to the first state, then to an empty one, so Current
        // is never null after this call. It is set before the callbacks, which may query the layer
        // without entering the default twice.
        s ??= l.Data.States.Count > 0 ? l.Data.States[0] : new AnimatorState("Empty", null);
        l.Current = NewRun(s, 0f);
        foreach (var b in l.Current.Behaviours)
            try { b.OnStateEnter(this, Info(l.Current), li); } catch (Exception ex) { Log.Exception(ex); }
    }

    private StateRun NewRun(AnimatorState s, float time)
    {
        if (!behaviourCopies.TryGetValue(s, out var copies))
        {
            copies = s.Behaviours.Select(b => b.Clone()).ToArray();
            behaviourCopies[s] = copies;
        }
        // PrevTime starts equal to Time, so the first Tick covers nothing before the entry point;
        // a state entered at 0.5 does not fire its earlier events.
        return new StateRun { State = s, Time = time, PrevTime = time, Behaviours = copies };
    }

    private void BuildPose()
    {
        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            if (li > 0 && l.Weight <= 0f) continue;
            var cur = l.Current!;
            // A base layer without motion gives the reset pose; a higher layer without motion adds
            // nothing, so the layers below show through.
            if (cur.State.Motion is null) { if (li == 0) l.Pose.Reset(); else continue; }
            else cur.State.Motion.Sample(cur.Time, this, l.Pose);
            if (l.Next?.State.Motion is { } nm)
            {
                nm.Sample(l.Next.Time, this, l.NextPose);
                // Step has already added dt to the elapsed time, so this is the same blend that
                // Advance used for root motion.
                float t = l.TransitionDuration <= 0f ? 1f : MathX.Clamp01(l.TransitionElapsed / l.TransitionDuration);
                l.Pose.BlendTowards(l.NextPose, t);
            }
            // The base layer overwrites the whole pose and clears what the last step left. Higher
            // layers blend over it in order, limited by weight and mask, so a later one covers an
            // earlier one.
            if (li == 0) finalPose.CopyFrom(l.Pose);
            else if (cur.State.Motion is not null) finalPose.BlendTowards(l.Pose, l.Weight, l.Data.Mask);
        }
        Skeleton!.Apply(finalPose);
    }

    private void IKPass()
    {
        if (ikReceivers.Length == 0) return;
        // Weights are cleared so that a receiver that stops asking for a goal lets go of it on the
        // next pass.
        lookWeight = 0f;
        Array.Clear(ikPositionWeight);
        Array.Clear(ikRotationWeight);
        Array.Clear(hintWeight);
        for (int li = 0; li < layers.Length; li++)
        {
            if (!layers[li].Data.IKPass) continue;
            // Disabled behaviours are passed over; a receiver that is not a Behaviour has no such
            // switch and is called regardless.
            foreach (var r in ikReceivers)
                if (r is not Behaviour b || b.IsActiveAndEnabled)
                    try { r.OnAnimatorIK(li); } catch (Exception ex) { Log.Exception(ex); }
        }
        var sk = Skeleton!;
        if (lookWeight > 0f) HumanIK.LookAt(sk, lookPosition, lookWeight);
        SolveArm(sk, AvatarIKGoal.RightHand, AvatarIKHint.RightElbow, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand);
        SolveArm(sk, AvatarIKGoal.LeftHand, AvatarIKHint.LeftElbow, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand);
    }

    private void SolveArm(HumanSkeleton sk, AvatarIKGoal goal, AvatarIKHint hint, HumanBone upper, HumanBone lower, HumanBone hand)
    {
        int g = (int)goal, h = (int)hint;
        // With both weights at 0 the arm keeps its animated pose; a skeleton lacking one of the
        // three bones is left alone too.
        if (ikPositionWeight[g] <= 0f && ikRotationWeight[g] <= 0f) return;
        var u = sk.Get(upper); var lo = sk.Get(lower); var ha = sk.Get(hand);
        if (u is null || lo is null || ha is null) return;
        if (ikPositionWeight[g] > 0f)
            HumanIK.TwoBone(u, lo, ha, ikPosition[g], ikPositionWeight[g], hintPosition[h], hintWeight[h]);
        // The hand is turned after the arm has reached, since moving the upper bones would carry
        // it along. At weight 1 it takes the goal's rotation exactly.
        if (ikRotationWeight[g] > 0f)
            ha.Rotation = Quaternion.Slerp(ha.Rotation, ikRotation[g], ikRotationWeight[g]);
    }
}
