using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Interface;

public class ControlsTests : IDisposable
{
    private readonly GameRun run = new(boot: false);
    private readonly Canvas canvas;
    private readonly CanvasScaler scaler;

    public ControlsTests()
    {
        Screen.Reset();
        canvas = Canvas.Create("UI", new Vector2(1280, 720));
        scaler = canvas.GetComponent<CanvasScaler>()!;
    }

    public void Dispose() { run.Dispose(); Screen.Reset(); Input.Reset(); }

    /// <summary>
    /// The order matters: BeginFrame opens the input frame, feed writes into it, and the tick lets
    /// the controls read it.
    /// </summary>
    private void Frame(Action? feed = null)
    {
        Input.BeginFrame();
        feed?.Invoke();
        run.World.Tick(1 / 60.0);
    }

    /// <summary>A stick whose travel is 100 px: the outer rect's corner lies 100 px (diagonally) from the inner's.</summary>
    private MobileJoystick Stick(TypeJoystick type)
    {
        var root = UiBuild.Stretch("Joy", canvas.Transform).SceneObject;
        // Kept inactive until the fields are set and the canvas is laid out, so the stick starts
        // with its rects assigned and in place.
        root.SetActive(false);
        var zone = UiBuild.Rect("Zone", root.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(600, 400));
        var home = UiBuild.Rect("Home", root.Transform, Vector2.Zero, new(0.5f, 0.5f), new(300, 200), Vector2.Zero);
        // About 70.71. The half sides are then 80.71 and 10, so the corners differ by 70.71 on
        // each axis, and that diagonal is 100.
        float d = 100f / MathF.Sqrt(2f);
        var outer = UiBuild.Image("Outer", home, UiBuild.Centre, UiBuild.Centre, Vector2.Zero, new(2 * d + 20, 2 * d + 20), Color.White);
        var inner = UiBuild.Image("Inner", outer.Transform, UiBuild.Centre, UiBuild.Centre, Vector2.Zero, new(20, 20), Color.White);
        var j = root.AddComponent<MobileJoystick>();
        j.CurrentCanvas = scaler; j.TJ = type; j.TouchArea = zone;
        j.RectOuterStick = outer.RectTransform; j.rectInnerStick = inner.RectTransform;
        canvas.Layout();
        root.SetActive(true);
        return j;
    }

    /// <summary>
    /// Motion is the finger's offset divided by the travel. The offset (300, 400) is 500 long, so
    /// it is cut to 100 in the same direction: the knob sits at (60, 80) and the motion is (0.6,
    /// 0.8).
    /// </summary>
    [Theory]
    [InlineData(50, 0, 0.5f, 0f, 50, 0)]
    [InlineData(300, 400, 0.6f, 0.8f, 60, 80)]
    [InlineData(-30, 40, -0.3f, 0.4f, -30, 40)]
    public void StickMotionFollowsTheFingerAndClampsAtItsTravel(float dx, float dy, float mx, float my, float ix, float iy)
    {
        var j = Stick(TypeJoystick.Static);
        Assert.Equal(100f, j.clampRadius, 2);
        var centre = new Vector2(300, 200);
        // The finger first lands on the centre to grab the stick; the next frame drags it by the
        // row's offset.
        Frame(() => Input.SetFinger(0, centre));
        Frame(() => Input.SetFinger(0, centre + new Vector2(dx, dy)));
        Assert.Equal(mx, j.PublicMotion.X, 3);
        Assert.Equal(my, j.PublicMotion.Y, 3);
        var inner = j.rectInnerStick!.Position;
        Assert.Equal(centre.X + ix, inner.X, 2);
        Assert.Equal(centre.Y + iy, inner.Y, 2);
    }

    [Fact]
    public void TwoFingersTheFirstKeepsTheStickAndOnlyItsLiftReleases()
    {
        var j = Stick(TypeJoystick.Static);
        int stops = 0, launches = 0;
        j.JoystickStop += () => stops++;
        j.JoystickLaunched += () => launches++;
        Frame(() => Input.SetFinger(0, new(300, 200)));
        // Finger 1 lands inside the grab area too, but the stick is taken, so its id stays 0 and
        // finger 1's lift changes nothing.
        Frame(() => { Input.SetFinger(0, new(350, 200)); Input.SetFinger(1, new(310, 200)); });
        Assert.Equal(0, j.lastFingerId);
        Frame(() => { Input.SetFinger(0, new(350, 200)); Input.ReleaseFinger(1); });
        Assert.True(j.IsJoyStick);
        Assert.Equal(0.5f, j.PublicMotion.X, 3);
        // Finger 1 comes back outside the 600 by 400 zone as finger 0 lifts, so the stick is let
        // go and not handed over: one launch and one stop in all.
        Frame(() => { Input.ReleaseFinger(0); Input.SetFinger(1, new(900, 600)); });
        Assert.False(j.IsJoyStick);
        Assert.Equal(Vector2.Zero, j.PublicMotion);
        Assert.Equal((1, 1), (launches, stops));
        // A finger that began outside the grab area never grabs, even when it slides in.
        Frame(() => Input.SetFinger(2, new(900, 600)));
        Frame(() => Input.SetFinger(2, new(300, 200)));
        Assert.False(j.IsJoyStick);
    }

