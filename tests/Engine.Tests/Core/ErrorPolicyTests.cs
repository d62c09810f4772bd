/*
 * Checks what happens when code called by the engine throws, in which order a frame ends, and how
 * faults in tests are caught. ErrorPolicyTests provokes exceptions through many kinds of callback,
 * collects the error lines from World.Logged, and then runs more frames to show that the world
 * still works. A test declares the errors it provokes with ExpectError, or the harness would fail
 * it. FaultWatchTests turns to that harness check itself, with worlds and watches of its own.
 */
using System.Collections;
using System.Numerics;
using Gritstone.Testing;

namespace Engine.Tests.Core;

/// <summary>Game code that throws is logged with its stack trace and the frame goes on.</summary>
public class ErrorPolicyTests : WorldTest
{
    /// <summary>
    /// Error lines with their traces, in the order logged; lower levels are filtered out by the
    /// handler in the constructor.
    /// </summary>
    private readonly List<(string message, string? trace)> errors = [];

    public ErrorPolicyTests()
    {
        Screen.Reset();
        Input.Reset();
        World.Logged += (level, message, trace) => { if (level == LogLevel.Error) errors.Add((message, trace)); };
    }

    public override void Dispose()
    {
        Screen.Reset();
        Input.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Shows that frames still reach game code: Updates grows by one in each frame the object lives
    /// through.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    private sealed class ThrowingPress : Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData e) => Thrower.Throw("pointer");
    }

    /// <summary>
    /// Throws from a named method, so a test can look for that name in the logged trace and tell
    /// that it comes from the place of the throw.
    /// </summary>
    private static class Thrower
    {
        public static void Throw(string what) => throw new InvalidOperationException("boom in " + what);
    }

    /// <summary>
    /// Places the image over the lower left 100 by 100 units of the canvas, where Press puts its
    /// finger.
    /// </summary>
    private Image Box(Canvas c, string name)
    {
        var o = SceneObject.CreateRect(name);
        o.Transform.SetParent(c.Transform, false);
        o.RectTransform!.Place(new(0, 0), new(0, 0), new(0, 0), new(100, 100));
        return o.AddComponent<Image>();
    }

    /// <summary>
    /// Takes two frames, since press and release are separate edges: a handler for pointer down
    /// runs in the first, a button's click in the second.
    /// </summary>
    private void Press()
    {
        Input.BeginFrame();
        Input.SetFinger(0, new(50, 50));
        Host.Frame();
        Input.BeginFrame();
        Input.ReleaseFinger(0);
        Host.Frame();
    }

    /// <summary>
    /// Each name selects a case in the switch below and is also part of the exception text, so a
    /// new source needs both an entry here and a case there.
    /// </summary>
    public static TheoryData<string> Sources => ["button", "pointer", "render", "input", "action list", "slider", "scene loaded", "focus"];

