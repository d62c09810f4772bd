/*
 * Steps the player through two lessons by polling in Update, and relays the milestones of two
 * cover fights as events of its own. Update picks the lesson from the completion flags, so looking
 * must finish before walking begins; each lesson does its setup on its first frame and then tests
 * the player's view or position. The fights reach it in two ways: through events that Start
 * subscribes to, and through direct calls from TutorialCoverSystem as the player selects, shoots
 * and moves. During the walk lesson, touching the joystick hides the picture and letting go brings
 * one back.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The tutorial level's lessons: looking around and walking it runs itself; the later ones (the scripted cover fight's
/// steps, the second fight's start, first cover change and end) it follows as the fights report them, switching the
/// second fight's hint overlay on and off. Its events are what the intro cutscene and the analytics listen to. It starts
/// disabled: the intro cutscene enables it for the look lesson and again, after its second part, for the walk lesson.
/// </summary>
public sealed class TutHandlerScr : Behaviour
{
    /// <summary>
    /// WalkReach is larger than BackPast, so a player can complete checkpoint 1 at 1.3 past it on X
    /// and already count as going back on the next frame.
    /// </summary>
    public const float LookAngle = 30f, WalkReach = 1.5f, BackPast = 1f;
    public const string WalkImage = "WalkTut", WalkImage2 = "WalkTut2";
    public const float ImageX = 0f, ImageY = -70f;
    public static readonly Vector3 WalkView = new(-1f, 0f, 0f);

    public const string LookTextId = "tutorial.look", WalkTextId = "tutorial.walk";

    public static TutHandlerScr? I { get => WorldSingleton<TutHandlerScr>.Value; set => WorldSingleton<TutHandlerScr>.Value = value; }

    /// <summary>
    /// imageUp marks the walk lesson as set up. It stays true while a touch has the picture hidden,
    /// so it does not tell whether a picture is on screen.
    /// </summary>
    public bool imageUp, tutorialComplete;
    public bool looktutorialComplete, walkTutorialP1Complete, walkTutorialP2Complete;
    public bool combatTutorialStart, combatTutorialEnd;
    public bool jumpTutorialStart, jumpTutorialEnd;
    public Tutor2ndPartGraphicsController? Pt2Tutor;
    public SceneObject? playerObj, joy, lookTutorialTarget;
    public FreeLookCam? freeCam;
    public Transform? checkPointWalk1, checkPointWalk2;
    public MobileJoystick? MoveTouchpad;
    public TutorialCoverSystem? TCS;
    public CoverSysScr? CS2;
    /// <summary>
    /// isLook keeps the look lesson's setup to one run. goingBack remembers on which side of the
    /// BackPast limit the player was last seen, so the picture changes only on a crossing.
    /// </summary>
    public bool isLook, goingBack;
    public SceneObject? LookTut;

    public event Action? OnLooktutorialComplete, OnLooktutorialStart, OnMovetutorialComplete;
    public event Action? OnCombatTutorial, OnTargetTutComplete, OnMoveTutComplete, OnEventFirstMoveInCoverSystem, OnEndPart2Tutorial;

    /// <summary>Never raised.</summary>
    public event Action? OnMovetutorialStart { add { } remove { } }

    private bool joystickHooked;

    protected override void Awake() => I = this;

    protected override void Start()
    {
        if (TCS.IsAlive()) TCS!.OnCombatStart += CombatTutorial;
        if (CS2.IsAlive())
        {
            // OnCombatEnd gets two handlers here, which run in the order added: the hint overlay
            // is switched off before OnEndPart2Tutorial goes out.
            CS2!.OnCombatStart += LowCoverTutor;
            CS2.OnCombatEnd += GetOutOfCover;
            CS2.ReachTargetCover += EventFirstMoveInCoverSystem;
            CS2.OnCombatEnd += EndPart2Tutorial;
        }
        if (TCS.IsAlive()) TCS!.OnCombatEnd += EndCombatTutorial;
    }

    protected override void OnDestroy()
    {
        if (CS2.IsAlive()) CS2!.ReachTargetCover -= EventFirstMoveInCoverSystem;
        UnhookJoystick();
    }

    protected override void Update()
    {
        if (tutorialComplete || !playerObj.IsAlive()) return;
        if (!looktutorialComplete) LookLesson();
        else if (!walkTutorialP2Complete) WalkLesson();
    }

    private void LookLesson()
    {
        if (!isLook)
        {
            isLook = true;
            if (LookTut.IsAlive()) LookTut!.SetActive(true);
            ShowText(GameText.Get(LookTextId));
            if (joy.IsAlive()) joy!.SetActive(false);
            OnLooktutorialStart?.Invoke();
        }
        // The test already runs on the setup frame, so a player who faces the target completes the
        // lesson at once. Without a target or a camera the lesson waits.
        if (!lookTutorialTarget.IsAlive() || !freeCam.IsAlive()) return;
        // The direction starts at the player, not at the camera, and is compared with the camera's
        // forward: an angle of 29 passes, 30 does not.
        var toTarget = lookTutorialTarget!.Transform.Position - playerObj!.Transform.Position;
        if (MathX.Angle(toTarget, freeCam!.Transform.Forward) >= LookAngle) return;
        looktutorialComplete = true;
        if (LookTut.IsAlive()) LookTut!.SetActive(false);
        if (DialogViewer.I.IsAlive()) DialogViewer.I!.Hide();
        OnLooktutorialComplete?.Invoke();
    }

    private void WalkLesson()
    {
        // Setup takes a whole frame and returns, so no checkpoint is tested before the next one.
        // The camera keeps its fixed view until checkpoint 2 sets it to HANDLE.
        if (!imageUp)
        {
            if (freeCam.IsAlive())
            {
                freeCam!.LookAtDirection = WalkView;
                freeCam.SetMode(CameraState.FixedDirection);
            }
            imageUp = true;
            if (joy.IsAlive()) joy!.SetActive(true);
            HookJoystick();
            if (TutorialMissionController.Instance.IsAlive()) TutorialMissionController.Instance!.GetReadyForMission();
            WalkTutorial();
            return;
        }
        var at = playerObj!.Transform.Position;
        if (!walkTutorialP1Complete)
        {
            if (checkPointWalk1.IsAlive() && Vector3.Distance(at, checkPointWalk1!.Position) <= WalkReach)
            {
                walkTutorialP1Complete = true;
                ReplaceImage(WalkImage);
            }
            return;
        }
        // With checkpoint 1 at X = 10, reaching X = 11.2 sets goingBack and shows WalkImage;
        // returning to 10.9 clears it and shows WalkImage2. If checkpoint 1 is gone, the player's
        // own X is used and goingBack cannot become set.
        float firstX = checkPointWalk1.IsAlive() ? checkPointWalk1!.Position.X : at.X;
        if (checkPointWalk2.IsAlive() && Vector3.Distance(at, checkPointWalk2!.Position) <= WalkReach)
        {
            walkTutorialP2Complete = true;
            if (freeCam.IsAlive()) freeCam!.SetMode(CameraState.HANDLE);
            // Unhooking comes before the picture is removed, so a later release of the joystick
            // cannot bring it back through UnTapTouchPad.
            UnhookJoystick();
            RemoveImage();
            if (DialogViewer.I.IsAlive()) DialogViewer.I!.Hide();
            imageUp = false;
            OnMovetutorialComplete?.Invoke();
        }
        else if (at.X > firstX + BackPast && !goingBack)
        {
            goingBack = true;
            ReplaceImage(WalkImage);
        }
        else if (at.X <= firstX + BackPast && goingBack)
        {
            goingBack = false;
            ReplaceImage(WalkImage2);
        }
    }

    public void WalkTutorial()
    {
        ShowImage(WalkImage);
        ShowText(GameText.Get(WalkTextId));
    }

    /// <summary>
    /// Called by TutorialCoverSystem when the enemy the lesson asks for is tapped. The event raised
    /// here is what makes that class show its fire button.
    /// </summary>
    public void TargetTutComplete()
    {
        RemoveImage();
        OnTargetTutComplete?.Invoke();
    }

    public void ShootTutComplete() => RemoveImage();

    /// <summary>
    /// Called on the first move to a higher cover index. CombatTutorial may have unsubscribed
    /// itself already; removing a handler that is not there does nothing.
    /// </summary>
    public void MoveTutComplete()
    {
        RemoveImage();
        if (TCS.IsAlive()) TCS!.OnCombatStart -= CombatTutorial;
        OnMoveTutComplete?.Invoke();
    }

    public void CombatTutorial()
    {
        if (TCS.IsAlive()) TCS!.OnCombatStart -= CombatTutorial;
        combatTutorialStart = true;
        OnCombatTutorial?.Invoke();
    }

    public void EndCombatTutorial()
    {
        if (TCS.IsAlive()) TCS!.OnCombatEnd -= EndCombatTutorial;
        combatTutorialEnd = true;
    }

    public void LowCoverTutor()
    {
        if (Pt2Tutor.IsAlive()) Pt2Tutor!.Enabled = true;
    }

    /// <summary>
    /// Unlike EndPart2Tutorial, this handler does not unsubscribe itself, so the overlay is
    /// switched off again should the fight end more than once.
    /// </summary>
    public void GetOutOfCover()
    {
        if (Pt2Tutor.IsAlive()) Pt2Tutor!.Enabled = false;
    }

    public void EventFirstMoveInCoverSystem()
    {
        if (CS2.IsAlive()) CS2!.ReachTargetCover -= EventFirstMoveInCoverSystem;
        OnEventFirstMoveInCoverSystem?.Invoke();
    }

    public void EndPart2Tutorial()
    {
        if (CS2.IsAlive()) CS2!.OnCombatEnd -= EndPart2Tutorial;
        OnEndPart2Tutorial?.Invoke();
    }

    public void TapTouchPad() => RemoveImage();

    public void UnTapTouchPad()
    {
        // With a picture still showing, a release changes nothing. Otherwise the picture follows
        // progress: WalkImage2 after checkpoint 1 while within BackPast of it, else the first
        // picture and its text again.
        if (ImgViewScr.I.IsAlive() && ImgViewScr.I!.IsShowing) return;
        float firstX = checkPointWalk1.IsAlive() ? checkPointWalk1!.Position.X : 0f;
        if (walkTutorialP1Complete && playerObj.IsAlive() && playerObj!.Transform.Position.X <= firstX + BackPast) ShowImage(WalkImage2);
        else WalkTutorial();
    }

    private void HookJoystick()
    {
        // A second subscription would run each handler twice per touch, which the flag prevents.
        // With no touchpad the flag stays false, so a later call can still hook.
        if (joystickHooked || !MoveTouchpad.IsAlive()) return;
        joystickHooked = true;
        MoveTouchpad!.JoystickLaunched += TapTouchPad;
        MoveTouchpad.JoystickStop += UnTapTouchPad;
    }

    private void UnhookJoystick()
    {
        if (!joystickHooked || !MoveTouchpad.IsAlive()) return;
        joystickHooked = false;
        MoveTouchpad!.JoystickLaunched -= TapTouchPad;
        MoveTouchpad.JoystickStop -= UnTapTouchPad;
    }

    private static void ShowText(string text)
    {
        if (DialogViewer.I.IsAlive()) DialogViewer.I!.ManualShow([text], false, 1000000f);
    }

    private static void ShowImage(string name)
    {
        if (ImgViewScr.I.IsAlive()) ImgViewScr.I!.ShowImage(name, ImageX, ImageY, -1f, ImageViewerPlace.BeforeGamePanel);
    }

    private static void RemoveImage()
    {
        if (ImgViewScr.I.IsAlive()) ImgViewScr.I!.DestroyImage();
    }

    private static void ReplaceImage(string name)
    {
        RemoveImage();
        ShowImage(name);
    }
}
