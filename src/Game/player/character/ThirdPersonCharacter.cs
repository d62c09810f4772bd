using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Root-motion locomotion of every humanoid: a driver fills <see cref="Info"/>, then calls
/// <see cref="PrepareToMove"/> and <see cref="Move"/>; the animator's root displacement becomes
/// the body's velocity and the body turns smoothly towards the wished direction.
/// </summary>
public sealed class ThirdPersonCharacter : Behaviour, IAnimatorMoveReceiver
{
    public const float Idle = 0f, Walk = 0.5f, Run = 1f;
    public const int UpLayer = 1;
    public const float GetUpLimit = 6f;
    /// <summary>A body this many times the walker's mass is not shoved by walking into it.</summary>
    public const float HeavyFactor = 4f;

    public MoveInfo Info = new();
    public float m_TurnSpeed = 5f;
    public CharAbout character = null!;

    private bool b_Crouch;
    public int fallBackState;
    public float fallBackTime;
    private float fullHeight = 2f, halfHeight = 1f;
    private Vector3 fullCenter = new(0f, 1f, 0f), halfCenter = new(0f, 0.5f, 0f);
    private bool initialised;
    private MovementType prevMoveType;
    private float curMoveType;
    // A walker that pushes without getting anywhere stands still, and tries again now and then.
    private const float StuckAfter = 0.35f, StandStuck = 1.2f, StuckShare = 0.2f;
    private Vector3 lastStepPos = new(float.NaN);
    private float stuckFor, standUntil = -1f, lastWanted;
    private Vector3 stuckDirection;
    // the way out of a body too heavy to shove (a parked car), as the last physics steps found it
    private Vector3 blockedFrom;
    private float blockedTime = float.NegativeInfinity;

    public event Action? WasFallBack;
    public event Action? BeginGetUp;
    public event Action? WasGetUp;

    public bool IsFallBack => fallBackState != 0;

    protected override void Start() => Init();

    public void Init()
    {
        if (initialised) return;
        initialised = true;
        character = GetComponent<CharAbout>()!;
        if (character is not null && character.RB is null) character.Init();
        if (character.IsAlive() && character.RB is { } rb) rb.FreezeRotation = true;
        if (character.IsAlive() && character.CLD is { } cld)
        {
            fullHeight = cld.Height; fullCenter = cld.Center;
            halfHeight = cld.Height * 0.5f; halfCenter = cld.Center * 0.5f;
        }
        if (Anim is { } a) a.ApplyRootMotion = true;
    }

    private Animator? Anim => character.IsAlive() ? character.Anim : null;

    // the animator's root motion is read by PrepareToMove and applied through the body's velocity
    void IAnimatorMoveReceiver.OnAnimatorMove() { }

    public void PrepareToMove()
    {
        var anim = Anim;
        Info.DeltaMove = anim.IsAlive() ? anim.DeltaPosition : Vector3.Zero;
        Info.CurPos = Transform.Position;
        Info.PrevRotate = Transform.Rotation;
        if (Info.TypeMove != prevMoveType)
        {
            prevMoveType = Info.TypeMove;
            curMoveType = Info.TypeMove switch { MovementType.Walk => Walk, MovementType.Run => Run, _ => Idle };
        }
        // The player's own legs keep going: his stick says where he wants to be, and getting into cars walks him along one.
        float forward = !SceneObject.CompareTag("Player") && Blocked() ? Idle : curMoveType;
        if (anim is not null)
        {
            if (Info.DampAnim > 0f) anim.SetFloat(AnimatorHashes.f_Forward, forward, Info.DampAnim, TmngrScr.TimeDeltaTime);
            else anim.SetFloat(AnimatorHashes.f_Forward, forward);
        }
        float s = Info.Direction.X * Info.Direction.X + Info.Direction.Z * Info.Direction.Z;
        if (s <= 0.0001f) Info.CurRotate = Info.PrevRotate;
        else
        {
            Info.Direction.Y = 0f;
            Info.FutureRotate = MathX.LookRotation(Info.Direction, Vector3.UnitY);
            Info.CurRotate = Quaternion.Lerp(Info.PrevRotate, Info.FutureRotate, MathX.Clamp01(TmngrScr.TimeDeltaTime * m_TurnSpeed));
        }
    }

