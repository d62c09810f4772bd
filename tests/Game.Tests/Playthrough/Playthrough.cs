using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Playthrough;

/// <summary>
/// A scripted player: one start of the game on a data folder, played only through the game's own input seams
/// (keys, the mouse with its finger, touches, the in-window ad host's answers) and the wall clock, which the player
/// moves to pass real-time cooldowns. The network is unreachable for the whole start. It reads the game's state to
/// decide what to press, and calls no mission's methods.
/// <para>
/// Each part of the play is a named <see cref="Step"/>: a failure inside one names the step and the last texts the
/// screen showed. While it plays, the player closes the no-internet notice and window whenever they show.
/// </para>
/// </summary>
public sealed class Playthrough : IDisposable
{
    /// <summary>How many of the texts shown last a failure lists.</summary>
    public const int TextsKept = 10;

    public GameRun Run { get; }
    public World World => Run.World;
    public HeadlessHost Host => Run.Host;
    public string DataFolder { get; }
    public SqlitePreferenceStore Store { get; }
    public PlayWall Wall { get; }
    public DesktopAdHost Ads { get; }
    public FixedReachability Network { get; } = new(false);

    /// <summary>The step running now (null between steps).</summary>
    public string? CurrentStep { get; private set; }

    /// <summary>The steps finished so far, in order.</summary>
    public List<string> Done { get; } = [];

    /// <summary>Each log line at warning level or above, as "Level text".</summary>
    public List<string> Warnings { get; } = [];

    /// <summary>The adverts the player closed with their X.</summary>
    public int AdvertsClosed { get; private set; }

    /// <summary>The times the player died and went on.</summary>
    public int Deaths { get; private set; }

    /// <summary>Whether the player takes the low-health and low-armour offers and the free way on at death whenever they ask.</summary>
    public bool AnswerHealthOffers { get; set; } = true;

    /// <summary>The no-internet notices and windows the player closed.</summary>
    public int NoticesClosed { get; private set; }
    public int WindowsClosed { get; private set; }

    /// <summary>The game time since the game scene came up at which each no-internet notice was found showing.</summary>
    public List<double> NoticeTimes { get; } = [];

    /// <summary>The game time at which the current game scene came up (see <see cref="MarkSceneStart"/>).</summary>
    public double SceneStartTime { get; private set; }

    /// <summary>Counts the notices' game time from now: the game scene has come up.</summary>
    public void MarkSceneStart()
    {
        SceneStartTime = Clock.Time;
        NoticeTimes.Clear();
    }

    private readonly List<string> seen = [];
    private List<string> showingBefore = [];
    private int framesSinceLook;
    private bool dismissing;

    /// <summary>Whether the player closes the no-internet notice and window by itself after every frame it plays.</summary>
    public bool AutoDismiss { get; set; } = true;

    /// <param name="dataFolder">the save's folder (prefs.db), kept between starts</param>
    /// <param name="wall">the wall clock the start reads; a second start takes the first one's moment on</param>
    /// <param name="tutorialDone">stand-in for playing the tutorial: the save's "Tutorial" is set to 1 before boot</param>
    /// <param name="seed">the random source (offers, traffic), as the executable's --seed</param>
    public Playthrough(string dataFolder, PlayWall? wall = null, bool tutorialDone = false, int seed = 1, bool fullCity = false)
    {
        DataFolder = dataFolder;
        Directory.CreateDirectory(dataFolder);
        Store = new SqlitePreferenceStore(dataFolder);
        if (tutorialDone)
        {
            Store.SetInt("Tutorial", 1);
            Store.Save();
        }
        Wall = wall ?? new PlayWall(new DateTime(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc));
        Run = new GameRun(Store, boot: false, fullCity: fullCity, freshDevices: true, story: true, tutorial: true);
        try
        {
            Application.Random = new Random(seed);
            Screen.Width = 1280;
            Screen.Height = 720;
            WallClock.Source = Wall;
            Wall.Attach();
            var adSettings = new DesktopAdSettings { VideoSeconds = 0f, AnswerAtOnce = false };
            Ads = new DesktopAdHost(adSettings);
            World.Services.Set<IAdHost>(Ads);
            PublisherServices.InstallDesktop(World, adSettings, offline: true);
            World.Services.Set<INetworkReachability>(Network);
            World.Logged += (level, message, _) =>
            {
                if (level >= LogLevel.Warning) Warnings.Add(level + " " + message);
            };
        }
        catch { Run.Dispose(); throw; }
    }

