/*
 * Drives a character through a small state machine: callers set a target or a look target, and
 * Update turns the current state into a wish in the shared MoveInfo. Within a frame the order
 * matters: the wish is written, PrepareToMove reads the root motion, arrival and blockage are
 * judged, Move applies the step, and the agent is then synchronised. Events come last, so their
 * handlers can change state without disturbing the step in progress.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Walks a humanoid over the navigation mesh: the agent plans and proposes a direction, the
/// locomotion's root motion moves the body, and the agent is told where the body really is.
/// </summary>
public sealed class ImprovedAICharacterControl : Behaviour
{
    public INavigationAgent? Agent;
    public CharAbout? Character;
    public ThirdPersonCharacter? moveControl;

    public bool HuntTarget = true;
    /// <summary>
    /// A squared distance: 2 means a target that has been reached must get about 1.41 units away
    /// before the chase resumes.
    /// </summary>
    public float SquareDistanceForHuntTarget = 2f;
    public float StoppingDistance = 0.5f;
    public TypeAITarget AITypeTarget;
    public MovementType TypeMove = MovementType.Walk;
    public TypeAITransformControl AITypeControl;
    public AIStateControl State = AIStateControl.Stopped;

    public Transform? target;
    /// <summary>
    /// For a static target targPos is the goal itself; for a dynamic one it is the position seen in
    /// the latest walking frame.
    /// </summary>
    public Vector3 targPos, lastTargPos;
    public Transform? lookTarget;
    public bool lookAtTarget;
    public float curRotateEps = 1f;
    public bool IsActive;
    public bool autoStopDisable;
    public float HackToOptimize = -1f;

    public event Action? WasReachedTarget;
    public event Action? WasStopped;
    public event Action? WasResumed;
    public event Action? IsLookTargetAsSignal;
    public event Action? WasActive;
    public event Action? WasDeactive;

    /// <summary>
    /// Raised when the character has been walking for <see cref="BlockedSeconds"/> of game time without getting
    /// <see cref="BlockedDistance"/> from where it was: something the mesh does not know (a parked car, a crowd) stands
    /// in the way. Raised again after each further such spell; the one who gave the target decides what to do.
    /// </summary>
    public event Action? WasBlocked;
    public const float BlockedSeconds = 1f, BlockedDistance = 0.4f;
    /// <summary>
    /// Place and time at which the current spell without progress began.
    /// </summary>
    private Vector3 progressFrom;
    private float progressSince;

    protected override void Awake()
    {
        Character ??= GetComponent<CharAbout>();
        Agent ??= GetComponent<NavMeshAgent>();
        moveControl = (Character.IsAlive() ? Character.MoveControl : null) ?? GetComponent<ThirdPersonCharacter>();
        SetDefault();
    }

    public void SetDefault()
    {
        if (Agent is not null)
        {
            Agent.UpdateRotation = false;
            Agent.UpdatePosition = AITypeControl == TypeAITransformControl.PositionControl;
            // The lower limit of 0.01 is written back to the field too, so the field and the agent
            // agree.
            Agent.StoppingDistance = StoppingDistance = MathF.Max(0.01f, StoppingDistance);
            Agent.Speed = 0.1f;
            Agent.Acceleration = 0f;
            Agent.AngularSpeed = 360f;
        }
        State = AIStateControl.Stopped;
        target = null;
        lookTarget = null;
        lookAtTarget = false;
    }

    private bool AgentLive => Agent is not null && Agent.IsActiveAndEnabled;

    public void Active(bool state)
    {
        IsActive = state;
        if (state)
        {
            // Activation only leaves the character standing; it walks once SetTarget or Move is
            // called.
            State = AIStateControl.Stopped;
            WasActive?.Invoke();
            return;
        }
        target = null;
        lookTarget = null;
        lookAtTarget = false;
        if (AgentLive) Agent!.IsStopped = true;
        State = AIStateControl.NoActive;
        if (moveControl is not null)
        {
            // The wish is cleared here because Update returns early in the NoActive state and
            // would leave the old one in place.
            moveControl.Info.TypeMove = MovementType.Idle;
            moveControl.Info.Direction = Vector3.Zero;
            moveControl.Info.DeltaMove = Vector3.Zero;
        }
        WasDeactive?.Invoke();
    }

    public void SetTarget(Transform? t)
    {
        if (t == null)
        {
            target = null;
            Stop();
            return;
        }
        // A dynamic target is kept and followed by Update, while a static one is read once, so its
        // later movement is ignored.
        if (AITypeTarget == TypeAITarget.Dynamic) target = t;
        else
        {
            targPos = t.Position;
            if (Agent is not null) Agent.Destination = targPos;
        }
        Move();
    }

    public void SetTarget(Vector3 point)
    {
        // Switches the mode to Static, otherwise Update would go on steering by the transform in
        // target.
        AITypeTarget = TypeAITarget.Static;
        targPos = point;
        if (Agent is not null) Agent.Destination = point;
        Move();
    }

    public void Move()
    {
        // A walk already under way raises no second WasResumed; SetTarget has stored the new goal
        // before calling here, so it still takes effect.
        if (State == AIStateControl.Resumed) return;
        State = AIStateControl.Resumed;
        if (Agent is not null) Agent.IsStopped = false;
        WasResumed?.Invoke();
    }

    public void Stop()
    {
        if (State == AIStateControl.Stopped) return;
        State = AIStateControl.Stopped;
        if (Agent is not null) Agent.IsStopped = true;
        WasStopped?.Invoke();
    }

    public void LookAtTarget(Transform? t)
    {
        if (t == null)
        {
            if (lookAtTarget) { lookAtTarget = false; lookTarget = null; }
        }
        else if (t != lookTarget)
        {
            lookTarget = t;
            lookAtTarget = true;
        }
        // Resets the tolerance on each call, so a caller wanting another value must set it
        // afterwards.
        curRotateEps = 1f;
    }

    public void LookAtTarget() => LookAtTarget(target);

    public void WarpCharacter(Vector3 point)
    {
        Transform.Position = point;
        Agent?.Warp(point);
    }

    public void SetStoppingDistance(float distance)
    {
        StoppingDistance = distance < 0.01f ? 0.01f : distance;
        if (Agent is not null) Agent.StoppingDistance = StoppingDistance;
    }

    protected override void Update()
    {
        if (moveControl is null) return;
        var info = moveControl.Info;
        if (State == AIStateControl.NoActive)
        {
            // The driver does not move the body in this state, but the agent still follows
            // wherever it is.
            Sync(info);
            return;
        }
        // Outcomes are only noted here and acted on after Move.
        bool lookDone = false, reached = false, stop = false, moveAgain = false;
        info.DampAnim = 0f;
        if (lookAtTarget && lookTarget == null) { lookAtTarget = false; lookTarget = null; }
        // Turning to look takes precedence over walking. State is left alone, so an interrupted
        // walk goes on once the turn is done.
        if (lookAtTarget && lookTarget != null)
        {
            var d = lookTarget.Position - Transform.Position;
            info.Direction = new Vector3(d.X, info.Direction.Y, d.Z);
            info.TypeMove = MovementType.Idle;
            moveControl.PrepareToMove();
            // Has to follow PrepareToMove, which computes both rotations from the direction set
            // above.
            if (EulerGap(info.FutureRotate, info.CurRotate) < curRotateEps)
            {
                lookAtTarget = false;
                lookTarget = null;
                lookDone = true;
            }
        }
        else
        {
            switch (State)
            {
                case AIStateControl.Stopped:
                    info.TypeMove = MovementType.Idle;
                    info.Direction = Vector3.Zero;
                    moveControl.PrepareToMove();
                    break;
                case AIStateControl.ReachedTarget:
                    info.TypeMove = MovementType.Idle;
                    info.Direction = Vector3.Zero;
                    moveControl.PrepareToMove();
                    // A dynamic target is kept for the chase while HuntTarget is on; otherwise the
                    // target is forgotten on arrival.
                    if (HuntTarget && AITypeTarget == TypeAITarget.Dynamic && target != null)
                    {
                        if (Vector3.DistanceSquared(info.CurPos, target.Position) > SquareDistanceForHuntTarget) moveAgain = true;
                    }
                    else target = null;
                    break;
                case AIStateControl.Resumed:
                    info.TypeMove = TypeMove;
                    // No way planned (no navigation mesh under the city): head straight for the goal; the one who set it judges the arrival.
                    bool straight = Agent is null || (!Agent.HasPath && !Agent.PathPending);
                    var goal = AITypeTarget == TypeAITarget.Dynamic && target != null ? target.Position : targPos;
                    // Only the heading matters: PrepareToMove turns the body towards it, and the
                    // length of the step comes from the animator.
                    info.Direction = straight ? new Vector3(goal.X - Transform.Position.X, 0f, goal.Z - Transform.Position.Z) : Agent!.DesiredVelocity;
                    moveControl.PrepareToMove();
                    bool test = true;
                    if (AITypeTarget == TypeAITarget.Dynamic)
                    {
                        // A followed target that has gone ends the walk, but only after this
                        // frame's step.
                        if (target == null) { stop = true; test = false; }
                        else
                        {
                            lastTargPos = targPos;
                            targPos = target.Position;
                            // With HackToOptimize at 0.25, a target that moved half a unit or less
                            // since the previous walking frame causes no new destination. Zero or
                            // less sends it every frame.
                            if (!(HackToOptimize > 0f && Vector3.DistanceSquared(targPos, lastTargPos) <= HackToOptimize) && Agent is not null)
                                Agent.Destination = targPos;
                        }
                    }
                    // Arrival is judged only on a finished, valid path, so a straight walk without
                    // one never raises WasReachedTarget.
                    if (test && Agent is not null && Agent.PathStatus != NavMeshPathStatus.PathInvalid && Agent.HasPath && !Agent.PathPending)
                    {
                        // EndCheck goes first because it may also shorten the step. It needs the
                        // DeltaMove and CurPos from PrepareToMove and must run before Move applies
                        // them.
                        if (EndCheck(info, Agent.PathEndPosition) || Agent.RemainingDistance <= StoppingDistance) reached = true;
                    }
                    break;
            }
        }
        bool blocked = Progress(info);
        moveControl.Move();
        // Comes after Move, which advances CurPos to the position the agent is given.
        if (AITypeControl == TypeAITransformControl.NonePositionControl) Sync(info);
        if (lookDone) IsLookTargetAsSignal?.Invoke();
        // With autoStopDisable set, arrival neither stops the walk nor raises its event.
        if (reached && !autoStopDisable) ReachedEnd();
        if (stop) Stop();
        if (moveAgain) Move();
        // State is checked again because arrival, a stop or a handler above may have ended the
        // walk.
        if (blocked && State == AIStateControl.Resumed) WasBlocked?.Invoke();
    }

    // Whether a walk that goes nowhere has just lasted its limit; any other state or a step away starts the count again.
    private bool Progress(MoveInfo info)
    {
        var here = Transform.Position;
        float now = TmngrScr.TimeTime;
        // Standing, turning to look, having no direction or lying fallen does not count as being
        // blocked.
        bool walking = State == AIStateControl.Resumed && !lookAtTarget && info.TypeMove != MovementType.Idle
            && info.Direction.X * info.Direction.X + info.Direction.Z * info.Direction.Z > 1e-6f
            && !(moveControl is { IsFallBack: true });
        // Measured on the ground plane from the start of the spell, not from the last frame: 0.3
        // units after a second is blocked, while 0.5 starts a new spell.
        float dx = here.X - progressFrom.X, dz = here.Z - progressFrom.Z;
        if (!walking || dx * dx + dz * dz > BlockedDistance * BlockedDistance)
        {
            progressFrom = here;
            progressSince = now;
            return false;
        }
        if (now - progressSince < BlockedSeconds) return false;
        // Only the clock restarts; the place stays, so small shuffles cannot add up unnoticed
        // across spells.
        progressSince = now;
        return true;
    }

    // per-axis angle differences, wrapped, so 359° and 1° are 2° apart
    private static float EulerGap(Quaternion a, Quaternion b)
    {
        var ea = MathX.ToEuler(a);
        var eb = MathX.ToEuler(b);
        float x = MathX.DeltaAngle(ea.X, eb.X), y = MathX.DeltaAngle(ea.Y, eb.Y), z = MathX.DeltaAngle(ea.Z, eb.Z);
        // A sum of squares in degrees: a gap of 2° on one axis gives 4, so a tolerance of 1 asks
        // for less than 1° overall.
        return x * x + y * y + z * z;
    }

    private void Sync(MoveInfo info)
    {
        if (AITypeControl != TypeAITransformControl.NonePositionControl || Agent is null || !Agent.IsActiveAndEnabled) return;
        // The limit is squared, so the agent is warped once it is more than 10 units away and
        // nudged otherwise.
        if (Vector3.DistanceSquared(Agent.NextPosition, info.CurPos) > 100f)
        {
            // The agent catches up with the body; the warp must not pull the body onto the mesh.
            var body = Transform.Position;
            Agent.Warp(body);
            Transform.Position = body;
        }
        else Agent.NextPosition = info.CurPos;
    }

    private void ReachedEnd()
    {
        if (State == AIStateControl.ReachedTarget) return;
        State = AIStateControl.ReachedTarget;
        // The path is dropped before the event, so a handler that sets a new target does not lose
        // it.
        if (Agent is not null) { Agent.IsStopped = true; Agent.ResetPath(); }
        WasReachedTarget?.Invoke();
    }

    /// <summary>Whether this frame's step reaches the path's end; snaps the step onto it when it does.</summary>
    public static bool EndCheck(MoveInfo info, Vector3 end)
    {
        var d = info.DeltaMove;
        var p = info.CurPos;
        float a = d.X * d.X + d.Z * d.Z;
        // No horizontal step means no arrival by this test, and it keeps the division below valid.
        if (a <= 0f) return false;
        var e = end - p;
        // Fraction of the step at which it passes closest to the end; 0 to 1 lies within this
        // frame. For a step of 0.2 along X and an end 0.1 ahead and 0.1 aside, t is 0.5 and the
        // miss squared, 0.01, is under 0.04, so it counts.
        float t = Vector3.Dot(e, d) / a;
        bool ok = false;
        if (t >= 0f && t <= 1f)
        {
            float cx = p.X + d.X * t, cz = p.Z + d.Z * t;
            float dx = end.X - cx, dz = end.Z - cz;
            ok = dx * dx + dz * dz < a;
        }
        if (!ok)
        {
            // Otherwise being near is enough: within one step's length, or about 0.32 units,
            // height included.
            float dd = e.LengthSquared();
            ok = dd < a || dd < 0.1f;
        }
        if (ok)
        {
            // Move will now land exactly on the end in X and Z; the height is left alone.
            info.DeltaMove.X = e.X;
            info.DeltaMove.Z = e.Z;
        }
        return ok;
    }
}
