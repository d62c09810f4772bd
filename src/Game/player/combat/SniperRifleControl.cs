/*
 * Switches between the normal view and a scoped one through the State property. The weapon
 * controller's events call OpenRifleMode and CloseRifleMode, which enter On and Off, and the aim
 * button flips between On and Aim. The State setter enables the component, calls ViewAim to swap
 * cameras and aiming helpers, then raises OnChangeState. In Aim, Update turns a drag into yaw on
 * the player's body and pitch on the first-person camera, slowed by the zoom.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The sniper scope: the aim button toggles a ready state and the scoped view; scoped, the third-person camera,
/// the rig and the auto-aim are off, a first-person camera is on, a drag turns the player and tilts the scope,
/// and a slider zooms between 60 and 20 degrees.
/// </summary>
public sealed class SniperRifleControl : Behaviour
{
    public enum SniperControlState { Off = 0, On = 1, Aim = 2 }

    public Camera? MainCamera, FirstCamera;
    public FreeLookCam? LookCam;
    public CrshPlayer? Crosshair;
    public TargetCrosshair? TargetCrosshair;
    public SniperRifleUI? SniperRifleUI;
    public Transform? FirstCameraTransform;
    /// <summary>The player's body the drag turns (the player's transform by default).</summary>
    public Transform? Player;
    /// <summary>The canvas whose fallback density stands in when the screen reports none.</summary>
    public CanvasScaler? Canvas;

    public event Action<SniperControlState>? OnChangeState;

    private SniperControlState state = SniperControlState.Off;
    public float MaxZoom = 60f, MinZoom = 20f;
    public float Zoom = 1f;
    public float MaxAngle = 60f, MinAngle = -45f;
    public bool isRotate;
    public Vector2 motionPoint, m_PreviousPos, scaleRatio, pointerDelta;
    public Vector3 oldEulers, newEulers, oldEulersCamera, newEulersCamera;
    public float screenLeft, screenRight, screenHeight;
    private bool hooked;

    protected override void Awake()
    {
        if (FirstCamera.IsAlive()) FirstCameraTransform = FirstCamera!.Transform;
        // The part of the screen where a drag counts, in pixels: at 2000 by 1000, X from 200 to
        // 1600 and Y from 150 up.
        screenLeft = 0.1f * Screen.Width;
        screenRight = 0.8f * Screen.Width;
        screenHeight = 0.15f * Screen.Height;
    }

    protected override void Start()
    {
        if (SniperRifleUI.IsAlive()) SniperRifleUI!.Init(this);
        // Subscribes once and records it, so OnDestroy removes only what was added. ChWeapCtrlN
        // must exist by now, as its events are not hooked later.
        if (!hooked)
        {
            hooked = true;
            UserInterfaceCallback.ClickAim += OnClickModeButton;
            var ch = ChWeapCtrlN.Instance;
            if (ch.IsAlive())
            {
                ch!.SniperRifleOn += OpenRifleMode;
                ch.SniperRifleOff += CloseRifleMode;
            }
        }
        State = SniperControlState.Off;
    }

    protected override void OnDestroy()
    {
        if (!hooked) return;
        UserInterfaceCallback.ClickAim -= OnClickModeButton;
        var ch = ChWeapCtrlN.Instance;
        if (ch.IsAlive())
        {
            ch!.SniperRifleOn -= OpenRifleMode;
            ch.SniperRifleOff -= CloseRifleMode;
        }
    }

    public SniperControlState State
    {
        get => state;
        set
        {
            // Setting the current state again does nothing, so listeners hear real changes only.
            if (value == state) return;
            state = value;
            switch (value)
            {
                case SniperControlState.Aim: Enabled = true; ViewAim(true); break;
                case SniperControlState.On: Enabled = false; ViewAim(false); break;
                default: Enabled = false; ViewAim(false); isRotate = false; break;
            }
            // Raised last, so listeners find the cameras already switched.
            OnChangeState?.Invoke(value);
        }
    }

    public void OnClickModeButton()
    {
        // The aim button is the scope's only while a sniper rifle is in hand.
        if (state == SniperControlState.Off) return;
        State = state == SniperControlState.On ? SniperControlState.Aim : SniperControlState.On;
    }

    /// <summary>
    /// Starts from a level scope at the widest view; the scoped picture itself waits for the aim
    /// button.
    /// </summary>
    public void OpenRifleMode()
    {
        if (FirstCameraTransform.IsAlive()) FirstCameraTransform!.LocalRotation = Quaternion.Identity;
        oldEulersCamera = newEulersCamera = Vector3.Zero;
        if (FirstCamera.IsAlive()) FirstCamera!.FieldOfView = MaxZoom;
        Zoom = 1f;
        State = SniperControlState.On;
    }

    public void CloseRifleMode()
    {
        if (FirstCamera.IsAlive()) FirstCamera!.FieldOfView = MaxZoom;
        Zoom = 1f;
        State = SniperControlState.Off;
    }

    /// <summary>
    /// The argument is a change, not a slider position: 0.5 from 60 degrees removes half of the 40
    /// degree range and gives 40. Zoom then goes from 1 at 60 degrees through 2 at 40 to 3 at 20.
    /// </summary>
    public void ChangeZoom(float delta)
    {
        if (!FirstCamera.IsAlive()) return;
        float fov = Math.Clamp(FirstCamera!.FieldOfView - delta * (MaxZoom - MinZoom), MinZoom, MaxZoom);
        FirstCamera.FieldOfView = fov;
        Zoom = (MaxZoom - fov) / MinZoom + 1f;
    }

    public void ViewAim(bool active)
    {
        var body = BodyTransform;
        if (active && body is not null) oldEulers = newEulers = body.LocalEulerAngles;
        if (MainCamera.IsAlive()) MainCamera!.Enabled = !active;
        if (LookCam.IsAlive()) LookCam!.Enabled = !active;
        if (Crosshair.IsAlive())
        {
            // Drops the current target both on entering and on leaving the scope, before the
            // crosshair is switched.
            Crosshair!.DisableTarget();
            Crosshair.Enabled = !active;
        }
        if (TargetCrosshair.IsAlive()) TargetCrosshair!.Enabled = !active;
        if (FirstCamera.IsAlive()) FirstCamera!.Enabled = active;
        var weapon = body is not null ? body.SceneObject.GetComponent<WeapScrN>() : null;
        // The weapon gets the scope camera's transform only while aiming; null takes it away
        // again.
        if (weapon is not null) weapon.ScopeView = active ? FirstCameraTransform : null;
    }

    public void OffViewAim(bool enabled) => ViewAim(!enabled);

    private Transform? BodyTransform => Player.IsAlive() ? Player : Transform;

    /// <summary>Dots per inch of the screen: the reported density, else the canvas's fallback, else 96.</summary>
    public float Density()
    {
        if (Screen.Dpi > 1f) return Screen.Dpi;
        if (Canvas.IsAlive() && Canvas!.FallbackScreenDPI > 1f) return Canvas.FallbackScreenDPI;
        return Screen.FallbackDpi;
    }

    protected override void Update()
    {
        // The component can still be enabled while the state is Off, because Start assigns a state
        // that is already set and the setter returns early.
        if (state != SniperControlState.Aim) return;
        float d = Density();
        scaleRatio = new Vector2(d, d);
        var touches = Input.Touches;
        if (touches.Count > 0)
        {
            bool found = false;
            for (int i = 0; i < touches.Count; i++)
            {
                var p = touches[i].Position;
                // Touches outside the zone are passed over, and the first one inside it steers.
                if (p.X < screenLeft || p.X > screenRight || p.Y < screenHeight) continue;
                pointerDelta = p;
                if (!isRotate)
                {
                    isRotate = true;
                    // Starting from the touch point itself makes the first motion zero, so the
                    // view does not jump when a finger lands.
                    m_PreviousPos = p;
                }
                found = true;
                break;
            }
            if (!found) isRotate = false;
        }
        if (!isRotate) return;
        // Pixels become degrees through the density, so an inch of drag asks for 180 degrees at
        // Zoom 1 and 60 at Zoom 3 on any screen.
        motionPoint = (pointerDelta - m_PreviousPos) * 180f / (scaleRatio * Zoom);
        // Motion of up to one degree is ignored but not lost: m_PreviousPos stays, so a slow drag
        // adds up until it passes.
        if (motionPoint.LengthSquared() <= 1f) return;
        m_PreviousPos = pointerDelta;
        float dt = TmngrScr.TimeDeltaTime;
        var body = BodyTransform!;
        var e = body.LocalEulerAngles;
        // The size of the motion also sets the blend, so the turn grows faster than the drag: with
        // a frame of 0.02 s, 10 degrees asked turn 2 and 20 turn 8.
        float yaw = MathX.LerpAngle(e.Y, e.Y + motionPoint.X, MathF.Abs(motionPoint.X) * dt);
        oldEulers = newEulers = new Vector3(e.X, yaw, e.Z);
        body.LocalEulerAngles = newEulers;
        if (!FirstCameraTransform.IsAlive()) return;
        var c = FirstCameraTransform!.LocalEulerAngles;
        // Euler angles above 180 stand for negative tilt: 350 becomes -10 and can be compared with
        // MinAngle and MaxAngle.
        float pitch = c.X > 180f ? c.X - 360f : c.X;
        float wanted = pitch - motionPoint.Y;
        // A tilt that would reach a limit is skipped whole, not clamped; the yaw above has already
        // been applied.
        if (wanted <= MinAngle || wanted >= MaxAngle) return;
        float next = MathX.LerpAngle(pitch, wanted, MathF.Abs(motionPoint.Y) * dt);
        oldEulersCamera = newEulersCamera = new Vector3(next, c.Y, c.Z);
        FirstCameraTransform.LocalEulerAngles = newEulersCamera;
    }
}
