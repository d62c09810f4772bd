/*
 * Builds a fixed scene in code, has DesktopHost.Run draw it with no frame cap or vsync, and turns
 * the reported frame times into a median and a 90th percentile. The scene must be complete before
 * the host starts, as nothing is added while it runs. The FrameMeasured callback fills the list of
 * times, from which the warm-up frames are dropped before sorting. Without a display or enough
 * frames, no row is added to the table.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Gritstone.Bench;

/// <summary>5,000 boxes in view and 200 canvas elements in a real window; prints the median frame rate over 600 frames.</summary>
internal static class DrawBench
{
    public static void Run(BenchTable table)
    {
        table.Group = "draw";
        if (!Benchmarks.HasDisplay("draw")) return;
        int frames = 600, warm = 60;
        string? shot = Environment.GetEnvironmentVariable("GRITSTONE_BENCH_SHOT");
        using var world = new World();
        world.MakeCurrent();
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = MathX.Euler(50, -30, 0);
        var cam = new SceneObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.FarClipPlane = 600;
        cam.Transform.SetPositionAndRotation(new Vector3(0, 40, -60), MathX.Euler(28, 0, 0));
        var ground = Primitives.Create(PrimitiveType.Plane, "Ground", new Color(0.35f, 0.42f, 0.3f));
        ground.Transform.LocalScale = new Vector3(40, 1, 40);
        // The fixed seed gives the same colours and heights on each run, so results can be
        // compared.
        var rnd = new Random(7);
        var palette = new[] { new Color(0.75f, 0.72f, 0.68f), new Color(0.55f, 0.6f, 0.7f), new Color(0.8f, 0.6f, 0.45f), new Color(0.6f, 0.65f, 0.55f) };
        for (int i = 0; i < 5000; i++)
        {
            // Lays the boxes out as 100 columns by 50 rows: i = 250 gives x = 50 and z = 2, so the
            // box stands at X 0, Z 4.4.
            int x = i % 100, z = i / 100;
            var b = Primitives.Create(PrimitiveType.Cube, "Box", palette[rnd.Next(palette.Length)]);
            float h = 1f + (float)rnd.NextDouble() * 6f;
            // Half the height as Y rests the box on the ground at 0. A step of 2.2 with a width of
            // 1.6 leaves gaps of 0.6.
            b.Transform.Position = new Vector3((x - 50) * 2.2f, h * 0.5f, z * 2.2f);
            b.Transform.LocalScale = new Vector3(1.6f, h, 1.6f);
        }
        var canvas = Canvas.Create("UI", new Vector2(1280, 720));
        for (int i = 0; i < 200; i++)
        {
            var o = SceneObject.CreateRect("El" + i);
            o.Transform.SetParent(canvas.Transform, false);
            // Twenty elements a row, ten rows: i = 25 is column 5, row 1, at (325, 50). The last
            // column ends at 1263, inside the canvas width of 1280.
            o.RectTransform!.Place(Vector2.Zero, Vector2.Zero, new Vector2(10 + (i % 20) * 63, 10 + (i / 20) * 40), new Vector2(56, 32));
            // Every fourth element is text, which makes 50 texts and 150 half-transparent images.
            if (i % 4 == 0) { var t = o.AddComponent<Text>(); t.Content = "Élément " + i; t.FontSize = 12; }
            else o.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.1f, 0.5f);
        }
        var times = new List<double>();
        int code = DesktopHost.Run(world, new DesktopOptions
        {
            Frames = frames + warm, TargetFps = 0, VSync = false, Sound = false, ScreenshotPath = shot,
            FrameMeasured = t => times.Add(t),
        });
        // With 60 frames or fewer nothing would be left after the warm-up is skipped, and indexing
        // the sorted list below would throw.
        if (code != 0 || times.Count <= warm) { Console.Error.WriteLine("draw: the window did not run"); return; }
        // Skip comes before the sort so that it removes the earliest frames, not the fastest ones.
        var measured = times.Skip(warm).OrderBy(t => t).ToList();
        // For 600 frames these are the entries at index 300 and 540.
        double median = measured[measured.Count / 2], p90 = measured[(int)(measured.Count * 0.9)];
        table.Add($"5000 boxes + 200 canvas elements, {Screen.Width}x{Screen.Height}", median * 1000, p90 * 1000, measured.Count, 1000.0 / 60.0);
        Console.WriteLine($"draw: median {1 / median:F1} FPS over {measured.Count} frames (vsync off)");
    }
}
