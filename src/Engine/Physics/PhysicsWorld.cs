using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Engine;

/// <summary>
/// The simulation of one engine world, stepped from its fixed step. Structure changes (colliders and
/// bodies added, removed, switched or resized) are applied lazily before the next step or query.
/// </summary>
/// <remarks>
/// This file holds creation, settings, layers and the step; the other concerns live in their own files:
/// <c>PhysicsWorld.Sync.cs</c> bodies and colliders going live or away, and transforms synced both ways;
/// <c>PhysicsWorld.Contacts.cs</c> the collision filters, contact records and collision callbacks;
/// <c>PhysicsWorld.Triggers.cs</c> trigger overlaps diffed into enter, stay and exit;
/// <c>PhysicsWorld.Callbacks.cs</c> delivering both kinds of callback to behaviours;
/// <c>PhysicsWorld.Queries.cs</c> the raycasts, casts and overlaps behind <see cref="Physics"/>;
/// <c>PhysicsWorld.QueryShapes.cs</c> the grids the rays and wheels look in;
/// <c>PhysicsWorld.Moves.cs</c> the transforms that tell the world they moved;
/// <c>PhysicsWorld.Prepared.cs</c> the static bodies of a scene being built, made on a worker;
/// <c>PhysicsWorld.Room.cs</c> room made ahead in the library's own contact collections.
/// </remarks>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly World world;
    internal readonly JWorld jw;
    private readonly Filters filters;

    // Every collider with shapes in the world, in no particular order (removal swaps the last one in).
    private readonly List<ColliderState> listed = [];
    private readonly List<Rigidbody> bodies = [];
    internal readonly List<WheelCollider> wheels = [];
    internal readonly List<FixedJoint> joints = [];
    private readonly List<Collider> triggers = [];
    internal readonly Dictionary<IDynamicTreeProxy, ShapeInfo> shapeInfo = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ulong, ShapeInfo> shapeById = [];
    private int nextColliderId, nextBodyId;

    // Broad-phase scratch, shared by trigger diffing and the queries; sized for a crowded query from the start.
    private readonly List<IDynamicTreeProxy> candidates = new(256);

    /// <summary>Both run between steps and only on the main thread, so the filters never see a change mid-step.</summary>
    internal readonly uint[] layerMasks = new uint[32];
    internal readonly HashSet<long> ignoredPairs = [];

    public bool Multithreaded { get; set; }
    public int StepCount { get; private set; }

    public static PhysicsWorld Of(World w)
    {
        var p = w.Services.Get<PhysicsWorld>();
        if (p is null)
        {
            p = new PhysicsWorld(w);
            w.Services.Set(p);
        }
        return p;
    }

    /// <summary>The current world's physics, without creating it.</summary>
    internal static PhysicsWorld? Current => World.Current?.Services.Get<PhysicsWorld>();

    private PhysicsWorld(World w)
    {
        world = w;
        jw = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, -9.81f, 0f),
            SubstepCount = 2,
        };
        for (int i = 0; i < 32; i++) layerMasks[i] = uint.MaxValue;
        filters = new Filters(this);
        jw.BroadPhaseFilter = filters;
        jw.NarrowPhaseFilter = filters;
        w.PhysicsStep += Step;
        w.Scenes.SceneLoaded += OnSceneLoaded;
        jw.PostSubStep += OnPostSubStep;
        MakePairRoom();
        rayPre = RayPre;
        rayPost = RayPost;
        sweepPre = SweepPre;
        sweepPost = SweepPost;
    }

    public void Dispose()
    {
        world.PhysicsStep -= Step;
        world.Scenes.SceneLoaded -= OnSceneLoaded;
        if (preparing is not null) EndPreparing();
        jw.Dispose();
    }

    public Vector3 Gravity
    {
        get => jw.Gravity;
        set => jw.Gravity = value;
    }

    public bool Deterministic
    {
        get => jw.SolveMode == SolveMode.Deterministic;
        set => jw.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    public int SubstepCount
    {
        get => jw.SubstepCount;
        set => jw.SubstepCount = Math.Max(1, value);
    }

    // ---- layers ----

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a > 31 || (uint)b > 31) return;
        if (ignore) { layerMasks[a] &= ~(1u << b); layerMasks[b] &= ~(1u << a); }
        else { layerMasks[a] |= 1u << b; layerMasks[b] |= 1u << a; }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && (layerMasks[a] & (1u << b)) == 0;

    internal bool LayersCollide(int a, int b) => (layerMasks[a] & (1u << b)) != 0;

    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a is null || b is null) return;
        long key = PairKey(ColliderId(a), ColliderId(b));
        if (ignore) ignoredPairs.Add(key); else ignoredPairs.Remove(key);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => ignoredPairs.Contains(PairKey(ColliderId(a), ColliderId(b)));

    private int ColliderId(Collider c) => (c.state ??= new ColliderState(++nextColliderId)).id;

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Raised after each step's contact and trigger reports, where a script tests what a trigger would.</summary>
    internal event Action? Stepped;

    // ---- the step ----

    private void Step(float dt)
    {
        try { RunStep(dt); }
        catch (Exception e) { Log.Exception(e); }
    }

    private void RunStep(float dt)
    {
        if (StepWaitsForNothing())
        {
            StepCount++;
            return;
        }
        var prof = world.Profile;
        long t = prof is null ? 0 : prof.Now();
        Flush();
        StepCount++;
        Inbound(dt);
        if (prof is not null) t = Lap(prof, "physics.sync-in", t);
        SimulateWheels(dt);
        if (prof is not null) t = Lap(prof, "physics.wheels", t);
        foreach (var rb in bodies) if (rb.body is { } b) rb.preStepVelocity = b.Velocity;
        WakePending();
        substepsLeft = jw.SubstepCount;
        TakeStepMovers();
        if (prof is not null) t = Lap(prof, "physics.sync-in", t);
        jw.Step(dt, Multithreaded);
        if (prof is not null) t = Lap(prof, "physics.solver", t);
        LooseShapesAfterStep();
        WakeAfterStep();
        Outbound();
        if (prof is not null) t = Lap(prof, "physics.sync-out", t);
        CheckJoints(dt);
        DispatchCollisions();
        DispatchTriggers();
        Stepped?.Invoke();
        if (prof is not null) Lap(prof, "physics.callbacks", t);
    }

    private static long Lap(FrameProfile prof, string phase, long since)
    {
        long now = prof.Now();
        prof.AddPhase(phase, now - since);
        return now;
    }

    private WheelCollider[] stepWheels = [];
    private Rigidbody?[] stepWheelBodies = [];

    private void SimulateWheels(float dt)
    {
        int n = wheels.Count;
        if (n == 0) return;
        if (stepWheels.Length < n)
        {
            // Grown by doubling: each car let into the street adds its wheels, and a copy sized to the count would be made anew each time.
            int cap = Math.Max(n, stepWheels.Length * 2);
            stepWheels = new WheelCollider[cap];
            stepWheelBodies = new Rigidbody?[cap];
        }
        // Taken before any wheel runs, as a wheel's step could change the list.
        wheels.CopyTo(stepWheels);
        for (int i = 0; i < n; i++) stepWheelBodies[i] = stepWheels[i].SimulatedBody();
        // A car's wheels are listed together: each run of wheels on one body shares one broad-phase query.
        for (int i = 0; i < n;)
        {
            var rb = stepWheelBodies[i];
            int end = i + 1;
            if (rb is not null)
            {
                while (end < n && ReferenceEquals(stepWheelBodies[end], rb)) end++;
                QueryWheelArea(stepWheels, i, end, rb.body!);
            }
            for (int k = i; k < end; k++) stepWheels[k].Simulate(this, dt, stepWheelBodies[k]);
            EndWheelArea();
            i = end;
        }
        Array.Clear(stepWheels, 0, n);
        Array.Clear(stepWheelBodies, 0, n);
    }

    // ---- joints ----

    // A copy of the list for the step (a breaking joint leaves it), reused so a step allocates nothing.
    private FixedJoint[] stepJoints = [];

    private void CheckJoints(float dt)
    {
        int n = joints.Count;
        if (n == 0) return;
        float sub = dt / Math.Max(1, jw.SubstepCount);
        if (stepJoints.Length < n) stepJoints = new FixedJoint[Math.Max(n, stepJoints.Length * 2)];
        joints.CopyTo(stepJoints);
        try
        {
            for (int i = 0; i < n; i++) stepJoints[i].CheckBreak(this, sub);
        }
        finally { Array.Clear(stepJoints, 0, n); }
    }
}
