/*
 * Measures how far a pressed finger is from m_PreviousPos and publishes it as motion. Awake
 * gathers the child areas by id and activates one through ChangeTouchArea, which subscribes to its
 * press and release events. A press records the finger's id; Update then looks that finger up in
 * the input each frame and divides its offset by scaleRatio. The control style decides what
 * m_PreviousPos holds: the area's position, the landing point or last frame's position.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The look pad: a finger pressed on its current area gives a motion each frame (from the area's centre, from
/// where it landed, or since the last frame). The drag follows its own finger by id, so in two-thumb play the
/// other finger lifting neither ends nor steals it.
/// </summary>
public class TouchPad : Behaviour, ILookPad
{
    Vector2 ILookPad.PublicMotionPoint => PublicMotionPoint;
    bool ILookPad.m_Dragging => m_Dragging;

    public static TouchPad? I { get => WorldSingleton<TouchPad>.Value; set => WorldSingleton<TouchPad>.Value = value; }

    public CanvasScaler? ThisCanvas;
    public AxisOption axesToUse = AxisOption.Both;
    public ControlStyle controlStyle = ControlStyle.Absolute;
    public float Xsensitivity = 1f, Ysensitivity = 1f;
    public int DefaultArea;

    public bool m_UseX, m_UseY;
    public Vector2 scaleRatio;
    public TouchArea?[] areas = [];
    public TouchArea? currentArea;
    public int curInd = -1;
    public bool m_Dragging;
    public int m_Id = -1;
    public Vector2 m_PreviousPos;
    public Vector2 motionPoint, PublicMotionPoint;

    public event Action? StartTouch;
    public event Action? EndTouch;

    protected override void Awake()
    {
        I = this;
        m_UseX = axesToUse is AxisOption.Both or AxisOption.OnlyHorizontal;
        m_UseY = axesToUse is AxisOption.Both or AxisOption.OnlyVertical;
        FollowDensity();
        CollectAreas();
        ChangeTouchArea(DefaultArea);
    }

    /// <summary>
    /// No computed density is negative, so the first call always fills scaleRatio.
    /// </summary>
    private float density = -1f;

    /// <summary>The screen density may change with the window (full screen, a resize): the rate follows it.</summary>
    private void FollowDensity()
    {
        float d = Screen.Dpi > 1f ? Screen.Dpi : ThisCanvas && ThisCanvas!.FallbackScreenDPI > 1f ? ThisCanvas.FallbackScreenDPI : 1f;
        if (d == density) return;
        density = d;
        // At 160 dots per inch and a sensitivity of 1, a finger 80 pixels from the origin gives a
        // motion of 0.5. The sensitivities are read only here, when the density changes.
        scaleRatio = new Vector2(Xsensitivity, Ysensitivity) * d;
    }

    private void CollectAreas()
    {
        var found = SceneObject.GetComponentsInChildren<TouchArea>(true);
        areas = new TouchArea?[found.Length];
        var bad = new List<string>();
        foreach (var a in found)
        {
            if (a.ID < 0 || a.ID >= found.Length || areas[a.ID] is not null) bad.Add($"{a.Name} ({a.ID})");
            else areas[a.ID] = a;
            // Every area starts switched off, rejected ones too; ChangeTouchArea then turns on the
            // chosen one.
            a.SceneObject.SetActive(false);
        }
        // Ids must be exactly 0..n-1; an area that breaks that is left out (and reported once) rather than misplaced.
        if (bad.Count > 0) EditorDebugError.AnyError(typeof(TouchPad), "touch area ids must be 0..n-1; ignored " + string.Join(", ", bad), false);
    }

    public void ChangeTouchArea(int i)
    {
        // The null check matters because a rejected id leaves a gap: ids 0, 1, 1 fill slots 0 and
        // 1 and leave slot 2 empty.
        if (areas.Length < 2 || i < 0 || i >= areas.Length || i == curInd || areas[i] is null) return;
        if (currentArea)
        {
            // The old area must be unsubscribed before currentArea is replaced, or its presses
            // would still reach this pad. A drag in progress is not reset, since Update follows
            // the finger by id.
            currentArea!.PointerDown -= OnPointerDown;
            currentArea.PointerUp -= OnPointerUp;
            currentArea.SceneObject.SetActive(false);
        }
        curInd = i;
        currentArea = areas[i];
        currentArea!.PointerDown += OnPointerDown;
        currentArea.PointerUp += OnPointerUp;
        currentArea.SceneObject.SetActive(true);
        if (controlStyle == ControlStyle.Absolute) m_PreviousPos = AreaCentre();
    }

    private Vector2 AreaCentre()
    {
        if (!currentArea) return Vector2.Zero;
        var p = currentArea!.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    public void Active(bool state)
    {
        Enabled = state;
        if (currentArea.IsAlive()) currentArea.SceneObject.SetActive(state);
    }

    public void ChangeControlStyle(ControlStyle style)
    {
        if (style == controlStyle) return;
        // Drops the current drag because the stored origin means something else in the new style;
        // the finger must press again.
        SetDefault();
        if (style == ControlStyle.Absolute) m_PreviousPos = AreaCentre();
        controlStyle = style;
    }

    public void SetDefault()
    {
        m_Dragging = false;
        motionPoint = PublicMotionPoint = Vector2.Zero;
        m_Id = -1;
    }

    /// <summary>
    /// Returns -1 without a drag, 0 when the motion is too short, else 1 for +X, 2 for -X, 3 for
    /// +Y, 4 for -Y; a tie counts as horizontal. With dist 1, a motion of (0.5, 0.2) has squared
    /// length 0.29, above 0.155, and gives 1, while (0.3, 0.2) has 0.13 and gives 0.
    /// </summary>
    public int CheckRelativeSwipeLength(float dist)
    {
        if (!m_Dragging) return -1;
        var m = motionPoint;
        if (m.LengthSquared() < dist * dist * 0.155f) return 0;
        if (MathF.Abs(m.X) >= MathF.Abs(m.Y)) return m.X > 0 ? 1 : 2;
        return m.Y > 0 ? 3 : 4;
    }

    private void OnPointerDown(PointerEventData e)
    {
        m_Dragging = true;
        m_Id = e.PointerId;
        if (controlStyle != ControlStyle.Absolute) m_PreviousPos = e.Position;
        StartTouch?.Invoke();
    }

    private void OnPointerUp(PointerEventData e)
    {
        // Raised before the reset, so handlers can still read the last motion or call
        // CheckRelativeSwipeLength.
        EndTouch?.Invoke();
        SetDefault();
    }

    protected override void Update()
    {
        FollowDensity();
        if (m_Dragging && m_Id != -1 && FindTouch(m_Id) is { } t)
        {
            var p = t.Position;
            var motion = new Vector2(
                m_UseX ? (p.X - m_PreviousPos.X) / scaleRatio.X : 0f,
                m_UseY ? (p.Y - m_PreviousPos.Y) / scaleRatio.Y : 0f);
            motionPoint = PublicMotionPoint = motion;
            // Moving the origin along makes the next motion cover one frame only, so a resting
            // finger reports zero.
            if (controlStyle == ControlStyle.Swipe) m_PreviousPos = p;
        }
        else SetDefault();
    }

    private static Touch? FindTouch(int id)
    {
        foreach (var t in Input.Touches) if (t.FingerId == id) return t;
        return null;
    }

    protected override void OnDisable() => SetDefault();
}
