namespace Game;

/// <summary>The shops' offers: each kind's price and, for weapons, the rounds a purchase brings.</summary>
public sealed class ShopTable
{
    public const string Path = "Catalogs/shops";

    public sealed record Offer
    {
        /// <summary>The catalog row sold: a weapon's, cloth's or car's id, by the list it is in.</summary>
        [CatalogKind] public int Kind { get; init; } = -1;
        public int Price { get; init; }
        public int Ammo { get; init; }
        public bool Locked { get; init; }
    }

    /// <summary>The file as written; the parser reads it piece by piece, so one bad row is left out alone.</summary>
    public sealed record File
    {
        public IReadOnlyList<Offer> Weapons { get; init; } = [];
        public IReadOnlyList<Offer> Clothes { get; init; } = [];
        public IReadOnlyList<Offer> Cars { get; init; } = [];
    }

    public IReadOnlyList<Offer> Weapons { get; private init; } = [];
    public IReadOnlyList<Offer> Clothes { get; private init; } = [];
    public IReadOnlyList<Offer> Cars { get; private init; } = [];

    public static ShopTable Current => DataFile.Shared(Path, () => TableJson.Load(Path, Parse));

    public static ShopTable Parse(string? json, List<string> problems)
    {
        using var doc = TableJson.Root(Path, json, problems);
        if (doc is null) return new ShopTable();
        var root = doc.RootElement;
        TableJson.OnlyKeys<File>(root, Path, problems);
        return new ShopTable
        {
            Weapons = Checked(TableJson.Rows<Offer>(root, "weapons", Path, problems), (int)WeaponsKinds.LAST, "weapon", problems),
            Clothes = Checked(TableJson.Rows<Offer>(root, "clothes", Path, problems), (int)ClothKinds.LAST, "cloth", problems),
            Cars = Checked(TableJson.Rows<Offer>(root, "cars", Path, problems), (int)CarsKinds.LAST, "car", problems),
        };
    }

    private static List<Offer> Checked(List<Offer> rows, int last, string what, List<string> problems)
    {
        var kept = new List<Offer>();
        foreach (var r in rows)
        {
            if (r.Kind < 0 || r.Kind >= last || r.Price < 0 || kept.Any(k => k.Kind == r.Kind))
            {
                problems.Add(Path + ": " + what + " offer " + r.Kind + " is not a kind, repeated or has a negative price");
                continue;
            }
            kept.Add(r);
        }
        return kept;
    }
}