    // ---------------------------------------------------------------- steps

    /// <summary>
    /// Runs one named part of the play. Whatever fails inside it fails the test with the step's name, what failed,
    /// and the last texts the screen showed.
    /// </summary>
    public void Step(string name, Action<Playthrough> play)
    {
        CurrentStep = name;
        World.MakeCurrent();
        try { play(this); }
        catch (PlaythroughFailure) { throw; }
        catch (Exception e)
        {
            Look();
            throw new PlaythroughFailure(name, e.Message, LastTexts(), e);
        }
        Look();
        Done.Add(name);
        CurrentStep = null;
    }

    /// <summary>Fails the step running now with this reason.</summary>
    public void Fail(string why) => throw new PlaythroughFailure(CurrentStep ?? "(no step)", why, LastTexts(), null);

    /// <summary>The last texts that came on screen, oldest first (at most <see cref="TextsKept"/>).</summary>
    public IReadOnlyList<string> LastTexts()
    {
        Look();
        return seen.Count <= TextsKept ? [.. seen] : seen.GetRange(seen.Count - TextsKept, TextsKept);
    }

    /// <summary>The texts showing now, in drawing order (the top last).</summary>
    public List<string> Showing() => Run.Harness.ShownTexts(200);

    public bool Shows(string text) => Showing().Contains(text);

    private void Look()
    {
        framesSinceLook = 0;
        var now = Showing();
        foreach (var t in now)
            if (!showingBefore.Contains(t))
            {
                seen.Remove(t);
                seen.Add(t);
            }
        if (seen.Count > 4 * TextsKept) seen.RemoveRange(0, seen.Count - 4 * TextsKept);
        showingBefore = now;
    }

    // ---------------------------------------------------------------- time

    /// <summary>One frame of 1/60 s with what <paramref name="feed"/> sets on the devices.</summary>
    public void Frame(Action? feed = null)
    {
        Input.BeginFrame();
        feed?.Invoke();
        MouseFingers();
        Host.Frame();
        AfterFrames(1);
    }

    private bool rightDown;
    private Vector2 rightFinger, mouseBefore;

    /// <summary>
    /// What the window makes of the mouse: the left button held is finger 0 under the mouse, the right button a
    /// virtual finger that lands where the game asks (the look pad) and follows the mouse's moves.
    /// </summary>
    private void MouseFingers()
    {
        var mouse = Input.MousePosition;
        if (Input.GetKey(KeyCode.Mouse0)) Input.SetFinger(0, mouse);
        else if (Input.IsFingerDown(0)) Input.ReleaseFinger(0);
        bool right = Input.GetKey(KeyCode.Mouse1);
        if (right && !rightDown) rightFinger = Guard.Call(Input.RightDragAnchor, null) ?? mouse;
        else if (right) rightFinger += mouse - mouseBefore;
        if (right) Input.SetFinger(Input.VirtualFingerId, rightFinger);
        else if (rightDown) Input.ReleaseFinger(Input.VirtualFingerId);
        rightDown = right;
        mouseBefore = mouse;
    }

    /// <summary>Plays this many frames with the same input each frame.</summary>
    public void Frames(int n, Action? feed = null)
    {
        for (int i = 0; i < n && !World.QuitRequested; i++) Frame(feed);
    }

    /// <summary>Plays this many seconds frame by frame (for what needs the input held, like walking).</summary>
    public void Play(double seconds, Action? feed = null) => Frames((int)Math.Ceiling(seconds * 60 - 1e-9), feed);

    /// <summary>
    /// Lets this many seconds pass with no input, in the long frames of <see cref="HeadlessHost.Jump"/>, a second at a
    /// time so that the notices are closed as they come.
    /// </summary>
    public void Jump(double seconds)
    {
        double left = seconds;
        while (left > 1e-6 && !World.QuitRequested)
        {
            double chunk = Math.Min(1.0, left);
            Input.BeginFrame();
            int n = Host.Jump(chunk);
            AfterFrames(n);
            left -= chunk;
        }
    }

