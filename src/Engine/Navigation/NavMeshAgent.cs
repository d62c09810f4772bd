/*
 * Walks an agent along a planned route, keeping a simulated position apart from the transform.
 * Setting a destination only marks a plan as pending; the next Simulate, run from LateUpdate,
 * makes it, advances the corner index, derives a desired velocity, adds the push from neighbours
 * and moves the actual velocity towards the result. The step is then held to walkable cells and
 * reaches the transform while UpdatePosition is on. Enabled agents share a NavAgentRegistry in the
 * world's services, which must hear of position changes through Moved, or neighbours would look in
 * the wrong cell.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Plans a path over the navigation mesh to its destination and proposes a velocity along it;
/// moves its transform only while <see cref="UpdatePosition"/> is on. Nearby agents push apart.
/// Runs after all frame updates, so drivers read the velocity planned in the previous frame.
/// </summary>
[ExecutionOrder(-9000)]
public sealed class NavMeshAgent : Behaviour, INavigationAgent
{
    private readonly NavMeshPath path = new();
    /// <summary>
    /// Index in path.Corners of the corner being steered to; corner 0 is the start of the plan, so
    /// a new plan begins at 1.
    /// </summary>
    private int corner;
    private bool pending;
    private Vector3 destination;
    private Vector3 nextPosition;
    private bool placed;
    private Vector3 separation;
    /// <summary>
    /// Seconds left before a blocked way may trigger another plan; it runs on below zero while
    /// nothing is blocked.
    /// </summary>
    private float replanWait;
    private float radius = 0.3f;
    internal NavAgentRegistry? registry;
    /// <summary>
    /// Written by the registry: the order of joining, which sorts neighbours, and the key of the
    /// bucket the agent is in.
    /// </summary>
    internal long listOrder, cellKey;

    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;
    public float AngularSpeed { get; set; } = 120f;
    public float StoppingDistance { get; set; }
    public bool AutoBraking { get; set; } = true;
    public float Radius
    {
        get => radius;
        // The registry's largest radius only grows, so shrinking an agent leaves the neighbour
        // search as wide as before.
        set { radius = value; registry?.NoteRadius(value); }
    }
    public float Height { get; set; } = 2f;
    /// <summary>0 is the most important; an agent gives way to those with a lower number.</summary>
    public int AvoidancePriority { get; set; } = 50;
    public bool UpdatePosition { get; set; } = true;
    public bool UpdateRotation { get; set; } = true;
    public bool IsStopped { get; set; }
    public Vector3 Velocity { get; set; }
    public Vector3 DesiredVelocity { get; private set; }

    public NavMeshPath Path => path;
    public bool PathPending => pending;
    /// <summary>A path is held; while a new one is pending the old one is still followed.</summary>
    public bool HasPath => path.Corners.Count > 1 && path.Status != NavMeshPathStatus.PathInvalid;
    public NavMeshPathStatus PathStatus => path.Status;
    public Vector3 PathEndPosition => path.Corners.Count > 0 ? path.Corners[^1] : destination;
    public Vector3 SteeringTarget => HasPath ? path.Corners[Math.Min(corner, path.Corners.Count - 1)] : nextPosition;
    public bool IsOnNavMesh => NavMesh.Data?.IsWalkable(NextPosition) ?? false;

    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    public bool SetDestination(Vector3 target)
    {
        // the same goal again keeps the path (drivers set it every frame)
        if (HasPath && !pending && Vector3.DistanceSquared(target, destination) < 1e-4f) return true;
        destination = target;
        // Planning waits for the next Simulate, so several changes within a frame cost one plan.
        // The result says only that a mesh exists, not that the target can be reached.
        pending = true;
        return NavMesh.Data is not null;
    }

    /// <summary>The simulated position; a driver that moves the body itself writes the body's place here.</summary>
    public Vector3 NextPosition
    {
        get => placed ? nextPosition : Transform.Position;
        set { nextPosition = value; placed = true; registry?.Moved(this, value); }
    }

    public float RemainingDistance
    {
        get
        {
            // Infinity while the first plan is pending keeps a driver's distance check from taking
            // the agent for arrived.
            if (!HasPath) return pending ? float.PositiveInfinity : 0f;
            var p = NextPosition;
            float d = 0f;
            var c = path.Corners;
            int i = Math.Min(corner, c.Count - 1);
            // The leg to the current corner, then the legs between later corners, all on the
            // ground plane: 3 to the corner and 4 beyond it give 7.
            d += Flat(p, c[i]);
            for (int k = i + 1; k < c.Count; k++) d += Flat(c[k - 1], c[k]);
            return d;
        }
    }

    public void Stop() => IsStopped = true;
    public void Resume() => IsStopped = false;

    public void ResetPath()
    {
        path.ClearCorners();
        corner = 0;
        pending = false;
        DesiredVelocity = Vector3.Zero;
    }

    public bool Warp(Vector3 position)
    {
        var data = NavMesh.Data;
        // Snaps to the mesh within 2 units; with no mesh point that near, the position is taken as
        // given.
        if (data is not null && data.SamplePosition(position, out var hit, 2f)) position = hit.position;
        nextPosition = position;
        placed = true;
        registry?.Moved(this, position);
        Transform.Position = position;
        Velocity = Vector3.Zero;
        ResetPath();
        return data is not null;
    }

    public bool CalculatePath(Vector3 target, NavMeshPath into) => NavMesh.CalculatePath(NextPosition, target, into) && into.Status != NavMeshPathStatus.PathInvalid;

    protected override void OnEnable()
    {
        // Only the first enabling reads the transform; later ones resume from the simulated
        // position. It must be set before Add, which picks the bucket from it.
        if (!placed) { nextPosition = Transform.Position; placed = true; }
        Registry()?.Add(this);
    }

    protected override void OnDisable() => Registry()?.Remove(this);

    private static NavAgentRegistry? Registry()
    {
        var w = World.Current;
        if (w is null) return null;
        var r = w.Services.Get<NavAgentRegistry>();
        // The first agent enabled in a world creates the registry the others then share.
        if (r is null) { r = new NavAgentRegistry(); w.Services.Set(r); }
        return r;
    }

    protected override void LateUpdate() => Simulate(Clock.DeltaTime);

    /// <summary>One step of planning and steering (the engine calls it each frame).</summary>
    public void Simulate(float dt)
    {
        var data = NavMesh.Data;
        if (pending)
        {
            pending = false;
            corner = 1;
            if (data is null || !data.CalculatePath(NextPosition, destination, path)) path.ClearCorners();
        }
        var pos = NextPosition;
        // CalculatePath refills this same list, so c stays valid when the path is planned again
        // below.
        var c = path.Corners;
        replanWait -= dt;
        if (HasPath && data is not null)
        {
            // a corner counts as turned once the body is near it or past it: no circling round a point
            while (corner < c.Count - 1 && (Flat(pos, c[corner]) < MathF.Max(0.3f, Radius) || Passed(pos, corner))) corner++;
            // pushed off the way (a crowd, a slide along a wall): plan again from here
            var steer = c[Math.Min(corner, c.Count - 1)];
            // Looks at most 2 units ahead, so a long leg is not sampled whole each frame.
            var ahead = pos + MathX.ClampMagnitude(new Vector3(steer.X - pos.X, 0f, steer.Z - pos.Z), 2f);
            if (!pending && replanWait <= 0f && !data.IsSegmentClear(pos, ahead))
            {
                // Limits these plans to one per half second, as an agent pressed against an
                // obstacle would otherwise plan every frame.
                replanWait = 0.5f;
                pending = true;
                corner = 1;
                if (!data.CalculatePath(pos, destination, path)) path.ClearCorners();
                pending = false;
            }
        }

        Vector3 desired = Vector3.Zero;
        if (HasPath && !IsStopped)
        {
            var target = c[Math.Min(corner, c.Count - 1)];
            var to = target - pos;
            to.Y = 0f;
            float remaining = RemainingDistance;
            bool last = corner >= c.Count - 1;
            // Within the stopping distance of the last corner the desired velocity stays zero. The
            // 1e-3 floor lets a stopping distance of zero still end, and the length test keeps
            // Normalize from a zero vector.
            if (!(last && remaining <= MathF.Max(StoppingDistance, 1e-3f)) && to.LengthSquared() > 1e-8f)
            {
                float speed = Speed;
                // Slows over the last half second's worth of travel: at Speed 3.5 braking starts
                // 1.75 from the end, 0.875 left gives 1.75, and the 0.2 floor keeps at least 0.7
                // so the agent does not creep.
                if (AutoBraking && last && remaining < Speed * 0.5f) speed *= MathF.Max(0.2f, remaining / (Speed * 0.5f));
                desired = Vector3.Normalize(to) * speed;
            }
        }
        // Comes after steering, so an agent that has arrived or has no path is still pushed aside.
        Separate(pos, ref desired);
        DesiredVelocity = desired;

        // Taking the larger of the two rates halts an agent moving at Speed within a second, even
        // with a low Acceleration.
        if (IsStopped) Velocity = MathX.MoveTowards(Velocity, Vector3.Zero, MathF.Max(Acceleration, Speed) * dt);
        else Velocity = MathX.MoveTowards(Velocity, desired, Acceleration * dt);

        if (Velocity.LengthSquared() > 1e-10f)
        {
            var np = pos + Velocity * dt;
            if (data is not null)
            {
                // Tries the full step, then its X part alone, then its Z part, so the agent slides
                // along a wall; if none is walkable it stays put.
                if (data.IsWalkable(np)) np.Y = data.HeightAt(np);
                else if (data.IsWalkable(new Vector3(np.X, pos.Y, pos.Z))) np = new Vector3(np.X, data.HeightAt(new Vector3(np.X, pos.Y, pos.Z)), pos.Z);
                else if (data.IsWalkable(new Vector3(pos.X, pos.Y, np.Z))) np = new Vector3(pos.X, data.HeightAt(new Vector3(pos.X, pos.Y, np.Z)), np.Z);
                else np = pos;
            }
            nextPosition = np;
            placed = true;
            registry?.Moved(this, np);
            if (UpdatePosition) Transform.Position = np;
            if (UpdateRotation)
            {
                // Faces the actual velocity rather than the desired one, and keeps its rotation
                // when there is almost no movement on the ground.
                var flat = new Vector3(Velocity.X, 0f, Velocity.Z);
                if (flat.LengthSquared() > 1e-6f)
                    Transform.Rotation = MathX.RotateTowards(Transform.Rotation, MathX.LookRotation(flat), AngularSpeed * dt);
            }
        }
        else if (UpdatePosition && placed) Transform.Position = nextPosition;
    }

    /// <summary>
    /// Sums a push away from each overlapping neighbour and adds it to the desired velocity.
    /// </summary>
    private void Separate(Vector3 pos, ref Vector3 desired)
    {
        var reg = World.Current?.Services.Get<NavAgentRegistry>();
        separation = Vector3.Zero;
        if (reg is null || reg.Agents.Count < 2) return;
        // The largest radius makes the range cover every neighbour's reach; the exact test for
        // each pair follows in the loop.
        foreach (var other in reg.Near(this, pos, Radius + reg.MaxRadius + 0.2f))
        {
            var d = pos - other.NextPosition;
            d.Y = 0f;
            float reach = Radius + other.Radius + 0.2f;
            float dd = d.LengthSquared();
            // Agents further apart in height than Height, as on different floors, do not push.
            if (dd >= reach * reach || MathF.Abs(pos.Y - other.NextPosition.Y) > Height) continue;
            float give = other.AvoidancePriority < AvoidancePriority ? 1f : other.AvoidancePriority == AvoidancePriority ? 0.5f : 0.15f;
            float dist = MathF.Sqrt(dd);
            // Agents on the same spot have no direction between them; comparing ids sends the two
            // opposite ways.
            var away = dist > 1e-4f ? d / dist : new Vector3(InstanceId < other.InstanceId ? 1f : -1f, 0f, 0f);
            // The push grows linearly from zero at the edge of reach. Two radii of 0.3 give a
            // reach of 0.8; at distance 0.4 and equal priority that is 0.5 * 0.5 = 0.25, or 0.875
            // at Speed 3.5.
            separation += away * ((reach - dist) / reach) * give;
        }
        if (separation == Vector3.Zero) return;
        // The floor lets an agent with Speed 0 still be pushed.
        float scale = MathF.Max(Speed, 0.1f);
        desired += separation * scale;
        // Caps steering and push together at 1.2 times the scale (1.44 is its square), so a crowd
        // cannot fling an agent away.
        if (desired.LengthSquared() > scale * scale * 1.44f) desired = Vector3.Normalize(desired) * scale * 1.2f;
    }

    // beyond the corner along the way it was approached, and within a couple of metres of it
    private bool Passed(Vector3 pos, int i)
    {
        if (i < 1) return false;
        var c = path.Corners;
        var inDir = new Vector3(c[i].X - c[i - 1].X, 0f, c[i].Z - c[i - 1].Z);
        var off = new Vector3(pos.X - c[i].X, 0f, pos.Z - c[i].Z);
        // Coming from (0, 0) to a corner at (5, 0), a body at (6, 1) has dot 5 and squared
        // distance 2, so it has passed; at (8, 0) the squared distance is 9 and it has not.
        return Vector3.Dot(inDir, off) > 0f && off.LengthSquared() < 4f;
    }

    private static float Flat(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