    /// <summary>
    /// True while the walker should stand: it meant to walk or run but covered under a fifth of its pace for a moment
    /// (a wall, a crowd, a car in the way), so its legs stop instead of walking on the spot. It stands a while, then
    /// tries again; a new direction tries at once.
    /// </summary>
    private bool Blocked()
    {
        var pos = Transform.Position;
        float dt = TmngrScr.TimeDeltaTime, now = TmngrScr.TimeTime;
        bool had = !float.IsNaN(lastStepPos.X);
        var moved = pos - lastStepPos;
        lastStepPos = pos;
        var dir = new Vector3(Info.Direction.X, 0f, Info.Direction.Z);
        if (curMoveType <= Idle || dt <= 0f || !had) { stuckFor = 0f; standUntil = -1f; lastWanted = 0f; return false; }
        if (now < standUntil)
        {
            if (dir.LengthSquared() > 1e-6f && stuckDirection.LengthSquared() > 1e-6f && Vector3.Dot(Vector3.Normalize(dir), stuckDirection) < 0.8f) standUntil = -1f;
            else return true;
        }
        // What the last step's root motion asked for against what the body made of it; a start from standing asks little.
        float wanted = lastWanted;
        lastWanted = MathF.Sqrt(Info.DeltaMove.X * Info.DeltaMove.X + Info.DeltaMove.Z * Info.DeltaMove.Z) / dt;
        float pace = curMoveType >= Run ? HumanClips.RunSpeed : HumanClips.WalkSpeed;
        float speed = MathF.Sqrt(moved.X * moved.X + moved.Z * moved.Z) / dt;
        stuckFor = wanted > 0.5f * HumanClips.WalkSpeed && speed < StuckShare * MathF.Min(wanted, pace) ? stuckFor + dt : 0f;
        if (stuckFor < StuckAfter) return false;
        stuckFor = 0f;
        standUntil = now + StandStuck;
        stuckDirection = dir.LengthSquared() > 1e-6f ? Vector3.Normalize(dir) : Vector3.Zero;
        return true;
    }

    public void Move()
    {
        Info.CurPos.X += Info.DeltaMove.X;
        Info.CurPos.Z += Info.DeltaMove.Z;
        if (character.IsAlive() && character.RB is { } rb)
        {
            float inv = TmngrScr.InverseTimeDeltaTime;
            var walk = new Vector3(Info.DeltaMove.X * inv, 0f, Info.DeltaMove.Z * inv);
            // Walking into a heavy body slides along it: the steps would otherwise shove it along at walking pace.
            if (TmngrScr.TimeTime - blockedTime <= 2f * TmngrScr.TimeFixedDeltaTime)
            {
                float into = Vector3.Dot(walk, blockedFrom);
                if (into < 0f) walk -= blockedFrom * into;
            }
            rb.Velocity = new Vector3(walk.X, rb.Velocity.Y, walk.Z);
        }
        if (fallBackState == 0) Transform.Rotation = Info.CurRotate;
        else if (Anim is { } a && a.GetInteger(AnimatorHashes.i_FallBack) == 0) OnStandUpAfterFallBack();
    }

