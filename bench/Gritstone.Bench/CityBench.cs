/*
 * Times city generation through the shared table, with the settings loaded beforehand so that
 * reading them isn't measured.
 */
using Game;

namespace Gritstone.Bench;

/// <summary>Generating the whole city from its settings.</summary>
internal static class CityBench
{
    public static void Run(BenchTable table)
    {
        table.Group = "city";
        var cfg = CityGenerator.LoadConfig();
        table.Measure("generate the city (seed " + cfg.Seed + ")", () => GC.KeepAlive(CityGenerator.Generate(cfg)), 1000, warmup: 2, runs: 15);
    }
}