    /// <summary>Lets this many seconds of game time pass (a paused game's real time does not count), a second at a time.</summary>
    public void JumpGameTime(double seconds, double mostRealSeconds = 3600)
    {
        double end = Clock.Time + seconds, realEnd = Clock.UnscaledTime + mostRealSeconds;
        while (Clock.Time < end - 1e-4 && Clock.UnscaledTime < realEnd && !World.QuitRequested) Jump(Math.Min(1.0, end - Clock.Time));
    }

    /// <summary>Real seconds in frames of up to half a second (<see cref="HeadlessHost.JumpReal"/>): waits the paused game does not count.</summary>
    public void JumpReal(double seconds)
    {
        Input.BeginFrame();
        int n = Host.JumpReal(seconds);
        AfterFrames(n);
    }

    /// <summary>Moves the wall clock on, as a player who leaves the game running (real-time cooldowns).</summary>
    public void MoveWallClock(TimeSpan by)
    {
        Wall.Move(by);
        Frame();
    }

    /// <summary>Plays until <paramref name="what"/> holds, for at most this many seconds; fails the step with its name.</summary>
    public int Until(string what, Func<bool> condition, double seconds, Action? feed = null)
    {
        int max = (int)Math.Ceiling(seconds * 60 - 1e-9);
        for (int i = 0; ; i++)
        {
            if (condition()) return i;
            if (i >= max || World.QuitRequested) break;
            Frame(feed);
        }
        Fail($"{what}: not within {seconds:0.##} s");
        return -1;
    }

    /// <summary>Plays until the condition holds, for at most this many seconds; says whether it came.</summary>
    public bool WaitFor(Func<bool> condition, double seconds, Action? feed = null)
    {
        int max = (int)Math.Ceiling(seconds * 60 - 1e-9);
        for (int i = 0; i < max && !condition() && !World.QuitRequested; i++) Frame(feed);
        return condition();
    }

    /// <summary>As <see cref="Until"/>, in jumps of <paramref name="step"/> seconds with no input: for long waits.</summary>
    public void UntilJumping(string what, Func<bool> condition, double seconds, double step = 0.5)
    {
        double waited = 0;
        while (!condition())
        {
            if (waited >= seconds || World.QuitRequested) Fail($"{what}: not within {seconds:0.##} s");
            Jump(step);
            waited += step;
        }
    }

    private void AfterFrames(int n)
    {
        framesSinceLook += n;
        if (framesSinceLook >= 10) Look();
        if (AutoDismiss) DismissNotices();
    }

    // ---------------------------------------------------------------- input

    /// <summary>A key pressed for one frame and let go the next.</summary>
    public void Key(KeyCode key)
    {
        Frame(() => Input.SetKey(key, true));
        Frame(() => Input.SetKey(key, false));
    }

    /// <summary>A key held for this many seconds, then let go.</summary>
    public void Hold(KeyCode key, double seconds, Action? alsoEachFrame = null)
    {
        Play(seconds, () => { Input.SetKey(key, true); alsoEachFrame?.Invoke(); });
        Frame(() => Input.SetKey(key, false));
    }

    /// <summary>The screen point at the middle of an interface element, laid out as it is now.</summary>
    public static Vector2 CentreOf(Transform element)
    {
        Canvas.LayoutAll();
        return ((RectTransform)element).WorldRect.Center;
    }

    /// <summary>A left click at a screen point: the mouse moves there, its button goes down for a frame and up.</summary>
    public void ClickAt(Vector2 point)
    {
        Frame(() => Input.SetMouse(point));
        Frame(() => Input.SetKey(KeyCode.Mouse0, true));
        Frame(() => Input.SetKey(KeyCode.Mouse0, false));
        Frame();
    }

    /// <summary>A touch at a screen point with a finger of its own (id 2 and up: not the mouse's).</summary>
    public void TapAt(Vector2 point, int finger = 2)
    {
        Frame(() => Input.SetFinger(finger, point));
        Frame(() => Input.ReleaseFinger(finger));
        Frame();
    }

