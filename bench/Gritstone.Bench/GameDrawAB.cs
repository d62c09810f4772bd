/*
 * Plays one game world in a window and files each frame's measurements under the state being
 * drawn. AfterInput steers the run: it waits for the game scene, lets the warm-up pass, then picks
 * the state for each block, calls Apply when it changes and sets counted. The FrameMeasured,
 * DrawMeasured and SplitMeasured callbacks read cur and counted, and add to that state's lists
 * only when the frame counts. After the last block the world is asked to quit, and one line per
 * state is printed from the lists.
 */
using Engine;
using Engine.Desktop;
using Game;
using GameMaps;

namespace Gritstone.Bench;

/// <summary>
/// GRITSTONE_GAME_DRAW_AB=1: the street view with parts of the picture switched off in turns, in blocks of frames
/// interleaved so a busy machine's drift weighs on every state alike; prints each state's CPU time a frame (the
/// process's, with the GL driver's shading threads, and the window thread's). States (GRITSTONE_AB_STATES, a comma
/// list): all, and any of -hud, -text, -image, -raw, -minimap, -people, -cubes (the box meshes drawn each from its own mesh) joined in one state. GRITSTONE_AB_VIEW=above
/// does it with the follow camera tilted fully down, as game-draw's above view. GRITSTONE_AB_SHOT=DIR first stops the
/// clock and writes the same frame drawn with the box meshes as cubes and each from its own mesh (cubes.png, pieces.png).
/// </summary>
internal static class GameDrawAB
{
    public static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gritstone-game-ab-" + Guid.NewGuid().ToString("N"));
        // Switches are found by substring, so "-hud-people" turns off both and "all" simply
        // contains none of them. Names must differ, because ToDictionary throws on a repeated key.
        string[] states = (Environment.GetEnvironmentVariable("GRITSTONE_AB_STATES") ?? "all,-minimap,-hud,-people").Split(',');
        bool above = Environment.GetEnvironmentVariable("GRITSTONE_AB_VIEW") == "above";
        // Each block counts 34 of its 40 frames, so eight cycles give a state up to 272 samples.
        // The default four states take 1,280 frames after the warm-up.
        const int Warm = 900, Block = 40, Skip = 6, Cycles = 8;
        var proc = states.ToDictionary(s => s, _ => new List<double>());
        var main = states.ToDictionary(s => s, _ => new List<double>());
        var wall = states.ToDictionary(s => s, _ => new List<double>());
        var splitScene = states.ToDictionary(s => s, _ => new List<double>());
        var splitCanvas = states.ToDictionary(s => s, _ => new List<double>());
        var splitTick = states.ToDictionary(s => s, _ => new List<double>());
        var splitPresent = states.ToDictionary(s => s, _ => new List<double>());
        var drawCalls = states.ToDictionary(s => s, _ => new List<double>());
        var instances = states.ToDictionary(s => s, _ => new List<double>());
        var triangles = states.ToDictionary(s => s, _ => new List<double>());
        var gatherMs = states.ToDictionary(s => s, _ => new List<double>());
        try
        {
            using var world = WalkWorld.Create(dir);
            // The concrete type is needed for Covering and Close, so the cast fails at once if
            // another ad host is registered.
            var ads = (DesktopAdHost)world.Services.Get<IAdHost>()!;
            // Counts frames since the game scene became ready; 0 means it is still being waited
            // for.
            int inScene = 0;
            string? cur = null;
            // Both CPU clocks only accumulate, so the previous readings are kept and a frame's
            // cost is the difference.
            double lastThread = ThreadCpu.Seconds(), lastProc = Environment.CpuUsage.TotalTime.TotalSeconds;
            bool counted = false;
            List<MeshRenderer>? people = null;
            List<Canvas>? canvases = null;
            List<Graphic>? graphics = null;
            void Apply(string s)
            {
                bool hud = !s.Contains("-hud"), mini = !s.Contains("-minimap"), ppl = !s.Contains("-people");
                BoxInstances.Enabled = !s.Contains("-cubes");
                // Collected once, and only canvases enabled at that time, so returning to a state
                // with the HUD does not switch on one the game had hidden.
                canvases ??= SceneObject.FindObjectsOfType<Canvas>().Where(c => c.Enabled).ToList();
                foreach (var c in canvases) c.Enabled = hud;
                if (graphics is null)
                {
                    graphics = [];
                    var gs = new List<Graphic>();
                    foreach (var cv in Canvas.ActiveRootsInOrder()) cv.CollectGraphics(gs);
                    graphics.AddRange(gs);
                }
                foreach (var g in graphics)
                {
                    bool off = (s.Contains("-text") && g is Text) || (s.Contains("-image") && g is Image) || (s.Contains("-raw") && g is RawImage);
                    // The list is reused for the whole run, so the test passes over a graphic that
                    // is gone by now.
                    if (g) g.Enabled = !off;
                }
                if (NMCtrlN.I!.miniMapCam) NMCtrlN.I.miniMapCam!.Enabled = mini;
                // The renderers are looked up afresh on each switch-off, as the population
                // changes. Only those that were enabled are hidden and remembered, so the restore
                // below does not reveal any that were already off.
                if (!ppl)
                {
                    people = [];
                    foreach (var c in SceneObject.FindObjectsOfType<Character>())
                        if (c.SceneObject.Tag != "Player") foreach (var r in c.GetComponentsInChildren<MeshRenderer>()) if (r.Enabled) { r.Enabled = false; people.Add(r); }
                    foreach (var c in SceneObject.FindObjectsOfType<TScarsAITraff>())
                        foreach (var r in c.GetComponentsInChildren<MeshRenderer>()) if (r.Enabled) { r.Enabled = false; people.Add(r); }
                }
                else if (people is not null) { foreach (var r in people) if (r) r.Enabled = true; people = null; }
            }
            string? shotDir = Environment.GetEnvironmentVariable("GRITSTONE_AB_SHOT");
            // Handed to the host empty and filled while it runs, keyed by the host's frame number
            // rather than by inScene.
            var shots = new Dictionary<int, string>();
            DesktopHost.Run(world, new DesktopOptions
            {
                Frames = 60_000, TargetFps = 0, VSync = false, Sound = false,
                Shots = shots,
                AfterInput = frame =>
                {
                    // Objects used further down must exist before the first frame counts, so
                    // earlier frames leave inScene at 0.
                    if (inScene == 0 && !(world.Scenes.Active.BuildIndex == 2 && NMCtrlN.I && UIGamePanel.I && CopContrlN.Instance && FreeLookCam.I)) return;
                    if (inScene == 0)
                    {
                        CopContrlN.Instance!.Stars = 3;
                        CopContrlN.Instance.freezeStarTimer = true;
                        if (PlScrN.Info?.LifeControl is { } life) life.isInvulnerable = true;
                    }
                    inScene++;
                    // Set again each frame so that all states are measured at the same police
                    // level.
                    if (CopContrlN.Instance) CopContrlN.Instance!.Stars = 3;
                    if (ads.Covering) ads.Close();
                    if (above && FreeLookCam.I)
                    {
                        // The tilt is rewritten every frame, after input, so the camera stays
                        // fully down.
                        FreeLookCam.I!.UseX = true;
                        FreeLookCam.I.new_PivotEulers.X = FreeLookCam.I.m_TiltMax;
                    }
                    // Cleared first, so the early returns below leave the frame uncounted.
                    counted = false;
                    if (shotDir is not null && inScene > Warm - 12 && inScene <= Warm)
                    {
                        // The clock stands still, so both pictures are of the same moment.
                        int k0 = inScene - (Warm - 12);
                        // k0 runs from 1 to 12. Cubes are on for 1 to 5 with the picture taken at
                        // 4, and off for 6 to 11 with the picture at 10, so each has a few frames
                        // to take effect. At 12, the last warm-up frame, the clock and the cubes
                        // are both restored before measuring.
                        Clock.TimeScale = k0 < 12 ? 0f : 1f;
                        BoxInstances.Enabled = k0 < 6 || k0 == 12;
                        if (k0 == 4) shots[frame] = Path.Combine(shotDir, "cubes.png");
                        if (k0 == 10) shots[frame] = Path.Combine(shotDir, "pieces.png");
                    }
                    if (inScene <= Warm) return;
                    int k = inScene - Warm - 1;
                    // For k = 95 this gives block 2 and position 15; with the default states that
                    // is a counted frame of "-hud".
                    int block = k / Block, at = k % Block;
                    if (block >= states.Length * Cycles) { world.RequestQuit(); return; }
                    string s = states[block % states.Length];
                    // Apply searches the scene, so it runs only when the state changes.
                    if (s != cur) { Apply(s); cur = s; }
                    // The first six frames of a block carry the cost of switching and are left
                    // out.
                    counted = at >= Skip;
                },
                FrameMeasured = t =>
                {
                    // Read on uncounted frames too, otherwise the first counted difference would
                    // span all the skipped ones. ThreadCpu gives 0 outside Linux, which makes the
                    // main-thread figures 0 there.
                    double th = ThreadCpu.Seconds(), pr = Environment.CpuUsage.TotalTime.TotalSeconds;
                    if (counted && cur is not null)
                    {
                        proc[cur].Add(pr - lastProc);
                        main[cur].Add(th - lastThread);
                        wall[cur].Add(t);
                    }
                    (lastThread, lastProc) = (th, pr);
                },
                DrawMeasured = d =>
                {
                    if (!counted || cur is null) return;
                    // Gather time is stored in milliseconds already, while the other times stay in
                    // seconds until printed.
                    drawCalls[cur].Add(d.DrawCalls); instances[cur].Add(d.Instances); triangles[cur].Add(d.Triangles); gatherMs[cur].Add(d.GatherSeconds * 1000);
                },
                SplitMeasured = sp =>
                {
                    if (!counted || cur is null) return;
                    splitScene[cur].Add(sp.Scene); splitCanvas[cur].Add(sp.Canvas); splitTick[cur].Add(sp.Tick); splitPresent[cur].Add(sp.Present);
                },
            });
            // Takes the upper of the two middle values for an even count, and gives 0 for an empty
            // list.
            static double Med(List<double> l) { var o = l.OrderBy(x => x).ToList(); return o.Count == 0 ? 0 : o[o.Count / 2]; }
            // Average throws on an empty list, so each state needs at least one counted frame by
            // now.
            foreach (var s in states)
                Console.WriteLine($"ab: state={s} frames={proc[s].Count} proc_cpu_ms_mean={proc[s].Average() * 1000:F2} main_cpu_ms_med={Med(main[s]) * 1000:F2} main_mean={main[s].Average() * 1000:F2} wall_ms_med={Med(wall[s]) * 1000:F2} tick={Med(splitTick[s]) * 1000:F2} scene={Med(splitScene[s]) * 1000:F2} canvas={Med(splitCanvas[s]) * 1000:F2} present={Med(splitPresent[s]) * 1000:F2} draws={Med(drawCalls[s]):F0} instances={Med(instances[s]):F0} triangles={Med(triangles[s]):F0} gather_ms={Med(gatherMs[s]):F2}");
        }
        finally
        {
            // The world is disposed on leaving the try block, before its folder is deleted here.
            try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
