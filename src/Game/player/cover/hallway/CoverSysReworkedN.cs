using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The hallway fight's controller: swipes walk the player to a free neighbouring spot (or back once), the flying camera
/// follows each spot's pose, and a mission's lines are set up and taken down around the battle.
/// </summary>
public sealed class CoverSysReworkedN : Behaviour
{
    public static CoverSysReworkedN? Instance { get => WorldSingleton<CoverSysReworkedN>.Value; set => WorldSingleton<CoverSysReworkedN>.Value = value; }

    public HWquest? CurrentMission;
    public AnimatorController? DefaultController, HallwayController;
    public FreeLookCam? FreeLook;
    public TouchPad? tpad;
    public FlyingCamImproved? FlyingCamera;
    public CrshPlayer? PCrosshair;
    public Transform? playerTransform;
    public Animator? plAnimator;
    public ImprovedAICharacterControl? plCharControl;
    public HWMainCharCtrl? playerHallwayControl;
    public Vector2 stTouchPadPos;
    public bool InCombat, running, cameraFlying;

    public event Action? OnCombatStart, OnCombatEnd;

    /// <summary>How near the spot a walk counts as arrived when the navigation cannot tell (no way planned).</summary>
    public const float ArrivalDistance = 0.35f;

    private CoverPoint? walkTarget;
    private bool cached;

    protected override void Awake() => Instance = this;

    protected override void Start() => Cache();

    private void Cache()
    {
        cached = true;
        if (!FreeLook.IsAlive()) FreeLook = FreeLookCam.I;
        if (!tpad.IsAlive()) tpad = TouchPad.I;
        if (!FlyingCamera.IsAlive()) FlyingCamera = FlyingCamImproved.I;
        if (!PCrosshair.IsAlive()) PCrosshair = CrshPlayer.Instance;
        var me = PlScrN.Info;
        if (!me.IsAlive()) return;
        playerTransform = me!.TF;
        plAnimator = me.Anim;
        plCharControl = me.AI;
        DefaultController ??= me.Anim.IsAlive() ? me.Anim!.Controller : null;
        HallwayController ??= DefaultController;
    }

    protected override void OnEnable()
    {
        OnCombatStart -= StartBattle;
        OnCombatEnd -= EndBattle;
        OnCombatStart += StartBattle;
        OnCombatEnd += EndBattle;
    }

    protected override void OnDisable()
    {
        OnCombatStart -= StartBattle;
        OnCombatEnd -= EndBattle;
    }

    private void PrepareCamera()
    {
        if (!FlyingCamera.IsAlive()) return;
        FlyingCamera!.Enabled = true;
        FlyingCamera.ChangeCamPos(0f, 0f, 0f);
        FlyingCamera.ChangePivot(0f, 0f, 0f);
        FlyingCamera.FlySpeed = 0.4f;
    }

    public void ActivateMobsAndLines()
    {
        if (!cached) Cache();
        PrepareCamera();
        var mission = CurrentMission;
        if (!mission.IsAlive()) return;
        mission!.ActivateMobsAndLines();
        mission.MissionCompleteEvent -= DisableMobs;
        mission.MissionCompleteEvent += DisableMobs;
        // Won at once (no one to fight): the completion has already taken the battle down.
        if (mission.MissionState == HallwayMissionState.COMPLETE) return;
        var start = mission.StartPoint;
        if (start.IsAlive())
        {
            mission.SetStartPoint();
            if (PlCtrl.I.IsAlive()) PlCtrl.I!.SetAIControl();
            if (plCharControl.IsAlive() && plCharControl!.Agent is Behaviour agent) agent.Enabled = true;
            if (playerTransform.IsAlive())
            {
                playerTransform!.Position = start!.Transform.Position + Vector3.UnitZ;
                playerTransform.Rotation = start.Transform.Rotation;
                if (plCharControl.IsAlive()) plCharControl!.WarpCharacter(playerTransform.Position);
            }
            WalkTo(start!);
            var pose = start!.CameraPointTransform;
            if (pose.IsAlive() && FlyingCamera.IsAlive())
            {
                FlyingCamera!.Relocate(pose!);
                FlyingCamera.FlyFromTo(pose!);
                // That flight refuses any other until it lands: a swipe before then would leave the camera behind.
                cameraFlying = FlyingCamera.IsFlying;
                FlyingCamera.OnFlyEnd -= EndCameraFlight;
                if (cameraFlying) FlyingCamera.OnFlyEnd += EndCameraFlight;
            }
        }
        OnCombatStart?.Invoke();
    }