    [Fact]
    public void DynamicStickHidesOnReleaseAndAppearsUnderTheNextFinger()
    {
        var j = Stick(TypeJoystick.Dynamic);
        var outer = j.RectOuterStick!.SceneObject.GetComponent<Image>()!;
        // The dynamic stick is hidden before its first touch, not only after a release.
        Assert.False(outer.Enabled);
        Frame(() => Input.SetFinger(0, new(100, 120)));
        Assert.True(outer.Enabled);
        Assert.Equal(new Vector2(100, 120), new Vector2(j.RectOuterStick.Position.X, j.RectOuterStick.Position.Y));
        Frame(() => Input.ReleaseFinger(0));
        Assert.False(outer.Enabled);
        // After the release the stick is back at its home, x 300, and no longer under the last
        // touch at 100.
        Assert.Equal(300f, j.RectOuterStick.Position.X, 2);
    }

    [Fact]
    public void KeysHoldAVirtualFingerOnTheStick()
    {
        var j = Stick(TypeJoystick.Static);
        new SceneObject("Keys").AddComponent<KeyboardStick>();
        Frame(() => Input.SetKey(KeyCode.D, true));
        Frame(() => Input.SetKey(KeyCode.D, true));
        Assert.True(j.IsJoyStick);
        // A direction key alone pushes the stick to WalkReach; with left shift held, the push
        // below reaches the full travel of 1.
        Assert.Equal(KeyboardStick.WalkReach, j.PublicMotion.X, 3);
        Frame(() => { Input.SetKey(KeyCode.D, false); Input.SetKey(KeyCode.W, true); Input.SetKey(KeyCode.LeftShift, true); });
        Assert.Equal(1f, j.PublicMotion.Y, 3);
        Frame(() => { Input.SetKey(KeyCode.W, false); Input.SetKey(KeyCode.LeftShift, false); });
        // The release is checked one frame after the keys come up.
        Frame();
        Assert.False(j.IsJoyStick);
    }

    private TouchPad Pad(ControlStyle style, params int[] ids)
    {
        var root = UiBuild.Stretch("Pad", canvas.Transform).SceneObject;
        root.SetActive(false);
        foreach (var id in ids)
        {
            // Anchored to the bottom right corner at 640 by 720, each area covers the right half
            // of the canvas: x 1000 is on the pad, x 100 is not.
            var img = UiBuild.Image("Area" + id, root.Transform, new(1, 0), new(1, 0), Vector2.Zero, new(640, 720), Color.Clear);
            img.SceneObject.AddComponent<TouchArea>().ID = id;
        }
        // Added after its areas and activated last, so the areas, their ids and the layout are in
        // place when the pad starts.
        var pad = root.AddComponent<TouchPad>();
        pad.ThisCanvas = scaler;
        pad.controlStyle = style;
        canvas.Layout();
        root.SetActive(true);
        return pad;
    }

    /// <summary>
    /// The finger moves 96 * 20 px and then rests. At 96 px to a unit both styles first report 20;
    /// then Swipe, which measures from the last frame, falls to 0, while Relative, which measures
    /// from the touch's start, stays at 20.
    /// </summary>
    [Theory]
    [InlineData(ControlStyle.Swipe, 0f)]
    [InlineData(ControlStyle.Relative, 20f)]
    public void LookPadMotionByStyleWithAFingerHeld(ControlStyle style, float heldMotion)
    {
        Screen.Dpi = 0; // the canvas's fallback of 96 applies
        var pad = Pad(style, 0, 1);
        Assert.Equal(96f, pad.scaleRatio.X);
        Frame(() => Input.SetFinger(0, new(1000, 300)));
        Assert.True(pad.m_Dragging);
        Frame(() => Input.SetFinger(0, new(1000 + 96 * 20, 300)));
        Assert.Equal(20f, pad.PublicMotionPoint.X, 3);
        Frame(() => Input.SetFinger(0, new(1000 + 96 * 20, 300)));
        Assert.Equal(heldMotion, pad.PublicMotionPoint.X, 3);
    }

    [Fact]
    public void LookPadFollowsItsFingerByIdWhenAnotherFingerLifts()
    {
        var pad = Pad(ControlStyle.Relative, 0, 1);
        int ends = 0;
        pad.EndTouch += () => ends++;
        // Finger 5 holds the stick side, finger 7 the pad.
        Frame(() => { Input.SetFinger(5, new(100, 100)); Input.SetFinger(7, new(1000, 300)); });
        // Finger 5 is outside the pad's areas, so the pad takes finger 7 although it isn't the
        // first one down.
        Assert.Equal(7, pad.m_Id);
        Frame(() => { Input.SetFinger(5, new(100, 100)); Input.SetFinger(7, new(1096, 300)); });
        Assert.Equal(1f / 1f * 96f / pad.scaleRatio.X, pad.PublicMotionPoint.X, 3);
        // Finger 5 lifts in the same frame in which finger 7 moves on to 192 px from its start,
        // twice 96. The pad must keep its drag, and EndTouch must wait for finger 7 itself.
        Frame(() => { Input.ReleaseFinger(5); Input.SetFinger(7, new(1192, 300)); });
        Frame(() => Input.SetFinger(7, new(1192, 300)));
        Assert.True(pad.m_Dragging);
        Assert.Equal(2f * 96f / pad.scaleRatio.X, pad.PublicMotionPoint.X, 3);
        Assert.Equal(0, ends);
        Frame(() => Input.ReleaseFinger(7));
        Assert.False(pad.m_Dragging);
        Assert.Equal(1, ends);
    }

