using System.Text.Json.Serialization;

namespace Game;

/// <summary>The clothes catalog file: the clothes by category with the slot each is worn on.</summary>
public sealed class ClothTable
{
    public const string Path = "Catalogs/clothes";

    public sealed record Cloth
    {
        public int Id { get; init; } = -1;
        /// <summary>The cloth's name, also its templates' name.</summary>
        [TemplatePath(ClothStaticData.GamePrefix, ClothStaticData.ModelPrefix)]
        public string Name { get; init; } = "";
        /// <summary>The slot, by its name in <see cref="ClothesSlotType"/>.</summary>
        public string Slot { get; init; } = "";
    }

    public sealed record Category
    {
        /// <summary>The category's kind, by its name in <see cref="ClothesSubTypes"/>.</summary>
        public string SubType { get; init; } = "";
        /// <summary>The id of the category's name in the text tables.</summary>
        [TextId] public string Name { get; init; } = "";
        [JsonIgnore, ReadApart] public IReadOnlyList<Cloth> Clothes { get; init; } = [];
    }

    /// <summary>The file as written; the parser reads it piece by piece, so one bad row is left out alone.</summary>
    public sealed record File
    {
        public Cloth Max { get; init; } = new();
        public IReadOnlyList<Category> Categories { get; init; } = [];
    }

    public ClothesSlotType MaxSlot { get; private init; } = ClothesSlotType.HEAD;
    public IReadOnlyList<(ClothesSubTypes SubType, Category Rows)> Categories { get; private init; } = [];

    public IEnumerable<Cloth> AllClothes => Categories.SelectMany(c => c.Rows.Clothes);


    /// <summary>The game's table, read once.</summary>
    public static ClothTable Current => DataFile.Shared(Path, () => TableJson.Load(Path, Parse));

    /// <summary>The slot a row names, or null.</summary>
    public static ClothesSlotType? SlotOf(string name) => TableJson.Named<ClothesSlotType>(name) is { } s && s != ClothesSlotType.LAST ? s : null;

    /// <summary>Parses the table; faulty rows are left out and described in <paramref name="problems"/>.</summary>
    public static ClothTable Parse(string? json, List<string> problems)
    {
        using var doc = TableJson.Root(Path, json, problems);
        if (doc is null) return new ClothTable();
        var root = doc.RootElement;
        TableJson.OnlyKeys<File>(root, Path, problems);
        var max = TableJson.One<Cloth>(root, "max", Path, problems);
        var maxSlot = SlotOf(max.Slot);
        if (maxSlot is null) problems.Add(Path + ": the maximum's slot \"" + max.Slot + "\" is unknown");
        var categories = new List<(ClothesSubTypes, Category)>();
        var ids = new HashSet<int>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (element, where) in TableJson.Elements(root, "categories", Path, problems))
        {
            if (TableJson.Read<Category>(element, where, problems) is not { } c) continue;
            var sub = TableJson.Named<ClothesSubTypes>(c.SubType);
            if (sub is null || sub == ClothesSubTypes.LAST || categories.Any(o => o.Item1 == sub))
            {
                problems.Add(Path + ": category \"" + c.SubType + "\" is unknown or repeated");
                continue;
            }
            var kept = new List<Cloth>();
            foreach (var cl in TableJson.Rows<Cloth>(element, "clothes", where, problems))
            {
                string? fault = cl.Id < 0 || cl.Id >= (int)ClothKinds.LAST ? "the id is not a cloth kind"
                    : !ids.Add(cl.Id) ? "the id is repeated"
                    : string.IsNullOrWhiteSpace(cl.Name) ? "no name"
                    : !names.Add(cl.Name) ? "the name is repeated"
                    : SlotOf(cl.Slot) is null ? "unknown slot \"" + cl.Slot + "\""
                    : null;
                if (fault is not null) { problems.Add(Path + ": cloth " + cl.Id + " \"" + cl.Name + "\": " + fault); continue; }
                kept.Add(cl);
            }
            categories.Add((sub.Value, c with { Clothes = kept }));
        }
        return new ClothTable { MaxSlot = maxSlot ?? ClothesSlotType.HEAD, Categories = categories };
    }
}