    public void Click(Transform element) => ClickAt(CentreOf(element));
    public void Click(Component element) => Click(element.Transform);
    public void Tap(Transform element, int finger = 2) => TapAt(CentreOf(element), finger);

    /// <summary>
    /// The visible text with exactly this content that a click at its middle would reach (nothing else on top), the
    /// topmost when there are several; null when none.
    /// </summary>
    public Text? FindText(string content)
    {
        Canvas.LayoutAll();
        Text? found = null;
        int order = int.MinValue;
        foreach (var t in SceneObject.FindObjectsOfType<Text>())
        {
            if (!t.IsActiveAndEnabled || t.Color.A <= 0 || t.Content.Trim() != content) continue;
            var c = t.Canvas;
            if (c is null || !c.IsScreenSpace) continue;
            var centre = ((RectTransform)t.Transform).WorldRect.Center;
            if (centre.X < 0 || centre.Y < 0 || centre.X > Screen.Width || centre.Y > Screen.Height) continue;
            var top = EventSystem.RaycastTop(centre);
            if (top is not null && !IsWithin(top.Transform, t.Transform) && !IsWithin(t.Transform, top.Transform)) continue;
            int o = c.SortingOrder;
            if (found is null || o >= order) { found = t; order = o; }
        }
        return found;
    }

    /// <summary>Whether a click at the element's middle reaches it (or something inside it).</summary>
    public static bool Reachable(Transform element)
    {
        var top = EventSystem.RaycastTop(CentreOf(element));
        return top is not null && (IsWithin(top.Transform, element) || IsWithin(element, top.Transform));
    }

    private static bool IsWithin(Transform inner, Transform outer)
    {
        for (var t = inner; t is not null; t = t.Parent)
            if (t == outer) return true;
        return false;
    }

    /// <summary>Clicks the on-screen text (a button's label) with this content; fails the step when none shows.</summary>
    public void ClickText(string content)
    {
        var t = FindText(content) ?? Fail<Text>($"no \"{content}\" to click{Covered(content)}");
        Click(t.Transform);
    }

    /// <summary>", covered by X" when the text shows but something else takes a click at its middle.</summary>
    private static string Covered(string content)
    {
        foreach (var t in SceneObject.FindObjectsOfType<Text>())
        {
            if (!t.IsActiveAndEnabled || t.Content.Trim() != content) continue;
            var top = EventSystem.RaycastTop(CentreOf(t.Transform));
            return $", at {CentreOf(t.Transform)} on canvas {(t.Canvas is { } c ? c.SceneObject.Name + (c.IsScreenSpace ? " (screen)" : " (world)") : "none")}, "
                + (top is null ? "nothing takes a click there" : $"covered by {PathOf(top.Transform)}");
        }
        return "";
    }

