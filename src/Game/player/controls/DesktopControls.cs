using System.Numerics;
using Engine;

namespace Game;

/// <summary>WASD or the arrows as the move joystick: a walk, a run with Shift held.</summary>
public sealed class KeyboardMoveStick : IMoveStick
{
    public const float WalkMagnitude = 0.45f;

    public Vector2 PublicMotion
    {
        get
        {
            var v = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
            if (v == Vector2.Zero) return v;
            v = Vector2.Normalize(v);
            bool run = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
            return v * (run ? 1f : WalkMagnitude);
        }
    }
}

/// <summary>The mouse with the right button held as the look pad.</summary>
public sealed class MouseLookPad : ILookPad
{
    /// <summary>Pad units per pixel of mouse motion (one unit turns the rig by its turn speed).</summary>
    public float Sensitivity = 0.01f;
    public bool Enabled = true;

    public Vector2 PublicMotionPoint => m_Dragging ? Input.MouseDelta * Sensitivity * new Vector2(1f, -1f) : Vector2.Zero;
    public bool m_Dragging => Enabled && Input.GetMouseButton(1);
    public void Active(bool state) => Enabled = state;
    public void ChangeTouchArea(int area) { }
}

/// <summary>Debug keys of the desktop build: K kills the player. GRITSTONE_DEMO=walk walks the player forward,
/// death or video plays a death (and the Continue) by itself, for screenshots.</summary>
public sealed class DesktopDebugKeys : Behaviour
{
    private string demo = "";
    private float startedAt;
    private int step;

    protected override void Start()
    {
        demo = Environment.GetEnvironmentVariable("GRITSTONE_DEMO") ?? "";
        startedAt = Clock.UnscaledTime;
    }

    protected override void Update()
    {
        if (Input.GetKeyUp(KeyCode.K)) Kill();
        if (demo == "walk" && step == 0 && PlCtrl.I)
        {
            PlCtrl.I!.Joystick = new FixedStick(new Vector2(0.3f, 0.9f));
            step = 1;
        }
        if (demo is not ("death" or "video")) return;
        float t = Clock.UnscaledTime - startedAt;
        if (step == 0 && t > 1f) { Kill(); step = 1; }
        if (step == 1 && demo == "video" && t > 5f)
        {
            UserDialogMessage.ControllerUserDialogMessage.I?.UIUserDialogMessagePanel?.OnClickButtonsExtraHelp(1, false);
            step = 2;
        }
    }

    private sealed class FixedStick(Vector2 motion) : IMoveStick
    {
        public Vector2 PublicMotion => motion;
    }

    private static void Kill()
    {
        var life = PlScrN.Info ? PlScrN.Info!.LifeControl : null;
        if (life && life!.isLived) life.TakeDamage(1000, true, (SceneObject?)null);
    }
}