    private void WalkTo(CoverPoint spot)
    {
        walkTarget = spot;
        if (plCharControl.IsAlive()) plCharControl!.SetTarget(spot.Transform.Position);
    }

    public void StartBattle()
    {
        if (PlScrN.Info.IsAlive() && PlScrN.Info!.CLD is { } capsule && capsule)
        {
            capsule.Radius = 0.1f;
            capsule.Height = 2.2f;
        }
        if (tpad.IsAlive())
        {
            tpad!.StartTouch -= OnStartTouch;
            tpad.EndTouch -= OnEndTouch;
            tpad.StartTouch += OnStartTouch;
            tpad.EndTouch += OnEndTouch;
        }
        InCombat = true;
        if (plAnimator.IsAlive() && HallwayController is not null) plAnimator!.Controller = HallwayController;
        if (plCharControl.IsAlive())
        {
            plCharControl!.WasReachedTarget -= CheckTargetReached;
            plCharControl.WasReachedTarget += CheckTargetReached;
        }
        if (FreeLook.IsAlive()) FreeLook!.Enabled = false;
        PrepareCamera();
        // The fight's own pad shows only while it runs; the look pad, when it is the pad, stays where it is.
        if (tpad is CoverControlTouchPad pad)
        {
            pad.SceneObject.SetActive(true);
            // The arrows and the mouse drag are the pad's while the fight runs.
            pad.ModeRunning = true;
            pad.KeySwiped -= Swipe;
            pad.KeySwiped += Swipe;
        }
        SetRunningMode(true);
    }

    public void OnStartTouch()
    {
        if (tpad.IsAlive()) stTouchPadPos = tpad!.PublicMotionPoint;
    }

    public void OnEndTouch()
    {
        if (!tpad.IsAlive()) return;
        Swipe(tpad!.PublicMotionPoint - stTouchPadPos);
    }

    /// <summary>A finished swipe of motion d: down goes back (once), right or left to a free neighbour; anything else does nothing.</summary>
    public void Swipe(Vector2 d)
    {
        if (!InCombat || running || cameraFlying) return;
        var mission = CurrentMission;
        if (!mission.IsAlive()) return;
        if (d.Y < 0f && d.Y < -MathF.Abs(d.X))
        {
            if (!mission!.CheckParentPoint()) return;
            Move(mission.PreviousCoverPoint!, mission.GoBack);
            return;
        }
        if (d.X > 0f)
        {
            if (!mission!.CheckRightNode()) return;
            Move(mission.CurrentCoverPoint!.RightNode!, mission.GoRightNode);
        }
        else if (d.X < 0f)
        {
            if (!mission!.CheckLeftNode()) return;
            Move(mission.CurrentCoverPoint!.LeftNode!, mission.GoLeftNode);
        }
    }

    private void Move(CoverPoint target, Action step)
    {
        if (playerHallwayControl.IsAlive()) playerHallwayControl!.NoCover();
        WalkTo(target);
        target.StopHighlight();
        var pose = target.CameraPointTransform;
        if (pose.IsAlive() && FlyingCamera.IsAlive())
        {
            cameraFlying = true;
            FlyingCamera!.FlyFromTo(pose!);
            FlyingCamera.OnFlyEnd -= EndCameraFlight;
            FlyingCamera.OnFlyEnd += EndCameraFlight;
        }
        step();
        SetRunningMode(true);
    }

    public void SetRunningMode(bool b)
    {
        running = b;
        if (tpad.IsAlive()) tpad!.Enabled = !b;
        if (PCrosshair.IsAlive()) PCrosshair!.Enabled = !b;
        var panel = UIGamePanel.I;
        if (panel.IsAlive() && panel!.AttackButton.IsAlive() && panel.AttackButton!.Button.IsAlive()) panel.AttackButton.Button!.ActiveClickable(0, !b);
    }