    public static string PathOf(Transform t)
    {
        var names = new List<string>();
        for (var x = t; x is not null; x = x.Parent) names.Add(x.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>Clicks the text with the game's text of this id (<see cref="GameText.Get"/>).</summary>
    public void ClickTextId(string id) => ClickText(GameText.Get(id));

    /// <summary>Clicks the text when it shows; says whether it did.</summary>
    public bool TryClickText(string content)
    {
        var t = FindText(content);
        if (t is null) return false;
        Click(t.Transform);
        return true;
    }

    /// <summary>Waits for a text to show, then clicks it.</summary>
    public void WaitAndClick(string content, double seconds = 5)
    {
        Until($"\"{content}\" shows", () => FindText(content) is not null, seconds);
        ClickText(content);
    }

    /// <summary>Fails the step (for use where a value is expected).</summary>
    public T Fail<T>(string why)
    {
        Fail(why);
        return default!;
    }

    // ---------------------------------------------------------------- notices

    /// <summary>
    /// Closes what the lost network puts up: the no-internet window (by its button) and the no-internet notice
    /// (with Enter, as its button does); closes an advert by its X once it may be closed, and takes the low-health
    /// offer. Says whether it closed anything.
    /// </summary>
    public bool DismissNotices()
    {
        if (dismissing) return false;
        dismissing = true;
        try
        {
            bool any = false;
            var window = SceneObject.FindObjectOfType<VumpInternetConnect>();
            if (window.IsAlive() && window!.internetWindowUI.IsAlive() && window.internetWindowUI!.ActiveInHierarchy)
            {
                // Only when nothing covers its button (a panel over it is the step's to close first).
                var ok = window.internetWindowUI.GetComponentInChildren<Button>();
                if (ok.IsAlive() && Reachable(ok!.Transform))
                {
                    Click(ok.Transform);
                    if (window.internetWindowUI.ActiveInHierarchy) Fail("the no-internet window did not close by its button");
                    WindowsClosed++;
                    any = true;
                }
            }
            // an advert in the window is closed by its X once it lets the player go (a video: when its countdown ends)
            if (Ads.Covering && Ads.View is { } ad && ad.CloseButton.SceneObject.ActiveInHierarchy && (Ads.SecondsLeft <= 0f) && Reachable(ad.CloseButton.Transform))
            {
                Click(ad.CloseButton.Transform);
                AdvertsClosed++;
                any = true;
            }
            // the low-health and low-armour offers are taken (+50 for a video), and at death the free way on (a video)
            if (AnswerHealthOffers)
                foreach (var id in (string[])["dialog.health.accept", "dialog.armor.accept", "dialog.death.accept"])
                    if (FindText(GameText.Get(id).Trim()) is { } yes)
                    {
                        if (id == "dialog.death.accept") Deaths++;
                        Click(yes.Transform);
                        any = true;
                    }
            var notices = ControllerMessageForUser.I;
            if (notices.IsAlive() && notices!.Showing && IsNetworkNotice(notices))
            {
                NoticeTimes.Add(Clock.Time - SceneStartTime);
                Key(KeyCode.Return);
                if (notices.Showing && IsNetworkNotice(notices)) Fail("the no-internet notice did not close with Enter");
                NoticesClosed++;
                any = true;
            }
            return any;
        }
        finally { dismissing = false; }
    }

    private static bool IsNetworkNotice(ControllerMessageForUser notices)
    {
        var panel = notices.UIMessagePanel;
        if (!panel.IsAlive()) return false;
        string lost = GameText.Get("network.lost");
        return (panel!.MessageWithIcon.IsAlive() && panel.MessageWithIcon!.Content == lost)
            || (panel.OnlyMessage.IsAlive() && panel.OnlyMessage!.Content == lost);
    }

    // ---------------------------------------------------------------- the player in the city

    public bool InGameScene => Run.InGameScene;

    /// <summary>The player's body (null while none is in the scene).</summary>
    public Transform? Player => PlScrN.Info.IsAlive() ? PlScrN.Info!.TF : null;

    /// <summary>Pixels of mouse drag a radian of error asks for, and the most a frame drags (the view eases after it).</summary>
    private const float TurnGain = 150f, MostDrag = 60f;

    private Vector2 lookMouse;
    private bool lookHeld;

    /// <summary>
    /// One frame of turning the view toward a ground point by dragging with the right mouse button held (its virtual
    /// finger on the look pad), as a player does; the rest of the frame's input comes from <paramref name="alsoHeld"/>.
    /// The button stays held across frames; <see cref="LetGoOfLook"/> lifts it.
    /// </summary>
    public void SteerFrame(Vector3 target, Action? alsoHeld = null)
    {
        float error = Player is { } p ? YawError(p.Position, target) : 0f;
        float dx = MathF.Abs(error) < 0.02f ? 0f : Math.Clamp(error * TurnGain, -MostDrag, MostDrag);
        if (!lookHeld) lookMouse = new(Screen.Width * 0.5f, Screen.Height * 0.5f);
        // the mouse keeps to the window: at its edge the button is lifted and the mouse brought back
        if (lookMouse.X + dx < 80 || lookMouse.X + dx > Screen.Width - 80)
        {
            LetGoOfLook(alsoHeld);
            return;
        }
        bool first = !lookHeld;
        if (!first) lookMouse += new Vector2(dx, 0);
        var m = lookMouse;
        Frame(() =>
        {
            Input.SetMouse(m);
            Input.SetKey(KeyCode.Mouse1, true);
            alsoHeld?.Invoke();
        });
        lookHeld = true;
    }

    /// <summary>Lifts the right mouse button of the look drag (one frame).</summary>
    public void LetGoOfLook(Action? alsoHeld = null)
    {
        Frame(() => { Input.SetKey(KeyCode.Mouse1, false); alsoHeld?.Invoke(); });
        lookHeld = false;
    }

    /// <summary>Turns the view toward a ground point until it faces it within <paramref name="tolerance"/> radians.</summary>
    public void TurnToward(Vector3 target, float tolerance = 0.08f, int mostFrames = 90)
    {
        for (int i = 0; i < mostFrames && Player is { } p && MathF.Abs(YawError(p.Position, target)) >= tolerance; i++) SteerFrame(target);
        if (lookHeld) LetGoOfLook();
    }

    /// <summary>The signed turn (radians) from where the main camera looks to the target, on the ground.</summary>
    public static float YawError(Vector3 from, Vector3 target)
    {
        var cam = Camera.Main;
        if (!cam.IsAlive()) return 0f;
        var f = cam!.Transform.Forward;
        var to = target - from;
        float a = MathF.Atan2(f.X, f.Z), b = MathF.Atan2(to.X, to.Z);
        float d = b - a;
        while (d > MathF.PI) d -= 2 * MathF.PI;
        while (d < -MathF.PI) d += 2 * MathF.PI;
        return d;
    }

    /// <summary>
    /// Walks (or runs, with Shift) to a ground point with W held, turning the view toward it by the mouse as it goes;
    /// true when <paramref name="arrived"/> (by default: within <paramref name="radius"/> metres) holds in time.
    /// </summary>
    public bool WalkTo(Vector3 target, double seconds = 30, float radius = 1.5f, bool run = true, Func<bool>? arrived = null, bool stop = true)
    {
        arrived ??= () => Player is { } p && Flat(p.Position - target) <= radius;
        int frames = Math.Max(1, (int)(seconds * 60));
        Action walk = () =>
        {
            // straight on only once the view is about right, so the player does not run off in a wide arc
            bool ahead = Player is { } p && MathF.Abs(YawError(p.Position, target)) < 0.6f;
            Input.SetKey(KeyCode.W, ahead);
            Input.SetKey(KeyCode.LeftShift, ahead && run);
        };
        var lastAt = Player?.Position ?? target;
        int sideways = 0;
        for (int i = 0; i < frames && !World.QuitRequested && !arrived(); i++)
        {
            if (Player is null) { Frame(); continue; }
            // held up by something the path does not know (a parked car, a post): back off to one side, then on
            if (i % 60 == 59)
            {
                var at = Player.Position;
                if (Flat(at - lastAt) < 0.6f)
                {
                    var side = sideways++ % 2 == 0 ? KeyCode.D : KeyCode.A;
                    Play(0.5, () => Input.SetKey(KeyCode.S, true));
                    Play(0.8, () => Input.SetKey(side, true));
                    Frame(() => { Input.SetKey(KeyCode.S, false); Input.SetKey(side, false); });
                    lookHeld = false;
                }
                lastAt = Player?.Position ?? at;
            }
            SteerFrame(target, walk);
        }
        if (stop)
        {
            LetGoOfLook();
            Frame(() => { Input.SetKey(KeyCode.W, false); Input.SetKey(KeyCode.LeftShift, false); });
        }
        return arrived();
    }

    /// <summary>
    /// Walks to a ground point along the navigation mesh's path (read from the game, walked with the keys and the
    /// mouse), corner by corner, re-planning when the player is pushed off it; true when it arrives in time.
    /// </summary>
    public bool WalkPath(Vector3 target, double seconds = 60, float radius = 1.5f, bool run = true, Func<bool>? arrived = null)
    {
        arrived ??= () => Player is { } p && Flat(p.Position - target) <= radius;
        Until("the navigation mesh is baked", () => NavMesh.Data is not null, 30);
        double end = World.Clock.UnscaledTimeAsDouble + seconds;
        var path = new NavMeshPath();
        while (!arrived() && World.Clock.UnscaledTimeAsDouble < end && !World.QuitRequested)
        {
            var from = Player?.Position ?? target;
            if (!NavMesh.CalculatePath(from, target, path) || path.Corners.Count < 2)
                return WalkTo(target, end - World.Clock.UnscaledTimeAsDouble, radius, run, arrived);
            bool replan = false;
            for (int i = 1; i < path.Corners.Count && !replan; i++)
            {
                var corner = path.Corners[i];
                bool last = i == path.Corners.Count - 1;
                double left = end - World.Clock.UnscaledTimeAsDouble;
                if (left <= 0) break;
                // A corner is reached roughly; a leg that takes far longer than its length asks for a new plan.
                double leg = Math.Min(left, 4 + Flat(corner - (Player?.Position ?? corner)) / 2.0);
                if (!WalkTo(corner, leg, last ? radius : 1.2f, run, last ? arrived : () => arrived() || (Player is { } q && Flat(q.Position - corner) <= 1.2f), stop: false)) replan = true;
                if (arrived()) break;
            }
        }
        if (lookHeld) LetGoOfLook();
        Frame(() => { Input.SetKey(KeyCode.W, false); Input.SetKey(KeyCode.LeftShift, false); });
        return arrived();
    }

    /// <summary>Walks the navigation path to the point; fails the step when the player does not get there.</summary>
    public void MustWalkPath(string what, Vector3 target, double seconds = 60, float radius = 1.5f, Func<bool>? arrived = null)
    {
        if (!WalkPath(target, seconds, radius, arrived: arrived))
            Fail($"walking to {what}: still {(Player is { } p ? Flat(p.Position - target) : float.NaN):0.0} m away after {seconds:0} s");
    }

    /// <summary>Walks to the point and fails the step when the player does not get there.</summary>
    public void MustWalkTo(string what, Vector3 target, double seconds = 30, float radius = 1.5f, Func<bool>? arrived = null)
    {
        if (!WalkTo(target, seconds, radius, arrived: arrived))
            Fail($"walking to {what}: still {(Player is { } p ? Flat(p.Position - target) : float.NaN):0.0} m away after {seconds:0} s");
    }

    public static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>The car the player sits in, or null on foot.</summary>
    public static VechInfN? Car => PlCtrl.I.IsAlive() && PlCtrl.I!.CarControl.GetVehicle() is { } v && v ? v : null;

    /// <summary>The car's speed along its nose, metres a second (negative backing up).</summary>
    public static float SpeedOf(VechInfN car) =>
        car.GetComponent<Rigidbody>() is { } rb && rb ? Vector3.Dot(rb.Velocity, car.Transform.Forward) : 0f;

    /// <summary>
    /// Drives the car the player sits in to a ground point with the keys (W gas, A/D steer, S brake near the end);
    /// true when <paramref name="arrived"/> (by default within <paramref name="radius"/> metres) holds in time.
    /// </summary>
    public bool DriveTo(Vector3 target, double seconds = 60, float radius = 4f, float topSpeed = 12f, Func<bool>? arrived = null)
    {
        arrived ??= () => Car is { } c && Flat(c.Transform.Position - target) <= radius;
        int frames = Math.Max(1, (int)(seconds * 60));
        for (int i = 0; i < frames && !World.QuitRequested; i++)
        {
            if (arrived()) break;
            var car = Car;
            if (car is null) { Frame(); continue; }
            var t = car.Transform;
            var to = target - t.Position;
            var f = t.Forward;
            float a = MathF.Atan2(f.X, f.Z), b = MathF.Atan2(to.X, to.Z), d = b - a;
            while (d > MathF.PI) d -= 2 * MathF.PI;
            while (d < -MathF.PI) d += 2 * MathF.PI;
            float dist = Flat(to);
            float speed = SpeedOf(car);
            // a goal asked for within a metre is rammed at full speed, not stopped at
            float want = radius < 1f ? topSpeed : Math.Min(topSpeed, 1.5f + dist * 0.5f);
            bool gas = speed < want && MathF.Abs(d) < 2.2f;
            bool brake = speed > want + 2f;
            bool reverse = MathF.Abs(d) >= 2.2f;
            // a left turn (positive) is A
            Frame(() =>
            {
                Input.SetKey(KeyCode.W, gas && !reverse);
                Input.SetKey(KeyCode.S, brake || reverse);
                Input.SetKey(KeyCode.A, reverse ? d < 0 : d > 0.05f);
                Input.SetKey(KeyCode.D, reverse ? d > 0 : d < -0.05f);
            });
        }
        Frame(() => { foreach (var k in new[] { KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D }) Input.SetKey(k, false); });
        return arrived();
    }

    /// <summary>
    /// Drives to a ground point along the navigation mesh's path, corner by corner (straight at it when there is no
    /// path); true when <paramref name="arrived"/> (by default within <paramref name="radius"/> metres) holds in time.
    /// </summary>
    public bool DrivePath(Vector3 target, double seconds = 90, float radius = 4f, float topSpeed = 12f, Func<bool>? arrived = null)
    {
        arrived ??= () => Car is { } c && Flat(c.Transform.Position - target) <= radius;
        double end = World.Clock.UnscaledTimeAsDouble + seconds;
        var path = new NavMeshPath();
        while (!arrived() && World.Clock.UnscaledTimeAsDouble < end && !World.QuitRequested && Car is { } car)
        {
            if (NavMesh.Data is null || !NavMesh.CalculatePath(car.Transform.Position, target, path) || path.Corners.Count < 2)
                return DriveTo(target, end - World.Clock.UnscaledTimeAsDouble, radius, topSpeed, arrived);
            for (int i = 1; i < path.Corners.Count && !arrived(); i++)
            {
                var corner = path.Corners[i];
                bool last = i == path.Corners.Count - 1;
                double leg = Math.Min(end - World.Clock.UnscaledTimeAsDouble, 6 + Flat(corner - car.Transform.Position) / 3.0);
                if (leg <= 0) break;
                if (!DriveTo(corner, leg, last ? radius : 4f, last ? topSpeed : Math.Min(topSpeed, 9f), last ? arrived : () => arrived() || (Car is { } c && Flat(c.Transform.Position - corner) <= 4f))) break;
            }
        }
        return arrived();
    }

    /// <summary>Stops the car with Space held until it stands.</summary>
    public void Brake(double seconds = 4)
    {
        for (int i = 0; i < seconds * 60 && Car is { } c && MathF.Abs(SpeedOf(c)) > 0.3f; i++) Frame(() => Input.SetKey(KeyCode.Space, true));
        Frame(() => Input.SetKey(KeyCode.Space, false));
    }

    // ---------------------------------------------------------------- the end

    /// <summary>What the game held when the player quit.</summary>
    public SavedState? LastState { get; private set; }

    /// <summary>Closes the game as the window's close box does: the quit hooks run and the save is written.</summary>
    public void Quit()
    {
        LastState = SavedState.Read();
        World.RequestQuit();
        Host.Frame();
        Store.Save();
    }

    public void Dispose() => Run.Dispose();
}

/// <summary>A step of the scripted player failed: its name, why, and the last texts on screen.</summary>
public sealed class PlaythroughFailure(string step, string why, IReadOnlyList<string> texts, Exception? inner)
    : Exception($"step \"{step}\" failed: {why}" + Environment.NewLine + "last texts on screen: "
        + (texts.Count == 0 ? "(none)" : string.Join(" | ", texts)), inner)
{
    public string StepName { get; } = step;
    public IReadOnlyList<string> Texts { get; } = texts;
}

/// <summary>
/// The wall clock of a scripted play: it runs with the world's real time from a set moment, and the player moves it
/// on to pass real-time cooldowns. One clock goes on across starts: a new world takes it on where the last left off.
/// </summary>
public sealed class PlayWall(DateTime start) : IWallClock
{
    private DateTime origin = start;
    private World? world;
    private double attachedAt;

    /// <summary>Binds the clock to the current world's real time, from the moment it shows now.</summary>
    public void Attach()
    {
        origin = UtcNow;
        world = World.Current;
        attachedAt = world is null ? 0 : world.Clock.UnscaledTimeAsDouble;
    }

    public void Move(TimeSpan by) => origin += by;

    public DateTime UtcNow => world is null ? origin : origin.AddSeconds(world.Clock.UnscaledTimeAsDouble - attachedAt);
}