    /// <summary>
    /// A body touched a walker (<paramref name="onBody"/> is the body's side of the contact): one heavy enough is
    /// not shoved by walking into it. The heavy body reports it, so the walkers' own ground contacts cost nothing.
    /// </summary>
    public static void HeavyTouch(Collision onBody)
    {
        var walker = onBody.SceneObject.GetComponent<ThirdPersonCharacter>();
        if (walker is null && onBody.Rigidbody is { } other) walker = other.SceneObject.GetComponent<ThirdPersonCharacter>();
        if (walker is null) return;
        var body = onBody.ThisCollider.AttachedRigidbody;
        var self = walker.character.IsAlive() ? walker.character.RB : null;
        if (body is null || body.IsKinematic || self is null || body.Mass < HeavyFactor * self.Mass) return;
        var n = Vector3.Zero;
        // only its sides: a roof or bonnet stood on is ground
        foreach (var c in onBody.Contacts) if (MathF.Abs(c.Normal.Y) < 0.7f) n -= c.Normal;
        n.Y = 0f;
        if (n.LengthSquared() < 1e-8f) return;
        bool fresh = TmngrScr.TimeTime - walker.blockedTime > 1e-4f;
        walker.blockedFrom = Vector3.Normalize(fresh ? n : walker.blockedFrom + Vector3.Normalize(n));
        walker.blockedTime = TmngrScr.TimeTime;
    }

    protected override void Update()
    {
        // a dead body stays down: only the living stand up by the time limit
        if (fallBackState != 0 && TmngrScr.TimeTime - fallBackTime > GetUpLimit && !(character.IsAlive() && character.LifeControl is { isLived: false }))
        {
            fallBackTime = TmngrScr.TimeTime;
            OnStandUpAfterFallBack();
        }
    }

    public bool IsCrouch
    {
        get => b_Crouch;
        set
        {
            if (value == b_Crouch) return;
            b_Crouch = value;
            if (Anim.IsAlive()) Anim.SetBool(AnimatorHashes.b_Crouch, value);
            if (character.IsAlive() && character.CLD is { } cld)
            {
                cld.Height = value ? halfHeight : fullHeight;
                cld.Center = value ? halfCenter : fullCenter;
            }
        }
    }

    public void FallBack(bool state)
    {
        if (state)
        {
            if (fallBackState != 0) return;
            fallBackState = 1;
            if (Anim.IsAlive()) Anim.SetInteger(AnimatorHashes.i_FallBack, 1);
            if (Anim.IsAlive()) Anim.SetLayerWeight(UpLayer, 0f);
            WasFallBack?.Invoke();
        }
        else
        {
            if (fallBackState == 0) return;
            fallBackState = 2;
            if (Anim.IsAlive()) Anim.SetInteger(AnimatorHashes.i_FallBack, 2);
            BeginGetUp?.Invoke();
        }
        fallBackTime = TmngrScr.TimeTime;
    }

    public void OnExitAnimatorState(int id)
    {
        if (id == 1) OnStandUpAfterFallBack();
    }

    public void OnStandUpAfterFallBack()
    {
        if (fallBackState == 0) return;
        fallBackState = 0;
        if (Anim.IsAlive()) Anim.SetInteger(AnimatorHashes.i_FallBack, 0);
        if (Anim.IsAlive()) Anim.SetLayerWeight(UpLayer, 1f);
        WasGetUp?.Invoke();
    }

    public void SetDefault()
    {
        Info.Direction = Vector3.Zero;
        IsCrouch = false;
        Info.TypeMove = MovementType.Walk;
        if (fallBackState != 0) OnStandUpAfterFallBack();
    }

    public void Attake(int type)
    {
        var a = Anim;
        if (a is null || !a.IsActiveAndEnabled) return;
        switch (type)
        {
            case 0: a.SetBool(AnimatorHashes.b_KickHand, false); a.SetBool(AnimatorHashes.b_MachineGunMode, false); break;
            case 1: a.SetBool(AnimatorHashes.b_KickHand, true); a.SetBool(AnimatorHashes.b_MachineGunMode, false); break;
            case 2: a.SetBool(AnimatorHashes.b_KickHand, false); a.SetBool(AnimatorHashes.b_MachineGunMode, true); break;
        }
    }
}
