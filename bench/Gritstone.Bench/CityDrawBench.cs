using System.Numerics;
using Engine;
using Engine.Desktop;
using Game;

namespace Gritstone.Bench;

/// <summary>
/// The whole generated city in a real window, seen from street level (or from above with
/// GRITSTONE_CITY_VIEW=above); prints the median frame rate. GRITSTONE_BENCH_SHOT writes a PNG of the last frame.
/// </summary>
internal static class CityDrawBench
{
    public static void Run(BenchTable table)
    {
        table.Group = "city";
        if (!Benchmarks.HasDisplay("city-draw")) return;
        Measure(table, Environment.GetEnvironmentVariable("GRITSTONE_CITY_VIEW") == "above", Environment.GetEnvironmentVariable("GRITSTONE_BENCH_SHOT"));
    }

    /// <summary>Draws the city once from the given view and prints its line; the median frame rate, or null when the window did not run.</summary>
    public static double? Measure(BenchTable table, bool above, string? shot)
    {
        int frames = 600, warm = 60;
        using var world = new World();
        world.MakeCurrent();
        CityBuilder.RegisterTemplates();
        var data = CityGenerator.Generate(CityGenerator.LoadConfig());
        var root = CityBuilder.Build(data);
        var cam = new SceneObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.FarClipPlane = 1500f;
        // Street level: a driver's eye on a road near the centre, looking along it; above: the whole city.
        var seg = data.Segments.Where(s => !s.Line.AlongZ).OrderBy(s => Vector2.Distance(s.Surface.Center, data.Bounds.Center)).First();
        var sc = seg.Surface.Center;
        if (above)
        {
            cam.Transform.SetPositionAndRotation(new Vector3(data.Bounds.Center.X, 330f, data.Bounds.MinZ - 150f), MathX.Euler(40, 0, 0));
            RenderSettings.FogStartDistance = 900f;
            RenderSettings.FogEndDistance = 2500f;
        }
        else cam.Transform.SetPositionAndRotation(new Vector3(seg.Surface.MinX + 2f, data.GroundHeight + 1.6f, sc.Y - 1.8f), MathX.Euler(4, 90, 0));
        // Cars parked along the street so the shot shows them too.
        for (int i = 0; i < 6; i++)
        {
            var t = StaticCarData.GetTemplateCarID(new[] { 1, 3, 5, 8, 12, 18 }[i]);
            if (t) EngineObject.Instantiate(t!, new Vector3(seg.Surface.MinX + 14f + i * 9f, data.GroundHeight, sc.Y - seg.Line.HalfWidth + 1.2f), MathX.Euler(0, 90, 0));
        }
        var target = cam.Transform;
        // From above everything is in view; at street level the culling follows the camera as it would the player.
        if (!above) OptimizeOnDistance.CullingTarget.Current = () => target;
        var times = new List<double>();
        var draws = new List<DrawStats>();
        var mainCpu = new List<double>();
        double lastThread = ThreadCpu.Seconds(), procStart = 0;
        int code = DesktopHost.Run(world, new DesktopOptions
        {
            Frames = frames + warm, TargetFps = 0, VSync = false, Sound = false,
            ScreenshotPath = shot,
            FrameMeasured = t =>
            {
                times.Add(t);
                double th = ThreadCpu.Seconds();
                mainCpu.Add(th - lastThread);
                lastThread = th;
                if (times.Count == warm) procStart = Environment.CpuUsage.TotalTime.TotalSeconds;
            },
            DrawMeasured = s => draws.Add(s),
        });
        OptimizeOnDistance.CullingTarget.Current = () => null;
        GC.KeepAlive(root);
        if (code != 0 || times.Count <= warm) { Console.Error.WriteLine("city-draw: the window did not run"); return null; }
        var measured = times.Skip(warm).OrderBy(t => t).ToList();
        double median = measured[measured.Count / 2], p90 = measured[(int)(measured.Count * 0.9)];
        table.Add($"the city from {(above ? "above" : "street level")}, {Screen.Width}x{Screen.Height}", median * 1000, p90 * 1000, measured.Count, 1000.0 / 60.0);
        double procMs = (Environment.CpuUsage.TotalTime.TotalSeconds - procStart) / (times.Count - warm) * 1000;
        double mainMs = mainCpu.Skip(warm).OrderBy(x => x).ElementAt((times.Count - warm) / 2) * 1000;
        var drawn = draws.Skip(warm).ToList();
        double gatherMs = drawn.Select(s => s.GatherSeconds * 1000).OrderBy(x => x).ElementAt(drawn.Count / 2);
        int tris = drawn.Select(s => s.Triangles).OrderBy(x => x).ElementAt(drawn.Count / 2);
        int calls = drawn.Select(s => s.DrawCalls).OrderBy(x => x).ElementAt(drawn.Count / 2);
        Console.WriteLine($"city-draw: median {1 / median:F1} FPS, p90 frame {1 / p90:F1} FPS, over {measured.Count} frames (vsync off); " +
            $"triangles={tris} draw_calls={calls} gather_ms={gatherMs:F2} main_cpu_ms={mainMs:F2} process_cpu_ms={procMs:F2}");
        return 1 / median;
    }
}
