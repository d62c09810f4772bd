/*
 * Checks canvas scaling, layout, hit testing and the controls built on them. Most tests build a
 * canvas with Box, then either call Layout and ask EventSystem directly, or push fingers through
 * Frame so that the world's tick turns them into pointer events. Probe components write those
 * events to a shared log, whose order is then compared. Screen and Input are static and are reset
 * around each test, since screen size decides the scale and a finger left down would leak into the
 * next test.
 */
using System.Numerics;
using Gritstone.Testing;

namespace Engine.Tests;

public class CanvasTests : IDisposable
{
    private readonly World world = new();
    private readonly FaultWatch faults = FaultWatch.OfCurrentWorld();
    /// <summary>
    /// Shared by the probes of one test, so entries from different objects stand in the order they
    /// were delivered.
    /// </summary>
    private readonly List<string> log = [];

    public CanvasTests() { world.MakeCurrent(); Screen.Reset(); Input.Reset(); }
    public void Dispose() { world.Dispose(); Screen.Reset(); Input.Reset(); faults.Verify(); }

    /// <summary>
    /// Records which object received an event and from which pointer. Log must be set before the
    /// first event arrives; Box does so right after adding the component.
    /// </summary>
    private sealed class Probe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler
    {
        public List<string>? Log;
        public void OnPointerDown(PointerEventData e) => Log!.Add($"{Name} down {e.PointerId}");
        public void OnPointerUp(PointerEventData e) => Log!.Add($"{Name} up {e.PointerId}");
        public void OnPointerClick(PointerEventData e) => Log!.Add($"{Name} click {e.PointerId}");
        public void OnDrag(PointerEventData e) => Log!.Add($"{Name} drag {e.PointerId}");
    }

    /// <summary>
    /// Builds an image whose lower left corner lies at pos, in canvas units measured from the
    /// parent's lower left corner. Pass probe: false where a control on the same object is to be
    /// tested without logging.
    /// </summary>
    private Image Box(Transform parent, string name, Vector2 pos, Vector2 size, bool probe = true)
    {
        var o = SceneObject.CreateRect(name);
        o.Transform.SetParent(parent, false);
        o.RectTransform!.Place(new(0, 0), new(0, 0), pos, size);
        var img = o.AddComponent<Image>();
        if (probe) o.AddComponent<Probe>().Log = log;
        return img;
    }

    /// <summary>
    /// Runs one frame of input. BeginFrame has to come before the feed, as it ends the previous
    /// frame's edges, and Tick after it, as the tick delivers the pointer events.
    /// </summary>
    private void Frame(Action feed)
    {
        Input.BeginFrame();
        feed();
        world.Tick(1 / 60.0);
    }

    [Fact]
    public void ScalerMapsReferenceUnitsToPixels()
    {
        // Both axes are twice the reference size, so the factor is 2 and the box at (100, 100)
        // sized 200 by 100 becomes (200, 200) sized 400 by 200 pixels.
        Screen.Width = 2560; Screen.Height = 1440;
        var c = Canvas.Create("UI", new Vector2(1280, 720));
        var img = Box(c.Transform, "A", new(100, 100), new(200, 100));
        c.Layout();
        Assert.Equal(2f, c.ScaleFactor, 4);
        var r = img.RectTransform.WorldRect;
        Assert.Equal(200f, r.X, 2); Assert.Equal(200f, r.Y, 2);
        Assert.Equal(400f, r.Width, 2); Assert.Equal(200f, r.Height, 2);
    }

    [Fact]
    public void HitTestTakesTheTopmostBySiblingOrderAndSkipsNonTargets()
    {
        var c = Canvas.Create("UI", new Vector2(1280, 720));
        var a = Box(c.Transform, "A", new(0, 0), new(200, 200));
        var b = Box(c.Transform, "B", new(100, 100), new(200, 200));
        c.Layout();
        // A covers 0 to 200 and B 100 to 300 on both axes, so (150, 150) lies in both and (50, 50)
        // in A alone. The later sibling wins.
        Assert.Same(b, EventSystem.RaycastTop(new(150, 150)));
        Assert.Same(a, EventSystem.RaycastTop(new(50, 50)));
        // Sibling order, RaycastTarget and Enabled take effect on the next hit test without
        // another Layout.
        a.Transform.SetAsLastSibling();
        Assert.Same(a, EventSystem.RaycastTop(new(150, 150)));
        a.RaycastTarget = false;
        Assert.Same(b, EventSystem.RaycastTop(new(150, 150)));
        b.Enabled = false;
        Assert.Null(EventSystem.RaycastTop(new(150, 150)));
        // A higher-sorting canvas is hit first.
        var top = Canvas.Create("Top", new Vector2(1280, 720), sortingOrder: 5);
        var t = Box(top.Transform, "T", new(0, 0), new(50, 50));
        top.Layout();
        Assert.Same(t, EventSystem.RaycastTop(new(10, 10)));
    }

