using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Desktop;
using Gritstone;

BootTrace.Mark("main");
Log.ToConsole = true;
Product.Apply();

if (!LaunchOptions.TryParse(args, out var options, out var error))
{
    Console.Error.WriteLine(Product.Name + ": " + error);
    Console.Error.WriteLine(LaunchOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(LaunchOptions.Usage);
    return 0;
}

// Checked before anything touches the window library: it ends the process without a display.
if (!options.Headless && !DesktopHost.HasDisplay())
{
    Console.Error.WriteLine(Product.Name + ": " + DesktopHost.NoDisplayMessage);
    return 3;
}

BootWarmUp.Start();
if (options.DataDir is not null) Application.DataPath = options.DataDir;
if (options.Language is { } language) Application.LanguageOverride = language;
if (options.Seed is { } seed) Application.Random = new Random(seed);
Game.FreeCamera.Requested = options.FreeCamera;

using var world = new World();
// The store opens on a worker while the window opens; the game is put into the world once both are there.
// The worker runs no world, so it is handed the folder rather than reading it.
var dataPath = Application.DataPath;
var storeOpening = Task.Run(() => OpenStore(dataPath));
IPreferenceStore? store = null;
// Ctrl+C, a termination request, a closed terminal or Ctrl+\ end the run the way the close box does: the quit hooks run and the save is written.
using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestQuit);
using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestQuit);
using var onHangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, RequestQuit);
using var onQuitKey = PosixSignalRegistration.Create(PosixSignal.SIGQUIT, RequestQuit);
int exitCode = 0;
bool tracing = BootTrace.On, tracedGameFrame = false;
Thread? installer = null;
Exception? installFailure = null;
try
{
    var probe = Game.BootProbe.FromEnvironment(world);
    var frameProbe = FrameProbe.FromEnvironment(world);
    var heapTrim = new HeapTrim(world);
    if (options.Headless)
    {
        Install();
        RunHeadless(world, options.Frames, probe);
    }
    else
    {
        // The game is put into the world on a thread of its own while the window opens; the window's thread waits for it
        // before it touches the world.
        installer = new Thread(() =>
        {
            world.MakeCurrent();
            try { Install(); }
            catch (Exception e) { installFailure = e; }
        }) { Name = "install" };
        installer.Start();
        exitCode = DesktopHost.Run(world, new DesktopOptions
        {
            Opened = () =>
            {
                BootTrace.Mark("window open");
                installer.Join();
                BootTrace.Mark("installed");
                world.MakeCurrent();
                var failure = installFailure;
                installFailure = null;
                if (failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
            },
            Frames = options.Frames ?? (options.Screenshot is null ? 0 : 120), ScreenshotPath = options.Screenshot, Width = options.Width, Height = options.Height,
            VSync = options.VSync, Title = Product.Name,
            AfterInput = f =>
            {
                frameProbe?.BeforeTick();
                heapTrim.BeforeTick();
                tracedGameFrame = world.Scenes.Active.BuildIndex == Game.SceneLoadAnalytics.GameScene;
                if (tracing) BootTrace.Mark($"frame {f} scene {world.Scenes.Active.BuildIndex}");
                probe?.BeforeTick();
            },
            DrawMeasured = tracing ? _ => { if (tracing) BootTrace.Mark("  ticked and drawn"); } : null,
            Presented = frameProbe is null ? null : frameProbe.AfterPresent,
            FrameMeasured = probe is null && !tracing ? null : _ =>
            {
                // The trace ends with the first frame of the game scene.
                if (tracing) { BootTrace.Mark("  frame shown"); tracing = !tracedGameFrame; }
                probe?.AfterFrame();
            },
        });
    }
}
catch (Exception e)
{
    Log.Exception(e);
    exitCode = 1;
}
finally
{
    installer?.Join();
    world.MakeCurrent();
    // The window did not open, so nobody heard how the game's set-up failed.
    if (installFailure is not null) { Log.Exception(installFailure); exitCode = 1; }
    try { world.RunQuit(); }
    catch (Exception e) { Log.Exception(e); exitCode = 1; }
    store ??= storeOpening.Result;
    store.Save();
}
// A scripted run tells its caller when its progress did not reach the disk.
if (options.Frames is not null && exitCode == 0 && store is not SqlitePreferenceStore { LastSaveFailed: false }) exitCode = 4;
return exitCode;

void Install()
{
    store = storeOpening.Result;
    world.Services.Set<IPreferenceStore>(store);
    // The save goes down as the game quits, before the window and its GPU resources are torn down.
    world.Quitting += () => { store.Save(); FrameProbe.Saved(); };
    // The publisher's host is played inside the window; headless runs have nobody to watch a video.
    var adSettings = new Game.DesktopAdSettings();
    if (options.AdSeconds is { } adSeconds) adSettings.VideoSeconds = adSeconds;
    adSettings.AnswerAtOnce = options.Headless || adSettings.VideoSeconds <= 0f;
    world.Services.Set<Game.IAdHost>(new Game.DesktopAdHost(adSettings));
    Game.PublisherServices.InstallDesktop(world, adSettings);
    // GRITSTONE_FREE_ROAM=1 (the tests that run the executable) starts no story mission by itself.
    if (Environment.GetEnvironmentVariable(Game.FreeRoam.Variable) == "1") world.Services.Set(new Game.FreeRoam());
    if (options.Demo == "walkers") Game.WalkersDemo.Install(world);
    else Game.GameEntry.Install(world);
    BootTrace.Mark("game installed");
}

// The store reports its own trouble and falls back to memory; this catches what it could not foresee.
static IPreferenceStore OpenStore(string folder)
{
    try { return new SqlitePreferenceStore(folder); }
    catch (Exception e)
    {
        Log.Exception(e);
        Log.Error("Preferences: the store cannot be opened; progress in this run will not be saved");
        return new MemoryPreferenceStore();
    }
}

void RequestQuit(PosixSignalContext context)
{
    context.Cancel = true;
    world.RequestQuit();
}

static void RunHeadless(World world, int? frames, Game.BootProbe? probe)
{
    var host = new HeadlessHost(world);
    world.DrawsNothing = true;
    if (probe is not null)
    {
        while (!world.QuitRequested) { probe.BeforeTick(); host.Frame(); probe.AfterFrame(); }
        return;
    }
    if (frames is { } n)
    {
        host.Run(n);
        return;
    }
    // Without a frame count, run at the frame rate until the game quits.
    var clock = Stopwatch.StartNew();
    long frame = 0;
    while (!world.QuitRequested)
    {
        host.Frame();
        frame++;
        var ahead = TimeSpan.FromSeconds(frame * host.FrameSeconds) - clock.Elapsed;
        if (ahead > TimeSpan.Zero) Thread.Sleep(ahead);
    }
}