    /// <summary>
    /// The longer axis decides: (20, 30) is mostly up and gives 0, (-40, 10) mostly left gives 2,
    /// (10, -50) mostly down gives 4. The last row is the tie, with equal x and y, and gives 1.
    /// </summary>
    [Theory]
    [InlineData(20, 30, 0)]
    [InlineData(-40, 10, 2)]
    [InlineData(10, -50, 4)]
    [InlineData(30, 30, 1)]
    public void SwipeDirectionFromTheMotion(float x, float y, int expected)
    {
        var pad = Pad(ControlStyle.Swipe, 0, 1);
        // Without a drag there is no direction, so the answer is -1. The drag flag and motion are
        // then set directly, with no finger involved.
        Assert.Equal(-1, pad.CheckRelativeSwipeLength(100));
        pad.m_Dragging = true;
        pad.motionPoint = new Vector2(x, y);
        Assert.Equal(expected, pad.CheckRelativeSwipeLength(100));
    }

    [Fact]
    public void PadAreaRules()
    {
        var single = Pad(ControlStyle.Absolute, 0);
        // A pad with a single area selects none and hides that area.
        Assert.Equal(-1, single.curInd);
        Assert.False(single.areas[0]!.SceneObject.ActiveSelf);
        // Removed at once, so that the second pad is the only one left on the canvas.
        EngineObject.DestroyImmediate(single.SceneObject);

        // Declared before the pad is built, because the report is raised inside Pad. With three
        // areas the valid ids are 0 to 2, so 5 is refused and slot 2 stays empty.
        run.ExpectReport("touch area ids must be 0..n-1");
        var bad = Pad(ControlStyle.Absolute, 0, 5, 1);
        Assert.Single(run.Reports, r => r.Contains("TouchPad") && r.Contains("(5)"));
        Assert.Equal(0, bad.curInd);
        bad.ChangeTouchArea(1);
        Assert.Equal(1, bad.curInd);
        bad.ChangeTouchArea(2); // the slot the bad id left empty
        // Index 9 is past the end and is ignored like the empty slot, so area 1 stays selected.
        bad.ChangeTouchArea(9);
        Assert.Equal(1, bad.curInd);
    }

    [Fact]
    public void ButtonGroupPressReleaseOrderAndFocusLoss()
    {
        var o = UiBuild.Stretch("Group", canvas.Transform).SceneObject;
        var g = o.AddComponent<UIPointerDownUpElements>();
        // The buttons are 100 px wide and start at x 0, 200 and 400, so a finger at (250, 50) hits
        // number 1.
        var imgs = Enumerable.Range(0, 3).Select(i => UiBuild.Image("B" + i, o.Transform, Vector2.Zero, Vector2.Zero, new(i * 200, 0), new(100, 100), Color.White)).ToArray();
        g.Elements = imgs.Select(i => new UIPointerDownUpElements.UIElementInfo { TriggerTarget = i }).ToArray();
        // Called after Elements is filled, since the triggers are hooked to those targets.
        g.WireTriggers();
        var log = new List<(int, bool)>();
        g.Callback += (i, s) => log.Add((i, s));
        int crouches = 0;
        UserInterfaceCallback.ClickCrouch += () => crouches++;
        var hud = new SceneObject("Hud").AddComponent<UIGamePanel>();
        hud.ButtonsCharControl = g;
        // Init connects the panel to the group; from here a release of button 1 raises
        // ClickCrouch, and its press doesn't.
        hud.Init();

        Frame(() => Input.SetFinger(0, new(250, 50)));
        Assert.Equal(0, crouches);
        Frame(() => Input.ReleaseFinger(0));
        Assert.Equal([(1, true), (1, false)], log);
        Assert.Equal(1, crouches);

        log.Clear();
        // Two buttons are held; 7 is no button and leaves no trace. The log is cleared again so
        // that only the releases count.
        g.DownTrigger(0); g.DownTrigger(2); g.DownTrigger(7);
        log.Clear();
        run.World.SetFocus(false);
        // Losing focus releases the held buttons, last pressed first, so none stays stuck down.
        Assert.Equal([(2, false), (0, false)], log);
        run.World.SetFocus(true);
        run.World.SetFocus(false);
        // Nothing is held at the second loss, so no further release is sent and the log keeps its
        // two entries.
        Assert.Equal(2, log.Count);
    }
}