    [Theory]
    [MemberData(nameof(Sources))]
    public void A_throwing_callback_is_logged_with_its_stack_trace_and_the_frames_go_on(string source)
    {
        // The text is matched as a part of the logged line, which also carries the exception's
        // type name.
        ExpectError("boom in " + source);
        var counter = Make("counter").AddComponent<Counter>();
        // The "scene loaded" case replaces the scene; the counter has to outlive that to count the
        // frames afterwards.
        EngineObject.DontDestroyOnLoad(counter.SceneObject);
        var doomed = Make("doomed");
        Host.Frame();
        switch (source)
        {
            case "button":
                Box(Canvas.Create("UI", new Vector2(1280, 720)), "B").SceneObject.AddComponent<Button>().OnClick.AddListener(() => Thrower.Throw(source));
                Press();
                break;
            case "pointer":
                Box(Canvas.Create("UI", new Vector2(1280, 720)), "P").SceneObject.AddComponent<ThrowingPress>();
                Press();
                break;
            case "render":
                World.RenderPhase += () => Thrower.Throw(source);
                Host.Frame();
                break;
            case "input":
                World.InputPhase += () => Thrower.Throw(source);
                Host.Frame();
                break;
            case "action list":
                var list = new ActionList();
                list.AddListener(() => Thrower.Throw(source));
                list.Invoke();
                break;
            case "slider":
                var slider = Make("S").AddComponent<Slider>();
                slider.OnValueChanged += _ => Thrower.Throw(source);
                slider.Value = 0.5f;
                break;
            case "scene loaded":
                World.Scenes.Register(5, "Next", _ => null);
                World.Scenes.SceneLoaded += _ => Thrower.Throw(source);
                // Load only requests the scene. The swap, and with it the throwing handler, comes
                // at the end of the next frame.
                World.Scenes.Load(5);
                Host.Frame();
                break;
            case "focus":
                World.FocusChanged += _ => Thrower.Throw(source);
                World.SetFocus(false);
                break;
        }

        // Exactly one entry: the exception is neither swallowed nor reported again by an outer
        // caller.
        var (message, trace) = Assert.Single(errors);
        Assert.Equal("InvalidOperationException: boom in " + source, message);
        Assert.Contains(nameof(Thrower.Throw), trace);

        // The frame went on to its end and the next ones run.
        EngineObject.Destroy(doomed);
        // Read after the fault, because the number of frames run so far differs between the cases.
        int before = counter.Updates;
        Host.Run(2);
        Assert.Equal(before + 2, counter.Updates);
        Assert.False(doomed);
        Assert.False(World.InFrame);
    }

    [Fact]
    public void One_failing_listener_does_not_stop_the_others()
    {
        // One declaration covers all five errors, as each message contains this text.
        ExpectError("boom in");
        var heard = new List<string>();
        World.RenderPhase += () => heard.Add("render 1");
        World.RenderPhase += () => Thrower.Throw("render");
        World.RenderPhase += () => heard.Add("render 3");
        World.Scenes.SceneUnloaded += _ => Thrower.Throw("unloaded");
        World.Scenes.SceneUnloaded += _ => heard.Add("unloaded 2");
        var list = new ActionList();
        list.AddListener(() => Thrower.Throw("list"));
        list.AddListener(() => heard.Add("list 2"));
        var trigger = Make("T").AddComponent<EventTrigger>();
        trigger.PointerDown.Add(_ => Thrower.Throw("trigger"));
        trigger.PointerDown.Add(_ => heard.Add("trigger 2"));

        Host.Frame();
        list.Invoke();
        trigger.OnPointerDown(new PointerEventData());
        World.Scenes.Register(5, "Next", _ => null);
        World.Scenes.Load(5);
        Host.Frame();

        // The render listeners appear twice because two frames run; the scene is unloaded at the
        // end of the second.
        Assert.Equal(["render 1", "render 3", "list 2", "trigger 2", "render 1", "render 3", "unloaded 2"], heard);
        // Two from render, one in each frame, and one each from the list, the trigger and the
        // unloading.
        Assert.Equal(5, errors.Count);
    }

    private sealed class Phases : Behaviour
    {
        protected override void Update() => Journal.Add("update");
        protected override void LateUpdate() => Journal.Add("late update");
        protected override void OnDestroy() => Journal.Add("destroy");

