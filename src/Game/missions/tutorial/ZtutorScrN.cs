using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Zed in the tutorial level's first part: after the intro he walks his route of waypoints, settles at the waypoint
/// that is a cover point and, while the scripted fight runs, fires bursts of 2 or 3 s at his target with pauses of 5 to
/// 7 s. His shots are for show only. When the fight ends he walks the rest of his route and switches himself off.
/// </summary>
public sealed class ZtutorScrN : CheatKostilForAnimatorLoop
{
    private static readonly int fire = Animator.StringToHash("fire"), coverR = Animator.StringToHash("CoverR"), coverL = Animator.StringToHash("CoverL");

    public SceneObject?[] waypoints = [];
    public Transform? target;
    public bool combatReady, combatStart, combatEnd;
    public int currentWaypoint;
    public TutorialCoverSystem? tutorCoverCombat;
    public ImprovedAICharacterControl? controller;
    public Animator? anim;
    public float timer;
    public GunfireScrN? shootModule;

    private bool firing;
    // The waypoint he is walking to; off the navigation mesh the driver leaves the arrival to whoever sent him.
    private Vector3? walkingTo, lastJudged;

    /// <summary>Whether he is in a burst now.</summary>
    public bool Firing => firing;

    protected override void Awake() => controller = GetComponent<ImprovedAICharacterControl>();

    protected override void Start()
    {
        anim = GetComponentInChildren<Animator>();
        SendTo(currentWaypoint);
    }

    protected override void OnEnable()
    {
        if (controller.IsAlive()) controller!.WasReachedTarget += Arrived;
        if (tutorCoverCombat.IsAlive())
        {
            tutorCoverCombat!.OnCombatEnd += CutSceneAction;
            tutorCoverCombat.OnCombatStart += CombatStart;
        }
    }

    protected override void OnDisable()
    {
        if (controller.IsAlive()) controller!.WasReachedTarget -= Arrived;
        if (tutorCoverCombat.IsAlive())
        {
            tutorCoverCombat!.OnCombatEnd -= CutSceneAction;
            tutorCoverCombat.OnCombatStart -= CombatStart;
        }
    }

    public void CombatStart()
    {
        if (GetComponent<Rigidbody>() is { } body) body.IsKinematic = false;
        combatStart = true;
    }

    protected override void Update()
    {
        if (walkingTo is { } goal && controller.IsAlive() && controller!.State == AIStateControl.Resumed)
        {
            var here = Transform.Position;
            var from = lastJudged ?? here;
            lastJudged = here;
            if (CutsceneCharMovememnts.ArrivedOffMesh(controller, goal, from))
            {
                controller.Stop();
                Arrived();
            }
        }
        if (shootModule.IsAlive() && shootModule!.SceneObject.ActiveSelf != combatStart) shootModule.SceneObject.SetActive(combatStart);
        if (!combatStart || combatEnd) return;
        if (timer <= 0f && !firing)
        {
            timer = Application.Random.Next(2, 4);
            SetFire(true);
        }
        else if (timer <= 0f)
        {
            timer = Application.Random.Next(5, 8);
            SetFire(false);
            if (shootModule.IsAlive()) shootModule!.currentAmmo = shootModule.clipSize;
        }
        else timer -= TmngrScr.TimeDeltaTime;
        if (firing && target.IsAlive())
        {
            var d = target!.Position - Transform.Position;
            if (d.LengthSquared() > 1e-8f) Transform.Rotation = Quaternion.Lerp(Transform.Rotation, MathX.LookRotation(d, Vector3.UnitY), 4f * Clock.DeltaTime);
        }
    }

    private void Arrived()
    {
        walkingTo = lastJudged = null;
        CutSceneAction();
    }

    /// <summary>At a waypoint, or at the fight's end.</summary>
    public void CutSceneAction()
    {
        if (combatReady)
        {
            if (!combatEnd)
            {
                combatEnd = true;
                SetFire(false);
                if (anim.IsAlive()) anim!.SetBool(coverR, false);
            }
            MoveToNextPoint();
            return;
        }
        var waypoint = currentWaypoint < waypoints.Length ? waypoints[currentWaypoint] : null;
        if (waypoint.IsAlive() && waypoint!.GetComponent<CoverPoint>() is not null)
        {
            combatReady = true;
            if (anim.IsAlive()) anim!.SetBool(coverR, true);
            if (GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
        }
    }

    /// <summary>Moves him on along his route; no caller in the level.</summary>
    public void LookTutorial() => MoveToNextPoint();

    public void MoveToNextPoint()
    {
        currentWaypoint++;
        if (currentWaypoint >= waypoints.Length)
        {
            Enabled = false;
            return;
        }
        SendTo(currentWaypoint);
    }

    private void SendTo(int index)
    {
        if (!controller.IsAlive() || index >= waypoints.Length || !waypoints[index].IsAlive()) return;
        walkingTo = waypoints[index]!.Transform.Position;
        lastJudged = null;
        controller!.SetTarget(walkingTo.Value);
    }

    private void SetFire(bool on)
    {
        firing = on;
        if (anim.IsAlive()) anim!.SetBool(fire, on);
    }

    /// <summary>Animation event of the firing clip: a shot for show.</summary>
    [MessageReceiver]
    public void FireCycle()
    {
        if (!anim.IsAlive() || !shootModule.IsAlive()) return;
        shootModule!.FireShot(anim!.GetBool(coverL) ? 1 : 2, false);
    }
}
