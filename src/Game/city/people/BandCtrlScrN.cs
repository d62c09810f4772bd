/*
 * Runs one gang member as a state machine held in behaviorType. OnEnable schedules DetectEnemy
 * once a second; it advances the talking, settles the target and then calls MobState, which acts
 * on the current state, so timer and timerTalking drop by one per tick. Attacks arrive between
 * ticks through OnAttackedBy and AttackBand, which switch the state and alarm the Friends. Gunfire
 * runs in its own coroutine, Shooting, which watches behaviorType to know when to end. Death comes
 * in through hpControl's OnDeath event and is handled in ViewBlood.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A gang member: a lone walker on the pedestrian lanes or one of a band standing round its start point. Band members
/// talk in turns; a member that is attacked fights back or runs, and alarms its friends; ghetto members attack on sight;
/// one that loses its target walks home.
/// </summary>
public sealed class BandCtrlScrN : WlkrMainCtrl, ICombatReaction
{
    public bool HaveGun, startHaveGun;
    public Rigidbody? m_Rigidbody;
    public Animator? m_Animator;
    public SceneObject? Gun;
    public BanditState behaviorType;
    private bool fightMode;
    public CharAbout? character;
    public Transform? targetPos;
    public Transform? selfTrans;
    public HealScr? targetHealther;
    public HealScr? myHealther;
    public DmgScr? damager;
    /// <summary>
    /// The square is what gets compared, and Awake recomputes it, so change distance and not
    /// sqrDistance.
    /// </summary>
    public float distance = 1.05f, sqrDistance = 1.1025f;
    public bool isDead;
    public Vector3 startPosition;
    public Quaternion startRotation;
    public Transform? playerTransform;
    public bool gunAttack;
    /// <summary>
    /// Divides Health to give the HP at which the member flees, so it must not be zero. Above 7 it
    /// also makes an unarmed member stand and fight after a non-melee attack.
    /// </summary>
    public int aggression = 2;
    public bool isWalker;
    /// <summary>
    /// Keeps the damage from before a gun raised it, so that Shooting can put it back when the
    /// cartridges run out.
    /// </summary>
    public int meleeAttackDamage = 1;
    public int damage = 1;
    public float runSpeed = 0.5f, walkSpeed = 0.3f;
    public float visibilityRadius = 20f, sqrVisibilityRadius = 400f;
    public float timer;
    public BandContrl? Controller;
    public HealScr? hpControl;
    public List<BandCtrlScrN> Friends = [];
    public bool attacked;
    public bool isTalking;
    public float timerTalking;
    public bool isGhetto;
    public int bandPoint = -1;
    public Vector3 Center;
    public SceneObject? BanditAgressiveIcon;
    public int cartridges;
    public int Shots;

    /// <summary>
    /// Handles of the running coroutines. They must return to null when a coroutine ends, because
    /// MobState starts Shooting only while its handle is null.
    /// </summary>
    private Routine? shooting, alarm;

    public bool IsPolice => false;
    public bool FightMode { get => fightMode; set => fightMode = value; }
    /// <summary>
    /// Fractions of this value apply to squared distances: with a sight of 20 it is 400, so 0.5 * S
    /// means about 14.1 units, not 10.
    /// </summary>
    private float S => sqrVisibilityRadius;

    protected override void Awake()
    {
        hpControl ??= GetComponent<HealScr>();
        IgnoreWalking = true;
        base.Awake();
        m_Animator = GetComponent<Animator>();
        character = GetComponent<CharAbout>();
        m_Rigidbody = GetComponent<Rigidbody>();
        selfTrans = Transform;
        myHealther = hpControl;
        damager = GetComponent<DmgScr>();
        sqrDistance = distance * distance;
        sqrVisibilityRadius = visibilityRadius * visibilityRadius;
        if (hpControl.IsAlive()) hpControl!.OnDeath += ViewBlood;
        // Home is kept with its real height and compared on the ground plane.
        startPosition = Transform.Position;
        startRotation = Transform.Rotation;
        var aim = CrshPlayer.Instance;
        if (aim.IsAlive()) aim!.AddMeshToList(SceneObject.GetComponentInChildren<MeshRenderer>());
    }

    protected override void Start()
    {
        var info = PlScrN.Info;
        playerTransform = info.IsAlive() ? info!.TF : null;
        if (isWalker)
        {
            behaviorType = BanditState.Walking;
            IgnoreWalking = false;
            SetSpeed(walkSpeed);
            Pace(MovementType.Walk);
            GoNext();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_Rigidbody.IsAlive()) m_Rigidbody!.IsKinematic = false;
        InvokeRepeating(nameof(DetectEnemy), 0f, 1f);
        if (!isDead && hpControl.IsAlive()) hpControl!.Set_Health_Armor(-1, -1);
        // Clears a shooting handle left from before, which would otherwise keep MobState from
        // starting a new burst.
        StopShooting();
        if (BanditAgressiveIcon.IsAlive()) BanditAgressiveIcon!.SetActive(isGhetto);
        hearing = ShootCtrlSctN.Instance;
        if (isWalker && !Info.IsEmpty)
        {
            SetSpeed(walkSpeed);
            Pace(MovementType.Walk);
            StartRoutine(WalkOnAfterFrame());
        }
        if (character.IsAlive() && character!.MoveControl.IsAlive()) character.MoveControl!.WasFallBack += FallBack;
    }

    private IEnumerator WalkOnAfterFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        GoNext();
    }

    /// <summary>
    /// Undoes what OnEnable set up. Without the cancel and the unsubscribe, each new enabling would
    /// add another DetectEnemy repeat and another FallBack handler.
    /// </summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        if (character.IsAlive() && character!.MoveControl.IsAlive()) character.MoveControl!.WasFallBack -= FallBack;
        SetSpeed(0f);
        CancelInvoke(nameof(DetectEnemy));
        StopShooting();
    }

    protected override void OnDestroy()
    {
        if (hpControl.IsAlive()) hpControl!.OnDeath -= ViewBlood;
    }

    public void OnAttackedBy(SceneObject attacker, bool melee)
    {
        if (!attacker.IsAlive() || isDead) return;
        if (melee) fightMode = true;
        AttackBand(attacker.Transform, melee);
    }

    /// <summary>
    /// Returns whether the member got a gun. The damage must be stored before CheckGunAvailable
    /// runs, because that method derives the gun damage from it; aggression is held at 1 or more
    /// since it is used as a divisor.
    /// </summary>
    public bool SetParametersForBandit(int health, float run, float walk, float sight, int dmg, int aggr, int gunChance)
    {
        hpControl ??= GetComponent<HealScr>();
        if (hpControl.IsAlive()) { hpControl!.Health = health; hpControl.SetMaxHP(); }
        runSpeed = run;
        walkSpeed = walk;
        visibilityRadius = sight;
        damage = dmg;
        aggression = Math.Max(1, aggr);
        sqrDistance = distance * distance;
        sqrVisibilityRadius = sight * sight;
        return CheckGunAvailable(gunChance);
    }

    /// <summary>
    /// The roll is 0 to 99, so a chance of 0 never gives a gun and 100 always does. A damage of 5
    /// stays as the melee damage and becomes 30 for the gun; a second success without resetting
    /// damage would raise it again.
    /// </summary>
    public bool CheckGunAvailable(int chance)
    {
        if (R.Next(0, 1000) % 100 >= chance) return false;
        HaveGun = startHaveGun = true;
        meleeAttackDamage = damage;
        damage = 5 * damage + 5;
        return true;
    }

    private void SetSpeed(float v)
    {
        if (AI.IsAlive() && AI!.Agent is { } a) a.Speed = v;
    }

    private void Pace(MovementType m)
    {
        if (AI.IsAlive()) AI!.TypeMove = m;
    }

    /// <summary>
    /// The setter ignores a value outside 0 to runSpeed instead of clamping it, and the getter
    /// gives 0 while there is no agent.
    /// </summary>
    public float MoveSpeed
    {
        get => AI.IsAlive() && AI!.Agent is { } a ? a.Speed : 0f;
        set { if (value >= 0f && value <= runSpeed) SetSpeed(value); }
    }

    /// <summary>
    /// Turns false when Shooting empties the gun, and from then on MobState takes its unarmed
    /// branches.
    /// </summary>
    private bool Armed => HaveGun;
    private bool PlayerInCar => CopContrlN.Instance.IsAlive() && CopContrlN.Instance!.userInCar;

    /// <summary>
    /// Keeps targetPos and targetHealther in step. A null target clears both and leaves the AI as
    /// it was; a target with no HealScr leaves targetHealther null, which makes the Attack state
    /// end the fight on its next tick.
    /// </summary>
    private void SetTarget(Transform? t)
    {
        targetPos = t;
        targetHealther = t.IsAlive() ? t!.SceneObject.GetComponentInChildren<HealScr>() : null;
        if (!t.IsAlive() || !AI.IsAlive()) return;
        IgnoreWalking = true;
        AI!.AITypeTarget = TypeAITarget.Dynamic;
        AI.SetTarget(t);
        AI.LookAtTarget(t);
    }

    private void StopAI()
    {
        if (AI.IsAlive() && AI!.Enabled) AI.Stop();
    }

    /// <summary>
    /// Leaves cartridges alone, so a burst that is broken off goes on later with the rounds that
    /// were left.
    /// </summary>
    public void StopShooting()
    {
        gunAttack = false;
        if (shooting is not null) { StopRoutine(shooting); shooting = null; }
        if (Gun.IsAlive()) Gun!.SetActive(false);
    }

    private void StopTalking()
    {
        isTalking = false;
        if (m_Animator.IsAlive()) m_Animator!.SetFloat("Talking", 0f);
    }

    private void StartTalking()
    {
        if (m_Animator.IsAlive()) m_Animator!.SetFloat("Talking", new[] { 0.5f, 0.75f, 1f }[R.Next(0, 3)]);
    }

    public void SetTimer(float t)
    {
        isTalking = true;
        timerTalking = t;
        StartTalking();
    }

    /// <summary>
    /// Type 1 is melee, 2 is the gun and 0 is neither: the gun object shows for type 2 alone.
    /// FightOn(false) is skipped once gunAttack is set, so repeated ticks of a gunfight don't call
    /// it again.
    /// </summary>
    public void SetAttackType(int type)
    {
        if (type == 1 && damager.IsAlive()) damager!.FightOn(true);
        if (type == 2 && !gunAttack && damager.IsAlive()) damager!.FightOn(false);
        if (Gun.IsAlive()) Gun!.SetActive(type == 2);
        if (character.IsAlive() && character!.MoveControl.IsAlive() && SceneObject.ActiveInHierarchy) character.MoveControl!.Attake(type);
    }

    private void StopMovingAndAttack()
    {
        SetSpeed(0f);
        StopAI();
        StopTalking();
        behaviorType = BanditState.Attack;
    }

    private void StopAttack()
    {
        SetAttackType(0);
        StopAI();
        attacked = false;
        targetPos = null;
        targetHealther = null;
        fightMode = false;
    }

    /// <summary>
    /// Hands the same target to the AI again before Move, because StopAI may have halted it since
    /// the last chase.
    /// </summary>
    private void Running()
    {
        StopTalking();
        SetAttackType(0);
        SetSpeed(runSpeed);
        Pace(MovementType.Run);
        SetTarget(targetPos);
        if (AI.IsAlive()) AI!.Move();
    }

    /// <summary>
    /// Sets a flight of 10 to 20 seconds, which the Runaway case of MobState counts down.
    /// AttackBand and StartAttack do nothing in this state, so a fleeing member isn't drawn back
    /// into the fight.
    /// </summary>
    public void RunAway()
    {
        timer = 10f + (float)R.NextDouble() * 10f;
        behaviorType = BanditState.Runaway;
        fightMode = false;
        SetAttackType(0);
        StopShooting();
        IgnoreWalking = false;
        SetSpeed(runSpeed);
        Pace(MovementType.Run);
        if (playerTransform.IsAlive()) Retreat(playerTransform!.Position);
    }

    public void RetreatAfterShooting() => RunAway();

    /// <summary>
    /// The AI gets a fixed point here and not a Transform, so the fields are cleared by hand
    /// instead of through this class's SetTarget. GoHome then checks for arrival on each tick.
    /// </summary>
    private void WalkingToHome()
    {
        fightMode = attacked = false;
        targetPos = null;
        targetHealther = null;
        behaviorType = BanditState.WalkingHome;
        StopAI();
        SetSpeed(walkSpeed);
        Pace(MovementType.Walk);
        IgnoreWalking = true;
        if (AI.IsAlive()) AI!.SetTarget(startPosition);
    }

    /// <summary>Home is reached on the ground plane: the height of a standing body never matches the stored point.</summary>
    public bool AtHome
    {
        get
        {
            var d = Transform.Position - startPosition;
            return d.X * d.X + d.Z * d.Z < sqrDistance;
        }
    }

    private void GoHome()
    {
        var d = startPosition - Transform.Position;
        // The length check keeps a zero vector out of LookRotation, which has no direction to
        // build from.
        if (d.X * d.X + d.Z * d.Z > 1e-6f && !AtHome) Transform.Rotation = MathX.LookRotation(new Vector3(d.X, 0f, d.Z), Vector3.UnitY);
        if (!AtHome) return;
        behaviorType = BanditState.Idle;
        attacked = false;
        targetPos = null;
        StopAI();
        Transform.Rotation = startRotation;
    }

    /// <summary>
    /// While the player is within 0.05 * S (about 4.5 units at a sight of 20) the state is left
    /// alone, so MovingAway picks a new point on the next tick. Once he is farther off, the old
    /// target is taken up again and the state returns to Attack. With dist 8 and a random x of 0.5,
    /// the point is the player's position plus (4, 0, 8).
    /// </summary>
    private void RunningFromPlayer(float dist)
    {
        if (playerTransform.IsAlive() && Vector3.DistanceSquared(playerTransform!.Position, Transform.Position) <= 0.05f * S)
        {
            var flee = playerTransform.Position + new Vector3((float)R.NextDouble() * 2f - 1f, 0f, 1f) * dist;
            SetAttackType(0);
            SetSpeed(runSpeed);
            Pace(MovementType.Run);
            if (AI.IsAlive()) AI!.SetTarget(flee);
            return;
        }
        if (targetPos.IsAlive()) SetTarget(targetPos);
        behaviorType = BanditState.Attack;
    }

    /// <summary>
    /// The order matters: talking is settled first, then the target, and MobState comes last so
    /// that a state chosen here is acted on in the same tick.
    /// </summary>
    [MessageReceiver]
    public void DetectEnemy()
    {
        CheckState();
        // Start may have run before there was a player, so the lookup is repeated until one is
        // found.
        if (!playerTransform.IsAlive()) { var info = PlScrN.Info; playerTransform = info.IsAlive() ? info!.TF : null; }
        bool playerNear = playerTransform.IsAlive() && Vector3.DistanceSquared(playerTransform!.Position, Transform.Position) <= S;
        // The target is gone in mid-fight: a living player in sight takes its place, otherwise the
        // fight is dropped.
        if (fightMode && !targetPos.IsAlive())
        {
            var ph = playerTransform.IsAlive() ? playerTransform!.SceneObject.GetComponent<HealScr>() : null;
            if (playerNear && ph.IsAlive() && ph!.isLived) { SetTarget(playerTransform); behaviorType = BanditState.Attack; }
            else { behaviorType = BanditState.Idle; fightMode = false; }
        }
        else if (!fightMode && isGhetto && playerNear)
        {
            fightMode = true;
            StopTalking();
            // Passing melee as true makes even an unarmed member with low aggression attack
            // instead of running.
            AttackBand(playerTransform!, true);
        }
        MobState();
    }

    /// <summary>
    /// Acts on the current state once per tick. FallBack has no case, so a member that is down does
    /// nothing until StandUp puts it back to Idle.
    /// </summary>
    public void MobState()
    {
        // Without a target the distance is the largest float, so it counts as out of range.
        float d2 = targetPos.IsAlive() ? Vector3.DistanceSquared(targetPos!.Position, Transform.Position) : float.MaxValue;
        float m = sqrDistance;
        switch (behaviorType)
        {
            case BanditState.Idle:
                if (isWalker)
                {
                    SetSpeed(walkSpeed);
                    Pace(MovementType.Walk);
                    behaviorType = BanditState.Walking;
                    IgnoreWalking = false;
                    GoNext();
                }
                else if (targetPos.IsAlive()) behaviorType = BanditState.Moving;
                return;
            case BanditState.Moving:
                if (!targetPos.IsAlive()) return;
                // At a sight of 20 the chase is given up from 20 units on. An armed member runs
                // until it is nearer than about 14.1 units, an unarmed one until it is within
                // distance.
                if (d2 >= S) { WalkingToHome(); return; }
                if (Armed)
                {
                    if (d2 >= 0.5f * S) Running();
                    else { StopMovingAndAttack(); SetAttackType(2); }
                }
                else if (d2 >= m) Running();
                else StopMovingAndAttack();
                return;
            case BanditState.Attack:
                if (!targetHealther.IsAlive() || !targetHealther!.isLived)
                {
                    fightMode = false;
                    StopAttack();
                    StopShooting();
                    if (isWalker) { IgnoreWalking = false; behaviorType = BanditState.Walking; GoNext(); }
                    else WalkingToHome();
                    return;
                }
                // Higher aggression means a longer stand: with Health at 40, aggression 2 flees at
                // an HP of 20 and aggression 4 at 10.
                if (hpControl.IsAlive() && hpControl!.HP <= hpControl.Health / aggression)
                {
                    RunAway();
                    StopTalking();
                    return;
                }
                if (!targetPos.IsAlive()) return;
                if (!Armed)
                {
                    // The factor 1.1 leaves a margin over the range at which Moving starts the
                    // blow, so a small step by the target doesn't flip the state back and forth.
                    if (d2 >= 1.1f * m || PlayerInCar) { behaviorType = BanditState.Moving; Running(); }
                    else { StopAI(); SetAttackType(1); }
                    return;
                }
                // Shooting starts below 0.5 * S but is given up only from 0.8 * S, about 17.9
                // units at a sight of 20; the gap keeps the member from switching between running
                // and firing.
                if (d2 >= 0.8f * S) { behaviorType = BanditState.Moving; StopShooting(); }
                else if (d2 > 0.05f * S)
                {
                    SetAttackType(2);
                    shooting ??= StartRoutine(Shooting());
                    StopAI();
                }
                else
                {
                    // The state is set before the call because RunningFromPlayer may turn it
                    // straight back to Attack, when whoever is this close isn't the player.
                    behaviorType = BanditState.MovingAway;
                    StopShooting();
                    RunningFromPlayer(7f + (float)R.NextDouble() * 3f);
                }
                return;
            case BanditState.Runaway:
                timer -= 1f;
                if (timer <= 0f)
                {
                    // A walker gets back to its lanes through the Idle case on the next tick; one
                    // with a post is sent home at once.
                    behaviorType = BanditState.Idle;
                    if (!isWalker) WalkingToHome();
                }
                return;
            case BanditState.WalkingHome:
                GoHome();
                return;
            case BanditState.MovingAway:
                RunningFromPlayer(7f + (float)R.NextDouble() * 3f);
                return;
            case BanditState.Walking:
                if (MoveSpeed > walkSpeed) SetSpeed(walkSpeed);
                return;
        }
    }

    /// <summary>
    /// Decides between fight and flight for this member, then for its friends. A melee attack is
    /// answered by fighting; a shot is answered only by those who are armed or have aggression
    /// above 7, and the others run.
    /// </summary>
    public void AttackBand(Transform target, bool melee)
    {
        if (behaviorType == BanditState.Runaway) return;
        StopTalking();
        if (melee || Armed || aggression > 7)
        {
            SetTarget(target);
            behaviorType = BanditState.Attack;
            fightMode = true;
            attacked = true;
        }
        else
        {
            attacked = false;
            fightMode = false;
            RunAway();
        }
        // Five times the squared sight is about 2.2 times the distance: 44.7 units at a sight of
        // 20. Friends farther off run away instead of joining in.
        float sight5 = 5f * S;
        // The header has no increment because RemoveAt moves the next friend into slot i; i
        // advances only past a living one.
        for (int i = 0; i < Friends.Count;)
        {
            var f = Friends[i];
            if (!f.IsAlive()) { Friends.RemoveAt(i); continue; }
            i++;
            f.StopTalking();
            if (!melee && !f.Armed && f.aggression <= 7) { f.attacked = false; f.RunAway(); }
            else if (f.attacked) { f.attacked = false; f.RunAway(); }
            else if (Vector3.DistanceSquared(f.Transform.Position, Transform.Position) < sight5)
                f.StartAttack(target, melee ? 0.35f + (float)R.NextDouble() * 1.5f : 0.35f + (float)R.NextDouble() * 0.9f);
            else { f.attacked = false; f.RunAway(); }
        }
    }

    /// <summary>The alarm: after a moment the friend joins the fight against the alarming member's target.</summary>
    public void StartAttack(Transform target, float delay)
    {
        if (behaviorType == BanditState.Runaway || !SceneObject.ActiveInHierarchy) return;
        attacked = true;
        // Drops an alarm still waiting, so a member has at most one pending and the latest target
        // counts.
        StopMessageForBand();
        alarm = StartRoutine(Alarm(target, delay));
    }

    private IEnumerator Alarm(Transform target, float delay)
    {
        yield return new WaitForSeconds(delay);
        alarm = null;
        StopTalking();
        if (!attacked && target.IsAlive()) AttackBand(target, true);
        else if (attacked && target.IsAlive() && !targetPos.IsAlive())
        {
            SetTarget(target);
            behaviorType = BanditState.Attack;
            fightMode = true;
        }
    }

    public void StopMessageForBand()
    {
        if (alarm is not null) { StopRoutine(alarm); alarm = null; }
    }

    /// <summary>
    /// Fires one round in roughly 1.6 to 2.6 seconds until the state leaves Attack, the cartridges
    /// run out or StopShooting ends it. It clears its own handle on the way out, so MobState can
    /// start it again.
    /// </summary>
    private IEnumerator Shooting()
    {
        gunAttack = true;
        if (Gun.IsAlive()) Gun!.SetActive(true);
        // Refills an empty count with 5 to 19 rounds; a count left over from an earlier burst is
        // kept.
        if (cartridges <= 0) cartridges = R.Next(5, 20);
        SetTarget(targetPos);
        SetSpeed(0f);
        while (true)
        {
            if (behaviorType != BanditState.Attack)
            {
                yield return new WaitForSeconds(0.1f);
                gunAttack = false;
                shooting = null;
                yield break;
            }
            yield return new WaitForSeconds(1f + (float)R.NextDouble());
            yield return new WaitForSeconds(0.1f);
            // The state is checked again because a tick may have changed it during the waits.
            if (behaviorType == BanditState.Attack) Fire();
            if (cartridges <= 0)
            {
                HaveGun = false;
                damage = meleeAttackDamage;
                gunAttack = false;
                if (Gun.IsAlive()) Gun!.SetActive(false);
                if (hpControl.IsAlive() && hpControl!.HP < hpControl.Health / aggression) RunAway();
                shooting = null;
                yield break;
            }
            yield return new WaitForSeconds(0.5f);
            if (AI.IsAlive() && targetPos.IsAlive()) AI!.LookAtTarget(targetPos);
        }
    }

    /// <summary>
    /// Casts a ray from 1.4 above the shooter's position to 1.2 above the target's. Whatever the
    /// ray meets first takes the shot, which needn't be the target.
    /// </summary>
    private void Fire()
    {
        if (!targetPos.IsAlive()) return;
        var from = Transform.Position + new Vector3(0f, 1.4f, 0f);
        var dir = targetPos!.Position + new Vector3(0f, 1.2f, 0f) - from;
        if (dir.LengthSquared() < 1e-6f) return;
        dir = Vector3.Normalize(dir);
        var d = targetPos.Position - Transform.Position;
        if (d.X * d.X + d.Z * d.Z > 1e-6f) Transform.Rotation = MathX.LookRotation(new Vector3(d.X, 0f, d.Z), Vector3.UnitY);
        // The mask leaves out the shooter's own layer, so nothing on it stops the shot. A ray that
        // meets nothing returns here, before a cartridge is spent or the shot is heard.
        if (!Physics.Raycast(from, dir, out var hit, visibilityRadius, ~(1 << SceneObject.Layer)) || hit.Collider is not { } c) return;
        if (hearing.IsAlive()) hearing!.CheckPedestriansAfterShooting(Transform, 5f);
        cartridges--;
        Shots++;
        // Half of the shots that land do damage, and only to objects tagged Player or AI. One
        // without a HealScr above it is tried as a car; the impact is passed to the pool either
        // way.
        if (R.Next(0, 100) % 2 == 0 && (c.SceneObject.CompareTag("Player") || c.SceneObject.CompareTag("AI")))
        {
            var h = c.GetComponentInParent<HealScr>();
            if (h.IsAlive()) h!.TakeDamage(damage, false, SceneObject);
            else c.GetComponentInParent<ICarLife>()?.SetDamage(damage);
        }
        var pool = BullHitCtrlPool.I;
        if (pool.IsAlive()) pool!.Hit(hit);
    }

    /// <summary>
    /// Counts down this member's turn to talk and passes it to a random friend for 15 to 21
    /// seconds. An attack ends the talk without passing the turn on.
    /// </summary>
    private void CheckState()
    {
        if (!isTalking || behaviorType == BanditState.Runaway) return;
        if (attacked) { StopTalking(); return; }
        timerTalking -= 1f;
        if (timerTalking > 0f) return;
        StopTalking();
        if (Friends.Count == 0) return;
        int pick = R.Next(0, 100);
        // The remainder turns one roll into an index for a list of any length: 57 with 4 friends
        // gives 1. The same roll serves the lists below, where empty ones are skipped to avoid
        // dividing by zero.
        var next = Friends[pick % Friends.Count];
        if (!next.IsAlive()) return;
        next.SetTimer(15f + (float)R.NextDouble() * 6f);
        foreach (var f in next.Friends)
        {
            if (!f.IsAlive() || f.isTalking || !f.SceneObject.ActiveSelf || f.Friends.Count == 0) continue;
            var look = f.Friends[pick % f.Friends.Count];
            if (look.IsAlive() && f.AI.IsAlive()) f.AI!.LookAtTarget(look.Transform);
        }
    }

    public void DeleteBanditFromBand(BandCtrlScrN b) => Friends.Remove(b);

    /// <summary>
    /// Takes this member out of its friends' lists, so they no longer alarm it or pass it a turn to
    /// talk.
    /// </summary>
    public void SendToBand()
    {
        foreach (var f in Friends) if (f.IsAlive()) f.DeleteBanditFromBand(this);
    }

    public void FallBack()
    {
        StopShooting();
        behaviorType = BanditState.FallBack;
        Invoke(nameof(StandUp), 8f);
    }

    /// <summary>
    /// The check for isDead matters because the 8 second call from FallBack may come due after the
    /// member has died.
    /// </summary>
    [MessageReceiver]
    public void StandUp()
    {
        if (!isDead) behaviorType = BanditState.Idle;
    }

    /// <summary>
    /// Takes the member out of play in one go: the ticks stop, the controller and the friends drop
    /// it, and the handler is removed so it can't run a second time. The object itself stays for 3
    /// more seconds.
    /// </summary>
    public void ViewBlood(SceneObject _)
    {
        behaviorType = BanditState.FallBack;
        CancelInvoke(nameof(DetectEnemy));
        if (Controller.IsAlive()) Controller!.DeleteBandit(this);
        SendToBand();
        if (!isDead)
        {
            isDead = true;
            if (BanditAgressiveIcon.IsAlive()) BanditAgressiveIcon!.SetActive(false);
        }
        StopShooting();
        if (hpControl.IsAlive()) hpControl!.OnDeath -= ViewBlood;
        if (hearing.IsAlive()) hearing!.CheckPedestriansAfterDeath(SceneObject);
        Destroy(SceneObject, 3f);
        Enabled = false;
    }
}
