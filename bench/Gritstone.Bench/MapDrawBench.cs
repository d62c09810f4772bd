/*
 * Drives three phases, street, map and zoomed map, from one frame counter inside a single run of
 * the game. The AfterInput callback advances the counter and switches the view on the first frame
 * of a phase; FrameMeasured reads the same counter to file each time under its phase or drop it as
 * warm-up. Once the window has closed, each phase's times are sorted into a table row and a frame
 * rate.
 */
using Engine;
using Engine.Desktop;
using Game;
using GameMaps;

namespace Gritstone.Bench;

/// <summary>
/// The real game in a window with the big map open over the whole city, as the HUD's minimap button opens it,
/// then zoomed in all the way; prints the median frame rates next to the street view's. Needs a display.
/// </summary>
internal static class MapDrawBench
{
    /// <summary>
    /// A phase lasts 120 + 400 = 520 frames, so phases begin at counts 1, 521 and 1041, and the
    /// quit comes at 1561.
    /// </summary>
    private const int Warm = 120, Measured = 400;

    public static void Run(BenchTable table)
    {
        table.Group = "map";
        if (!Benchmarks.HasDisplay("map-draw")) return;
        var dir = Path.Combine(Path.GetTempPath(), "gritstone-map-draw-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = WalkWorld.Create(dir);
            var phases = new[] { "street", "map", "map zoomed in" };
            var times = phases.ToDictionary(p => p, _ => new List<double>());
            int inScene = 0;
            DesktopHost.Run(world, new DesktopOptions
            {
                Frames = 20_000, TargetFps = 0, VSync = false, Sound = false,
                AfterInput = _ =>
                {
                    // Loading frames leave the counter at 0 and go untimed. Once counting has
                    // begun the scene is not checked again.
                    if (inScene == 0 && !(world.Scenes.Active.BuildIndex == 2 && NMCtrlN.I && UIGamePanel.I)) return;
                    inScene++;
                    int phase = (inScene - 1) / (Warm + Measured);
                    int at = (inScene - 1) % (Warm + Measured);
                    if (at != 0) return;
                    if (phase == 1) UIGamePanel.I!.OnClickButtonMiniMap(0, false);
                    if (phase == 2 && NMCtrlN.I!.mapCam)
                    {
                        // A smaller orthographic size shows less of the city, so the minimum is
                        // the closest zoom.
                        NMCtrlN.I.mapCam!.OrthographicSize = NMCtrlN.MinSize;
                        NMCtrlN.I.Calibration();
                    }
                    if (phase == 3) world.RequestQuit();
                },
                FrameMeasured = t =>
                {
                    if (inScene == 0) return;
                    int phase = (inScene - 1) / (Warm + Measured), at = (inScene - 1) % (Warm + Measured);
                    // The bound on the phase matters at the end: frames measured after the quit
                    // request fall in phase 3, which has no name to index.
                    if (phase < phases.Length && at >= Warm) times[phases[phase]].Add(t);
                },
            });
            var parts = new List<string>();
            foreach (var p in phases)
            {
                var m = times[p].OrderBy(x => x).ToList();
                // Fewer than 200 of the 400 samples ends the report here, without the frame rate
                // line; rows of earlier phases stay in the table.
                if (m.Count < Measured / 2) { Console.Error.WriteLine("map-draw: the game scene did not run long enough"); return; }
                // Times are in seconds: a full phase takes entries 200 and 360 of its 400 sorted
                // times.
                double median = m[m.Count / 2], p90 = m[(int)(m.Count * 0.9)];
                table.Add($"the game, {p}, {Screen.Width}x{Screen.Height}", median * 1000, p90 * 1000, m.Count, 1000.0 / 60.0);
                parts.Add($"fps_{p.Replace(' ', '_')}={1 / median:F1}");
            }
            Console.WriteLine("map-draw: " + string.Join(" ", parts) + " (vsync off, no frame cap)");
        }
        finally
        {
            try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
