/*
 * Runs a police officer as a state machine kept in behaviorType. DetectEnemy fires once a second
 * while the object is enabled: it either takes the wanted player as target or hands the tick to
 * MobState, which picks the next state from the squared distance to the target. Between ticks two
 * routines do the timed work, one firing shots and one looking around for a lost target, and
 * outside events such as attacks, noises, falls and death change the same state directly. A target
 * is either a live transform or, without one, a fixed point. Death stops everything and hides the
 * object three seconds later.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A police officer on foot: patrols the pedestrian lanes until it sees the wanted player or is attacked, then runs after
/// its target, shoots from a distance and punches at arm's length, searches when it loses the target, and runs to any shot
/// or death it hears.
/// </summary>
public sealed class CopNPC : WlkrMainCtrl, ICombatReaction
{
    public bool HaveGun;
    public Animator? m_Animator;
    public SceneObject? Gun;
    public PolicemanState behaviorType;
    public CharAbout? character;
    private bool fightMode;
    public DmgScr? damager;
    public Transform? targetPos;
    /// <summary>
    /// Last known target position, used when targetPos is gone. Vector3.Zero stands for no point at
    /// all, which the RunToTarget state tests for.
    /// </summary>
    public Vector3 targetCoordinates;
    public Transform? selfTrans;
    public SceneObject? selfGO;
    public HealScr? targetHealther;
    public HealScr? myHealther;
    public CapsuleCollider? mainCollider;
    public Rigidbody? body;
    public float distance = 0.95f;
    /// <summary>
    /// Punching reach squared, compared with squared distances. SetParametersForCop recomputes it
    /// from distance: 0.95 * 0.95 = 0.9025.
    /// </summary>
    public float sqrDistance = 0.9f;
    public int attackType;
    public Transform? playerTransform;
    public bool gunAttack;
    public int distanceGunAttackDamage = 10;
    public float runSpeed = 0.6f, walkSpeed = 0.4f;
    public float visibilityRadius = 100f;
    public float sqrVisibilityRadius = 10000f;
    public bool rotated;
    public SceneObject? PoliceIcon;
    public CopContrlN? controller;
    /// <summary>
    /// Seconds for which the cop keeps running before it may take the player as target again.
    /// DetectEnemy lowers it by one per tick, and SearchingTarget returns false while it is above
    /// zero.
    /// </summary>
    public float actionTimer;
    public bool isDisabled;
    public HealScr? hpControl;
    public int Shots;

    /// <summary>
    /// Non-null means the routine is running, and both starting places test for that. Whoever stops
    /// a routine from outside must also clear its field, or it will not be started again.
    /// </summary>
    private Routine? shooting, searching;

    public bool IsPolice => true;
    public bool IsLiving => hpControl.IsAlive() && hpControl!.isLived;

    /// <summary>
    /// Setting true also forces the Attack state; setting false leaves the state as it is.
    /// </summary>
    public bool FightMode
    {
        get => fightMode;
        set { fightMode = value; if (value) behaviorType = PolicemanState.Attack; }
    }

    /// <summary>
    /// Sight radius squared. The distance bands in MobState are multiples of it, so at a radius of
    /// 100 the limit 3 * S is about 173 units and 0.5 * S about 71.
    /// </summary>
    private float S => sqrVisibilityRadius;
    private static int Stars => CopContrlN.Instance.IsAlive() ? CopContrlN.Instance!.Stars : 0;

    protected override void Awake()
    {
        hpControl = GetComponent<HealScr>();
        IgnoreWalking = true;
        base.Awake();
        mainCollider = GetComponent<CapsuleCollider>();
        m_Animator = GetComponent<Animator>();
        character = GetComponent<CharAbout>();
        body = GetComponent<Rigidbody>();
        damager = GetComponent<DmgScr>();
        selfTrans = Transform;
        selfGO = SceneObject;
        myHealther = hpControl;
        // Subscribed here and released in OnDestroy, so the death handler stays attached while the
        // object is switched off and on.
        if (hpControl.IsAlive()) hpControl!.OnDeath += ViewBlood;
        attackType = 0;
        ClearTarget();
    }

    protected override void Start()
    {
        var info = PlScrN.Info;
        playerTransform = info.IsAlive() ? info!.TF : null;
    }

    /// <summary>
    /// Undoes what OnDisable took down, so the object can be switched off and used again. The fall
    /// handler is paired with the removal in OnDisable, which keeps it from being attached twice.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        if (body.IsAlive()) body!.IsKinematic = false;
        InvokeRepeating(nameof(DetectEnemy), 0f, 1f);
        if (PoliceIcon.IsAlive()) PoliceIcon!.SetActive(IsLiving);
        Listen(RunningAfterShooting);
        var aim = CrshPlayer.Instance;
        if (aim.IsAlive()) aim!.AddMeshToList(SceneObject.GetComponentInChildren<MeshRenderer>());
        if (character.IsAlive() && character!.MoveControl.IsAlive()) character.MoveControl!.WasFallBack += CopFallBack;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        StopShooting();
        CancelInvoke(nameof(DetectEnemy));
        StopAllRoutines();
        // StopAllRoutines ends the routines before they can clear these fields themselves; left
        // set, they would block the next shooting or search.
        shooting = searching = null;
        rotated = false;
        Listen(null);
        if (character.IsAlive() && character!.MoveControl.IsAlive()) character.MoveControl!.WasFallBack -= CopFallBack;
    }

    protected override void OnDestroy()
    {
        if (hpControl.IsAlive()) hpControl!.OnDeath -= ViewBlood;
    }


    /// <summary>
    /// Turns on whoever attacked, whatever the wanted level. Both branches end in Attack, but only
    /// a melee attacker is also handed to the damager as the one to punch.
    /// </summary>
    public void OnAttackedBy(SceneObject attacker, bool melee)
    {
        if (!attacker.IsAlive() || !IsLiving) return;
        SetTarget(attacker.Transform);
        if (melee)
        {
            FightMode = true;
            if (damager.IsAlive()) damager!.SetTarget(attacker);
        }
        else behaviorType = PolicemanState.Attack;
    }

    /// <summary>
    /// Call after changing distance or to reset the cop for use: it refreshes both squared ranges
    /// (a sight of 50 gives 2500), arms the cop, turns on its collider and damager, which
    /// StopChecking or others may have left off, and returns to Idle. The result is always true.
    /// </summary>
    public bool SetParametersForCop(int health, float run, float walk, float sight, int gunDamage, bool patrol)
    {
        CheckAI();
        if (hpControl.IsAlive()) { hpControl!.Health = health; hpControl.SetMaxHP(); }
        runSpeed = run;
        walkSpeed = walk;
        visibilityRadius = sight;
        sqrVisibilityRadius = sight * sight;
        distanceGunAttackDamage = gunDamage;
        sqrDistance = distance * distance;
        HaveGun = true;
        if (damager.IsAlive()) damager!.Enabled = true;
        if (mainCollider.IsAlive()) mainCollider!.Enabled = true;
        behaviorType = PolicemanState.Idle;
        if (patrol) PatrolFurther();
        return true;
    }

    public void CheckAI()
    {
        if (AI.IsAlive() && !AI!.Enabled) AI.Enabled = true;
        if (AI.IsAlive() && AI!.Agent is NavMeshAgent a && !a.Enabled) a.Enabled = true;
    }

    private void SetSpeed(float v)
    {
        if (AI.IsAlive() && AI!.Agent is { } a) a.Speed = v;
    }

    private float AgentSpeed => AI.IsAlive() && AI!.Agent is { } a ? a.Speed : 0f;

    public float MoveSpeed
    {
        get => AgentSpeed;
        // A value outside 0 to 1 is ignored rather than clamped, so the old speed stays.
        set { if (value is >= 0f and <= 1f) SetSpeed(value); }
    }

    private void Pace(MovementType m)
    {
        if (AI.IsAlive()) AI!.TypeMove = m;
    }

    /// <summary>
    /// Points both this class and the AI at a moving target. A missing target leaves the previous
    /// one in place, and the state is not changed, so callers set it themselves.
    /// </summary>
    public void SetTarget(Transform? t)
    {
        if (!t.IsAlive()) return;
        IgnoreWalking = true;
        targetPos = t;
        targetCoordinates = t!.Position;
        targetHealther = t.SceneObject.GetComponent<HealScr>();
        if (AI.IsAlive())
        {
            AI!.AITypeTarget = TypeAITarget.Dynamic;
            AI.SetTarget(t);
            AI.LookAtTarget(t);
        }
    }

    public void SetTargetParams(Transform? t, Vector3 position, bool isStatic)
    {
        // A search left running would end in PatrolFurther and pull the cop off the new target.
        StopSearching();
        SetAttackType(0);
        if (t.IsAlive()) SetTarget(t);
        else
        {
            IgnoreWalking = true;
            targetPos = null;
            targetCoordinates = position;
            if (AI.IsAlive()) AI!.SetTarget(position);
        }
        // Set after SetTarget, which switches the type to Dynamic and would overwrite a static
        // choice.
        if (AI.IsAlive()) AI!.AITypeTarget = isStatic ? TypeAITarget.Static : TypeAITarget.Dynamic;
        StartRunToTarget();
    }

    /// <summary>
    /// Sends the cop to the place where the noise was made, not after its maker. Its own noise is
    /// ignored, as is any heard while fighting, already running or knocked down.
    /// </summary>
    public void RunningAfterShooting(SceneObject sender)
    {
        if (!sender.IsAlive() || sender == SceneObject || !IsLiving) return;
        if (behaviorType is PolicemanState.Attack or PolicemanState.RunToTarget or PolicemanState.FallBack) return;
        SetTargetParams(null, sender.Transform.Position, true);
    }

    public void RunningToTarget(Vector3 position)
    {
        if (behaviorType is PolicemanState.Attack or PolicemanState.RunToTarget) return;
        SetTargetParams(null, position, true);
    }

    public void RunningToTarget(Transform t)
    {
        if (behaviorType is PolicemanState.Attack or PolicemanState.RunToTarget) return;
        SetTargetParams(t, t.Position, false);
    }

    public void SetIgnoreWalking(bool ignore)
    {
        IgnoreWalking = ignore;
        if (ignore)
        {
            behaviorType = PolicemanState.Idle;
            SetSpeed(0f);
            return;
        }
        behaviorType = PolicemanState.Patrol;
        SetSpeed(walkSpeed);
        Pace(MovementType.Walk);
        GoNext();
    }

    /// <summary>
    /// Order matters little to the target but the patrol start is what moves the cop on, since
    /// ClearTarget alone keeps the old state and path.
    /// </summary>
    public void DeleteTarget() { ClearTarget(); PatrolFurther(); }
    public void ClearTargetAndPatrol() => DeleteTarget();

    /// <summary>
    /// Stricter than CheckHealthForTarget: a target without a health component counts as lost here,
    /// but as still valid there.
    /// </summary>
    public void CheckTargetHealth()
    {
        if (!targetHealther.IsAlive() || !targetHealther!.isLived) DeleteTarget();
    }

    /// <summary>
    /// Type 1 is punching, 2 is the gun, 0 is neither; the gun model shows only for 2.
    /// </summary>
    public void SetAttackType(int type)
    {
        if (type == 1 && damager.IsAlive()) damager!.FightOn(true);
        // Needs the old attackType, so it must run before the assignment below. Going from 1 to 2
        // ends the punching.
        if (type == 2 && attackType == 1 && damager.IsAlive()) damager!.FightOn(false);
        attackType = type;
        if (Gun.IsAlive()) Gun!.SetActive(type == 2);
        if (m_Animator.IsAlive() && SceneObject.ActiveInHierarchy && character.IsAlive() && character!.MoveControl.IsAlive())
            character.MoveControl!.Attake(type);
    }

    private void Forward0()
    {
        if (m_Animator.IsAlive()) m_Animator!.SetFloat(AnimatorHashes.f_Forward, 0f);
    }

    private void StartRunToTarget()
    {
        behaviorType = PolicemanState.RunToTarget;
        SetSpeed(runSpeed);
        Pace(MovementType.Run);
        if (AI.IsAlive()) AI!.Move();
    }

    /// <summary>
    /// Goes back to walking the lanes in the Moving state. The target is kept, so the next tick may
    /// resume the chase if it is close enough; call ClearTarget first to forget it.
    /// </summary>
    public void PatrolFurther()
    {
        behaviorType = PolicemanState.Moving;
        StopShooting();
        SetSpeed(walkSpeed);
        Pace(MovementType.Walk);
        GoNext();
    }

    public void ClearTarget()
    {
        actionTimer = 0f;
        StopShooting();
        targetHealther = null;
        targetPos = null;
        targetCoordinates = Vector3.Zero;
    }

    /// <summary>
    /// Resets attackType to 0 as well, so any new attack type must be set after this call, not
    /// before.
    /// </summary>
    public void StopShooting()
    {
        gunAttack = false;
        if (shooting is not null) { StopRoutine(shooting); shooting = null; }
        attackType = 0;
        if (Gun.IsAlive()) Gun!.SetActive(false);
    }

    private void StopMoving()
    {
        if (AI.IsAlive() && AI!.Enabled) AI.Stop();
    }

    /// <summary>
    /// Does nothing while a search is running, so the new time limits are then ignored.
    /// </summary>
    public void StartSearching(float min, float max)
    {
        if (searching is null) searching = StartRoutine(SearchTarget(min, max));
    }

    public void StopSearching()
    {
        if (searching is null) return;
        // A stopped routine never reaches its own ending, so the animator flag and rotated are
        // reset here.
        if (m_Animator.IsAlive()) m_Animator!.SetBool("Find", false);
        rotated = false;
        StopRoutine(searching);
        searching = null;
    }

    /// <summary>
    /// Returns false after dropping a dead target and going on patrol; the caller must then leave
    /// its state branch. A target with no health component passes.
    /// </summary>
    private bool CheckHealthForTarget()
    {
        if (targetHealther.IsAlive() && !targetHealther!.isLived)
        {
            ClearTarget();
            PatrolFurther();
            return false;
        }
        return true;
    }

    /// <summary>
    /// With neither transform nor point this measures from the world origin, so the states check
    /// that a target exists before they use the result.
    /// </summary>
    private float TargetD2()
    {
        var at = targetPos.IsAlive() ? targetPos!.Position : targetCoordinates;
        return Vector3.DistanceSquared(Transform.Position, at);
    }

    private bool PlayerInCar => CopContrlN.Instance.IsAlive() && CopContrlN.Instance!.userInCar;

    [MessageReceiver]
    public void DetectEnemy()
    {
        if (!playerTransform.IsAlive()) { var info = PlScrN.Info; playerTransform = info.IsAlive() ? info!.TF : null; }
        if (behaviorType != PolicemanState.FallBack && !targetPos.IsAlive())
        {
            // Picks up a wanted player within about 1.41 times the sight radius, as the limit is 2
            // * S on squared distance: 141 units for a radius of 100.
            if (playerTransform.IsAlive() && Stars > 0 && Vector3.DistanceSquared(playerTransform!.Position, Transform.Position) < 2f * S)
            {
                StopSearching();
                SetTarget(playerTransform);
                behaviorType = PolicemanState.RunToTarget;
                StartRunToTarget();
                return;
            }
        }
        if (actionTimer > 0f) actionTimer -= 1f;
        if (IsLiving && behaviorType != PolicemanState.FallBack && !SearchingTarget()) MobState();
    }

    /// <summary>
    /// Tries to take the wanted player, on foot or in his car, within about 1.73 times the sight
    /// radius. True means the target was set and MobState has already run, so the caller must not
    /// run it again.
    /// </summary>
    public bool SearchingTarget()
    {
        if (actionTimer > 0f || Stars <= 0 || !playerTransform.IsAlive()) return false;
        var c = CopContrlN.Instance;
        bool near = Vector3.DistanceSquared(playerTransform!.Position, Transform.Position) < 3f * S;
        bool car = c.IsAlive() && c!.userInCar && c.UserCarTransform.IsAlive()
            && Vector3.DistanceSquared(c.UserCarTransform!.Position, Transform.Position) < 3f * S;
        if (!near && !car) return false;
        StopSearching();
        // Must come before MobState: the RunToTarget and Search branches call back into this
        // method, and switching to Attack first is what keeps the two from calling each other
        // without end.
        FightMode = true;
        SetTarget(playerTransform);
        MobState();
        return true;
    }

    public void MobState()
    {
        float d2 = TargetD2();
        float m = sqrDistance;
        switch (behaviorType)
        {
            case PolicemanState.Idle:
                if (!targetPos.IsAlive()) return;
                if (d2 >= 3f * S) { behaviorType = PolicemanState.Patrol; return; }
                if (HaveGun)
                {
                    if (d2 >= 0.8f * S) StartRunToTarget();
                    else
                    {
                        behaviorType = PolicemanState.Attack;
                        if (d2 <= m && !PlayerInCar) HaveGun = false;
                    }
                }
                else if (d2 < m) behaviorType = PolicemanState.Attack;
                else StartRunToTarget();
                return;
            case PolicemanState.Moving:
                if (!targetPos.IsAlive()) return;
                if (d2 >= 3f * S) { PatrolFurther(); return; }
                // An armed cop closes in to about 0.71 of the sight radius, an unarmed one to
                // arm's length, before it stops to attack.
                if (HaveGun ? d2 >= 0.5f * S : d2 >= m) { SetTargetParams(targetPos, targetPos!.Position, false); return; }
                StopMoving();
                behaviorType = PolicemanState.Attack;
                Forward0();
                if (HaveGun && !PlayerInCar) { SetAttackType(2); Face(); }
                return;
            case PolicemanState.Attack:
                if (!CheckHealthForTarget()) return;
                // Recomputed from the wanted level on each attack tick, so the false set for
                // punching lasts only until the next one.
                HaveGun = Stars > 0;
                if (!targetPos.IsAlive())
                {
                    StopMoving();
                    StartSearching(10f, 20f);
                    behaviorType = PolicemanState.Search;
                    return;
                }
                if (d2 >= S) { StopShooting(); StartRunToTarget(); return; }
                if (d2 <= m)
                {
                    // Switches to punching once; while attackType is already 1 nothing is
                    // restarted.
                    if (attackType is 0 or 2)
                    {
                        HaveGun = false;
                        StopShooting();
                        SetAttackType(1);
                        if (PlayerInCar) Forward0();
                        Face();
                    }
                    return;
                }
                if (shooting is null)
                {
                    Forward0();
                    shooting = StartRoutine(ShootingFromPistol());
                    SetTarget(targetPos);
                }
                // Following the target is for the chase: a shooter stands still.
                StopMoving();
                Face();
                return;
            case PolicemanState.Patrol:
                PatrolFurther();
                return;
            case PolicemanState.RunToTarget:
                if (!CheckHealthForTarget()) return;
                if (!targetPos.IsAlive() && targetCoordinates == Vector3.Zero)
                {
                    if (controller.IsAlive()) controller!.DeletePolice(this);
                    return;
                }
                if (AgentSpeed <= 0f) StartRunToTarget();
                // After a blocked shot the cop keeps running until the timer ends or the target is
                // within about 2.2 units. A timer of 2 drops to 1 on the first tick, which returns
                // here, and to 0 on the second, which goes on.
                if (d2 >= 5f && actionTimer > 0f) return;
                // The wanted player in range is handled in there; the bands below serve other
                // goals, such as the place of a heard shot.
                if (SearchingTarget()) return;
                if (d2 <= 0.5f * S)
                {
                    StopSearching();
                    StopMoving();
                    Forward0();
                    if (targetPos.IsAlive())
                    {
                        if (HaveGun) behaviorType = PolicemanState.Attack;
                        else StartRunToTarget();
                    }
                    else { behaviorType = PolicemanState.Search; StartSearching(10f, 15f); }
                }
                else if (d2 >= 4f * S) behaviorType = PolicemanState.Patrol;
                else if (d2 < 5f)
                {
                    if (targetPos.IsAlive()) behaviorType = PolicemanState.Attack;
                    else { behaviorType = PolicemanState.Search; StartSearching(10f, 15f); }
                }
                return;
            case PolicemanState.Search:
                SearchingTarget();
                return;
        }
    }

    private void Face()
    {
        var at = targetPos.IsAlive() ? targetPos!.Position : targetCoordinates;
        var d = at - Transform.Position;
        // Turns about the vertical axis only, and keeps the old heading when the target is almost
        // straight above or below, where no direction can be found.
        if (d.X * d.X + d.Z * d.Z > 1e-6f) Transform.Rotation = MathX.LookRotation(new Vector3(d.X, 0f, d.Z), Vector3.UnitY);
    }

    /// <summary>
    /// One cycle waits 1 to 2 seconds, then 0.1, fires, and waits 0.5, so shots come about 1.6 to
    /// 2.6 seconds apart.
    /// </summary>
    private IEnumerator ShootingFromPistol()
    {
        gunAttack = true;
        SetAttackType(2);
        if (AI.IsAlive() && targetPos.IsAlive()) AI!.LookAtTarget(targetPos);
        while (true)
        {
            if (behaviorType != PolicemanState.Attack)
            {
                yield return WaitForFixedUpdate.Instance;
                // Cleared first so that StopShooting does not stop the routine that is calling it;
                // yield break ends it instead.
                shooting = null;
                StopShooting();
                yield break;
            }
            yield return new WaitForSeconds(1f + (float)R.NextDouble());
            // The aim point is taken 0.1 seconds before the shot, so a target crossing at 5 units
            // a second has moved half a unit by then.
            if (targetPos.IsAlive()) targetCoordinates = targetPos!.Position;
            yield return new WaitForSeconds(0.1f);
            // The state may have changed during the waits; going round again reaches the exit at
            // the top.
            if (behaviorType != PolicemanState.Attack) continue;
            SetAttackType(2);
            Face();
            Fire();
            yield return new WaitForSeconds(0.5f);
        }
    }

    private void Fire()
    {
        Shots++;
        var from = Transform.Position + new Vector3(0f, 1.4f, 0f);
        var dir = targetCoordinates + new Vector3(0f, 1.2f, 0f) - from;
        // Normalizing a zero vector would give NaN, so the shot goes straight ahead.
        if (dir.LengthSquared() < 1e-6f) dir = Transform.Forward;
        dir = Vector3.Normalize(dir);
        // Every layer except the cop's own, so the ray does not stop at its own collider or at
        // anything else on that layer.
        int mask = ~(1 << SceneObject.Layer);
        if (Physics.Raycast(from, dir, out var hit, visibilityRadius, mask) && hit.Collider is { } c)
        {
            var go = c.SceneObject;
            if (go.CompareTag("TrafficCar"))
            {
                // An odd roll, half of the 0 to 99 range, does half damage in whole numbers: 10
                // gives 5, and 11 also gives 5.
                if (R.Next(0, 100) % 2 == 1) c.GetComponentInParent<ICarLife>()?.SetDamage(distanceGunAttackDamage / 2);
            }
            else if (go.CompareTag("Player"))
            {
                if (R.Next(0, 100) % 2 == 0)
                {
                    // Health is looked for first; a Player object without it takes the damage as a
                    // car.
                    var h = c.GetComponentInParent<HealScr>();
                    if (h.IsAlive()) h!.TakeDamage(distanceGunAttackDamage, false, SceneObject);
                    else c.GetComponentInParent<ICarLife>()?.SetDamage(distanceGunAttackDamage);
                }
            }
            else if (go.CompareTag("Untagged") || go.CompareTag("AI"))
            {
                // Something else stood in the way, so the cop runs on for 2 or 3 ticks before it
                // may take the player again.
                actionTimer = 2f + R.Next(0, 2);
                StopShooting();
                StartRunToTarget();
            }
            var pool = BullHitCtrlPool.I;
            if (pool.IsAlive()) pool!.Hit(hit);
        }
        // Reported for a miss too, since the noise does not depend on what was hit.
        if (hearing.IsAlive()) hearing!.CheckPedestriansAfterShooting(Transform, 1f);
    }

    /// <summary>
    /// Looks for the player ten times a second for a random time between min and max, then goes on
    /// patrol if nothing stopped it.
    /// </summary>
    private IEnumerator SearchTarget(float min, float max)
    {
        rotated = true;
        float timer = min + (float)R.NextDouble() * (max - min);
        if (m_Animator.IsAlive()) m_Animator!.SetBool("Find", true);
        while (timer > 0f)
        {
            SearchingTarget();
            timer -= 0.1f;
            yield return new WaitForSeconds(0.1f);
        }
        yield return null;
        if (m_Animator.IsAlive()) m_Animator!.SetBool("Find", false);
        rotated = false;
        searching = null;
        PatrolFurther();
    }

    /// <summary>
    /// FallBack keeps DetectEnemy from acting and noises from being answered. After seven seconds a
    /// living cop returns to Idle, and since the target is kept, that state can take up the chase
    /// again.
    /// </summary>
    public void CopFallBack()
    {
        behaviorType = PolicemanState.FallBack;
        StopShooting();
        StartRoutine(StandUpLater());
    }

    private IEnumerator StandUpLater()
    {
        yield return new WaitForSeconds(7f);
        if (IsLiving) behaviorType = PolicemanState.Idle;
    }

    public void ViewBlood(SceneObject _)
    {
        if (PoliceIcon.IsAlive()) PoliceIcon!.SetActive(false);
        ClearTarget();
        behaviorType = PolicemanState.FallBack;
        StopChecking();
        if (hearing.IsAlive()) hearing!.CheckPedestriansAfterDeath(SceneObject);
    }

    /// <summary>
    /// Shuts the cop down for good until it is set up again, and may be called more than once.
    /// </summary>
    public void StopChecking()
    {
        if (controller.IsAlive()) controller!.DeletePolice(this);
        SetSpeed(0f);
        if (mainCollider.IsAlive()) mainCollider!.Enabled = false;
        StopShooting();
        // Before StopAllRoutines, because only this call also clears the animator's search flag.
        StopSearching();
        rotated = false;
        CancelInvoke(nameof(DetectEnemy));
        StopAllRoutines();
        shooting = searching = null;
        // A delayed call, not a routine: a second death notice stops every routine and must not lose the removal.
        if (isDisabled) return;
        isDisabled = true;
        Invoke(nameof(Remove), 3f);
    }

    [MessageReceiver]
    public void Remove()
    {
        // Cleared so that a later death of the reused object can schedule its removal again.
        isDisabled = false;
        SceneObject.SetActive(false);
    }
}
