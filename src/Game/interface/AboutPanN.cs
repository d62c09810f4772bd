/*
 * Runs a message strip as a state machine that Update steps on game time. StartPanel loads the
 * slide distance into fdY and leaves WAIT; Slide then uses fdY up, Widen grows flX to countN,
 * VIEWED counts itTimerN down, and the same two helpers undo the widening and the slide. Awake has
 * to come first, since it records the sizes and edge positions the rest measures from. Start
 * begins one run by itself; later runs come through StartPanel, the hasMission flag or
 * RestartPanel, which skips the slide.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The animated message strip: slides down, widens, shows its text, narrows and slides back.</summary>
[NotPlaced("the achievements and message panels, which no screen shows")]
public sealed class AboutPanN : Behaviour
{
    public enum PanelState { MOVE_APPEREANCE = 0, WIDENING = 1, VIEWED = 2, SQUEEZE = 3, MOVE_HIDING = 4, WAIT = 5 }

    public RectTransform? RightEdgeRect, LeftEdgeRect, CenterRect, AchievmentMessageRect, ParentPanelRect;
    public Text? achTXT_MSG;
    public PanelState state = PanelState.WAIT;
    public float wayY = 160f;
    public float itSpeedMaxN = 200f;
    public float itTimerN;
    public float countN;
    public bool isMissionPanel;
    public bool hasMission;

    public float flX, flDelt, flLenx, fdY, fdeltY, initWn;
    public Vector3 leftIniPos, rightIniPos;

    public const float HoldSeconds = 5f;

    protected override void Awake()
    {
        if (AchievmentMessageRect.IsAlive()) achTXT_MSG = AchievmentMessageRect.SceneObject.GetComponent<Text>();
        if (achTXT_MSG.IsAlive()) achTXT_MSG.Enabled = false;
        if (CenterRect.IsAlive()) fdeltY = CenterRect.Size.Y;
        if (RightEdgeRect.IsAlive()) flLenx = RightEdgeRect.Size.X;
        if (LeftEdgeRect.IsAlive()) leftIniPos = LeftEdgeRect.LocalPosition;
        if (RightEdgeRect.IsAlive()) rightIniPos = RightEdgeRect.LocalPosition;
        // Each edge travels a sixth of the screen width: 200 units at a width of 1200, which takes
        // one second at the default speed.
        countN = Screen.Width / 6;
        initWn = wayY * Screen.Width / 1280f;
    }

    protected override void Start() => StartPanel();

    public void SetPanelState(PanelState s) => state = s;

    public void SetPanelText(string text)
    {
        if (achTXT_MSG.IsAlive()) achTXT_MSG.Content = text;
    }

    public void RestartPanel()
    {
        if (LeftEdgeRect.IsAlive()) LeftEdgeRect.LocalPosition = leftIniPos;
        if (RightEdgeRect.IsAlive()) RightEdgeRect.LocalPosition = rightIniPos;
        flX = 0f;
        state = PanelState.WIDENING;
    }

    public void StartPanel()
    {
        // Only a waiting strip can start; a call during a run is dropped, so fdY is not reloaded
        // halfway.
        if (state != PanelState.WAIT) return;
        state = PanelState.MOVE_APPEREANCE;
        // The distance scales from a 1280-wide layout and grows with the gap between parent and
        // centre: at width 1920 with a gap of 50 it is 1.5 * (160 + 40) = 300.
        if (ParentPanelRect && CenterRect)
            initWn = Screen.Width / 1280f * (wayY + 0.8f * MathF.Abs(ParentPanelRect!.LocalPosition.Y - CenterRect!.LocalPosition.Y));
        fdY = initWn;
    }

    protected override void Update()
    {
        if (hasMission)
        {
            hasMission = false;
            StartPanel();
        }
        float step = itSpeedMaxN * TmngrScr.TimeDeltaTime;
        switch (state)
        {
            case PanelState.MOVE_APPEREANCE:
                if (Slide(-step)) state = PanelState.WIDENING;
                break;
            case PanelState.WIDENING:
                Widen(step);
                if (flX >= countN)
                {
                    if (achTXT_MSG.IsAlive()) achTXT_MSG.Enabled = true;
                    // A mission strip stops here, open and with its text on, instead of starting
                    // the hold.
                    if (isMissionPanel) state = PanelState.WAIT;
                    else
                    {
                        itTimerN = HoldSeconds;
                        state = PanelState.VIEWED;
                    }
                }
                break;
            case PanelState.VIEWED:
                itTimerN -= TmngrScr.TimeDeltaTime;
                if (itTimerN <= 0f)
                {
                    if (achTXT_MSG.IsAlive()) achTXT_MSG.Enabled = false;
                    state = PanelState.SQUEEZE;
                }
                break;
            case PanelState.SQUEEZE:
                Widen(-step);
                if (flX <= 0f)
                {
                    if (CenterRect.IsAlive()) CenterRect.SizeDelta = Vector2.Zero;
                    // The slide down left fdY at zero, so the way back needs its distance loaded
                    // again.
                    fdY = initWn;
                    if (achTXT_MSG.IsAlive()) achTXT_MSG.Enabled = false;
                    state = PanelState.MOVE_HIDING;
                }
                break;
            case PanelState.MOVE_HIDING:
                if (Slide(step)) state = PanelState.WAIT;
                break;
            case PanelState.WAIT:
                break;
            default:
                state = PanelState.WAIT;
                break;
        }
    }

    /// <summary>Moves the strip by at most the rest of the slide; true when the slide is done.</summary>
    private bool Slide(float signedStep)
    {
        // The last step is cut to what remains: with 3 left, a step of 5 moves 3 and brings fdY to
        // exactly zero.
        float d = MathF.Min(MathF.Abs(signedStep), fdY);
        if (CenterRect.IsAlive()) CenterRect.LocalPosition += new Vector3(0, MathF.Sign(signedStep) * d, 0);
        fdY -= d;
        return fdY <= 0f;
    }

    private void Widen(float d)
    {
        // Narrowing stops at zero: with flX at 2, a step of -5 becomes -2. Widening has no such
        // cut and may pass countN by part of a step.
        if (d < 0f && -d > flX) d = -flX;
        flDelt = d;
        if (RightEdgeRect.IsAlive()) RightEdgeRect.LocalPosition += new Vector3(d, 0, 0);
        if (LeftEdgeRect.IsAlive()) LeftEdgeRect.LocalPosition -= new Vector3(d, 0, 0);
        flX += d;
        // flX is already updated, so the states still advance when a rect is missing.
        if (!CenterRect || !RightEdgeRect || !LeftEdgeRect) return;
        // Both edges move by d, so the gap grows by 2d. Edges at 100 and -100 with a right edge 20
        // wide give a centre of 180.
        var size = new Vector2(RightEdgeRect!.LocalPosition.X - LeftEdgeRect!.LocalPosition.X - flLenx, fdeltY);
        CenterRect!.SizeDelta = size;
        if (AchievmentMessageRect)
        {
            AchievmentMessageRect!.SizeDelta = size * 0.8f;
            AchievmentMessageRect.LocalPosition += new Vector3(d * 0.5f, 0, 0);
        }
    }
}
