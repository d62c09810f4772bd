/*
 * Checks the data that CityGenerator produces: it passes CityLint, repeats for the same seed,
 * holds certain road and parking features, and is reported as faulty once damaged. City hands out
 * one shared object per seed, to other test classes as well, so its result must be treated as
 * read-only. A test that damages the data or compares two runs calls CityGenerator.Generate
 * directly. Fingerprint condenses a city into a string for that comparison.
 */
using System.Numerics;

namespace Game.Tests;

public class CityTests
{
    // Test classes run side by side and share the generated cities.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, Lazy<CityData>> Cache = new();

    /// <summary>
    /// GetOrAdd may call its factory twice when tests race for a seed, but one Lazy is stored and
    /// it runs Generate once, so all callers get the same object. An exception from Generate is
    /// kept too and thrown again for later callers.
    /// </summary>
    internal static CityData City(int seed) => Cache.GetOrAdd(seed, s => new Lazy<CityData>(() => CityGenerator.Generate(s))).Value;

    [Theory]
    [InlineData(7)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(12345)]
    public void Generated_city_passes_the_data_lint(int seed)
    {
        var city = City(seed);
        Assert.Empty(CityLint.Check(city));
        // An empty fault list says nothing about variety, so these checks demand that each kind of
        // junction and road turns up for every seed listed.
        Assert.Contains(city.Junctions, j => j.ArmCount == 4);
        Assert.Contains(city.Junctions, j => j.ArmCount == 3);
        Assert.Contains(city.Lines, l => l.Kind == RoadKind.OneWay && l.LanesPositive + l.LanesNegative >= 2);
        Assert.Contains(city.Lines, l => l.Kind == RoadKind.TwoWay);
        Assert.Contains(city.Lanes.SelectMany(l => l.connectors).SelectMany(c => c.points), p => p.maxSpeedLimit < 50f);
    }

    [Fact]
    public void Same_inputs_give_the_same_city()
    {
        // Both calls go past the cache, since City(7) twice would compare one object with itself.
        var a = CityGenerator.Generate(7);
        var b = CityGenerator.Generate(7);
        Assert.Equal(Fingerprint(a), Fingerprint(b));
        Assert.NotEqual(Fingerprint(a), Fingerprint(City(1)));
    }

    private static string Fingerprint(CityData c)
    {
        // HashCode is seeded at random per process, so a fingerprint can be compared within one
        // run but never stored as an expected value. The order of lanes, buildings and furniture
        // counts as well as their content.
        var h = new HashCode();
        foreach (var l in c.Lanes)
        {
            foreach (var p in l.points) h.Add(p.point);
            foreach (var k in l.connectors) { h.Add(k.nextLane); h.Add(k.points.Length); h.Add(k.priority); }
        }
        foreach (var b in c.Buildings) { h.Add(b.Footprint); h.Add(b.Height); h.Add(b.Color); }
        foreach (var f in c.Furniture) { h.Add(f.Kind); h.Add(f.Position); }
        foreach (var w in c.WalkerLanes) h.Add(w.points.Length);
        return $"{h.ToHashCode()}:{c.Lanes.Length}:{c.Buildings.Count}:{c.Furniture.Count}";
    }

    [Fact]
    public void Replacement_car_spot_is_a_free_parking_place_one_metre_above_the_ground()
    {
        var city = City(7);
        var spot = city.ReplacementCarSpot!;
        Assert.Equal(new Vector3(-327, 21, 694), spot.Position);
        Assert.True(spot.Free);
        // The last argument is the number of decimal places; ground at 20 against the spot's Y of
        // 21 gives the one metre.
        Assert.Equal(20f, city.Terrain.HeightAt(-327, 694), 3);
        // Single fails when no block or more than one contains the spot, so this also rules out
        // overlapping blocks there.
        Assert.Equal(BlockKind.Parking, city.Blocks.Single(b => b.Interior.Contains(-327, 694)).Kind);
    }

