/*
 * Runs one civilian as a small state machine held in actionType. Walking, standing and frightened
 * states go through StartNextAnimation, which plays a state for a while and then returns to
 * walking through Go. A fight is driven by CheckDistance, repeated every half second, which
 * chases, strikes, gives up or flees according to distance and health. Shots arrive through
 * CheckShooting and blows through OnAttackedBy, and both can end in RunawayFromDanger, whose timer
 * leads back to Go. Routines and the repeating check are separate mechanisms, so a change of state
 * must stop whichever could still overwrite it.
 */
using System.Collections.Immutable;
using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A civilian: walks the pedestrian lanes with pauses, freezes or runs away at a shot or a death it hears, fights back or
/// runs after a punch, and on death leaves blood on the ground and is gone three seconds later.
/// </summary>
public sealed class NpcCtrlN : WlkrMainCtrl, ICombatReaction
{
    public enum ActionType { Fighting = 0, Talking = 1, Activity = 2, Fear = 3, Moving = 4, Idle = 5, Runaway = 6 }

    public Animator? animator;
    public ActionType actionType = ActionType.Moving;
    public SceneObject? targGO;
    public Transform? targTF;
    public Transform? itTF;
    public float dist = 1.05f;
    public float sqrDistance;
    public DmgScr? dmg;
    public ParticleSystem? Blood;
    public CharAbout? ci;
    public int koef = 4;
    public static readonly ImmutableArray<float> mass = [0.5f, 0.6f, 0.7f];
    public HealScr? hpControl;
    public MovementType moveType;
    /// <summary>Seconds the detached blood stays on the ground before it is removed.</summary>
    public float BloodSeconds = 2.5f;
    public const string BloodName = "DeathBlood";


    public bool IsPolice => false;

    protected override void Awake()
    {
        ci = GetComponent<CharAbout>();
        hpControl = GetComponent<HealScr>();
        animator = GetComponent<Animator>();
        base.Awake();
        itTF = Transform;
        dmg = GetComponent<DmgScr>();
        var blood = Transform.FindDeep(BloodName);
        if (blood.IsAlive()) Blood = blood!.SceneObject.GetComponent<ParticleSystem>();
    }

    protected override void Start()
    {
        sqrDistance = dist * dist;
        // Divisor for the health at which CheckDistance makes a fighter flee: out of 100, a woman
        // runs at 50 or less, others at 25 or less.
        koef = hpControl.IsAlive() && hpControl!.isWoman ? 2 : 4;
    }

