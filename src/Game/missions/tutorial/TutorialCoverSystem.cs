/*
 * Runs a cover fight as a small state machine stepped in FixedUpdate. OnTriggerEnter sends the
 * player to a cover, a following fixed step takes the controls and raises OnCombatStart, and from
 * then on CoverLogic either waits for arrival (running) or turns, shoots and moves. Input comes in
 * two ways: ended gestures select enemies, while the swipe code and the pressed flag are polled.
 * Deaths drive progress through CheckLineCompletion, which moves on to the next line or starts
 * EncounterEnd. The lesson flags, shared by these paths, decide which input counts.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The tutorial's scripted cover fight in its first part. The player is run to the first cover of a line; then, on
/// the line cover controls, three lessons in order, each unlocking the next: select the line's second enemy, shoot it
/// dead, move one cover on; after that the fight is free until the line is cleared. Each line's deaths are watched
/// once that line is current, so any line of a longer fight can be cleared.
/// </summary>
public sealed class TutorialCoverSystem : Behaviour
{
    public const float SwipeDistance = 0.5f, RayLength = 1000f, AimSideOffset = 0.4f, HoldSeconds = 1.5f, ControlsBackSeconds = 2f;
    public const string EnemyTag = "Team1";

    /// <summary>
    /// The order of linePoints matters: a left swipe (code 2) goes to the next higher index and a
    /// right swipe (code 1) to the next lower one.
    /// </summary>
    public sealed record CoverLine(CoverPoint[] linePoints, TutorialEnemyDude[] lineEnemies)
    {
        public float cameraPos;
        public bool isComplete;
    }

    public static TutorialCoverSystem? I { get => WorldSingleton<TutorialCoverSystem>.Value; set => WorldSingleton<TutorialCoverSystem>.Value = value; }

    public CoverLine[] combatLines = [];
    public CoverPoint? currentCoverPoint;
    public int currentCoverIndex, currentLineIndex;
    public Vector3 lookTarget;
    public SceneObject? selectedEnemy;
    public SceneObject? joystick, lookTpad;
    public Camera? TPCam;
    public CoverControlTouchPad? tpad;
    public CoverCombatMainCharController? playerControl;
    public TargeterController? targeter;
    public SceneObject? player;
    public TutHandlerScr? handler;
    /// <summary>
    /// running means the player is on the way to currentCoverPoint, and CoverLogic does nothing but
    /// check for arrival. It starts true because the fight opens with such a run.
    /// </summary>
    public bool waitForZed, inCombat, combatStarted, outOfCover, running = true;
    /// <summary>
    /// The lessons unlock each other: targetTutorial opens shooting, the first death sets
    /// shootTutorial and opens moving, and the first move to a higher index sets moveTutorial and
    /// opens free selection.
    /// </summary>
    public bool targetTutorial, moveTutorial, shootTutorial, isLeftMove;
    public SceneObject? MoveToLeftShelvingTutor, ShootButton;
    public EventTrigger? ShootButtonEventTrigger;
    public ImprovedAICharacterControl? playerCharacterControl;
    public Transform? playerTransform;
    public SceneObject? ButtonFireText;
    public float TimeToPress;
    public bool isSendHold;
    /// <summary>While set, the fire button's and the selection's analytics events are raised.</summary>
    public bool OnTestKostili;
    public bool pressed;

    public event Action? OnCombatStart, OnCombatEnd, KillOneCop, KillTwoCop;
    /// <summary>Never raised.</summary>
    public event Action? PlayerBeginShoot { add { } remove { } }
    public event Action<bool>? ClickChooseCop, HoldButtonFire;
    public event Action<bool, bool>? ClickButtonFire;

    /// <summary>
    /// The enemies subscribed to at present. They are kept apart from Line because Line already
    /// points at the next line when the old handlers have to come off.
    /// </summary>
    private TutorialEnemyDude[] watched = [];

    /// <summary>
    /// Null once currentLineIndex has passed the last line, which is how AdvanceLine recognises the
    /// end of the fight.
    /// </summary>
    private CoverLine? Line => currentLineIndex < combatLines.Length ? combatLines[currentLineIndex] : null;

    public Vector3? PlayerAimPoint => playerControl.IsAlive() && playerControl!.targetPos.IsAlive() ? playerControl.targetPos!.Position : null;

    protected override void Awake()
    {
        I = this;
        if (ShootButton.IsAlive()) ShootButtonEventTrigger = ShootButton!.GetComponent<EventTrigger>();
        if (player.IsAlive())
        {
            playerTransform = player!.Transform;
            playerCharacterControl = player.GetComponent<ImprovedAICharacterControl>();
            playerControl ??= player.GetComponent<CoverCombatMainCharController>();
        }
    }

    protected override void Start()
    {
        if (tpad.IsAlive()) tpad!.SceneObject.SetActive(false);
        if (playerCharacterControl.IsAlive()) playerCharacterControl!.WasReachedTarget += ReachedPoint;
        WatchLine();
    }

    protected override void OnEnable()
    {
        if (tpad.IsAlive())
        {
            tpad!.EndTouch += OnEndTouch;
            tpad.KeySwiped += OnKeySwiped;
        }
        // The fire button stays hidden until the target lesson raises this event, and
        // DisableButton hides it again when the fight ends.
        if (handler.IsAlive()) handler!.OnTargetTutComplete += EnableButton;
        OnCombatEnd += DisableButton;
        if (ShootButtonEventTrigger.IsAlive())
        {
            ShootButtonEventTrigger!.PointerDown.Add(_ => SetPressed(true));
            ShootButtonEventTrigger.PointerUp.Add(_ => SetPressed(false));
        }
        DisableButton();
    }

    protected override void OnDisable()
    {
        if (tpad.IsAlive())
        {
            tpad!.EndTouch -= OnEndTouch;
            tpad.KeySwiped -= OnKeySwiped;
        }
        if (handler.IsAlive()) handler!.OnTargetTutComplete -= EnableButton;
        OnCombatEnd -= DisableButton;
        if (ShootButtonEventTrigger.IsAlive())
        {
            // The listeners were added as lambdas with no reference kept, so they cannot be
            // removed one by one. Clear also drops listeners that other code put on the button.
            ShootButtonEventTrigger!.PointerDown.Clear();
            ShootButtonEventTrigger.PointerUp.Clear();
        }
    }

    // The deaths of the current line's enemies, and of no other.
    private void WatchLine()
    {
        foreach (var e in watched) if (e.IsAlive()) e.OnDeath -= CheckLineCompletion;
        // Must run after currentLineIndex has changed, since it reads Line. Missing enemies are
        // filtered out, and with no line left the list becomes empty.
        watched = Line?.lineEnemies.Where(e => e.IsAlive()).ToArray() ?? [];
        foreach (var e in watched) e.OnDeath += CheckLineCompletion;
    }

    public void SetPressed(bool down)
    {
        // The flag that CoverLogic polls is set in every case; the events and the hold timer
        // depend on OnTestKostili.
        pressed = down;
        if (!OnTestKostili) return;
        ClickButtonFire?.Invoke(down, selectedEnemy.IsAlive());
        if (down) TimeToPress = Clock.Time + HoldSeconds;
    }

    public void EnableButton()
    {
        if (ShootButton.IsAlive()) ShootButton!.SetActive(true);
        // Resets the flag so that a press from before the button appeared does not start the
        // shooting.
        pressed = false;
    }

    public void DisableButton()
    {
        if (ShootButton.IsAlive()) ShootButton!.SetActive(false);
    }

    public bool IsInCombat() => inCombat;
    public bool IsInCover() => !outOfCover;

    protected override void OnTriggerEnter(Collider other)
    {
        // The check for an empty line also protects the Clamp below, which throws when its upper
        // bound is -1.
        if (combatStarted || !other.SceneObject.CompareTag("Player") || Line is not { } line || line.linePoints.Length == 0) return;
        combatStarted = true;
        currentCoverPoint = line.linePoints[Math.Clamp(currentCoverIndex, 0, line.linePoints.Length - 1)];
        if (PlCtrl.I.IsAlive()) PlCtrl.I!.SetAIControl();
        SendTo(currentCoverPoint);
        currentCoverIndex = 0;
        var box = GetComponent<BoxCollider>();
        // combatStarted is cleared again at the end of the fight, so the box is switched off as
        // well to keep the trigger from firing anew.
        if (box.IsAlive()) box!.Enabled = false;
    }

    protected override void FixedUpdate()
    {
        if (combatStarted && !inCombat)
        {
            // While waitForZed is set the start is held back: the player may already be running,
            // but the controls are not taken and OnCombatStart is not raised.
            if (waitForZed) return;
            inCombat = true;
            if (currentCoverPoint.IsAlive()) lookTarget = currentCoverPoint!.Transform.Position;
            CoverFight.TakeControls(tpad, SetPressed, targeter, TPCam, joystick, lookTpad);
            OnCombatStart?.Invoke();
            return;
        }
        if (inCombat) CoverLogic();
    }

    private void CoverLogic()
    {
        if (running)
        {
            JudgeArrival();
            return;
        }
        // EncounterEnd sets waitForZed after the last line, which keeps this step away from the
        // Line! further down at a time when Line is null.
        if (waitForZed || !playerControl.IsAlive() || !playerTransform.IsAlive() || !currentCoverPoint.IsAlive()) return;
        var gun = playerControl!.gun;
        // An empty gun takes up the whole step: the player neither turns nor changes cover until
        // there is ammunition again, and the reload is started only if none is under way.
        if (gun.IsAlive() && gun!.currentAmmo <= 0)
        {
            if (!playerControl.IsReloading()) playerControl.StartReload();
            return;
        }
        int s = tpad.IsAlive() ? tpad!.CheckRelativeSwipeLength(SwipeDistance) : -1;
        var point = currentCoverPoint!.Transform;
        float step = TmngrScr.TimeFixedDeltaTime;
        // Staying in cover is the default: before the target lesson is done, or with neither a
        // sideways swipe nor a press. The player then turns to face against the point's forward. A
        // swipe with an enemy selected and no press matches no branch, so nothing changes in that
        // step.
        if (!targetTutorial || (s != 1 && s != 2 && !pressed))
        {
            outOfCover = false;
            playerControl.StopShooting();
            lookTarget = point.Position - point.Forward;
            Turn(2f * step);
        }
        else if (selectedEnemy.IsAlive() && pressed)
        {
            // outOfCover is set only after this check, so the first step of a press still turns
            // towards the old lookTarget and aiming begins with the second.
            if (outOfCover) Aim(currentCoverPoint.type);
            Turn(4f * step);
            outOfCover = true;
            playerControl.StartShooting();
        }
        else if (shootTutorial && !selectedEnemy.IsAlive())
        {
            playerControl.StopShooting();
            var points = Line!.linePoints;
            // With three points, index 0 and code 2 give 1, index 2 and code 1 give 1, and index 2
            // and code 2 give -1, which means no move. A press without a swipe ends up here too
            // and also gives -1.
            int to = s == 1 && currentCoverIndex > 0 ? currentCoverIndex - 1 : s == 2 && currentCoverIndex < points.Length - 1 ? currentCoverIndex + 1 : -1;
            if (to < 0) return;
            currentCoverIndex = to;
            running = true;
            playerControl.NoCover();
            currentCoverPoint = points[to];
            SendTo(currentCoverPoint);
            lookTarget = currentCoverPoint.Transform.Position;
            // Only a move to a higher index completes the lesson; a move back changes cover but
            // leaves free selection locked.
            if (s == 2 && !moveTutorial)
            {
                moveTutorial = true;
                if (Line.lineEnemies.Length > 0 && Line.lineEnemies[0].IsAlive()) Line.lineEnemies[0].highlighted = true;
                if (handler.IsAlive()) handler!.MoveTutComplete();
            }
        }
    }

    private void Aim(CoverType type)
    {
        var enemy = selectedEnemy!.GetComponent<TutorialEnemyDude>();
        // For TALL_B, or an enemy without a target point, lookTarget keeps its earlier value and
        // the player goes on turning towards that.
        if (!enemy.IsAlive() || !enemy!.targetPos.IsAlive() || type == CoverType.TALL_B) return;
        var t = enemy.targetPos!.Position;
        // The aim is shifted sideways from tall covers. With Right along +X and an enemy at X =
        // 10, TALL_L looks at 10.4 and TALL_R at 9.6; a LOW cover looks straight at 10.
        var r = playerTransform!.Right * AimSideOffset;
        if (type == CoverType.TALL_L) t += r;
        else if (type == CoverType.TALL_R) t -= r;
        lookTarget = t with { Y = playerTransform.Position.Y };
    }

    private void Turn(float factor)
    {
        var d = lookTarget - playerTransform!.Position;
        d.Y = 0f;
        // When the target is directly above, below or at the player, the flattened vector has no
        // direction to turn to, so the rotation is left alone.
        if (d.LengthSquared() < 1e-8f) return;
        // The factor is a share of the remaining turn, so the player turns fast at first and then
        // eases in. At a step of 0.02 it is 0.04 in cover and 0.08 when shooting.
        playerTransform.Rotation = Quaternion.Lerp(playerTransform.Rotation, MathX.LookRotation(d, Vector3.UnitY), factor);
    }

    private void SendTo(CoverPoint point) => CoverFight.SendTo(playerCharacterControl, point);

    private void JudgeArrival()
    {
        if (CoverFight.Arrived(playerCharacterControl, currentCoverPoint, playerTransform)) ReachedPoint();
    }

    public void ReachedPoint()
    {
        // Reached both from the character's event and from JudgeArrival's check. An arrival before
        // the fight has begun is ignored here, and the check picks it up once inCombat is set.
        if (!inCombat) return;
        running = false;
        if (!playerControl.IsAlive() || !currentCoverPoint.IsAlive()) return;
        if (currentCoverPoint!.type == CoverType.TALL_L) playerControl!.SetCoverLeft();
        else if (currentCoverPoint.type == CoverType.TALL_R) playerControl!.SetCoverRight();
    }

    private void OnEndTouch()
    {
        if (tpad.IsAlive()) EndedGesture(tpad!.CheckRelativeSwipeLength(SwipeDistance));
    }

    // An arrow key's swipe is a finished gesture as a finger's is (it never makes a tap).
    private void OnKeySwiped(Vector2 motion)
    {
        // Sideways wins a tie and gives code 1 for right or 2 for left: (-1, 0) gives 2, while
        // (0.3, 0.9) is mostly vertical and is ignored.
        if (MathF.Abs(motion.X) >= MathF.Abs(motion.Y) && motion.X != 0f) EndedGesture(motion.X > 0f ? 1 : 2);
    }

    private void EndedGesture(int code)
    {
        if (!tpad.IsAlive()) return;
        // While the move hint is showing, taps select nobody; only a left swipe dismisses it, and
        // the markers of the living enemies are then animated again. The cover change itself
        // happens in CoverLogic.
        bool hint = isLeftMove && MoveToLeftShelvingTutor.IsAlive() && MoveToLeftShelvingTutor!.ActiveSelf;
        if (code == 2 && hint)
        {
            MoveToLeftShelvingTutor!.SetActive(false);
            isLeftMove = false;
            foreach (var e in Line?.lineEnemies ?? [])
                if (e.IsAlive() && !e.IsDead() && e.selfTargeter.IsAlive()) e.selfTargeter!.SetImageAnimation(true);
        }
        else if (code == 0 && !hint)
        {
            GetEnemyByRaycast(tpad!.m_PreviousPos);
            if (ButtonFireText.IsAlive()) ButtonFireText!.SetActive(selectedEnemy.IsAlive());
            if (OnTestKostili) ClickChooseCop?.Invoke(selectedEnemy.IsAlive());
        }
    }

    public void GetEnemyByRaycast(Vector2 screen)
    {
        // Selection is open before the target lesson is done, locked from then until both the shot
        // and the move are done, and open again afterwards. The enemy picked in the lesson thus
        // stays selected until it dies.
        if (!inCombat || !TPCam.IsAlive() || (targetTutorial && (!shootTutorial || !moveTutorial))) return;
        var best = CoverFight.EnemyUnder<TutorialEnemyDude>(TPCam!, screen, RayLength, EnemyTag, e => e.IsDead());
        if (best is null)
        {
            Log.Info("NULL=");
            ClearSelection();
            return;
        }
        if (!targetTutorial)
        {
            var enemies = Line?.lineEnemies ?? [];
            // The lesson accepts only the line's second enemy, so the line on which it is taught
            // needs at least two. A tap on another one is dropped without clearing anything.
            if (enemies.Length < 2 || enemies[1] != best) return;
            if (ShootButton.IsAlive() && ShootButton!.GetComponent<AnimationsInCanvas>() is { } pulse) pulse.Enabled = true;
            targetTutorial = true;
            // The handler is told before selectedEnemy is assigned, so its listeners, and the log
            // line below, still see the previous selection.
            if (handler.IsAlive()) handler!.TargetTutComplete();
            Log.Info("selectedEnemy=" + (selectedEnemy.IsAlive() ? selectedEnemy!.Name : "null"));
        }
        selectedEnemy = best.SceneObject;
        if (targeter.IsAlive()) targeter!.target = best.targetPos.IsAlive() ? best.targetPos!.SceneObject : null;
        best.StopHighLight();
    }

    private void ClearSelection()
    {
        selectedEnemy = null;
        if (targeter.IsAlive()) targeter!.target = null;
    }

    /// <summary>
    /// Runs on each death in the current line. With three enemies, the first two deaths raise
    /// KillOneCop and the third raises KillTwoCop, whatever the names suggest.
    /// </summary>
    public void CheckLineCompletion()
    {
        if (!shootTutorial)
        {
            shootTutorial = true;
            if (handler.IsAlive()) handler!.ShootTutComplete();
        }
        ClearSelection();
        if (tpad.IsAlive()) tpad!.SetDefault();
        // Missing enemies count as dead. The dying enemy must already report IsDead when it raises
        // OnDeath, or the last death would not clear the line.
        if ((Line?.lineEnemies ?? []).All(e => !e.IsAlive() || e.IsDead()))
        {
            if (MoveToLeftShelvingTutor.IsAlive()) MoveToLeftShelvingTutor!.SetActive(false);
            if (ImgViewScr.I.IsAlive()) ImgViewScr.I!.DestroyImage();
            // The line advances before KillTwoCop is raised, so listeners see the new
            // currentLineIndex.
            AdvanceLine();
            if (TutorialMissionController.Instance.IsAlive()) TutorialMissionController.Instance!.ActiveArrow(true);
            KillTwoCop?.Invoke();
            return;
        }
        if (MoveToLeftShelvingTutor.IsAlive()) MoveToLeftShelvingTutor!.SetActive(true);
        isLeftMove = true;
        if (ShootButton.IsAlive() && ShootButton!.GetComponent<AnimationsInCanvas>() is { } pulse) pulse.Enabled = false;
        if (ButtonFireText.IsAlive()) ButtonFireText!.SetActive(false);
        KillOneCop?.Invoke();
    }

    private void AdvanceLine()
    {
        currentLineIndex++;
        if (playerControl.IsAlive()) playerControl!.SetNormalState();
        if (Line is not { } line)
        {
            StartRoutine(EncounterEnd());
            return;
        }
        // Watching has to move to the new line here, or the deaths of its enemies would go
        // unnoticed and the line could not be cleared.
        WatchLine();
        currentCoverIndex = 0;
        if (line.linePoints.Length == 0) return;
        currentCoverPoint = line.linePoints[0];
        running = true;
        SendTo(currentCoverPoint);
        lookTarget = currentCoverPoint.Transform.Position;
    }

    private IEnumerator EncounterEnd()
    {
        // Listeners hear of the end about two seconds before the player gets the controls back;
        // until then waitForZed holds CoverLogic still.
        OnCombatEnd?.Invoke();
        waitForZed = true;
        yield return new WaitForSeconds(ControlsBackSeconds);
        // If the fight was ended some other way during the wait, the controls are not handed back
        // a second time.
        if (!inCombat) yield break;
        if (playerControl.IsAlive()) playerControl!.SetNormalState();
        CoverFight.ReleasePad(tpad);
        if (FreeLookCam.I.IsAlive())
        {
            FreeLookCam.I!.LookAtDirection = new Vector3(-1f, 0f, 0f);
            FreeLookCam.I.SetMode(CameraState.HANDLE);
        }
        CoverFight.RestoreCamera(TPCam);
        inCombat = combatStarted = false;
        CoverFight.HandBackControls(joystick, lookTpad, playerCharacterControl, ReachedPoint);
        Enabled = false;
    }

    protected override void Update()
    {
        if (!OnTestKostili) return;
        if (!pressed)
        {
            isSendHold = false;
            return;
        }
        // A press at time 10 raises the hold event on the first frame after 11.5. isSendHold
        // limits it to one per press and is cleared on a frame that finds the button up.
        if (isSendHold || Clock.Time <= TimeToPress) return;
        isSendHold = true;
        HoldButtonFire?.Invoke(selectedEnemy.IsAlive());
    }
}
