/*
 * Times a World tick when empty, with 10,000 updating components and with 1,000 routines, then
 * 100,000 static reads and a SQLite preference save. Register hands Run to Benchmarks under the
 * name "core", and Run passes each case to BenchTable.Measure as a delegate with a target in
 * milliseconds. Each case builds its own World in a using scope, so one world is disposed before
 * the next case starts. The save case also owns a temporary folder, which it deletes at the end.
 */
using System.Collections;
using Engine;

namespace Gritstone.Bench;

internal static class CoreBenchmarks
{
    public static void Register() => Benchmarks.Add("core", Run);

    /// <summary>
    /// One increment is close to the least an Update can do, so the measured frame is mostly the
    /// engine's cost of reaching 10,000 components.
    /// </summary>
    private sealed class Spinner : Behaviour
    {
        public int Count;
        protected override void Update() => Count++;
    }

    private sealed class Looper : Behaviour
    {
        public int Count;
        /// <summary>
        /// The loop has no exit and yields once per increment, so a started routine never finishes
        /// by itself and the number running stays at 1,000 through the measurement.
        /// </summary>
        public IEnumerator Loop()
        {
            while (true) { Count++; yield return null; }
        }
    }

    private static void Run(BenchTable table)
    {
        table.Group = "core";

        using (var world = new World())
        {
            table.Measure("empty frame", () => world.Tick(1.0 / 60), targetMs: 0);
        }

        using (var world = new World())
        {
            for (int i = 0; i < 10_000; i++) new SceneObject("S" + i).AddComponent<Spinner>();
            // This tick runs before Measure, so whatever the first frame does for the new
            // components stays out of the timing.
            world.Tick(1.0 / 60);
            table.Measure("frame, 10,000 components with Update", () => world.Tick(1.0 / 60), targetMs: 1.0);
        }

        using (var world = new World())
        {
            for (int i = 0; i < 100; i++)
            {
                var o = new SceneObject("R" + i);
                for (int j = 0; j < 10; j++)
                {
                    var l = o.AddComponent<Looper>();
                    l.StartRoutine(l.Loop());
                }
            }
            world.Tick(1.0 / 60);
            table.Measure("frame, 1,000 running routines", () => world.Tick(1.0 / 60), targetMs: 0.5);
        }

        using (var world = new World())
        {
            // The sum lives outside the delegate and is passed to KeepAlive afterwards, so the
            // reads have a used result and cannot be dropped as dead code.
            float sum = 0;
            table.Measure("100,000 reads of a world static", () =>
            {
                for (int i = 0; i < 100_000; i++) sum += Screen.Width;
            }, targetMs: 1.0);
            GC.KeepAlive(sum);
        }

        // The process ID in the name keeps two benchmark processes running at once out of each
        // other's store.
        var folder = Path.Combine(Path.GetTempPath(), "gritstone-bench-" + Environment.ProcessId);
        try
        {
            using var world = new World();
            var store = new SqlitePreferenceStore(folder);
            int round = 0;
            table.Measure("save of 100 changed keys (SQLite)", () =>
            {
                // Each run writes values unlike the last, "value 1 0" and then "value 2 0" for
                // key0, so every save has 100 changed keys to write.
                round++;
                for (int k = 0; k < 100; k++) store.SetString("key" + k, "value " + round + " " + k);
                store.Save();
            }, targetMs: 10.0, warmup: 10, runs: 200, wallClock: true);
        }
        finally
        {
            SqliteCleanup(folder);
        }
    }

    private static void SqliteCleanup(string folder)
    {
        // A missing folder or a file still in use raises an IOException, which is dropped so that
        // cleanup cannot fail the benchmark. Other exceptions still get out.
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }
}
