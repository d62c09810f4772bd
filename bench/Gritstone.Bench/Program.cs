using System.Diagnostics;
using Game;

var which = args.Length > 0 ? args[0] : "all";
if (which is "city" or "all") CityBench.Run();
if (which is not ("city" or "all")) Console.WriteLine("bench: unknown '" + which + "' (city, all)");

static class CityBench
{
    public static void Run()
    {
        var cfg = CityGenerator.LoadConfig();
        CityGenerator.Generate(cfg); // warm-up
        var times = new List<double>();
        for (int i = 0; i < 9; i++)
        {
            var sw = Stopwatch.StartNew();
            var c = CityGenerator.Generate(cfg);
            sw.Stop();
            times.Add(sw.Elapsed.TotalMilliseconds);
            GC.KeepAlive(c);
        }
        times.Sort();
        Console.WriteLine($"city generation: median {times[times.Count / 2]:0.0} ms (min {times[0]:0.0}, max {times[^1]:0.0}; budget 1000 ms)");
    }
}
