/*
 * Runs one enemy of the tutorial's cover fight and the HUD marker that tracks it. While
 * coverSystem reports combat, Update calls CoverRoutine each frame, which switches between PopOut
 * and PopBack on two countdowns, coverTimer and reloadTimer. Shots do not come from that loop: the
 * lean-out animation calls FireCycle, which hands the weapon to CoverFight. coverPos must be
 * assigned before the object is activated, because OnEnable reads the cover type from it and
 * Start's first PopBack poses him by that type.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// An enemy of the tutorial's scripted cover fight: while the fight runs it leans out for 1.5 s and fires on its
/// lean-out animation's events, then hides 2 or 3 s with its clip refilled. While it still has rounds the lean-out
/// stretches: each frame gives back 0.9 of its own time, so the lean-out lasts as long at any frame rate.
/// </summary>
public sealed class TutorialEnemyDude : CheatKostilForAnimatorLoop
{
    public const float LeanSeconds = 1.5f, ReloadBase = 3f, GiveBack = 0.9f;
    private static readonly int fire = Animator.StringToHash("fire"), coverR = Animator.StringToHash("CoverR"), coverL = Animator.StringToHash("CoverL");

    public bool highlighted, dead, outOfCover, marked;
    public SceneObject? selfTargetMarker;
    public Transform? targeterPanel;
    public TargeterController? selfTargeter;
    public Transform? coverPos, targetPos;
    public TutorialCoverSystem? coverSystem;
    public HealScr? selfHealther;
    /// <summary>
    /// reloadTimer starts at 0, so he leans out on the first frame of combat. shotCD runs down only
    /// while he leans out and is not refilled in this class, so it delays the stretching of the
    /// first lean-out alone.
    /// </summary>
    public float coverTimer, reloadTimer, shotCD = 1f;
    public int cover;
    public GunfireScrN? weapon;
    public Animator? anim;

    public event Action? OnDeath;

    protected override void Awake() => selfHealther = GetComponent<HealScr>();

    protected override void OnEnable()
    {
        var point = coverPos.IsAlive() ? coverPos!.SceneObject.GetComponent<CoverPoint>() : null;
        cover = point.IsAlive() ? (int)point!.type : 0;
    }

    protected override void Start()
    {
        if (!selfHealther.IsAlive()) selfHealther = GetComponent<HealScr>();
        if (selfHealther.IsAlive())
        {
            selfHealther!.Set_Health_Armor(-1, -1);
            selfHealther.OnDeath += Death;
        }
        anim = GetComponentInChildren<Animator>();
        weapon = GetComponentInChildren<GunfireScrN>();
        PopBack();
    }

    public bool IsDead() => dead;

    public void PopBack()
    {
        if (anim.IsAlive())
        {
            anim!.SetBool(fire, false);
            // Only the two tall covers have a pose flag of their own; any other type leaves both
            // flags as they are.
            if (cover == (int)CoverType.TALL_R) anim.SetBool(coverR, true);
            else if (cover == (int)CoverType.TALL_L) anim.SetBool(coverL, true);
        }
        if (weapon.IsAlive()) weapon!.currentAmmo = weapon.clipSize;
        outOfCover = false;
    }

    public void PopOut()
    {
        if (anim.IsAlive()) anim!.SetBool(fire, true);
        outOfCover = true;
    }

    public void ManualSetMarker()
    {
        // Update calls this on every combat frame, so the flag keeps it to a single marker. It is
        // set even if the template is missing, so later frames do not retry.
        if (marked) return;
        marked = true;
        CreateMarker();
        SetMarker();
    }

    public void CreateMarker()
    {
        var template = ObjectTemplatesData.Get(EnStrangerScr.MarkerTemplateName);
        if (template is null) return;
        selfTargetMarker = Instantiate(template, targeterPanel, false);
        selfTargetMarker.Transform.LocalScale = Vector3.One;
        selfTargeter = selfTargetMarker.GetComponent<TargeterController>();
    }

    public void SetMarker()
    {
        if (!selfTargetMarker.IsAlive() || !selfTargeter.IsAlive()) CreateMarker();
        if (!selfTargeter.IsAlive()) return;
        selfTargeter!.combatCam = coverSystem.IsAlive() ? coverSystem!.TPCam : null;
        selfTargeter.target = targetPos.IsAlive() ? targetPos!.SceneObject : null;
        selfTargeter.highlighted = highlighted;
    }

    public void StopHighLight()
    {
        // CoverRoutine copies this flag to the marker each frame; clearing the marker's copy alone
        // would light it again.
        highlighted = false;
        if (!selfTargeter.IsAlive() && selfTargetMarker.IsAlive()) selfTargeter = selfTargetMarker!.GetComponent<TargeterController>();
        if (!selfTargeter.IsAlive()) return;
        selfTargeter!.highlighted = false;
        selfTargeter.StopColorAnimation();
    }

    protected override void Update()
    {
        if (dead) return;
        // When combat stops mid-lean he hides at once. reloadTimer is already spent by then, so he
        // leans out again on the first frame combat resumes, with a fresh coverTimer.
        if (coverSystem.IsAlive() && coverSystem!.inCombat)
        {
            ManualSetMarker();
            CoverRoutine(TmngrScr.TimeDeltaTime);
        }
        else if (outOfCover) PopBack();
    }

    /// <summary>One frame of the fight's cover behaviour, of <paramref name="dt"/> seconds of game time.</summary>
    public void CoverRoutine(float dt)
    {
        if (outOfCover && coverTimer <= 0f)
        {
            PopBack();
            // The upper bound is exclusive: Next gives -1 or 0, hence 2 or 3 s.
            reloadTimer = ReloadBase + Application.Random.Next(-1, 1);
        }
        else if (!outOfCover && reloadTimer <= 0f)
        {
            coverTimer = LeanSeconds;
            PopOut();
        }
        else if (coverTimer > 0f)
        {
            coverTimer -= dt;
            // With rounds left, the timer loses only 0.1 s per second. First lean-out: 1 s of
            // shotCD leaves 0.5 s, which then lasts up to 5 s; a later one can last 15 s. An empty
            // clip restores the full rate.
            if (shotCD > 0f) shotCD -= dt;
            else if (weapon.IsAlive() && weapon!.currentAmmo > 0) coverTimer += GiveBack * dt;
            var aim = coverSystem.IsAlive() ? coverSystem!.PlayerAimPoint : null;
            // The aim point is taken at his own height, so he turns without tilting.
            if (aim is { } a) Turn(new Vector3(a.X, Transform.Position.Y, a.Z) - Transform.Position, 2f * dt);
        }
        else
        {
            reloadTimer -= dt;
            if (coverPos.IsAlive()) Turn(coverPos!.Forward, 2f * dt);
        }
        if (!dead && selfTargeter.IsAlive() && selfTargeter!.highlighted != highlighted) selfTargeter.highlighted = highlighted;
    }

    private void Turn(Vector3 direction, float factor)
    {
        // A near-zero direction, as when the aim point is straight above him, gives no heading to
        // look along.
        if (direction.LengthSquared() < 1e-8f) return;
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, MathX.LookRotation(direction, Vector3.UnitY), factor);
    }

    /// <summary>Animation event of the lean-out clip.</summary>
    [MessageReceiver]
    public void FireCycle()
    {
        if (dead || !weapon.IsAlive()) return;
        CoverFight.FireCycle(weapon!, anim);
    }

    private void Death(SceneObject _)
    {
        // Set first, so that listeners of OnDeath already see IsDead() as true, and Update and
        // FireCycle do nothing more.
        dead = true;
        CoverFight.Die(this, selfTargetMarker, anim);
        OnDeath?.Invoke();
        if (selfHealther.IsAlive()) selfHealther!.OnDeath -= Death;
        OnDeath = null;
    }

    public void Bleed() => CoverFight.Bleed(Transform);
}
