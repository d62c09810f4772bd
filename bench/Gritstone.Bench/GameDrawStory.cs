using Engine;
using Engine.Desktop;
using Game;

namespace Gritstone.Bench;

/// <summary>
/// The story's and the tutorial's scenes in the window, measured as <see cref="GameDrawBench"/> measures the street:
/// story mission 1 from a fresh save (its first part with its actors, at once as the game starts it), story mission 2's
/// first cutscene (the cutscene camera over Zed and the player, by the m2cut1 demo), and the tutorial level from a fresh
/// save with its intro cutscene playing (tutcut1). Each is one game in its own window: in its scene, a warm-up, then the
/// measured frames, printed as <c>game-draw: view=V ...</c> with the characters in play and whether a cutscene camera held.
/// </summary>
internal static class GameDrawStory
{
    private const int Warm = 180, Measured = 400;

    private sealed record View(string Name, bool Story, bool Tutorial, string Demo, Func<bool> Ready);

    private static readonly View[] Views =
    [
        new("mission1", true, false, "", () => QuestTutorP1.I.IsAlive() && QuestTutorP1.I!.SceneObject.ActiveInHierarchy),
        new("mission2", false, false, "m2cut1", () => SceneObject.FindObjectOfType<CutSceneM2_1>() is { } c && c.SceneObject.ActiveInHierarchy),
        new("tutorial", false, true, "tutcut1", () => SceneObject.FindObjectOfType<CtSc_1>() is { } c && c.SceneObject.ActiveInHierarchy),
    ];

    public static void Run(BenchTable table, string? shots)
    {
        // GRITSTONE_GAME_DRAW_VIEWS=mission2,tutorial (any of them) runs only those.
        var only = (Environment.GetEnvironmentVariable("GRITSTONE_GAME_DRAW_VIEWS") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (var v in Views)
            if (only.Length == 0 || only.Contains(v.Name)) Measure(table, v, shots);
    }

    private static void Measure(BenchTable table, View view, string? shots)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gritstone-game-draw-" + view.Name + "-" + Guid.NewGuid().ToString("N"));
        string? demoBefore = Environment.GetEnvironmentVariable("GRITSTONE_DEMO");
        Environment.SetEnvironmentVariable("GRITSTONE_DEMO", view.Demo.Length > 0 ? view.Demo : null);
        try
        {
            using var world = WalkWorld.Create(dir, story: view.Story, tutorial: view.Tutorial);
            var ads = (DesktopAdHost)world.Services.Get<IAdHost>()!;
            var times = new List<double>();
            var stats = new List<DrawStats>();
            var splits = new List<FrameSplit>();
            var mainCpu = new List<double>();
            double procCpu = 0, lastThread = ThreadCpu.Seconds(), lastProc = Environment.CpuUsage.TotalTime.TotalSeconds;
            int at = -1, characters = 0, cutsceneFrames = 0;
            var shotAt = new Dictionary<int, string>();
            bool Counted() => at >= Warm && at < Warm + Measured;
            DesktopHost.Run(world, new DesktopOptions
            {
                Frames = 20_000, TargetFps = 0, VSync = false, Sound = false,
                Shots = shotAt,
                AfterInput = frame =>
                {
                    if (at < 0)
                    {
                        if (world.Scenes.Active.BuildIndex != 2 || !UIGamePanel.I || !view.Ready()) return;
                        // On foot at 3 stars where the scene has officers; one who cannot fall keeps every run alike.
                        if (PlScrN.Info?.LifeControl is { } life) life.isInvulnerable = true;
                    }
                    at++;
                    if (ads.Covering) ads.Close();
                    if (Counted())
                    {
                        // Counted now and then: a search of the whole scene would be the frame's largest cost.
                        if ((at - Warm) % 50 == 0) characters += SceneObject.FindObjectsOfType<Character>().Count(c => c.SceneObject.ActiveInHierarchy);
                        if (FlyingCamImproved.I.IsAlive() && (FlyingCamImproved.I!.IsFlying || FlyingCamImproved.I.SceneObject.ActiveInHierarchy && FlyingCamImproved.I._cam is { } cam && cam.Enabled)) cutsceneFrames++;
                    }
                    if (at == Warm + Measured - 1 && shots is not null) shotAt[frame] = Path.Combine(shots, $"game-draw-{view.Name}.png");
                    if (at >= Warm + Measured) world.RequestQuit();
                },
                FrameMeasured = t =>
                {
                    double th = ThreadCpu.Seconds(), pr = Environment.CpuUsage.TotalTime.TotalSeconds;
                    if (Counted())
                    {
                        times.Add(t);
                        mainCpu.Add(th - lastThread);
                        procCpu += pr - lastProc;
                    }
                    (lastThread, lastProc) = (th, pr);
                },
                DrawMeasured = s => { if (Counted()) stats.Add(s); },
                SplitMeasured = s => { if (Counted()) splits.Add(s); },
            });
            if (times.Count < Measured / 2) { Console.Error.WriteLine($"game-draw: view={view.Name} did not reach its scene"); return; }
            times.Sort();
            double median = times[times.Count / 2], p90 = times[(int)(times.Count * 0.9)];
            table.Add($"the game, {view.Name}, {Screen.Width}x{Screen.Height}", median * 1000, p90 * 1000, times.Count, 1000.0 / 60.0);
            string Ms(Func<FrameSplit, double> f) => (Median(splits.Select(f)) * 1000).ToString("F2");
            Console.WriteLine($"game-draw: view={view.Name} fps_median={1 / median:F1} triangles={(int)Median(stats.Select(s => (double)s.Triangles))} draws={(int)Median(stats.Select(s => (double)s.DrawCalls))}" +
                $" main_cpu_ms={Median(mainCpu) * 1000:F2} process_cpu_ms={procCpu / times.Count * 1000:F2}" +
                $" split_ms: tick={Ms(s => s.Tick)} scene={Ms(s => s.Scene)} canvas={Ms(s => s.Canvas)} present={Ms(s => s.Present)} input={Ms(s => s.Input)}" +
                $" characters_avg={characters / (double)(Measured / 50):F1} cutscene_cam_frames={cutsceneFrames}/{Measured}");
        }
        finally
        {
            Environment.SetEnvironmentVariable("GRITSTONE_DEMO", demoBefore);
            try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static double Median(IEnumerable<double> xs)
    {
        var l = xs.OrderBy(x => x).ToList();
        return l.Count == 0 ? 0 : l[l.Count / 2];
    }
}
