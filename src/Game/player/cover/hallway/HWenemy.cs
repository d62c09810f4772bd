/*
 * Runs one enemy through two nested states: State says whether it waits, fights or is dead, and
 * InnerState cycles HIDE, RELOAD_GUN, STICK_OUT, SHOOTING while it is ACTIVE. Update only moves
 * the timers and poses; the shots come from the FireCycle animation event, which passes the
 * leaning side to the gun. A refused shot returns through the gun's ReloadingEvent and starts the
 * reload animation. The health's OnDeath leads to Death, which releases the held spots, and
 * SetActive can bring the enemy back through Ressurrection.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// An enemy of the hallway fight: hides behind its cover spot, leans out and fires on random timers while active,
/// frees the spots it holds when it dies, and can be raised again.
/// </summary>
public sealed class HWenemy : Behaviour
{
    public bool highlighted;
    /// <summary>The animator side's last answer: true after leaning out, false after going back.</summary>
    public bool inCover;
    public EnemyHallwayState State = EnemyHallwayState.PREPARE;
    public ActionState InnerState = ActionState.RELOAD_GUN;
    /// <summary>
    /// Time left leaning out and time left behind cover; each is drawn anew on every cycle and
    /// counted down in Update.
    /// </summary>
    public float covTm, reloadTm;
    public CoverPoint? coverPoint;
    public CoverType coverType = CoverType.TALL_B;
    /// <summary>A spot of the player's path this enemy holds until it dies.</summary>
    public CoverPoint? positionPointTemp;
    public GunFireReworkN? weapon;
    public EnemyHallwayAnimator? anim;
    public SceneObject? selfTargetMarker, targeterPanel;
    public TargReworkN? TFtarg;
    public SceneObject? targetPos;
    public Transform tform = null!;
    public Transform? playerTransform;
    public CapsuleCollider? itColl;
    public HealScr? selfHealther;
    private readonly WaitForSeconds yi = new(1f);

    /// <summary>The random source of the timers (the run's by default).</summary>
    public Random? Random;

    public event Action? OnDeath;

    /// <summary>
    /// Kept in a field so that UnhookDeath removes the same delegate HookDeath added; deathHooked
    /// makes repeated calls of either harmless.
    /// </summary>
    private Action<SceneObject>? deathHandler;
    private bool deathHooked;
    private Random Rng => Random ??= Application.Random;

    /// <summary>Its health, found before the first wake when the line prepares it.</summary>
    public HealScr? Health => selfHealther.IsAlive() ? selfHealther : selfHealther = GetComponent<HealScr>();

    public bool IsDead => State == EnemyHallwayState.DEAD;

    protected override void Awake()
    {
        selfHealther = GetComponent<HealScr>();
        itColl = GetComponent<CapsuleCollider>();
        if (!weapon.IsAlive()) weapon = GetComponentInChildren<GunFireReworkN>(true);
        tform = Transform;
        // Marks the player's spot as taken from the first wake; Death gives it back through
        // SetFreePoint.
        if (positionPointTemp.IsAlive()) positionPointTemp!.IsFreePoint = false;
    }

    protected override void OnEnable()
    {
        if (!anim.IsAlive()) anim = GetComponent<EnemyHallwayAnimator>();
        if (weapon.IsAlive())
        {
            // Removing before adding keeps a single subscription, so one refused shot starts one
            // reload.
            weapon!.ReloadingEvent -= StartReload;
            weapon.ReloadingEvent += StartReload;
        }
        HookDeath();
        // Without a spot the kind is TALL_B, for which PopBack raises no cover flag.
        coverType = coverPoint.IsAlive() ? coverPoint!.type : CoverType.TALL_B;
        if (PlScrN.Info.IsAlive()) playerTransform = PlScrN.Info!.TF;
        // Starting from HIDE makes the first active Update draw a fresh waiting time before the
        // enemy leans out.
        InnerState = ActionState.HIDE;
        inCover = anim.IsAlive() && anim!.PopBack(coverType);
    }

    protected override void OnDisable()
    {
        if (weapon.IsAlive()) weapon!.ReloadingEvent -= StartReload;
        UnhookDeath();
    }

    private void HookDeath()
    {
        if (deathHooked || !selfHealther.IsAlive()) return;
        deathHandler ??= _ => Death();
        selfHealther!.OnDeath += deathHandler;
        deathHooked = true;
    }

    private void UnhookDeath()
    {
        if (!deathHooked) return;
        if (selfHealther.IsAlive()) selfHealther!.OnDeath -= deathHandler;
        deathHooked = false;
    }

    /// <summary>Fights from now: a dead one is raised first.</summary>
    public void SetActive()
    {
        if (State == EnemyHallwayState.DEAD)
        {
            // Health is set first, because Ressurrection does nothing while the health does not
            // report isLived.
            if (Health.IsAlive()) Health!.Set_Health_Armor(-1, -1);
            Ressurrection();
        }
        // Has to follow Ressurrection, which leaves State at PREPARE, where Update never starts
        // the fight cycle.
        State = EnemyHallwayState.ACTIVE;
        if (weapon.IsAlive()) weapon!.InitWeapon();
    }

    /// <summary>Back at its spot, waiting; only an enemy its health counts alive.</summary>
    public void Ressurrection()
    {
        var h = Health;
        if (!h.IsAlive() || !h!.isLived) return;
        // An enemy can be raised before its Awake has run, so the transform, and the collider
        // below, are looked up here if missing.
        if (!tform) tform = Transform;
        if (coverPoint.IsAlive()) tform.Position = coverPoint!.Transform.Position;
        if (itColl.IsAlive() || (itColl = GetComponent<CapsuleCollider>()).IsAlive()) itColl!.Enabled = true;
        inCover = false;
        State = EnemyHallwayState.PREPARE;
        InnerState = ActionState.HIDE;
        if (positionPointTemp.IsAlive()) positionPointTemp!.IsFreePoint = false;
        if (TFtarg.IsAlive()) TFtarg!.SceneObject.SetActive(true);
        // Death removed the health handler, so it is added again here; on a disabled enemy
        // OnEnable does it later.
        if (IsActiveAndEnabled) HookDeath();
    }

    protected override void Update()
    {
        if (State == EnemyHallwayState.PREPARE)
        {
            // PopBack returns false, so a waiting enemy that was leaning out is sent back once and
            // not on every frame.
            if (inCover) inCover = anim.IsAlive() && anim!.PopBack(coverType);
            return;
        }
        if (State != EnemyHallwayState.ACTIVE) return;
        float dt = TmngrScr.TimeDeltaTime;
        switch (InnerState)
        {
            // Lasts a single update: it goes behind cover, draws a wait of 2 to 4 (a random 0.25
            // gives 2.5) and moves on.
            case ActionState.HIDE:
                inCover = anim.IsAlive() && anim!.PopBack(coverType);
                reloadTm = 2f + (float)Rng.NextDouble() * 2f;
                StopGunEffect();
                InnerState = ActionState.RELOAD_GUN;
                break;
            // This is only the pause behind cover; the gun's own reload animation is started by
            // StartReload when a shot is refused.
            case ActionState.RELOAD_GUN:
                StopGunEffect();
                if (reloadTm > 0f) reloadTm -= dt;
                else InnerState = ActionState.STICK_OUT;
                break;
            case ActionState.STICK_OUT:
                // Between 1.5 and 2: a random 0.5 gives 1.75 leaning out before it hides again.
                covTm = 1.5f + (float)Rng.NextDouble() * 0.5f;
                inCover = anim.IsAlive() && anim!.PopOut();
                InnerState = ActionState.SHOOTING;
                break;
            case ActionState.SHOOTING:
                // The timer may drop below zero; the change to HIDE comes on the update after
                // that, and the enemy still turns to the player during it.
                if (covTm > 0f) covTm -= dt;
                else
                {
                    StopGunEffect();
                    InnerState = ActionState.HIDE;
                }
                FacePlayer(dt);
                break;
        }
    }

    private void FacePlayer(float dt)
    {
        if (!playerTransform.IsAlive()) return;
        var own = tform.Position;
        var p = playerTransform!.Position;
        // Taking its own height for the target keeps the turn level, so the enemy does not tilt
        // towards a player above or below it.
        var dir = new Vector3(p.X, own.Y, p.Z) - own;
        // Directly above or below the player there is no level direction to look along, so the
        // rotation stays as it is.
        if (dir.LengthSquared() < 1e-6f) return;
        // Turns by a share of the remaining angle: at dt 0.02 that is 4 percent per update, and
        // the clamp stops it overshooting on a frame longer than half a second.
        tform.Rotation = Quaternion.Lerp(tform.Rotation, MathX.LookRotation(dir), Math.Clamp(2f * dt, 0f, 1f));
    }

    private void StopGunEffect()
    {
        if (weapon.IsAlive()) weapon!.StopShootingEffect();
    }

    /// <summary>Animation event of the lean-out: one real shot from the side it leans to.</summary>
    [MessageReceiver]
    public void FireCycle()
    {
        // The animation can still send this event after the enemy has died or before it is
        // activated, so only an ACTIVE one fires.
        if (State != EnemyHallwayState.ACTIVE || !weapon.IsAlive()) return;
        int side = anim.IsAlive() ? anim!.ReturnShootingMode() : 0;
        weapon!.FireShot(side, true);
    }

    public void StartReload()
    {
        // The flag stays up until the ReloadComplete message clears it through StopReload.
        if (anim.IsAlive()) anim!.ReloadAnimation(true);
    }

    [MessageReceiver]
    public void ReloadComplete() => StopReload();

    public void StopReload()
    {
        if (anim.IsAlive()) anim!.ReloadAnimation(false);
    }

    private void Death()
    {
        // Unhooked first, so a further death event from the health cannot run all this again.
        UnhookDeath();
        StopGunEffect();
        // The state is set and the spots are freed before OnDeath is raised, so its listeners
        // already find IsDead true and the spots released.
        State = EnemyHallwayState.DEAD;
        SetLayer(Transform, 13);
        if (coverPoint.IsAlive()) coverPoint!.SetFreePoint();
        if (positionPointTemp.IsAlive()) positionPointTemp!.SetFreePoint();
        if (selfTargetMarker.IsAlive()) selfTargetMarker!.SetActive(false);
        OnDeath?.Invoke();
        if (itColl.IsAlive()) itColl!.Enabled = false;
        if (TFtarg.IsAlive()) TFtarg!.SceneObject.SetActive(false);
        // An OnDeath listener can have switched the object off by now, and a routine needs an
        // active object to run on.
        if (SceneObject.ActiveInHierarchy) StartRoutine(Bleed());
        if (anim.IsAlive()) anim!.DeathAnimation();
        if (weapon.IsAlive()) weapon!.ReloadingEvent -= StartReload;
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        // Goes down through all children, so body parts and the gun change layer with the root.
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }

    private IEnumerator<object?> Bleed()
    {
        yield return yi;
        var pool = BullHitCtrlPool.I;
        var blood = pool.IsAlive() ? pool!.GetBloodObjectFromPool() : null;
        if (blood is null) yield break;
        // Lifted slightly along the enemy's up axis, so the blood does not lie in the same plane
        // as the floor.
        blood.Transform.Position = tform.Position + tform.Up * 0.01f;
        blood.SetActive(true);
        var ps = blood.GetComponent<ParticleSystem>();
        if (ps.IsAlive())
        {
            // A pooled effect may still be playing from an earlier use; stopping it first makes it
            // start over.
            ps!.Stop();
            ps.Play();
        }
    }

    /// <summary>Off the field: its bracket and its object hidden.</summary>
    public void DisableEnemy()
    {
        if (TFtarg.IsAlive()) TFtarg!.SceneObject.SetActive(false);
        SceneObject.SetActive(false);
    }

    // ---- markers, offered to scene data ----

    public void CreateMarker()
    {
        var template = ObjectTemplatesData.Get("TargetMarkerNew");
        // With no template nothing is created, which is why SetMarker checks TFtarg again after
        // calling this.
        if (template is null) return;
        var marker = EngineObject.Instantiate(template);
        // Parented without keeping its world pose, so it takes its place from the panel; the scale
        // is then reset to one.
        if (targeterPanel.IsAlive()) marker.Transform.SetParent(targeterPanel!.Transform, false);
        marker.Transform.LocalScale = Vector3.One;
        selfTargetMarker = marker;
        TFtarg = marker.GetComponent<TargReworkN>();
    }

    public void SetMarker()
    {
        if (!TFtarg.IsAlive() || !selfTargetMarker.IsAlive()) CreateMarker();
        if (!TFtarg.IsAlive()) return;
        TFtarg!.target = targetPos;
        TFtarg.highlighted = highlighted;
    }

    public void SetMarkerVisibility(bool state)
    {
        if (TFtarg.IsAlive()) TFtarg!.SceneObject.SetActive(state);
    }

    public void StopHighLight()
    {
        highlighted = false;
        // A marker assigned without its TargReworkN is resolved here, so its highlight is cleared
        // too.
        if (!TFtarg.IsAlive() && selfTargetMarker.IsAlive()) TFtarg = selfTargetMarker!.GetComponent<TargReworkN>();
        if (TFtarg.IsAlive()) TFtarg!.highlighted = false;
    }
}