    [Fact]
    public void RotatedAndScaledRectsHitWhereTheyAreDrawn()
    {
        var c = Canvas.Create("UI", new Vector2(1280, 720));
        var img = Box(c.Transform, "R", new(640, 360), new(200, 20));
        img.RectTransform.Pivot = new(0.5f, 0.5f);
        img.RectTransform.LocalEulerAngles = new Vector3(0, 0, 90);
        c.Layout();
        // Turned by 90 degrees about its centre, the 200 by 20 bar reaches 100 up and down but
        // only 10 sideways: 80 above the centre hits, 80 to the right misses.
        Assert.Same(img, EventSystem.RaycastTop(new(640, 440)));
        Assert.Null(EventSystem.RaycastTop(new(720, 360)));
        // Local y now points sideways on the screen, so the thickness grows to 100 and x = 690
        // lies on the edge, 50 from the centre.
        img.RectTransform.LocalScale = new Vector3(1, 5, 1);
        Assert.Same(img, EventSystem.RaycastTop(new(690, 360)));
    }

    [Fact]
    public void PressReleaseGoesToThePressedObjectAndClickOnlyWhenReleasedOverIt()
    {
        var c = Canvas.Create("UI", new Vector2(1280, 720));
        Box(c.Transform, "A", new(0, 0), new(100, 100));
        Box(c.Transform, "B", new(200, 0), new(100, 100));
        Frame(() => Input.SetFinger(0, new(50, 50)));
        Frame(() => Input.ReleaseFinger(0));
        Frame(() => Input.SetFinger(0, new(50, 50)));
        // The finger slides from A onto B before it lifts. A, which took the press, still gets the
        // drag and the up, B hears nothing, and there is no click.
        Frame(() => Input.SetFinger(0, new(250, 50)));
        Frame(() => Input.ReleaseFinger(0));
        Assert.Equal(["A down 0", "A up 0", "A click 0", "A down 0", "A drag 0", "A up 0"], log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithNothingDrawnTheLayoutWaitsForAFingerAndTheFingerStillHitsWhatIsThere(bool drawsNothing)
    {
        world.DrawsNothing = drawsNothing;
        Screen.Width = 1280;
        Screen.Height = 720;
        var c = Canvas.Create("UI", new Vector2(1280, 720));
        var a = Box(c.Transform, "A", new(0, 0), new(100, 100));
        // Pins the box to the lower right corner, so its place depends on the screen width and
        // shows whether a layout has run.
        a.RectTransform.Place(new(1, 0), new(1, 0), Vector2.Zero, new(100, 100));
        Frame(() => { });
        Assert.True(a.RectTransform.Position.X < 1300f);
        // The window grows: the box on the right edge moves with it when the canvas is laid out.
        Screen.Width = 1600;
        Screen.Height = 900;
        Frame(() => { });
        // When nothing is drawn the box is still at the old edge near 1280; otherwise the frame
        // has already moved it to 1600.
        Assert.Equal(drawsNothing, a.RectTransform.Position.X < 1300f);
        // x = 1560 lies outside the old box and inside the new one, so the press can reach A only
        // if the layout is brought up to date before the hit test.
        Frame(() => Input.SetFinger(0, new(1560, 40)));
        Frame(() => Input.ReleaseFinger(0));
        Assert.Equal(["A down 0", "A up 0", "A click 0"], log);
        Assert.True(a.RectTransform.Position.X > 1500f);
    }

    [Fact]
    public void A_layout_with_nothing_changed_moves_nothing_and_a_panel_switched_on_is_placed_for_the_screen_it_finds()
    {
        Screen.Width = 1280; Screen.Height = 720;
        var c = Canvas.Create("UI", new Vector2(1280, 720));
        var shown = Box(c.Transform, "Shown", Vector2.Zero, new(100, 100));
        var hidden = Box(c.Transform, "Hidden", Vector2.Zero, new(100, 100));
        var inner = Box(hidden.Transform, "Inner", Vector2.Zero, new(10, 10));
        foreach (var b in new[] { shown, hidden, inner }) b.RectTransform.Place(new(1, 0), new(1, 0), Vector2.Zero, new(10, 10));
        c.Layout();
        // The version serves as a change counter: were the second Layout to write the transform
        // again, even with equal values, it would move on.
        int version = shown.Transform.Version;
        c.Layout();
        Assert.Equal(version, shown.Transform.Version);

        hidden.SceneObject.SetActive(false);
        // The window grows while the panel is off; switched on, it and what it holds stand at the new right edge at once.
        Screen.Width = 1600; Screen.Height = 900;
        c.Layout();
        Assert.True(shown.RectTransform.Position.X > 1590f);
        // No Layout call follows: switching the panel on must itself place the panel and its child
        // for the 1600 wide screen.
        hidden.SceneObject.SetActive(true);
        Assert.True(hidden.RectTransform.Position.X > 1590f, $"{hidden.RectTransform.Position}");
        Assert.True(inner.RectTransform.Position.X > 1590f, $"{inner.RectTransform.Position}");
    }

    [Fact]
    public void TwoFingersAreSeparatePointers()
    {
        var c = Canvas.Create("UI", new Vector2(1280, 720));
        Box(c.Transform, "A", new(0, 0), new(100, 100));
        Box(c.Transform, "B", new(200, 0), new(100, 100));
        Frame(() => { Input.SetFinger(0, new(50, 50)); Input.SetFinger(1, new(250, 50)); });
        // Finger 0 is fed the same position again, so it gives no drag entry while finger 1
        // completes its own click.
        Frame(() => { Input.SetFinger(0, new(50, 50)); Input.ReleaseFinger(1); });
        Frame(() => Input.ReleaseFinger(0));
        Assert.Equal(["A down 0", "B down 1", "B up 1", "B click 1", "A up 0", "A click 0"], log);
    }

    [Fact]
    public void ButtonActsOnReleaseInsideOnly()
    {
        var c = Canvas.Create("UI", new Vector2(1280, 720));
        var img = Box(c.Transform, "Btn", new(0, 0), new(100, 100), probe: false);
        var b = img.SceneObject.AddComponent<Button>();
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        Frame(() => Input.SetFinger(0, new(10, 10)));
        Assert.True(b.IsPressed);
        Assert.Equal(0, clicks);
        Frame(() => Input.ReleaseFinger(0));
        Assert.Equal(1, clicks);
        Frame(() => Input.SetFinger(0, new(10, 10)));
        // Leaving the button before the release cancels the click, so the count stays at 1.
        Frame(() => Input.SetFinger(0, new(500, 500)));
        Frame(() => Input.ReleaseFinger(0));
        Assert.Equal(1, clicks);
        b.Interactable = false;
        Frame(() => Input.SetFinger(0, new(10, 10)));
        Frame(() => Input.ReleaseFinger(0));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void SliderClampsAndMovesItsFill()
    {
        var c = Canvas.Create("UI", new Vector2(1280, 720));
        var img = Box(c.Transform, "S", new(0, 0), new(200, 20), probe: false);
        var s = img.SceneObject.AddComponent<Slider>();
        // The fill starts with no size; the slider gives it a width in proportion to its value, so
        // 0.25 of 200 is 50.
        var fill = Box(img.Transform, "Fill", Vector2.Zero, Vector2.Zero, probe: false);
        s.FillRect = fill.RectTransform;
        float seen = -1;
        s.OnValueChanged += v => seen = v;
        // A value above the range is clamped before listeners hear it, so both the property and
        // the event show 1.
        s.Value = 2f;
        Assert.Equal(1f, s.Value);
        Assert.Equal(1f, seen);
        s.Value = 0.25f;
        c.Layout();
        Assert.Equal(50f, fill.RectTransform.WorldRect.Width, 2);
        // A press sets the value from its place along the bar: 150 of 200 is 0.75.
        Frame(() => Input.SetFinger(0, new(150, 10)));
        Assert.Equal(0.75f, s.Value, 2);
    }
}
