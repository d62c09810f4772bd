using Engine;
using Engine.Desktop;
using Game;
using GameMaps;

namespace Gritstone.Bench;

/// <summary>
/// The real game in the window as a player runs it: on foot in the street at 3 stars, with traffic, walkers, officers,
/// the HUD and the minimap; then with the follow camera tilted all the way down over the player ("above"), then with
/// the big map open. Prints each view's median frame rate with what its cameras drew and where the frame went, then
/// the city alone at street level in the same process and the ratio of the two street figures.
/// GRITSTONE_GAME_DRAW_OFF=hud,minimap,people (any of them) takes those out of the picture to see what they cost
/// (people: the walkers', officers' and cars' meshes are not drawn; they still move). GRITSTONE_BENCH_SHOT=DIR writes
/// a PNG of each view.
/// </summary>
internal static class GameDrawBench
{
    private const int Warm = 120, Measured = 400;

    public static void Run(BenchTable table)
    {
        table.Group = "game-draw";
        if (!Benchmarks.HasDisplay("game-draw")) return;
        if (Environment.GetEnvironmentVariable("GRITSTONE_GAME_DRAW_AB") == "1") { GameDrawAB.Run(); return; }
        var off = (Environment.GetEnvironmentVariable("GRITSTONE_GAME_DRAW_OFF") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet();
        string? shots = Environment.GetEnvironmentVariable("GRITSTONE_BENCH_SHOT");
        // GRITSTONE_GAME_DRAW_STORY=only measures the story's and the tutorial's views alone.
        if (Environment.GetEnvironmentVariable("GRITSTONE_GAME_DRAW_STORY") == "only") { GameDrawStory.Run(table, shots); return; }
        double? street = RunGame(table, off, shots);
        if (street is null) return;
        double? city = CityDrawBench.Measure(table, above: false, shots is null ? null : Path.Combine(shots, "city-draw-street.png"));
        if (city is null) return;
        Console.WriteLine($"game-draw: ratio_to_city={street.Value / city.Value:F2} city_street_fps={city.Value:F1}");
        GameDrawStory.Run(table, shots);
    }

    private static readonly string[] Views = ["street", "above", "map"];

    private static double? RunGame(BenchTable table, HashSet<string> off, string? shots)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gritstone-game-draw-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = WalkWorld.Create(dir);
            var ads = (DesktopAdHost)world.Services.Get<IAdHost>()!;
            var times = Views.ToDictionary(v => v, _ => new List<double>());
            var stats = Views.ToDictionary(v => v, _ => new List<DrawStats>());
            var splits = Views.ToDictionary(v => v, _ => new List<FrameSplit>());
            var shotAt = new Dictionary<int, string>();
            // CPU time, which a busy machine does not stretch as it does the wall clock: the window's thread a frame,
            // and the whole process (the GL driver's shading threads with it) over each view's measured frames.
            var mainCpu = Views.ToDictionary(v => v, _ => new List<double>());
            var procCpu = Views.ToDictionary(v => v, _ => 0.0);
            double lastThread = ThreadCpu.Seconds(), lastProc = ProcessCpu();
            int inScene = 0, hostFrame = 0, lead = -1;
            // The street view's warm-up frames are profiled by behaviour and phase (the measured ones are not, the timing would weigh on them), naming what the window thread's tick spends.
            var tickProfile = new FrameProfile();
            int profiled = 0;
            // The street view's warm-up lasts until the runtime has compiled the game's hot code for good.
            var settle = new JitSettle(0, quietFrames: 120, quietSeconds: 0.5, maxFrames: 3000);
            int Pos() => inScene - 1 - lead;
            string? View() => lead < 0 ? null : Pos() / (Warm + Measured) is var v && v < Views.Length ? Views[v] : null;
            bool Counted() => lead >= 0 && Pos() % (Warm + Measured) >= Warm;
            DesktopHost.Run(world, new DesktopOptions
            {
                Frames = 40_000, TargetFps = 0, VSync = false, Sound = false,
                Shots = shotAt,
                AfterInput = frame =>
                {
                    hostFrame = frame;
                    if (inScene == 0 && !(world.Scenes.Active.BuildIndex == 2 && NMCtrlN.I && UIGamePanel.I && CopContrlN.Instance && FreeLookCam.I)) return;
                    if (inScene == 0) Prepare();
                    inScene++;
                    if (lead < 0 && settle.Settled()) lead = inScene - 1;
                    int view = lead < 0 ? -1 : Pos() / (Warm + Measured), at = lead < 0 ? -1 : Pos() % (Warm + Measured);
                    if (CopContrlN.Instance) CopContrlN.Instance!.Stars = 3;
                    // The player closes whatever advert opening the map brought up.
                    if (ads.Covering) ads.Close();
                    if (off.Contains("people")) HidePeople();
                    if (off.Contains("hud")) foreach (var c in SceneObject.FindObjectsOfType<Canvas>()) c.Enabled = false;
                    if (off.Contains("minimap") && NMCtrlN.I!.miniMapCam) NMCtrlN.I.miniMapCam!.Enabled = false;
                    if (view == 1 && FreeLookCam.I)
                    {
                        // The player has dragged the camera as far down over them as it tilts.
                        FreeLookCam.I!.UseX = true;
                        FreeLookCam.I.new_PivotEulers.X = FreeLookCam.I.m_TiltMax;
                    }
                    if (at == 0 && view == 2)
                    {
                        FreeLookCam.I!.new_PivotEulers.X = FreeLookCam.I.pivotRot.X;
                        UIGamePanel.I!.OnClickButtonMiniMap(0, false);
                    }
                    if (at == Warm + Measured - 1 && shots is not null && view >= 0 && view < Views.Length)
                        shotAt[frame] = Path.Combine(shots, $"game-draw-{Views[view]}.png");
                    if (view == Views.Length) world.RequestQuit();
                    bool profile = view == 0 && at < Warm;
                    world.Profile = profile ? tickProfile : null;
                    if (profile) profiled++;
                },
                FrameMeasured = t =>
                {
                    double th = ThreadCpu.Seconds(), pr = ProcessCpu();
                    if (Counted() && View() is { } v)
                    {
                        times[v].Add(t);
                        mainCpu[v].Add(th - lastThread);
                        procCpu[v] += pr - lastProc;
                    }
                    (lastThread, lastProc) = (th, pr);
                },
                DrawMeasured = s => { if (Counted() && View() is { } v) stats[v].Add(s); },
                SplitMeasured = s => { if (Counted() && View() is { } v) splits[v].Add(s); },
            });
            double? streetFps = null;

            foreach (var v in Views)
            {
                var m = times[v].OrderBy(x => x).ToList();
                if (m.Count < Measured / 2) { Console.Error.WriteLine("game-draw: the game scene did not run long enough"); return null; }
                double median = m[m.Count / 2], p90 = m[(int)(m.Count * 0.9)];
                table.Add($"the game, {v}, {Screen.Width}x{Screen.Height}", median * 1000, p90 * 1000, m.Count, 1000.0 / 60.0);
                int tris = Median(stats[v].Select(s => (double)s.Triangles)) is var t ? (int)t : 0;
                int draws = (int)Median(stats[v].Select(s => (double)s.DrawCalls));
                var sp = splits[v];
                string Ms(Func<FrameSplit, double> f) => (Median(sp.Select(f)) * 1000).ToString("F2");
                Console.WriteLine($"game-draw: view={v} fps_median={1 / median:F1} triangles={tris} draws={draws}" +
                    $" main_cpu_ms={Median(mainCpu[v]) * 1000:F2} process_cpu_ms={procCpu[v] / m.Count * 1000:F2}" +
                    (v == "street" ? $" warmup_frames={settle.Frames}" : "") + $" split_ms: tick={Ms(s => s.Tick)} scene={Ms(s => s.Scene)} canvas={Ms(s => s.Canvas)} present={Ms(s => s.Present)} input={Ms(s => s.Input)}" +
                    (off.Count > 0 ? " off=" + string.Join('+', off.Order()) : ""));
                if (v == "street")
                {
                    streetFps = 1 / median;
                    Console.WriteLine($"game-draw: view=street tick_{PhaseSplit.Describe(tickProfile, Math.Max(1, profiled), Median(sp.Select(s => s.Tick)) * 1000)}");
                }
            }
            return streetFps;
        }
        finally
        {
            try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>On foot in the street at 3 stars with the game's own population and traffic.</summary>
    private static void Prepare()
    {
        var police = CopContrlN.Instance!;
        police.Stars = 3;
        police.freezeStarTimer = true;
        // The officers shoot at the player; one who cannot fall keeps every run on the same street with no dialogs over it.
        if (PlScrN.Info?.LifeControl is { } life) life.isInvulnerable = true;
    }

    private static void HidePeople()
    {
        foreach (var c in SceneObject.FindObjectsOfType<Character>())
            if (c.SceneObject.Tag != "Player") foreach (var r in c.GetComponentsInChildren<MeshRenderer>()) r.Enabled = false;
        foreach (var c in SceneObject.FindObjectsOfType<TScarsAITraff>())
            foreach (var r in c.GetComponentsInChildren<MeshRenderer>()) r.Enabled = false;
    }

    private static double ProcessCpu() => Environment.CpuUsage.TotalTime.TotalSeconds;

    private static double Median(IEnumerable<double> xs)
    {
        var l = xs.OrderBy(x => x).ToList();
        return l.Count == 0 ? 0 : l[l.Count / 2];
    }
}

/// <summary>The calling thread's CPU time.</summary>
internal static class ThreadCpu
{
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec { public long Sec, Nsec; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec t);

    private const int ThreadCpuClock = 3;

    public static double Seconds()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadCpuClock, out var t) != 0) return 0;
        return t.Sec + t.Nsec * 1e-9;
    }
}
