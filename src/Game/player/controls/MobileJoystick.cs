/*
 * Turns touches into a movement vector. Awake registers the instance, finds the images and picks
 * the rectangle a new finger must hit; without both stick rectangles the component turns inert.
 * Each Update then lets a newly begun touch Grab the stick, passes the held finger to Move, and
 * calls Release when it lifts. Grab, Move and Release write PublicMotion and motionPoint together,
 * so the two stay equal.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The movement stick: a finger that begins in its zone grabs it, and the stick reports the finger's offset
/// as a motion of length at most 1. Only the grabbing finger drives it until it lifts.
/// </summary>
public class MobileJoystick : Behaviour, IMoveStick
{
    System.Numerics.Vector2 IMoveStick.PublicMotion => PublicMotion;

    public static MobileJoystick? I { get => WorldSingleton<MobileJoystick>.Value; set => WorldSingleton<MobileJoystick>.Value = value; }

    public CanvasScaler? CurrentCanvas;
    public RectTransform? rectInnerStick, RectOuterStick, TouchArea;
    public TypeJoystick TJ = TypeJoystick.Dynamic;
    public RectTransform? checkArea;
    public Vector2 PublicMotion, motionPoint;
    public float clampRadius, invClampRadius;
    /// <summary>
    /// Starts at -2, not the -1 that means released, so the first Release from Awake gets past its
    /// guard and really resets the stick.
    /// </summary>
    public int lastFingerId = -2;
    public bool IsJoyStick;
    private Image? innerImage, outerImage;
    private bool inert;

    public event Action? JoystickLaunched;
    public event Action? JoystickStop;

    protected virtual string ErrorText => "MobileJoystick error";
    protected virtual void Register() => I = this;

    protected override void Awake()
    {
        Register();
        if (!rectInnerStick || !RectOuterStick)
        {
            Log.Warning(ErrorText);
            inert = true;
            return;
        }
        innerImage = rectInnerStick!.SceneObject.GetComponent<Image>();
        outerImage = RectOuterStick!.SceneObject.GetComponent<Image>();
        FollowScreen();
        Release();
        checkArea = TJ == TypeJoystick.Dynamic ? TouchArea : RectOuterStick;
    }

    private int travelWidth = -1;

    /// <summary>The travel is in screen pixels, so it follows the window's width (full screen, a resize).</summary>
    private void FollowScreen()
    {
        // Runs each frame but recomputes only when the width changes. The radius is the distance
        // between the two rectangles' Min corners, scaled to the screen: corners 100 apart with a
        // reference width of 1920 give 50 pixels on a 960 wide screen.
        if (Screen.Width == travelWidth) return;
        travelWidth = Screen.Width;
        float refWidth = CurrentCanvas ? CurrentCanvas!.ReferenceResolution.X : Screen.Width;
        float r = (RectOuterStick!.LocalRect.Min - rectInnerStick!.LocalRect.Min).Length() * (Screen.Width / MathF.Max(1f, refWidth));
        clampRadius = r;
        // The inverse is capped at 100 so that a radius near zero cannot cause a division by zero.
        invClampRadius = r > 0.01f ? 1f / r : 100f;
    }

    public void Show() => SceneObject.SetActive(true);
    public void Hide() => SceneObject.SetActive(false);

    protected override void Update()
    {
        if (inert) return;
        FollowScreen();
        // A finger on an advert above the game moves nothing under it.
        if (Input.TouchCount == 0 || ADSS.Host is { Covering: true }) { Release(); return; }
        foreach (var t in Input.Touches.ToArray())
        {
            if (t.FingerId == lastFingerId && IsJoyStick)
            {
                if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) Release();
                else Move(t.Position);
            }
            else if (!IsJoyStick && t.Phase == TouchPhase.Began && checkArea.IsAlive() && checkArea.ContainsWorldPoint(t.Position))
                Grab(t.FingerId, t.Position);
        }
    }

    private void Grab(int id, Vector2 p)
    {
        motionPoint = PublicMotion = Vector2.Zero;
        lastFingerId = id;
        // A dynamic stick moves under the finger, so its offset starts at zero. A static one stays
        // put, and the next Move measures from its fixed centre.
        if (TJ == TypeJoystick.Dynamic)
        {
            if (innerImage.IsAlive()) innerImage.Enabled = true;
            if (outerImage.IsAlive()) outerImage.Enabled = true;
            rectInnerStick!.Position = new Vector3(p, 0);
            RectOuterStick!.Position = new Vector3(p, 0);
        }
        IsJoyStick = true;
        JoystickLaunched?.Invoke();
    }

    private void Move(Vector2 p)
    {
        var outer = RectOuterStick!.Position;
        var o = p - new Vector2(outer.X, outer.Y);
        Vector2 motion;
        // With a radius of 50, an offset of (30, 40) gives (0.6, 0.8). An offset of (60, 80) gives
        // the same motion, and the knob stops 50 pixels from the centre.
        if (o.LengthSquared() > clampRadius * clampRadius)
        {
            motion = Vector2.Normalize(o);
            var at = new Vector2(outer.X, outer.Y) + motion * clampRadius;
            rectInnerStick!.Position = new Vector3(at, outer.Z);
        }
        else
        {
            motion = o * invClampRadius;
            rectInnerStick!.Position = new Vector3(p, outer.Z);
        }
        motionPoint = PublicMotion = motion;
    }

    public void Release()
    {
        // Safe to repeat: Update calls this on every frame without touches, and the guard keeps
        // JoystickStop to one call per release. The id is set first, so a handler that calls
        // Release again returns here.
        if (lastFingerId == -1) return;
        lastFingerId = -1;
        if (rectInnerStick.IsAlive()) rectInnerStick.LocalPosition = Vector3.Zero;
        if (RectOuterStick.IsAlive()) RectOuterStick.LocalPosition = Vector3.Zero;
        motionPoint = PublicMotion = Vector2.Zero;
        if (TJ == TypeJoystick.Dynamic)
        {
            if (innerImage.IsAlive()) innerImage.Enabled = false;
            if (outerImage.IsAlive()) outerImage.Enabled = false;
        }
        IsJoyStick = false;
        JoystickStop?.Invoke();
    }

    protected override void OnDisable()
    {
        if (!inert) Release();
    }
}
