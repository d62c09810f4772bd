/*
 * Checks how Json maps text to records and back. CarInfo, Wheel and Catalog are sample types that
 * mix fields, a property, arrays, lists, an enum and the engine's value types, with members
 * matched by name. The tests read a full record, a partial one, a round trip under a culture with
 * decimal commas, and malformed input, which must give the type's default and one report per call.
 */
using System.Globalization;
using System.Numerics;
using Engine.Tests.Core;

namespace Engine.Tests.Data;

public class JsonTests : WorldTest
{
    /// <summary>
    /// Stored in JSON as its number, so 2 stands for Truck in both directions.
    /// </summary>
    public enum Kind { None, Sedan, Truck }

    public sealed class CarInfo
    {
        /// <summary>
        /// Several defaults here differ from the type's zero value, so a test can tell a member
        /// left alone from one that was reset.
        /// </summary>
        public string name = "unnamed";
        public int price = 100;
        public float speed = 1.5f;
        public Kind kind = Kind.Sedan;
        public Vector3 spawn;
        public Quaternion turn = Quaternion.Identity;
        public Color paint = Color.White;
        public int[] gears = [];
        public List<Wheel> wheels = [];
        /// <summary>
        /// The one property among fields, showing that both kinds are mapped.
        /// </summary>
        public Vector2 Offset { get; set; }
    }

    public sealed class Wheel
    {
        public float radius;
    }

    public sealed class Catalog
    {
        public CarInfo[] cars = [];
    }

    [Fact]
    public void Fields_properties_arrays_lists_enums_vectors_and_colours_map_by_name()
    {
        // The paint leaves out "a", which must come out as 1, and the nested "unknown" member has
        // to be skipped without a report.
        const string text = """
            { "cars": [ {
                "name": "Alfa Town", "price": 2500, "speed": 0.125, "kind": 2,
                "spawn": {"x": 1.5, "y": -2, "z": 30},
                "turn": {"x": 0, "y": 0.7071068, "z": 0, "w": 0.7071068},
                "paint": {"r": 1, "g": 0.5, "b": 0.25},
                "gears": [1, 2, 3],
                "wheels": [ {"radius": 0.35}, {"radius": 0.4} ],
                "Offset": {"x": 3, "y": 4},
                "unknown": {"deep": [1, 2]}
            } ] }
            """;
        var car = Json.FromJson<Catalog>(text)!.cars.Single();
        Assert.Equal("Alfa Town", car.name);
        Assert.Equal(2500, car.price);
        Assert.Equal(0.125f, car.speed);
        Assert.Equal(Kind.Truck, car.kind);
        Assert.Equal(new Vector3(1.5f, -2, 30), car.spawn);
        Assert.Equal(0.7071068f, car.turn.W);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 1), car.paint);
        Assert.Equal([1, 2, 3], car.gears);
        Assert.Equal([0.35f, 0.4f], car.wheels.Select(w => w.radius));
        Assert.Equal(new Vector2(3, 4), car.Offset);
        Assert.Empty(Reports);
    }

    [Fact]
    public void Missing_fields_keep_their_defaults()
    {
        var car = Json.FromJson<CarInfo>("""{"price": 7}""")!;
        Assert.Equal(7, car.price);
        Assert.Equal("unnamed", car.name);
        Assert.Equal(1.5f, car.speed);
        Assert.Equal(Kind.Sedan, car.kind);
        Assert.Equal(Quaternion.Identity, car.turn);
        Assert.Equal(Color.White, car.paint);
    }

    [Fact]
    public void Writing_and_reading_back_gives_the_same_record_in_any_culture()
    {
        // The culture belongs to the thread and would leak into later tests, so it is put back in
        // the finally block.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("ru-RU"); // decimal comma
        try
        {
            var car = new CarInfo { name = "X", speed = 0.1f, kind = Kind.Truck, spawn = new Vector3(0.5f, 1, 2), paint = new Color(0.2f, 0.4f, 0.6f, 0.8f), gears = [4], Offset = new Vector2(1, 2) };
            var text = Json.ToJson(car);
            // With the current culture's format 0.1 would come out as 0,1, which is not a valid
            // JSON number.
            Assert.Contains("\"speed\":0.1", text);
            Assert.Contains("\"kind\":2", text);
            Assert.Contains("\"spawn\":{\"x\":0.5,\"y\":1,\"z\":2}", text);
            Assert.Contains("\"paint\":{\"r\":0.2,\"g\":0.4,\"b\":0.6,\"a\":0.8}", text);
            var back = Json.FromJson<CarInfo>(text)!;
            // CarInfo has no value equality, so the two records are compared through their written
            // text.
            Assert.Equal(Json.ToJson(car), Json.ToJson(back));
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Theory]
    [InlineData("{\"price\": ")]
    [InlineData("{\"price\": \"lots\"}")]
    [InlineData("[1, 2]")]
    [InlineData("{\"spawn\": [1, 2, 3]}")]
    [InlineData("not json")]
    [InlineData("")]
    public void Malformed_text_is_reported_and_gives_the_default(string text)
    {
        // One bad member spoils the whole record: "lots" as a price, or an array for spawn, gives
        // null and not a partly filled CarInfo.
        Assert.Null(Json.FromJson<CarInfo>(text));
        Assert.Equal(0, Json.FromJson<int>(text));
        // Each text is read twice, as CarInfo and as int, and each failed read logs exactly one
        // report.
        Assert.Equal(2, Reports.Count);
    }
}