    /// <summary>
    /// Also runs when WMetaCtrlN switches a parked walker back on, so health, blood, listeners and
    /// state are all reset here rather than in Start, which runs once.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        // A new walker from its template starts with full health.
        if (hpControl.IsAlive() && !hpControl!.isLived) hpControl.SetMaxHP();
        if (Blood.IsAlive()) { Blood!.Stop(true); Blood.SceneObject.SetActive(false); }
        var aim = CrshPlayer.Instance;
        if (aim.IsAlive()) aim!.AddMeshToList(SceneObject.GetComponentInChildren<MeshRenderer>());
        if (dmg.IsAlive() && !dmg!.Enabled) dmg.Enabled = true;
        Listen(CheckShooting);
        actionType = ActionType.Moving;
        SetAnimator("Walking");
        StartRoutine(StartNextAnimation(ActionType.Moving));
        if (hpControl.IsAlive()) hpControl!.OnDeath += ViewBlood;
    }

    /// <summary>
    /// Undoes OnEnable: a parked walker keeps no listener, routine or repeating check, and the
    /// death handler is not added twice on the next enable.
    /// </summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        Listen(null);
        StopAllRoutines();
        CancelInvoke();
        if (hpControl.IsAlive()) hpControl!.OnDeath -= ViewBlood;
    }


    public void OnAttackedBy(SceneObject attacker, bool melee)
    {
        // A blow leaves a chance of fighting back; any other attack forces flight, even out of a
        // fight.
        if (!attacker.IsAlive()) return;
        if (melee) CheckStateAfterPunch(attacker.Transform);
        else RunawayFromDanger(attacker.Transform, true);
    }

    // ---- pace and animator ----

    public void SetPace(MovementType pace)
    {
        // The pace has three holders, this field, the move control and the driver; setting it here
        // keeps them in step, and Fear reads the field.
        moveType = pace;
        if (ci.IsAlive() && ci!.MoveControl.IsAlive()) ci.MoveControl!.Info.TypeMove = pace;
        if (AI.IsAlive()) AI!.TypeMove = pace;
    }

    /// <summary>
    /// Picks one of the mass values at random, so walkers in the same state do not all animate with
    /// the same parameter.
    /// </summary>
    private void SetAnimator(string tag) => SetAnimator(tag, mass[R.Next(0, mass.Length)]);

    private void SetAnimator(string tag, float value)
    {
        if (animator.IsAlive() && animator!.Enabled) animator.SetFloat(tag, value);
    }

    /// <summary>
    /// Walking is not reset here; callers that want it set it themselves.
    /// </summary>
    public void StopAllAnimations()
    {
        SetAnimator("Talking", 0f);
        SetAnimator("Activity", 0f);
        SetAnimator("Fear", 0f);
        SetAnimator("Idle", 0f);
        StopFighting();
    }

    public void StopFighting()
    {
        if (dmg.IsAlive()) dmg!.FightOn(false);
        if (animator.IsAlive()) animator!.SetBool("KickHand", false);
    }

    public void StartFightingAnimation()
    {
        StopAllAnimations();
        if (dmg.IsAlive()) dmg!.FightOn(true);
        SetPace(MovementType.Idle);
        actionType = ActionType.Fighting;
        if (animator.IsAlive()) animator!.SetBool("KickHand", true);
    }

    /// <summary>
    /// Stop and Move are called on the driver only when this holds, as they need an enabled driver
    /// with an active agent.
    /// </summary>
    private bool DriverLive => AI.IsAlive() && AI!.Enabled && AI.Agent is NavMeshAgent a && a.IsActiveAndEnabled;

    public void Go()
    {
        if (DriverLive) AI!.Stop();
        SetAnimator("Walking");
        actionType = ActionType.Moving;
        SetPace(MovementType.Walk);
        targTF = null;
        IgnoreWalking = false;
        GoNext();
    }

    public void Further()
    {
        // Clears the previous state's timer before starting the next, so only one is pending.
        // Moving, Fighting and Runaway start no routine here.
        StopAllRoutines();
        StopAllAnimations();
        if (actionType is ActionType.Talking or ActionType.Activity or ActionType.Fear or ActionType.Idle)
            StartRoutine(StartNextAnimation(actionType));
    }

    public void SetNextStep() { Go(); Further(); }

    public void Idle() => actionType = ActionType.Idle;

    /// <summary>
    /// Chase step of a fight, called again by CheckDistance so that the goal follows a moving
    /// target.
    /// </summary>
    private void Running()
    {
        if (actionType != ActionType.Moving)
        {
            if (DriverLive) AI!.Stop();
            StopAllAnimations();
        }
        if (AI.IsAlive() && targTF.IsAlive())
        {
            IgnoreWalking = true;
            AI!.SetTarget(targTF!.Position);
            AI.LookAtTarget(targTF);
            if (DriverLive) AI.Move();
        }
        // Leaving Fighting lets CheckDistance start the fighting animation again once the target
        // is within reach.
        actionType = ActionType.Moving;
    }

    private IEnumerator StartNextAnimation(ActionType type)
    {
        // The one-frame wait lets the enabling or state change that started this routine finish
        // before the state is applied.
        yield return null;
        SetPace(MovementType.Idle);
        actionType = type;
        StopFighting();
        StopAllAnimations();
        switch (type)
        {
            case ActionType.Activity: SetAnimator("Activity"); break;
            case ActionType.Fear: SetAnimator("Fear"); break;
            case ActionType.Idle: SetAnimator("Idle"); break;
            case ActionType.Moving:
                SetPace(MovementType.Walk);
                SetAnimator("Walking");
                GoNext();
                break;
        }
        float length = animator.IsAlive() ? animator!.GetCurrentAnimatorStateInfo(0).length : 0f;
        // Without an animator the length is 0, so the state lasts 2 s; a clip of 1.4 s is waited
        // out as it is.
        yield return new WaitForSeconds(length > 0.05f ? length : 2f);
        Go();
        // Go has set Moving, so this call starts nothing new: it clears the remaining routines and
        // zeroes the other animation values.
        Further();
    }

    // ---- danger ----

    public void RunawayFromDanger(Transform? tf, bool force)
    {
        if (!force && actionType == ActionType.Fighting) return;
        // The fight's repeating check has to go before the new state is set, along with any
        // routine that would call Go too early.
        CancelInvoke(nameof(CheckDistance));
        StopAllRoutines();
        StopAllAnimations();
        SetAnimator("Walking", 1f);
        actionType = ActionType.Runaway;
        SetPace(MovementType.Run);
        IgnoreWalking = false;
        if (tf.IsAlive()) Retreat(tf!.Position);
        StartRoutine(RetreatTimer());
    }

    private IEnumerator RetreatTimer()
    {
        // Runs for 7.5 s up to just under 15 s, then goes back to walking.
        yield return new WaitForSeconds(7.5f + (float)R.NextDouble() * 7.5f);
        Go();
    }

    public void Fear(Transform? tf)
    {
        // A walker already fighting or running is not frozen by fear.
        if (actionType is ActionType.Fighting or ActionType.Runaway || moveType == MovementType.Run) return;
        StopAllRoutines();
        StopAllAnimations();
        actionType = ActionType.Fear;
        Further();
    }

    public void CheckShooting(SceneObject sender)
    {
        if (!sender.IsAlive() || sender == SceneObject) return;
        if (!hearing.IsAlive() || !hearing!.CheckDistance(Transform, sender.Transform)) return;
        // One of five equal draws freezes the walker in fear; the other four make it run.
        if (R.Next(0, 5) == 2) Fear(sender.Transform);
        else RunawayFromDanger(sender.Transform, true);
    }

    public void CheckStateAfterPunch(Transform attacker)
    {
        if (actionType == ActionType.Fighting) return;
        // An even chance: 1 fights back, 0 runs.
        if (R.Next(0, 2) == 1) StartFighting(attacker);
        else
        {
            StopFighting();
            RunawayFromDanger(attacker, false);
        }
    }

    /// <summary>
    /// Leaves actionType alone: the first CheckDistance, due without delay, decides between chasing
    /// and striking.
    /// </summary>
    public void StartFighting(Transform attacker)
    {
        StopAllRoutines();
        StopAllAnimations();
        SetPace(MovementType.Idle);
        targTF = attacker;
        targGO = attacker.IsAlive() ? attacker.SceneObject : null;
        // Cancelled first, so that a repeated start does not leave two checks running.
        CancelInvoke(nameof(CheckDistance));
        InvokeRepeating(nameof(CheckDistance), 0f, 0.5f);
    }

    public bool CanTalking(SceneObject companion)
    {
        if (actionType == ActionType.Talking) return false;
        // Half of the hundred values are even, so half of the requests are refused.
        if (R.Next(0, 100) % 2 == 0) return false;
        targGO = companion;
        actionType = ActionType.Talking;
        Further();
        return true;
    }

    /// <summary>
    /// Not reset on enable, so a reused walker does not repeat its report either.
    /// </summary>
    private bool reportedNoTarget, reportedNoTransform;

    [MessageReceiver]
    public void CheckDistance()
    {
        if (actionType == ActionType.Runaway) return;
        if (hpControl.IsAlive() && hpControl!.HP <= hpControl.Health / koef)
        {
            if (targGO.IsAlive()) { RunawayFromDanger(targGO!.Transform, true); return; }
            if (!reportedNoTarget) { reportedNoTarget = true; EditorDebugError.AnyError(typeof(NpcCtrlN), "CheckDistance target is null", true); }
        }
        if (!targTF.IsAlive())
        {
            // Reported once: this runs twice a second for as long as the fight lasts.
            if (!reportedNoTransform) { reportedNoTransform = true; EditorDebugError.AnyError(typeof(NpcCtrlN), "CheckDistance targetTransform is null", true); }
            return;
        }
        float d2 = Vector3.DistanceSquared(targTF!.Position, Transform.Position);
        // With dist 1.05, sqrDistance is 1.1025: from 11.03 squared (about 3.3 units) the fight is
        // dropped, from 1.38 (about 1.17 units) the target is chased, and nearer than that it is
        // struck.
        if (d2 >= 10f * sqrDistance)
        {
            CancelInvoke(nameof(CheckDistance));
            StopAllAnimations();
            actionType = ActionType.Idle;
            SetPace(MovementType.Idle);
            Further();
        }
        else if (d2 >= 1.25f * sqrDistance)
        {
            StopFighting();
            Running();
        }
        else
        {
            var h = targTF.SceneObject.GetComponent<HealScr>();
            if (!h.IsAlive()) return;
            if (h!.HP <= 0) { StopFighting(); return; }
            var d = targTF.Position - Transform.Position;
            // Turns about the vertical axis only; a target straight above or below gives no
            // direction to look in, so the rotation is kept.
            if (d.X * d.X + d.Z * d.Z > 1e-6f) Transform.Rotation = MathX.LookRotation(new Vector3(d.X, 0f, d.Z), Vector3.UnitY);
            // Starting only on the change of state keeps each half-second check from restarting
            // the animation.
            if (actionType != ActionType.Fighting) StartFightingAnimation();
        }
    }

    /// <summary>
    /// Death handler. It first removes the listeners, the check and the routines, so nothing can
    /// move the body or bring back another state while it waits for removal.
    /// </summary>
    public void ViewBlood(SceneObject _)
    {
        Listen(null);
        if (hpControl.IsAlive()) hpControl!.OnDeath -= ViewBlood;
        CancelInvoke();
        StopAllRoutines();
        if (hearing.IsAlive()) hearing!.CheckPedestriansAfterDeath(SceneObject);
        if (Blood.IsAlive())
        {
            var b = Blood!.SceneObject;
            // OnEnable switched the blood off, so it must be active before it can play.
            b.SetActive(true);
            var p = Transform.Position;
            b.Transform.SetParent(null, true);
            // Placed on the ground under the body, raised by 0.2 to stay clear of the surface.
            b.Transform.Position = new Vector3(p.X, ControllerTerrain.GetHeightByRaycast(p) + 0.2f, p.Z);
            Blood.Clear();
            Blood.Play();
            // Detached, the blood no longer goes with its body: it is removed on its own once it has played.
            Destroy(b, BloodSeconds);
            Blood = null;
        }
        Destroy(SceneObject, 3f);
    }
}
