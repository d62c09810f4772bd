/*
 * Alternates between leaning out and hiding, with outOfCover as the state and one countdown for
 * each side, stepped by CoverRoutine from Update. CoverSysScr assigns the line number, listens to
 * OnDeath and is asked every frame whether this line is being fought. Firing runs apart from the
 * timers: PopOut only sets the animator's flag, and the clip's event calls FireCycle, which uses
 * up the ammo that can end the lean early. Death sets dead, which stops all of this for good.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// An enemy of a line of the line fight: while its line is the current one it leans out of its cover for 1.5 s and
/// fires (the shots come from its leaning animation's events), then hides for 2 or 3 s with its clip refilled. Dead,
/// it lies on the layer shots pass through and bleeds a second later.
/// </summary>
public sealed class EnStrangerScr : CheatKostilForAnimatorLoop
{
    public const float LeanSeconds = 1.5f, HideSeconds = 3f;
    public const string MarkerTemplateName = "TargetMarker";
    private static readonly int fire = Animator.StringToHash("fire"), coverR = Animator.StringToHash("CoverR"), coverL = Animator.StringToHash("CoverL");

    public bool highlighted;
    public bool dead;
    public bool outOfCover = true;
    public bool marked;
    public SceneObject? selfTargetMarker;
    public TargeterController? selfTargeter;
    public Transform? targeterPanel;
    public Transform? coverPos;
    public Transform? targetPos;
    public CoverSysScr? coverSystem;
    /// <summary>
    /// Both start at zero, so the enemy leans out on the first frame its line is the current one.
    /// </summary>
    public float coverTimer, reloadTimer;
    public CoverType cover;
    public GunfireScrN? weapon;
    public Animator? anim;
    public int lineN;

    public event Action? OnDeath;

    private HealScr? health;

    /// <summary>
    /// The cover type must be known before Start, whose PopBack picks the pose from it.
    /// </summary>
    protected override void OnEnable()
    {
        var point = coverPos.IsAlive() ? coverPos!.SceneObject.GetComponent<CoverPoint>() : null;
        cover = point.IsAlive() ? point!.type : CoverType.NONE;
    }

    protected override void Start()
    {
        health = GetComponent<HealScr>();
        if (health.IsAlive())
        {
            health!.OnDeath += Death;
            health.Set_Health_Armor(-1, -1);
        }
        anim = GetComponentInChildren<Animator>();
        weapon = GetComponentInChildren<GunfireScrN>();
        PopBack();
    }

    public bool IsDead() => dead;
    public void SetLine(int index) => lineN = index;
    public int GetLine() => lineN;

    public void StopHighLight()
    {
        highlighted = false;
        if (selfTargeter.IsAlive()) selfTargeter!.highlighted = false;
    }

    /// <summary>
    /// The cover flags are set here and stay set while he leans out, because the shot's side is
    /// read from them: coverL fires from side 1, coverR from side 2, and a low cover from the
    /// centre.
    /// </summary>
    public void PopBack()
    {
        if (anim.IsAlive())
        {
            anim!.SetBool(fire, false);
            switch (cover)
            {
                case CoverType.LOW: anim.SetBool(AnimatorHashes.b_Crouch, true); break;
                case CoverType.TALL_R: anim.SetBool(coverR, true); break;
                case CoverType.TALL_L: anim.SetBool(coverL, true); break;
            }
        }
        // Each return to cover refills the clip, so a lean ended by an empty gun doesn't leave it
        // empty for the next one.
        if (weapon.IsAlive()) weapon!.currentAmmo = weapon.clipSize;
        outOfCover = false;
    }

    public void PopOut()
    {
        if (anim.IsAlive()) anim!.SetBool(fire, true);
        outOfCover = true;
    }

    protected override void Update()
    {
        if (dead) return;
        var system = coverSystem;
        if (system.IsAlive() && system!.IsInCombat() && system.GetCurrentLine() == lineN)
        {
            if (!marked) MakeMarker(system);
            CoverRoutine(TmngrScr.TimeDeltaTime);
        }
        else if (outOfCover) PopBack();
    }

    private void MakeMarker(CoverSysScr system)
    {
        // Set before the template is looked up, so a missing template is not searched for again
        // every frame.
        marked = true;
        var template = ObjectTemplatesData.Get(MarkerTemplateName);
        if (template is null) return;
        selfTargetMarker = Instantiate(template, targeterPanel, false);
        selfTargetMarker.Transform.LocalScale = Vector3.One;
        selfTargeter = selfTargetMarker.GetComponent<TargeterController>();
        if (!selfTargeter.IsAlive()) return;
        selfTargeter!.combatCam = system.TPCam;
        selfTargeter.target = targetPos.IsAlive() ? targetPos!.SceneObject : null;
        selfTargeter.highlighted = highlighted;
    }

    private void CoverRoutine(float dt)
    {
        if (outOfCover)
        {
            if (coverTimer <= 0f || (weapon.IsAlive() && weapon!.currentAmmo <= 0))
            {
                PopBack();
                // Next leaves out its upper bound and gives -1 or 0, hence 2 or 3 seconds.
                reloadTimer = HideSeconds + Application.Random.Next(-1, 1);
            }
            else
            {
                coverTimer -= dt;
                var aim = coverSystem!.PlayerAimPoint;
                if (aim is { } a)
                {
                    // The aim point is taken at his own height, so he turns without tilting. The
                    // length test skips a point straight above or below, which gives no direction.
                    var to = new Vector3(a.X, Transform.Position.Y, a.Z) - Transform.Position;
                    if (to.LengthSquared() > 1e-6f) Transform.Rotation = Quaternion.Lerp(Transform.Rotation, MathX.LookRotation(to, Vector3.UnitY), 4f * dt);
                }
            }
        }
        else if (reloadTimer <= 0f)
        {
            coverTimer = LeanSeconds;
            PopOut();
        }
        else
        {
            reloadTimer -= dt;
            if (coverPos.IsAlive())
                Transform.Rotation = Quaternion.Lerp(Transform.Rotation, MathX.LookRotation(coverPos!.Forward, Vector3.UnitY), 2f * dt);
        }
        // The system's HighLightLineEnemy changes only this enemy's flag; here it reaches the
        // marker.
        if (!dead && selfTargeter.IsAlive() && selfTargeter!.highlighted != highlighted) selfTargeter.highlighted = highlighted;
    }

    /// <summary>Animation event of the leaning-out clip.</summary>
    [MessageReceiver]
    public void FireCycle()
    {
        // The clip can still send its event after death, and a dead enemy must not shoot.
        if (dead || !weapon.IsAlive()) return;
        CoverFight.FireCycle(weapon!, anim);
    }

    private void Death(SceneObject _)
    {
        // Must be set before OnDeath is raised, since the system then looks for living enemies in
        // the line and would otherwise count this one.
        dead = true;
        CoverFight.Die(this, selfTargetMarker, anim);
        OnDeath?.Invoke();
        if (health.IsAlive()) health!.OnDeath -= Death;
        // Dropping the handlers means a death is reported once.
        OnDeath = null;
    }

    /// <summary>
    /// CoverFight.Die calls this by name through Invoke("Bleed", 1f), so renaming it or giving it a
    /// parameter breaks that call without a compile error.
    /// </summary>
    public void Bleed() => CoverFight.Bleed(Transform);
}
