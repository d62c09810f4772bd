/*
 * Checks the static car registry, first on small record strings and then on the data the game
 * ships with. Load takes the car records and the colour records as two strings and replaces what
 * StaticCarData holds, which the tests read back through Cars, CountCars and the colour lookups.
 * That state is static, so a Reset follows each test. Where faults matter, a ReportCounter is
 * opened before the call under test, so that it sees the reports made during loading.
 */
using Engine;

namespace Game.Tests;

public class RegistryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and disposes it afterwards, so records loaded here
    /// do not leak into the next user of the registry.
    /// </summary>
    public void Dispose() => StaticCarData.Reset();

    [Fact]
    public void Two_records_are_read_in_reverse_order()
    {
        // A car record is id, template type and two flags: 2,1,0,0 is car 2 with type 1, which
        // reads as Pay. The single colour record gives both ids the same two colours.
        StaticCarData.Load("1,0,1,1;2,1,0,0", "1,2=10 20 30,40 50 60");
        Assert.Equal(2, StaticCarData.CountCars);
        Assert.Equal([2, 1], StaticCarData.ArrayIndexAccessCars);
        Assert.True(StaticCarData.Cars[1].UsedInDefaultTraffic);
        Assert.True(StaticCarData.Cars[1].Cache);
        Assert.False(StaticCarData.Cars[2].UsedInDefaultTraffic);
        Assert.Equal(TypeTemplateCar.Pay, StaticCarData.Cars[2].TypeTemplate);
        Assert.Same(StaticCarData.Cars[1].Colors, StaticCarData.Cars[2].Colors);
        Assert.Equal(2, StaticCarData.CheckColorCarByID(2));
        Assert.True(StaticCarData.GetRandomColorCarByID(1, out var c));
        Assert.Contains(c, new[] { Color.FromBytes(10, 20, 30), Color.FromBytes(40, 50, 60) });
        Assert.False(StaticCarData.GetRandomColorCarByID(7, out var none));
        Assert.Equal(Color.White, none);
        Assert.False(StaticCarData.IsColorByID(7));
        Assert.Equal(0, StaticCarData.CheckColorCarByID(7));
    }

    /// <summary>
    /// Spaces, line breaks and one trailing semicolon are accepted without a report. An empty
    /// record between two others is reported, yet the one after it still loads. A short record, a
    /// non-number, type 9 or a repeated id loses only that record.
    /// </summary>
    [Theory]
    [InlineData(" 1 , 0 , 0 , 1 ;\n 2,0,0,0", 2, 0)]
    [InlineData("1,0,0,1;2,0,0,0;", 2, 0)]
    [InlineData("1,0,0,1;;2,0,0,0", 2, 1)]
    [InlineData("1,0,0;2,0,0,0", 1, 1)]
    [InlineData("1,x,0,1;2,0,0,0", 1, 1)]
    [InlineData("1,9,0,1;2,0,0,0", 1, 1)]
    [InlineData("1,0,0,1;1,2,0,0", 1, 1)]
    [InlineData("", 0, 1)]
    public void Malformed_records_are_skipped_and_reported(string carInfo, int count, int reports)
    {
        using var r = new ReportCounter();
        StaticCarData.Load(carInfo, "");
        Assert.Equal(count, StaticCarData.CountCars);
        Assert.Equal(reports, r.Count);
    }

    [Fact]
    public void A_repeated_id_keeps_the_first_record_of_the_file()
    {
        StaticCarData.Load("1,0,0,1;1,2,0,0", "");
        Assert.Equal(TypeTemplateCar.Free, StaticCarData.Cars[1].TypeTemplate);
    }

    /// <summary>
    /// Cars 1 and 2 exist in each row, so id 5 has no car. In the last row car 2 already holds 9 9
    /// 9, so the second record colours only car 1, without a report.
    /// </summary>
    [Theory]
    [InlineData("1=10 20 30;5=1 2 3", 1)]       // id without a car
    [InlineData("1=10 20;2=1 2 3", 1)]          // two bytes
    [InlineData("1=300 20 30;2=1 2 3", 1)]      // not a byte
    [InlineData("1,2", 1)]                       // no "="
    [InlineData("2=9 9 9;1,2=10 20 30", 0)]     // the first record of an id wins
    public void Colour_records(string colors, int reports)
    {
        using var r = new ReportCounter();
        StaticCarData.Load("1,0,0,1;2,0,0,1", colors);
        Assert.Equal(reports, r.Count);
        if (colors.StartsWith("2=9"))
        {
            Assert.Equal(new Color32(9, 9, 9, 255), StaticCarData.Cars[2].Colors[0]);
            Assert.Equal(1, StaticCarData.CheckColorCarByID(1));
        }
    }

    [Fact]
    public void The_shipped_registry_has_every_catalog_car_with_colours()
    {
        // Opened before the Reset, so faults found while the shipped records are read count too.
        using var r = new ReportCounter();
        StaticCarData.Reset();
        Assert.Equal(16, StaticCarData.CountCars);
        Assert.Equal(0, r.Count);
        foreach (var item in StaticDataObjects.Cars.AllItems)
            Assert.True(StaticCarData.IsColorByID(item.ID + 1), item.Name);
        Assert.False(StaticCarData.Cars.ContainsKey(10));
        Assert.False(StaticCarData.Cars[18].UsedInDefaultTraffic);
    }

    [Fact]
    public void Effects_by_exact_name()
    {
        using var r = new ReportCounter();
        Assert.Equal("Game/VisualEffects/Sparks", StaticCarData.GetPath("Sparks"));
        // The key is not simply the file name: this one starts with a small w, its path with a
        // capital.
        Assert.Equal("Cars/VisualEffects/WheelSlipAsphalt", StaticCarData.GetPath("wheelSlipAsphalt"));
        Assert.Equal("", StaticCarData.GetPath("sparks"));
        Assert.Equal("ERROR StaticCarData: GetPath's name not exist. If Cars, check \"public const int CountCars\"", Assert.Single(r.Reports));
    }

    [Fact]
    public void Registry_ids_map_to_catalog_ids_minus_one()
    {
        using var w = new TestWorld();
        Resources.RegisterTemplate("Cars/Game/Alfa Town", () => new SceneObject("probe"));
        Assert.Equal("probe", StaticCarData.GetTemplateCarID(1)!.Name);
    }
}
