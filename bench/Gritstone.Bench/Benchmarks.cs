namespace Gritstone.Bench;

/// <summary>Benchmarks by name. Each part of the game adds its own with <see cref="Add"/>.</summary>
public static class Benchmarks
{
    /// <summary>Window benchmarks need a display; without one they say how to get it and are skipped.</summary>
    public static bool HasDisplay(string name)
    {
        if (Engine.Desktop.DesktopHost.HasDisplay()) return true;
        Console.Error.WriteLine($"{name}: no display; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
        return false;
    }

    private static readonly SortedDictionary<string, Action<BenchTable>> All = new(StringComparer.Ordinal);

    public static void Add(string name, Action<BenchTable> run) => All[name] = run;

    public static IEnumerable<string> Names => All.Keys;

    public static bool TryGet(string name, out Action<BenchTable> run) => All.TryGetValue(name, out run!);
}
