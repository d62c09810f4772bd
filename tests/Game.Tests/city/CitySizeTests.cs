/*
 * Checks that a reduced city still has what the game needs, that CitySize corrects sizes that are
 * too small, and that a GameRun boots the small city by default. Sizes are applied to a freshly
 * loaded config, which then goes to the generator. Small hands out one generated city, shared by
 * its callers.
 */
using System.Numerics;
using Game.Tests.Framework;

namespace Game.Tests;

public class CitySizeTests
{
    /// <summary>
    /// Filled on the first use of Small and kept for the whole test run, so a test that changed it
    /// would affect the others.
    /// </summary>
    private static CityData? small;

    /// <summary>The city the scene tests boot, from the shipped settings.</summary>
    internal static CityData Small => small ??= CityGenerator.Generate(CitySize.Small.ApplyTo(CityGenerator.LoadConfig()));

    [Fact]
    public void The_small_city_is_a_window_of_the_full_grid_with_everything_the_game_needs()
    {
        var reports = new List<string>();
        // The event is static, so the handler is taken off again in the finally block even if
        // generating throws.
        EditorDebugError.Reported += reports.Add;
        CityData city;
        try { city = CityGenerator.Generate(CitySize.Small.ApplyTo(CityGenerator.LoadConfig())); }
        finally { EditorDebugError.Reported -= reports.Add; }
        Assert.Empty(reports);
        Assert.Empty(CityLint.Check(city));
        Assert.Equal(6, city.Blocks.Count);
        var full = CityTests.City(7);
        // Positions are compared exactly: the small city must reuse the full grid's coordinates,
        // not a shifted or scaled copy.
        Assert.All(city.Junctions, j => Assert.Contains(full.Junctions, f => f.Position == j.Position));

        foreach (var kind in Enum.GetValues<BuildingSiteKind>().Where(k => k != BuildingSiteKind.None))
            Assert.NotNull(city.Site(kind));
        Assert.Equal(new Vector3(-327, 21, 694), city.ReplacementCarSpot!.Position);
        Assert.Equal(BlockKind.Parking, city.Blocks.Single(b => b.Interior.Contains(-327, 694)).Kind);
        Assert.Equal(2, city.QuestGivers.Count);
        Assert.Contains(city.Junctions, j => j.HasLights);
        Assert.NotEmpty(city.TrafficLights);
        Assert.NotEmpty(city.PoliceSpawns);
        Assert.NotEmpty(city.PickupSpawns);
    }

    [Fact]
    public void A_size_too_small_for_the_sites_reports_and_builds_the_smallest_and_a_large_one_keeps_the_settings()
    {
        var reports = new List<string>();
        EditorDebugError.Reported += reports.Add;
        CitySize tiny;
        try { tiny = new CitySize(2, 2); }
        finally { EditorDebugError.Reported -= reports.Add; }
        Assert.Single(reports);
        // Asking for 2 by 2 gives one report and a size of 2 by 3; X is kept and Z is raised.
        Assert.Equal((2, 3), (tiny.BlocksX, tiny.BlocksZ));

        var full = CityGenerator.LoadConfig();
        // A request for 30 by 30 must leave the grid, its origin, the parks and the removed
        // segments as the settings have them.
        var same = new CitySize(30, 30).ApplyTo(CityGenerator.LoadConfig());
        Assert.Equal((full.BlocksX, full.BlocksZ, full.OriginX, full.OriginZ, full.Parks, full.RemovedSegments),
            (same.BlocksX, same.BlocksZ, same.OriginX, same.OriginZ, same.Parks, same.RemovedSegments));
    }

    [Fact]
    public void The_game_run_boots_the_small_city_unless_asked_for_the_full_one()
    {
        using var run = new GameRun();
        run.RunToGame();
        Assert.Equal(6, CityScene.Current!.Data.Blocks.Count);
        Assert.Empty(run.Reports);
    }
}
