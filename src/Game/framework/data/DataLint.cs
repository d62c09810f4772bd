namespace Game;

/// <summary>
/// Checks of the data files beside the city's own lint: text ids against the language tables, the
/// catalogs against the car registry and the templates they name. Each check returns its problems.
/// </summary>
public static class DataLint
{
    /// <summary>The text ids the catalog tables and the code's id lists ask for.</summary>
    public static IEnumerable<string> DataTextKeys(CarTable cars, WeaponTable weapons, ClothTable clothes) =>
        cars.StatLabels
            .Concat(cars.Categories.Select(c => c.Name))
            .Concat(weapons.StatLabels)
            .Concat(weapons.Categories.Select(c => c.Rows.Name))
            .Concat(clothes.Categories.Select(c => c.Rows.Name))
            .Concat(UIPanelLoading.LineKeys);

    /// <summary>Every used id missing from a table, and every id one table has and another lacks.</summary>
    public static List<string> TextProblems(IEnumerable<string> used, IReadOnlyList<TextTable> tables)
    {
        var problems = new List<string>();
        var usedSet = new SortedSet<string>(used, StringComparer.Ordinal);
        foreach (var t in tables)
            foreach (var key in usedSet)
                if (!t.TryGet(key, out _)) problems.Add(t.Name + " has no text \"" + key + "\"");
        var all = new SortedSet<string>(tables.SelectMany(t => t.Texts.Keys), StringComparer.Ordinal);
        foreach (var t in tables)
            foreach (var key in all)
                if (!t.TryGet(key, out _) && !usedSet.Contains(key))
                    problems.Add(t.Name + " lacks \"" + key + "\", which " + string.Join(", ", tables.Where(o => o.TryGet(key, out _)).Select(o => o.Name)) + " has");
        return problems;
    }

    /// <summary>Every catalog car needs a registry record (registry ids are catalog ids plus one), and every record a catalog car.</summary>
    public static List<string> CarRegistryProblems(CarTable cars, IEnumerable<int> registryIds)
    {
        var catalog = cars.Categories.SelectMany(c => c.Cars).Select(c => c.Id).ToHashSet();
        var registry = registryIds.Select(id => id - 1).ToHashSet();
        var problems = new List<string>();
        foreach (var id in catalog.Except(registry).Order()) problems.Add("catalog car " + id + " has no registry record " + (id + 1));
        foreach (var id in registry.Except(catalog).Order()) problems.Add("registry record " + (id + 1) + " has no catalog car " + id);
        return problems;
    }

    /// <summary>Every template path the three catalogs name, for every template kind they build.</summary>
    public static IEnumerable<string> CatalogTemplatePaths()
    {
        foreach (var kind in new[] { TemplateTypeCar.Model, TemplateTypeCar.Game, TemplateTypeCar.Wrecked })
            foreach (var t in StaticDataObjects.Cars.TemplatesOf((int)kind)?.Templates ?? [])
                yield return t.Path;
        foreach (var kind in new[] { TypeTemplate.Game, TypeTemplate.Model })
        {
            foreach (var t in StaticDataObjects.Weapons.TemplatesOf((int)kind)?.Templates ?? []) yield return t.Path;
            foreach (var t in StaticDataObjects.Clothes.TemplatesOf((int)kind)?.Templates ?? []) yield return t.Path;
        }
    }

    /// <summary>The garage writes a car's kind name between '|' and ';': a name holding either would split its record.</summary>
    public static List<string> GarageNameProblems(IEnumerable<string> names) =>
        names.Where(n => n.Contains('|') || n.Contains(';')).Select(n => "car kind name \"" + n + "\" holds '|' or ';'").ToList();
}