        /// <summary>
        /// Waits once for the end of the frame, then logs, which shows where such routines run
        /// relative to drawing and destruction.
        /// </summary>
        public IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            Journal.Add("end of frame");
        }
    }

    [Fact]
    public void End_of_frame_routines_run_after_the_render_then_destroys_then_the_scene_swap()
    {
        var p = Make("p").AddComponent<Phases>();
        Host.Frame();
        World.RenderPhase += () => Journal.Add("render");
        World.Scenes.Register(5, "Next", _ => null);
        World.Scenes.SceneLoaded += _ => Journal.Add("scene swap");
        // Drops what the first frame logged, so that the lists below hold the entries of one
        // frame.
        Journal.Clear();

        p.StartRoutine(p.EndOfFrame());
        // Destroy and Load are both requested before the frame starts, yet the object still gets
        // its update and its routine still finishes, as both take effect in EndFrame.
        EngineObject.Destroy(p.SceneObject);
        World.Scenes.Load(5);
        // Advance runs the frame up to and including the render phase and leaves it open; EndFrame
        // must follow to close it. Tick is not used here because nothing could be checked between
        // the two halves.
        World.Advance(1 / 60.0);
        // The host draws here: nothing of the frame's end has run yet.
        Assert.Equal(["update", "late update", "render"], Journal.Take());
        Assert.True(World.InFrame);
        World.EndFrame();
        // Take also empties the journal, so this list holds just what EndFrame added.
        Assert.Equal(["end of frame", "destroy", "scene swap"], Journal.Take());
        Assert.False(World.InFrame);
    }

    [Fact]
    public void Disposing_the_world_disposes_its_physics()
    {
        var physics = PhysicsWorld.Of(World);
        var body = Make("body").AddComponent<Rigidbody>();
        body.SceneObject.AddComponent<SphereCollider>();
        // Three frames make 0.05 s, enough for two physics steps, so the count below is above
        // zero.
        Host.Run(3);
        int steps = physics.StepCount;
        Assert.True(steps > 0);
        World.Dispose();
        Assert.Null(World.Services.Get<PhysicsWorld>());
        // Frames run on the disposed world must not step the old physics, so its count stays where
        // it was.
        Host.Run(3);
        Assert.Equal(steps, physics.StepCount);
    }
}

/// <summary>The harnesses' check: what a test did not declare fails it, and only its own world is heard.</summary>
public class FaultWatchTests
{
    [Fact]
    public void Undeclared_reports_and_error_lines_fail_with_their_text_and_declared_ones_pass()
    {
        using var world = new World();
        using var watch = new FaultWatch(world);
        Log.Warning("a warning is no fault");
        Log.Error("early failure");
        World.ReportToCurrent("ERROR Shop: no price");
        watch.ExpectError("early failure"); // a line heard before its declaration counts as declared
        watch.ExpectReport("no price");
        Log.Error("no price"); // a report declaration does not cover an error line
        // Covered by the declaration above: one ExpectReport serves for several reports that
        // contain its text.
        World.ReportToCurrent("ERROR Shop: no price again");
        // Thrown and caught here so that the exception has a stack trace naming this method, which
        // the check on the second entry looks for.
        try { throw new InvalidOperationException("late failure"); }
        catch (Exception ex) { Log.Exception(ex); }

        var e = Assert.Throws<UnexpectedFaultException>(watch.Verify);
        // What is left, in the order heard: the error line "no price", which only a report
        // declaration mentions, and the exception. The warning and the declared lines are not
        // counted.
        Assert.Equal(2, watch.Unexpected.Count);
        Assert.StartsWith("error: no price", watch.Unexpected[0]);
        Assert.StartsWith("error: InvalidOperationException: late failure", watch.Unexpected[1]);
        Assert.Contains(nameof(Undeclared_reports_and_error_lines_fail_with_their_text_and_declared_ones_pass), watch.Unexpected[1]);
        Assert.Contains("late failure", e.Message);

        // Verify judges anew on each call, so a declaration made after it has thrown can still let
        // the next call pass.
        watch.ExpectError("");
        watch.Verify();
    }

    [Fact]
    public void A_watch_hears_only_its_own_world()
    {
        using var mine = new World();
        using var watch = new FaultWatch(mine);
        // The second world is created and used on its own thread, so what is logged there goes to
        // that world and not to the watched one.
        var other = new Thread(() =>
        {
            using var theirs = new World();
            Log.Error("their failure");
            World.ReportToCurrent("ERROR their report");
        });
        other.Start();
        // Waits for the thread to end, so its lines have been written before Verify looks for
        // them.
        other.Join();
        watch.Verify();

        // Shows that the silence above was not a deaf watch: the same kind of report, made with
        // the watched world current, is heard.
        mine.MakeCurrent();
        World.ReportToCurrent("ERROR mine");
        Assert.Single(watch.Unexpected);
    }
}
