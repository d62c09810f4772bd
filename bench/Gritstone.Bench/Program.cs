/*
 * Turns the command line into benchmark runs. Each area first registers a name with its delegate,
 * because both the help text and the lookup read that registry. The chosen delegates then run one
 * after another in this process and are handed the same BenchTable, which is printed once after
 * the last. The exit code is 0 for a finished run and 2 for a bad command line.
 */
using Gritstone.Bench;

// The scripted player's own process, which save-kill-play kills.
if (args is ["--play-child", var childDir, var childSeed]) return PlaySoak.Child(childDir, int.Parse(childSeed, System.Globalization.CultureInfo.InvariantCulture));

// Each area registers its benchmarks here; run one by name, several, or "all".
CoreBenchmarks.Register();
PhysicsBench.Register();
Benchmarks.Add("save", SaveBench.Run);
Benchmarks.Add("draw", DrawBench.Run);
Benchmarks.Add("city", CityBench.Run);
Benchmarks.Add("city-draw", CityDrawBench.Run);
Benchmarks.Add("characters", CharactersBench.Run);
Benchmarks.Add("combat", CombatBench.Run);
Benchmarks.Add("soak", WalkSoak.Run);
Benchmarks.Add("walk-alloc", WalkAlloc.Run);
Benchmarks.Add("walk-alloc-window", WalkAllocWindow.Run);
Benchmarks.Add("save-kill", SaveKillBench.Run);
Benchmarks.Add("boot", BootBench.Run);
Benchmarks.Add("map-draw", MapDrawBench.Run);
Benchmarks.Add("game-draw", GameDrawBench.Run);
Benchmarks.Add("cars", CarsBench.Run);
Benchmarks.Add("traffic", TrafficBench.Run);
Benchmarks.Add("traffic-junctions", TrafficRingBench.Run);
Benchmarks.Add("population", PopulationBench.Run);
Benchmarks.Add("heap", HeapBench.Run);
Benchmarks.Add("game", GameBench.Run);
Benchmarks.Add("soak-play", PlaySoak.Run);
Benchmarks.Add("save-kill-play", PlayKill.Run);

// A bare call counts as misuse and exits with 2, while help that was asked for exits with 0.
if (args.Length == 0 || args.Any(a => a is "-h" or "--help"))
{
    Console.WriteLine("usage: dotnet run -c Release --project bench/Gritstone.Bench -- <name>... | all");
    Console.WriteLine("benchmarks: " + string.Join(", ", Benchmarks.Names));
    return args.Length == 0 ? 2 : 0;
}

// The word all anywhere replaces the whole list, so other names beside it are not looked up.
var names = args.Contains("all") ? Benchmarks.Names.ToArray() : args;
var table = new BenchTable();
foreach (var name in names)
{
    // A name is looked up when its turn comes, so "cars nosuch" runs cars before ending with 2.
    if (!Benchmarks.TryGet(name, out var run))
    {
        Console.Error.WriteLine($"unknown benchmark '{name}'; known: {string.Join(", ", Benchmarks.Names)}");
        return 2;
    }
    run(table);
}
table.Print(Console.Out);
return 0;