    [Fact]
    public void Lanes_allow_overtaking_and_junction_lights_have_three_or_four_approaches()
    {
        var city = City(7);
        // Looks for two lanes that name each other as left neighbour. The test for zero or more
        // comes first, because a negative link would index outside the array.
        Assert.Contains(city.Lanes, l => l.laneLinkLeft >= 0 && city.Lanes[l.laneLinkLeft].laneLinkLeft == Array.IndexOf(city.Lanes, l)
            && l.points.Any(p => p.leftParalelLaneIndex >= 25));
        Assert.All(city.TrafficLights.GroupBy(t => t.Junction), g => Assert.InRange(g.Count(), 3, 4));
        // GroupBy keeps the stored sequence, so the lights of a junction must already be stored in
        // the order 0, 1, 2 and so on.
        Assert.All(city.TrafficLights.GroupBy(t => t.Junction), g => Assert.Equal(Enumerable.Range(0, g.Count()), g.Select(t => t.Order)));
        Assert.Contains(city.Lanes.SelectMany(l => l.connectors), c => c.forcedStop);
    }

    [Fact]
    public void Lint_finds_broken_data()
    {
        // This city is generated afresh because the lines below damage it, which would spoil a
        // cached one for other tests.
        var city = CityGenerator.Generate(3);
        var lane = city.Lanes.First(l => l.connectors.Any(c => c.points.Any(p => p.otherConnectorsPoints.Length > 0)));
        var con = lane.connectors.First(c => c.points.Any(p => p.otherConnectorsPoints.Length > 0));
        var pt = con.points.First(p => p.otherConnectorsPoints.Length > 0);
        // Lane and connector keep their values, so the point index is the only thing wrong with
        // this entry.
        pt.otherConnectorsPoints[0] = new TSConnectorOtherPoints { lane = pt.otherConnectorsPoints[0].lane, connector = pt.otherConnectorsPoints[0].connector, pointIndex = 999 };
        // Each kind of damage goes to a different lane, which keeps the faults apart; lane 6 below
        // is linked to itself.
        city.Lanes[5].connectors[0].nextLane = -3;
        city.Lanes[6].laneLinkRight = 6;
        city.Lanes[7].totalDistance += 10;
        city.WalkerLanes[2].lanesFromEnd[0].NumTargetPoint = 500;
        // The centre is two-dimensional, so its Y becomes Z in the bench's position on the road.
        var road = city.Segments[0].Surface.Center;
        city.Furniture.Add(new Furniture { Kind = FurnitureKind.Bench, Position = new Vector3(road.X, 20, road.Y), Size = Vector3.One });
        city.Sites.RemoveAll(s => s.Kind == BuildingSiteKind.PaintShop);
        // One call has to report all seven faults, so the lint may not stop at the first.
        var faults = CityLint.Check(city);
        Assert.Contains(faults, f => f.Contains("crossing") && f.Contains("invalid"));
        Assert.Contains(faults, f => f.Contains("nextLane -3"));
        Assert.Contains(faults, f => f.Contains("right link 6 invalid"));
        Assert.Contains(faults, f => f.Contains("totalDistance"));
        Assert.Contains(faults, f => f.Contains("link point 500 invalid"));
        Assert.Contains(faults, f => f.Contains("Bench") && f.Contains("road"));
        Assert.Contains(faults, f => f == "no PaintShop");
    }

    [Fact]
    public void Settings_file_is_read_and_bad_values_are_clamped()
    {
        var cfg = CityGenerator.LoadConfig();
        Assert.Equal(8, cfg.BlocksX);
        Assert.Equal(new Vector3(-327, 21, 694), cfg.ReplacementCarSpot);
        // Out-of-range values are raised rather than refused: -4 blocks become 2, a pitch of 5
        // becomes 90, and an empty name list is filled with 4 names.
        var odd = CityGenerator.Sanitize(new CityConfig { BlocksX = -4, Pitch = 5, DistrictNames = [] });
        Assert.Equal((2, 90f, 4), (odd.BlocksX, odd.Pitch, odd.DistrictNames.Length));
    }
}
