/*
 * Runs the scripted player over the city's saves in two ways and prints the findings to the
 * console. The soak keeps the game in this process, stepping it frame by frame while two handlers
 * gather errors and a heap reading is taken each game minute. The kill run starts the same game as
 * child processes, kills each one and inspects the save it leaves. Both reach play through Boot,
 * which replaces the process-wide screen size and wall clock before the host is made. A child
 * reports that Boot is over by printing "playing", which the parent listens for.
 */
using System.Diagnostics;
using Engine;
using Game;
using Microsoft.Data.Sqlite;

namespace Gritstone.Bench;

/// <summary>
/// An hour of game time (GRITSTONE_SOAK_SECONDS shortens it) of the scripted player (<see cref="PlayLoop"/>) looping
/// side missions, deaths and car thefts on the real city, saving to SQLite as the game does. Counts error-level log
/// lines and error reports, and reads the managed heap after a full collection once a game minute: the figure after
/// the first minute against the last one.
/// </summary>
internal static class PlaySoak
{
    public static void Run(BenchTable table)
    {
        // A value below 61, or one that does not parse, falls back to 3600. The floor guarantees a
        // reading at 60 s plus the closing one, and the figures below need both: with a single
        // reading, Skip(1).Max would throw on an empty sequence.
        double seconds = double.TryParse(Environment.GetEnvironmentVariable("GRITSTONE_SOAK_SECONDS"), System.Globalization.CultureInfo.InvariantCulture, out double s) && s >= 61 ? s : 3600;
        int errors = 0, reports = 0;
        var firstErrors = new List<string>();
        Log.Listener onLog = (level, message, _) =>
        {
            if (level < LogLevel.Error) return;
            Interlocked.Increment(ref errors);
            // Both handlers put their texts in this one list, so each takes the lock; after five
            // the rest are only counted.
            lock (firstErrors) if (firstErrors.Count < 5) firstErrors.Add(message);
        };
        Action<string> onReport = text =>
        {
            if (!text.StartsWith("ERROR", StringComparison.Ordinal)) return;
            reports++;
            lock (firstErrors) if (firstErrors.Count < 5) firstErrors.Add(text);
        };
        Log.AddListener(onLog);
        var dir = Path.Combine(Path.GetTempPath(), "gritstone-soak-play-" + Guid.NewGuid().ToString("N"));
        var wallTime = Stopwatch.StartNew();
        // Taken before the boot, like the stopwatch, so the wall and CPU figures at the end
        // include reaching the city.
        long cpu0 = ThreadCpuClock.Now();
        try
        {
            Directory.CreateDirectory(dir);
            using var world = WalkWorld.Create(dir, new SqlitePreferenceStore(dir));
            EditorDebugError.Reported += onReport;
            var (host, loop) = Boot(world, 38);
            var heap = new List<double>();
            bool trace = Environment.GetEnvironmentVariable("GRITSTONE_PLAY_TRACE") == "1";
            // Counted from after the boot, so the requested length is play alone.
            double start = Clock.UnscaledTime, nextMinute = start + 60;
            long frames = 0;
            while (Clock.UnscaledTime - start < seconds)
            {
                loop.Frame();
                frames++;
                if (Clock.UnscaledTime >= nextMinute)
                {
                    // Stepping by 60 from the last mark, not from the present time, keeps a late
                    // frame from shifting later readings: heap[n] belongs to minute n + 1.
                    nextMinute += 60;
                    // Passing true makes the runtime collect before it answers, so garbage
                    // awaiting collection weighs less on the comparison.
                    heap.Add(GC.GetTotalMemory(true) / 1048576.0);
                    if (heap.Count % 10 == 0 || trace)
                        Console.WriteLine($"soak-play: at minute {heap.Count} heap_mb={heap[^1]:0.0} cycles={loop.Cycles} step=\"{loop.Step}\" wall_s={wallTime.Elapsed.TotalSeconds:0}" +
                            (trace ? $" objects={SceneObject.FindObjectsOfType<Transform>(true).Length} cars={SceneObject.FindObjectsOfType<AboutCar>(true).Length} people={SceneObject.FindObjectsOfType<Character>(true).Length}" : ""));
                }
            }
            heap.Add(GC.GetTotalMemory(true) / 1048576.0);
            double first = heap[0], last = heap[^1];
            // Signed, and measured between the ends only: 200 MB first and 203 MB last give +1.50.
            double drift = (last - first) * 100 / first;
            // The largest departure of any later reading in either direction. Readings of 200, 210
            // and 202 give a widest drift of 5.00 but a drift of +1.00; this figure is printed and
            // does not decide the verdict.
            double widest = heap.Skip(1).Max(h => Math.Abs(h - first) * 100 / first);
            double cpuS = ThreadCpuClock.Milliseconds(cpu0, ThreadCpuClock.Now()) / 1000;
            Console.WriteLine($"soak-play: minutes={(Clock.UnscaledTime - start) / 60:0.0} heap_first_mb={first:0.0} heap_last_mb={last:0.0} drift_pct={drift:+0.00;-0.00} widest_drift_pct={widest:0.00} errors={errors} error_reports={reports}");
            Console.WriteLine($"soak-play: cycles={loop.Cycles} offers={loop.Offers} accepted={loop.Accepted} completed={loop.Completed} failed={loop.Failed} cancelled={loop.Cancelled} car_missions={loop.CarMissions}" +
                $" kinds={string.Join(',', loop.Kinds.OrderBy(k => k.Key).Select(k => k.Key + ":" + k.Value))} completed_kinds={string.Join(',', loop.CompletedKinds.OrderBy(k => k.Key).Select(k => k.Key + ":" + k.Value))} deaths={loop.Deaths} continues={loop.Continues} restarts={loop.Restarts} thefts={loop.Thefts} reloads={loop.Reloads} adverts={loop.Adverts} misses={loop.Misses}" +
                (loop.Misses > 0 ? " (" + string.Join(", ", loop.MissedBy.Select(m => m.Key + ":" + m.Value)) + ")" : ""));
            // Every tenth index from 0 is printed, which is minutes 1, 11, 21 and so on.
            Console.WriteLine($"soak-play: frames={frames} wall_s={wallTime.Elapsed.TotalSeconds:0} thread_cpu_s={cpuS:0} heap_by_10min_mb={string.Join(',', heap.Where((_, i) => i % 10 == 0).Select(h => h.ToString("0.0")))}");
            foreach (var e in firstErrors) Console.WriteLine("soak-play: error: " + e);
            // Script misses do not count here; a run passes on errors, reports and end-to-end
            // drift alone.
            Console.WriteLine($"soak-play: {(errors == 0 && reports == 0 && Math.Abs(drift) <= 2 ? "PASS" : "FAIL")} (no errors, heap within 2 % of the first minute's)");
        }
        finally
        {
            // Removing a handler that was never added does nothing, so this also holds when
            // creating the world threw. The world is disposed on leaving the try block, before its
            // directory is deleted.
            EditorDebugError.Reported -= onReport;
            Log.RemoveListener(onLog);
            try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The game up to its city scene with the scripted player's stick and wall clock in place.</summary>
    private static (HeadlessHost, PlayLoop) Boot(World world, int seed)
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        var wall = new SteppedWallClock(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        // The game and the script must share this one instance: PlayLoop advances it to end a
        // giver's cooldown, and the game has to see that same time.
        WallClock.Source = wall;
        var host = new HeadlessHost(world);
        // PlayLoop reads the player without null checks in places, so it is built only once the
        // city scene, the player's control and the game controller exist.
        if (!host.RunUntil(() => PlCtrl.I && world.Scenes.Active.BuildIndex == 2 && GameController.Instance, 20_000))
            throw new InvalidOperationException("the game scene was not reached");
        host.Frame();
        return (host, new PlayLoop(host, wall, seed));
    }

    /// <summary>The child of <see cref="PlayKill"/>: the scripted player on the save in <paramref name="dir"/> until killed.</summary>
    public static int Child(string dir, int seed)
    {
        using var world = WalkWorld.Create(dir, new SqlitePreferenceStore(dir));
        var (_, loop) = Boot(world, seed);
        // StartChild compares the output line with this exact word, so the two must change
        // together.
        Console.WriteLine("playing");
        while (!world.QuitRequested) loop.Frame();
        return 0;
    }
}

/// <summary>
/// The scripted player's game in its own process killed with SIGKILL at random moments of play, 50 times over on one
/// save: after each kill the save must open, pass the full integrity check, keep a value the game never writes and
/// hold a money figure the game reads; the next run must start on it without moving it aside.
/// </summary>
internal static class PlayKill
{
    private const string Mark = "SaveKillMark";

    public static void Run(BenchTable table)
    {
        int runs = int.TryParse(Environment.GetEnvironmentVariable("GRITSTONE_PLAY_KILL_RUNS"), out int r) && r > 0 ? r : 50;
        var root = Path.Combine(Path.GetTempPath(), "gritstone-play-kill-" + Guid.NewGuid().ToString("N"));
        var clock = Stopwatch.StartNew();
        int done = 0, torn = 0, lost = 0, midSave = 0, aimedKills = 0, beforePlay = 0;
        var playedMs = new List<double>();
        var moneys = new List<int>();
        try
        {
            // One lane below 16 processors, two from there on: 4 / 8 gives 0, raised to 1, and 64
            // / 8 gives 8, cut to 2.
            int lanes = Math.Clamp(Environment.ProcessorCount / 8, 1, 2);
            Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
            {
                // Each lane has its own save, carried from one of its runs to the next, so
                // children running side by side never share a file.
                var data = Path.Combine(root, "lane" + lane);
                var file = Path.Combine(data, SqlitePreferenceStore.FileName);
                var journal = file + "-journal";
                var rnd = new Random(2000 + lane);
                // Lanes deal the runs out in strides: with two, lane 0 takes 0, 2, 4 and lane 1
                // takes 1, 3, 5.
                for (int run = lane; run < runs; run += lanes)
                {
                    var prep = new SqlitePreferenceStore(data);
                    // The run's own number is stored before the child starts, so a save that
                    // slipped back to an earlier run's state shows as lost.
                    prep.SetInt(Mark, run);
                    prep.Save();
                    // Three runs in four are aimed; runs 3, 7, 11 and so on are not, making 12 of
                    // 50.
                    bool aimed = run % 4 != 3;
                    var before = File.GetLastWriteTimeUtc(file);
                    var sw = Stopwatch.StartNew();
                    using var p = StartChild(data, 100 + run, out var playing);
                    double played = -1;
                    if (aimed)
                    {
                        // Some seconds into play, then at a random moment of the next save's transaction.
                        while (!playing.IsSet && !p.HasExited && sw.Elapsed.TotalSeconds < 120) Thread.Sleep(5);
                        double from = sw.Elapsed.TotalMilliseconds, wait = rnd.NextDouble() * 20_000;
                        while (sw.Elapsed.TotalMilliseconds - from < wait && !p.HasExited) Thread.Sleep(2);
                        // Read again after the wait, so that only a save from now on ends the next
                        // loop, by its journal appearing or the file's time changing.
                        before = File.GetLastWriteTimeUtc(file);
                        while (!File.Exists(journal) && File.GetLastWriteTimeUtc(file) == before && !p.HasExited && sw.Elapsed.TotalSeconds < 180) Thread.Sleep(0);
                        // Up to 30 ms more spreads the kills over the transaction and just past
                        // it; the loop spins because a sleep is too coarse for that.
                        double d = rnd.NextDouble() * 30;
                        double at = sw.Elapsed.TotalMilliseconds;
                        while (sw.Elapsed.TotalMilliseconds - at < d) Thread.SpinWait(50);
                    }
                    else
                    {
                        // Any moment from the start-up to half a minute of play.
                        double wait = rnd.NextDouble() * 45_000;
                        while (sw.Elapsed.TotalMilliseconds < wait && !p.HasExited) Thread.Sleep(1);
                    }
                    bool wasPlaying = playing.IsSet;
                    if (!p.HasExited) p.Kill();
                    // The child must be gone before its files are examined.
                    p.WaitForExit();
                    played = sw.Elapsed.TotalMilliseconds;
                    // Looked at before anything opens the database, since SQLite rolls a leftover
                    // journal back on opening and removes it.
                    var left = new FileInfo(journal);
                    bool mid = left.Exists && left.Length > 0;
                    bool whole = SaveKillBench.IsWhole(file);
                    var store = new SqlitePreferenceStore(data);
                    string money = store.GetString("Money", "0");
                    // The default of -1 matches no run, so a missing mark counts as lost, while a
                    // save with no money entry yet reads "0" and passes.
                    bool kept = store.IsPersistent && store.GetInt(Mark, -1) == run && int.TryParse(money, out _);
                    // This lock guards the counters and both lists, which the lanes share.
                    lock (playedMs)
                    {
                        done++;
                        if (!whole) torn++;
                        if (!kept) lost++;
                        if (mid) midSave++;
                        if (aimed) aimedKills++;
                        if (!wasPlaying) beforePlay++;
                        playedMs.Add(played);
                        if (int.TryParse(money, out int m)) moneys.Add(m);
                    }
                }
            });
            int movedAside = Directory.GetFiles(root, SqlitePreferenceStore.FileName + ".corrupt-*", SearchOption.AllDirectories).Length;
            // Sorting gives the median and range by index; at least one run is certain, so the
            // list is not empty.
            playedMs.Sort();
            Console.WriteLine($"save-kill-play: runs={done} torn={torn} lost={lost} moved_aside={movedAside}");
            Console.WriteLine($"save-kill-play: {aimedKills} kills aimed at a save of the playthrough, {done - aimedKills} at a random moment; {beforePlay} fell before play began; " +
                $"{midSave} left a save half-written; run_s median={playedMs[playedMs.Count / 2] / 1000:0.0} range={playedMs[0] / 1000:0.0}-{playedMs[^1] / 1000:0.0}; money last={(moneys.Count > 0 ? moneys[^1] : 0)}; {clock.Elapsed.TotalSeconds:0} s in all");
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static Process StartChild(string data, int seed, out ManualResetEventSlim playing)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(PlayKill).Assembly.Location);
        psi.ArgumentList.Add("--play-child");
        psi.ArgumentList.Add(data);
        psi.ArgumentList.Add(seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var p = Process.Start(psi)!;
        // Held in a local because a lambda cannot capture an out parameter.
        var ready = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) => { if (e.Data == "playing") ready.Set(); };
        // The child's error output is read and dropped; left unread, a full pipe would block the
        // child.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        playing = ready;
        return p;
    }
}
