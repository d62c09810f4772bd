/*
 * Boots the game headless in a temporary data folder, drives it frame by frame from one loop and
 * prints a verdict on logged errors and heap growth. Each pass sets the stick, may kill the player
 * and answers an open dialog before the host runs the frame, so that frame sees the input.
 * Counters are raised by event handlers and the log listener while the frames run, and are read
 * once the loop ends. The world must reach its game scene before the stick is attached and the
 * starting position read.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Game;
using UserDialogMessage;

namespace Gritstone.Bench;

/// <summary>
/// Ten minutes of game time (or GRITSTONE_SOAK_MINUTES) in the city with a scripted player who walks, runs, turns and dies now and then;
/// the deaths are answered in turn with Continue (the host answers the video at once) and Restart.
/// Reports exceptions, deaths and respawns, and the managed heap after the first minute and at the end.
/// </summary>
internal static class WalkSoak
{
    public static void Run(BenchTable table)
    {
        table.Group = "walk";
        int errors = 0;
        // Interlocked keeps the count right even if messages are logged from several threads at
        // once.
        Log.Listener onLog = (level, message, _) => { if (level >= LogLevel.Error) Interlocked.Increment(ref errors); };
        Log.AddListener(onLog);
        var dir = Path.Combine(Path.GetTempPath(), "gritstone-soak-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = WalkWorld.Create(dir);
            var host = new HeadlessHost(world);
            var load = Stopwatch.StartNew();
            if (!host.RunUntil(() => PlCtrl.I && world.Scenes.Active.BuildIndex == 2, 20_000)) throw new InvalidOperationException("the game scene was not reached");
            host.Frame();
            double loadSeconds = load.Elapsed.TotalSeconds;

            var stick = new ScriptedStick();
            PlCtrl.I!.Joystick = stick;
            var rnd = new Random(11);
            int deaths = 0, respawns = 0, continues = 0, restarts = 0;
            GlobalEventInGame.PlayerIsDeath += () => deaths++;
            GlobalEventInGame.PlayerRespawn += () => respawns++;

            const int fps = 60;
            // GRITSTONE_SOAK_MINUTES plays longer (the heap's creep shows over half an hour); ten by default.
            int minutes = int.TryParse(Environment.GetEnvironmentVariable("GRITSTONE_SOAK_MINUTES"), out int m) && m > 1 ? m : 10;
            int frames = minutes * 60 * fps;
            long heapAfterMinute = 0;
            var frameTimes = new List<double>(frames * 3); // the loop's own bound, so the list never grows inside the heap figure
            var sw = new Stopwatch();
            double gameStart = Clock.Time;
            int frame = 0;
            double walked = 0;
            var last = PlScrN.CurrentObjectPlayerControl!.Position;
            // Game time normally ends the run; the frame cap stops it if the clock advances too
            // slowly. Ten minutes is 36,000 frames at 60 a second, so the cap is 108,000.
            while (Clock.Time - gameStart < minutes * 60.0 && frame < frames * 3)
            {
                frame++;
                if (frame % 90 == 0)
                {
                    float a = (float)(rnd.NextDouble() * Math.PI * 2);
                    float speed = rnd.NextDouble() < 0.5 ? 0.4f : 1f;
                    stick.PublicMotion = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed;
                }
                var health = PlScrN.Info?.LifeControl;
                // Every 2,700 frames, and only on a living player, so a death still waiting for
                // its answer is not hit again.
                if (frame % (fps * 45) == 0 && health is { isLived: true }) health.TakeDamage(1000, true, (SceneObject?)null);
                var dialog = ControllerUserDialogMessage.I;
                if (dialog && dialog!.UIUserDialogMessagePanel is { } view && view.SceneObject.ActiveSelf)
                {
                    // The parity of answers given so far picks the button: 0 answers gives
                    // Continue, 1 gives Restart, 2 Continue again.
                    bool cont = (continues + restarts) % 2 == 0;
                    view.OnClickButtonsExtraHelp(cont ? 1 : 0, false);
                    if (cont) continues++; else restarts++;
                }
                sw.Restart();
                host.Frame();
                sw.Stop();
                frameTimes.Add(sw.Elapsed.TotalMilliseconds);
                var now = PlScrN.CurrentObjectPlayerControl!.Position;
                walked += Vector3.Distance(now, last);
                last = now;
                // Zero means not sampled yet, so this runs once. The forced collection falls
                // outside the stopwatch and does not count towards a frame time.
                if (heapAfterMinute == 0 && Clock.Time - gameStart >= 60.0) heapAfterMinute = GC.GetTotalMemory(true);
            }
            long heapEnd = GC.GetTotalMemory(true);
            frameTimes.Sort();
            double median = frameTimes[frameTimes.Count / 2], p90 = frameTimes[(int)(frameTimes.Count * 0.9)];
            table.Add("soak frame, city, scripted walker", median, p90, frameTimes.Count, 16.6);
            // A run that never reached a minute has no baseline: growth is NaN, which fails the
            // comparison below and so prints FAIL.
            double growth = heapAfterMinute > 0 ? (heapEnd - heapAfterMinute) * 100.0 / heapAfterMinute : double.NaN;
            Console.WriteLine($"soak: {Clock.Time - gameStart:0} s of game time in {frame} frames; scene load {loadSeconds:0.00} s");
            Console.WriteLine($"soak: the player moved {walked:0} m in all, ends at {last}");
            Console.WriteLine($"soak: deaths {deaths}, respawns {respawns}, continues {continues}, restarts {restarts}, errors logged {errors}");
            Console.WriteLine($"soak: heap after the first minute {heapAfterMinute / 1048576.0:0.0} MB, at the end {heapEnd / 1048576.0:0.0} MB ({growth:+0.0;-0.0}%)");
            // The absolute value means a heap that shrank by more than 10% fails too.
            Console.WriteLine($"soak: {(errors == 0 && Math.Abs(growth) <= 10 ? "PASS" : "FAIL")} (no errors, heap within 10%)");
        }
        finally
        {
            Log.RemoveListener(onLog);
            try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
