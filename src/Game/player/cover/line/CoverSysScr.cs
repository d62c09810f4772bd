/*
 * Drives the fight as a small state machine stepped by the physics update. The trigger sets
 * combatStarted and sends the player off, the next physics step takes the controls and sets
 * inCombat, and from then on each step either waits for an arrival (running) or reads the pad and
 * the shoot button at the cover point. Enemy deaths come in through events wired in Start; the one
 * that empties the current line moves currentLineIndex on, and past the last line the controls go
 * back. currentCoverIndex, currentCoverPoint and running must change together, because arrival,
 * pose and swipes are all judged from them.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The line fight: entered through its trigger, it walks the player behind the cover points of one line after
/// another. A swipe on its pad walks him to the neighbouring point, a tap selects an enemy of the current line, and
/// the shoot button held steps him out toward the selected enemy and fires. The line's last death walks him to the
/// next line; after the last line the joystick, the look pad and the camera come back. The tutorial's scripts lock
/// parts of the input to teach it.
/// </summary>
public sealed class CoverSysScr : Behaviour
{
    public const float SwipeDistance = 0.5f, TapDistance = 1f, RayLength = 1000f, TurnRate = 8f, AimSideOffset = 0.4f;
    public const string EnemyTag = "Team1";

    /// <summary>One line of the fight: its points (index 0 at one end) and its enemies.</summary>
    public record struct CoverLine(CoverPoint[] linePoints, EnStrangerScr[] lineEnemies, float cameraPos = 0f, bool isComplete = false);

    /// <summary>
    /// Clamped to the first line's points when the trigger fires, so it may lie outside them.
    /// </summary>
    public int defaultStartingPointIndex;
    public SceneObject? joystick, lookTpad;
    public SceneObject? player;
    public Camera? TPCam;
    public TargeterController? targeter;
    public CoverControlTouchPad? tpad;
    public CoverLine[] combatLines = [];
    public SceneObject? ShootButton;

    public bool inCombat, combatStarted, outOfCover;
    /// <summary>
    /// True while the player is on his way to currentCoverPoint. It starts true because the first
    /// walk begins in the trigger, before any step has judged an arrival.
    /// </summary>
    public bool running = true;
    public bool blockSwipeRight, blockSwipeLeft, blockSwipeUp, blockTap, selectHighlighted;
    public int currentCoverIndex, currentLineIndex;
    public Vector3 lookTarget;
    public SceneObject? selectedEnemy;
    public CoverPoint? currentCoverPoint;
    public bool pressed;

    public CoverCombatMainCharController? playerControl;
    public ImprovedAICharacterControl? playerCharacterControl;
    public Transform? playerTransform;
    private EventTrigger? shootTrigger;
    private bool started;

    public event Action? OnCombatStart, OnCombatEnd, OnCoverLeft, OnCoverRight, OnCoverLow, OnLeaveCover, ReachTargetCover, OnEnemyDeath;

    /// <summary>
    /// The shoot button's trigger has to be found here, since OnEnable, which runs before Start,
    /// already attaches the press handlers to it.
    /// </summary>
    protected override void Awake()
    {
        if (ShootButton.IsAlive()) shootTrigger = ShootButton!.GetComponent<EventTrigger>();
        if (player.IsAlive())
        {
            playerCharacterControl = player!.GetComponent<ImprovedAICharacterControl>();
            playerTransform = player.Transform;
        }
    }

    protected override void Start()
    {
        if (tpad.IsAlive()) tpad!.SceneObject.SetActive(false);
        playerControl = player.IsAlive() ? player!.GetComponent<CoverCombatMainCharController>() : null;
        currentCoverIndex = defaultStartingPointIndex;
        if (playerCharacterControl.IsAlive()) playerCharacterControl!.WasReachedTarget += ReachedPoint;
        // Each enemy is told the index of its line, which it compares with GetCurrentLine to know
        // when to act and which a tap checks before selecting it. Empty slots and lines without an
        // enemy array are passed over.
        for (int i = 0; i < combatLines.Length; i++)
            foreach (var enemy in combatLines[i].lineEnemies ?? [])
            {
                if (!enemy.IsAlive()) continue;
                enemy.OnDeath += EnemyDeath;
                enemy.SetLine(i);
            }
        // The trigger is ignored until this is set, so the fight can't begin before the arrival
        // and death handlers are in place.
        started = true;
    }

    protected override void OnEnable()
    {
        if (tpad.IsAlive()) tpad!.EndTouch += OnEndTouch;
        OnCombatStart += EnableButton;
        OnCombatEnd += DisableButton;
        if (shootTrigger.IsAlive())
        {
            // Clearing first keeps one handler per event however often the component is enabled;
            // it also drops handlers anything else put on this button.
            shootTrigger!.PointerDown.Clear();
            shootTrigger.PointerUp.Clear();
            shootTrigger.PointerDown.Add(_ => pressed = true);
            shootTrigger.PointerUp.Add(_ => pressed = false);
        }
        if (ShootButton.IsAlive()) ShootButton!.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (tpad.IsAlive()) tpad!.EndTouch -= OnEndTouch;
        OnCombatStart -= EnableButton;
        OnCombatEnd -= DisableButton;
        if (shootTrigger.IsAlive())
        {
            shootTrigger!.PointerDown.Clear();
            shootTrigger.PointerUp.Clear();
        }
    }

    private void EnableButton()
    {
        if (ShootButton.IsAlive()) ShootButton!.SetActive(true);
        // A press left over from before doesn't open fire as the fight starts.
        pressed = false;
    }

    private void DisableButton()
    {
        if (ShootButton.IsAlive()) ShootButton!.SetActive(false);
    }

    // ---- queries and locks for the tutorial's scripts ----

    public bool IsInCombat() => inCombat;
    /// <summary>
    /// Only a step spent shooting turns this false, so it is also true before the fight and usually
    /// on the first walk.
    /// </summary>
    public bool IsInCover() => !outOfCover;
    public CoverType GetCoverType() => currentCoverPoint.IsAlive() ? currentCoverPoint!.type : CoverType.NONE;
    public bool IsEnemySelected() => selectedEnemy.IsAlive();
    public int GetCoverLineLength() => CurrentPoints.Length;
    public int GetCoverIndex() => currentCoverIndex;
    public int GetCurrentLine() => currentLineIndex;

    /// <summary>
    /// Empty once currentLineIndex has passed the last line, or when the line has no array, so
    /// callers test the length instead of guarding the index.
    /// </summary>
    private CoverPoint[] CurrentPoints => currentLineIndex < combatLines.Length ? combatLines[currentLineIndex].linePoints ?? [] : [];
    private EnStrangerScr[] CurrentEnemies => currentLineIndex < combatLines.Length ? combatLines[currentLineIndex].lineEnemies ?? [] : [];

    /// <summary>Where the line enemies aim: the player's aim point, when the player has the fight's side.</summary>
    public Vector3? PlayerAimPoint => playerControl.IsAlive() && playerControl!.targetPos.IsAlive() ? playerControl.targetPos!.Position : null;

    /// <summary>
    /// Sets only the enemy's own flag; the enemy copies it to its marker in its Update while its
    /// line is the current one. An index out of range does nothing.
    /// </summary>
    public void HighLightLineEnemy(int index)
    {
        var enemies = CurrentEnemies;
        if (index >= 0 && index < enemies.Length && enemies[index].IsAlive()) enemies[index].highlighted = true;
    }

    public void SetPressed(bool state) => pressed = state;

    /// <summary>
    /// True means blocked. The right lock covers both the step to index - 1 and shooting from a
    /// TALL_R point, the left lock the step to index + 1 and shooting from TALL_L, and the up lock
    /// shooting from LOW. SetOnlyTapMode therefore lets the player select an enemy but not fire at
    /// him.
    /// </summary>
    private void Locks(bool right, bool left, bool up, bool tap)
    {
        blockSwipeRight = right;
        blockSwipeLeft = left;
        blockSwipeUp = up;
        blockTap = tap;
    }

    public void SetNormalMode() => Locks(false, false, false, false);
    public void SetOnlyTapMode() => Locks(true, true, true, false);
    public void SetOnlySwipeRightMode() => Locks(false, true, true, true);
    public void SetOnlySwipeHorizontalMode() => Locks(false, false, true, true);
    public void SetOnlySwipeLeftMode() => Locks(true, false, true, true);
    public void SetOnlySwipeUpMode() => Locks(true, true, false, true);
    public void SetSelectOnlyHighlightedMode() => selectHighlighted = true;
    public void SetSelectAnyoneMode() => selectHighlighted = false;

    // ---- the trigger and the physics step ----

    protected override void OnTriggerEnter(Collider other)
    {
        // Only the player's entry counts, and only while no fight is under way.
        if (combatStarted || inCombat || !started || !other.SceneObject.CompareTag("Player")) return;
        var points = CurrentPoints;
        if (points.Length == 0) return;
        // With 3 points a starting index of 5 becomes 2.
        int start = Math.Clamp(defaultStartingPointIndex, 0, points.Length - 1);
        // The index swipes step from starts where the player is sent, so the two agree for any starting point.
        currentCoverIndex = start;
        currentCoverPoint = points[start];
        combatStarted = true;
        // The character goes over to AI control before a target is set; HandBackControls returns
        // it to the user at the end.
        if (PlCtrl.I.IsAlive()) PlCtrl.I!.SetAIControl();
        SendTo(points[start]);
        var box = GetComponent<BoxCollider>();
        if (box.IsAlive()) box!.Enabled = false;
    }

    protected override void FixedUpdate()
    {
        // The step after the trigger is spent on the setup alone; arrival and input are judged
        // from the following step on.
        if (combatStarted && !inCombat)
        {
            EncounterSetup();
            return;
        }
        if (inCombat) PlayerPosition();
    }

    private void EncounterSetup()
    {
        // Set before OnCombatStart is raised, so a listener asking IsInCombat gets true.
        inCombat = true;
        if (currentCoverPoint.IsAlive()) lookTarget = currentCoverPoint!.Transform.Position;
        CoverFight.TakeControls(tpad, SetPressed, targeter, TPCam, joystick, lookTpad);
        Guard.Raise(OnCombatStart);
    }

    /// <summary>
    /// The checks run in order of priority: walking, then an empty gun, then resting in cover, then
    /// shooting at a selected enemy, and last a swipe to a neighbour. Each one that applies ends
    /// the step.
    /// </summary>
    private void PlayerPosition()
    {
        if (running)
        {
            JudgeArrival();
            return;
        }
        if (!playerControl.IsAlive() || !playerTransform.IsAlive() || !currentCoverPoint.IsAlive()) return;
        var gun = playerControl!.gun;
        // An empty gun holds up turning, shooting and swipes until it has ammo again. The
        // IsReloading test keeps the reload from being restarted every step.
        if (gun.IsAlive() && gun!.currentAmmo < 1)
        {
            if (!playerControl.IsReloading()) playerControl.StartReload();
            return;
        }
        int s = tpad.IsAlive() ? tpad!.CheckRelativeSwipeLength(SwipeDistance) : -1;
        var point = currentCoverPoint!.Transform;
        // No swipe and no button puts him back in cover, facing against the point's forward: a
        // point at the origin with forward (0, 0, 1) gives the look target (0, 0, -1). Without a
        // pad s is -1, which counts as no swipe.
        if (s <= 0 && !pressed)
        {
            outOfCover = false;
            playerControl.StopShooting();
            lookTarget = point.Position - point.Forward;
            TurnToLookTarget();
            return;
        }
        // While an enemy is selected this branch always returns, so swipes don't change the point
        // until the selection is cleared, by a tap that finds no living enemy or by a death.
        if (selectedEnemy.IsAlive())
        {
            var type = currentCoverPoint.type;
            // The cover's type decides which lock applies; a point of type NONE never opens, so
            // nothing is fired from it.
            bool open = type switch
            {
                CoverType.TALL_L => !blockSwipeLeft,
                CoverType.TALL_R => !blockSwipeRight,
                CoverType.LOW => !blockSwipeUp,
                _ => false,
            };
            if (!pressed || !open) return;
            // outOfCover is still false on the first step of a press, so that step turns toward
            // the old look target and aiming starts on the next one.
            if (outOfCover) AimAtSelected(type);
            TurnToLookTarget();
            outOfCover = true;
            playerControl.StartShooting();
            return;
        }
        playerControl.StopShooting();
        s = tpad.IsAlive() ? tpad!.CheckRelativeSwipeLength(SwipeDistance) : -1;
        var points = CurrentPoints;
        // Swipe 2 goes up the line and 1 goes down. At either end the swipe does nothing: with 3
        // points, index 2 has no next one.
        if (s == 2 && currentCoverIndex + 1 < points.Length && !blockSwipeLeft) MoveTo(currentCoverIndex + 1);
        else if (s == 1 && currentCoverIndex - 1 >= 0 && !blockSwipeRight) MoveTo(currentCoverIndex - 1);
    }

    /// <summary>
    /// Shifts the aim sideways to suit the side he leans from. With his right along +X and the
    /// enemy at X = 5, TALL_L aims at 5.4, TALL_R at 4.6 and LOW at 5. The caller has already
    /// checked selectedEnemy and playerTransform.
    /// </summary>
    private void AimAtSelected(CoverType type)
    {
        var enemy = selectedEnemy!.GetComponent<EnStrangerScr>();
        var t = enemy.IsAlive() && enemy!.targetPos.IsAlive() ? enemy.targetPos!.Position : selectedEnemy.Transform.Position;
        var r = playerTransform!.Right * AimSideOffset;
        float y = playerTransform.Position.Y;
        lookTarget = type switch
        {
            CoverType.TALL_L => new Vector3(t.X + r.X, y, t.Z + r.Z),
            CoverType.TALL_R => new Vector3(t.X - r.X, y, t.Z - r.Z),
            _ => new Vector3(t.X, y, t.Z),
        };
    }

    // The body stays upright: the turn is about the vertical only.
    private void TurnToLookTarget()
    {
        var d = lookTarget - playerTransform!.Position;
        d.Y = 0f;
        // Too short a vector gives no direction to look along.
        if (d.LengthSquared() < 1e-8f) return;
        // Each step covers a share of the angle that is left, so the turn eases out: a 0.02 s step
        // covers 8 × 0.02 = 0.16 of it.
        playerTransform.Rotation = Quaternion.Slerp(playerTransform.Rotation, MathX.LookRotation(d, Vector3.UnitY), TurnRate * TmngrScr.TimeFixedDeltaTime);
    }

    /// <summary>
    /// The index must be inside the current line; the callers check it. During OnLeaveCover
    /// GetCoverIndex already gives the new point while GetCoverType still gives the old one.
    /// </summary>
    private void MoveTo(int index)
    {
        currentCoverIndex = index;
        running = true;
        if (playerControl.IsAlive()) playerControl!.NoCover();
        Guard.Raise(OnLeaveCover);
        var point = CurrentPoints[index];
        SendTo(point);
        currentCoverPoint = point;
        lookTarget = point.Transform.Position;
    }

    private void SendTo(CoverPoint point) => CoverFight.SendTo(playerCharacterControl, point);

    /// <summary>
    /// A second way to ReachedPoint beside the driver's own WasReachedTarget event, for arrivals
    /// where the agent has no path to finish.
    /// </summary>
    private void JudgeArrival()
    {
        if (CoverFight.Arrived(playerCharacterControl, currentCoverPoint, playerTransform)) ReachedPoint();
    }

    // ---- taps, arrivals and deaths ----

    private void OnEndTouch()
    {
        // A touch is a tap when the pad reports no swipe at TapDistance, a larger threshold than
        // the SwipeDistance used for moving.
        if (tpad.IsAlive() && tpad!.CheckRelativeSwipeLength(TapDistance) == 0 && !blockTap) GetEnemyByRaycast(tpad.m_PreviousPos);
    }

    public void GetEnemyByRaycast(Vector2 screen)
    {
        if (!combatStarted || !TPCam.IsAlive()) return;
        var best = CoverFight.EnemyUnder<EnStrangerScr>(TPCam!, screen, RayLength, EnemyTag, e => e.IsDead());
        if (best is null)
        {
            ClearSelection();
            return;
        }
        // A tap on an enemy of another line, or on one not highlighted when only those may be
        // picked, leaves the present selection as it is.
        if (best.GetLine() != currentLineIndex || (selectHighlighted && !best.highlighted)) return;
        selectedEnemy = best.SceneObject;
        if (targeter.IsAlive()) targeter!.target = best.targetPos.IsAlive() ? best.targetPos!.SceneObject : null;
        best.StopHighLight();
    }

    private void ClearSelection()
    {
        selectedEnemy = null;
        if (targeter.IsAlive()) targeter!.target = null;
    }

    private void ReachedPoint()
    {
        // The driver's event is subscribed from Start on, so arrivals outside the fight have to be
        // dropped here.
        if (!combatStarted) return;
        Guard.Raise(ReachTargetCover);
        running = false;
        switch (GetCoverType())
        {
            case CoverType.TALL_L:
                Guard.Raise(OnCoverLeft);
                if (playerControl.IsAlive()) playerControl!.SetCoverLeft();
                break;
            case CoverType.LOW:
                Guard.Raise(OnCoverLow);
                if (playerControl.IsAlive()) playerControl!.StartCrouching();
                break;
            case CoverType.TALL_R:
                if (playerControl.IsAlive()) playerControl!.SetCoverRight();
                Guard.Raise(OnCoverRight);
                break;
        }
    }

    /// <summary>
    /// Runs for an enemy of any line, and clears the selection even when someone else was selected.
    /// </summary>
    private void EnemyDeath()
    {
        Guard.Raise(OnEnemyDeath);
        CheckLineCompletion();
    }

    private void CheckLineCompletion()
    {
        ClearSelection();
        if (tpad.IsAlive()) tpad!.SetDefault();
        // Missing or destroyed enemies count as dead, so a line without enemies is complete at
        // once.
        foreach (var enemy in CurrentEnemies)
            if (enemy.IsAlive() && !enemy.IsDead()) return;
        OnLineComplete();
    }

    private void OnLineComplete()
    {
        currentLineIndex++;
        if (currentLineIndex >= combatLines.Length)
        {
            EncounterEnd();
            return;
        }
        var points = CurrentPoints;
        // A line without points is not walked to: the player stays at his present point, and the
        // line still has to be cleared.
        if (points.Length == 0)
        {
            CheckLineCompletion();
            return;
        }
        // He keeps his place along the line as far as the new one allows: index 4 on a line of 3
        // points becomes 2.
        currentCoverIndex = Math.Min(currentCoverIndex, points.Length - 1);
        var point = points[currentCoverIndex];
        currentCoverPoint = point;
        running = true;
        if (playerControl.IsAlive())
        {
            playerControl!.StopShooting();
            playerControl.NoCover();
        }
        SendTo(point);
        lookTarget = point.Transform.Position;
        // The new line may already be dead, in which case it is passed at once and the player is
        // sent on again. The index grows with each round, so this ends at the last line.
        CheckLineCompletion();
    }

    private void EncounterEnd()
    {
        // Outside a fight there are no controls to hand back.
        if (!inCombat) return;
        if (playerControl.IsAlive())
        {
            playerControl!.StopShooting();
            playerControl.NoCover();
        }
        CoverFight.ReleasePad(tpad);
        CoverFight.RestoreCamera(TPCam);
        inCombat = combatStarted = false;
        CoverFight.HandBackControls(joystick, lookTpad, playerCharacterControl, ReachedPoint);
        if (FreeLookCam.I.IsAlive()) FreeLookCam.I!.SetMode(CameraState.HANDLE);
        var tutorial = TutorialMissionController.Instance;
        if (tutorial.IsAlive()) tutorial!.ActiveArrow(true);
        // Has to come before the component is disabled, because OnDisable unsubscribes
        // DisableButton and the shoot button would stay on screen.
        Guard.Raise(OnCombatEnd);
        Enabled = false;
    }
}
