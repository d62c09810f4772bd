using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Runs a world in a Raylib window: feeds the devices, ticks, draws the cameras and then the canvases.</summary>
public static class DesktopHost
{
    public const int Width = 1280, Height = 720;

    /// <summary>Whether a window can be opened at all. The window library ends the process
    /// when there is no display, so ask this before touching it.</summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return XServerAnswers(Environment.GetEnvironmentVariable("DISPLAY"))
            || WaylandSocketExists(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>The same message for no display and for a display nobody answers on.</summary>
    public const string NoDisplayMessage =
        "no display found (DISPLAY and WAYLAND_DISPLAY name no reachable display server). " +
        "Run it in a desktop session, or pass --headless to run without a window.";

    /// <summary>Whether an X server listens where DISPLAY ("host:N.S", ":N", "unix:N") points.</summary>
    public static bool XServerAnswers(string? display)
    {
        if (string.IsNullOrWhiteSpace(display)) return false;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        if (!int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
            return false;
        try
        {
            if (host is "" or "unix")
            {
                // The server's socket in the file system, or (as Xvfb also offers) in the abstract namespace.
                string path = "/tmp/.X11-unix/X" + n;
                return Connects(new System.Net.Sockets.UnixDomainSocketEndPoint(path))
                    || Connects(new System.Net.Sockets.UnixDomainSocketEndPoint("\0" + path));
            }
            // Only a display over the network has a port to fit in; a local one may be numbered past it.
            if (n > 65535 - 6000) return false;
            using var tcp = new System.Net.Sockets.TcpClient();
            return tcp.ConnectAsync(host.TrimStart('[').TrimEnd(']'), 6000 + n).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception) { return false; }
    }

    private static bool Connects(System.Net.EndPoint at)
    {
        try
        {
            using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            socket.Connect(at);
            return true;
        }
        catch (Exception) { return false; }
    }

    private static bool WaylandSocketExists(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return false;
        string path = Path.IsPathRooted(name) ? name : Path.Combine(Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") ?? "", name);
        return File.Exists(path) || Directory.Exists(path) || new FileInfo(path).Exists;
    }

    /// <summary>Opens the window and runs until the close box, the game quitting, or <paramref name="frames"/> frames.</summary>
    public static int Run(World world, int? frames) => Run(world, new DesktopOptions { Frames = frames ?? 0 });

    /// <summary>The window's keyboard: keys as they stand after the last poll, and the presses it queued.</summary>
    private sealed class RaylibKeyboard : IKeyboardDevice
    {
        public readonly KeyCode[] Codes;
        private readonly Dictionary<KeyCode, KeyboardKey> toKey = [];
        private readonly Dictionary<KeyboardKey, KeyCode> toCode = [];

        public RaylibKeyboard()
        {
            var list = new List<(KeyboardKey, KeyCode)>();
            for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
            for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
            for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
            list.AddRange([
                (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return),
                (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.LeftShift, KeyCode.LeftShift),
                (KeyboardKey.RightShift, KeyCode.RightShift), (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
                (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
                (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Grave, KeyCode.BackQuote),
            ]);
            foreach (var (key, code) in list) { toKey[code] = key; toCode[key] = code; }
            Codes = list.Select(p => p.Item2).ToArray();
        }

        public bool IsDown(KeyCode key) => toKey.TryGetValue(key, out var k) && Raylib.IsKeyDown(k);

        public KeyCode NextPressed()
        {
            // Keys the game has no code for are passed over.
            while (true)
            {
                int k = Raylib.GetKeyPressed();
                if (k == 0) return KeyCode.None;
                if (toCode.TryGetValue((KeyboardKey)k, out var code)) return code;
            }
        }
    }

    /// <summary>Frames shown in the window since the process started: the host presents each frame once.</summary>
    [ProcessWide("the process's one window")] public static long PresentedFrames { get; private set; }

    /// <summary>Ends the frame: shows it, waits out the frame limit and polls the window's events. The one place a frame is presented.</summary>
    private static void Present()
    {
        Raylib.EndDrawing();
        PresentedFrames++;
    }

    /// <summary>
    /// Whether a drawn frame waits to be shown. The software GL driver shades a frame on its own threads after it is
    /// handed over, and showing it waits for that: so a frame is shown only after the next frame's tick, which runs on
    /// this thread meanwhile. The frame's events are still polled once and read by the next tick alone.
    /// </summary>
    [ProcessWide("the process's one window")] private static bool pending;

    private static void PresentPending(DesktopOptions o)
    {
        if (!pending) return;
        pending = false;
        Present();
        o.Presented?.Invoke();
    }

    /// <summary>Runs until the window closes, the game quits or the frame count is reached. Returns the process exit code.</summary>
    public static int Run(World world, DesktopOptions? options = null)
    {
        var o = options ?? new DesktopOptions();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        NativeHeap.KeepFreedMemory();
        var flags = ConfigFlags.ResizableWindow;
        if (o.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(320, o.Width), Math.Max(240, o.Height), o.Title.Length > 0 ? o.Title : Application.ProductName);
        o.Opened?.Invoke();
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened");
            return 2;
        }
        Raylib.SetWindowMinSize(320, 240);
        Raylib.SetExitKey(KeyboardKey.Null);
        int targetFps = o.VSync ? 0 : Math.Max(0, o.TargetFps);
        Raylib.SetTargetFPS(targetFps);
        Application.TargetFrameRate = o.TargetFps;

        var gpu = new GpuCache();
        var text = new TextLayer(Path.Combine(Resources.AssetsRoot, "fonts"));
        var scene = new SceneRenderer(gpu, text);
        var canvas = new CanvasRenderer(gpu, text);
        var audio = o.Sound ? DesktopAudio.TryCreate() : null;
        if (audio is null) Log.Info("Running without sound");
        world.MakeCurrent();
        AudioSystem.Ensure().Output = audio;

        var keyboard = new RaylibKeyboard();
        bool focused = true, uncapped = false;
        int frames = 0;
        bool rightDown = false;
        Vector2 rightFinger = default;
        var sw = new Stopwatch();
        int exit = 0;
        pending = false;
        long presentedAtStart = PresentedFrames;
        try
        {
            while (true)
            {
                if (Raylib.WindowShouldClose()) { PresentPending(o); world.RunQuit(); break; }
                sw.Restart();
                long tStart = Stopwatch.GetTimestamp();
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
                Screen.Width = Raylib.GetScreenWidth();
                Screen.Height = Raylib.GetScreenHeight();
                // The mouse moves in window pixels: the density follows the window, not the monitor.
                Screen.Dpi = Screen.WindowDpi(Screen.Height);
                Screen.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

                bool f = Raylib.IsWindowFocused();
                if (f != focused)
                {
                    focused = f;
                    world.SetFocus(f);
                }

                Input.BeginFrame();
                KeyboardFeed.Read(keyboard, keyboard.Codes);
                var scripted = o.Pointer?.Invoke(frames);
                bool leftButton = scripted?.Left ?? Raylib.IsMouseButtonDown(MouseButton.Left);
                bool rightButton = scripted?.Right ?? Raylib.IsMouseButtonDown(MouseButton.Right);
                Input.SetKey(KeyCode.Mouse0, leftButton);
                Input.SetKey(KeyCode.Mouse1, rightButton);
                Input.SetKey(KeyCode.Mouse2, Raylib.IsMouseButtonDown(MouseButton.Middle));
                var mp = scripted?.Position ?? Raylib.GetMousePosition();
                var mouse = new Vector2(mp.X, Screen.Height - mp.Y);
                var before = Input.MousePosition;
                Input.SetMouse(mouse, Raylib.GetMouseWheelMove());
                if (leftButton && focused) Input.SetFinger(0, mouse);
                else if (Input.IsFingerDown(0)) Input.ReleaseFinger(0, canceled: !focused);
                // The right button drags a second, virtual finger from where the game wants it to land.
                bool right = rightButton && focused;
                if (right && !rightDown) rightFinger = Guard.Call(Input.RightDragAnchor, null) ?? mouse;
                else if (right) rightFinger += mouse - before;
                if (right) Input.SetFinger(Input.VirtualFingerId, rightFinger);
                else if (rightDown) Input.ReleaseFinger(Input.VirtualFingerId, canceled: !focused);
                rightDown = right;

                o.AfterInput?.Invoke(frames);
                long tInput = Stopwatch.GetTimestamp();
                // The last frame's time from one present to the next; a frame is presented once, so these add up to the wall clock.
                double dt = PresentedFrames == presentedAtStart ? 1.0 / 60.0 : Raylib.GetFrameTime();
                world.Advance(dt);
                frames++;
                long tTick = Stopwatch.GetTimestamp();
                PresentPending(o);
                long tShown = Stopwatch.GetTimestamp();

                Raylib.BeginDrawing();
                gpu.BeginFrame();
                SceneRenderer.ClearTo(SceneRenderer.ToR(RenderSettings.FogColor));
                text.EnsureBaked();
                canvas.Prepare();
                scene.DrawCameras(RenderRegistry.Of(world), Screen.Width, Screen.Height, true, canvas.Shows);
                o.DrawMeasured?.Invoke(new DrawStats(scene.DrawCalls, scene.Instances, scene.Triangles, scene.GatherSeconds));
                long tScene = Stopwatch.GetTimestamp();
                canvas.Draw(Screen.Height);
                long tCanvas = Stopwatch.GetTimestamp();
                // A scene being built takes its next step as soon as this frame is shown: the frame limit would only hold the loading back.
                bool loading = world.Scenes.LoadingInBackground;
                if (loading != uncapped) Raylib.SetTargetFPS(loading ? 0 : targetFps);
                uncapped = loading;
                bool last = o.Frames > 0 && frames >= o.Frames;
                if (o.Shots is not null && o.Shots.TryGetValue(frames - 1, out var shot) && !Shoot(shot)) exit = 3;
                if (last && !string.IsNullOrEmpty(o.ScreenshotPath) && !Shoot(o.ScreenshotPath)) exit = 3;
                // The driver starts shading what is left of the frame now, while the end of the frame and the next tick run.
                GlFlush.Now();
                pending = true;
                gpu.EndFrame();
                world.EndFrame();
                o.FrameMeasured?.Invoke(sw.Elapsed.TotalSeconds);
                if (o.SplitMeasured is { } split)
                {
                    double S(long a, long b) => (b - a) / (double)Stopwatch.Frequency;
                    long tEnd = Stopwatch.GetTimestamp();
                    split(new FrameSplit(S(tStart, tInput), S(tInput, tTick), S(tShown, tScene), S(tScene, tCanvas), S(tTick, tShown) + S(tCanvas, tEnd)));
                }
                if (last) { PresentPending(o); world.RunQuit(); break; }
                if (world.QuitRequested) { PresentPending(o); break; }
            }
        }
        finally
        {
            audio?.Dispose();
            if (world.Services.Get<AudioSystem>() is { } a) a.Output = null;
            scene.Dispose();
            text.Dispose();
            gpu.Dispose();
            Raylib.CloseWindow();
        }
        return exit;
    }

    private static bool Shoot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Raylib.ExportImage(img, path)) return true;
            Log.Error($"Screenshot not written: {path}");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot not written: {path}: {e.Message}");
            return false;
        }
        finally { Raylib.UnloadImage(img); }
    }
}
