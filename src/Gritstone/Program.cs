using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Desktop;

Log.ToConsole = true;

if (!LaunchOptions.TryParse(args, out var options, out var error))
{
    Console.Error.WriteLine("Gritstone: " + error);
    Console.Error.WriteLine(LaunchOptions.Usage);
    return 2;
}

// Checked before anything touches the window library: it ends the process without a display.
if (!options.Headless && !DesktopHost.HasDisplay())
{
    Console.Error.WriteLine("Gritstone: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set). " +
                            "Run it in a desktop session, or pass --headless to run without a window.");
    return 3;
}

if (options.DataDir is not null) Application.DataPath = options.DataDir;
if (options.Language is { } language) Application.LanguageOverride = language;
if (options.Seed is { } seed) Application.Random = new Random(seed);
Game.FreeCamera.Requested = options.FreeCamera;

using var world = new World();
var store = new SqlitePreferenceStore(Application.DataPath);
world.Services.Set<IPreferenceStore>(store);
// The publisher's host is played inside the window; headless runs have nobody to watch a video.
var adSettings = new Game.DesktopAdSettings();
if (options.AdSeconds is { } adSeconds) adSettings.VideoSeconds = adSeconds;
adSettings.AnswerAtOnce = options.Headless || adSettings.VideoSeconds <= 0f;
world.Services.Set<Game.IAdHost>(new Game.DesktopAdHost(adSettings));
// Ctrl+C or a termination request ends the run the way the close box does: the quit hooks run and the save is written.
using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestQuit);
using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestQuit);
int exitCode = 0;
try
{
    if (options.Demo == "walkers") Game.WalkersDemo.Install(world);
    else Game.GameEntry.Install(world);
    var probe = Game.BootProbe.FromEnvironment(world);
    if (options.Headless) RunHeadless(world, options.Frames, probe);
    else exitCode = DesktopHost.Run(world, new DesktopOptions
    {
        Frames = options.Frames ?? (options.Screenshot is null ? 0 : 120), ScreenshotPath = options.Screenshot, Width = options.Width, Height = options.Height,
        VSync = options.VSync,
        AfterInput = probe is null ? null : _ => probe.BeforeTick(),
        FrameMeasured = probe is null ? null : _ => probe.AfterFrame(),
    });
}
catch (Exception e)
{
    Log.Exception(e);
    exitCode = 1;
}
finally
{
    try { world.RunQuit(); }
    catch (Exception e) { Log.Exception(e); exitCode = 1; }
    store.Save();
}
return exitCode;

void RequestQuit(PosixSignalContext context)
{
    context.Cancel = true;
    world.RequestQuit();
}

static void RunHeadless(World world, int? frames, Game.BootProbe? probe)
{
    var host = new HeadlessHost(world);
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
