using System.Text.Json.Serialization;

namespace Game;

/// <summary>The weapon catalog file: the guns by category with their shop and combat values.</summary>
public sealed class WeaponTable
{
    public const string Path = "Catalogs/weapons";

    public sealed record Weapon
    {
        public int Id { get; init; } = -1;
        /// <summary>The weapon's name, also its templates' name.</summary>
        [TemplatePath(WeaponStaticData.GamePrefix, WeaponStaticData.ModelPrefix)]
        public string Name { get; init; } = "";
        public int Clip { get; init; }
        public int Ammo { get; init; }
        public int DamageInOther { get; init; }
        public int DamageInBody { get; init; }
        public float Reload { get; init; }
        public float BetweenShots { get; init; }
        public float Distance { get; init; }
    }

    public sealed record Category
    {
        /// <summary>The category's kind, by its name in <see cref="WeaponsSubTypes"/>.</summary>
        public string SubType { get; init; } = "";
        /// <summary>The id of the category's name in the text tables.</summary>
        [TextId] public string Name { get; init; } = "";
        [JsonIgnore, ReadApart] public IReadOnlyList<Weapon> Weapons { get; init; } = [];
    }

    /// <summary>The file as written; the parser reads it piece by piece, so one bad row is left out alone.</summary>
    public sealed record File
    {
        public Weapon Max { get; init; } = new();
        [TextId] public IReadOnlyList<string> StatLabels { get; init; } = [];
        public IReadOnlyList<Category> Categories { get; init; } = [];
    }

    public Weapon MaxStats { get; private init; } = new();
    /// <summary>Text ids of the three bars: damage, range, ammunition.</summary>
    public IReadOnlyList<string> StatLabels { get; private init; } = [];
    public IReadOnlyList<(WeaponsSubTypes SubType, Category Rows)> Categories { get; private init; } = [];

    public IEnumerable<Weapon> AllWeapons => Categories.SelectMany(c => c.Rows.Weapons);


    /// <summary>The game's table, read once.</summary>
    public static WeaponTable Current => DataFile.Shared(Path, () => TableJson.Load(Path, Parse));

    /// <summary>Parses the table; faulty rows are left out and described in <paramref name="problems"/>.</summary>
    public static WeaponTable Parse(string? json, List<string> problems)
    {
        using var doc = TableJson.Root(Path, json, problems);
        if (doc is null) return new WeaponTable();
        var root = doc.RootElement;
        TableJson.OnlyKeys<File>(root, Path, problems);
        var max = TableJson.One<Weapon>(root, "max", Path, problems);
        var labels = TableJson.StatLabels(root, Path, problems);
        var categories = new List<(WeaponsSubTypes, Category)>();
        var ids = new HashSet<int>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (element, where) in TableJson.Elements(root, "categories", Path, problems))
        {
            if (TableJson.Read<Category>(element, where, problems) is not { } c) continue;
            var named = TableJson.Named<WeaponsSubTypes>(c.SubType);
            if (named is not { } sub || sub == WeaponsSubTypes.LAST || categories.Any(o => o.Item1 == sub))
            {
                problems.Add(Path + ": category \"" + c.SubType + "\" is unknown or repeated");
                continue;
            }
            var kept = new List<Weapon>();
            foreach (var w in TableJson.Rows<Weapon>(element, "weapons", where, problems))
            {
                string? fault = w.Id < 0 || w.Id >= (int)WeaponsKinds.LAST ? "the id is not a weapon kind"
                    : !ids.Add(w.Id) ? "the id is repeated"
                    : string.IsNullOrWhiteSpace(w.Name) ? "no name"
                    : !names.Add(w.Name) ? "the name is repeated"
                    : w.Clip <= 0 || w.Ammo < 0 || w.Reload < 0 || w.BetweenShots < 0 || w.Distance <= 0 ? "a value is out of range"
                    : null;
                if (fault is not null) { problems.Add(Path + ": weapon " + w.Id + " \"" + w.Name + "\": " + fault); continue; }
                kept.Add(w);
            }
            categories.Add((sub, c with { Weapons = kept }));
        }
        return new WeaponTable { MaxStats = max, StatLabels = labels, Categories = categories };
    }
}
