/*
 * Turns slot choices and trigger presses into a drawn gun, an animator pose and raycast hits.
 * ChooseWeapon swaps PW together with its event handlers. ShootWorkaround takes a press directly
 * or through the hallway delay; either way it only sets flags, and Update fires from them. A shot
 * then runs through Shooting, ShotRay, MakeAShot and CheckBulletHit, the last being called for
 * each shotgun pellet that hits. LateUpdate uses ShotRay too, so the raised gun points along the
 * line of fire.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A character's weapon controller: chooses a slot, shows the chosen gun, drives the animator's gun parameters
/// and turns the attack button into shots (rays, shotgun pellets, hits, noise and the wanted rating).
/// </summary>
public sealed class WeapScrN : Behaviour
{
    public Action<WeapScrN>? Change;
    public Action? ChangeMelee;
    public Action? ChangeOnFists;
    public WeaponsSubTypes CurrentTypeWeapon = WeaponsSubTypes.FISTS;
    public WeapDatN? data;
    public Action<PropertiesWeapon>? PreChange;
    public Action<PropertiesWeapon>? ChangePWGun;
    public bool IsInit;
    public PropertiesWeapon? PW;
    public Transform? PlayerTransform;
    public CharAbout? character;
    public Animator? m_Animator;
    /// <summary>
    /// Height offset along the target's up axis, rewritten by ShotRay whenever there is a target.
    /// </summary>
    public float mult;
    public int idGun;
    public IkPosForWeapN[] ikPoints = [];
    public int Accuracy = 50;
    public bool IsShoot;
    public bool isTarget;
    /// <summary>
    /// Asks for one shot on the next Update, which clears it. A press released before that Update
    /// still fires, because releasing clears only IsShoot.
    /// </summary>
    public bool isClickShoot;
    public bool isPrepareForShooting;
    public WeaponMode ShootingMode = WeaponMode.CUSTOM;
    private readonly WaitForSeconds yi = new(0.5f);
    private Routine? hallwayDelay;

    /// <summary>What a non-player shooter aims at (scripted actors); the player aims at the crosshair's lock.</summary>
    public Transform? AimTarget;

    /// <summary>The scope's camera while the player looks through it: shots go where its cross points.</summary>
    public Transform? ScopeView;

    /// <summary>The random source of pellets and of the car-hit roll (the run's by default).</summary>
    public Random? Random;

    public const float PelletBase = 25f;

    protected override void Awake()
    {
        character = GetComponent<CharAbout>();
        if (!data) data = GetComponent<WeapDatN>();
        if (character.IsAlive())
        {
            if (!character.isInit) character.Init();
            PlayerTransform = character.TF;
            m_Animator = character.Anim;
        }
        else PlayerTransform = Transform;
    }

    protected override void OnEnable() => RefreshAnimator();

    private bool IsPlayers => PlScrN.Info.IsAlive() && PlScrN.Info.SceneObject == SceneObject;

    /// <summary>
    /// AimTarget outranks the crosshair's lock. A controller that is not the player's and has no
    /// AimTarget gets null, which makes ShotRay fire straight ahead.
    /// </summary>
    private Transform? Target
    {
        get
        {
            if (AimTarget.IsAlive()) return AimTarget;
            var aim = CrshPlayer.Instance;
            return IsPlayers && aim.IsAlive() ? aim.TARGET : null;
        }
    }

    public bool ChooseWeapon(WeaponsSubTypes s)
    {
        // IsInit lets the very first choice of FISTS through, although CurrentTypeWeapon already
        // starts at that value. Later, choosing the current slot returns false, as do MELEE and a
        // slot with no available gun, and no event is raised.
        if (IsInit && s == CurrentTypeWeapon) return false;
        IsInit = true;
        if (s == WeaponsSubTypes.MELEE) return false;
        if (s == WeaponsSubTypes.FISTS)
        {
            PutAway();
            CurrentTypeWeapon = WeaponsSubTypes.FISTS;
            RefreshAnimator();
            ChangeOnFists?.Invoke();
        }
        else
        {
            PropertiesWeapon? gun = null;
            if (!data.IsAlive() || !data.CheckAvailableWeapon(s, ref gun) || gun is null) return false;
            if (PW != gun) PutAway();
            PW = gun;
            CurrentTypeWeapon = s;
            // When the slot's gun is already PW, PutAway was skipped and the handlers are still
            // attached. Removing them first keeps each one subscribed once.
            gun.ReloadAmmoAction -= OnReload;
            gun.OnChange -= OnChangePWGun;
            gun.ReloadAmmoAction += OnReload;
            gun.OnChange += OnChangePWGun;
            gun.ActivePW();
            RefreshAnimator();
        }
        Change?.Invoke(this);
        return true;
    }

    private void PutAway()
    {
        // A trigger held while the gun goes away is let go: the next gun fires on a new press.
        IsShoot = false;
        isClickShoot = false;
        // PreChange is raised after the gun is deactivated but before PW is cleared, so a listener
        // still finds the old gun there. A gun that is already dead is only forgotten, with no
        // event.
        var old = PW;
        if (!old.IsAlive()) { PW = null; return; }
        old!.ReloadAmmoAction -= OnReload;
        old.OnChange -= OnChangePWGun;
        old.DeactivePW();
        PreChange?.Invoke(old);
        PW = null;
    }

    private void RefreshAnimator()
    {
        // In hallway mode the animator's gun parameters are left alone.
        if (ShootingMode == WeaponMode.HALLWAY || !m_Animator.IsAlive()) return;
        m_Animator!.SetTrigger("ChangeGun");
        m_Animator.SetInteger("CurrentGun", PW.IsAlive() ? (int)PW!.SubType : 0);
    }

    public void ChooseNextSubTypeWeapon()
    {
        int slot = (int)CurrentTypeWeapon;
        // Tries slots upwards, wrapping after the last one, until a choice succeeds. Reaching
        // FISTS also ends the loop, even when fists are already chosen and ChooseWeapon returns
        // false, so a character without guns cannot loop forever.
        do slot = (slot + 1) % (int)WeaponsSubTypes.LAST;
        while (!ChooseWeapon((WeaponsSubTypes)slot) && slot != (int)WeaponsSubTypes.FISTS);
    }

    public void ChoosePrevSubTypeWeapon()
    {
        int slot = (int)CurrentTypeWeapon;
        int from;
        // Here from is the slot just left, so the search stops after trying the one below MELEE,
        // whether or not that choice succeeds. Stepping below zero wraps to LAST - 1.
        do { from = slot; slot = slot - 1 < 0 ? (int)WeaponsSubTypes.LAST - 1 : slot - 1; }
        while (!ChooseWeapon((WeaponsSubTypes)slot) && from != (int)WeaponsSubTypes.MELEE);
    }

    public void ShootWorkaround(bool pressed)
    {
        if (ShootingMode == WeaponMode.HALLWAY) OnShootHallWay(pressed);
        else ShootOn(pressed);
    }

    public void ShootOn(bool pressed)
    {
        if (pressed)
        {
            IsShoot = true;
            StartShooting();
            return;
        }
        IsShoot = false;
        AfterRelease();
    }

    private void AfterRelease()
    {
        // Without a target the hands drop one second after release. Cancelling first restarts that
        // second instead of queuing a second call; with a target the pose stays up.
        if (Target is null) { CancelInvoke(nameof(DropHands)); Invoke(nameof(DropHands), 1f); }
        else CancelInvoke(nameof(DropHands));
    }

    /// <summary>The hallway fight's animator side of the player, when this controller is the player's and the fight exists.</summary>
    private HWMainCharCtrl? HallwaySide => IsPlayers && TestHallwayController.I.IsAlive() && TestHallwayController.I!.mainCharacterCtrl.IsAlive()
        ? TestHallwayController.I.mainCharacterCtrl : null;

    public void OnShootHallWay(bool pressed)
    {
        if (pressed)
        {
            // A hallway press counts only with a target and no shot already being prepared. It
            // starts the half-second wait of ShootInHallwayMode.
            if (Target is not null && !isPrepareForShooting)
            {
                if (HallwaySide is { } side) side.Shooooooting(true);
                isPrepareForShooting = true;
                hallwayDelay = StartRoutine(ShootInHallwayMode());
            }
            else { isPrepareForShooting = false; IsShoot = false; }
            return;
        }
        if (HallwaySide is { } hallway) hallway.Shooooooting(false);
        // Stopping the routine means that a press released within the half second fires nothing.
        StopRoutine(hallwayDelay);
        hallwayDelay = null;
        isPrepareForShooting = false;
        IsShoot = false;
        AfterRelease();
    }

    private IEnumerator<object?> ShootInHallwayMode()
    {
        yield return yi;
        IsShoot = true;
        StartShooting();
    }

    public void StartShooting()
    {
        CancelInvoke(nameof(DropHands));
        // Pose 2 raises the weapon and pose 0 lowers it; an idGun of -1 keeps it lowered while
        // shooting.
        Pose(idGun == -1 ? 0 : 2);
        // For these two values isClickShoot is not set here, so firing depends on IsShoot still
        // being true when Update runs.
        if (idGun is 1 or 3)
        {
            if (idGun < ikPoints.Length && ikPoints[idGun].IsAlive()) ikPoints[idGun].SceneObject.SetActive(true);
            return;
        }
        ContinueShoot();
    }

    public void ContinueShoot()
    {
        isClickShoot = true;
        var aim = CrshPlayer.Instance;
        // In free roaming, a player who fires without a lock asks the crosshair to find a target.
        // Update fires later, so a lock found here can already steer this shot.
        if (ShootingMode == WeaponMode.CUSTOM && IsPlayers && aim.IsAlive() && aim.Enabled && !aim.HAS_TARGET) aim.FindNextTarget();
    }

    public void DropHands()
    {
        if (idGun is 1 or 3 && idGun < ikPoints.Length && ikPoints[idGun].IsAlive()) ikPoints[idGun].SceneObject.SetActive(false);
        Pose(0);
    }

    private void Pose(int type)
    {
        // LateUpdate turns the gun only while this is true, so raising the pose with empty hands
        // leaves it false.
        poseRaised = type == 2 && PW.IsAlive();
        if (character.IsAlive() && character.MoveControl.IsAlive()) character.MoveControl.Attake(type);
    }

    [MessageReceiver] public void PlayIK(int _) { if (idGun >= 0 && idGun < ikPoints.Length && ikPoints[idGun].IsAlive()) ikPoints[idGun].SceneObject.SetActive(true); }
    [MessageReceiver] public void UnShootKostil() { if (idGun is 1 or 3 && idGun < ikPoints.Length && ikPoints[idGun].IsAlive()) ikPoints[idGun].SceneObject.SetActive(false); }
    [MessageReceiver] public void ReloadComplete() { }

    public void OnReload() { if (m_Animator.IsAlive()) m_Animator!.SetTrigger("Reload_gun"); }

    public void OnChangePWGun(PropertiesWeapon gun) => ChangePWGun?.Invoke(gun);

    protected override void Update()
    {
        // The player's controller switches itself off when there is neither a crosshair nor an
        // AimTarget to aim with.
        if (IsPlayers && !CrshPlayer.Instance.IsAlive() && !AimTarget.IsAlive())
        {
            Enabled = false;
            return;
        }
        // A pending click comes first, then a held trigger, and only an idle frame handles the
        // aiming pose. With the trigger held, Shooting runs every frame, and gun.Shot in MakeAShot
        // decides whether a round leaves.
        if (isClickShoot) { isClickShoot = false; Shooting(); }
        else if (IsShoot) Shooting();
        else if (Target is null)
        {
            // isTarget remembers the previous state, so the pose changes only when a target
            // appears or is lost, not on every frame.
            if (isTarget) { isTarget = false; Invoke(nameof(DropHands), 1f); }
        }
        else
        {
            CancelInvoke(nameof(DropHands));
            if (!isTarget)
            {
                isTarget = true;
                Pose(CurrentTypeWeapon == WeaponsSubTypes.FISTS ? 0 : 2);
            }
        }
    }

    private void Shooting()
    {
        // No shot is made while the movement control reports IsFallBack.
        if (character.IsAlive() && character.MoveControl.IsAlive() && character.MoveControl.IsFallBack) return;
        MakeAShot(ShotRay());
    }

    /// <summary>Where the next shot goes: along the scope's cross, at the locked target, or straight ahead.</summary>
    public Ray ShotRay()
    {
        if (ScopeView.IsAlive()) return new Ray(ScopeView!.Position, ScopeView.Forward);
        var tf = PlayerTransform ?? Transform;
        var b = tf.Position + new Vector3(0, 0.4f, 0);
        // The origin lies ahead of and above the character, further ahead in hallway mode, while
        // the direction below is measured from b.
        var origin = b + tf.Forward * (ShootingMode == WeaponMode.HALLWAY ? 5f : 0.1f) + tf.Up;
        Vector3 dir;
        var t = Target;
        if (t is not null)
        {
            mult = t.Up.Y >= 0 ? 0.1f : 1.4f;
            // The direction is not normalised. For a shooter at (0, 0, 0) and an upright target at
            // (10, 0, 0), b is (0, 0.4, 0) and mult is 0.1, which gives (10, -0.3, 0).
            dir = t.Position + t.Up * mult - b;
        }
        else dir = tf.Forward;
        return new Ray(origin, dir);
    }

    private bool poseRaised;
    private PropertiesWeapon? turnedGun;
    private Quaternion turnedGunRest = Quaternion.Identity;

    /// <summary>
    /// While the aim pose is up, the gun's barrel points along the shot: the aim clips hold the hand so that the
    /// gun in it would point at the sky. Lowered, the gun goes back to how the hand holds it.
    /// </summary>
    protected override void LateUpdate()
    {
        var gun = PW;
        // Restores the hand's own rotation when the pose drops or the gun changes. This has to
        // come before the early return below, or a lowered gun would keep its aiming rotation.
        if (turnedGun is not null && (turnedGun != gun || !poseRaised))
        {
            if (turnedGun.IsAlive()) turnedGun.Transform.LocalRotation = turnedGunRest;
            turnedGun = null;
        }
        if (!poseRaised || !gun.IsAlive() || !gun!.SceneObject.ActiveInHierarchy) return;
        var dir = ShotRay().Direction;
        if (dir.LengthSquared() < 1e-8f) return;
        // The rest rotation is saved once, before the first turn. Saving it on later frames would
        // store the aiming rotation instead.
        if (turnedGun is null)
        {
            turnedGun = gun;
            turnedGunRest = gun.Transform.LocalRotation;
        }
        var tf = PlayerTransform ?? Transform;
        gun.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(dir), tf.Up);
    }

    public void MakeAShot(Ray ray)
    {
        var gun = PW;
        if (!gun.IsAlive())
        {
            EditorDebugError.AnyError(typeof(WeapScrN), " MakeAShot PW is null", true);
            return;
        }
        if (!gun!.Shot || gun.Info is null) return;
        // A ray that meets nothing within MaxDistance ends the method here, before the impact, the
        // noise and the wanted stars.
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, gun.Info.MaxDistance)) return;
        // For a shotgun this first ray only finds the point to aim at. Damage and impacts come
        // from the pellets that ShotGunCheck casts towards it.
        if (gun.SubType == WeaponsSubTypes.SHOTGUNS) ShotGunCheck(hit.Point, gun.Info);
        else
        {
            CheckBulletHit(hit.Collider!, gun.Info);
            PlaceImpact(hit);
        }
        var noise = ShootCtrlSctN.Instance;
        if (noise.IsAlive()) noise!.CheckPedestriansAfterShooting(Transform, 1f);
        else EditorDebugError.AnyError(typeof(WeapScrN), " ShootsController is null", true);
        // Stars are added only while the level is 1 or lower, so continued shooting does not add
        // three more each time.
        if (CrimeRating.Current is { } police && police.CrimeLVL <= 1) police.AddCrimeStar(3);
    }

    private static void PlaceImpact(in RaycastHit hit)
    {
        var pool = BullHitCtrlPool.I;
        if (pool.IsAlive()) pool!.Hit(hit);
        else EditorDebugError.AnyError(typeof(WeapScrN), " BulletHitPoolController is null", true);
    }

    /// <summary>
    /// A Random assigned before first use is kept; otherwise the application's is stored on the
    /// first roll.
    /// </summary>
    private Random Rng => Random ??= Application.Random;

    public void ShotGunCheck(Vector3 p, WeaponInfo info)
    {
        var tf = PlayerTransform ?? Transform;
        // The upper bound is exclusive, so 10 to 14 pellets are cast.
        int count = Rng.Next(10, 15);
        var o = tf.Position + tf.Up;
        float d2 = Vector3.DistanceSquared(o, p);
        // Targets within one unit get no spread at all, since d is zero there.
        float d = d2 > 1f ? MathF.Sqrt(d2) : 0f;
        var toward = p - o;
        var baseDir = toward.LengthSquared() > 1e-8f ? Vector3.Normalize(toward) * PelletBase : tf.Forward * PelletBase;
        for (int i = 0; i < count; i++)
        {
            // Spread grows with distance. At d = 50 the random offset is up to 5 against a base
            // length of 25, about 11 degrees, so pellets land within roughly 10 units of the aim
            // point. Each pellet that hits a body deals its own full damage.
            var dir = baseDir + InsideUnitSphere(Rng) * d / 10f;
            if (!Physics.Raycast(o, dir, out var hit)) continue;
            CheckBulletHit(hit.Collider!, info);
            PlaceImpact(hit);
        }
    }

    public static Vector3 InsideUnitSphere(Random r)
    {
        // Draws points in a cube and rejects those outside the unit sphere, which keeps the spread
        // even in all directions. About 52 percent of draws pass, so the loop is short on average.
        while (true)
        {
            var v = new Vector3(r.NextSingle() * 2f - 1f, r.NextSingle() * 2f - 1f, r.NextSingle() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public void CheckBulletHit(Collider c, WeaponInfo info)
    {
        // The search goes up through the parents, so a hit on a limb's collider finds the body's
        // HealScr.
        var h = c.GetComponentInParent<HealScr>();
        if (!h.IsAlive())
        {
            var car = c.GetComponentInParent<ICarLife>();
            // The roll runs from 0 to 100. With Accuracy at 50, rolls of 50 and above damage the
            // car, 51 out of 101.
            if (car is not null && Rng.Next(0, 101) >= Accuracy) car.SetDamage(info.DamageInOther);
            return;
        }
        var reaction = c.GetComponentInChildren<ICombatReaction>();
        reaction?.OnAttackedBy(SceneObject, false);
        // Read before TakeDamage, because afterwards a fresh kill and an old body would look the
        // same.
        bool wasAlive = h!.isLived && h.HP > 0;
        h.TakeDamage(info.DamageInBody, false, SceneObject);
        // A body shot again after death is no new kill.
        if (wasAlive && h.HP <= 0)
        {
            CrimeRating.Add(CrimeRating.Level < 3 ? 15 : 10);
            var aim = CrshPlayer.Instance;
            // Killing a body moves the player's lock on at once, so held fire continues at the
            // next target.
            if (IsPlayers && aim.IsAlive()) aim!.FindNextTarget();
        }
        var bar = EnemyHealCtrlN.Instance;
        // The check on Health prevents division by zero, and the cast keeps the fraction: 30 of
        // 100 gives 0.3.
        if (h.Health > 0 && bar.IsAlive()) bar!.ViewHealthSlider(h.HP / (float)h.Health, c.Transform);
    }
}
