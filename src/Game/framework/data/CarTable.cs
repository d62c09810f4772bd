using System.Text.Json.Serialization;

namespace Game;

/// <summary>
/// The car catalog file: the cars by category with their shop stats and body proportions. The one list
/// of car names: the catalog, the templates and the models all read it.
/// </summary>
public sealed class CarTable
{
    public const string Path = "Catalogs/cars";

    public sealed record Max
    {
        public float Health { get; init; } = 100;
        public float Speed { get; init; } = 100;
        public float Control { get; init; } = 100;
    }

    public sealed record Car
    {
        public int Id { get; init; } = -1;
        /// <summary>The car's name, also its templates' name.</summary>
        [TemplatePath(CarStaticData.ModelPrefix, CarStaticData.GamePrefix, CarStaticData.WreckedPrefix)]
        public string Name { get; init; } = "";
        public float Health { get; init; }
        public float Speed { get; init; }
        public float Control { get; init; }
        public string Shape { get; init; } = "";
        public float Length { get; init; }
        public float Width { get; init; }
        public float Height { get; init; }
        public float Cabin { get; init; }
        public float Wheel { get; init; }
    }

    public sealed record Category
    {
        public int Id { get; init; } = -1;
        /// <summary>The id of the category's name in the text tables.</summary>
        [TextId] public string Name { get; init; } = "";
        [JsonIgnore, ReadApart] public IReadOnlyList<Car> Cars { get; init; } = [];
    }

    /// <summary>The file as written; the parser reads it piece by piece, so one bad row is left out alone.</summary>
    public sealed record File
    {
        public Max Max { get; init; } = new();
        [TextId] public IReadOnlyList<string> StatLabels { get; init; } = [];
        public IReadOnlyList<Category> Categories { get; init; } = [];
    }

    public Max MaxStats { get; private init; } = new();
    /// <summary>Text ids of the three bars: durability, speed, control.</summary>
    public IReadOnlyList<string> StatLabels { get; private init; } = [];
    public IReadOnlyList<Category> Categories { get; private init; } = [];
    /// <summary>The body proportions of every car by catalog id.</summary>
    public IReadOnlyDictionary<int, CarModels.Spec> Specs { get; private init; } = new Dictionary<int, CarModels.Spec>();


    /// <summary>The game's table, read once.</summary>
    public static CarTable Current => DataFile.Shared(Path, () => TableJson.Load(Path, Parse));

    /// <summary>Parses the table; faulty rows are left out and described in <paramref name="problems"/>.</summary>
    public static CarTable Parse(string? json, List<string> problems)
    {
        using var doc = TableJson.Root(Path, json, problems);
        if (doc is null) return new CarTable();
        var root = doc.RootElement;
        TableJson.OnlyKeys<File>(root, Path, problems);
        var max = TableJson.One<Max>(root, "max", Path, problems);
        var labels = TableJson.StatLabels(root, Path, problems);
        var categories = new List<Category>();
        var specs = new Dictionary<int, CarModels.Spec>();
        foreach (var (element, where) in TableJson.Elements(root, "categories", Path, problems))
        {
            if (TableJson.Read<Category>(element, where, problems) is not { } c) continue;
            if (c.Id < 0 || categories.Any(o => o.Id == c.Id)) { problems.Add(Path + ": category id " + c.Id + " is invalid or repeated"); continue; }
            var kept = new List<Car>();
            foreach (var car in TableJson.Rows<Car>(element, "cars", where, problems))
            {
                var fault = Check(car, specs);
                if (fault is not null) { problems.Add(Path + ": car " + car.Id + " \"" + car.Name + "\": " + fault); continue; }
                specs[car.Id] = new CarModels.Spec(car.Name, Enum.Parse<CarModels.Shape>(car.Shape), car.Length, car.Width, car.Height, car.Cabin, car.Wheel);
                kept.Add(car);
            }
            categories.Add(c with { Cars = kept });
        }
        return new CarTable { MaxStats = max, StatLabels = labels, Categories = categories, Specs = specs };
    }

    private static string? Check(Car car, Dictionary<int, CarModels.Spec> seen)
    {
        if (car.Id < 0 || car.Id >= (int)CarsKinds.LAST) return "the id is not a car kind";
        if (seen.ContainsKey(car.Id)) return "the id is repeated";
        if (string.IsNullOrWhiteSpace(car.Name)) return "no name";
        if (seen.Values.Any(s => s.Name == car.Name)) return "the name is repeated";
        if (TableJson.Named<CarModels.Shape>(car.Shape) is null)
            return "unknown shape \"" + car.Shape + "\"";
        if (!(car.Length > 0 && car.Width > 0 && car.Height > 0 && car.Wheel > 0 && car.Cabin > 0 && car.Cabin <= 1))
            return "a body proportion is out of range";
        if (!(car.Health >= 0 && car.Speed >= 0 && car.Control >= 0)) return "a stat is negative";
        return null;
    }
}