    public void EndCameraFlight()
    {
        if (FlyingCamera.IsAlive()) FlyingCamera!.OnFlyEnd -= EndCameraFlight;
        cameraFlying = false;
    }

    public void CheckTargetReached()
    {
        if (!running) return;
        walkTarget = null;
        SetRunningMode(false);
        var spot = CurrentMission.IsAlive() ? CurrentMission!.CurrentCoverPoint : null;
        if (!spot.IsAlive()) return;
        if (playerHallwayControl.IsAlive()) playerHallwayControl!.SetCoverType(spot!.type);
        if (!playerTransform.IsAlive()) return;
        playerTransform!.Position = spot!.Transform.Position;
        playerTransform.Rotation = spot.Transform.Rotation;
    }

    protected override void Update()
    {
        // Without a planned way the driver heads straight at the spot and nobody tells the arrival: judge it here.
        if (!InCombat || !running || !walkTarget.IsAlive() || !playerTransform.IsAlive()) return;
        var a = playerTransform!.Position;
        var b = walkTarget!.Transform.Position;
        if ((new Vector2(a.X, a.Z) - new Vector2(b.X, b.Z)).LengthSquared() > ArrivalDistance * ArrivalDistance) return;
        if (plCharControl.IsAlive() && plCharControl!.Agent is { HasPath: true }) return;
        if (plCharControl.IsAlive()) plCharControl!.Stop();
        CheckTargetReached();
    }

    /// <summary>The view follows the flying camera while the battle runs: the main camera takes its pose.</summary>
    protected override void LateUpdate()
    {
        if (!InCombat || !FlyingCamera.IsAlive() || !FreeLook.IsAlive()) return;
        var from = FlyingCamera!.cam.IsAlive() ? FlyingCamera.cam! : FlyingCamera.Transform;
        var rig = FreeLook!.thisTrans;
        if (rig.IsAlive())
        {
            var yaw = MathX.ToEuler(from.Rotation).Y;
            rig.Rotation = MathX.Euler(0f, yaw, 0f);
        }
        var camT = FreeLook.camTrans;
        if (!camT.IsAlive()) return;
        camT!.Position = from.Position;
        camT.Rotation = from.Rotation;
    }

    public void DisableMobs()
    {
        var mission = CurrentMission;
        if (!mission.IsAlive()) return;
        mission!.MissionCompleteEvent -= DisableMobs;
        mission.DeactivateMobsAndLines();
        OnCombatEnd?.Invoke();
        CurrentMission = null;
    }

    public void EndBattle()
    {
        // Out of the cover pose, or the player would walk off crouched behind a crate that is not there.
        if (playerHallwayControl.IsAlive()) playerHallwayControl!.SetNormalState();
        if (PlScrN.Info.IsAlive() && PlScrN.Info!.CLD is { } capsule && capsule)
        {
            capsule.Radius = 0.3f;
            capsule.Height = 2f;
        }
        if (FlyingCamera.IsAlive()) FlyingCamera!.Enabled = false;
        if (FreeLook.IsAlive())
        {
            FreeLook!.Enabled = true;
            FreeLook.PositionCameraToChar();
        }
        // The crosshair, the pad and the attack button come back even when the fight ends on the way to a spot.
        SetRunningMode(false);
        if (tpad.IsAlive())
        {
            tpad!.StartTouch -= OnStartTouch;
            tpad.EndTouch -= OnEndTouch;
            if (tpad is CoverControlTouchPad pad)
            {
                pad.ModeRunning = false;
                pad.KeySwiped -= Swipe;
                pad.SceneObject.SetActive(false);
            }
        }
        InCombat = false;
        if (FlyingCamera.IsAlive())
        {
            FlyingCamera!.OnFlyEnd -= EndCameraFlight;
            FlyingCamera.AbortFlight();
        }
        cameraFlying = false;
        if (PlCtrl.I.IsAlive()) PlCtrl.I!.SetUserControl();
        if (plAnimator.IsAlive() && DefaultController is not null) plAnimator!.Controller = DefaultController;
        if (plCharControl.IsAlive()) plCharControl!.WasReachedTarget -= CheckTargetReached;
        walkTarget = null;
        running = false;
    }
}
