using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The cover fights' pad: a swipe walks to another cover spot, a short tap selects. A cover mode switches it on
/// (<see cref="ModeRunning"/>) while it runs and says what the shoot button does (<see cref="Shoot"/>); only then do
/// the desktop's keys and mouse go to it: the left and right arrows swipe left and right, the down arrow swipes back,
/// and F or the left button held past a tap is the shoot button. Otherwise they walk the player.
/// </summary>
public sealed class CoverControlTouchPad : TouchPad
{
    /// <summary>How far a key's swipe moves (inches, the pad's unit), and for how many frames it is held.</summary>
    public const float KeySwipeLength = 1f;
    public const int KeySwipeFrames = 4;

    /// <summary>A press held this long without swiping is the shoot button, not a tap.</summary>
    public const float HoldSeconds = 0.3f;

    private static readonly WorldStatic<int> runningSlot = new();

    /// <summary>A cover mode is running on some pad (each fight may hold its own).</summary>
    public static bool AnyModeRunning => runningSlot.Value > 0;

    public bool ModeRunning
    {
        get => modeRunning;
        set
        {
            if (value == modeRunning) return;
            modeRunning = value;
            runningSlot.Value += value ? 1 : -1;
            if (!value) ReleaseShoot();
            if (KeysHint.IsAlive()) KeysHint!.SetActive(value);
        }
    }

    /// <summary>What the shoot button does (pressed, released), set by the running mode.</summary>
    public Action<bool>? Shoot;

    /// <summary>The keys shown while a mode runs.</summary>
    public SceneObject? KeysHint;

    private bool modeRunning, shooting, keyShooting, mouseShooting;
    private Vector2 keyMotion;
    private int keyFrames;
    private float heldSince = -1f;

    protected override void Awake()
    {
        // The look pad stays the one the camera and the desktop's right button know.
        var look = I;
        base.Awake();
        if (look.IsAlive()) I = look;
        // A finger that lands ends a key's swipe: the pad is the finger's now.
        StartTouch += () => keyFrames = 0;
        if (KeysHint.IsAlive()) KeysHint!.SetActive(modeRunning);
    }

    /// <summary>A swipe the keys make: the pad reads as dragged this far for a few frames, as after a quick flick.</summary>
    public void KeySwipe(Vector2 motion)
    {
        keyMotion = motion;
        keyFrames = KeySwipeFrames;
        Guard.Raise(KeySwiped, motion);
    }

    /// <summary>A key's swipe, whole, for a mode that acts on finished swipes rather than reading the pad's motion.</summary>
    public event Action<Vector2>? KeySwiped;

    protected override void Update()
    {
        if (modeRunning) ReadKeys();
        if (keyFrames > 0)
        {
            keyFrames--;
            if (keyFrames == 0) SetDefault();
            else
            {
                m_Dragging = true;
                motionPoint = PublicMotionPoint = keyMotion;
            }
            return;
        }
        base.Update();
        if (modeRunning) ReadHold();
    }

    private void ReadKeys()
    {
        if (GameController.Paused) return;
        if (Input.GetKeyDown(KeyCode.LeftArrow)) KeySwipe(new Vector2(-KeySwipeLength, 0f));
        else if (Input.GetKeyDown(KeyCode.RightArrow)) KeySwipe(new Vector2(KeySwipeLength, 0f));
        else if (Input.GetKeyDown(KeyCode.DownArrow)) KeySwipe(new Vector2(0f, -KeySwipeLength));
        bool f = Input.GetKey(KeyCode.F);
        if (f != keyShooting)
        {
            keyShooting = f;
            SetShoot();
        }
    }

    // The desktop's left button is finger 0: held still past a tap it presses the shoot button, and its release is no tap.
    private void ReadHold()
    {
        bool mouseFinger = m_Dragging && m_Id == 0 && Input.GetMouseButton(0);
        if (mouseShooting)
        {
            if (Input.GetMouseButton(0)) return;
            mouseShooting = false;
            SetShoot();
            return;
        }
        if (!mouseFinger || CheckRelativeSwipeLength(1f) != 0)
        {
            heldSince = -1f;
            return;
        }
        if (heldSince < 0f) heldSince = TmngrScr.TimeTime;
        if (TmngrScr.TimeTime - heldSince < HoldSeconds) return;
        heldSince = -1f;
        SetDefault();
        mouseShooting = true;
        SetShoot();
    }

    private void SetShoot()
    {
        bool on = keyShooting || mouseShooting;
        if (on == shooting) return;
        shooting = on;
        Guard.Raise(Shoot, on);
    }

    private void ReleaseShoot()
    {
        keyShooting = mouseShooting = false;
        SetShoot();
    }

    protected override void OnDestroy()
    {
        if (modeRunning) runningSlot.Value--;
        modeRunning = false;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        keyFrames = 0;
        heldSince = -1f;
    }
}
